/*
 * Checks trigger volumes that react to a walker tagged as the player, in a small level whose
 * physics runs for real. The helpers place a trigger box at z = 5 and a kinematic walker; moving
 * the walker's body and running frames makes the engine raise enter and exit itself. The tests
 * then read the outcome from the objects, the time scale and the fixture's record of level calls.
 * Where someone walks, the host steps once between placing the walker and moving it, so the walk
 * begins from a settled position outside the box.
 */
using System.Numerics;
using Mowfield.Content.Shared;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Game.Core;
using Mowfield.Game.MiniGames.Missions;
using Mowfield.Game.Tests.MiniGames.Derby;

namespace Mowfield.Game.Tests.MiniGames.Missions;

public class MissionTriggerTests
{
    /// <summary>
    /// Kinematic and free of gravity, the body goes where WalkTo sends it and does not fall between
    /// frames. The returned collider leads WalkTo back to the body.
    /// </summary>
    private static BoxCollider Walker(LevelFixture l, string tag, Vector3 at) =>
        l.World.CreateObject("Walker").At(at).Tagged(tag).With<PhysicsBody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        }).Add<BoxCollider>(c => c.Size = new Vector3(0.5f, 1.8f, 0.5f));

    /// <summary>
    /// Centred at z = 5 and 2 deep, the box covers z from 4 to 6. A walker at z = -3 has its front
    /// face at -2.75, well clear of it.
    /// </summary>
    private static MissionTrigger Volume(LevelFixture l, Action<MissionTrigger> setup) =>
        l.World.CreateObject("Mission Volume").At(0f, 0f, 5f).With<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(3f, 3f, 2f);
        }).Add(setup);

    /// <summary>
    /// The frames matter as much as the move: enter and exit are raised while physics steps, so an
    /// assert straight after MovePosition would see nothing yet.
    /// </summary>
    private static void WalkTo(LevelFixture l, BoxCollider walker, Vector3 to)
    {
        walker.AttachedBody!.MovePosition(to);
        l.F.Host.RunFrames(3);
    }

    [Fact]
    public void ThePlayerWalkingInSwitchesObjectsStopsTimeCompletesPlaysTheEffectAndTakesTheTriggerAway()
    {
        using var l = new LevelFixture();
        var door = l.World.CreateObject("Door");
        var reward = l.World.CreateObject("Reward");
        reward.SetActive(false);
        var spot = l.World.CreateObject("Fx Spot").At(2f, 1f, 6f).Transform;
        var spawned = 0;
        var trigger = Volume(l, t =>
        {
            t.objectsToDisable = [door];
            t.objectsToEnable = [reward];
            t.timeMode = TimeModes.StopTime;
            t.levelCompleteOnTrigger = true;
            t.levelCompleteDelay = 1.5f;
            // The template counts its own runs, so a second effect from the same entry would fail
            // the test, and its object's name lets Find fetch it later.
            t.fxTemplate = new ObjectTemplate("Confetti", w =>
            {
                spawned++;
                return w.CreateObject("Confetti");
            });
            t.fxSpawnPos = spot;
        });
        var walker = Walker(l, Tags.Player, new Vector3(0f, 0f, -3f));
        l.F.Host.Step();
        WalkTo(l, walker, new Vector3(0f, 0f, 5f));

        Assert.Equal(1, l.F.Log.Count("Mission Accomplished"));
        Assert.False(door.ActiveSelf);
        Assert.True(reward.ActiveSelf);
        // With the time scale at 0 no further physics runs, so everything here is checked from
        // this single entry.
        Assert.Equal(0f, l.World.Time.TimeScale);
        Assert.Equal(["complete 1.5"], l.Level.Calls);
        Assert.Equal(1, spawned);
        Assert.Equal(new Vector3(2f, 1f, 6f), l.World.Find("Confetti")!.Transform.Position);
        Assert.False(trigger.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AnObjectNotTaggedPlayerDoesNothing()
    {
        using var l = new LevelFixture();
        var door = l.World.CreateObject("Door");
        var trigger = Volume(l, t =>
        {
            t.objectsToDisable = [door];
            t.timeMode = TimeModes.StopTime;
            t.levelCompleteOnTrigger = true;
        });
        // The path is the player's from the test above; with the tag as the difference, it is the
        // tag that keeps the trigger quiet.
        var walker = Walker(l, Tags.Enemy, new Vector3(0f, 0f, -3f));
        l.F.Host.Step();
        WalkTo(l, walker, new Vector3(0f, 0f, 5f));
        Assert.Equal(0, trigger.Fired);
        Assert.True(door.ActiveSelf);
        Assert.Equal(1f, l.World.Time.TimeScale);
        Assert.Empty(l.Level.Calls);
        Assert.True(trigger.SceneObject.ActiveSelf);
    }

    [Fact]
    public void LeftInPlaceItActsOnEveryEntryAndRestoresTime()
    {
        using var l = new LevelFixture();
        l.Time.SlowDown(0.2f); // a stopped world steps no physics, so nothing could walk in
        var trigger = Volume(l, t =>
        {
            t.disableOnTrigger = false;
            t.timeMode = TimeModes.NormalizeTime;
        });
        var walker = Walker(l, Tags.Player, new Vector3(0f, 0f, -3f));
        l.F.Host.Step();
        WalkTo(l, walker, new Vector3(0f, 0f, 5f));
        Assert.Equal(1f, l.World.Time.TimeScale);
        // The walker has to leave before it can enter again: in, out, in gives two entries and so
        // a Fired of 2.
        WalkTo(l, walker, new Vector3(0f, 0f, -3f));
        WalkTo(l, walker, new Vector3(0f, 0f, 5f));
        Assert.Equal(2, trigger.Fired);
        Assert.True(trigger.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AFadingTriggerStaysActive()
    {
        using var l = new LevelFixture();
        var trigger = Volume(l, t => t.disableType = DisableType.Fade);
        // Called directly, with no walker and no frames, so the check sees the state right after
        // the call.
        trigger.Trigger();
        Assert.True(trigger.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheActionButtonShowsOnlyWhileThePlayerStandsInTheVolume()
    {
        using var l = new LevelFixture();
        var button = l.World.CreateObject("Use Flask");
        button.SetActive(false);
        l.World.CreateObject("Flask Spot").At(0f, 0f, 5f).With<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(3f, 3f, 2f);
        }).Add<PlayerForwardTrigger>(t => t.useFlaskButton = button);
        var walker = Walker(l, Tags.Player, new Vector3(0f, 0f, -3f));
        var other = Walker(l, Tags.Enemy, new Vector3(3f, 0f, -3f));
        l.F.Host.Step();
        // The enemy goes in first and stays, so the button's changes come from the player: it
        // hides on the player's exit although another body is still inside.
        WalkTo(l, other, new Vector3(0f, 0f, 5f));
        Assert.False(button.ActiveSelf);
        WalkTo(l, walker, new Vector3(0f, 0f, 5f));
        Assert.True(button.ActiveSelf);
        WalkTo(l, walker, new Vector3(0f, 0f, -3f));
        Assert.False(button.ActiveSelf);
    }
}
