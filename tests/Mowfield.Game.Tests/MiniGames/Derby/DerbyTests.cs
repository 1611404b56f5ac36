/*
 * Plays the derby level from its opening to the result panel, and checks the opening, the rival,
 * the controls, the texts and the rules for winning and losing. The Derby helper starts a
 * StoryGame on the race level and gives short names to its handles; RideToResult taps GALLOP while
 * stepping the game and returns a TapLog of what held at the moments that matter.
 * HorseManager.enemyReached and RaceLevel.Last are static and outlive a scene, so the flag is read
 * at the crossing itself and the handles are fetched again on each use. Times are game times,
 * compared as differences.
 */
using Mowfield.Content.MiniGames;
using Mowfield.Content.Shared.Ui;
using Mowfield.Content.Story;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Timeline;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.MiniGames.Derby;
using Mowfield.Game.Tests.Story;

namespace Mowfield.Game.Tests.MiniGames.Derby;

/// <summary>The derby level played in the real story scene, with a finger on the GALLOP button.</summary>
internal sealed class Derby : IDisposable
{
    /// <summary>
    /// The chosen character goes in as a stored preference, so it is in place when the level
    /// starts. The seed is passed on to the game, and changing it changes the rival's pace.
    /// </summary>
    public Derby(int character = 1, int width = 1080, int height = 1920, int seed = 5)
    {
        Game = new StoryGame(StoryLevels.RaceLevelId, seed: seed, width: width, height: height,
            stored: new Dictionary<string, int> { [EnumNames.Of(GameConstants.SelectedStoryPlayerID)] = character });
    }

    public StoryGame Game { get; }

    /// <summary>
    /// Looked up on each access and not cached, so after a reload the same property gives the
    /// newest level's handles. It throws nothing by itself, but is null until a race level has been
    /// built.
    /// </summary>
    public RaceLevel.Handles Level => RaceLevel.Last!;

    public DerbyRace Race => Level.Race;

    public StoryUi.Handles Ui => Game.Scene.Interface;

    /// <summary>The character the player manager shows (the one the player chose).</summary>
    public SceneObject Chosen => Game.Scene.Players.players[Game.Scene.Players.FindPlayerIndex(GameSettings.SelectedStoryPlayerId)].associatedObject!;

    /// <summary>
    /// The first entry of the player list, whichever character was chosen. The opening's bindings
    /// point to it before and after the chosen character takes its place.
    /// </summary>
    public SceneObject CharacterOne => Game.Scene.Players.players[0].associatedObject!;

    public bool RunUntil(Func<bool> condition, float seconds = 30f) => Game.RunUntil(condition, seconds);

    public bool ResultShown => Ui.CompletePanel.ActiveSelf || Ui.FailedPanel.ActiveSelf;

