/*
 * Plays the writing level inside the real story scene and checks what a player would see and be
 * able to do. A view waits until the level shows, gets past the rule card and collects the objects
 * the tests read; it looks them up once, so it has to be built after loading. Tests press the
 * controls and step the game, often recording state inside the wait condition so that brief
 * changes are caught. For whole rounds against the invigilator, a simulated player with a style
 * and a reaction delay decides each frame whether to write. The last tests measure the panel's
 * layout and the contrast of its texts.
 */
using System.Numerics;
using Mowfield.Content.MiniGames;
using Mowfield.Content.Shared.Ui;
using Mowfield.Content.Story;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Tweening;
using Mowfield.Engine.UI;
using Mowfield.Game.Characters;
using Mowfield.Game.Core;
using Mowfield.Game.MiniGames.Writing;
using Mowfield.Game.Presentation;
using Mowfield.Game.Story;
using Mowfield.Game.Tests.Story;
using Xunit.Abstractions;

namespace Mowfield.Game.Tests.MiniGames.Writing;

/// <summary>The writing level as a player meets it, in the real story scene.</summary>
internal sealed class WritingLevelView
{
    /// <summary>
    /// The desk, the invigilator and the result objects hang under the level's own root, while the
    /// writing panel belongs to the scene's shared interface, hence the two starting points. The
    /// lookups assume success, so a renamed object fails here and not in a later assert.
    /// </summary>
    public WritingLevelView(StoryGame game)
    {
        Game = game;
        var index = game.Scene.Levels.LevelIndexFinder(StoryLevels.WritingLevelId);
        Root = game.Scene.Levels.levels[index].levelObject!;
        Desk = Root.GetComponent<WritingDesk>()!;
        Invigilator = Root.GetComponent<Invigilator>()!;
        Controller = Desk.controller!;
        Hand = Desk.hand!;
        Panel = game.Scene.Ui.writingController!;
        Write = Panel.Transform.FindDeep("WriteButton")!.SceneObject;
        Stop = Panel.Transform.FindDeep("StopButton")!.SceneObject;
        Pages = Panel.Transform.FindDeep("Pages")!.SceneObject.GetComponent<TextLabel>()!;
    }

    public StoryGame Game { get; }
    public SceneObject Root { get; }
    public WritingDesk Desk { get; }
    public Invigilator Invigilator { get; }
    public WritingController Controller { get; }
    public WritingHandMovement Hand { get; }
    public SceneObject Panel { get; }
    public SceneObject Write { get; }
    public SceneObject Stop { get; }
    public TextLabel Pages { get; }

    /// <summary>
    /// The search also finds inactive objects, which the tests rely on when they assert that a
    /// result is not showing.
    /// </summary>
    public SceneObject Result(string name) => Root.Transform.FindDeep(name)!.SceneObject;

    /// <summary>
    /// Starts the game (the level shows 2 s in), reads the rule card and starts, and, for tests of
    /// the clock alone, sends the invigilator off.
    /// </summary>
    public static WritingLevelView Shown(StoryGame game, bool invigilator = true)
    {
        // An index of 0 or more says that some level is showing, and the active panel says that it
        // is the writing one. Five seconds leaves room beyond the 2 s the level takes to appear.
        Assert.True(game.RunUntil(() => game.Scene.Levels.CurrentLevelIndex >= 0 && game.Scene.Ui.writingController!.ActiveSelf, 5f), "the writing level never showed");
        game.Host.Step();
        game.StartPastTheRuleCard();
        var view = new WritingLevelView(game);
        if (!invigilator)
        {
            // With the component disabled she no longer looks or catches anyone, so the pages and
            // the clock alone decide the round.
            view.Invigilator.Enabled = false;
        }
        return view;
    }

    /// <summary>
    /// True later than Controller.HasEnded: the result object appears first and the panel follows
    /// after WritingLevel.ResultDelay. Waiting on the wrong one of the two would check too early.
    /// </summary>
    public bool Ended => Game.Scene.Interface.CompletePanel.ActiveSelf || Game.Scene.Interface.FailedPanel.ActiveSelf;
}

public class WritingLevelTests
{
    /// <summary>
    /// xUnit hands the helper to the constructor; the careful player's test uses it to report how
    /// close each round was.
    /// </summary>
    private readonly ITestOutputHelper _output;

