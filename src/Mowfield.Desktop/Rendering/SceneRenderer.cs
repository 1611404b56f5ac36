using System.Numerics;
using System.Runtime.InteropServices;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Rendering;
using Raylib_cs;
using EngineColor = Mowfield.Engine.Core.Color;
using Material = Mowfield.Engine.Rendering.Material;

namespace Mowfield.Desktop.Rendering;

/// <summary>
/// Draws the render world's cameras: the sky gradient, merged static chunks (frustum-culled),
/// dynamic mesh renderers one by one, then transparent and additive ones back to front.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    private readonly List<(Renderer Renderer, RenderChange Change)> _changes = [];
    private readonly Dictionary<Mowfield.Engine.Rendering.Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Mowfield.Engine.Rendering.Mesh> _tooBig = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _transparent = [];
    private readonly List<MergedPart> _releasedParts = [];
    private readonly List<Mowfield.Engine.Rendering.Mesh> _unusedMeshes = [];
    private readonly Stack<GpuMesh> _spareGpu = new();
    private readonly Vector4[] _bendActors = new Vector4[Shaders.MaxBendActors];
    private readonly TransparentOrder _order = new();
    private readonly TuftFieldDrawer _tufts;
    private TuftLighting _tuftLight;
    private readonly Logger _log;
    private Shader _sky;
    private Locations _loc;
    private SkyLocations _skyLoc;
    private RenderWorld? _world;

    private readonly EffectsRenderer? _effects;
    private const int ImmediateBuffers = 8;
    private const int ImmediateQuads = 4096;
    private RenderBatch* _immediate;

    public SceneRenderer(Logger log, UiFonts? fonts = null)
    {
        _log = log;
        _effects = fonts == null ? null : new EffectsRenderer(fonts);
        _worldCanvases = fonts == null ? null : new WorldCanvasRenderer(new UiRenderer(fonts));
        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        // raylib's immediate batch (sky, effects, canvases, the interface) is sent several times a
        // frame. With one buffer each send overwrites a buffer the frame already drew from, and a
        // software GL must finish drawing everything so far before it may: with a ring of them
        // the frame is drawn in one go at the end.
        _immediate = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_immediate = Rlgl.LoadRenderBatch(ImmediateBuffers, ImmediateQuads);
        Rlgl.SetRenderBatchActive(_immediate);
        _skyLoc = new SkyLocations(_sky);
        _tufts = new TuftFieldDrawer();
    }

    /// <summary>
    /// Sync swaps in a new object when the world changes or its journal is dropped, so read this
    /// afresh and do not hold on to it across frames.
    /// </summary>
    public RenderBatches Batches { get; private set; } = new();

    /// <summary>When false every renderer is drawn on its own (for measuring what batching saves).</summary>
    public bool MergeStatic { get; set; } = true;

    /// <summary>
    /// Calls of the last Draw, summed over its cameras: merged chunks, single meshes, sub-meshes
    /// and blob shadows. Sky, effects and canvases are not counted.
    /// </summary>
    public int DrawCalls { get; private set; }

    /// <summary>Time per pass, when switched on (for the benchmark).</summary>
    public PassTimes Passes { get; } = new();

    /// <summary>An offset of the view in camera space (the light shake of a haptic pulse).</summary>
    public Vector3 ViewOffset { get; set; }

    /// <summary>
    /// Summed over cameras, so a chunk seen by two cameras counts twice. Stays 0 while MergeStatic
    /// is off.
    /// </summary>
    public int ChunksDrawn { get; private set; }

    /// <summary>What the renderer holds right now: its static batches and the meshes it keeps on the GPU.</summary>
    public RendererCounters Counters => new(Batches.Batches.Count, GpuMesh.Loaded);

    /// <summary>Chunks of tuft fields whose vertices are on the GPU now.</summary>
    public int TuftChunksOnGpu => _tufts.ChunksResident;

    /// <summary>
    /// Chunks rejected by the frustum test. Those skipped for their layer are not counted.
    /// </summary>
    public int ChunksCulled { get; private set; }

    private readonly StaticLayer _staticLayer = new();

    /// <summary>Whether a still view copies the static world from its kept picture (off: every frame draws it, for measuring).</summary>
    public bool KeepStaticLayer { get; set; } = true;

    /// <summary>What the last frame did with the static world and the sky.</summary>
    public StaticLayerUse StaticLayerUsed { get; private set; }

    /// <summary>Frames whose static world was copied from the kept picture.</summary>
    public long StaticLayerReplays => _staticLayer.Replays;

    /// <summary>Takes in what changed in the render world and merges the chunks that need it.</summary>
    public void Sync(RenderWorld world)
    {
        if (!ReferenceEquals(world, _world))
        {
            // A new world (a new program run inside the same window): start from nothing.
            ReleaseBatches();
            Batches = new RenderBatches();
            _world = world;
            _staticLayer.Forget();
        }
        _changes.Clear();
        if (world.DrainChanges(_changes) && Batches.Batches.Count + Batches.Dynamic.Count + Batches.Fields.Count > 0)
        {
            // The render world dropped its journal: what follows is everything, so start over.
            ReleaseBatches();
            Batches = new RenderBatches();
            _staticLayer.Forget();
        }
        Batches.Apply(_changes);
        Batches.RebuildDirty();
        for (var i = 0; i < _changes.Count; i++)
        {
            // A field that left, or changed its look, is built again from what stands when it is next seen.
            if (_changes[i] is { Renderer: TuftField field, Change: RenderChange.Removed or RenderChange.Changed })
            {
                _tufts.Forget(field);
            }
        }
        _tufts.Sync(Batches.Fields);
        ReleaseUnused();
    }

    /// <summary>Frees the GPU buffers of dropped batches and of meshes nothing draws any more.</summary>
    private void ReleaseUnused()
    {
        Batches.DrainReleasedParts(_releasedParts);
        foreach (var part in _releasedParts)
        {
            part.Gpu?.Dispose();
            part.Gpu = null;
        }
        _releasedParts.Clear();
        Batches.DrainUnusedMeshes(_unusedMeshes);
        ReleaseIdleGroups(_unusedMeshes.Count > 0 ? _unusedMeshes : null);
        foreach (var mesh in _unusedMeshes)
        {
            if (_meshes.Remove(mesh, out var gpu))
            {
                // Its buffers go back to the GPU; the handle waits for the next mesh to come along.
                gpu.Dispose();
                _spareGpu.Push(gpu);
            }
            _tooBig.Remove(mesh);
        }
        _unusedMeshes.Clear();
    }

    public void Draw(RenderWorld world, int width, int height)
    {
        Sync(world);
        // Waves run on game time, so a paused game holds its water still.
        _waveClock = world.World.Time.Time;
        DrawCalls = 0;
        GroupedRenderers = 0;
        ChunksDrawn = 0;
        ChunksCulled = 0;
        _worldCanvases?.Prepare(world.World);
        Passes.Mark(RenderPass.Canvases);
        var first = true;
        var cameras = world.Cameras;
        for (var c = 0; c < cameras.Count; c++)
        {
            var camera = cameras[c];
            if (!camera.IsActiveAndEnabled)
            {
                continue;
            }
            DrawCamera(world, camera, width, height, first);
            first = false;
        }
        if (first)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        }
    }

    private void DrawCamera(RenderWorld world, Camera camera, int width, int height, bool first)
    {
        var settings = world.Settings;
        var aspect = width / (float)Math.Max(1, height);
        var view = ViewMath.View(camera) * Matrix4x4.CreateTranslation(-ViewOffset);
        var projection = ViewMath.Projection(camera, aspect);
        var viewProj = view * projection;
        var frustum = Frustum.FromViewProjection(viewProj);

        var background = ToRaylib(camera.ClearToSky ? settings.DrawnSkyHorizon : camera.BackgroundColor);
        // A still view over an unchanged level copies the static world and the sky from the
        // layer kept of them; the first still frame draws that layer.
        var use = first && MergeStatic && KeepStaticLayer
            ? _staticLayer.Decide(StaticState(world, camera, viewProj, width, height, background), StaticLayerAllowed())
            : StaticLayerUse.Draw;
        if (!first)
        {
            ClearDepth();
        }
        else if (use != StaticLayerUse.Replay)
        {
            // A copied frame needs no clearing: the copy writes every pixel and its depth.
            Raylib.ClearBackground(background);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // GL's front is counter-clockwise; ours is clockwise
        BeginCameraPass(world, camera, viewProj);

        var mask = camera.CullingMask;
        var cameraPosition = camera.Transform.Position;
        _pixelsPerUnitAtOne = camera.Orthographic ? 0f : height / (2f * MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f));
        _eye = cameraPosition;
        _cullFromEye = !camera.Orthographic && ViewOffset == Vector3.Zero;
        _transparent.Clear();

        if (use == StaticLayerUse.Record)
        {
            if (_staticLayer.BeginRecord(width, height, background))
            {
                DrawStaticWorld(mask, frustum, camera, settings, aspect);
                _staticLayer.EndRecord();
            }
            else
            {
                use = StaticLayerUse.Draw;
            }
            ProgramLost();
        }
        else if (use == StaticLayerUse.Replay)
        {
            _staticLayer.Replay();
        }
        if (use != StaticLayerUse.Draw)
        {
            // Its depth came with it: the bodies drawn next are hidden behind walls as before.
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
        }
        if (use != StaticLayerUse.Draw)
        {
            // The copy covers the whole window: its pixels are filled while the bodies are sent.
            HandToRasteriser(force: true);
        }
        Passes.Mark(RenderPass.Static);
        StaticLayerUsed = use;
        var dynamic = Batches.Dynamic;
        for (var i = 0; i < dynamic.Count; i++)
        {
            if (dynamic[i] is not MeshRenderer { Mesh: { } mesh, SharedMaterial: { } material } mr)
            {
                continue; // sprites, trails and particles are drawn by their own passes
            }
            if ((mask & (1u << mr.SceneObject.Layer)) == 0)
            {
                continue;
            }
            var (min, max) = mr.Bounds;
            if (!frustum.Intersects(min, max))
            {
                continue;
            }
            if (mesh.SubMeshCount > 1)
            {
                DrawSlots(mr, Detail(mr, mesh, cameraPosition));
                continue;
            }
            if (material.Shading is ShadingMode.Transparent or ShadingMode.Additive)
            {
                _transparent.Add(mr);
                continue;
            }
            Queue(mr, Detail(mr, mesh, cameraPosition), -1, material);
        }
        DrawGroups();
        // The bodies' pixels are filled while the shadows under them are worked out.
        HandToRasteriser(force: false);
        Passes.Mark(RenderPass.Dynamic);
        // The merged world after the bodies in front of it, nearest chunks first: on a software GL
        // the depth test then skips shading what those already cover.
        if (use == StaticLayerUse.Draw && MergeStatic)
        {
            DrawStaticWorld(mask, frustum, camera, settings, aspect);
        }
        if (use == StaticLayerUse.Draw && MergeStatic)
        {
            // The level's pixels are filled while the effects, shadows and interface are sent.
            HandToRasteriser(force: false);
        }
        Passes.Mark(RenderPass.Static);
        if (!MergeStatic)
        {
            // Static renderers drawn as if nothing were merged: one call each.
            var batches = Batches.Batches;
            for (var i = 0; i < batches.Count; i++)
            {
                var b = batches[i];
                for (var m = 0; m < b.Members.Count; m++)
                {
                    var mr = b.Members[m];
                    var (min, max) = mr.Bounds;
                    if (frustum.Intersects(min, max))
                    {
                        DrawOne(mr, b.Mesh, b.Material);
                    }
                }
            }
            DrawTuftsOneByOne(mask, frustum);
        }

        if (camera.ClearToSky && !MergeStatic)
        {
            DrawSkyBehind(camera, settings, aspect);
        }
        Passes.Mark(RenderPass.Sky);
        if (_effects != null)
        {
            Rlgl.DisableShader();
            _effects.Draw(dynamic, camera, view, projection, frustum);
            ProgramLost();
        }

        Passes.Mark(RenderPass.Effects);
        DrawBlobShadows(world, camera, frustum);
        // The world's pixels are filled while the interface is sent.
        HandToRasteriser(force: false);
        Passes.Mark(RenderPass.Shadows);

        if (_transparent.Count > 0)
        {
            _order.CameraPosition = camera.Transform.Position;
            _transparent.Sort(_order.Comparison);
            Rlgl.DisableDepthMask();
            foreach (var mr in _transparent)
            {
                var material = mr.SharedMaterial!;
                Rlgl.SetBlendMode(material.Shading == ShadingMode.Additive ? BlendMode.Additive : BlendMode.Alpha);
                DrawOne(mr, mr.Mesh!, material);
            }
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }
        DrawTransparentSlots(camera);
        Passes.Mark(RenderPass.Transparent);

        Rlgl.DisableShader();
        _worldCanvases?.Draw(camera, view, projection);
        Passes.Mark(RenderPass.Canvases);
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    /// <summary>The merged static world, the tuft fields and the sky behind them.</summary>
    private void DrawStaticWorld(uint mask, in Frustum frustum, Camera camera, RenderSettings settings, float aspect)
    {
        DrawStatic(mask, frustum, camera.Transform.Position);
        if (Batches.Fields.Count > 0)
        {
            var drawn = _tufts.Draw(Batches.Fields, mask, frustum, settings.FullyFoggedDistance, _tuftLight, _bendActors);
            DrawCalls += drawn;
            ChunksDrawn += _tufts.ChunksDrawn;
            ChunksCulled += _tufts.ChunksCulled;
            if (drawn > 0)
            {
                ProgramLost();
            }
        }
        Passes.Mark(RenderPass.Static);
        if (camera.ClearToSky)
        {
            DrawSkyBehind(camera, settings, aspect);
        }
        Passes.Mark(RenderPass.Sky);
    }

    /// <summary>After the opaque world, at the far plane: only the pixels nothing covers are shaded.</summary>
    private void DrawSkyBehind(Camera camera, RenderSettings settings, float aspect)
    {
        Rlgl.DisableShader();
        DrawSky(camera, settings, aspect);
        ProgramLost();
    }

    /// <summary>The static triangles that make the level worth keeping as a picture while the view holds still.</summary>
    public const int TrianglesWorthKeeping = 2000;

    /// <summary>Static triangles in view the last time the level was drawn.</summary>
    private long _staticTriangles;

    private void DrawStatic(uint mask, in Frustum frustum, Vector3 cameraPosition)
    {
        var before = GpuMesh.IndicesDrawn;
        _visibleParts.Clear();
        var batches = Batches.Batches;
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.PartCount == 0 || (mask & (1u << b.Layer)) == 0)
            {
                continue;
            }
            for (var p = 0; p < b.PartCount; p++)
            {
                var part = b.Part(p);
                if (!frustum.Intersects(part.Min, part.Max))
                {
                    ChunksCulled++;
                    continue;
                }
                var nearest = Vector3.Clamp(cameraPosition, part.Min, part.Max);
                _visibleParts.Add(new VisiblePart(b, part, Vector3.DistanceSquared(nearest, cameraPosition)));
            }
        }
        _visibleParts.Sort(NearFirst);
        _rimOn = false;
        Material? current = null;
        foreach (var (batch, part, _) in _visibleParts)
        {
            if (part.Gpu is not GpuMesh gpu)
            {
                gpu = new GpuMesh();
                part.Gpu = gpu;
            }
            if (part.GpuVersion != part.Version)
            {
                gpu.Upload(part);
                part.GpuVersion = part.Version;
            }
            if (!ReferenceEquals(batch.Material, current))
            {
                if (current != null)
                {
                    RestoreMaterialState(current);
                }
                current = batch.Material;
                SetMaterial(current, Matrix4x4.Identity);
            }
            gpu.Draw();
            DrawCalls++;
            ChunksDrawn++;
        }
        if (current != null)
        {
            RestoreMaterialState(current);
        }
        _rimOn = true;
        _visibleParts.Clear();
        _staticTriangles = (GpuMesh.IndicesDrawn - before) / 3;
    }

    private readonly List<VisiblePart> _visibleParts = [];

    private readonly record struct VisiblePart(StaticBatch Batch, MergedPart Part, float Distance);

    // Sorting through a comparison delegate made once: List.Sort with an IComparer makes a new one each call.
    private static readonly Comparison<VisiblePart> NearFirst = (a, b) => a.Distance.CompareTo(b.Distance);

    private void DrawOne(MeshRenderer mr, Mowfield.Engine.Rendering.Mesh mesh, Material material) => DrawOne(mr.Transform.LocalToWorld, mesh, material);

    private void DrawOne(Matrix4x4 model, Mowfield.Engine.Rendering.Mesh mesh, Material material)
    {
        if (GpuFor(mesh, material) is not { } gpu)
        {
            return;
        }
        SetMaterial(material, model);
        gpu.Draw();
        DrawCalls++;
        RestoreMaterialState(material);
    }

    /// <summary>Every standing tuft with a draw call of its own (for measuring what the chunks save).</summary>
    private void DrawTuftsOneByOne(uint mask, in Frustum frustum)
    {
        var fields = Batches.Fields;
        for (var f = 0; f < fields.Count; f++)
        {
            var field = fields[f];
            if (field is not { Mesh: { } mesh, SharedMaterial: { } material } || (mask & (1u << field.SceneObject.Layer)) == 0)
            {
                continue;
            }
            var reach = new Vector3(MathF.Max(mesh.BoundsMin.Length(), mesh.BoundsMax.Length()) * MathF.Max(1f, field.MaxScale));
            for (var i = 0; i < field.Count; i++)
            {
                var at = field.TuftPosition(i);
                if (field.IsStanding(i) && frustum.Intersects(at - reach, at + reach))
                {
                    DrawOne(field.TuftMatrix(i), mesh, material);
                }
            }
        }
    }

    /// <summary>The mesh on the GPU, uploaded again when it changed; none (warned once) when it is too big to draw.</summary>
    private GpuMesh? GpuFor(Mowfield.Engine.Rendering.Mesh mesh, Material material)
    {
        if (mesh.Vertices.Length > RenderBatches.MaxVertices)
        {
            if (_tooBig.Add(mesh))
            {
                _log.Warning($"Mesh '{mesh.Name}' has more than {RenderBatches.MaxVertices} vertices and is not drawn.");
            }
            return null;
        }
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = _spareGpu.Count > 0 ? _spareGpu.Pop() : new GpuMesh();
            _meshes[mesh] = gpu;
        }
        if (gpu.SourceVersion != mesh.Version || !gpu.IsLoaded)
        {
            gpu.Upload(mesh, material.GetFloat(ShaderProperties.Bend) > 0.5f);
        }
        return gpu;
    }

    private void SetMaterial(Material material, Matrix4x4 model)
    {
        var bend = material.GetFloat(ShaderProperties.Bend) > 0.5f;
        var pattern = material.GetTexture(ShaderProperties.MainTexture) switch
        {
            null => 0,
            "stripes" => 1,
            "checker" => 2,
            _ => 0, // a named texture we have no picture for: the plain colour
        };
        var wave = MaterialLook.Wave(material, (float)_waveClock);
        Use(material.Shading is ShadingMode.Lit or ShadingMode.Transparent, pattern, material.DoubleSided && !bend, bend, wave.X != 0f);
        Rlgl.SetUniformMatrix(_loc.Model, Matrix4x4.Transpose(model));
        Matrix4x4.Invert(model, out var inverse);
        // The normal matrix is the inverse transpose; raylib wants it transposed once more.
        Rlgl.SetUniformMatrix(_loc.Normal, inverse);
        var c = material.Color;
        SetVec4(_loc.Tint, new Vector4(c.R, c.G, c.B, c.A));
        SetVec3(_loc.Emission, MaterialLook.Emission(material));
        SetVec4(_loc.Wave, wave);
        SetFloat(_loc.Bend, bend ? 1f : 0f);
        SetVec4(_loc.Rim, _rimOn ? _rim : Vector4.Zero);
        if (pattern != 0)
        {
            SetVec4(_loc.UvTransform, MaterialLook.UvTransform(material));
            var second = material.HasProperty(ShaderProperties.StripeColor) ? material.GetColor(ShaderProperties.StripeColor) : c * 0.8f;
            SetVec4(_loc.PatternColor, new Vector4(second.R, second.G, second.B, second.A));
        }
        if (material.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
    }

    /// <summary>
    /// Game seconds taken once at the start of Draw, so all cameras of a frame show the same wave.
    /// </summary>
    private double _waveClock;

    /// <summary>The scene's rim light (colour, strength); only what moves gets it, the static world stays as lit.</summary>
    private Vector4 _rim;
    private bool _rimOn = true;

    /// <summary>
    /// The rim light from the sky: the horizon's hue at full brightness, stronger the darker the
    /// ambient, so a moonlit figure keeps a cool outline and a sunny one only a hint.
    /// </summary>
    public static Vector4 RimLight(EngineColor horizon, EngineColor ambient)
    {
        var peak = MathF.Max(MathF.Max(horizon.R, horizon.G), MathF.Max(horizon.B, 0.001f));
        var luminance = ambient.R * 0.3f + ambient.G * 0.59f + ambient.B * 0.11f;
        var strength = Math.Clamp(1.1f - luminance * 1.2f, 0.25f, 0.75f);
        return new Vector4(horizon.R / peak, horizon.G / peak, horizon.B / peak, strength);
    }

    /// <summary>
    /// Undoes the one piece of GL state SetMaterial changes; otherwise the next single-sided mesh
    /// would show its back faces.
    /// </summary>
    private static void RestoreMaterialState(Material material)
    {
        if (material.DoubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>What the static world's picture depends on this frame (see <see cref="StaticLayerState"/>).</summary>
    private StaticLayerState StaticState(RenderWorld world, Camera camera, in Matrix4x4 viewProj, int width, int height, Raylib_cs.Color background)
    {
        var s = world.Settings;
        var sun = Sun(world);
        long materials = 17;
        var batches = Batches.Batches;
        for (var i = 0; i < batches.Count; i++)
        {
            var m = batches[i].Material;
            materials = materials * 1_000_003 + (m.Version * 16L) + ((int)m.Shading * 2) + (m.DoubleSided ? 1 : 0);
        }
        return new StaticLayerState(
            viewProj, width, height, camera.CullingMask, camera.ClearToSky,
            new Vector4(background.R, background.G, background.B, background.A),
            Batches.Generation * 1_000_003 + batches.Count, materials,
            ToVec3(s.DrawnSkyTop), ToVec3(s.DrawnSkyHorizon), ToVec3(s.DrawnSkyGround),
            new Vector4(s.FogColor.R, s.FogColor.G, s.FogColor.B, s.FogColor.A),
            s.Fog ? new Vector4((int)s.FogMode, s.FogDensity, s.FogStartDistance, s.FogEndDistance) : new Vector4(-1f, 0f, 0f, 0f),
            new Vector3(s.AmbientLight.R, s.AmbientLight.G, s.AmbientLight.B),
            sun?.Direction ?? Vector3.Zero,
            sun != null ? new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity : Vector3.Zero);
    }

    /// <summary>
    /// Whether the static world may be kept at all: not while grass bends and is cut, nor while
    /// water moves; and only when it is worth it: copying the window's pixels costs more than
    /// drawing a few hundred triangles and a sky (a menu's backdrop).
    /// </summary>
    private bool StaticLayerAllowed()
    {
        if (Batches.Fields.Count > 0 || _staticTriangles < TrianglesWorthKeeping)
        {
            return false;
        }
        var batches = Batches.Batches;
        for (var i = 0; i < batches.Count; i++)
        {
            var m = batches[i].Material;
            if (m.GetFloat(ShaderProperties.Amplitude) != 0f || m.GetFloat(ShaderProperties.Bend) > 0.5f)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The scene's sun: its first active directional light.</summary>
    private static Light? Sun(RenderWorld world)
    {
        var lights = world.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional && l.IsActiveAndEnabled)
            {
                return l;
            }
        }
        return null;
    }

    private void SetCameraUniforms(RenderWorld world, Camera camera, Matrix4x4 viewProj)
    {
        var s = world.Settings;
        Rlgl.SetUniformMatrix(_loc.ViewProj, Matrix4x4.Transpose(viewProj));
        var camPos = camera.Transform.Position;
        SetVec3(_loc.CameraPos, camPos);
        var sun = Sun(world);
        SetSun(sun);
        if (sun != null)
        {
            SetVec3(_loc.LightDir, Vector3.Normalize(sun.Direction));
            SetVec3(_loc.LightColor, new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity);
        }
        else
        {
            SetVec3(_loc.LightDir, -Vector3.UnitY);
            SetVec3(_loc.LightColor, Vector3.Zero);
        }
        var ambient = new Vector3(s.AmbientLight.R, s.AmbientLight.G, s.AmbientLight.B);
        SetVec3(_loc.Ambient, ambient);
        _rim = RimLight(s.DrawnSkyHorizon, s.AmbientLight);
        var fogColor = new Vector4(s.FogColor.R, s.FogColor.G, s.FogColor.B, 1);
        SetVec4(_loc.FogColor, fogColor);
        var fog = s.Fog
            ? new Vector4(s.FogMode switch
            {
                FogMode.Linear => 0f,
                FogMode.Exponential => 1f,
                FogMode.ExponentialSquared => 2f,
                _ => throw new ArgumentOutOfRangeException(nameof(world), s.FogMode, "unknown fog mode"),
            }, s.FogDensity, s.FogStartDistance, s.FogEndDistance)
            : new Vector4(-1, 0, 0, 0);
        SetVec4(_loc.FogParams, fog);

        // Bend actors nearest the point the camera looks at.
        var focus = camPos + camera.Transform.Forward * 10f;
        var n = world.BendActors.Gather(focus, _bendActors);
        _tuftLight = new TuftLighting
        {
            ViewProj = viewProj,
            CameraPos = camPos,
            LightDir = sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY,
            LightColor = sun != null ? new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity : Vector3.Zero,
            Ambient = ambient,
            FogColor = fogColor,
            FogParams = fog,
            BendCount = n,
        };
        SetInt(_loc.BendCount, n);
        if (n > 0)
        {
            fixed (Vector4* p = _bendActors)
            {
                Rlgl.SetUniform(_loc.BendActors, p, (int)ShaderUniformDataType.Vec4, n);
            }
        }
    }

    private void DrawSky(Camera camera, RenderSettings s, float aspect)
    {
        var t = camera.Transform;
        var tan = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f);
        _skyGrid ??= CreateSkyGrid();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_sky.Id);
        SetVec3(_skyLoc.Right, t.Right);
        SetVec3(_skyLoc.Up, t.Up);
        SetVec3(_skyLoc.Forward, t.Forward);
        var tanHalf = new Vector2(tan * aspect, tan);
        Rlgl.SetUniform(_skyLoc.TanHalf, &tanHalf, (int)ShaderUniformDataType.Vec2, 1);
        SetInt(_skyLoc.Ortho, camera.Orthographic ? 1 : 0);
        SetVec3(_skyLoc.Top, ToVec3(s.DrawnSkyTop));
        SetVec3(_skyLoc.Horizon, ToVec3(s.DrawnSkyHorizon));
        SetVec3(_skyLoc.Ground, ToVec3(s.DrawnSkyGround));
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _skyGrid.Draw();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private GpuMesh? _skyGrid;

    /// <summary>The screen in clip space as a grid, finer from top to bottom, where the gradient runs.</summary>
    private static GpuMesh CreateSkyGrid()
    {
        // 32 rows keep every pixel within a level of the exact gradient; across, it barely bends.
        const int columns = 4, rows = 32;
        var b = new MeshBuilder();
        for (var r = 0; r <= rows; r++)
        {
            for (var c = 0; c <= columns; c++)
            {
                b.AddVertex(new Vector3(-1f + 2f * c / columns, -1f + 2f * r / rows, 0f), Vector3.UnitZ, Vector2.Zero);
            }
        }
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var i = r * (columns + 1) + c;
                b.AddTriangle(i, i + 1, i + columns + 2);
                b.AddTriangle(i, i + columns + 2, i + columns + 1);
            }
        }
        var gpu = new GpuMesh();
        gpu.Upload(b.Build("Sky Grid"), false);
        return gpu;
    }

    private static Vector3 ToVec3(EngineColor c) => new(c.R, c.G, c.B);

    public static Raylib_cs.Color ToRaylib(EngineColor c) =>
        new(RenderBatches.ToByte(c.R), RenderBatches.ToByte(c.G), RenderBatches.ToByte(c.B), RenderBatches.ToByte(c.A));



    /// <summary>
    /// Unlike the SetShader helpers, which name their shader, this and the three below write to the
    /// bound program. The parameter lives on the stack, so its address needs no pinning.
    /// </summary>
    private static void SetVec4(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);

    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    private static void SetFloat(int loc, float v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);

    private static void SetInt(int loc, int v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);


    /// <summary>
    /// Sends what the frame has drawn so far to be filled in now. A software GL only starts filling
    /// pixels, on its own threads, when a batch of drawing is handed over (at the latest when the
    /// frame is presented); handed over early, a pass that covers much of the window is filled
    /// while this thread goes on sending the rest, instead of after it.
    /// </summary>
    /// <remarks>
    /// A handover has a price (the GL keeps only a couple of batches in flight; a third waits for
    /// the first to be filled), so it is made only after a good deal of drawing
    /// (<see cref="TrianglesWorthHandingOver"/>), or when <paramref name="force"/>d after a pass
    /// that covers the window.
    /// </remarks>
    private void HandToRasteriser(bool force)
    {
        // Not over grass: its chunks are patched as it is cut, and a patch made while the batch
        // that drew them is being filled waits for it (measured: the overview of 40,000 tufts
        // drew at two thirds of its frame rate with handovers).
        if (Batches.Fields.Count > 0 || (!force && GpuMesh.IndicesDrawn - _indicesHandedOver < TrianglesWorthHandingOver * 3))
        {
            return;
        }
        _indicesHandedOver = GpuMesh.IndicesDrawn;
        Rlgl.DrawRenderBatchActive();
        // raylib's batch may have bound its own program: the next draw binds ours again.
        ProgramLost();
        GlCalls.Flush();
    }

    /// <summary>The triangles sent since the last handover that make another worth its price.</summary>
    public const int TrianglesWorthHandingOver = 3000;

    private long _indicesHandedOver;

    private static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        if (!GlCalls.ClearDepth())
        {
            Rlgl.ClearScreenBuffers();
        }
    }

    private void ReleaseBatches()
    {
        _tufts.Clear();
        foreach (var b in Batches.Batches)
        {
            for (var i = 0; i < b.PartList.Count; i++)
            {
                b.PartList[i].Gpu?.Dispose();
                b.PartList[i].Gpu = null;
            }
        }
        ReleaseUnused();
        foreach (var g in _meshes.Values)
        {
            g.Dispose();
        }
        _meshes.Clear();
        _tooBig.Clear();
        DisposeGroups();
    }

    public void Dispose()
    {
        ReleaseBatches();
        _tufts.Dispose();
        DisposeStory();
        DisposeShadows();
        DisposePrograms();
        _staticLayer.Dispose();
        _effects?.Dispose();
        _skyGrid?.Dispose();
        _skyGrid = null;
        if (_immediate != null)
        {
            Rlgl.SetRenderBatchActive(null);
            Rlgl.UnloadRenderBatch(*_immediate);
            NativeMemory.Free(_immediate);
            _immediate = null;
        }
        Raylib.UnloadShader(_sky);
    }

    /// <summary>A snapshot of what a renderer holds; a level unloaded must leave these where they were.</summary>
    public readonly record struct RendererCounters(int Batches, int GpuMeshes);

    private sealed class TransparentOrder : IComparer<MeshRenderer>
    {
        /// <summary>
        /// Must be set to the current camera before each sort.
        /// </summary>
        public Vector3 CameraPosition;

        public TransparentOrder() => Comparison = Compare;

        /// <summary>Made once: sorting with the comparer itself would make a delegate on every sort.</summary>
        public readonly Comparison<MeshRenderer> Comparison;

        /// <summary>
        /// Lower render queues come first, whatever the distance. Within a queue, 10 and 5 units
        /// away compare as 100 and 25, and the swapped CompareTo puts the 100 first. Squares keep
        /// the order without a root. Distance is to the transform's position, not to the nearest
        /// surface.
        /// </summary>
        public int Compare(MeshRenderer? a, MeshRenderer? b)
        {
            var qa = a!.SharedMaterial!.RenderQueue;
            var qb = b!.SharedMaterial!.RenderQueue;
            if (qa != qb)
            {
                return qa.CompareTo(qb);
            }
            // Far ones first.
            var da = Vector3.DistanceSquared(a.Transform.Position, CameraPosition);
            var db = Vector3.DistanceSquared(b.Transform.Position, CameraPosition);
            return db.CompareTo(da);
        }
    }

    private readonly struct Locations(Shader s)
    {
        public readonly int Model = Raylib.GetShaderLocation(s, "matModel");
        public readonly int Normal = Raylib.GetShaderLocation(s, "matNormal");
        public readonly int ViewProj = Raylib.GetShaderLocation(s, "matViewProj");
        public readonly int Bend = Raylib.GetShaderLocation(s, "bend");
        public readonly int BendActors = Raylib.GetShaderLocation(s, "bendActors");
        public readonly int BendCount = Raylib.GetShaderLocation(s, "bendCount");
        public readonly int Tint = Raylib.GetShaderLocation(s, "tint");
        public readonly int Emission = Raylib.GetShaderLocation(s, "emission");
        public readonly int LightDir = Raylib.GetShaderLocation(s, "lightDir");
        public readonly int LightColor = Raylib.GetShaderLocation(s, "lightColor");
        public readonly int Ambient = Raylib.GetShaderLocation(s, "ambient");
        public readonly int CameraPos = Raylib.GetShaderLocation(s, "cameraPos");
        public readonly int FogColor = Raylib.GetShaderLocation(s, "fogColor");
        public readonly int FogParams = Raylib.GetShaderLocation(s, "fogParams");
        public readonly int PatternColor = Raylib.GetShaderLocation(s, "patternColor");
        public readonly int UvTransform = Raylib.GetShaderLocation(s, "uvTransform");
        public readonly int Wave = Raylib.GetShaderLocation(s, "wave");
        public readonly int Rim = Raylib.GetShaderLocation(s, "rim");
    }

    private readonly struct SkyLocations(Shader s)
    {
        public readonly int Right = Raylib.GetShaderLocation(s, "camRight");
        public readonly int Up = Raylib.GetShaderLocation(s, "camUp");
        public readonly int Forward = Raylib.GetShaderLocation(s, "camForward");
        public readonly int TanHalf = Raylib.GetShaderLocation(s, "tanHalf");
        public readonly int Ortho = Raylib.GetShaderLocation(s, "ortho");
        public readonly int Top = Raylib.GetShaderLocation(s, "skyTop");
        public readonly int Horizon = Raylib.GetShaderLocation(s, "skyHorizon");
        public readonly int Ground = Raylib.GetShaderLocation(s, "skyGround");
    }
}
