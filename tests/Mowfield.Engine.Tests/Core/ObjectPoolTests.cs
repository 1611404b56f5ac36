/*
 * Pins down the life of pooled objects: built from a template, handed out by Get, hidden and kept
 * by Return, destroyed beyond the capacity, and forgotten once the world destroys them. Spark
 * counts the hooks that run on it, so the tests can tell reuse from a new build, and the pool's
 * own counts show where the objects are. Each test makes its own world, and the host's steps let
 * starts, destruction and scene changes take effect. Two tests measure allocation, and for them
 * whatever is built or grown must come before the first reading.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Scenes;

namespace Mowfield.Engine.Tests.Core;

/// <summary>A short-lived effect: counts its uses, remembers a hit count that each use must start from zero.</summary>
internal sealed class Spark : Component, IPoolable
{
    public int Creates;
    public int Enables;
    public int Takes;
    public int Returns;
    /// <summary>
    /// Stands for the state a use leaves behind: the tests write it and the return hook clears it.
    /// </summary>
    public int Hits;

    protected internal override void OnCreate() => Creates++;
    protected internal override void OnEnabled() => Enables++;

    public void OnTakenFromPool() => Takes++;

    public void OnReturnedToPool()
    {
        // Clearing on return means a waiting object is already clean when it is next taken.
        Returns++;
        Hits = 0;
    }
}

public class ObjectPoolTests
{
    /// <summary>
    /// The builder runs once for each object the pool has to make. The child matters: hiding,
    /// showing and destroying must reach the whole tree, not just the root that the pool hands out.
    /// </summary>
    private static readonly ObjectTemplate SparkTemplate = new("Spark", w =>
    {
        var root = w.CreateObject("Spark");
        root.AddComponent<Spark>();
        w.CreateObject("Glow", root.Transform).AddComponent<Probe>();
        return root;
    });

    // No journal: the probe's log lines would be the only garbage.
    private static readonly ObjectTemplate QuietSpark = new("QuietSpark", w =>
    {
        var root = w.CreateObject("QuietSpark");
        root.AddComponent<Spark>();
        w.CreateObject("Glow", root.Transform).AddComponent<Spark>();
        return root;
    });

    private static Spark SparkOf(SceneObject o) => o.GetComponent<Spark>()!;

    [Fact]
    public void AReturnedObjectIsHandedOutAgainPlacedAndShownWithoutBeingBuiltAgain()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var pool = new ObjectPool(world, SparkTemplate, capacity: 4);

        var a = pool.Get(new Vector3(1, 2, 3));
        host.Step();
        Assert.True(a.ActiveInHierarchy);
        Assert.Equal(1, pool.ActiveCount);
        Assert.True(pool.Return(a));
        Assert.False(a.ActiveSelf);
        Assert.Equal((0, 1), (pool.ActiveCount, pool.WaitingCount));

        // The second Get differs in position and rotation, so an object kept with its old
        // placement would be noticed.
        var b = pool.Get(new Vector3(5, 0, 0), Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f));
        Assert.Same(a, b);
        Assert.Equal(1, pool.BuiltCount);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), b.Transform.Position) < 1e-5f);
        var spark = SparkOf(b);
        Assert.Equal(1, spark.Creates); // created once, enabled at every use
        // Two, one for each Get: a return hides the object, so showing it again enables its
        // components again, while OnCreate does not run a second time.
        Assert.Equal(2, spark.Enables);
        Assert.Equal(2, spark.Takes);
    }

    [Fact]
    public void EveryReturnRunsTheObjectsHooksAndThePoolsResetSoTheNextUseStartsClean()
    {
        var (world, _, _) = Fixture.Create();
        using var _world = world;
        var resets = 0;
        // The reset callback covers what the component's own hook does not touch, here the scale.
        var pool = new ObjectPool(world, SparkTemplate, reset: o =>
        {
            resets++;
            o.Transform.LocalScale = Vector3.One;
        });
        var a = pool.Get(Vector3.Zero);
        // Two marks are left on purpose: Hits is cleared by Spark's return hook, the scale by the
        // pool's reset. Losing either step fails its own assertion below.
        SparkOf(a).Hits = 7;
        a.Transform.LocalScale = new Vector3(3f);
        pool.Return(a);

        var again = pool.Get(Vector3.Zero);
        Assert.Equal(0, SparkOf(again).Hits);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        // One return so far, so both counts are one: the second Get runs neither the return hook
        // nor the reset.
        Assert.Equal((1, 1), (SparkOf(again).Returns, resets));
    }

    [Fact]
    public void PrewarmBuildsHiddenObjectsUpToTheCapacityAndRunsNothingOfThem()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var pool = new ObjectPool(world, SparkTemplate, capacity: 3);
        // Ten are asked for and three are built, since prewarming stops at the capacity.
        pool.Prewarm(10);
        host.Step();
        Assert.Equal((3, 3, 0), (pool.BuiltCount, pool.WaitingCount, pool.ActiveCount));
        var got = new[] { pool.Get(Vector3.Zero), pool.Get(Vector3.Zero), pool.Get(Vector3.Zero) };
        Assert.Equal(3, pool.BuiltCount);
        // One creation each after the Get, so a prewarmed object is not created a second time when
        // it is first used.
        Assert.All(got, o => Assert.Equal(1, SparkOf(o).Creates));
    }

    [Fact]
    public void ReturnsBeyondTheCapacityDestroyTheObject()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var pool = new ObjectPool(world, SparkTemplate, capacity: 2);
        // The capacity bounds how many may wait, not how many may be out: three are handed out
        // from a pool of two.
        var out3 = new[] { pool.Get(Vector3.Zero), pool.Get(Vector3.Zero), pool.Get(Vector3.Zero) };
        foreach (var o in out3)
        {
            // True for the third as well: the pool accepts its own object even when it has no room
            // to keep it.
            Assert.True(pool.Return(o));
        }
        host.Step();
        Assert.Equal((2, 0), (pool.WaitingCount, pool.ActiveCount));
        // Returns are taken in order, so the first two fill the two places and the third is
        // destroyed, which shows after the step.
        Assert.True(out3[2].IsGone);
        Assert.False(out3[0].IsGone);
    }

    [Fact]
    public void ReturningTwiceOrAnotherPoolsObjectOrAPlainObjectChangesNothing()
    {
        var (world, _, _) = Fixture.Create();
        using var _world = world;
        var pool = new ObjectPool(world, SparkTemplate);
        var other = new ObjectPool(world, SparkTemplate);
        var a = pool.Get(Vector3.Zero);
        var b = other.Get(Vector3.Zero);
        Assert.True(pool.Return(a));
        // A refused return gives false and leaves the counts alone. If the second one were
        // accepted, the same object would wait twice and could be handed to two users.
        Assert.False(pool.Return(a));
        Assert.False(pool.Return(b));
        Assert.False(pool.Return(world.CreateObject("plain")));
        Assert.Equal((0, 1), (pool.ActiveCount, pool.WaitingCount));
        // The object offered to the wrong pool still counts as out in its own.
        Assert.Equal(1, other.ActiveCount);
    }

    [Fact]
    public void ADestroyedObjectIsForgottenWhetherOutOrWaiting()
    {
        var (world, host, log) = Fixture.Create();
        using var _world = world;
        var pool = new ObjectPool(world, SparkTemplate);
        var holder = world.CreateObject("holder");
        var outObj = pool.Get(Vector3.Zero);
        // Returning does not move an object from its parent, so this one waits under the holder
        // and is destroyed along with it.
        var waiting = pool.Get(Vector3.Zero, Quaternion.Identity, holder.Transform);
        pool.Return(waiting);
        host.Step();

        world.Destroy(outObj);
        world.Destroy(holder); // takes the waiting object with it
        host.Step();
        Assert.Equal((0, 0), (pool.ActiveCount, pool.WaitingCount));
        Assert.False(pool.Return(outObj));

        var fresh = pool.Get(Vector3.Zero);
        Assert.False(fresh.IsGone);
        Assert.NotSame(outObj, fresh);
        Assert.NotSame(waiting, fresh);
        // The two destroyed objects and the fresh one: the count is of all builds and does not
        // fall when objects go.
        Assert.Equal(3, pool.BuiltCount);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ASceneChangeTakesItsPooledObjectsAndThePoolBuildsAgainInTheNextScene()
    {
        var (world, host, log) = Fixture.Create();
        using var _world = world;
        world.Scenes.Catalogue = new SceneCatalogue()
            .Add("Level", 0, w => w.CreateObject("level-root"))
            .Add("Menu", 1, w => w.CreateObject("menu-root"));
        world.Scenes.LoadScene("Level");
        var pool = new ObjectPool(world, SparkTemplate);
        pool.Prewarm(3); // never started: destroyed without a word
        // With three prewarmed, the scene change meets all three states: one object out, one
        // returned after use and one not yet taken.
        var used = pool.Get(Vector3.Zero);
        var back = pool.Get(Vector3.Zero);
        pool.Return(back);
        host.Step();

        world.Scenes.LoadScene("Menu");
        host.Step();
        Assert.True(used.IsGone);
        Assert.False(pool.Return(used)); // a late return of an unloaded object is refused quietly
        Assert.Equal((0, 0), (pool.ActiveCount, pool.WaitingCount));

        var next = pool.Get(Vector3.Zero);
        Assert.False(next.IsGone);
        // The pool outlives the scene it first built in, and its next object belongs to the scene
        // loaded at the time of the Get.
        Assert.Equal("Menu", next.Scene.Name);
        Assert.True(next.ActiveInHierarchy);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AnObjectThatHidesItselfGoesBackButOneHiddenByItsParentDoesNot()
    {
        var (world, _, _) = Fixture.Create();
        using var _world = world;
        var pool = new ObjectPool(world, SparkTemplate);
        var parent = world.CreateObject("parent");
        var a = pool.Get(Vector3.Zero, Quaternion.Identity, parent.Transform);
        // Hiding the parent leaves the object's own active flag set, so the pool still counts it
        // as out.
        parent.SetActive(false);
        Assert.Equal((1, 0), (pool.ActiveCount, pool.WaitingCount));
        parent.SetActive(true);

        // Hiding the object itself is a full return: the count moves, the hook runs once, and the
        // explicit Return further down is refused as a second one.
        a.SetActive(false);
        Assert.Equal((0, 1), (pool.ActiveCount, pool.WaitingCount));
        Assert.Equal(1, SparkOf(a).Returns);
        Assert.False(pool.Return(a));
    }

    [Fact]
    public void AWarmPoolAllocatesNothingPerGetAndReturn()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var pool = new ObjectPool(world, QuietSpark, capacity: 32);
        var live = new SceneObject[32];
        // Takes as many objects as the capacity of 32, so a cycle's returns are all kept and none
        // is destroyed and built again.
        void Cycle()
        {
            for (var i = 0; i < live.Length; i++)
            {
                live[i] = pool.Get(new Vector3(i, 0f, 0f));
            }
            host.Step();
            for (var i = 0; i < live.Length; i++)
            {
                pool.Return(live[i]);
            }
            host.Step();
        }
        // These cycles build the 32 objects and let the lists of the pool and the world reach
        // their full size before anything is measured.
        for (var i = 0; i < 5; i++)
        {
            Cycle();
        }
        // The counter belongs to this thread, so tests running on others do not disturb it. Fifty
        // cycles make 1600 Gets, enough to expose a list that grows now and then.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            Cycle();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(32, pool.BuiltCount);
    }

    /// <summary>Steps every frame, as an effect that times itself out does.</summary>
    private sealed class Ticker : Component
    {
        /// <summary>
        /// Above zero once the object has been stepped, which proves the measured steps did run it.
        /// </summary>
        public int Frames;

        protected internal override void OnFrame() => Frames++;
    }

    private static readonly ObjectTemplate Puff = new("Puff", w =>
    {
        var obj = w.CreateObject("Puff");
        obj.AddComponent<Mowfield.Engine.Rendering.ParticleSystem>(p =>
        {
            // With no looping and no steady rate, the burst is the one source of particles, and
            // PlayOnAwake starts it without a call from the test.
            p.Looping = false;
            p.RateOverTime = 0f;
            p.Bursts = [new Mowfield.Engine.Rendering.ParticleBurst(0f, 8)];
            p.MaxParticles = 16;
            p.PlayOnAwake = true;
        });
        obj.AddComponent<Ticker>();
        return obj;
    });

    [Fact]
    public void APrewarmedObjectsFirstUseAllocatesNothing()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        // Another pool's puffs play first, so the world's own lists have grown to seven live ones.
        var other = new ObjectPool(world, Puff, capacity: 8);
        var warm = new SceneObject[7];
        for (var i = 0; i < warm.Length; i++)
        {
            warm[i] = other.Get(Vector3.Zero);
        }
        host.Step();
        Array.ForEach(warm, o => other.Return(o));
        host.Step();
        var pool = new ObjectPool(world, Puff, capacity: 8);
        // Building is allowed to allocate, so all eight are made before the first reading, and so
        // is the array that holds them.
        pool.Prewarm(8);

        var live = new SceneObject[7];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < live.Length; i++)
        {
            live[i] = pool.Get(new Vector3(i, 0f, 0f)); // never out before: their first play and first steps
        }
        host.Step();
        host.Step();
        // Read before the assertions below, whose own work may allocate.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(live, o => Assert.True(o.GetComponent<Ticker>()!.Frames > 0));
        Assert.All(live, o => Assert.False(o.GetComponent<Mowfield.Engine.Rendering.ParticleSystem>()!.Particles.IsEmpty));
        // Still the eight from the prewarm: the seven Gets built nothing.
        Assert.Equal(8, pool.BuiltCount);
    }
}
