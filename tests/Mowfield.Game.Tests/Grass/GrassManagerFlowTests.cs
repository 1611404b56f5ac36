/*
 * Runs the grass level's manager in a headless world and checks what its buttons and its level
 * completion do to the stored level id, the panels, the bars and the scene loads. Flow puts the
 * prefs and a catalogue of recording loaders in place, wires the panels and steps once; a test
 * then calls a manager method, lets simulated time pass and reads the results. LevelId, Boxes and
 * TotalBoxes are static on the manager, so they are read through the class and not through a Flow.
 * The closing tests cover the bar's arithmetic, the bend registry and the screen shown at a
 * level's end.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Grass;
using Mowfield.Game.Menu;

namespace Mowfield.Game.Tests.Grass;

public class GrassManagerFlowTests
{
    /// <summary>A manager with its panels, in a world whose catalogue has a level scene that only counts its loads.</summary>
    private sealed class Flow : IDisposable
    {
        public void Dispose() => Grass.Dispose();

        public readonly GrassFixture Grass;
        public readonly SceneObject Pause, Complete, Loading, BarFrame;
        public readonly Image Bar, LoadingBar;
        /// <summary>
        /// The catalogue's loaders add a scene's name here and build nothing, so the list tells
        /// which scene was loaded, how often and in what order.
        /// </summary>
        public readonly List<string> Loads = [];

        public Flow(int levelId, int levels = 12)
        {
            // The pref and the catalogue go in through the fixture's callback, so both are there
            // before the first frame runs at the end of this constructor.
            Grass = new GrassFixture(levels, before: w =>
            {
                w.Prefs.SetInt("LevelId", levelId);
                var catalogue = new SceneCatalogue();
                // The scene answers to two spellings, but its loader records "Gameplay" for both,
                // so the asserts hold whichever one the manager asks for.
                catalogue.Add("Gameplay", 2, _ => Loads.Add("Gameplay"), "GamePlay");
                catalogue.Add("MainMenu", 1, _ => Loads.Add("MainMenu"));
                w.Scenes.Catalogue = catalogue;
            });
            var w = Grass.World;
            // The panels start switched off, so a panel found active later was switched on during
            // the test.
            Pause = Hidden(w, "Pause");
            Complete = Hidden(w, "Complete");
            Loading = Hidden(w, "Loading");
            BarFrame = w.CreateObject("BarFrame");
            // The bar hangs under its frame, so hiding the frame on completion takes the bar with
            // it.
            Bar = w.CreateObject("Bar", BarFrame.Transform).AddComponent<Image>();
            LoadingBar = w.CreateObject("LoadingBar").AddComponent<Image>(i => i.FillAmount = 0f);
            var m = Grass.Manager;
            m.pausePanel = Pause;
            m.levelCompletePanel = Complete;
            m.loading = Loading;
            m.GrassBar = Bar;
            m.loadingBar = LoadingBar;
            // The first frame comes last, so anything the manager does in it already finds its
            // panels and bars set.
            Grass.Host.Step();
        }

        private static SceneObject Hidden(World w, string name)
        {
            var o = w.CreateObject(name);
            o.SetActive(false);
            return o;
        }

        public GameManagerGrass Manager => Grass.Manager;
        public HeadlessHost Host => Grass.Host;
    }

    /// <summary>
    /// Completion adds one with no wrap at the end: with 12 levels, 12 becomes 13, and 13, already
    /// past the last level, becomes 14.
    /// </summary>
    [Theory]
    [InlineData(12, 13)]
    [InlineData(13, 14)]
    [InlineData(5, 6)]
    public void CompletionRaisesTheLevelIdAfterTwoSeconds(int levelId, int after)
    {
        using var f = new Flow(levelId);
        f.Manager.LevelComplete();
        Assert.False(f.BarFrame.ActiveSelf);
        // The two runs bracket the wait. At 1.9 s nothing but the bar's frame has changed; at 2.1
        // s the id is raised, LevelStatus is 1 and the panel shows.
        f.Host.RunSeconds(1.9f);
        Assert.Equal(levelId, GameManagerGrass.LevelId);
        Assert.False(f.Complete.ActiveSelf);
        f.Host.RunSeconds(0.2f);
        Assert.Equal(after, GameManagerGrass.LevelId);
        Assert.Equal(1, f.Grass.World.Prefs.GetInt("LevelStatus", 0));
        Assert.True(f.Complete.ActiveSelf);
    }

    [Fact]
    public void RestartReplaysTheCompletedLevelAndNextMovesOn()
    {
        using var f = new Flow(5);
        f.Manager.LevelComplete();
        f.Host.RunSeconds(2.1f);
        // Completion has already raised the id from 5 to 6, so Restart has to take one off to
        // replay level 5.
        f.Manager.Restart();
        Assert.Equal(5, GameManagerGrass.LevelId);
        Assert.True(f.Loading.ActiveSelf);
        f.Host.RunUntil(() => f.Loads.Count > 0, 20);
        Assert.Equal(["Gameplay"], f.Loads);

        // A second flow starts again from 5, because Restart has put the first one's id back. Next
        // leaves the raised id alone, so 6 is expected here.
        using var g = new Flow(5);
        g.Manager.LevelComplete();
        g.Host.RunSeconds(2.1f);
        g.Manager.Next();
        g.Host.RunUntil(() => g.Loads.Count > 0, 20);
        Assert.Equal(6, GameManagerGrass.LevelId);
        Assert.Equal(["Gameplay"], g.Loads);
    }

    [Fact]
    public void AfterARandomLevelRestartStoresTheRaisedIdLessOne()
    {
        // Id 13 lies past the 12 prepared levels, where the level is drawn at random. Restart
        // stores 14 - 1 = 13, which is still past the last level, so the reload draws again and
        // need not bring back the level just played.
        using var f = new Flow(13);
        f.Manager.LevelComplete();
        f.Host.RunSeconds(2.1f);
        Assert.Equal(14, GameManagerGrass.LevelId);
        f.Manager.Restart();
        Assert.Equal(13, GameManagerGrass.LevelId);
    }

    [Fact]
    public void ASceneChangeDuringTheWaitCancelsTheCompletion()
    {
        using var f = new Flow(3);
        f.Manager.LevelComplete();
        f.Host.RunSeconds(1f);
        // Home comes one second into the two-second wait. The next two seconds run past the moment
        // the completion was due, so an unchanged id and a LevelStatus of 0 show that it was
        // dropped.
        f.Manager.Home();
        f.Host.RunSeconds(2f);
        Assert.Equal(["MainMenu"], f.Loads);
        Assert.Equal(3, GameManagerGrass.LevelId);
        Assert.Equal(0, f.Grass.World.Prefs.GetInt("LevelStatus", 0));
    }

    [Fact]
    public void PauseFreezesTheGameAndResumeUnfreezesIt()
    {
        using var f = new Flow(1);
        f.Manager.PauseBtn();
        Assert.Equal(0f, f.Grass.World.Time.TimeScale);
        Assert.True(f.Pause.ActiveSelf);
        // Completing while paused starts the wait at time scale 0, so five host seconds use up
        // none of it. After Resume the full two seconds still have to pass, and 2.1 s is enough to
        // raise 1 to 2.
        f.Manager.LevelComplete();
        f.Host.RunSeconds(5f);
        Assert.Equal(1, GameManagerGrass.LevelId); // the completion wait is frozen too
        f.Manager.Resume();
        Assert.Equal(1f, f.Grass.World.Time.TimeScale);
        Assert.False(f.Pause.ActiveSelf);
        f.Host.RunSeconds(2.1f);
        Assert.Equal(2, GameManagerGrass.LevelId);
    }

    [Fact]
    public void RestartFromPauseKeepsTheLevelId()
    {
        using var f = new Flow(4);
        f.Manager.PauseBtn();
        // No completion has raised the id here, so RestartPause must leave it as it is; taking one
        // off as Restart does would give 3.
        f.Manager.RestartPause();
        Assert.Equal(4, GameManagerGrass.LevelId);
        Assert.True(f.Loading.ActiveSelf);
    }

    [Fact]
    public void TheLoadingBarIsFullWhenTheLoadReports09()
    {
        using var f = new Flow(1);
        f.Manager.Next();
        var fills = new List<float>();
        // The fill is sampled after each frame, for ten frames at most, and the frame in which the
        // loader runs is still sampled. The bar must therefore be full no later than the load
        // itself.
        for (var i = 0; i < 10 && f.Loads.Count == 0; i++)
        {
            f.Host.Step();
            fills.Add(f.LoadingBar.FillAmount);
        }
        Assert.Equal(["Gameplay"], f.Loads);
        Assert.Equal(1f, fills.Max(), 4);
        Assert.Equal(fills.OrderBy(x => x), fills); // it only grows
    }

    /// <summary>
    /// The fill is 1 - cut / total, with 0.05 added once little is left. 550 of 600 leaves 0.083
    /// and shows 0.133, while 539 of 600 leaves 0.102 and 89 of 100 leaves 0.11, both shown as they
    /// are.
    /// </summary>
    [Theory]
    [InlineData(600, 300, 0.5f)]
    [InlineData(600, 550, 1f - 550f / 600f + 0.05f)]
    [InlineData(600, 539, 1f - 539f / 600f)]
    [InlineData(100, 89, 1f - 89f / 100f)]
    public void TheBarShowsWhatIsLeftRaisedNearTheEnd(int total, int cut, float fill)
    {
        using var f = new Flow(1);
        GameManagerGrass.TotalBoxes = total;
        // The count starts one short, because the blade's touch in the frames below makes the last
        // cut and brings it to the expected number.
        GameManagerGrass.Boxes = cut - 1;
        var box = f.Grass.World.CreateObject("GrassBox");
        var collider = box.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        box.AddComponent<GrassBoxCutter>(g => g.collider = collider);
        // Neither object is given a position, so blade and box overlap from the start. The body is
        // kinematic and free of gravity, which keeps the blade from falling away before the
        // trigger is reported.
        var blade = f.Grass.World.CreateObject("Blade");
        blade.Tag = Tags.Blade;
        blade.AddComponent<PhysicsBody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        blade.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        f.Host.RunFrames(3);
        Assert.Equal(cut, GameManagerGrass.Boxes);
        Assert.Equal(fill, f.Bar.FillAmount, 4);
    }

    [Fact]
    public void With100BoxesThe90thCutCompletesBeforeTheRaiseShows()
    {
        // The 90th cut of 100 leaves 0.1 and is not raised, as a raise would give 0.15. One cut
        // earlier 0.11 is left, so the fill is still above 0.1.
        Assert.Equal(0.1f, GrassBoxCutter.FillAfterCut(90, 100), 5);
        Assert.True(GrassBoxCutter.FillAfterCut(89, 100) > 0.1f);
    }

    [Fact]
    public void ABendingActorBendsOnlyWhileEnabled()
    {
        using var f = new Flow(1);
        var w = f.Grass.World;
        var mover = w.CreateObject("Mover");
        var actor = mover.AddComponent<GrassBendActor>(a => a.radius = 2f);
        var helper = mover.AddComponent<DynamicActorHelper>(d => d.grassActor = actor);
        var registry = w.GetSystem<RenderWorld>().BendActors;
        Assert.True(registry.IsRegistered(mover.Transform));
        // Registration follows the helper and not the actor component: switching the helper off
        // removes the transform, switching it on puts it back, and deactivating the whole object
        // removes it too.
        helper.Enabled = false;
        Assert.False(registry.IsRegistered(mover.Transform));
        helper.Enabled = true;
        Assert.True(registry.IsRegistered(mover.Transform));
        mover.SetActive(false);
        Assert.False(registry.IsRegistered(mover.Transform));
    }

    [Fact]
    public void TheLevelEndChooserShowsCompleteAfterAWinAndFailedOtherwise()
    {
        foreach (var status in new[] { 0, 1 })
        {
            // Each status gets a world of its own, with the pref written before the chooser's
            // first frame, so nothing shown for a loss can linger into the win.
            using var w = new World(1);
            w.Prefs.SetInt("LevelStatus", status);
            var objs = new[] { "CompleteCanvas", "CompleteAudio", "FailedCanvas", "FailedAudio" }.Select(n =>
            {
                var o = w.CreateObject(n);
                o.SetActive(false);
                return o;
            }).ToArray();
            w.CreateObject("End").AddComponent<GameCompleteManager>(g =>
            {
                g.levelCompleteCanvas = objs[0];
                g.levelCompleteAudio = objs[1];
                g.levelFailedCanvas = objs[2];
                g.levelFailedAudio = objs[3];
            });
            new HeadlessHost(w).Step();
            var won = status != 0;
            // The objects keep the order of the names above, so status 0 expects off, off, on, on
            // and status 1 the reverse.
            Assert.Equal([won, won, !won, !won], objs.Select(o => o.ActiveSelf).ToArray());
        }
    }
}
