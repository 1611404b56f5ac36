using System.Numerics;
using System.Runtime.InteropServices;
using Mowfield.Engine.Rendering;
using Raylib_cs;
using Shader = Raylib_cs.Shader;

namespace Mowfield.Desktop.Rendering;

/// <summary>What the renderer does with the static world and the sky this frame.</summary>
public enum StaticLayerUse
{
    /// <summary>Drawn straight into the window, as the view moves.</summary>
    Draw,

    /// <summary>Drawn into the layer (the view has held still), then copied into the window.</summary>
    Record,

    /// <summary>Copied from the layer: nothing the picture depends on has changed since it was drawn.</summary>
    Replay,
}

/// <summary>
/// Everything the static world's and the sky's picture depends on: the view, the window, the
/// camera's mask and background, the merged batches and their materials, and the scene's light,
/// fog and sky. Two equal states draw the same pixels and depths.
/// </summary>
public readonly record struct StaticLayerState(
    Matrix4x4 ViewProjection,
    int Width,
    int Height,
    uint Mask,
    bool ClearToSky,
    Vector4 Background,
    long Batches,
    long Materials,
    Vector3 SkyTop,
    Vector3 SkyHorizon,
    Vector3 SkyGround,
    Vector4 FogColor,
    Vector4 Fog,
    Vector3 Ambient,
    Vector3 LightDirection,
    Vector3 LightColor);

/// <summary>
/// The static world and the sky kept as a picture with its depth. While the camera holds still
/// (a cover-shooter's player waiting in cover, a menu's backdrop) and nothing static changes,
/// a frame copies that picture into the window instead of drawing the level again, and only
/// what moves is drawn on top: on a software GL the level's thousands of triangles cost far more
/// than one copy. The first still frame draws the layer; a moving view draws straight into the
/// window as before, so moving frames pay nothing extra.
/// </summary>
public sealed unsafe class StaticLayer : IDisposable
{
    private const string CopyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    private const string CopyFragment = """
        #version 330
        uniform sampler2D layerColour;
        uniform sampler2D layerDepth;
        out vec4 finalColor;
        void main()
        {
            ivec2 at = ivec2(gl_FragCoord.xy);
            finalColor = vec4(texelFetch(layerColour, at, 0).rgb, 1.0);
            gl_FragDepth = texelFetch(layerDepth, at, 0).r;
        }
        """;

    private readonly Shader _shader;
    private readonly int _colourLoc;
    private readonly int _depthLoc;

    private uint _framebuffer;
    private uint _colour;
    private uint _depth;
    private int _width;
    private int _height;
    private StaticLayerState _last;
    private bool _haveLast;
    private bool _recorded;

    public StaticLayer()
    {
        _shader = Raylib.LoadShaderFromMemory(CopyVertex, CopyFragment);
        _colourLoc = Raylib.GetShaderLocation(_shader, "layerColour");
        _depthLoc = Raylib.GetShaderLocation(_shader, "layerDepth");
    }

    /// <summary>False once the GL could not make the layer (then every frame is drawn in full).</summary>
    public bool Usable { get; private set; } = true;

    /// <summary>Frames copied from the layer since the renderer was made (for tests and the benchmark).</summary>
    public long Replays { get; private set; }

    /// <summary>
    /// Decides what to do with this frame's static world, given its state and whether it may be
    /// kept at all (not while grass bends and is cut, or water moves).
    /// </summary>
    public StaticLayerUse Decide(in StaticLayerState state, bool cacheable)
    {
        var still = _haveLast && state == _last;
        _last = state;
        _haveLast = true;
        if (!Usable || !cacheable || !still)
        {
            _recorded = false;
            return StaticLayerUse.Draw;
        }
        if (_recorded)
        {
            Replays++;
            return StaticLayerUse.Replay;
        }
        return StaticLayerUse.Record;
    }

    /// <summary>Forgets the picture (a new world): the next still frame draws it again.</summary>
    public void Forget()
    {
        _recorded = false;
        _haveLast = false;
    }

    /// <summary>Binds the layer for drawing, made at the window's size; false when the GL cannot make one.</summary>
    public bool BeginRecord(int width, int height, Raylib_cs.Color clear)
    {
        if (!Ensure(width, height))
        {
            Usable = false;
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.ClearColor(clear.R, clear.G, clear.B, clear.A);
        Rlgl.ClearScreenBuffers();
        return true;
    }

    /// <summary>Ends drawing into the layer and copies it into the window.</summary>
    public void EndRecord()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        _recorded = true;
        Replay();
    }

    /// <summary>
    /// Copies the kept picture and its depth into the window, drawn as one screen-filling quad
    /// (a copy by the CPU would wait for the GL to finish every frame before it; a draw runs on
    /// the rasteriser's threads like any other).
    /// </summary>
    public void Replay()
    {
        Rlgl.DrawRenderBatchActive();
        _quad ??= CreateQuad();
        Rlgl.EnableShader(_shader.Id);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_colour);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(_depth);
        var slot = 0;
        Rlgl.SetUniform(_colourLoc, &slot, (int)ShaderUniformDataType.Int, 1);
        slot = 1;
        Rlgl.SetUniform(_depthLoc, &slot, (int)ShaderUniformDataType.Int, 1);
        // Every pixel's depth is written as it was, whatever the window held before.
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        GlCalls.DepthFunc(GlCalls.Always);
        _quad.Draw();
        GlCalls.DepthFunc(GlCalls.LessOrEqual);
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private GpuMesh? _quad;

    private static GpuMesh CreateQuad()
    {
        var b = new MeshBuilder();
        b.AddVertex(new Vector3(-1f, -1f, 0f), Vector3.UnitZ, Vector2.Zero);
        b.AddVertex(new Vector3(1f, -1f, 0f), Vector3.UnitZ, Vector2.Zero);
        b.AddVertex(new Vector3(1f, 1f, 0f), Vector3.UnitZ, Vector2.Zero);
        b.AddVertex(new Vector3(-1f, 1f, 0f), Vector3.UnitZ, Vector2.Zero);
        b.AddTriangle(0, 1, 2);
        b.AddTriangle(0, 2, 3);
        var gpu = new GpuMesh();
        gpu.Upload(b.Build("Static Layer Quad"), false);
        return gpu;
    }

    private bool Ensure(int width, int height)
    {
        if (_framebuffer != 0 && width == _width && height == _height)
        {
            return true;
        }
        Release();
        _framebuffer = Rlgl.LoadFramebuffer();
        if (_framebuffer == 0)
        {
            return false;
        }
        _colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        _depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(_framebuffer, _colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(_framebuffer, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(_framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Release();
            return false;
        }
        _width = width;
        _height = height;
        return true;
    }

    private void Release()
    {
        if (_framebuffer != 0)
        {
            // Unloading the framebuffer frees its depth buffer too; the colour texture goes on its own.
            Rlgl.UnloadFramebuffer(_framebuffer);
        }
        if (_colour != 0)
        {
            Rlgl.UnloadTexture(_colour);
        }
        _framebuffer = 0;
        _colour = 0;
        _depth = 0;
        _width = 0;
        _height = 0;
        _recorded = false;
    }

    public void Dispose()
    {
        Release();
        _quad?.Dispose();
        _quad = null;
        Raylib.UnloadShader(_shader);
    }
}
