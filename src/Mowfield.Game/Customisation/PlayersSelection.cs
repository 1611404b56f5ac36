using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Menu;
using Mowfield.Game.Presentation;

namespace Mowfield.Game.Customisation;

/// <summary>
/// The players screen: browse a fixed list, preview the item shown, make it the chosen one and
/// unlock it after a purchase. In the grass game the same screen is the garage of machines.
/// </summary>
public sealed class PlayersSelection : ItemSelection<PlayersSelection.Player>
{
    public const string FirstTimeKey = "playerSelectionFirstTime";
    public const string LockKeyPrefix = "playerLocked";
    public const string LastSelectedKey = "LastSelectedPlayerId";

    // Five or more locked items bought together cost 30 percent less.
    private static readonly SelectionKeys PlayerKeys = new(FirstTimeKey, LockKeyPrefix, LastSelectedKey, 0, 5, -0.3f);

    /// <summary>One selectable character (or machine), as authored in the scene.</summary>
    public sealed record Player : SelectionItem
    {
        public SceneObject? associatedObject;
        public SceneObject? infoBox;
        public bool hasDressSet;
        public int dressSetId;

        public Player Copy() => this with { };
    }

    public Player[] player = [];
    public SceneObject? playerContent;
    public TextLabel? playerName;
    public SceneObject[] unlockAllPlayersObjects = [];
    public string coinsPrefix = "";
    public string coinsSuffix = "";
    public bool customPlayerActiveOnStart;
    public int customPlayerId;

    protected override SelectionKeys Keys => PlayerKeys;
    protected override Player[] Items => player;
    protected override SceneObject? Content => playerContent;

    protected override int StoredChosenId
    {
        get => GameSettings.SelectedPlayerId;
        set => GameSettings.SelectedPlayerId = value;
    }

    /// <summary>A copy of the record now shown.</summary>
    public Player? currentPlayer => Current;

    /// <summary>The id now shown (screen state; the chosen id lives in the settings store).</summary>
    public int currentSelectedPlayerId => ShownId;

    public int LastSuccessfulSelectedPlayerId
    {
        get => LastSavedId;
        set => LastSavedId = value;
    }

    protected override void OnStart() => InIt();

    /// <summary>
    /// Browsing a character with its own dress set stores that set at once (the preview wears it);
    /// leaving puts back the set of the character actually chosen, so a browsed outfit is not kept
    /// for free.
    /// </summary>
    protected override void OnDisabled() => RestoreChosenDressSet();

    private void InIt()
    {
        CollectEntries(again: true);
        FirstTimeChecks(1, null, p => SetSelectedPlayer(p.id));
        var id = customPlayerActiveOnStart ? customPlayerId : GameSettings.SelectedPlayerId;
        LastSuccessfulSelectedPlayerId = id;
        UpdatePlayerStatus();
        SelectPlayer(id);
    }

    /// <summary>Shows an item as a preview; the chosen id is not touched.</summary>
    public void SelectPlayer(int playerId)
    {
        DisableAllPlayers();
        var record = Show(playerId, "No player Found With Id: ");
        if (record == null)
        {
            return;
        }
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
        ShowPrice(record, coinsPrefix, coinsSuffix);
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
        GameSettings.SelectedPlayerId = ShownId;
        LastSuccessfulSelectedPlayerId = ShownId;
        SelectPlayer(ShownId);
    }

    /// <summary>Shows the last saved item again.</summary>
    public void RestoreSelection() => SelectPlayer(LastSuccessfulSelectedPlayerId);

    /// <summary>Shows the current item again, after an unlock made elsewhere.</summary>
    public void RefreshSelectedPlayer()
    {
        if (ShownId <= 0)
        {
            return;
        }
        SelectPlayer(ShownId);
    }

    /// <summary>Unlocks the item shown; called after it was paid for.</summary>
    public void UnlockPlayer() => UnlockShown();

    /// <summary>Unlocks every item of the list.</summary>
    public void UnlockAllPlayer() => UnlockEveryItem();

    protected override void AfterUnlock(int id)
    {
        SelectPlayer(id);
        AllUnlockedChecker();
    }

    /// <summary>Hides the unlock-all offer once nothing is left to unlock.</summary>
    public void AllUnlockedChecker()
    {
        if (GameSettings.AllPlayersUnlocked == 0 && AnyLocked())
        {
            return;
        }
        foreach (var o in unlockAllPlayersObjects)
        {
            o?.SetActive(false);
        }
        GameSettings.UnlockAllPlayers();
    }

    /// <summary>Price of every still-locked item together, less the bulk discount.</summary>
    public int GetAllPlayerCoinsValue() => GetAllCoinsValue();

    /// <summary>What the still-locked items would cost one by one.</summary>
    public int GetAllPlayerFullCoinsValue() => GetAllFullCoinsValue();

    /// <summary>Starts loading scene number 4 of the build in the background: the level list.</summary>
    public void SceneSwitchWait() => World.Scenes.LoadSceneAsync(SceneTable.IndexOf(EnumNames.Of(CommonSceneNames.LevelSelection)));

    public void SetSelectedPlayer(int id) => ShownId = id;

    public int FindPlayerIndexById(int id) => FindIndexById(id);

    /// <summary>Refreshes the cached lock flags and, for unlocked items, whether each is the chosen one.</summary>
    public void UpdatePlayerStatus() => UpdateStatus();

    public override void EnableLockedUI(bool enable)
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

    private void RestoreChosenDressSet()
    {
        var index = FindIndexById(GameSettings.SelectedPlayerId);
        if (index >= 0 && player[index].hasDressSet)
        {
            GameSettings.SelectedDressSet = player[index].dressSetId;
        }
    }
}
