using Mowfield.Desktop.Rendering;
using Mowfield.Engine.Rendering;

namespace Mowfield.Desktop.Tests;

public class TuftSlotsTests
{
    /// <summary>
    /// A chunk's index buffer kept as the drawer keeps it: built from the standing tufts, then
    /// patched one slot per cut. What it draws must always be exactly the tufts still standing.
    /// </summary>
    [Fact]
    public void CutsInAnyOrderLeaveTheDrawnSlotsHoldingExactlyTheStandingTufts()
    {
        var mesh = Meshes.GrassTuft;
        int perVertex = mesh.Vertices.Length, perIndex = mesh.Indices.Length;
        const int tufts = 40;
        var random = new Random(5);
        var standing = new HashSet<int>();
        var slots = new TuftSlots(tufts);
        var buffer = new ushort[tufts * perIndex];
        for (var t = 0; t < tufts; t++)
        {
            if (t % 7 == 3)
            {
                continue; // cut before the chunk was built
            }
            standing.Add(t);
            var slot = slots.Add(t);
            TuftSlots.WriteIndices(buffer.AsSpan(slot * perIndex, perIndex), t, mesh.Indices, perVertex);
        }
        var order = Enumerable.Range(0, tufts).OrderBy(_ => random.Next()).ToArray();
        foreach (var t in order)
        {
            var was = standing.Remove(t);
            Assert.Equal(was, slots.Remove(t, out var slot, out var moved));
            if (slot >= 0)
            {
                TuftSlots.WriteIndices(buffer.AsSpan(slot * perIndex, perIndex), moved, mesh.Indices, perVertex);
            }
            Assert.Equal(standing.Count, slots.Count);
            var drawn = new HashSet<int>();
            for (var s = 0; s < slots.Count; s++)
            {
                var first = buffer[s * perIndex] - mesh.Indices[0];
                Assert.Equal(0, first % perVertex);
                for (var k = 0; k < perIndex; k++)
                {
                    Assert.Equal(first + mesh.Indices[k], buffer[s * perIndex + k]);
                }
                Assert.True(drawn.Add(first / perVertex), $"tuft {first / perVertex} drawn twice");
            }
            Assert.Equal(standing.OrderBy(x => x), drawn.OrderBy(x => x));
        }
    }
}
