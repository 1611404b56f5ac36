/*
 * Plays the real first story level headless to check the short-lived effects around a shot. The
 * first test lets a StoryBot press the shoot control frame by frame and compares pool counts,
 * weapon shots and enemy health after each step. The second takes bullets straight from their
 * pools and aims them by hand, so each impact is tested without a weapon firing. Both read the
 * world's ObjectPools, where ActiveCount tells how many instances are out.
 */
using System.Numerics;
using Mowfield.Content.Story;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;

namespace Mowfield.Game.Tests.Story;

/// <summary>The moments around a shot: the muzzle's flash and case, the struck body's flash, the dust off a cover.</summary>
public class ShotMomentsTests
{
    [Fact]
    public void EveryPlayerShotThrowsAFlashAndACaseAndEveryHitLightsTheEnemyAllFromPoolsThatRefill()
    {
        using var game = new StoryGame(1);
        var bot = new StoryBot(game);
        var pools = game.World.GetSystem<ObjectPools>();
        var flashes = pools.For(StoryCharacters.MuzzleFlash);
        var shells = pools.For(StoryCharacters.Shell);
        var lastShots = 0;
        var hits = new Dictionary<EnemyCoverController, (float Health, int Hits)>();
        var checkedHitFrames = 0;
        // Ends at the twelfth shot, or after 1800 frames, which is 30 s at 60 frames a second.
        for (var i = 0; i < 60 * 30 && lastShots < 12; i++)
        {
            bot.Decide();
            var flashesBefore = flashes.ActiveCount;
            var shellsBefore = shells.ActiveCount;
            game.Host.Step();
            var weapon = game.Player.GetComponent<WeaponManager>()!.currentWeaponScript;
            if (weapon != null && weapon.ShotsFired > lastShots)
            {
                // The frame a shot leaves, a flash and a case leave with it, from the muzzle.
                Assert.True(flashes.ActiveCount > flashesBefore || flashes.ActiveCount > 0, $"frame {i}: no flash");
                Assert.True(shells.ActiveCount > shellsBefore || shells.ActiveCount > 0, $"frame {i}: no case");
                lastShots = weapon.ShotsFired;
            }
            // Enemies already in hits stay in the check after they die, so the killing hit is
            // counted too. The list is a snapshot because the body adds entries to hits.
            foreach (var enemy in game.LivingEnemies().Concat(hits.Keys).Distinct().ToList())
            {
                var flash = enemy.GetComponent<HitFlash>()!;
                (float Health, int Hits) seen = hits.TryGetValue(enemy, out var was) ? was : (enemy.health, 0);
                // A hit is read from a drop in health between frames: 100, then 60, then 60 counts
                // one. Two hits on one enemy within a frame would also count as one here.
                if (enemy.health < seen.Health)
                {
                    seen = (enemy.health, seen.Hits + 1);
                    Assert.True(flash.Flashing, $"frame {i}: a struck enemy does not flash");
                    checkedHitFrames++;
                }
                hits[enemy] = seen;
                // Checked on frames without a hit as well, so a flash with no loss of health fails
                // too.
                Assert.Equal(seen.Hits, flash.Count);
            }
        }
        Assert.True(lastShots >= 12, $"only {lastShots} shots");
        // Without a minimum of hits, the flash checks above could pass by never running.
        Assert.True(checkedHitFrames >= 2, $"only {checkedHitFrames} hits");

        // A second later every effect is back in its pool, and the pool reused them rather than
        // building one per shot.
        game.Host.RunSeconds(1.5f);
        Assert.Equal(0, flashes.ActiveCount);
        Assert.Equal(0, shells.ActiveCount);
        // Twelve shots allow at most eleven built of each kind.
        Assert.True(flashes.BuiltCount < lastShots && shells.BuiltCount < lastShots, $"{flashes.BuiltCount} flashes and {shells.BuiltCount} cases built for {lastShots} shots");
        // No struck body is left wearing the flash.
        foreach (var enemy in hits.Keys.Where(e => !e.SceneObject.IsGone))
        {
            Assert.False(enemy.GetComponent<HitFlash>()!.Flashing);
            foreach (var r in enemy.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                Assert.DoesNotContain(r.SharedMaterials, m => m.Name == "Hit Flash");
            }
        }
    }

    [Fact]
    public void ABulletOnACoverKnocksDustOffItAndOneOnThePlayerLightsThem()
    {
        using var game = new StoryGame(1);
        game.RunUntil(() => game.Player.canReceiveInput, 20f);
        var pools = game.World.GetSystem<ObjectPools>();
        var puffs = pools.For(StoryCharacters.CoverPuff);
        var wall = game.World.FindObjectsOfType<Engine.Physics.BoxCollider>().First(c => c.SceneObject.Layer == GameLayers.Cover).Transform;
        var playerBullet = game.Player.GetComponent<WeaponManager>()!.currentWeaponScript!.bullet!;

        // Fired at the wall from the enemies' side of it.
        var from = wall.Position + new Vector3(0f, 0.2f, 4f);
        // The direction works out as (0, 0, -1), straight at the wall from 4 units away.
        pools.For(playerBullet).Get(from, MathUtil.LookRotation(Vector3.Normalize(wall.Position + new Vector3(0f, 0.2f, 0f) - from)));
        Assert.True(game.RunUntil(() => puffs.ActiveCount == 1, 1f), "no dust off the cover");
        game.Host.RunSeconds(1f);
        Assert.Equal(0, puffs.ActiveCount);

        var flash = game.Player.GetComponent<HitFlash>()!;
        // Inactive weapons are searched too, and the pattern also rejects a weapon whose manager
        // is null.
        var enemyBullet = game.World.FindObjectsOfType<WeaponScript>(includeInactive: true).First(w => w.weaponManager is { isOnPlayer: false }).bullet!;
        var chest = game.Player.Transform.Position + new Vector3(0f, 1.2f, 0f);
        // Starts 2.5 units to the side at chest height, so the bullet flies along +X.
        var at = chest + new Vector3(-2.5f, 0f, 0f);
        pools.For(enemyBullet).Get(at, MathUtil.LookRotation(Vector3.Normalize(chest - at)));
        Assert.True(game.RunUntil(() => flash.Count == 1, 1f), "the struck player does not flash");
        // A hit on the player must raise no cover dust.
        Assert.Equal(0, puffs.ActiveCount);
    }
}
