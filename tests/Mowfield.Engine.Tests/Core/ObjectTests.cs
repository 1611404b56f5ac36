/*
 * Checks how object trees are copied, built from templates, placed, reparented and found. The
 * copying tests fill components with references into and out of the source tree, call
 * world.Instantiate, and compare by identity: what lay inside must now point at the copy, what lay
 * outside must be unchanged. The placement tests read world values back through parents, and the
 * last ones check how an inactive state affects children and searches. None of them runs a frame,
 * so whatever they observe happened inside the calls themselves.
 */
using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Tests.Core;

public class ObjectTests
{
    /// <summary>
    /// Holds one field of each shape the copy is tested on: object, component, transform, array,
    /// list and plain value.
    /// </summary>
    private sealed class Link : Component
    {
        public SceneObject? Target;
        public Link? Partner;
        public Transform? Outside;
        public Link[] Group = [];
        public List<SceneObject> Parts = [];
        public int Value;
        public bool Cloned;

        /// <summary>
        /// Stays false on the source, so true on the copy has to come from this hook and not from a
        /// copied value.
        /// </summary>
        protected internal override void OnCloned(CloneMap map) => Cloned = true;
    }

    [Fact]
    public void CopyRemapsReferencesInsideTheTreeAndKeepsOutsideOnes()
    {
        var (world, _, _) = Fixture.Create();
        using var _world = world;
        var outside = world.CreateObject("outside");
        var root = world.CreateObject("root");
        var child = world.CreateObject("child", root.Transform);
        var childLink = child.AddComponent<Link>(l => l.Value = 7);
        var rootLink = root.AddComponent<Link>(l =>
        {
            l.Target = child;
            l.Partner = childLink;
            l.Outside = outside.Transform;
            l.Value = 3;
        });
        // Assigned after AddComponent returns because the array contains the component itself; the
        // copy must map that self-reference to copyLink.
        rootLink.Group = [rootLink, childLink];
        rootLink.Parts = [child, outside];

        var copy = world.Instantiate(root);
        var copyLink = copy.GetComponent<Link>()!;
        var copyChild = copy.Transform.Find("child")!.SceneObject;

        Assert.NotSame(root, copy);
        Assert.Same(copyChild, copyLink.Target);
        Assert.Same(copyChild.GetComponent<Link>(), copyLink.Partner);
        Assert.Same(outside.Transform, copyLink.Outside);
        Assert.Equal([copyLink, copyChild.GetComponent<Link>()!], copyLink.Group);
        Assert.NotSame(rootLink.Parts, copyLink.Parts);
        Assert.Equal([copyChild, outside], copyLink.Parts);
        Assert.Equal(3, copyLink.Value);
        Assert.True(copyLink.Cloned);
        Assert.Same(child, rootLink.Target);
    }

    /// <summary>
    /// Records compare by value, so Assert.Equal could not tell a copy from its source; the test
    /// uses Same and NotSame for identity.
    /// </summary>
    private sealed record Row
    {
        public int id;
        public SceneObject? target;
        public Row[] parts = [];
    }

    private sealed class Rows : Component
    {
        public Row[] rows = [];
        public List<Row> list = [];
        public Row? single;
    }

    [Fact]
    public void CopyGetsItsOwnRecordsInsideArraysListsAndFields()
    {
        var (world, _, _) = Fixture.Create();
        var outside = world.CreateObject("outside");
        var root = world.CreateObject("root");
        var child = world.CreateObject("child", root.Transform);
        // Reachable through both rows and list, and with a nested record of its own, so the copy
        // has to go down into records and remember those already met.
        var shared = new Row { id = 1, target = child, parts = [new Row { id = 10, target = child }] };
        var rows = root.AddComponent<Rows>(r =>
        {
            r.rows = [shared, new Row { id = 2, target = outside }];
            r.list = [shared];
            r.single = new Row { id = 3, target = child };
        });

        var copy = world.Instantiate(root);
        var copied = copy.GetComponent<Rows>()!;
        var copyChild = copy.Transform.Find("child")!.SceneObject;

        // Every record is the copy's own; links into the copied tree follow the copy, links out stay.
        Assert.NotSame(rows.rows[0], copied.rows[0]);
        Assert.NotSame(rows.rows[0].parts[0], copied.rows[0].parts[0]);
        Assert.NotSame(rows.single, copied.single);
        Assert.Same(copyChild, copied.rows[0].target);
        Assert.Same(copyChild, copied.rows[0].parts[0].target);
        Assert.Same(copyChild, copied.single!.target);
        Assert.Same(outside, copied.rows[1].target);
        // One record met twice in the original is one record in the copy too.
        Assert.Same(copied.rows[0], copied.list[0]);

        // Writes to the copied records and then reads the source: 1, 2, 10 and 3 must survive 99,
        // 97, 98 and 96.
        copied.rows[0].id = 99;
        copied.rows[0].parts[0].id = 98;
        copied.rows[1].id = 97;
        copied.single.id = 96;
        Assert.Equal([1, 2], rows.rows.Select(r => r.id));
        Assert.Equal(10, rows.rows[0].parts[0].id);
        Assert.Equal(3, rows.single!.id);
        Assert.Same(child, rows.rows[0].target);
    }

