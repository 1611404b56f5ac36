/*
 * Runs four story levels up to the pause button and checks that pausing stops game time and that
 * the home button lifts the pause again. One StoryGame per case steps frames and taps scene
 * objects, and the asserts read its clock and active scene.
 */
using Mowfield.Content.Framework;
using Mowfield.Content.Story;
using Mowfield.Game.Core;
using Mowfield.Game.Story;
using Mowfield.Game.Tests.Story;

namespace Mowfield.Game.Tests.MiniGames;

/// <summary>The paths a player takes out of a mini-game through the pause panel.</summary>
public class MiniGamePauseTests
{
    [Theory]
    [InlineData(StoryLevels.WritingLevelId)]
    [InlineData(StoryLevels.RaceLevelId)]
    [InlineData(StoryLevels.MuseumMissionId)]
    [InlineData(StoryLevels.HarbourMissionId)]
    public void PauseFreezesTheLevelAndHomeReachesTheStoryMenuAtNormalTime(int levelId)
    {
        using var game = new StoryGame(levelId);
        var levels = game.Scene.Levels;
        Assert.True(game.RunUntil(() => levels.CurrentLevelIndex >= 0 && levels.levels[levels.CurrentLevelIndex].levelObject!.ActiveSelf, 4f));
        game.Host.RunFrames(60);
        game.StartPastTheRuleCard();
        game.Host.RunFrames(10);

        game.Tap(game.Scene.Interface.PauseButton.SceneObject);
        Assert.True(game.Scene.Interface.PausePanel.ActiveSelf);
        Assert.Equal(0f, game.World.Time.TimeScale);
        var frozenAt = game.GameTime;
        // The host still steps 30 frames here, so an unchanged game time shows that the clock
        // stopped, not the loop.
        game.Host.RunFrames(30);
        Assert.Equal(frozenAt, game.GameTime, 3);

        game.Tap(game.Scene.Interface.PausePanel.Transform.FindDeep("HomeButton")!.SceneObject);
        Assert.True(game.RunUntil(() => game.World.Scenes.ActiveScene.Name == MorvixMenuScene.Name, 10f));
        game.Host.RunFrames(10);
        // Read in the menu scene, because a scale left at 0 would carry the pause out of the
        // level.
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.Equal(levelId, GameSettings.SelectedLevelId);
    }
}
