/*
 * Builds the scene catalogue by taking the game content's own and passing that one instance to
 * each diagnostics class, which adds to it.
 */
using Mowfield.Content;
using Mowfield.Content.Grass.Diagnostics;
using Mowfield.Content.Shared.Diagnostics;
using Mowfield.Desktop.Diagnostics;
using Mowfield.Engine.Scenes;

namespace Mowfield.Desktop;

/// <summary>Every scene the program knows: the game's, then the rooms for checking the window.</summary>
public static class DesktopCatalogue
{
    public static SceneCatalogue Create()
    {
        var catalogue = MowfieldContent.CreateCatalogue();
        // Registration changes the catalogue in place, so the game's scenes are already there when
        // the diagnostics ones join.
        DiagnosticsRoom.Register(catalogue);
        GrassField.Register(catalogue);
        CharacterRoom.Register(catalogue);
        MachineRoom.Register(catalogue);
        DiagnosticsStory.Register(catalogue);
        DiagnosticsTimeline.Register(catalogue);
        Showcase.Register(catalogue);
        return catalogue;
    }
}
