using System.Collections;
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
/// level to play. With modes each mode's list keeps its own first-run flag, last saved level and
/// lock flags; the selected level and the all-levels flag are shared.
/// </summary>
public sealed class LevelSelection : Component
{
    public const string FirstTimeKey = "levelSelectionFirstTime";
    public const string LastSelectedKey = "LastSelectedLevelId";

    private const float UnlockRefreshDelay = 0.1f;

    /// <summary>One level as authored in the scene; the lock and selection flags are caches after the first run.</summary>
    public sealed record Level
    {
        public string name = "";
        public int id;
        public SceneObject? associatedObject;
        public bool hasObjectiveTitle;
        public string objectiveTitle = "";
        public bool hasObjectiveDescription;
        public string objectiveDescription = "";
        public int coinValue;
        public bool isLocked;
        public bool isSelected;

        public Level Copy() => this with { };
    }

    public Level[] levels = [];
    public bool hasLevelContent;
    public LevelPurchases? levelPurchases;
    public SceneObject? lockedUI;
    public SceneObject? unlockedUI;
    public bool hasCoinsValue;
    public TextLabel? coinValue;
    public string prefixCoinsValue = "";
    public string suffixCoinsValue = "";
    public int minLevelId = 1;
    public int maxLevelID = 1;
    public bool infiniteNextLevel;
    public bool hasPagination;
    public Pagination? pagination;
    public TextLabel? objectiveTitle;
    public TextLabel? objectiveDescription;

    /// <summary>A copy of the level now picked, or null before the first pick.</summary>
    public Level? currentLevel;

    /// <summary>Whether the level now picked is locked.</summary>
    public bool currentIsLocked;

    private readonly List<Identifier> _identifiers = [];

    private IPreferenceStore Prefs => World.Prefs;

    private static bool HasModes => GameSettings.Instance is { HasModes: true };

    private static string ModeName => EnumNames.Of(GameSettings.CurrentMode());

    public int FirstTime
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

    private int FirstRunFlag
    {
        get => HasModes ? FirstTimeWithModes : FirstTime;
        set
        {
            if (HasModes)
            {
                FirstTimeWithModes = value;
            }
            else
            {
                FirstTime = value;
            }
        }
    }

    private int LastSaved
    {
        get => HasModes ? LastSuccessfulSelectedLevelIdWithModes : LastSuccessfulSelectedLevelId;
        set
        {
            if (HasModes)
            {
                LastSuccessfulSelectedLevelIdWithModes = value;
            }
            else
            {
                LastSuccessfulSelectedLevelId = value;
            }
        }
    }

