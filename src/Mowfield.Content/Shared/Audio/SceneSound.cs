using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;

namespace Mowfield.Content.Shared.Audio;

/// <summary>
/// The sound object every scene holds. The framework's scenes (the story menu, the character
/// screen, the story level and its end scene) play through the Mx manager, made from its template
/// by the first of them to open; the grass scenes through the plain one the run objects make. Each
/// hands the one menu tune to its own manager, where it goes on from where it was.
/// </summary>
public static class SceneSound
{
    /// <summary>The plain manager of the run: the menu tune (playing from the first frame) and the interface effects.</summary>
    public static readonly ObjectTemplate GameManager = new("SoundManager", w =>
    {
        var sound = w.CreateObject("SoundManager");
        var music = Followed(sound, "Music", ClipNames.MenuMusic, AudioSourceType.MusicSource, loop: true, playOnStart: true, volume: 0.6f);
        sound.AddComponent<SoundManager>(m =>
        {
            m.music = music;
            m.btnSound = Followed(sound, "Button", ClipNames.ButtonClick, AudioSourceType.SoundSource);
            m.purchaseCompleteSound = Followed(sound, "PurchaseComplete", ClipNames.GemSparkle, AudioSourceType.SoundSource);
            m.purchaseFailedSound = Followed(sound, "PurchaseFailed", ClipNames.FailSting, AudioSourceType.SoundSource);
            m.levelFailedSound = Followed(sound, "LevelFailed", ClipNames.FailSting, AudioSourceType.SoundSource);
            m.levelCompleteSound = Followed(sound, "LevelComplete", ClipNames.WinSting, AudioSourceType.SoundSource);
            m.coinSound = Followed(sound, "Coin", ClipNames.Coin, AudioSourceType.SoundSource);
            m.popInSound = Followed(sound, "PopIn", ClipNames.PopIn, AudioSourceType.SoundSource);
            m.popOutSound = Followed(sound, "PopOut", ClipNames.PopOut, AudioSourceType.SoundSource);
        });
        return sound;
    });

    /// <summary>The Mx manager: the same clips as the plain one, its music and its effects each following their stored volume.</summary>
    public static readonly ObjectTemplate MxManager = new("MxSoundManager", w =>
    {
        var obj = w.CreateObject("MxSoundManager");
        var musicObject = obj.Child("Music");
        var music = Source(musicObject, ClipNames.MenuMusic, loop: true, volume: 0.6f);
        // Note the Mx follower's order: its first value follows the music volume, its second the sound volume.
        musicObject.AddComponent<MxAudioSourceSetter>(s => s.sourceType = MxAudioSourceSetter.AudioSourceType.SoundSource);
        var effects = obj.Child("Effects");
        var manager = obj.AddComponent<MxSoundManager>(m =>
        {
            m.music = music;
            m.btnSound = Source(effects, ClipNames.ButtonClick);
            m.purchaseCompleteSound = Source(effects, ClipNames.GemSparkle);
            m.purchaseFailedSound = Source(effects, ClipNames.FailSting);
            m.levelFailedSound = Source(effects, ClipNames.FailSting);
            m.levelCompleteSound = Source(effects, ClipNames.WinSting);
            m.coinSound = Source(effects, ClipNames.Coin);
            m.popInSound = Source(effects, ClipNames.PopIn);
            m.popOutSound = Source(effects, ClipNames.PopOut);
        });
        effects.AddComponent<MxAudioSourceSetter>(s => s.sourceType = MxAudioSourceSetter.AudioSourceType.MusicVolume);
        return manager.SceneObject;
    });

    /// <summary>A framework scene's sound: its Mx player, which makes the manager, and the music handed over to it.</summary>
    public static MxSoundPlayer AddFramework(World world)
    {
        var obj = world.CreateObject("Sound");
        var player = obj.AddComponent<MxSoundPlayer>(p =>
        {
            p.soundManager = MxManager;
            // The tune goes on across the menu's scenes rather than starting again in each.
            p.playMusicOnStart = false;
        });
        obj.AddComponent<MxEventTrigger>(t => t.onStartEvents.Add(UiSounds.FrameworkMusic));
        return player;
    }

    /// <summary>A grass scene's sound: its player on the run's manager, and the music taken back from the framework's.</summary>
    public static SoundPlayer AddGame(World world)
    {
        var obj = world.CreateObject("Sound");
        var player = obj.AddComponent<SoundPlayer>(p =>
        {
            p.soundManager = GameManager;
            p.playMusicOnAwake = false;
        });
        obj.AddComponent<MxEventTrigger>(t => t.onStartEvents.Add(UiSounds.GameMusic));
        return player;
    }

    // One source on a child of its own, with the plain volume follower.
    private static AudioSource Followed(SceneObject owner, string name, string clip, AudioSourceType type, bool loop = false, bool playOnStart = false, float volume = 1f)
    {
        var obj = owner.Child(name);
        var source = obj.AddComponent<AudioSource>(s =>
        {
            s.Clip = AudioLibrary.Shared.Get(clip);
            s.Loop = loop;
            s.PlayOnAwake = playOnStart;
            s.Volume = volume;
        });
        obj.AddComponent<AudioSourceSetter>(s => s.sourceType = type);
        return source;
    }

    private static AudioSource Source(SceneObject owner, string clip, bool loop = false, float volume = 1f) =>
        owner.AddComponent<AudioSource>(s =>
        {
            s.Clip = AudioLibrary.Shared.Get(clip);
            s.Loop = loop;
            s.PlayOnAwake = false;
            s.Volume = volume;
        });
}
