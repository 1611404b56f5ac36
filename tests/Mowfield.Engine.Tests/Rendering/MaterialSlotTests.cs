/*
 * Checks that a mesh's triangles can be split into runs and that each run is drawn with the
 * material of the same index. The first three tests work on mesh data alone: what MeshBuilder and
 * ShotMeshes produce, how Replace resets the split, and which runs SetSubMeshes refuses. The last
 * one needs a world from Fixture, since material copies belong to a MeshRenderer component. MaxZ
 * lets the bullet test compare where its two runs lie.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Tests.Core;
using Xunit;

namespace Mowfield.Engine.Tests.Rendering;

/// <summary>Meshes split into sub-meshes, each drawn with the renderer's material slot of the same number.</summary>
public class MaterialSlotTests
{
    [Fact]
    public void TheBuilderStartsASubMeshWhereAskedAndTheBulletHasABackAndAFront()
    {
        var b = new MeshBuilder();
        // A quad adds 6 indices, so this one fills run (0, 6) and the two after the break fill (6,
        // 12), which is start and count, not start and end.
        b.AddQuad(Vector3.Zero, Vector3.UnitY, Vector3.One, Vector3.UnitX, -Vector3.UnitZ);
        b.BeginSubMesh();
        b.BeginSubMesh(); // an empty run makes no sub-mesh
        b.AddQuad(Vector3.Zero, Vector3.UnitY, Vector3.One, Vector3.UnitX, -Vector3.UnitZ);
        b.AddQuad(Vector3.Zero, Vector3.UnitY, Vector3.One, Vector3.UnitX, -Vector3.UnitZ);
        var mesh = b.Build("two");
        Assert.Equal([new SubMesh(0, 6), new SubMesh(6, 12)], mesh.SubMeshes.ToArray());

        var bullet = ShotMeshes.StandardBullet;
        Assert.Equal(2, bullet.SubMeshCount);
        var back = bullet.SubMeshes[ShotMeshes.BackSlot];
        var front = bullet.SubMeshes[ShotMeshes.FrontSlot];
        // Together the two slots must cover the whole index list, or some triangles would be drawn
        // with no material.
        Assert.Equal(bullet.Indices.Length, back.IndexCount + front.IndexCount);
        // The nose is ahead of the body along +z, and the whole bullet is centred on its middle.
        Assert.True(MaxZ(bullet, front) > MaxZ(bullet, back));
        Assert.Equal(0.16f, bullet.BoundsMax.Z, 3);
        Assert.Equal(-0.16f, bullet.BoundsMin.Z, 3);
    }

    [Fact]
    public void APlainMeshIsOneSubMeshAndReplacingItsTrianglesKeepsItOne()
    {
        var mesh = Meshes.Box(Vector3.One);
        Assert.Equal([new SubMesh(0, 36)], mesh.SubMeshes.ToArray());
        // The split into two halves is there to be lost: Replace must drop it and leave one run
        // over the 30 indices handed in.
        mesh.SetSubMeshes(new SubMesh(0, 18), new SubMesh(18, 18));
        mesh.Replace(mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Indices[..30]);
        Assert.Equal([new SubMesh(0, 30)], mesh.SubMeshes.ToArray());
    }

    [Theory]
    [InlineData(0, 40)]   // past the end
    [InlineData(-3, 6)]   // before the start
    [InlineData(1, 6)]    // not on a triangle
    [InlineData(0, 4)]    // not whole triangles
    public void SubMeshesOutsideTheIndicesAreRefused(int start, int count)
    {
        var mesh = Meshes.Box(Vector3.One);
        var e = Assert.Throws<ArgumentException>(() => mesh.SetSubMeshes(new SubMesh(start, count)));
        Assert.Contains("does not fit", e.Message);
        // The box has 36 indices. A refused call must leave the earlier single run in place, so
        // the check comes before anything is changed.
        Assert.Equal(1, mesh.SubMeshCount);
    }

    [Fact]
    public void EachRendererGetsItsOwnCopiesOfEverySlotAndTheSharedOnesStayPut()
    {
        var (world, host, _) = Fixture.Create();
        var back = new Material("Back", Color.White);
        var front = new Material("Front", Color.Black);
        MeshRenderer Bullet(string name) => world.CreateObject(name).AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = ShotMeshes.StandardBullet;
            r.SharedMaterials = [back, front];
        });
        var a = Bullet("a");
        var b = Bullet("b");
        host.Step();

        // Reading Materials gives this renderer its own copies of both slots, not just the one
        // written to, which is why the untouched back slot is also an instance below. The shared
        // front material stays black and b still refers to it.
        a.Materials[ShotMeshes.FrontSlot].Color = new Color(1f, 0f, 0f);
        Assert.Equal(new Color(1f, 0f, 0f), a.SharedMaterials[1].Color);
        Assert.Equal("Back (Instance)", a.SharedMaterials[0].Name);
        Assert.NotSame(back, a.SharedMaterials[0]);
        Assert.Equal(Color.Black, front.Color);
        Assert.Same(front, b.SharedMaterials[1]);
        Assert.Same(a.Materials, a.Materials); // copied once
    }

    private static float MaxZ(Mesh mesh, SubMesh sub)
    {
        var z = float.MinValue;
        // Walks the indices of the run, not the vertices, because a vertex belongs to a run only
        // through the triangles that use it.
        for (var i = sub.IndexStart; i < sub.IndexStart + sub.IndexCount; i++)
        {
            z = MathF.Max(z, mesh.Vertices[mesh.Indices[i]].Z);
        }
        return z;
    }
}
