/*
 * Follows time scale, fixed step and the Managers registry through changes of scene. Catalogued
 * lists four small scenes, two of them with a registry and a TimeManager, and EnterLevel loads one
 * and steps so that the registry becomes Managers.Instance. The tests then disturb time or select
 * a level, and change scene through GameSettings. What they check is that leaving a level empties
 * the registry slot and restores normal time before the next scene arrives, whether it loads at
 * once or in the background.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Game.Core;
using Mowfield.Game.Story;

namespace Mowfield.Game.Tests.Core;

public class SceneFlowTests
{
    private static void LevelWithRegistry(World w)
    {
        var root = w.CreateObject("Managers");
        var time = root.AddComponent<TimeManager>();
        // The registry gets its TimeManager as it is added, so the reference is in place before
        // the registry first runs.
        root.AddComponent<Managers>(m => m.timeManager = time);
    }

    private static GameFixture Catalogued()
    {
        var f = new GameFixture();
        // The order fixes the build indices from 0, which makes Plain number 3 for the test that
        // loads by index.
        f.Scenes(
            ("MorvixUI", w => w.CreateObject("menu")),
            ("Paused level", LevelWithRegistry),
            ("MorvixGameplay", LevelWithRegistry),
            ("Plain", w => w.CreateObject("plain")));
        return f;
    }

    private static TimeManager EnterLevel(GameFixture f, string scene = "Paused level")
    {
        f.World.Scenes.LoadScene(scene);
        // The registry takes the Instance slot when it first runs, not when the scene is loaded,
        // so the step is needed before the slot is read.
        f.Host.Step();
        Assert.NotNull(Managers.Instance);
        return Managers.Instance!.TimeManager!;
    }

    [Fact]
    public void SlowDownsCompoundTheFixedStepUntilTimeIsNormalised()
    {
        using var f = Catalogued();
        var time = EnterLevel(f);
        time.SlowDown(0.2f);
        time.SlowDown(0.4f);
        // The step is multiplied each time, 0.02 * 0.2 * 0.4 = 0.0016, while the time scale is
        // replaced and ends at the last factor, 0.4.
        Assert.Equal(0.0016f, f.World.Time.FixedDeltaTime, 6);
        Assert.Equal(0.4f, f.World.Time.TimeScale);

        time.NormalizeTime();
        Assert.Equal(0.02f, f.World.Time.FixedDeltaTime);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void StopTimeAfterASlowDownKeepsTheSlowStep()
    {
        using var f = Catalogued();
        var time = EnterLevel(f);
        time.SlowDown(0.4f);
        time.StopTime();
        // 0.02 * 0.4 = 0.008: stopping sets the scale to 0 but does not touch the fixed step, so
        // both need resetting before play goes on.
        Assert.Equal(0.008f, f.World.Time.FixedDeltaTime, 6);
        Assert.Equal(0f, f.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LeavingAPausedLevelStartsTheNextSceneAtNormalTime(bool aSync)
    {
        using var f = Catalogued();
        var time = EnterLevel(f);
        time.SlowDown(0.4f);
        time.StopTime();

        GameSettings.ChangeScene("MorvixUI", aSync);

        // Checked before any further step: the slot is empty and time is normal as soon as the
        // call returns, even when the new scene is still loading.
        Assert.Null(Managers.Instance);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.Equal(0.02f, f.World.Time.FixedDeltaTime);
        Assert.True(f.Host.RunUntil(() => f.World.Scenes.ActiveScene.Name == "MorvixUI", 30));
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void ChangingSceneByIndexWithoutARegistryLoadsAtOnce()
    {
        using var f = Catalogued();
        f.World.Scenes.LoadScene("MorvixUI");
        // A change that is not in the background has no operation to hand back, so it returns null
        // and the new scene is already active.
        Assert.Null(GameSettings.ChangeScene(3, false));
        Assert.Equal("Plain", f.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void TheNextScenesRegistryTakesOverWhenItFirstRuns()
    {
        using var f = Catalogued();
        var first = EnterLevel(f);
        GameSettings.ChangeScene("MorvixGameplay", false);
        // Between the load and the first step there is no registry, so code running in that gap
        // has to cope with null.
        Assert.Null(Managers.Instance);
        f.Host.Step();
        Assert.NotNull(Managers.Instance);
        Assert.NotSame(first, Managers.Instance!.TimeManager);
        Assert.False(Managers.Instance.IsGone);
    }

    [Fact]
    public void NextLevelStoresTheNextIdAndLoadsTheLevelSceneInTheBackground()
    {
        using var f = Catalogued();
        var time = EnterLevel(f);
        time.SlowDown(0.2f);
        GameSettings.SelectedLevelId = 5;

        // Returns the running load, which the caller can watch through IsDone. The old scene stays
        // active until it finishes, but the stored level and the time scale have already changed.
        var op = GameSettings.NextLevel();

        Assert.Equal(6, GameSettings.SelectedLevelId);
        Assert.NotNull(op);
        Assert.Equal("MorvixGameplay", op!.SceneName);
        Assert.Equal("Paused level", f.World.Scenes.ActiveScene.Name);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.True(f.Host.RunUntil(() => op.IsDone, 30));
        Assert.Equal("MorvixGameplay", f.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void RestartLevelReloadsTheLevelSceneAtOnceAndKeepsTheLevel()
    {
        using var f = Catalogued();
        var time = EnterLevel(f, "MorvixGameplay");
        // Kept to tell a real reload from a call that does nothing, since the scene has the same
        // name before and after.
        var oldRoot = time.SceneObject;
        GameSettings.SelectedLevelId = 3;

        Assert.Null(GameSettings.RestartLevel(false));

        Assert.True(oldRoot.IsGone);
        Assert.Equal("MorvixGameplay", f.World.Scenes.ActiveScene.Name);
        Assert.Equal(3, GameSettings.SelectedLevelId);
    }

    [Fact]
    public void ARegistryWithoutATimeManagerStillLeavesTimeNormal()
    {
        using var f = Catalogued();
        f.World.CreateObject("registry").AddComponent<Managers>();
        f.Host.Step();
        // Stops time directly, as this registry has no TimeManager that could do it or undo it.
        f.World.Time.TimeScale = 0f;
        GameSettings.ChangeScene("Plain", false);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.Null(Managers.Instance);
    }

    [Fact]
    public void ASecondRegistryDoesNotReplaceTheFirst()
    {
        using var f = new GameFixture();
        var first = f.World.CreateObject("a").AddComponent<Managers>();
        var second = f.World.CreateObject("b").AddComponent<Managers>();
        f.Host.Step();
        Assert.Same(first, Managers.Instance);
        // The later registry is ignored, not destroyed, unlike a second settings object.
        Assert.False(second.IsGone);
    }

    [Fact]
    public void ResetTransformReturnsToTheParentsOrigin()
    {
        using var f = new GameFixture();
        var parent = f.World.CreateObject("hand");
        parent.Transform.Position = new Vector3(4, 5, 6);
        var item = f.World.CreateObject("gun", parent.Transform);
        item.Transform.LocalPosition = new Vector3(1, 2, 3);
        item.Transform.LocalEulerAngles = new Vector3(10, 20, 30);
        item.Transform.LocalScale = new Vector3(2, 2, 2);

        GameSettings.ResetTransform(item.Transform);

        Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, item.Transform.LocalRotation);
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
        // With a local position of zero the item sits exactly where its parent is, so the parent's
        // own position was left alone.
        Assert.Equal(new Vector3(4, 5, 6), item.Transform.Position);
    }
}
