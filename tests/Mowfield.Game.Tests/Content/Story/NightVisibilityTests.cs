using Mowfield.Content.Shared.Ui;
using Mowfield.Content.Story;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Presentation;

namespace Mowfield.Game.Tests.Content.Story;

/// <summary>Enemies on the night rooftops stand out from the fog they are seen through.</summary>
public class NightVisibilityTests
{
    /// <summary>How far the follow camera sits behind the player at the cover.</summary>
    private const float CameraBehindCover = 5f;

    [Fact]
    public void EveryNightEnemyStandsOutFromTheFogWhereItStands()
    {
        var checkedEnemies = 0;
        foreach (var level in StoryLevels.All)
        {
            if (level.Environment != StoryEnvironmentId.NightRooftop)
            {
                continue;
            }
            var look = StoryEnvironments.For(level.Environment);
            foreach (var cover in level.Covers)
            {
                foreach (var enemy in cover.Wave)
                {
                    var kind = StoryCharacters.Catalogue.First(k => k.GenreId == enemy.Genre && k.Specie == enemy.Specie);
                    var distance = MathF.Sqrt(enemy.X * enemy.X + enemy.Z * enemy.Z) + CameraBehindCover;
                    // Exponential fog: what is left of the jacket's own colour at that distance.
                    var kept = MathF.Exp(-look.FogDensity * distance);
                    var seen = Color.Lerp(look.Fog, kind.Shirt, kept);
                    var ratio = UiTheme.Contrast(seen, look.Fog);
                    Assert.True(ratio >= 2.0, $"level {level.Id}: the {kind.Name} at {distance:0} m reads {ratio:0.00}:1 against the fog");
                    checkedEnemies++;
                }
            }
        }
        Assert.True(checkedEnemies >= 10);
    }

    [Fact]
    public void EveryShippedPresetSwitchesToItsOwnAmbientLight()
    {
        using var f = new GameFixture();
        var root = f.World.CreateObject("Environments");
        var manager = f.World.CreateObject("Environment").AddComponent<EnvironmentManager>(m => m.environments = StoryEnvironments.Build(f.World, root.Transform));
        f.Host.Step();
        var settings = f.World.GetSystem<RenderWorld>().Settings;
        // In an order where each one differs from the one before.
        foreach (var look in StoryEnvironments.Looks.Reverse())
        {
            Assert.True(manager.EnableEnvironment((int)look.Id));
            Assert.Equal(look.Ambient, settings.AmbientLight);
        }
    }

    [Fact]
    public void TheAmbientLightDimsFromTheTownToTheDuskToTheNight()
    {
        var town = UiTheme.Luminance(StoryEnvironments.For(StoryEnvironmentId.TownSquare).Ambient);
        var dusk = UiTheme.Luminance(StoryEnvironments.For(StoryEnvironmentId.WarehouseYard).Ambient);
        var night = UiTheme.Luminance(StoryEnvironments.For(StoryEnvironmentId.NightRooftop).Ambient);
        Assert.True(town > dusk && dusk > night, $"town {town:0.000}, dusk {dusk:0.000}, night {night:0.000}");
        // Dim, not black: a face turned from the sun still shows its colour.
        Assert.True(night > 0.05, $"night ambient {night:0.000}");
    }
}
