/*
 * Plays the derby level inside the full story scene. Derby starts a StoryGame on the race level
 * with a chosen character stored beforehand, and gives short access to the level's parts, race and
 * interface. Its RideToResult steps the game frame by frame, taps the gallop button through the
 * pointer and fills a TapLog. DerbyTests runs the opening timeline and checks who is bound to it
 * during and after play.
 */
using Mowfield.Content.MiniGames;
using Mowfield.Content.Shared.Ui;
using Mowfield.Content.Story;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;
using Mowfield.Game.Characters;
using Mowfield.Game.Core;
using Mowfield.Game.Tests.Story;

namespace Mowfield.Game.Tests.MiniGames;

/// <summary>The derby level played in the real story scene, with a finger on the GALLOP button.</summary>
internal sealed class Derby : IDisposable
{
    public Derby(int character = 1, int width = 1080, int height = 1920, int seed = 5)
    {
        // The choice goes in as a stored value when the game is made, so the scene finds it
        // already there on loading.
        Game = new StoryGame(StoryLevels.RaceLevelId, seed: seed, width: width, height: height,
            stored: new Dictionary<string, int> { [EnumNames.Of(GameConstants.SelectedPlayerID)] = character });
    }

    public StoryGame Game { get; }

    /// <summary>
    /// Read from a static on each use and not kept, so two Derby instances alive together would see
    /// the same parts.
    /// </summary>
    public RaceLevel.Parts Parts => RaceLevel.Last!;

    public DerbyRace Race => Parts.Race;

    public StoryUi.Handles Ui => Game.Scene.Interface;

    /// <summary>The character the player manager shows (the one the player chose).</summary>
    public SceneObject Chosen => Game.Scene.Players.players[Game.Scene.Players.FindPlayerIndex(GameSettings.SelectedPlayerId)].associatedObject!;

    public SceneObject CharacterOne => Game.Scene.Players.players[0].associatedObject!;

    public bool RunUntil(Func<bool> condition, float seconds = 30f) => Game.RunUntil(condition, seconds);

    public bool ResultShown => Ui.CompletePanel.ActiveSelf || Ui.FailedPanel.ActiveSelf;

    /// <summary>Taps GALLOP through the pointer, <paramref name="perSecond"/> times a second, until the result shows.</summary>
    public TapLog RideToResult(float perSecond, float maxSeconds = 60f)
    {
        var log = new TapLog();
        // Frames between taps, at 60 frames a second; perSecond must be above zero. The fraction
        // is carried in next: 8 taps a second gives 7.5, so taps fall on frames 0, 8 and 15.
        var every = 60f / perSecond;
        var next = 0f;
        var frames = (int)(maxSeconds * 60f);
        for (var frame = 0; frame < frames && !ResultShown; frame++)
        {
            // Each crossing is logged once, the first time it is seen, with the flag read at that
            // same moment. The loop stops when a result shows, so a crossing in that very step
            // stays at -1.
            if (Race.PlayerFinished && log.CrossedAt < 0f)
            {
                log.CrossedAt = Game.GameTime;
                log.FlagWhenCrossed = HorseManager.enemyReached;
            }
            if (Race.RivalFirst && log.RivalAt < 0f)
            {
                log.RivalAt = Game.GameTime;
                log.FlagAfterRival = HorseManager.enemyReached;
            }
            if (Parts.GallopPanel.ActiveInHierarchy && frame >= next)
            {
                next += every;
                // Worked out anew for each tap, so the pointer follows the button if it moves.
                var centre = UIRect.Of(Parts.GallopButton.SceneObject).ScreenRect.Center;
                Game.Input.PointerDown(centre.X, centre.Y);
                // A step between down and up lets the game see the press held for a frame. The
                // extra frame++ below counts it, so a tap takes two frames and the rate tops out
                // at 30 a second.
                Game.Host.Step();
                Game.Input.PointerUp(centre.X, centre.Y);
                log.Taps++;
                frame++;
            }
            Game.Host.Step();
        }
        // Set when the time runs out as well, so a caller must check ResultShown to know whether
        // the race ended.
        log.ResultAt = Game.GameTime;
        return log;
    }

    public void Dispose() => Game.Dispose();
}

internal sealed class TapLog
{
    public int Taps;
    /// <summary>
    /// Times start at -1, which means not seen; the matching flag says something only once its time
    /// is zero or more.
    /// </summary>
    public float CrossedAt = -1f;
    public float RivalAt = -1f;
    public float ResultAt = -1f;
    public bool FlagWhenCrossed;
    public bool FlagAfterRival;
}

public class DerbyTests
{
    [Fact]
    public void TheOpeningStarsTheChosenCharacterWithTheCameraOnItAndThenGivesBackItsBindings()
    {
        // Character 3 is picked so that the rider differs from character one, who holds the
        // bindings again at the end. With the default character the swap could not be seen.
        using var d = new Derby(character: 3);
        Assert.True(d.RunUntil(() => d.Parts.Opening.State == PlayState.Playing, 10f));
        d.Game.Host.RunSeconds(1f);
        var chosen = d.Chosen;
        Assert.NotSame(d.CharacterOne, chosen);
        // Bindings are looked up by track, so the same list serves both during the opening and
        // after it.
        var tracks = ((TimelineAsset)d.Parts.Opening.PlayableAsset!).GetOutputTracks();
        Assert.Same(chosen, d.Parts.Opening.GetBinding(tracks[RaceLevel.RiderShownTrack]));
        Assert.Same(chosen, d.Parts.Opening.GetBinding(tracks[RaceLevel.RiderActsTrack]));
        Assert.Same(d.Parts.PlayerMount, d.Parts.Opening.GetBinding(tracks[RaceLevel.MountTrack]));
        Assert.Same(chosen, d.Parts.Star.currentPlayer);
        Assert.True(chosen.ActiveSelf);
        Assert.False(d.CharacterOne.ActiveSelf);
        // Seated on the player's mount, waving to the stand, the opening camera live and looking at it.
        Assert.Same(QuadrupedRig.SaddleOf(d.Parts.PlayerMount), chosen.Transform.Parent);
        Assert.Same(chosen.Transform, d.Parts.OpeningCamera.LookAt);
        Assert.True(d.Parts.OpeningCamera.IsLive);
        // The wave is read from layer 1 of the rider's animator, not from the base layer 0.
        Assert.Equal("Wave", chosen.GetComponent<Animator>()!.GetCurrentStateInfo(1).State?.Name);
        // Controls stay hidden until GO.
        Assert.False(d.Parts.GallopPanel.ActiveInHierarchy);
        Assert.False(d.Ui.Shoot.SceneObject.ActiveInHierarchy);

        Assert.True(d.RunUntil(() => !d.Parts.Opening.SceneObject.ActiveSelf, 10f));
        Assert.Equal(DerbyRace.Phase.Racing, d.Race.Current);
        // Giving back the bindings must not swap the riders: the tracks point to character one
        // again while the chosen one stays visible.
        Assert.Same(d.CharacterOne, d.Parts.Opening.GetBinding(tracks[RaceLevel.RiderShownTrack]));
        Assert.Same(d.CharacterOne, d.Parts.Opening.GetBinding(tracks[RaceLevel.RiderActsTrack]));
        Assert.True(chosen.ActiveSelf, "the chosen rider stays on for the race");
        // The riding camera and the gallop panel are checked a second into the race, not on its
        // first frame.
        d.Game.Host.RunSeconds(1f);
        Assert.True(d.Parts.RidingCamera.IsLive);
        Assert.True(d.Parts.GallopPanel.ActiveInHierarchy);
    }
}
