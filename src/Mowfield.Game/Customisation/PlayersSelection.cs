using System.Collections;
using System.Globalization;
using Mowfield.Engine.Core;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;

namespace Mowfield.Game.Customisation;

/// <summary>
/// The players screen: browse a fixed list, preview the item shown, make it the chosen one and
/// unlock it after a purchase. In the grass game the same screen is the garage of machines.
/// </summary>
public sealed class PlayersSelection : Component
{
    public const string FirstTimeKey = "playerSelectionFirstTime";
    public const string LockKeyPrefix = "playerLocked";
    public const string LastSelectedKey = "LastSelectedPlayerId";

    // Five or more locked items bought together cost 30 percent less.
    private const int AllItemsDiscountThreshold = 5;
    private const float AllItemsDiscount = -0.3f;
    private const float UnlockRefreshDelay = 0.1f;

    /// <summary>One selectable item, as authored in the scene (a record, so a copied screen gets its own).</summary>
    public sealed record Player
    {
        public string name = "";
        public int id;
        public SceneObject? associatedObject;
        public SceneObject? infoBox;
        public bool hasDressSet;
        public int dressSetId;
        public int coinValue;
        public bool isLocked;
        public bool isSelected;

        public Player Copy() => this with { };
    }

    public Player[] player = [];
    public SceneObject? playerContent;
    public SceneObject? lockedUI;
    public SceneObject? unlockedUI;
    public TextLabel? playerName;
    public SceneObject[] unlockAllPlayersObjects = [];
    public TextLabel? coinValue;
    public string coinsPrefix = "";
    public string coinsSuffix = "";
    public bool customPlayerActiveOnStart;
    public int customPlayerId;

    /// <summary>A copy of the record now shown.</summary>
    public Player? currentPlayer;

    /// <summary>The id now shown (screen state; the chosen id lives in the settings store).</summary>
    public int currentSelectedPlayerId;

    private readonly List<Identifier> _identifiers = [];

    /// <summary>The first-run flag: 0 until the first opening has stored the scene's lock values, then 1.</summary>
    public int FirstTime
    {
        get => Prefs.GetInt(FirstTimeKey, 0);
        set => Prefs.SetInt(FirstTimeKey, value);
    }

    public int LastSuccessfulSelectedPlayerId
    {
        get => Prefs.GetInt(LastSelectedKey, 0);
        set => Prefs.SetInt(LastSelectedKey, value);
    }

    /// <summary>The identifiers of the list entries found under the content object.</summary>
    public IReadOnlyList<Identifier> Identifiers => _identifiers;

    private IPreferenceStore Prefs => World.Prefs;

    protected override void OnStart() => InIt();

    private void InIt()
    {
        _identifiers.Clear();
        playerContent?.GetComponentsInChildren(_identifiers, includeInactive: true);
        FirstTimeChecks();
        var id = customPlayerActiveOnStart ? customPlayerId : GameSettings.SelectedPlayerId;
        LastSuccessfulSelectedPlayerId = id;
        UpdatePlayerStatus();
        SelectPlayer(id);
    }

    private void FirstTimeChecks()
    {
        if (FirstTime != 0)
        {
            return;
        }
        FirstTime = 1;
        LastSuccessfulSelectedPlayerId = 1;
        foreach (var p in player)
        {
            SetLockStatus(p.id, p.isLocked);
            if (!p.isLocked && p.isSelected)
            {
                // Only the shown id: opening the screen replaces it with the stored choice.
                SetSelectedPlayer(p.id);
            }
        }
    }

