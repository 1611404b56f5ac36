/*
 * Runs the real scenes in a headless world and checks what the player hears and sees when gems are
 * spent or earned. Each test builds a Game, whose constructor registers a scripted ad network and
 * passes through the splash scene, because the sound manager is created there. The test then opens
 * the menu or the level, calls the components' methods directly instead of tapping, and reads the
 * sounds, panels and labels that result. A sound is usually checked as silent just before the
 * action, so that hearing it afterwards can be put down to that action.
 */
using Mowfield.Content;
using Mowfield.Content.Grass;
using Mowfield.Content.Grass.Menu;
using Mowfield.Content.Shared;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Platform;
using Mowfield.Engine.UI;
using Mowfield.Game.Customisation;
using Mowfield.Game.Grass;
using Mowfield.Game.Grass.Menu;
using Mowfield.Game.Presentation;
using Mowfield.Game.Story;

namespace Mowfield.Game.Tests.Grass.Menu;

/// <summary>
/// What the player hears and reads when gems come and go: the coin sound for gains, the purchase
/// sounds, a short balance said at once, and the buy-all discount on its button.
/// </summary>
public class GarageAndRewardFeedbackTests
{
    private sealed class Game
    {
        public readonly World World = new(9);
        public readonly HeadlessHost Host;
        /// <summary>
        /// A rewarded video is ready from the start, so PlayVideo has one to show.
        /// </summary>
        public readonly ScriptedAdNetwork Ads = new() { Loaded = AdType.RewardedVideo };

        public Game()
        {
            // Registered before any scene loads, so that the network is there for objects that
            // look it up as they start.
            World.Services.Register<IAdNetwork>(Ads);
            World.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
            World.GetSystem<InputSystem>().SetScreenSize(540, 960);
            World.GetSystem<EventSystem>();
            Host = new HeadlessHost(World);
            // The splash makes the long-lived objects, the sound manager among them.
            World.Scenes.LoadScene(SplashScene.Name);
            Host.Step();
        }

        public SoundManager Sound => SoundManager.Instance ?? throw new Xunit.Sdk.XunitException("no sound manager");

        public void Menu()
        {
            World.Scenes.LoadScene(MainMenuScene.Name);
            Host.Step();
            Host.Step();
        }

        /// <summary>
        /// Find gives null for an object that is hidden, so Get also asserts that the object is
        /// showing.
        /// </summary>
        public SceneObject Get(string name) => World.Find(name) ?? throw new Xunit.Sdk.XunitException($"'{name}' is not showing");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TooFewGemsSaySoAtOnceWithTheFailedSoundAndNoConfirmation(bool all)
    {
        var g = new Game();
        g.Menu();
        // Ten gems cannot pay for machine 2, which costs 250, nor for all the machines together.
        GameManagerGrass.StorageGem = 10;
        var purchases = g.World.FindObjectOfType<PlayerPurchases>()!;
        g.World.FindObjectOfType<MainMenuController>()!.GarageBtn();
        g.World.FindObjectOfType<PlayersSelection>()!.SelectPlayer(2);
        g.Host.Step();

        if (all)
        {
            purchases.PurchaseAllPlayersWithCoins();
        }
        else
        {
            purchases.PurchasePlayerWithCoins();
        }

        // The refusal must come before the question: no confirmation opens and the balance stays
        // at ten.
        Assert.Null(g.World.Find("AreYouSurePopUp"));
        Assert.True(g.Get("NotEnoughCoinsPanel").ActiveSelf);
        Assert.True(g.Sound.purchaseFailedSound!.IsPlaying);
        Assert.False(g.Sound.purchaseCompleteSound!.IsPlaying);
        Assert.Equal(10, GameManagerGrass.StorageGem);
    }

    [Fact]
    public void APurchasePlaysThePurchaseSound()
    {
        var g = new Game();
        g.Menu();
        GameManagerGrass.StorageGem = 5000;
        var purchases = g.World.FindObjectOfType<PlayerPurchases>()!;
        g.World.FindObjectOfType<PlayersSelection>()!.SelectPlayer(2);
        purchases.PurchasePlayerWithCoins();
        // With enough gems the purchase only opens the confirmation. Nothing is bought yet, so the
        // purchase sound must still be silent.
        Assert.True(g.Get("AreYouSurePopUp").ActiveSelf);
        Assert.False(g.Sound.purchaseCompleteSound!.IsPlaying);

        // Stands for the "yes" answer. The sound is checked without a step in between, so it has
        // to start within this call.
        purchases.AgreedForPurchasing();

        Assert.True(g.Sound.purchaseCompleteSound.IsPlaying);
        Assert.False(g.Sound.purchaseFailedSound!.IsPlaying);
    }

