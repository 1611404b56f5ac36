/*
 * Builds small worlds by hand and checks one rule at a time: bursts and muzzle turns, enemy sight,
 * health, which level is shown and what the completion panel pays. A test creates a fixture, wires
 * the components, steps the host so that they start, then acts or runs on for a known time. Shots
 * are counted by finding an empty marker component, and the level tests share a helper that
 * assembles the managers. GameSettings is static, so the level is chosen after the test's own
 * settings have been added.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Engine.UI;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;
using Mowfield.Game.Story;

namespace Mowfield.Game.Tests.Story;

/// <summary>The rules of the story parts one by one, on small worlds.</summary>
public class StoryRulesTests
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

    /// <summary>
    /// Makes a shooter whose one weapon, id 1, is picked through the testing fields. The weapons
    /// array is filled last, and callers step the host once before they expect a shot.
    /// </summary>
    private static WeaponManager Shooter(GameFixture f, float fireRate, bool player, out Transform muzzle)
    {
        var obj = f.World.CreateObject("Shooter");
        var manager = obj.AddComponent<WeaponManager>(m =>
        {
            m.isOnPlayer = player;
            m.testing = true;
            m.testingWeaponId = 1;
        });
        var model = f.World.CreateObject("Gun", obj.Transform);
        var spawn = f.World.CreateObject("Muzzle", model.Transform).Transform;
        model.AddComponent<WeaponScript>(s =>
        {
            s.weaponManager = manager;
            s.bulletSpawnPoint = spawn;
            s.bullet = ShotTemplate;
        });
        manager.weapons = [new WeaponStr { weaponId = 1, weaponObject = model, fireRate = fireRate }];
        muzzle = spawn;
        return manager;
    }

    private static int Shots(GameFixture f) => f.World.FindObjectsOfType<Shot>().Count;

    /// <summary>
    /// The count is the whole part of the rate: 5 gives 5, 2.9 gives 2 and 0.5 gives none.
    /// </summary>
    [Theory]
    [InlineData(5f, 5)]
    [InlineData(2.9f, 2)]
    [InlineData(0.5f, 0)]
    public void AnEnemyBurstIsOneSecondsWorthOfShots(float fireRate, int shots)
    {
        using var f = new GameFixture();
        var manager = Shooter(f, fireRate, player: false, out _);
        f.Host.Step();
        manager.Fire();
        f.Host.RunSeconds(0.5f);
        // A call during the burst starts nothing more.
        manager.Fire();
        f.Host.RunSeconds(0.45f);
        Assert.Equal(shots, Shots(f));
        // After 0.95 s, five shots 0.2 s apart still hold the routine (1.0 > 0.95), while two
        // shots 0.345 s apart were over at 0.69 s. A rate below 1 leaves no routine running.
        Assert.Equal(fireRate >= 1f && shots * (1f / fireRate) > 0.95f, manager.fireRoutineRunning);
    }

    [Fact]
    public void TheShotsOfABurstComeOneOverTheFireRateApart()
    {
        using var f = new GameFixture();
        var manager = Shooter(f, 5f, player: false, out _);
        f.Host.Step();
        manager.Fire();
        var times = new List<double>();
        var last = Shots(f);
        var start = f.World.Time.Time;
        // Fire itself is expected to release the first shot at once. If that shot came later, the
        // loop would record it as well and the count would be six.
        times.Add(0);
        for (var i = 0; i < 70; i++)
        {
            f.Host.Step();
            if (Shots(f) != last)
            {
                last = Shots(f);
                times.Add(f.World.Time.Time - start);
            }
        }
        Assert.Equal(5, times.Count);
        for (var k = 0; k < times.Count; k++)
        {
            // A shot is seen on the first frame after it is due, so shot k may be up to one frame
            // late: for k = 3, between 0.599 and 0.618 s.
            Assert.InRange(times[k], k * 0.2 - 0.001, k * 0.2 + 1 / 60.0 + 0.001);
        }
    }

    /// <summary>
    /// The player fires without a call to Fire while InFiringPosition is set. The muzzle's yaw is
    /// read on the frame a new shot appears, and the fourth shot starts the cycle of three again.
    /// </summary>
    [Fact]
    public void ThePlayersMuzzleTurnsMinusTwoMinusTwoZeroAndAgainAndStopsWhenOutOfFiringPosition()
    {
        using var f = new GameFixture();
        var manager = Shooter(f, 5f, player: true, out var muzzle);
        f.Host.Step();
        manager.InFiringPosition = true;
        var yaws = new List<float>();
        var last = 0;
        for (var i = 0; i < 60 && yaws.Count < 4; i++)
        {
            f.Host.Step();
            if (Shots(f) != last)
            {
                last = Shots(f);
                // DeltaAngle gives the signed turn from 0, so a yaw of 358 reads as -2.
                yaws.Add(MathUtil.DeltaAngle(0f, muzzle.EulerAngles.Y));
            }
        }
        Assert.Equal([-2f, -2f, 0f, -2f], yaws.Select(y => MathF.Round(y, 3)));
        manager.InFiringPosition = false;
        f.Host.Step();
        var stopped = Shots(f);
        f.Host.RunSeconds(1f);
        Assert.Equal(stopped, Shots(f));
    }

    /// <summary>
    /// The rows straddle the limits: sight reaches 15 but not 25, and 19 degrees to the side but
    /// not 21. The last row has the target in range and dead ahead, with a wall in the way.
    /// </summary>
    public static TheoryData<float, float, bool, bool> Sightings => new()
    {
        // distance, degrees off the eye's forward, a wall between, seen
        { 15f, 10f, false, true },
        { 25f, 0f, false, false },
        { 15f, 21f, false, false },
        { 15f, 19f, false, true },
        { 15f, 0f, true, false },
    };

    [Theory]
    [MemberData(nameof(Sightings))]
    public void AConeSeesWithinItsRangeAndAngleWithNothingBetween(float distance, float degrees, bool wall, bool seen)
    {
        using var f = new GameFixture();
        var physics = f.World.GetSystem<PhysicsWorld>();
        GameLayers.Apply(physics);
        var a = degrees * MathF.PI / 180f;
        var target = f.World.CreateObject("Player");
        target.Layer = GameLayers.StoryPlayer;
        // Forward is +Z and the angle opens toward +X: 21 degrees at 15 puts the target near (5.4,
        // 0, 14.0), still 15 away.
        target.Transform.Position = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * distance;
        target.AddComponent<SphereCollider>(s => s.Radius = 0.3f);
        if (wall)
        {
            var w = f.World.CreateObject("Wall");
            w.Layer = GameLayers.Cover;
            w.Transform.Position = new Vector3(0f, 0f, distance / 2f);
            w.AddComponent<BoxCollider>(b => b.Size = new Vector3(4f, 4f, 0.5f));
        }
        var eyes = f.World.CreateObject("Watcher").AddComponent<EnemyVisionSystem>(v =>
        {
            v.targetMask = GameLayers.StoryPlayerMask;
            v.obstacleMask = GameLayers.CoverMask;
        });
        f.Host.Step();
        eyes.FindVisibleTargets();
        Assert.Equal(seen, eyes.visibleTarget == target.Transform);
        Assert.Equal(seen, eyes.playerIsVisible);
    }

    /// <summary>
    /// The clock runs up while a target is set and down at the same rate while it is null: 2 - 1 =
    /// 1, with 0.03 s allowed for whole frames.
    /// </summary>
    [Fact]
    public void TwoSecondsInSightThenOneHiddenLeavesOneSecondOnTheClock()
    {
        using var f = new GameFixture();
        var target = f.World.CreateObject("Player").Transform;
        var eyes = f.World.CreateObject("Watcher").AddComponent<EnemyVisionSystem>();
        f.Host.Step();
        eyes.visibleTarget = target;
        f.Host.RunSeconds(2f);
        eyes.visibleTarget = null;
        f.Host.RunSeconds(1f);
        Assert.InRange(eyes._timeOfPlayerVisibility, 0.97f, 1.03f);
    }

    /// <summary>
    /// Health stops at 0, so 10 less 500 leaves 0, and reaching exactly 0 counts as death.
    /// </summary>
    [Theory]
    [InlineData(100, 30, 70, false)]
    [InlineData(70, 70, 0, true)]
    [InlineData(10, 500, 0, true)]
    public void DamageTakesHealthAndZeroKills(int health, int damage, int left, bool dies)
    {
        using var f = new GameFixture();
        var player = f.World.CreateObject("Player");
        var controller = player.AddComponent<PlayerCoverController>();
        var stats = player.AddComponent<PlayerStats>(s =>
        {
            s.defaultHealth = 100;
            s.currentHealth = health;
        });
        f.Host.Step();
        stats.RecieveDamage(damage);
        Assert.Equal(left, stats.currentHealth);
        Assert.Equal(dies, controller.IsDead);
        // Healing is capped at defaultHealth, after a death too: 70 + 500 and 0 + 500 both end at
        // 100.
        stats.AddHealth(500);
        Assert.Equal(dies ? 100 : 100, stats.currentHealth);
    }

    // ---- level manager and panels ----------------------------------------------------------

    private sealed class Level : IDisposable
    {
        public GameFixture F { get; } = new();
        public LevelManager Manager { get; }
        public SceneObject[] Objects { get; }

        /// <summary>
        /// The settings are added and stepped before the selected level is written, and the
        /// managers come after, so the choice is in place when they start. The one environment has
        /// id 1; passing another id makes the lookup fail.
        /// </summary>
        public Level(int selected, int[] ids, int environment = 1)
        {
            var w = F.World;
            F.AddSettings();
            F.Host.Step();
            GameSettings.SelectedLevelId = selected;
            var registryObject = w.CreateObject("Managers");
            var registry = registryObject.AddComponent<Managers>();
            registry.timeManager = registryObject.AddComponent<TimeManager>();
            registry.environmentManager = registryObject.AddComponent<EnvironmentManager>(e => e.environments =
            [
                new EnvironmentManager.EnvironmentStr { id = 1, environmentType = EnvironmentType.ObjectBased },
            ]);
            Objects = new SceneObject[ids.Length];
            var rows = new LevelManager.LevelStr[ids.Length];
            for (var i = 0; i < ids.Length; i++)
            {
                Objects[i] = w.CreateObject("Level " + i);
                Objects[i].SetActive(false);
                rows[i] = new LevelManager.LevelStr { levelId = ids[i], levelObject = Objects[i], associatedEnvironmentId = environment };
            }
            Manager = registryObject.AddComponent<LevelManager>(l => l.levels = rows);
            registry.levelManager = Manager;
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void TheSelectedLevelShowsTwoGameSecondsAfterItsEnvironment()
    {
        using var level = new Level(3, [1, 2, 3]);
        level.F.Host.Step();
        var start = level.F.World.Time.Time;
        Assert.True(level.F.Host.RunUntil(() => level.Objects[2].ActiveSelf, 200));
        Assert.InRange(level.F.World.Time.Time - start, 2.0 - 1 / 60.0, 2.0 + 1 / 60.0);
        Assert.False(level.Objects[0].ActiveSelf);
        Assert.False(level.Objects[1].ActiveSelf);
    }

    [Fact]
    public void OfTwoRowsWithOneIdOnlyTheFirstIsShown()
    {
        // The rows at index 1 and 2 share id 2, and the first match wins. Three seconds outlast
        // the two-second wait, so the second row has had its chance to show.
        using var level = new Level(2, [1, 2, 2]);
        level.F.Host.RunSeconds(3f);
        Assert.True(level.Objects[1].ActiveSelf);
        Assert.False(level.Objects[2].ActiveSelf);
    }

    [Fact]
    public void AMissingLevelOrEnvironmentIsLoggedAndNothingShows()
    {
        // The first world is disposed before the second is made, since both set the static
        // GameSettings.
        using (var missing = new Level(9, [1, 2, 3]))
        {
            missing.F.Host.RunSeconds(3f);
            Assert.True(missing.F.Log.Contains("No Level Found With Id: 9"));
            Assert.All(missing.Objects, o => Assert.False(o.ActiveSelf));
        }
        using var noEnvironment = new Level(1, [1], environment: 4);
        noEnvironment.F.Host.RunSeconds(3f);
        Assert.True(noEnvironment.F.Log.Contains("No Environment Found With Id: 4"));
        Assert.True(noEnvironment.F.Log.Contains("No Environment Is Enabled"));
        Assert.False(noEnvironment.Objects[0].ActiveSelf);
    }

    /// <summary>
    /// Level 3 of 10 pays 50 coins and opens level 4; level 10 of 10 pays nothing and opens
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 50, true)]
    [InlineData(10, 10, 0, false)]
    public void TheCompletionPanelPaysAndUnlocksExceptOnTheFinalLevel(int selected, int finalLevel, int coins, bool nextOpen)
    {
        using var f = new GameFixture();
        f.AddSettings();
        f.Host.Step();
        GameSettings.SelectedLevelId = selected;
        var panelObject = f.World.CreateObject("Complete");
        // Kept inactive while it is wired. The panel pays and unlocks once it is activated below,
        // so its references must be set by then.
        panelObject.SetActive(false);
        var next = f.World.CreateObject("Next").AddComponent<Button>();
        var face = next.SceneObject.AddComponent<Image>(i => i.Color = Color.White);
        next.TargetGraphic = face;
        var rateUs = f.World.CreateObject("RateUs");
        rateUs.SetActive(false);
        // The reward starts shown and the story line hidden, so the final level must change both
        // and an ordinary level must leave them.
        var reward = f.World.CreateObject("Reward");
        var storyDone = f.World.CreateObject("StoryComplete");
        storyDone.SetActive(false);
        var doneFace = new Color(0.3f, 0.3f, 0.3f);
        panelObject.AddComponent<LevelCompletePanel>(p =>
        {
            p.finalLevelId = finalLevel;
            p.nextLevelButton = next;
            p.hasRateUs = true;
            p.hasLoadingPanel = true;
            p.rateUsDialogue = rateUs;
            p.rewardDisplay = reward;
            p.finalLevelLine = storyDone;
            p.doneNextFace = doneFace;
        });
        panelObject.SetActive(true);
        f.Host.Step();
        Assert.Equal(coins, GameSettings.Coins);
        Assert.Equal(nextOpen, next.Interactable);
        // The card shows what is true: a reward only where one is paid, and the end of the story
        // with a next-level key that plainly leads nowhere.
        Assert.Equal(nextOpen, reward.ActiveSelf);
        Assert.Equal(!nextOpen, storyDone.ActiveSelf);
        Assert.Equal(nextOpen ? Color.White : doneFace, face.Color);
        // Despite the key's name, 1 means the level is open: level 3 writes LevelLocked4 = 1, and
        // the final level leaves the key after it at the default 0.
        Assert.Equal(nextOpen ? 1 : 0, f.Store.GetInt("LevelLocked" + (selected + 1), 0));
        Assert.Equal(nextOpen, rateUs.ActiveSelf);
    }
}
