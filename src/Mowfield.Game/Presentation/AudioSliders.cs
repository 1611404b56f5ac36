using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Presentation;

/// <summary>Shows the stored sound or music volume on the slider of its object.</summary>
public class AudioSlider : Mowfield.Engine.Core.Component
{
    public AudioSourceType sliderType;
    public InitiateMethod initiateMethod = InitiateMethod.Enable;

    private Slider? _slider;

    protected override void OnStart()
    {
        if (initiateMethod == InitiateMethod.Start)
        {
            Refresh();
        }
    }

    protected override void OnEnabled()
    {
        if (initiateMethod == InitiateMethod.Enable)
        {
            Refresh();
        }
    }

    protected override void OnDisabled()
    {
        if (initiateMethod == InitiateMethod.Disable)
        {
            Refresh();
        }
    }

    public void Refresh()
    {
        _slider = GetComponent<Slider>();
        ShowStoredVolume(_slider, sliderType);
    }

    /// <summary>Sets the slider to the stored volume of that kind (shared with the Mx twin).</summary>
    internal static void ShowStoredVolume(Slider? slider, AudioSourceType type)
    {
        if (slider == null)
        {
            return;
        }
        slider.Value = type switch
        {
            AudioSourceType.SoundSource => GameSettings.SoundVolume,
            AudioSourceType.MusicSource => GameSettings.MusicVolume,
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
        };
    }
}

/// <summary>The Mx twin of <see cref="AudioSlider"/>: refreshes when first run, enabled and disabled.</summary>
public class MxAudioSlider : Mowfield.Engine.Core.Component
{
    public AudioSourceType sliderType;

    private Slider? _slider;

    protected override void OnStart() => Refresh();

    protected override void OnEnabled() => Refresh();

    protected override void OnDisabled() => Refresh();

    public void Refresh()
    {
        _slider = GetComponent<Slider>();
        AudioSlider.ShowStoredVolume(_slider, sliderType);
    }
}

/// <summary>Two sliders that store the volumes; scenes bind the sliders' value changes to these.</summary>
public class MxSettingsPanel : Mowfield.Engine.Core.Component
{
    public Slider? soundSlider;
    public Slider? musicSlider;

    public void SetMusicVolume()
    {
        if (musicSlider != null)
        {
            GameSettings.SetMusicVolume(musicSlider.Value);
        }
    }

    public void SetSoundVolume()
    {
        if (soundSlider != null)
        {
            GameSettings.SetSoundVolume(soundSlider.Value);
        }
    }
}
