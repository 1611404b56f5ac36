using Mowfield.Content;
using Mowfield.Content.Shared;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;

namespace Mowfield.Game.Tests.Content.Shared.Audio;

/// <summary>The framework's scenes play through the Mx sound stack, the grass scenes through the plain one, one tune at a time.</summary>
public class SceneSoundTests
{
    private sealed class Run : IDisposable
    {
        public readonly World World = new(11, new MemoryPreferenceStore());
        public readonly HeadlessHost Host;

        public Run()
        {
            World.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
            World.GetSystem<InputSystem>().SetScreenSize(540, 960);
            World.GetSystem<EventSystem>();
            Host = new HeadlessHost(World);
            SplashScene.BuildRunObjects(World, nextScene: null);
        }

        public SoundManager Plain => GameState.Of(World).Get<SoundManager>()!;

        public MxSoundManager? Mx => GameState.Of(World).Get<MxSoundManager>();

        public void Open(string scene)
        {
            World.Scenes.LoadScene(scene);
            Host.Step();
            Host.Step();
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void TheStoryMenuSoundsThroughTheMxManagerAtTheStoredVolumesAndTheTuneGoesOnAcrossTheMenus()
    {
        using var run = new Run();
        run.Open(SceneTable.MainMenu);
        // The first manager set full volume on this fresh install; the player turns both down.
        Assert.Equal(1f, GameSettings.MusicVolume);
        GameSettings.SetMusicVolume(0.5f);
        GameSettings.SetSoundVolume(0.25f);
        run.Host.Step();
        Assert.True(run.Plain.music!.IsPlaying);
        Assert.Null(run.Mx);

        run.Host.RunSeconds(3f);
        var onTheLawn = run.Plain.music.PlaybackTime;
        Assert.True(onTheLawn > 2.5f);
        run.Open(EnumNames.Of(CommonSceneNames.MorvixUI));
        var mx = run.Mx!;
        // The same tune goes on where it was: the switch of managers is not heard.
        Assert.InRange(mx.music!.PlaybackTime, onTheLawn, onTheLawn + 0.2f);
        Assert.True(mx.music!.IsPlaying);
        Assert.True(run.Plain.music.IsPaused);
        // Its sources follow the stored values: the tune at its own 0.6 times the music volume.
        Assert.Equal(0.3f, mx.music.Volume, 3);
        Assert.Equal(0.25f, mx.btnSound!.Volume, 3);

        run.World.Find("SettingsButton")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(mx.btnSound.IsPlaying);
        Assert.False(run.Plain.btnSound!.IsPlaying);

        // Its slider shows the stored music volume, and setting it stores it for both stacks.
        run.Host.Step();
        var music = run.World.Find("MusicSlider")!.GetComponent<Slider>()!;
        Assert.Equal(0.5f, music.Value, 3);
        music.Value = 0.8f;
        run.Host.Step();
        Assert.Equal(0.8f, GameSettings.MusicVolume, 3);
        Assert.Equal(0.48f, mx.music.Volume, 3);

        run.Host.RunSeconds(2f);
        var heard = mx.music.PlaybackTime;
        Assert.True(heard > 1f);
        run.Open(EnumNames.Of(CommonSceneNames.LevelSelection));
        Assert.True(mx.music.IsPlaying);
        Assert.True(mx.music.PlaybackTime >= heard, "the tune started again on the next menu screen");
        // The new screen's player holds the scene's sounds, the old one's gone with its scene.
        Assert.False(GameState.Of(run.World).Get<MxSoundPlayer>()!.IsGone);

        // Back on the lawn the plain manager has the tune again, from where it was, and the framework's waits.
        var inTheMenu = mx.music.PlaybackTime;
        run.Open(SceneTable.MainMenu);
        Assert.InRange(run.Plain.music.PlaybackTime, inTheMenu, inTheMenu + 0.2f);
        Assert.True(run.Plain.music.IsPlaying);
        Assert.True(mx.music.IsPaused);
        Assert.Equal(0.48f, run.Plain.music.Volume, 3);
        Assert.Single(AllOf<MxSoundManager>(run.World));
    }

    private static List<T> AllOf<T>(World world) where T : Component
    {
        var found = new List<T>();
        foreach (var scene in new[] { world.Scenes.ActiveScene, world.Scenes.Persistent })
        {
            foreach (var root in scene.RootObjects)
            {
                root.GetComponentsInChildren(found, includeInactive: true);
            }
        }
        return found;
    }
}
