/*
 * Checks level browsing, unlocking and buying on a hand-built pair of lists, one story and one
 * casual, that share a purchase component, an unlock checker, two dialogs, a title and a row of
 * dots. A test opens a list for a mode, selects or buys levels, lets simulated time run where the
 * result may need it, then reads the outcome from the list, from GameSettings and from the stored
 * preferences. The preference keys carry the name of the mode, which is how the tests tell the two
 * lists' progress apart. Where a test uses both modes, it deactivates one list before opening the
 * other.
 */
using Mowfield.Content.Shared;
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Customisation;
using Mowfield.Game.Menu;

namespace Mowfield.Game.Tests.Menu;

/// <summary>The level lists of both modes under one unlock checker, with the purchase dialogs.</summary>
public class LevelSelectionTests
{
    /// <summary>
    /// Owns the game fixture and releases it on Dispose. Both lists start inactive; a test
    /// activates one through Open, which also makes its mode current.
    /// </summary>
    private sealed class Lists : IDisposable
    {
        public readonly GameFixture F = new();
        public readonly LevelSelection Story;
        public readonly LevelSelection Casual;
        public readonly LevelPurchases Purchases;
        public readonly SceneObject Confirm;
        public readonly SceneObject NotEnough;
        public readonly TextLabel Title;
        public readonly Pagination Dots;

        public Lists(int[]? ids = null, bool infinite = true, Action<Lists>? beforeStart = null)
        {
            ids ??= [1, 2, 3, 4, 5];
            F.AddSettings(s => s.hasModes = true);
            var root = F.World.CreateObject("Levels");
            root.AddComponent<LevelUnlockChecker>();
            Confirm = F.World.CreateObject("Confirm");
            Confirm.AddComponent<CoinsValueSetter>(c => c.coinsText = Confirm.Child("Price").AddComponent<TextLabel>());
            Confirm.SetActive(false);
            NotEnough = F.World.CreateObject("NotEnough");
            NotEnough.SetActive(false);
            Purchases = root.AddComponent<LevelPurchases>(p =>
            {
                p.areYouSurePopUp = Confirm;
                p.notEnoughCoinsPanel = NotEnough;
            });
            Title = root.Child("Title").AddComponent<TextLabel>();
            var dotsObject = root.Child("Dots");
            var identifiers = new List<Identifier>();
            foreach (var id in ids)
            {
                var dot = dotsObject.Child("Dot" + id);
                dot.Child("Lit").SetActive(false);
                identifiers.Add(dot.AddComponent<Identifier>(i => i.id = id));
            }
            // The dots carry the same ids as the levels, so a list with a missing level has no dot
            // for it either.
            Dots = dotsObject.AddComponent<Pagination>(p => p.identifiers = identifiers.ToArray());
            Story = List(root, "Story", ids, infinite);
            Casual = List(root, "Casual", ids, infinite);
            // The lists need the purchases, while the purchases and the checker need the lists, so
            // these references can only be filled in after both lists exist. No frame has run and
            // no list is active at this point.
            var checker = root.GetComponent<LevelUnlockChecker>()!;
            checker.storyLevelSelection = Story;
            checker.casualLevelSelection = Casual;
            Purchases.storyLevelSelection = Story;
            Purchases.casualLevelSelection = Casual;
            beforeStart?.Invoke(this);
        }

        private LevelSelection List(SceneObject root, string name, int[] ids, bool infinite)
        {
            var obj = root.Child(name);
            // Stays inactive until Open has set the mode; a list activated here would start under
            // whatever mode happened to be current, before its levels are assigned.
            obj.SetActive(false);
            var levels = new List<LevelSelection.Level>();
            foreach (var id in ids)
            {
                // Prices follow from the id: level 1 costs 0, level 2 costs 100 and level 5 costs
                // 400, so the four locked levels add up to 1000. Only level 1 starts open and
                // selected. Level 3 has its title switched off although the text is filled in,
                // which lets a test tell the flag from the text.
                levels.Add(new LevelSelection.Level
                {
                    id = id,
                    name = name + id,
                    associatedObject = obj.Child("Page" + id),
                    coinValue = id * 100 - 100,
                    isLocked = id > 1,
                    isSelected = id == 1,
                    hasObjectiveTitle = id != 3,
                    objectiveTitle = name + " objective " + id,
                });
            }
            return obj.AddComponent<LevelSelection>(s =>
            {
                s.levels = levels.ToArray();
                s.levelPurchases = Purchases;
                // The bounds stay at 1 and 5 whatever ids were passed, so a shorter list leaves
                // gaps inside them, or no level at the upper bound.
                s.minLevelId = 1;
                s.maxLevelID = 5;
                s.infiniteNextLevel = infinite;
                s.objectiveTitle = Title;
                s.hasPagination = true;
                s.pagination = Dots;
            });
        }

