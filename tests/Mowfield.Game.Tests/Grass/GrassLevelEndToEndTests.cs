/*
 * Drives the game's own gameplay scene from start to reward: keys steer the machine over the
 * grass, completion opens the panel, and a claim leads to the next level. Game sets up the world
 * with recording services; its Lanes method lays out points over the field, and Steer turns the
 * current point into one held key per frame. Level reads the static handles of the scene loaded
 * last, so the long test keeps the first scene's handles in a local to notice when the next scene
 * replaces them. The other test covers pausing with Escape.
 */
using System.Numerics;
using Mowfield.Content;
using Mowfield.Content.Grass;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Platform;
using Mowfield.Game.Core;
using Mowfield.Game.Grass;
using Mowfield.Game.Menu;
using Mowfield.Game.Services;
using Mowfield.Game.Story;

namespace Mowfield.Game.Tests.Grass;

/// <summary>Plays the real level scene: the machine mows level 1 under scripted keys, then the reward is claimed.</summary>
public class GrassLevelEndToEndTests
{
    private sealed class Game : IDisposable
    {
        public void Dispose() => World.Dispose();

        public readonly World World = new(11);
        public readonly HeadlessHost Host;
        /// <summary>
        /// An interstitial is marked as loaded, so the calls to show one can be checked later.
        /// </summary>
        public readonly ScriptedAdNetwork Ads = new() { Loaded = AdType.Interstitial };
        public readonly RecordingAnalytics Analytics = new();
        public readonly RecordingHaptics Haptics = new();
        public readonly LogCapture Log = new();

        public Game()
        {
            Host = new HeadlessHost(World);
            World.Log.AddSink(Log);
            // The services are registered before the ad and analytics managers are created, so
            // they are there when those components first run.
            World.Services.Register<IAdNetwork>(Ads);
            World.Services.Register<IAnalytics>(Analytics);
            World.Services.Register<IHaptics>(Haptics);
            World.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
            var streaming = World.CreateObject("Streaming");
            World.CreateObject("Ads").AddComponent<AppOdealManager>(a => a.StreamingObj = streaming);
            World.CreateObject("Analytics").AddComponent<AnalyticsManager>();
            // The ad manager refers to this object, so it has to outlive the scene loads.
            World.DontDestroyOnLoad(streaming);
        }

        public GameplayScene.Handles Level => GameplayScene.Last!;

        public InputSystem Input => World.GetSystem<InputSystem>();

        /// <summary>Holds the one arrow key that heads for <paramref name="target"/>; false once there.</summary>
        public bool Steer(Vector3 target)
        {
            var p = Level.Player.Transform.Position;
            var dx = target.X - p.X;
            var dz = target.Z - p.Z;
            Key key;
            // X is settled before Z, so the machine drives one axis at a time. For a target 3 to
            // the right and 1 ahead, the right arrow is held until the gap is 0.25 or less, and
            // then the up arrow.
            if (MathF.Abs(dx) > 0.25f)
            {
                key = dx > 0 ? Key.RightArrow : Key.LeftArrow;
            }
            else if (MathF.Abs(dz) > 0.25f)
            {
                key = dz > 0 ? Key.UpArrow : Key.DownArrow;
            }
            else
            {
                key = Key.None;
            }
            // All four keys are written on each call, which releases the one held before and
            // leaves at most one arrow down.
            foreach (var k in new[] { Key.RightArrow, Key.LeftArrow, Key.UpArrow, Key.DownArrow })
            {
                Input.SetKey(k, k == key);
            }
            return key != Key.None;
        }

        /// <summary>Lanes along X across the field, one metre apart, from its south edge to its north edge.</summary>
        public List<Vector3> Lanes(CreateGridAreaGrass grid)
        {
            var origin = grid.Transform.Position;
            // Rows run along X and columns along Z. There is one gap fewer than there are boxes,
            // hence the -1.
            var width = (grid.rowValue - 1) * CreateGridAreaGrass.Spacing;
            var depth = (grid.columnValue - 1) * CreateGridAreaGrass.Spacing;
            // The first point keeps the machine's own X, so it drives straight to the south edge
            // before the first lane begins.
            var points = new List<Vector3> { new(Level.Player.Transform.Position.X, 0f, origin.Z) };
            var lane = 0;
            // The extra half metre puts the last lane within half a metre of the north edge: a
            // depth of 9.7 gets a lane at 10, one of 9.3 ends at 9.
            for (var z = 0f; z <= depth + 0.5f; z += 1f, lane++)
            {
                // Even lanes run towards positive X and odd ones back, so each starts on the side
                // where the last ended. The ends lie a metre outside the grass, so the turns do
                // not miss boxes at the edge.
                var x0 = lane % 2 == 0 ? -1f : width + 1f;
                var x1 = lane % 2 == 0 ? width + 1f : -1f;
                points.Add(origin + new Vector3(x0, 0f, z));
                points.Add(origin + new Vector3(x1, 0f, z));
            }
            return points;
        }
    }

