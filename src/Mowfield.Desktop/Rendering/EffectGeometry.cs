using System.Numerics;
using System.Runtime.InteropServices;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using EngineColor = Mowfield.Engine.Core.Color;

namespace Mowfield.Desktop.Rendering;

/// <summary>One vertex of an effect as the GPU reads it: position, texture coordinate, colour bytes.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct EffectVertex
{
    public const int Stride = 24;
    public const int UvOffset = 12;
    public const int ColorOffset = 20;

    public Vector3 Position;
    public Vector2 Uv;

    /// <summary>Red, green, blue, alpha bytes in that order in memory.</summary>
    public uint Rgba;

    public EffectVertex(Vector3 position, uint rgba)
    {
        Position = position;
        Uv = default;
        Rgba = rgba;
    }

    public EffectVertex(Vector3 position, Vector2 uv, uint rgba)
    {
        Position = position;
        Uv = uv;
        Rgba = rgba;
    }

    public static uint Pack(EngineColor c) =>
        RenderBatches.ToByte(c.R) | (uint)RenderBatches.ToByte(c.G) << 8 | (uint)RenderBatches.ToByte(c.B) << 16 | (uint)RenderBatches.ToByte(c.A) << 24;

    public readonly byte Alpha => (byte)(Rgba >> 24);
}

/// <summary>A stretch of a chunk's indices drawn with one texture.</summary>
internal readonly record struct EffectRun(uint Texture, int Start);

/// <summary>One draw of the effects pass: a run of indices of one chunk of one layer.</summary>
internal readonly record struct EffectDraw(bool Additive, int Chunk, uint Texture, int Start, int Count);

/// <summary>Vertices and 16-bit indices gathered for one buffer, with the texture runs that split its draws.</summary>
internal sealed class EffectChunk
{
    public EffectVertex[] Vertices = new EffectVertex[256];
    public ushort[] Indices = new ushort[384];
    public int VertexCount;
    public int IndexCount;
    public readonly List<EffectRun> Runs = [];

    public void Reset()
    {
        VertexCount = 0;
        IndexCount = 0;
        Runs.Clear();
    }

    public void Reserve(int vertices, int indices)
    {
        if (VertexCount + vertices > Vertices.Length)
        {
            Array.Resize(ref Vertices, Math.Min(RenderBatches.MaxVertices, Math.Max(VertexCount + vertices, Vertices.Length * 2)));
        }
        if (IndexCount + indices > Indices.Length)
        {
            Array.Resize(ref Indices, Math.Max(IndexCount + indices, Indices.Length * 2));
        }
    }

    /// <summary>Appends a quad, corners in order round it.</summary>
    public void Quad(in EffectVertex a, in EffectVertex b, in EffectVertex c, in EffectVertex d)
    {
        var v = VertexCount;
        Vertices[v] = a;
        Vertices[v + 1] = b;
        Vertices[v + 2] = c;
        Vertices[v + 3] = d;
        var i = IndexCount;
        var ix = Indices;
        ix[i] = (ushort)v;
        ix[i + 1] = (ushort)(v + 1);
        ix[i + 2] = (ushort)(v + 2);
        ix[i + 3] = (ushort)v;
        ix[i + 4] = (ushort)(v + 2);
        ix[i + 5] = (ushort)(v + 3);
        VertexCount = v + 4;
        IndexCount = i + 6;
    }
}

/// <summary>
/// The effects drawn with one blend mode, in the order they were added, in as few chunks as
/// 16-bit indices allow. Arrays are kept from frame to frame, so a steady frame allocates nothing.
/// </summary>
internal sealed class EffectLayer
{
    private readonly List<EffectChunk> _chunks = [];
    private int _used;

    public int ChunksInUse => _used;

    public EffectChunk Chunk(int i) => _chunks[i];

