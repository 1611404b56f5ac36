/*
 * Plays the museum and harbour missions from start to end with a MissionBot on the joystick, and
 * checks that they can be won, that a careless dash mostly fails and that the first guard is in
 * view. Play builds a StoryGame, waits for the level and hands back the game with its bot; the
 * caller must dispose the game. Each leg is a WalkTo in a straight line, so the waypoints
 * themselves have to lead round obstacles, and their order follows the mission's triggers. The
 * results are read from the level's MissionParts and from the interface panels.
 */
using System.Numerics;
using Mowfield.Content.MiniGames;
using Mowfield.Content.Story;
using Mowfield.Engine.Core;
using Mowfield.Game.Characters;
using Mowfield.Game.Core;
using Mowfield.Game.Story;
using Mowfield.Game.Tests.Story;
using Xunit.Abstractions;

namespace Mowfield.Game.Tests.MiniGames.Missions;

/// <summary>The two mission levels played through the interface: won by a careful walker, lost by a careless one.</summary>
public class MissionLevelTests(ITestOutputHelper output)
{
    private const int Museum = StoryLevels.MuseumMissionId;
    private const int Harbour = StoryLevels.HarbourMissionId;

    /// <summary>Starts the level and waits until it shows with the walker in place.</summary>
    internal static (StoryGame Game, MissionBot Bot) Play(int level, int width = 1080, int height = 1920, int seed = 5)
    {
        // The level is not there on the first frame, so the bot is made only after the level
        // object turns active and ten more frames have run; its lookups of parts and walker need
        // both in place.
        var g = new StoryGame(level, width: width, height: height, seed: seed);
        Assert.True(g.RunUntil(() => MissionBot.Level(g, level).ActiveSelf, 5f), "the level never showed");
        g.Host.RunFrames(10);
        return (g, new MissionBot(g));
    }

    /// <summary>
    /// Checks that the button is shown before tapping, so a missing button fails by name and not
    /// later through an effect that never came.
    /// </summary>
    private static void Tap(StoryGame g, Engine.UI.Button button)
    {
        Assert.True(button.SceneObject.ActiveInHierarchy, button.SceneObject.Name + " is not shown");
        g.Tap(button.SceneObject);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(11)]
    [InlineData(23)]
    public void TheMuseumIsWonBySneakingPastTheGuardsTakingTheMaskAndLeavingByTheFarDoor(int seed)
    {
        // The tuple's game is not disposed by itself; the using on the next line ties its lifetime
        // to the test.
        var (g, bot) = Play(Museum, seed: seed);
        using var game = g;
        var parts = bot.Parts;
        var started = g.GameTime;
        Assert.Null(g.Scene.Players.CurrentPlayerScript);
        Assert.NotNull(bot.Walker.GetComponent<PlayerController>());

        Assert.True(bot.WalkTo(new Vector3(-4.2f, 0f, 2f)), "start " + bot.Position);
        // Goes up the hall at x = -4.2 and turns in to the case only at the end. The fail reason
        // in the message tells a catch from a timeout, since WalkTo returns false for both.
        Assert.True(bot.WalkTo(new Vector3(-4.2f, 0f, 22f)), "hall " + bot.Position + " " + parts.run!.FailReason);
        Assert.True(bot.WalkTo(new Vector3(0f, 0f, 23.4f)), "case " + bot.Position + " " + parts.run!.FailReason);
        bot.Settle();
        Tap(g, parts.actionButton!);
        Assert.False(parts.actionButton!.SceneObject.ActiveSelf);
        // WalkTo does no path finding, so the way from z = 23.4 to 27.6 sidesteps to x = 2 and
        // back to pass the case. With careful off the bot does not stop for guards, and these legs
        // add nothing to Waits.
        Assert.True(bot.WalkTo(new Vector3(2f, 0f, 23.6f), careful: false), "round the case " + bot.Position);
        Assert.True(bot.WalkTo(new Vector3(2f, 0f, 27.2f), careful: false), "past the case " + bot.Position);
        Assert.True(bot.WalkTo(new Vector3(0f, 0f, 27.6f), careful: false), "gate " + bot.Position);
        // The story card may stop time before the walker gets to z = 33.4. WalkTo then runs out
        // its 6 seconds (360 frames) and returns false, so a time scale of 0 counts as success
        // too.
        Assert.True(bot.WalkTo(new Vector3(0f, 0f, 33.4f), careful: false, maxSeconds: 6f) || g.World.Time.TimeScale == 0f, "card " + bot.Position);
        Assert.True(g.RunUntil(() => g.World.Time.TimeScale == 0f, 2f));
        bot.Settle();
        Tap(g, parts.storyCardOk!);
        Assert.Equal(1f, g.World.Time.TimeScale);
        Assert.True(bot.WalkTo(new Vector3(0.2f, 0f, 38f)), "gallery " + bot.Position + " " + parts.run!.FailReason);
        // Reaching the exit can end the run before the walker is within 0.8 of the target, and
        // WalkTo returns false once the run has ended. Ended alone does not tell a win from a
        // loss, so the next assert checks the fail reason.
        Assert.True(bot.WalkTo(new Vector3(0.2f, 0f, MissionLevels.MuseumExitZ + 0.5f), within: 0.8f) || parts.run!.Ended, "exit " + bot.Position + " " + parts.run!.FailReason);
        Assert.True(parts.run!.FailReason == null, "caught by " + string.Join(",", parts.guards.Where(x => x.Caught).Select(x => x.Name)) + " at " + bot.Position);
        Assert.True(g.RunUntil(() => g.Scene.Interface.CompletePanel.ActiveSelf, 5f));
        output.WriteLine($"seed {seed}: museum won in {g.GameTime - started:0.0} s of game time, {bot.Waits} frames waited in cover");
    }

