/*
 * Builds a customisation screen: a lit preview stage with character and weapon models, a card of
 * six tabbed item pages, and two purchase dialogs. Build works in a fixed order: stage and models,
 * dialogs, pages with their selection and purchase components, the per-page TabPage settings, and
 * then the TabSelection that opens pages. BuildPage lays out controls without behaviour, and Wire
 * later joins them to a selection screen, a purchase component and an ItemBrowser. Pages,
 * purchases, browsers and buttons are parallel lists indexed by CustomiseTab, so their orders must
 * agree. Handlers made early capture local variables that Build assigns later. The finished object
 * mostly holds references to what was built.
 */
using System.Globalization;
using System.Numerics;
using Mowfield.Content.Shared.Catalogue;
using Mowfield.Content.Shared.Ui;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Customisation;
using Mowfield.Game.Menu;
using Mowfield.Game.Presentation;
using T = Mowfield.Content.Framework.Customisation.CustomiseTexts;

namespace Mowfield.Content.Framework.Customisation;

/// <summary>
/// The character modification screen, built whole: the preview character on a turntable with
/// the weapon in its hand, a tab bar (character, weapon with bullet colours, glasses, hair, hair
/// colour, eyes), each tab's item list with lock marks, prices in coins, buy and buy-all with the
/// confirmation and the not-enough panels, select, and the coin counter. The scenes
/// "CharacterSelection" and "WeaponSelection" are this screen opened on one tab; the framework's
/// menu hosts it as one of its panels.
/// </summary>
public sealed class CharacterModificationScreen
{
    private static readonly Vector2 Top = UiKit.Top;
    private static readonly Vector2 Bottom = UiKit.Bottom;
    private static readonly Vector2 Centre = UiKit.Centre;
    private static readonly Vector2 Left = UiKit.Left;
    private static readonly Vector2 Right = UiKit.Right;

    /// <summary>The button lock-out after the screen opens, in real seconds.</summary>
    public const float ButtonLockOut = 0.4f;
    private static readonly Color SoftText = UiTheme.Cream;

    public required SceneObject Root { get; init; }
    public required SceneObject Stage { get; init; }
    public required TabSelection Tabs { get; init; }

    /// <summary>The page of each tab, in the order of <see cref="CustomiseTab"/>.</summary>
    public required IReadOnlyList<SceneObject> Pages { get; init; }

    /// <summary>The purchase component of each tab, in the same order.</summary>
    public required IReadOnlyList<ItemPurchases> Purchases { get; init; }
    public required EnableButtons Lockout { get; init; }
    public required PlayersSelection Players { get; init; }
    public required WeaponSelector Weapons { get; init; }
    public required GlassesSelection Glasses { get; init; }
    public required HairSelection Hair { get; init; }
    public required hairColorColorSelection HairColours { get; init; }
    public required EyesSelection Eyes { get; init; }
    public required PlayerPurchases PlayerPurchases { get; init; }
    public required WeaponPurchases WeaponPurchases { get; init; }
    /// <summary>
    /// One component serves the four add-on tabs, so entries 2 to 5 of Purchases are this same
    /// object.
    /// </summary>
    public required AddonPurchases AddonPurchases { get; init; }
    public required SceneObject Confirmation { get; init; }
    public required SceneObject NotEnough { get; init; }
    public required TextLabel ConfirmationPrice { get; init; }
    /// <summary>
    /// Keyed by catalogue id, not by list position, as is WeaponObjects. The ids must be unique in
    /// the catalogue, since Build assigns by id and a repeat would replace the earlier entry.
    /// </summary>
    public required IReadOnlyDictionary<int, DressedCharacter> Characters { get; init; }
    public required IReadOnlyDictionary<int, SceneObject> WeaponObjects { get; init; }
    /// <summary>
    /// This list and the four button lists below hold one entry per tab in CustomiseTab order,
    /// because Build fills them in the same sequence as Pages.
    /// </summary>
    public required IReadOnlyList<ItemBrowser> Browsers { get; init; }
    public required IReadOnlyList<Button> TabButtons { get; init; }
    public required IReadOnlyList<Button> BuyButtons { get; init; }
    public required IReadOnlyList<Button> BuyAllButtons { get; init; }
    public required IReadOnlyList<Button> SelectButtons { get; init; }
    public required Button YesButton { get; init; }
    public required Button BackButton { get; init; }
    public required MeshRenderer BulletPreview { get; init; }

    /// <summary>The tab open now (the character tab before any is open).</summary>
    public CustomiseTab CurrentTab => CurrentTabOf(Pages);

    /// <summary>Opens a tab as its button does.</summary>
    public void OpenTab(CustomiseTab tab) => Open(Tabs, tab);

    /// <summary>
    /// Derives the open tab from the pages themselves, so there is no separate field to keep in
    /// step. The first page whose own active flag is set wins, and its index is cast to the enum:
    /// with only pages[1] active the answer is Weapon. An empty list or no active page gives
    /// Character.
    /// </summary>
    private static CustomiseTab CurrentTabOf(IReadOnlyList<SceneObject> pages)
    {
        for (var i = 0; i < pages.Count; i++)
        {
            if (pages[i].ActiveSelf)
            {
                return (CustomiseTab)i;
            }
        }
        return CustomiseTab.Character;
    }

    /// <summary>
    /// Static and given its TabSelection, because Build needs it before a screen instance exists:
    /// for the tab buttons and for the opening tab.
    /// </summary>
    private static void Open(TabSelection tabs, CustomiseTab tab)
    {
        switch (tab)
        {
            case CustomiseTab.Character:
                tabs.EnablePlayerTab();
                break;
            case CustomiseTab.Weapon:
                tabs.EnableWeaponTab();
                break;
            case CustomiseTab.Glasses:
                tabs.EnableGlassesTab();
                break;
            case CustomiseTab.Hair:
                tabs.EnableHairTab();
                break;
            case CustomiseTab.HairColour:
                tabs.EnableHairColorTab();
                break;
            case CustomiseTab.Eyes:
                tabs.EnableEyesTab();
                break;
            default:
                // A new CustomiseTab value needs a case here, as well as an entry in each list
                // that Build indexes by tab.
                throw new ArgumentOutOfRangeException(nameof(tab), tab, null);
        }
    }

    /// <summary>The character shown on the turntable now, or null.</summary>
    public DressedCharacter? ShownCharacter
    {
        get
        {
            // Tests activity through the parents, not just the model's own flag, so a character
            // switched on under a hidden stage does not count as shown and the result is null.
            foreach (var c in Characters.Values)
            {
                if (c.Root.ActiveInHierarchy)
                {
                    return c;
                }
            }
            return null;
        }
    }

