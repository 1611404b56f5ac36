/*
 * Checks the questions that can be put to the physics world: rays, sphere overlaps, closest points
 * and collider bounds. Scenes are built in a PhysicsFixture and mostly queried without running a
 * step, so objects stand exactly where they were placed. Corridor is the common scene for masks,
 * trigger choices and hit order. Two larger tests compare the world's answers with a plain check
 * of every collider, which guards whatever search the world uses to narrow down its candidates.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

namespace Mowfield.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// These are constants because the InlineData masks shift by them, and attribute arguments must
    /// be known at compile time.
    /// </summary>
    private const int GlassLayer = 8;
    private const int WallLayer = 9;

    /// <summary>Along +Z from the origin: a trigger pane at z 2 (layer 8), a solid wall at z 5 (layer 9), a ground below.</summary>
    private static PhysicsFixture Corridor()
    {
        // The caller owns the returned fixture and has to dispose it.
        var f = new PhysicsFixture();
        // The boxes are 1 deep, so a ray from the origin meets their front faces at 1.5 and 4.5,
        // half a unit before the centres.
        f.Box(new Vector3(0, 0, 2), new Vector3(2, 2, 1), trigger: true, layer: GlassLayer, name: "Glass");
        f.Box(new Vector3(0, 0, 5), new Vector3(2, 2, 1), trigger: false, layer: WallLayer, name: "Wall");
        var ground = f.World.CreateObject("Ground");
        // Rays along y 0 run level with this ground and never meet it, so only the two boxes can
        // answer.
        ground.Transform.Position = new Vector3(0, -1, 0);
        ground.AddComponent<GroundCollider>();
        return f;
    }

    /// <summary>
    /// A collider must pass both the mask and the trigger choice. The glass layer with triggers
    /// ignored therefore finds nothing, and UseGlobal finds the glass because triggers are hit by
    /// default.
    /// </summary>
    [Theory]
    [InlineData(LayerMask.EverythingBits, QueryTriggerInteraction.Collide, "Glass", 1.5f)]
    [InlineData(LayerMask.EverythingBits, QueryTriggerInteraction.Ignore, "Wall", 4.5f)]
    [InlineData(LayerMask.EverythingBits, QueryTriggerInteraction.UseGlobal, "Glass", 1.5f)]
    [InlineData(1 << WallLayer, QueryTriggerInteraction.Collide, "Wall", 4.5f)]
    [InlineData(1 << GlassLayer, QueryTriggerInteraction.Ignore, null, 0f)]
    [InlineData(1 << GlassLayer, QueryTriggerInteraction.Collide, "Glass", 1.5f)]
    [InlineData(LayerMask.NothingBits, QueryTriggerInteraction.Collide, null, 0f)]
    public void ARayStopsAtTheNearestColliderItsMaskAndTriggerChoiceAllow(int mask, QueryTriggerInteraction triggers, string? expected, float distance)
    {
        using var f = Corridor();
        var hit = f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var info, 100f, mask, triggers);
        Assert.Equal(expected != null, hit);
        if (expected != null)
        {
            Assert.Equal(expected, info.Collider!.Name);
            Assert.Equal(distance, info.Distance, 3);
            Assert.Equal(new Vector3(0, 0, distance), info.Point);
            Assert.Equal(-Vector3.UnitZ, info.Normal);
        }
    }

    [Fact]
    public void ARayKeepsToItsLengthTheGlobalTriggerSwitchAndTheIgnoreRaycastLayer()
    {
        using var f = Corridor();
        // The two lengths lie on either side of the glass face at 1.5.
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 1.4f));
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 1.6f));

        f.Physics.QueriesHitTriggers = false;
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Wall", hit.Collider!.Name);

        // A ray without a mask skips the IgnoreRaycast layer, so the wall vanishes from it. The
        // explicit full mask finds the wall again, and the glass cannot be that hit because
        // triggers are still switched off.
        f.World.Find("Wall")!.Layer = Layers.IgnoreRaycast;
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, LayerMask.EverythingBits));
    }

    [Fact]
    public void ADownwardRayFindsTheGroundAndAHeightFieldUnderIt()
    {
        using var f = new PhysicsFixture();
        var flat = f.World.CreateObject("Flat");
        flat.Transform.Position = new Vector3(0, 0, 0);
        // Height adds to the object's own y, so the ray from 2 travels 2 - 0.5 = 1.5.
        flat.AddComponent<GroundCollider>(g => g.Height = 0.5f);
        Assert.True(f.Physics.Raycast(new Vector3(3, 2, 3), -Vector3.UnitY, out var hit, 5f));
        Assert.Equal(1.5f, hit.Distance, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal);

        // The flat ground has to go first, or it would catch the last ray, which must miss beyond
        // the ramp's edge.
        flat.SetActive(false);
        var hills = f.World.CreateObject("Hills");
        hills.Transform.Position = new Vector3(0, 0, 0);
        // A ramp rising 1 unit per unit along X.
        var heights = new float[4 * 3];
        for (var z = 0; z < 3; z++)
        {
            for (var x = 0; x < 4; x++)
            {
                // Samples run along X first, then Z, so the index is z * width + x.
                heights[z * 4 + x] = x;
            }
        }
        var field = hills.AddComponent<GroundCollider>(g => g.SetHeights(heights, 4, 3, 1f));
        // X 1.5 falls between the samples 1 and 2, so the height there is interpolated to 1.5.
        // Four samples 1 apart end at x 3, which is why x 5 misses.
        Assert.True(f.Physics.Raycast(new Vector3(1.5f, 10, 1), -Vector3.UnitY, out hit));
        Assert.Equal(10f - 1.5f, hit.Distance, 2);
        Assert.Same(field, hit.Collider);
        Assert.Equal(Vector3.Normalize(new Vector3(-1, 1, 0)).X, hit.Normal.X, 3);
        Assert.False(f.Physics.Raycast(new Vector3(5f, 10, 1), -Vector3.UnitY, out _)); // beyond the field
    }

    [Fact]
    public void RaycastAllListsHitsNearestFirstAndKeepsTheNearestWhenTheBufferIsShort()
    {
        using var f = Corridor();
        var buffer = new RaycastHit[8];
        // The ray comes from the far side, so the wall at distance 4.5 precedes the glass at 7.5,
        // the reverse of the order in which they were made.
        var n = f.Physics.RaycastAll(new Vector3(0, 0, 10), -Vector3.UnitZ, buffer, 20f, LayerMask.EverythingBits, QueryTriggerInteraction.Collide);
        Assert.Equal(2, n);
        Assert.Equal(["Wall", "Glass"], buffer.Take(n).Select(h => h.Collider!.Name));
        Assert.True(buffer[0].Distance < buffer[1].Distance);

        // With a single slot the wall must win although the glass was created first: the nearest
        // hit is kept, not the first one found.
        var one = new RaycastHit[1];
        Assert.Equal(1, f.Physics.RaycastAll(new Vector3(0, 0, 10), -Vector3.UnitZ, one, 20f, LayerMask.EverythingBits, QueryTriggerInteraction.Collide));
        Assert.Equal("Wall", one[0].Collider!.Name);
    }

    [Fact]
    public void RaysThroughAFieldOfBoxesAgreeWithTestingEveryBox()
    {
        using var f = new PhysicsFixture();
        var boxes = new List<BoxCollider>();
        // A fixed seed gives the same boxes and rays on each run with the same generator, so a
        // failure can be repeated.
        var rnd = new Random(3);
        for (var i = 0; i < 300; i++)
        {
            var p = new Vector3(rnd.NextSingle() * 40 - 20, rnd.NextSingle() * 6 - 3, rnd.NextSingle() * 40 - 20);
            var box = f.Box(p, new Vector3(0.3f + rnd.NextSingle() * 2, 0.3f + rnd.NextSingle(), 0.3f + rnd.NextSingle() * 2));
            // Turned boxes fill only part of their axis-aligned bounds, so a ray that crosses the
            // bounds may still miss the box.
            box.Transform.Rotation = MathUtil.Euler(0, rnd.NextSingle() * 90, 0);
            boxes.Add(box);
        }
        f.Physics.Sync();
        for (var r = 0; r < 200; r++)
        {
            var origin = new Vector3(rnd.NextSingle() * 60 - 30, rnd.NextSingle() * 10 - 5, rnd.NextSingle() * 60 - 30);
            var dir = Vector3.Normalize(new Vector3(rnd.NextSingle() * 2 - 1, rnd.NextSingle() - 0.5f, rnd.NextSingle() * 2 - 1));
            BoxCollider? nearest = null;
            var best = float.MaxValue;
            foreach (var b in boxes)
            {
                // Asking each box directly gives the reference answer: the smallest distance among
                // all that are hit within 80.
                if (b.Raycast(origin, dir, out var h, 80f) && h.Distance < best)
                {
                    best = h.Distance;
                    nearest = b;
                }
            }
            var hit = f.Physics.Raycast(origin, dir, out var info, 80f);
            // Rays that hit nothing are compared as well, so a false hit fails the test just as a
            // missed one does.
            Assert.Equal(nearest != null, hit);
            if (nearest != null)
            {
                Assert.Same(nearest, info.Collider);
                Assert.Equal(best, info.Distance, 3);
            }
        }
    }

    [Fact]
    public void AStaticBoxMovedByHandIsFoundWhereItNowStands()
    {
        using var f = new PhysicsFixture();
        var box = f.Box(new Vector3(0, 0, 5), Vector3.One);
        Assert.True(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        // No step or explicit sync follows the move; the next query has to notice it by itself,
        // both by missing the old place and by hitting the new one.
        box.Transform.Position = new Vector3(30, 0, 5);
        Assert.False(f.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        Assert.True(f.Physics.Raycast(new Vector3(30, 0, 0), Vector3.UnitZ, out var hit, 10f));
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void OverlapSphereFindsWhatTheSphereTouchesByShapeNotByBox()
    {
        using var f = new PhysicsFixture();
        var colliders = new List<Collider>();
        for (var x = 0; x < 10; x++)
        {
            for (var z = 0; z < 10; z++)
            {
                colliders.Add(f.Box(new Vector3(x * 0.5f, 0, z * 0.5f), new Vector3(0.4f, 0.4f, 0.4f), trigger: true));
            }
        }
        var center = new Vector3(2.2f, 0.1f, 2.3f);
        const float radius = 1.1f;
        var buffer = new Collider[200];
        var n = f.Physics.OverlapSphere(center, radius, buffer);
        // A box belongs to the answer when its closest point is within the radius, touching
        // included. A box that reaches only into a corner of the cube around the sphere must stay
        // out.
        var expected = colliders.Where(c => Vector3.Distance(c.ClosestPoint(center), center) <= radius).ToHashSet();
        // Makes sure the comparison is not between sets that are empty or nearly so.
        Assert.True(expected.Count > 4);
        Assert.Equal(expected, buffer.Take(n).ToHashSet());

        Assert.Equal(0, f.Physics.OverlapSphere(center, radius, buffer, LayerMask.EverythingBits, QueryTriggerInteraction.Ignore));
        var small = new Collider[3];
        // A full buffer ends the answer: the return value is the number written, 3, not the number
        // touched.
        Assert.Equal(3, f.Physics.OverlapSphere(center, radius, small));
        Assert.True(f.Physics.CheckSphere(center, radius));
        Assert.False(f.Physics.CheckSphere(new Vector3(20, 0, 20), radius));
        Assert.False(f.Physics.CheckSphere(center, radius, 1 << 3));
    }

    [Fact]
    public void OverlapSphereSeesBodyCollidersAndTheGround()
    {
        using var f = new PhysicsFixture();
        var ground = f.World.CreateObject("Ground").AddComponent<GroundCollider>();
        var ball = f.DynamicSphere(new Vector3(0, 3, 0));
        var buffer = new Collider[4];
        // This sphere reaches down to 3.4 and so touches the ball, whose top is at 3.5, but not
        // the ground. The next one spans -0.2 to 0.8 and touches only the ground.
        var n = f.Physics.OverlapSphere(new Vector3(0, 3.9f, 0), 0.5f, buffer);
        Assert.Equal([ball.GetComponent<SphereCollider>()], buffer.Take(n));
        n = f.Physics.OverlapSphere(new Vector3(0, 0.3f, 0), 0.5f, buffer);
        Assert.Equal([ground], buffer.Take(n));
    }

    /// <summary>
    /// A point inside comes back unchanged, as in the second row. The capsule's height of 3
    /// includes its caps, so its top is at 1.5, and a point beside the straight part lands 0.5 from
    /// the axis.
    /// </summary>
    [Theory]
    [InlineData("box", 3, 0, 0, 0.5f, 0, 0)]
    [InlineData("box", 0.1f, 0.2f, 0, 0.1f, 0.2f, 0)]
    [InlineData("sphere", 0, 4, 0, 0, 1, 0)]
    [InlineData("capsule", 0, 5, 0, 0, 1.5f, 0)]
    [InlineData("capsule", 2, 0.5f, 0, 0.5f, 0.5f, 0)]
    public void ClosestPointLiesOnTheShapeOrIsThePointItselfInside(string shape, float px, float py, float pz, float ex, float ey, float ez)
    {
        using var f = new PhysicsFixture();
        var obj = f.World.CreateObject("Shape");
        Collider c = shape switch
        {
            "box" => obj.AddComponent<BoxCollider>(),
            "sphere" => obj.AddComponent<SphereCollider>(s => s.Radius = 1f),
            _ => obj.AddComponent<CapsuleCollider>(k =>
            {
                k.Radius = 0.5f;
                k.Height = 3f;
            }),
        };
        var p = f.Physics.ClosestPoint(c, new Vector3(px, py, pz));
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ey, p.Y, 3);
        Assert.Equal(ez, p.Z, 3);
    }

    [Fact]
    public void BoundsFollowTheTransformWithItsScaleAndRotation()
    {
        using var f = new PhysicsFixture();
        var parent = f.World.CreateObject("Parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var box = f.Box(Vector3.Zero, new Vector3(1, 2, 3), parent: parent.Transform);
        box.Transform.LocalPosition = new Vector3(1, 0, 0);
        box.Transform.LocalRotation = MathUtil.Euler(0, 90, 0);
        box.Center = new Vector3(0, 0.5f, 0);
        // The parent's scale doubles everything: position (2, 0, 0), centre offset 1 in Y and size
        // (2, 4, 6). The quarter turn about Y then swaps X and Z, giving (6, 4, 2).
        var b = box.Bounds;
        Assert.Equal(new Vector3(2, 1, 0).X, b.Center.X, 3);
        Assert.Equal(1f, b.Center.Y, 3);
        Assert.Equal(6f, b.Size.X, 3);
        Assert.Equal(4f, b.Size.Y, 3);
        Assert.Equal(2f, b.Size.Z, 3);
    }
}

/// <summary>
/// Covers the overloads that return a new array in place of filling the caller's buffer, so no
/// result may be cut off.
/// </summary>
public class QueryConvenienceTests
{
    [Fact]
    public void TheAllocatingFormsReturnEverythingFound()
    {
        using var f = new PhysicsFixture();
        for (var i = 0; i < 50; i++)
        {
            f.Box(new Vector3(i * 0.1f, 0, 0), new Vector3(0.05f, 0.05f, 0.05f));
        }
        // The boxes stand from x 0 to 4.9, and the sphere covers -0.5 to 5.5 along that line, so
        // all 50 are touched.
        Assert.Equal(50, f.Physics.OverlapSphere(new Vector3(2.5f, 0, 0), 3f).Length);
        var hits = f.Physics.RaycastAll(new Vector3(-1, 0, 0), Vector3.UnitX, 100f);
        Assert.Equal(50, hits.Length);
        // Comparing each hit with its neighbour proves the whole order. The front faces are 0.1
        // apart, so no two distances are equal.
        Assert.True(hits.Zip(hits.Skip(1)).All(p => p.First.Distance < p.Second.Distance));
    }
}
