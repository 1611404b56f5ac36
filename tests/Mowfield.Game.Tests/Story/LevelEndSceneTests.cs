/*
 * Ends level 3 by a win or a loss in a build with a separate result scene, then checks the time
 * scale, the panel shown, the coins and the next level's lock. The result is raised through the
 * story UI, and the test waits for the scene load before looking for panels.
 */
using Mowfield.Game.Core;

namespace Mowfield.Game.Tests.Story;

/// <summary>The builds whose result is shown in the separate level-end scene.</summary>
public class LevelEndSceneTests
{
    [Theory]
    [InlineData(true, "LevelCompletePanel")]
    [InlineData(false, "LevelFailedPanel")]
    public void AResultLoadsTheLevelEndSceneWhichOpensTheMatchingPanel(bool won, string panel)
    {
        using var game = new StoryGame(3, completion: Mowfield.Game.Core.LevelCompletionType.SeparateScene);
        var loads = 0;
        // Subscribed before the result is raised, so the load cannot be missed.
        game.World.Scenes.SceneLoaded += s => loads += s.Name == Mowfield.Content.Story.LevelEndScene.Name ? 1 : 0;
        var coins = Mowfield.Game.Core.GameSettings.Coins;
        if (won)
        {
            game.Scene.Ui.LevelComplete();
        }
        else
        {
            game.Scene.Ui.LevelFailed();
        }
        // The scene change puts time back to normal at once.
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.True(game.RunUntil(() => loads == 1, 2f));
        game.Host.RunFrames(2);
        Assert.Equal(1f, game.World.Time.TimeScale);
        var shown = game.World.Find(panel);
        Assert.NotNull(shown);
        Assert.True(shown!.ActiveInHierarchy);
        // The other panel may be absent or merely inactive; both count as not shown.
        var other = game.World.Find(won ? "LevelFailedPanel" : "LevelCompletePanel");
        Assert.True(other == null || !other.ActiveInHierarchy);
        Assert.Equal(won ? coins + 50 : coins, Mowfield.Game.Core.GameSettings.Coins);
        // Winning level 3 stores 1 under the key for level 4; a loss leaves it at the default 0.
        Assert.Equal(won ? 1 : 0, game.Store.GetInt("LevelLocked4", 0));
    }
}
