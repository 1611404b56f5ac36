/*
 * Guards the rules that hold between rows of authored content, so that an edit to a level or
 * machine cannot quietly break the progression. The tests walk the level and machine lists in
 * order, comparing a row with the one before it, and apply the summer air to fresh render settings
 * to see what it writes.
 */
using Mowfield.Content.Grass;
using Mowfield.Content.Grass.Machines;
using Mowfield.Engine.Rendering;

namespace Mowfield.Game.Tests.Content.Grass;

/// <summary>The authored rows of the grass game: its levels, its machines and the air of its level scene.</summary>
public class ContentRowsTests
{
    [Fact]
    public void LevelsRunFromTheSmallLawnToTheBigMeadowEachBiggerAndBetterPaid()
    {
        var levels = GrassLevels.All;
        Assert.Equal(600, levels[0].Boxes);
        Assert.Equal(40_000, levels[^1].Boxes);
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            // Ids must equal the position plus one, so inserting or moving a level means
            // renumbering those after it.
            Assert.Equal(i + 1, level.Id);
            Assert.NotEqual(level.Ground.Light, level.Ground.Dark);
            Assert.True(level.Barrels <= level.Crates, $"level {level.Id}: every barrel has a crate to break");
            if (i > 0)
            {
                Assert.True(level.Boxes > levels[i - 1].Boxes, $"level {level.Id} is no bigger");
                Assert.True(level.Gems > levels[i - 1].Gems, $"level {level.Id} pays no more");
            }
        }
    }

    [Fact]
    public void MachinesAreNumberedFromOneTheFirstIsFreeAndOnlyTheTractorIsDrivenSeated()
    {
        var machines = MachineModels.All;
        for (var i = 0; i < machines.Count; i++)
        {
            Assert.Equal(i + 1, machines[i].Id);
            // Comparing the two flags checks both directions: the seated machine must be marked as
            // such, and no other may be.
            Assert.Equal(machines[i].Id == MachineModels.SeatedMachineId, machines[i].DrivenSeated);
            if (i > 0)
            {
                Assert.True(machines[i].Price > machines[i - 1].Price, $"{machines[i].Name} costs no more");
            }
        }
        Assert.Equal(0, machines[0].Price);
        // Equal counts mean that no two machines share a name.
        Assert.Equal(machines.Count, machines.Select(m => m.Name).Distinct().Count());
    }

    [Fact]
    public void TheLevelScenesEnvironmentSetsALinearFogAndTheSky()
    {
        // Fog starts off and in another mode, so the values asserted below must have been written
        // by the call.
        var settings = new RenderSettings { Fog = false, FogMode = FogMode.ExponentialSquared };
        var air = GrassLevels.Summer;
        air.Apply(settings);
        Assert.True(settings.Fog);
        Assert.Equal(FogMode.Linear, settings.FogMode);
        Assert.Equal(air.FogStart, settings.FogStartDistance);
        Assert.Equal(air.FogEnd, settings.FogEndDistance);
        Assert.Equal(air.SkyHorizon, settings.SkyHorizon);
        Assert.True(air.FogStart < air.FogEnd);
    }
}