    public int VertexCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _used; i++)
            {
                n += _chunks[i].VertexCount;
            }
            return n;
        }
    }

    public void Clear()
    {
        for (var i = 0; i < _used; i++)
        {
            _chunks[i].Reset();
        }
        _used = 0;
    }

    /// <summary>The chunk with room for <paramref name="vertices"/> more, its current run drawn with <paramref name="texture"/>.</summary>
    public EffectChunk Room(int vertices, int indices, uint texture)
    {
        EffectChunk chunk;
        if (_used > 0 && _chunks[_used - 1].VertexCount + vertices <= RenderBatches.MaxVertices)
        {
            chunk = _chunks[_used - 1];
        }
        else
        {
            if (_chunks.Count == _used)
            {
                _chunks.Add(new EffectChunk());
            }
            chunk = _chunks[_used++];
            chunk.Reset();
        }
        chunk.Reserve(vertices, indices);
        var runs = chunk.Runs;
        if (runs.Count == 0 || runs[^1].Texture != texture)
        {
            if (runs.Count > 0 && runs[^1].Start == chunk.IndexCount)
            {
                runs[^1] = new EffectRun(texture, chunk.IndexCount); // the last run stayed empty
            }
            else
            {
                runs.Add(new EffectRun(texture, chunk.IndexCount));
            }
        }
        return chunk;
    }

    /// <summary>Appends this layer's draws: one per texture run of each chunk.</summary>
    public void Plan(bool additive, List<EffectDraw> into)
    {
        for (var c = 0; c < _used; c++)
        {
            var chunk = _chunks[c];
            var runs = chunk.Runs;
            for (var r = 0; r < runs.Count; r++)
            {
                var end = r + 1 < runs.Count ? runs[r + 1].Start : chunk.IndexCount;
                if (end > runs[r].Start)
                {
                    into.Add(new EffectDraw(additive, c, runs[r].Texture, runs[r].Start, end - runs[r].Start));
                }
            }
        }
    }
}

/// <summary>
/// The effects pass's geometry for one camera, built on the CPU: sprites, particles and trails as
/// indexed triangles in two layers, alpha-blended ones in their order and added-light ones after
/// them (adding light gives the same picture in any order), so the pass makes a draw per layer
/// instead of a flush per glowing effect. What cannot be seen is left out: fully faded particles
/// and trail segments, the corners of particles a pixel or two across, and the inner points of a
/// trail that runs straight (a bullet's), whose one long quad looks the same as its many short ones.
/// </summary>
internal sealed class EffectGeometry
{
    /// <summary>A straight stretch of a trail merges at most this many segments into one quad.</summary>
    public const int MaxMergedSegments = 24;

    // How far an inner point may sit off the merged quad: a share of the ribbon's half-width, and
    // a floor for the float noise of points that lie on one line.
    private const float OffLineShare = 0.05f;
    private const float OffLineFloor = 1e-4f;

    // How far an inner point's colour may sit off the merged quad's blend (a byte step and a half).
    private const float ColourSlack = 1.5f / 255f;

    public readonly EffectLayer Alpha = new();
    public readonly EffectLayer Additive = new();

    private readonly List<EffectDraw> _draws = [];
    private Vector3[] _points = new Vector3[32];
    private EngineColor[] _colours = new EngineColor[32];
    private float[] _halfWidths = new float[32];

    /// <summary>A particle less than this many pixels across goes as a square of its area: that small, it covers the same pixels.</summary>
    public const float SmallParticlePixels = 2.5f;

    /// <summary>The texture of untextured effects (the GL's white one in the window).</summary>
    public uint PlainTexture { get; set; }

    /// <summary>Pixels across a unit at a clip w of 1 (0: sizes on screen unknown, every particle drawn round).</summary>
    public float PixelsPerUnit { get; set; }

    /// <summary>The view-projection's column that gives a world point's clip w (its distance in front, in perspective).</summary>
    public Vector4 ClipW { get; set; }

    public void Clear()
    {
        Alpha.Clear();
        Additive.Clear();
    }

    public EffectLayer LayerFor(Renderer r) => r.SharedMaterial?.Shading == ShadingMode.Additive ? Additive : Alpha;

    /// <summary>The draws of what was added: every alpha-blended one, then every added-light one.</summary>
    public List<EffectDraw> Plan()
    {
        _draws.Clear();
        Alpha.Plan(false, _draws);
        Additive.Plan(true, _draws);
        return _draws;
    }

    private static EngineColor Tint(Renderer r, EngineColor c) => r.SharedMaterial is { } m ? c * m.Color : c;

