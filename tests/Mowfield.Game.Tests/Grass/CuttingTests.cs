/*
 * Tests grass cutting through real trigger contacts on a small grid. CuttingField builds on
 * GrassFixture, spawns the boxes and adds a kinematic blade, and Touch puts the blade on one box
 * and steps physics. Cuts add to the static counter in GameManagerGrass, and the field completes
 * when ten boxes are left, so the grid sizes in the tests are chosen around that number.
 */
using System.Numerics;
using Mowfield.Content.Shared;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Physics;
using Mowfield.Game.Core;
using Mowfield.Game.Grass;

namespace Mowfield.Game.Tests.Grass;

/// <summary>A small field with a blade that the test moves by hand.</summary>
internal sealed class CuttingField : IDisposable
{
    public void Dispose() => World.Dispose();

    /// <summary>
    /// One template serves every field, which works because the builder creates its objects in the
    /// world it is given and keeps nothing between calls.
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

    public CuttingField(int columns, int rows, string bladeTag = Tags.Blade)
    {
        // No level records are needed, since the field under test is built here by hand.
        Grass = new GrassFixture(levels: 0);
        World = Grass.World;
        Host = Grass.Host;
        MainObj = World.CreateObject("Field");
        var origin = World.CreateObject("Grid", MainObj.Transform);
        Grid = origin.AddComponent<CreateGridAreaGrass>(g =>
        {
            g.columnValue = columns;
            g.rowValue = rows;
            g.grassTemplate = BoxTemplate;
        });
        Blade = World.CreateObject("Blade").Tagged(bladeTag);
        // Parks the blade outside the grid, so that no box is cut before a test moves it.
        Blade.Transform.Position = new Vector3(-5f, 0f, -5f);
        Blade.AddComponent<PhysicsBody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        Blade.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.2f, 0.5f, 0.2f);
            c.IsTrigger = true;
        });
        // The grid has to run a frame before its boxes can be reached through obj. Only then can
        // they be given the object to switch off on completion.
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

    /// <summary>
    /// A cut box goes inactive, so the active ones are those still uncut.
    /// </summary>
    public int Standing => Grid.obj.Count(b => b.ActiveSelf);

    /// <summary>Puts the blade on box <paramref name="index"/> and lets physics see it.</summary>
    public void Touch(int index)
    {
        Blade.Transform.Position = Grid.obj[index].Transform.Position;
        Host.Step();
        Host.Step();
    }
}

public class CuttingTests
{
    /// <summary>
    /// Index i is the (i + 1)th box. Touching 0 to 588 gives 589 cuts and leaves 11 standing, one
    /// short of done, and box 589 is the completing cut.
    /// </summary>
    [Fact]
    public void Each_box_counts_once_and_the_590th_of_600_completes_the_field()
    {
        using var f = new CuttingField(20, 30);
        Assert.Equal(600, GameManagerGrass.TotalBoxes);
        for (var i = 0; i < 589; i++)
        {
            f.Touch(i);
        }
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
        Assert.True(f.Grid.obj[589].GetComponent<GrassBoxCutter>()!._isCompleted);
    }

    [Fact]
    public void A_collider_without_the_blade_tag_passes_through()
    {
        // Same blade and same contacts, with only the tag changed, so the tag alone decides.
        using var f = new CuttingField(2, 5, bladeTag: Tags.Player);
        for (var i = 0; i < 10; i++)
        {
            f.Touch(i);
        }
        Assert.Equal(0, GameManagerGrass.Boxes);
        Assert.Equal(10, f.Standing);
    }

    [Fact]
    public void A_cut_box_loses_its_collider_and_goes_inactive()
    {
        // With 20 boxes a single cut is far from completion, so the counter still reads 1 and
        // hasn't been reset.
        using var f = new CuttingField(4, 5);
        f.Touch(3);
        var box = f.Grid.obj[3];
        Assert.False(box.ActiveSelf);
        Assert.False(box.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(1, GameManagerGrass.Boxes);
    }

    [Fact]
    public void Completion_reaches_the_manager_on_the_next_frame()
    {
        using var f = new CuttingField(2, 6); // 12 boxes: the 2nd cut completes
        var cap = new LogCapture();
        f.World.Log.AddSink(cap);
        f.Blade.Transform.Position = f.Grid.obj[0].Transform.Position;
        f.Host.Step();
        f.Host.Step();
        f.Blade.Transform.Position = f.Grid.obj[1].Transform.Position;
        // Taken before the second box is cut, so that the wait started by the manager shows as a
        // rise.
        var routinesBefore = f.World.RoutineCount;
        f.Host.RunUntil(() => !f.MainObj.ActiveSelf, 10);
        // The box scheduled the call; the manager starts its completion wait once it runs.
        f.Host.Step();
        Assert.True(f.World.RoutineCount > routinesBefore);
        Assert.Empty(cap.Messages(LogLevel.Error));
    }
}
