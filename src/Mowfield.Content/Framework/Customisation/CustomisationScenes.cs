using Mowfield.Content.Shared.Audio;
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
        SceneSound.AddFramework(world);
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