    [Theory]
    [InlineData(5)]
    [InlineData(11)]
    [InlineData(23)]
    public void TheHarbourIsWonThroughTheGatesPastTheCraneByLightingTheBeaconAndReachingTheBoat(int seed)
    {
        var (g, bot) = Play(Harbour, seed: seed);
        using var game = g;
        var parts = bot.Parts;
        var started = g.GameTime;
        var firstGate = parts.gateBars[0];

        Assert.True(bot.WalkTo(new Vector3(0f, 0f, MissionLevels.GateZ[0] - 1f)), "gate 1 " + bot.Position + " " + parts.run!.FailReason);
        Assert.False(firstGate.ActiveSelf);
        Assert.True(bot.WalkTo(new Vector3(0f, 0f, MissionLevels.GateZ[0] + 3.6f)), "past gate 1 " + bot.Position);
        // The bar is back once the walker is 3.6 past the gate, so the gate opens for the approach
        // and shuts behind it.
        Assert.True(firstGate.ActiveSelf);
        // The bot's look-ahead of 2.6 starts testing the crate about 5 units before CraneZ (1.8 +
        // 0.6 + 2.6) and treats the lane as ending 1.8 beyond it, so a target 3 beyond lies clear
        // of the lane.
        Assert.True(bot.WalkTo(new Vector3(0f, 0f, MissionLevels.CraneZ + 3f)), "crane " + bot.Position + " " + parts.run!.FailReason);
        Assert.True(bot.WalkTo(new Vector3(0f, 0f, 58.6f)), "beacon " + bot.Position + " " + parts.run!.FailReason);
        bot.Settle();
        // The beacon must still be dark on arrival, so that the tap is what lights it and not the
        // walk up to it.
        Assert.False(parts.beaconFire!.ActiveSelf);
        Tap(g, parts.actionButton!);
        Assert.True(parts.beaconFire!.ActiveSelf);
        Assert.Equal(new Color(1f, 0.55f, 0.15f), parts.beaconLamp!.EmissionColor);
        // "Back to the boat!": the boat's ring is off to the right of the portrait view, and the
        // screen-edge arrow points there.
        g.Host.RunFrames(2);
        var pointer = MissionBot.Level(g, Harbour).GetComponent<Game.MiniGames.Missions.GoalPointer>()!;
        Assert.Equal(MissionLevels.Boat, pointer.PointingAt);
        Assert.True(pointer.arrow!.SceneObject.ActiveInHierarchy);
        Assert.True(pointer.arrow.AnchoredPosition.X > 0f, "the arrow is not on the boat's side: " + pointer.arrow.AnchoredPosition);
        Assert.True(bot.WalkTo(MissionLevels.Boat, within: 0.6f, careful: false) || parts.run!.Ended, "boat " + bot.Position + " " + parts.run!.FailReason);
        Assert.Null(parts.run!.FailReason);
        Assert.True(g.RunUntil(() => g.Scene.Interface.CompletePanel.ActiveSelf, 5f));
        output.WriteLine($"seed {seed}: harbour won in {g.GameTime - started:0.0} s of game time, {bot.Waits} frames waited for the crate");
    }