    public void AddSprite(SpriteRenderer s, Vector3 camRight, Vector3 camUp)
    {
        var t = s.Transform;
        Vector3 origin = t.Position, ax, ay;
        if (s.Billboard)
        {
            var scale = t.LossyScale;
            ax = camRight * s.Size.X * scale.X;
            ay = camUp * s.Size.Y * scale.Y;
        }
        else
        {
            var m = t.LocalToWorld;
            ax = Vector3.TransformNormal(Vector3.UnitX * s.Size.X, m);
            ay = Vector3.TransformNormal(Vector3.UnitY * s.Size.Y, m);
        }
        if (s.FlipX)
        {
            ax = -ax;
        }
        if (s.FlipY)
        {
            ay = -ay;
        }
        var rgba = EffectVertex.Pack(Tint(s, s.Color));
        if (rgba >> 24 == 0)
        {
            return;
        }
        // Shapes are centred; the pivot moves the picture so that point sits on the object.
        origin += ax * (0.5f - s.Pivot.X) + ay * (0.5f - s.Pivot.Y);
        var shape = SpriteShapes.Get(s.Sprite);
        var chunk = LayerFor(s).Room(shape.Points.Length, shape.Indices.Length, PlainTexture);
        var v = chunk.VertexCount;
        foreach (var p in shape.Points)
        {
            chunk.Vertices[v++] = new EffectVertex(origin + ax * p.X + ay * p.Y, rgba);
        }
        AppendIndices(chunk, shape.Indices);
        chunk.VertexCount = v;
    }

    private static void AppendIndices(EffectChunk chunk, ushort[] indices)
    {
        var start = chunk.VertexCount;
        var i = chunk.IndexCount;
        var target = chunk.Indices;
        foreach (var k in indices)
        {
            target[i++] = (ushort)(start + k);
        }
        chunk.IndexCount = i;
    }

