/*
 * Feeds the horizon and ambient colours of three story environments to SceneRenderer.RimLight and
 * compares the results with one another, so the looks of those environments are part of what is
 * tested.
 */
using Mowfield.Content.Story;
using Mowfield.Desktop.Rendering;

namespace Mowfield.Desktop.Tests;

public class RimLightTests
{
    [Fact]
    public void TheRimIsStrongerTheDarkerTheSceneAndTakesTheSkysHueAtFullBrightness()
    {
        var town = StoryEnvironments.For(StoryEnvironmentId.TownSquare);
        var dusk = StoryEnvironments.For(StoryEnvironmentId.WarehouseYard);
        var night = StoryEnvironments.For(StoryEnvironmentId.NightRooftop);
        // The result carries the rim's strength in W and its colour in X, Y and Z.
        var day = SceneRenderer.RimLight(town.SkyHorizon, town.Ambient);
        var evening = SceneRenderer.RimLight(dusk.SkyHorizon, dusk.Ambient);
        var moon = SceneRenderer.RimLight(night.SkyHorizon, night.Ambient);
        Assert.True(day.W < evening.W && evening.W < moon.W, $"day {day.W:0.00}, dusk {evening.W:0.00}, night {moon.W:0.00}");
        // The night sky is nearly black; its rim is its blue, bright enough to show.
        Assert.Equal(1f, MathF.Max(moon.X, MathF.Max(moon.Y, moon.Z)), 3);
        // Blue outweighs red at night and red outweighs blue at dusk.
        Assert.True(moon.Z > moon.X && evening.X > evening.Z, "the rim keeps the sky's hue");
    }
}
