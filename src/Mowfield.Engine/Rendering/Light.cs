using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Rendering;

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
