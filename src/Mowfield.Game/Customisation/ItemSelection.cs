using System.Collections;
using System.Globalization;
using Mowfield.Engine.Core;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Customisation;

/// <summary>The fields every selectable item has, whatever its kind (a record, so a copied screen gets its own).</summary>
public abstract record SelectionItem
{
    public string name = "";
    public int id;
    public int coinValue;
    public bool isLocked;
    public bool isSelected;
}

/// <summary>
/// The stored values of one kind of item: its first-run flag, the prefix of its per-item lock
/// flags, its last saved choice (with what that reads before it is written), and how many locked
/// items earn the buy-all discount and how large it is.
/// </summary>
public sealed record SelectionKeys(string FirstTime, string LockPrefix, string LastSelected, int LastSelectedDefault, int DiscountThreshold, float Discount);

/// <summary>
/// The one core of every item screen: the stored lock flags, first-run pass, status refresh, the
/// price of everything still locked, the list highlight and toggles, and the short wait after an
/// unlock. Each kind of item (players, weapons, glasses, hair, hair colours, eyes) says only
/// where its chosen id lives and what showing an item does.
/// </summary>
public abstract class ItemSelection<TItem> : Component where TItem : SelectionItem
{
    protected const float UnlockRefreshDelay = 0.1f;

    /// <summary>Shown while the current item is locked.</summary>
    public SceneObject? lockedUI;

    /// <summary>Shown while the current item is unlocked.</summary>
    public SceneObject? unlockedUI;

    /// <summary>The price label.</summary>
    public TextLabel? coinValue;

    private readonly List<Identifier> _identifiers = [];
    private readonly List<Toggle> _toggles = [];
    private bool _collected;

    /// <summary>A copy of the record now shown.</summary>
    protected TItem? Current { get; set; }

    /// <summary>The id now shown (screen state).</summary>
    protected int ShownId { get; set; }

    protected abstract SelectionKeys Keys { get; }

    /// <summary>The list of items, as set up in the scene.</summary>
    protected abstract TItem[] Items { get; }

    /// <summary>The object under which the list entries sit.</summary>
    protected abstract SceneObject? Content { get; }

    /// <summary>The chosen id in the settings store that the game reads.</summary>
    protected abstract int StoredChosenId { get; set; }

    /// <summary>Whether the list entries are toggles (weapons, glasses, eyes) rather than plain entries.</summary>
    protected virtual bool UsesToggles => false;

    /// <summary>Runs after the 0.1 s wait that follows an unlock of <paramref name="id"/>.</summary>
    protected abstract void AfterUnlock(int id);

    protected IPreferenceStore Prefs => World.Prefs;

    /// <summary>The first-run flag: 0 until the first opening has stored the scene's lock values, then 1.</summary>
    public int FirstTime
    {
        get => Prefs.GetInt(Keys.FirstTime, 0);
        set => Prefs.SetInt(Keys.FirstTime, value);
    }

    /// <summary>The last choice saved on this screen.</summary>
    public int LastSavedId
    {
        get => Prefs.GetInt(Keys.LastSelected, Keys.LastSelectedDefault);
        set => Prefs.SetInt(Keys.LastSelected, value);
    }

    /// <summary>The identifiers of the list entries found under the content object.</summary>
    public IReadOnlyList<Identifier> Identifiers => _identifiers;

    /// <summary>The toggles of the list entries, for the kinds that use them.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>The id now shown.</summary>
    public int ShownItemId => ShownId;

    /// <summary>A copy of the record now shown, or null before anything was shown.</summary>
    public TItem? ShownItem => Current;

    /// <summary>The items of the list (the screen's own records).</summary>
    public IReadOnlyList<TItem> AllItems => Items;

    public bool IsLocked(int id) => Prefs.GetInt(LockKey(id), 0) == 0;

    public void SetLockStatus(int id, bool isLocked) => Prefs.SetInt(LockKey(id), isLocked ? 0 : 1);

    public bool IsSelected(int id) => id == StoredChosenId;

