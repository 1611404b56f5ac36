/*
 * Draws the dynamic renderers that are not meshes as textured, coloured quads. Draw works in two
 * halves: it culls by layer and frustum while the geometry builder, or AddText for 3D text, fills
 * vertex chunks, then it takes the draw plan, uploads the filled chunks and issues one call per
 * planned run. Geometry and buffers are fields shared by successive passes, so each pass clears
 * the geometry and steps the buffers on before using them. The blend, depth and culling changes
 * last only for the pass and are undone at its end.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Raylib_cs;

namespace Mowfield.Desktop.Rendering;

/// <summary>
/// Sprites, trails, particles and 3D text: camera-facing or flat quads built on the CPU each frame
/// (their geometry changes every frame anyway) and sent as one buffer per blend mode, drawn with
/// raylib's default program. Unlit, depth-tested, not writing depth, so they sit in the scene
/// without hiding each other's edges.
/// </summary>
internal sealed unsafe class EffectsRenderer : IDisposable
{
    private readonly UiFonts _fonts;
    private readonly EffectGeometry _geometry = new();
    private readonly EffectBuffers _buffers = new();

    public EffectsRenderer(UiFonts fonts) => _fonts = fonts;

    /// <summary>Effects with something to draw in the last pass.</summary>
    public int Drawn { get; private set; }

    /// <summary>Draw calls the last pass made.</summary>
    public int DrawCalls { get; private set; }

    public void Draw(IReadOnlyList<Renderer> dynamic, Camera camera, Matrix4x4 view, Matrix4x4 projection, in Frustum frustum)
    {
        Drawn = 0;
        DrawCalls = 0;
        _geometry.Clear();
        _geometry.PlainTexture = Rlgl.GetTextureIdDefault();
        var viewProjection = view * projection;
        // With row vectors the fourth column yields clip-space w: the dot product of (x, y, z, 1)
        // with this vector.
        _geometry.ClipW = new Vector4(viewProjection.M14, viewProjection.M24, viewProjection.M34, viewProjection.M44);
        // Pixels covered by one world unit at w = 1; divide by w for other depths. A 90 degree
        // perspective has M22 = 1, so a framebuffer 1080 high gives 540 pixels at w = 1 and 54 at
        // w = 10.
        _geometry.PixelsPerUnit = projection.M22 * Rlgl.GetFramebufferHeight() / 2f;
        var ct = camera.Transform;
        var right = ct.Right;
        var up = ct.Up;
        var mask = camera.CullingMask;
        for (var i = 0; i < dynamic.Count; i++)
        {
            var r = dynamic[i];
            // Each layer is one bit of the mask, so layer 3 tests the value 8. Mesh renderers
            // share the dynamic list but add no quads here.
            if (r is MeshRenderer || (mask & (1u << r.SceneObject.Layer)) == 0)
            {
                continue;
            }
            var (min, max) = r.Bounds;
            if (!frustum.Intersects(min, max))
            {
                continue;
            }
            switch (r)
            {
                case SpriteRenderer sprite:
                    _geometry.AddSprite(sprite, right, up);
                    break;
                case ParticleSystem particles:
                    _geometry.AddParticles(particles, right, up);
                    break;
                case TrailRenderer trail:
                    _geometry.AddTrail(trail, ct.Position);
                    break;
                case TextMesh3D text:
                    AddText(text, right, up);
                    break;
            }
            Drawn++;
        }
        var draws = _geometry.Plan();
        // Leaving here flushes nothing and changes no GL state.
        if (draws.Count == 0)
        {
            return;
        }

        // What raylib's batch holds was drawn before the effects: send it first.
        Rlgl.DrawRenderBatchActive();
        _buffers.NextPass();
        var locs = Rlgl.GetShaderLocsDefault();
        Upload(_geometry.Alpha, false, locs);
        Upload(_geometry.Additive, true, locs);
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        // The engine multiplies row vectors while raylib's matrix layout is for column vectors,
        // hence the transpose.
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(viewProjection));
        // The default program multiplies texture, vertex colour and this tint, so white leaves the
        // vertex colours as packed.
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        // A sampler uniform takes a texture unit, not a texture id; unit 0 is the slot the loop
        // binds to.
        var unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var additive = false;
        // No run is expected to carry this id, so the first one binds its texture.
        var texture = uint.MaxValue;
        foreach (var d in draws)
        {
            // The only switch made in the loop is to additive, which holds when the alpha runs
            // come before the additive ones in the plan.
            if (d.Additive != additive)
            {
                additive = d.Additive;
                Rlgl.SetBlendMode(BlendMode.Additive);
            }
            if (d.Texture != texture)
            {
                texture = d.Texture;
                Rlgl.EnableTexture(texture);
            }
            _buffers.For(d.Additive, d.Chunk).Draw(d.Start, d.Count);
            DrawCalls++;
        }
        if (additive)
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        // Left off, the mask would also stop later draws and depth clears from writing depth.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void Upload(EffectLayer layer, bool additive, int* locs)
    {
        for (var c = 0; c < layer.ChunksInUse; c++)
        {
            var chunk = layer.Chunk(c);
            if (chunk.IndexCount > 0)
            {
                _buffers.For(additive, c).Upload(chunk, locs);
            }
        }
    }

    /// <summary>
    /// Frees the GPU buffers only; the fonts were passed in and stay with their owner.
    /// </summary>
    public void Dispose() => _buffers.Dispose();

    private void AddText(TextMesh3D text, Vector3 camRight, Vector3 camUp)
    {
        var s = text.Text;
        if (string.IsNullOrEmpty(s))
        {
            return;
        }
        var t = text.Transform;
        Vector3 right, up;
        // Facing the camera keeps the object's scale but ignores its rotation. Otherwise the
        // object's own axes carry both, and TransformNormal drops the translation, which GlyphQuad
        // adds as the origin.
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
        // World units per font pixel: size 0.5 with a base size of 50 gives 0.01.
        var k = text.Size / font.BaseSize;
        var topLeft = text.TopLeftOffset;
        var block = text.BlockSize.X;
        // The remainder is the share of spare width put on the left, in halves: 0 none, 1 half, 2
        // all of it.
        var column = (int)text.Anchor % 3;
        var c = EffectVertex.Pack(text.SharedMaterial is { } material ? text.Color * material.Color : text.Color);
        if (c >> 24 == 0)
        {
            return;
        }
        // Glyphs go on their own advances (a fixed cell per letter spread "Time" as "Tim e"); each line
        // sits in the model's block by the anchor, so a centred line stays centred on its object.
        // A text past one buffer's vertices (16,000 letters) is cut there.
        var room = Math.Min(s.Length, RenderBatches.MaxVertices / 4);
        // Newlines count towards the room but draw nothing, so this may reserve more than is
        // filled.
        var chunk = _geometry.LayerFor(text).Room(4 * room, 6 * room, font.Texture.Id);
        var y = 0f;
        var start = 0;
        while (true)
        {
            // After a trailing newline start equals the length, which IndexOf accepts, so the last
            // line is empty and the loop ends.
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
            // In a block 10 wide, a centred line of width 4 starts 3 in from the left.
            var x = topLeft.X + (block - width) * column / 2f;
            // The end of the line is tested first, so reaching it spends no room.
            for (var i = start; i < end && room-- > 0; i++)
            {
                GlyphQuad(chunk, font, s[i], k, t.Position, right, up, x, topLeft.Y - y, c);
                x += Advance(font, s[i], k);
            }
            if (end >= s.Length)
            {
                break;
            }
            y += text.Size;
            start = end + 1;
        }
    }

    private static float Advance(Font font, char ch, float k)
    {
        var index = Raylib.GetGlyphIndex(font, ch);
        var advance = font.Glyphs[index].AdvanceX;
        // A glyph without an advance moves on by its width in the atlas. Measuring and placing
        // both use this, so alignment matches what is drawn.
        return (advance > 0 ? advance : font.Recs[index].Width) * k;
    }

    private static void GlyphQuad(EffectChunk chunk, Font font, char ch, float k, Vector3 origin, Vector3 right, Vector3 up, float left, float top, uint c)
    {
        var index = Raylib.GetGlyphIndex(font, ch);
        var rec = font.Recs[index];
        var glyph = font.Glyphs[index];
        var w = font.Texture.Width;
        var h = font.Texture.Height;
        var gw = rec.Width * k;
        var gh = rec.Height * k;
        var gx = left + glyph.OffsetX * k;
        // Font offsets run downwards while up is positive here, hence the minus.
        var gy = top - glyph.OffsetY * k;
        var p0 = origin + right * gx + up * gy;
        var p1 = origin + right * (gx + gw) + up * gy;
        var p2 = origin + right * (gx + gw) + up * (gy - gh);
        var p3 = origin + right * gx + up * (gy - gh);
        float u0 = rec.X / w, v0 = rec.Y / h, u1 = (rec.X + rec.Width) / w, v1 = (rec.Y + rec.Height) / h;
        // Corners go top left, bottom left, bottom right, top right, each paired with its own
        // corner of the atlas rectangle.
        chunk.Quad(
            new EffectVertex(p0, new Vector2(u0, v0), c),
            new EffectVertex(p3, new Vector2(u0, v1), c),
            new EffectVertex(p2, new Vector2(u1, v1), c),
            new EffectVertex(p1, new Vector2(u1, v0), c));
    }
}

