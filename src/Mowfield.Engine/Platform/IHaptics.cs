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
