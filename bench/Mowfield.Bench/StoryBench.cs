using Mowfield.Content;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Story;

namespace Mowfield.Bench;

/// <summary>What every story level workload starts from.</summary>
internal static class StoryBench
{
    /// <summary>
    /// A fresh world as after the splash (the settings kept across loads) on a 540x960 screen, the
    /// tutorial done and <paramref name="levelId"/> selected; the level scene is not loaded yet.
    /// </summary>
    public static (World World, HeadlessHost Host) Prepare(int levelId)
    {
        var world = new World(3, new MemoryPreferenceStore());
        var host = new HeadlessHost(world);
        world.GetSystem<InputSystem>().SetScreenSize(540, 960);
        world.GetSystem<EventSystem>();
        world.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
        world.DontDestroyOnLoad(world.CreateObject("GameSettings").AddComponent<GameSettings>().SceneObject);
        host.Step();
        GameSettings.SelectedLevelId = levelId;
        world.Prefs.SetInt(LevelManager.TutorialKey, 1);
        return (world, host);
    }
}
