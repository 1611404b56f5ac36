namespace Mowfield.Engine.Animation;

/// <summary>The bones every humanoid rig has; clips are written against these, not against one rig.</summary>
public enum HumanBone
{
    Hips = 0,
    Spine,
    Chest,
    Neck,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
}

public static class HumanBones
{
    public const int Count = 17;

    private static readonly string[] Names = Enum.GetNames<HumanBone>();

    /// <summary>The bone's object name in a rig ("LeftUpperArm").</summary>
    public static string NameOf(HumanBone bone) => Names[(int)bone];

    /// <summary>Bones above the hips: the usual mask of an upper-body layer (aiming, shooting).</summary>
    public static readonly HumanBone[] UpperBody =
    [
        HumanBone.Spine, HumanBone.Chest, HumanBone.Neck, HumanBone.Head,
        HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand,
        HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand,
    ];
}
