/*
 * Checks how the grass grid lays out its boxes, in which order it lists them and what total it
 * stores. Build sets up a grid on a placed and turned object and runs one step, after which the
 * tests read the grid's list, its children and the static box total.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Game.Grass;

namespace Mowfield.Game.Tests.Grass;

public class GridTests
{
    private static readonly ObjectTemplate Box = new("Box", w => w.CreateObject("GrassBox"));

    /// <summary>
    /// Sizes and template are set while the component is being added, so they are in place when the
    /// step lets the grid build its boxes.
    /// </summary>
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

    /// <summary>
    /// Spacing is 0.5 and the first box sits on the origin, so 30 rows span 29 * 0.5 = 14.5 and 20
    /// columns span 19 * 0.5 = 9.5.
    /// </summary>
    [Fact]
    public void A_20_by_30_grid_spans_14_5_along_x_and_9_5_along_z_and_stores_600()
    {
        var origin = new Vector3(3f, 0.2f, -4f);
        var (_, grid) = Build(20, 30, origin);
        Assert.Equal(600, grid.obj.Count);
        Assert.Equal(600, grid.Transform.ChildCount);
        Assert.Equal(600, GameManagerGrass.TotalBoxes);
        // Rules out the same box being listed twice, which the counts alone would not show.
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
        var last = grid.obj[^1].Transform.Position - origin;
        Assert.Equal(14.5f, last.X, 3);
        Assert.Equal(9.5f, last.Z, 3);
    }

    [Fact]
    public void A_rotated_origin_still_lays_out_along_world_axes_and_turns_each_box()
    {
        var (_, grid) = Build(3, 4, Vector3.Zero, yaw: 90f);
        // Index 7 is column 1, row 3 of a grid with four rows. Its offset stays (1.5, 0, 0.5)
        // despite the quarter turn, which only the box's own rotation takes on.
        var p = grid.obj[1 * 4 + 3].Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(1.5f, 0f, 0.5f), p) < 1e-4f, $"box at {p}");
        Assert.Equal(90f, grid.obj[5].Transform.EulerAngles.Y, 2);
    }

    /// <summary>
    /// Either size being zero is enough to leave no boxes, and the total must then be stored as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 30)]
    [InlineData(20, 0)]
    public void An_empty_grid_creates_nothing_and_stores_zero(int columns, int rows)
    {
        var (_, grid) = Build(columns, rows, Vector3.Zero);
        Assert.Empty(grid.obj);
        Assert.Equal(0, grid.Transform.ChildCount);
        Assert.Equal(0, GameManagerGrass.TotalBoxes);
    }
}