    /// <summary>
    /// Builds the screen: its panel under <paramref name="canvas"/>, its dialogs under
    /// <paramref name="popups"/> (a canvas drawn above), the preview set in the world. The back
    /// button runs <paramref name="onBack"/>.
    /// </summary>
    public static CharacterModificationScreen Build(World world, SceneObject canvas, SceneObject popups, CustomiseTab openOn, Action? onBack)
    {
        // Comes first because the characters and the held weapon are parented to the turntable. It
        // also changes the world's render settings.
        var (stage, turntable) = BuildStage(world);
        var characters = new Dictionary<int, DressedCharacter>();
        // Starts inactive, so a weapon or bullet switched on beneath it stays unseen until the
        // holder itself is activated.
        var weaponHolder = turntable.Child("HeldWeapon").Inactive();
        // The models get their own scaled child so that the 1.8 applies to them alone. The bullet
        // preview hangs directly from the holder and has its own scale of 1.1.
        var weaponModels = weaponHolder.Child("Models").Scaled(1.8f);
        var weaponObjects = new Dictionary<int, SceneObject>();
        foreach (var w in StoryCatalogue.Weapons)
        {
            // Each weapon is built once and hidden. Changing weapon is then a matter of switching
            // these objects, which the weapon records below refer to.
            weaponObjects[w.Id] = WeaponModels.Build(world, w, weaponModels.Transform).Inactive();
        }
        foreach (var c in StoryCatalogue.Characters)
        {
            var dressed = CharacterDresser.Build(world, c, turntable.Transform);
            dressed.Root.AddComponent<BlobShadow>(s =>
            {
                s.Radius = 0.45f;
                s.Offset = new Vector3(0f, 0.4f, 0f);
            });
            // Whoever is shown takes the weapon into the hand.
            dressed.WeaponPoint.AddComponent<ChildMaker>(m =>
            {
                // The same holder is handed to each character's ChildMaker: there is one set of
                // weapon models and one bullet, passed from hand to hand, not a copy per
                // character.
                m.child = weaponHolder.Transform;
                m.resetTransform = true;
            });
            // Switched off only after its shadow and ChildMaker are attached. The models stand on
            // the same turntable, so just the kept one is switched on after the loop.
            dressed.Root.SetActive(false);
            characters[c.Id] = dressed;
        }
        // Until a screen shows something else: the character and weapon kept.
        characters.GetValueOrDefault(GameSettings.SelectedStoryPlayerId)?.Root.SetActive(true);
        // A saved id that the catalogue does not have finds nothing, and the null check leaves the
        // weapons off instead of throwing. The character line above works the same way.
        weaponObjects.GetValueOrDefault(GameSettings.SelectedWeaponId)?.SetActive(true);

        // The bullet rides on the gun, just over its barrel and pointing where it points: a sample
        // fixed in the scene floated off as the character moved.
        var bullet = weaponHolder.Child("BulletPreview").At(0f, 0.24f, 0.12f).Scaled(1.1f).Add<MeshRenderer>(r =>
        {
            r.Mesh = ShotMeshes.StandardBullet;
            // Starts with the first catalogue bullet, so the catalogue must hold at least one.
            // BulletPreview gets the means to change the materials through materialsOf.
            r.SharedMaterials = WeaponModels.BulletMaterials(StoryCatalogue.Bullets[0]);
        });
        bullet.SceneObject.AddComponent<BulletPreview>(p =>
        {
            p.bullet = bullet;
            // Maps a bullet id to its materials when asked. An id that the catalogue does not know
            // gives null, so the user of this function must allow for that.
            p.materialsOf = id => StoryCatalogue.Bullet(id) is { } b ? WeaponModels.BulletMaterials(b) : null;
        });

        var root = UiKit.Fill(canvas, "CharacterModification");
        // Made once the pages exist; the tab buttons and the dialogs reach it through these.
        TabSelection? tabs = null;
        // Both start empty and are replaced together once the pages exist. The dialog handlers
        // capture the variables and not the arrays, so they see the filled ones when a button is
        // pressed.
        SceneObject[] pageRoots = [];
        ItemPurchases[] tabPurchases = [];
        // The empty test is needed because CurrentTabOf answers Character, index 0, for an empty
        // list, and tabPurchases[0] would then be out of range. Callers get null and do nothing.
        ItemPurchases? CurrentPurchases() => pageRoots.Length == 0 ? null : tabPurchases[(int)CurrentTabOf(pageRoots)];

        var back = UiKit.Button(root, "BackButton", UiKit.TopLeft, new Vector2(40f, -50f), new Vector2(150f, 150f), UiTheme.Plain, "", UIIcon.ArrowLeft, onBack);
        var plate = UiKit.Element(root, "TitlePlate", Top, new Vector2(0f, -50f), new Vector2(440f, 140f));
        plate.Paint(UiTheme.Night, ImageShape.RoundedRectangle, 70f);
        // Only the starting text depends on openOn. The label is also given to each page's TabPage
        // below, together with the title key that belongs to that page.
        var title = UiKit.Caption(plate, T.Get(openOn == CustomiseTab.Weapon ? T.TitleWeapon : T.TitleCharacter), UiTheme.HeadingSize, UiTheme.Text);
        BuildCoinCounter(root);

        var card = UiKit.Element(root, "Card", Bottom, new Vector2(0f, 24f), new Vector2(1040f, 900f));
        card.Paint(UiTheme.Night, ImageShape.RoundedRectangle, 56f, catchesPointer: true);
        card.AddComponent<OrientationLayout>(o =>
        {
            o.landscapeAnchor = UiKit.BottomRight;
            o.landscapePosition = new Vector2(-30f, 24f);
            o.landscapeScale = 0.92f;
        });

        // Built before the pages because the purchase components take confirm and notEnough as
        // fields. The purchases do not exist yet, so the dialogs get a function to find them at
        // the time of a click.
        var (confirm, notEnough, confirmPrice, sure, yes, ok) = BuildDialogs(popups, CurrentPurchases);

        // ---- the tab bar -------------------------------------------------------------------
        var tabBar = UiKit.Element(card, "TabBar", Top, new Vector2(0f, -20f), new Vector2(1000f, 110f));
        // The order must follow CustomiseTab, since the loop casts the index to the enum: entry 2
        // labels the button that opens Glasses.
        string[] tabTexts = [T.TabCharacter, T.TabWeapon, T.TabGlasses, T.TabHair, T.TabHairColour, T.TabEyes];
        var tabButtons = new List<Button>();
        var marks = new List<SceneObject>();
        for (var i = 0; i < tabTexts.Length; i++)
        {
            // Declared inside the loop so that each click handler captures its own tab. Capturing
            // i instead would leave the handlers sharing one variable, which ends at 6.
            var tab = (CustomiseTab)i;
            // The centres run from -415 to 415 in steps of 166, evenly about the middle of the
            // bar. Tabs are 158 wide, which leaves 8 between neighbours and puts the outer edges
            // at 494, inside the bar's half width of 500.
            var (button, mark) = TabButton(tabBar, tab.ToString(), new Vector2(-415f + i * 166f, 0f), T.Get(tabTexts[i]), () =>
            {
                // The TabSelection is made near the end of Build, after the pages it switches
                // between. Until then a press does nothing.
                if (tabs != null)
                {
                    Open(tabs, tab);
                }
            });
            tabButtons.Add(button);
            marks.Add(mark);
        }

        var browsers = new List<ItemBrowser>();
        var buyButtons = new List<Button>();
        var buyAllButtons = new List<Button>();
        var selectButtons = new List<Button>();

        // ---- characters ----------------------------------------------------------------------
        var records = new List<PlayersSelection.Player>();
        foreach (var c in StoryCatalogue.Characters)
        {
            // The starting lock follows the price, so an item priced 0 begins unlocked, while the
            // starting choice follows id 1. Records keep the catalogue's order, because the page's
            // cells and lock marks are matched to them by position.
            records.Add(new PlayersSelection.Player
            {
                name = T.Item(T.CharacterItem, c.Id),
                id = c.Id,
                associatedObject = characters[c.Id].Root,
                hasDressSet = c.DressSetId > 0,
                dressSetId = c.DressSetId,
                coinValue = c.Price,
                isLocked = c.Price > 0,
                isSelected = c.Id == 1,
            });
        }
        // A null swatch gives numbered cells, and toggles: false gives plain buttons whose
        // highlights start hidden.
        var playerPage = BuildPage(card, "CharacterPage", Entries(StoryCatalogue.Characters, c => (c.Id, T.Item(T.CharacterItem, c.Id), (Color?)null)), toggles: false);
        var players = playerPage.Root.AddComponent<PlayersSelection>(s =>
        {
            s.storyCharacters = true;
            s.player = records.ToArray();
            s.playerContent = playerPage.Content;
            s.lockedUI = playerPage.Locked;
            s.unlockedUI = playerPage.Unlocked;
            s.coinValue = playerPage.Price;
            s.unlockAllPlayersObjects = [playerPage.BuyAll.SceneObject];
        });
        var playerPurchases = playerPage.Root.AddComponent<PlayerPurchases>(p =>
        {
            p.currency = Currency.Coins;
            p.playerSelection = players;
            p.playerUISelectBtn = playerPage.Select;
            p.playerUISelectText = playerPage.SelectCaption;
            p.selectText = T.Get(T.Select);
            p.selectedText = T.Get(T.Selected);
            p.areYouSurePopUp = confirm;
            p.notEnoughCoinsPanel = notEnough;
        });
        // The lock test needs both conditions: a character shows as locked only while its own
        // record says so and the all-unlocked flag is not 1. With the flag at 1, a record still
        // marked locked is treated as open.
        var playerBrowser = Wire(playerPage, players, playerPurchases, sure,
            players.SelectPlayer, () => players.currentSelectedPlayerId == players.ChosenId,
            i => players.player[i].isLocked && players.AllUnlockedFlag != 1,
            playerPurchases.SelectedPlayer, playerPurchases.UnSelectedPlayer,
            players.SaveSelection, playerPurchases.PurchasePlayerWithCoins, playerPurchases.PurchaseAllPlayersWithCoins);
        browsers.Add(playerBrowser);

        // ---- weapons and bullets ---------------------------------------------------------------
        var weaponRecords = new List<WeaponSelector.Weapon>();
        foreach (var w in StoryCatalogue.Weapons)
        {
            // Follows the same rules as the character records: price above 0 starts locked, id 1
            // starts selected, and catalogue order is kept. The associated object is the hidden
            // model built earlier under the weapon holder.
            weaponRecords.Add(new WeaponSelector.Weapon
            {
                name = T.Item(T.WeaponItem, w.Id),
                id = w.Id,
                associatedObject = weaponObjects[w.Id],
                coinValue = w.Price,
                isLocked = w.Price > 0,
                isSelected = w.Id == 1,
            });
        }
        var weaponPage = BuildPage(card, "WeaponPage", Entries(StoryCatalogue.Weapons, w => (w.Id, T.Item(T.WeaponItem, w.Id), (Color?)null)), toggles: true);
        // Comes before the selector, which takes the records as a field. The buttons are returned
        // separately because their handlers need the selector, which does not exist yet.
        var bulletRecords = BuildBullets(weaponPage.Root, out var bulletButtons);
        var weapons = weaponPage.Root.AddComponent<WeaponSelector>(s =>
        {
            s.weapons = weaponRecords.ToArray();
            s.weaponContent = weaponPage.Content;
            s.lockedUI = weaponPage.Locked;
            s.unlockedUI = weaponPage.Unlocked;
            s.coinValue = weaponPage.Price;
            s.bullets = bulletRecords;
            s.unlockAllWeaponObjects = [weaponPage.BuyAll.SceneObject];
        });
        // Hooked up only now that weapons is assigned. The loop variables are new on each pass, so
        // each handler keeps its own bullet id.
        foreach (var (id, button) in bulletButtons)
        {
            button.OnClick.AddListener(() => weapons.SelectBullet(id));
        }
        var weaponPurchases = weaponPage.Root.AddComponent<WeaponPurchases>(p =>
        {
            p.weaponSelector = weapons;
            p.weaponUISelectBtn = weaponPage.Select;
            p.weaponUISelectText = weaponPage.SelectCaption;
            p.selectText = T.Get(T.Select);
            p.selectedText = T.Get(T.Selected);
            p.areYouSurePopUp = confirm;
            p.notEnoughCoinsPanel = notEnough;
        });
        // The lock test pairs each record's flag with the saved all-weapons setting, read at each
        // call, so buying everything can open items whose own record still says locked.
        browsers.Add(Wire(weaponPage, weapons, weaponPurchases, sure,
            weapons.SelectWeapon, () => weapons.ShownItemId == weapons.LastSavedId,
            i => weapons.weapons[i].isLocked && GameSettings.AllWeaponsUnlocked != 1,
            weaponPurchases.SelectedWeapon, weaponPurchases.UnSelectedWeapon,
            weapons.SaveSelection, weaponPurchases.PurchaseWeaponWithCoins, weaponPurchases.PurchaseAllWeaponsWithCoins));

        // ---- add-ons -----------------------------------------------------------------------------
        // One purchase component sells whichever add-on tab is open.
        var addonPurchases = root.AddComponent<AddonPurchases>(p =>
        {
            // The component sits on the root and not on a page because four pages share it. Its
            // four selection fields are not set here: each AddonTab call below fills one through
            // its link function.
            p.selectText = T.Get(T.Select);
            p.selectedText = T.Get(T.Selected);
            p.areYouSurePopUp = confirm;
            p.notEnoughCoinsPanel = notEnough;
        });

        // ---- the add-on tabs: one page each, sold through the one add-on purchase component ----
        var (glassesPage, glasses) = AddonTab<GlassesSelection, GlassesSelection.Glasses, ModelItem>(card, "GlassesPage", StoryCatalogue.Glasses,
            g => (g.Id, T.Item(T.GlassesItem, g.Id), g.Price, null), toggles: true, (s, items, content) => (s.glasses, s.glassesContent) = (items, content),
            s => addonPurchases.glassesSelection = s, addonPurchases, sure, browsers);
        var (hairPage, hair) = AddonTab<HairSelection, HairSelection.Hair, ModelItem>(card, "HairPage", StoryCatalogue.Hair,
            h => (h.Id, T.Item(T.HairItem, h.Id), h.Price, null), toggles: false, (s, items, content) => (s.hair, s.hairContent) = (items, content),
            s => addonPurchases.hairSelection = s, addonPurchases, sure, browsers);
        // Passes the item's colour as the swatch, so the cells are round colour samples without
        // numbers. The eyes tab below does the same, while glasses and hair pass null.
        var (colourPage, colours) = AddonTab<hairColorColorSelection, hairColorColorSelection.HairColor, ColourItem>(card, "HairColourPage", StoryCatalogue.HairColours,
            c => (c.Id, T.Item(T.HairColourItem, c.Id), c.Price, c.Color), toggles: false, (s, items, content) => (s.hairColor, s.hairColorContent) = (items, content),
            s => addonPurchases.hairColorSelection = s, addonPurchases, sure, browsers);
        var (eyesPage, eyes) = AddonTab<EyesSelection, EyesSelection.Eyes, ColourItem>(card, "EyesPage", StoryCatalogue.EyeColours,
            e => (e.Id, T.Item(T.EyesItem, e.Id), e.Price, e.Color), toggles: true, (s, items, content) => (s.eyes, s.eyesContent) = (items, content),
            s => addonPurchases.eyesSelection = s, addonPurchases, sure, browsers);

        // Must be in CustomiseTab order. CurrentTabOf, tabPurchases and the settings loop below
        // all treat the index in this array as the tab.
        Page[] pages = [playerPage, weaponPage, glassesPage, hairPage, colourPage, eyesPage];
        foreach (var page in pages)
        {
            buyButtons.Add(page.Buy);
            buyAllButtons.Add(page.BuyAll);
            selectButtons.Add(page.Select);
            // Pages start closed, so that no page counts as current until the TabSelection opens
            // one.
            page.Root.SetActive(false);
        }
        pageRoots = Array.ConvertAll(pages, p => p.Root);
        // Parallel to pageRoots. The add-on component is repeated so that index 2, 3, 4 or 5 leads
        // a dialog's answer to the same seller, which has to work out for itself which add-on is
        // on sale.
        tabPurchases = [playerPurchases, weaponPurchases, addonPurchases, addonPurchases, addonPurchases, addonPurchases];
        var framing = stage.GetComponentInChildren<PreviewFraming>();
        var spinner = turntable.GetComponent<Turntable>();
        // Gathers the glasses of every character, not just the one shown, because the player may
        // change character between visits to the eyes tab.
        var allGlasses = new List<Transform>();
        foreach (var c in characters.Values)
        {
            foreach (var g in c.Glasses.Values)
            {
                allGlasses.Add(g.Transform);
            }
        }
        // Each page puts the glasses back on the nose; the eyes page lifts them.
        var glassesOnPages = allGlasses.ToArray();
        // The resting poses are recorded before any tab is opened. Taken after the eyes page had
        // lifted the glasses, they would store the lifted pose as the one to return to. Entry i of
        // both arrays belongs to glassesOnPages[i].
        var glassesRestPositions = Array.ConvertAll(glassesOnPages, g => g.LocalPosition);
        var glassesRestRotations = Array.ConvertAll(glassesOnPages, g => g.LocalRotation);
        for (var i = 0; i < pages.Length; i++)
        {
            var tab = pages[i].Tab;
            // Glasses is index 2, so the character and weapon tabs keep the wide view and tabs 2
            // to 5 get the close one. The comparison relies on the add-on tabs coming last in the
            // enum.
            tab.closeUp = i >= (int)CustomiseTab.Glasses;
            tab.framing = framing;
            tab.turntable = spinner;
            // Keeps the normal speed beside the turntable reference, so a page can restore it
            // after changing it. Without a Turntable component the speed is 0.
            tab.turnSpeed = spinner?.degreesPerSecond ?? 0f;
            tab.title = title;
            tab.titleKey = i == (int)CustomiseTab.Weapon ? T.TitleWeapon : T.TitleCharacter;
            // The bullet sample is tied to the weapon tab: showsWeapon is true for that page
            // alone, while the list itself goes to each page.
            tab.weaponOnly = [bullet.SceneObject];
            tab.showsWeapon = i == (int)CustomiseTab.Weapon;
            tab.glasses = glassesOnPages;
            tab.glassesRestPositions = glassesRestPositions;
            tab.glassesRestRotations = glassesRestRotations;
            tab.liftsGlasses = i == (int)CustomiseTab.Eyes;
            // Leaving the character tab puts the kept character back on the turntable.
            tab.players = i == (int)CustomiseTab.Character ? null : players;
            // Only add-on pages get these. Their purchase component is shared and has no select
            // button of its own, unlike the character and weapon ones, which were given theirs
            // when they were made.
            if (i >= (int)CustomiseTab.Glasses)
            {
                tab.addonPurchases = addonPurchases;
                tab.selectButton = pages[i].Select;
                tab.selectCaption = pages[i].SelectCaption;
            }
        }
        // Assigning this variable brings the tab buttons to life, since their handlers test it for
        // null. It comes after the page settings loop, so a page is fully set up before it can be
        // opened.
        tabs = root.AddComponent<TabSelection>(t =>
        {
            t.playerTab = tabButtons[(int)CustomiseTab.Character];
            t.weaponTab = tabButtons[(int)CustomiseTab.Weapon];
            t.glassesTab = tabButtons[(int)CustomiseTab.Glasses];
            t.hairTab = tabButtons[(int)CustomiseTab.Hair];
            t.hairColorTab = tabButtons[(int)CustomiseTab.HairColour];
            t.eyesTab = tabButtons[(int)CustomiseTab.Eyes];
            t.playerSelection = playerPage.Root;
            t.weaponSelection = weaponPage.Root;
            t.glassesSelection = glassesPage.Root;
            t.hairSelection = hairPage.Root;
            t.hairColorSelection = colourPage.Root;
            t.eyesSelection = eyesPage.Root;
            t.addonPurchases = addonPurchases;
            // Every character here wears every add-on; the tabs stay.
            t.checkAddonsOnStart = false;
            // Opened on the character tab each time the screen shows; the scenes on another tab open it once.
            t.hasPlayerTab = openOn == CustomiseTab.Character;
        });
        if (openOn != CustomiseTab.Character)
        {
            // Goes through the same path as a tab button. It has to follow the settings loop,
            // because the opened page uses the framing, title and glasses given to it there.
            Open(tabs, openOn);
        }
        // Sets the first state of the sample outright, so a screen opened on another tab does not
        // begin with a bullet showing.
        bullet.SceneObject.SetActive(openOn == CustomiseTab.Weapon);
        // The panel is shared by the six tabs, so the handler looks up the open tab's purchases at
        // each click and does not hold on to one component.
        ok.OnClick.AddListener(() => CurrentPurchases()?.CloseNotEnoughCoinsPanel());
        // Built in English: every label whose text the string tables know follows the chosen
        // language, wherever the screen is hosted.
        LocalisedLabel.LocaliseAll(root);
        // The dialogs hang under the popups canvas and not under root, so the pass over root does
        // not reach them and each needs its own.
        LocalisedLabel.LocaliseAll(confirm);
        LocalisedLabel.LocaliseAll(notEnough);
        // Added last so it finds every control; it runs again each time the screen is shown.
        var lockout = root.AddComponent<EnableButtons>(e => e.activationDelay = ButtonLockOut);

        return new CharacterModificationScreen
        {
            Root = root,
            Stage = stage,
            Tabs = tabs,
            Pages = pageRoots,
            Purchases = tabPurchases,
            Lockout = lockout,
            Players = players,
            Weapons = weapons,
            Glasses = glasses,
            Hair = hair,
            HairColours = colours,
            Eyes = eyes,
            PlayerPurchases = playerPurchases,
            WeaponPurchases = weaponPurchases,
            AddonPurchases = addonPurchases,
            Confirmation = confirm,
            NotEnough = notEnough,
            ConfirmationPrice = confirmPrice,
            Characters = characters,
            WeaponObjects = weaponObjects,
            Browsers = browsers,
            TabButtons = tabButtons,
            BuyButtons = buyButtons,
            BuyAllButtons = buyAllButtons,
            SelectButtons = selectButtons,
            YesButton = yes,
            BackButton = back,
            BulletPreview = bullet,
        };
    }

