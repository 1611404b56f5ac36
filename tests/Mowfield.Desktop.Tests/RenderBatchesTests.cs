/*
 * Drives RenderBatches without a window and checks how renderers are sorted into merged static
 * batches, single dynamic draws and tuft fields. Each test places objects in a Fixture's world,
 * calls Frame to step the host and pass the journal of render changes to the batches, then reads
 * the batches back. Changes made to the world show in the batches only after the next Frame.
 * Released parts and unused meshes are collected apart from that, through drain calls the test
 * makes itself.
 */
using System.Numerics;
using Mowfield.Desktop.Rendering;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Rendering;

namespace Mowfield.Desktop.Tests;

public class RenderBatchesTests
{
    /// <summary>
    /// Owns one world and the batches fed from it. A test disposes it with using, which disposes
    /// the world.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public void Dispose() => World.Dispose();

        public readonly World World = new(1);
        public readonly RenderBatches Batches = new();
        public readonly HeadlessHost Host;
        public readonly Material Grass = new("Grass", Color.Green) { DoubleSided = true };
        private readonly List<(Renderer, RenderChange)> _changes = [];

        public Fixture()
        {
            Host = new HeadlessHost(World);
            Grass.SetFloat(ShaderProperties.Bend, 1f);
        }

        /// <summary>
        /// Places one renderer on the ground plane. Without a mesh it gets the grass tuft, and it
        /// is static unless told otherwise, so a plain call yields something that can be merged.
        /// </summary>
        public MeshRenderer Tuft(float x, float z, Mesh? mesh = null, bool isStatic = true)
        {
            var obj = World.CreateObject("Grass");
            obj.Transform.Position = new Vector3(x, 0, z);
            return obj.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh ?? Meshes.GrassTuft;
                r.SharedMaterial = Grass;
                r.IsStatic = isStatic;
            });
        }

        /// <summary>Runs a frame, then hands the journal over as the window does before drawing.</summary>
        public int Frame()
        {
            Host.Step();
            // The list is kept between frames, so the last frame's entries are removed before the
            // journal is read into it.
            _changes.Clear();
            World.GetSystem<RenderWorld>().DrainChanges(_changes);
            Batches.Apply(_changes);
            // The result is the number of batches rebuilt: four for a new field over four chunks,
            // one after a cut in one chunk, none in a quiet frame.
            return Batches.RebuildDirty();
        }

        /// <summary>
        /// Looks at the chunk alone and returns the first match, so it is unambiguous only while
        /// the chunk holds a single batch. An empty chunk throws rather than returning null.
        /// </summary>
        public StaticBatch BatchAt(float x, float z)
        {
            var (cx, cz) = RenderBatches.ChunkOf(new Vector3(x, 0, z));
            foreach (var b in Batches.Batches)
            {
                if (b.Key.ChunkX == cx && b.Key.ChunkZ == cz)
                {
                    return b;
                }
            }
            throw new InvalidOperationException("no batch there");
        }
    }

    [Fact]
    public void AFieldIsMergedIntoOneBatchPerChunkAndACutRebuildsOnlyItsChunk()
    {
        using var f = new Fixture();
        var tufts = new List<MeshRenderer>();
        // 64 x 64 tufts, 0.5 apart: 32 x 32 units, four 16-unit chunks.
        for (var i = 0; i < 64; i++)
        {
            for (var j = 0; j < 64; j++)
            {
                // The quarter-unit offset keeps tufts off the chunk borders: column 31 lands at
                // 15.75 and column 32 at 16.25, so each chunk gets 32 x 32 = 1024.
                tufts.Add(f.Tuft(j * 0.5f + 0.25f, i * 0.5f + 0.25f));
            }
        }
        Assert.Equal(4, f.Frame());
        Assert.Equal(4, f.Batches.Batches.Count);
        Assert.Empty(f.Batches.Dynamic);
        var perTuft = Meshes.GrassTuft.Vertices.Length;
        foreach (var b in f.Batches.Batches)
        {
            Assert.Equal(1024, b.MemberCount);
            Assert.Equal(1, b.PartCount);
            Assert.Equal(1024 * perTuft, b.Part(0).VertexCount);
        }

        var corner = f.BatchAt(1, 1);
        var other = f.BatchAt(20, 20);
        // The counters are copied as numbers, because the batches themselves go on counting.
        var before = (corner.Rebuilds, other.Rebuilds);
        // These two stand at x 0.25 and 0.75 in the corner chunk. Switching both off in one frame
        // must cost one rebuild, not two, and leave 1024 - 2 = 1022 tufts.
        tufts[0].SceneObject.SetActive(false);
        tufts[1].SceneObject.SetActive(false);
        Assert.Equal(1, f.Frame());
        Assert.Equal(before.Item1 + 1, corner.Rebuilds);
        Assert.Equal(before.Item2, other.Rebuilds);
        Assert.Equal(1022 * perTuft, corner.Part(0).VertexCount);

        // A frame where nothing changes merges nothing.
        Assert.Equal(0, f.Frame());
    }

    [Fact]
    public void MergedVerticesSitWhereTheRenderersAreAndGrassTipsCarryBendWeight()
    {
        using var f = new Fixture();
        var r = f.Tuft(3.25f, 5.5f);
        r.Transform.LocalScale = new Vector3(2f);
        f.Frame();
        var part = f.BatchAt(3, 5).Part(0);
        var mesh = Meshes.GrassTuft;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            // Scaling is about the tuft's own origin and comes before the move. Positions are
            // stored flat, three floats to a vertex, in the order of the source mesh.
            var expected = mesh.Vertices[i] * 2f + new Vector3(3.25f, 0, 5.5f);
            Assert.Equal(expected.X, part.Positions[i * 3], 3);
            Assert.Equal(expected.Y, part.Positions[i * 3 + 1], 3);
            Assert.Equal(expected.Z, part.Positions[i * 3 + 2], 3);
            // Roots stay put; the tallest tip bends fully, shorter tips by their share of the height.
            var share = (mesh.Vertices[i].Y - mesh.BoundsMin.Y) / (mesh.BoundsMax.Y - mesh.BoundsMin.Y);
            // Bend weights come two floats to a vertex, and the height share is the first of the
            // pair.
            Assert.Equal(share, part.BendWeights[i * 2], 4);
        }
        // This and the next check make sure the tuft really has a vertex at each end of the range;
        // without them the loop could pass on a mesh that bends nowhere fully.
        Assert.Contains(0f, part.BendWeights[..(mesh.Vertices.Length * 2)]);
        Assert.Contains(1f, part.BendWeights[..(mesh.Vertices.Length * 2)]);
        // The part's bounds must follow the scaled tuft: at least half a unit to each side of x
        // 3.25, so from 2.75 to 3.75.
        Assert.True(part.Min.X <= 3.25f - 0.5f && part.Max.X >= 3.25f + 0.5f);
    }

    [Fact]
    public void AChunkPastSixteenBitIndicesIsSplitIntoPartsThatStayUnderTheLimit()
    {
        using var f = new Fixture();
        var sphere = Meshes.UnitSphere; // a few hundred vertices
        // The division gives the spheres that fit whole into one part; forty more push the rest
        // into a second part without needing a third.
        var count = RenderBatches.MaxVertices / sphere.Vertices.Length + 40;
        for (var i = 0; i < count; i++)
        {
            // Twenty to a row, x runs from 1 to 10.5, while z grows by only 0.05 a row. That keeps
            // the whole crowd inside one 16-unit chunk, so the split comes from the vertex count
            // and not from the chunk borders.
            f.Tuft(1f + (i % 20) * 0.5f, 1f + i / 20 * 0.05f, sphere);
        }
        f.Frame();
        var batch = Assert.Single(f.Batches.Batches);
        Assert.Equal(2, batch.PartCount);
        var total = 0;
        for (var p = 0; p < batch.PartCount; p++)
        {
            var part = batch.Part(p);
            Assert.InRange(part.VertexCount, 1, RenderBatches.MaxVertices);
            for (var i = 0; i < part.IndexCount; i++)
            {
                // Indices count from the start of their own part, so the second part must begin
                // again at zero for them to stay below its vertex count.
                Assert.True(part.Indices[i] < part.VertexCount);
            }
            total += part.VertexCount;
        }
        // The parts together hold each sphere's vertices once: none lost at the split and none
        // merged twice.
        Assert.Equal(count * sphere.Vertices.Length, total);
    }

    [Fact]
    public void MovingRenderersStayOutOfBatchesAndAChangedMeshMovesARendererToItsNewBatch()
    {
        using var f = new Fixture();
        var moving = f.Tuft(1, 1, isStatic: false);
        var fixedOne = f.Tuft(2, 2);
        f.Frame();
        Assert.Same(moving, Assert.Single(f.Batches.Dynamic));
        Assert.Equal(1, f.Batches.StaticCount);

        // The mesh is part of what separates batches, so the renderer must leave the tuft batch
        // for a cube batch although it has not moved.
        fixedOne.Mesh = Meshes.Cube;
        f.Frame();
        Assert.Equal(1, f.Batches.StaticCount);
        // Filtering by members keeps this check on the renderer's new home, whether or not the
        // emptied batch is still listed.
        var withMembers = f.Batches.Batches.Where(b => b.MemberCount > 0).ToList();
        Assert.Same(Meshes.Cube, Assert.Single(withMembers).Mesh);

        f.World.Destroy(moving.SceneObject);
        f.World.Destroy(fixedOne.SceneObject);
        f.Frame();
        Assert.Empty(f.Batches.Dynamic);
        Assert.Equal(0, f.Batches.StaticCount);
        Assert.Empty(f.Batches.Batches);
    }

    [Fact]
    public void AnEmptiedBatchIsDroppedWithItsPartsAndOneRefilledInTheSameFrameIsKept()
    {
        using var f = new Fixture();
        var a = f.Tuft(1, 1);
        var b = f.Tuft(20, 1);
        f.Frame();
        Assert.Equal(2, f.Batches.Batches.Count);
        var released = new List<MergedPart>();
        f.Batches.DrainReleasedParts(released);
        Assert.Empty(released);

        var emptied = f.BatchAt(1, 1);
        // Taken before the object is destroyed, so that the very same part can be recognised among
        // the released ones later.
        var emptiedPart = Assert.Single(emptied.PartList);
        f.World.Destroy(a.SceneObject);
        // The other chunk loses its tuft and gains one in the same frame.
        f.World.Destroy(b.SceneObject);
        f.Tuft(21, 2);
        f.Frame();
        // The batch at x 20 lost its only tuft and gained the one at x 21, which is in the same
        // chunk, so it is never empty when the frame's changes have been applied.
        var kept = Assert.Single(f.Batches.Batches);
        Assert.Equal(RenderBatches.ChunkOf(new Vector3(20, 0, 1)), (kept.Key.ChunkX, kept.Key.ChunkZ));
        Assert.Equal(1, kept.MemberCount);
        f.Batches.DrainReleasedParts(released);
        // The list was still empty from the first drain, so a single entry also proves that the
        // kept batch gave up no part.
        Assert.Same(emptiedPart, Assert.Single(released));

        // The next load's tuft in the dropped chunk starts a batch of its own.
        f.Tuft(2, 2);
        f.Frame();
        Assert.Equal(2, f.Batches.Batches.Count);
        Assert.NotSame(emptied, f.BatchAt(2, 2));
    }

    [Fact]
    public void ADynamicMeshIsGivenUpOnlyWhenNoRendererDrawsItAnyMore()
    {
        using var f = new Fixture();
        var shared = Meshes.Cube;
        var own = new MeshBuilder();
        own.AddQuad(Vector3.Zero, Vector3.UnitX, new Vector3(1, 1, 0), Vector3.UnitY, -Vector3.UnitZ);
        var levelMesh = own.Build("Level Mesh");
        var first = f.Tuft(1, 1, shared, isStatic: false);
        var second = f.Tuft(2, 2, shared, isStatic: false);
        var third = f.Tuft(3, 3, levelMesh, isStatic: false);
        f.Frame();
        var unused = new List<Mesh>();

        // One of two users gone, and a renderer moved off a mesh to the shared one.
        f.World.Destroy(first.SceneObject);
        // This leaves the level mesh without a user, while the cube goes from first and second to
        // second and third.
        third.Mesh = shared;
        f.Frame();
        f.Batches.DrainUnusedMeshes(unused);
        Assert.Same(levelMesh, Assert.Single(unused));

        // A mesh given up and taken again before the drain is not handed out.
        unused.Clear();
        f.World.Destroy(second.SceneObject);
        var again = f.Tuft(4, 4, shared, isStatic: false);
        f.Frame();
        f.Batches.DrainUnusedMeshes(unused);
        Assert.Empty(unused);

        // Third moved to the cube earlier, so it and the newest renderer are the last two users;
        // once both are gone the cube is handed out.
        f.World.Destroy(third.SceneObject);
        f.World.Destroy(again.SceneObject);
        f.Frame();
        f.Batches.DrainUnusedMeshes(unused);
        Assert.Same(shared, Assert.Single(unused));
    }

    /// <summary>A face's meshes are its own: when the character goes, so do the coarse copies drawn far away.</summary>
    [Fact]
    public void AMeshGivenUpTakesItsCoarseCopiesAlongUnlessOneIsDrawnOnItsOwn()
    {
        using var f = new Fixture();
        var rough = Meshes.Sphere(0.5f, 6, 4, "rough");
        var middle = Meshes.Sphere(0.5f, 12, 8, "middle").WithCoarse(rough);
        // The copies form a chain, fine to middle to rough, so giving up the fine mesh has to
        // follow it through more than one link.
        var fine = Meshes.Sphere(0.5f, 24, 16, "fine").WithCoarse(middle);
        var near = f.Tuft(1, 1, fine, isStatic: false);
        var alone = f.Tuft(2, 2, rough, isStatic: false);
        f.Frame();
        var unused = new List<Mesh>();
        f.World.Destroy(near.SceneObject);
        f.Frame();
        f.Batches.DrainUnusedMeshes(unused);
        // The mesh comes first and its copy after it. Rough is held back because another renderer
        // still draws it directly.
        Assert.Equal([fine, middle], unused);

        unused.Clear();
        f.World.Destroy(alone.SceneObject);
        f.Frame();
        f.Batches.DrainUnusedMeshes(unused);
        Assert.Same(rough, Assert.Single(unused));
    }

    [Theory]
    [InlineData(ShadingMode.Lit, true)]
    [InlineData(ShadingMode.Unlit, true)]
    [InlineData(ShadingMode.Transparent, false)]
    [InlineData(ShadingMode.Additive, false)]
    public void OnlyOpaqueStaticRenderersAreMerged(ShadingMode shading, bool merged)
    {
        using var f = new Fixture();
        var r = f.Tuft(1, 1);
        // The material is replaced before the first frame, so the renderer is sorted by the
        // shading mode under test. It must land on exactly one side, merged or dynamic.
        r.SharedMaterial = new Material("Glass", Color.White, shading);
        f.Frame();
        Assert.Equal(merged ? 1 : 0, f.Batches.StaticCount);
        Assert.Equal(merged ? 0 : 1, f.Batches.Dynamic.Count);
    }

    [Fact]
    public void AQuietFrameCostsNoAllocation()
    {
        var empty = new List<(Renderer, RenderChange)>();
        using var f = new Fixture();
        for (var i = 0; i < 200; i++)
        {
            f.Tuft(i * 0.5f, 0);
        }
        // The first frame builds the batches and the second is already quiet, so one-time
        // allocations are over before measuring starts.
        f.Frame();
        f.Frame();
        // The counter covers this thread alone. Only Apply and RebuildDirty run between the two
        // readings, since stepping the host would count the world's own allocations.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            f.Batches.Apply(empty);
            f.Batches.RebuildDirty();
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void ATuftFieldIsDrawnByItsOwnChunksNotOneByOneAndLeavesWithItsObject()
    {
        using var f = new Fixture();
        var obj = f.World.CreateObject("Field");
        // Although marked static, a field goes neither into the merged batches nor among the
        // dynamic renderers, but into a list of its own.
        var field = obj.AddComponent(new TuftField { Mesh = Meshes.GrassTuft, SharedMaterial = f.Grass, IsStatic = true });
        field.Layout(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, 10, 10, 0.5f);
        f.Frame();
        Assert.Equal([field], f.Batches.Fields);
        Assert.DoesNotContain(field, f.Batches.Dynamic);
        Assert.Empty(f.Batches.Batches);
        // Switching the object off is enough to take the field out; it need not be destroyed.
        obj.SetActive(false);
        f.Frame();
        Assert.Empty(f.Batches.Fields);
    }
}
