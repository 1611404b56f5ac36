using Mowfield.Content.Story;
using Mowfield.Engine.Core;
using Mowfield.Game.Tests.Grass;
using Xunit.Abstractions;

namespace Mowfield.Game.Tests.Story;

/// <summary>Restarting a story level again and again must not keep the old scenes alive.</summary>
[Collection(HeapMeasuringCollection.Name)]
public class StoryReloadTests(ITestOutputHelper output)
{
    private const int Reloads = 60;
    private const long HeapBudget = 1 << 20;

    [Theory]
    [InlineData(StoryLevels.BusiestCoverLevelId)]
    [InlineData(StoryLevels.WritingLevelId)]
    [InlineData(StoryLevels.RaceLevelId)]
    [InlineData(StoryLevels.MuseumMissionId)]
    [InlineData(StoryLevels.HarbourMissionId)]
    public void RestartingALevelManyTimesKeepsTheHeapFlat(int levelId)
    {
        using var game = new StoryGame(levelId);
        var heaps = new long[Reloads];
        for (var i = 0; i < Reloads; i++)
        {
            // Past the 2 s wait, so the level object is shown and its first frames have run.
            Assert.True(game.RunUntil(() => game.Scene.Levels.CurrentLevelIndex >= 0
                && game.Scene.Levels.levels[game.Scene.Levels.CurrentLevelIndex].levelObject!.ActiveSelf, 4f));
            game.Host.RunFrames(30);
            heaps[i] = Heap();
            Assert.True(game.World.Scenes.LoadScene(MorvixGameplayScene.Name));
            game.Host.Step();
        }
        // The first loads warm the caches (clips, meshes, pools); the budget is counted from the fifth.
        var baseline = heaps[4];
        output.WriteLine($"level {levelId}: load 1 {heaps[0] / 1024} KB, load 5 {baseline / 1024} KB, last {heaps[^1] / 1024} KB, most {heaps.Max() / 1024} KB");
        Assert.True(heaps[^1] - baseline < HeapBudget, $"the heap grew by {(heaps[^1] - baseline) / 1024} KB over {Reloads - 5} restarts of level {levelId}");
        Assert.Empty(game.Log.Messages(LogLevel.Error));
        Assert.Equal(Reloads + 1, game.LevelLoads);
    }

    private static long Heap()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }
}
