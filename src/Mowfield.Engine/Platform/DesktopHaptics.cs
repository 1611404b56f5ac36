namespace Mowfield.Engine.Platform;

/// <summary>
/// The desktop has no motor: each pulse is counted and raised as an event, which the front end
/// may turn into a light camera shake.
/// </summary>
public sealed class DesktopHaptics : IHaptics
{
    public int SoftImpactCount { get; private set; }

    public int VibrationCount { get; private set; }

    /// <summary>A pulse and its strength (0..1): soft impacts are light, vibrations stronger.</summary>
    public event Action<HapticPattern, float>? Pulse;

    public void SoftImpact()
    {
        SoftImpactCount++;
        Pulse?.Invoke(HapticPattern.SoftImpact, 0.25f);
    }

    public void Vibrate()
    {
        VibrationCount++;
        Pulse?.Invoke(HapticPattern.Vibration, 0.6f);
    }
}
