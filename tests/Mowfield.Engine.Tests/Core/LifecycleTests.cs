/*
 * Pins down when a component's steps run, from being added to an object until it is destroyed, and
 * which are skipped while it or its object is off. Tests add Probe components that write
 * "label.step" entries to a journal, then compare its contents. Some steps run inside the
 * triggering call, such as AddComponent or SetActive; others wait until host.Step or
 * host.RunFrames plays a frame, so where an assertion stands relative to those calls is part of
 * what it checks.
 */
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void FirstActivationRunsCreateEnableThenStartBeforeTheFirstFrame()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        // The list below expects exactly one p.physics in one frame, so the fixed step is pinned
        // here; another ratio of step to frame could give none or several.
        world.Time.FixedDeltaTime = 1f / 60f;
        var journal = new List<string>();
        var obj = world.CreateObject("a");
        obj.AddComponent<Probe>(p => p.Journal = journal);
        // Both entries exist before any frame has run: AddComponent runs creation and enabling
        // itself, after the callback, since otherwise p.create would be missing from the journal.
        Assert.Equal(["p.create", "p.enable"], journal);

        host.Step();
        Assert.Equal(["p.create", "p.enable", "p.start", "p.physics", "p.frame", "p.late"], journal);
    }

    [Fact]
    public void ComponentsAddedInsideABuildWaitUntilTheBuildEnds()
    {
        var (world, _, _) = Fixture.Create();
        using var _world = world;
        var journal = new List<string>();
        world.BeginBuild();
        var obj = world.CreateObject("a");
        var probe = obj.AddComponent<Probe>(p => p.Journal = journal);
        // Set after AddComponent has returned, yet both entries below carry the new label, which
        // shows that creation was held until EndBuild.
        probe.Label = "late-set";
        Assert.Empty(journal);
        world.EndBuild();
        Assert.Equal(["late-set.create", "late-set.enable"], journal);
    }

    [Fact]
    public void InactiveObjectRunsItsCreationStepOnFirstActivationOnly()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var journal = new List<string>();
        var obj = world.CreateObject("a");
        obj.SetActive(false);
        obj.AddComponent<Probe>(p => p.Journal = journal);
        host.RunFrames(2);
        Assert.Empty(journal);

        // Two activations with a disable between them give one p.create but two p.enable; p.start
        // waits for the frame, so it appears once, after the last enable.
        obj.SetActive(true);
        obj.SetActive(false);
        obj.SetActive(true);
        host.Step();
        // Physics entries are filtered out because this test leaves the fixed step at its default,
        // so how many fall in the frame is not part of the claim.
        Assert.Equal(["p.create", "p.enable", "p.disable", "p.enable", "p.start", "p.frame", "p.late"], journal.Where(j => !j.EndsWith("physics")));
    }

    [Fact]
    public void ChildOfAnInactiveParentWakesWithTheParent()
    {
        var (world, _, _) = Fixture.Create();
        using var _world = world;
        var journal = new List<string>();
        var parent = world.CreateObject("parent");
        parent.SetActive(false);
        var child = world.CreateObject("child", parent.Transform);
        child.AddComponent<Probe>(p => p.Journal = journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(["p.create", "p.enable"], journal);
    }

    [Fact]
    public void ObjectCreatedDuringAFrameStartsBeforeItsOwnFirstFrame()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var journal = new List<string>();
        var spawner = world.CreateObject("spawner").AddComponent<Probe>(p =>
        {
            p.Label = "s";
            p.Journal = journal;
        });
        spawner.OnFrameAction = self =>
        {
            // Clears itself first, so the second Step does not spawn another "n" and blur the
            // entries checked after it.
            self.OnFrameAction = null;
            world.CreateObject("spawned").AddComponent<Probe>(p =>
            {
                p.Label = "n";
                p.Journal = journal;
            });
        };
        host.Step();
        // Spawned mid-frame: created and enabled at once, no late step before its first run.
        Assert.DoesNotContain("n.late", journal);
        Assert.Contains("n.enable", journal);
        journal.Clear();
        host.Step();
        // The journal was cleared after the spawning frame, so finding n.start first here proves
        // that start had not run yet and precedes the other steps of the object's first full
        // frame.
        Assert.Equal("n.start", journal.First(j => j.StartsWith("n.")));
        Assert.Contains("n.frame", journal);
    }

    [Fact]
    public void DisablingOneComponentStopsOnlyItsSteps()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var journal = new List<string>();
        var obj = world.CreateObject("a");
        var a = obj.AddComponent<Probe>(p => { p.Label = "a"; p.Journal = journal; });
        obj.AddComponent<Probe>(p => { p.Label = "b"; p.Journal = journal; });
        host.Step();
        journal.Clear();

        a.Enabled = false;
        host.Step();
        Assert.Contains("a.disable", journal);
        Assert.DoesNotContain("a.frame", journal);
        Assert.Contains("b.frame", journal);
        Assert.True(obj.ActiveInHierarchy);
        Assert.False(a.IsActiveAndEnabled);
    }

    [Fact]
    public void ComponentDisabledBeforeItsFirstRunStartsWhenEnabledAgain()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var journal = new List<string>();
        var p = world.CreateObject("a").AddComponent<Probe>(x => x.Journal = journal);
        // Creation and enabling have already run inside AddComponent; start is still pending, and
        // must neither run while the component is off nor get lost.
        p.Enabled = false;
        host.Step();
        Assert.DoesNotContain("p.start", journal);
        p.Enabled = true;
        host.Step();
        Assert.Single(journal, "p.start");
    }

    /// <summary>
    /// Adds 1 per frame step before throwing and 100 per late step, so one number tells how often
    /// each ran.
    /// </summary>
    private sealed class Thrower : Component
    {
        public int Frames;

        protected internal override void OnFrame()
        {
            Frames++;
            throw new InvalidOperationException("boom");
        }

        protected internal override void OnLateFrame() => Frames += 100;
    }

    [Fact]
    public void AThrowingStepIsLoggedWithItsComponentAndEndsOnlyThatStep()
    {
        var (world, host, log) = Fixture.Create();
        using var _world = world;
        var journal = new List<string>();
        var thrower = world.CreateObject("bad").AddComponent<Thrower>();
        world.CreateObject("good").AddComponent<Probe>(p => p.Journal = journal);
        host.RunFrames(2);
        // Two frames give 2 × (1 + 100) = 202: the throw cancelled neither the late step of the
        // same frame nor the frame step of the next.
        Assert.Equal(202, thrower.Frames);
        Assert.Equal(2, journal.Count(j => j == "p.frame"));
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("Thrower on 'bad' failed in OnFrame") && e.Message.Contains("boom")));
    }

    private sealed class Idle : Component
    {
    }

    [Fact]
    public void OnlyComponentsThatTakeAFrameStepAreDispatched()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        for (var i = 0; i < 100; i++)
        {
            world.CreateObject("idle").AddComponent<Idle>();
        }
        world.CreateObject("busy").AddComponent<Probe>();
        host.Step();
        Assert.Equal(1, world.FrameStepCount);
    }

    [Fact]
    public void DestructionIsDeferredToTheEndOfTheFrameAndLeavesTheObjectGone()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var journal = new List<string>();
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child", parent.Transform);
        var probe = child.AddComponent<Probe>(p => p.Journal = journal);
        host.Step();

        world.Destroy(parent);
        Assert.False(parent.IsGone);
        Assert.True(child.ActiveInHierarchy);
        host.Step();
        Assert.True(parent.IsGone);
        Assert.True(child.IsGone);
        Assert.True(probe.IsGone);
        Assert.False(child.IsAlive());
        // Skipping past the last p.late keeps just the tail: the doomed object still got its late
        // step, then disable before destroy.
        Assert.Equal(["p.disable", "p.destroy"], journal.Skip(journal.LastIndexOf("p.late") + 1));
        Assert.Null(world.Find("parent"));
    }

    [Fact]
    public void DelayedDestructionFollowsGameTime()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var obj = world.CreateObject("a");
        world.Destroy(obj, 1f);
        // 59 frames must stay short of one second and 61 must reach it, which fits frames of 1/60
        // s: 59/60 is about 0.98 and 61/60 about 1.02.
        host.RunFrames(59);
        Assert.False(obj.IsGone);
        host.RunFrames(2);
        Assert.True(obj.IsGone);
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var journal = new List<string>();
        var obj = world.CreateObject("a");
        var probe = obj.AddComponent<Probe>(p => p.Journal = journal);
        world.Destroy(probe);
        host.Step();
        Assert.True(probe.IsGone);
        Assert.False(obj.IsGone);
        Assert.Null(obj.GetComponent<Probe>());
        Assert.Contains("p.destroy", journal);
    }

    private sealed class Receiver : Component
    {
        public readonly List<object?> Got = [];

        public void Hello() => Got.Add("none");

        public void Greet(string who) => Got.Add(who);
    }

    [Fact]
    public void MessagesReachEveryComponentWithTheMethod()
    {
        var (world, _, _) = Fixture.Create();
        using var _world = world;
        var obj = world.CreateObject("a");
        var r1 = obj.AddComponent<Receiver>();
        var r2 = obj.AddComponent<Receiver>();
        obj.AddComponent<Idle>();
        // SendMessage returns how many components had the method: the two receivers count, Idle
        // does not, and an unknown name gives 0 instead of throwing.
        Assert.Equal(2, obj.SendMessage("Greet", "bob"));
        Assert.Equal(2, obj.SendMessage("Hello"));
        Assert.Equal(0, obj.SendMessage("Missing"));
        Assert.Equal(["bob", "none"], r1.Got);
        Assert.Equal(["bob", "none"], r2.Got);
    }
}
