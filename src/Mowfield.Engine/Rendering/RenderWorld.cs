using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Scenes;

namespace Mowfield.Engine.Rendering;

public enum RenderChange
{
    Added = 0,
    Removed = 1,
    Changed = 2,
}

public enum FogMode
{
    Linear = 0,
    Exponential = 1,
    ExponentialSquared = 2,
}

/// <summary>The look of the sky, fog and ambient light of the open scenes.</summary>
public sealed class RenderSettings
{
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.75f, 0.85f, 0.95f);
    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;
    public float FogDensity { get; set; } = 0.01f;
    public float FogStartDistance { get; set; } = 30f;
    public float FogEndDistance { get; set; } = 200f;

    /// <summary>Sky gradient from the zenith to the horizon, and the ground colour below it.</summary>
    public Color SkyTop { get; set; } = new(0.36f, 0.62f, 0.95f);
    public Color SkyHorizon { get; set; } = new(0.78f, 0.9f, 1f);
    public Color SkyGround { get; set; } = new(0.55f, 0.6f, 0.5f);

    /// <summary>A named sky look set by environment presets ("Day", "Dusk", ...); the gradient above is what is drawn.</summary>
    public string SkyName { get; set; } = "Default";

    /// <summary>
    /// A sky material (an environment's sky box): where it has "_SkyTint", "_HorizonColor" or
    /// "_GroundColor", those colours are drawn instead of the gradient above.
    /// </summary>
    public Material? Skybox { get; set; }

    public Color DrawnSkyTop => Skybox is { } m && m.HasProperty(ShaderProperties.SkyTint) ? m.GetColor(ShaderProperties.SkyTint) : SkyTop;

    public Color DrawnSkyHorizon => Skybox is { } m && m.HasProperty(ShaderProperties.HorizonColor) ? m.GetColor(ShaderProperties.HorizonColor) : SkyHorizon;

    public Color DrawnSkyGround => Skybox is { } m && m.HasProperty(ShaderProperties.GroundColor) ? m.GetColor(ShaderProperties.GroundColor) : SkyGround;

    /// <summary>
    /// How far away the fog hides everything: the end of linear fog; for the exponential kinds,
    /// where less than half a step of an 8-bit colour shows through. Infinite without fog.
    /// </summary>
    public float FullyFoggedDistance
    {
        get
        {
            if (!Fog)
            {
                return float.PositiveInfinity;
            }
            // exp(-x) below 1/510 from x = ln 510 on.
            const float opaque = 6.2344f;
            return FogMode switch
            {
                FogMode.Linear => FogEndDistance,
                FogMode.Exponential => FogDensity > 0f ? opaque / FogDensity : float.PositiveInfinity,
                FogMode.ExponentialSquared => FogDensity > 0f ? MathF.Sqrt(opaque) / FogDensity : float.PositiveInfinity,
                _ => throw new ArgumentOutOfRangeException(nameof(FogMode), FogMode, "unknown fog mode"),
            };
        }
    }

    public Color AmbientLight { get; set; } = new(0.55f, 0.58f, 0.65f);
    public Color ShadowColor { get; set; } = new(0.2f, 0.24f, 0.35f);

    /// <summary>Bumped on every change.</summary>
    public int Version { get; private set; }

    public void Touch() => Version++;
}

/// <summary>
/// What the 3D view holds: visible renderers, cameras, lights and the render settings. Once a
/// front end asks for changes, every renderer that appears, disappears or changes is journalled,
/// so it can keep batches up to date with work that follows what changed. Nobody asks headless,
/// and then nothing is journalled (a journal nobody reads would keep every unloaded level alive).
/// </summary>
public sealed class RenderWorld : WorldSystem
{
    /// <summary>A journal this long means its reader has stopped reading: it is dropped and the reader starts over.</summary>
    public const int JournalLimit = 1_000_000;

    private Renderer?[] _renderers = new Renderer?[1024];
    private int _count;
    private int _holes;
    private readonly List<(Renderer Renderer, RenderChange Change)> _journal = [];
    private bool _journalling;
    private readonly HashSet<Renderer> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Renderer> _held = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> _cameras = [];
    private readonly List<Light> _lights = [];

    public RenderSettings Settings { get; } = new();

    /// <summary>The actors that bend grass materials ("_Bend" = 1).</summary>
    public BendActorRegistry BendActors { get; } = new();

    /// <summary>Slots of visible renderers; entries may be null (holes).</summary>
    public ReadOnlySpan<Renderer?> Renderers => _renderers.AsSpan(0, _count);

