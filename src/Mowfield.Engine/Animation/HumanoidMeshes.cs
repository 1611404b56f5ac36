using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Engine.Animation;

/// <summary>One ring of a turned shape: its height, half-widths across (x) and deep (z), a centre shift in z and a shade.</summary>
public readonly record struct LatheRing(float Y, float Rx, float Rz, float Shade = 1f, float Z = 0f);

/// <summary>
/// The smooth body parts of a humanoid, generated once per size and shared by every rig that uses
/// them. Each limb segment ends in a round cap centred on the joint it turns about, and every child
/// cap sits inside its parent's, so a bent elbow, knee or shoulder never opens a gap whatever the
/// pose. Detail inside a part (cuffs, collars, soles, lash lines) is vertex shade over the part's
/// one material, so a part stays one draw and an outfit swap still recolours all of it.
/// </summary>
public static class HumanoidMeshes
{
    private static readonly Dictionary<string, Mesh> Cache = [];
    private static readonly Lock Gate = new();
    private static readonly Lazy<Mesh> FineBall = new(() => Meshes.Sphere(0.5f, 10, 7, "Ball"));
    private static readonly Lazy<Mesh> CoarseBall = new(() => Meshes.Sphere(0.5f, 6, 4, "Ball (far)"));

    /// <summary>The facial shapes a <see cref="Face"/> switches between, in <see cref="FaceExpression"/> order.</summary>
    public const int ExpressionCount = 4;

