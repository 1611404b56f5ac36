using System.Numerics;
using Mowfield.Content.Shared.Catalogue;
using Mowfield.Desktop.Rendering;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Material = Mowfield.Engine.Rendering.Material;
using Mesh = Mowfield.Engine.Rendering.Mesh;

namespace Mowfield.Desktop.Tests;

/// <summary>Which copy of a mesh the window draws: the full one up close, a coarse one where it is small.</summary>
public class LevelOfDetailTests
{
    /// <summary>The story level's camera (55 degrees high) in the 540x960 window: pixels per metre a metre away.</summary>
    private static readonly float StoryPixelsPerMetre = 960f / (2f * MathF.Tan(55f * MathF.PI / 360f));

    /// <summary>
    /// The parts of a story character that are big on screen when it stands before the camera, and
    /// the face's, small but judged by the head they sit on.
    /// </summary>
    private static readonly string[] Body = ["Pelvis", "Belly", "Torso", "Face", "Sleeve", "Forearm", "Thigh", "Shin", "Shoe", "Eyes", "Lids", "Mouth"];

    /// <summary>
    /// A story character 5.5 m from the camera (the player in cover) keeps its body in full; at
    /// 17.5 m (an enemy across the roofs, about 100 pixels tall) every part that has a coarse copy draws it.
    /// </summary>
    [Theory]
    [InlineData(5.5f, false)]
    [InlineData(17.5f, true)]
    public void TheStoryPlayerKeepsItsFacetsAndTheEnemiesAcrossTheRoofsDrawCoarse(float distance, bool far)
    {
        using var world = new World(1);
        var dressed = CharacterDresser.Build(world, StoryCatalogue.Characters[0]);
        dressed.Root.Transform.Position = new Vector3(0f, 0f, distance);
        var eye = new Vector3(0f, 1.6f, 0f);
        var checkedParts = 0;
        foreach (var part in dressed.Root.GetComponentsInChildren<MeshRenderer>())
        {
            if (part.Mesh is not { Coarse: { } coarse } mesh)
            {
                continue;
            }
            var drawn = SceneRenderer.ForScreenRadius(mesh, SceneRenderer.ScreenRadius(mesh, part.Transform.LocalToWorld, eye, StoryPixelsPerMetre));
            var name = part.SceneObject.Name;
            if (far)
            {
                Assert.True(drawn == coarse, $"{name} ({mesh.Name}) is drawn in full {distance} m away");
                checkedParts++;
            }
            else if (Body.Contains(name))
            {
                Assert.True(drawn == mesh, $"{name} ({mesh.Name}) is drawn coarse {distance} m away");
                checkedParts++;
            }
        }
        Assert.True(checkedParts >= (far ? 20 : 17), $"only {checkedParts} parts checked");
    }

    public static TheoryData<float, float, string> Sizes => new()
    {
        // Radius on screen, and which copy: a copy takes over below the threshold, the next below half of it.
        { SceneRenderer.CoarseBelowPixels * 1.5f, 1f, "fine" },
        { SceneRenderer.CoarseBelowPixels * 0.75f, 1f, "middle" },
        { SceneRenderer.CoarseBelowPixels * 0.4f, 1f, "rough" },
        { float.PositiveInfinity, 1f, "fine" },
        // Scaled up three times, a part two-fifths of the threshold is over it.
        { SceneRenderer.CoarseBelowPixels * 0.4f, 3f, "fine" },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EachCopyDownTheChainTakesOverAtHalfTheSizeOfTheOneBefore(float pixels, float scale, string expected)
    {
        var fine = Meshes.Sphere(0.5f, 24, 16, "fine");
        var middle = Meshes.Sphere(0.5f, 12, 8, "middle");
        var rough = Meshes.Sphere(0.5f, 6, 4, "rough");
        fine.Coarse = middle.WithCoarse(rough);
        // Placed so that, unscaled, the ball round its box is `pixels` in radius on screen (at infinity: the camera inside it).
        const float pixelsPerMetre = 1000f;
        var radius = (fine.BoundsMax - fine.BoundsMin).Length() / 2f;
        var distance = float.IsFinite(pixels) ? radius * pixelsPerMetre / pixels : radius / 2f;
        var place = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, 1.1f) * Matrix4x4.CreateTranslation(0f, 0f, distance);
        Assert.Equal(expected, SceneRenderer.ForScreenRadius(fine, SceneRenderer.ScreenRadius(fine, place, Vector3.Zero, pixelsPerMetre)).Name);
        Assert.Same(Meshes.Cube, SceneRenderer.ForScreenRadius(Meshes.Cube, 0.5f));
    }

    [Fact]
    public void APartsSizeOnScreenDoesNotChangeAsItTurns()
    {
        var limb = HumanoidMeshes.Limb(0.088f, 0.066f, 0.42f);
        var centre = (limb.BoundsMin + limb.BoundsMax) / 2f;
        var upright = SceneRenderer.ScreenRadius(limb, Matrix4x4.CreateTranslation(0f, 0f, 10f), centre, 1000f);
        // Turned about its own middle: the box round it in the world grows, its size on screen does not.
        var turned = Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateRotationZ(MathF.PI / 4f) * Matrix4x4.CreateRotationX(0.6f)
            * Matrix4x4.CreateTranslation(centre + new Vector3(0f, 0f, 10f));
        Assert.Equal(upright, SceneRenderer.ScreenRadius(limb, turned, centre, 1000f), 3);
        Assert.Equal((limb.BoundsMax - limb.BoundsMin).Length() / 2f * 100f, upright, 2);
    }

    /// <summary>
    /// Cast shadows are flattened from the coarsest copy of each part that casts: a lit part in
    /// the camera's layers that was not told to keep out of them.
    /// </summary>
    [Fact]
    public void AShadowIsCastFromTheCoarsestCopyOfThePartsThatCast()
    {
        using var world = new World(1);
        var lit = new Material("Lit", Color.White);
        MeshRenderer Part(Mesh mesh, Material material, bool casts = true, int layer = 0)
        {
            var obj = world.CreateObject("Part");
            obj.Layer = layer;
            return obj.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.SharedMaterial = material;
                r.CastShadows = casts;
            });
        }
        var head = HumanoidMeshes.Head;
        Assert.Same(head.Coarsest, SceneRenderer.ShadowShape(Part(head, lit), 1u));
        Assert.NotSame(head, head.Coarsest);
        Assert.Same(Meshes.Cube, SceneRenderer.ShadowShape(Part(Meshes.Cube, lit), 1u));
        Assert.Null(SceneRenderer.ShadowShape(Part(head, lit, casts: false), 1u));
        Assert.Null(SceneRenderer.ShadowShape(Part(head, new Material("Glow", Color.White, ShadingMode.Unlit)), 1u));
        Assert.Null(SceneRenderer.ShadowShape(Part(head, lit, layer: 3), 1u));
        var hidden = Part(head, lit);
        hidden.Enabled = false;
        Assert.Null(SceneRenderer.ShadowShape(hidden, 1u));
    }
}
