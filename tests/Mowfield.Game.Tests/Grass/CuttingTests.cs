/*
 * Moves a blade collider over grids of grass and checks that a box counts once, that a field
 * completes ten boxes short of its total, and that boxes kept as cells fall just as box objects
 * do. CuttingField builds the grid and blade on a GrassFixture; tests place the blade with Touch,
 * then compare the static count in GameManagerGrass with the grid's own standing count. Because
 * that count is static, each test disposes its world, which drops the game state before the next
 * one runs.
 */
using System.Numerics;
using Mowfield.Content.Shared;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Core;
using Mowfield.Game.Grass;

namespace Mowfield.Game.Tests.Grass;

/// <summary>A small field with a blade that the test moves by hand.</summary>
internal sealed class CuttingField : IDisposable
{
    public void Dispose() => World.Dispose();

    /// <summary>
    /// The builder makes a new box in whichever world it is given, so one static template serves
    /// all the fields. The collider is a trigger, which reports the blade's overlap without pushing
    /// it away.
    /// </summary>
    public static readonly ObjectTemplate BoxTemplate = new("GrassBox", w =>
    {
        var box = w.CreateObject("GrassBox");
        var collider = box.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.4f, 0.4f, 0.4f);
            c.IsTrigger = true;
        });
        box.AddComponent<GrassBoxCutter>(g => g.collider = collider);
        return box;
    });

    /// <param name="cells">Boxes kept as cells of the grid (as the shipped fields do) instead of objects from the template.</param>
    /// <param name="tufts">The grid draws its cells as a tuft field.</param>
    public CuttingField(int columns, int rows, string bladeTag = Tags.Blade, bool cells = false, bool tufts = false)
    {
        // No level records are asked for, so the one field in this world is the grid built below.
        Grass = new GrassFixture(levels: 0);
        World = Grass.World;
        Host = Grass.Host;
        MainObj = World.CreateObject("Field");
        var origin = World.CreateObject("Grid", MainObj.Transform);
        Grid = origin.AddComponent<CreateGridAreaGrass>(g =>
        {
            g.columnValue = columns;
            g.rowValue = rows;
            // Setting cellBox or grassTemplate decides how the grid keeps its boxes. Cells get the
            // field object here, while box objects are handed it after the first step, once they
            // exist.
            if (cells)
            {
                g.cellBox = new GrassCellBox { size = new Vector3(0.4f, 0.4f, 0.4f), mainObj = MainObj };
            }
            else
            {
                g.grassTemplate = BoxTemplate;
            }
        });
        if (tufts)
        {
            origin.AddComponent(new TuftField { Mesh = Meshes.GrassTuft });
        }
        Blade = World.CreateObject("Blade").Tagged(bladeTag);
        // The grid spreads from its origin towards positive X and Z, so at (-5, -5) the blade
        // touches nothing while the field is set up.
        Blade.Transform.Position = new Vector3(-5f, 0f, -5f);
        Blade.AddComponent<PhysicsBody>(b =>
        {
            // A kinematic body without gravity stays where the test puts it, so the overlap
            // depends on position alone.
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        Blade.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.2f, 0.5f, 0.2f);
            c.IsTrigger = true;
        });
        // The grid makes its boxes during this step, so the loop over obj has to come after it.
        Host.Step();
        foreach (var box in Grid.obj)
        {
            box.GetComponent<GrassBoxCutter>()!.mainObj = MainObj;
        }
    }

    public GrassFixture Grass { get; }
    public World World { get; }
    public HeadlessHost Host { get; }
    public SceneObject MainObj { get; }
    public CreateGridAreaGrass Grid { get; }
    public SceneObject Blade { get; }

    public int Standing => Grid.StandingCount;

    /// <summary>Puts the blade on box <paramref name="index"/> and lets physics see it.</summary>
    public void Touch(int index)
    {
        Blade.Transform.Position = Grid.BoxPosition(index);
        // The blade rests on the box for two frames. A cut counted per frame instead of per box
        // would therefore show up as a count that is too high.
        Host.Step();
        Host.Step();
    }
}

