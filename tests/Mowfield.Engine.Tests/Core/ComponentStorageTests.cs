/*
 * Guards two kinds of storage behind a scene object: its list of components, and the world
 * placement of its transform. The component tests add and destroy in different positions and
 * compare the order left over through Labels. The placement tests move parents, reparent and
 * destroy objects between reads, so that a stale cached value or a reused slot would show up.
 * Destroy is followed by a host step before its effect is checked, while DestroyNow is not relied
 * on to need one.
 */
using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Tests.Core;

/// <summary>An object's components (one inline, the rest in a growing array) and world placement read late.</summary>
public class ComponentStorageTests
{
    private sealed class Tagged : Component
    {
        public string Label = "";
    }

    private sealed class Other : Component
    {
    }

    /// <summary>
    /// Joins the components in list order, by label for Tagged and by type name for the rest, so
    /// one string comparison checks both content and order.
    /// </summary>
    private static string Labels(SceneObject obj) =>
        string.Join(",", obj.Components.Select(c => c is Tagged t ? t.Label : c.GetType().Name));

    /// <summary>
    /// Covers the only component, the first, a middle one and the last, since removing the first
    /// has to move a survivor into the inline place while the others close a gap in the array.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "")]
    [InlineData(2, 0, "b")]
    [InlineData(2, 1, "a")]
    [InlineData(5, 0, "b,c,d,e")]
    [InlineData(5, 2, "a,b,d,e")]
    [InlineData(5, 4, "a,b,c,d")]
    [InlineData(6, 5, "a,b,c,d,e")]
    public void DestroyingOneComponentKeepsTheOthersInOrder(int count, int removed, string expected)
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var obj = world.CreateObject("holder");
        var added = new List<Tagged>();
        for (var i = 0; i < count; i++)
        {
            var label = ((char)('a' + i)).ToString();
            added.Add(obj.AddComponent<Tagged>(t => t.Label = label));
        }

        world.Destroy(added[removed]);
        host.Step();

        Assert.Equal(expected, Labels(obj));
        Assert.Equal(count - 1, obj.Components.Count);
        Assert.Equal(expected, string.Join(",", obj.GetComponents<Tagged>().Select(t => t.Label)));
        Assert.True(added[removed].IsGone);
        // The first survivor: the second component if the first was removed, otherwise the first,
        // and null when none is left.
        Assert.Equal(count == 1 ? null : added[removed == 0 ? 1 : 0], obj.GetComponent<Tagged>());
    }

    [Fact]
    public void TheComponentListIsALiveViewThatGrowsAndShrinks()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var obj = world.CreateObject("holder");
        // Fetched once while the object is empty and read again after the additions, so a copy
        // made here would fail the count of 4.
        var view = obj.Components;
        // A new object lists nothing, so its transform is not part of Components.
        Assert.Empty(view);

        var first = obj.AddComponent<Tagged>(t => t.Label = "a");
        var other = obj.AddComponent<Other>();
        obj.AddComponent<Tagged>(t => t.Label = "c");
        obj.AddComponent<Tagged>(t => t.Label = "d");
        Assert.Equal(4, view.Count);
        Assert.Same(other, view[1]);
        Assert.Same(other, obj.GetComponent<Other>());
        Assert.Throws<ArgumentOutOfRangeException>(() => view[4]);

        // Two removals fall into the same step, the inline component and its neighbour, so the
        // second must still hit the right one after the list has shifted.
        world.Destroy(first);
        world.Destroy(other);
        host.Step();
        Assert.Equal("c,d", Labels(obj));
        Assert.Null(obj.GetComponent<Other>());

        obj.AddComponent<Other>();
        // A component added after removals goes to the end and does not fill a freed place further
        // forward.
        Assert.Equal("c,d,Other", Labels(obj));
    }

    [Fact]
    public void DestroyingTheObjectTellsEveryComponentOnce()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var obj = world.CreateObject("holder");
        var probes = new List<Probe>();
        for (var i = 0; i < 4; i++)
        {
            var label = $"p{i}";
            probes.Add(obj.AddComponent<Probe>(p => p.Label = label));
        }
        host.Step();

        world.Destroy(obj);
        host.Step();

        foreach (var p in probes)
        {
            // Filters by the probe's own label, so exactly one destroy entry is required for each
            // of the four, neither skipped nor told twice.
            Assert.Single(p.Journal, e => e == $"{p.Label}.destroy");
            Assert.True(p.IsGone);
        }
    }

    [Fact]
    public void WorldPlacementReadFirstOnAChildFollowsLaterParentMoves()
    {
        var (world, _, _) = Fixture.Create();
        using var _world = world;
        var root = world.CreateObject("root");
        var middle = world.CreateObject("middle", root.Transform);
        var leaf = world.CreateObject("leaf", middle.Transform);
        root.Transform.LocalPosition = new Vector3(1, 0, 0);
        middle.Transform.LocalPosition = new Vector3(0, 2, 0);
        leaf.Transform.LocalPosition = new Vector3(0, 0, 3);

        // The leaf is read before either parent ever was.
        AssertNear(new Vector3(1, 2, 3), leaf.Transform.Position);

        root.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // Turning the root by 90 degrees about Y swings the leaf's offset of 3 from Z onto X: (1 +
        // 3, 2, 0). The leaf itself was not touched, so its earlier result must be dropped when a
        // grandparent changes.
        AssertNear(new Vector3(4, 2, 0), leaf.Transform.Position);
        AssertNear(Vector3.UnitX, leaf.Transform.Forward);

        middle.Transform.LocalScale = new Vector3(2, 2, 2);
        // The middle's scale doubles the leaf's offset from 3 to 6, giving 1 + 6 = 7, but leaves
        // the middle's own position alone.
        AssertNear(new Vector3(7, 2, 0), leaf.Transform.Position);
        AssertNear(new Vector3(1, 2, 0), middle.Transform.Position);

        // Keeps the world position while cutting the link, so moving the root afterwards must have
        // no effect on the leaf.
        leaf.Transform.SetParent(null, worldPositionStays: true);
        root.Transform.LocalPosition = Vector3.Zero;
        AssertNear(new Vector3(7, 2, 0), leaf.Transform.Position);
    }

    [Fact]
    public void ADestroyedObjectKeepsItsOwnPlacementWhileANewOneTakesItsPlace()
    {
        var (world, host, _) = Fixture.Create();
        using var _world = world;
        var parent = world.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(0, 5, 0);
        var old = world.CreateObject("old", parent.Transform);
        old.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Read while still alive, so the parent's height of 5 is part of the placement that must
        // survive the destruction.
        AssertNear(new Vector3(1, 5, 0), old.Transform.Position);

        world.DestroyNow(old);
        // Created straight after the destruction, when it could take over storage the old object
        // used.
        var fresh = world.CreateObject("fresh");
        fresh.Transform.LocalPosition = new Vector3(-3, 0, 0);
        host.Step();

        AssertNear(new Vector3(-3, 0, 0), fresh.Transform.Position);
        // A stale reference still reads (and may move) the dead object without touching the new one.
        AssertNear(new Vector3(1, 5, 0), old.Transform.Position);
        old.Transform.LocalPosition = new Vector3(2, 0, 0);
        // The result is (2, 0, 0) and not (2, 5, 0): once destroyed, the object no longer follows
        // its former parent.
        AssertNear(new Vector3(2, 0, 0), old.Transform.Position);
        AssertNear(new Vector3(-3, 0, 0), fresh.Transform.Position);
    }

    /// <summary>
    /// Compares by distance, because a rotation by 90 degrees leaves tiny rounding errors in the
    /// coordinates.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
