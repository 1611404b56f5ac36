using System.Numerics;
using Mowfield.Content.Grass.Machines;
using Mowfield.Content.Shared;
using Mowfield.Content.Shared.Audio;
using Mowfield.Content.Shared.Ui;
using Mowfield.Engine.Core;
using Mowfield.Engine.Scenes;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Customisation;
using Mowfield.Game.Grass;
using Mowfield.Game.Grass.Menu;
using Mowfield.Game.Menu;
using Mowfield.Game.Presentation;

namespace Mowfield.Content.Grass.Menu;

/// <summary>
/// "MainMenu": the machine on its stand behind the main panel (Play, Garage, Rate, gems), the
/// rewarded-video offer, the garage with buying and choosing, the purchase dialogs and the
/// loading screen.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// Taken from the scene table, so the name registered here and the one the table knows cannot
    /// drift apart.
    /// </summary>
    public const string Name = SceneTable.MainMenu;

    /// <summary>
    /// Anchors are fractions of the parent, x from the left and y from the bottom. The offsets
    /// given with them are in canvas units with y pointing up, and an element hangs by the same
    /// corner or edge it is anchored to: at TopLeft, an offset of 40 and a width of 450 cover x 40
    /// to 490. Hence the negative y under Top and the negative x beside Right.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);

    public static void Register(SceneCatalogue catalogue)
    {
        // The garage's machine names and cards in every language, before any label is built.
        MachineTexts.RegisterAll();
        // Build is passed on as a delegate and does not run here, so registering creates no
        // objects.
        SceneTable.Register(catalogue, Name, Build);
    }

    public static void Build(World world)
    {
        SceneSound.AddGame(world);
        var models = MenuBackdrop.Build(world);

        var canvas = UiKit.Canvas(world, "MenuCanvas", 0);
        var popups = UiKit.Canvas(world, "PopupCanvas", 10);
        var menuRoot = world.Object("MainMenuController");
        var menu = menuRoot.AddComponent<MainMenuController>();

        // Gem wallet, top right, with the floating "+N" under it.
        var walletText = UiKit.Counter(canvas, "GemCounter", TopRight, new Vector2(-40f, -50f), 320f, UiTheme.Card, UIIcon.Gem, UiTheme.Gem, "GemIcon", "GemText", UiTheme.HeadingSize, UiTheme.Ink);
        walletText.SceneObject.AddComponent<CoinsInfo>(c =>
        {
            c.coinsType = CoinsType.Storage;
            c.coinsText = walletText;
        });
        // The story menu's coins, under the gems: both menus show both balances.
        var coinText = UiKit.Counter(canvas, "CoinCounter", TopRight, new Vector2(-40f, -200f), 320f, UiTheme.Card, UIIcon.Coin, UiTheme.Coin, "CoinIcon", "CoinText", UiTheme.HeadingSize, UiTheme.Ink);
        coinText.SceneObject.AddComponent<GetCoinsInfo>(c => c.label = coinText);
        // Gem pink on a white plate, like the counter it flies to: it reads over sky and lawn alike.
        // It starts under the coins and is gone as it reaches them.
        var gainPlate = UiKit.Element(canvas, "GemGain", TopRight, new Vector2(-60f, -410f), new Vector2(260f, 110f));
        var plateImage = gainPlate.Paint(UiTheme.Card, ImageShape.RoundedRectangle, 55f);
        var gain = UiKit.Label(gainPlate, "GemGainText", "+0", UiTheme.CardTitleSize, UiTheme.Gem, Centre, Vector2.Zero, new Vector2(240f, 110f), TextAlignment.MiddleCenter);
        var donor = gainPlate.AddComponent<DonorText>(d =>
        {
            d.text = gain;
            d.backdrop = plateImage;
            // Canvas units: rises towards the counter and is gone just below it.
            d.upSpeed = 70f;
        });
        gainPlate.SetActive(false);

        var (video, offer) = BuildVideoOffer(canvas, menu);
        var main = BuildMainPanel(canvas, menu, offer);
        var garage = BuildGarage(world, canvas, popups, menu, offer, models);
        var (loading, bar) = BuildLoading(popups);
        // In front of the panels built after it: the title card would hide its first rise.
        gainPlate.Transform.SetAsLastSibling();
        UiKit.LinkNotice(popups);

        menu.mainMenu = main;
        menu.garage = garage;
        menu.watchVideo = video;
        menu.loading = loading;
        menu.loadingBar = bar;
        menu.donorText = donor;
        offer.mainMenuController = menu;
    }

    private static SceneObject BuildMainPanel(SceneObject canvas, MainMenuController menu, WatchVideo offer)
    {
        var main = UiKit.Fill(canvas, "MainPanel");
        // Placed by a fraction of the height, clear of the top row; in landscape the title goes to
        // the top and the buttons down to the bottom edge, so the machine shows between them.
        var plate = UiKit.Element(main, "TitlePlate", new Vector2(0.5f, 0.76f), Vector2.Zero, new Vector2(820f, 220f));
        Landscape(plate, Top, new Vector2(0f, -30f));
        plate.Paint(UiTheme.Sun, ImageShape.RoundedRectangle, 80f);
        UiKit.Label(plate, "Title", "MOWFIELD", UiTheme.MenuLogoSize, UiTheme.DeepGreen, Centre, new Vector2(0f, 18f), new Vector2(780f, 160f));
        UiKit.Label(plate, "Tagline", "Cut the lawn. Collect gems.", UiTheme.DescriptionSize, UiTheme.Ink, Bottom, new Vector2(0f, 16f), new Vector2(780f, 56f), bold: false);

        // The way into the story menu, between the title and Play; in landscape in the free
        // bottom-right corner beside the row of three.
        var story = UiKit.Button(main, "StoryButton", Bottom, new Vector2(0f, 630f), new Vector2(420f, 150f), UiTheme.Info, "STORY", UIIcon.Trophy,
            () => GameSettings.ChangeScene(Framework.MorvixMenuScene.Name, false), fontSize: UiTheme.LeadSize);
        Landscape(story.SceneObject, UiKit.BottomRight, new Vector2(-40f, 30f));
        var play = UiKit.Button(main, "PlayButton", Bottom, new Vector2(0f, 400f), new Vector2(680f, 200f), UiTheme.Go, "PLAY", UIIcon.Play, menu.PlayBtn, fontSize: UiTheme.HeroSize);
        Landscape(play.SceneObject, Bottom, new Vector2(0f, 215f));
        // Three across fits the narrowest phones (the canvas is at least about 940 units wide).
        var row = new[]
        {
            UiKit.Button(main, "GarageButton", Bottom, new Vector2(-305f, 200f), new Vector2(290f, 170f), UiTheme.Info, "GARAGE", UIIcon.Cart, menu.GarageBtn, fontSize: UiTheme.KeySize),
            UiKit.Button(main, "FreeGemsButton", Bottom, new Vector2(0f, 200f), new Vector2(290f, 170f), UiTheme.GemOffer, "FREE", UIIcon.Video, () => offer.PlayVideo(), fontSize: UiTheme.DescriptionSize),
            UiKit.Button(main, "RateButton", Bottom, new Vector2(305f, 200f), new Vector2(290f, 170f), UiTheme.Sunny, "RATE", UIIcon.Star, menu.RateUs, UiTheme.DescriptionSize),
        };
        foreach (var b in row)
        {
            Landscape(b.SceneObject, Bottom, new Vector2(UIRect.Of(b.SceneObject).AnchoredPosition.X, 30f));
        }
        return main;
    }

    /// <summary>
    /// Adds the landscape place to an element already placed for portrait. The position is measured
    /// from the new anchor, so its numbers can't be compared with the portrait ones. The garage's
    /// card sets up the component itself because it needs a scale as well.
    /// </summary>
    private static void Landscape(SceneObject element, Vector2 anchor, Vector2 position) =>
        element.AddComponent<OrientationLayout>(o =>
        {
            o.landscapeAnchor = anchor;
            o.landscapePosition = position;
        });

    private static (SceneObject Panel, WatchVideo Offer) BuildVideoOffer(SceneObject canvas, MainMenuController menu)
    {
        // A pill under the top-left corner: the whole pill starts the video, the cross hides the offer.
        var pill = UiKit.Element(canvas, "WatchVideoPanel", TopLeft, new Vector2(40f, -200f), new Vector2(450f, 150f));
        var offer = pill.AddComponent<WatchVideo>();
        var watch = UiKit.Button(pill, "WatchButton", Left, Vector2.Zero, new Vector2(320f, 150f), UiTheme.GemOffer, "", UIIcon.None, offer.PlayVideo);
        UiKit.Icon(watch.SceneObject, "VideoIcon", UIIcon.Video, UiTheme.Text, Left, new Vector2(14f, 0f), 76f);
        UiKit.GemBadge(watch.SceneObject, "Gem", Left, new Vector2(94f, 0f), 64f);
        // Room for "+" and three digits right of the gem, so the amount never runs over it.
        UiKit.Label(watch.SceneObject, "Amount", "+" + offer.coinsToAdd, UiTheme.TagSize, UiTheme.Text, Right, new Vector2(-12f, 0f), new Vector2(160f, 100f), TextAlignment.MiddleRight);
        UiKit.Button(pill, "CloseButton", TopRight, Vector2.Zero, new Vector2(110f, 110f), UiTheme.Quiet, "", UIIcon.Close, menu.DisableWatchVideo);
        return (pill, offer);
    }

    private static SceneObject BuildGarage(World world, SceneObject canvas, SceneObject popups, MainMenuController menu, WatchVideo offer, Dictionary<int, SceneObject> models)
    {
        var garage = UiKit.Fill(canvas, "GaragePanel");
        var screenRoot = world.Object("Garage");
        var browser = screenRoot.AddComponent<GarageBrowser>(b => b.menu = menu);

        var header = UiKit.Element(garage, "Header", Top, new Vector2(0f, -50f), new Vector2(330f, 140f));
        header.Paint(UiTheme.Sky, ImageShape.RoundedRectangle, 75f);
        UiKit.Caption(header, "GARAGE", UiTheme.HeadingSize, UiTheme.Text);
        UiKit.Button(garage, "BackButton", TopLeft, new Vector2(40f, -50f), new Vector2(150f, 150f), UiTheme.Plain, "", UIIcon.ArrowLeft, browser.Back);
        UiKit.Button(garage, "PreviousButton", Left, new Vector2(30f, 60f), new Vector2(150f, 150f), UiTheme.Plain, "", UIIcon.ArrowLeft, browser.Previous);
        // Keys and pads open the garage on its browser, as the character screen.
        UiKit.Button(garage, "NextButton", Right, new Vector2(-30f, 60f), new Vector2(150f, 150f), UiTheme.Plain, "", UIIcon.ArrowRight, browser.Next).Navigation(defaultFocus: true);

        // One dot per machine; the lit ring marks the one shown.
        var dots = UiKit.Element(garage, "Machines", Bottom, new Vector2(0f, 680f), new Vector2(MachineModels.All.Count * 124f, 120f));
        // In landscape the dots go up under the header, the card to the bottom right and buy-all
        // to the bottom left, around the turning machine; the dots sit in the middle of the gap
        // between the video offer (to x 490 of 1920) and the counters (from x 1560).
        dots.AddComponent<OrientationLayout>(o =>
        {
            o.landscapeAnchor = Top;
            o.landscapePosition = new Vector2(65f, -210f);
        });
        var dotIndex = 0;
        foreach (var info in MachineModels.All)
        {
            var id = info.Id;
            var dot = UiKit.Element(dots, "Dot" + id, new Vector2(0f, 0.5f), new Vector2(2f + dotIndex * 124f, 0f), new Vector2(120f, 120f));
            dot.AddComponent<Identifier>(i => i.id = id);
            var ring = UiKit.Fill(dot, "Highlight");
            var ringImage = ring.Paint(UiTheme.Sun, ImageShape.Ring);
            ringImage.RingThickness = 0.25f;
            ring.SetActive(false);
            var face = UiKit.Fill(dot, "Face", 8f, 8f, 8f, 8f);
            var faceImage = face.Paint(UiTheme.Card, ImageShape.Circle, catchesPointer: true);
            var button = face.AddComponent<Button>();
            button.TargetGraphic = faceImage;
            button.OnClick.AddListener(UiTheme.Click);
            button.OnClick.AddListener(() => browser.Show(id));
            UiKit.Label(face, "Number", id.ToString(System.Globalization.CultureInfo.InvariantCulture), UiTheme.BodySize, UiTheme.Ink, Centre, Vector2.Zero, new Vector2(80f, 80f));
            dotIndex++;
        }

        var card = UiKit.Element(garage, "MachineCard", Bottom, new Vector2(0f, 235f), new Vector2(980f, 430f));
        card.Paint(UiTheme.Card, ImageShape.RoundedRectangle, 60f, catchesPointer: true);
        card.AddComponent<OrientationLayout>(o =>
        {
            // Smaller, so the turning machine in the middle stays in view, yet its small print still reads.
            o.landscapeAnchor = UiKit.BottomRight;
            o.landscapePosition = new Vector2(-40f, 40f);
            o.landscapeScale = 0.8f;
        });
        var nameLabel = UiKit.Label(card, "MachineName", "", UiTheme.FigureSize, UiTheme.Ink, Top, new Vector2(0f, -18f), new Vector2(900f, 92f));
        // The screen writes the English name; this shows it in the chosen language.
        nameLabel.SceneObject.AddComponent<LocalisedLabel>();

        var records = new List<PlayersSelection.Player>();
        foreach (var info in MachineModels.All)
        {
            var infoBox = UiKit.Label(card, "Info" + info.Id, info.CardText, UiTheme.CaptionSize, UiTheme.Muted, Top, new Vector2(0f, -112f), new Vector2(900f, 96f), bold: false).SceneObject;
            infoBox.SetActive(false);
            records.Add(new PlayersSelection.Player
            {
                name = info.Name,
                id = info.Id,
                associatedObject = models.GetValueOrDefault(info.Id),
                infoBox = infoBox,
                coinValue = info.Price,
                // The first machine comes free and chosen.
                isLocked = info.Price > 0,
                isSelected = info.Id == 1,
            });
        }

        // Locked: the price and a buy button; unlocked: the select button.
        var locked = UiKit.Fill(card, "LockedUI", 40f, 30f, 40f, 205f);
        UiKit.Icon(locked, "Lock", UIIcon.Lock, UiTheme.Muted, Left, new Vector2(10f, 0f), 100f);
        UiKit.GemIcon(locked, "PriceGem", Left, new Vector2(130f, 0f), 90f);
        var price = UiKit.Label(locked, "Price", "", UiTheme.FigureSize, UiTheme.Gem, Left, new Vector2(230f, 0f), new Vector2(260f, 120f), TextAlignment.MiddleLeft);
        locked.SetActive(false);
        var unlocked = UiKit.Fill(card, "UnlockedUI", 40f, 30f, 40f, 205f);
        unlocked.SetActive(false);

        var selection = screenRoot.AddComponent<PlayersSelection>(s =>
        {
            s.player = records.ToArray();
            s.playerContent = dots;
            s.lockedUI = locked;
            s.unlockedUI = unlocked;
            s.playerName = nameLabel;
            s.coinValue = price;
        });
        // One casing on the garage's buttons: the machine in use reads SELECTED, in the chosen language.
        var purchases = screenRoot.AddComponent<PlayerPurchases>(p =>
        {
            p.selectText = Texts.Get("garage.select");
            p.selectedText = Texts.Get("garage.selected");
        });
        browser.selection = selection;
        browser.purchases = purchases;

        var (confirm, notEnough) = BuildPurchaseDialogs(popups, purchases, offer);
        var sure = confirm.GetComponentInChildren<AreYouSurePanel>(includeInactive: true)!;
        UiKit.Button(locked, "BuyButton", Right, Vector2.Zero, new Vector2(380f, 170f), UiTheme.GemOffer, "BUY", UIIcon.Cart, () =>
        {
            sure.ChangeHeading(selection.currentPlayer?.name ?? "");
            sure.ChangeDescription(BuyOneDescription);
            purchases.PurchasePlayerWithCoins();
        }, fontSize: UiTheme.HeadingSize);
        var select = UiKit.Button(unlocked, "SelectButton", Centre, Vector2.Zero, new Vector2(620f, 180f), UiTheme.Go, "SELECT", UIIcon.Check, browser.Choose, fontSize: UiTheme.LargeButtonSize);

        var buyAll = BuildBuyAll(garage, selection, () =>
        {
            sure.ChangeHeading("Every machine left");
            purchases.PurchaseAllPlayersWithCoins();
            if (selection.GetAllPlayerFullCoinsValue() > selection.GetAllPlayerCoinsValue())
            {
                sure.ChangeDescription(Texts.Format("garage.insteadOf", selection.GetAllPlayerFullCoinsValue().ToString(System.Globalization.CultureInfo.InvariantCulture)));
            }
            else
            {
                sure.ChangeDescription("Every machine, yours to mow with.");
            }
        });
        selection.unlockAllPlayersObjects = [buyAll.SceneObject];

        purchases.playerSelection = selection;
        purchases.playerUISelectBtn = select;
        purchases.playerUISelectText = select.SceneObject.Transform.Find("Caption")?.SceneObject.GetComponent<TextLabel>();
        purchases.areYouSurePopUp = confirm;
        purchases.notEnoughCoinsPanel = notEnough;

        garage.SetActive(false);
        return garage;
    }

    /// <summary>
    /// Used twice: as the dialog's first text and by the buy button, which has to put it back after
    /// buy-all has replaced it.
    /// </summary>
    private const string BuyOneDescription = "Yours to mow with in every level.";

    /// <summary>
    /// "BUY ALL" with its price: the one-by-one total struck through beside the discounted one,
    /// in the garage's own numbers.
    /// </summary>
    private static Button BuildBuyAll(SceneObject garage, PlayersSelection selection, Action onClick)
    {
        var style = UiTheme.Sunny;
        // Created without a caption or icon because the face is laid out by hand. The left edges
        // run 24, 106, 370, 516 and 594 across a width of 820, so widening one part means moving
        // those to its right.
        var buyAll = UiKit.Button(garage, "BuyAllButton", Bottom, new Vector2(0f, 70f), new Vector2(820f, 150f), style, "", UIIcon.None, onClick);
        buyAll.SceneObject.AddComponent<OrientationLayout>(o =>
        {
            o.landscapeAnchor = UiKit.BottomLeft;
            o.landscapePosition = new Vector2(40f, 40f);
        });
        var face = buyAll.SceneObject;
        UiKit.Icon(face, "Icon", UIIcon.Cart, style.Ink, Left, new Vector2(24f, 0f), 72f);
        // The caption keeps clear of the struck price: a longer "buy all" shrinks within its box.
        UiKit.Label(face, "Caption", "BUY ALL", UiTheme.ButtonSize, style.Ink, Left, new Vector2(106f, 0f), new Vector2(232f, 110f), TextAlignment.MiddleLeft).Wrap = false;
        var full = UiKit.Label(face, "FullPrice", "", UiTheme.BodySize, style.Ink, Left, new Vector2(370f, 0f), new Vector2(150f, 100f), bold: false);
        // A child of the full price, so it disappears with it when there is no discount. The width
        // is only a start: the price tag sets it to the text's width plus 8, and the centre anchor
        // lets it grow evenly to both sides.
        var strike = UiKit.Element(full.SceneObject, "Strike", Centre, Vector2.Zero, new Vector2(120f, 6f));
        strike.Paint(style.Ink, ImageShape.Rectangle, 0f);
        UiKit.GemBadge(face, "Gem", Left, new Vector2(516f, 0f), 68f);
        var price = UiKit.Label(face, "Price", "", UiTheme.ButtonSize, style.Ink, Left, new Vector2(594f, 0f), new Vector2(200f, 110f), TextAlignment.MiddleLeft);
        // The tag compares both totals with its last ones every frame, so nothing has to notify it
        // when a machine is bought.
        face.AddComponent<BuyAllPriceTag>(t =>
        {
            t.selection = selection;
            t.fullPrice = full;
            t.price = price;
            t.strike = UIRect.Of(strike);
        });
        return buyAll;
    }

    private static (SceneObject Confirm, SceneObject NotEnough) BuildPurchaseDialogs(SceneObject popups, PlayerPurchases purchases, WatchVideo offer)
    {
        var (confirm, confirmCard) = UiKit.Dialog(popups, "AreYouSurePopUp", new Vector2(900f, 760f), UiTheme.Cream);
        var sure = confirmCard.AddComponent<AreYouSurePanel>();
        sure.title = UiKit.Label(confirmCard, "Title", "Are you sure?", UiTheme.DialogTitleSize, UiTheme.DeepGreen, Top, new Vector2(0f, -50f), new Vector2(820f, 110f));
        sure.heading = UiKit.Label(confirmCard, "Heading", "New machine", UiTheme.SubheadingSize, UiTheme.Ink, Top, new Vector2(0f, -170f), new Vector2(820f, 80f), bold: false);
        var priceRow = UiKit.Element(confirmCard, "PriceRow", Centre, new Vector2(0f, 20f), new Vector2(760f, 120f));
        UiKit.Icon(priceRow, "Gem", UIIcon.Gem, UiTheme.Gem, Left, Vector2.Zero, 100f);
        var priceText = UiKit.Label(priceRow, "PriceText", "", UiTheme.HeadingSize, UiTheme.Gem, Right, Vector2.Zero, new Vector2(640f, 120f), TextAlignment.MiddleLeft);
        confirm.AddComponent<CoinsValueSetter>(c =>
        {
            c.coinsText = priceText;
            c.prefix = "Pay";
            c.suffix = "gems";
        });
        confirm.AddComponent<LocalisedAffixes>(a =>
        {
            a.prefixKey = "dialog.pay";
            a.suffixKey = "dialog.gems";
        });
        sure.description = UiKit.Label(confirmCard, "Description", BuyOneDescription, UiTheme.DescriptionSize, UiTheme.Muted, Centre, new Vector2(0f, -90f), new Vector2(820f, 70f), bold: false);
        UiKit.Button(confirmCard, "YesButton", Bottom, new Vector2(-200f, 50f), new Vector2(360f, 170f), UiTheme.Go, "YES", UIIcon.Check, purchases.AgreedForPurchasing, fontSize: UiTheme.HeadingSize);
        UiKit.Button(confirmCard, "NoButton", Bottom, new Vector2(200f, 50f), new Vector2(360f, 170f), UiTheme.Stop, "NO", UIIcon.Close, purchases.NotAgreedToPurchase, fontSize: UiTheme.HeadingSize);
        confirm.SetActive(false);

        var (notEnough, shortCard) = UiKit.Dialog(popups, "NotEnoughCoinsPanel", new Vector2(900f, 760f), UiTheme.Cream);
        var shortPanel = shortCard.AddComponent<NotEnoughCoinsPanel>();
        UiKit.Icon(shortCard, "Gem", UIIcon.Gem, UiTheme.Gem, Top, new Vector2(0f, -40f), 130f);
        shortPanel.title = UiKit.Label(shortCard, "Title", "Not enough gems", UiTheme.AlertTitleSize, UiTheme.Danger, Top, new Vector2(0f, -190f), new Vector2(820f, 100f));
        // One sentence in one size (two labels once split it into two sizes), then what it costs.
        shortPanel.heading = UiKit.Label(shortCard, "Heading", "Mow more lawns or watch a video for free gems.", UiTheme.TagSize, UiTheme.Ink, Centre, new Vector2(0f, 30f), new Vector2(820f, 130f), bold: false);
        UiKit.ShortPrice(shortCard, "dialog.gems", "gems", UiTheme.Ink);
        UiKit.Button(shortCard, "OkButton", Bottom, new Vector2(-200f, 50f), new Vector2(360f, 170f), UiTheme.Info, "OK", UIIcon.Check, purchases.CloseNotEnoughCoinsPanel, fontSize: UiTheme.HeadingSize);
        UiKit.Button(shortCard, "VideoButton", Bottom, new Vector2(200f, 50f), new Vector2(360f, 170f), UiTheme.GemOffer, "FREE", UIIcon.Video, () =>
        {
            purchases.CloseNotEnoughCoinsPanel();
            offer.PlayVideo();
        }, fontSize: UiTheme.LeadSize);
        notEnough.SetActive(false);
        return (confirm, notEnough);
    }

    private static (SceneObject Loading, Image Bar) BuildLoading(SceneObject popups)
    {
        var loading = UiKit.Fill(popups, "Loading");
        loading.Paint(UiTheme.DeepGreen, ImageShape.Rectangle, 0f, catchesPointer: true);
        UiKit.Label(loading, "Title", "MOWFIELD", UiTheme.LogoSize, UiTheme.Cream, Centre, new Vector2(0f, 260f), new Vector2(1000f, 200f));
        UiKit.Label(loading, "Text", "Loading...", UiTheme.ButtonSize, UiTheme.Cream, Centre, new Vector2(0f, 80f), new Vector2(800f, 90f), bold: false);
        var track = UiKit.Element(loading, "BarTrack", Centre, new Vector2(0f, -40f), new Vector2(820f, 70f));
        track.Paint(UiTheme.DeepGreen, ImageShape.RoundedRectangle, 35f);
        var fill = UiKit.Fill(track, "BarFill", 10f, 10f, 10f, 10f);
        var bar = fill.Paint(UiTheme.Sun, ImageShape.RoundedRectangle, 25f);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        loading.SetActive(false);
        return (loading, bar);
    }
}
