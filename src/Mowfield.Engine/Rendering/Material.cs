using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Rendering;

public enum ShadingMode
{
    /// <summary>Lit by the scene's light, fogged.</summary>
    Lit = 0,
    /// <summary>Flat colour, no light.</summary>
    Unlit = 1,
    /// <summary>Lit and blended by its alpha.</summary>
    Transparent = 2,
    /// <summary>Unlit, added onto what is behind (glows, sparks).</summary>
    Additive = 3,
}

/// <summary>
/// How a surface looks: a shading mode and named properties (<see cref="ShaderProperties"/>: "_Color",
/// "_MainTex" offset, "_Amp", ...). Renderers share materials unless they ask for their own copy.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _scales = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _textures = new(StringComparer.Ordinal);

    public Material(string name, Color color, ShadingMode shading = ShadingMode.Lit)
    {
        Name = name;
        Shading = shading;
        _colors[ShaderProperties.Color] = color;
    }

    public string Name { get; set; }

    public ShadingMode Shading { get; set; }

    /// <summary>Bumped on every property change.</summary>
    public int Version { get; private set; }

    /// <summary>Draw order among transparent materials (higher later).</summary>
    public int RenderQueue { get; set; }

    /// <summary>Whether back faces are drawn too (leaves, flags, grass cards).</summary>
    public bool DoubleSided { get; set; }

    public Color Color
    {
        get => GetColor(ShaderProperties.Color);
        set => SetColor(ShaderProperties.Color, value);
    }

    public Color EmissionColor
    {
        get => _colors.TryGetValue(ShaderProperties.EmissionColor, out var c) ? c : Color.Black;
        set => SetColor(ShaderProperties.EmissionColor, value);
    }

    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name) || _offsets.ContainsKey(name);

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);

    public void SetVector(string name, Vector4 value)
    {
        _vectors[name] = value;
        Version++;
    }

    public Vector2 GetTextureOffset(string name) => _offsets.GetValueOrDefault(name);

    public void SetTextureOffset(string name, Vector2 offset)
    {
        _offsets[name] = offset;
        Version++;
    }

    public Vector2 GetTextureScale(string name) => _scales.TryGetValue(name, out var s) ? s : Vector2.One;

    public void SetTextureScale(string name, Vector2 scale)
    {
        _scales[name] = scale;
        Version++;
    }

    /// <summary>A procedural texture by name ("checker", "stripes", ...), drawn by the front end.</summary>
    public string? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public void SetTexture(string name, string? texture)
    {
        if (texture == null)
        {
            _textures.Remove(name);
        }
        else
        {
            _textures[name] = texture;
        }
        Version++;
    }

    public Material Copy(string? name = null)
    {
        var m = new Material(name ?? Name + " (Instance)", Color, Shading)
        {
            RenderQueue = RenderQueue,
            DoubleSided = DoubleSided,
        };
        foreach (var (k, v) in _floats) m._floats[k] = v;
        foreach (var (k, v) in _vectors) m._vectors[k] = v;
        foreach (var (k, v) in _colors) m._colors[k] = v;
        foreach (var (k, v) in _offsets) m._offsets[k] = v;
        foreach (var (k, v) in _scales) m._scales[k] = v;
        foreach (var (k, v) in _textures) m._textures[k] = v;
        return m;
    }

    public override string ToString() => Name;
}
