using System.Numerics;

namespace Mowfield.Engine.Rendering;

/// <summary>Meshes for shots, with one sub-mesh per material slot.</summary>
public static class ShotMeshes
{
    /// <summary>Material slot of a bullet's body.</summary>
    public const int BackSlot = 0;

    /// <summary>Material slot of a bullet's nose.</summary>
    public const int FrontSlot = 1;

    private static readonly Lazy<Mesh> DefaultBullet = new(() => Bullet(0.06f, 0.32f).WithCoarse(Bullet(0.06f, 0.32f, 6).WithCoarse(Bullet(0.06f, 0.32f, 4))));

    /// <summary>A bullet 0.12 across and 0.32 long, flying along +z (shared: do not change it).</summary>
    public static Mesh StandardBullet => DefaultBullet.Value;

    /// <summary>
    /// A bullet flying along +z, centred on its middle: a round body (sub-mesh 0, the back
    /// material) and a pointed nose (sub-mesh 1, the front material).
    /// </summary>
    public static Mesh Bullet(float radius, float length, int segments = 12)
    {
        var nose = length * 0.35f;
        var body = length - nose;
        var along = Matrix4x4.CreateRotationX(MathF.PI / 2f); // +y of the primitives to +z
        var b = new MeshBuilder();
        b.Append(Meshes.Cylinder(radius, body, segments), along * Matrix4x4.CreateTranslation(0f, 0f, -length / 2f + body / 2f));
        b.BeginSubMesh();
        b.Append(Meshes.Cone(radius, nose, segments), along * Matrix4x4.CreateTranslation(0f, 0f, -length / 2f + body));
        return b.Build("Bullet");
    }
}
