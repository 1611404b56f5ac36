/*
 * Lets the bot play each story level in turn and prints how it ended, asserting nothing about the
 * result.
 */
using Mowfield.Content.Story;
using Xunit.Abstractions;

namespace Mowfield.Game.Tests.Story;

public class StoryProbeTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        foreach (var level in StoryLevels.All)
        {
            using var game = new StoryGame(level.Id);
            var bot = new StoryBot(game);
            // The world clock when a result panel showed, or -1 if none did within 300 x 60 =
            // 18000 frames.
            var t = bot.PlayToResult(300f);
            output.WriteLine($"level {level.Id}: t={t:F1} won={game.Scene.Interface.CompletePanel.ActiveSelf} failed={game.Scene.Interface.FailedPanel.ActiveSelf} presses={bot.Presses} hides={bot.Hides} alive={game.LivingEnemies().Count()} playerDead={game.Player.IsDead} caught={game.World.Find("Chaser") != null}");
        }
    }
}
