using System.Numerics;
using Mowfield.Engine.Animation;

namespace Mowfield.Content.Shared.Characters;

/// <summary>
/// The mounts' clips: an idle, a walk and a gallop keyed on the rig's joint paths, blended by
/// the float <see cref="QuadrupedRig.SpeedParameter"/> (0 stands, 1 walks, 2 gallops).
/// </summary>
public static class MountClips
{
    private static readonly Lazy<AnimationController> SharedController = new(BuildController);

    public static AnimationClip Idle { get; } = BuildIdle();
    public static AnimationClip Walk { get; } = BuildGait("Walk", 1.1f, 22f, 30f, 0.03f, [0f, 0.5f, 0.25f, 0.75f]);
    public static AnimationClip Gallop { get; } = BuildGait("Gallop", 0.55f, 42f, 60f, 0.12f, [0f, 0.1f, 0.5f, 0.6f]);

    /// <summary>The idle, walk and gallop states on the speed parameter; every mount shares it.</summary>
    public static AnimationController Controller => SharedController.Value;

    private static AnimationController BuildController()
    {
        var c = new AnimationController("Animator/Mount").Float(QuadrupedRig.SpeedParameter);
        var layer = c.AddLayer("Base");
        layer.AddBlendState("Locomotion", new BlendTree1D(QuadrupedRig.SpeedParameter).Add(0f, Idle).Add(1f, Walk).Add(2f, Gallop));
        return c;
    }

    private static AnimationClip BuildIdle()
    {
        var clip = new AnimationClip("MountIdle", 3f, loop: true);
        clip.KeyLocalRotation(QuadrupedRig.BodyName + "/Neck", 0f, new Vector3(-35f, 0f, 0f))
            .KeyLocalRotation(QuadrupedRig.BodyName + "/Neck", 1.5f, new Vector3(-28f, 4f, 0f))
            .KeyLocalRotation(QuadrupedRig.BodyName + "/Neck", 3f, new Vector3(-35f, 0f, 0f));
        clip.KeyLocalRotation(QuadrupedRig.BodyName + "/Tail", 0f, new Vector3(30f, -10f, 0f))
            .KeyLocalRotation(QuadrupedRig.BodyName + "/Tail", 1.5f, new Vector3(30f, 10f, 0f))
            .KeyLocalRotation(QuadrupedRig.BodyName + "/Tail", 3f, new Vector3(30f, -10f, 0f));
        foreach (var leg in QuadrupedRig.LegNames)
        {
            clip.KeyLocalRotation(QuadrupedRig.BodyName + "/" + leg, 0f, Vector3.Zero).KeyLocalRotation(QuadrupedRig.BodyName + "/" + leg + "/Shin", 0f, Vector3.Zero);
        }
        clip.KeyLocalPosition(QuadrupedRig.BodyName, 0f, new Vector3(0f, QuadrupedRig.BodyHeight, 0f));
        return clip;
    }

    /// <summary>
    /// A gait: each leg swings <paramref name="swing"/> degrees either way and bends its shin by
    /// up to <paramref name="knee"/> while it comes forward, at its own phase of the cycle; the
    /// body bobs twice a cycle by <paramref name="bob"/>.
    /// </summary>
    private static AnimationClip BuildGait(string name, float length, float swing, float knee, float bob, float[] phases)
    {
        const int Steps = 8;
        var clip = new AnimationClip("Mount" + name, length, loop: true);
        for (var leg = 0; leg < 4; leg++)
        {
            var path = QuadrupedRig.BodyName + "/" + QuadrupedRig.LegNames[leg];
            for (var k = 0; k <= Steps; k++)
            {
                var u = k / (float)Steps;
                var angle = (u + phases[leg]) * MathF.Tau;
                // Forward swing is a negative turn about x (the hoof moves towards +z).
                var hip = -MathF.Sin(angle) * swing;
                var bend = MathF.Max(0f, MathF.Cos(angle)) * knee;
                clip.KeyLocalRotation(path, u * length, new Vector3(hip, 0f, 0f));
                clip.KeyLocalRotation(path + "/Shin", u * length, new Vector3(bend, 0f, 0f));
            }
        }
        for (var k = 0; k <= Steps; k++)
        {
            var u = k / (float)Steps;
            var lift = MathF.Abs(MathF.Sin(u * MathF.Tau)) * bob;
            clip.KeyLocalPosition(QuadrupedRig.BodyName, u * length, new Vector3(0f, QuadrupedRig.BodyHeight + lift, 0f));
            clip.KeyLocalRotation(QuadrupedRig.BodyName + "/Neck", u * length, new Vector3(-35f + MathF.Sin(u * MathF.Tau * 2f) * bob * 60f, 0f, 0f));
        }
        return clip;
    }
}
