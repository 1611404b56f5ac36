/*
 * Records each haptic call twice, in a counter for its kind and in one shared list, so a test can
 * check totals or how the two kinds were interleaved.
 */
namespace Mowfield.Engine.Platform;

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