    public int VisibleCount => _count - _holes;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in _cameras)
            {
                if (c.SceneObject.Tag == Camera.MainCameraTag)
                {
                    return c;
                }
                first ??= c;
            }
            return first;
        }
    }

    internal void Add(Renderer r)
    {
        if (r.RenderSlot >= 0)
        {
            return;
        }
        if (_count == _renderers.Length)
        {
            Compact();
            if (_count == _renderers.Length)
            {
                Array.Resize(ref _renderers, _renderers.Length * 2);
            }
        }
        _renderers[_count] = r;
        r.RenderSlot = _count++;
        Journal(r, RenderChange.Added);
    }

    internal void Remove(Renderer r)
    {
        if (r.RenderSlot < 0)
        {
            return;
        }
        _renderers[r.RenderSlot] = null;
        r.RenderSlot = -1;
        _holes++;
        Journal(r, RenderChange.Removed);
    }

    internal void Journal(Renderer r, RenderChange change)
    {
        if (_journalling)
        {
            _journal.Add((r, change));
        }
    }

    /// <summary>
    /// Moves the changes since the last call into <paramref name="into"/> (the front end calls it
    /// once a frame). The first call, and the first after the journal was dropped, hands over
    /// every visible renderer as added and returns true: the reader starts from nothing.
    /// </summary>
    public bool DrainChanges(List<(Renderer Renderer, RenderChange Change)> into)
    {
        if (!_journalling)
        {
            _journalling = true;
            _journal.Clear();
            for (var i = 0; i < _count; i++)
            {
                if (_renderers[i] is { } r)
                {
                    into.Add((r, RenderChange.Added));
                }
            }
            return true;
        }
        into.AddRange(_journal);
        _journal.Clear();
        return false;
    }

    /// <summary>Whether a front end reads the journal.</summary>
    public bool IsJournalling => _journalling;

    /// <summary>Changes waiting to be drained.</summary>
    public int PendingChanges => _journal.Count;

    internal void AddCamera(Camera c)
    {
        if (!_cameras.Contains(c))
        {
            _cameras.Add(c);
            _cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        }
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    internal void AddLight(Light l)
    {
        if (!_lights.Contains(l))
        {
            _lights.Add(l);
        }
    }

    internal void RemoveLight(Light l) => _lights.Remove(l);

    protected internal override void EndFrame()
    {
        if (_holes > 256 && _holes * 4 > _count)
        {
            Compact();
        }
        if (_journal.Count > JournalLimit)
        {
            // The reader stopped reading: drop the journal; its next read starts over.
            _journal.Clear();
            _journal.TrimExcess();
            _journalling = false;
        }
    }

    protected internal override void SceneUnloaded(Scene scene)
    {
        BendActors.ForgetScene(scene);
        ForgetScene(scene);
    }

    /// <summary>
    /// Keeps of an unloaded scene's renderers only what the reader must hear: one removal for each
    /// one it holds. One that appeared since the last read is dropped with all its entries.
    /// </summary>
    private void ForgetScene(Scene scene)
    {
        if (_journal.Count == 0)
        {
            return;
        }
        var write = 0;
        for (var read = 0; read < _journal.Count; read++)
        {
            var entry = _journal[read];
            if (entry.Renderer.SceneObject.Scene != scene)
            {
                _journal[write++] = entry;
                continue;
            }
            // Its first entry tells: added means the reader never had it, anything else means it did.
            if (_seen.Add(entry.Renderer) && entry.Change != RenderChange.Added)
            {
                _held.Add(entry.Renderer);
            }
        }
        _journal.RemoveRange(write, _journal.Count - write);
        foreach (var r in _held)
        {
            _journal.Add((r, RenderChange.Removed));
        }
        _seen.Clear();
        _held.Clear();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var r = _renderers[read];
            if (r == null)
            {
                continue;
            }
            _renderers[write] = r;
            r.RenderSlot = write++;
        }
        Array.Clear(_renderers, write, _count - write);
        _count = write;
        _holes = 0;
    }
}

/// <summary>A view into the 3D world; enabled cameras are drawn in depth order.</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 500f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public int Depth { get; set; }
    public Color BackgroundColor { get; set; } = new(0.36f, 0.62f, 0.95f);

    /// <summary>When true the sky gradient is drawn behind the scene; otherwise the background colour.</summary>
    public bool ClearToSky { get; set; } = true;

    /// <summary>Layers this camera draws.</summary>
    public uint CullingMask { get; set; } = uint.MaxValue;

    protected internal override void OnEnabled() => World.GetSystem<RenderWorld>().AddCamera(this);

    protected internal override void OnDisabled() => World.GetSystem<RenderWorld>().RemoveCamera(this);

    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var view);
            return view;
        }
    }

    /// <summary>A world point to pixels (x right, y down) on a screen of the given size; Z is the distance in front.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float screenWidth, float screenHeight)
    {
        var local = Vector3.Transform(world, ViewMatrix);
        if (Orthographic)
        {
            var aspectO = screenWidth / screenHeight;
            return new Vector3(
                (local.X / (OrthographicSize * aspectO) * 0.5f + 0.5f) * screenWidth,
                (0.5f - local.Y / OrthographicSize * 0.5f) * screenHeight,
                local.Z);
        }
        var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var aspect = screenWidth / screenHeight;
        var z = MathF.Max(local.Z, 1e-4f);
        var ndcX = local.X / (z * tan * aspect);
        var ndcY = local.Y / (z * tan);
        return new Vector3((ndcX * 0.5f + 0.5f) * screenWidth, (0.5f - ndcY * 0.5f) * screenHeight, local.Z);
    }

    /// <summary>The ray from the camera through a pixel (x right, y down).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, float screenWidth, float screenHeight)
    {
        var ndcX = pixel.X / screenWidth * 2f - 1f;
        var ndcY = 1f - pixel.Y / screenHeight * 2f;
        var aspect = screenWidth / screenHeight;
        if (Orthographic)
        {
            var originLocal = new Vector3(ndcX * OrthographicSize * aspect, ndcY * OrthographicSize, 0f);
            return (Transform.TransformPoint(originLocal), Transform.Forward);
        }
        var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var dir = Vector3.Normalize(new Vector3(ndcX * tan * aspect, ndcY * tan, 1f));
        return (Transform.Position, Transform.TransformDirection(dir));
    }
}

public enum LightType
{
    Directional = 0,
    Point = 1,
}

/// <summary>A light; the front end uses the first directional light for shading.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    public bool Shadows { get; set; } = true;

    /// <summary>The direction light travels (the object's forward).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnabled() => World.GetSystem<RenderWorld>().AddLight(this);

    protected internal override void OnDisabled() => World.GetSystem<RenderWorld>().RemoveLight(this);
}
