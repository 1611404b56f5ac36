/*
 * Tests music and effect playback: a single manager that outlives scene loads, players that create
 * it, followers that scale volumes by the stored settings, delayed music changes, sound objects
 * that hide themselves, and clip lists. ManagerTemplate builds a manager with its music and button
 * voices through Source, and the tests then reach it through the static Instance of its type.
 * GameSettings is also reached statically, so tests that check a follower store the volumes before
 * they add it. Results are read from play state, clip references and playback position.
 */
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;

namespace Mowfield.Game.Tests.Presentation;

public class SoundTests
{
    /// <summary>
    /// The two tunes have the same content and differ only in name, so tests tell them apart by
    /// reference. The samples are all zero, since no test looks at the sound itself.
    /// </summary>
    private static readonly AudioClip Tune = new("tune", 1000, new float[4000], loopable: true);
    private static readonly AudioClip OtherTune = new("other", 1000, new float[4000], loopable: true);
    private static readonly AudioClip Click = new("click", 1000, new float[100]);

    /// <summary>
    /// The source is a child of the given object, so a manager's voices stay with it when scenes
    /// change. PlayOnAwake is off, which leaves the source silent until a manager, player or test
    /// starts it.
    /// </summary>
    private static AudioSource Source(SceneObject parent, string name, AudioClip clip, bool loop = false) =>
        parent.World.CreateObject(name, parent.Transform).AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.Loop = loop;
            s.PlayOnAwake = false;
        });

    /// <summary>
    /// The constraint lets one builder serve both manager types. Without a button, btnSound stays
    /// null, which is the case the effects test needs.
    /// </summary>
    private static ObjectTemplate ManagerTemplate<T>(bool withButton = true) where T : SoundManagerBase<T>, new() =>
        new("Sound manager", w =>
        {
            var root = w.CreateObject("Sound manager");
            var music = Source(root, "music", Tune, loop: true);
            var button = withButton ? Source(root, "button", Click) : null;
            root.AddComponent<T>(m =>
            {
                m.music = music;
                m.btnSound = button;
            });
            return root;
        });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFreshInstallPlaysAtFullVolumeAndAStoredChangeSurvivesARestart(bool mx)
    {
        using var f = new GameFixture();
        if (mx)
        {
            f.World.Instantiate(ManagerTemplate<MxSoundManager>());
        }
        else
        {
            f.World.Instantiate(ManagerTemplate<SoundManager>());
        }
        Assert.Equal(1f, GameSettings.SoundVolume);
        Assert.Equal(1f, GameSettings.MusicVolume);
        // This stored key marks the first run as done. The later managers find it and leave the
        // volumes alone; otherwise the music volume would go back from 0 to 1.
        Assert.Equal(1, f.Store.GetInt("FirstTimeSoundManager"));
        GameSettings.SetMusicVolume(0f);

        // A new process on the same store: the first-run key keeps the stored volume.
        using var restarted = new World(2, f.Store);
        // Both manager types are started on the same store, whichever one wrote the key, so each
        // has to respect a first run made by the other.
        restarted.Instantiate(ManagerTemplate<SoundManager>());
        restarted.Instantiate(ManagerTemplate<MxSoundManager>());
        Assert.Equal(0f, GameSettings.MusicVolume);
        Assert.Equal(1f, GameSettings.SoundVolume);
    }

    /// <summary>
    /// Covers two ways of getting a second manager: two players in one scene sharing a template,
    /// and a later scene that brings its own. In both cases the first manager stays and the
    /// newcomer must go.
    /// </summary>
    [Fact]
    public void TwoPlayersMakeOneManagerAndALaterSceneLosesItsOwnManager()
    {
        using var f = new GameFixture();
        var template = ManagerTemplate<SoundManager>();
        f.Scenes(
            ("Menu", w =>
            {
                w.CreateObject("player 1").AddComponent<SoundPlayer>(p => p.soundManager = template);
                w.CreateObject("player 2").AddComponent<SoundPlayer>(p => p.soundManager = template);
            }
        ),
            ("Level", w => w.Instantiate(ManagerTemplate<SoundManager>())));
        f.World.Scenes.LoadScene("Menu");
        f.Host.RunFrames(30);
        var live = SoundManager.Instance!;
        Assert.Single(f.World.FindObjectsOfType<SoundManager>());
        Assert.True(live.music!.IsPlaying);
        // Taken before the load so that the later comparison shows the music carried on. A restart
        // would put the position near zero after the single step that follows.
        var position = live.music.PlaybackTime;

        f.World.Scenes.LoadScene("Level");
        f.Host.Step();

        Assert.Same(live, SoundManager.Instance);
        Assert.Single(f.World.FindObjectsOfType<SoundManager>());
        Assert.True(live.music.IsPlaying);
        Assert.True(live.music.PlaybackTime > position);
        // A single voice means that neither the second player nor the manager of the new scene
        // left music of its own running.
        Assert.Single(f.World.GetSystem<AudioSystem>().Voices);
    }

    [Fact]
    public void TheMxPlayerCreatesItsManagerWhenFirstRun()
    {
        using var f = new GameFixture();
        f.World.CreateObject("player").AddComponent<MxSoundPlayer>(p => p.soundManager = ManagerTemplate<MxSoundManager>());
        // Adding the player does not create the manager yet; that happens in its first frame,
        // along with starting the music.
        Assert.Null(MxSoundManager.Instance);
        f.Host.Step();
        Assert.NotNull(MxSoundManager.Instance);
        Assert.True(MxSoundManager.Instance!.music!.IsPlaying);
        Assert.Null(SoundManager.Instance);
    }

    [Fact]
    public void EffectsPlayTheirSourceAndAnUnsetSourcePlaysNothing()
    {
        using var f = new GameFixture();
        f.World.Instantiate(ManagerTemplate<SoundManager>(withButton: false));
        // The music is kept off so that the count of voices below concerns the two effect calls
        // alone.
        var player = f.World.CreateObject("player").AddComponent<SoundPlayer>(p => p.playMusicOnAwake = false);
        player.PlayButtonSound();
        player.PlayCoinsSound();
        // Neither a voice nor a log entry may appear: an unset source is passed over quietly.
        Assert.Empty(f.World.GetSystem<AudioSystem>().Voices);
        Assert.Empty(f.Log.Entries);

        // The source is given to the live manager after the player was set up, and the same call
        // now plays it, so the player must look it up when called.
        SoundManager.Instance!.btnSound = Source(f.World.CreateObject("b"), "button", Click);
        player.PlayButtonSound();
        Assert.True(SoundManager.Instance.btnSound.IsPlaying);
    }

    [Fact]
    public void AVolumeFollowerScalesTheEditorVolumeByTheStoredValue()
    {
        using var f = new GameFixture();
        GameSettings.SetMusicVolume(0.5f);
        GameSettings.SetSoundVolume(1f);
        var obj = f.World.CreateObject("music");
        var source = obj.AddComponent<AudioSource>(s => s.Volume = 0.8f);
        obj.AddComponent<AudioSourceSetter>(s => s.sourceType = AudioSourceType.MusicSource);
        f.Host.Step();
        // The editor volume of 0.8 times the stored 0.5 gives 0.4. The follower has to remember
        // the 0.8, because scaling the current value when the setting returns to 1 would leave 0.4
        // instead of 0.8.
        Assert.Equal(0.4f, source.Volume, 5);

        GameSettings.SetMusicVolume(1f);
        f.Host.Step();
        Assert.Equal(0.8f, source.Volume, 5);
    }

    /// <summary>
    /// Pins down which setting each type follows: SoundSource takes the music volume, 0.25, and
    /// MusicVolume takes the sound volume, 0.5.
    /// </summary>
    [Theory]
    [InlineData(MxAudioSourceSetter.AudioSourceType.SoundSource, 0.25f)]
    [InlineData(MxAudioSourceSetter.AudioSourceType.MusicVolume, 0.5f)]
    public void TheMxFollowerScalesEverySourceWithItsTypesReversed(MxAudioSourceSetter.AudioSourceType type, float fraction)
    {
        using var f = new GameFixture();
        GameSettings.SetMusicVolume(0.25f);
        GameSettings.SetSoundVolume(0.5f);
        var obj = f.World.CreateObject("speakers");
        var a = obj.AddComponent<AudioSource>(s => s.Volume = 1f);
        var b = obj.AddComponent<AudioSource>(s => s.Volume = 0.6f);
        obj.AddComponent<MxAudioSourceSetter>(s => s.sourceType = type);
        f.Host.RunFrames(2);
        Assert.Equal(fraction, a.Volume, 5);
        // Expects 0.15 or 0.3. Two frames are run, so multiplying the already scaled volume again
        // would show: 0.6 * 0.25 * 0.25 is 0.0375.
        Assert.Equal(0.6f * fraction, b.Volume, 5);
    }

    [Fact]
    public void ChangeMusicRestartsTheMusicTwoSecondsAfterItIsEnabledEvenWithTheSameClip()
    {
        using var f = new GameFixture();
        f.World.Instantiate(ManagerTemplate<SoundManager>());
        var music = SoundManager.Instance!.music!;
        music.Play();
        // Gives the music a head start, so that its position is past 2 s just before the change is
        // due. The delay ends between 119 and 121 frames, which is about 60 frames to the second,
        // and 30 + 119 frames make roughly 2.5 s.
        f.Host.RunFrames(30);
        var changer = f.World.CreateObject("changer");
        changer.AddComponent<ChangeMusic>(c =>
        {
            c.music = Tune;
            c.delay = 2f;
        });

        f.Host.RunFrames(119);
        Assert.True(music.PlaybackTime > 2f);
        f.Host.RunFrames(2);
        Assert.Same(Tune, music.Clip);
        Assert.True(music.IsPlaying);
        // The clip is the same before and after, so only the position tells a restart from music
        // that simply played on.
        Assert.True(music.PlaybackTime < 0.05f);
    }

    [Fact]
    public void ChangeMusicSwitchesClipsAndDoesNothingWithoutAManager()
    {
        using var f = new GameFixture();
        // No manager exists yet, so this changer finds no music to switch and no voice may start.
        f.World.CreateObject("changer").AddComponent<ChangeMusic>(c => c.music = OtherTune);
        f.Host.RunFrames(3);
        Assert.Empty(f.World.GetSystem<AudioSystem>().Voices);

        f.World.Instantiate(ManagerTemplate<SoundManager>());
        var changer = f.World.CreateObject("changer 2").AddComponent<ChangeMusic>(c => c.music = OtherTune);
        f.Host.RunFrames(2);
        Assert.Same(OtherTune, SoundManager.Instance!.music!.Clip);
        Assert.True(SoundManager.Instance.music.IsPlaying);
        // The changer's object must outlive the switch; the component does not remove it when
        // done.
        Assert.False(changer.IsGone);
    }

    /// <summary>
    /// The object hides itself about 30 frames after it is shown: still visible at 29, hidden by
    /// 31. The 60 frames spent hidden must not count, and the wait has to begin anew when it is
    /// shown again, or the second check at 29 frames would fail.
    /// </summary>
    [Fact]
    public void ADisableSoundObjectHidesItselfAgainEachTimeItIsShown()
    {
        using var f = new GameFixture();
        var obj = f.World.CreateObject("shot sound");
        obj.AddComponent<DisableSound>();
        f.Host.RunFrames(29);
        Assert.True(obj.ActiveSelf);
        f.Host.RunFrames(2);
        Assert.False(obj.ActiveSelf);

        f.Host.RunFrames(60);
        obj.SetActive(true);
        f.Host.RunFrames(29);
        Assert.True(obj.ActiveSelf);
        f.Host.RunFrames(2);
        Assert.False(obj.ActiveSelf);
    }

    /// <summary>
    /// Play reports whether it started a clip, and the source must agree with that answer. An
    /// unusable index gives false and silence, not an exception.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(1, false)]  // the slot is empty
    [InlineData(3, false)]  // past the end
    [InlineData(-1, false)]
    public void SoundsPlayTheIndexedClipOnlyWhenItExists(int index, bool plays)
    {
        using var f = new GameFixture();
        var source = f.World.CreateObject("voice").AddComponent<AudioSource>(s => s.PlayOnAwake = false);
        var sounds = new SoundsStr { sounds = [Tune, null, OtherTune], soundIndex = index };
        Assert.Equal(plays, sounds.Play(source, f.World.Random));
        Assert.Equal(plays, source.IsPlaying);
        if (plays)
        {
            Assert.Same(sounds.sounds[index], source.Clip);
        }
    }

    [Fact]
    public void RandomSoundsReachEveryClipIncludingTheLast()
    {
        using var f = new GameFixture();
        var source = f.World.CreateObject("voice").AddComponent<AudioSource>(s => s.PlayOnAwake = false);
        // An index of -1 is refused when clips are picked by index, so 200 successful plays show
        // that random play ignores it.
        var sounds = new SoundsStr { sounds = [Tune, OtherTune, Click], randomPlay = true, soundIndex = -1 };
        var heard = new HashSet<AudioClip>();
        for (var i = 0; i < 200; i++)
        {
            Assert.True(sounds.Play(source, f.World.Random));
            heard.Add(source.Clip!);
        }
        // If the random range left out the last entry, the set would stop at 2. With even picks,
        // missing a given clip 200 times in a row has a chance of (2/3)^200, practically none.
        Assert.Equal(3, heard.Count);
        Assert.False(new SoundsStr { randomPlay = true }.Play(source, f.World.Random));
    }

    [Fact]
    public void FollowingVolumesAndPlayingLoopsAllocateNothingPerFrame()
    {
        using var f = new GameFixture();
        GameSettings.SetMusicVolume(0.5f);
        for (var i = 0; i < 20; i++)
        {
            var obj = f.World.CreateObject("speaker " + i);
            obj.AddComponent<AudioSource>(s =>
            {
                s.Clip = Tune;
                s.Loop = true;
            });
            obj.AddComponent<AudioSourceSetter>(s => s.sourceType = AudioSourceType.MusicSource);
            obj.AddComponent<MxAudioSourceSetter>();
        }
        // Lets the first-run work of the components, which may allocate, finish before the
        // measurement starts.
        f.Host.RunFrames(10);

        // This counter covers the calling thread alone, so the test relies on the host running its
        // frames on that thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.RunFrames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
