using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Mowfield.Content;
using Mowfield.Content.Story;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Physics;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.UI;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;
using Mowfield.Game.Story;

namespace Mowfield.Bench;

/// <summary>
/// The busiest story level (the last: four covers, up to four enemies a wave) in play: its
/// enemies alerted and firing bursts at where the player last leaned out, the player back in
/// cover, and at least 300 pooled two-material bullets in flight over the yard. Measures the
/// simulation (everything but drawing) per frame, its allocations, and the level's start.
/// `story --bullets N` keeps about N in flight instead.
/// </summary>
public sealed class StoryWorkload : IWorkload
{
    /// <summary>2.6 new bullets a frame, each flying 2 s.</summary>
    public const int DefaultBullets = 312;

    private const int MaxBullets = 20_000;

    private int _bullets = DefaultBullets;
    private bool _countNext;

    public string Name => "story";

    public string Description => "the busiest story level with its enemies firing and 300+ bullets in flight (`story --bullets N` for N)";

    public bool Accept(string argument)
    {
        if (argument == "--bullets" && !_countNext)
        {
            _countNext = true;
            return true;
        }
        if (_countNext && int.TryParse(argument, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= MaxBullets)
        {
            _countNext = false;
            _bullets = n;
            return true;
        }
        return false;
    }

    public string? MissingArgument => _countNext ? $"--bullets needs a count from 1 to {MaxBullets}" : null;

    public void Run(Report report)
    {
        var (prepared, host) = StoryBench.Prepare(StoryLevels.BusiestCoverLevelId);
        using var world = prepared;
        var input = world.GetSystem<InputSystem>();

        // Level start: the scene's load and the frames until the level object shows. Headless frames
        // take no real time to wait out, so the 2 s of game time in between cost only their
        // simulation. Timed on a restart (the program has met the scene before), as Next and Restart load it.
        StartLevel(world, host);
        var startMs = Measure.Ms(StartLevel(world, host));
        var scene = MorvixGameplayScene.Last!;

        // Into cover, one lean-out so every enemy of the wave is alerted and knows where to shoot.
        var player = scene.Players.CurrentPlayerScript!;
        var shoot = scene.Interface.Shoot;
        host.RunUntil(() => player.canReceiveInput && player._playerAnimationController!.currentState == animationStates.CoverIdle, 60 * 20);
        foreach (var e in world.FindObjectsOfType<EnemyCoverController>())
        {
            e.SetEnemyHealth(1_000_000f);
        }
        shoot.Press();
        host.RunUntil(() => player.ExposePositionToEnemies, 120);
        host.RunFrames(30);
        shoot.Release();

        // The sky over the yard full of bullets: pooled, two materials each, their trails on.
        var template = player.GetComponent<WeaponManager>()!.weapons[0].weaponObject!.GetComponent<WeaponScript>()!.bullet!;
        var pool = world.GetSystem<ObjectPools>().For(template, Math.Max(512, _bullets * 3 / 2));
        pool.Prewarm(_bullets + _bullets / 6);
        // And what bullets leave: a spark, a burst and the hit text, each living under half a
        // second, so half a second of every bullet landing at once is the most any of them needs.
        // Built now, a run whose bullets happen to land closer together than in the warm-up builds
        // no effect objects in the measured frames. (The player's and the enemies' bullets have
        // effects of their own.)
        var effects = (int)MathF.Ceiling(_bullets / 120f * 30f) + 8;
        var warmed = new HashSet<ObjectTemplate>();
        foreach (var shot in world.FindObjectsOfType<BulletScript>(includeInactive: true))
        {
            foreach (var effect in new[] { shot.waterSplashTemplate, shot.bulletBurstTemplate, shot.hitTextTemplate })
            {
                if (effect != null && warmed.Add(effect))
                {
                    world.GetSystem<ObjectPools>().For(effect, Math.Max(64, effects)).Prewarm(effects);
                }
            }
        }
        // Spent bullets landing together make solid contacts: room for a sky's worth of them.
        world.GetSystem<PhysicsWorld>().ReserveContacts(Math.Max(128, _bullets / 2));
        var random = new GameRandom(7);
        var spawnCarry = 0f;
        // 2 s of flight each (120 frames): the default 2.6 a frame keeps over 300 in the air.
        var perFrame = _bullets / 120f;
        host.BeforeFrame += _ =>
        {
            spawnCarry += perFrame;
            while (spawnCarry >= 1f)
            {
                spawnCarry -= 1f;
                var at = new Vector3(random.Range(-8f, 16f), 7f + random.Range(0f, 3f), random.Range(-5f, 5f));
                pool.Get(at, MathUtil.Euler(-12f, random.Range(-20f, 20f), 0f));
            }
        };
        // Long enough for every pool and the spare contacts to reach what the level needs.
        host.RunFrames(9000);

        var median = Measure.MedianMs(1080, host.Step);
        var inFlight = CountFlying(world);
        var firing = 0;
        foreach (var e in world.FindObjectsOfType<EnemyCoverController>())
        {
            firing += e.FiringRoutineRunning ? 1 : 0;
        }
        var bytes = Measure.BytesPerRun(720, host.Step);

        // A few bullets are always between hitting something and going back to the pool.
        var leastInFlight = _bullets - _bullets / 25;
        report.Add("bullets in flight", inFlight.ToString(CultureInfo.InvariantCulture), $">= {leastInFlight}", inFlight >= leastInFlight);
        report.Add("enemies firing", firing.ToString(CultureInfo.InvariantCulture), "> 0", firing > 0);
        report.AddMs("story frame (simulation), median", median, _bullets <= DefaultBullets ? 0.5 : 1.0);
        report.AddBytes("story frame, bytes per frame", bytes, 0);
        report.AddMs("level start (load to level shown, less the 2 s wait)", startMs, 150);
    }

    private static long StartLevel(World world, HeadlessHost host)
    {
        var start = Stopwatch.GetTimestamp();
        world.Scenes.LoadScene(MorvixGameplayScene.Name);
        var scene = MorvixGameplayScene.Last!;
        var level = scene.Levels.levels[scene.Levels.LevelIndexFinder(StoryLevels.BusiestCoverLevelId)].levelObject!;
        while (!level.ActiveSelf)
        {
            host.Step();
        }
        return Stopwatch.GetTimestamp() - start;
    }

    private static int CountFlying(World world)
    {
        var n = 0;
        foreach (var b in world.FindObjectsOfType<BulletScript>())
        {
            if (b.canMove && b.SceneObject.ActiveInHierarchy)
            {
                n++;
            }
        }
        return n;
    }
}