    public void AddParticles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        var particles = ps.Particles;
        if (particles.Length == 0)
        {
            return;
        }
        var tint = ps.SharedMaterial?.Color ?? EngineColor.White;
        var shape = SpriteShapes.Get(SpriteShapes.Soft);
        var points = shape.Points;
        var clipW = ClipW;
        // Pixels across below which a particle is a square: its size times this, over its w.
        var smallBelow = PixelsPerUnit > 0f ? SmallParticlePixels / PixelsPerUnit : 0f;
        var layer = LayerFor(ps);
        var perChunk = RenderBatches.MaxVertices / points.Length;
        for (var from = 0; from < particles.Length; from += perChunk)
        {
            var count = Math.Min(perChunk, particles.Length - from);
            var chunk = layer.Room(count * points.Length, count * shape.Indices.Length, PlainTexture);
            var vertices = chunk.Vertices;
            for (var k = from; k < from + count; k++)
            {
                ref readonly var p = ref particles[k];
                var rgba = EffectVertex.Pack(p.Color * tint);
                if (rgba >> 24 == 0 || p.Size <= 0f)
                {
                    continue;
                }
                var w = clipW.X * p.Position.X + clipW.Y * p.Position.Y + clipW.Z * p.Position.Z + clipW.W;
                if (w > 0f && p.Size < smallBelow * w)
                {
                    var sx = right * (p.Size * SpriteShapes.SoftSquareHalf);
                    var sy = up * (p.Size * SpriteShapes.SoftSquareHalf);
                    chunk.Quad(
                        new EffectVertex(p.Position - sx - sy, rgba),
                        new EffectVertex(p.Position - sx + sy, rgba),
                        new EffectVertex(p.Position + sx + sy, rgba),
                        new EffectVertex(p.Position + sx - sy, rgba));
                    continue;
                }
                var ax = right * p.Size;
                var ay = up * p.Size;
                var v = chunk.VertexCount;
                for (var j = 0; j < points.Length; j++)
                {
                    vertices[v + j] = new EffectVertex(p.Position + ax * points[j].X + ay * points[j].Y, rgba);
                }
                AppendIndices(chunk, shape.Indices);
                chunk.VertexCount = v + points.Length;
            }
        }
    }

    public void AddTrail(TrailRenderer trail, Vector3 cameraPosition)
    {
        var n = trail.PointCount;
        if (n < 2)
        {
            return;
        }
        if (_points.Length < n)
        {
            var size = Math.Max(n, _points.Length * 2);
            _points = new Vector3[size];
            _colours = new EngineColor[size];
            _halfWidths = new float[size];
        }
        var points = _points;
        var colours = _colours;
        var halfWidths = _halfWidths;
        for (var i = 0; i < n; i++)
        {
            points[i] = trail.GetPoint(i).Position;
            colours[i] = Tint(trail, trail.ColorAt(i));
            halfWidths[i] = trail.WidthAt(i) / 2f;
        }
        var layer = LayerFor(trail);
        EffectChunk? chunk = null;
        var start = 0;
        while (start < n - 1)
        {
            // Points on top of the last one add no length.
            var end = start + 1;
            while (end < n && (points[end] - points[start]).LengthSquared() < 1e-10f)
            {
                end++;
            }
            if (end >= n)
            {
                break;
            }
            // Most trails are a bullet's, straight all along: try the longest stretch first.
            var far = Math.Min(n - 1, start + MaxMergedSegments);
            if (far > end && Straight(start, far))
            {
                end = far;
            }
            else
            {
                while (end + 1 < far && Straight(start, end + 1))
                {
                    end++;
                }
            }
            var c0 = EffectVertex.Pack(colours[start]);
            var c1 = EffectVertex.Pack(colours[end]);
            var w0 = halfWidths[start];
            var w1 = halfWidths[end];
            if ((c0 >> 24 != 0 || c1 >> 24 != 0) && (w0 > 0f || w1 > 0f))
            {
                var p0 = points[start];
                var p1 = points[end];
                // Widen across the line as the camera sees it (along a straight line this is one
                // direction, so the merged quad matches its pieces).
                var side = MathUtil.SafeNormalize(Vector3.Cross(p1 - p0, cameraPosition - p1));
                chunk ??= layer.Room(4 * (n - 1), 6 * (n - 1), PlainTexture);
                chunk.Quad(
                    new EffectVertex(p0 - side * w0, c0),
                    new EffectVertex(p0 + side * w0, c0),
                    new EffectVertex(p1 + side * w1, c1),
                    new EffectVertex(p1 - side * w1, c1));
            }
            start = end;
        }
    }

    /// <summary>Whether the points between <paramref name="from"/> and <paramref name="to"/> lie on their quad, in place, colour and width.</summary>
    private bool Straight(int from, int to)
    {
        var p0 = _points[from];
        var along = _points[to] - p0;
        var lengthSquared = along.LengthSquared();
        if (lengthSquared < 1e-10f)
        {
            return false;
        }
        var c0 = _colours[from];
        var c1 = _colours[to];
        var w0 = _halfWidths[from];
        var w1 = _halfWidths[to];
        for (var j = from + 1; j < to; j++)
        {
            var offset = _points[j] - p0;
            var t = Vector3.Dot(offset, along) / lengthSquared;
            if (t <= 0f || t >= 1f)
            {
                return false;
            }
            var slack = OffLineShare * _halfWidths[j] + OffLineFloor;
            if ((offset - along * t).LengthSquared() > slack * slack)
            {
                return false;
            }
            if (MathF.Abs(_halfWidths[j] - MathUtil.Lerp(w0, w1, t)) > slack)
            {
                return false;
            }
            var c = _colours[j];
            if (MathF.Abs(c.R - MathUtil.Lerp(c0.R, c1.R, t)) > ColourSlack
                || MathF.Abs(c.G - MathUtil.Lerp(c0.G, c1.G, t)) > ColourSlack
                || MathF.Abs(c.B - MathUtil.Lerp(c0.B, c1.B, t)) > ColourSlack
                || MathF.Abs(c.A - MathUtil.Lerp(c0.A, c1.A, t)) > ColourSlack)
            {
                return false;
            }
        }
        return true;
    }
}

/// <summary>A procedural sprite as shared vertices and the triangles over them.</summary>
internal sealed class SpriteShape(Vector2[] points, ushort[] indices)
{
    public readonly Vector2[] Points = points;
    public readonly ushort[] Indices = indices;

    /// <summary>Joins the equal corners of a triangle list, so each is sent once.</summary>
    public static SpriteShape FromTriangles(Vector2[] triangles)
    {
        var points = new List<Vector2>();
        var indices = new ushort[triangles.Length];
        for (var i = 0; i < triangles.Length; i++)
        {
            var k = points.IndexOf(triangles[i]);
            if (k < 0)
            {
                k = points.Count;
                points.Add(triangles[i]);
            }
            indices[i] = (ushort)k;
        }
        return new SpriteShape(points.ToArray(), indices);
    }
}
