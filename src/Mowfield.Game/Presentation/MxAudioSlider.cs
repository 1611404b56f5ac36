using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Presentation;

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
