namespace Mowfield.Engine.Platform;

public enum HapticPattern
{
    SoftImpact = 0,
    Vibration = 1,
}

/// <summary>Device haptics: a soft-impact preset and a plain vibration.</summary>
public interface IHaptics
{
    int SoftImpactCount { get; }

    int VibrationCount { get; }

    void SoftImpact();

    void Vibrate();
}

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

/// <summary>Haptics for tests: the pulses in order.</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<HapticPattern> _pulses = [];

    public IReadOnlyList<HapticPattern> Pulses => _pulses;

    public int SoftImpactCount { get; private set; }

    public int VibrationCount { get; private set; }

    public void SoftImpact()
    {
        SoftImpactCount++;
        _pulses.Add(HapticPattern.SoftImpact);
    }

    public void Vibrate()
    {
        VibrationCount++;
        _pulses.Add(HapticPattern.Vibration);
    }
}
