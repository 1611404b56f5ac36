/*
 * Sends one collider through cell after cell of a spatial hash, inserting and removing it each
 * time, and checks that the table stays small and that a warmed-up run allocates nothing, while a
 * cell that still holds a collider can be found afterwards.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

namespace Mowfield.Engine.Tests.Physics;

public class SpatialHashTests
{
    [Fact]
    public void AColliderTravellingThroughNewCellsForeverKeepsTheTableSmallAndAllocatesNothing()
    {
        using var world = new World(1);
        var collider = world.CreateObject("Bullet").AddComponent<SphereCollider>();
        var hash = new SpatialHash(1f, initialCells: 16);
        void Visit(int x)
        {
            collider.CellMinX = collider.CellMaxX = x;
            collider.CellMinY = collider.CellMaxY = 0;
            collider.CellMinZ = collider.CellMaxZ = 0;
            hash.Insert(collider);
            hash.Remove(collider);
        }
        // These 2,000 visits run before the byte counter is read, so one-off allocations of the
        // first calls do not count against the zero demanded of the 98,000 visits that follow.
        for (var x = 0; x < 2_000; x++)
        {
            Visit(x);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var x = 2_000; x < 100_000; x++)
        {
            Visit(x);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        // One cell is live at a time: the emptied ones are swept out, not kept by doubling.
        Assert.True(hash.Capacity <= 64, $"the table grew to {hash.Capacity} slots");

        // Cells still holding colliders survive the sweeps.
        collider.CellMinX = collider.CellMaxX = 7;
        hash.Insert(collider);
        for (var x = 200_000; x < 200_500; x++)
        {
            // Creating an object allocates, so this loop has to stay after the measured stretch.
            var other = world.CreateObject("Passer").AddComponent<SphereCollider>();
            other.CellMinX = other.CellMaxX = x;
            hash.Insert(other);
            hash.Remove(other);
        }
        Assert.Same(collider, hash.EntryCollider(hash.Head(SpatialHash.Key(7, 0, 0))));
    }
}
