/*
 * Checks which level the stored LevelId switches on, and what the manager resets when a level
 * starts. Each test builds a GrassFixture, writes its prefs and then steps the host, because the
 * choice is made in that first frame. Ids within the prepared levels pick the entry with that id,
 * and ids past the last one draw a level at random.
 */
using Mowfield.Engine.Core;
using Mowfield.Game.Grass;
using Mowfield.Game.Story;

namespace Mowfield.Game.Tests.Grass;

public class LevelChoiceTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(12)]
    public void StoredLevelIdEnablesThatLevelAndPlacesThePlayer(int levelId)
    {
        using var f = new GrassFixture(levels: 12);
        f.World.Prefs.SetInt("LevelId", levelId);
        f.Host.Step();
        Assert.Equal(levelId, f.LevelManager._lId);
        Assert.Equal("Level" + levelId, f.ActiveLevel()?.Name);
        Assert.True(f.LevelManager.level[levelId - 1].levelTerrain!.ActiveSelf);
        // Ids count from 1 and the array from 0, so level 5 is entry 4, and its start point is
        // where the player must stand.
        Assert.Equal(f.LevelManager.level[levelId - 1].playerPosition!.Position, f.Player.Transform.Position);
    }

    [Fact]
    public void AfterTheLastLevelEveryLoadDrawsOneOfThePreparedLevels()
    {
        var seen = new HashSet<int>();
        // Seeds 0 to 59 make the draws repeatable. Id 13 is one past the 12 levels, so each seed
        // takes the random path.
        for (var seed = 0; seed < 60; seed++)
        {
            using var f = new GrassFixture(levels: 12, seed: seed);
            f.World.Prefs.SetInt("LevelId", 13);
            f.Host.Step();
            var id = f.LevelManager._lId;
            Assert.InRange(id, 1, 12);
            Assert.Equal("Level" + id, f.ActiveLevel()?.Name);
            seen.Add(id);
        }
        // Both ends of the range come up: the draw includes 12.
        Assert.Contains(1, seen);
        Assert.Contains(12, seen);
    }

    [Fact]
    public void ALevelIdWithoutAnEntryEnablesNothing()
    {
        using var f = new GrassFixture(levels: 3);
        // Levels are matched by id and not by place: an entry still exists at index 1, but with id
        // 7 it no longer answers to 2. No level comes on and the player is not moved.
        f.LevelManager.level[1].id = 7; // ids 1, 7, 3: a gap at 2
        f.World.Prefs.SetInt("LevelId", 2);
        var start = f.Player.Transform.Position;
        f.Host.Step();
        Assert.Null(f.ActiveLevel());
        Assert.Equal(start, f.Player.Transform.Position);
    }

    [Fact]
    public void TheManagerResetsTheCountersAndSetsTheLevelPay()
    {
        using var f = new GrassFixture(levels: 1, before: w =>
        {
            w.Prefs.SetInt("Boxes", 40);
            w.Prefs.SetInt("TotalBoxes", 600);
        });
        // The 40 left over from earlier play is gone before any frame has run, so a box cut in the
        // first frame counts from zero.
        Assert.Equal(0, GameManagerGrass.Boxes);
        // The pay is set after the fixture is built but before the step, and it is in this first
        // frame that the manager passes it on to InLevelGem.
        f.Manager.inLevelGem = 250;
        f.Host.Step();
        Assert.Equal(0, GameManagerGrass.Boxes);
        Assert.Equal(0, GameManagerGrass.TotalBoxes);
        Assert.Equal(250, GameManagerGrass.InLevelGem);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }
}
