using System.Globalization;
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;

namespace Mowfield.Game.Customisation;

/// <summary>Writes a price or balance into a label, between a prefix and a suffix.</summary>
public sealed class CoinsValueSetter : Component
{
    public const string Space = " ";

    public TextLabel? coinsText;
    public string prefix = "";
    public string suffix = "";

    public void SetCoinsValue(int value)
    {
        if (coinsText == null)
        {
            return;
        }
        // Both spaces stay even around an empty prefix or suffix, so every price lines up alike.
        coinsText.Text = prefix + Space + value.ToString(CultureInfo.InvariantCulture) + Space + suffix;
    }
}
