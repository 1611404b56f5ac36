/*
 * Checks that volume sliders and the stored game settings agree in both directions. The tests
 * write volumes through GameSettings and read them off a Slider that shares its scene object with
 * an AudioSlider, or move sliders and let MxSettingsPanel store them. The Slider is added first
 * because the audio component works on the one beside it.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Presentation;

namespace Mowfield.Game.Tests.Presentation;

public class AudioSliderTests
{
    [Theory]
    [InlineData(AudioSourceType.SoundSource, 0.3f)]
    [InlineData(AudioSourceType.MusicSource, 0.7f)]
    public void ASliderShowsItsStoredVolumeWhenEnabled(AudioSourceType type, float expected)
    {
        using var f = new GameFixture();
        GameSettings.SetSoundVolume(0.3f);
        GameSettings.SetMusicVolume(0.7f);
        var obj = f.World.CreateObject("slider");
        var slider = obj.AddComponent<Slider>();
        // The type is assigned in the AddComponent callback so that it is already in place when
        // the component is enabled.
        obj.AddComponent<AudioSlider>(s => s.sliderType = type);
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void AnUnknownSliderTypeFailsThatStepAndTheSliderStaysPut()
    {
        using var f = new GameFixture();
        var obj = f.World.CreateObject("slider");
        var slider = obj.AddComponent<Slider>(s => s.Value = 0.5f);
        obj.AddComponent<AudioSlider>(s => s.sliderType = (AudioSourceType)2);
        Assert.Equal(0.5f, slider.Value);
        Assert.True(f.Log.ContainsFragment("ArgumentOutOfRangeException"));
    }

    [Fact]
    public void TheSettingsPanelStoresWhatItsSlidersShowAndTheMxSliderShowsItAgain()
    {
        using var f = new GameFixture();
        var music = f.World.CreateObject("music").AddComponent<Slider>();
        var sound = f.World.CreateObject("sound").AddComponent<Slider>();
        var panel = f.World.CreateObject("settings").AddComponent<MxSettingsPanel>(p =>
        {
            p.musicSlider = music;
            p.soundSlider = sound;
        });
        music.Value = 0.25f;
        sound.Value = 0.75f;
        panel.SetMusicVolume();
        panel.SetSoundVolume();
        Assert.Equal(0.25f, GameSettings.MusicVolume);
        Assert.Equal(0.75f, GameSettings.SoundVolume);

        // Moving the slider to 1 first means that the 0.25 read below can only have come from the
        // stored setting.
        music.Value = 1f;
        music.SceneObject.AddComponent<MxAudioSlider>(s => s.sliderType = AudioSourceType.MusicSource);
        Assert.Equal(0.25f, music.Value);
    }
}
