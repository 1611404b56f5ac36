using System.Numerics;

namespace Mowfield.Engine.Animation;

/// <summary>
/// A humanoid pose: each bone's rotation relative to its rest pose, and an offset of the hips
/// from their rest position (crouching, bobbing).
/// </summary>
public sealed class Pose
{
    public readonly Quaternion[] Rotations = new Quaternion[HumanBones.Count];
    public Vector3 HipsOffset;

    public Pose() => Reset();

    public void Reset()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        HipsOffset = Vector3.Zero;
    }

    public void CopyFrom(Pose other)
    {
        Array.Copy(other.Rotations, Rotations, HumanBones.Count);
        HipsOffset = other.HipsOffset;
    }

    /// <summary>Moves this pose towards <paramref name="other"/> by <paramref name="t"/> (0 keeps this, 1 takes other).</summary>
    public void BlendTowards(Pose other, float t, ulong boneMask = ulong.MaxValue)
    {
        if (t <= 0f)
        {
            return;
        }
        t = MathF.Min(t, 1f);
        for (var i = 0; i < HumanBones.Count; i++)
        {
            if ((boneMask & (1UL << i)) != 0)
            {
                Rotations[i] = Quaternion.Slerp(Rotations[i], other.Rotations[i], t);
            }
        }
        if ((boneMask & 1UL) != 0)
        {
            HipsOffset = Vector3.Lerp(HipsOffset, other.HipsOffset, t);
        }
    }
}