    /// <summary>Shows an item as a preview; the chosen id is not touched.</summary>
    public void SelectPlayer(int playerId)
    {
        DisableAllPlayers();
        var index = FindPlayerIndexById(playerId);
        if (index < 0)
        {
            Log.Error("No player Found With Id: " + playerId.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var record = player[index];
        // The cached flag may predate an unlock made since (a purchase), so read the store.
        record.isLocked = IsLocked(record.id);
        currentPlayer = record.Copy();
        currentSelectedPlayerId = playerId;
        if (record.hasDressSet)
        {
            GameSettings.SelectedDressSet = record.dressSetId;
        }
        record.associatedObject?.SetActive(true);
        record.infoBox?.SetActive(true);
        if (playerName != null)
        {
            playerName.Text = record.name;
        }
        if (coinValue != null)
        {
            coinValue.Text = coinsPrefix + record.coinValue.ToString(CultureInfo.InvariantCulture) + coinsSuffix;
        }
        if (record.isLocked && GameSettings.AllPlayersUnlocked != 1)
        {
            EnableLockedUI(true);
        }
        else
        {
            EnableLockedUI(false);
            SetSelectedPlayer(playerId);
            UpdatePlayerStatus();
        }
        SelectionCheck();
    }

    /// <summary>Makes the item shown the chosen one.</summary>
    public void SaveSelection()
    {
        GameSettings.SelectedPlayerId = currentSelectedPlayerId;
        LastSuccessfulSelectedPlayerId = currentSelectedPlayerId;
        SelectPlayer(currentSelectedPlayerId);
    }

    /// <summary>Shows the last saved item again.</summary>
    public void RestoreSelection() => SelectPlayer(LastSuccessfulSelectedPlayerId);

    /// <summary>Shows the current item again, after an unlock made elsewhere.</summary>
    public void RefreshSelectedPlayer()
    {
        if (currentSelectedPlayerId <= 0)
        {
            return;
        }
        SelectPlayer(currentSelectedPlayerId);
    }

    /// <summary>Unlocks the item shown; called after it was paid for.</summary>
    public void UnlockPlayer()
    {
        var id = currentSelectedPlayerId;
        SetLockStatus(id, false);
        StartRoutine(UnlockRoutine(id));
    }

    /// <summary>Unlocks every item of the list.</summary>
    public void UnlockAllPlayer()
    {
        foreach (var p in player)
        {
            SetLockStatus(p.id, false);
        }
        if (player.Length > 0)
        {
            StartRoutine(UnlockRoutine(player[0].id));
        }
    }

    private IEnumerator UnlockRoutine(int id)
    {
        yield return Wait.Seconds(UnlockRefreshDelay);
        SelectPlayer(id);
        AllUnlockedChecker();
    }

    /// <summary>Hides the unlock-all offer once nothing is left to unlock.</summary>
    public void AllUnlockedChecker()
    {
        if (GameSettings.AllPlayersUnlocked == 0)
        {
            foreach (var p in player)
            {
                if (p.isLocked)
                {
                    return;
                }
            }
        }
        foreach (var o in unlockAllPlayersObjects)
        {
            o?.SetActive(false);
        }
        GameSettings.UnlockAllPlayers();
    }

    /// <summary>Price of the item shown.</summary>
    public int GetCoinsValue() => currentPlayer?.coinValue ?? 0;

    /// <summary>Price of every still-locked item together, less the bulk discount.</summary>
    public int GetAllPlayerCoinsValue() => AllLockedPrice(discounted: true);

    /// <summary>What the still-locked items would cost one by one: the price the bulk discount is taken from.</summary>
    public int GetAllPlayerFullCoinsValue() => AllLockedPrice(discounted: false);

    private int AllLockedPrice(bool discounted)
    {
        var total = 0f;
        var count = 0;
        foreach (var p in player)
        {
            if (p.isLocked)
            {
                total += p.coinValue;
                count++;
            }
        }
        if (discounted && count >= AllItemsDiscountThreshold)
        {
            total += total * AllItemsDiscount;
        }
        return (int)total;
    }

    /// <summary>Starts loading scene number 4 of the build in the background: the level list.</summary>
    public void SceneSwitchWait() => World.Scenes.LoadSceneAsync(SceneTable.IndexOf(EnumNames.Of(CommonSceneNames.LevelSelection)));

    public bool IsLocked(int id) => Prefs.GetInt(LockKey(id), 0) == 0;

    public void SetLockStatus(int id, bool isLocked) => Prefs.SetInt(LockKey(id), isLocked ? 0 : 1);

    public bool IsSelected(int id) => id == GameSettings.SelectedPlayerId;

    public void SetSelectedPlayer(int id) => currentSelectedPlayerId = id;

    public int FindPlayerIndexById(int id)
    {
        for (var i = 0; i < player.Length; i++)
        {
            if (player[i].id == id)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Refreshes the cached lock flags and, for unlocked items, whether each is the chosen one.</summary>
    public void UpdatePlayerStatus()
    {
        foreach (var p in player)
        {
            p.isLocked = IsLocked(p.id);
            if (!p.isLocked)
            {
                p.isSelected = IsSelected(p.id);
            }
        }
    }

    /// <summary>Lights the highlight (first child) of the list entry of the item shown.</summary>
    public void SelectionCheck()
    {
        var shownId = currentPlayer?.id ?? int.MinValue;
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
        if (enable)
        {
            lockedUI?.SetActive(true);
            GameSettings.ExitEffectWithLeanCanvasGroup(unlockedUI, PostAction.Disable);
        }
        else
        {
            unlockedUI?.SetActive(true);
            GameSettings.ExitEffectWithLeanTransform(lockedUI, PostAction.Disable);
        }
    }

    public void DisableAllPlayers()
    {
        foreach (var p in player)
        {
            p.associatedObject?.SetActive(false);
            p.infoBox?.SetActive(false);
        }
    }

    private static string LockKey(int id) => LockKeyPrefix + id.ToString(CultureInfo.InvariantCulture);
}
