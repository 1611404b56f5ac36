using System.Globalization;
using Mowfield.Engine.Core;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Customisation;

namespace Mowfield.Game.Menu;

/// <summary>
/// One level list: browse the levels (stepping past either end wraps when asked), preview the one
/// picked with its price, objective and page dot, unlock it after a purchase and keep it as the
/// level to play. It stands on the item screens' core (lock flags, status refresh, highlight, the
/// wait after an unlock); with modes each mode's list keeps its own first-run flag, last saved
/// level and lock flags, while the selected level and the all-levels flag are shared.
/// </summary>
public sealed class LevelSelection : ItemSelection<LevelSelection.Level>
{
    public const string FirstTimeKey = "levelSelectionFirstTime";
    public const string LastSelectedKey = "LastSelectedLevelId";

    /// <summary>One level as authored in the scene; the lock and selection flags are caches after the first run.</summary>
    public sealed record Level : SelectionItem
    {
        public SceneObject? associatedObject;
        public bool hasObjectiveTitle;
        public string objectiveTitle = "";
        public bool hasObjectiveDescription;
        public string objectiveDescription = "";

        public Level Copy() => this with { };
    }

    public Level[] levels = [];
    public bool hasLevelContent;
    public LevelPurchases? levelPurchases;
    public bool hasCoinsValue;
    public string prefixCoinsValue = "";
    public string suffixCoinsValue = "";
    public int minLevelId = 1;
    public int maxLevelID = 1;
    public bool infiniteNextLevel;
    public bool hasPagination;
    public Pagination? pagination;
    public TextLabel? objectiveTitle;
    public TextLabel? objectiveDescription;

    /// <summary>Whether the level now picked is locked.</summary>
    public bool currentIsLocked;

    // The keys of the list without modes and of each mode's list: the level keys carry the mode's
    // name, and a level's lock flag is the level-unlock key the won levels write too. Levels are
    // sold at the plain sum of their prices: no count earns a discount.
    private static readonly SelectionKeys PlainKeys = KeysOf("");
    private static readonly SelectionKeys StoryKeys = KeysOf(EnumNames.Of(GameModes.StoryMode));
    private static readonly SelectionKeys CasualKeys = KeysOf(EnumNames.Of(GameModes.CasualMode));

    private static SelectionKeys KeysOf(string mode) =>
        new(FirstTimeKey + mode, EnumNames.Of(GameConstants.LevelLocked) + mode, LastSelectedKey + mode, LastSelectedDefault: 0,
            DiscountThreshold: int.MaxValue, Discount: 0f);

    private static bool HasModes => GameSettings.Instance is { HasModes: true };

    private static string ModeName => EnumNames.Of(GameSettings.CurrentMode());

    protected override SelectionKeys Keys => !HasModes
        ? PlainKeys
        : GameSettings.CurrentMode() switch
        {
            GameModes.StoryMode => StoryKeys,
            GameModes.CasualMode => CasualKeys,
            var other => KeysOf(EnumNames.Of(other)),
        };

    protected override Level[] Items => levels;

    protected override SceneObject? Content => hasLevelContent ? SceneObject : null;

    protected override int StoredChosenId
    {
        get => GameSettings.SelectedLevelId;
        set => GameSettings.SelectedLevelId = value;
    }

    /// <summary>A copy of the level now picked, or null before the first pick.</summary>
    public Level? currentLevel => Current;

    /// <summary>The first-run flag under the key without the mode (the list's own flag is <see cref="ItemSelection{TItem}.FirstTime"/>).</summary>
    public new int FirstTime
    {
        get => Prefs.GetInt(FirstTimeKey, 0);
        set => Prefs.SetInt(FirstTimeKey, value);
    }

    public int FirstTimeWithModes
    {
        get => Prefs.GetInt(FirstTimeKey + ModeName, 0);
        set => Prefs.SetInt(FirstTimeKey + ModeName, value);
    }

    public int LastSuccessfulSelectedLevelId
    {
        get => Prefs.GetInt(LastSelectedKey, 0);
        set => Prefs.SetInt(LastSelectedKey, value);
    }

    public int LastSuccessfulSelectedLevelIdWithModes
    {
        get => Prefs.GetInt(LastSelectedKey + ModeName, 0);
        set => Prefs.SetInt(LastSelectedKey + ModeName, value);
    }

    protected override void OnEnabled()
    {
        if (levelPurchases != null)
        {
            if (HasModes)
            {
                levelPurchases.SetLevelSelectionMode(GameSettings.CurrentMode());
            }
            else
            {
                levelPurchases.SetLevelSelection();
            }
        }
        // Opened again: leaving put the kept level back as the selected one (or another list's),
        // so show that one again; otherwise play would start a level this list does not show.
        if (currentLevel != null)
        {
            SelectLevel(FindIndexById(LastSavedId) >= 0 ? LastSavedId : currentLevel.id);
        }
    }

    protected override void OnStart()
    {
        CollectEntries();
        FirstTimeChecks();
        UpdateLevelStatus();
        if (FirstSelected() is { } selected)
        {
            SelectLevel(selected.id);
        }
        AllUnlockedChecker();
        SelectLevel(GameSettings.SelectedLevelId);
    }

    protected override void OnDisabled() => RestoreChoice();

    /// <summary>Leaving the screen puts the last kept level back as the selected one.</summary>
    public void RestoreChoice()
    {
        GameSettings.SelectedLevelId = LastSavedId;
        UpdateLevelStatus();
    }

