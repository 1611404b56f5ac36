/*
 * Checks the meshes handed out for covers and walls: which objects share one, how large they are
 * and how dark their vertices are. The cover test starts a StoryGame and compares the meshes found
 * in its scene, while the other tests ask Surfaces and CoverLooks directly in small fixture
 * worlds. The meshes are about one unit across and an object's scale gives the real size, so
 * expected positions are fractions of a box from -0.5 to 0.5. Luma and MeanColour reduce vertex
 * colours to values that can be compared.
 */
using System.Numerics;
using Mowfield.Content.Shared;
using Mowfield.Content.Story;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Story;
using Mowfield.Game.Tests.Story;

namespace Mowfield.Game.Tests.Content.Story;

/// <summary>What the story levels' generated surfaces and covers look like, and what they share.</summary>
public class SurfaceLookTests
{
    [Fact]
    public void EachCoverLevelLookHasCoversOfItsOwnSharedByAllItsCoversAndTheColliderKeepsItsBox()
    {
        using var game = new StoryGame(level: 1);
        // Holds the mesh seen for each environment. A later cover with the same environment, even
        // in another level, must use that same object and not an equal copy.
        var byLook = new Dictionary<StoryEnvironmentId, Mesh>();
        for (var i = 0; i < StoryLevels.All.Count; i++)
        {
            var level = StoryLevels.All[i];
            foreach (var cover in game.Scene.Covers[i])
            {
                var wall = cover.currentCoverTarget!.GetChild(0).SceneObject;
                Assert.Equal("Wall", wall.Name);
                var mesh = wall.GetComponent<MeshRenderer>()!.Mesh!;
                if (byLook.TryGetValue(level.Environment, out var seen))
                {
                    Assert.Same(seen, mesh);
                }
                byLook[level.Environment] = mesh;
                // The shelter the player and the bullets meet is the wall's box, whatever is drawn.
                Assert.Equal(Vector3.One, wall.GetComponent<BoxCollider>()!.Size);
                // Scaling the unit collider by this gives a shelter 1.4 wide, 1.6 high and 0.6
                // deep.
                Assert.Equal(new Vector3(1.4f, 1.6f, 0.6f), wall.Transform.LocalScale);
            }
        }
        // The keys are environments, so this counts looks and not levels. It also keeps the
        // pairwise loop below from passing with nothing to compare.
        Assert.Equal(3, byLook.Count);
        var looks = byLook.Values.ToArray();
        for (var a = 0; a < looks.Length; a++)
        {
            // What is drawn fills the collider's box, no more.
            Assert.InRange(looks[a].BoundsMin.Y, -0.51f, -0.49f);
            Assert.InRange(looks[a].BoundsMax.Y, 0.45f, 0.51f);
            // Z may reach 0.56: at a depth scale of 0.6 the front can stand out 0.036 beyond the
            // 0.5 face of a centred unit box.
            Assert.True(looks[a].BoundsMax.X <= 0.51f && looks[a].BoundsMin.X >= -0.51f && looks[a].BoundsMax.Z <= 0.56f, $"{looks[a].Name} spills out of its wall");
            for (var b = a + 1; b < looks.Length; b++)
            {
                var ca = MeanColour(looks[a]);
                var cb = MeanColour(looks[b]);
                // Either difference is enough: mean colours more than 0.05 apart, or another
                // vertex count. Starting b at a + 1 compares three looks as the pairs 0-1, 0-2 and
                // 1-2.
                Assert.True(Vector3.Distance(ca, cb) > 0.05f || looks[a].Vertices.Length != looks[b].Vertices.Length,
                    $"{looks[a].Name} and {looks[b].Name} look alike");
            }
        }
    }

    [Fact]
    public void AGeneratedSurfaceIsMadeOncePerPatternAndSizeInAWorld()
    {
        using var f = new GameFixture();
        using var other = new GameFixture();
        var size = new Vector3(2f, 3f, 1f);
        var mesh = Surfaces.Box(f.World, SurfacePattern.Bricks, size);
        Assert.Same(mesh, Surfaces.Box(f.World, SurfacePattern.Bricks, size));
        Assert.NotSame(mesh, Surfaces.Box(f.World, SurfacePattern.Stone, size));
        Assert.NotSame(mesh, Surfaces.Box(f.World, SurfacePattern.Bricks, new Vector3(2f, 4f, 1f)));
        // Two worlds (two runs side by side) never share one.
        Assert.NotSame(mesh, Surfaces.Box(other.World, SurfacePattern.Bricks, size));
        Assert.Same(CoverLooks.For(f.World, CoverStyle.Crates, Color.White), CoverLooks.For(f.World, CoverStyle.Crates, Color.White));
    }

    /// <summary>
    /// Built from the enum, so a newly added pattern runs through the contact test without an edit
    /// here.
    /// </summary>
    public static TheoryData<SurfacePattern> Patterns => [.. Enum.GetValues<SurfacePattern>()];

    [Theory]
    [MemberData(nameof(Patterns))]
    public void AWallDarkensWhereItMeetsTheGroundAndTheDarkeningEndsAtTheContactHeight(SurfacePattern pattern)
    {
        using var f = new GameFixture();
        var size = new Vector3(3f, 4f, 2f);
        var mesh = Surfaces.Box(f.World, pattern, size);
        float ground = 0f, band = 0f;
        int grounded = 0, banded = 0;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            // Tops and undersides are skipped, because a bottom face also lies at height 0 and
            // would be averaged in with the foot of the walls.
            if (MathF.Abs(mesh.Normals[i].Y) > 0.5f)
            {
                continue;
            }
            // Turns the unit mesh's Y into a height above the foot: with size.Y at 4, -0.5 gives 0
            // and 0.5 gives 4.
            var height = (mesh.Vertices[i].Y + 0.5f) * size.Y;
            var luma = Luma(mesh.Colors![i]);
            if (height < 0.01f)
            {
                ground += luma;
                grounded++;
            }
            else if (MathF.Abs(height - Surfaces.ContactHeight) < 0.01f)
            {
                band += luma;
                banded++;
            }
            else if (pattern == SurfacePattern.Plain && height > Surfaces.ContactHeight)
            {
                Assert.Equal(1f, luma, 3);
            }
        }
        // Vertices where the darkening ends, so it is a band at the foot, not a ramp up the whole wall.
        Assert.True(grounded >= 8 && banded >= 8, $"{grounded} vertices at the ground, {banded} at the contact height");
        // Joints may sit at the foot too, darker still.
        Assert.InRange(ground / grounded / (band / banded), 0.2f, 0.68f);
    }

    [Fact]
    public void TheDarkeningIsLeftOffForWhatDoesNotStandOnTheGround()
    {
        using var f = new GameFixture();
        var roof = Surfaces.Box(f.World, SurfacePattern.Plain, new Vector3(6f, 0.8f, 9f), contact: false);
        Assert.All(roof.Colors!, c => Assert.Equal(1f, Luma(c), 3));
    }

    /// <summary>
    /// The weights add up to 1, so a white vertex has a luma of 1, the value the tests take as
    /// undarkened.
    /// </summary>
    private static float Luma(Color c) => c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;

    private static Vector3 MeanColour(Mesh mesh)
    {
        var sum = Vector3.Zero;
        foreach (var c in mesh.Colors!)
        {
            sum += new Vector3(c.R, c.G, c.B);
        }
        return sum / mesh.Colors!.Length;
    }
}
