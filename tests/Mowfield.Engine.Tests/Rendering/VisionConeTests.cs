/*
 * Checks a VisionCone against a world stepped by hand through a HeadlessHost. Scene builds one
 * cone 20 long and 40 degrees wide in 8 wedges and steps once, because the mesh is built in a step
 * and not when properties are set. The tests then change properties, step again where geometry is
 * concerned, and read the results from the cone's mesh, its renderer's material, its Rebuilds
 * counter or Contains. Drawn and AssertNear turn mesh data into a wedge count and a tolerant
 * position check.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;
using Mowfield.Engine.Tests.Core;
using Xunit;

namespace Mowfield.Engine.Tests.Rendering;

/// <summary>The flat fan of an enemy's sight: its shape, its rebuilds and its colour.</summary>
public class VisionConeTests
{
    private static (World World, HeadlessHost Host, VisionCone Cone) Scene()
    {
        var (world, host, _) = Fixture.Create();
        var cone = world.CreateObject("Eye").AddComponent<VisionCone>(c =>
        {
            c.Range = 20f;
            c.Angle = 40f;
            c.Segments = 8;
        });
        // The first step builds the fan; mesh and rebuild counter are only worth reading after it.
        host.Step();
        return (world, host, cone);
    }

    [Fact]
    public void TheFanOpensAlongForwardToItsRangeAndAngle()
    {
        var (_, _, cone) = Scene();
        var v = cone.Mesh.Vertices;
        Assert.Equal(new Vector3(0f, cone.Lift, 0f), v[0]);
        // Half of the 40 degrees lies on each side of forward (+Z). Vertex 0 is the tip, vertices
        // 1 to 9 run along the rim from -X to +X, and vertex 5 is the middle, straight ahead.
        var half = 20f * MathUtil.Deg2Rad;
        AssertNear(new Vector3(-MathF.Sin(half) * 20f, cone.Lift, MathF.Cos(half) * 20f), v[1]);
        AssertNear(new Vector3(0f, cone.Lift, 20f), v[1 + 4]);
        AssertNear(new Vector3(MathF.Sin(half) * 20f, cone.Lift, MathF.Cos(half) * 20f), v[1 + 8]);
        // Spare rim points fold onto the last one, so spare triangles draw nothing.
        Assert.Equal(v[1 + 8], v[^1]);
        Assert.Equal(20f, cone.Mesh.BoundsMax.Z, 3);
        Assert.True(cone.Renderer!.IsVisible);
    }

    [Theory]
    [InlineData(0f, 15f, true)]      // straight ahead
    [InlineData(10f, 15f, true)]     // 10 degrees off, within the 20 of each side
    [InlineData(21f, 15f, false)]    // just outside the angle
    [InlineData(0f, 25f, false)]     // beyond the range
    [InlineData(180f, 2f, false)]    // behind
    public void ItTellsWhatLiesInsideIt(float degreesOff, float distance, bool inside)
    {
        var (_, _, cone) = Scene();
        var a = degreesOff * MathUtil.Deg2Rad;
        // The 0.8 is scaled too, so at distance 15 the point is 12 up. In 3D that direction leans
        // about 38.7 degrees from forward, so the first row only holds if height is left out of
        // the angle.
        Assert.Equal(inside, cone.Contains(new Vector3(MathF.Sin(a), 0.8f, MathF.Cos(a)) * distance));
    }

    /// <summary>Triangles of the fan that cover any ground.</summary>
    private static int Drawn(VisionCone cone)
    {
        var v = cone.Mesh.Vertices;
        var idx = cone.Mesh.Indices;
        var drawn = 0;
        for (var t = 0; t < idx.Length; t += 3)
        {
            // The cross product of two edges is zero when two corners coincide, which is how
            // folded spare triangles drop out of the count. The small threshold absorbs rounding.
            drawn += Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]).LengthSquared() > 1e-8f ? 1 : 0;
        }
        return drawn;
    }

    [Fact]
    public void AHatchedFanDrawsEveryOtherWedgeAndStillSeesTheWholeAngle()
    {
        var (_, host, cone) = Scene();
        Assert.Equal(8, Drawn(cone));
        cone.Hatched = true;
        host.Step();
        Assert.Equal(4, Drawn(cone));
        // Only the look changes: what the cone sees is the whole fan.
        var gap = 12.5f * MathUtil.Deg2Rad;
        // Wedges are 40 / 8 = 5 degrees wide, so 12.5 degrees falls in the middle of one, between
        // the edges at 10 and 15, where rounding can't decide the answer.
        Assert.True(cone.Contains(new Vector3(MathF.Sin(gap), 0f, MathF.Cos(gap)) * 10f));
        cone.Hatched = false;
        host.Step();
        Assert.Equal(8, Drawn(cone));
    }

    [Fact]
    public void NarrowingRebuildsOnceInTheLateStepAndAStillConeIsNotRebuilt()
    {
        var (_, host, cone) = Scene();
        var before = cone.Rebuilds;
        var version = cone.Mesh.Version;
        // Frames in which no property changes must leave the counter alone.
        host.RunFrames(3);
        Assert.Equal(before, cone.Rebuilds);

        cone.Angle = 20f;
        cone.Range = 10f;
        // Setting two properties rebuilds nothing yet. The next step picks both up in one rebuild,
        // so the counter goes up by one and not two.
        Assert.Equal(before, cone.Rebuilds);
        host.Step();
        Assert.Equal(before + 1, cone.Rebuilds);
        Assert.True(cone.Mesh.Version > version);
        // 15 degrees was inside the old half angle of 20 and is outside the new one of 10. The
        // distance of 5 is within the new range, so only the angle can turn the point away.
        Assert.False(cone.Contains(new Vector3(MathF.Sin(15f * MathUtil.Deg2Rad), 0f, MathF.Cos(15f * MathUtil.Deg2Rad)) * 5f));
        Assert.Equal(10f, cone.Mesh.BoundsMax.Z, 3);
    }

    [Fact]
    public void TurningRedTouchesOnlyThisConesOwnMaterial()
    {
        var (world, host, cone) = Scene();
        var shared = new Material("Cone", new Color(0f, 1f, 0f, 0.5f), ShadingMode.Transparent);
        var other = world.CreateObject("Other Eye");
        // This object has a renderer with a material before its cone arrives, so the cone must not
        // tint the material it finds there, which other objects may share.
        other.AddComponent<MeshRenderer>(r => r.SharedMaterial = shared);
        var otherCone = other.AddComponent<VisionCone>();
        host.Step();
        otherCone.Color = new Color(1f, 0f, 0f, 0.5f);
        // Read without another step: unlike the shape, the colour reaches the material as soon as
        // it is set.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), otherCone.Renderer!.SharedMaterial!.Color);
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), shared.Color);
        Assert.NotEqual(new Color(1f, 0f, 0f, 0.5f), cone.Renderer!.SharedMaterial!.Color);
    }

    [Fact]
    public void RebuildsEveryFrameAllocateNothing()
    {
        var (_, host, cone) = Scene();
        for (var i = 0; i < 50; i++)
        {
            // The angle runs from 20 to 39 and differs from the frame before, so each pass has a
            // rebuild to do. These 50 steps warm up the code before anything is measured.
            cone.Angle = 20f + i % 20;
            host.Step();
        }
        // The runtime may allocate a few bytes once while it recompiles the hot loop: of a few
        // rounds of the same work, the quietest must allocate nothing.
        var least = long.MaxValue;
        for (var round = 0; round < 4; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 200; i++)
            {
                cone.Angle = 20f + i % 20;
                cone.Color = i % 2 == 0 ? new Color(1f, 0f, 0f, 0.5f) : new Color(0f, 1f, 0f, 0.5f);
                // Called directly and not through a step, so the measured bytes are those of the
                // cone's setters and rebuild, not of the host's frame.
                cone.Rebuild();
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    /// <summary>
    /// Rim points come from sines and cosines, so they are compared by distance and not for exact
    /// equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
