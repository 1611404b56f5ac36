using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Grass;

namespace Mowfield.Content.Grass;

/// <summary>Meshes, materials and the grass box template shared by every grass level.</summary>
public static class GrassAssets
{
    /// <summary>Side of the trigger volume of one grass box (the grid's spacing is 0.5).</summary>
    public const float BoxSize = 0.5f;

    public static readonly Color GrassTop = Color.FromHex("#7BD34A");
    public static readonly Color GrassRoot = Color.FromHex("#3E9A2C");

    /// <summary>
    /// One tuft: two crossed quads, four triangles, drawn from both sides, darker at the root.
    /// Every box shares it, so the front end can batch the field.
    /// </summary>
    public static readonly Mesh Tuft = BuildTuft();

    /// <summary>The tufts' shared material: double-sided, and bent aside by the machine ("_Bend").</summary>
    public static readonly Material GrassMaterial = CreateGrassMaterial();

    /// <summary>White: the ground's stripes come from its vertex colours.</summary>
    public static readonly Material GroundMaterial = new("MownGround", Color.White);

    private static Material CreateGrassMaterial()
    {
        var m = new Material("Grass", Color.White) { DoubleSided = true };
        m.SetFloat(ShaderProperties.Bend, 1f);
        return m;
    }

    /// <summary>
    /// The ground under the grass, centred on its object: lanes of light and dark green along Z,
    /// the mown look that shows through wherever boxes have been cut.
    /// </summary>
    public static Mesh StripedGround(Vector2 size, float stripe, Color light, Color dark)
    {
        var b = new MeshBuilder();
        var count = Math.Max(1, (int)MathF.Ceiling(size.X / stripe));
        var width = size.X / count;
        var z0 = -size.Y / 2f;
        var z1 = size.Y / 2f;
        for (var k = 0; k < count; k++)
        {
            var x0 = -size.X / 2f + k * width;
            var x1 = x0 + width;
            var c = k % 2 == 0 ? light : dark;
            // Clockwise seen from above.
            b.AddQuad(new Vector3(x0, 0f, z0), new Vector3(x0, 0f, z1), new Vector3(x1, 0f, z1), new Vector3(x1, 0f, z0), Vector3.UnitY, c);
        }
        return b.Build("MownGround");
    }

    private static Mesh BuildTuft()
    {
        var b = new MeshBuilder();
        const float half = 0.3f;
        const float height = 0.42f;
        for (var k = 0; k < 2; k++)
        {
            // Crossed at 45 degrees to the grid so neighbouring tufts close the gaps between them.
            var angle = MathF.PI / 4f + k * MathF.PI / 2f;
            var dir = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * half;
            var normal = Vector3.Cross(Vector3.UnitY, dir);
            normal = Vector3.Normalize(normal);
            var a = b.AddVertex(-dir, normal, new Vector2(0f, 0f), GrassRoot);
            var top1 = b.AddVertex(-dir * 0.6f + new Vector3(0f, height, 0f), normal, new Vector2(0f, 1f), GrassTop);
            var top2 = b.AddVertex(dir * 0.6f + new Vector3(0f, height, 0f), normal, new Vector2(1f, 1f), GrassTop);
            var c = b.AddVertex(dir, normal, new Vector2(1f, 0f), GrassRoot);
            b.AddTriangle(a, top1, top2);
            b.AddTriangle(a, top2, c);
        }
        return b.Build("GrassTuft");
    }

    /// <summary>
    /// Makes <paramref name="grid"/>'s boxes cells rather than objects: the shared tuft drawn as
    /// one field on the grid's object, and a trigger volume per cell as the blade meets it. The
    /// field's own object is what hides when the field is done.
    /// </summary>
    public static void PlantCells(CreateGridAreaGrass grid, SceneObject? fieldObject)
    {
        grid.cellBox = new GrassCellBox
        {
            size = new Vector3(BoxSize, BoxSize, BoxSize),
            center = new Vector3(0f, BoxSize * 0.5f, 0f),
            mainObj = fieldObject,
        };
        grid.SceneObject.AddComponent(new TuftField
        {
            Mesh = Tuft,
            SharedMaterial = GrassMaterial,
            IsStatic = true,
            CastShadows = false,
        });
    }
}
