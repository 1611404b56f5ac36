/*
 * Drives CameraShake frame by frame without a camera, reading the offset that Advance returns.
 * Kicks come either through the Pulse event of DesktopHaptics or directly with a chosen strength.
 */
using System.Numerics;
using Mowfield.Desktop.Rendering;
using Mowfield.Engine.Platform;

namespace Mowfield.Desktop.Tests;

public class CameraShakeTests
{
    [Fact]
    public void AHapticTapShakesTheViewBrieflyAndThenItIsStill()
    {
        var haptics = new DesktopHaptics();
        var shake = new CameraShake();
        // Subscribing has to come before the tap, since an event reaches only the handlers
        // attached when it is raised.
        haptics.Pulse += shake.Kick;
        Assert.Equal(Vector3.Zero, shake.Advance(1f / 60f));

        haptics.SoftImpact();
        var peak = 0f;
        for (var i = 0; i < 6; i++)
        {
            peak = MathF.Max(peak, shake.Advance(1f / 60f).Length());
        }
        // The peak over six frames, 0.1 s, must be a real movement but stay within Amplitude.
        Assert.InRange(peak, 0.001f, CameraShake.Amplitude);

        for (var i = 0; i < 60; i++)
        {
            shake.Advance(1f / 60f);
        }
        // After another 60 frames, one second, the offset must be exactly zero, not merely small.
        Assert.Equal(Vector3.Zero, shake.Advance(1f / 60f));
    }

    [Fact]
    public void AStrongerPulseShakesHarderThanASoftOne()
    {
        var soft = new CameraShake();
        var strong = new CameraShake();
        soft.Kick(HapticPattern.SoftImpact, 0.25f);
        strong.Kick(HapticPattern.Vibration, 0.6f);
        Assert.True(strong.Energy > soft.Energy);
        // Taps during a shake never make it weaker.
        strong.Kick(HapticPattern.SoftImpact, 0.25f);
        // A 0.25 kick on top of 0.6 leaves 0.6: the energies are neither added nor replaced by the
        // latest.
        Assert.Equal(0.6f, strong.Energy);
    }
}