    /// <summary>
    /// A part built once: in full, and with its coarse copy (<see cref="Mesh.Coarse"/>) from the same
    /// rings turned with about half the segments, shallower domes and cruder balls, for where the part
    /// covers a few pixels; it keeps the part's sub-meshes and shades.
    /// </summary>
    private static Mesh Cached(string key, Func<bool, Mesh> build)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(key, out var mesh))
            {
                mesh = build(false).WithCoarse(build(true));
                Cache[key] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>Segments round a turned part: about half in the coarse copy, kept even so its left and right sides match.</summary>
    private static int Segments(int full, bool coarse) => coarse ? Math.Max(6, (full / 2 + 1) & ~1) : full;

    /// <summary>Rings down a dome: half in the coarse copy.</summary>
    private static int Steps(int full, bool coarse) => coarse ? Math.Max(2, full / 2) : full;

    private static Mesh Ball(bool coarse) => coarse ? CoarseBall.Value : FineBall.Value;

    /// <summary>
    /// Adds a closed turned shape: rings from the top down around the Y axis (a ring of zero size
    /// closes an end), transformed by <paramref name="transform"/>; <paramref name="shade"/> may darken
    /// a vertex by where it lies before the transform; the vertex colour is that shade times <paramref name="tint"/>.
    /// </summary>
    public static void AddLathe(MeshBuilder b, ReadOnlySpan<LatheRing> rings, int segments, Matrix4x4 transform, Func<Vector3, float>? shade = null, Color? tint = null)
    {
        var colour = tint ?? Color.White;
        var start = b.VertexCount;
        var stride = segments + 1;
        for (var r = 0; r < rings.Length; r++)
        {
            var ring = rings[r];
            var above = rings[Math.Max(0, r - 1)];
            var below = rings[Math.Min(rings.Length - 1, r + 1)];
            for (var s = 0; s <= segments; s++)
            {
                var theta = MathF.Tau * s / segments;
                float cos = MathF.Cos(theta), sin = MathF.Sin(theta);
                var p = new Vector3(ring.Rx * cos, ring.Y, ring.Z + ring.Rz * sin);
                // Normal from the two surface tangents: round the ring and down the profile.
                var around = new Vector3(-ring.Rx * sin, 0f, ring.Rz * cos);
                var down = new Vector3((below.Rx - above.Rx) * cos, below.Y - above.Y, below.Z - above.Z + (below.Rz - above.Rz) * sin);
                var n = Vector3.Cross(around, down);
                if (IsPoint(ring) || n.LengthSquared() < 1e-12f)
                {
                    n = r < rings.Length / 2 ? Vector3.UnitY : -Vector3.UnitY;
                }
                var k = ring.Shade * (shade?.Invoke(p) ?? 1f);
                b.AddVertex(Vector3.Transform(p, transform), MathUtil.SafeNormalize(Vector3.TransformNormal(Vector3.Normalize(n), transform)),
                    new Vector2((float)s / segments, (float)r / (rings.Length - 1)), new Color(colour.R * k, colour.G * k, colour.B * k));
            }
        }
        for (var r = 0; r < rings.Length - 1; r++)
        {
            // Next to a ring closed to a point, one triangle of each quad has no area: left out.
            var fromPoint = IsPoint(rings[r]);
            var toPoint = IsPoint(rings[r + 1]);
            for (var s = 0; s < segments; s++)
            {
                var a = start + r * stride + s;
                var c = a + stride;
                if (!fromPoint)
                {
                    b.AddTriangle(a, a + 1, c + 1);
                }
                if (!toPoint)
                {
                    b.AddTriangle(a, c + 1, c);
                }
            }
        }
    }

    private static bool IsPoint(LatheRing ring) => ring.Rx <= 1e-6f && ring.Rz <= 1e-6f;

    /// <summary>A ball's worth of rings: a half-dome from <paramref name="fromAngle"/> to <paramref name="toAngle"/> (0 the top, pi the bottom).</summary>
    private static void Dome(List<LatheRing> rings, float centreY, float r, float fromAngle, float toAngle, int steps, float shade = 1f)
    {
        for (var i = 0; i <= steps; i++)
        {
            var phi = fromAngle + (toAngle - fromAngle) * i / steps;
            rings.Add(new LatheRing(centreY + r * MathF.Cos(phi), r * MathF.Sin(phi), r * MathF.Sin(phi), shade));
        }
    }

    /// <summary>
    /// A limb segment from its joint (the origin) down to the next joint at -<paramref name="length"/>:
    /// round caps of radius <paramref name="top"/> and <paramref name="bottom"/> centred on the joints,
    /// with an optional cuff (a darker flared band round the lower joint) for sleeves and trouser legs.
    /// </summary>
    public static Mesh Limb(float top, float bottom, float length, float cuff = 0f) =>
        Cached($"Limb {top:0.###} {bottom:0.###} {length:0.###} {cuff:0.###}", coarse =>
        {
            var rings = new List<LatheRing>();
            Dome(rings, 0f, top, 0f, MathF.PI / 2f, Steps(4, coarse));
            // A little flesh (or cloth) at mid-length so the segment is not a straight cone.
            rings.Add(new LatheRing(-length * 0.35f, MathF.Max(top, bottom) * 1.04f, MathF.Max(top, bottom) * 1.04f));
            if (cuff > 0f)
            {
                var c = bottom * cuff;
                rings.Add(new LatheRing(-length + bottom * 0.9f, bottom * 1.02f, bottom * 1.02f));
                rings.Add(new LatheRing(-length + bottom * 0.8f, c, c, 0.78f));
                rings.Add(new LatheRing(-length - bottom * 0.15f, c, c, 0.72f));
                rings.Add(new LatheRing(-length - bottom * 0.2f, bottom * 0.98f, bottom * 0.98f, 0.6f));
                Dome(rings, -length, bottom, MathF.PI * 0.58f, MathF.PI, Steps(3, coarse), 0.85f);
            }
            else
            {
                Dome(rings, -length, bottom, MathF.PI / 2f, MathF.PI, Steps(4, coarse));
            }
            var b = new MeshBuilder();
            AddLathe(b, [.. rings], Segments(10, coarse), Matrix4x4.Identity);
            return b.Build("Limb");
        });

    /// <summary>The hips in the trousers, wide enough to hold both hip joints' caps.</summary>
    public static Mesh Pelvis(float girth) =>
        Cached($"Pelvis {girth:0.###}", coarse =>
        {
            var b = new MeshBuilder();
            AddLathe(b,
            [
                new(0.14f, 0f, 0f),
                new(0.14f, 0.13f * girth, 0.095f),
                new(0.09f, 0.145f * girth, 0.105f, 0.8f),
                new(0.06f, 0.15f * girth, 0.108f, 0.8f),
                new(0.04f, 0.152f * girth, 0.11f),
                new(-0.04f, 0.165f * girth, 0.115f),
                new(-0.09f, 0.15f * girth, 0.105f),
                new(-0.12f, 0.09f * girth, 0.075f),
                new(-0.13f, 0f, 0f),
            ], Segments(12, coarse), Matrix4x4.Identity);
            return b.Build("Pelvis");
        });

    /// <summary>The waist, between the hips and the chest.</summary>
    public static Mesh Belly(float girth) =>
        Cached($"Belly {girth:0.###}", coarse =>
        {
            var b = new MeshBuilder();
            AddLathe(b,
            [
                new(0.24f, 0f, 0f),
                new(0.23f, 0.08f * girth, 0.06f),
                new(0.2f, 0.12f * girth, 0.085f),
                new(0.12f, 0.138f * girth, 0.1f),
                new(0.05f, 0.145f * girth, 0.105f),
                new(0f, 0.135f * girth, 0.098f),
                new(-0.04f, 0.1f * girth, 0.075f),
                new(-0.05f, 0f, 0f),
            ], Segments(12, coarse), Matrix4x4.Identity);
            return b.Build("Belly");
        });

    /// <summary>
    /// The chest with rounded shoulders that hold the arms' caps at <paramref name="shoulder"/> either
    /// side, and a turned-up collar round the neck.
    /// </summary>
    public static Mesh Torso(float girth, float shoulder) =>
        Cached($"Torso {girth:0.###} {shoulder:0.###}", coarse =>
        {
            var w = shoulder + 0.012f;
            var b = new MeshBuilder();
            AddLathe(b,
            [
                new(0.34f, 0f, 0f, 0.7f),
                new(0.34f, 0.05f, 0.05f, 0.7f),
                new(0.335f, 0.062f, 0.062f, 0.78f),
                new(0.3f, 0.07f, 0.068f, 0.78f),
                new(0.29f, 0.095f, 0.085f, 0.86f),
                new(0.285f, w * 0.72f, 0.1f),
                new(0.265f, w * 0.95f, 0.112f),
                new(0.23f, w, 0.12f),
                new(0.17f, w * 0.93f, 0.125f),
                new(0.08f, 0.17f * girth, 0.122f),
                new(0f, 0.155f * girth, 0.113f),
                new(-0.06f, 0.15f * girth, 0.11f),
                new(-0.075f, 0.148f * girth, 0.109f, 0.85f),
                new(-0.078f, 0f, 0f, 0.85f),
            ], Segments(14, coarse), Matrix4x4.Identity);
            return b.Build("Torso");
        });

    public static Mesh Neck => Cached("Neck", coarse =>
    {
        var b = new MeshBuilder();
        AddLathe(b,
        [
            new(0.13f, 0f, 0f),
            new(0.12f, 0.045f, 0.045f),
            new(0.04f, 0.046f, 0.046f),
            new(-0.03f, 0.052f, 0.052f),
            new(-0.04f, 0f, 0f),
        ], Segments(10, coarse), Matrix4x4.Identity);
        return b.Build("Neck");
    });

    /// <summary>The head with a rounded jaw, a nose and ears, all skin.</summary>
    public static Mesh Head => Cached("Head", coarse =>
    {
        var b = new MeshBuilder();
        AddLathe(b,
        [
            new(0.275f, 0f, 0f),
            new(0.265f, 0.055f, 0.058f),
            new(0.24f, 0.1f, 0.105f),
            new(0.2f, 0.122f, 0.125f),
            new(0.15f, 0.126f, 0.128f, 1f, 0.004f),
            new(0.1f, 0.12f, 0.124f, 1f, 0.008f),
            new(0.06f, 0.104f, 0.114f, 1f, 0.012f),
            new(0.025f, 0.075f, 0.092f, 1f, 0.016f),
            new(0.002f, 0.035f, 0.05f, 1f, 0.02f),
            new(-0.004f, 0f, 0f, 1f, 0.02f),
        ], Segments(14, coarse), Matrix4x4.Identity);
        b.Append(Ball(coarse), Matrix4x4.CreateScale(0.034f, 0.04f, 0.036f) * Matrix4x4.CreateTranslation(0f, 0.112f, 0.13f));
        foreach (var x in new[] { -0.122f, 0.122f })
        {
            b.Append(Ball(coarse), Matrix4x4.CreateScale(0.026f, 0.055f, 0.04f) * Matrix4x4.CreateTranslation(x, 0.135f, 0.004f));
        }
        return b.Build("Head");
    });

    /// <summary>A mitten: flat palm and fingers in one, and a thumb turned to the front.</summary>
    public static Mesh Hand => Cached("Hand", coarse =>
    {
        var b = new MeshBuilder();
        AddLathe(b,
        [
            new(0.035f, 0f, 0f),
            new(0.03f, 0.022f, 0.024f),
            new(0.012f, 0.032f, 0.036f),
            new(-0.015f, 0.028f, 0.043f),
            new(-0.05f, 0.026f, 0.046f),
            new(-0.085f, 0.024f, 0.043f),
            new(-0.108f, 0.02f, 0.034f),
            new(-0.122f, 0.012f, 0.02f),
            new(-0.128f, 0f, 0f),
        ], Segments(10, coarse), Matrix4x4.Identity);
        b.Append(Ball(coarse), Matrix4x4.CreateScale(0.028f, 0.06f, 0.028f) * Matrix4x4.CreateRotationX(0.5f) * Matrix4x4.CreateTranslation(0f, -0.04f, 0.042f));
        return b.Build("Hand");
    });

    /// <summary>A shoe: an ankle collar round the foot's joint and a rounded toe box on a darker sole.</summary>
    public static Mesh Shoe => Cached("Shoe", coarse =>
    {
        var b = new MeshBuilder();
        // Turned along the foot: the lathe's downward axis becomes forward (+z), its depth the height.
        var alongFoot = Matrix4x4.CreateRotationX(-MathF.PI / 2f);
        static float Sole(Vector3 p) => p.Z < -0.05f ? 0.45f : 1f;
        AddLathe(b,
        [
            new(0.075f, 0f, 0f, 1f, -0.02f),
            new(0.07f, 0.032f, 0.03f, 1f, -0.02f),
            new(0.055f, 0.047f, 0.042f, 1f, -0.02f),
            new(0.02f, 0.052f, 0.047f, 1f, -0.02f),
            new(-0.05f, 0.054f, 0.044f, 1f, -0.024f),
            new(-0.12f, 0.052f, 0.038f, 1f, -0.03f),
            new(-0.16f, 0.042f, 0.03f, 1f, -0.034f),
            new(-0.18f, 0.022f, 0.018f, 1f, -0.036f),
            new(-0.186f, 0f, 0f, 1f, -0.036f),
        ], Segments(12, coarse), alongFoot, Sole);
        AddLathe(b,
        [
            new(0.06f, 0f, 0f, 0.75f),
            new(0.058f, 0.052f, 0.052f, 0.75f),
            new(0.05f, 0.056f, 0.056f),
            new(-0.03f, 0.056f, 0.058f),
            new(-0.045f, 0f, 0f),
        ], Segments(10, coarse), Matrix4x4.Identity);
        return b.Build("Shoe");
    });

    /// <summary>
    /// The face's parts (eyes, lids, mouth, brows) choose their copy by the size of the head on
    /// screen, not their own: where the face is big enough to read, it keeps every facet.
    /// </summary>
    private static float FaceRadius => (Head.BoundsMax - Head.BoundsMin).Length() * 0.5f;

    /// <summary>Eye centres in the head's space; both face parts and every add-on that sits on the eyes use them.</summary>
    public static readonly Vector3 LeftEyeAt = new(-0.049f, 0.146f, 0.11f);

    public static readonly Vector3 RightEyeAt = new(0.049f, 0.146f, 0.11f);

    public const float EyeRadius = 0.032f;

    /// <summary>
    /// Big round eyes: the whites (first sub-mesh) and the irises with a dark pupil (second
    /// sub-mesh, so an iris colour is a material swap).
    /// </summary>
    public static Mesh Eyes => Cached("Eyes", coarse =>
    {
        var b = new MeshBuilder();
        foreach (var at in new[] { LeftEyeAt, RightEyeAt })
        {
            b.Append(Ball(coarse), Matrix4x4.CreateScale(EyeRadius * 1.7f, EyeRadius * 2.1f, EyeRadius * 2f) * Matrix4x4.CreateTranslation(at));
        }
        b.BeginSubMesh();
        AddIrises(b, null, coarse);
        var eyes = b.Build("Eyes");
        eyes.DetailRadius = FaceRadius;
        return eyes;
    });

    /// <summary>Eyes in one draw: the whites and irises of <paramref name="iris"/> baked into the vertex colour.</summary>
    public static Mesh EyesIn(Color iris) => Cached("Eyes " + iris, coarse =>
    {
        var b = new MeshBuilder();
        foreach (var at in new[] { LeftEyeAt, RightEyeAt })
        {
            b.Append(Ball(coarse), Matrix4x4.CreateScale(EyeRadius * 1.7f, EyeRadius * 2.1f, EyeRadius * 2f) * Matrix4x4.CreateTranslation(at), new Color(0.97f, 0.97f, 0.95f));
        }
        AddIrises(b, iris, coarse);
        var eyes = b.Build("Eyes");
        eyes.DetailRadius = FaceRadius;
        return eyes;
    });

    private static void AddIrises(MeshBuilder b, Color? iris, bool coarse)
    {
        var tint = iris ?? Color.White;
        foreach (var at in new[] { LeftEyeAt, RightEyeAt })
        {
            var centre = at + new Vector3(0f, -0.002f, EyeRadius * 0.82f);
            // Back to front: the iris's rim, then the dark pupil on its face.
            AddLathe(b,
            [
                new(0.01f, 0f, 0f),
                new(0.008f, 0.019f, 0.02f),
                new(0.004f, 0.017f, 0.018f),
                new(0f, 0.01f, 0.01f, 0.3f),
                new(-0.006f, 0.008f, 0.008f, 0.12f),
                new(-0.008f, 0f, 0f, 0.12f),
            ], Segments(10, coarse), Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateScale(1f, 1.15f, 1f) * Matrix4x4.CreateTranslation(centre), null, tint);
        }
    }

    /// <summary>
    /// The arrays of one facial shape. Every shape of a kind (all mouths, all brows, both lids) has the
    /// same vertex and index counts, so a face switches shape by pointing its own mesh at other arrays
    /// and the drawn buffers are rewritten in place: no new mesh, no allocation, whatever the moment.
    /// </summary>
    public sealed record FaceShape(Vector3[] Vertices, Vector3[] Normals, Vector2[] Uvs, int[] Indices, Color[] Colors)
    {
        /// <summary>The same shape coarser, for the mesh's coarse copy (shapes of one kind all have one or none).</summary>
        public FaceShape? Coarse { get; init; }

        /// <summary>A mesh of this face's own, starting in this shape, with a coarse copy of its own when the shape has one, judged by the head's size.</summary>
        public Mesh NewMesh(string name) =>
            new(name, Vertices, Normals, Uvs, Indices, Colors) { Coarse = Coarse?.NewMesh(name + " (far)"), DetailRadius = FaceRadius };

        /// <summary>Reshapes <paramref name="mesh"/> and its coarse copy.</summary>
        public void ApplyTo(Mesh mesh)
        {
            mesh.Replace(Vertices, Normals, Uvs, Indices, Colors);
            if (Coarse != null && mesh.Coarse != null)
            {
                Coarse.ApplyTo(mesh.Coarse);
            }
        }
    }

    /// <summary>
    /// The shapes of one kind padded to the same counts, each with its coarse shape (padded among
    /// themselves) when <paramref name="withCoarse"/>: shapes of cubes alone need none.
    /// </summary>
    private static FaceShape[] Padded(string name, Func<int, bool, MeshBuilder> build, int count, bool withCoarse = true)
    {
        var coarse = withCoarse ? PaddedShapes(name + " (far)", i => build(i, true), count, null) : null;
        return PaddedShapes(name, i => build(i, false), count, coarse);
    }

    private static FaceShape[] PaddedShapes(string name, Func<int, MeshBuilder> build, int count, FaceShape[]? coarse)
    {
        var built = new Mesh[count];
        int vertices = 0, indices = 0;
        for (var i = 0; i < count; i++)
        {
            built[i] = build(i).Build(name + " " + i);
            vertices = Math.Max(vertices, built[i].Vertices.Length);
            indices = Math.Max(indices, built[i].Indices.Length);
        }
        var shapes = new FaceShape[count];
        for (var i = 0; i < count; i++)
        {
            var m = built[i];
            var v = new Vector3[vertices];
            var n = new Vector3[vertices];
            var uv = new Vector2[vertices];
            var c = new Color[vertices];
            var idx = new int[indices];
            m.Vertices.CopyTo(v, 0);
            m.Normals.CopyTo(n, 0);
            m.Uvs.CopyTo(uv, 0);
            for (var k = 0; k < vertices; k++)
            {
                // Spare vertices sit on the first one; spare triangles are points there, never seen.
                c[k] = k < m.Vertices.Length ? m.Colors?[k] ?? Color.White : Color.White;
                if (k >= m.Vertices.Length)
                {
                    v[k] = m.Vertices[0];
                    n[k] = m.Normals[0];
                }
            }
            m.Indices.CopyTo(idx, 0);
            shapes[i] = new FaceShape(v, n, uv, idx, c) { Coarse = coarse?[i] };
        }
        return shapes;
    }

    private static readonly Lazy<FaceShape[]> LidShapes = new(() => Padded("Lids", (shut, coarse) =>
    {
        var b = new MeshBuilder();
        foreach (var at in new[] { LeftEyeAt, RightEyeAt })
        {
            // Open, the lid is a fold of skin along the top of the eye; shut, it covers the eye with the lashes along its foot.
            var (height, lift, depth) = shut == 1 ? (EyeRadius * 2.2f, 0f, EyeRadius * 2.1f) : (EyeRadius * 0.6f, EyeRadius * 1f, EyeRadius * 1.7f);
            b.Append(Ball(coarse), Matrix4x4.CreateScale(EyeRadius * 1.8f, height, depth) * Matrix4x4.CreateTranslation(at + new Vector3(0f, lift, 0.002f)), Color.White);
            var lashes = shut == 1 ? new Vector3(0f, -0.006f, EyeRadius * 1.02f) : new Vector3(0f, lift - height * 0.45f, EyeRadius * 0.72f);
            b.Append(Meshes.Cube, Matrix4x4.CreateScale(EyeRadius * (shut == 1 ? 1.7f : 1.4f), 0.005f, 0.006f) * Matrix4x4.CreateTranslation(at + lashes),
                new Color(0.18f, 0.13f, 0.11f));
        }
        return b;
    }, 2));

    /// <summary>The lids open (a fold over the top of each eye) and shut.</summary>
    public static FaceShape LidsOpen => LidShapes.Value[0];

    public static FaceShape LidsShut => LidShapes.Value[1];

    private static readonly Lazy<FaceShape[]> BrowShapes = new(() => Padded("Brows", (expression, _) => BuildBrows(expression), ExpressionCount, withCoarse: false));

    /// <summary>The brows for each <see cref="FaceExpression"/>: level, one raised, both raised high, knitted.</summary>
    public static FaceShape Brows(int expression) => BrowShapes.Value[expression];

    private static MeshBuilder BuildBrows(int expression)
    {
        var b = new MeshBuilder();
        foreach (var side in new[] { -1f, 1f })
        {
            var (lift, tilt) = expression switch
            {
                (int)FaceExpression.Smirk => (side > 0 ? 0.012f : -0.002f, side > 0 ? 0.12f : -0.15f),
                (int)FaceExpression.Win => (0.014f, 0.1f),
                (int)FaceExpression.Hit => (-0.004f, -0.4f),
                _ => (0f, 0.06f),
            };
            // Positive tilt lifts the inner end; mirrored by side so both brows move alike.
            var at = new Vector3(side * 0.052f, 0.193f + lift, 0.127f);
            b.Append(Meshes.Cube, Matrix4x4.CreateScale(0.05f, 0.013f, 0.014f) * Matrix4x4.CreateRotationZ(-side * tilt)
                * Matrix4x4.CreateRotationY(side * 0.35f) * Matrix4x4.CreateTranslation(at));
        }
        return b;
    }

    private static readonly Color Lip = new(0.55f, 0.16f, 0.16f);
    private static readonly Color Inside = new(0.32f, 0.06f, 0.08f);
    private static readonly Color Teeth = new(0.98f, 0.98f, 0.96f);

    /// <summary>The mouth for each <see cref="FaceExpression"/>, in vertex colour on a white material.</summary>
    public static FaceShape Mouth(int expression) => MouthShapes.Value[expression];

    private static readonly Lazy<FaceShape[]> MouthShapes = new(() => Padded("Mouth", BuildMouth, ExpressionCount));

    private static MeshBuilder BuildMouth(int expression, bool coarse)
    {
        var b = new MeshBuilder();
        const float y = 0.062f, z = 0.128f;
        switch (expression)
        {
            case (int)FaceExpression.Smirk:
                Stroke(b, new Vector3(-0.012f, y, z), 0.034f, 0.05f, Lip);
                Stroke(b, new Vector3(0.022f, y + 0.007f, z - 0.003f), 0.022f, 0.55f, Lip);
                break;
            case (int)FaceExpression.Win:
                // An open grin: teeth along the top, the dark inside below, turned-up corners.
                b.Append(Meshes.Cube, Matrix4x4.CreateScale(0.062f, 0.012f, 0.01f) * Matrix4x4.CreateTranslation(0f, y + 0.006f, z), Teeth);
                b.Append(Ball(coarse), Matrix4x4.CreateScale(0.058f, 0.034f, 0.012f) * Matrix4x4.CreateTranslation(0f, y, z - 0.002f), Inside);
                Stroke(b, new Vector3(-0.033f, y + 0.008f, z - 0.006f), 0.014f, -0.7f, Lip);
                Stroke(b, new Vector3(0.033f, y + 0.008f, z - 0.006f), 0.014f, 0.7f, Lip);
                break;
            case (int)FaceExpression.Hit:
                b.Append(Ball(coarse), Matrix4x4.CreateScale(0.03f, 0.036f, 0.012f) * Matrix4x4.CreateTranslation(0f, y - 0.004f, z), Inside);
                break;
            default:
                Stroke(b, new Vector3(0f, y, z), 0.03f, 0f, Lip);
                Stroke(b, new Vector3(-0.022f, y + 0.004f, z - 0.003f), 0.018f, -0.45f, Lip);
                Stroke(b, new Vector3(0.022f, y + 0.004f, z - 0.003f), 0.018f, 0.45f, Lip);
                break;
        }
        return b;
    }

    private static void Stroke(MeshBuilder b, Vector3 at, float length, float tilt, Color color) =>
        b.Append(Meshes.Cube, Matrix4x4.CreateScale(length, 0.013f, 0.01f) * Matrix4x4.CreateRotationZ(tilt) * Matrix4x4.CreateRotationY(-at.X * 4f) * Matrix4x4.CreateTranslation(at), color);

    /// <summary>A skirt flaring from the waist to <paramref name="length"/> below the hips, with a darker hem.</summary>
    public static Mesh Skirt(float girth, float length) =>
        Cached($"Skirt {girth:0.###} {length:0.###}", coarse =>
        {
            var b = new MeshBuilder();
            var flare = 0.2f * girth + length * 0.25f;
            AddLathe(b,
            [
                new(0.12f, 0f, 0f),
                new(0.12f, 0.14f * girth, 0.1f),
                new(0.06f, 0.158f * girth, 0.115f),
                new(-length * 0.5f, (0.158f * girth + flare) * 0.5f, 0.115f + length * 0.12f),
                new(-length + 0.03f, flare, 0.14f + length * 0.22f),
                new(-length, flare * 1.02f, 0.142f + length * 0.22f, 0.7f),
                new(-length + 0.01f, flare * 0.9f, 0.13f + length * 0.2f, 0.5f),
                new(-length + 0.015f, 0f, 0f, 0.5f),
            ], Segments(16, coarse), Matrix4x4.Identity);
            return b.Build("Skirt");
        });

    /// <summary>Short hair: a cap over the crown and back with a fringe at the front.</summary>
    public static Mesh ShortHair => Cached("Short hair", coarse =>
    {
        var b = new MeshBuilder();
        AddLathe(b,
        [
            new(0.29f, 0f, 0f),
            new(0.285f, 0.06f, 0.065f),
            new(0.26f, 0.112f, 0.118f, 1f, -0.004f),
            new(0.22f, 0.132f, 0.136f, 1f, -0.008f),
            new(0.17f, 0.134f, 0.13f, 0.9f, -0.016f),
            new(0.15f, 0.1f, 0.1f, 0.8f, -0.03f),
            new(0.14f, 0f, 0f, 0.8f, -0.03f),
        ], Segments(14, coarse), Matrix4x4.Identity);
        b.Append(Ball(coarse), Matrix4x4.CreateScale(0.2f, 0.06f, 0.08f) * Matrix4x4.CreateRotationZ(0.15f) * Matrix4x4.CreateTranslation(-0.02f, 0.235f, 0.095f));
        return b.Build("Short hair");
    });

    /// <summary>Hair drawn back into a bun on the crown.</summary>
    public static Mesh BunHair => Cached("Bun hair", coarse =>
    {
        var b = new MeshBuilder();
        b.Append(Ball(coarse), Matrix4x4.CreateScale(0.27f, 0.2f, 0.28f) * Matrix4x4.CreateTranslation(0f, 0.205f, -0.01f));
        b.Append(Ball(coarse), Matrix4x4.CreateScale(0.13f) * Matrix4x4.CreateTranslation(0f, 0.3f, -0.06f));
        return b.Build("Bun hair");
    });

    /// <summary>Headwear for each <see cref="HumanoidHeadwear"/> but none.</summary>
    public static Mesh Hat(HumanoidHeadwear kind) => Cached("Hat " + kind, coarse =>
    {
        var b = new MeshBuilder();
        switch (kind)
        {
            case HumanoidHeadwear.Cap:
                Crown(b, 0.3f, 0.136f, coarse);
                b.Append(Meshes.Cube, Matrix4x4.CreateScale(0.2f, 0.014f, 0.13f) * Matrix4x4.CreateRotationX(-0.12f) * Matrix4x4.CreateTranslation(0f, 0.205f, 0.17f), new Color(0.8f, 0.8f, 0.8f));
                break;
            case HumanoidHeadwear.Beanie:
                Crown(b, 0.34f, 0.138f, coarse);
                AddLathe(b, [new(0.205f, 0f, 0f), new(0.205f, 0.142f, 0.146f, 0.75f), new(0.16f, 0.146f, 0.15f, 0.75f), new(0.16f, 0f, 0f)], Segments(14, coarse), Matrix4x4.Identity);
                b.Append(Ball(coarse), Matrix4x4.CreateScale(0.07f) * Matrix4x4.CreateTranslation(0f, 0.345f, -0.005f), new Color(0.85f, 0.85f, 0.85f));
                break;
            case HumanoidHeadwear.Helmet:
                AddLathe(b,
                [
                    new(0.325f, 0f, 0f),
                    new(0.32f, 0.07f, 0.075f),
                    new(0.29f, 0.13f, 0.14f),
                    new(0.22f, 0.155f, 0.16f),
                    new(0.17f, 0.158f, 0.163f, 0.7f),
                    new(0.155f, 0.158f, 0.163f, 0.7f),
                    new(0.15f, 0f, 0f, 0.7f),
                ], Segments(14, coarse), Matrix4x4.Identity);
                break;
            case HumanoidHeadwear.PeakedCap:
                AddLathe(b,
                [
                    new(0.35f, 0f, 0f),
                    new(0.35f, 0.155f, 0.17f, 1f, 0.015f),
                    new(0.325f, 0.16f, 0.175f, 1f, 0.015f),
                    new(0.27f, 0.132f, 0.138f, 0.55f),
                    new(0.215f, 0.136f, 0.14f, 0.55f),
                    new(0.2f, 0f, 0f, 0.55f),
                ], Segments(14, coarse), Matrix4x4.Identity);
                b.Append(Meshes.Cube, Matrix4x4.CreateScale(0.2f, 0.012f, 0.09f) * Matrix4x4.CreateRotationX(-0.3f) * Matrix4x4.CreateTranslation(0f, 0.205f, 0.155f), new Color(0.25f, 0.25f, 0.25f));
                b.Append(Meshes.Cube, Matrix4x4.CreateScale(0.05f, 0.03f, 0.01f) * Matrix4x4.CreateTranslation(0f, 0.28f, 0.178f), new Color(1.6f, 1.4f, 0.6f));
                break;
            case HumanoidHeadwear.StrawHat:
                Crown(b, 0.33f, 0.135f, coarse);
                AddLathe(b, [new(0.225f, 0f, 0f), new(0.225f, 0.27f, 0.27f), new(0.205f, 0.28f, 0.28f, 0.8f), new(0.2f, 0f, 0f, 0.8f)], Segments(16, coarse), Matrix4x4.Identity);
                AddLathe(b, [new(0.26f, 0f, 0f), new(0.26f, 0.137f, 0.137f, 0.5f), new(0.225f, 0.14f, 0.14f, 0.5f), new(0.225f, 0f, 0f)], Segments(14, coarse), Matrix4x4.Identity);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "no headwear model");
        }
        return b.Build("Hat " + kind);
    });

    private static void Crown(MeshBuilder b, float top, float r, bool coarse) =>
        AddLathe(b,
        [
            new(top, 0f, 0f),
            new(top - 0.01f, r * 0.45f, r * 0.48f),
            new(top - 0.04f, r * 0.82f, r * 0.86f),
            new(top - 0.09f, r, r * 1.04f),
            new(0.19f, r * 1.02f, r * 1.06f, 0.8f),
            new(0.185f, 0f, 0f, 0.8f),
        ], Segments(14, coarse), Matrix4x4.Identity);
}
