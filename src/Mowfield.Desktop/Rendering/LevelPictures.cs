using Mowfield.Content.Shared;
using Mowfield.Content.Story;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;
using Mowfield.Game.Story;
using Raylib_cs;

namespace Mowfield.Desktop.Rendering;

/// <summary>
/// The level cards' pictures, drawn from the levels themselves: the first time a card asks for
/// its level, that level is built in a world of its own, played headless until the player stands
/// at the first cover (or a few seconds, for a mini-game), drawn once into a small texture and
/// kept for the rest of the run.
/// </summary>
public sealed class LevelPictures : IDisposable
{
    public const int Width = 464;
    public const int Height = 304;

    /// <summary>The most frames a level plays before its picture is taken.</summary>
    public const int MostFrames = 60 * 10;

    private readonly SceneCatalogue _catalogue;
    private readonly UiFonts _fonts;
    private readonly Logger _log;

    public LevelPictures(SceneCatalogue catalogue, UiFonts fonts, Logger log)
    {
        _catalogue = catalogue;
        _fonts = fonts;
        _log = log;
        Cache = new PictureCache<RenderTexture2D>(Make);
    }

    public PictureCache<RenderTexture2D> Cache { get; }

    private RenderTexture2D? Make(int levelId)
    {
        var running = World.Current;
        try
        {
            using var world = new World(levelId, new MemoryPreferenceStore());
            world.Scenes.Catalogue = _catalogue;
            world.Prefs.SetInt(LevelManager.TutorialKey, 1);
            world.Prefs.SetInt(EnumNames.Of(GameConstants.SelectedLevelID), levelId);
            SplashScene.BuildRunObjects(world, nextScene: null);
            world.Scenes.LoadScene(MorvixGameplayScene.Name);
            var host = new HeadlessHost(world);
            // Settled behind the first cover, crouched, with the enemies beyond in view.
            host.RunUntil(() => MorvixGameplayScene.Last?.Players.CurrentPlayerScript is { canReceiveInput: true, _playerAnimationController.currentState: animationStates.CoverIdle }, MostFrames);
            var target = Raylib.LoadRenderTexture(Width, Height);
            using var renderer = new SceneRenderer(world.Log, _fonts);
            Raylib.BeginTextureMode(target);
            renderer.Draw(world.GetSystem<RenderWorld>(), Width, Height);
            Raylib.EndTextureMode();
            return target;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or KeyNotFoundException)
        {
            _log.Warning($"The picture of level {levelId} could not be made: {e.Message}");
            return null;
        }
        finally
        {
            World.Current = running;
        }
    }

    public void Dispose()
    {
        foreach (var t in Cache.Kept)
        {
            Raylib.UnloadRenderTexture(t);
        }
    }
}
