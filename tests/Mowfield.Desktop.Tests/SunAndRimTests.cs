using System.Numerics;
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
        var day = SceneRenderer.RimLight(town.SkyHorizon, town.Ambient);
        var evening = SceneRenderer.RimLight(dusk.SkyHorizon, dusk.Ambient);
        var moon = SceneRenderer.RimLight(night.SkyHorizon, night.Ambient);
        Assert.True(day.W < evening.W && evening.W < moon.W, $"day {day.W:0.00}, dusk {evening.W:0.00}, night {moon.W:0.00}");
        // The night sky is nearly black; its rim is its blue, bright enough to show.
        Assert.Equal(1f, MathF.Max(moon.X, MathF.Max(moon.Y, moon.Z)), 3);
        Assert.True(moon.Z > moon.X && evening.X > evening.Z, "the rim keeps the sky's hue");
    }
}

public class CastShadowTests
{
    public static TheoryData<Vector3, float, Vector3> Points => new()
    {
        // Straight down: under the point. A sun low in the east: the shadow runs west, twice as far as the point is high.
        { new Vector3(0f, -1f, 0f), 0f, new Vector3(2f, 1.5f, -3f) },
        { Vector3.Normalize(new Vector3(-2f, -1f, 0f)), 0f, new Vector3(0f, 2f, 0f) },
        { Vector3.Normalize(new Vector3(0.6f, -1f, 0.3f)), 1.25f, new Vector3(4f, 3f, 7f) },
        // On the plane already: it stays where it is.
        { Vector3.Normalize(new Vector3(0.6f, -1f, 0.3f)), 1.25f, new Vector3(4f, 1.25f, 7f) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void APointFallsOntoTheGroundAlongTheSun(Vector3 sun, float ground, Vector3 point)
    {
        var flat = Vector3.Transform(point, SceneRenderer.ShadowProjection(sun, ground));
        Assert.Equal(ground, flat.Y, 4);
        // What lies between is the sun's direction: the shadow is where the light would have hit.
        var travelled = point - flat;
        Assert.True(travelled.Length() < 1e-4f || Vector3.Cross(Vector3.Normalize(travelled), sun).Length() < 1e-4f, $"{point} fell to {flat}");
    }
}