        /// <summary>Opens the list of a mode the way the mode selector does.</summary>
        public LevelSelection Open(GameModes mode)
        {
            // The mode must be current before the list becomes active, because the first opening
            // writes preferences under the current mode's name. The frame stepped afterwards lets
            // the list start.
            GameSettings.SetCurrentMode(mode);
            var list = mode == GameModes.StoryMode ? Story : Casual;
            list.SceneObject.SetActive(true);
            F.Host.Step();
            return list;
        }

        /// <summary>
        /// The default of -1 separates a key that was never written from a stored 0, which stands
        /// for a locked level.
        /// </summary>
        public int Prefs(string key) => F.World.Prefs.GetInt(key, -1);

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// In the first row, one step up from 2 meets the missing 3 and has to land on 4. With wrapping
    /// on, 5 leads to 1 and 1 leads back to 5; with it off, both ends hold. The last row stays on 4
    /// because no further id exists.
    /// </summary>
    [Theory]
    // ids in the list, current, step, infinite, expected
    [InlineData(new[] { 1, 2, 4, 5 }, 2, +1, false, 4)]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 5, +1, true, 1)]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 5, +1, false, 5)]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 1, -1, true, 5)]
    [InlineData(new[] { 1, 2, 3, 4, 5 }, 1, -1, false, 1)]
    [InlineData(new[] { 1, 2, 3, 4 }, 4, +1, false, 4)] // nothing between 4 and the bound 5
    public void SteppingSkipsMissingIdsAndWrapsOnlyWhenAsked(int[] ids, int current, int step, bool infinite, int expected)
    {
        using var l = new Lists(ids, infinite);
        var list = l.Open(GameModes.StoryMode);
        list.SelectLevel(current);
        if (step > 0)
        {
            list.NextLevel();
        }
        else
        {
            list.PreviousLevel();
        }
        Assert.Equal(expected, list.currentLevel!.id);
        Assert.Equal(expected, GameSettings.SelectedLevelId);
        // The page dot follows the level picked, and only its dot is lit.
        foreach (var dot in l.Dots.identifiers)
        {
            // Child 0 is the "Lit" object that the fixture places under each dot, switched off at
            // first.
            Assert.Equal(dot.id == expected, dot.Transform.GetChild(0).SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void FirstOpeningOfAModeWritesThatModesKeysOnly()
    {
        using var l = new Lists();
        l.Open(GameModes.CasualMode);
        Assert.Equal(1, l.Prefs("levelSelectionFirstTimeCasualMode"));
        Assert.Equal(-1, l.Prefs("levelSelectionFirstTimeStoryMode"));
        // The stored value runs opposite to the key's name: 1 means the level is open and 0 means
        // it is locked. The keys of the other mode, and a key without a mode, must stay unwritten
        // and so read -1.
        Assert.Equal(1, l.Prefs("LevelLockedCasualMode1"));
        Assert.Equal(0, l.Prefs("LevelLockedCasualMode2"));
        Assert.Equal(-1, l.Prefs("LevelLockedStoryMode2"));
        Assert.Equal(-1, l.Prefs("LevelLocked2"));
        Assert.Equal(1, l.Prefs("LastSelectedLevelIdCasualMode"));
    }

    [Fact]
    public void AllLevelsAreUnlockedOnlyWhenBothModesListsAre()
    {
        using var l = new Lists();
        // Opening the story list once, before the casual one is unlocked, stores its locks, so the
        // flag is judged against story levels known to be locked.
        l.Open(GameModes.StoryMode);
        l.Story.SceneObject.SetActive(false);
        var casual = l.Open(GameModes.CasualMode);
        casual.UnlockAlllevel();
        // Time runs before the checks, so the test does not demand that unlocking is complete
        // within the call.
        l.F.Host.RunSeconds(0.2f);
        Assert.All(casual.levels, level => Assert.False(level.isLocked));
        // Story levels 2 to 5 are still locked.
        Assert.Equal(0, GameSettings.AllLevelsUnlocked);

        casual.SceneObject.SetActive(false);
        var story = l.Open(GameModes.StoryMode);
        story.UnlockAlllevel();
        l.F.Host.RunSeconds(0.2f);
        Assert.Equal(1, GameSettings.AllLevelsUnlocked);
        Assert.Equal(1, l.Prefs("LevelLockedStoryMode5"));
    }

    [Fact]
    public void ALevelWithoutObjectiveTextsLeavesThePreviousOnesShowing()
    {
        using var l = new Lists();
        var list = l.Open(GameModes.StoryMode);
        list.SelectLevel(2);
        Assert.Equal("Story objective 2", l.Title.Text);
        // Level 3 has a title text of its own, "Story objective 3", but its flag is off, so the
        // label must keep the text of level 2.
        list.SelectLevel(3);
        Assert.Equal("Story objective 2", l.Title.Text);
    }

    [Fact]
    public void AnUnknownIdLogsAndHidesEveryPage()
    {
        using var l = new Lists();
        var list = l.Open(GameModes.StoryMode);
        // No level has id 9. The failed selection hides the pages, yet the current level stays 1,
        // so later calls still have a valid level to work on.
        list.SelectLevel(9);
        Assert.True(l.F.Log.Contains("No level Found With Id: 9"));
        Assert.All(list.levels, level => Assert.False(level.associatedObject!.ActiveSelf));
        Assert.Equal(1, list.currentLevel!.id);
    }

    /// <summary>
    /// Level 4 costs 4 * 100 - 100 = 300. A balance of 300 buys it and leaves 0; 299 is one coin
    /// short and must stay untouched.
    /// </summary>
    [Theory]
    [InlineData(300, true, 0)]
    [InlineData(299, false, 299)]
    public void BuyingALevelTakesTheExactPriceAndAShortBalanceOpensTheNotEnoughPanelAtOnce(int coins, bool bought, int left)
    {
        using var l = new Lists();
        var list = l.Open(GameModes.StoryMode);
        list.SelectLevel(4);
        GameSettings.AddCoins(coins);
        l.Purchases.PurchaseLevelWithCoins();
        // The two dialogs exclude each other, and both are read without stepping a frame: the
        // decision falls inside the purchase call.
        Assert.Equal(bought, l.Confirm.ActiveSelf);
        Assert.Equal(!bought, l.NotEnough.ActiveSelf);
        if (bought)
        {
            // The spaces around the number are part of the text written to the label.
            Assert.Equal(" 300 ", l.Confirm.GetComponentInChildren<TextLabel>(true)!.Text);
            l.Purchases.AgreedForPurchasing();
            l.F.Host.RunSeconds(0.2f);
            Assert.False(l.Confirm.ActiveSelf);
        }
        Assert.Equal(left, GameSettings.Coins);
        Assert.Equal(bought ? 1 : 0, l.Prefs("LevelLockedStoryMode4"));
        // After a purchase it is enough that one of the two readings says unlocked; after a
        // refusal both must still say locked.
        Assert.Equal(bought, !list.currentIsLocked || !list.IsLocked(4));
    }

    [Fact]
    public void ALevelIsBoughtThroughTheSharedPurchaseFlowWhichPricesAgainOnConfirming()
    {
        using var l = new Lists();
        var list = l.Open(GameModes.StoryMode);
        list.SelectLevel(3);
        // Held as ItemPurchases, so the pending price and the event are reached through the shared
        // type and not through anything specific to levels.
        ItemPurchases flow = l.Purchases;
        var purchased = 0;
        flow.Purchased += () => purchased++;
        GameSettings.AddCoins(200);
        l.Purchases.PurchaseLevelWithCoins();
        Assert.True(l.Confirm.ActiveSelf);
        Assert.Equal(200, flow.PendingPrice);
        // Coins spent elsewhere while the dialog was open: confirming refuses, nothing is taken.
        GameSettings.RemoveCoins(1);
        l.Purchases.AgreedForPurchasing();
        l.F.Host.RunSeconds(0.2f);
        Assert.False(l.Confirm.ActiveSelf);
        Assert.True(l.NotEnough.ActiveSelf);
        Assert.Equal((199, 0), (GameSettings.Coins, purchased));
        Assert.True(list.IsLocked(3));

        // With the coin back, the balance is exactly 200 again. The counter goes from 0 to 1 only
        // now, which shows that the refused attempt raised no event.
        GameSettings.AddCoins(1);
        l.Purchases.PurchaseLevelWithCoins();
        l.Purchases.AgreedForPurchasing();
        l.F.Host.RunSeconds(0.2f);
        Assert.Equal((0, 1), (GameSettings.Coins, purchased));
        Assert.False(list.IsLocked(3));
    }

    [Fact]
    public void BuyingEveryLockedLevelChargesThePlainSumAndSetsTheAllLevelsFlagOnceBothModesAreOpen()
    {
        using var l = new Lists();
        // The casual list is opened and unlocked first, so that the story purchase is the last
        // thing missing before the flag can be set.
        var casual = l.Open(GameModes.CasualMode);
        casual.UnlockAlllevel();
        l.F.Host.RunSeconds(0.2f);
        casual.SceneObject.SetActive(false);
        var list = l.Open(GameModes.StoryMode);
        // 100 + 200 + 300 + 400, no discount.
        Assert.Equal(1000, list.GetAllLevelCoinsValue());
        GameSettings.AddCoins(1000);
        // A single level stays selected while all are bought; the selection must still be level 2
        // at the end.
        list.SelectLevel(2);
        l.Purchases.PurchaseAllLevelsWithCoins();
        l.Purchases.AgreedForPurchasing();
        l.F.Host.RunSeconds(0.2f);
        Assert.Equal(0, GameSettings.Coins);
        Assert.Equal(1, GameSettings.AllLevelsUnlocked);
        // The fixture assigns no lockedUI, so a missing panel counts as not showing.
        Assert.False(list.lockedUI?.ActiveSelf ?? false);
        Assert.Equal(2, GameSettings.SelectedLevelId);
    }

    [Fact]
    public void BuyingEveryStoryLevelLeavesTheCasualLevelsLocked()
    {
        using var l = new Lists();
        var story = l.Open(GameModes.StoryMode);
        // Exactly the sum of story levels 2 to 5, so an empty balance afterwards shows that the
        // full price was taken.
        GameSettings.AddCoins(1000);
        l.Purchases.PurchaseAllLevelsWithCoins();
        l.Purchases.AgreedForPurchasing();
        l.F.Host.RunSeconds(0.2f);
        Assert.Equal(0, GameSettings.Coins);
        Assert.All(story.levels, level => Assert.False(story.IsLocked(level.id)));
        // Only the story levels were paid for: the flag that opens both modes' lists stays down.
        Assert.Equal(0, GameSettings.AllLevelsUnlocked);
        story.SceneObject.SetActive(false);
        var casual = l.Open(GameModes.CasualMode);
        // Casual level 2 must still be locked and still cost its own 2 * 100 - 100 = 100 coins,
        // although the story level with the same id has been paid for.
        casual.SelectLevel(2);
        Assert.True(casual.currentIsLocked);
        Assert.True(casual.lockedUI == null || casual.lockedUI.ActiveSelf);
        Assert.Equal(100, casual.GetCoinsValue());
    }

    [Fact]
    public void LeavingTheListPutsBackTheLevelKeptAndSavingKeepsTheOneBrowsed()
    {
        using var l = new Lists();
        var list = l.Open(GameModes.StoryMode);
        list.SelectLevel(3);
        Assert.Equal(3, GameSettings.SelectedLevelId);
        // Nothing was saved, so closing the list drops the browsed level 3 and returns to level 1,
        // the one kept before.
        list.SceneObject.SetActive(false);
        Assert.Equal(1, GameSettings.SelectedLevelId);

        list = l.Open(GameModes.StoryMode);
        list.SelectLevel(1);
        // Exactly the price of level 2, which has to be open before the test saves it as the
        // selection.
        GameSettings.AddCoins(100);
        list.SelectLevel(2);
        l.Purchases.PurchaseLevelWithCoins();
        l.Purchases.AgreedForPurchasing();
        l.F.Host.RunSeconds(0.2f);
        // Saving must come before the list closes, since closing puts back the last kept level.
        // Here that level is 2, both in the settings and under the story key.
        list.SaveSelection();
        list.SceneObject.SetActive(false);
        Assert.Equal(2, GameSettings.SelectedLevelId);
        Assert.Equal(2, l.Prefs("LastSelectedLevelIdStoryMode"));
    }

    [Fact]
    public void AModeOutsideTheTwoIsRefused()
    {
        using var l = new Lists();
        // The cast produces a value with no named mode. Both components must throw on it and not
        // fall back to one of the two lists.
        Assert.Throws<ArgumentOutOfRangeException>(() => l.Purchases.SetLevelSelectionMode((GameModes)5));
        // The checker sits on the parent of both lists, so it is looked up from the story list,
        // which is still inactive here.
        Assert.Throws<ArgumentOutOfRangeException>(() => l.Story.SceneObject.GetComponentInParent<LevelUnlockChecker>()!.AreAllLevelsUnlocked((GameModes)5));
    }
}
