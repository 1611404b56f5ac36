/*
 * Checks how a world's scenes are loaded, replaced, added and reloaded, by name, alias or index.
 * The catalogue maps each scene to a builder that makes one named root object, so world.Find tells
 * which scenes are present, and the built list tells which builders ran and in what order. Loads
 * asked for outside a frame are checked straight after the call. Those asked for during a frame or
 * in the background need the host to step before they take effect.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Scenes;

namespace Mowfield.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Each builder notes its name before creating its object. A scene built twice therefore shows
    /// up twice in the list, which the reload test relies on.
    /// </summary>
    private static SceneCatalogue Catalogue(List<string> built) => new SceneCatalogue()
        .Add("Splash", 0, w => { built.Add("Splash"); w.CreateObject("logo"); })
        .Add("Menu", 1, w => { built.Add("Menu"); w.CreateObject("menu-root"); })
        .Add("Level", 2, w => { built.Add("Level"); w.CreateObject("level-root"); }, "LevelAlias");

    private static (World, HeadlessHost, LogCapture, List<string>) Setup()
    {
        var (world, host, log) = Fixture.Create();
        var built = new List<string>();
        world.Scenes.Catalogue = Catalogue(built);
        return (world, host, log, built);
    }

    [Fact]
    public void LoadingASceneReplacesTheOpenOnesButKeepsSurvivors()
    {
        var (world, host, _, _) = Setup();
        using var _world = world;
        world.Scenes.LoadScene("Splash");
        // The keeper is created while Splash is open, so it would go with that scene if
        // DontDestroyOnLoad did not move it to the persistent one.
        var keeper = world.CreateObject("keeper");
        world.DontDestroyOnLoad(keeper);
        // The reference is taken before the load, since Find could no longer reach the object once
        // its scene is replaced. IsGone is then read from the held reference.
        var logo = world.Find("logo")!;

        world.Scenes.LoadScene(1);
        Assert.Equal("Menu", world.Scenes.ActiveScene.Name);
        Assert.True(logo.IsGone);
        Assert.False(keeper.IsGone);
        Assert.NotNull(world.Find("menu-root"));
        Assert.True(keeper.Scene.IsPersistent);
        // A further frame catches a survivor that outlives the load itself but is removed by later
        // clean-up.
        host.Step();
        Assert.False(keeper.IsGone);
    }

    [Theory]
    [InlineData("name")]
    [InlineData("index")]
    [InlineData("background")]
    public void AMenuSceneOpensAtNormalTimeHoweverItIsLoaded(string how)
    {
        var (world, host, _) = Fixture.Create();
        var seen = new List<float>();
        world.Scenes.Catalogue = new SceneCatalogue()
            .Add("Level", 0, _ => { })
            .Add(new SceneDefinition("Menu", 1, w => seen.Add(w.Time.TimeScale)) { StartsAtNormalTime = true });
        world.Scenes.LoadScene("Level");
        // Both values are moved away from normal, as a paused game might leave them, so a reset of
        // just one of them would fail the test.
        world.Time.TimeScale = 0f;
        world.Time.FixedDeltaTime = 0.008f;

        switch (how)
        {
            case "name":
                world.Scenes.LoadScene("Menu");
                break;
            case "index":
                world.Scenes.LoadScene(1);
                break;
            default:
                world.Scenes.LoadSceneAsync("Menu");
                // The scale is still 0 here, so the background load has to advance by frames and
                // not by game time. The limit of 20 frames stops a stuck load from hanging the
                // test.
                Assert.True(host.RunUntil(() => world.Scenes.ActiveScene.Name == "Menu", 20));
                break;
        }

        Assert.Equal("Menu", world.Scenes.ActiveScene.Name);
        Assert.Equal([1f], seen); // already normal while the scene builds
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.Equal(GameTime.DefaultFixedDeltaTime, world.Time.FixedDeltaTime);
    }

    [Fact]
    public void AnOrdinarySceneLeavesTheTimeScaleAlone()
    {
        var (world, _, _, _) = Setup();
        world.Scenes.LoadScene("Menu");
        world.Time.TimeScale = 0f;
        // This catalogue does not set StartsAtNormalTime, so the 0 set by the caller must still be
        // there after the load.
        world.Scenes.LoadScene("Level");
        Assert.Equal(0f, world.Time.TimeScale);
    }

    [Fact]
    public void AliasesAndAdditiveLoadsWork()
    {
        var (world, _, _, _) = Setup();
        using var _world = world;
        world.Scenes.LoadScene("Menu");
        world.Scenes.LoadScene("LevelAlias", LoadSceneMode.Additive);
        // An additive load opens the second scene without making it active, so Menu stays active
        // while both roots exist.
        Assert.Equal("Menu", world.Scenes.ActiveScene.Name);
        Assert.NotNull(world.Find("menu-root"));
        Assert.NotNull(world.Find("level-root"));
        Assert.Equal(2, world.Scenes.LoadedScenes.Count);
    }

    [Fact]
    public void ALoadAskedForDuringAFrameHappensAtTheFrameEnd()
    {
        var (world, host, _, _) = Setup();
        using var _world = world;
        world.Scenes.LoadScene("Menu");
        var menu = world.Find("menu-root")!;
        var loader = menu.AddComponent<Probe>();
        var sawMenuAliveAfterRequest = false;
        loader.OnFrameAction = p =>
        {
            // The action clears itself first, so later frames don't ask for the load again.
            p.OnFrameAction = null;
            world.Scenes.LoadScene("Level");
            // The request comes from a component of the scene about to be replaced. Destroying
            // that scene at once would pull the object away while its own frame code is running,
            // so Menu has to last until the frame ends.
            sawMenuAliveAfterRequest = !menu.IsGone;
        };
        host.Step();
        Assert.True(sawMenuAliveAfterRequest);
        Assert.True(menu.IsGone);
        Assert.Equal("Level", world.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void BackgroundLoadReportsProgressUpTo09ThenActivatesAtAFrameBoundary()
    {
        var (world, host, _, built) = Setup();
        using var _world = world;
        world.Scenes.LoadScene("Menu");
        var op = world.Scenes.LoadSceneAsync("Level")!;
        var seen = new List<float>();
        // The loop ends when the load is done or after 20 frames, so a load that never finishes
        // fails at the assertion below.
        for (var i = 0; i < 20 && !op.IsDone; i++)
        {
            host.Step();
            seen.Add(op.Progress);
            if (!op.IsDone)
            {
                // Until the load is done, progress stops at 0.9 and the old scene stays active.
                // The last step, to 1, belongs to activation.
                Assert.True(op.Progress <= 0.9f);
                Assert.Equal("Menu", world.Scenes.ActiveScene.Name);
            }
        }
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Level", world.Scenes.ActiveScene.Name);
        Assert.Contains(0.9f, seen);
        // Comparing the list with its sorted copy shows that progress never went backwards. Equal
        // neighbours are allowed.
        Assert.Equal(seen.OrderBy(x => x), seen);
        Assert.Equal(["Menu", "Level"], built);
    }

    [Fact]
    public void BackgroundLoadWaitsWhileActivationIsHeld()
    {
        var (world, host, _, _) = Setup();
        using var _world = world;
        var op = world.Scenes.LoadSceneAsync(2)!;
        // Held before the first step, so the load has no chance to activate early.
        op.AllowSceneActivation = false;
        // Thirty frames are more than the 20 allowed for a whole load in the other tests, so a
        // load still open here is waiting for permission and not for work.
        host.RunFrames(30);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress);
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("Level", world.Scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData("Nowhere", -1)]
    [InlineData(null, 99)]
    public void UnknownScenesAreLoggedAndChangeNothing(string? name, int index)
    {
        var (world, host, log, built) = Setup();
        using var _world = world;
        world.Scenes.LoadScene("Menu");
        if (name != null)
        {
            Assert.False(world.Scenes.LoadScene(name));
            Assert.Null(world.Scenes.LoadSceneAsync(name));
        }
        else
        {
            Assert.False(world.Scenes.LoadScene(index));
            Assert.Null(world.Scenes.LoadSceneAsync(index));
        }
        // A rejected background load could still take effect some frames later, so a few are run
        // before checking that Menu is untouched.
        host.RunFrames(5);
        Assert.Equal("Menu", world.Scenes.ActiveScene.Name);
        Assert.NotNull(world.Find("menu-root"));
        Assert.Equal(["Menu"], built);
        // The direct call and the background call must each log one error, which makes two.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void ReloadingTheActiveSceneBuildsItAfresh()
    {
        var (world, _, _, built) = Setup();
        using var _world = world;
        world.Scenes.LoadScene("Level");
        var first = world.Find("level-root")!;
        Assert.True(world.Scenes.ReloadActiveScene());
        Assert.True(first.IsGone);
        // The new root has the same name as the old one, so only comparing the references shows
        // that it was rebuilt.
        Assert.NotSame(first, world.Find("level-root"));
        Assert.Equal(["Level", "Level"], built);
    }
}