    public WritingLevelTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void TheChosenCharacterSitsAtTheDeskWithItsHandOnThePageAndTheCoverControlsAreGone()
    {
        // The choice goes in as a stored setting, so the test covers the whole way from the saved
        // id to the character in the seat.
        using var game = new StoryGame(StoryLevels.WritingLevelId, stored: new Dictionary<string, int> { ["SelectedStoryPlayerID"] = 3 });
        var level = WritingLevelView.Shown(game);
        var writer = game.Scene.Players.CurrentPlayer!;
        Assert.Same(writer, level.Desk.Writer);
        Assert.Equal(3, GameSettings.SelectedStoryPlayerId);
        Assert.Equal(Tags.Player, writer.Tag);
        Assert.True(Vector3.Distance(writer.Transform.Position, WritingLevel.SeatPosition) < 1e-3f, $"writer at {writer.Transform.Position}");
        // Same compares references, so the controller must hold this very character's components;
        // equal ones on another rig would fail.
        Assert.Same(writer.GetComponent<IKControl>(), level.Controller.ikControl);
        Assert.Same(writer.GetComponent<Mowfield.Engine.Animation.Animator>(), level.Controller.anim);
        Assert.False(game.Scene.Interface.Shoot.SceneObject.ActiveInHierarchy);
        Assert.False(game.Scene.Interface.ColourToggle.SceneObject.ActiveInHierarchy);
        Assert.False(game.Scene.Interface.WeaponButton.SceneObject.ActiveInHierarchy);
        // The desk camera has the view while the level plays.
        var live = game.World.FindObjectsOfType<FollowCamera>().Where(c => c.IsActiveAndEnabled).MaxBy(c => c.Priority)!;
        Assert.Equal("Desk Camera", live.SceneObject.Name);
        Assert.Null(game.Scene.Players.CurrentPlayerScript);
    }

    [Theory]
    [InlineData(StoryLevels.WritingLevelId, true)]
    [InlineData(1, false)]
    public void BeforeTheLevelShowsTheRoomIsInViewAndTheCoverControlsAreAway(int levelId, bool writing)
    {
        using var game = new StoryGame(levelId);
        // One second falls inside the 2 s before the level shows, and the next assert guards that
        // assumption.
        game.Host.RunSeconds(1f);
        Assert.True(game.Scene.Levels.CurrentLevelIndex < 0, "the level showed already");
        // No level is current yet, so the camera is searched for under the parent of all levels
        // and not through the current index.
        var desk = game.World.Find("Levels")!.Transform.FindDeep("Desk Camera")!.SceneObject.GetComponent<FollowCamera>()!;
        Assert.Equal(writing, desk.IsActiveAndEnabled);
        // Level 1 is the counter-example: there the cover controls are showing and the desk camera
        // is off at the same moment.
        Assert.Equal(!writing, game.Scene.Interface.Shoot.SceneObject.ActiveInHierarchy);
        Assert.Equal(!writing, game.Scene.Interface.WeaponButton.SceneObject.ActiveInHierarchy);
        if (writing)
        {
            Assert.True(Vector3.Distance(game.Scene.Players.CurrentPlayer!.Transform.Position, WritingLevel.SeatPosition) < 1e-3f);
        }
    }