    /// <summary>
    /// Taps GALLOP <paramref name="perSecond"/> times a second until the result shows: through the
    /// pointer, or with <paramref name="key"/> or <paramref name="pad"/> (its shortcuts) instead.
    /// </summary>
    public TapLog RideToResult(float perSecond, float maxSeconds = 60f, Engine.Input.Key key = Engine.Input.Key.None, Engine.Input.PadButton pad = Engine.Input.PadButton.None)
    {
        // The log starts with its times at -1, meaning not seen yet. The checks in the loop use
        // that to record each event only once.
        var log = new TapLog();
        // The gap between taps in frames, at 60 frames a second: 3.5 taps a second gives about
        // 17.14. The next due frame is kept as a float, so the fraction is not lost from tap to
        // tap.
        var every = 60f / perSecond;
        var next = 0f;
        // With maxSeconds at 0 there are no frames, so the loop is skipped: no tap is made, and
        // only ResultAt is filled in.
        var frames = (int)(maxSeconds * 60f);
        for (var frame = 0; frame < frames && !ResultShown; frame++)
        {
            // These values are copied in the first pass that sees the crossing, because they
            // change later: the flag, for one, is cleared after a loss. A pass takes one or two
            // steps, so the recorded time is at most two frames late.
            if (Race.PlayerFinished && log.CrossedAt < 0f)
            {
                log.CrossedAt = Game.GameTime;
                log.FlagWhenCrossed = HorseManager.enemyReached;
                // The race runs along Z, so a positive lead means that the player's mount is ahead
                // of the rival's.
                log.LeadWhenCrossed = Level.PlayerMount.Transform.Position.Z - Level.RivalMount.Transform.Position.Z;
                log.RibbonsWhenCrossed = Level.Root.Transform.FindDeep("Ribbons")?.SceneObject.ActiveInHierarchy ?? false;
            }
            if (Race.RivalFirst && log.RivalAt < 0f)
            {
                log.RivalAt = Game.GameTime;
                log.FlagAfterRival = HorseManager.enemyReached;
            }
            // Taps are made only while the GALLOP panel is on screen, so none go out during the
            // opening, and log.Taps counts just those sent while the button could be hit.
            if (Level.GallopPanel.ActiveInHierarchy && frame >= next)
            {
                next += every;
                var centre = UIRect.Of(Level.GallopButton.SceneObject).ScreenRect.Center;
                if (key != Engine.Input.Key.None || pad != Engine.Input.PadButton.None)
                {
                    // Key and pad button are both set, and the one left at None stands for no
                    // input. The step between press and release lets the game see the button held
                    // for a frame.
                    Game.Input.SetKey(key, true);
                    Game.Input.SetPadButton(pad, true);
                    Game.Host.Step();
                    Game.Input.SetKey(key, false);
                    Game.Input.SetPadButton(pad, false);
                }
                else
                {
                    Game.Input.PointerDown(centre.X, centre.Y);
                    Game.Host.Step();
                    Game.Input.PointerUp(centre.X, centre.Y);
                }
                log.Taps++;
                // A tap has used one step already and the step below adds another, so the frame
                // counter moves by two to stay level with the steps run.
                frame++;
            }
            Game.Host.Step();
        }
        // Set on leaving the loop for either reason, a result or the time running out. Tests must
        // therefore check which panel is up before they trust this as the time of the result.
        log.ResultAt = Game.GameTime;
        return log;
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>
/// What RideToResult saw, kept because much of it no longer holds once the result is up. A time
/// below zero means that the event was never seen during the ride.
/// </summary>
internal sealed class TapLog
{
    public int Taps;
    public float CrossedAt = -1f;
    public float RivalAt = -1f;
    public float ResultAt = -1f;
    public bool FlagWhenCrossed;
    public bool FlagAfterRival;
    public float LeadWhenCrossed;
    public bool RibbonsWhenCrossed;
}

public class DerbyTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void TheOpeningStarsTheChosenCharacterWithTheCameraOnItAndThenGivesBackItsBindings()
    {
        // Character 3 is chosen so that it differs from the first one. With the default character
        // the checks on swapped bindings would compare an object with itself and prove nothing.
        using var d = new Derby(character: 3);
        Assert.True(d.RunUntil(() => d.Level.Opening.State == PlayState.Playing, 10f));
        d.Game.Host.RunSeconds(1f);
        var chosen = d.Chosen;
        Assert.NotSame(d.CharacterOne, chosen);
        var tracks = ((TimelineAsset)d.Level.Opening.PlayableAsset!).GetOutputTracks();
        Assert.Same(chosen, d.Level.Opening.GetBinding(tracks[RaceLevel.RiderShownTrack]));
        Assert.Same(chosen, d.Level.Opening.GetBinding(tracks[RaceLevel.RiderActsTrack]));
        Assert.Same(d.Level.PlayerMount, d.Level.Opening.GetBinding(tracks[RaceLevel.MountTrack]));
        Assert.Same(chosen, d.Level.Star.currentPlayer);
        Assert.True(chosen.ActiveSelf);
        Assert.False(d.CharacterOne.ActiveSelf);
        // Seated on the player's mount, waving to the stand, the opening camera live and looking at it.
        Assert.Same(QuadrupedRig.SaddleOf(d.Level.PlayerMount), chosen.Transform.Parent);
        Assert.Same(chosen.Transform, d.Level.OpeningCamera.LookAt);
        Assert.True(d.Level.OpeningCamera.IsLive);
        // Layer 1 of the animator holds the rider's gesture, so the wave is read there; the result
        // tests read the cheer and the defeat from the same layer.
        Assert.Equal("Wave", chosen.GetComponent<Animator>()!.GetCurrentStateInfo(1).State?.Name);
        // Controls stay hidden until GO.
        Assert.False(d.Level.GallopPanel.ActiveInHierarchy);
        Assert.False(d.Ui.Shoot.SceneObject.ActiveInHierarchy);

        // The opening's object switches itself off when the timeline is done. Only then must the
        // two rider tracks be bound to the first character again, while the chosen rider stays
        // active.
        Assert.True(d.RunUntil(() => !d.Level.Opening.SceneObject.ActiveSelf, 10f));
        Assert.Equal(DerbyRace.Phase.Racing, d.Race.Current);
        Assert.Same(d.CharacterOne, d.Level.Opening.GetBinding(tracks[RaceLevel.RiderShownTrack]));
        Assert.Same(d.CharacterOne, d.Level.Opening.GetBinding(tracks[RaceLevel.RiderActsTrack]));
        Assert.True(chosen.ActiveSelf, "the chosen rider stays on for the race");
        d.Game.Host.RunSeconds(1f);
        Assert.True(d.Level.RidingCamera.IsLive);
        Assert.True(d.Level.GallopPanel.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(3f, 5)]
    [InlineData(3.5f, 5)]
    [InlineData(4f, 5)]
    [InlineData(3.5f, 11)]
    [InlineData(3.5f, 23)]
    public void ASteadyRhythmOnGallopWinsByALittleAndTheLevelCompletesFourSecondsLater(float perSecond, int seed)
    {
        using var d = new Derby(seed: seed);
        // Read before the ride, so the reward is checked as a gain of 50 and does not depend on
        // the starting balance.
        var coins = GameSettings.Coins;
        var ride = d.RideToResult(perSecond);
        output.WriteLine($"seed {seed}, {perSecond} taps a second: the result panel {ride.ResultAt - d.Game.LoadedAt:0.0} s after the level started");
        Assert.True(d.Ui.CompletePanel.ActiveSelf, $"{perSecond} taps a second: no win ({ride.Taps} taps)");
        Assert.False(d.Race.RivalFirst);
        // The result is due 4 seconds after the crossing. The margin of 0.05 is three frames,
        // which leaves room for the crossing being noticed a frame or two late.
        Assert.InRange(ride.ResultAt - ride.CrossedAt, 3.95f, 4.05f);
        // By a little: the rival is a few lengths behind, not left standing.
        Assert.InRange(ride.LeadWhenCrossed, 2f, 25f);
        Assert.Equal(1, d.Race.Place);
        Assert.Equal(coins + 50, GameSettings.Coins);
        Assert.False(ride.FlagWhenCrossed, "the flag was down when the player's mount reached its line");
        Assert.True(ride.RibbonsWhenCrossed, "ribbons fly for the winner");
        Assert.Equal(AnimatorStates.Cheer, d.Chosen.GetComponent<Animator>()!.GetCurrentStateInfo(1).State?.Name);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(2f)]
    public void TooFewTapsLoseTheRivalRaisesTheFlagAndThePlayerArrivingClearsIt(float perSecond)
    {
        using var d = new Derby();
        var ride = d.RideToResult(perSecond);
        Assert.True(d.Ui.FailedPanel.ActiveSelf, $"{perSecond} taps a second did not lose");
        // The check above zero is needed because an unseen arrival stays at -1, which would also
        // count as earlier than the player's.
        Assert.True(ride.RivalAt > 0f && ride.RivalAt < ride.CrossedAt, "the rival crossed first");
        Assert.True(ride.FlagAfterRival, "the rival's arrival raised the flag");
        Assert.InRange(ride.ResultAt - ride.CrossedAt, 3.95f, 4.05f);
        // The log has shown the flag up after the rival's arrival, so finding it down here means
        // that it was cleared between then and the failure panel.
        Assert.False(HorseManager.enemyReached, "the flag is cleared once the level is lost");
        Assert.Equal(2, d.Race.Place);
        // The failure panel speaks of the race, not of the cover levels' guards; no ribbons for second place.
        var hint = d.Ui.FailedPanel.Transform.FindDeep("Hint")!.SceneObject.GetComponent<TextLabel>()!;
        Assert.Equal(Texts.Get("story.failedHint.race"), hint.Text);
        Assert.False(ride.RibbonsWhenCrossed);
        Assert.Equal(AnimatorStates.Defeat, d.Chosen.GetComponent<Animator>()!.GetCurrentStateInfo(1).State?.Name);
    }

    [Fact]
    public void ReloadingTheSceneStartsTheNextRaceWithTheFlagDown()
    {
        using var d = new Derby();
        // A ride of zero seconds sends no taps. The rival is then left to win alone, and the
        // player has not finished when the scene is reloaded.
        var ride = d.RideToResult(1f, maxSeconds: 0f);
        Assert.True(d.RunUntil(() => d.Race.RivalFirst, 40f));
        Assert.True(HorseManager.enemyReached);
        Assert.False(d.Race.PlayerFinished);

        GameSettings.RestartLevel(false);
        Assert.True(d.RunUntil(() => d.Game.LevelLoads == 2, 2f));
        // The flag is static, so loading a scene does not reset it by itself. It has to be cleared
        // when the old race goes, and once more when the new one comes on.
        Assert.False(HorseManager.enemyReached, "the old race's rival side cleared the flag as it went");
        // A flag left up by anything before the level shows is cleared when its rival side comes on.
        HorseManager.enemyReached = true;
        Assert.True(d.RunUntil(() => d.Level.Root.ActiveSelf, 5f));
        Assert.False(HorseManager.enemyReached);
        Assert.Equal(DerbyRace.Phase.Opening, d.Race.Current);
        _ = ride;
    }

    [Fact]
    public void ATapDuringTheOpeningSkipsToTheCountdown()
    {
        using var d = new Derby();
        Assert.True(d.RunUntil(() => d.Level.Opening.State == PlayState.Playing, 10f));
        d.Game.Host.RunSeconds(0.8f);
        Assert.True(d.Level.Skip.ActiveInHierarchy);
        Assert.False(d.Level.Countdown.ActiveSelf);
        d.Game.Tap(d.Level.Skip);
        // The skip lands just short of the countdown, by less than 0.1 seconds, and not on it, so
        // the timeline still plays through the start of the countdown and shows the 3.
        Assert.True(d.Level.Opening.CurrentTime >= RaceLevel.CountdownAt - 0.1 && d.Level.Opening.CurrentTime < RaceLevel.CountdownAt);
        var skippedAt = d.Game.GameTime;
        Assert.True(d.RunUntil(() => d.Level.Countdown.ActiveSelf, 1f), "the countdown comes at once");
        Assert.Equal("3", d.Level.CountdownLabel.Text);
        // From the first number on there is nothing left to skip: the hint goes with it.
        Assert.False(d.Level.Skip.ActiveInHierarchy, "'Tap to skip' stays up through 3-2-1");
        Assert.True(d.RunUntil(() => d.Race.Current == DerbyRace.Phase.Racing, 5f));
        // From the skip, the race must start after the normal length of the countdown. The 0.1
        // below allows for where the skip lands and the 0.2 above for frames spent stepping.
        Assert.InRange(d.Game.GameTime - skippedAt, RaceLevel.GoAt - RaceLevel.CountdownAt - 0.1, RaceLevel.GoAt - RaceLevel.CountdownAt + 0.2);
        Assert.False(d.Level.Skip.ActiveInHierarchy, "no skipping once the race is on");
        Assert.Equal(Texts.Get("race.go"), d.Level.CountdownLabel.Text);
    }

    [Theory]
    [InlineData(Engine.Input.Key.Space, Engine.Input.PadButton.None)]
    [InlineData(Engine.Input.Key.None, Engine.Input.PadButton.South)]
    [InlineData(Engine.Input.Key.None, Engine.Input.PadButton.RightTrigger)]
    public void SpaceOrThePadsAOrRTGallopsOnceATapAndTheSameRhythmWins(Engine.Input.Key key, Engine.Input.PadButton pad)
    {
        using var d = new Derby();
        // The ride begins with the panel already up, so its first tap goes out in the first frame.
        Assert.True(d.RunUntil(() => d.Level.GallopPanel.ActiveInHierarchy, 20f));
        var ride = d.RideToResult(3.5f, key: key, pad: pad);
        var spur = d.Level.PlayerMount.GetComponent<DerbySpur>()!;
        Assert.True(d.Ui.CompletePanel.ActiveSelf, $"no win ({ride.Taps} taps)");
        // A tap or two may go uncounted, but the total may never exceed the presses sent: a press
        // held for a frame must not count twice.
        Assert.InRange(spur.Taps, ride.Taps - 2, ride.Taps);
    }

    [Fact]
    public void TapsCountOnlyFromTheOff()
    {
        using var d = new Derby();
        Assert.True(d.RunUntil(() => d.Race.Current == DerbyRace.Phase.Opening, 10f));
        var spur = d.Level.PlayerMount.GetComponent<DerbySpur>()!;
        // Calls the spur directly and not through the button, which is hidden at this point. That
        // shows the mount itself refuses taps during the opening, whatever the controls do.
        spur.Spur();
        Assert.Equal(0, spur.Taps);
        Assert.True(d.RunUntil(() => d.Level.GallopPanel.ActiveInHierarchy, 10f));
        Assert.Equal(DerbyRace.Phase.Racing, d.Race.Current);
        var before = spur.WantedSpeed;
        d.Game.Tap(d.Level.GallopButton.SceneObject);
        Assert.Equal(1, spur.Taps);
        // One tap must raise the wanted speed by more than 2 at once. Two seconds without another
        // must bring it back to within 0.3 of the base speed, so a single burst cannot last.
        Assert.True(spur.WantedSpeed > before + 2f, "a tap is a burst of speed");
        d.Game.Host.RunSeconds(2f);
        Assert.InRange(spur.WantedSpeed, spur.baseSpeed, spur.baseSpeed + 0.3f);
    }

    [Fact]
    public void TheRivalsPaceVariesWithTheSeedButStaysBelievable()
    {
        var arrivals = new List<float>();
        var paces = new List<float[]>();
        foreach (var seed in new[] { 3, 11 })
        {
            // Disposed at the end of each pass, so the first race is gone before the second is
            // built. The two share static state and must not run side by side.
            using var d = new Derby(seed: seed);
            Assert.True(d.RunUntil(() => d.Race.Current == DerbyRace.Phase.Racing, 10f));
            var off = d.Game.GameTime;
            var runner = d.Level.RivalMount.GetComponent<MountRunner>()!;
            // The rival's speed is read 2, 4, 6 and 8 seconds after the off. Both seeds are
            // sampled at the same moments, so the samples can be compared one by one.
            var samples = new float[4];
            for (var i = 0; i < samples.Length; i++)
            {
                d.Game.Host.RunSeconds(2f);
                samples[i] = runner.Speed;
            }
            paces.Add(samples);
            Assert.True(d.RunUntil(() => d.Race.RivalFirst, 30f));
            arrivals.Add(d.Game.GameTime - off);
        }
        var differs = false;
        for (var i = 0; i < paces[0].Length; i++)
        {
            // One pair of samples more than 0.2 apart is enough to call the races different; the
            // paces may cross or agree at other moments.
            differs |= MathF.Abs(paces[0][i] - paces[1][i]) > 0.2f;
            // Never a sprint nor a stroll: within a tenth and a half of its mean.
            Assert.InRange(paces[0][i], 8.2f * 0.85f, 8.2f * 1.15f);
        }
        Assert.True(differs, "the two seeds ran the same race");
        foreach (var a in arrivals)
        {
            Assert.InRange(a, 11f, 14f);
        }
    }

    /// <summary>
    /// An upright window, one lying on its side and a very tall one, as width and height. The
    /// layout has to hold in all three.
    /// </summary>
    public static readonly TheoryData<int, int> Windows = new() { { 540, 960 }, { 960, 540 }, { 1080, 2400 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheRaceControlsFitTheWindowAndAreBigEnoughToHit(int width, int height)
    {
        using var d = new Derby(width: width, height: height);
        Assert.True(d.RunUntil(() => d.Race.Current == DerbyRace.Phase.Racing, 12f));
        // GO has its moment before the race display comes: they never share the screen.
        Assert.True(d.RunUntil(() => d.Level.Hud.ActiveInHierarchy, 2f));
        Assert.False(d.Level.Countdown.ActiveInHierarchy);
        var shown = new List<SceneObject> { d.Level.GallopButton.SceneObject, d.Level.Hud, d.Ui.PauseButton.SceneObject };
        foreach (var s in d.Game.World.FindObjectsOfType<Selectable>())
        {
            // An active control outside the list above fails the test by name, so a new button
            // meant to show during the race has to be added to that list.
            if (s.IsActiveAndEnabled && !shown.Contains(s.SceneObject))
            {
                Assert.Fail($"{s.SceneObject.Name} is on screen during the race");
            }
        }
        foreach (var name in new[] { "GallopButton", "Progress Strip", "Position", "PauseButton", "CoinCounter", "LevelBacking" })
        {
            var r = UIRect.Of(d.Game.World.Find(name)!).ScreenRect;
            // Half a unit of slack on each side keeps rounding in the layout from failing a
            // control that sits exactly on the window's edge.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"at {width}x{height} {name} leaves the window at {r}");
        }
        var gallop = UIRect.Of(d.Level.GallopButton.SceneObject).ScreenRect;
        Assert.True(gallop.Width >= 44f && gallop.Height >= 44f, $"GALLOP is {gallop.Width:0}x{gallop.Height:0} px");
        // Either 8 percent of the window's height or 100 pixels will do. At 2400 high the share
        // would be 192, so 100 is enough; at 960 high it is 76.8, so the share decides.
        Assert.True(gallop.Height >= height * 0.08f || gallop.Height >= 100f, $"GALLOP is not big: {gallop}");
        // Nothing of the top bar lies on the race display.
        var strip = UIRect.Of(d.Game.World.Find("Progress Strip")!).ScreenRect;
        foreach (var name in new[] { "PauseButton", "CoinCounter", "LevelBacking" })
        {
            var o = UIRect.Of(d.Game.World.Find(name)!).ScreenRect;
            // Two rectangles overlap when each begins before the other ends, on both axes. The
            // comparisons are strict, so edges that only touch are allowed.
            Assert.False(strip.Y < o.YMax && o.Y < strip.YMax && strip.X < o.XMax && o.X < strip.XMax, $"at {width}x{height} the strip {strip} lies on {name} {o}");
        }
    }

    [Fact]
    public void EveryTextOfTheRaceReadsAtFourAndAHalfToOne()
    {
        // The level has only just been started, so several of these labels are still hidden. That
        // is why they are looked up with inactive objects included.
        using var d = new Derby();
        (TextLabel Label, SceneObject Back)[] texts =
        [
            (d.Level.GallopButton.SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true)!, d.Level.GallopButton.SceneObject),
            (d.Level.PositionLabel, d.Level.PositionLabel.SceneObject.Transform.Parent!.SceneObject),
            (d.Level.CountdownLabel, d.Level.Countdown),
            (d.Level.Skip.GetComponentInChildren<TextLabel>(includeInactive: true)!, d.Level.Skip.Transform.FindDeep("Skip Hint")!.SceneObject),
        ];
        foreach (var (label, back) in texts)
        {
            var face = back.GetComponent<Image>()!.Color;
            // The contrast is worked out as if the backing were opaque. The check on its alpha
            // below limits how far the scene behind can shift that result.
            var ratio = UiTheme.Contrast(face.WithAlpha(1f), label.Color);
            Assert.True(face.A >= 0.85f, $"{back.Name} lets the scene through behind '{label.Text}'");
            Assert.True(ratio >= 4.5, $"'{label.Text}' on {back.Name}: {ratio:0.00}:1");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void ThePlaceShownIsThePlaceHeldFromTheMomentTheStripComes(int language)
    {
        using var d = new Derby();
        d.Game.Store.SetInt(EnumNames.Of(GameConstants.Language), language);
        // No taps: the rival is ahead from the off, before the race display shows.
        Assert.True(d.RunUntil(() => d.Race.Current == DerbyRace.Phase.Racing, 12f));
        // At 0.4 seconds after the off the strip is still hidden, but the race already holds
        // second place. The label must therefore be right when it first appears, with no moment of
        // showing first.
        d.Game.Host.RunSeconds(0.4f);
        Assert.Equal(2, d.Race.Place);
        Assert.False(d.Level.Hud.ActiveInHierarchy);
        Assert.True(d.RunUntil(() => d.Level.Hud.ActiveInHierarchy, 2f));
        // Two frames give the label time to be filled in after the strip comes on. The same text
        // is checked again 2 seconds later, to see that it stays.
        d.Game.Host.RunFrames(2);
        Assert.Equal(Texts.Get("race.second"), d.Level.PositionLabel.Text);
        d.Game.Host.RunSeconds(2f);
        Assert.Equal(Texts.Get("race.second"), d.Level.PositionLabel.Text);
    }
}
