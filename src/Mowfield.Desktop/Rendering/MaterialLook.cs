using System.Numerics;
using Material = Mowfield.Engine.Rendering.Material;
using ShaderProperties = Mowfield.Engine.Rendering.ShaderProperties;

namespace Mowfield.Desktop.Rendering;

/// <summary>
/// What a material's named properties become in the lit shader: "_EmissionColor" (times
/// "_EmissionStrength" when set) adds light, "_MainTex" scale and offset move the pattern, and
/// "_Amp" (with "_Freq" and "_Speed") lifts the surface in a travelling wave.
/// </summary>
public static class MaterialLook
{
    public const float DefaultFrequency = 1.5f;
    public const float DefaultSpeed = 2f;

    public static Vector3 Emission(Material material)
    {
        var e = material.EmissionColor;
        var strength = material.HasProperty(ShaderProperties.EmissionStrength) ? material.GetFloat(ShaderProperties.EmissionStrength) : 1f;
        return new Vector3(e.R, e.G, e.B) * strength;
    }

    /// <summary>Scale in x, y and offset in z, w of the main texture's coordinates.</summary>
    public static Vector4 UvTransform(Material material)
    {
        var scale = material.GetTextureScale(ShaderProperties.MainTexture);
        var offset = material.GetTextureOffset(ShaderProperties.MainTexture);
        return new Vector4(scale.X, scale.Y, offset.X, offset.Y);
    }

    /// <summary>Amplitude, spatial frequency, speed and the clock; an amplitude of 0 leaves the surface flat.</summary>
    public static Vector4 Wave(Material material, float time)
    {
        var amp = material.GetFloat(ShaderProperties.Amplitude);
        if (amp == 0f)
        {
            return Vector4.Zero;
        }
        var freq = material.HasProperty(ShaderProperties.Frequency) ? material.GetFloat(ShaderProperties.Frequency) : DefaultFrequency;
        var speed = material.HasProperty(ShaderProperties.Speed) ? material.GetFloat(ShaderProperties.Speed) : DefaultSpeed;
        return new Vector4(amp, freq, speed, time);
    }

    /// <summary>The height the shader adds at a world point, for checks and for anything that floats on the surface.</summary>
    public static float WaveHeight(Vector4 wave, Vector3 world) =>
        wave.X == 0f ? 0f : wave.X * MathF.Sin((world.X + world.Z * 0.6f) * wave.Y + wave.W * wave.Z);
}
