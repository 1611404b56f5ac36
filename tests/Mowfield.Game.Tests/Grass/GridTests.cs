/*
 * Checks how CreateGridAreaGrass lays out a field, either as one object per box made from a
 * template or as cells held by the grid and drawn through a TuftField. Build makes a world with
 * one template grid and steps it once, since the grid fills itself on its first frame. The tests
 * then compare the boxes with positions worked out by hand. In both forms box (column i, row j)
 * has index i * rows + j, rows run along world X, columns along world Z, and the total goes to
 * GameManagerGrass.TotalBoxes.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Grass;

namespace Mowfield.Game.Tests.Grass;

public class GridTests
{
    private static readonly ObjectTemplate Box = new("Box", w => w.CreateObject("GrassBox"));

    private static (World World, CreateGridAreaGrass Grid) Build(int columns, int rows, Vector3 origin, float yaw = 0f)
    {
        var world = new World(1);
        var origin3 = world.CreateObject("Grid");
        origin3.Transform.Position = origin;
        origin3.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var grid = origin3.AddComponent<CreateGridAreaGrass>(g =>
        {
            g.columnValue = columns;
            g.rowValue = rows;
            g.grassTemplate = Box;
        });
        new HeadlessHost(world).Step();
        return (world, grid);
    }

    [Fact]
    public void A20By30GridSpans145AlongXAnd95AlongZAndStores600()
    {
        var origin = new Vector3(3f, 0.2f, -4f);
        var (_, grid) = Build(20, 30, origin);
        Assert.Equal(600, grid.obj.Count);
        Assert.Equal(600, grid.Transform.ChildCount);
        Assert.Equal(600, GameManagerGrass.TotalBoxes);
        // The count alone would also pass with one object listed twice, so the entries are checked
        // to be distinct.
        Assert.Equal(600, grid.obj.Distinct().Count());
        Assert.Equal(origin, grid.obj[0].Transform.Position);
        // Column i, row j sits at origin + (0.5 j, 0, 0.5 i); the list runs column by column.
        for (var i = 0; i < 20; i++)
        {
            for (var j = 0; j < 30; j++)
            {
                var p = grid.obj[i * 30 + j].Transform.Position;
                Assert.True(Vector3.Distance(origin + new Vector3(0.5f * j, 0f, 0.5f * i), p) < 1e-4f, $"box {i},{j} at {p}");
            }
        }
        // The last box is column 19, row 29, which gives 0.5 * 29 = 14.5 along X and 0.5 * 19 =
        // 9.5 along Z.
        var last = grid.obj[^1].Transform.Position - origin;
        Assert.Equal(14.5f, last.X, 3);
        Assert.Equal(9.5f, last.Z, 3);
    }

    [Fact]
    public void ARotatedOriginStillLaysOutAlongWorldAxesAndTurnsEachBox()
    {
        var (_, grid) = Build(3, 4, Vector3.Zero, yaw: 90f);
        // Column 1, row 3 with four rows per column is index 7. Its offset is the same as in an
        // unturned grid; had the yaw turned the layout, the 1.5 would lie along Z.
        var p = grid.obj[1 * 4 + 3].Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(1.5f, 0f, 0.5f), p) < 1e-4f, $"box at {p}");
        Assert.Equal(90f, grid.obj[5].Transform.EulerAngles.Y, 2);
    }

    /// <summary>The shipped fields' grid: the same places, no object per box, one tuft field turned like the origin.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void AGridOfCellsLaysTheBoxesOutAlikeWithoutAnObjectEach(float yaw)
    {
        using var world = new World(1);
        var origin = new Vector3(3f, 0.2f, -4f);
        var grid = world.CreateObject("Grid");
        grid.Transform.Position = origin;
        grid.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        // The tuft field sits on the same object as the grid, which gives it one tuft per box
        // under the same index.
        var tufts = grid.AddComponent(new TuftField { Mesh = Meshes.GrassTuft });
        var cells = grid.AddComponent<CreateGridAreaGrass>(g =>
        {
            g.columnValue = 20;
            g.rowValue = 30;
            // Setting cellBox and no template makes the grid keep its boxes as cells: they are
            // counted by BoxCount, and the grid's object gets no children.
            g.cellBox = new GrassCellBox();
        });
        new HeadlessHost(world).Step();
        Assert.Equal(600, GameManagerGrass.TotalBoxes);
        Assert.Equal(600, cells.BoxCount);
        Assert.Equal(600, cells.StandingCount);
        Assert.Equal(0, grid.Transform.ChildCount);
        Assert.Equal(600, tufts.StandingCount);
        for (var i = 0; i < 20; i++)
        {
            for (var j = 0; j < 30; j++)
            {
                var expected = origin + new Vector3(0.5f * j, 0f, 0.5f * i);
                Assert.True(Vector3.Distance(expected, cells.BoxPosition(i * 30 + j)) < 1e-4f, $"box {i},{j}");
                Assert.True(Vector3.Distance(expected, tufts.TuftPosition(i * 30 + j)) < 1e-4f, $"tuft {i},{j}");
            }
        }
        // Each tuft turns with the origin; the grid itself does not.
        var forward = Vector3.TransformNormal(Vector3.UnitZ, tufts.TuftMatrix(37));
        // TransformNormal leaves out the tuft's position, so only its turn and its scale along Z
        // are compared with the grid's rotation. Tuft 37 stands for the rest.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, grid.Transform.Rotation), forward) < 1e-4f);
    }

    /// <summary>
    /// One zero side is enough to empty the grid, and the total must then be stored as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 30)]
    [InlineData(20, 0)]
    public void AnEmptyGridCreatesNothingAndStoresZero(int columns, int rows)
    {
        var (_, grid) = Build(columns, rows, Vector3.Zero);
        Assert.Empty(grid.obj);
        Assert.Equal(0, grid.Transform.ChildCount);
        Assert.Equal(0, GameManagerGrass.TotalBoxes);
    }
}
