/*
 * Checks the order in which LevelOutcome looks for someone to answer: the registered scene service
 * while it is alone, the level manager once Managers holds one, and a single warning when there is
 * neither.
 */
using Mowfield.Game.Core;
using Mowfield.Game.Story;
using Mowfield.Game.Tests.MiniGames.Derby;

namespace Mowfield.Game.Tests.Story;

/// <summary>Where a mini-game's win or loss goes: the story level manager first, else a scene's own answer.</summary>
public class LevelOutcomeTests
{
    [Fact]
    public void TheRegistryLevelManagerAnswersBeforeASceneServiceAndNothingAnswersWithOneWarning()
    {
        using var f = new GameFixture();
        var managers = f.World.CreateObject("Managers");
        var stand = managers.AddComponent<RecordingLevel>();
        f.World.Services.Register<ILevelOutcome>(stand);
        Assert.Same(stand, LevelOutcome.For(f.World));

        // The service stays registered, so the second lookup shows the manager winning over it.
        var level = managers.AddComponent<LevelManager>();
        managers.AddComponent<Managers>(m => m.levelManager = level);
        f.Host.Step();
        Assert.Same(level, LevelOutcome.For(f.World));

        // A fresh world is needed here, as the first now has both answers.
        using var empty = new GameFixture();
        LevelOutcome.Complete(empty.World, 4f);
        Assert.Single(empty.Log.Messages(Mowfield.Engine.Core.LogLevel.Warning), m => m == "No level manager to complete the level");
    }
}
