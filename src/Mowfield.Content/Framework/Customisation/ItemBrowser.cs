using System.Globalization;
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Customisation;

namespace Mowfield.Content.Framework.Customisation;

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

/// <summary>The tabs of the character modification screen, in the order of the tab bar.</summary>
public enum CustomiseTab
{
    Character = 0,
    Weapon = 1,
    Glasses = 2,
    Hair = 3,
    HairColour = 4,
    Eyes = 5,
}

/// <summary>
/// The tab bar: one page open at a time, its mark lit, and the add-on purchases told which kind
/// it sells. Leaving the character tab shows the chosen character again, so the add-ons are
/// tried on the character that will wear them.
/// </summary>
public sealed class ModificationTabs : Component
{
    public SceneObject[] pages = [];
    public SceneObject[] marks = [];
    public ItemPurchases?[] purchases = [];
    public Button?[] addonSelectButtons = [];
    public TextLabel?[] addonSelectCaptions = [];
    public AddonPurchases? addonPurchases;
    public PlayersSelection? players;

    /// <summary>Shown only while the weapon tab is open (the bullet beside the gun).</summary>
    public SceneObject[] weaponOnly = [];

    public CustomiseTab openOnStart = CustomiseTab.Character;

    /// <summary>The preview camera: close on the head for the add-on tabs.</summary>
    public PreviewFraming? framing;

    /// <summary>The preview turntable: it stops with the face to the camera while an add-on is tried on.</summary>
    public Shared.Turntable? turntable;

    /// <summary>The screen's title, and its text per tab.</summary>
    public TextLabel? title;
    public string[] titles = [];

    private float _turnSpeed = -1f;

    private bool _opened;

    public CustomiseTab Current { get; private set; }

    /// <summary>The purchase component of the open tab.</summary>
    public ItemPurchases? CurrentPurchases => (int)Current < purchases.Length ? purchases[(int)Current] : null;

    protected override void OnStart()
    {
        if (!_opened)
        {
            Open(openOnStart);
        }
    }

    public void Open(CustomiseTab tab)
    {
        if (_opened && Current == CustomiseTab.Character && tab != CustomiseTab.Character)
        {
            players?.RestoreSelection();
        }
        _opened = true;
        for (var i = 0; i < pages.Length; i++)
        {
            if (i != (int)tab)
            {
                pages[i].SetActive(false);
            }
            if (i < marks.Length)
            {
                marks[i].SetActive(i == (int)tab);
            }
        }
        Current = tab;
        if (addonPurchases != null)
        {
            addonPurchases.SetAddonType(tab switch
            {
                CustomiseTab.Glasses => AddonType.Glasses,
                CustomiseTab.Hair => AddonType.Hair,
                CustomiseTab.HairColour => AddonType.HairColor,
                CustomiseTab.Eyes => AddonType.Eyes,
                _ => AddonType.None,
            });
            var i = (int)tab;
            if (i < addonSelectButtons.Length && addonSelectButtons[i] != null)
            {
                addonPurchases.addonUISelectBtn = addonSelectButtons[i];
                addonPurchases.addonUISelectText = addonSelectCaptions[i];
            }
        }
        foreach (var obj in weaponOnly)
        {
            obj.SetActive(tab == CustomiseTab.Weapon);
        }
        Frame(tab >= CustomiseTab.Glasses);
        if (title != null && (int)tab < titles.Length)
        {
            title.Text = titles[(int)tab];
        }
        // Opened last, so the page's screen reads the add-on type and select control set above.
        pages[(int)tab].SetActive(true);
    }

    private void Frame(bool closeUp)
    {
        if (framing != null)
        {
            framing.closeUp = closeUp;
        }
        if (turntable == null)
        {
            return;
        }
        if (_turnSpeed < 0f)
        {
            _turnSpeed = turntable.degreesPerSecond;
        }
        turntable.degreesPerSecond = closeUp ? 0f : _turnSpeed;
        if (closeUp)
        {
            // The rig faces +z; turned round, a little to one side, it looks at the camera.
            turntable.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 200f, 0f);
        }
    }
}
