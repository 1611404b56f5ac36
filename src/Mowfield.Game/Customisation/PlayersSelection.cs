using System.Globalization;
using Mowfield.Engine.Core;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Menu;
using Mowfield.Game.Presentation;

namespace Mowfield.Game.Customisation;

/// <summary>
/// The players screen: browse a fixed list, preview the item shown, make it the chosen one and
/// unlock it after a purchase. In the grass game the same screen is the garage of machines; the
/// story's character screen keeps its own stored keys, so a machine bought with gems is not a
/// character bought with coins, nor the other way round.
/// </summary>
public sealed class PlayersSelection : ItemSelection<PlayersSelection.Player>
{
    // The garage's keys (older stores hold its progress under them).
    public const string FirstTimeKey = "playerSelectionFirstTime";
    public const string LockKeyPrefix = "playerLocked";
    public const string LastSelectedKey = "LastSelectedPlayerId";

    // The story characters' own keys.
    public const string StoryFirstTimeKey = "storyPlayerSelectionFirstTime";
    public const string StoryLockKeyPrefix = "storyPlayerLocked";
    public const string StoryLastSelectedKey = "LastSelectedStoryPlayerId";

    /// <summary>Written once a store's story keys were set apart from the garage's (see <see cref="SeparateStoryKeys"/>).</summary>
    public const string StoryKeysSeparatedKey = "storyPlayerKeysSeparated";

    // Five or more locked items bought together cost 30 percent less.
    private static readonly SelectionKeys PlayerKeys = new(FirstTimeKey, LockKeyPrefix, LastSelectedKey, 0, 5, -0.3f);
    private static readonly SelectionKeys StoryPlayerKeys = new(StoryFirstTimeKey, StoryLockKeyPrefix, StoryLastSelectedKey, 0, 5, -0.3f);

    /// <summary>This screen lists the story's characters (their own keys and chosen id) rather than the garage's machines.</summary>
    public bool storyCharacters;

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

    protected override SelectionKeys Keys => storyCharacters ? StoryPlayerKeys : PlayerKeys;
    protected override Player[] Items => player;
    protected override SceneObject? Content => playerContent;

    protected override int StoredChosenId
    {
        get => storyCharacters ? GameSettings.SelectedStoryPlayerId : GameSettings.SelectedPlayerId;
        set
        {
            if (storyCharacters)
            {
                GameSettings.SelectedStoryPlayerId = value;
            }
            else
            {
                GameSettings.SelectedPlayerId = value;
            }
        }
    }

    /// <summary>The chosen id this screen's game reads: the story's character or the garage's machine.</summary>
    public int ChosenId => StoredChosenId;

    /// <summary>This catalogue's everything-unlocked flag.</summary>
    public int AllUnlockedFlag => storyCharacters ? GameSettings.AllStoryPlayersUnlocked : GameSettings.AllPlayersUnlocked;

    /// <summary>Raises this catalogue's everything-unlocked flag (once).</summary>
    public void SetAllUnlockedFlag()
    {
        if (storyCharacters)
        {
            GameSettings.UnlockAllStoryPlayers();
        }
        else
        {
            GameSettings.UnlockAllPlayers();
        }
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
        if (storyCharacters)
        {
            SeparateStoryKeys(Prefs, StoryIds());
        }
        FirstTimeChecks(1, null, p => SetSelectedPlayer(p.id));
        var id = customPlayerActiveOnStart ? customPlayerId : ChosenId;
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
        if (record.isLocked && AllUnlockedFlag != 1)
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
        StoredChosenId = ShownId;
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
        if (AllUnlockedFlag == 0 && AnyLocked())
        {
            return;
        }
        foreach (var o in unlockAllPlayersObjects)
        {
            o?.SetActive(false);
        }
        SetAllUnlockedFlag();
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
        var index = FindIndexById(ChosenId);
        if (index >= 0 && player[index].hasDressSet)
        {
            GameSettings.SelectedDressSet = player[index].dressSetId;
        }
    }
    private int[] StoryIds()
    {
        var ids = new int[player.Length];
        for (var i = 0; i < ids.Length; i++)
        {
            ids[i] = player[i].id;
        }
        return ids;
    }

    /// <summary>
    /// Once per store: gives the story characters their own keys. Earlier builds kept the garage's
    /// machines and the story's characters under the same keys, so a purchase in one unlocked the
    /// same id in the other. What such a store holds cannot be split by mode: the ids overlap and
    /// nothing recorded which wallet paid. So the choice is the one that loses no purchase: the
    /// garage keeps its keys as they are, and the story characters start from a copy of the shared
    /// unlocks, everything-unlocked flag and choices. Only when the store never held a coin
    /// (no "TotalCoins" key, and every character but the free first costs coins) is it certain that
    /// nothing was bought on the story screen; its characters then start as new. The mark written
    /// at the end keeps a later run from copying what is bought in the garage from now on.
    /// </summary>
    public static void SeparateStoryKeys(IPreferenceStore prefs, IReadOnlyList<int> storyIds)
    {
        if (prefs.GetInt(StoryKeysSeparatedKey, 0) != 0)
        {
            return;
        }
        var olderStore = prefs.GetInt(FirstTimeKey, 0) != 0 && !prefs.HasKey(StoryFirstTimeKey);
        if (olderStore && prefs.HasKey(EnumNames.Of(GameConstants.TotalCoins)))
        {
            foreach (var id in storyIds)
            {
                var text = id.ToString(CultureInfo.InvariantCulture);
                if (prefs.HasKey(LockKeyPrefix + text))
                {
                    prefs.SetInt(StoryLockKeyPrefix + text, prefs.GetInt(LockKeyPrefix + text, 0));
                }
            }
            if (prefs.GetInt(EnumNames.Of(GameConstants.AllPlayersUnlocked), 0) == 1)
            {
                prefs.SetInt(EnumNames.Of(GameConstants.AllStoryPlayersUnlocked), 1);
            }
            CopyChoice(prefs, storyIds, EnumNames.Of(GameConstants.SelectedPlayerID), EnumNames.Of(GameConstants.SelectedStoryPlayerID));
            CopyChoice(prefs, storyIds, LastSelectedKey, StoryLastSelectedKey);
            prefs.SetInt(StoryFirstTimeKey, 1);
        }
        prefs.SetInt(StoryKeysSeparatedKey, 1);
    }

    /// <summary>A stored choice goes along when it names a story character that is open to the story after the copy.</summary>
    private static void CopyChoice(IPreferenceStore prefs, IReadOnlyList<int> storyIds, string from, string to)
    {
        if (!prefs.HasKey(from))
        {
            return;
        }
        var id = prefs.GetInt(from, 0);
        var open = prefs.GetInt(EnumNames.Of(GameConstants.AllStoryPlayersUnlocked), 0) == 1 ||
                   prefs.GetInt(StoryLockKeyPrefix + id.ToString(CultureInfo.InvariantCulture), 0) == 1;
        if (open && storyIds.Contains(id))
        {
            prefs.SetInt(to, id);
        }
    }
}
