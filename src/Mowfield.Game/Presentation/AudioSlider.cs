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
