using System.Numerics;
using Mowfield.Content.Grass;
using Mowfield.Content.MiniGames;
using Mowfield.Content.Shared.Catalogue;
using Mowfield.Content.Shared.Characters;
using Mowfield.Content.Story;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Core;
using Species = Mowfield.Game.Combat.EnemyManager.EnemySpecies;

namespace Mowfield.Game.Tests.Content.Shared.Characters;

/// <summary>The people's bodies hold together at every pose, their faces move, and each kind of person has an outline of its own.</summary>
public class PeopleLookTests
{
    /// <summary>Each body part and the part it hangs from: the child's joint must lie inside both.</summary>
    private static readonly (string Parent, string Child, HumanBone Joint)[] Joints =
    [
        ("Pelvis", "Belly", HumanBone.Spine),
        ("Belly", "Torso", HumanBone.Chest),
        ("Torso", "NeckPart", HumanBone.Neck),
        ("NeckPart", "Face", HumanBone.Head),
        ("Torso", "Sleeve", HumanBone.LeftUpperArm),
        ("Torso", "Sleeve", HumanBone.RightUpperArm),
        ("Sleeve", "Forearm", HumanBone.LeftLowerArm),
        ("Sleeve", "Forearm", HumanBone.RightLowerArm),
        ("Forearm", "Palm", HumanBone.LeftHand),
        ("Forearm", "Palm", HumanBone.RightHand),
        ("Pelvis", "Thigh", HumanBone.LeftUpperLeg),
        ("Pelvis", "Thigh", HumanBone.RightUpperLeg),
        ("Thigh", "Shin", HumanBone.LeftLowerLeg),
        ("Thigh", "Shin", HumanBone.RightLowerLeg),
        ("Shin", "Shoe", HumanBone.LeftFoot),
        ("Shin", "Shoe", HumanBone.RightFoot),
    ];