    [Fact]
    public void GemsFromARewardedVideoPlayTheCoinSound()
    {
        var g = new Game();
        g.Menu();
        g.Host.Step();
        g.World.FindObjectOfType<WatchVideo>()!.PlayVideo();
        Assert.False(g.Sound.coinSound!.IsPlaying);
        // The video pays even when closed early. The new world starts with no gems, so the balance
        // is exactly the 100 paid.
        g.Ads.CloseRewarded(watchedToEnd: false);
        g.Host.Step();
        Assert.Equal(100, GameManagerGrass.StorageGem);
        Assert.True(g.Sound.coinSound.IsPlaying);
    }

    [Fact]
    public void AClaimPlaysTheCoinSound()
    {
        var g = new Game();
        g.World.Scenes.LoadScene(GameplayScene.Name);
        g.Host.Step();
        g.Host.Step();
        var ui = GameplayScene.Last!.Ui;
        // The panel is opened by hand, which spares the test from finishing a level. The half
        // second that follows shows that opening it makes no coin sound by itself.
        ui.LevelCompletePanel.SetActive(true);
        g.Host.RunSeconds(0.5f);
        Assert.False(g.Sound.coinSound!.IsPlaying);
        ui.Multiplier.Claim();
        Assert.True(g.Sound.coinSound.IsPlaying);
    }

    [Fact]
    public void BuyAllShowsTheFullPriceStruckBesideTheDiscountedOne()
    {
        var g = new Game();
        g.Menu();
        g.World.FindObjectOfType<MainMenuController>()!.GarageBtn();
        g.Host.Step();
        var selection = g.World.FindObjectOfType<PlayersSelection>()!;
        var tag = g.World.FindObjectOfType<BuyAllPriceTag>()!;
        // Both totals cover the machines still locked. The first is the sum without the bulk
        // discount, the second is what buying them all costs now.
        var full = selection.GetAllPlayerFullCoinsValue();
        var now = selection.GetAllPlayerCoinsValue();
        Assert.True(full > now, "seven locked machines earn the bulk discount");

        var button = g.Get("BuyAllButton").Transform;
        var fullLabel = button.FindDeep("FullPrice")!.SceneObject;
        Assert.True(tag.ShowsDiscount);
        // The labels hold the bare number in invariant format, with no unit or digit grouping.
        Assert.Equal(full.ToString(System.Globalization.CultureInfo.InvariantCulture), fullLabel.GetComponent<TextLabel>()!.Text);
        Assert.Equal(now.ToString(System.Globalization.CultureInfo.InvariantCulture), button.FindDeep("Price")!.SceneObject.GetComponent<TextLabel>()!.Text);
        // The line through the full price covers its text.
        var strike = UIRect.Of(button.FindDeep("Strike")!.SceneObject);
        // Compared with the width of the laid-out text, not of the label's box, which may be wider
        // than the digits.
        Assert.True(strike.SizeDelta.X >= fullLabel.GetComponent<TextLabel>()!.Layout.Width, "the strike is shorter than the price it crosses");

        // With fewer than five machines left there is no discount, and only one price shows.
        foreach (var p in selection.player)
        {
            // Unlocking machines 2 to 5 takes the seven locked ones down to three, below the five
            // that earn the discount.
            if (p.id >= 2 && p.id <= 5)
            {
                // UnlockPlayer takes no id and works on the current selection, so each machine is
                // selected first.
                selection.SelectPlayer(p.id);
                selection.UnlockPlayer();
            }
        }
        // Gives the price tag time to notice the unlocked machines before its labels are read.
        g.Host.RunSeconds(0.3f);
        Assert.Equal(selection.GetAllPlayerFullCoinsValue(), selection.GetAllPlayerCoinsValue());
        Assert.False(tag.ShowsDiscount);
        Assert.Equal(selection.GetAllPlayerCoinsValue().ToString(System.Globalization.CultureInfo.InvariantCulture), button.FindDeep("Price")!.SceneObject.GetComponent<TextLabel>()!.Text);
    }
}
