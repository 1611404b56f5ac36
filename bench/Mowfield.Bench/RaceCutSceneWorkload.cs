using System.Globalization;
using Mowfield.Content;
using Mowfield.Content.MiniGames;
using Mowfield.Content.Story;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.Timeline;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.MiniGames.Derby;
using Mowfield.Game.Story;

namespace Mowfield.Bench;

/// <summary>
/// The derby story level played headless in the real story scene with character 3 chosen: its
/// opening (rebound to the chosen rider, the mount walked to the line under the dollying
/// cut-scene camera, the bugle and the countdown) and then the race itself (both mounts at a
/// gallop with their hoof beats and dust, the riding camera, the progress strip), with a finger
/// tapping GALLOP three and a half times a second. One race warms every path; the second, after
/// a restart as the Restart button makes it, is measured. Drawing aside.
/// </summary>
public sealed class RaceCutSceneWorkload : IWorkload
{
    public string Name => "race-cutscene";

    public string Description => "the derby level: its rebound opening cut-scene, then both mounts racing with GALLOP tapped";

    public void Run(Report report)
    {
        var (prepared, host) = StoryBench.Prepare(StoryLevels.RaceLevelId);
        using var world = prepared;
        var input = world.GetSystem<InputSystem>();
        GameSettings.SelectedPlayerId = 3;
        var finger = new Finger(input);
        host.BeforeFrame += finger.Frame;

        // A whole race first, so every clip, state, sound and pool has been met once.
        Race(world, host);
        host.RunUntil(() => finger.ResultShown, 60 * 60);

        // The measured race, after a restart.
        var level = Race(world, host);
        host.RunUntil(() => level.Opening.State == PlayState.Playing, 60 * 5);
        host.RunFrames(30);
        var openingMedian = Measure.MedianMs(report.Count(120, 90), host.Step);
        var openingBytes = Measure.BytesPerRun(report.Count(90, 60), host.Step);
        var openingPlaying = level.Opening.State == PlayState.Playing;
        host.RunUntil(() => level.GallopPanel.ActiveInHierarchy, 60 * 6);
        host.RunFrames(60);
        var raceMedian = Measure.MedianMs(report.Count(300, 180), host.Step);
        var raceBytes = Measure.BytesPerRun(report.Count(240, 180), host.Step);
        var racing = level.Race.Current == DerbyRace.Phase.Racing;
        var taps = level.PlayerMount.GetComponent<DerbySpur>()!.Taps;
        host.RunUntil(() => finger.ResultShown, 60 * 30);

        report.Add("opening still playing when measured", openingPlaying ? "yes" : "no", "yes", openingPlaying);
        report.Add("race still on when measured", racing ? "yes" : "no", "yes", racing);
        report.Add("GALLOP taps in the measured race", taps.ToString(CultureInfo.InvariantCulture));
        report.Add("measured race won", level.Race.PlayerFinished && !level.Race.RivalFirst ? "yes" : "no");
        report.AddMs("opening cut-scene frame, median", openingMedian, 0.5);
        report.AddBytes("opening cut-scene frame, bytes per frame", openingBytes, 0);
        report.AddMs("race frame (both mounts galloping), median", raceMedian, 0.5);
        report.AddBytes("race frame, bytes per frame", raceBytes, 0);
    }

    /// <summary>Loads the level scene and runs until the derby's level object shows.</summary>
    private static RaceLevel.Handles Race(World world, HeadlessHost host)
    {
        world.Scenes.LoadScene(MorvixGameplayScene.Name);
        var level = RaceLevel.Last!;
        host.RunUntil(() => level.Root.ActiveSelf, 60 * 5);
        return level;
    }

    /// <summary>Taps GALLOP through the pointer three and a half times a second while it shows.</summary>
    private sealed class Finger(InputSystem input)
    {
        private int _frame;
        private bool _down;
        private Vector2Like _at;

        public bool ResultShown => MorvixGameplayScene.Last is { } scene && (scene.Interface.CompletePanel.ActiveSelf || scene.Interface.FailedPanel.ActiveSelf);

        public void Frame(World world)
        {
            if (_down)
            {
                input.PointerUp(_at.X, _at.Y);
                _down = false;
                return;
            }
            if (RaceLevel.Last is not { } level || !level.GallopPanel.ActiveInHierarchy)
            {
                return;
            }
            // 60 frames a second: every 17th frame is about 3.5 a second.
            if (++_frame % 17 != 0)
            {
                return;
            }
            var centre = UIRect.Of(level.GallopButton.SceneObject).ScreenRect.Center;
            _at = new Vector2Like(centre.X, centre.Y);
            input.PointerDown(_at.X, _at.Y);
            _down = true;
        }
    }

    private readonly record struct Vector2Like(float X, float Y);
}