    /// <summary>
    /// A child part's cap is round about its joint, so when the joint lies inside the parent part as
    /// well, no turn of the joint can open a gap. Checked on every clip at its start, quarters and
    /// end, for slim, regular and broad bodies (broad ones carry their shoulders wider).
    /// </summary>
    [Theory]
    [InlineData(0.86f, 0.88f)]
    [InlineData(1f, 1f)]
    [InlineData(1.22f, 1.2f)]
    public void NoJointOpensAGapAtAnyPoseTheClipsReach(float girth, float limbs)
    {
        using var world = new World(1);
        var rig = HumanoidRig.Build(world, "Body", new HumanoidLook { Girth = girth, Limbs = limbs });
        var animator = rig.GetComponent<Animator>()!;
        foreach (var clip in HumanoidClips.Names)
        {
            var c = new AnimationController("Pose");
            c.AddLayer("Base").AddState("Pose", HumanoidClips.Get(clip));
            animator.Controller = c;
            foreach (var t in new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })
            {
                animator.Play("Pose", 0, t);
                animator.Evaluate(0f);
                foreach (var (parent, child, joint) in Joints)
                {
                    var bone = animator.GetBoneTransform(joint)!;
                    var childPart = PartOn(bone, child);
                    var parentPart = PartOn(bone.Parent!, parent);
                    var at = bone.Position;
                    Assert.True(Inside(childPart, at), $"{clip} at {t:0.00}: the {joint} joint is outside its own {child}");
                    Assert.True(Inside(parentPart, at), $"{clip} at {t:0.00}: the {joint} joint is outside the {parent} (girth {girth})");
                }
            }
        }
    }

    [Fact]
    public void TheFaceBlinksAndShowsTheSmirkTheHitAndTheWin()
    {
        using var world = new World(1);
        var rig = HumanoidRig.Build(world);
        var c = new AnimationController("Face").Int(AnimatorParameters.Expression).Int(AnimatorParameters.VictoryBehaviour);
        c.AddLayer("Base").AddState("Idle", HumanoidClips.Idle);
        var animator = rig.GetComponent<Animator>()!;
        animator.Controller = c;
        var face = rig.GetComponent<Face>()!;
        face.ExpressionParameter = AnimatorParameters.Expression;
        face.WinParameter = AnimatorParameters.VictoryBehaviour;
        var host = new HeadlessHost(world);
        host.Step();
        Assert.NotNull(face.Mouth);
        Assert.NotNull(face.Brows);
        Assert.NotNull(face.Lids);
        Assert.NotNull(rig.Transform.FindDeep("Eyes")!.SceneObject.GetComponent<MeshRenderer>()!.Mesh);

        // Eyes open most of the time (the lids a fold over them), shut for a moment every few seconds;
        // the face's own meshes are reshaped, never swapped for others.
        var lids = face.Lids!.Mesh;
        var mouth = face.Mouth!.Mesh;
        var shutFrames = 0;
        var blinks = 0;
        var wasShut = false;
        for (var i = 0; i < 60 * 10; i++)
        {
            host.Step();
            var lidShape = face.EyesShut ? HumanoidMeshes.LidsShut : HumanoidMeshes.LidsOpen;
            Assert.Same(lidShape.Vertices, face.Lids!.Mesh!.Vertices);
            // The coarse copy drawn far away blinks with it.
            Assert.Same(lidShape.Coarse!.Vertices, face.Lids.Mesh.Coarse!.Vertices);
            shutFrames += face.EyesShut ? 1 : 0;
            blinks += face.EyesShut && !wasShut ? 1 : 0;
            wasShut = face.EyesShut;
        }
        Assert.InRange(blinks, 2, 6);
        Assert.InRange(shutFrames, blinks * 5, blinks * 10);

        // Each expression wears its own mouth and brows; a hit screws the eyes shut; a win outranks both.
        var seen = new List<(FaceExpression Face, Vector3[] Mouth, Vector3[] Brows)>();
        foreach (var (expression, victory, expected) in new[]
        {
            (0, 0, FaceExpression.Neutral), (1, 0, FaceExpression.Smirk), (3, 0, FaceExpression.Hit), (3, 2, FaceExpression.Win), (0, 1, FaceExpression.Win),
        })
        {
            animator.SetInteger(AnimatorParameters.Expression, expression);
            animator.SetInteger(AnimatorParameters.VictoryBehaviour, victory);
            host.Step();
            Assert.Equal(expected, face.Current);
            Assert.Same(HumanoidMeshes.Mouth((int)expected).Coarse!.Vertices, face.Mouth!.Mesh!.Coarse!.Vertices);
            seen.Add((expected, face.Mouth!.Mesh!.Vertices, face.Brows!.Mesh!.Vertices));
        }
        Assert.True(face.EyesShut || face.Current != FaceExpression.Hit);
        Assert.Same(lids, face.Lids!.Mesh);
        Assert.Same(mouth, face.Mouth!.Mesh);
        foreach (var a in seen)
        {
            foreach (var b in seen)
            {
                Assert.Equal(a.Face == b.Face, a.Mouth == b.Mouth);
                Assert.Equal(a.Face == b.Face, a.Brows == b.Brows);
            }
        }
        animator.SetInteger(AnimatorParameters.VictoryBehaviour, 0);
        animator.SetInteger(AnimatorParameters.Expression, 3);
        host.Step();
        Assert.True(face.EyesShut);
        // A look held for a moment gives way to the animator's again.
        face.Show(FaceExpression.Smirk, 0.25f);
        Assert.Equal(FaceExpression.Smirk, face.Current);
        host.RunSeconds(0.2f);
        Assert.Equal(FaceExpression.Smirk, face.Current);
        host.RunSeconds(0.1f);
        Assert.Equal(FaceExpression.Hit, face.Current);
        face.Show(FaceExpression.Win);
        host.Step();
        Assert.Equal(FaceExpression.Win, face.Current);
        Assert.Throws<ArgumentOutOfRangeException>(() => face.Show((FaceExpression)7));
    }

    /// <summary>A copied character pulls faces of its own, in its coarse copies as well as up close.</summary>
    [Fact]
    public void ACopiedCharacterPullsItsOwnFaceNearAndFar()
    {
        using var world = new World(1);
        var original = HumanoidRig.Build(world).GetComponent<Face>()!;
        var copy = world.Instantiate(original.SceneObject).GetComponent<Face>()!;
        new HeadlessHost(world).Step();
        copy.Show(FaceExpression.Hit);
        original.Show(FaceExpression.Neutral);
        // The copy's shapes are copies too (records are copied with their object): compared by value.
        Assert.NotSame(original.Mouth!.Mesh!.Coarse, copy.Mouth!.Mesh!.Coarse);
        Assert.Equal(HumanoidMeshes.Mouth((int)FaceExpression.Hit).Coarse!.Vertices, copy.Mouth.Mesh.Coarse!.Vertices);
        Assert.Equal(HumanoidMeshes.Mouth((int)FaceExpression.Neutral).Coarse!.Vertices, original.Mouth.Mesh.Coarse!.Vertices);
        Assert.Equal(HumanoidMeshes.LidsShut.Coarse!.Vertices, copy.Lids!.Mesh!.Coarse!.Vertices);
        Assert.Equal(HumanoidMeshes.LidsOpen.Coarse!.Vertices, original.Lids!.Mesh!.Coarse!.Vertices);
    }

    /// <summary>A dressed story character's expression swaps shapes, never the hair colour or eye colour bought for it.</summary>
    [Fact]
    public void ExpressionsKeepTheBoughtHairAndEyeColours()
    {
        using var world = new World(1);
        var dressed = CharacterDresser.Build(world, StoryCatalogue.Characters[0]);
        var face = dressed.Root.GetComponent<Face>()!;
        Assert.Same(dressed.Brows, face.Brows);
        var brows = dressed.Brows.SharedMaterial;
        var iris = dressed.Eyes.SharedMaterials[CharacterDresser.IrisSlot];
        var before = dressed.Brows.Mesh!.Vertices;
        face.Show(FaceExpression.Hit);
        Assert.NotSame(before, dressed.Brows.Mesh!.Vertices);
        Assert.Same(brows, dressed.Brows.SharedMaterial);
        Assert.Same(iris, dressed.Eyes.SharedMaterials[CharacterDresser.IrisSlot]);
        Assert.Equal(2, dressed.Eyes.Mesh!.SubMeshCount);
    }

    /// <summary>
    /// Everyone the player meets differs from everyone else in outline, not only in colour: the front
    /// and side profiles (the body's width in 5 cm bands of height) of any two differ somewhere by 4 cm
    /// or more, or their heights do.
    /// </summary>
    [Fact]
    public void EachKindOfPersonHasAnOutlineOfItsOwn()
    {
        using var world = new World(1);
        var people = new List<(string Name, SceneObject Body)>();
        foreach (var c in StoryCatalogue.Characters)
        {
            people.Add((c.Name, CharacterDresser.Build(world, c).Root));
        }
        foreach (var specie in new[] { Species.Seek, Species.Shoot, Species.ShootWalk, Species.SeekWalk })
        {
            var kind = StoryCharacters.Catalogue.First(k => k.Specie == specie);
            people.Add((kind.Name, HumanoidRig.Build(world, kind.Name, StoryCharacters.LookOf(kind))));
        }
        people.Add(("Invigilator", WritingLevel.InvigilatorBody(world, world.CreateObject("Room").Transform)));
        people.Add(("Guard", MissionLevels.GuardBody(world, "Guard", world.CreateObject("Hall").Transform)));
        people.Add(("Rival Jockey", RaceLevel.RivalJockeyBody(world)));
        people.Add(("Driver", GrassCharacters.Driver(world, world.CreateObject("Field").Transform)));

        var profiles = people.Select(p => (p.Name, Profile: Profile(p.Body))).ToList();
        for (var i = 0; i < profiles.Count; i++)
        {
            for (var j = i + 1; j < profiles.Count; j++)
            {
                var difference = Difference(profiles[i].Profile, profiles[j].Profile);
                Assert.True(difference >= 0.04f, $"{profiles[i].Name} and {profiles[j].Name} share an outline (they differ by {difference * 100f:0.0} cm at most)");
            }
        }
    }

    private const float Band = 0.05f;
    private const int Bands = 44;

    /// <summary>Widths across (x) and deep (z) of what is drawn, per band of height, at rest, plus the height.</summary>
    private static float[] Profile(SceneObject body)
    {
        body.Transform.LocalScale = Vector3.One;
        var min = new float[Bands * 2];
        var max = new float[Bands * 2];
        Array.Fill(min, float.MaxValue);
        Array.Fill(max, float.MinValue);
        var top = 0f;
        var origin = body.Transform.Position;
        foreach (var r in body.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is not { } mesh || !r.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            var m = r.Transform.LocalToWorld;
            foreach (var v in mesh.Vertices)
            {
                var p = Vector3.Transform(v, m) - origin;
                var band = Math.Clamp((int)(p.Y / Band), 0, Bands - 1);
                min[band] = MathF.Min(min[band], p.X);
                max[band] = MathF.Max(max[band], p.X);
                min[Bands + band] = MathF.Min(min[Bands + band], p.Z);
                max[Bands + band] = MathF.Max(max[Bands + band], p.Z);
                top = MathF.Max(top, p.Y);
            }
        }
        var profile = new float[Bands * 2 + 1];
        for (var i = 0; i < Bands * 2; i++)
        {
            profile[i] = max[i] >= min[i] ? max[i] - min[i] : 0f;
        }
        profile[^1] = top;
        return profile;
    }

    private static float Difference(float[] a, float[] b)
    {
        var most = 0f;
        for (var i = 0; i < a.Length; i++)
        {
            most = MathF.Max(most, MathF.Abs(a[i] - b[i]));
        }
        return most;
    }

    private static MeshRenderer PartOn(Transform bone, string name)
    {
        for (var i = 0; i < bone.ChildCount; i++)
        {
            var child = bone.GetChild(i);
            if (child.SceneObject.Name == name && child.SceneObject.GetComponent<MeshRenderer>() is { Mesh: not null } r)
            {
                return r;
            }
        }
        throw new InvalidOperationException($"{bone.SceneObject.Name} carries no {name}");
    }

    /// <summary>Inside a closed mesh: the signed crossings of a ray from the point do not cancel out (overlapping shells count twice).</summary>
    private static bool Inside(MeshRenderer part, Vector3 world)
    {
        Matrix4x4.Invert(part.Transform.LocalToWorld, out var toLocal);
        var p = Vector3.Transform(world, toLocal);
        var mesh = part.Mesh!;
        var dir = Vector3.Normalize(new Vector3(0.573f, 0.611f, 0.546f));
        var winding = 0;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = v[idx[i]], b = v[idx[i + 1]], c = v[idx[i + 2]];
            var e1 = b - a;
            var e2 = c - a;
            var h = Vector3.Cross(dir, e2);
            var det = Vector3.Dot(e1, h);
            if (MathF.Abs(det) < 1e-12f)
            {
                continue;
            }
            var s = p - a;
            var u = Vector3.Dot(s, h) / det;
            var q = Vector3.Cross(s, e1);
            var w = Vector3.Dot(dir, q) / det;
            if (u < 0f || w < 0f || u + w > 1f || Vector3.Dot(e2, q) / det <= 0f)
            {
                continue;
            }
            winding += det > 0f ? 1 : -1;
        }
        return winding != 0;
    }
}
