using System.Globalization;
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;

namespace Mowfield.Game.Customisation;

/// <summary>
/// One page of the character modification screen: steps through its list with the arrows and
/// the list entries, shows the name of the item shown, keeps the lock marks of the entries and
/// the select control's look in step with the store, and prices the buy-all offer (hidden once
/// nothing is left to buy).
/// </summary>
public sealed class ItemBrowser : Component
{
    public int[] ids = [];
    public string[] names = [];
    public Func<int>? shownId;
    public Action<int>? show;

    /// <summary>Whether the item of list index i is locked on this screen (cached flags; no store reads).</summary>
    public Func<int, bool>? lockedAt;

    /// <summary>Whether the item shown is the one kept (the select control shows "Selected").</summary>
    public Func<bool>? shownIsChosen;

    public ItemPurchases? purchases;
    public Action? chosenLook;
    public Action? choosableLook;
    public TextLabel? nameLabel;
    public SceneObject[] lockMarks = [];
    public Toggle?[] toggles = [];

    public SceneObject? buyAll;
    public TextLabel? buyAllPrice;
    public TextLabel? buyAllFullPrice;
    public Func<int>? allPrice;
    public Func<int>? allFullPrice;

    private int _lookState = -1;
    private int _shownName = int.MinValue;
    private int _price = -1;
    private int _fullPrice = -1;
    private bool[] _marks = [];

    public void Next() => Step(1);

    public void Previous() => Step(-1);

    /// <summary>Shows one item (a tap on its list entry).</summary>
    public void Show(int id)
    {
        show?.Invoke(id);
        var index = Array.IndexOf(ids, id);
        if (index >= 0 && index < toggles.Length && toggles[index] is { } toggle)
        {
            toggle.SetIsOnWithoutNotify(true);
        }
        Refresh();
    }

    protected override void OnEnabled()
    {
        _lookState = -1;
        _shownName = int.MinValue;
        _price = -1;
        _fullPrice = -1;
        _marks = new bool[lockMarks.Length];
        for (var i = 0; i < _marks.Length; i++)
        {
            _marks[i] = lockMarks[i].ActiveSelf;
        }
    }

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (shownId != null && nameLabel != null)
        {
            var id = shownId();
            if (id != _shownName)
            {
                _shownName = id;
                var index = Array.IndexOf(ids, id);
                nameLabel.Text = index >= 0 && index < names.Length ? names[index] : "";
            }
        }
        if (shownIsChosen != null)
        {
            var chosen = shownIsChosen() ? 1 : 0;
            if (chosen != _lookState)
            {
                _lookState = chosen;
                (chosen == 1 ? chosenLook : choosableLook)?.Invoke();
            }
        }
        if (lockedAt != null)
        {
            for (var i = 0; i < lockMarks.Length && i < _marks.Length; i++)
            {
                var locked = lockedAt(i);
                if (locked != _marks[i])
                {
                    _marks[i] = locked;
                    lockMarks[i].SetActive(locked);
                }
            }
        }
        RefreshBuyAll();
    }

    private void RefreshBuyAll()
    {
        if (allPrice == null || buyAll == null)
        {
            return;
        }
        var price = allPrice();
        var full = allFullPrice?.Invoke() ?? price;
        if (price == _price && full == _fullPrice)
        {
            return;
        }
        _price = price;
        _fullPrice = full;
        // Nothing left to buy: the offer goes.
        buyAll.SetActive(price > 0);
        if (buyAllPrice != null)
        {
            buyAllPrice.Text = price.ToString(CultureInfo.InvariantCulture);
        }
        if (buyAllFullPrice != null)
        {
            buyAllFullPrice.Text = full.ToString(CultureInfo.InvariantCulture);
            buyAllFullPrice.SceneObject.SetActive(full > price);
        }
    }

    private void Step(int direction)
    {
        if (ids.Length == 0 || shownId == null)
        {
            return;
        }
        var index = Array.IndexOf(ids, shownId());
        index = index < 0 ? 0 : ((index + direction) % ids.Length + ids.Length) % ids.Length;
        Show(ids[index]);
    }
}
