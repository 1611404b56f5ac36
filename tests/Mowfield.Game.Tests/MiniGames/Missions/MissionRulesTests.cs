/*
 * Checks single rules of the museum and harbour missions: how a run is lost, what the triggers,
 * story card and action button do, and whether controls and texts are usable. Most tests get a
 * game and a MissionBot from Play, then either walk the bot or set the walker's PhysicsBody
 * position directly to reach the situation at once. Guards are often frozen or disabled first, so
 * that they cannot end the run or blur the timing. Outcomes are read from MissionParts, chiefly
 * run.FailReason, and from the interface panels, with frames stepped in between so the game can
 * react.
 */
using System.Numerics;
using Mowfield.Content.MiniGames;
using Mowfield.Content.Shared.Ui;
using Mowfield.Content.Story;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Engine.UI;
using Mowfield.Game.Characters;
using Mowfield.Game.Core;
using Mowfield.Game.MiniGames.Missions;
using Mowfield.Game.Tests.Story;

namespace Mowfield.Game.Tests.MiniGames.Missions;

/// <summary>The rules of the mission levels, one at a time: losing, the triggers, the card, the action button, the controls.</summary>
public class MissionRulesTests
{
    private const int Museum = StoryLevels.MuseumMissionId;
    private const int Harbour = StoryLevels.HarbourMissionId;

    /// <summary>
    /// Leaves the seed at the shared default of 5, so these tests repeat the same run. The caller
    /// takes over the game and must dispose it.
    /// </summary>
    private static (StoryGame Game, MissionBot Bot) Play(int level, int width = 1080, int height = 1920) => MissionLevelTests.Play(level, width, height);

    [Fact]
    public void WalkingStraightUpTheHallIntoTheGuardsConeIsCaughtInSlowMotionThenFails()
    {
        var (g, bot) = Play(Museum);
        using var game = g;
        var guard = bot.Parts.guards[0];
        // A careless run straight up the carpet, through the sweep.
        bot.WalkTo(new Vector3(0f, 0f, 22f), careful: false, maxSeconds: 10f);
        // The walk's own result is not used, since a catch ends the run and makes WalkTo return
        // false; the guard and the run tell what happened.
        Assert.True(guard.Caught, "ran the hall unseen to " + bot.Position);
        Assert.Equal("caught", bot.Parts.run!.FailReason);
        Assert.Equal(MissionGuard.Alarmed, guard.cone!.Color);
        // Slow motion and the hidden panel must be checked before the wait below, because that
        // wait runs on until the failure panel is up.
        Assert.True(g.World.Time.TimeScale is > 0f and < 1f, "time runs slow while the failure plays out: " + g.World.Time.TimeScale);
        Assert.False(g.Scene.Interface.FailedPanel.ActiveSelf);
        Assert.True(g.RunUntil(() => g.Scene.Interface.FailedPanel.ActiveSelf, 5f));
        Assert.False(g.Scene.Interface.CompletePanel.ActiveSelf);
        Assert.Equal(MissionLevels.MuseumFailHint, Hint(g).Text);
    }

    [Fact]
    public void AGlimpseInTheConeTurnsItRedButOnlyLingeringGetsCaught()
    {
        var (g, bot) = Play(Museum);
        using var game = g;
        var guard = bot.Parts.guards[0];
        foreach (var other in bot.Parts.guards)
        {
            other.sweep = 0f; // hold every gaze still so the glimpse is exact
        }
        // Setting the body's position skips the walk, so the time spent in the cone is exactly the
        // time the host is run.
        var body = bot.Walker.GetComponent<PhysicsBody>()!;
        var inSight = guard.Transform.Position + new Vector3(-4f, 0f, 0f);
        var outOfSight = new Vector3(-4.2f, 0f, 2f);
        body.Position = inSight;
        // Stays for 60% of the catch time: long enough to be seen and turn the cone red, too short
        // to be caught.
        g.Host.RunSeconds(guard.catchTime * 0.6f);
        Assert.True(guard.SeesPlayer);
        Assert.Equal(MissionGuard.Alarmed, guard.cone!.Color);
        body.Position = outOfSight;
        g.Host.RunSeconds(1.5f);
        Assert.False(guard.SeesPlayer);
        Assert.Equal(MissionGuard.Calm, guard.cone.Color);
        Assert.False(guard.Caught);
        Assert.Null(bot.Parts.run!.FailReason);
        body.Position = inSight;
        // This stay is longer than the whole catch time by itself, so the catch does not depend on
        // anything left over from the first glimpse.
        g.Host.RunSeconds(guard.catchTime + 0.1f);
        Assert.True(guard.Caught);
    }

