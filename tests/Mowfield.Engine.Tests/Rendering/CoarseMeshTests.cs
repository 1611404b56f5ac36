using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Engine.Tests.Rendering;

/// <summary>The coarse copies drawn where a part is small on screen: the same part in fewer triangles.</summary>
public class CoarseMeshTests
{
    private static readonly Dictionary<string, Func<Mesh>> Parts = new()
    {
        ["Limb"] = () => HumanoidMeshes.Limb(0.088f, 0.066f, 0.42f),
        ["Limb with a cuff"] = () => HumanoidMeshes.Limb(0.068f, 0.052f, 0.28f, 1.3f),
        ["Pelvis"] = () => HumanoidMeshes.Pelvis(1.1f),
        ["Belly"] = () => HumanoidMeshes.Belly(1.1f),
        ["Torso"] = () => HumanoidMeshes.Torso(1f, 0.2f),
        ["Neck"] = () => HumanoidMeshes.Neck,
        ["Head"] = () => HumanoidMeshes.Head,
        ["Hand"] = () => HumanoidMeshes.Hand,
        ["Shoe"] = () => HumanoidMeshes.Shoe,
        ["Eyes"] = () => HumanoidMeshes.Eyes,
        ["Eyes in one colour"] = () => HumanoidMeshes.EyesIn(new Color(0.2f, 0.5f, 0.9f)),
        ["Skirt"] = () => HumanoidMeshes.Skirt(1f, 0.4f),
        ["Short hair"] = () => HumanoidMeshes.ShortHair,
        ["Bun hair"] = () => HumanoidMeshes.BunHair,
        ["Cap"] = () => HumanoidMeshes.Hat(HumanoidHeadwear.Cap),
        ["Beanie"] = () => HumanoidMeshes.Hat(HumanoidHeadwear.Beanie),
        ["Helmet"] = () => HumanoidMeshes.Hat(HumanoidHeadwear.Helmet),
        ["Peaked cap"] = () => HumanoidMeshes.Hat(HumanoidHeadwear.PeakedCap),
        ["Straw hat"] = () => HumanoidMeshes.Hat(HumanoidHeadwear.StrawHat),
        ["Lids open"] = () => HumanoidMeshes.LidsOpen.NewMesh("Lids"),
        ["Lids shut"] = () => HumanoidMeshes.LidsShut.NewMesh("Lids"),
        ["Grin"] = () => HumanoidMeshes.Mouth((int)FaceExpression.Win).NewMesh("Mouth"),
        ["Sphere"] = () => Meshes.UnitSphere,
        ["Capsule"] = () => Meshes.UnitCapsule,
        ["Bullet"] = () => ShotMeshes.StandardBullet,
    };

    public static TheoryData<string> PartNames => [.. Parts.Keys];

    /// <summary>
    /// Each coarse copy keeps the sub-meshes (an iris colour or a bullet's nose is still its own
    /// slot) and every shade (cuffs, collars, soles, pupils), costs well under the full mesh, and
    /// fills the same space.
    /// </summary>
    [Theory]
    [MemberData(nameof(PartNames))]
    public void TheCoarseCopyIsTheSamePartInFewerTriangles(string name)
    {
        var full = Parts[name]();
        var coarse = full.Coarse;
        Assert.NotNull(coarse);
        Assert.Equal(full.SubMeshCount, coarse.SubMeshCount);
        for (var s = 0; s < full.SubMeshCount; s++)
        {
            Assert.True(coarse.SubMeshes[s].IndexCount * 3 <= full.SubMeshes[s].IndexCount * 2,
                $"{name}: sub-mesh {s} has {coarse.SubMeshes[s].IndexCount / 3} triangles coarse, {full.SubMeshes[s].IndexCount / 3} in full");
        }
        Assert.Equal(Shades(full), Shades(coarse));
        // Both approximate one shape, the coarse copy less closely: each side of its box stays within 8% of the full one's.
        var near = (full.BoundsMax - full.BoundsMin) * 0.08f;
        Assert.True(AllAtMost(Vector3.Abs(coarse.BoundsMin - full.BoundsMin), near) && AllAtMost(Vector3.Abs(coarse.BoundsMax - full.BoundsMax), near),
            $"{name}: the coarse copy fills {coarse.BoundsMin}..{coarse.BoundsMax}, the full one {full.BoundsMin}..{full.BoundsMax}");
    }

    /// <summary>
    /// Full and coarse, every part is closed (each edge between two triangles, the seam's twin
    /// vertices taken as one): the triangles left out at the poles were the ones without area.
    /// </summary>
    [Theory]
    [MemberData(nameof(PartNames))]
    public void EveryPartIsClosedInFullAndCoarse(string name)
    {
        var full = Parts[name]();
        foreach (var mesh in new[] { full, full.Coarse! })
        {
            var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
            for (var t = 0; t < mesh.Indices.Length; t += 3)
            {
                for (var e = 0; e < 3; e++)
                {
                    var a = Key(mesh.Vertices[mesh.Indices[t + e]]);
                    var b = Key(mesh.Vertices[mesh.Indices[t + (e + 1) % 3]]);
                    if (a != b)
                    {
                        var edge = a.CompareTo(b) < 0 ? (a, b) : (b, a);
                        edges[edge] = edges.GetValueOrDefault(edge) + 1;
                    }
                }
            }
            var open = edges.Count(e => e.Value % 2 != 0);
            Assert.True(open == 0, $"{name} ({mesh.TriangleCount} triangles): {open} edges border a hole");
        }
    }

    private static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1e5f), (int)MathF.Round(p.Y * 1e5f), (int)MathF.Round(p.Z * 1e5f));

    [Fact]
    public void TheCoarsestCopyEndsTheChainAndACopyMustKeepTheSubMeshes()
    {
        var fine = Meshes.Sphere(0.5f, 24, 16);
        var middle = Meshes.Sphere(0.5f, 12, 8);
        var rough = Meshes.Sphere(0.5f, 6, 4);
        fine.Coarse = middle.WithCoarse(rough);
        Assert.Same(rough, fine.Coarsest);
        Assert.Same(rough, rough.Coarsest);

        var twoSlots = ShotMeshes.Bullet(0.06f, 0.32f, 8);
        Assert.Throws<ArgumentException>(() => twoSlots.Coarse = rough);
        Assert.Throws<ArgumentException>(() => rough.Coarse = rough);
        Assert.Null(twoSlots.Coarse);
    }

    /// <summary>A face copied with its character, or reshaped, takes its coarse copy along.</summary>
    [Fact]
    public void AFaceShapeReshapesTheCoarseCopyWithTheMesh()
    {
        var mouth = HumanoidMeshes.Mouth((int)FaceExpression.Neutral).NewMesh("Mouth");
        var grin = HumanoidMeshes.Mouth((int)FaceExpression.Win);
        var coarse = mouth.Coarse!;
        grin.ApplyTo(mouth);
        Assert.Same(grin.Vertices, mouth.Vertices);
        Assert.Same(coarse, mouth.Coarse);
        Assert.Same(grin.Coarse!.Vertices, coarse.Vertices);
        Assert.True(coarse.TriangleCount < mouth.TriangleCount);
    }

    private static SortedSet<(float, float, float)> Shades(Mesh mesh)
    {
        var shades = new SortedSet<(float, float, float)>();
        foreach (var c in mesh.Colors ?? [])
        {
            shades.Add((MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3)));
        }
        return shades;
    }

    private static bool AllAtMost(Vector3 a, Vector3 b) => a.X <= b.X && a.Y <= b.Y && a.Z <= b.Z;
}