    private void FirstTimeChecks()
    {
        if (base.FirstTime != 0)
        {
            return;
        }
        base.FirstTime = 1;
        // Levels can be won before this list is first opened (a store from an older build, a level
        // started straight away): a level goes from locked to unlocked only, so the list's own
        // locks never close a level the store holds open, and a selection stored before is kept
        // when it is an open level of this list (not, say, the other mode's list's level).
        var stored = Prefs.HasKey(EnumNames.Of(GameConstants.SelectedLevelID)) ? GameSettings.SelectedLevelId : 0;
        var choice = 1;
        var first = levels.Length > 0 ? levels[0].id : 1;
        foreach (var level in levels)
        {
            if (level.isLocked && IsLocked(level.id))
            {
                SetLockStatus(level.id, true);
            }
            else if (!level.isLocked)
            {
                SetLockStatus(level.id, false);
                if (level.isSelected)
                {
                    choice = level.id;
                }
            }
        }
        if (FindIndexById(stored) >= 0 && !IsLocked(stored))
        {
            choice = stored;
        }
        else if (FindIndexById(choice) < 0)
        {
            // A list that does not start at level 1 (the casual one) starts at its own first level.
            choice = first;
        }
        LastSavedId = choice;
        GameSettings.SelectedLevelId = choice;
    }

    /// <summary>Refreshes the cached lock flags and, for unlocked levels, whether each is the selected one.</summary>
    public void UpdateLevelStatus() => UpdateStatus();

    /// <summary>Picks a level: it becomes the selected one at once (a locked one as a preview).</summary>
    public void SelectLevel(int levelId)
    {
        DisableAllLevels();
        var index = FindIndexById(levelId);
        if (index < 0)
        {
            Log.Error("No level Found With Id: " + levelId.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var level = levels[index];
        Current = level.Copy();
        ShownId = levelId;
        currentIsLocked = IsLocked(level.id);
        GameSettings.SelectedLevelId = levelId;
        level.associatedObject?.SetActive(true);
        if (hasCoinsValue)
        {
            ShowPrice(level, prefixCoinsValue, suffixCoinsValue);
        }
        if (hasPagination)
        {
            pagination?.EnableSelectedImage(levelId);
        }
        if (level.hasObjectiveTitle && objectiveTitle != null)
        {
            objectiveTitle.Text = level.objectiveTitle;
        }
        if (level.hasObjectiveDescription && objectiveDescription != null)
        {
            objectiveDescription.Text = level.objectiveDescription;
        }
        SelectionCheck();
        if (currentIsLocked && GameSettings.AllLevelsUnlocked != 1)
        {
            EnableLockedUI(true);
        }
        else
        {
            EnableLockedUI(false);
            SetSelectedLevel(levelId);
            UpdateLevelStatus();
        }
    }

    /// <summary>The next level with an id up to the bound; past the last one, the first when the list wraps.</summary>
    public void NextLevel()
    {
        var c = currentLevel?.id ?? minLevelId;
        if (c < maxLevelID)
        {
            for (var id = c + 1; id <= maxLevelID; id++)
            {
                if (FindIndexById(id) >= 0)
                {
                    SelectLevel(id);
                    return;
                }
            }
        }
        else if (infiniteNextLevel)
        {
            SelectLevel(minLevelId);
        }
    }

    /// <summary>The previous level down to the bound; before the first one, the last when the list wraps.</summary>
    public void PreviousLevel()
    {
        var c = currentLevel?.id ?? minLevelId;
        if (minLevelId < c)
        {
            for (var id = c - 1; id >= minLevelId; id--)
            {
                if (FindIndexById(id) >= 0)
                {
                    SelectLevel(id);
                    return;
                }
            }
        }
        else if (infiniteNextLevel)
        {
            SelectLevel(maxLevelID);
        }
    }

    /// <summary>Keeps the level picked as the one to play.</summary>
    public void SaveSelection()
    {
        LastSavedId = GameSettings.SelectedLevelId;
        SelectLevel(GameSettings.SelectedLevelId);
        DisableAllLevels();
    }

    /// <summary>Shows the level picked again, after an unlock made elsewhere.</summary>
    public void RefreshSelectedlevel()
    {
        if (currentLevel is { id: > 0 } level)
        {
            SelectLevel(level.id);
        }
    }

    /// <summary>Unlocks the level picked; called after it was paid for.</summary>
    public void UnlockLevel()
    {
        if (currentLevel != null)
        {
            UnlockShown();
        }
    }

    /// <summary>Unlocks every level of the list.</summary>
    public void UnlockAlllevel() => UnlockEveryItem();

    protected override void AfterUnlock(int id)
    {
        SelectLevel(id);
        AllUnlockedChecker();
    }

    /// <summary>Sets the all-levels flag once this list, and with modes the other mode's list too, has nothing locked.</summary>
    public void AllUnlockedChecker()
    {
        if (GameSettings.AllLevelsUnlocked == 0 && AnyLocked())
        {
            return;
        }
        if (HasModes)
        {
            var checker = GetComponentInParent<LevelUnlockChecker>();
            if (checker == null || !checker.AreAllLevelsUnlocked(GameSettings.CurrentMode()))
            {
                return;
            }
        }
        GameSettings.UnlockAllLevels();
    }

    /// <summary>Every still-locked level together, at the plain sum of their prices.</summary>
    public int GetAllLevelCoinsValue() => GetAllCoinsValue();

    public void SetSelectedLevel(int id) => GameSettings.SelectedLevelId = id;

    public int FindlevelIndexById(int id) => FindIndexById(id);

    public void DisableAllLevels()
    {
        foreach (var level in levels)
        {
            level.associatedObject?.SetActive(false);
        }
    }
}
