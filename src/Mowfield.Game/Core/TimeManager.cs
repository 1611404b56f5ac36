using Mowfield.Engine.Core;

namespace Mowfield.Game.Core;

/// <summary>The one component that changes the time scale and the fixed physics step.</summary>
public class TimeManager : Component
{
    public const float NormalTimeScale = 1f;
    public const float NormalFixedStep = 0.02f;

    protected override void OnStart() => NormalizeTime();

    /// <summary>Scale 1, fixed step 0.02 s.</summary>
    public void NormalizeTime() => NormalizeTime(Time);

    internal static void NormalizeTime(GameTime time)
    {
        time.TimeScale = NormalTimeScale;
        time.FixedDeltaTime = NormalFixedStep;
    }

    /// <summary>Pauses game time; the fixed step is left as it is.</summary>
    public void StopTime() => Time.TimeScale = 0f;

    /// <summary>Slows time; the fixed step shrinks with it, so slow-downs compound until the next normalise.</summary>
    public void SlowDown(float timeScale)
    {
        var time = Time;
        time.TimeScale = timeScale;
        time.FixedDeltaTime *= timeScale;
    }
}
