/*
 * Takes one RenderSettings through three states, without a Skybox, with one that sets two of the
 * three colours, and without again, and compares the drawn colours at each.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Xunit;

namespace Mowfield.Engine.Tests.Rendering;

/// <summary>The sky drawn: the render settings' gradient, or the colours of a sky material set by an environment.</summary>
public class SkyTests
{
    [Fact]
    public void ASkyMaterialOverridesTheGradientColourByColourAndClearingItBringsTheGradientBack()
    {
        var settings = new RenderSettings
        {
            SkyTop = new Color(0.1f, 0.2f, 0.9f),
            SkyHorizon = new Color(0.8f, 0.9f, 1f),
            SkyGround = new Color(0.4f, 0.4f, 0.3f),
        };
        Assert.Equal(settings.SkyTop, settings.DrawnSkyTop);

        // The material sets the top and the horizon but no ground, so the fallback can be seen
        // colour by colour.
        var night = new Material("Night Sky", Color.White, ShadingMode.Unlit);
        night.SetColor(ShaderProperties.SkyTint, new Color(0.02f, 0.03f, 0.1f));
        night.SetColor(ShaderProperties.HorizonColor, new Color(0.1f, 0.12f, 0.25f));
        settings.Skybox = night;
        Assert.Equal(new Color(0.02f, 0.03f, 0.1f), settings.DrawnSkyTop);
        Assert.Equal(new Color(0.1f, 0.12f, 0.25f), settings.DrawnSkyHorizon);
        Assert.Equal(settings.SkyGround, settings.DrawnSkyGround);   // not set on the material

        settings.Skybox = null;
        // The material had replaced the horizon, so getting it back shows that the settings' own
        // value was not overwritten.
        Assert.Equal(settings.SkyHorizon, settings.DrawnSkyHorizon);
    }
}
