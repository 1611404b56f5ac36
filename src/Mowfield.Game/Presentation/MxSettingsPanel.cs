using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Presentation;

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
