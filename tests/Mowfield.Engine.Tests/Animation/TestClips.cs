using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Input;

namespace Mowfield.Engine.Tests.Animation;

/// <summary>A few small clips the animation tests pose a rig with; the game's own clips live with its content.</summary>
internal static class TestClips
{
    /// <summary>Standing, the arms a little away from the body and swaying.</summary>
    public static AnimationClip Idle { get; } = new AnimationClip("Idle", 2f, true)
        .Key(HumanBone.LeftUpperArm, 0f, 0f, 0f, -4f).Key(HumanBone.RightUpperArm, 0f, 0f, 0f, 4f)
        .Key(HumanBone.LeftUpperArm, 0.5f, 0f, 0f, -8f).Key(HumanBone.RightUpperArm, 0.5f, 0f, 0f, 8f)
        .Key(HumanBone.RightLowerArm, 0f, -8f);

    /// <summary>A running cycle that moves its root forward at 4 units a second.</summary>
    public static AnimationClip Run { get; } = Gait("Run", 0.7f, 4f);

    /// <summary>A walking cycle that moves its root forward at 1.4 units a second.</summary>
    public static AnimationClip Walk { get; } = Gait("Walk", 1f, 1.4f);

    /// <summary>Seated: hips down, thighs forward, knees bent.</summary>
    public static AnimationClip DriveSeated { get; } = new AnimationClip("DriveSeated", 2f, true)
        .Key(HumanBone.LeftUpperLeg, 0f, -90f).Key(HumanBone.RightUpperLeg, 0f, -90f)
        .Key(HumanBone.LeftLowerLeg, 0f, 90f).Key(HumanBone.RightLowerLeg, 0f, 90f)
        .KeyHips(0f, new Vector3(0f, -0.42f, 0f));

    private static AnimationClip Gait(string name, float length, float speed)
    {
        var c = new AnimationClip(name, length, true)
            .Key(HumanBone.LeftUpperLeg, 0f, -30f).Key(HumanBone.RightUpperLeg, 0f, 25f)
            .Key(HumanBone.LeftUpperLeg, 0.5f, 25f).Key(HumanBone.RightUpperLeg, 0.5f, -30f);
        c.RootVelocity = new Vector3(0f, 0f, speed);
        return c;
    }
}