    // ---- the preview set ---------------------------------------------------------------------

    private static (SceneObject Stage, SceneObject Turntable) BuildStage(World world)
    {
        // These settings belong to the world's renderer, not to the stage object, so building this
        // screen changes the sky, ambient light and fog for whatever else that world draws.
        var render = world.GetSystem<RenderWorld>().Settings;
        render.SkyTop = Color.FromHex("#1F2A44");
        render.SkyHorizon = Color.FromHex("#4A5D85");
        render.SkyGround = Color.FromHex("#2B3550");
        render.AmbientLight = new Color(0.6f, 0.62f, 0.7f);
        render.Fog = false;

        var stage = world.Object("PreviewStage");
        var camera = stage.Child("Main Camera").Tagged(Camera.MainCameraTag);
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 40f;
            c.NearClip = 0.3f;
            c.FarClip = 60f;
        });
        // Build later finds this component by searching the stage's children, and hands it to each
        // page to control the view.
        camera.AddComponent<PreviewFraming>();
        // A showroom: a warm key from the front left, high; behind the turntable a cool glow the
        // figure stands out against, edge-lit; a soft round shadow on the disc under it.
        stage.Child("Key Light").Turned(38f, -40f, 0f).With<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = new Color(1f, 0.94f, 0.84f);
            l.Intensity = 1.25f;
        });
        var floor = new Material("StageFloor", Color.FromHex("#34406A"));
        var rim = new Material("StageRim", UiTheme.Coin);
        stage.Part("Backdrop", Meshes.UnitPlane, new Material("StageBack", Color.FromHex("#2B3550")), new Vector3(0f, 0f, 6f), new Vector3(4f, 1f, 4f));
        // Slightly wider than the disc laid over it, 1.9 against 1.8, so it shows as a
        // coin-coloured band round the edge.
        stage.Part("Rim", Meshes.UnitCylinder, rim, new Vector3(0f, 0.03f, 0f), new Vector3(1.9f, 0.03f, 1.9f));
        // The disc's height and vertical scale, 0.07 + 0.02, add up to DiscTop, 0.09. Change them
        // together, or the characters will float above the disc or sink into it.
        stage.Part("Disc", Meshes.UnitCylinder, floor, new Vector3(0f, 0.07f, 0f), new Vector3(1.8f, 0.02f, 1.8f));
        ShowroomGlow(stage);
        FloorShadow(stage);
        var turntable = stage.Child("Turntable").At(0f, DiscTop, 0f).Turned(0f, 200f, 0f);
        // At 18 degrees a second a full turn takes 20 seconds. The pages read their turn speed
        // from this field, so this is the one place to change it.
        turntable.AddComponent<Turntable>(t => t.degreesPerSecond = 18f);
        return (stage, turntable);
    }

    /// <summary>Height of the turntable's top, where the characters stand.</summary>
    public const float DiscTop = 0.09f;

    /// <summary>
    /// The back light: rings of cool light behind the figure, brightest at the middle, so its
    /// outline reads bright against the dark backdrop as a rim light would draw it.
    /// </summary>
    private static void ShowroomGlow(SceneObject stage)
    {
        // Stands between the turntable at z 0 and the backdrop at z 6, so the light falls behind
        // the figure but in front of the wall.
        var glow = stage.Child("Rim Glow").At(0f, 1.25f, 1.4f);
        // The brightness comes from overlap: each disc is faint, with alpha 0.11, and the smaller
        // ones lie over the larger. Under ordinary alpha blending the centre, covered by six,
        // reaches about 0.5, while the outermost ring stays at 0.11. Adding a size therefore
        // brightens the middle too.
        float[] sizes = [3f, 2.6f, 2.2f, 1.8f, 1.4f, 1f];
        for (var i = 0; i < sizes.Length; i++)
        {
            var size = sizes[i];
            glow.Child("Glow " + (i + 1).ToString(CultureInfo.InvariantCulture)).AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = SpriteRenderer.Circle;
                r.Billboard = true;
                // Narrower than it is tall, to suit a standing figure: the largest disc is 2.4 by
                // 3.
                r.Size = new Vector2(size * 0.8f, size);
                r.Color = new Color(0.55f, 0.7f, 1f, 0.11f);
                // The discs share one position, so depth cannot order them. The sorting order
                // fixes it, with the smallest on top.
                r.SortingOrder = i;
            });
        }
    }

    /// <summary>A soft round shadow on the disc: rings of shade, darkest under the feet.</summary>
    private static void FloorShadow(SceneObject stage)
    {
        // Turned 90 degrees to lie flat, and raised 0.006 above the disc so that the two surfaces
        // do not flicker through each other.
        var shadow = stage.Child("Floor Shadow").At(0f, DiscTop + 0.006f, 0f).Turned(90f, 0f, 0f);
        // Built up by overlap like the back glow: five layers of alpha 0.16 come to about 0.58 at
        // the centre under ordinary blending and 0.16 at the outer edge.
        float[] sizes = [1.7f, 1.4f, 1.1f, 0.85f, 0.6f];
        for (var i = 0; i < sizes.Length; i++)
        {
            var size = sizes[i];
            shadow.Child("Shade " + (i + 1).ToString(CultureInfo.InvariantCulture)).AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = SpriteRenderer.Circle;
                r.Size = new Vector2(size, size);
                r.Color = new Color(0.02f, 0.03f, 0.08f, 0.16f);
                r.SortingOrder = i;
            });
        }
    }

    // ---- pages -------------------------------------------------------------------------------------

    private sealed class Page
    {
        /// <summary>
        /// The fields are handles to one page's controls. BuildPage fills them, and Wire and Build
        /// use them to attach behaviour, so the layout code needs no knowledge of what is being
        /// sold.
        /// </summary>
        public required SceneObject Root;
        public required TabPage Tab;
        public required SceneObject Content;
        public required SceneObject Locked;
        public required SceneObject Unlocked;
        public required TextLabel Price;
        public required TextLabel Name;
        public required Button Buy;
        public required Button Select;
        public required TextLabel SelectCaption;
        public required Button BuyAll;
        public required TextLabel BuyAllPrice;
        public required TextLabel BuyAllFull;
        public required Button Previous;
        public required Button Next;
        /// <summary>
        /// One entry per item, in item order. Just one of Button and Toggle is set, according to
        /// the toggles argument of BuildPage, and the other is null.
        /// </summary>
        public required List<(int Id, Button? Button, Toggle? Toggle)> Cells;
        /// <summary>
        /// In item order as well: mark i belongs to item i, which is how the browser's
        /// position-based lock test can be matched to it.
        /// </summary>
        public required List<SceneObject> LockMarks;
    }

    /// <summary>
    /// Reduces any catalogue list to what a page needs for its cells. The order is kept, since
    /// cells, lock marks and records are later matched by position.
    /// </summary>
    private static List<(int Id, string Name, Color? Swatch)> Entries<TSource>(IReadOnlyList<TSource> source, Func<TSource, (int, string, Color?)> of)
    {
        var list = new List<(int, string, Color?)>();
        foreach (var s in source)
        {
            list.Add(of(s));
        }
        return list;
    }

    /// <summary>Add-on records from the catalogue: the free first item comes unlocked and chosen, the rest locked.</summary>
    private static TItem[] Addons<TItem, TSource>(IReadOnlyList<TSource> source, Func<TSource, (int Id, string Name, int Price)> of) where TItem : SelectionItem, new()
    {
        var items = new TItem[source.Count];
        for (var i = 0; i < items.Length; i++)
        {
            var (id, name, price) = of(source[i]);
            // Lock and choice are separate tests: price decides the first and id the second. An
            // item with id 1 and price 0 starts open and chosen, and one with id 3 and price 200
            // starts locked and not chosen.
            items[i] = new TItem { name = name, id = id, coinValue = price, isLocked = price > 0, isSelected = id == 1 };
        }
        return items;
    }

    /// <summary>
    /// Lays out one tab's page and returns its controls without item behaviour. The empty labels
    /// for name, price and buy-all are filled by the selection and browser components that receive
    /// them. With toggles true the cells form an exclusive group, otherwise they are plain buttons.
    /// </summary>
    private static Page BuildPage(SceneObject card, string name, List<(int Id, string Name, Color? Swatch)> items, bool toggles)
    {
        var page = UiKit.Fill(card, name);
        // First on the page, so it is set up before the page's screen opens.
        var tabPage = page.AddComponent<TabPage>();

        var nameRow = UiKit.Element(page, "NameRow", Top, new Vector2(0f, -150f), new Vector2(1000f, 110f));
        // No handler yet, because the browser that steps through the items is made in Wire from
        // the finished page.
        var previous = UiKit.Button(nameRow, "PreviousButton", Left, Vector2.Zero, new Vector2(110f, 110f), UiTheme.Plain, "", UIIcon.ArrowLeft, null);
        // Keys and pads open the screen on its browser: Enter steps through the items, Down reaches select and buy.
        var next = UiKit.Button(nameRow, "NextButton", Right, Vector2.Zero, new Vector2(110f, 110f), UiTheme.Plain, "", UIIcon.ArrowRight, null).Navigation(defaultFocus: true);
        var nameLabel = UiKit.Label(nameRow, "ItemName", "", UiTheme.ButtonSize, UiTheme.Text, Centre, Vector2.Zero, new Vector2(740f, 110f));
        // The browser writes the English name; the label shows it in the chosen language.
        nameLabel.SceneObject.AddComponent<LocalisedLabel>();

        var list = UiKit.Element(page, "ItemList", Top, new Vector2(0f, -280f), new Vector2(1000f, 130f));
        var group = toggles ? list.AddComponent<ToggleGroup>() : null;
        var n = items.Count;
        // Cells are 130 wide with gaps of 10 until they no longer fit in 1000. Seven still fit,
        // taking 970; with eight the size drops to (1000 - 70) / 8 = 116.25. For an empty list the
        // float division gives infinity, so the minimum is 130 and the loop below does not run.
        var cellSize = MathF.Min(130f, (1000f - (n - 1) * 10f) / n);
        // The width the row really takes, used to centre it. Three cells take 3 x 130 + 20 = 410.
        var span = n * cellSize + (n - 1) * 10f;
        var cells = new List<(int, Button?, Toggle?)>();
        var lockMarks = new List<SceneObject>();
        for (var i = 0; i < n; i++)
        {
            var (id, itemName, swatch) = items[i];
            // Starts half a cell in from the left end of the centred row. With three cells the
            // centres are -205 + 65 = -140, then 0 and 140.
            var cell = UiKit.Element(list, "Entry" + id, Centre, new Vector2(-span / 2f + cellSize / 2f + i * (cellSize + 10f), 0f), new Vector2(cellSize, cellSize));
            // Centre-anchored cells: the kit placed the pivot at the anchor, which is the cell's centre.
            var face = cell.Paint(swatch ?? UiTheme.Slate, ImageShape.RoundedRectangle, 28f, catchesPointer: true);
            cell.AddComponent<Identifier>(x => x.id = id);
            // The highlight is the entry's first child, as the screens expect.
            var highlight = UiKit.Element(cell, "Highlight", Bottom, new Vector2(0f, -18f), new Vector2(cellSize - 16f, 12f));
            var highlightImage = highlight.Paint(UiTheme.Sun, ImageShape.RoundedRectangle, 6f);
            // For toggles the object stays active, because its image is handed to the Toggle as
            // its Graphic. For buttons it starts hidden.
            highlight.SetActive(toggles);
            // The number shown is the position in the row, not the id, so the third entry reads 3
            // whatever its id is.
            if (swatch == null)
            {
                UiKit.Label(cell, "Number", (i + 1).ToString(CultureInfo.InvariantCulture), UiTheme.LeadSize, UiTheme.Text, Centre, Vector2.Zero, new Vector2(cellSize, cellSize));
            }
            else
            {
                // Half the cell size, so the radius still fits when a long list shrinks the cells.
                face.CornerRadius = cellSize / 2f;
                face.Shape = ImageShape.Circle;
            }
            var mark = UiKit.Element(cell, "LockMark", UiKit.TopRight, new Vector2(6f, 6f), new Vector2(52f, 52f));
            mark.Paint(UiTheme.Ink, ImageShape.Circle, 0f);
            UiKit.Icon(mark, "Lock", UIIcon.Lock, UiTheme.Text, Centre, Vector2.Zero, 34f);
            lockMarks.Add(mark);
            // Both kinds of cell add to the same list, leaving the unused slot null, so Wire can
            // go through them in one loop.
            if (toggles)
            {
                var toggle = cell.AddComponent<Toggle>(t =>
                {
                    t.TargetGraphic = face;
                    t.Graphic = highlightImage;
                    t.Group = group;
                });
                cells.Add((id, null, toggle));
            }
            else
            {
                var button = cell.AddComponent<Button>(b => b.TargetGraphic = face);
                button.OnClick.AddListener(UiTheme.Click);
                cells.Add((id, button, null));
            }
        }

        var action = UiKit.Element(page, "Action", Top, new Vector2(0f, -440f), new Vector2(1000f, 150f));
        // The locked and unlocked groups fill the same area and both start hidden. The selection
        // screen receives them as lockedUI and unlockedUI, so they are meant to take turns and not
        // to be shown together.
        var locked = UiKit.Fill(action, "LockedUI");
        UiKit.Icon(locked, "Coin", UIIcon.Coin, UiTheme.Coin, Left, new Vector2(20f, 0f), 90f);
        var price = UiKit.Label(locked, "Price", "", UiTheme.PromptSize, UiTheme.Coin, Left, new Vector2(125f, 0f), new Vector2(420f, 120f), TextAlignment.MiddleLeft);
        var buy = UiKit.Button(locked, "BuyButton", Right, Vector2.Zero, new Vector2(400f, 150f), UiTheme.CoinOffer, T.Get(T.Buy), UIIcon.Cart, null, fontSize: UiTheme.HeadingSize);
        locked.SetActive(false);
        var unlocked = UiKit.Fill(action, "UnlockedUI");
        var select = UiKit.Button(unlocked, "SelectButton", Centre, Vector2.Zero, new Vector2(640f, 150f), UiTheme.Go, T.Get(T.Select), UIIcon.Check, null, fontSize: UiTheme.HeadingSize);
        unlocked.SetActive(false);

        var style = UiTheme.Sunny;
        // Created with no caption and no icon, because this button needs a row of its own: cart,
        // caption, struck-out full price, coin badge and current price, each placed by hand below.
        var buyAll = UiKit.Button(page, "BuyAllButton", Bottom, new Vector2(0f, 24f), new Vector2(1000f, 130f), style, "", UIIcon.None, null);
        var faceObj = buyAll.SceneObject;
        UiKit.Icon(faceObj, "Icon", UIIcon.Cart, style.Ink, Left, new Vector2(28f, 0f), 70f);
        UiKit.Label(faceObj, "Caption", T.Get(T.BuyAll), UiTheme.ButtonSize, style.Ink, Left, new Vector2(112f, 0f), new Vector2(320f, 110f), TextAlignment.MiddleLeft).Wrap = false;
        var full = UiKit.Label(faceObj, "FullPrice", "", UiTheme.BodySize, style.Ink, Left, new Vector2(450f, 0f), new Vector2(170f, 100f), bold: false);
        // A child of the full price label, so the line goes away with the label when its object is
        // hidden.
        UiKit.Element(full.SceneObject, "Strike", Centre, Vector2.Zero, new Vector2(130f, 6f)).Paint(style.Ink, ImageShape.Rectangle, 0f);
        var badge = UiKit.Element(faceObj, "CoinBadge", Left, new Vector2(640f, 0f), new Vector2(80f, 80f));
        badge.Paint(UiTheme.Ink, ImageShape.Circle, 0f);
        UiKit.Icon(badge, "Coin", UIIcon.Coin, UiTheme.Coin, Centre, Vector2.Zero, 60f);
        var allPrice = UiKit.Label(faceObj, "Price", "", UiTheme.ButtonSize, style.Ink, Left, new Vector2(735f, 0f), new Vector2(240f, 110f), TextAlignment.MiddleLeft);

        // The select caption is found by the child name "Caption", so it depends on how the kit
        // names a button's label. If that name changes, building the page fails here with a null
        // reference.
        return new Page
        {
            Root = page,
            Tab = tabPage,
            Content = list,
            Locked = locked,
            Unlocked = unlocked,
            Price = price,
            Name = nameLabel,
            Buy = buy,
            Select = select,
            SelectCaption = select.SceneObject.Transform.Find("Caption")!.SceneObject.GetComponent<TextLabel>()!,
            BuyAll = buyAll,
            BuyAllPrice = allPrice,
            BuyAllFull = full,
            Previous = previous,
            Next = next,
            Cells = cells,
            LockMarks = lockMarks,
        };
    }

    /// <summary>
    /// Joins a laid-out page to its selection screen and purchase component through an ItemBrowser.
    /// What differs between tabs comes in as functions: show takes an item id, whereas lockedAt
    /// takes a position in the list. The confirmation panel is shared by the tabs, so its text is
    /// rewritten at each purchase click.
    /// </summary>
    private static ItemBrowser Wire<TItem>(Page page, ItemSelection<TItem> screen, ItemPurchases purchases, AreYouSurePanel sure,
        Action<int> show, Func<bool> chosen, Func<int, bool> lockedAt, Action chosenLook, Action choosableLook,
        Action save, Action buyOne, Action buyAll) where TItem : SelectionItem
    {
        // Ids and names are copied once, so the screen's records must be complete before this
        // runs. Position i in ids, names, lock marks and toggles means the same item.
        var items = screen.AllItems;
        var ids = new int[items.Count];
        var names = new string[items.Count];
        for (var i = 0; i < ids.Length; i++)
        {
            ids[i] = items[i].id;
            names[i] = items[i].name;
        }
        var browser = page.Root.AddComponent<ItemBrowser>(b =>
        {
            b.ids = ids;
            b.names = names;
            // Passed as a function so that the browser reads the screen's present item each time.
            // The screen stays the one owner of what is shown. The price functions below work in
            // the same way.
            b.shownId = () => screen.ShownItemId;
            b.show = show;
            b.lockedAt = lockedAt;
            b.shownIsChosen = chosen;
            b.purchases = purchases;
            b.chosenLook = chosenLook;
            b.choosableLook = choosableLook;
            b.nameLabel = page.Name;
            b.lockMarks = page.LockMarks.ToArray();
            // On a page of plain buttons this array has the full length but holds only nulls.
            b.toggles = page.Cells.ConvertAll(c => c.Toggle).ToArray();
            b.buyAll = page.BuyAll.SceneObject;
            b.buyAllPrice = page.BuyAllPrice;
            b.buyAllFullPrice = page.BuyAllFull;
            b.allPrice = screen.GetAllCoinsValue;
            b.allFullPrice = screen.GetAllFullCoinsValue;
        });
        page.Previous.OnClick.AddListener(browser.Previous);
        page.Next.OnClick.AddListener(browser.Next);
        foreach (var (id, button, toggle) in page.Cells)
        {
            // Clicks go through the browser and not straight to the screen, so cells and arrows
            // change the item by the same route. A cell has either a button or a toggle, hence the
            // null checks.
            button?.OnClick.AddListener(() => browser.Show(id));
            toggle?.OnValueChanged.AddListener(on =>
            {
                // A toggle reports being switched off as well as on. Moving from item 2 to item 5
                // raises both events, and without this test the one from item 2 would show the old
                // item again.
                if (on)
                {
                    browser.Show(id);
                }
            });
        }
        page.Select.OnClick.AddListener(save);
        page.Buy.OnClick.AddListener(() =>
        {
            // The heading and description are written before buyOne runs, so a confirmation opened
            // by the purchase already names the right item. With no item shown the heading is
            // empty.
            sure.ChangeHeading(screen.ShownItem?.name ?? "");
            sure.ChangeDescription(T.Get(T.ConfirmOne));
            buyOne();
        });
        page.BuyAll.OnClick.AddListener(() =>
        {
            sure.ChangeHeading(T.Get(T.ConfirmAllHeading));
            var full = screen.GetAllFullCoinsValue();
            // The full price is mentioned only when it is higher than the asking price. With 5000
            // in full and 4000 asked, the text quotes 5000 as the sum saved on; with equal sums
            // the plain sentence is used.
            sure.ChangeDescription(full > screen.GetAllCoinsValue()
                ? Texts.Format(T.ConfirmInsteadOf, full.ToString(CultureInfo.InvariantCulture))
                : T.Get(T.ConfirmAll));
            buyAll();
        });
        return browser;
    }

    /// <summary>
    /// Fills in the parts of Wire that the add-on tabs share. An item counts as chosen when its id
    /// equals the last saved one, and the select button goes through the purchase component and not
    /// the screen's own save.
    /// </summary>
    private static ItemBrowser WireAddon<TItem>(Page page, AddonSelection<TItem> screen, AddonPurchases purchases, AreYouSurePanel sure, Action<int> show, Func<int, bool> lockedAt)
        where TItem : SelectionItem =>
        Wire(page, screen, purchases, sure, show, () => screen.ShownItemId == screen.LastSavedId, lockedAt,
            purchases.SelectedAddon, purchases.UnSelectedAddon, purchases.SelectButtonClick,
            purchases.PurchaseAddonWithCoins, purchases.PurchaseAllAddonItemsWithCoins);

    /// <summary>
    /// One add-on tab: its page listing <paramref name="source"/> (a swatch per entry where the
    /// item has a colour), its screen filled by <paramref name="fill"/> with the records and the
    /// list, handed to the purchase component by <paramref name="link"/>, and its browser.
    /// </summary>
    private static (Page Page, TScreen Screen) AddonTab<TScreen, TItem, TSource>(SceneObject card, string pageName, IReadOnlyList<TSource> source,
        Func<TSource, (int Id, string Name, int Price, Color? Swatch)> of, bool toggles, Action<TScreen, TItem[], SceneObject> fill, Action<TScreen> link,
        AddonPurchases purchases, AreYouSurePanel sure, List<ItemBrowser> browsers)
        where TScreen : AddonSelection<TItem>, new() where TItem : SelectionItem, new()
    {
        // The one mapping function serves twice: here the price is dropped to make the cells, and
        // below the swatch is dropped to make the records. Both read the same source, so they
        // agree in order.
        var page = BuildPage(card, pageName, Entries(source, x => { var (id, name, _, swatch) = of(x); return (id, name, swatch); }), toggles);
        var screen = page.Root.AddComponent<TScreen>(s =>
        {
            // Each screen type names its record and content fields differently, so the caller
            // supplies the assignment.
            fill(s, Addons<TItem, TSource>(source, x => { var (id, name, price, _) = of(x); return (id, name, price); }), page.Content);
            Panels(s, page, purchases);
        });
        link(screen);
        // The lock flag is read at each call, so a record unlocked by a purchase shows as open at
        // the next refresh. Unlike characters and weapons, there is no separate all-unlocked flag
        // in this test.
        browsers.Add(WireAddon(page, screen, purchases, sure, screen.SelectAddon, i => screen.AllItems[i].isLocked));
        return (page, screen);
    }

    /// <summary>
    /// Generic over the item type, so one helper can fill the fields that the add-on screens
    /// inherit from their common base.
    /// </summary>
    private static void Panels<TItem>(AddonSelection<TItem> screen, Page page, AddonPurchases purchases) where TItem : SelectionItem
    {
        screen.lockedUI = page.Locked;
        screen.unlockedUI = page.Unlocked;
        screen.coinValue = page.Price;
        screen.addonPurchases = purchases;
    }

    /// <summary>
    /// Lays out the bullet colours on the weapon page. The records go to the WeaponSelector, and
    /// the buttons come back by id so that Build can hook them up once the selector exists.
    /// </summary>
    private static WeaponSelector.BulletColor[] BuildBullets(SceneObject page, out List<(int Id, Button Button)> buttons)
    {
        var row = UiKit.Element(page, "BulletRow", Top, new Vector2(0f, -615f), new Vector2(1000f, 110f));
        UiKit.Label(row, "BulletsLabel", T.Get(T.Bullets), UiTheme.BodySize, UiTheme.Text, Left, new Vector2(10f, 0f), new Vector2(300f, 110f), TextAlignment.MiddleLeft);
        var records = new List<WeaponSelector.BulletColor>();
        buttons = [];
        for (var i = 0; i < StoryCatalogue.Bullets.Count; i++)
        {
            var b = StoryCatalogue.Bullets[i];
            // Starts at 330, just past the label, which ends at 310, and steps by 160. The fourth
            // swatch spans 810 to 920; a fifth would start at 970 and run past the row's width of
            // 1000.
            var swatch = UiKit.Element(row, "Bullet" + b.Id, Left, new Vector2(330f + i * 160f, 0f), new Vector2(110f, 110f));
            // The larger circle takes the bullet's back colour and the small one at its centre the
            // front colour, so one swatch shows both.
            var face = swatch.Paint(b.Back, ImageShape.Circle, 0f, catchesPointer: true);
            var nose = UiKit.Element(swatch, "Nose", Centre, Vector2.Zero, new Vector2(50f, 50f));
            nose.Paint(b.Front, ImageShape.Circle, 0f);
            var check = UiKit.Element(swatch, "Chosen", UiKit.TopRight, new Vector2(8f, 8f), new Vector2(54f, 54f));
            check.Paint(UiTheme.Highlight, ImageShape.Circle, 0f);
            UiKit.Icon(check, "Check", UIIcon.Check, UiTheme.DeepGreen, Centre, Vector2.Zero, 38f);
            // Hidden until chosen. The record carries this tick as selectBtn, which gives the
            // selector the object to switch.
            check.SetActive(false);
            var button = swatch.AddComponent<Button>(x => x.TargetGraphic = face);
            button.OnClick.AddListener(UiTheme.Click);
            buttons.Add((b.Id, button));
            records.Add(new WeaponSelector.BulletColor { name = T.Item(T.BulletItem, b.Id), id = b.Id, selectBtn = check });
        }
        return records.ToArray();
    }

    private static (Button Button, SceneObject Mark) TabButton(SceneObject bar, string name, Vector2 position, string caption, Action onClick)
    {
        var obj = UiKit.Element(bar, name + "Tab", Centre, position, new Vector2(158f, 110f));
        var face = obj.Paint(UiTheme.Slate, ImageShape.RoundedRectangle, 30f, catchesPointer: true);
        // The mark is the tab's first child: a sun-yellow bar along its foot while it is open.
        var mark = UiKit.Element(obj, "Mark", Bottom, new Vector2(0f, 6f), new Vector2(120f, 12f));
        mark.Paint(UiTheme.Sun, ImageShape.RoundedRectangle, 6f);
        mark.SetActive(false);
        UiKit.Caption(obj, caption, UiTheme.TabSize, UiTheme.Text, 6f, 6f).Wrap = false;
        var button = obj.AddComponent<Button>(b => b.TargetGraphic = face);
        button.OnClick.AddListener(UiTheme.Click);
        // Added after the theme's own click handler, so both run on a press.
        button.OnClick.AddListener(onClick);
        return (button, mark);
    }

    private static void BuildCoinCounter(SceneObject root)
    {
        var text = UiKit.Counter(root, "CoinCounter", UiKit.TopRight, new Vector2(-30f, -55f), 270f, UiTheme.Night, UIIcon.Coin, UiTheme.Coin, "CoinIcon", "CoinText", UiTheme.ButtonSize, UiTheme.Text);
        // The label is handed to a component on its own object. This screen does not write the
        // coin total itself.
        text.SceneObject.AddComponent<GetCoinsInfo>(c => c.label = text);
    }

    /// <summary>
    /// Makes the confirmation and the not-enough dialog once for the whole screen. Since they serve
    /// each tab, the answers go to whichever purchases currentPurchases returns at the time of the
    /// click, not to a fixed component.
    /// </summary>
    private static (SceneObject Confirm, SceneObject NotEnough, TextLabel Price, AreYouSurePanel Sure, Button Yes, Button Ok) BuildDialogs(SceneObject popups, Func<ItemPurchases?> currentPurchases)
    {
        var (confirm, card) = UiKit.Dialog(popups, "AreYouSurePopUp", new Vector2(900f, 760f), UiTheme.Night);
        var sure = card.AddComponent<AreYouSurePanel>();
        sure.title = UiKit.Label(card, "Title", T.Get(T.ConfirmTitle), UiTheme.DialogTitleSize, UiTheme.Text, Top, new Vector2(0f, -50f), new Vector2(820f, 110f));
        sure.heading = UiKit.Label(card, "Heading", "", UiTheme.LeadSize, SoftText, Top, new Vector2(0f, -170f), new Vector2(820f, 80f), bold: false);
        var priceRow = UiKit.Element(card, "PriceRow", Centre, new Vector2(0f, 20f), new Vector2(760f, 120f));
        UiKit.Icon(priceRow, "Coin", UIIcon.Coin, UiTheme.Coin, Left, Vector2.Zero, 100f);
        var priceText = UiKit.Label(priceRow, "PriceText", "", UiTheme.HeadingSize, UiTheme.Coin, Right, Vector2.Zero, new Vector2(640f, 120f), TextAlignment.MiddleLeft);
        // Placed on the dialog object and not on the card. It holds the price label with the words
        // that go before and after the number.
        confirm.AddComponent<CoinsValueSetter>(c =>
        {
            c.coinsText = priceText;
            c.prefix = T.Get(T.ConfirmPay);
            c.suffix = T.Get(T.ConfirmCoins);
        });
        // Uses the same two text keys as the prefix and suffix above; keep the pairs equal, or the
        // wording will change when the language is applied.
        confirm.AddComponent<LocalisedAffixes>(a =>
        {
            a.prefixKey = T.ConfirmPay;
            a.suffixKey = T.ConfirmCoins;
        });
        sure.description = UiKit.Label(card, "Description", "", UiTheme.DescriptionSize, SoftText, Centre, new Vector2(0f, -90f), new Vector2(820f, 70f), bold: false);
        // Written when the dialog opens (an item's name, a sentence): they follow the language too.
        sure.heading.SceneObject.AddComponent<LocalisedLabel>();
        sure.description.SceneObject.AddComponent<LocalisedLabel>();
        // Looks up the open tab when pressed. Before the pages exist the lookup gives null and the
        // press does nothing; the No button follows the same rule.
        var yes = UiKit.Button(card, "YesButton", Bottom, new Vector2(-200f, 50f), new Vector2(360f, 170f), UiTheme.Go, T.Get(T.Yes), UIIcon.Check,
            () => currentPurchases()?.AgreedForPurchasing(), fontSize: UiTheme.HeadingSize);
        UiKit.Button(card, "NoButton", Bottom, new Vector2(200f, 50f), new Vector2(360f, 170f), UiTheme.Stop, T.Get(T.No), UIIcon.Close,
            () => currentPurchases()?.NotAgreedToPurchase(), fontSize: UiTheme.HeadingSize);
        confirm.SetActive(false);

        var (notEnough, shortCard) = UiKit.Dialog(popups, "NotEnoughCoinsPanel", new Vector2(900f, 700f), UiTheme.Night);
        var shortPanel = shortCard.AddComponent<NotEnoughCoinsPanel>();
        UiKit.Icon(shortCard, "Coin", UIIcon.Coin, UiTheme.Coin, Top, new Vector2(0f, -40f), 130f);
        shortPanel.title = UiKit.Label(shortCard, "Title", T.Get(T.ShortTitle), UiTheme.AlertTitleSize, UiTheme.Text, Top, new Vector2(0f, -190f), new Vector2(820f, 100f));
        // One sentence in one size (split over two labels it read in two sizes), then what it costs.
        shortPanel.heading = UiKit.Label(shortCard, "Heading", T.Get(T.ShortHeading), UiTheme.BodySize, SoftText, Centre, new Vector2(0f, 20f), new Vector2(820f, 130f), bold: false);
        UiKit.ShortPrice(shortCard, T.ConfirmCoins, T.Get(T.ConfirmCoins), UiTheme.Coin);
        // Made without a handler and returned, so that Build can attach the closing action after
        // the purchase components exist.
        var ok = UiKit.Button(shortCard, "OkButton", Bottom, new Vector2(0f, 50f), new Vector2(420f, 170f), UiTheme.Info, T.Get(T.Ok), UIIcon.Check, null, fontSize: UiTheme.HeadingSize);
        notEnough.SetActive(false);
        return (confirm, notEnough, priceText, sure, yes, ok);
    }
}
