using System.Collections;
using Mowfield.Engine.Core;
using Mowfield.Engine.Scenes;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Services;

namespace Mowfield.Game.Grass.Menu;

/// <summary>
/// The grass game's main menu: switches between the main panel and the garage, starts the level
/// behind a loading bar, opens the store page and floats the "+N" text for gems received.
/// </summary>
public sealed class MainMenuController : Component
{
    public const string LevelSceneName = SceneTable.Gameplay;

    // The engine holds background loads at 0.9 until the new scene activates.
    private const float LoadProgressWhenReady = 0.9f;
    private const int TestingGems = 99999;

    public SceneObject? mainMenu;
    public SceneObject? garage;
    public SceneObject? watchVideo;
    public SceneObject? loading;
    public Image? loadingBar;
    public DonorText? donorText;
    public bool isTesting;

    private Routine? _loadingRoutine;

    /// <summary>The level load under way, if Play was pressed.</summary>
    internal SceneLoadOperation? CurrentLoad { get; private set; }

    protected override void OnStart()
    {
        if (isTesting)
        {
            GameManagerGrass.StorageGem = TestingGems;
        }
        DisableAllObjects();
        EnableMainMenu();
    }

    public void PlayBtn()
    {
        // A second press while the level is already loading would start a second load.
        if (_loadingRoutine is { IsDone: false })
        {
            return;
        }
        LoadingEnable();
        _loadingRoutine = StartRoutine(LoadingRoutine(LevelSceneName));
    }

    public void GarageBtn()
    {
        DisableAllObjects();
        EnableGarage();
    }

    public void BackToMainMenu()
    {
        DisableAllObjects();
        EnableMainMenu();
    }

    public void BackToGarage()
    {
        DisableAllObjects();
        EnableGarage();
    }

    public void EnableWatchVideo() => watchVideo?.SetActive(true);

    public void DisableWatchVideo() => watchVideo?.SetActive(false);

    /// <summary>Floats "+<paramref name="text"/>" over the menu.</summary>
    public void EnableDonorText(string text)
    {
        if (donorText == null)
        {
            return;
        }
        donorText.SceneObject.SetActive(true);
        donorText.SetTextValue(text);
    }

    public void DisableDonorText() => donorText?.SceneObject.SetActive(false);

    public void RateUs() => AppOdealManager.Instance?.RateUsLink();

    public void EnableMainMenu() => mainMenu?.SetActive(true);

    public void DisableMainMenu() => mainMenu?.SetActive(false);

    public void EnableGarage() => garage?.SetActive(true);

    public void DisableGarage() => garage?.SetActive(false);

    public void LoadingEnable() => loading?.SetActive(true);

    /// <summary>Hides the main panel and the garage; the video offer is left as it is.</summary>
    public void DisableAllObjects()
    {
        DisableGarage();
        DisableMainMenu();
    }

    private IEnumerator LoadingRoutine(string sceneName)
    {
        var op = World.Scenes.LoadSceneAsync(sceneName);
        CurrentLoad = op;
        if (op == null)
        {
            yield break;
        }
        while (!op.IsDone)
        {
            if (loadingBar != null)
            {
                loadingBar.FillAmount = op.Progress / LoadProgressWhenReady;
            }
            yield return null;
        }
    }
}
