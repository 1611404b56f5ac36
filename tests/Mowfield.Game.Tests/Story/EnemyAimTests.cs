using System.Numerics;
using Mowfield.Content.Shared;
using Mowfield.Engine.Core;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;

namespace Mowfield.Game.Tests.Story;

/// <summary>Where an armed guard's shots go: at the player's chest where it is at each shot, stopped by the cover when it hides.</summary>
public class EnemyAimTests
{
    private sealed class Shot : Component
    {
    }

    private static readonly ObjectTemplate ShotTemplate = new("Shot", w =>
    {
        var o = w.CreateObject("Shot");
        o.AddComponent<Shot>();
        return o;
    });

    private static float Degrees(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) / MathUtil.Deg2Rad;

    [Fact]
    public void EachShotOfABurstLeavesTheMuzzleForTheMarksChestWhereverTheMarkIsThen()
    {
        using var f = new GameFixture();
        var guard = f.World.CreateObject("Guard");
        var manager = guard.AddComponent<WeaponManager>(m =>
        {
            m.testing = true;
            m.testingWeaponId = 1;
            m.aimHeight = 1.3f;
        });
        var gun = f.World.CreateObject("Gun", guard.Transform);
        var muzzle = f.World.CreateObject("Muzzle", guard.Transform).At(0f, 1.3f, 0.55f).Transform;
        gun.AddComponent<WeaponScript>(s =>
        {
            s.weaponManager = manager;
            s.bulletSpawnPoint = muzzle;
            s.bullet = ShotTemplate;
        });
        manager.weapons = [new WeaponStr { weaponId = 1, weaponObject = gun, fireRate = 3f }];
        // Off to one side of where the guard faces and up a step: neither straight ahead nor level.
        var mark = f.World.CreateObject("Player").At(3f, 0.6f, 10f).Transform;
        manager.aimTarget = mark;
        f.Host.Step();

        // The guard's sideways pattern, added up shot by shot, is measured from the line to the chest.
        float[] turns = [5f, 5f, 0f];
        Vector3[] marks = [new(3f, 0.6f, 10f), new(-2f, 0f, 12f), new(-2f, 0f, 12f)];
        var seen = 0;
        manager.Fire();
        for (var i = 0; i < 70 && seen < turns.Length; i++)
        {
            var shots = f.World.FindObjectsOfType<Shot>();
            if (shots.Count > seen)
            {
                var shot = shots[^1].Transform;
                var chest = marks[seen] + new Vector3(0f, 1.3f, 0f);
                var line = Vector3.Normalize(chest - muzzle.Position);
                var expected = Vector3.Transform(line, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turns[seen] * MathUtil.Deg2Rad));
                Assert.True(Degrees(shot.Forward, expected) < 0.05f, $"shot {seen} flies {shot.Forward}, not {expected}");
                seen++;
                // The player moves between shots: the next shot follows it.
                mark.Position = marks[Math.Min(seen, marks.Length - 1)];
            }
            f.Host.Step();
        }
        Assert.Equal(turns.Length, seen);
    }

    private static void ToTheFirstCover(StoryGame game)
    {
        Assert.True(game.RunUntil(() => game.Player.canReceiveInput && game.Player._playerAnimationController!.currentState == animationStates.CoverIdle, 10f));
        foreach (var e in game.LivingEnemies())
        {
            e.SetEnemyHealth(100000f);
        }
    }

    private static BulletScript? NewEnemyShot(StoryGame game, HashSet<BulletScript> known)
    {
        foreach (var b in game.World.FindObjectsOfType<BulletScript>())
        {
            if (!b.playerBullet && b.canMove && known.Add(b))
            {
                return b;
            }
        }
        return null;
    }

    [Fact]
    public void AGuardThatFirstSawThePlayerElsewhereShootsAtItsChestWhereItIsNow()
    {
        using var game = new StoryGame(1);
        ToTheFirstCover(game);
        var body = game.Player.Body;
        // A sighting from somewhere else (as when the player was first found in another spot).
        var stale = body.Position + new Vector3(-6f, 0f, 0f);
        foreach (var e in game.LivingEnemies())
        {
            e._playerPos = stale;
        }
        game.PressShoot();
        var known = new HashSet<BulletScript>();
        BulletScript? shot = null;
        Assert.True(game.RunUntil(() => (shot = NewEnemyShot(game, known)) != null, 10f));
        var chest = body.Position + new Vector3(0f, 1.3f, 0f);
        var toChest = chest - shot!.Transform.Position;
        // At the chest within the guard's sideways pattern (5 degrees a shot), level with it.
        Assert.True(Degrees(shot.Transform.Forward, toChest) <= 5.5f, $"{Degrees(shot.Transform.Forward, toChest)} degrees off the chest");
        Assert.True(Degrees(shot.Transform.Forward, stale + new Vector3(0f, 1.3f, 0f) - shot.Transform.Position) > 15f);
    }

    [Fact]
    public void AtAPlayerHiddenAgainTheBurstStopsOnTheCoverAndNeverHits()
    {
        using var game = new StoryGame(1);
        ToTheFirstCover(game);
        var stats = game.Player.GetComponent<PlayerStats>()!;
        var wall = game.Scene.Covers[0][0].currentCoverTarget!.GetChild(0);
        game.PressShoot();
        // Out until a guard takes aim, then back behind the wall before its burst.
        Assert.True(game.RunUntil(() => game.LivingEnemies().Any(e => e.hasWeapon && e.anim!.GetBool(AnimatorParameters.Shoot)), 10f));
        game.ReleaseShoot();
        var known = new HashSet<BulletScript>();
        var flying = new List<BulletScript>();
        var landed = new List<Vector3>();
        for (var i = 0; i < 60 * 3; i++)
        {
            game.Host.Step();
            while (NewEnemyShot(game, known) is { } b)
            {
                flying.Add(b);
            }
            for (var k = flying.Count - 1; k >= 0; k--)
            {
                if (!flying[k].canMove)
                {
                    landed.Add(flying[k].Transform.Position);
                    flying.RemoveAt(k);
                }
            }
        }
        Assert.NotEmpty(landed);
        Assert.Equal(stats.defaultHealth, stats.currentHealth);
        Assert.False(game.Player.IsDead);
        // The shots that came at the player landed on the wall's face towards the guards.
        var face = wall.Position.Z + wall.LocalScale.Z / 2f;
        Assert.Contains(landed, p => MathF.Abs(p.Z - face) < 0.6f && MathF.Abs(p.X - wall.Position.X) < wall.LocalScale.X / 2f + 0.3f && p.Y < wall.Position.Y + wall.LocalScale.Y / 2f);
    }

    [Fact]
    public void AShotThatHitsThePlayerJoltsTheView()
    {
        using var game = new StoryGame(1);
        var haptics = new Engine.Platform.RecordingHaptics();
        game.World.Services.Register<Engine.Platform.IHaptics>(haptics);
        ToTheFirstCover(game);
        var stats = game.Player.GetComponent<PlayerStats>()!;
        // Leaning out and staying out until a guard's shot lands.
        game.PressShoot();
        Assert.True(game.RunUntil(() => stats.currentHealth < stats.defaultHealth || haptics.VibrationCount > 0, 20f));
        Assert.True(stats.currentHealth < stats.defaultHealth);
        Assert.Equal(1, haptics.VibrationCount);
    }
}
