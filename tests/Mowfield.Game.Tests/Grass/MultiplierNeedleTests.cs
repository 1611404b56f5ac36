/*
 * Steps a headless grass level and checks that the swinging needle, the lit zone, the stored
 * multiplier and the claim label agree. Both tests set inLevelGem and step the host before
 * GrassUi.Build, then show the level-complete panel and read the results after further steps. The
 * first test works out the expected zone from the needle's position instead of taking it from the
 * component.
 */
using System.Globalization;
using Mowfield.Content.Grass;
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Grass;
using Mowfield.Game.Story;

namespace Mowfield.Game.Tests.Grass;

public class MultiplierNeedleTests
{
    [Fact]
    public void TheZoneUnderTheNeedleIsLitAndIsTheOneTheClaimPays()
    {
        using var grass = new GrassFixture(levels: 1);
        grass.Manager.inLevelGem = 100;
        grass.Host.Step();
        var ui = GrassUi.Build(grass.World, grass.Manager);
        var needle = ui.LevelCompletePanel.GetComponentInChildren<MultiplierNeedle>(includeInactive: true)!;
        var claimText = ui.Claim.SceneObject.Transform.Find("Amount")!.SceneObject.GetComponent<TextLabel>()!;
        ui.LevelCompletePanel.SetActive(true);

        // The bar spans 800 units centred on zero, hence the 400 added to x below.
        var width = 800f / GrassUi.Zones.Length;
        float min = float.MaxValue, max = float.MinValue;
        for (var frame = 0; frame < 300; frame++)
        {
            grass.Host.Step();
            var x = UIRect.Of(needle.SceneObject).AnchoredPosition.X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
            var zone = (int)MathF.Floor((x + 400f) / width);
            // Distance to the nearest border: rounding picks the border and multiplying turns it
            // back into units.
            var edge = MathF.Abs((x + 400f) - MathF.Round((x + 400f) / width) * width);
            if (edge < 1f)
            {
                continue; // right on a border: either side is fair
            }
            zone = Math.Clamp(zone, 0, GrassUi.Zones.Length - 1);
            Assert.Equal(zone, needle.ActiveZone);
            Assert.Equal(GrassUi.Zones[zone], ui.Multiplier._multiplier);
            Assert.Equal((GrassUi.Zones[zone] * 100).ToString(CultureInfo.CurrentCulture), claimText.Text);
            // The frame's X counts from the bar's left end while the needle's counts from its
            // middle, so zone 0 expects half a width with no 400 taken off.
            Assert.Equal(width * (zone + 0.5f), UIRect.Of(needle.frame!.SceneObject).AnchoredPosition.X, 3);
            for (var k = 0; k < needle.zones.Length; k++)
            {
                Assert.Equal(k == zone, needle.zones[k].Transform.LocalScale.X > 1f);
            }
        }
        // It swung the whole bar both ways.
        Assert.True(min < -390f && max > 390f, $"needle travelled {min}..{max}");
    }

    [Fact]
    public void TheNeedleStartsOverTheMiddleZoneAndTheClaimStartsAtItsMultiplier()
    {
        using var grass = new GrassFixture(levels: 1);
        grass.Manager.inLevelGem = 40;
        grass.Host.Step();
        var ui = GrassUi.Build(grass.World, grass.Manager);
        var needle = ui.LevelCompletePanel.GetComponentInChildren<MultiplierNeedle>(includeInactive: true)!;
        var claimText = ui.Claim.SceneObject.Transform.Find("Amount")!.SceneObject.GetComponent<TextLabel>()!;
        ui.LevelCompletePanel.SetActive(true);
        grass.Host.Step();
        Assert.Equal(GrassUi.Zones.Length / 2, needle.ActiveZone);
        // 40 gems times the middle zone's multiplier of 5.
        Assert.Equal("200", claimText.Text);
    }
}
