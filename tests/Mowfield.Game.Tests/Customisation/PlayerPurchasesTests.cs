/*
 * Checks how garage machines are paid for with gems, and how the price text and the not-enough
 * panel behave on their own. The purchase tests open a GarageFixture, set its balance and pick a
 * machine, then work in two stages: a request opens the confirmation with a price, and the answer
 * pays, refuses or cancels. Balance, locks and panels are read back from the same fixture, so the
 * request has to come before the answer. The panel tests build bare objects in their own World
 * instead.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Customisation;

namespace Mowfield.Game.Tests.Customisation;

public class PlayerPurchasesTests
{
    [Fact]
    public void ABalanceEqualToThePriceBuysTheMachine()
    {
        using var g = GarageFixture.Standard().Open();
        g.Gems = 500;
        g.Screen.SelectPlayer(3);

        g.Purchases.PurchasePlayerWithCoins();
        Assert.True(g.Confirmation.ActiveSelf);
        Assert.Equal(" 500 ", g.ConfirmationPrice.Text);

        g.Purchases.AgreedForPurchasing();
        Assert.Equal(0, g.Gems);
        Assert.False(g.Screen.IsLocked(3));
        Assert.False(g.Confirmation.ActiveSelf);
        Assert.False(g.NotEnough.ActiveSelf);

        // The lock flag flips at once but the panels are refreshed after a short wait, so
        // simulated time has to pass before they are read.
        g.Host.RunSeconds(0.15f);
        Assert.True(g.UnlockedUI.ActiveSelf);
        Assert.False(g.LockedUI.ActiveSelf);
    }

    [Fact]
    public void TooFewGemsOpenTheNotEnoughPanelAndChangeNothing()
    {
        using var g = GarageFixture.Standard().Open();
        // One gem below machine 3's price of 500. Together with the purchase at exactly 500 this
        // pins the boundary between paying and refusing.
        g.Gems = 499;
        g.Screen.SelectPlayer(3);

        g.Purchases.PurchasePlayerWithCoins();
        g.Purchases.AgreedForPurchasing();

        Assert.Equal(499, g.Gems);
        Assert.True(g.Screen.IsLocked(3));
        Assert.False(g.Confirmation.ActiveSelf);
        Assert.True(g.NotEnough.ActiveSelf);

        g.Purchases.CloseNotEnoughCoinsPanel();
        Assert.False(g.NotEnough.ActiveSelf);
    }

    [Fact]
    public void DecliningClosesTheConfirmationWithoutPaying()
    {
        using var g = GarageFixture.Standard().Open();
        g.Gems = 5000;
        g.Screen.SelectPlayer(2);
        g.Purchases.PurchasePlayerWithCoins();
        g.Purchases.NotAgreedToPurchase();

        Assert.False(g.Confirmation.ActiveSelf);
        Assert.Equal(5000, g.Gems);
        Assert.True(g.Screen.IsLocked(2));
    }

    [Fact]
    public void BuyingAllSetsTheAllUnlockedFlagAndTheScreenShowsEveryMachineUnlocked()
    {
        using var g = GarageFixture.Standard().Open();
        g.Gems = 2000;

        g.Purchases.PurchaseAllPlayersWithCoins();
        // Machines 2, 3 and 4 are locked at 250, 500 and 1000, which adds up to 1750. Three items
        // are too few for the bulk discount, so the full sum is due and 2000 - 1750 leaves 250.
        Assert.Equal(" 1750 ", g.ConfirmationPrice.Text);
        g.Purchases.AgreedForPurchasing();

        Assert.Equal(250, g.Gems);
        Assert.Equal(1, GameSettings.AllPlayersUnlocked);
        Assert.False(g.UnlockAllOffer.ActiveSelf);
        Assert.False(g.Confirmation.ActiveSelf);
        // The per-item flags are not written; the flag alone makes them count as unlocked.
        Assert.True(g.Screen.IsLocked(4));
        g.Screen.SelectPlayer(4);
        Assert.True(g.UnlockedUI.ActiveSelf);
        Assert.False(g.LockedUI.ActiveSelf);
    }

    [Fact]
    public void BuyingAllIsPricedAgainWhenConfirmed()
    {
        using var g = GarageFixture.Standard().Open();
        g.Gems = 1500;
        g.Purchases.PurchaseAllPlayersWithCoins();
        // Machine 4 was unlocked meanwhile (the 1000 item): what is left costs 750.
        g.Screen.SelectPlayer(4);
        // Unlocks the previewed machine without charging, so the balance is still 1500 when the
        // purchase is confirmed.
        g.Screen.UnlockPlayer();
        g.Host.RunSeconds(0.15f);
        g.Purchases.AgreedForPurchasing();

        // 1500 could not cover the 1750 due when the confirmation opened. Agreement sums the
        // locked items afresh, 250 + 500 = 750, and 1500 - 750 leaves 750.
        Assert.Equal(750, g.Gems);
        Assert.Equal(1, GameSettings.AllPlayersUnlocked);
    }

    [Fact]
    public void TheSelectControlSwitchesBetweenItsTwoLooks()
    {
        using var g = GarageFixture.Standard().Open();
        g.Purchases.SelectedPlayer();
        Assert.False(g.SelectButton.Interactable);
        Assert.Equal("Selected", g.SelectLabel.Text);

        g.Purchases.UnSelectedPlayer();
        Assert.True(g.SelectButton.Interactable);
        Assert.Equal("Select", g.SelectLabel.Text);
    }
}

public class PurchasePanelTests
{
    [Theory]
    [InlineData("", "", 300, " 300 ")]
    [InlineData("Buy for", "gems", 250, "Buy for 250 gems")]
    public void ThePriceTextKeepsBothSpaces(string prefix, string suffix, int value, string expected)
    {
        using var world = new World(1);
        var obj = world.CreateObject("Price");
        var label = obj.AddComponent<TextLabel>();
        var setter = obj.AddComponent<CoinsValueSetter>(c =>
        {
            c.coinsText = label;
            c.prefix = prefix;
            c.suffix = suffix;
        });

        // The spaces around the number are added even when prefix and suffix are empty, which is
        // why 300 alone comes out with one on each side.
        setter.SetCoinsValue(value);
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void ClosingAPanelWithoutAnEffectHidesItsParentAtOnce()
    {
        using var world = new World(1);
        var backdrop = world.CreateObject("Backdrop");
        var dialog = world.CreateObject("Dialog", backdrop.Transform);
        var title = world.CreateObject("Title", dialog.Transform).AddComponent<TextLabel>();
        var panel = dialog.AddComponent<NotEnoughCoinsPanel>(p => p.title = title);

        panel.ChangeTitle("Not enough gems");
        Assert.Equal("Not enough gems", title.Text);
        panel.ClosePanel();
        // Closing switches off the parent, not the panel's own object. ActiveSelf reports an
        // object's own switch, so the dialog still reads true under a hidden backdrop.
        Assert.False(backdrop.ActiveSelf);
        Assert.True(dialog.ActiveSelf);
    }
}
