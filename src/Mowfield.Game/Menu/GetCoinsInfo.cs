using System.Globalization;
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Menu;

/// <summary>The live coin counter: writes the balance whenever it changes, the first frame included.</summary>
public sealed class GetCoinsInfo : Component
{
    /// <summary>Drives a rich-text label when set, a plain one otherwise.</summary>
    public bool richText;
    public TextLabel? label;
    public int _currentCoins = int.MaxValue;

    protected override void OnStart()
    {
        label ??= richText ? GetComponent<RichTextLabel>() : GetComponent<TextLabel>();
    }

    protected override void OnFrame()
    {
        var coins = GameSettings.Coins;
        if (coins == _currentCoins)
        {
            return;
        }
        _currentCoins = coins;
        if (label != null)
        {
            label.Text = coins.ToString(CultureInfo.InvariantCulture);
        }
    }
}
