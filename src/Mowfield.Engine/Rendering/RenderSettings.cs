using Mowfield.Engine.Core;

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