    [Fact]
    public void MowingLevelOneCompletesItAndAClaimPaysAndLoadsLevelTwo()
    {
        using var g = new Game();
        g.World.Prefs.SetInt("RateUsCounter", 2); // this completion is the third: the dialog comes up
        g.Host.Step();
        g.World.Scenes.LoadScene(GameplayScene.Name);
        g.Host.Step();
        var level = g.Level;
        Assert.Equal(1, level.Levels._lId);
        var grid = level.Grids[0];
        Assert.True(grid.SceneObject.ActiveInHierarchy);
        Assert.Equal(grid.columnValue * grid.rowValue, GameManagerGrass.TotalBoxes);
        Assert.Equal(600, GameManagerGrass.TotalBoxes);
        Assert.Contains(g.Analytics.Events, e => e.Status == ProgressionStatus.Start && e.Name == "LevelNo1");
        Assert.Equal(100, GameManagerGrass.InLevelGem);

        // Mow lane by lane until the field reports done.
        var path = g.Lanes(grid);
        var next = 0;
        var lastBoxes = 0;
        var counted = 0;
        // -1 means not completed yet, and the loop runs on while the value is negative.
        var completedAt = -1;
        var standingAtCompletion = -1;
        var soundWhileMowing = false;
        var spray = g.World.FindObjectOfType<ClippingsSpray>()!.spray!;
        var sprayFrames = 0;
        // The limit is 14400 frames, four minutes at 60 a second, so a machine that gets stuck
        // ends in a failed check instead of an endless loop.
        for (var frame = 0; frame < 60 * 240 && completedAt < 0; frame++)
        {
            // Points already reached are passed over within the same frame, so the machine does
            // not idle between lanes. The call that returns true has also set the key for the
            // coming step.
            while (next < path.Count && !g.Steer(path[next]))
            {
                next++;
            }
            g.Host.Step();
            soundWhileMowing |= level.CuttingSound.ActiveSelf;
            var boxes = GameManagerGrass.Boxes;
            // The completing cut sets the count back to 0, so that frame does not count as a rise
            // and counted stays at the last value before it.
            if (boxes > lastBoxes)
            {
                counted = boxes;
                // Each frame that cuts throws clippings out behind the blade.
                Assert.True(spray.ParticleCount > 0, $"frame {frame}: cut with no clippings");
                sprayFrames++;
            }
            else if (lastBoxes == 0 && boxes == 0)
            {
                // Driving up to the grass, before the first cut: no spray.
                Assert.Equal(0, spray.ParticleCount);
            }
            lastBoxes = boxes;
            // Completion switches off the grid's parent object. The standing boxes are counted in
            // that same frame, before the machine drives any further.
            if (!grid.SceneObject.Transform.Parent!.SceneObject.ActiveSelf)
            {
                completedAt = frame;
                standingAtCompletion = grid.StandingCount;
            }
        }
        Assert.True(completedAt >= 0, $"field not completed: {GameManagerGrass.Boxes} cut, {grid.StandingCount} standing");
        Assert.Equal(590, counted + 1); // the count ran to 589, the 590th cut completed and reset it
        Assert.True(sprayFrames > 30);
        Assert.Equal(10, standingAtCompletion);
        Assert.Equal(0, GameManagerGrass.Boxes);
        Assert.True(g.Haptics.SoftImpactCount >= 590);
        Assert.True(level.Ui.GrassBar.Transform.Parent!.SceneObject.ActiveSelf);
        g.Host.Step(); // the completing box hands over to the manager on the next frame
        Assert.False(level.Ui.GrassBar.Transform.Parent!.SceneObject.ActiveSelf);
        foreach (var k in new[] { Key.RightArrow, Key.LeftArrow, Key.UpArrow, Key.DownArrow })
        {
            g.Input.SetKey(k, false);
        }
        g.Host.RunFrames(60); // the keys' axes settle back to rest
        // The field is done: the spray dies out within its clippings' lives.
        Assert.Equal(0, spray.ParticleCount);
        Assert.True(soundWhileMowing);
        Assert.False(level.CuttingSound.ActiveSelf);

        // Two seconds after completion: analytics, interstitial, status, next id, rate-us turn, the panel.
        g.Host.RunSeconds(0.85f);
        Assert.False(level.Ui.LevelCompletePanel.ActiveSelf);
        g.Host.RunSeconds(0.2f);
        Assert.True(level.Ui.LevelCompletePanel.ActiveSelf);
        Assert.Equal(1, g.World.Prefs.GetInt("LevelStatus", 0));
        Assert.Equal(2, GameManagerGrass.LevelId);
        Assert.Contains(g.Analytics.Events, e => e.Status == ProgressionStatus.Complete && e.Name == "LevelNo1");
        Assert.Contains("ShowInterstitial:default", g.Ads.Calls);
        Assert.True(level.Ui.RateUsPanel.ActiveSelf);
        Assert.False(level.Ui.NoThanks.SceneObject.ActiveSelf);

        // Let the needle sweep over the zones, then claim.
        var seen = new HashSet<float>();
        // 150 frames are 2.5 seconds, which also outlasts the two-second delay before the
        // no-thanks button shows.
        for (var f = 0; f < 150; f++)
        {
            g.Host.Step();
            seen.Add(level.Ui.Multiplier._multiplier);
        }
        // The sets must match exactly, so a value outside the zones fails the test even if it is
        // held for one frame.
        Assert.Equal(new HashSet<float> { 2f, 3f, 5f }, seen);
        Assert.True(level.Ui.NoThanks.SceneObject.ActiveSelf);
        // Read with no step before the click, so the needle cannot move to another zone in
        // between. At 3 and 100 gems the claim pays 300.
        var multiplier = level.Ui.Multiplier._multiplier;
        Assert.Contains(multiplier, new[] { 2f, 3f, 5f });
        var before = GameManagerGrass.StorageGem;
        level.Ui.Claim.Click();
        Assert.Equal(before + (int)MathF.Ceiling(multiplier * GameManagerGrass.InLevelGem), GameManagerGrass.StorageGem);
        Assert.True(level.Ui.Loading.ActiveSelf);
        // A new handles object means that the next gameplay scene has been built, so the old one
        // in the local is the point of comparison.
        Assert.True(g.Host.RunUntil(() => GameplayScene.Last != level, 60));
        g.Host.Step();
        Assert.Equal(2, GameplayScene.Last!.Levels._lId);
        Assert.True(GameplayScene.Last.Grids[1].SceneObject.ActiveInHierarchy);
        Assert.Equal(GrassLevelsCount(GameplayScene.Last.Grids[1]), GameManagerGrass.TotalBoxes);
        // Errors thrown inside steps can end up in the log without stopping the run, so an empty
        // error log is checked over the whole play-through.
        Assert.Empty(g.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void EscapePausesTheLevelAndResumesIt()
    {
        using var g = new Game();
        g.World.Scenes.LoadScene(GameplayScene.Name);
        g.Host.RunFrames(2);
        g.Input.TapKey(Key.Escape);
        g.Host.Step();
        Assert.True(g.Level.Ui.PausePanel.ActiveSelf);
        Assert.Equal(0f, g.World.Time.TimeScale);
        Assert.Contains("ShowInterstitial:default", g.Ads.Calls);
        g.Input.TapKey(Key.Escape);
        // The time scale is 0 at this point, so this also shows that Escape is still handled while
        // game time stands still.
        g.Host.Step();
        Assert.False(g.Level.Ui.PausePanel.ActiveSelf);
        Assert.Equal(1f, g.World.Time.TimeScale);
    }

    /// <summary>
    /// Works out the full number of boxes from the grid's own size, so the check on level 2 needs
    /// no fixed figure.
    /// </summary>
    private static int GrassLevelsCount(CreateGridAreaGrass grid) => grid.columnValue * grid.rowValue;
}
