using Mowfield.Engine.Core;

namespace Mowfield.Engine.Hosting;

/// <summary>
/// Runs a world frame by frame at a fixed frame time, with no window: for tests, benchmarks
/// and the program's headless mode. Scripted input is queued per frame with <see cref="At"/>.
/// </summary>
public sealed class HeadlessHost
{
    // By frame. Looked into only while something waits: an unscripted frame (every benchmark frame)
    // makes no lookup, which unoptimised code pays for with a boxed key.
    private readonly Dictionary<int, List<Action<World>>> _script = [];

    public HeadlessHost(World world, float frameTime = 1f / 60f)
    {
        World = world;
        FrameTime = frameTime;
    }

    public World World { get; }

    public float FrameTime { get; set; }

    /// <summary>Frames run by this host.</summary>
    public int Frame { get; private set; }

    /// <summary>Runs before every frame, after the frame's scripted actions.</summary>
    public event Action<World>? BeforeFrame;

    /// <summary>Schedules an action (a key press, a pointer event, a button click) before the given frame of this host.</summary>
    public HeadlessHost At(int frame, Action<World> action)
    {
        if (!_script.TryGetValue(frame, out var list))
        {
            _script[frame] = list = [];
        }
        list.Add(action);
        return this;
    }

    public void Step()
    {
        Frame++;
        if (_script.Count > 0 && _script.Remove(Frame, out var actions))
        {
            foreach (var action in actions)
            {
                action(World);
            }
        }
        BeforeFrame?.Invoke(World);
        World.Step(FrameTime);
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames worth this many seconds of real time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs until the condition holds (checked after each frame); false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Step();
        }
        return condition();
    }
}