    [Fact]
    public void APillarBetweenTheGuardAndTheWalkerHidesIt()
    {
        var (g, bot) = Play(Museum);
        using var game = g;
        var guard = bot.Parts.guards[0];
        var pillar = g.World.Find("Pillar 2")!.Transform.Position;
        var eye = guard.Transform.Position;
        // Takes the flat direction from guard to pillar and goes 1.1 units on past the pillar's
        // centre, which puts guard, pillar and spot on one line.
        var behind = pillar + Vector3.Normalize(new Vector3(pillar.X - eye.X, 0f, pillar.Z - eye.Z)) * 1.1f;
        behind.Y = 0f;
        // Look along the line through the pillar; with the pillar gone the same spot is seen.
        guard.centreYaw = MathF.Atan2(behind.X - eye.X, behind.Z - eye.Z) * 57.29578f;
        // With no sweep the gaze stays on the yaw just set. That yaw is in degrees from +Z towards
        // +X: a spot straight along +X gives atan2(1, 0), which is 90.
        guard.sweep = 0f;
        Assert.False(guard.WouldSee(behind, 0f));
        // Guard, yaw and spot stay as they were, so the pillar alone explains the changed answer.
        // It also proves that the spot was in range, without which the first check would mean
        // nothing.
        g.World.Find("Pillar 2")!.SetActive(false);
        g.Host.Step();
        Assert.True(guard.WouldSee(behind, 0f));
    }

    [Fact]
    public void WalkingOffThePierFallsInTheWaterAndFails()
    {
        var (g, bot) = Play(Harbour);
        using var game = g;
        // Steers for a point off the pier's side. The fall ends the run and the walk returns
        // false, so the fail reason is checked instead of the result.
        bot.WalkTo(new Vector3(-6f, 0f, 4f), careful: false, maxSeconds: 8f);
        Assert.Equal("water", bot.Parts.run!.FailReason);
        Assert.True(g.RunUntil(() => g.Scene.Interface.FailedPanel.ActiveSelf, 6f));
        Assert.Equal(MissionLevels.HarbourFailHint, Hint(g).Text);
    }

    [Fact]
    public void StandingInTheCranesLaneIsKnockedDownByTheCrateAndFails()
    {
        var (g, bot) = Play(Harbour);
        using var game = g;
        var body = bot.Walker.GetComponent<PhysicsBody>()!;
        // Puts the walker in the middle of the lane and leaves it there; the crate's own swing has
        // to bring it round within the 8 seconds.
        body.Position = new Vector3(0f, 0f, MissionLevels.CraneZ);
        Assert.True(g.RunUntil(() => bot.Parts.run!.Ended, 8f));
        Assert.Equal("crate", bot.Parts.run!.FailReason);
        // Checked as soon as the run has ended, while the knock-back is still playing and before
        // the wait for the panel.
        Assert.True(bot.Walker.GetComponent<PlayerController>()!.KnockBackRunning);
        Assert.True(g.RunUntil(() => g.Scene.Interface.FailedPanel.ActiveSelf, 6f));
    }

    [Fact]
    public void AGullFlyingThroughAGateSensorDoesNothingTheWalkerOpensIt()
    {
        var (g, bot) = Play(Harbour);
        using var game = g;
        var sensor = bot.Parts.triggers[0];
        var gate = bot.Parts.gateBars[0];
        var volume = sensor.GetComponent<BoxCollider>()!;
        var gull = bot.Parts.gulls[0];
        // Watch the low gull for a full lap: it passes through the sensor and changes nothing.
        var passed = false;
        // Steps up to 480 frames, 8 seconds at 60 a second, and stops at the first frame with the
        // gull inside.
        for (var i = 0; i < 60 * 8 && !passed; i++)
        {
            g.Host.Step();
            var p = gull.Transform.Position - sensor.Transform.Position;
            // The gull is inside when its offset from the sensor is under half the box's size on
            // all three axes; for a size of 4 that means less than 2 either way.
            passed = MathF.Abs(p.X) < volume.Size.X / 2f && MathF.Abs(p.Z) < volume.Size.Z / 2f && MathF.Abs(p.Y) < volume.Size.Y / 2f;
        }
        Assert.True(passed, "the gull never flew through the sensor");
        // Gives a wrongly fired sensor ten more frames to show itself before the count is read.
        g.Host.RunFrames(10);
        Assert.Equal(0, sensor.Fired);
        Assert.True(gate.ActiveSelf);
        Assert.True(sensor.SceneObject.ActiveSelf);

        // The same sensor must now answer the walker, which shows that it was live while it
        // ignored the gull. It fires once and turns itself off along with the gate.
        Assert.True(bot.WalkTo(new Vector3(0f, 0f, MissionLevels.GateZ[0] - 1.2f), careful: false));
        Assert.Equal(1, sensor.Fired);
        Assert.False(gate.ActiveSelf);
        Assert.False(sensor.SceneObject.ActiveSelf);
        Assert.NotNull(g.World.Find("Gate Chime"));
    }