public class CuttingTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EachBoxCountsOnceAndThe590thOf600CompletesTheField(bool cells)
    {
        using var f = new CuttingField(20, 30, cells: cells);
        Assert.Equal(600, GameManagerGrass.TotalBoxes);
        for (var i = 0; i < 589; i++)
        {
            f.Touch(i);
        }
        // After 589 cuts 11 boxes stand. The next cut reaches 600 - 10 = 590, which switches the
        // field off and sets the count back to 0 with 10 boxes left.
        Assert.Equal(589, GameManagerGrass.Boxes);
        Assert.Equal(11, f.Standing);
        Assert.True(f.MainObj.ActiveSelf);
        // The blade going back over cut ground counts nothing.
        f.Touch(0);
        f.Touch(300);
        Assert.Equal(589, GameManagerGrass.Boxes);

        f.Touch(589);
        Assert.Equal(0, GameManagerGrass.Boxes); // starts again for the next field
        Assert.False(f.MainObj.ActiveSelf);
        Assert.Equal(10, f.Standing);
        // Cells have no cutter component of their own, so the completed flag can be read only from
        // box objects.
        if (!cells)
        {
            Assert.True(f.Grid.obj[589].GetComponent<GrassBoxCutter>()!._isCompleted);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AColliderWithoutTheBladeTagPassesThrough(bool cells)
    {
        using var f = new CuttingField(2, 5, bladeTag: Tags.Player, cells: cells);
        for (var i = 0; i < 10; i++)
        {
            f.Touch(i);
        }
        Assert.Equal(0, GameManagerGrass.Boxes);
        // The standing count is needed beside the zero above, because completing a field also puts
        // the count back to zero.
        Assert.Equal(10, f.Standing);
    }

    [Fact]
    public void ACutBoxLosesItsColliderAndGoesInactive()
    {
        // Twenty boxes complete at the tenth cut, so a single cut leaves the field running and its
        // count of 1 readable.
        using var f = new CuttingField(4, 5);
        f.Touch(3);
        var box = f.Grid.obj[3];
        Assert.False(box.ActiveSelf);
        Assert.False(box.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(1, GameManagerGrass.Boxes);
    }

    [Fact]
    public void ACutCellStandsNoMoreAndTakesItsTuftOutOfTheField()
    {
        using var f = new CuttingField(4, 5, cells: true, tufts: true);
        var tufts = f.Grid.GetComponent<TuftField>()!;
        Assert.Equal(20, tufts.StandingCount);
        f.Touch(3);
        // The blade resting on it for more steps counts it no more.
        f.Host.RunFrames(5);
        Assert.False(f.Grid.IsStanding(3));
        Assert.False(tufts.IsStanding(3));
        Assert.Equal(19, tufts.StandingCount);
        Assert.Equal(19, f.Standing);
        Assert.Equal(1, GameManagerGrass.Boxes);
        // The grid has no children at all, which shows that cells exist without scene objects.
        Assert.Equal(0, f.Grid.Transform.ChildCount);
    }

    /// <summary>A turned field and a turned, wide blade driven over it: cells must fall exactly where objects would.</summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 20f)]
    [InlineData(90f, 45f)]
    public void CellsAreCutExactlyWhereBoxObjectsWouldBe(float fieldYaw, float bladeYaw)
    {
        // Makes one whole drive in a world of its own and returns which box indices still stand,
        // so two runs compare index by index. The world is disposed on return, so the second run
        // starts with a fresh count; counted is read before that happens.
        bool[] Mow(bool cells, out int counted)
        {
            using var grass = new GrassFixture(levels: 0);
            var world = grass.World;
            // The box is longer on X than on Z and sits off its own centre, so swapped axes or an
            // ignored centre would change which boxes fall once field and blade are turned.
            var size = new Vector3(0.45f, 0.5f, 0.3f);
            var center = new Vector3(0.1f, 0.25f, 0f);
            var template = new ObjectTemplate("GrassBox", w =>
            {
                var box = w.CreateObject("GrassBox");
                var c = box.AddComponent<BoxCollider>(b =>
                {
                    b.Size = size;
                    b.Center = center;
                    b.IsTrigger = true;
                });
                box.AddComponent<GrassBoxCutter>(g => g.collider = c);
                return box;
            });
            var origin = world.CreateObject("Grid");
            origin.Transform.Position = new Vector3(2f, 0f, -1f);
            origin.Transform.EulerAngles = new Vector3(0f, fieldYaw, 0f);
            var grid = origin.AddComponent<CreateGridAreaGrass>(g =>
            {
                g.columnValue = 12;
                g.rowValue = 16;
                if (cells)
                {
                    g.cellBox = new GrassCellBox { size = size, center = center };
                }
                else
                {
                    g.grassTemplate = template;
                }
            });
            var blade = world.CreateObject("Blade").Tagged(Tags.Blade);
            blade.Transform.Position = new Vector3(0f, 0.2f, -3f);
            blade.Transform.EulerAngles = new Vector3(0f, bladeYaw, 0f);
            blade.AddComponent<PhysicsBody>(b =>
            {
                b.IsKinematic = true;
                b.UseGravity = false;
            });
            blade.AddComponent<BoxCollider>(c =>
            {
                c.Size = new Vector3(1.3f, 0.5f, 0.9f);
                c.IsTrigger = true;
            });
            grass.Host.Step();
            // Up the field on a slant, then back across it.
            for (var k = 0; k < 90; k++)
            {
                // Sixty steps take the blade from (0, -3) to (4.2, 6) in X and Z, and thirty more
                // to (10.2, 4.5). A step is short beside the 1.3 by 0.9 blade, so the swept path
                // has no gaps.
                blade.Transform.Position += k < 60 ? new Vector3(0.07f, 0f, 0.15f) : new Vector3(0.2f, 0f, -0.05f);
                grass.Host.Step();
            }
            counted = GameManagerGrass.Boxes;
            var standing = new bool[grid.BoxCount];
            for (var i = 0; i < standing.Length; i++)
            {
                standing[i] = grid.IsStanding(i);
            }
            return standing;
        }

        var objects = Mow(cells: false, out var countedObjects);
        var cellsLeft = Mow(cells: true, out var countedCells);
        Assert.Equal(192, objects.Length);
        // Completion would come at 192 - 10 = 182 cuts and reset the count, so the upper bound of
        // 170 keeps the two counts meaningful.
        Assert.InRange(countedObjects, 20, 170); // the path really crossed the field, and stopped short of completing it
        Assert.Equal(objects, cellsLeft);
        Assert.Equal(countedObjects, countedCells);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CompletionReachesTheManagerOnTheNextFrame(bool cells)
    {
        using var f = new CuttingField(2, 6, cells: cells); // 12 boxes: the 2nd cut completes
        var cap = new LogCapture();
        f.World.Log.AddSink(cap);
        f.Blade.Transform.Position = f.Grid.BoxPosition(0);
        f.Host.Step();
        f.Host.Step();
        f.Blade.Transform.Position = f.Grid.BoxPosition(1);
        // Taken after the first cut and just before the completing one, so a higher number later
        // comes from the completion.
        var routinesBefore = f.World.RoutineCount;
        f.Host.RunUntil(() => !f.MainObj.ActiveSelf, 10);
        // The box scheduled the call; the manager starts its completion wait once it runs.
        f.Host.Step();
        Assert.True(f.World.RoutineCount > routinesBefore);
        Assert.Empty(cap.Messages(LogLevel.Error));
    }
}
