using Mowfield.Content.Shared.Ui;
using Mowfield.Engine.Core;
using Mowfield.Engine.Scenes;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Customisation;

namespace Mowfield.Content.Framework.Customisation;

/// <summary>
/// "CharacterSelection" and "WeaponSelection": the character modification screen on its own,
/// opened on the character tab or on the weapon tab. Back leads to the framework's menu, or to
/// the grass menu in a build without it.
/// </summary>
public static class CustomisationScenes
{
    public static readonly string CharacterSelection = EnumNames.Of(CommonSceneNames.CharacterSelection);
    public static readonly string WeaponSelection = EnumNames.Of(CommonSceneNames.WeaponSelection);

    public static void Register(SceneCatalogue catalogue)
    {
        SceneTable.Register(catalogue, CharacterSelection, w => Build(w, CustomiseTab.Character));
        SceneTable.Register(catalogue, WeaponSelection, w => Build(w, CustomiseTab.Weapon));
    }

    public static CharacterModificationScreen Build(World world, CustomiseTab tab)
    {
        var canvas = UiKit.Canvas(world, "CustomiseCanvas", 0);
        var popups = UiKit.Canvas(world, "CustomisePopups", 10);
        // In front of the preview through the screen's camera; the weapon dialogs lift it over everything while open.
        popups.GetComponent<Canvas>()!.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        return CharacterModificationScreen.Build(world, canvas, popups, tab, () => Back(world));
    }

    private static void Back(World world)
    {
        var menu = EnumNames.Of(CommonSceneNames.MorvixUI);
        GameSettings.ChangeScene(world.Scenes.Catalogue.Contains(menu) ? menu : SceneTable.MainMenu, true);
    }
}

/// <summary>
/// Hosts the character modification screen inside another scene (the story menu): built the
/// first time it is shown, then shown and put away with its preview stage. While it shows, the
/// host scene's own canvas and camera are off, since the screen draws its own stage through its
/// own camera.
/// </summary>
public sealed class CharacterScreenHost : Component
{
    public SceneObject? menuCanvas;
    public SceneObject? menuCamera;
    public SceneObject? popups;
    public Action? onBack;

    private SceneObject? _canvas;

    /// <summary>The screen, once it has been shown.</summary>
    public CharacterModificationScreen? Screen { get; private set; }

    protected override void OnEnabled()
    {
        if (Screen == null)
        {
            _canvas = UiKit.Canvas(World, "CustomiseCanvas", 0);
            Screen = CharacterModificationScreen.Build(World, _canvas, popups ?? _canvas, CustomiseTab.Character, onBack);
        }
        else
        {
            _canvas?.SetActive(true);
            Screen.Stage.SetActive(true);
        }
        SetMenu(false);
    }

    protected override void OnDisabled()
    {
        if (Screen != null && !Screen.Stage.IsGone)
        {
            Screen.Stage.SetActive(false);
        }
        if (_canvas is { IsGone: false })
        {
            _canvas.SetActive(false);
        }
        SetMenu(true);
    }

    private void SetMenu(bool on)
    {
        if (menuCanvas is { IsGone: false })
        {
            menuCanvas.SetActive(on);
        }
        if (menuCamera is { IsGone: false })
        {
            menuCamera.SetActive(on);
        }
    }
}
