using Mowfield.Content.Story;
using Mowfield.Engine.Core;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;
using Mowfield.Game.Story;
using Xunit.Abstractions;

namespace Mowfield.Game.Tests.Story;

/// <summary>The real story scene played headless through its shoot control, from load to result.</summary>
public class StoryEndToEndTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void LevelOneIsWonWithTheShootControlAloneAndNextLoadsLevelTwo()
    {
        using var game = new StoryGame(1);
        var bot = new StoryBot(game);
        var scene = game.Scene;
        var covers = scene.Covers[0];
        var coinsBefore = GameSettings.Coins;

        // The level object shows 2 s after the scene starts; the first cover spawns its wave.
        Assert.False(scene.Levels.levels[0].levelObject!.ActiveSelf);
        Assert.True(game.RunUntil(() => scene.Levels.levels[0].levelObject!.ActiveSelf, 3f));
        Assert.InRange(game.GameTime - game.LoadedAt, 2f, 2f + 2 * Frame);

        var reached = new HashSet<CoverHandler>();
        float? completedAt = null;
        var confetti = scene.Levels.confettiFx!.ps[0];
        var killCam = game.World.FindObjectOfType<KillCam>()!;
        var rig = game.World.GetSystem<Engine.Rendering.CameraRig>();
        var bulletCameraSeen = false;
        var winced = false;
        for (var i = 0; i < 60 * 120 && !scene.Interface.CompletePanel.ActiveSelf; i++)
        {
            winced |= game.LivingEnemies().Any(e => e.GetComponent<Engine.Animation.Face>()?.Current == Engine.Animation.FaceExpression.Hit);
            foreach (var cover in covers)
            {
                if (cover.started && game.Player.CurrentCoverTarget == cover.currentCoverTarget
                    && game.Player._playerAnimationController!.currentState == animationStates.CoverIdle)
                {
                    reached.Add(cover);
                }
            }
            if (completedAt == null && confetti.IsPlaying)
            {
                // LevelComplete(4) starts the confetti at once.
                completedAt = game.GameTime;
            }
            if (killCam.Tracking)
            {
                // The finishing shot: followed by the bullet camera, which took over by priority, at 0.2.
                Assert.Equal(0.2f, game.World.Time.TimeScale, 3);
                bulletCameraSeen |= rig.LiveCamera?.SceneObject.Name == "Bullet Camera";
            }
            Assert.False(game.Player.IsDead);
            bot.Decide();
            game.Host.Step();
        }

        Assert.True(scene.Interface.CompletePanel.ActiveSelf);
        // The player grins through the celebration.
        Assert.Equal(Engine.Animation.FaceExpression.Win, game.Player.GetComponent<Engine.Animation.Face>()!.Current);
        Assert.True(bulletCameraSeen);
        Assert.True(winced, "no enemy winced at a hit");
        Assert.True(rig.LiveCamera?.SceneObject.Name == "Player Camera");
        Assert.Equal(covers.Length, reached.Count);
        Assert.All(covers, c => Assert.True(c.coverCompleted));
        Assert.Empty(game.LivingEnemies());
        Assert.NotNull(completedAt);
        Assert.InRange(game.GameTime - completedAt!.Value, 4f - Frame, 4f + 2 * Frame);
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.True(game.Log.Contains(UIManager.CompletedLog));
        Assert.Equal(coinsBefore + 50, GameSettings.Coins);
        Assert.True(game.CoinSound?.IsPlaying);
        Assert.Equal(1, game.Store.GetInt("LevelLocked2", 0));
        Assert.True(GameSettings.LevelSuccessStatus);
        output.WriteLine($"Level 1 won in {game.GameTime:F1} s of game time, {bot.Presses} lean-outs.");

        // The reward flies to the counter in real time while the card holds the game's clock at 0:
        // the counter rises as the coins land and ends on the paid balance.
        var flight = scene.Interface.Complete.coinFlight!;
        var counter = game.World.FindObjectOfType<StoryCoinsLabel>()!;
        Assert.True(flight.Flying);
        var shown = new List<string>();
        var seenInFlight = 0;
        for (var i = 0; i < 120 && flight.Flying; i++)
        {
            game.Host.Step();
            shown.Add(counter.label!.Text);
            seenInFlight = Math.Max(seenInFlight, flight.coins.Count(c => c.SceneObject.ActiveSelf));
        }
        Assert.False(flight.Flying);
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.True(seenInFlight >= 2, $"at most {seenInFlight} coins in the air at once");
        Assert.Equal(Mowfield.Game.Core.NumberFormat.Short(coinsBefore), shown[0]);
        game.Host.Step();
        Assert.Equal(Mowfield.Game.Core.NumberFormat.Short(coinsBefore + 50), counter.label!.Text);
        Assert.True(shown.Distinct().Count() >= 4, "the counter jumped instead of counting up");
        Assert.All(flight.coins, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.Equal(coinsBefore + 50, GameSettings.Coins);

        game.Tap(scene.Interface.NextButton.SceneObject);
        Assert.True(game.RunUntil(() => game.LevelLoads == 2, 2f));
        Assert.Equal(2, GameSettings.SelectedLevelId);
        Assert.Equal(1f, game.World.Time.TimeScale);
        var next = game.Scene;
        Assert.NotSame(scene, next);
        Assert.True(game.RunUntil(() => next.Levels.levels[1].levelObject!.ActiveSelf, 3f));
        Assert.False(next.Levels.levels[0].levelObject!.ActiveSelf);
    }

    [Fact]
    public void ShotWhileLeaningOutFailsTheLevelFiveSecondsLater()
    {
        // The rifle here; every other weapon is covered by StayingLeanedOutIsShotWithEveryWeapon.
        using var game = new StoryGame(4, stored: new Dictionary<string, int> { ["SelectedWeaponID"] = 4 });
        var scene = game.Scene;
        Assert.True(game.RunUntil(() => game.Player.canReceiveInput && game.Player._playerAnimationController!.currentState == animationStates.CoverIdle, 10f));
        // Tough guards: the player cannot win the exchange, so staying out gets it shot.
        foreach (var e in game.LivingEnemies())
        {
            e.SetEnemyHealth(100000f);
            e.ReceiveDamage(20000f);
        }
        // The bar shows from the first hit; a later one is what it draws.
        game.Host.Step();
        foreach (var e in game.LivingEnemies())
        {
            e.ReceiveDamage(20000f);
        }
        game.PressShoot();
        // Before they fire, a bar warns: still showing the health left, with a blinking "!".
        EnemyHealthCanvas? warned = null;
        Assert.True(game.RunUntil(() => (warned = game.World.FindObjectsOfType<EnemyHealthCanvas>().FirstOrDefault(b => b.Warning)) != null, 20f));
        Assert.Equal(warned!.fillValue, warned.warningImage!.FillAmount, 3);
        Assert.InRange(warned.fillValue, 0.01f, 0.65f);
        var badgeShown = 0;
        var badgeHidden = 0;
        for (var f = 0; f < 40 && warned.Warning; f++)
        {
            badgeShown += warned.warningBadge!.ActiveInHierarchy ? 1 : 0;
            badgeHidden += warned.warningBadge.ActiveInHierarchy ? 0 : 1;
            game.Host.Step();
        }
        Assert.True(badgeShown > 0 && badgeHidden > 0, $"the badge shown {badgeShown} and hidden {badgeHidden} frames: it does not blink");
        Assert.True(game.RunUntil(() => game.Player.IsDead, 20f));
        var diedAt = game.GameTime;
        Assert.Equal(animationStates.Death, game.Player._playerAnimationController!.currentState);
        // The fall plays out in the middle of the view, clear of the controls at the bottom.
        var hips = game.Player.ragdollHandler!.Ragdoll!;
        for (var f = 0; f < 150; f++)
        {
            game.Host.Step();
            var p = scene.Camera.WorldToScreenPoint(hips.JointPosition(Engine.Animation.HumanBone.Hips), 1080f, 1920f);
            Assert.True(p.Z > 0f && p.X is > 1080f * 0.1f and < 1080f * 0.9f && p.Y is > 1920f * 0.1f and < 1920f * 0.72f,
                $"{f} frames after the shot the body is at {p.X:0},{p.Y:0} of 1080x1920");
        }
        Assert.Null(game.Player.GetComponent<Engine.Physics.Collider>());
        Assert.Null(game.World.Find("Chaser"));
        Assert.Equal(1f, game.World.Time.TimeScale);

        Assert.True(game.RunUntil(() => scene.Interface.FailedPanel.ActiveSelf, 6f));
        Assert.InRange(game.GameTime - diedAt, 5f - Frame, 5f + 2 * Frame);
        Assert.Equal(StoryLevel.ShotFailHint, scene.Interface.FailedHint.Text);
        Assert.True(game.Log.Contains(UIManager.FailedLog));
        Assert.False(GameSettings.LevelSuccessStatus);
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.Equal(1, game.LevelLoads);
        // The armed enemies celebrate: the victory of the row, in the idle state.
        Assert.Contains(game.LivingEnemies(), e => e.hasWeapon && e.currentState == EnemyAnimationStates.Idle);
        Assert.All(game.LivingEnemies().Where(e => e.hasWeapon), e => Assert.Equal(Engine.Animation.FaceExpression.Win, e.GetComponent<Engine.Animation.Face>()!.Current));
    }

    /// <summary>Whatever the player holds, armed guards shoot a player who stays leaned out in level 4.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void StayingLeanedOutIsShotWithEveryWeapon(int weaponId)
    {
        using var game = new StoryGame(4, stored: new Dictionary<string, int> { ["SelectedWeaponID"] = weaponId });
        var scene = game.Scene;
        Assert.True(game.RunUntil(() => game.Player.canReceiveInput && game.Player._playerAnimationController!.currentState == animationStates.CoverIdle, 10f));
        foreach (var e in game.LivingEnemies())
        {
            e.SetEnemyHealth(100000f);
        }
        game.PressShoot();
        Assert.True(game.RunUntil(() => game.Player.IsDead, 20f));
        var diedAt = game.GameTime;
        // Shot by a gunner, not caught by the lookout's cone: a shot body loses its collider and falls.
        Assert.Null(game.Player.GetComponent<Engine.Physics.Collider>());
        Assert.True(game.RunUntil(() => scene.Interface.FailedPanel.ActiveSelf, 6f));
        Assert.InRange(game.GameTime - diedAt, 5f - Frame, 5f + 2 * Frame);
        Assert.True(game.Log.Contains(UIManager.FailedLog));
        Assert.False(GameSettings.LevelSuccessStatus);
    }

    /// <summary>Level 2's first cover: a gunner and a lookout; the gunner goes down and the lookout is made unbeatable.</summary>
    private static void LeanOutUnderTheLookout(StoryGame game)
    {
        Assert.True(game.RunUntil(() => game.Player.canReceiveInput && game.Player._playerAnimationController!.currentState == animationStates.CoverIdle, 10f));
        var lookout = game.LivingEnemies().Single(e => !e.hasWeapon);
        lookout.SetEnemyHealth(100000f);
        foreach (var e in game.LivingEnemies().Where(e => e.hasWeapon).ToList())
        {
            e.ReceiveDamage(100000f);
        }
        game.Host.Step();
        game.PressShoot();
    }

    [Fact]
    public void CaughtByALookoutsConeSlowsTimeAndFailsTheLevelOneAndAHalfGameSecondsLater()
    {
        using var game = new StoryGame(2);
        var scene = game.Scene;
        LeanOutUnderTheLookout(game);
        var lookout = game.LivingEnemies().Single();
        var cone = lookout._enemyVisionSystem!;
        Assert.True(game.RunUntil(() => cone.playerIsVisible, 10f));
        game.Host.Step();
        var fan = cone.eyeMesh!.SceneObject.GetComponent<Engine.Rendering.VisionCone>()!;
        Assert.Equal(EnemyVisionSystem.Seen, fan.Color);
        // Not by colour alone: the seeing cone is striped.
        Assert.True(fan.Hatched);
        Assert.True(game.RunUntil(() => game.Player.IsDead, 10f));
        var caughtAt = game.GameTime;
        var from = game.Player.Transform.Position;

        Assert.Equal(0.4f, game.World.Time.TimeScale, 3);
        Assert.NotNull(game.World.Find("Chaser"));
        Assert.Equal(animationStates.Run, game.Player._playerAnimationController!.currentState);
        Assert.True(game.RunUntil(() => scene.Interface.FailedPanel.ActiveSelf, 4f));
        Assert.InRange(game.GameTime - caughtAt, 1.5f - Frame, 1.5f + 2 * Frame);
        // It ran away from where it faced while the delay ran.
        Assert.True(System.Numerics.Vector3.Distance(from, game.Player.Transform.Position) > 2f);
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.Equal(1, game.LevelLoads);
        // The advice is about what happened: the cone, not the shooting.
        Assert.Equal(StoryLevel.CaughtFailHint, scene.Interface.FailedHint.Text);
    }

    [Fact]
    public void BeforeTheTutorialIsCompletedEitherDeathReloadsTheLevelInstead()
    {
        using (var caught = new StoryGame(2, tutorialDone: false))
        {
            // The overlay is not what this is about: it is off in this build of the scene.
            caught.Scene.Levels.hasTutorial = false;
            LeanOutUnderTheLookout(caught);
            Assert.True(caught.RunUntil(() => caught.Player.IsDead, 10f));
            Assert.True(caught.RunUntil(() => caught.LevelLoads == 2, 1f));
            Assert.Equal(1f, caught.World.Time.TimeScale);
            Assert.False(caught.Scene.Interface.FailedPanel.ActiveSelf);
        }
        using var shot = new StoryGame(4, tutorialDone: false);
        shot.Scene.Levels.hasTutorial = false;
        Assert.True(shot.RunUntil(() => shot.Player.canReceiveInput && shot.Player._playerAnimationController!.currentState == animationStates.CoverIdle, 10f));
        foreach (var e in shot.LivingEnemies())
        {
            e.SetEnemyHealth(100000f);
        }
        shot.PressShoot();
        Assert.True(shot.RunUntil(() => shot.Player.IsDead, 20f));
        Assert.True(shot.RunUntil(() => shot.LevelLoads == 2, 1f));
        Assert.Equal(4, GameSettings.SelectedLevelId);
        Assert.False(shot.Scene.Interface.FailedPanel.ActiveSelf);
    }

    [Fact]
    public void TheTutorialFreezesUntilATouchFreezesAgainAfterTheFirstHitAndEndsOnTheSecond()
    {
        using var game = new StoryGame(1, tutorialDone: false);
        var overlay = game.Scene.Interface.Tutorial;
        var tutorial = overlay.GetComponent<CasualTutorial>()!;
        Assert.True(game.RunUntil(() => overlay.ActiveSelf, 10f));
        game.Host.Step();
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.True(tutorial.greenHand!.ActiveSelf);
        Assert.Equal(1, tutorial.count);

        // Frozen until the touch; the touch on the shoot control leans out and fires.
        game.Host.RunFrames(30);
        Assert.Equal(0f, game.World.Time.TimeScale);
        game.PressShoot();
        game.Host.Step();
        Assert.Equal(1f, game.World.Time.TimeScale);

        // The first hit: the red step, frozen again.
        Assert.True(game.RunUntil(() => tutorial.firstBulletFired, 5f));
        Assert.Equal(2, tutorial.count);
        Assert.Equal(0f, game.World.Time.TimeScale);
        Assert.False(tutorial.greenHand.ActiveSelf);
        Assert.True(tutorial.redHand!.ActiveSelf);
        Assert.Equal(0, game.Store.GetInt(LevelManager.TutorialKey, 0));

        // Letting go runs time again; the next hit ends the tutorial.
        game.ReleaseShoot();
        game.Host.Step();
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.True(game.RunUntil(() => game.Player._playerAnimationController!.currentState == animationStates.CoverIdle && game.Player.canReceiveInput, 5f));
        game.PressShoot();
        Assert.True(game.RunUntil(() => game.Store.GetInt(LevelManager.TutorialKey, 0) == 1, 5f));
        Assert.False(tutorial.redHand.ActiveSelf);
        var endedAt = game.GameTime;
        Assert.True(game.RunUntil(() => overlay.IsGone, 2f));
        Assert.InRange(game.GameTime - endedAt, 0.5f - Frame, 0.5f + 2 * Frame);
        Assert.True(game.World.Time.TimeScale > 0f);
    }

    [Fact]
    public void AnEnemyWorthABonusShowsItsCoinAndPaysItWhenItFalls()
    {
        using var game = new StoryGame(3);
        var bot = new StoryBot(game);
        var before = GameSettings.Coins;
        EnemyCoverController? bonus = null;
        for (var i = 0; i < 60 * 120 && !game.Scene.Interface.CompletePanel.ActiveSelf; i++)
        {
            bonus ??= game.LivingEnemies().FirstOrDefault(e => e.bonusCoins > 0);
            foreach (var e in game.LivingEnemies())
            {
                if (e._enemyHealthCanvas is { SceneObject.ActiveInHierarchy: true } bar)
                {
                    // Only the bar of an enemy worth a bonus carries the coin.
                    Assert.Equal(e.bonusCoins > 0, bar.bonusBadge!.ActiveInHierarchy);
                }
            }
            bot.Decide();
            game.Host.Step();
        }
        Assert.True(game.Scene.Interface.CompletePanel.ActiveSelf);
        Assert.NotNull(bonus);
        Assert.True(bonus!.BonusPaid);
        // The level's 50 and the bonus, once.
        Assert.Equal(before + LevelCompletePanel.Reward + bonus.bonusCoins, GameSettings.Coins);
    }

    /// <summary>Every shipped cover level on three seeds.</summary>
    public static TheoryData<int, int> ShippedCoverLevels()
    {
        var data = new TheoryData<int, int>();
        foreach (var level in StoryLevels.All)
        {
            if (level.Kind == StoryLevelKind.Cover)
            {
                foreach (var seed in new[] { 5, 11, 23 })
                {
                    data.Add(level.Id, seed);
                }
            }
        }
        return data;
    }

    /// <summary>Longest a cover level may take a player who reacts to the warnings, result panel included.</summary>
    public const float LongestCoverLevelSeconds = 90f;

    [Theory]
    [MemberData(nameof(ShippedCoverLevels))]
    public void EveryShippedCoverLevelIsWonByABotOnTheShootControlInAMinuteAndAHalf(int levelId, int seed)
    {
        using var game = new StoryGame(levelId, seed: seed);
        var bot = new StoryBot(game);
        var seconds = bot.PlayToResult(300f);
        output.WriteLine($"Level {levelId}, seed {seed}: won in {seconds:F1} s of game time with {bot.Presses} lean-outs.");
        Assert.True(game.Scene.Interface.CompletePanel.ActiveSelf, $"level {levelId} was not won (dead: {game.Player.IsDead})");
        Assert.False(game.Player.IsDead);
        Assert.Empty(game.LivingEnemies());
        Assert.True(seconds <= LongestCoverLevelSeconds, $"level {levelId} took {seconds:F1} s on seed {seed}");
    }
}
