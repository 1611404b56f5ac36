using System.Globalization;
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Menu;

/// <summary>The settings panel: the two volume sliders and the three languages.</summary>
public sealed class SettingsPanel : Component
{
    private static readonly string[] LanguageNames = Enum.GetNames<Languages>();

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

    public void SetLanguage(int languageIndex)
    {
        if ((uint)languageIndex >= (uint)LanguageNames.Length)
        {
            // Stored, it would read back as English anyway; refusing keeps the player's choice.
            Log.Error("No language with index " + languageIndex.ToString(CultureInfo.InvariantCulture));
            return;
        }
        Log.Info(LanguageNames[languageIndex]);
        GameSettings.SetLanguage((Languages)languageIndex);
    }
}
