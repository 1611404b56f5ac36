/*
 * Checks the built-in primitive meshes for two things: that triangles are wound to match their
 * vertex normals, and that the normals of closed shapes point outwards. Both theories take names
 * from Primitives and fetch the mesh through Get.
 */
using System.Numerics;
using Mowfield.Engine.Rendering;

namespace Mowfield.Engine.Tests.Rendering;

public class MeshWindingTests
{
    public static TheoryData<string> Primitives => ["Cube", "Sphere", "Cylinder", "Capsule", "Plane", "Quad", "Cone", "Tuft"];

    /// <summary>
    /// A name added to Primitives needs an arm here too, or its tests end in the exception.
    /// </summary>
    private static Mesh Get(string name) => name switch
    {
        "Cube" => Meshes.Cube,
        "Sphere" => Meshes.UnitSphere,
        "Cylinder" => Meshes.UnitCylinder,
        "Capsule" => Meshes.UnitCapsule,
        "Plane" => Meshes.UnitPlane,
        "Quad" => Meshes.UnitQuad,
        "Cone" => Meshes.UnitCone,
        "Tuft" => Meshes.GrassTuft,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    // In the left-handed world a triangle a-b-c wound clockwise seen from outside has
    // Cross(b - a, c - a) pointing outwards: along the normals its vertices carry.
    [Theory]
    [MemberData(nameof(Primitives))]
    public void EveryTriangleFacesTheWayItsNormalsPoint(string name)
    {
        var mesh = Get(name);
        // An empty mesh would pass the loop below without a single check.
        Assert.True(mesh.TriangleCount > 0);
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            // The cross product's length is twice the triangle's area, and its direction means
            // nothing when that is near zero.
            if (face.LengthSquared() < 1e-12f)
            {
                continue; // a triangle without area faces no way
            }
            // The sum needs no normalising, as only the sign of the dot product counts.
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{name}: triangle {t / 3} is wound against its normals");
        }
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void NormalsPointAwayFromTheCentreOfClosedShapes(string name)
    {
        if (name is "Plane" or "Quad" or "Tuft")
        {
            return; // open shapes: their normals face one side on purpose
        }
        var mesh = Get(name);
        // The middle of the bounding box stands in for the shape's centre.
        var centre = (mesh.BoundsMin + mesh.BoundsMax) / 2f;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var outward = mesh.Vertices[i] - centre;
            if (outward.LengthSquared() < 1e-8f)
            {
                continue;
            }
            // The small negative margin lets rounding through where a normal is square to the
            // outward direction.
            Assert.True(Vector3.Dot(outward, mesh.Normals[i]) >= -1e-4f, $"{name}: vertex {i} has an inward normal");
        }
    }
}
