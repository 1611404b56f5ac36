using System.Numerics;
using Material = Mowfield.Engine.Rendering.Material;

namespace Mowfield.Desktop.Rendering;

/// <summary>
/// What a material's named properties become in the lit shader: "_EmissionColor" (times
/// "_EmissionStrength" when set) adds light, "_MainTex" scale and offset move the pattern, and
/// "_Amp" (with "_Freq" and "_Speed") lifts the surface in a travelling wave.
/// </summary>
public static class MaterialLook
{
    public const string AmplitudeProperty = "_Amp";
    public const string FrequencyProperty = "_Freq";
    public const string SpeedProperty = "_Speed";
    public const string EmissionStrengthProperty = "_EmissionStrength";

    public const float DefaultFrequency = 1.5f;
    public const float DefaultSpeed = 2f;

    public static Vector3 Emission(Material material)
    {
        var e = material.EmissionColor;
        var strength = material.HasProperty(EmissionStrengthProperty) ? material.GetFloat(EmissionStrengthProperty) : 1f;
        return new Vector3(e.R, e.G, e.B) * strength;
    }

    /// <summary>Scale in x, y and offset in z, w of the main texture's coordinates.</summary>
    public static Vector4 UvTransform(Material material)
    {
        var scale = material.GetTextureScale(Material.MainTexture);
        var offset = material.GetTextureOffset(Material.MainTexture);
        return new Vector4(scale.X, scale.Y, offset.X, offset.Y);
    }

    /// <summary>Amplitude, spatial frequency, speed and the clock; an amplitude of 0 leaves the surface flat.</summary>
    public static Vector4 Wave(Material material, float time)
    {
        var amp = material.GetFloat(AmplitudeProperty);
        if (amp == 0f)
        {
            return Vector4.Zero;
        }
        var freq = material.HasProperty(FrequencyProperty) ? material.GetFloat(FrequencyProperty) : DefaultFrequency;
        var speed = material.HasProperty(SpeedProperty) ? material.GetFloat(SpeedProperty) : DefaultSpeed;
        return new Vector4(amp, freq, speed, time);
    }

    /// <summary>The height the shader adds at a world point, for checks and for anything that floats on the surface.</summary>
    public static float WaveHeight(Vector4 wave, Vector3 world) =>
        wave.X == 0f ? 0f : wave.X * MathF.Sin((world.X + world.Z * 0.6f) * wave.Y + wave.W * wave.Z);
}
