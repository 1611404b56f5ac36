using System.Globalization;
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Customisation;

namespace Mowfield.Game.Grass.Menu;

/// <summary>
/// The price on the garage's buy-all button: what the locked machines would cost one by one,
/// struck through, beside what buying them together costs. Without a discount (too few left)
/// only the one price shows. Both come from the garage's own price computation.
/// </summary>
public sealed class BuyAllPriceTag : Component
{
    public PlayersSelection? selection;
    public TextLabel? fullPrice;
    public TextLabel? price;
    /// <summary>The line through the full price; sized to its text.</summary>
    public UIRect? strike;

    private int _full = -1;
    private int _now = -1;
    private bool _strikeSized;

    protected override void OnFrame()
    {
        if (selection == null)
        {
            return;
        }
        var full = selection.GetAllPlayerFullCoinsValue();
        var now = selection.GetAllPlayerCoinsValue();
        if (full == _full && now == _now)
        {
            return;
        }
        _full = full;
        _now = now;
        if (price != null)
        {
            price.Text = now.ToString(CultureInfo.InvariantCulture);
        }
        var discounted = full > now;
        if (fullPrice != null)
        {
            fullPrice.Text = full.ToString(CultureInfo.InvariantCulture);
            fullPrice.SceneObject.SetActive(discounted);
        }
        _strikeSized = false;
    }

    protected override void OnLateFrame()
    {
        if (_strikeSized || strike == null || fullPrice == null)
        {
            return;
        }
        _strikeSized = true;
        var size = strike.SizeDelta;
        strike.SizeDelta = new System.Numerics.Vector2(fullPrice.Layout.Width + 8f, size.Y);
    }

    /// <summary>Whether the struck full price is on show.</summary>
    public bool ShowsDiscount => fullPrice != null && fullPrice.SceneObject.ActiveSelf;
}