    public int FindIndexById(int id)
    {
        var items = Items;
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].id == id)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Price of the item shown.</summary>
    public int GetCoinsValue() => Current?.coinValue ?? 0;

    /// <summary>What every still-locked item costs bought together, less the kind's bulk discount.</summary>
    public int GetAllCoinsValue() => AllLockedPrice(discounted: true);

    /// <summary>What the still-locked items would cost one by one: the price the bulk discount is taken from.</summary>
    public int GetAllFullCoinsValue() => AllLockedPrice(discounted: false);

    /// <summary>Whether any item still reads as locked on this screen.</summary>
    public bool AnyLocked()
    {
        foreach (var item in Items)
        {
            if (item.isLocked)
            {
                return true;
            }
        }
        return false;
    }

    private int AllLockedPrice(bool discounted)
    {
        // Summed in single precision, as the discount is taken.
        var total = 0f;
        var count = 0;
        foreach (var item in Items)
        {
            if (item.isLocked)
            {
                total += item.coinValue;
                count++;
            }
        }
        if (discounted && count >= Keys.DiscountThreshold)
        {
            total += total * Keys.Discount;
        }
        return (int)total;
    }

    /// <summary>Collects the list entries once (their identifiers, or their toggles).</summary>
    protected void CollectEntries(bool again = false)
    {
        if (_collected && !again)
        {
            return;
        }
        _collected = true;
        _identifiers.Clear();
        _toggles.Clear();
        Content?.GetComponentsInChildren(_identifiers, includeInactive: true);
        if (UsesToggles)
        {
            Content?.GetComponentsInChildren(_toggles, includeInactive: true);
        }
    }

    /// <summary>
    /// The first opening ever stores every item's scene lock value; an unlocked item marked
    /// selected in the scene goes to <paramref name="sceneSelected"/> (the last one wins).
    /// </summary>
    protected void FirstTimeChecks(int lastSavedDefault, Action? before, Action<TItem> sceneSelected)
    {
        if (FirstTime != 0)
        {
            return;
        }
        FirstTime = 1;
        LastSavedId = lastSavedDefault;
        before?.Invoke();
        foreach (var item in Items)
        {
            SetLockStatus(item.id, item.isLocked);
            if (!item.isLocked && item.isSelected)
            {
                sceneSelected(item);
            }
        }
    }

    /// <summary>Refreshes the cached lock flags and, for unlocked items, whether each is the chosen one.</summary>
    public void UpdateStatus()
    {
        var chosen = StoredChosenId;
        foreach (var item in Items)
        {
            item.isLocked = IsLocked(item.id);
            if (!item.isLocked)
            {
                item.isSelected = item.id == chosen;
            }
        }
    }

    /// <summary>Finds the record of <paramref name="id"/>, makes it current and brings its cached lock flag up to date.</summary>
    protected TItem? Show(int id, string notFoundMessage)
    {
        var index = FindIndexById(id);
        if (index < 0)
        {
            Log.Error(notFoundMessage + id.ToString(CultureInfo.InvariantCulture));
            return null;
        }
        var record = Items[index];
        // The cached flag may predate an unlock made since (a purchase), so read the store.
        record.isLocked = IsLocked(record.id);
        Current = record with { };
        ShownId = id;
        return record;
    }

    protected void ShowPrice(TItem record, string prefix = "", string suffix = "")
    {
        if (coinValue != null)
        {
            coinValue.Text = prefix + record.coinValue.ToString(CultureInfo.InvariantCulture) + suffix;
        }
    }

    /// <summary>Lights the highlight (first child) of the list entry of the item shown.</summary>
    public void SelectionCheck()
    {
        var shownId = Current?.id ?? int.MinValue;
        foreach (var identifier in _identifiers)
        {
            if (identifier.IsGone || identifier.Transform.ChildCount == 0)
            {
                continue;
            }
            identifier.Transform.GetChild(0).SceneObject.SetActive(identifier.id == shownId);
        }
    }

    /// <summary>The index of the first toggle whose identifier is <paramref name="id"/>, or -1.</summary>
    public int FindToggleIndexWithId(int id)
    {
        for (var i = 0; i < _toggles.Count; i++)
        {
            if (_toggles[i].GetComponent<Identifier>() is { } identifier && identifier.id == id)
            {
                return i;
            }
        }
        return -1;
    }

    public void SelectedToggleOn(int id)
    {
        var index = FindToggleIndexWithId(id);
        if (index < 0)
        {
            Log.Error("No Toggle With Identifier: " + id.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // Without notifying: the toggle's own handler would select the item a second time.
        _toggles[index].SetIsOnWithoutNotify(true);
    }

    /// <summary>Switches on the toggle of the first selected record.</summary>
    protected void ToggleCheck(bool switchOffFirst)
    {
        if (switchOffFirst)
        {
            foreach (var toggle in _toggles)
            {
                toggle.SetIsOnWithoutNotify(false);
            }
        }
        foreach (var item in Items)
        {
            if (item.isSelected)
            {
                SelectedToggleOn(item.id);
                return;
            }
        }
    }

    /// <summary>The first record the scene or the store marks selected, or null.</summary>
    protected TItem? FirstSelected()
    {
        foreach (var item in Items)
        {
            if (item.isSelected)
            {
                return item;
            }
        }
        return null;
    }

    /// <summary>Unlocks the item shown (after it was paid for); the screen shows it unlocked 0.1 s later.</summary>
    protected void UnlockShown()
    {
        var id = ShownId;
        SetLockStatus(id, false);
        StartRoutine(UnlockRoutine(id));
    }

    /// <summary>Unlocks every item of the list; one wait, then the first item is shown.</summary>
    protected void UnlockEveryItem()
    {
        var items = Items;
        foreach (var item in items)
        {
            SetLockStatus(item.id, false);
        }
        if (items.Length > 0)
        {
            StartRoutine(UnlockRoutine(items[0].id));
        }
    }

    private IEnumerator UnlockRoutine(int id)
    {
        yield return Wait.Seconds(UnlockRefreshDelay);
        AfterUnlock(id);
    }

    /// <summary>Whether every item's own lock flag reads unlocked in the store.</summary>
    protected bool EveryFlagUnlocked()
    {
        foreach (var item in Items)
        {
            if (IsLocked(item.id))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Shows one of the two panels: the locked one (with a buy control) or the unlocked one (with select).</summary>
    public virtual void EnableLockedUI(bool enable)
    {
        lockedUI?.SetActive(enable);
        unlockedUI?.SetActive(!enable);
    }

    /// <summary>Asks every character in view to put the stored add-ons on again.</summary>
    protected void ReapplyAddons()
    {
        foreach (var handler in World.FindObjectsOfType<AddonsHandler>())
        {
            handler.CheckAllAddons();
        }
    }

    protected bool AnyAddonHandler() => World.FindObjectOfType<AddonsHandler>() != null;

    private string LockKey(int id) => Keys.LockPrefix + id.ToString(CultureInfo.InvariantCulture);
}
