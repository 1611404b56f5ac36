using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Animation;

/// <summary>
/// How a rig's objects map onto the humanoid bones, with the rig's rest pose. Rigs built by
/// <see cref="HumanoidRig"/> share one avatar per proportions; any hierarchy whose objects carry the
/// standard bone names can be captured with <see cref="Capture"/>.
/// </summary>
public sealed class Avatar
{
    private readonly string[] _names = new string[HumanBones.Count];
    private readonly Quaternion[] _restRotations = new Quaternion[HumanBones.Count];
    private readonly Vector3[] _restPositions = new Vector3[HumanBones.Count];
    private readonly bool[] _hasRest = new bool[HumanBones.Count];

    public Avatar(string name)
    {
        Name = name;
        for (var i = 0; i < HumanBones.Count; i++)
        {
            _names[i] = HumanBones.NameOf((HumanBone)i);
            _restRotations[i] = Quaternion.Identity;
        }
    }

    public string Name { get; }

    /// <summary>The object name that plays <paramref name="bone"/> in the rig.</summary>
    public string BoneName(HumanBone bone) => _names[(int)bone];

    public Avatar Map(HumanBone bone, string objectName)
    {
        _names[(int)bone] = objectName;
        return this;
    }

    /// <summary>Records a bone's rest placement relative to its parent.</summary>
    public Avatar SetRest(HumanBone bone, Vector3 localPosition, Quaternion localRotation)
    {
        _restPositions[(int)bone] = localPosition;
        _restRotations[(int)bone] = localRotation;
        _hasRest[(int)bone] = true;
        return this;
    }

    internal bool TryGetRest(HumanBone bone, out Vector3 position, out Quaternion rotation)
    {
        position = _restPositions[(int)bone];
        rotation = _restRotations[(int)bone];
        return _hasRest[(int)bone];
    }

    /// <summary>An avatar for the standard bone names under <paramref name="root"/>, its current placements taken as the rest pose.</summary>
    public static Avatar Capture(Transform root, string name)
    {
        var avatar = new Avatar(name);
        for (var i = 0; i < HumanBones.Count; i++)
        {
            var bone = (HumanBone)i;
            var t = root.FindDeep(avatar.BoneName(bone));
            if (t != null)
            {
                avatar.SetRest(bone, t.LocalPosition, t.LocalRotation);
            }
        }
        return avatar;
    }

    public override string ToString() => Name;
}
