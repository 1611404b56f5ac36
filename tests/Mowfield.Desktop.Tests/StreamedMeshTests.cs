using System.Numerics;
using Mowfield.Desktop.Rendering;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Desktop.Tests;

/// <summary>The geometry moving copies of a mesh are merged into before one draw (no GPU needed until it is sent).</summary>
public class StreamedMeshTests
{
    private static Vector3 Position(MergedPart p, int v) => new(p.Positions[v * 3], p.Positions[v * 3 + 1], p.Positions[v * 3 + 2]);

    private static Vector3 Normal(MergedPart p, int v) => new(p.Normals[v * 3], p.Normals[v * 3 + 1], p.Normals[v * 3 + 2]);

    [Fact]
    public void CopiesLandInTheWorldWithShadingNormalsTheirOwnIndicesAndFadedAlpha()
    {
        // A slanted quad: its normal is not along an axis, so a stretched copy shows whether
        // normals go through the inverse transpose (the plain matrix tilts them wrongly).
        var b = new MeshBuilder();
        var n = Vector3.Normalize(new Vector3(1f, 1f, 0f));
        b.AddVertex(new Vector3(0f, 0f, 0f), n, Vector2.Zero, Color.White with { A = 0.5f });
        b.AddVertex(new Vector3(-1f, 1f, 0f), n, Vector2.UnitY);
        b.AddVertex(new Vector3(0f, 0f, 1f), n, Vector2.UnitX);
        b.AddTriangle(0, 1, 2);
        var mesh = b.Build("Slant");
        using var stream = new StreamedMesh();
        stream.Clear();
        var stretched = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateTranslation(10f, 0f, 0f);
        stream.Append(mesh, null, mesh.Indices, Matrix4x4.Identity, bends: false);
        stream.Append(mesh, null, mesh.Indices, stretched, bends: false, alpha: 0.5f);

        var part = Assert.Single(Enumerable.Range(0, stream.PartsInUse).Select(stream.Part));
        Assert.Equal((6, 6), (part.VertexCount, part.IndexCount));
        Assert.Equal(new ushort[] { 0, 1, 2, 3, 4, 5 }, part.Indices[..6]);
        Assert.Equal(new Vector3(8f, 1f, 0f), Position(part, 4));
        // The surface x + y = const stretched by 2 along x becomes x / 2 + y = const: normal (0.5, 1, 0).
        var expected = Vector3.Normalize(new Vector3(0.5f, 1f, 0f));
        Assert.True(Vector3.Distance(expected, Normal(part, 3)) < 1e-5f, $"normal {Normal(part, 3)}");
        Assert.Equal((128, 64), (part.Colors[3], part.Colors[3 * 4 + 3]));
        Assert.Equal(stream.End, (0, 6));
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 2)]
    [InlineData(5f, 5f, 5f, 6)]
    [InlineData(0f, 0f, 0.1f, 0)]
    public void SeenFromAnEyeOnlyTheFacesTurnedToItAreKept(float x, float y, float z, int expectedTriangles)
    {
        // A unit cube: from straight ahead one face (2 triangles) shows, from a corner three, and
        // from inside none (every face is turned away).
        using var stream = new StreamedMesh();
        var cube = Meshes.Cube;
        stream.Clear();
        stream.Append(cube, null, cube.Indices, Matrix4x4.Identity, false, 1f, false, new Vector3(x, y, z));
        var part = stream.Part(0);
        Assert.Equal(cube.Vertices.Length, part.VertexCount);
        Assert.Equal(expectedTriangles * 3, part.IndexCount);
        // What is kept faces the eye: the cube's own normal at each kept corner points towards it.
        for (var i = 0; i < part.IndexCount; i++)
        {
            var v = part.Indices[i];
            Assert.True(Vector3.Dot(Normal(part, v), new Vector3(x, y, z) - Position(part, v)) > 0f, $"vertex {v} faces away");
        }
        stream.Clear();
        stream.Append(cube, null, cube.Indices, Matrix4x4.Identity, false, 1f, false, null);
        Assert.Equal(cube.Indices.Length, stream.Part(0).IndexCount);
    }

    [Fact]
    public void APartNeverPassesSixteenBitIndicesAndARangeSpansParts()
    {
        using var stream = new StreamedMesh();
        stream.Clear();
        var cube = Meshes.Cube;
        var perPart = RenderBatches.MaxVertices / cube.Vertices.Length;
        var from = stream.End;
        for (var i = 0; i < perPart + 3; i++)
        {
            stream.Append(cube, null, cube.Indices, Matrix4x4.CreateTranslation(i, 0f, 0f), bends: false);
        }
        Assert.Equal(2, stream.PartsInUse);
        Assert.All(Enumerable.Range(0, 2), p => Assert.True(stream.Part(p).VertexCount <= RenderBatches.MaxVertices));
        Assert.Equal(3 * cube.Vertices.Length, stream.Part(1).VertexCount);
        // The second part's indices start again from its own first vertex.
        Assert.Equal(cube.Indices.Max(), stream.Part(1).Indices[..stream.Part(1).IndexCount].Max() - 2 * cube.Vertices.Length);
        Assert.Equal((from, (1, 3 * cube.Indices.Length)), (from, stream.End));

        // A new frame starts empty and reuses the parts.
        stream.Clear();
        Assert.Equal((0, (0, 0)), (stream.PartsInUse, stream.End));
    }
}
