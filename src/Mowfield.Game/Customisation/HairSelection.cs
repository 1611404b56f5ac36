/*
 * Lets the player try on hair, locked or not, by writing its id to the settings and having the
 * characters reapply their add-ons. Two stored ids keep this reversible: SelectedHair follows what
 * is shown, while LastSavedId moves only when an unlocked hair is selected. Leaving the screen
 * copies the saved id back, which takes off a hair that was only previewed.
 */
using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.Customisation;

/// <summary>Hair models. Every unlocked choice is kept at once.</summary>
public sealed class HairSelection : AddonSelection<HairSelection.Hair>
{
    public const string FirstTimeKey = "HairSelectionFirstTime";
    public const string LockKeyPrefix = "HairLocked";
    public const string LastSelectedKey = "LastSelectedHairId";
    public const string NoAddonHandlerLog = "Can Not Able To Find Addon Handler Script";

    private static readonly SelectionKeys HairKeys = new(FirstTimeKey, LockKeyPrefix, LastSelectedKey, 1, 3, -0.2f);

    public sealed record Hair : SelectionItem;

    public Hair[] hair = [];
    public SceneObject? hairContent;

    protected override SelectionKeys Keys => HairKeys;
    protected override Hair[] Items => hair;
    protected override SceneObject? Content => hairContent;
    protected override string NotFoundMessage => "No Hair Found With Id: ";
    protected override int FirstRunLastSaved => 1;

    /// <summary>
    /// FirstTimeChecks calls this before it walks the items, so hair 1 is in place before any
    /// choice marked in the scene is handled.
    /// </summary>
    protected override void BeforeFirstRun() => GameSettings.SelectedHair = 1;

    protected override int StoredChosenId
    {
        get => GameSettings.SelectedHair;
        set => GameSettings.SelectedHair = value;
    }

    /// <summary>
    /// Entries are collected first because SelectionCheck highlights only collected ones, and the
    /// first-run pass must store the lock flags before SelectHair reads them.
    /// </summary>
    protected override void Open()
    {
        CollectEntries();
        FirstTimeChecks(FirstRunLastSaved, BeforeFirstRun, KeepSceneChoice);
        SelectHair(GameSettings.SelectedHair);
    }

    protected override void Leave()
    {
        // With hair 2 saved and locked hair 5 on preview, SelectedHair goes from 5 back to 2 here,
        // and the selection below redraws the character with it.
        GameSettings.SelectedHair = LastSavedId;
        SelectHair(GameSettings.SelectedHair);
        UpdateStatus();
        if (AnyAddonHandler())
        {
            ReapplyAddons();
        }
        else
        {
            Log.Info(NoAddonHandlerLog);
        }
    }

    public void SelectHair(int id) => SelectAddon(id);

    public override void SelectAddon(int id)
    {
        var record = Show(id, NotFoundMessage);
        if (record != null)
        {
            // Stored even for a locked hair, since ReapplyAddons puts on what the settings hold.
            GameSettings.SelectedHair = id;
            ReapplyAddons();
            ShowPrice(record);
            SelectionCheck();
            if (record.isLocked)
            {
                EnableLockedUI(true);
            }
            else
            {
                EnableLockedUI(false);
                GameSettings.SelectedHair = id;
                UpdateStatus();
                // Reached only for an unlocked hair, so Leave never returns to a locked preview
                // through this path.
                LastSavedId = GameSettings.SelectedHair;
                addonPurchases?.SelectedAddon();
            }
        }
        // Checked on every selection, even one whose id was not found, and it reads the stored
        // flags rather than the cached ones.
        if (EveryFlagUnlocked())
        {
            GameSettings.UnlockAllHair();
        }
    }

    public void RestoreSelection()
    {
        Leave();
        EnableLockedUI(false);
    }

    public void UnlockHair() => UnlockShownAddon();

    public void UnlockAllHair() => UnlockEveryAddon();

    /// <summary>
    /// Runs after the unlock wait. Selecting again now takes the unlocked branch, which saves the
    /// id, so the new hair survives leaving the screen.
    /// </summary>
    protected override void AfterUnlock(int id)
    {
        SelectHair(id);
        UpdateStatus();
    }

    public int GetAllHairCoinsValue() => GetAllCoinsValue();
}