    /// <summary>
    /// The gallery asks for timing: a straight dash from its gate to the exit is caught at most of
    /// the moments it could start, while waiting behind the cases for the cones to pass gets through
    /// (the won museum above).
    /// </summary>
    [Fact]
    public void AStraightDashThroughTheGalleryIsCaughtAtMostMomentsItCouldStart()
    {
        var caught = 0;
        var starts = new[] { 0f, 0.8f, 1.6f, 2.4f, 3.2f, 4f };
        // Every round builds a new game with the same default seed and route, so only the wait
        // before the dash differs.
        foreach (var waitFirst in starts)
        {
            var (g, bot) = Play(Museum);
            using var game = g;
            var parts = bot.Parts;
            Assert.True(bot.WalkTo(new Vector3(-4.2f, 0f, 2f)), "start " + bot.Position);
            Assert.True(bot.WalkTo(new Vector3(-4.2f, 0f, 22f)), "hall " + bot.Position + " " + parts.run!.FailReason);
            Assert.True(bot.WalkTo(new Vector3(0f, 0f, 23.4f)), "case " + bot.Position + " " + parts.run!.FailReason);
            bot.Settle();
            Tap(g, parts.actionButton!);
            Assert.True(bot.WalkTo(new Vector3(2f, 0f, 23.6f), careful: false), "round the case " + bot.Position);
            Assert.True(bot.WalkTo(new Vector3(2f, 0f, 27.2f), careful: false), "past the case " + bot.Position);
            Assert.True(bot.WalkTo(new Vector3(0f, 0f, 27.6f), careful: false), "gate " + bot.Position);
            Assert.True(bot.WalkTo(new Vector3(0f, 0f, 33.4f), careful: false, maxSeconds: 6f) || g.World.Time.TimeScale == 0f, "card " + bot.Position);
            Assert.True(g.RunUntil(() => g.World.Time.TimeScale == 0f, 2f));
            bot.Settle();
            Tap(g, parts.storyCardOk!);
            Assert.True(bot.WalkTo(new Vector3(0.2f, 0f, 37f), careful: false), "into the gallery " + bot.Position + " " + parts.run!.FailReason);
            g.Host.RunSeconds(waitFirst);
            // The result is ignored because being caught and getting out can both end the walk
            // with false; the fail reason on the next line decides. Any other outcome, a timeout
            // included, counts as not caught.
            bot.WalkTo(new Vector3(0.2f, 0f, MissionLevels.MuseumExitZ + 0.5f), within: 0.8f, careful: false, maxSeconds: 20f);
            caught += parts.run!.FailReason == "caught" ? 1 : 0;
        }
        output.WriteLine($"a straight dash was caught {caught} times of {starts.Length}");
        // With six starting moments at least four must be caught, so up to two lucky dashes are
        // allowed.
        Assert.True(caught >= starts.Length - 2, $"a straight dash got through {starts.Length - caught} times of {starts.Length}");
    }

    /// <summary>The museum's first room shows what matters from the start: its guard, in every window shape.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    [InlineData(960, 540)]
    public void TheFirstRoomsGuardIsInViewFromTheStart(int width, int height)
    {
        var (g, bot) = Play(Museum, width, height);
        using var game = g;
        g.Host.RunSeconds(1f);
        // Aims one unit above the guard's position, so the check is on its body and not on the
        // floor at its feet.
        var guard = bot.Parts.guards[0].Transform.Position + new Vector3(0f, 1f, 0f);
        var p = g.Scene.Camera.WorldToScreenPoint(guard, width, height);
        Assert.True(p.Z > 0f && p.X is > 0f and < 1f * int.MaxValue && p.X < width && p.Y > 0f && p.Y < height,
            $"at {width}x{height} the hall's guard is at {p.X:0},{p.Y:0}, off the screen");
    }
}