    [Fact]
    public void TemplateBuildsAFreshTreeThatStartsOncePlaced()
    {
        var (world, _, _) = Fixture.Create();
        using var _world = world;
        var seenAtCreate = new List<Vector3>();
        var template = new ObjectTemplate("crate", w =>
        {
            var o = w.CreateObject("crate");
            // The callback has to set Seen before OnCreate runs, and OnCreate has to wait until
            // the tree is placed; otherwise the list would stay empty or hold (0, 0, 0) for the
            // first crate.
            o.AddComponent<PositionProbe>(p => p.Seen = seenAtCreate.Add);
            return o;
        });
        var a = world.Instantiate(template, position: new Vector3(1, 2, 3));
        var b = world.Instantiate(template);
        Assert.NotSame(a, b);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        // The creation step already sees the placement it was instantiated with.
        Assert.Equal([new Vector3(1, 2, 3), Vector3.Zero], seenAtCreate);
    }

    private sealed class PositionProbe : Component
    {
        public Action<Vector3>? Seen;

        protected internal override void OnCreate() => Seen?.Invoke(Transform.Position);
    }

    [Fact]
    public void WorldPlacementFollowsParents()
    {
        var (world, _, _) = Fixture.Create();
        using var _world = world;
        var parent = world.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("child", parent.Transform);
        // Worked through: (0, 0, 1) scaled by 2 is (0, 0, 2), the yaw makes it (2, 0, 0), and the
        // parent's position adds 10 to give 12.
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns forward (+Z) to +X; scale 2 doubles the offset.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);

        // With no parent left, local values equal world values, so the inherited scale of 2 has to
        // move into LocalScale.
        child.Transform.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(2, 2, 2), child.Transform.LocalScale);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 120, 200)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        // Compares rotations, not angles, because different triples can describe the same turn:
        // 350 and -10 degrees about one axis are equal.
        Assert.True(MathUtil.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDisablesTheChild()
    {
        var (world, _, _) = Fixture.Create();
        using var _world = world;
        var journal = new List<string>();
        var closed = world.CreateObject("closed");
        closed.SetActive(false);
        var obj = world.CreateObject("obj");
        obj.AddComponent<Probe>(p => p.Journal = journal);
        obj.Transform.SetParent(closed.Transform);
        Assert.False(obj.ActiveInHierarchy);
        // Reparenting disables at once but does not undo creation, and p.start is missing as no
        // frame has run.
        Assert.Equal(["p.create", "p.enable", "p.disable"], journal);
    }

    [Fact]
    public void FindingSkipsInactiveObjectsUnlessAsked()
    {
        var (world, _, _) = Fixture.Create();
        using var _world = world;
        var obj = world.CreateObject("hidden");
        obj.Tag = "Player";
        obj.AddComponent<Probe>();
        obj.SetActive(false);
        Assert.Null(world.FindWithTag("Player"));
        Assert.Null(world.FindObjectOfType<Probe>());
        // Same lookup as the line above, so the flag alone separates null from a hit.
        Assert.NotNull(world.FindObjectOfType<Probe>(includeInactive: true));
    }

    /// <summary>
    /// Placement goes through float rotations and products, so a distance below 1e-4 counts as
    /// equal; a NaN result fails, since the comparison is then false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