    /// <summary>The identifiers of the list entries, when the list marks them.</summary>
    public IReadOnlyList<Identifier> Identifiers => _identifiers;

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
            SelectLevel(FindlevelIndexById(LastSaved) >= 0 ? LastSaved : currentLevel.id);
        }
    }

    protected override void OnStart()
    {
        if (hasLevelContent)
        {
            _identifiers.Clear();
            SceneObject.GetComponentsInChildren(_identifiers, includeInactive: true);
        }
        FirstTimeChecks();
        UpdateLevelStatus();
        foreach (var level in levels)
        {
            if (level.isSelected)
            {
                SelectLevel(level.id);
                break;
            }
        }
        AllUnlockedChecker();
        SelectLevel(GameSettings.SelectedLevelId);
    }

    protected override void OnDisabled() => RestoreChoice();

    /// <summary>Leaving the screen puts the last kept level back as the selected one.</summary>
    public void RestoreChoice()
    {
        GameSettings.SelectedLevelId = LastSaved;
        UpdateLevelStatus();
    }

    private void FirstTimeChecks()
    {
        if (FirstRunFlag != 0)
        {
            return;
        }
        FirstRunFlag = 1;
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
        if (FindlevelIndexById(stored) >= 0 && !IsLocked(stored))
        {
            choice = stored;
        }
        else if (FindlevelIndexById(choice) < 0)
        {
            // A list that does not start at level 1 (the casual one) starts at its own first level.
            choice = first;
        }
        LastSaved = choice;
        GameSettings.SelectedLevelId = choice;
    }

    /// <summary>Refreshes the cached lock flags and, for unlocked levels, whether each is the selected one.</summary>
    public void UpdateLevelStatus()
    {
        var selected = GameSettings.SelectedLevelId;
        foreach (var level in levels)
        {
            level.isLocked = IsLocked(level.id);
            if (!level.isLocked)
            {
                level.isSelected = level.id == selected;
            }
        }
    }

    /// <summary>Picks a level: it becomes the selected one at once (a locked one as a preview).</summary>
    public void SelectLevel(int levelId)
    {
        DisableAllLevels();
        var index = FindlevelIndexById(levelId);
        if (index < 0)
        {
            Log.Error("No level Found With Id: " + levelId.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var level = levels[index];
        currentLevel = level.Copy();
        currentIsLocked = IsLocked(level.id);
        GameSettings.SelectedLevelId = levelId;
        level.associatedObject?.SetActive(true);
        if (hasCoinsValue && coinValue != null)
        {
            coinValue.Text = prefixCoinsValue + level.coinValue.ToString(CultureInfo.InvariantCulture) + suffixCoinsValue;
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
                if (FindlevelIndexById(id) >= 0)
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
                if (FindlevelIndexById(id) >= 0)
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
        LastSaved = GameSettings.SelectedLevelId;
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
        if (currentLevel == null)
        {
            return;
        }
        var id = currentLevel.id;
        SetLockStatus(id, false);
        StartRoutine(UnlockRoutine(id));
    }

    /// <summary>Unlocks every level of the list.</summary>
    public void UnlockAlllevel()
    {
        foreach (var level in levels)
        {
            SetLockStatus(level.id, false);
        }
        if (levels.Length > 0)
        {
            StartRoutine(UnlockRoutine(levels[0].id));
        }
    }

    private IEnumerator UnlockRoutine(int id)
    {
        yield return Wait.Seconds(UnlockRefreshDelay);
        SelectLevel(id);
        AllUnlockedChecker();
    }

    /// <summary>Sets the all-levels flag once this list, and with modes the other mode's list too, has nothing locked.</summary>
    public void AllUnlockedChecker()
    {
        if (GameSettings.AllLevelsUnlocked == 0)
        {
            foreach (var level in levels)
            {
                if (level.isLocked)
                {
                    return;
                }
            }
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

    /// <summary>Price of the level picked.</summary>
    public int GetCoinsValue() => currentLevel?.coinValue ?? 0;

    /// <summary>Every still-locked level together, at the plain sum of their prices.</summary>
    public int GetAllLevelCoinsValue()
    {
        var total = 0;
        foreach (var level in levels)
        {
            if (level.isLocked)
            {
                total += level.coinValue;
            }
        }
        return total;
    }

    /// <summary>The unlock key of a level in this list's mode.</summary>
    public static string LockKey(int id) => GameSettings.LevelKey(id);

    public bool IsLocked(int id) => Prefs.GetInt(LockKey(id), 0) == 0;

    public void SetLockStatus(int id, bool isLocked) => Prefs.SetInt(LockKey(id), isLocked ? 0 : 1);

    public bool IsSelected(int id) => id == GameSettings.SelectedLevelId;

    public void SetSelectedLevel(int id) => GameSettings.SelectedLevelId = id;

    public int FindlevelIndexById(int id)
    {
        for (var i = 0; i < levels.Length; i++)
        {
            if (levels[i].id == id)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Lights the highlight (first child) of the list entry of the level picked.</summary>
    public void SelectionCheck()
    {
        if (!hasLevelContent)
        {
            return;
        }
        var shownId = currentLevel?.id ?? int.MinValue;
        foreach (var identifier in _identifiers)
        {
            if (identifier.IsGone || identifier.Transform.ChildCount == 0)
            {
                continue;
            }
            identifier.Transform.GetChild(0).SceneObject.SetActive(identifier.id == shownId);
        }
    }

    public void EnableLockedUI(bool enable)
    {
        lockedUI?.SetActive(enable);
        unlockedUI?.SetActive(!enable);
    }

    public void DisableAllLevels()
    {
        foreach (var level in levels)
        {
            level.associatedObject?.SetActive(false);
        }
    }
}
