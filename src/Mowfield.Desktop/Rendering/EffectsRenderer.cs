/*
 * Draws the dynamic renderers that are not meshes, one by one, from the list RenderBatches keeps
 * for whatever it cannot merge. Draw takes over rlgl's matrices, culling and depth writes, filters
 * the list by type, layer and frustum, hands each survivor to the method for its kind, then
 * flushes and puts the state back. Those methods build world-space corners on the CPU and pass
 * them through Colour and Vertex, so they only work between Draw's setup and its restore.
 * SpriteShapes supplies fixed triangle lists, built once, which sprites and particles scale by two
 * axis vectors.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Raylib_cs;
using EngineColor = Mowfield.Engine.Core.Color;

namespace Mowfield.Desktop.Rendering;

/// <summary>
/// Sprites, trails, particles and 3D text: camera-facing or flat quads streamed through raylib's
/// immediate batch each frame (their geometry changes every frame anyway). Unlit, depth-tested,
/// not writing depth, so they sit in the scene without hiding each other's edges.
/// </summary>
internal sealed class EffectsRenderer
{
    private readonly UiFonts _fonts;

    public EffectsRenderer(UiFonts fonts) => _fonts = fonts;

    /// <summary>
    /// Counts renderers that passed the type, layer and frustum tests in the latest Draw, including
    /// a trail or text that then turned out too short or empty to emit anything.
    /// </summary>
    public int Drawn { get; private set; }

    public void Draw(IReadOnlyList<Renderer> dynamic, Camera camera, Matrix4x4 view, Matrix4x4 projection, in Frustum frustum)
    {
        Drawn = 0;
        var savedView = Rlgl.GetMatrixModelview();
        var savedProjection = Rlgl.GetMatrixProjection();
        // Vertices already queued are transformed by the matrices in force at the flush, so they
        // must go out before the matrices change.
        Rlgl.DrawRenderBatchActive();
        // System.Numerics keeps translation in the fourth row and raylib in the fourth column,
        // hence the transpose. The saved matrices came from rlgl in its own layout and go back as
        // they are.
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        // Shape windings are mixed (Fan runs clockwise, StarShape counterclockwise) and a flipped
        // axis reverses them, so both sides have to be drawn.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();

        var ct = camera.Transform;
        var right = ct.Right;
        var up = ct.Up;
        var mask = camera.CullingMask;
        // With depth writes off, overlapping effects blend in list order, a later one over an
        // earlier one.
        for (var i = 0; i < dynamic.Count; i++)
        {
            var r = dynamic[i];
            // Each layer is one bit of the mask: layer 3 is drawn only if the bit of value 8 is
            // set.
            if (r is MeshRenderer || (mask & (1u << r.SceneObject.Layer)) == 0)
            {
                continue;
            }
            var (min, max) = r.Bounds;
            if (!frustum.Intersects(min, max))
            {
                continue;
            }
            var additive = r.SharedMaterial?.Shading == ShadingMode.Additive;
            if (additive)
            {
                // Blend mode applies to a whole flush, not to single vertices, so alpha-blended
                // work queued so far is sent before the switch, and the additive work is sent
                // before switching back.
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(BlendMode.Additive);
            }
            switch (r)
            {
                case SpriteRenderer sprite:
                    DrawSprite(sprite, right, up);
                    break;
                case ParticleSystem particles:
                    DrawParticles(particles, right, up);
                    break;
                case TrailRenderer trail:
                    DrawTrail(trail, ct.Position);
                    break;
                case TextMesh3D text:
                    DrawText(text, right, up);
                    break;
            }
            if (additive)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(BlendMode.Alpha);
            }
            Drawn++;
        }

        // The last vertices need this pass's matrices and depth state, so the flush comes before
        // anything is restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.SetMatrixProjection(savedProjection);
    }

    /// <summary>
    /// Multiplies the renderer's own colour by its material's; without a material the colour passes
    /// through unchanged.
    /// </summary>
    private static EngineColor Tint(Renderer r, EngineColor c) => r.SharedMaterial is { } m ? c * m.Color : c;

    /// <summary>
    /// ax and ay are the sprite's full width and height as world vectors. A billboard takes their
    /// directions from the camera and only scale from its object, so the object's rotation has no
    /// effect; a flat sprite gets rotation and scale from its matrix, with TransformNormal leaving
    /// out the translation.
    /// </summary>
    private static void DrawSprite(SpriteRenderer s, Vector3 camRight, Vector3 camUp)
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
        // Flipping before the pivot shift mirrors the picture about the pivot: at width 2 and
        // Pivot.X 0 it spans 0 to 2 unflipped and -2 to 0 flipped.
        if (s.FlipX)
        {
            ax = -ax;
        }
        if (s.FlipY)
        {
            ay = -ay;
        }
        // Shapes are centred; the pivot moves the picture so that point sits on the object.
        origin += ax * (0.5f - s.Pivot.X) + ay * (0.5f - s.Pivot.Y);
        var c = Tint(s, s.Color);
        var shape = SpriteShapes.Get(s.Sprite);
        Rlgl.Begin(DrawMode.Triangles);
        Colour(c);
        foreach (var p in shape)
        {
            Vertex(origin + ax * p.X + ay * p.Y);
        }
        Rlgl.End();
    }

    /// <summary>
    /// Particle positions are used as world coordinates, without the system's transform. The shape
    /// is one unit across, so Size is a full diameter; at 8 slices of 3 vertices, 100 particles
    /// emit 2,400 vertices.
    /// </summary>
    private static void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        var particles = ps.Particles;
        if (particles.Length == 0)
        {
            return;
        }
        var tintColour = ps.SharedMaterial?.Color ?? EngineColor.White;
        var shape = SpriteShapes.Get(SpriteShapes.Soft);
        Rlgl.Begin(DrawMode.Triangles);
        foreach (ref readonly var p in particles)
        {
            var ax = right * p.Size;
            var ay = up * p.Size;
            Colour(p.Color * tintColour);
            foreach (var v in shape)
            {
                Vertex(p.Position + ax * v.X + ay * v.Y);
            }
        }
        Rlgl.End();
    }

    private static void DrawTrail(TrailRenderer trail, Vector3 cameraPosition)
    {
        var n = trail.PointCount;
        if (n < 2)
        {
            return;
        }
        Rlgl.Begin(DrawMode.Quads);
        var previous = trail.GetPoint(0).Position;
        for (var i = 1; i < n; i++)
        {
            var current = trail.GetPoint(i).Position;
            var along = current - previous;
            // Points closer than 0.00001 units give no usable direction. Skipping leaves previous
            // where it was, so the next segment starts from the last drawn point and the ribbon
            // has no gap.
            if (along.LengthSquared() < 1e-10f)
            {
                continue;
            }
            // Widen across the line as the camera sees it.
            var side = Vector3.Cross(along, cameraPosition - current);
            // The cross product's length varies with segment length and camera distance, so it is
            // normalised before the half-widths scale it: a width of 0.4 puts 0.2 on each side.
            side = MathUtil.SafeNormalize(side);
            var w0 = trail.WidthAt(i - 1) / 2f;
            var w1 = trail.WidthAt(i) / 2f;
            var c0 = Tint(trail, trail.ColorAt(i - 1));
            var c1 = Tint(trail, trail.ColorAt(i));
            // rlgl gives each vertex the colour current when it is emitted, so the quad fades from
            // c0 to c1. The corners must run round the outline, or the quad would cross itself.
            Colour(c0);
            Vertex(previous - side * w0);
            Vertex(previous + side * w0);
            Colour(c1);
            Vertex(current + side * w1);
            Vertex(current - side * w1);
            previous = current;
        }
        Rlgl.End();
    }

    private void DrawText(TextMesh3D text, Vector3 camRight, Vector3 camUp)
    {
        var s = text.Text;
        if (string.IsNullOrEmpty(s))
        {
            return;
        }
        var t = text.Transform;
        Vector3 right, up;
        if (text.Facing == TextFacing.FaceCamera)
        {
            var scale = t.LossyScale;
            right = camRight * scale.X;
            up = camUp * scale.Y;
        }
        else
        {
            var m = t.LocalToWorld;
            right = Vector3.TransformNormal(Vector3.UnitX, m);
            up = Vector3.TransformNormal(Vector3.UnitY, m);
        }
        var font = _fonts.Bold;
        // Converts font pixels to text units: at Size 0.5 and BaseSize 32, a glyph 16 pixels wide
        // becomes 0.25.
        var k = text.Size / font.BaseSize;
        var topLeft = text.TopLeftOffset;
        var block = text.BlockSize.X;
        // Gives 0, 1 or 2 for left, centre or right, which relies on the anchor values running row
        // by row in threes.
        var column = (int)text.Anchor % 3;
        var c = Tint(text, text.Color);
        // Glyphs go on their own advances (a fixed cell per letter spread "Time" as "Tim e"); each line
        // sits in the model's block by the anchor, so a centred line stays centred on its object.
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Colour(c);
        var y = 0f;
        var start = 0;
        // Walks the lines in place, without substrings. For "A\nB" start goes from 0 to 2; a
        // trailing newline leaves start equal to the length, which IndexOf accepts, and the final
        // empty line draws nothing.
        while (true)
        {
            var end = s.IndexOf('\n', start);
            if (end < 0)
            {
                end = s.Length;
            }
            var width = 0f;
            for (var i = start; i < end; i++)
            {
                width += Advance(font, s[i], k);
            }
            // Shifts the line by none, half or all of its spare width: with a block of 4 and a
            // line of 3, column 1 adds 0.5 and column 2 adds 1.
            var x = topLeft.X + (block - width) * column / 2f;
            for (var i = start; i < end; i++)
            {
                GlyphQuad(font, s[i], k, t.Position, right, up, x, topLeft.Y - y);
                x += Advance(font, s[i], k);
            }
            if (end >= s.Length)
            {
                break;
            }
            y += text.Size;
            start = end + 1;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Used both to measure a line and to step along it, so the two agree. A glyph with no advance
    /// of its own falls back to the width of its atlas rectangle.
    /// </summary>
    private static unsafe float Advance(Font font, char ch, float k)
    {
        var index = Raylib.GetGlyphIndex(font, ch);
        var advance = font.Glyphs[index].AdvanceX;
        return (advance > 0 ? advance : font.Recs[index].Width) * k;
    }

    /// <summary>
    /// left and top are distances along right and up from origin. Font offsets and heights count
    /// downwards in pixels while up is positive, so they are subtracted.
    /// </summary>
    private static unsafe void GlyphQuad(Font font, char ch, float k, Vector3 origin, Vector3 right, Vector3 up, float left, float top)
    {
        var index = Raylib.GetGlyphIndex(font, ch);
        var rec = font.Recs[index];
        var glyph = font.Glyphs[index];
        var w = font.Texture.Width;
        var h = font.Texture.Height;
        var gw = rec.Width * k;
        var gh = rec.Height * k;
        var gx = left + glyph.OffsetX * k;
        var gy = top - glyph.OffsetY * k;
        var p0 = origin + right * gx + up * gy;
        var p1 = origin + right * (gx + gw) + up * gy;
        var p2 = origin + right * (gx + gw) + up * (gy - gh);
        var p3 = origin + right * gx + up * (gy - gh);
        // Atlas pixels become 0 to 1 coordinates: x 64 in a texture 256 wide gives 0.25. v0 is the
        // glyph's top edge and so pairs with p0 and p1.
        float u0 = rec.X / w, v0 = rec.Y / h, u1 = (rec.X + rec.Width) / w, v1 = (rec.Y + rec.Height) / h;
        Rlgl.TexCoord2f(u0, v0); Vertex(p0);
        Rlgl.TexCoord2f(u0, v1); Vertex(p3);
        Rlgl.TexCoord2f(u1, v1); Vertex(p2);
        Rlgl.TexCoord2f(u1, v0); Vertex(p1);
    }

    /// <summary>
    /// Sets the colour for the vertices that follow. ToByte rounds and clamps, so 0.5 becomes 128
    /// and a tint pushed above 1 stays at 255.
    /// </summary>
    private static void Colour(EngineColor c) =>
        Rlgl.Color4ub(RenderBatches.ToByte(c.R), RenderBatches.ToByte(c.G), RenderBatches.ToByte(c.B), RenderBatches.ToByte(c.A));

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
}

/// <summary>The procedural sprites, as triangle lists in a unit square centred on the origin.</summary>
internal static class SpriteShapes
{
    public const string Soft = "Soft";

    private static readonly Vector2[] Square = [new(-0.5f, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f), new(-0.5f, -0.5f), new(0.5f, 0.5f), new(0.5f, -0.5f)];
    private static readonly Vector2[] Circle = Fan(0.5f, 24);
    private static readonly Vector2[] Dot = Fan(0.5f, 8);
    private static readonly Vector2[] Ring = Annulus(0.5f, 0.34f, 24);
    private static readonly Vector2[] Star = StarShape(5, 0.5f, 0.21f);
    private static readonly Vector2[] Gem = [new(0, 0.5f), new(0.32f, 0.2f), new(-0.32f, 0.2f), new(-0.32f, 0.2f), new(0.32f, 0.2f), new(0, -0.5f)];
    private static readonly Vector2[] Line = [new(-0.5f, -0.08f), new(-0.5f, 0.08f), new(0.5f, 0.08f), new(-0.5f, -0.08f), new(0.5f, 0.08f), new(0.5f, -0.08f)];
    /// <summary>
    /// A shaft of two triangles from x -0.5 to 0.1, then a head with its tip at 0.5, so it points
    /// along the sprite's positive x axis.
    /// </summary>
    private static readonly Vector2[] Arrow =
    [
        new(-0.5f, -0.1f), new(-0.5f, 0.1f), new(0.1f, 0.1f), new(-0.5f, -0.1f), new(0.1f, 0.1f), new(0.1f, -0.1f),
        new(0.1f, 0.35f), new(0.5f, 0f), new(0.1f, -0.35f),
    ];

    /// <summary>
    /// Matching is case-sensitive, and an unknown or null name gives the square. The shared array
    /// itself is returned, so callers must only read it.
    /// </summary>
    public static Vector2[] Get(string name) => name switch
    {
        "Circle" => Circle,
        "Ring" => Ring,
        "Star" => Star,
        "Gem" => Gem,
        "Line" => Line,
        "Arrow" => Arrow,
        Soft => Dot,
        _ => Square,
    };

    /// <summary>
    /// The last slice ends at a full turn, back where the first began, which closes the disc.
    /// </summary>
    private static Vector2[] Fan(float r, int n)
    {
        var list = new List<Vector2>();
        for (var i = 0; i < n; i++)
        {
            var a0 = MathF.Tau * i / n;
            var a1 = MathF.Tau * (i + 1) / n;
            list.Add(Vector2.Zero);
            list.Add(new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r);
            list.Add(new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r);
        }
        return list.ToArray();
    }

    private static Vector2[] Annulus(float outer, float inner, int n)
    {
        var list = new List<Vector2>();
        for (var i = 0; i < n; i++)
        {
            var d0 = new Vector2(MathF.Cos(MathF.Tau * i / n), MathF.Sin(MathF.Tau * i / n));
            var d1 = new Vector2(MathF.Cos(MathF.Tau * (i + 1) / n), MathF.Sin(MathF.Tau * (i + 1) / n));
            list.AddRange([d0 * inner, d0 * outer, d1 * outer, d0 * inner, d1 * outer, d1 * inner]);
        }
        return list.ToArray();
    }

    /// <summary>
    /// Starts at a quarter turn so the first tip points up, then alternates radii: 5 points make 10
    /// slices of 36 degrees, slice 0 running from the tip at 90 degrees to the notch at 126.
    /// </summary>
    private static Vector2[] StarShape(int points, float outer, float inner)
    {
        var list = new List<Vector2>();
        var n = points * 2;
        for (var i = 0; i < n; i++)
        {
            var a0 = MathF.PI / 2f + MathF.Tau * i / n;
            var a1 = MathF.PI / 2f + MathF.Tau * (i + 1) / n;
            var r0 = i % 2 == 0 ? outer : inner;
            var r1 = i % 2 == 0 ? inner : outer;
            list.Add(Vector2.Zero);
            list.Add(new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0);
            list.Add(new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1);
        }
        return list.ToArray();
    }
}
