/*
 * Loads the real level scene with a chosen machine and taps the space key while watching the
 * driver and the machine. The same checks run for a pushed machine and for the ride-on.
 */
using System.Numerics;
using Mowfield.Content;
using Mowfield.Content.Grass;
using Mowfield.Content.Grass.Menu;
using Mowfield.Content.Shared;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;

namespace Mowfield.Game.Tests.Grass;

/// <summary>The machine in the real level scene, under keys a desktop player might press.</summary>
public class DrivingTests
{
    [Theory]
    [InlineData(1)] // pushed from behind: the driver's set has a jump state
    [InlineData(7)] // the ride-on: seated
    public void SpaceWhileDrivingDoesNothing(int machineId)
    {
        using var world = new World(1);
        var log = new LogCapture();
        world.Log.AddSink(log);
        // The choice of machine is stored before the scene loads, so that the level is set up with
        // it.
        world.Prefs.SetInt("SelectedPlayerID", machineId);
        world.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
        var input = world.GetSystem<InputSystem>();
        Assert.True(world.Scenes.LoadScene(GameplayScene.Name));
        var level = GameplayScene.Last!;
        var host = new HeadlessHost(world);
        // One second lets the machine settle, so the height and seat read below are resting
        // values.
        host.RunSeconds(1f);
        Assert.True(level.Controller.IsOnGround);

        var driver = level.Machines.playerModel!;
        var seat = driver.Transform.LocalPosition;
        var height = level.Player.Transform.Position.Y;
        var animator = driver.GetComponent<Animator>()!;
        var jumped = false;
        for (var press = 0; press < 3; press++)
        {
            input.TapKey(Key.Space);
            for (var frame = 0; frame < 60; frame++)
            {
                host.Step();
                // Looks at the next state too, which catches a blend into the jump before it
                // becomes the current state.
                jumped |= animator.GetCurrentStateInfo(0).IsName("Jump") || animator.GetNextStateInfo(0).IsName("Jump");
                Assert.True(level.Player.Transform.Position.Y <= height + 0.01f, "the machine left the ground");
            }
        }

        Assert.False(jumped, "the driver jumped off the machine");
        // The seat is a local position, so movement of the machine itself doesn't count.
        Assert.True(Vector3.Distance(seat, driver.Transform.LocalPosition) < 1e-4f);
        Assert.True(level.Controller.IsOnGround);
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
