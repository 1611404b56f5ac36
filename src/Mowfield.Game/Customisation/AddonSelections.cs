using Mowfield.Engine.Core;
using Mowfield.Game.Core;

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

/// <summary>Glasses: none at first (the stored id reads 0).</summary>
public sealed class GlassesSelection : AddonSelection<GlassesSelection.Glasses>
{
    public const string FirstTimeKey = "GlassesSelectionFirstTime";
    public const string LockKeyPrefix = "GlassesLocked";
    public const string LastSelectedKey = "LastSelectedGlassesId";

    private static readonly SelectionKeys GlassesKeys = new(FirstTimeKey, LockKeyPrefix, LastSelectedKey, 0, 3, -0.2f);

    public sealed record Glasses : SelectionItem;

    public Glasses[] glasses = [];
    public SceneObject? glassesContent;

    protected override SelectionKeys Keys => GlassesKeys;
    protected override Glasses[] Items => glasses;
    protected override SceneObject? Content => glassesContent;
    protected override bool UsesToggles => true;
    protected override string NotFoundMessage => "No Glasses Found With Id: ";
    protected override int FirstRunLastSaved => 0;

    protected override int StoredChosenId
    {
        get => GameSettings.SelectedGlasses;
        set => GameSettings.SelectedGlasses = value;
    }

    public void SelectGlasses(int id) => SelectAddon(id);

    public void UnlockGlasses() => UnlockShownAddon();

    public void UnlockAllGlasses() => UnlockEveryAddon();

    public int GetAllGlassesCoinsValue() => GetAllCoinsValue();
}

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

    protected override void BeforeFirstRun() => GameSettings.SelectedHair = 1;

    protected override int StoredChosenId
    {
        get => GameSettings.SelectedHair;
        set => GameSettings.SelectedHair = value;
    }

    protected override void Open()
    {
        CollectEntries();
        FirstTimeChecks(FirstRunLastSaved, BeforeFirstRun, KeepSceneChoice);
        SelectHair(GameSettings.SelectedHair);
    }

    protected override void Leave()
    {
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
                LastSavedId = GameSettings.SelectedHair;
                addonPurchases?.SelectedAddon();
            }
        }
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

    protected override void AfterUnlock(int id)
    {
        SelectHair(id);
        UpdateStatus();
    }

    public int GetAllHairCoinsValue() => GetAllCoinsValue();
}

/// <summary>Hair colours, put on every hair model the character has.</summary>
public sealed class hairColorColorSelection : AddonSelection<hairColorColorSelection.HairColor>
{
    public const string FirstTimeKey = "HairColorSelectionFirstTime";
    public const string LockKeyPrefix = "hairColorLocked";
    public const string LastSelectedKey = "LastSelectedHairColorId";

    private static readonly SelectionKeys HairColorKeys = new(FirstTimeKey, LockKeyPrefix, LastSelectedKey, 0, 3, -0.2f);

    public sealed record HairColor : SelectionItem;

    public HairColor[] hairColor = [];
    public SceneObject? hairColorContent;

    protected override SelectionKeys Keys => HairColorKeys;
    protected override HairColor[] Items => hairColor;
    protected override SceneObject? Content => hairColorContent;
    protected override string NotFoundMessage => "No Hair Color Found With Id: ";
    protected override int FirstRunLastSaved => 1;

    protected override int StoredChosenId
    {
        get => GameSettings.SelectedHairColor;
        set => GameSettings.SelectedHairColor = value;
    }

    public void SelectHairColor(int id) => SelectAddon(id);

    public void UnlockHairColor() => UnlockShownAddon();

    public void UnlockAllHairColor() => UnlockEveryAddon();

    public int GetAllHairColorCoinsValue() => GetAllCoinsValue();
}

/// <summary>Eye colours: a material in the eye mesh's own slot.</summary>
public sealed class EyesSelection : AddonSelection<EyesSelection.Eyes>
{
    public const string FirstTimeKey = "eyesSelectionFirstTime";
    public const string LockKeyPrefix = "eyesLocked";
    public const string LastSelectedKey = "LastSelectedEyesId";

    private static readonly SelectionKeys EyesKeys = new(FirstTimeKey, LockKeyPrefix, LastSelectedKey, 0, 2, -0.2f);

    public sealed record Eyes : SelectionItem;

    public Eyes[] eyes = [];
    public SceneObject? eyesContent;

    protected override SelectionKeys Keys => EyesKeys;
    protected override Eyes[] Items => eyes;
    protected override SceneObject? Content => eyesContent;
    protected override bool UsesToggles => true;
    protected override string NotFoundMessage => "No eyes Found With Id: ";
    protected override int FirstRunLastSaved => 1;

    protected override int StoredChosenId
    {
        get => GameSettings.SelectedEyesMaterial;
        set => GameSettings.SelectedEyesMaterial = value;
    }

    public void SelectEyes(int id) => SelectAddon(id);

    public void UnlockEyes()
    {
        var id = ShownItemId;
        SetLockStatus(id, false);
        SelectEyes(id);
        UnlockShown();
    }

    public override void UnlockShownAddon() => UnlockEyes();

    public void UnlockAllEyes() => UnlockEveryAddon();

    public int GetAllEyesCoinsValue() => GetAllCoinsValue();
}