    [Fact]
    public void EnoughPagesInTimeWinTheLevelRowByRow()
    {
        using var game = new StoryGame(StoryLevels.WritingLevelId);
        var level = WritingLevelView.Shown(game, invigilator: false);
        // Coins belong to the static settings, so the reward is checked as a difference from this
        // value and not as a total.
        var coins = GameSettings.Coins;
        var rows = level.Hand.rowsInfo;
        var rowsBegun = new List<int>();
        level.Hand.RowStarted += (_, row) => rowsBegun.Add(row);
        var pageTexts = new List<string>();

        game.Tap(level.Write);
        Assert.True(level.Controller.isWriting);
        // This is the target the writer's hand follows through IK, so its path stands for the path
        // of the pen.
        var hand = level.Controller.ikControl!.rightHandObj.associatedObj!;
        var lastX = float.NegativeInfinity;
        var lastRow = -1;
        var rowsSeenOnPage = new HashSet<int>();
        // The loop needs no frame limit of its own, because the level's clock ends the game even
        // if the pages are never filled.
        while (!level.Controller.HasEnded)
        {
            game.Host.Step();
            // A text is added only when it differs from the last one, so the list holds the
            // sequence of labels shown and not one entry per frame.
            if (pageTexts.Count == 0 || pageTexts[^1] != level.Pages.Text)
            {
                pageTexts.Add(level.Pages.Text);
            }
            var row = level.Hand._currentRow;
            // While a tween moves the hand to its pose or to another row it is rightly off the
            // line, so those frames are skipped.
            if (!level.Controller.isWriting || Tweens.IsTweening(hand.SceneObject))
            {
                continue;
            }
            // Along a row the hand stays on the row's line and only moves right, and the row's ink grows.
            var line = rows[row].startingPoint!.Position.Z;
            Assert.True(MathF.Abs(hand.Position.Z - line) < 1e-3f, $"hand at z {hand.Position.Z} on row {row} (z {line})");
            // The comparison holds within a row only; on a new row the hand starts again from the
            // left and lastX is simply replaced.
            if (row == lastRow)
            {
                Assert.True(hand.Position.X >= lastX - 1e-4f, $"hand went back along row {row}");
            }
            lastX = hand.Position.X;
            lastRow = row;
            rowsSeenOnPage.Add(row);
            // Gives a clearer failure than a lost game would: the level shows 2 s after loading,
            // and the clock's full time counts from there.
            Assert.True(game.GameTime < game.LoadedAt + 2f + WritingLevel.TimeToFillPages, "the clock ran out first");
        }

        Assert.True(level.Controller.Won);
        Assert.Equal(WritingLevel.VictoryPages, level.Controller.currentFilledPages);
        // A set has no order of its own, so it is sorted before the comparison with 0 up to the
        // last row.
        Assert.Equal(Enumerable.Range(0, WritingLevel.RowsPerPage), rowsSeenOnPage.Order());
        // Rows 1..4, then back to 0 with a page counted, page after page.
        var expected = new List<int>();
        for (var p = 0; p < WritingLevel.VictoryPages; p++)
        {
            // With five rows a page adds 1, 2, 3, 4 and then 0. Row 0 of the first page raises no
            // event, so the list begins with 1.
            expected.AddRange(Enumerable.Range(1, WritingLevel.RowsPerPage - 1));
            expected.Add(0);
        }
        Assert.Equal(expected, rowsBegun);
        // One more text than there are pages, because the label starts at 0. The last one shows
        // the full count, so the label has to be updated no later than the frame that ends the
        // game.
        Assert.Equal(Enumerable.Range(0, WritingLevel.VictoryPages + 1).Select(p => $"{p} / {WritingLevel.VictoryPages} pages"), pageTexts);
        Assert.All(level.Desk.GetComponentInChildren<PageTally>()?.sheets ?? [], s => Assert.True(s.ActiveSelf));
        // Finishing the last page clears the ink as well, so no row is left half written behind
        // the result.
        Assert.All(rows, r => Assert.Equal(0f, r.writing!.Size.X));
        Assert.False(level.Panel.ActiveSelf);
        Assert.True(level.Result("Done").ActiveSelf);
        Assert.Equal("Done!", level.Result("Done").GetComponent<TextMesh3D>()!.Text);

        var endedAt = game.GameTime;
        Assert.True(game.RunUntil(() => level.Ended, 5f));
        Assert.True(game.Scene.Interface.CompletePanel.ActiveSelf);
        // The window is narrow on both sides, so a panel that comes at once fails just as a late
        // one does. The upper margin is wider because the end is noticed a little after it
        // happens.
        Assert.InRange(game.GameTime - endedAt, WritingLevel.ResultDelay - 0.05f, WritingLevel.ResultDelay + 0.1f);
        Assert.Equal(Engine.Animation.FaceExpression.Win, game.Scene.Players.CurrentPlayer!.GetComponentInChildren<Engine.Animation.Face>()!.Current);
        Assert.Equal(coins + 50, GameSettings.Coins);
    }

