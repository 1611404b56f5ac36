/*
 * Builds small worlds in code and checks the weapon, glasses, hair, hair colour and eyes screens,
 * buying on them, and the character that wears what they store. Fixture puts one screen and its
 * purchases component on an inactive root; a test then opens it, shows an item, buys, and reads
 * the panels and stored keys. Character is the wearing side, which reads the chosen ids when its
 * root is switched on or CheckAllAddons is called. The two sides meet only in the preferences
 * store of their World. Two tests use GarageFixture to check the garage's side of the same
 * behaviour.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Customisation;

namespace Mowfield.Game.Tests.Customisation;

/// <summary>The weapon and add-on screens on the one item-screen core, and the purchase flow they share with the garage.</summary>
public class ItemScreensTests
{
    /// <summary>One screen of a kind with items 1 (free, scene-selected), 2 and 3 (locked), its panels and the dialogs.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly World World = new(11);
        public readonly HeadlessHost Host;
        public readonly LogCapture Log = new();
        public readonly SceneObject Root;
        public readonly SceneObject Confirmation;
        public readonly SceneObject NotEnough;
        public readonly SceneObject UnlockAll;
        public readonly Dictionary<int, SceneObject> Models = [];
        /// <summary>
        /// Filled by the kind switch in the constructor. Tests cast it to the concrete screen when
        /// they need methods that only that kind has.
        /// </summary>
        public Component Screen = null!;
        public ItemPurchases Purchases = null!;

        /// <summary>
        /// The prices decide the number of items, their ids and their locks: [0, 90] gives item 1
        /// free and item 2 locked at 90. With no prices given the three default items are made.
        /// </summary>
        public Fixture(string kind, params int[] prices)
        {
            World.Log.AddSink(Log);
            Host = new HeadlessHost(World);
            World.MakeCurrent();
            Root = World.CreateObject("Screen");
            // Switched off before any component is added, so the references below are all in place
            // by the time Open switches the screen on.
            Root.SetActive(false);
            var content = World.CreateObject("Content", Root.Transform);
            var locked = World.CreateObject("Locked", Root.Transform);
            var unlocked = World.CreateObject("Unlocked", Root.Transform);
            UnlockAll = World.CreateObject("UnlockAll", Root.Transform);
            Confirmation = World.CreateObject("Confirm", Root.Transform);
            // The label is added from inside the setter's own callback, so both sit on the dialog
            // object and a test can read the shown price from there.
            Confirmation.AddComponent<CoinsValueSetter>(c => c.coinsText = Confirmation.AddComponent<TextLabel>());
            Confirmation.SetActive(false);
            NotEnough = World.CreateObject("NotEnough", Root.Transform);
            NotEnough.SetActive(false);
            // The defaults make item 2 cost 100 and item 3 cost 200. The purchase tests count on
            // that 100 for their balances.
            prices = prices.Length == 0 ? [0, 100, 200] : prices;
            for (var i = 0; i < prices.Length; i++)
            {
                var entry = World.CreateObject("Entry" + (i + 1), content.Transform);
                // The callback captures the loop variable itself, not a copy, so the id comes out
                // right only if the callback runs before the loop moves on.
                entry.AddComponent<Identifier>(x => x.id = i + 1);
                World.CreateObject("Highlight", entry.Transform);
                Models[i + 1] = World.CreateObject("Model" + (i + 1), Root.Transform);
            }
            // Makes the same item list for whichever item type a screen uses. An item is locked
            // exactly when its price is above zero, and the first is selected whatever it costs:
            // with [200, 99] item 1 is both selected and locked.
            T[] Items<T>() where T : SelectionItem, new()
            {
                var items = new T[prices.Length];
                for (var i = 0; i < items.Length; i++)
                {
                    items[i] = new T { id = i + 1, name = "Item " + (i + 1), coinValue = prices[i], isLocked = prices[i] > 0, isSelected = i == 0 };
                }
                return items;
            }
            // Makes the add-on purchases component with its dialogs but without a screen. The
            // screen needs this component first, so the link back to the screen is set afterwards
            // by the calling case.
            AddonPurchases Addon(AddonType type) => Root.AddComponent<AddonPurchases>(p =>
            {
                p.addonType = type;
                p.areYouSurePopUp = Confirmation;
                p.notEnoughCoinsPanel = NotEnough;
            });
            switch (kind)
            {
                case "weapons":
                    var weapons = Items<WeaponSelector.Weapon>();
                    foreach (var w in weapons)
                    {
                        // Only weapons carry their model in the item itself, so the model is
                        // matched by id here, before the selector receives the array.
                        w.associatedObject = Models[w.id];
                    }
                    var selector = Root.AddComponent<WeaponSelector>(s =>
                    {
                        s.weapons = weapons;
                        s.weaponContent = content;
                        s.lockedUI = locked;
                        s.unlockedUI = unlocked;
                        s.unlockAllWeaponObjects = [UnlockAll];
                        // Two bullet colours without marks. The bullet test hangs a mark on each
                        // before it opens the screen.
                        s.bullets = [new() { id = 1 }, new() { id = 2 }];
                    });
                    Screen = selector;
                    // Weapons are wired the other way round from the add-ons: the screen comes
                    // first and the purchases component points at it, with no link set back.
                    Purchases = Root.AddComponent<WeaponPurchases>(p =>
                    {
                        p.weaponSelector = selector;
                        p.areYouSurePopUp = Confirmation;
                        p.notEnoughCoinsPanel = NotEnough;
                    });
                    break;
                case "glasses":
                    var glassesPurchases = Addon(AddonType.Glasses);
                    // The items and content fields have a different name on each add-on screen, so
                    // the last argument says where this kind keeps them and Setup does the rest.
                    var glasses = Root.AddComponent<GlassesSelection>(s => Setup(s, Items<GlassesSelection.Glasses>(), content, locked, unlocked, glassesPurchases, (x, i, c) => (x.glasses, x.glassesContent) = (i, c)));
                    // Closes the two-way link: the screen already holds the purchases component,
                    // and now that component can reach the screen to price and unlock its items.
                    glassesPurchases.glassesSelection = glasses;
                    (Screen, Purchases) = (glasses, glassesPurchases);
                    break;
                case "hair":
                    var hairPurchases = Addon(AddonType.Hair);
                    var hair = Root.AddComponent<HairSelection>(s => Setup(s, Items<HairSelection.Hair>(), content, locked, unlocked, hairPurchases, (x, i, c) => (x.hair, x.hairContent) = (i, c)));
                    hairPurchases.hairSelection = hair;
                    (Screen, Purchases) = (hair, hairPurchases);
                    break;
                case "hair colours":
                    var colourPurchases = Addon(AddonType.HairColor);
                    var colours = Root.AddComponent<hairColorColorSelection>(s => Setup(s, Items<hairColorColorSelection.HairColor>(), content, locked, unlocked, colourPurchases, (x, i, c) => (x.hairColor, x.hairColorContent) = (i, c)));
                    colourPurchases.hairColorSelection = colours;
                    (Screen, Purchases) = (colours, colourPurchases);
                    break;
                case "eyes":
                    var eyesPurchases = Addon(AddonType.Eyes);
                    var eyes = Root.AddComponent<EyesSelection>(s => Setup(s, Items<EyesSelection.Eyes>(), content, locked, unlocked, eyesPurchases, (x, i, c) => (x.eyes, x.eyesContent) = (i, c)));
                    eyesPurchases.eyesSelection = eyes;
                    (Screen, Purchases) = (eyes, eyesPurchases);
                    break;
                default:
                    // A mistyped kind stops here, rather than leaving Screen and Purchases null to
                    // fail later in a test.
                    throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
            }
        }

        /// <summary>
        /// Wires what the add-on screens have in common. The type constraints let it set the shared
        /// fields directly, while the callback fills in the two whose names differ by kind.
        /// </summary>
        private static void Setup<TScreen, TItem>(TScreen s, TItem[] items, SceneObject content, SceneObject locked, SceneObject unlocked, AddonPurchases purchases, Action<TScreen, TItem[], SceneObject> fill)
            where TScreen : AddonSelection<TItem> where TItem : SelectionItem
        {
            fill(s, items, content);
            s.lockedUI = locked;
            s.unlockedUI = unlocked;
            s.addonPurchases = purchases;
        }

        public void Dispose() => World.Dispose();

        /// <summary>
        /// Switches the screen on and runs one frame, so start-up work is done before a test looks.
        /// It returns the fixture so that construction and opening fit on one line. To open a
        /// second time, switch the root off first.
        /// </summary>
        public Fixture Open()
        {
            Root.SetActive(true);
            Host.Step();
            return this;
        }

        /// <summary>
        /// A missing key reads as -1, which keeps "never stored" apart from a stored 0, the value
        /// of a locked item.
        /// </summary>
        public int Key(string key) => World.Prefs.GetInt(key, -1);

        /// <summary>
        /// Reads and writes the stored balance directly, without going through a purchase, so a
        /// test can also change it while a dialog is open. A balance never stored reads as 0.
        /// </summary>
        public int Coins
        {
            get => World.Prefs.GetInt("TotalCoins", 0);
            set => World.Prefs.SetInt("TotalCoins", value);
        }

        /// <summary>
        /// Shows an item as a tap on its entry would need to, through the select method of
        /// whichever screen this is. Selecting a locked item is allowed: it browses the item and
        /// makes it the one a purchase applies to.
        /// </summary>
        public void Show(int id)
        {
            switch (Screen)
            {
                case WeaponSelector w:
                    w.SelectWeapon(id);
                    break;
                case GlassesSelection g:
                    g.SelectGlasses(id);
                    break;
                case HairSelection h:
                    h.SelectHair(id);
                    break;
                case hairColorColorSelection c:
                    c.SelectHairColor(id);
                    break;
                case EyesSelection e:
                    e.SelectEyes(id);
                    break;
                default:
                    throw new InvalidOperationException();
            }
        }
    }

    // kind, first-run flag, lock prefix, last saved key, chosen-id key, the chosen id after the first opening
    [Theory]
    [InlineData("weapons", "weaponSelectionFirstTime", "weaponLocked", "LastSelectedWeaponId", "SelectedWeaponID")]
    [InlineData("glasses", "GlassesSelectionFirstTime", "GlassesLocked", "LastSelectedGlassesId", "SelectedGlassesID")]
    [InlineData("hair", "HairSelectionFirstTime", "HairLocked", "LastSelectedHairId", "SelectedHairID")]
    [InlineData("hair colours", "HairColorSelectionFirstTime", "hairColorLocked", "LastSelectedHairColorId", "SelectedHairColorID")]
    [InlineData("eyes", "eyesSelectionFirstTime", "eyesLocked", "LastSelectedEyesId", "SelectedEyesID")]
    public void TheFirstOpeningStoresTheSceneLocksAndTheFreeChoiceUnderTheKindsKeys(string kind, string firstTime, string lockPrefix, string lastSaved, string chosen)
    {
        using var f = new Fixture(kind);
        // The fixture exists but has not been opened, so the flag must still be missing; otherwise
        // the values below could have come from construction.
        Assert.Equal(-1, f.Key(firstTime));
        f.Open();
        Assert.Equal(1, f.Key(firstTime));
        // In the lock keys 1 means unlocked and 0 locked. Item 1 is free, so the stored row for
        // the default prices is 1, 0, 0.
        Assert.Equal((1, 0, 0), (f.Key(lockPrefix + "1"), f.Key(lockPrefix + "2"), f.Key(lockPrefix + "3")));
        Assert.Equal(1, f.Key(chosen));
        Assert.Equal(1, f.Key(lastSaved));

        // A later opening keeps the store over the scene: an unlocked item stays unlocked.
        f.World.Prefs.SetInt(lockPrefix + "2", 1);
        // Open only switches the root on, so it has to be off first for this to count as another
        // opening.
        f.Root.SetActive(false);
        f.Open();
        Assert.Equal(1, f.Key(lockPrefix + "2"));
    }

    /// <summary>
    /// The fourth weapon row has six locked: 200 * 4 + 100 + 99 = 999, and 70 percent of that is
    /// 699.3, stored as 699. The add-ons take 20 percent off: three glasses at 100 give 240, 999 of
    /// hair gives 799.2 and so 799, and eyes get it from two locked, 90 + 150 = 240 giving 192.
    /// Below the kind's count the plain sum is charged.
    /// </summary>
    [Theory]
    [InlineData("weapons", new[] { 0, 200, 200, 200, 200, 200 }, 1000)] // five locked: below the weapons' six
    [InlineData("weapons", new[] { 200, 200, 200, 200, 100, 99 }, 699)] // 999 less 30 percent
    [InlineData("glasses", new[] { 0, 100, 100, 100 }, 240)]
    [InlineData("glasses", new[] { 0, 500, 499 }, 999)] // two locked: below three
    [InlineData("hair", new[] { 333, 333, 333 }, 799)]
    [InlineData("hair colours", new[] { 0, 300, 300, 399 }, 799)]
    [InlineData("eyes", new[] { 0, 90, 150 }, 192)]
    [InlineData("eyes", new[] { 0, 90 }, 90)] // one pair costs its own price
    public void EachKindDiscountsBuyingEverythingLeftFromItsOwnCount(string kind, int[] prices, int expected)
    {
        using var f = new Fixture(kind, prices);
        f.Open();
        // The total comes from the screen, not from the purchases component, and its method has a
        // different name on each kind. The add-on type therefore picks the cast, with eyes as the
        // remaining case.
        Assert.Equal(expected, f.Purchases switch
        {
            WeaponPurchases p => p.weaponSelector!.GetAllWeaponCoinsValue(),
            _ => ((AddonPurchases)f.Purchases).addonType switch
            {
                AddonType.Glasses => ((GlassesSelection)f.Screen).GetAllGlassesCoinsValue(),
                AddonType.Hair => ((HairSelection)f.Screen).GetAllHairCoinsValue(),
                AddonType.HairColor => ((hairColorColorSelection)f.Screen).GetAllHairColorCoinsValue(),
                _ => ((EyesSelection)f.Screen).GetAllEyesCoinsValue(),
            },
        });
    }

    // The same flow in every currency: a balance equal to the price buys; one short says so at once.
    [Theory]
    [InlineData("weapons", 0)]
    [InlineData("weapons", -1)]
    [InlineData("glasses", 0)]
    [InlineData("glasses", -1)]
    [InlineData("hair colours", 0)]
    [InlineData("eyes", -1)]
    public void CoinsBuyWithAnExactBalanceAndOneCoinShortOpensTheNotEnoughPanelBeforeAnyConfirmation(string kind, int offset)
    {
        using var f = new Fixture(kind).Open();
        // Item 2 is locked and costs 100 with the default prices. It has to be shown first,
        // because buying applies to the item on show.
        f.Show(2);
        // Offset 0 gives 100 coins, exactly the price; offset -1 gives 99, one short.
        f.Coins = 100 + offset;
        // The prefixes differ in their capitals from kind to kind, and a wrong one would read as
        // -1 here, not as locked.
        var lockPrefix = kind switch
        {
            "weapons" => "weaponLocked",
            "glasses" => "GlassesLocked",
            "hair colours" => "hairColorLocked",
            _ => "eyesLocked",
        };
        Buy(f.Purchases, all: false);
        if (offset < 0)
        {
            // Being short must leave everything as it was: no dialog to agree to, the 99 coins
            // untouched and the item still locked.
            Assert.False(f.Confirmation.ActiveSelf);
            Assert.True(f.NotEnough.ActiveSelf);
            Assert.Equal(99, f.Coins);
            Assert.Equal(0, f.Key(lockPrefix + "2"));
            return;
        }
        Assert.True(f.Confirmation.ActiveSelf);
        // The setter puts a space on both sides of the number, so the text is compared with them.
        Assert.Equal(" 100 ", f.Confirmation.GetComponent<TextLabel>()!.Text);
        // Asking to buy only opens the dialog. Agreeing is the step that takes the 100 coins,
        // unlocks the item and closes the dialog.
        f.Purchases.AgreedForPurchasing();
        Assert.Equal(0, f.Coins);
        Assert.Equal(1, f.Key(lockPrefix + "2"));
        Assert.False(f.Confirmation.ActiveSelf);
        Assert.False(f.NotEnough.ActiveSelf);
    }

    [Fact]
    public void TheGarageStillPaysInGemsThroughTheSameFlow()
    {
        using var g = GarageFixture.Standard().Open();
        g.Gems = 249;
        g.Prefs.SetInt("TotalCoins", 5000);
        g.Screen.SelectPlayer(2);
        // Despite its name this call pays in gems: with 249 gems and 5000 coins it still opens the
        // not-enough panel.
        g.Purchases.PurchasePlayerWithCoins();
        // Coins do not count in the garage.
        Assert.True(g.NotEnough.ActiveSelf);
        Assert.Equal(5000, g.Prefs.GetInt("TotalCoins", 0));
        Assert.Equal(Currency.Gems, g.Purchases.Currency);
    }

    // The weapon screen's canvas draws through its camera; each panel draws over everything while it is open.
    [Theory]
    [InlineData("weapons", true)]
    [InlineData("glasses", false)]
    public void TheWeaponPanelsDrawTheirCanvasOverEverythingOnlyWhileOpen(string kind, bool switches)
    {
        using var f = new Fixture(kind);
        // The canvas goes on the root before opening and starts in camera mode, so a switch to
        // overlay can only come from the purchase flow.
        var canvas = f.Root.AddComponent<Canvas>(c => c.RenderMode = CanvasRenderMode.ScreenSpaceCamera);
        f.Open();
        f.Show(2);
        // Glasses panels leave the canvas alone, so for them the mode expected while a panel is
        // open is the same as when none is.
        var whileOpen = switches ? CanvasRenderMode.ScreenSpaceOverlay : CanvasRenderMode.ScreenSpaceCamera;
        var steps = new List<(string Step, bool Confirm, bool Short, CanvasRenderMode Mode)>();
        // Records both panels and the canvas mode together after a step. Comparing the whole list
        // at the end shows in one failure which steps went wrong.
        void Note(string step) => steps.Add((step, f.Confirmation.ActiveSelf, f.NotEnough.ActiveSelf, canvas.RenderMode));

        f.Coins = 150;
        Buy(f.Purchases, all: false);
        Note("confirm");
        // Declining must give the canvas its camera mode back as well as close the dialog, and it
        // leaves the 150 coins for the later steps.
        f.Purchases.NotAgreedToPurchase();
        Note("declined");
        // 50 is below the price of 100, so this attempt goes straight to the not-enough panel.
        f.Coins = 50;
        Buy(f.Purchases, all: false);
        Note("short at once");
        f.Purchases.CloseNotEnoughCoinsPanel();
        Note("short closed");
        f.Coins = 150;
        Buy(f.Purchases, all: false);
        f.Coins = 50; // spent elsewhere while the dialog was open
        // The balance is checked again on agreeing. With 50 left of the 150 that opened the
        // dialog, the confirmation gives way to the not-enough panel and the canvas stays over
        // everything.
        f.Purchases.AgreedForPurchasing();
        Note("short on agreeing");
        f.Purchases.CloseNotEnoughCoinsPanel();
        f.Coins = 150;
        // The failed agreement ended that purchase, so it is asked for afresh before agreeing
        // again.
        Buy(f.Purchases, all: false);
        f.Purchases.AgreedForPurchasing();
        Note("bought");

        // Overlay mode is expected in exactly the three steps that leave a panel open, and both
        // panels are never open together.
        Assert.Equal(
        [
            ("confirm", true, false, whileOpen),
            ("declined", false, false, CanvasRenderMode.ScreenSpaceCamera),
            ("short at once", false, true, whileOpen),
            ("short closed", false, false, CanvasRenderMode.ScreenSpaceCamera),
            ("short on agreeing", false, true, whileOpen),
            ("bought", false, false, CanvasRenderMode.ScreenSpaceCamera),
        ], steps);
    }

    /// <summary>
    /// Starts a purchase through the method of the component at hand, for the item on show or for
    /// everything left.
    /// </summary>
    private static void Buy(ItemPurchases purchases, bool all)
    {
        switch (purchases)
        {
            // The cases with a condition come before the plain ones of the same type, since a
            // plain type case would match whatever the flag says.
            case WeaponPurchases w when all:
                w.PurchaseAllWeaponsWithCoins();
                break;
            case WeaponPurchases w:
                w.PurchaseWeaponWithCoins();
                break;
            case AddonPurchases a when all:
                a.PurchaseAllAddonItemsWithCoins();
                break;
            case AddonPurchases a:
                a.PurchaseAddonWithCoins();
                break;
            default:
                throw new InvalidOperationException();
        }
    }

    [Theory]
    [InlineData(AddonType.None)]
    [InlineData(AddonType.Shoes)]
    [InlineData(AddonType.Dress)]
    public void AnAddonKindWithNoScreenSellsNothingAndOpensNoDialog(AddonType type)
    {
        using var f = new Fixture("glasses").Open();
        f.Coins = 1000;
        var purchases = (AddonPurchases)f.Purchases;
        // The component is linked to a glasses screen, then pointed at a type that has none. The
        // purchase must go by the type and not fall back on the linked glasses.
        purchases.SetAddonType(type);
        purchases.PurchaseAddonWithCoins();
        // Agreeing without an open dialog must not charge either, so the 1000 coins are checked
        // after both calls.
        purchases.AgreedForPurchasing();
        Assert.False(f.Confirmation.ActiveSelf);
        Assert.False(f.NotEnough.ActiveSelf);
        Assert.Equal(1000, f.Coins);
        // Exactly one message may come out of the two calls together; a second report would fail
        // this as surely as none.
        Assert.Single(f.Log.Entries, e => e.Message.Contains("nothing of this kind is for sale", StringComparison.Ordinal));
    }

    [Fact]
    public void BrowsingALockedWeaponAndLeavingPutsTheSavedWeaponBackInTheStoreAndInTheHand()
    {
        using var f = new Fixture("weapons").Open();
        var screen = (WeaponSelector)f.Screen;
        // Weapon 3 is locked. Browsing it already writes the selected id and shows its model,
        // which is why leaving has something to undo.
        screen.SelectWeapon(3);
        Assert.Equal(3, f.Key("SelectedWeaponID"));
        Assert.True(f.Models[3].ActiveSelf);
        // Switching the root off is how the screen is left. The screen puts weapon 1 back at that
        // moment, with no further frame needed.
        f.Root.SetActive(false);
        Assert.Equal(1, f.Key("SelectedWeaponID"));
        // The models sit under the root that was just switched off, so the test reads their own
        // flag; whether they are visible in the scene would be false for all of them.
        Assert.True(f.Models[1].ActiveSelf);
        Assert.False(f.Models[3].ActiveSelf);
    }

    [Fact]
    public void UnlockingTheLastLockedWeaponHidesTheOfferAndSetsTheFlagAfterTheShortWait()
    {
        // One free weapon and one at 100, so a single unlock leaves nothing to sell.
        using var f = new Fixture("weapons", 0, 100).Open();
        var screen = (WeaponSelector)f.Screen;
        screen.SelectWeapon(2);
        // Unlocks directly, without coins or a dialog, because only what follows an unlock matters
        // here.
        screen.UnlockWeapon();
        Assert.Equal(1, f.Key("Weapon1"));
        // Checked before any time passes: the offer is still up right after the unlock, and goes
        // within the 0.15 seconds run next.
        Assert.True(f.UnlockAll.ActiveSelf);
        f.Host.RunSeconds(0.15f);
        Assert.False(f.UnlockAll.ActiveSelf);
        Assert.Equal(1, f.Key("AllWeaponsUnlocked"));
        // Asks by world and id without the screen instance, so it shows that the unlock reached
        // the store.
        Assert.False(WeaponSelector.IsLocked(f.World, 2));
    }

    [Fact]
    public void ChoosingABulletColourMarksItAndAnUnknownOneChangesNothing()
    {
        using var f = new Fixture("weapons");
        var screen = (WeaponSelector)f.Screen;
        // The marks are given to the bullets before Open, so that the screen has them from its
        // start.
        foreach (var b in screen.bullets)
        {
            b.selectBtn = f.World.CreateObject("Mark" + b.id, f.Root.Transform);
        }
        f.Open();
        screen.SelectBullet(2);
        Assert.Equal(2, f.Key("SelectedBulletID"));
        Assert.True(screen.bullets[1].selectBtn!.ActiveSelf);
        Assert.False(screen.bullets[0].selectBtn!.ActiveSelf);
        // The list holds only ids 1 and 2, so 9 matches nothing and the stored choice must stay at
        // 2.
        screen.SelectBullet(9);
        Assert.Equal(2, f.Key("SelectedBulletID"));
    }

    [Fact]
    public void HairIsKeptAsSoonAsItIsUnlockedAndTheLastUnlockSetsTheAllHairFlag()
    {
        using var f = new Fixture("hair", 0, 120).Open();
        var hair = (HairSelection)f.Screen;
        hair.SelectHair(2);
        // Browsing moves the selected id only. The last saved id still names the free hair, and
        // would be the one to return to.
        Assert.Equal(1, f.Key("LastSelectedHairId"));
        hair.UnlockHair();
        f.Host.RunSeconds(0.15f);
        // The saved id moved to 2 although the screen was neither left nor asked to select again:
        // the unlock alone keeps the hair.
        Assert.Equal(2, f.Key("LastSelectedHairId"));
        // Item 1 was free from the start, so unlocking item 2 leaves none locked and the flag is
        // set.
        Assert.Equal(1, f.Key("AllHairUnlocked"));
    }

    [Fact]
    public void LeavingTheCharacterScreenPutsBackTheDressSetOfTheChosenCharacter()
    {
        using var g = new GarageFixture((1, 0, false, true), (2, 300, true, false), (3, 800, true, false));
        // A with expression makes a changed copy, so the result has to be written back to its
        // place in the array. Both are changed before the screen opens.
        g.Screen.player[0] = g.Screen.player[0] with { hasDressSet = true, dressSetId = 1 };
        g.Screen.player[2] = g.Screen.player[2] with { hasDressSet = true, dressSetId = 2 };
        g.Open();
        g.Screen.SelectPlayer(3);
        Assert.Equal(2, g.Prefs.GetInt("SelectedDressSetID", 1));
        // Leaving without buying: the chosen character's outfit, not the browsed one, is what the level shows.
        g.Root.SetActive(false);
        // A missing key would read as 1 too, so it is the 2 seen while browsing that shows the
        // value was really put back.
        Assert.Equal(1, g.Prefs.GetInt("SelectedDressSetID", 1));
    }

    // ---- the add-ons on a character ------------------------------------------------------------

    private sealed class Character : IDisposable
    {
        public readonly World World = new(4);
        public readonly HeadlessHost Host;
        public readonly LogCapture Log = new();
        public readonly SceneObject Root;
        public readonly AddonsHandler Addons;
        public readonly MeshRenderer Eyes;
        public readonly MeshRenderer Hair;
        /// <summary>
        /// The handler recolours this material itself and does not swap it, so tests read the
        /// colour here.
        /// </summary>
        public readonly Material HairMaterial = new("Hair", new Color(0.4f, 0.2f, 0.1f));
        public readonly Material DefaultIris = new("Iris", Color.Black);
        public readonly Material[] Irises = [new("Blue", new Color(0f, 0f, 1f)), new("Green", new Color(0f, 1f, 0f))];
        /// <summary>
        /// Index 0 is glasses id 2 and index 1 is id 3. Id 1 has no model and so means wearing
        /// none.
        /// </summary>
        public readonly SceneObject[] Glasses = new SceneObject[2];
        public readonly SceneObject[] HairModels = new SceneObject[2];
        public readonly SceneObject Placement;
        public readonly HairHolder Holder;
        public readonly MeshRenderer Shirt;
        public readonly Material Night = new("Night", Color.Black);

        /// <summary>
        /// Builds a character with glasses, eyes, hair, hair colour and one dress set, under a root
        /// that stays off. A test can store ids first and then switch the root on to see them
        /// applied.
        /// </summary>
        public Character()
        {
            World.Log.AddSink(Log);
            Host = new HeadlessHost(World);
            World.MakeCurrent();
            Root = World.CreateObject("Character");
            Root.SetActive(false);
            // Two materials, with the iris second. The eye tests therefore look at index 1.
            Eyes = World.CreateObject("Eyes", Root.Transform).AddComponent<MeshRenderer>(r => r.SharedMaterials = [new Material("White", Color.White), DefaultIris]);
            Hair = World.CreateObject("Brows", Root.Transform).AddComponent<MeshRenderer>(r => r.SharedMaterial = HairMaterial);
            Shirt = World.CreateObject("Torso", Root.Transform).AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material("Shirt", Color.White));
            Placement = World.CreateObject("HairPoint", Root.Transform);
            var holderObject = World.CreateObject("Holder", Root.Transform);
            var ids = new Identifier[2];
            for (var i = 0; i < 2; i++)
            {
                Glasses[i] = World.CreateObject("Glasses" + (i + 2), Root.Transform);
                Glasses[i].SetActive(false);
                HairModels[i] = World.CreateObject("Hair" + (i + 1), holderObject.Transform);
                // Starts away from zero, so a test can tell that the model's position was reset
                // when it was moved to the placement point.
                HairModels[i].Transform.LocalPosition = new System.Numerics.Vector3(3f, 0f, 0f);
                // A copy made on each turn of the loop, so the callback keeps this model's id
                // whenever it runs.
                var id = i + 1;
                ids[i] = HairModels[i].AddComponent<Identifier>(x => x.id = id);
                HairModels[i].SetActive(false);
            }
            Holder = holderObject.AddComponent<HairHolder>(h => h.identifiers = ids);
            // Only set 2 is listed: it swaps the shirt's material at index 0 for Night. Any other
            // set id finds nothing to replace.
            Root.AddComponent<PlayerSetEnabler>(e => e.materials =
            [
                new() { id = 2, materialsToChange = [new() { renderer = Shirt, index = 0, material = Night }] },
            ]);
            Addons = Root.AddComponent<AddonsHandler>(a =>
            {
                a.hasGlasses = true;
                a.glasses = [new() { id = 2, associatedObject = Glasses[0] }, new() { id = 3, associatedObject = Glasses[1] }];
                a.canChangeEyeColor = true;
                a.eyes = [new() { id = 1, eyeMaterial = Irises[0] }, new() { id = 2, eyeMaterial = Irises[1] }];
                a.eyeRenderer = Eyes;
                a.canChangeHairColor = true;
                a.hairColor = [new() { id = 1, hairColor = new Color(0.1f, 0.1f, 0.1f) }, new() { id = 2, hairColor = new Color(0.9f, 0.8f, 0.3f) }];
                a.hairRenderer = Hair;
                a.canChangeHair = true;
                a.hair = [new() { id = 1, placementObject = Placement }, new() { id = 2, placementObject = Placement }];
                a.hairHolder = Holder;
            });
        }

        public void Dispose() => World.Dispose();

        /// <summary>
        /// Only stores the value. The character takes it up when its root is switched on or at the
        /// next CheckAllAddons.
        /// </summary>
        public void Set(string key, int value) => World.Prefs.SetInt(key, value);
    }

    [Fact]
    public void ANewPlayerWearsNoGlassesTheFirstEyesHairColourAndHair()
    {
        using var c = new Character();
        // No keys have been stored, so what shows is the handler's own default: id 1 of each list,
        // which for glasses matches no model.
        c.Root.SetActive(true);
        Assert.All(c.Glasses, g => Assert.False(g.ActiveSelf));
        Assert.Same(c.Irises[0], c.Eyes.SharedMaterials[1]);
        Assert.Equal(new Color(0.1f, 0.1f, 0.1f), c.HairMaterial.Color);
        Assert.True(c.HairModels[0].ActiveSelf);
        Assert.Same(c.Placement.Transform, c.HairModels[0].Transform.Parent);
        // The model began at (3, 0, 0) under the holder, so zero shows it was reset and not just
        // given a new parent.
        Assert.Equal(System.Numerics.Vector3.Zero, c.HairModels[0].Transform.LocalPosition);
    }

    [Fact]
    public void SwitchingHairPutsTheOldModelBackUnderTheHolderAndTheNewOneOnThePlacementPoint()
    {
        using var c = new Character();
        c.Root.SetActive(true);
        c.Set("SelectedHairID", 2);
        c.Set("SelectedGlassesID", 3);
        c.Set("SelectedEyesID", 2);
        // The character is already on when the ids change, so this call is what brings its look up
        // to date.
        c.Addons.CheckAllAddons();
        Assert.False(c.HairModels[0].ActiveSelf);
        // The old model must go back under the holder as well as be hidden, or two models would
        // hang on the placement point.
        Assert.Same(c.Holder.Transform, c.HairModels[0].Transform.Parent);
        Assert.True(c.HairModels[1].ActiveSelf);
        Assert.Same(c.Placement.Transform, c.HairModels[1].Transform.Parent);
        Assert.Equal(System.Numerics.Vector3.One, c.HairModels[1].Transform.LocalScale);
        Assert.True(c.Glasses[1].ActiveSelf);
        Assert.False(c.Glasses[0].ActiveSelf);
        Assert.Same(c.Irises[1], c.Eyes.SharedMaterials[1]);
        // Twice gives the same look.
        c.Addons.CheckAllAddons();
        // The hair is already on the placement point this time; the second pass must not send it
        // back or hide it.
        Assert.True(c.HairModels[1].ActiveSelf);
        Assert.True(c.Glasses[1].ActiveSelf);
    }

    [Fact]
    public void AHairColourTheListLacksLeavesTheHairsOwnColourNotBlack()
    {
        using var c = new Character();
        // Both lists hold ids 1 and 2 only, so 9 is unknown for hair colour and eyes alike. Stored
        // before switching on, it is the first thing the handler meets.
        c.Set("SelectedHairColorID", 9);
        c.Set("SelectedEyesID", 9);
        c.Root.SetActive(true);
        // The reset colour is the hair material's own colour, not its (black) glow.
        Assert.Equal(new Color(0.4f, 0.2f, 0.1f), c.HairMaterial.Color);
        Assert.Equal(Color.Black, c.HairMaterial.EmissionColor);
        Assert.Same(c.DefaultIris, c.Eyes.SharedMaterials[1]);
        c.Set("SelectedHairColorID", 2);
        // An unknown id must not block later ones: once 2 is stored, its listed colour replaces
        // the hair's own.
        c.Addons.CheckAllAddons();
        Assert.Equal(new Color(0.9f, 0.8f, 0.3f), c.HairMaterial.Color);
    }

    [Theory]
    [InlineData(2, "Night")]
    [InlineData(1, "Shirt")] // a set the character does not list changes nothing
    public void ADressSetReplacesItsMaterialsWhenTheCharacterIsEnabled(int set, string expected)
    {
        using var c = new Character();
        // Stored before the root is switched on, because the set is applied at that moment.
        c.Set("SelectedDressSetID", set);
        c.Root.SetActive(true);
        Assert.Equal(expected, c.Shirt.SharedMaterial!.Name);
    }

    [Fact]
    public void PreviewingLockedGlassesThenLeavingTakesThemOffTheCharacterAgain()
    {
        using var c = new Character();
        c.Root.SetActive(true);
        var root = c.World.CreateObject("Screen");
        root.SetActive(false);
        // Only the item list is set: no panels, entries or purchases component. Browsing and
        // leaving have to work without them.
        var glasses = root.AddComponent<GlassesSelection>(s => s.glasses =
        [
            new() { id = 1, isLocked = false, isSelected = true },
            new() { id = 2, coinValue = 100, isLocked = true },
        ]);
        root.SetActive(true);
        // Nothing here calls CheckAllAddons, so the screen itself has to make the character in the
        // same world put the glasses on.
        glasses.SelectGlasses(2);
        Assert.True(c.Glasses[0].ActiveSelf);
        root.SetActive(false);
        Assert.Equal(1, c.World.Prefs.GetInt("SelectedGlassesID", 0));
        // Id 1 has no model, so putting the saved choice back means hiding the previewed glasses.
        Assert.False(c.Glasses[0].ActiveSelf);
    }
}
