/*
 * Tests the field of grass tufts: taking tufts and telling a reader of it, where tufts stand and
 * how far they reach, and the distance at which fog hides everything. Field lays out a small grid,
 * and the tests then remove, scatter or lay it out anew.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Engine.Tests.Rendering;

public class TuftFieldTests
{
    /// <summary>
    /// The default 3 by 4 grid has 12 tufts, numbered 0 to 11, half a unit apart from the corner
    /// (1, 0, 2).
    /// </summary>
    private static TuftField Field(World world, int columns = 3, int rows = 4)
    {
        var field = world.CreateObject("Field").AddComponent(new TuftField { Mesh = Meshes.GrassTuft });
        field.Layout(new Vector3(1f, 0f, 2f), Quaternion.Identity, columns, rows, 0.5f);
        return field;
    }

    [Fact]
    public void AReaderHearsOfEachTuftTakenOnceAndOnlyOfThoseSinceItBeganReading()
    {
        using var world = new World(1);
        var field = Field(world);
        var read = new List<int>();
        Assert.True(field.Remove(5)); // before anyone reads: the reader starts from what stands
        // The first read starts the journal, so tuft 5, taken before it, is not reported.
        field.ReadRemoved(read);
        Assert.Empty(read);
        Assert.True(field.Remove(0));
        Assert.False(field.Remove(0)); // already gone
        Assert.False(field.Remove(12)); // past the last tuft
        Assert.True(field.Remove(11));
        field.ReadRemoved(read);
        Assert.Equal([0, 11], read);
        read.Clear();
        field.ReadRemoved(read);
        Assert.Empty(read);
        // Of 12 tufts, 5, 0 and 11 are gone. Tuft 5 counts as taken even though the reader never
        // heard of it.
        Assert.Equal(9, field.StandingCount);
        Assert.False(field.IsStanding(5));
        Assert.True(field.IsStanding(6));

        // A reader that lets go keeps no journal; a new layout stands every tuft again.
        field.StopReading();
        field.Remove(6);
        var version = field.LayoutVersion;
        field.Layout(Vector3.Zero, Quaternion.Identity, 2, 2, 1f);
        // The same numbers now mean other tufts, and the changed version tells a reader that its
        // old ones no longer hold.
        Assert.NotEqual(version, field.LayoutVersion);
        Assert.Equal(4, field.StandingCount);
        Assert.True(field.IsStanding(3));
        field.ReadRemoved(read);
        Assert.Empty(read);
    }

    [Fact]
    public void TuftsStandColumnByColumnAndTheBoundsHoldEveryScatteredOne()
    {
        using var world = new World(1);
        var field = Field(world, columns: 20, rows: 30);
        field.Scatter(seed: 3, minScale: 0.8f, maxScale: 1.25f);
        // The index is column × rows + row, so column 2, row 7 is 67. Rows step along X and
        // columns along Z, which gives (4.5, 0, 3).
        Assert.Equal(new Vector3(1f + 0.5f * 7, 0f, 2f + 0.5f * 2), field.TuftPosition(2 * 30 + 7));
        // The bounds must hold tufts as turned and scaled up to 1.25, so each vertex is tested,
        // not just the positions.
        var (min, max) = field.Bounds;
        var turns = new HashSet<int>();
        for (var i = 0; i < field.Count; i++)
        {
            var m = field.TuftMatrix(i);
            foreach (var v in field.Mesh!.Vertices)
            {
                var p = Vector3.Transform(v, m);
                Assert.True(p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z, $"tuft {i} reaches {p}");
            }
            // The scatter is fixed per tuft, yet neighbours differ.
            Assert.Equal(m, field.TuftMatrix(i));
            // Sorts the turn about Y into steps of a tenth of a radian, 63 possible values, of
            // which the 600 tufts must hit more than 40.
            turns.Add((int)(MathF.Atan2(m.M13, m.M11) * 10f));
        }
        Assert.True(turns.Count > 40, $"only {turns.Count} different turns");
    }

    [Theory]
    [InlineData(false, FogMode.Linear, 0.01f, 140f, float.PositiveInfinity)]
    [InlineData(true, FogMode.Linear, 0.01f, 140f, 140f)]
    [InlineData(true, FogMode.Exponential, 0.02f, 140f, 311.72f)]
    [InlineData(true, FogMode.ExponentialSquared, 0.02f, 140f, 124.84f)]
    [InlineData(true, FogMode.Exponential, 0f, 140f, float.PositiveInfinity)]
    public void TheFogHidesEverythingFromItsEndOrWhereLessThanHalfAColourStepShows(bool fog, FogMode mode, float density, float end, float expected)
    {
        var s = new RenderSettings { Fog = fog, FogMode = mode, FogDensity = density, FogEndDistance = end };
        // Half a colour step is 0.5 / 255, so exponential fog needs density × distance = ln 510 ≈
        // 6.23, and 6.23 / 0.02 ≈ 311.7. The squared mode needs only the root, 2.497, so 124.8.
        // Linear fog ends at its end distance, and zero density never hides anything.
        Assert.Equal(expected, s.FullyFoggedDistance, 0.05f);
        if (fog && float.IsFinite(expected) && mode != FogMode.Linear)
        {
            var x = density * expected;
            var left = mode == FogMode.Exponential ? MathF.Exp(-x) : MathF.Exp(-x * x);
            Assert.InRange(left * 255f, 0.49f, 0.51f);
        }
    }
}
