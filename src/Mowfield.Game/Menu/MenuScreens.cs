using System.Collections;
using System.Globalization;
using Mowfield.Engine.Core;
using Mowfield.Engine.Platform;
using Mowfield.Engine.Scenes;
using Mowfield.Engine.UI;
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

/// <summary>Story or casual: the chosen mode lights its highlight, and the select button opens that mode's level screen.</summary>
public sealed class GameModeSelector : Component
{
    public SceneObject? storyModeGlow;
    public SceneObject? casualModeGlow;
    public SceneObject? storyModeLevelSelection;
    public SceneObject? casualModeLevelSelection;

    protected override void OnStart() => SelectMode(GameModes.CasualMode);

    public void SelectCasualMode() => SelectMode(GameModes.CasualMode);

    public void SelectStoryMode() => SelectMode(GameModes.StoryMode);

    public void SelectMode(GameModes mode)
    {
        var glow = mode switch
        {
            GameModes.CasualMode => casualModeGlow,
            GameModes.StoryMode => storyModeGlow,
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, null),
        };
        GameSettings.SetCurrentMode(mode);
        storyModeGlow?.SetActive(false);
        casualModeGlow?.SetActive(false);
        glow?.SetActive(true);
    }

    public void SelectButtonPress()
    {
        var screen = GameSettings.CurrentMode() switch
        {
            GameModes.CasualMode => casualModeLevelSelection,
            GameModes.StoryMode => storyModeLevelSelection,
            var other => throw new ArgumentOutOfRangeException(nameof(other), other, null),
        };
        screen?.SetActive(true);
        SceneObject.SetActive(false);
    }
}

/// <summary>A loading screen: after a short wait it loads its scene in the background and fills its bar with the progress.</summary>
public sealed class Loading : Component
{
    public Image? loadingImage;
    public string sceneName = "";
    public float delay = 1f;

    protected override void OnEnabled() => StartRoutine(LoadRoutine());

    protected override void OnDisabled() => StopAllRoutines();

    private IEnumerator LoadRoutine()
    {
        yield return Wait.Seconds(delay);
        var load = World.Scenes.LoadSceneAsync(sceneName);
        while (load is { IsDone: false })
        {
            if (loadingImage != null)
            {
                loadingImage.FillAmount = Math.Clamp(load.Progress / 0.9f, 0f, 1f);
            }
            yield return null;
        }
    }
}

/// <summary>Changes scene through the settings' scene change, by itself when first run or enabled, or when asked.</summary>
public sealed class LoadingPanel : Component
{
    public string sceneName = "";
    public InitiateMethod initiateMethod;
    public bool aSyncSceneChange = true;

    protected override void OnStart()
    {
        if (initiateMethod == InitiateMethod.Start)
        {
            ChangeScene(sceneName);
        }
    }

    protected override void OnEnabled()
    {
        if (initiateMethod == InitiateMethod.Enable)
        {
            ChangeScene(sceneName);
        }
    }

    /// <summary>The scene change asked for last (null before any, or when the scene is unknown).</summary>
    public SceneLoadOperation? LastLoad { get; private set; }

    public void ChangeScene(string scene)
    {
        if (GameSettings.Instance == null)
        {
            return;
        }
        LastLoad = GameSettings.ChangeScene(scene, aSyncSceneChange);
    }
}

/// <summary>The settings panel: the two volume sliders and the three languages.</summary>
public sealed class SettingsPanel : Component
{
    private static readonly string[] LanguageNames = Enum.GetNames<Languages>();

    public Slider? soundSlider;
    public Slider? musicSlider;

    public void SetMusicVolume()
    {
        if (musicSlider != null)
        {
            GameSettings.SetMusicVolume(musicSlider.Value);
        }
    }

    public void SetSoundVolume()
    {
        if (soundSlider != null)
        {
            GameSettings.SetSoundVolume(soundSlider.Value);
        }
    }

    public void SetLanguage(int languageIndex)
    {
        if ((uint)languageIndex >= (uint)LanguageNames.Length)
        {
            // Stored, it would read back as English anyway; refusing keeps the player's choice.
            Log.Error("No language with index " + languageIndex.ToString(CultureInfo.InvariantCulture));
            return;
        }
        Log.Info(LanguageNames[languageIndex]);
        GameSettings.SetLanguage((Languages)languageIndex);
    }
}

/// <summary>
/// Switches off every button under it (toggles included: list entries are pressed like buttons)
/// for a moment each time its screen opens, so the tap that opened the screen cannot land on a
/// control of the new one. The wait is in real time: a paused game still gets its buttons back.
/// </summary>
public sealed class EnableButtons : Component
{
    public float activationDelay = 1f;
    public InitiateMethod initiateMehtod = InitiateMethod.Enable;

    private readonly List<Selectable> _buttons = [];

    protected override void OnStart()
    {
        if (initiateMehtod == InitiateMethod.Start)
        {
            LockOut();
        }
    }

    protected override void OnEnabled()
    {
        if (initiateMehtod == InitiateMethod.Enable)
        {
            LockOut();
        }
    }

    protected override void OnDisabled() => StopAllRoutines();

    /// <summary>Whether the buttons are switched off now.</summary>
    public bool Locked => _buttons.Count > 0 && !_buttons[0].Enabled;

    private void LockOut()
    {
        _buttons.Clear();
        SceneObject.GetComponentsInChildren(_buttons, includeInactive: true);
        foreach (var b in _buttons)
        {
            b.Enabled = false;
        }
        StartRoutine(SwitchOnRoutine());
    }

    private IEnumerator SwitchOnRoutine()
    {
        yield return Wait.RealSeconds(activationDelay);
        foreach (var b in _buttons)
        {
            if (!b.IsGone)
            {
                b.Enabled = true;
            }
        }
    }
}

/// <summary>Gives a button's caption a quieter colour while the button cannot be pressed.</summary>
public sealed class ButtonText : Component
{
    public Color nonInteractableColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Button? associatedButton;

    private TextLabel? _label;
    private Color _startColor;

    protected override void OnStart()
    {
        _label = GetComponent<TextLabel>();
        if (_label != null)
        {
            _startColor = _label.Color;
        }
    }

    protected override void OnFrame()
    {
        if (_label == null || associatedButton == null)
        {
            return;
        }
        // Interactable here and in the canvas groups above: a greyed-out panel greys its captions too.
        var wanted = associatedButton.IsInteractable() ? _startColor : nonInteractableColor;
        if (_label.Color != wanted)
        {
            _label.Color = wanted;
        }
    }
}

/// <summary>The live coin counter: writes the balance whenever it changes, the first frame included.</summary>
public sealed class GetCoinsInfo : Component
{
    /// <summary>Drives a rich-text label when set, a plain one otherwise.</summary>
    public bool richText;
    public TextLabel? label;
    public int _currentCoins = int.MaxValue;

    protected override void OnStart()
    {
        label ??= richText ? GetComponent<RichTextLabel>() : GetComponent<TextLabel>();
    }

    protected override void OnFrame()
    {
        var coins = GameSettings.Coins;
        if (coins == _currentCoins)
        {
            return;
        }
        _currentCoins = coins;
        if (label != null)
        {
            label.Text = coins.ToString(CultureInfo.InvariantCulture);
        }
    }
}
