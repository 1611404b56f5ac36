/*
 * Loads and leaves two small scenes and checks which changes DrainChanges hands to a reader. The
 * first drain gives the full list and starts the journal; later ones give what changed since, so
 * the tests differ mainly in when they first drain. The list of built renderers, filled as scenes
 * load, is what the drained changes are compared with.
 */
using System.Runtime.CompilerServices;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;

namespace Mowfield.Engine.Tests.Rendering;

/// <summary>What the render world keeps for its reader, and that an unloaded scene leaves nothing behind in it.</summary>
public class RenderJournalTests
{
    /// <summary>
    /// The list fills in load order: after A and then B, places 0 to 2 are A's renderers and 3 to 5
    /// are B's.
    /// </summary>
    private static (World World, RenderWorld Render, List<MeshRenderer> Built) Setup()
    {
        var world = new World(1);
        var built = new List<MeshRenderer>();
        void Scene(World w, string name)
        {
            for (var i = 0; i < 3; i++)
            {
                var obj = w.CreateObject(name + i);
                built.Add(obj.AddComponent<MeshRenderer>(r => r.Mesh = Meshes.Cube));
                // A bend actor is registered for each object as well, so a count of 3 after the
                // change to B shows that A's were dropped on unload.
                w.GetSystem<RenderWorld>().BendActors.Register(obj.Transform, 1f);
            }
        }
        world.Scenes.Catalogue = new SceneCatalogue()
            .Add("A", 0, w => Scene(w, "a"))
            .Add("B", 1, w => Scene(w, "b"));
        return (world, world.GetSystem<RenderWorld>(), built);
    }

    [Fact]
    public void TheFirstReadIsEveryVisibleRendererAndLaterReadsAreTheChanges()
    {
        var (world, render, built) = Setup();
        world.Scenes.LoadScene("A");
        var changes = new List<(Renderer Renderer, RenderChange Change)>();

        // True means the list holds everything visible; false, as below, means only the changes
        // since the last read.
        Assert.True(render.DrainChanges(changes));
        Assert.Equal(built.Select(r => ((Renderer)r, RenderChange.Added)), changes);

        changes.Clear();
        built[1].SceneObject.SetActive(false);
        Assert.False(render.DrainChanges(changes));
        Assert.Equal([((Renderer)built[1], RenderChange.Removed)], changes);
    }

    [Fact]
    public void UnreadNothingIsJournalledAndAnUnloadedSceneCanBeCollected()
    {
        var (world, render, built) = Setup();
        // No one has drained yet, so the journal must hold no entries, which would also keep A's
        // renderers alive.
        var gone = LoadAndLeave(world, built);
        Assert.Equal(0, render.PendingChanges);
        Assert.Equal(3, render.BendActors.Count); // B's own
        GC.Collect();
        // The second collection picks up what could be freed only after finalizers had run.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(gone, w => Assert.False(w.TryGetTarget(out _), "a renderer of the unloaded scene is still reachable"));
    }

    [Fact]
    public void AnUnloadedSceneLeavesTheReaderOneRemovalForEachRendererItHolds()
    {
        var (world, render, built) = Setup();
        var changes = new List<(Renderer Renderer, RenderChange Change)>();
        world.Scenes.LoadScene("A");
        render.DrainChanges(changes);
        // A copy taken now holds only A's renderers, as loading B adds to the same list.
        var held = built.ToArray<Renderer>();
        held[0].SceneObject.SetActive(false); // the reader hears of this one before the unload

        world.Scenes.LoadScene("B");
        changes.Clear();
        render.DrainChanges(changes);

        // A's renderers: one removal each (none added or changed); B's: added.
        var ofA = changes.Where(c => held.Contains(c.Renderer)).ToList();
        // Switching one off and then unloading the scene fall into one read, and that must give 3
        // removals, not 4.
        Assert.Equal(3, ofA.Count);
        Assert.All(ofA, c => Assert.Equal(RenderChange.Removed, c.Change));
        Assert.Equal(held.ToHashSet(), ofA.Select(c => c.Renderer).ToHashSet());
        Assert.Equal(built.Skip(3).Select(r => ((Renderer)r, RenderChange.Added)), changes.Except(ofA));
    }

    [Fact]
    public void ASceneLoadedAndLeftBetweenTwoReadsLeavesNothingInTheJournal()
    {
        var (world, render, built) = Setup();
        var changes = new List<(Renderer Renderer, RenderChange Change)>();
        // This read of an empty world makes the reader known. From here on changes are journalled,
        // and A's additions and removals must cancel out.
        render.DrainChanges(changes);
        world.Scenes.LoadScene("A");
        world.Scenes.LoadScene("B");
        changes.Clear();
        render.DrainChanges(changes);
        Assert.Equal(built.Skip(3).Select(r => ((Renderer)r, RenderChange.Added)), changes);
    }

    /// <summary>
    /// Kept out of line so that no local or temporary in the test's own frame still refers to A's
    /// renderers when the collector runs.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference<Renderer>> LoadAndLeave(World world, List<MeshRenderer> built)
    {
        world.Scenes.LoadScene("A");
        var weak = built.Select(r => new WeakReference<Renderer>(r)).ToList();
        world.Scenes.LoadScene("B");
        // Drops the last strong references the test itself holds to A's renderers, leaving the
        // weak ones.
        built.RemoveRange(0, 3);
        return weak;
    }
}
