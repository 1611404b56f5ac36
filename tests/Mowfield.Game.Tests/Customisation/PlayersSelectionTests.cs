/*
 * Checks how the machine selection screen previews, chooses, prices and unlocks items, and which
 * of its state survives in the preferences. A GarageFixture supplies the scene values; opening it
 * makes the screen reconcile them with what is stored, so tests that need earlier progress write
 * the preferences before calling Open. Selecting only previews, and a separate save makes the
 * choice. Unlocking writes its flags immediately but updates the panels and the unlock-all offer
 * after a short wait, which the tests cover by running the host.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Customisation;

namespace Mowfield.Game.Tests.Customisation;

public class PlayersSelectionTests
{
    [Fact]
    public void FirstOpeningStoresTheSceneLocksAndShowsTheStoredChoiceNotTheSceneSelection()
    {
        // The scene marks machine 3 as selected, but nothing was ever chosen: machine 1 is shown.
        using var g = new GarageFixture((1, 0, false, false), (2, 250, true, false), (3, 500, false, true)).Open();

        // The fixture's tuples hold id, price, locked and selected. The stored playerLocked values
        // run opposite to their name: 1 means unlocked and 0 means locked.
        Assert.Equal(1, g.Prefs.GetInt("playerSelectionFirstTime"));
        Assert.Equal(1, g.Prefs.GetInt("playerLocked1"));
        // The default of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, g.Prefs.GetInt("playerLocked2", -1));
        Assert.Equal(1, g.Prefs.GetInt("playerLocked3"));
        Assert.Equal(1, g.Prefs.GetInt("LastSelectedPlayerId"));
        Assert.Equal(1, g.Screen.currentSelectedPlayerId);
        Assert.True(g.Shown(1));
        Assert.False(g.Shown(3));
        // The first child of an entry is switched on only for the item being shown, so it has to
        // follow the model.
        Assert.True(g.Entries[0].Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.False(g.Entries[2].Transform.GetChild(0).SceneObject.ActiveSelf);
    }

    [Fact]
    public void ALaterOpeningKeepsStoredLocksOverSceneValues()
    {
        using var g = GarageFixture.Standard();
        // With this flag already set, opening does not copy the scene's locks into the store. It
        // must be written before Open, or the values below would be treated as a first run.
        g.Prefs.SetInt("playerSelectionFirstTime", 1);
        g.Prefs.SetInt("playerLocked1", 1);
        g.Prefs.SetInt("playerLocked3", 1);
        g.Prefs.SetInt("SelectedPlayerID", 3);
        g.Open();

        // Opening copies the chosen id, 3, into the last-selected key as well.
        Assert.Equal(3, g.Prefs.GetInt("LastSelectedPlayerId"));
        Assert.True(g.Shown(3));
        Assert.True(g.UnlockedUI.ActiveSelf);
        Assert.False(g.LockedUI.ActiveSelf);
        // Machine 2 was never unlocked in the store.
        g.Screen.SelectPlayer(2);
        Assert.True(g.LockedUI.ActiveSelf);
        Assert.False(g.UnlockedUI.ActiveSelf);
    }

    [Fact]
    public void BrowsingPreviewsWithoutChoosingAndSavingChooses()
    {
        using var g = GarageFixture.Standard().Open();
        g.Prefs.SetInt("playerLocked3", 1);

        g.Screen.SelectPlayer(3);
        Assert.True(g.Shown(3));
        Assert.False(g.Shown(1));
        Assert.Equal("500", g.PriceLabel.Text);
        // The preview of machine 3 leaves the stored choice at 1 until SaveSelection is called.
        Assert.Equal(1, GameSettings.SelectedPlayerId);

        g.Screen.SaveSelection();
        Assert.Equal(3, GameSettings.SelectedPlayerId);
        Assert.Equal(3, g.Prefs.GetInt("LastSelectedPlayerId"));

        g.Screen.SelectPlayer(4);
        // Drops the preview of machine 4 and goes back to the saved choice, 3.
        g.Screen.RestoreSelection();
        Assert.True(g.Shown(3));
        Assert.False(g.Shown(4));
    }

    [Fact]
    public void AnUnknownIdHidesEveryItemAndLogs()
    {
        using var g = GarageFixture.Standard().Open();
        g.Screen.SelectPlayer(42);

        Assert.True(g.Log.Contains("No player Found With Id: 42"));
        for (var id = 1; id <= 4; id++)
        {
            Assert.False(g.Shown(id));
        }
        // An id that matches no item is not adopted, so the previous id stays current although
        // nothing is visible.
        Assert.Equal(1, g.Screen.currentSelectedPlayerId);
    }

    [Fact]
    public void WithEverythingUnlockedALockedFlagStillShowsTheUnlockedPanel()
    {
        using var g = GarageFixture.Standard();
        g.Prefs.SetInt("AllPlayersUnlocked", 1);
        g.Open();
        g.Screen.SelectPlayer(4);

        // IsLocked reads the item's own flag and ignores the shared one. The panels consult both,
        // so a caller that relies on IsLocked alone would see this machine as locked.
        Assert.True(g.Screen.IsLocked(4));
        Assert.True(g.UnlockedUI.ActiveSelf);
        Assert.False(g.LockedUI.ActiveSelf);
    }

    /// <summary>
    /// Five or more locked items cost 70 percent of their sum: 5 x 250 = 1250 gives 875, while 4 x
    /// 250 stays at 1000. With 199 + 4 x 200 = 999 the result is 699.3, paid as 699. No locked
    /// items cost 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 250, 250, 250, 250 }, 1000)]
    [InlineData(new[] { 250, 250, 250, 250, 250 }, 875)]
    [InlineData(new[] { 200, 200, 200, 200, 200 }, 700)]
    [InlineData(new[] { 199, 200, 200, 200, 200 }, 699)]
    [InlineData(new int[0], 0)]
    public void ThePriceOfAllLockedItemsHasABulkDiscountFromFive(int[] lockedPrices, int expected)
    {
        // An unlocked free item comes first so that the screen has something to show; the locked
        // ones take ids from 2 upwards.
        var items = new List<(int, int, bool, bool)> { (1, 0, false, true) };
        for (var i = 0; i < lockedPrices.Length; i++)
        {
            items.Add((i + 2, lockedPrices[i], true, false));
        }
        using var g = new GarageFixture(items.ToArray()).Open();

        Assert.Equal(expected, g.Screen.GetAllPlayerCoinsValue());
    }

    [Fact]
    public void UnlockingShowsTheItemUnlockedAfterAShortWaitAndTheLastOneHidesTheOffer()
    {
        using var g = new GarageFixture((1, 0, false, true), (2, 250, true, false)).Open();
        g.Screen.SelectPlayer(2);
        Assert.True(g.LockedUI.ActiveSelf);

        g.Screen.UnlockPlayer();
        // The store is updated before the wait and the panels after it, so for a moment the two
        // disagree.
        Assert.Equal(1, g.Prefs.GetInt("playerLocked2"));
        Assert.True(g.LockedUI.ActiveSelf);
        Assert.True(g.UnlockAllOffer.ActiveSelf);

        g.Host.RunSeconds(0.15f);
        Assert.False(g.LockedUI.ActiveSelf);
        Assert.True(g.UnlockedUI.ActiveSelf);
        Assert.False(g.UnlockAllOffer.ActiveSelf);
        // Unlocking the last locked item one by one also raises the shared flag, just as buying
        // everything does.
        Assert.Equal(1, GameSettings.AllPlayersUnlocked);
    }

    [Fact]
    public void TheOfferStaysWhileAnyItemIsLocked()
    {
        using var g = GarageFixture.Standard().Open();
        g.Screen.SelectPlayer(2);
        g.Screen.UnlockPlayer();
        g.Host.RunSeconds(0.15f);

        Assert.True(g.UnlockAllOffer.ActiveSelf);
        Assert.Equal(0, GameSettings.AllPlayersUnlocked);
    }

    [Fact]
    public void UnlockAllWritesEveryFlagAndShowsTheFirstItem()
    {
        using var g = GarageFixture.Standard().Open();
        g.Screen.SelectPlayer(3);
        g.Screen.UnlockAllPlayer();
        g.Host.RunSeconds(0.15f);

        // Unlike the gem purchase of all machines, which sets only the shared flag, this route
        // writes each item's own flag.
        for (var id = 1; id <= 4; id++)
        {
            Assert.False(g.Screen.IsLocked(id));
        }
        Assert.True(g.Shown(1));
        Assert.False(g.UnlockAllOffer.ActiveSelf);
    }

    [Fact]
    public void ACopiedScreenHasItsOwnItemRecords()
    {
        using var g = new GarageFixture((1, 0, false, true), (2, 250, true, false));
        // Copies the screen before it is opened, so the records compared below still hold the
        // scene values.
        var copy = g.World.Instantiate(g.Screen.SceneObject).GetComponent<PlayersSelection>()!;

        copy.player[1].coinValue = 1;
        copy.player[1].isLocked = false;

        Assert.Equal(250, g.Screen.player[1].coinValue);
        Assert.True(g.Screen.player[1].isLocked);
        // The copy's records point at the copy's own models.
        Assert.NotSame(g.Models[2], copy.player[1].associatedObject);
        Assert.Equal("Model2", copy.player[1].associatedObject!.Name);
    }
}
