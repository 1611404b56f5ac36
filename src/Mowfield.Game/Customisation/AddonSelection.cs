namespace Mowfield.Game.Customisation;

/// <summary>
/// The add-on screens (glasses, hair, hair colours, eyes): browsing writes the chosen id at once
/// and the characters in view put it on; saving keeps it; leaving the screen puts the last saved
/// choice back on, so a preview of a locked add-on is never kept.
/// </summary>
public abstract class AddonSelection<TItem> : ItemSelection<TItem> where TItem : SelectionItem
{
    /// <summary>The purchase component beside the screen, told whether the item shown is the saved one.</summary>
    public AddonPurchases? addonPurchases;

    protected abstract string NotFoundMessage { get; }

    /// <summary>What the last saved choice becomes on the very first opening.</summary>
    protected abstract int FirstRunLastSaved { get; }

    protected virtual void BeforeFirstRun() { }

    protected override void OnEnabled() => Open();

    protected override void OnDisabled() => Leave();

    protected virtual void Open()
    {
        CollectEntries();
        FirstTimeChecks(FirstRunLastSaved, BeforeFirstRun, KeepSceneChoice);
        UpdateStatus();
        if (UsesToggles)
        {
            ToggleCheck(switchOffFirst: true);
        }
        // The tab opens on what the character wears, so its panels and price are never stale.
        if (FindIndexById(StoredChosenId) >= 0)
        {
            SelectAddon(StoredChosenId);
        }
    }

    /// <summary>
    /// The scene's chosen add-on becomes the stored choice and also the last saved one, so leaving
    /// the screen the first time does not take it off again.
    /// </summary>
    protected void KeepSceneChoice(TItem item)
    {
        StoredChosenId = item.id;
        LastSavedId = item.id;
    }

    protected virtual void Leave()
    {
        StoredChosenId = LastSavedId;
        UpdateStatus();
        ReapplyAddons();
    }

    /// <summary>Shows an add-on and puts it on the characters in view.</summary>
    public virtual void SelectAddon(int id)
    {
        var record = Show(id, NotFoundMessage);
        if (record == null)
        {
            return;
        }
        StoredChosenId = id;
        ReapplyAddons();
        ShowPrice(record);
        if (record.isLocked)
        {
            EnableLockedUI(true);
        }
        else
        {
            EnableLockedUI(false);
            StoredChosenId = id;
            UpdateStatus();
            if (LastSavedId == StoredChosenId)
            {
                addonPurchases?.SelectedAddon();
            }
            else
            {
                addonPurchases?.UnSelectedAddon();
            }
        }
        if (!UsesToggles)
        {
            SelectionCheck();
        }
    }

    /// <summary>Keeps the add-on shown.</summary>
    public virtual void SaveSelection()
    {
        LastSavedId = StoredChosenId;
        SelectAddon(StoredChosenId);
    }

    /// <summary>Unlocks the add-on shown, after it was paid for.</summary>
    public virtual void UnlockShownAddon() => UnlockShown();

    /// <summary>Unlocks every add-on of the kind.</summary>
    public void UnlockEveryAddon() => UnlockEveryItem();

    protected override void AfterUnlock(int id) => SelectAddon(id);
}
