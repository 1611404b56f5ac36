namespace Mowfield.Engine.Core;

/// <summary>
/// The world's clock. Scaled time follows <see cref="TimeScale"/> (0 pauses game time);
/// unscaled time always follows the real frame time, capped by <see cref="MaximumDeltaTime"/>.
/// </summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float _timeScale = 1f;
    private float _fixedDeltaTime = DefaultFixedDeltaTime;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>The physics step length in scaled seconds.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0.0001f ? value : 0.0001f;
    }

    /// <summary>Time scale 1 and the default physics step.</summary>
    public void Normalise()
    {
        TimeScale = 1f;
        FixedDeltaTime = DefaultFixedDeltaTime;
    }

    /// <summary>One frame never counts for more than this, so a stall does not teleport the game.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>At most this many physics steps run in one frame; any remaining debt is dropped.</summary>
    public int MaximumPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Scaled frame time; inside a physics step it is the fixed step.</summary>
    /// <remarks>Read straight from fields: every frame step asks for it, even before the JIT has optimised the caller.</remarks>
    public float DeltaTime => _inPhysicsStep ? _fixedDeltaTime : _frameDeltaTime;

    private float _frameDeltaTime;
    private bool _inPhysicsStep;

    public float FrameDeltaTime
    {
        get => _frameDeltaTime;
        internal set => _frameDeltaTime = value;
    }
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public double Time { get; internal set; }

    /// <summary>Real seconds since the world started.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Scaled seconds of simulated physics.</summary>
    public double FixedTime { get; internal set; }

    public int FrameCount { get; internal set; }
    public long PhysicsStepCount { get; internal set; }
    public bool InPhysicsStep
    {
        get => _inPhysicsStep;
        internal set => _inPhysicsStep = value;
    }

    internal double PhysicsAccumulator;
}
