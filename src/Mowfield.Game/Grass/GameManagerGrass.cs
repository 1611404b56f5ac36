using System.Collections;
using Mowfield.Engine.Core;
using Mowfield.Engine.Prefs;
using Mowfield.Game.Core;

namespace Mowfield.Game.Grass;

/// <summary>
/// Runs one grass level from scene load to the level-complete panel: picks the level, keeps the
/// field's counters, shows the bars, pauses, completes and leaves. Its gem wallet and short
/// number format are the shared ones of the base layer, under the names the grass game uses.
/// </summary>
public sealed partial class GameManagerGrass : Component
{
    public const string BoxesKey = "Boxes";
    public const string TotalBoxesKey = "TotalBoxes";
    public const string LevelIdKey = "LevelId";
    public const string StorageGemKey = GemWallet.StorageKey;
    public const string LevelStatusKey = "LevelStatus";

    /// <summary>The level scene, as the menu loads it and as the level reloads it.</summary>
    public const string LevelSceneName = SceneTable.Gameplay;
    public const string LevelSceneReloadName = SceneTable.GameplayReload;
    public const string MainMenuSceneName = SceneTable.MainMenu;

    /// <summary>The running manager of the current world (one per level scene; the first one wins).</summary>
    public static GameManagerGrass? Instance => GameState.Current?.Get<GameManagerGrass>();

    public SceneObject? RAteusPanel;
    public LevelManagerGrass? levelManagerGrass;
    public SceneObject? cuttingGrassSound;
    public SceneObject? player;
    public SceneObject? pausePanel;
    public SceneObject? levelCompletePanel;
    public SceneObject? loading;
    public int inLevelGem = 100;
    public bool playGrassSound;

    private static readonly WaitSeconds CompletionDelay = new(2f);

    private static IPreferenceStore Prefs => (World.Current ?? throw new InvalidOperationException("No running world.")).Prefs;

    public static int Boxes
    {
        get => Prefs.GetInt(BoxesKey, 0);
        set => Prefs.SetInt(BoxesKey, value);
    }

    public static int TotalBoxes
    {
        get => Prefs.GetInt(TotalBoxesKey, 0);
        set => Prefs.SetInt(TotalBoxesKey, value);
    }

    public static int LevelId
    {
        get => Prefs.GetInt(LevelIdKey, 1);
        set => Prefs.SetInt(LevelIdKey, value);
    }

    /// <summary>The gem store the grass game pays into (the shared wallet).</summary>
    public static int StorageGem
    {
        get => GemWallet.Storage;
        set => GemWallet.Storage = value;
    }

    /// <summary>What the current level pays before any multiplier; not stored (kept with the run's state).</summary>
    public static int InLevelGem
    {
        get => GameState.Current?.InLevelGem ?? 0;
        set => (GameState.Current ?? throw new InvalidOperationException("No running world.")).InLevelGem = value;
    }

    public SceneObject? Player
    {
        get => player;
        set => player = value;
    }

    protected override void OnCreate()
    {
        GameState.Of(World).Claim(this);
        // The cut count moves with nearly every frame of mowing: it is saved about once a second,
        // while gems, level ids and unlocks still go to disk in the frame they change.
        Prefs.DeferSaving(BoxesKey);
        RestValue();
    }

    protected override void OnDestroyed() => GameState.Of(World).Release(this);

    protected override void OnStart()
    {
        TrackLevelStart();
        ResumeTime();
        if (levelManagerGrass != null)
        {
            levelManagerGrass.LevelEnable();
        }
        else
        {
            World.Log.Warning("GameManagerGrass has no level manager");
        }
        InLevelGem = inLevelGem;
    }

    public static void SetInLevelGem(int gem) => InLevelGem = gem;

    public void RestValue()
    {
        Boxes = 0;
        TotalBoxes = 0;
    }

    // ---- completion ------------------------------------------------------------------------

    /// <summary>The field is cut: confetti, banner and fanfare now, the rest after two seconds of game time.</summary>
    public void LevelComplete()
    {
        PlayCompleteParticle();
        HideProgressBar();
        ShowCompleteBanner();
        PlayWinSound();
        StartRoutine(LevelCompleteRoutine());
    }

    private IEnumerator LevelCompleteRoutine()
    {
        yield return CompletionDelay;
        TrackLevelComplete();
        ShowInterstitial();
        Prefs.SetInt(LevelStatusKey, 1);
        LevelId += 1;
        EnableLevelCompletePanel();
    }

    // ---- pause -----------------------------------------------------------------------------

    public void PauseBtn()
    {
        ShowInterstitial();
        StopTime();
        EnablePausePanel();
    }

    public void Resume()
    {
        ResumeTime();
        DisablePausePanel();
    }

    public void StopTime() => World.Time.TimeScale = 0f;

    public void ResumeTime() => World.Time.TimeScale = 1f;

    // ---- scene changes ---------------------------------------------------------------------

    public void Next()
    {
        EnableLoading();
        StartRoutine(LoadingRoutine(LevelSceneReloadName));
    }

    public void Restart()
    {
        LevelId -= 1;
        EnableLoading();
        StartRoutine(LoadingRoutine(LevelSceneReloadName));
    }

    public void RestartPause()
    {
        EnableLoading();
        StartRoutine(LoadingRoutine(LevelSceneReloadName));
    }

    // No time change here: the menu's scene opens at normal time by itself, even from the pause panel.
    public void Home() => World.Scenes.LoadScene(MainMenuSceneName);

    // ---- panels ----------------------------------------------------------------------------

    public void EnableLoading() => SetActive(loading, true);

    public void DisableLoading() => SetActive(loading, false);

    public void EnablePausePanel() => SetActive(pausePanel, true);

    public void DisablePausePanel() => SetActive(pausePanel, false);

    public void EnableLevelCompletePanel()
    {
        // The banner has had its moment; it never sits over the panel.
        HideCompleteBanner();
        ApplyForRateUsTurnBased();
        SetActive(levelCompletePanel, true);
    }

    public void DisableLevelCompletePanel() => SetActive(levelCompletePanel, false);

    public void EnableRustlingGrass() => SetActive(cuttingGrassSound, true);

    public void DisableRustlingGrass() => SetActive(cuttingGrassSound, false);

    public void StopGrassSound() => SetActive(cuttingGrassSound, false);

    /// <summary>Bound to a scene control; the sound follows the cutting-sound object instead.</summary>
    public void PlayGrassSound()
    {
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj.IsAlive())
        {
            obj!.SetActive(active);
        }
    }

    // ---- number text -----------------------------------------------------------------------

    /// <summary>Short text for a gem amount: 999, 1K, 2.00M, 3.00B, 1.00T.</summary>
    public static string ConvertNumber(long cc) => NumberFormat.Short(cc);
}
