/*
 * Exercises the static Instance properties and run values that are looked up through the current
 * world. Kinds describes each singleton by how to add it and how to read it, and the theories run
 * the same steps over those entries by name. Added is the usual way in: it makes a world current,
 * adds the component and steps once so that the slot is claimed. Which world a static property
 * answers for depends on the last world created or made current on that thread, so tests holding
 * two worlds switch with MakeCurrent before they read. The last test repeats this on several
 * threads at once.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Platform;
using Mowfield.Game.Characters;
using Mowfield.Game.Core;
using Mowfield.Game.Grass;
using Mowfield.Game.Grass.Menu;
using Mowfield.Game.MiniGames.Derby;
using Mowfield.Game.Presentation;
using Mowfield.Game.Services;
using Mowfield.Game.Story;

namespace Mowfield.Game.Tests.Core;

/// <summary>
/// The run's singletons and values belong to their world: two worlds (two tests side by side, a
/// restart) never see each other's, every <c>Instance</c> but the IK control's keeps its first
/// holder until that component is destroyed, and a world's end takes its state with it.
/// </summary>
public class RunStateTests
{
    /// <summary>One singleton kind: how a scene adds one, and its static <c>Instance</c>.</summary>
    public sealed record Kind(Func<World, Component> Add, Func<Component?> Instance, bool LaterOnesAreDestroyed, bool LastToStartWins = false);

    /// <summary>
    /// The new world is also the current one on the calling thread, which some tests rely on by
    /// setting static values straight after this call.
    /// </summary>
    private static World NewWorld()
    {
        var world = new World(1);
        // The ad wrapper and the analytics sender talk to their services when they first run.
        world.Services.Register<IAdNetwork>(new ScriptedAdNetwork());
        world.Services.Register<IAnalytics>(new RecordingAnalytics());
        return world;
    }

    /// <summary>
    /// Each call creates an object of its own, so destroying the object of one component leaves the
    /// others alone.
    /// </summary>
    private static T AddTo<T>(World w) where T : Component, new() => w.CreateObject(typeof(T).Name).AddComponent<T>();

    /// <summary>
    /// A new singleton added here is picked up by the theories through its name. The second
    /// function reads Instance afresh on each call, since the answer changes with the current
    /// world.
    /// </summary>
    private static readonly Dictionary<string, Kind> Kinds = new()
    {
        ["GameSettings"] = new(AddTo<GameSettings>, () => GameSettings.Instance, true),
        ["Managers"] = new(AddTo<Managers>, () => Managers.Instance, false),
        ["GameManagerGrass"] = new(AddTo<GameManagerGrass>, () => GameManagerGrass.Instance, false),
        ["SoundManager"] = new(AddTo<SoundManager>, () => SoundManager.Instance, true),
        ["MxSoundManager"] = new(AddTo<MxSoundManager>, () => MxSoundManager.Instance, true),
        ["AppOdealManager"] = new(AddTo<AppOdealManager>, () => AppOdealManager.Instance, false),
        ["AnalyticsManager"] = new(AddTo<AnalyticsManager>, () => AnalyticsManager.Instance, false),
        ["WatchVideo"] = new(AddTo<WatchVideo>, () => WatchVideo.Instance, false),
        ["MxIKControl"] = new(AddTo<MxIKControl>, () => MxIKControl.Instance, false, LastToStartWins: true),
    };

    /// <summary>
    /// The theories receive names and look the entry up again, because a Kind holds delegates,
    /// which a test runner cannot show or store as readable case data.
    /// </summary>
    public static TheoryData<string> KindNames() => NamesWhere(_ => true);

    public static TheoryData<string> FirstWinsKindNames() => NamesWhere(k => !k.LastToStartWins);

    private static TheoryData<string> NamesWhere(Func<Kind, bool> keep)
    {
        var data = new TheoryData<string>();
        foreach (var (name, kind) in Kinds)
        {
            if (keep(kind))
            {
                data.Add(name);
            }
        }
        return data;
    }

    private static Component Added(World world, Kind kind)
    {
        // Done before adding, so that static properties touched while the component is added and
        // stepped answer for the world it belongs to.
        world.MakeCurrent();
        var c = kind.Add(world);
        world.Step(1f / 60f); // some kinds claim their slot when they first run
        return c;
    }

    [Theory]
    [MemberData(nameof(KindNames))]
    public void TwoWorldsOnOneThreadEachSeeTheirOwnInstance(string name)
    {
        var kind = Kinds[name];
        using var first = NewWorld();
        var mine = Added(first, kind);
        using var second = NewWorld();
        var theirs = Added(second, kind);

        // The second world was current until now. Going back to the first must bring its own
        // component back, so the second one cannot have overwritten it.
        first.MakeCurrent();
        Assert.Same(mine, kind.Instance());
        second.MakeCurrent();
        Assert.Same(theirs, kind.Instance());
    }

    [Theory]
    [MemberData(nameof(FirstWinsKindNames))]
    public void TheFirstInstanceWinsUntilItIsDestroyed(string name)
    {
        var kind = Kinds[name];
        using var world = NewWorld();
        var first = Added(world, kind);
        var second = Added(world, kind);
        Assert.Same(first, kind.Instance());
        // For the kinds that tolerate a second component it stays alive in the scene, but without
        // the slot.
        Assert.Equal(kind.LaterOnesAreDestroyed, second.IsGone);

        world.DestroyNow(first.SceneObject);
        // Null even where the second component is still alive: a survivor does not inherit the
        // slot, and it takes a newly added one to fill it.
        Assert.Null(kind.Instance());
        var third = Added(world, kind);
        Assert.Same(third, kind.Instance());
    }

    [Fact]
    public void TheIKControlThatRanItsFirstRunStepLastIsTheInstance()
    {
        var kind = Kinds["MxIKControl"];
        using var world = NewWorld();
        var a = Added(world, kind);
        var b = Added(world, kind);
        Assert.Same(b, kind.Instance());
        // The earlier one going leaves the later one in place.
        world.DestroyNow(a.SceneObject);
        Assert.Same(b, kind.Instance());

        // What counts is the first run, not the creation: made first but started after, it takes over.
        var late = world.CreateObject("Late");
        // An inactive object does not run its components, so the control added next exists before
        // the other one but starts after it.
        late.SetActive(false);
        var lateIk = late.AddComponent<MxIKControl>();
        var early = Added(world, kind);
        Assert.Same(early, kind.Instance());
        late.SetActive(true);
        world.Step(1f / 60f);
        Assert.Same(lateIk, kind.Instance());

        // The last one going empties the slot: an earlier one does not come back.
        world.DestroyNow(late);
        Assert.Null(kind.Instance());
    }

    [Fact]
    public void AWorldsEndTakesItsSingletonsWithIt()
    {
        // Has no using, because ending the world is the step under test and happens partway
        // through.
        var world = NewWorld();
        var settings = Added(world, Kinds["GameSettings"]);
        Assert.Same(settings, GameState.Of(world).Get<GameSettings>());
        world.Dispose();
        // Asking for the state of a disposed world is allowed and finds it empty, rather than
        // throwing or returning the old component.
        Assert.Null(GameState.Of(world).Get<GameSettings>());
        Assert.Null(GameSettings.Instance);
    }

    [Fact]
    public void TheRunsValuesStartFreshInEveryWorldAndStayWithTheirOwn()
    {
        using var first = NewWorld();
        // These values can be set with no component in the world: they belong to the world itself
        // and not to a singleton's object.
        GameManagerGrass.InLevelGem = 250;
        GameSettings.LevelSuccessStatus = true;
        GameSettings.SetCurrentMode(GameModes.CasualMode);
        HorseManager.enemyReached = true;

        // A new world is a new process: nothing carried over.
        using var second = NewWorld();
        Assert.Equal(0, GameManagerGrass.InLevelGem);
        Assert.False(GameSettings.LevelSuccessStatus);
        Assert.Equal(GameModes.StoryMode, GameSettings.CurrentMode());
        Assert.False(HorseManager.enemyReached);
        // Changed in the second world before switching back, so that reading 250 afterwards proves
        // there are two separate values.
        GameManagerGrass.InLevelGem = 40;

        first.MakeCurrent();
        Assert.Equal(250, GameManagerGrass.InLevelGem);
        Assert.True(GameSettings.LevelSuccessStatus);
        Assert.Equal(GameModes.CasualMode, GameSettings.CurrentMode());
        Assert.True(HorseManager.enemyReached);
    }

    [Fact]
    public void RemovingTheRegistryEmptiesItsSlotAndTheNextRegistryTakesIt()
    {
        using var world = NewWorld();
        Added(world, Kinds["Managers"]);
        // Clears the slot without destroying the component, as leaving a scene does before the
        // next scene's registry arrives.
        Managers.RemoveInstance();
        Assert.Null(Managers.Instance);
        // The old registry is still in the scene but does not come back.
        world.Step(1f / 60f);
        Assert.Null(Managers.Instance);
        var next = Added(world, Kinds["Managers"]);
        Assert.Same(next, Managers.Instance);
    }

    [Fact]
    public void WorldsOnSeveralThreadsAtOnceKeepTheirOwnState()
    {
        const int threads = 4;
        const int rounds = 50;
        // Holds the threads until all four are ready, so that their rounds overlap instead of
        // running one after another.
        using var start = new Barrier(threads);
        var failures = new List<string>();
        var workers = new Thread[threads];
        for (var t = 0; t < threads; t++)
        {
            // Copied inside the loop because the lambda would otherwise share the variable t,
            // which has moved on by the time the thread reads it.
            var id = t + 1;
            workers[t] = new Thread(() =>
            {
                start.SignalAndWait();
                for (var r = 0; r < rounds; r++)
                {
                    using var world = NewWorld();
                    var settings = world.CreateObject("GameSettings").AddComponent<GameSettings>();
                    var manager = world.CreateObject("GameManagerGrass").AddComponent<GameManagerGrass>();
                    world.Step(1f / 60f);
                    // Gives each thread and round a number of its own: thread 2 in round 7 stores
                    // 2007. With r below 50 the ranges never meet, so a value leaking in from
                    // another thread is noticed.
                    GameManagerGrass.InLevelGem = id * 1000 + r;
                    GameSettings.SetCurrentMode(id % 2 == 0 ? GameModes.CasualMode : GameModes.StoryMode);
                    // Gives the other threads a chance to write their values between this thread's
                    // writes and its reads.
                    Thread.Yield();
                    if (GameSettings.Instance != settings || GameManagerGrass.Instance != manager
                        || GameManagerGrass.InLevelGem != id * 1000 + r
                        || GameSettings.CurrentMode() != (id % 2 == 0 ? GameModes.CasualMode : GameModes.StoryMode))
                    {
                        // List is not safe for writes from several threads. Failures are collected
                        // here because an assertion thrown on a worker thread would not reach the
                        // test.
                        lock (failures)
                        {
                            failures.Add($"thread {id} round {r}");
                        }
                    }
                }
            });
            workers[t].Start();
        }
        foreach (var w in workers)
        {
            // Waiting for all workers makes the list complete and no longer in use when it is
            // checked.
            w.Join();
        }
        Assert.Empty(failures);
    }
}