    [Fact]
    public void TooFewPagesWhenTheClockEndsFailTheLevel()
    {
        using var game = new StoryGame(StoryLevels.WritingLevelId);
        var level = WritingLevelView.Shown(game, invigilator: false);
        game.Tap(level.Write);
        // Two pages are filled first so that the loss comes from too few pages and not from an
        // empty sheet.
        Assert.True(game.RunUntil(() => level.Controller.currentFilledPages == 2, 30f));
        // Stopping the pen does not stop the clock, which is what lets the rest of the test wait
        // for time to run out.
        game.Tap(level.Stop);
        Assert.False(level.Controller.isWriting);
        var clockTexts = new List<string>();
        var clock = level.Controller.remainingTime!;
        // The condition doubles as a recorder: it notes each new clock text as the game runs. The
        // clock's full length is limit enough, since part of it has already gone.
        Assert.True(game.RunUntil(() =>
        {
            if (clockTexts.Count == 0 || clockTexts[^1] != clock.Text)
            {
                clockTexts.Add(clock.Text);
            }
            return level.Controller.HasEnded;
        }, WritingLevel.TimeToFillPages));

        Assert.False(level.Controller.Won);
        Assert.Equal(2, level.Controller.currentFilledPages);
        Assert.True(level.Result("Time Up").ActiveSelf);
        Assert.False(level.Result("Done").ActiveSelf);
        Assert.False(level.Panel.ActiveSelf);
        // The clock counted down whole seconds, one at a time, to nothing.
        Assert.Equal("0", clockTexts[^1]);
        // Each text must be exactly one less than the one before, so a skipped second, a repeat or
        // a step upwards fails here.
        for (var i = 1; i < clockTexts.Count; i++)
        {
            Assert.Equal(int.Parse(clockTexts[i - 1], System.Globalization.CultureInfo.InvariantCulture) - 1, int.Parse(clockTexts[i], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.True(game.RunUntil(() => level.Ended, 5f));
        Assert.True(game.Scene.Interface.FailedPanel.ActiveSelf);
        // Writing again after the end does nothing.
        level.Desk.Write();
        // The panel is hidden by now, so the attempt went straight to the desk and not through the
        // button.
        Assert.False(level.Controller.isWriting);
    }

    [Fact]
    public void WritingWhileTheInvigilatorLooksIsCaughtAfterAWarning()
    {
        using var game = new StoryGame(StoryLevels.WritingLevelId);
        var level = WritingLevelView.Shown(game);
        var alert = level.Invigilator.alert!;
        game.Tap(level.Write);
        float? warnedAt = null;
        var coughed = false;
        // Nobody presses Stop, so the pen is still going when she turns. The wait ends on the
        // catch, and the first warning is noted on the way.
        Assert.True(game.RunUntil(() =>
        {
            if (warnedAt == null && alert.ActiveSelf)
            {
                warnedAt = game.GameTime;
                coughed = level.Invigilator.warningSound!.IsPlaying;
                // The warning comes while she still has her back half turned: writing is not caught yet.
                Assert.False(level.Invigilator.Caught);
            }
            return level.Invigilator.Caught;
        }, 20f));
        Assert.NotNull(warnedAt);
        Assert.True(coughed, "no cough with the warning");
        // The warning leads the catch by about 0.8 s, which is the time a player has to react. It
        // also shows that the first warning led to the catch, since a later look would come
        // seconds afterwards.
        Assert.InRange(game.GameTime - warnedAt!.Value, 0.75f, 0.85f);
        Assert.Equal(Invigilator.Phase.Looking, level.Invigilator.phase);
        Assert.False(level.Controller.isWriting);
        Assert.False(level.Panel.ActiveSelf);
        Assert.True(level.Controller.HasEnded);
        Assert.True(level.Result("Caught").ActiveSelf);

        // Clock and page count are noted at the catch and compared once the panel is up, to show
        // that both stand still in between and that the clock cannot add a second result.
        var clockAtCatch = level.Controller.remainingTime!.Text;
        var pagesAtCatch = level.Controller.currentFilledPages;
        Assert.True(game.RunUntil(() => level.Ended, 5f));
        Assert.True(game.Scene.Interface.FailedPanel.ActiveSelf);
        Assert.False(game.Scene.Interface.CompletePanel.ActiveSelf);
        Assert.Equal(clockAtCatch, level.Controller.remainingTime!.Text);
        Assert.Equal(pagesAtCatch, level.Controller.currentFilledPages);
        Assert.False(level.Result("Time Up").ActiveSelf);
    }

    [Fact]
    public void SheLooksAgainAndAgainAtIrregularTimesAndNobodyWritingIsCaught()
    {
        using var game = new StoryGame(StoryLevels.WritingLevelId);
        var level = WritingLevelView.Shown(game);
        var looksAt = new List<float>();
        var lastLooks = 0;
        // Never writing: she looks again and again and nobody is caught.
        Assert.False(game.RunUntil(() =>
        {
            // Looks is a running count, so a change marks the frame on which a new look began.
            if (level.Invigilator.Looks != lastLooks)
            {
                lastLooks = level.Invigilator.Looks;
                looksAt.Add(game.GameTime);
            }
            return level.Invigilator.Caught || level.Controller.HasEnded;
        }, 45f));
        Assert.True(looksAt.Count >= 4, $"only {looksAt.Count} looks in 45 s");
        // Pairs each look with the next one: looks at 5.0, 9.2 and 15.0 s give gaps of 4.2 and
        // 5.8. Rounding to a tenth keeps a frame's difference from passing as irregular timing.
        var gaps = looksAt.Zip(looksAt.Skip(1), (a, b) => MathF.Round(b - a, 1)).ToList();
        Assert.True(gaps.Distinct().Count() > 1, "the looks come like clockwork: " + string.Join(", ", gaps));
        // Irregular must still be playable: no gap may be too short to write in or long enough to
        // forget her.
        Assert.All(gaps, g => Assert.InRange(g, 3f, 12f));
    }

    /// <summary>
    /// Selects the rule Play uses to decide whether to write. Careful has no case of its own in the
    /// switch there and is handled by the default one.
    /// </summary>
    public enum Style
    {
        /// <summary>Writes whenever she has her back turned, stops at the warning.</summary>
        Careful,

        /// <summary>Writes on and on, warning or not.</summary>
        Careless,

        /// <summary>Writes only in the first second of each safe spell.</summary>
        Timid,
    }

    /// <summary>
    /// Plays the level through the on-screen Write and Stop buttons the way a player of the given
    /// style would, reacting to what is on screen (the "!" over her head, her turning back) a
    /// quarter of a second late; the game seconds from the level shown to its result panel.
    /// </summary>
    private static float Play(StoryGame game, WritingLevelView level, Style style, out int presses, Action<SceneObject>? press = null, float reaction = 0.25f)
    {
        // Tapping the button on screen is the default; the keyboard and pad test passes its own
        // way to press.
        press ??= game.Tap;
        presses = 0;
        var shownAt = game.GameTime;
        float? safeSince = null;
        float? warnedSince = null;
        // An upper limit at 60 frames a second, 10 s longer than the clock, so a round that never
        // ends stops the loop and fails in the caller's asserts.
        var frames = (int)((WritingLevel.TimeToFillPages + 10f) * 60f);
        for (var i = 0; i < frames && !level.Ended; i++)
        {
            var warned = level.Invigilator.alert!.ActiveSelf;
            // A warning cancels safety even if she has not turned yet, so no style counts warned
            // time as a chance to begin.
            var safe = level.Invigilator.Safe && !warned;
            // Keeps the time at which the present safe spell began and drops it as soon as the
            // spell ends. Safe from 10.0 s on, the value stays 10.0 and safeFor reaches 0.25 at
            // 10.25 s. The next line does the same for warnings.
            safeSince = safe ? safeSince ?? game.GameTime : null;
            warnedSince = warned ? warnedSince ?? game.GameTime : null;
            var safeFor = safeSince is { } s ? game.GameTime - s : 0f;
            var warnedFor = warnedSince is { } w ? game.GameTime - w : 0f;
            var writing = level.Controller.isWriting;
            // The careful style needs separate rules for going on and for starting. With safeFor
            // alone the pen would stop on the very frame of the warning, since a warning ends the
            // safe spell, and the reaction delay would not count. The timid style, at a reaction
            // of 0.25 s, writes from 0.25 s to 1.25 s of each spell.
            var wantWriting = style switch
            {
                Style.Careless => true,
                Style.Timid => safeFor >= reaction && safeFor < reaction + 1f,
                // Keeps writing until the warning has been seen, starts once her back is seen.
                _ => writing ? !(warned && warnedFor >= reaction) && level.Invigilator.phase != Invigilator.Phase.Looking : safeFor >= reaction,
            };
            // A press happens only when the wish and the present state differ, so holding a
            // decision costs no extra presses. Once the panel is gone nothing is pressed and the
            // loop just waits for the result.
            if (level.Panel.ActiveSelf && wantWriting != writing)
            {
                press(wantWriting ? level.Write : level.Stop);
                presses++;
                // The press runs frames of its own, so the state is read afresh before the next
                // decision instead of stepping on an old one.
                continue;
            }
            game.Host.Step();
        }
        return game.GameTime - shownAt;
    }

    [Theory]
    [InlineData(5, 0.25f)]
    [InlineData(11, 0.25f)]
    [InlineData(23, 0.25f)]
    [InlineData(5, 0.4f)]
    [InlineData(11, 0.4f)]
    [InlineData(23, 0.4f)]
    public void ACarefulPlayerWinsThroughTheButtonsWithALittleTimeToSpare(int seed, float reaction)
    {
        using var game = new StoryGame(StoryLevels.WritingLevelId, seed: seed);
        var level = WritingLevelView.Shown(game);
        var took = Play(game, level, Style.Careful, out var presses, reaction: reaction);
        // The controller counts this field down, so after the round it holds the seconds left and
        // no longer the starting value.
        var left = level.Controller.timeToFillPages;
        _output.WriteLine($"seed {seed}, reacting in {reaction:0.00} s: won in {took:0.0} s of play with {left:0.0} s left, {presses} presses, {level.Invigilator.Looks} looks");
        Assert.True(game.Scene.Interface.CompletePanel.ActiveSelf, $"seed {seed}: not won ({level.Controller.currentFilledPages} pages, caught {level.Invigilator.Caught})");
        Assert.False(level.Invigilator.Caught);
        // Both ends guard the difficulty: under 1 s left the level is too tight for a careful
        // player, over 35 s it is too easy.
        Assert.InRange(left, 1f, 35f);
        // A win counts only if she looked often enough to have been a danger.
        Assert.True(level.Invigilator.Looks >= 6, "she hardly looked: " + level.Invigilator.Looks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSameCarefulPlayerWinsWithTheKeyboardAloneOrThePadAlone(bool pad)
    {
        using var game = new StoryGame(StoryLevels.WritingLevelId, seed: 11);
        var level = WritingLevelView.Shown(game);
        // Write on Space or A, Stop on S or X, wherever the focus is.
        void Press(SceneObject button)
        {
            var write = button == level.Write;
            var key = write ? Engine.Input.Key.Space : Engine.Input.Key.S;
            var button2 = write ? Engine.Input.PadButton.South : Engine.Input.PadButton.West;
            if (pad)
            {
                game.Input.SetPadButton(button2, true);
            }
            else
            {
                game.Input.SetKey(key, true);
            }
            // The input is held for one frame and released for another, so each press is a fresh
            // one and the next is not taken for the same key still held. Releasing both devices is
            // simpler than asking again which was used.
            game.Host.Step();
            game.Input.SetKey(key, false);
            game.Input.SetPadButton(button2, false);
            game.Host.Step();
        }
        Play(game, level, Style.Careful, out var presses, Press);
        // At least three rounds of start and stop, which shows that both buttons answer and not
        // just Write.
        Assert.True(presses >= 6, $"{presses} presses");
        Assert.True(game.Scene.Interface.CompletePanel.ActiveSelf, $"not won ({level.Controller.currentFilledPages} pages, caught {level.Invigilator.Caught})");
    }

    /// <summary>
    /// The two styles lose in opposite ways: careless writing is caught, while timid writing runs
    /// out of time without being caught.
    /// </summary>
    [Theory]
    [InlineData(Style.Careless, true)]
    [InlineData(Style.Timid, false)]
    public void CarelessOrTimidPlayersLose(Style style, bool caught)
    {
        using var game = new StoryGame(StoryLevels.WritingLevelId, seed: 11);
        var level = WritingLevelView.Shown(game);
        Play(game, level, style, out _);
        Assert.True(game.Scene.Interface.FailedPanel.ActiveSelf, $"{style}: {level.Controller.currentFilledPages} pages and no failure");
        Assert.Equal(caught, level.Invigilator.Caught);
        Assert.True(level.Controller.currentFilledPages < WritingLevel.VictoryPages);
    }

    /// <summary>
    /// Window sizes in pixels: an upright one, a wide one and a tall, narrow one, since the layout
    /// must hold in each.
    /// </summary>
    public static readonly TheoryData<int, int> Windows = new() { { 540, 960 }, { 960, 540 }, { 1080, 2400 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void ThePanelsButtonsAreOnScreenAndLargeEnough(int width, int height)
    {
        using var game = new StoryGame(StoryLevels.WritingLevelId, width: width, height: height);
        var level = WritingLevelView.Shown(game);
        game.Host.Step();
        foreach (var button in new[] { level.Write, level.Stop })
        {
            var r = UIRect.Of(button).ScreenRect;
            Assert.True(r.X >= 0f && r.Y >= 0f && r.XMax <= width && r.YMax <= height, $"{button.Name} at {r} leaves {width}x{height}");
            Assert.True(r.Width >= 44f && r.Height >= 44f, $"{button.Name} is {r.Width:0}x{r.Height:0} px at {width}x{height}");
        }
        var write = UIRect.Of(level.Write).ScreenRect;
        var stop = UIRect.Of(level.Stop).ScreenRect;
        // Touching edges are allowed, and Write has to be the one on the left.
        Assert.True(write.XMax <= stop.X, "Write and Stop overlap");
        // The card's labels stay inside it, and the card stays on screen clear of the buttons.
        var card = level.Panel.Transform.FindDeep("Writing Info")!.SceneObject;
        // Y grows downwards from the top of the window, so keeping to the bottom means a large Y.
        // In a 540 by 960 window the limit checked further down is 0.7 * 960 = 672.
        var box = UIRect.Of(card).ScreenRect;
        Assert.True(box.X >= 0f && box.Y >= 0f && box.XMax <= width && box.YMax <= height, $"the card {box} leaves {width}x{height}");
        foreach (var b in new[] { write, stop })
        {
            // Two rectangles overlap when each begins before the other ends, on both axes. The
            // comparisons are strict, so rectangles that merely share an edge pass.
            var overlap = b.X < box.XMax && box.X < b.XMax && b.Y < box.YMax && box.Y < b.YMax;
            Assert.False(overlap, $"the card {box} covers a button {b} at {width}x{height}");
        }
        foreach (var label in card.GetComponentsInChildren<TextLabel>())
        {
            var r = UIRect.Of(label.SceneObject).ScreenRect;
            // Half a pixel of slack on each side allows for rounding in the layout.
            Assert.True(r.X >= box.X - 0.5f && r.XMax <= box.XMax + 0.5f && r.Y >= box.Y - 0.5f && r.YMax <= box.YMax + 0.5f, $"{label.SceneObject.Name} {r} outside the card {box}");
        }
        // The card and the buttons keep to the bottom of the window: the desk above stays in view.
        Assert.True(MathF.Min(box.Y, write.Y) >= height * (width > height ? 0.55f : 0.7f), $"the controls reach up to {MathF.Min(box.Y, write.Y)} of {height}");
        // A tap on Write through the pointer starts the pen.
        game.Tap(level.Write);
        Assert.True(level.Controller.isWriting);
    }

    [Fact]
    public void ThePanelsTextsReadAgainstWhatIsBehindThem()
    {
        using var game = new StoryGame(StoryLevels.WritingLevelId);
        var level = WritingLevelView.Shown(game);
        var checkedLabels = 0;
        foreach (var label in level.Panel.GetComponentsInChildren<TextLabel>())
        {
            // The nearest painted parent is what the text sits on.
            var behind = label.Transform.Parent;
            Image? face = null;
            // Climbs until a parent carries an Image, passing over containers that paint nothing,
            // so a label in a plain row is judged against the card around it. If the top is
            // reached first, face stays null and the assert below fails.
            while (behind != null && (face = behind.SceneObject.GetComponent<Image>()) == null)
            {
                behind = behind.Parent;
            }
            Assert.NotNull(face);
            // The background's alpha is set to 1 because the contrast is worked out between two
            // plain colours; the check on the card's opacity at the end is what makes that fair.
            var contrast = UiTheme.Contrast(label.Color, face!.Color.WithAlpha(1f));
            Assert.True(contrast >= 4.5, $"{label.SceneObject.Name} \"{label.Text}\": contrast {contrast:0.00}");
            checkedLabels++;
        }
        // Guards against an empty loop: if the search found no labels, every contrast check would
        // pass without having run.
        Assert.True(checkedLabels >= 5, $"only {checkedLabels} labels");
        // The card is nearly opaque, so what the camera shows behind it does not matter.
        Assert.True(level.Panel.Transform.FindDeep("Writing Info")!.SceneObject.GetComponent<Image>()!.Color.A >= 0.9f);
    }
}
