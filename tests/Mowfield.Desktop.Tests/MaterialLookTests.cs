/*
 * Checks the values MaterialLook derives from a material: emission, texture transform and wave,
 * first with nothing set and then with properties given, and how the wave's height changes over
 * time.
 */
using System.Numerics;
using Mowfield.Desktop.Rendering;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;

namespace Mowfield.Desktop.Tests;

public class MaterialLookTests
{
    [Fact]
    public void EmissionOffsetAndAmplitudeReachTheShader()
    {
        var m = new Material("Glow", Color.White);
        Assert.Equal(Vector3.Zero, MaterialLook.Emission(m));
        Assert.Equal(Vector4.Zero, MaterialLook.Wave(m, 3f));
        Assert.Equal(new Vector4(1, 1, 0, 0), MaterialLook.UvTransform(m));

        m.EmissionColor = new Color(0.5f, 0.25f, 0f);
        m.SetFloat(ShaderProperties.EmissionStrength, 2f);
        m.SetTextureOffset(ShaderProperties.MainTexture, new Vector2(0.3f, -0.1f));
        m.SetFloat(ShaderProperties.Amplitude, 0.4f);
        // Emission is colour times strength: (0.5, 0.25, 0) times 2.
        Assert.Equal(new Vector3(1f, 0.5f, 0f), MaterialLook.Emission(m));
        Assert.Equal(new Vector4(1, 1, 0.3f, -0.1f), MaterialLook.UvTransform(m));
        var wave = MaterialLook.Wave(m, 3f);
        // Frequency and speed were not set, so their defaults stand; the last component is the
        // time passed in.
        Assert.Equal(new Vector4(0.4f, MaterialLook.DefaultFrequency, MaterialLook.DefaultSpeed, 3f), wave);
    }

    [Fact]
    public void TheWaveMovesWithTimeWithinItsAmplitude()
    {
        var m = new Material("Water", Color.White);
        m.SetFloat(ShaderProperties.Amplitude, 0.25f);
        var heights = new List<float>();
        for (var t = 0; t < 40; t++)
        {
            heights.Add(MaterialLook.WaveHeight(MaterialLook.Wave(m, t * 0.1f), new Vector3(1f, 0f, 2f)));
        }
        Assert.All(heights, h => Assert.InRange(h, -0.25f, 0.25f));
        // The full swing is 0.5, from -0.25 to 0.25, so a flat or barely moving wave fails.
        Assert.True(heights.Max() - heights.Min() > 0.4f);
    }
}
