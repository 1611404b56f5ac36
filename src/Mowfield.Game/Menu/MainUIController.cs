using Mowfield.Engine.Core;
using Mowfield.Engine.Platform;
using Mowfield.Game.Core;

namespace Mowfield.Game.Menu;

/// <summary>Switches the framework menu's panels: one of main menu, level screen and character modification at a time, settings over them.</summary>
public sealed class MainUIController : Component
{
    public SceneObject? mainMenu;
    public SceneObject? levelSelection;
    public SceneObject? characterModification;
    public SceneObject? settings;

    public void EnableMainMenu() => ShowOnly(mainMenu);

    public void DisableMainMenu() => mainMenu?.SetActive(false);

    public void EnableLevelSelection() => ShowOnly(levelSelection);

    public void DisableLevelSelection() => levelSelection?.SetActive(false);

    public void EnableCharacterModification() => ShowOnly(characterModification);

    public void DisableCharacterModification() => characterModification?.SetActive(false);

    /// <summary>Shows the settings card, and the backdrop it sits on, which closing put away.</summary>
    public void EnableSettings()
    {
        if (settings == null)
        {
            return;
        }
        settings.SetActive(true);
        settings.Transform.Parent?.SceneObject.SetActive(true);
    }

    /// <summary>The settings card slides out, then its backdrop goes.</summary>
    public void DisableSettings() => GameSettings.ExitEffectWithLeanTransform(settings, PostAction.DisableParent);

    /// <summary>A rate link set per build wins; without one, the game's store page from the build settings.</summary>
    public void RateUs() => OpenLink(GameSettings.Instance?.RateUs is { Length: > 0 } link ? link : Services.AppOdealManager.StorePageLink(World));

    public void MoreGames() => OpenLink(GameSettings.Instance?.MoreGames);

    public void PrivacyPolicy() => OpenLink(GameSettings.Instance?.PrivacyPolicy);

    private void ShowOnly(SceneObject? panel)
    {
        mainMenu?.SetActive(false);
        levelSelection?.SetActive(false);
        characterModification?.SetActive(false);
        panel?.SetActive(true);
    }

    private void OpenLink(string? url)
    {
        var links = World.Services.Get<ILinkOpener>();
        if (links == null || string.IsNullOrEmpty(url))
        {
            Log.Warning("No link to open");
            return;
        }
        links.Open(url);
    }
}