    [Fact]
    public void TheStoryCardStopsTimeAndItsOkButtonRestoresIt()
    {
        var (g, bot) = Play(Museum);
        using var game = g;
        var parts = bot.Parts;
        var card = parts.storyCard!;
        var cardTrigger = parts.triggers[1];
        // Straight to the card's trigger, as after the mask (the gates are out of the way).
        var body = bot.Walker.GetComponent<PhysicsBody>()!;
        body.Position = new Vector3(0f, 0f, cardTrigger.Transform.Position.Z - 2f);
        g.World.Find("Vault Gate")?.SetActive(false);
        // Either the walker gets there or the card stops time first, after which it cannot move
        // and the walk times out with false. Both are fine, as the asserts below check the card
        // itself.
        Assert.True(bot.WalkTo(new Vector3(0f, 0f, cardTrigger.Transform.Position.Z + 0.2f), careful: false, maxSeconds: 3f) || g.World.Time.TimeScale == 0f);
        bot.Settle();
        Assert.Equal(0f, g.World.Time.TimeScale);
        Assert.True(card.ActiveSelf);
        var at = bot.Position;
        g.Host.RunSeconds(1f);
        // The position is compared exactly, without tolerance, because nothing may move at a time
        // scale of 0.
        Assert.Equal(at, bot.Position);
        Assert.Equal(0f, g.World.Time.TimeScale);

        g.Tap(parts.storyCardOk!.SceneObject);
        Assert.Equal(1f, g.World.Time.TimeScale);
        // The physics step is checked apart from the time scale, since one could be restored
        // without the other.
        Assert.Equal(0.02f, g.World.Time.FixedDeltaTime);
        Assert.False(card.ActiveSelf);
        Assert.False(cardTrigger.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Feeds the theories by name through MemberData, which needs a public static member.
    /// </summary>
    public static readonly TheoryData<int> Levels = new() { Museum, Harbour };

    [Theory]
    [MemberData(nameof(Levels))]
    public void WalkedThereWithThePadsStickTheActionIsPressedWithAAndSpaceDoesNothingElsewhere(int level)
    {
        var (g, bot) = Play(level);
        using var game = g;
        var parts = bot.Parts;
        var button = parts.actionButton!.SceneObject;
        var volume = parts.proximity!.Transform.Position;
        foreach (var guard in parts.guards)
        {
            // Without guards the placed and walking bot cannot be caught, which would end the run
            // and stop WalkTo.
            guard.Enabled = false;
        }
        var body = bot.Walker.GetComponent<PhysicsBody>()!;
        // Into the glowing ring that is the action's place.
        var ring = new Vector3(volume.X, 0f, volume.Z);
        // Starts 5 units short of the ring, so the Space press below comes from well outside the
        // action's place and must count no press.
        body.Position = ring + new Vector3(0f, 0f, -5f);
        g.Host.RunFrames(5);
        g.Input.TapKey(Engine.Input.Key.Space);
        g.Host.Step();
        Assert.Equal(0, parts.action!.Presses);

        // From here Steer writes the pad's left-stick axes and sends no pointer events, so no
        // finger is on the screen.
        bot.UsePad = true;
        Assert.True(bot.WalkTo(ring, within: 0.12f, careful: false, maxSeconds: 8f), "the stick never walked there");
        bot.Settle();
        Assert.True(button.ActiveInHierarchy);
        // The button is held for one stepped frame and then released, so the game sees a single
        // press; the count must be exactly 1.
        g.Input.SetPadButton(Engine.Input.PadButton.South, true);
        g.Host.Step();
        g.Input.SetPadButton(Engine.Input.PadButton.South, false);
        g.Host.Step();
        Assert.Equal(1, parts.action!.Presses);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheActionButtonShowsOnlyWhileTheWalkerStandsAtItsPlace(int level)
    {
        var (g, bot) = Play(level);
        using var game = g;
        var parts = bot.Parts;
        var button = parts.actionButton!.SceneObject;
        var volume = parts.proximity!.Transform.Position;
        var body = bot.Walker.GetComponent<PhysicsBody>()!;
        Assert.False(button.ActiveInHierarchy);
        foreach (var guard in parts.guards)
        {
            guard.Enabled = false; // only the button is under test
        }
        // The place is the glowing ring: its centre, the edge a walker arrives at and both sides
        // all bring the button, and a step out of the ring takes it away.
        var ring = new Vector3(volume.X, 0f, volume.Z);
        // Lies 0.6 from the ring's centre on the side of smaller Z, where the walker comes in; far
        // is 5 units further out, 5.6 in all.
        var near = ring + new Vector3(0f, 0f, -0.6f);
        var far = near + new Vector3(0f, 0f, -5f);
        body.Position = far;
        g.Host.RunFrames(5);
        foreach (var inRing in new[] { ring, ring + new Vector3(-0.6f, 0f, 0f), ring + new Vector3(0.6f, 0f, 0f), near })
        {
            // WalkTo accepts 0.12 of error, so the button must show up to about 0.72 from the
            // centre. The point 2 units out tested below may be reached at 1.88, and there it must
            // be gone, so the place's edge has to lie between the two.
            Assert.True(bot.WalkTo(inRing, within: 0.12f, careful: false, maxSeconds: 5f));
            bot.Settle();
            Assert.True(button.ActiveInHierarchy, $"standing in the ring at {bot.Position} shows no {button.Name}");
        }
        Assert.True(bot.WalkTo(ring + new Vector3(0f, 0f, -2f), within: 0.12f, careful: false, maxSeconds: 5f));
        bot.Settle();
        Assert.False(button.ActiveInHierarchy, $"{button.Name} stays up a step out of the ring");
        Assert.True(bot.WalkTo(near, within: 0.12f, careful: false, maxSeconds: 5f));
        Assert.True(button.ActiveInHierarchy);
        // Tapping the button's place does nothing once it has gone.
        Assert.True(bot.WalkTo(far, careful: false, maxSeconds: 5f));
        Assert.False(button.ActiveInHierarchy);
        // Showing and hiding the button on these walks must not count as a press.
        Assert.Equal(0, parts.action!.Presses);
        Assert.True(bot.WalkTo(near, careful: false, maxSeconds: 5f));
        Assert.True(button.ActiveInHierarchy);
        g.Tap(button);
        Assert.Equal(1, parts.action!.Presses);
        // The walker still stands in the ring, so it is the press that removes the button here and
        // not the distance.
        Assert.False(button.ActiveInHierarchy);
    }

    /// <summary>
    /// Pairs each mission with a small portrait, a landscape and a tall portrait window, giving six
    /// cases.
    /// </summary>
    public static readonly TheoryData<int, int, int> LevelWindows = new()
    {
        { Museum, 540, 960 }, { Museum, 960, 540 }, { Museum, 1080, 2400 },
        { Harbour, 540, 960 }, { Harbour, 960, 540 }, { Harbour, 1080, 2400 },
    };

    [Theory]
    [MemberData(nameof(LevelWindows))]
    public void TheControlsAreOnScreenBigEnoughAndTheCoverControlsAreGone(int level, int width, int height)
    {
        var (g, bot) = Play(level, width, height);
        using var game = g;
        var ui = g.Scene.Interface;
        Assert.False(ui.Shoot.SceneObject.ActiveInHierarchy);
        Assert.False(ui.ColourToggle.SceneObject.ActiveInHierarchy);
        Assert.False(ui.WeaponButton.SceneObject.ActiveInHierarchy);
        var stick = MissionBot.Stick(g);
        Assert.True(stick.SceneObject.ActiveInHierarchy);
        var parts = bot.Parts;
        // Turns the button and the card on by hand instead of playing up to them, then runs 30
        // frames so their rectangles are laid out before being measured.
        parts.actionButton!.SceneObject.SetActive(true);
        parts.storyCard?.SetActive(true);
        g.Host.RunFrames(30);
        var shown = new List<SceneObject> { stick.SceneObject, ui.PauseButton.SceneObject, parts.actionButton.SceneObject };
        // The card is optional among the level's parts, so its OK button is measured only where
        // there is one.
        if (parts.storyCardOk != null)
        {
            shown.Add(parts.storyCardOk.SceneObject);
        }
        foreach (var obj in shown)
        {
            var r = UIRect.Of(obj).ScreenRect;
            // Half a pixel of slack keeps rounding in the layout from failing a control that sits
            // right on the window's edge.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"{obj.Name} leaves the {width}x{height} window at {r}");
            Assert.True(r.Width >= 44f && r.Height >= 44f, $"{obj.Name} is {r.Width:0}x{r.Height:0} px at {width}x{height}");
        }
        var action = UIRect.Of(parts.actionButton.SceneObject).ScreenRect;
        var pause = UIRect.Of(ui.PauseButton.SceneObject).ScreenRect;
        // Two rectangles overlap only when they cross on both axes. With action at X 100 to 200
        // and pause at 250 to 300, pause.X < action.XMax is false, so they are apart whatever
        // their Y.
        Assert.False(action.X < pause.XMax && pause.X < action.XMax && action.Y < pause.YMax && pause.Y < action.YMax);
        // The action button takes its touches before the joystick's area under it.
        Assert.True(parts.actionButton.SceneObject.Transform.GetSiblingIndex() > stick.SceneObject.Transform.GetSiblingIndex());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryMissionTextReadsAtFourAndAHalfToOne(int level)
    {
        var (g, bot) = Play(level);
        using var game = g;
        // The joystick's parent is the panel that holds the mission's controls, so searching from
        // it finds their labels; the story card is added as a root of its own.
        var panel = MissionBot.Stick(g).SceneObject.Transform.Parent!.SceneObject;
        var roots = new List<SceneObject> { panel };
        if (bot.Parts.storyCard != null)
        {
            roots.Add(bot.Parts.storyCard);
        }
        var checkedLabels = 0;
        foreach (var root in roots)
        {
            // Inactive labels are included, since the button and the card are hidden at the start
            // but must be readable once shown.
            foreach (var label in root.GetComponentsInChildren<TextLabel>(includeInactive: true))
            {
                var backing = Backing(label.SceneObject);
                Assert.NotNull(backing);
                // The backing's alpha is set to 1, so the ratio is worked out as if the face were
                // opaque and ignores what shows through it.
                var ratio = UiTheme.Contrast(label.Color, backing!.Color.WithAlpha(1f));
                Assert.True(ratio >= 4.5, $"{label.SceneObject.Name} '{label.Text}': {ratio:0.00}:1");
                checkedLabels++;
            }
        }
        // Keeps the test from passing on an empty search, where the loops would check nothing.
        Assert.True(checkedLabels >= 3);
    }

    /// <summary>
    /// First throws when no label has that name, so callers wait until the failure panel is up
    /// before asking.
    /// </summary>
    private static TextLabel Hint(StoryGame g) =>
        g.Scene.Interface.FailedPanel.GetComponentsInChildren<TextLabel>().First(l => l.SceneObject.Name == "Hint");

    /// <summary>The nearest painted face behind a label: its own object's parents up the tree.</summary>
    private static Image? Backing(SceneObject obj)
    {
        // Begins at the parent, so an image on the label's own object is not taken as its backing.
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
        {
            // Mostly transparent faces are passed over: one with alpha 0.3, or exactly 0.5, is
            // skipped and the climb goes on to the next parent.
            if (t.SceneObject.GetComponent<Image>() is { } image && image.Color.A > 0.5f)
            {
                return image;
            }
        }
        // No parent has a solid enough face; the contrast test treats this as a failure.
        return null;
    }

    [Fact]
    public void TheMissionTextsFollowTheChosenLanguage()
    {
        // Builds the game directly because Play has no way to pass stored settings, and the
        // language has to be in place before the level loads its texts.
        using var g = new StoryGame(Museum, stored: new Dictionary<string, int> { ["Language"] = 1 });
        Assert.True(g.RunUntil(() => MissionBot.Level(g, Museum).ActiveSelf, 5f));
        g.Host.RunFrames(40);
        var parts = MissionBot.Level(g, Museum).GetComponent<MissionParts>()!;
        var goal = g.World.Find("MuseumGoalTake")!.GetComponentInChildren<TextLabel>()!;
        Assert.Equal("拿走金面具", goal.Text);
        // The button is hidden away from its place, so it is switched on and one frame stepped
        // before its label is read.
        parts.actionButton!.SceneObject.SetActive(true);
        g.Host.Step();
        var take = parts.actionButton!.SceneObject.GetComponentInChildren<TextLabel>()!;
        Assert.Equal("拿走", take.Text);
    }
}
