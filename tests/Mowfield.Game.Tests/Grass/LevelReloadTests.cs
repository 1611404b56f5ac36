/*
 * Guards against old levels staying in memory when a level is replayed. The first test loads the
 * largest level over and over, measuring the collected heap and the number of registered bend
 * actors after each load. The second checks that a bend actor still leaves its registry when the
 * manager that exposes it is destroyed first.
 */
using Mowfield.Content;
using Mowfield.Content.Grass;
using Mowfield.Content.Grass.Menu;
using Mowfield.Content.Shared;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Grass;
using Xunit.Abstractions;

namespace Mowfield.Game.Tests.Grass;

// The heap is the process's: this runs with nothing else beside it, even if the rest goes parallel.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeapMeasuringCollection
{
    public const string Name = "Heap measuring";
}

/// <summary>Playing the same level again and again must not keep the old ones alive.</summary>
[Collection(HeapMeasuringCollection.Name)]
public class LevelReloadTests(ITestOutputHelper output)
{
    private const int Reloads = 100;
    /// <summary>
    /// In bytes: 1 &lt;&lt; 20 is 1 MB for the growth from the first measured load to the last, or
    /// about 10 KB for each of the 99 loads between them.
    /// </summary>
    private const long HeapBudget = 1 << 20;

    [Fact]
    public void ReloadingTheLargestLevelAHundredTimesKeepsTheHeapAndTheBendActorsFlat()
    {
        using var world = new World(1);
        var log = new LogCapture();
        world.Log.AddSink(log);
        world.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
        var host = new HeadlessHost(world);
        var render = world.GetSystem<RenderWorld>();

        // This load only serves to learn how many levels there are. Ids run from 1, so the array's
        // length is also the id of the last and largest level.
        Assert.True(world.Scenes.LoadScene(GameplayScene.Name));
        var largest = GameplayScene.Last!.Levels.level.Length;
        world.Prefs.SetInt(GameManagerGrass.LevelIdKey, largest);

        long first = 0;
        // A value of -1 means not yet counted; the first pass sets the count that later loads must
        // match.
        var actors = -1;
        var heaps = new long[Reloads];
        for (var i = 0; i < Reloads; i++)
        {
            Assert.True(world.Scenes.LoadScene(GameManagerGrass.LevelSceneReloadName));
            // The field is built in the frames after the load, so measuring right after LoadScene
            // would miss it.
            host.RunFrames(3);
            var level = GameplayScene.Last!;
            Assert.Equal(largest, level.Levels._lId);
            // A flat heap proves nothing if the field was not built, so the full 40,000 boxes are
            // checked on each pass.
            Assert.Equal(40_000, level.Grids[^1].BoxCount);
            if (actors < 0)
            {
                actors = render.BendActors.Count;
                Assert.True(actors > 0, "the machine bends no grass");
            }
            Assert.Equal(actors, render.BendActors.Count);
            heaps[i] = Heap();
            if (i == 0)
            {
                // The baseline is taken with one level already loaded, so neither the level itself
                // nor what is set up once counts as growth.
                first = heaps[0];
            }
        }

        output.WriteLine($"first load {first / 1024} KB, last {heaps[^1] / 1024} KB, most {heaps.Max() / 1024} KB; bend actors {actors}");
        output.WriteLine("growth every tenth load, KB: " + string.Join(" ", heaps.Where((_, k) => k % 10 == 0).Select(h => (h - first) / 1024)));
        // Only the last load is held to the budget; a peak in between shows in the output but does
        // not fail the test.
        Assert.True(heaps[^1] - first < HeapBudget, $"the heap grew by {(heaps[^1] - first) / 1024} KB over {Reloads} loads");
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheBendActorLeavesItsRegistryEvenWhenTheManagerWentFirst()
    {
        using var world = new World(1);
        var manager = world.CreateObject("GameManagerGrass").AddComponent<GameManagerGrass>();
        var machine = world.CreateObject("Player");
        var actor = machine.AddComponent<GrassBendActor>();
        machine.AddComponent<DynamicActorHelper>(d => d.grassActor = actor);
        var host = new HeadlessHost(world);
        host.Step();
        // The registry is kept in a local so that it can still be asked after the manager is
        // destroyed.
        var registry = manager.GrassSimplePhysics;
        Assert.True(registry.IsRegistered(machine.Transform));

        world.DestroyNow(manager.SceneObject);
        // Deactivating the machine makes its helper unregister, which has to work without the
        // manager.
        machine.SetActive(false);
        Assert.False(registry.IsRegistered(machine.Transform));
    }

    /// <summary>
    /// The first collection finds the objects with finalizers, the wait lets these run, and the
    /// second frees what they were holding on to. Only then does the total stand for live objects,
    /// so no further collection is asked for when reading it.
    /// </summary>
    private static long Heap()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }
}
