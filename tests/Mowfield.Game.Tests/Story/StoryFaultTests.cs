using System.Numerics;
using Mowfield.Game.Combat;

namespace Mowfield.Game.Tests.Story;

/// <summary>Faults of the cover shooter's rules as first written, each shown on the real level scene.</summary>
public class StoryFaultTests
{
    private static bool InCoverIdle(StoryGame game) =>
        game.Player.canReceiveInput && game.Player._playerAnimationController!.currentState == animationStates.CoverIdle;

    [Fact]
    public void AWatcherKilledWhileItSeesThePlayerNeverCatchesIt()
    {
        using var game = new StoryGame(2);
        Assert.True(game.RunUntil(() => InCoverIdle(game), 10f));
        var lookout = game.LivingEnemies().Single(e => !e.hasWeapon);
        lookout.SetEnemyHealth(100000f);
        foreach (var gunner in game.LivingEnemies().Where(e => e.hasWeapon).ToList())
        {
            gunner.ReceiveDamage(100000f);
        }
        game.PressShoot();
        Assert.True(game.RunUntil(() => lookout._enemyVisionSystem!.playerIsVisible, 10f));
        game.ReleaseShoot();
        lookout.ReceiveDamage(200000f);
        Assert.True(lookout.isDead);

        // Its sight stood on the player when it died; well past the catch time nothing happens.
        game.Host.RunSeconds(5f);
        Assert.False(game.Player.IsDead);
        Assert.False(lookout._enemyVisionSystem!.playerIsVisible);
    }

    [Fact]
    public void ALeanOutFromACoverReachedAtAnAngleReturnsToTheSpotTheRunSlidTo()
    {
        using var game = new StoryGame(1);
        var second = game.Scene.Covers[0][1];
        // The bot clears the first cover; the player then runs to the second.
        var bot = new StoryBot(game);
        for (var i = 0; i < 60 * 40 && !(second.started && InCoverIdle(game) && game.Player.CurrentCoverTarget == second.currentCoverTarget); i++)
        {
            if (!second.started)
            {
                bot.Decide();
            }
            game.Host.Step();
        }
        Assert.True(second.started && InCoverIdle(game));
        game.Host.RunSeconds(0.2f);
        var spot = game.Player.Transform.Position;
        // The run came in from the previous cover, well to the side.
        Assert.Equal(spot, game.Player._coverPosition);

        game.PressShoot();
        game.Host.RunSeconds(0.3f);
        Assert.True(Vector3.Distance(spot, game.Player.Transform.Position) > 2f);
        game.ReleaseShoot();
        game.Host.RunSeconds(0.2f);
        Assert.True(Vector3.Distance(spot, game.Player.Transform.Position) < 0.01f,
            $"back at {game.Player.Transform.Position}, slid to {spot}");
    }

    [Fact]
    public void CaughtByAConeWhileAimingAtAGunnerIsACatchNotAShot()
    {
        using var game = new StoryGame(2);
        Assert.True(game.RunUntil(() => InCoverIdle(game), 10f));
        var gunner = game.LivingEnemies().Single(e => e.hasWeapon);
        var lookout = game.LivingEnemies().Single(e => !e.hasWeapon);
        // The player aims at the gunner (first of the wave), who cannot go down and has nothing to fire.
        Assert.Same(gunner.Transform, game.Player.CurrentEnemyTarget);
        gunner.SetEnemyHealth(100000f);
        lookout.SetEnemyHealth(100000f);
        gunner._weaponManager!.weapons = [];
        gunner._weaponManager.NoWeapon();

        game.PressShoot();
        Assert.True(game.RunUntil(() => game.Player.IsDead, 20f));
        Assert.Same(gunner.Transform, game.Player.CurrentEnemyTarget);
        Assert.Equal(0.4f, game.World.Time.TimeScale, 3);
        Assert.NotNull(game.World.Find("Chaser"));
        var caughtAt = game.GameTime;
        Assert.True(game.RunUntil(() => game.Scene.Interface.FailedPanel.ActiveSelf, 4f));
        Assert.InRange(game.GameTime - caughtAt, 1.45f, 1.55f);
    }
}
