/*
 * Builds the main menu's whole object tree in code. Build creates the controller first, passes it
 * to the section builders, whose buttons bind straight to its methods, and last writes the
 * finished panels back into the controller's fields. The video offer is built before the main
 * panel and the garage because both have buttons that play it. The garage builder makes the
 * purchases component, hands it to the dialog builder and then stores the returned dialogs in it,
 * so the two sides know each other. Panels that show later are built complete and then switched
 * off.
 */
using System.Numerics;
using Mowfield.Content.Machines;
using Mowfield.Content.Menu;
using Mowfield.Engine;
using Mowfield.Engine.UI;
using Mowfield.Game;

namespace Mowfield.Content.Scenes;

/// <summary>
/// "MainMenu": the machine on its stand behind the main panel (Play, Garage, Rate, gems), the
/// rewarded-video offer, the garage with buying and choosing, the purchase dialogs and the
/// loading screen.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";
    public const int BuildIndex = 1;

    /// <summary>
    /// Anchors are fractions of the parent with y counted upwards, so (0.5, 1) is the middle of the
    /// top edge. The offsets given beside them are canvas units from that point: at the top right
    /// both parts must be negative to move inwards, as with the wallet's (-40, -50).
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);

    // A menu opens at normal time however it is reached (Home from a paused level included).
    public static void Register(SceneCatalogue catalogue) =>
        catalogue.Add(new SceneDefinition(Name, BuildIndex, Build) { StartsAtNormalTime = true });

    /// <summary>
    /// The order matters here: the controller must exist before the buttons that bind to it, and
    /// the panels before the assignments at the end. A new panel that the controller opens needs
    /// both its builder call and its field set below.
    /// </summary>
    public static void Build(World world)
    {
        // The models come back keyed by machine id. They are not used here but passed to the
        // garage, which pairs each one with its record.
        var models = MenuBackdrop.Build(world);

        var canvas = MenuKit.Canvas(world, "MenuCanvas", 0);
        var popups = MenuKit.Canvas(world, "PopupCanvas", 10);
        var menuRoot = world.Object("MainMenuController");
        var menu = menuRoot.AddComponent<MainMenuController>();

        // Gem wallet, top right, with the floating "+N" under it.
        var wallet = MenuKit.Element(canvas, "GemCounter", TopRight, new Vector2(-40f, -50f), new Vector2(320f, 130f));
        // The radius of 65 is half the height of 130, which makes both ends of the wallet full
        // half circles. Change the two together.
        wallet.Paint(MenuColors.Card, ImageShape.RoundedRectangle, 65f);
        MenuKit.Icon(wallet, "GemIcon", UIIcon.Gem, MenuColors.Gem, Left, new Vector2(16f, 0f), 90f);
        var walletText = MenuKit.Label(wallet, "GemText", "0", 64f, MenuColors.Ink, Right, new Vector2(-20f, 0f), new Vector2(200f, 110f), TextAlignment.MiddleCenter);
        walletText.SceneObject.AddComponent<CoinsInfo>(c =>
        {
            c.coinsType = CoinsType.Storage;
            c.coinsText = walletText;
        });
        var gain = MenuKit.Label(canvas, "GemGain", "+0", 80f, MenuColors.Gem, TopRight, new Vector2(-60f, -330f), new Vector2(340f, 110f), TextAlignment.MiddleRight);
        var donor = gain.SceneObject.AddComponent<DonorText>(d =>
        {
            d.text = gain;
            // Canvas units: rises towards the counter and is gone just below it.
            d.upSpeed = 70f;
        });
        // The label starts hidden. The controller still reaches it, because its DonorText
        // component is stored in donorText below.
        gain.SceneObject.SetActive(false);

        // The offer comes first because the next two builders capture it in their button handlers.
        var (video, offer) = BuildVideoOffer(canvas, menu);
        var main = BuildMainPanel(canvas, menu, offer);
        var garage = BuildGarage(world, canvas, popups, menu, offer, models);
        var (loading, bar) = BuildLoading(popups);

        menu.mainMenu = main;
        menu.garage = garage;
        menu.watchVideo = video;
        menu.loading = loading;
        menu.loadingBar = bar;
        menu.donorText = donor;
        // The offer and the controller refer to each other. This half of the link is set last, so
        // the offer has no controller while the panels are being built.
        offer.mainMenuController = menu;
    }

    /// <summary>
    /// The main panel is the one panel in this scene left switched on, so it is what the player
    /// sees first. The controller is needed only for its methods, which the buttons take as
    /// handlers.
    /// </summary>
    private static SceneObject BuildMainPanel(SceneObject canvas, MainMenuController menu, WatchVideo offer)
    {
        var main = MenuKit.Fill(canvas, "MainPanel");
        // Placed by a fraction of the height: clear of the top row in portrait and of the Play button in landscape.
        var plate = MenuKit.Element(main, "TitlePlate", new Vector2(0.5f, 0.76f), Vector2.Zero, new Vector2(820f, 220f));
        plate.Paint(MenuColors.Sun, ImageShape.RoundedRectangle, 80f);
        MenuKit.Label(plate, "Title", "MOWFIELD", 130f, MenuColors.DeepGreen, Centre, new Vector2(0f, 18f), new Vector2(780f, 150f));
        MenuKit.Label(plate, "Tagline", "Cut the lawn. Collect gems.", 44f, MenuColors.Ink, Bottom, new Vector2(0f, 16f), new Vector2(780f, 56f), bold: false);

        MenuKit.Button(main, "PlayButton", Bottom, new Vector2(0f, 400f), new Vector2(680f, 200f), MenuColors.Lawn, "PLAY", UIIcon.Play, menu.PlayBtn, fontSize: 110f);
        // Three across fits the narrowest phones (the canvas is at least about 940 units wide).
        MenuKit.Button(main, "GarageButton", Bottom, new Vector2(-305f, 200f), new Vector2(290f, 170f), MenuColors.Sky, "GARAGE", UIIcon.Cart, menu.GarageBtn, fontSize: 40f);
        MenuKit.Button(main, "FreeGemsButton", Bottom, new Vector2(0f, 200f), new Vector2(290f, 170f), MenuColors.Gem, "FREE", UIIcon.Video, () => offer.PlayVideo(), fontSize: 44f);
        // The three buttons are 290 wide with centres 305 apart, which leaves 15 between
        // neighbours. The outer edges fall at 450 either side of the middle, 900 in all, so a
        // wider button or a fourth one would not fit 940.
        MenuKit.Button(main, "RateButton", Bottom, new Vector2(305f, 200f), new Vector2(290f, 170f), MenuColors.Sun, "RATE", UIIcon.Star, menu.RateUs, MenuColors.Ink, 44f);
        return main;
    }

    /// <summary>
    /// Returns the panel and its component separately: the controller keeps the panel, while the
    /// other buttons that start a video call the component.
    /// </summary>
    private static (SceneObject Panel, WatchVideo Offer) BuildVideoOffer(SceneObject canvas, MainMenuController menu)
    {
        // A pill under the top-left corner: the whole pill starts the video, the cross hides the offer.
        var pill = MenuKit.Element(canvas, "WatchVideoPanel", TopLeft, new Vector2(40f, -200f), new Vector2(420f, 150f));
        var offer = pill.AddComponent<WatchVideo>();
        // The button takes the left 320 of the pill's 420 units, and the remaining 100 hold the
        // cross, which is 90 wide.
        var watch = MenuKit.Button(pill, "WatchButton", Left, Vector2.Zero, new Vector2(320f, 150f), MenuColors.Gem, "", UIIcon.None, offer.PlayVideo);
        MenuKit.Icon(watch.SceneObject, "VideoIcon", UIIcon.Video, Color.White, Left, new Vector2(14f, 0f), 76f);
        MenuKit.Icon(watch.SceneObject, "Gem", UIIcon.Gem, MenuColors.Cream, Left, new Vector2(94f, 0f), 54f);
        // Room for "+" and three digits right of the gem, so the amount never runs over it.
        MenuKit.Label(watch.SceneObject, "Amount", "+" + offer.coinsToAdd, 50f, Color.White, Right, new Vector2(-12f, 0f), new Vector2(160f, 100f), TextAlignment.MiddleRight);
        MenuKit.Button(pill, "CloseButton", TopRight, Vector2.Zero, new Vector2(90f, 90f), MenuColors.Grey, "", UIIcon.Close, menu.DisableWatchVideo);
        return (pill, offer);
    }

    /// <summary>
    /// Wiring goes in stages. The browser comes first because the buttons bind to its methods, then
    /// the dots and records, then the selection and purchases that use them, and last the dialogs.
    /// The browser's selection and purchases stay unset until after the selection is built, so
    /// nothing may call it earlier.
    /// </summary>
    private static SceneObject BuildGarage(World world, SceneObject canvas, SceneObject popups, MainMenuController menu, WatchVideo offer, Dictionary<int, SceneObject> models)
    {
        var garage = MenuKit.Fill(canvas, "GaragePanel");
        // The garage's components sit on their own root and not on the panel, so switching the
        // panel off at the end leaves their object active.
        var screenRoot = world.Object("Garage");
        var browser = screenRoot.AddComponent<GarageBrowser>(b => b.menu = menu);

        var header = MenuKit.Element(garage, "Header", Top, new Vector2(0f, -50f), new Vector2(360f, 140f));
        header.Paint(MenuColors.Sky, ImageShape.RoundedRectangle, 75f);
        MenuKit.Caption(header, "GARAGE", 72f, Color.White);
        MenuKit.Button(garage, "BackButton", TopLeft, new Vector2(40f, -50f), new Vector2(150f, 150f), MenuColors.Card, "", UIIcon.ArrowLeft, browser.Back, MenuColors.Ink);
        MenuKit.Button(garage, "PreviousButton", Left, new Vector2(30f, 60f), new Vector2(150f, 150f), MenuColors.Card, "", UIIcon.ArrowLeft, browser.Previous, MenuColors.Ink);
        MenuKit.Button(garage, "NextButton", Right, new Vector2(-30f, 60f), new Vector2(150f, 150f), MenuColors.Card, "", UIIcon.ArrowRight, browser.Next, MenuColors.Ink);

        // One dot per machine; the lit ring marks the one shown.
        var dots = MenuKit.Element(garage, "Machines", Bottom, new Vector2(0f, 680f), new Vector2(MachineModels.All.Count * 124f, 120f));
        // In landscape the dots and the card go to the bottom corners, either side of the turning machine.
        dots.AddComponent<OrientationLayout>(o =>
        {
            o.landscapeAnchor = Vector2.Zero;
            o.landscapePosition = new Vector2(60f, 250f);
        });
        var dotIndex = 0;
        foreach (var info in MachineModels.All)
        {
            // Declared inside the loop so that each click handler below keeps the id of its own
            // dot. The same id goes into the Identifier, which ties the dot to the machine's
            // record.
            var id = info.Id;
            // Each dot is 120 wide in a slot of 124, with 2 spare on either side. The third dot,
            // index 2, starts at 2 + 2 * 124 = 250 and ends at 370, inside its slot from 248 to
            // 372. The row's width uses the same 124, so change both together.
            var dot = MenuKit.Element(dots, "Dot" + id, new Vector2(0f, 0.5f), new Vector2(2f + dotIndex * 124f, 0f), new Vector2(120f, 120f));
            dot.AddComponent<Identifier>(i => i.id = id);
            var ring = MenuKit.Fill(dot, "Highlight");
            var ringImage = ring.Paint(MenuColors.Sun, ImageShape.Ring);
            ringImage.RingThickness = 0.25f;
            ring.SetActive(false);
            // The face is inset by 14 on every side, 92 across inside the 120 ring, so the lit
            // ring still shows as a rim around it.
            var face = MenuKit.Fill(dot, "Face", 14f, 14f, 14f, 14f);
            var faceImage = face.Paint(MenuColors.Card, ImageShape.Circle, catchesPointer: true);
            // This button is put together by hand, so it needs its graphic and its listener set
            // here. The face image has to catch the pointer for a click to arrive.
            var button = face.AddComponent<Button>();
            button.TargetGraphic = faceImage;
            button.OnClick.AddListener(() => browser.Show(id));
            MenuKit.Label(face, "Number", id.ToString(System.Globalization.CultureInfo.InvariantCulture), 48f, MenuColors.Ink, Centre, Vector2.Zero, new Vector2(80f, 80f));
            dotIndex++;
        }

        // The garage's lower part is a stack in portrait: the buy-all button from 70 to 220, this
        // card from 235 to 665 and the dots from 680, with 15 between them. Making one taller
        // means moving those above it.
        var card = MenuKit.Element(garage, "MachineCard", Bottom, new Vector2(0f, 235f), new Vector2(980f, 430f));
        card.Paint(MenuColors.Card, ImageShape.RoundedRectangle, 60f, catchesPointer: true);
        card.AddComponent<OrientationLayout>(o =>
        {
            o.landscapeAnchor = new Vector2(1f, 0f);
            o.landscapePosition = new Vector2(-60f, 250f);
        });
        var nameLabel = MenuKit.Label(card, "MachineName", "", 76f, MenuColors.Ink, Top, new Vector2(0f, -30f), new Vector2(900f, 100f));

        // One record per machine, in the order of the dots. These are the starting values that the
        // selection component receives.
        var records = new List<PlayersSelection.Player>();
        foreach (var info in MachineModels.All)
        {
            // The descriptions of all machines lie on the same spot of the card, so they start
            // hidden and no more than one should show at a time.
            var infoBox = MenuKit.Label(card, "Info" + info.Id, Describe(info), 42f, MenuColors.Grey, Top, new Vector2(0f, -135f), new Vector2(900f, 70f), bold: false).SceneObject;
            infoBox.SetActive(false);
            // A machine without a model gets a null associatedObject instead of stopping the
            // build. The lock follows the price but the first choice follows the id, so machine 1
            // must keep a price of 0 to start both open and chosen.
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
        var locked = MenuKit.Fill(card, "LockedUI", 40f, 30f, 40f, 205f);
        MenuKit.Icon(locked, "Lock", UIIcon.Lock, MenuColors.Grey, Left, new Vector2(10f, 0f), 100f);
        MenuKit.Icon(locked, "PriceGem", UIIcon.Gem, MenuColors.Gem, Left, new Vector2(130f, 0f), 90f);
        var price = MenuKit.Label(locked, "Price", "", 72f, MenuColors.Gem, Left, new Vector2(230f, 0f), new Vector2(260f, 120f), TextAlignment.MiddleLeft);
        locked.SetActive(false);
        // Same insets as the locked panel, so the two swap in place. The 205 kept free at the top
        // is where the description ends (135 + 70), which leaves 430 - 205 - 30 = 195 for buttons
        // up to 180 high.
        var unlocked = MenuKit.Fill(card, "UnlockedUI", 40f, 30f, 40f, 205f);
        unlocked.SetActive(false);

        // The selection gets its own array, so records added to the list after this point would
        // not reach it.
        var selection = screenRoot.AddComponent<PlayersSelection>(s =>
        {
            s.player = records.ToArray();
            s.playerContent = dots;
            s.lockedUI = locked;
            s.unlockedUI = unlocked;
            s.playerName = nameLabel;
            s.coinValue = price;
        });
        var purchases = screenRoot.AddComponent<PlayerPurchases>();
        browser.selection = selection;
        browser.purchases = purchases;

        var (confirm, notEnough) = BuildPurchaseDialogs(popups, purchases, offer);
        // The dialog is already switched off when it comes back, so the search must include
        // inactive objects or it would find nothing. The component sits on the card inside the
        // dialog, not on its root.
        var sure = confirm.GetComponentInChildren<AreYouSurePanel>(includeInactive: true)!;
        // The heading is written before the purchase starts, so the dialog already names the right
        // machine if it opens. With no current machine the heading is empty.
        MenuKit.Button(locked, "BuyButton", Right, Vector2.Zero, new Vector2(380f, 170f), MenuColors.Gem, "BUY", UIIcon.Cart, () =>
        {
            sure.ChangeHeading(selection.currentPlayer?.name ?? "");
            purchases.PurchasePlayerWithCoins();
        }, fontSize: 64f);
        var select = MenuKit.Button(unlocked, "SelectButton", Centre, Vector2.Zero, new Vector2(620f, 180f), MenuColors.Lawn, "SELECT", UIIcon.Check, browser.Choose, fontSize: 68f);

        // Shares the confirmation dialog with the single purchase. Each button therefore sets the
        // heading every time, or the text of the previous use would remain.
        var buyAll = MenuKit.Button(garage, "BuyAllButton", Bottom, new Vector2(0f, 70f), new Vector2(640f, 150f), MenuColors.Sun, "BUY ALL", UIIcon.Cart, () =>
        {
            sure.ChangeHeading("Every machine left");
            purchases.PurchaseAllPlayersWithCoins();
        }, MenuColors.Ink, 60f);
        selection.unlockAllPlayersObjects = [buyAll.SceneObject];

        purchases.playerSelection = selection;
        purchases.playerUISelectBtn = select;
        // The caption is looked up by child name. If no child is called "Caption" the field is
        // left null and no error is raised here, so a rename would go unnoticed at this point.
        purchases.playerUISelectText = select.SceneObject.Transform.Find("Caption")?.SceneObject.GetComponent<TextLabel>();
        purchases.areYouSurePopUp = confirm;
        purchases.notEnoughCoinsPanel = notEnough;

        // Switched off only once everything is wired. The controller opens it through its garage
        // field.
        garage.SetActive(false);
        return garage;
    }

    /// <summary>
    /// Builds both dialogs switched off and returns their roots, which the caller stores in the
    /// purchases component. That component must exist already, because the buttons bind to its
    /// methods here.
    /// </summary>
    private static (SceneObject Confirm, SceneObject NotEnough) BuildPurchaseDialogs(SceneObject popups, PlayerPurchases purchases, WatchVideo offer)
    {
        var (confirm, confirmCard) = MenuKit.Dialog(popups, "AreYouSurePopUp", new Vector2(900f, 760f), MenuColors.Cream);
        var sure = confirmCard.AddComponent<AreYouSurePanel>();
        sure.title = MenuKit.Label(confirmCard, "Title", "Are you sure?", 84f, MenuColors.DeepGreen, Top, new Vector2(0f, -50f), new Vector2(820f, 110f));
        sure.heading = MenuKit.Label(confirmCard, "Heading", "New machine", 54f, MenuColors.Ink, Top, new Vector2(0f, -170f), new Vector2(820f, 80f), bold: false);
        var priceRow = MenuKit.Element(confirmCard, "PriceRow", Centre, new Vector2(0f, 20f), new Vector2(760f, 120f));
        MenuKit.Icon(priceRow, "Gem", UIIcon.Gem, MenuColors.Gem, Left, Vector2.Zero, 100f);
        var priceText = MenuKit.Label(priceRow, "PriceText", "", 64f, MenuColors.Gem, Right, Vector2.Zero, new Vector2(640f, 120f), TextAlignment.MiddleLeft);
        // This one sits on the dialog's root, while AreYouSurePanel sits on the card. With its
        // prefix and suffix the price row reads as "Pay", the amount and "gems".
        confirm.AddComponent<CoinsValueSetter>(c =>
        {
            c.coinsText = priceText;
            c.prefix = "Pay";
            c.suffix = "gems";
        });
        sure.description = MenuKit.Label(confirmCard, "Description", "Yours to mow with in every level.", 44f, MenuColors.Grey, Centre, new Vector2(0f, -90f), new Vector2(820f, 70f), bold: false);
        MenuKit.Button(confirmCard, "YesButton", Bottom, new Vector2(-200f, 50f), new Vector2(360f, 170f), MenuColors.Lawn, "YES", UIIcon.Check, purchases.AgreedForPurchasing, fontSize: 64f);
        MenuKit.Button(confirmCard, "NoButton", Bottom, new Vector2(200f, 50f), new Vector2(360f, 170f), MenuColors.Danger, "NO", UIIcon.Close, purchases.NotAgreedToPurchase, fontSize: 64f);
        confirm.SetActive(false);

        var (notEnough, shortCard) = MenuKit.Dialog(popups, "NotEnoughCoinsPanel", new Vector2(900f, 760f), MenuColors.Cream);
        var shortPanel = shortCard.AddComponent<NotEnoughCoinsPanel>();
        MenuKit.Icon(shortCard, "Gem", UIIcon.Gem, MenuColors.Gem, Top, new Vector2(0f, -40f), 130f);
        shortPanel.title = MenuKit.Label(shortCard, "Title", "Not enough gems", 76f, MenuColors.Danger, Top, new Vector2(0f, -190f), new Vector2(820f, 100f));
        shortPanel.heading = MenuKit.Label(shortCard, "Heading", "Mow more lawns", 50f, MenuColors.Ink, Centre, new Vector2(0f, 10f), new Vector2(820f, 80f), bold: false);
        shortPanel.description = MenuKit.Label(shortCard, "Description", "or watch a video for free gems.", 44f, MenuColors.Grey, Centre, new Vector2(0f, -70f), new Vector2(820f, 70f), bold: false);
        MenuKit.Button(shortCard, "OkButton", Bottom, new Vector2(-200f, 50f), new Vector2(360f, 170f), MenuColors.Sky, "OK", UIIcon.Check, purchases.CloseNotEnoughCoinsPanel, fontSize: 64f);
        // Closes the dialog before starting the video, so the dialog is not still open when the
        // video ends.
        MenuKit.Button(shortCard, "VideoButton", Bottom, new Vector2(200f, 50f), new Vector2(360f, 170f), MenuColors.Gem, "FREE", UIIcon.Video, () =>
        {
            purchases.CloseNotEnoughCoinsPanel();
            offer.PlayVideo();
        }, fontSize: 56f);
        notEnough.SetActive(false);
        return (confirm, notEnough);
    }

    /// <summary>
    /// The screen fills the popup canvas and catches the pointer, so the menu buttons behind it
    /// cannot be pressed during loading. The bar is returned separately because the controller
    /// needs it to show progress.
    /// </summary>
    private static (SceneObject Loading, Image Bar) BuildLoading(SceneObject popups)
    {
        var loading = MenuKit.Fill(popups, "Loading");
        loading.Paint(MenuColors.Lawn, ImageShape.Rectangle, 0f, catchesPointer: true);
        MenuKit.Label(loading, "Title", "MOWFIELD", 150f, MenuColors.Cream, Centre, new Vector2(0f, 260f), new Vector2(1000f, 200f));
        MenuKit.Label(loading, "Text", "Loading...", 60f, MenuColors.Cream, Centre, new Vector2(0f, 80f), new Vector2(800f, 90f), bold: false);
        var track = MenuKit.Element(loading, "BarTrack", Centre, new Vector2(0f, -40f), new Vector2(820f, 70f));
        track.Paint(MenuColors.DeepGreen, ImageShape.RoundedRectangle, 35f);
        // Inset by 10, the fill is 50 high inside the 70 high track. The radii of 25 and 35 are
        // half of each, so the rounded ends run parallel.
        var fill = MenuKit.Fill(track, "BarFill", 10f, 10f, 10f, 10f);
        var bar = fill.Paint(MenuColors.Sun, ImageShape.RoundedRectangle, 25f);
        // The bar keeps its full size and FillAmount sets how much of it is drawn: 0 is empty, 0.5
        // the half and 1 the whole.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        loading.SetActive(false);
        return (loading, bar);
    }

    /// <summary>
    /// The arms are tried from the top, so the two ids win over any price, and 5000 must stay
    /// before 1500. A price of 6000 meets both limits and takes the first, 1500 gives the wider
    /// deck, and 1499 falls through to the last text.
    /// </summary>
    private static string Describe(MachineInfo info) => info.Id switch
    {
        1 => "A trusty push mower to start with",
        MachineModels.SeatedMachineId => "Sit down and drive: the ride-on tractor",
        _ when info.Price >= 5000 => "Top of the range, cuts like a dream",
        _ when info.Price >= 1500 => "Wider deck, faster lawns",
        _ => "A sharper blade and a bolder colour",
    };
}
