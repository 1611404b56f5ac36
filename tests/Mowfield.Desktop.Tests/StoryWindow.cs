/*
 * Opens a small window and builds over it a world and the renderers that draw it, ready for a test
 * to load a scene, step and draw. The constructor opens the window before anything that draws,
 * then gives the world its services, catalogue and settings. Dispose takes it all down with the
 * window last.
 */
using Mowfield.Content;
using Mowfield.Content.Story;
using Mowfield.Desktop.Rendering;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Story;
using Raylib_cs;

namespace Mowfield.Desktop.Tests;

/// <summary>A small window with the program's renderers over a world set to play the busiest story level.</summary>
internal sealed class StoryWindow : IDisposable
{
    public const int Width = 270;
    public const int Height = 480;

    /// <summary>
    /// Shared by both renderers and the text measurer, so text is measured with the fonts it is
    /// drawn in.
    /// </summary>
    private readonly UiFonts _fonts;

    public StoryWindow(string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, title);
        Assert.True(Raylib.IsWindowReady(), "the window did not open");
        _fonts = new UiFonts();
        World = new World(5, new MemoryPreferenceStore());
        Renderer = new SceneRenderer(World.Log, _fonts);
        Ui = new UiRenderer(_fonts);
        World.Services.Register<ITextMeasurer>(new FontTextMeasurer(_fonts));
        World.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
        World.GetSystem<InputSystem>().SetScreenSize(270, 480);
        World.GetSystem<EventSystem>();
        World.DontDestroyOnLoad(World.CreateObject("GameSettings").AddComponent<GameSettings>().SceneObject);
        World.Step(1f / 60f);
        GameSettings.SelectedLevelId = StoryLevels.BusiestCoverLevelId;
        World.Prefs.SetInt(LevelManager.TutorialKey, 1);
    }

    public World World { get; }
    public SceneRenderer Renderer { get; }
    public UiRenderer Ui { get; }

    public void Dispose()
    {
        // Closing the window ends the graphics context, so whatever the renderer and fonts hold
        // there is released first.
        Renderer.Dispose();
        World.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
    }
}
