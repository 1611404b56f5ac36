/*
 * Drives the character modification screen through a headless world, mostly by taps, and checks
 * the stored keys, the coin balance, the 3D preview and the texts. Session opens the screen on a
 * chosen tab and waits until its buttons answer; its helpers then tap entries, buy and select on
 * whichever tab is open. Most tests use a SQLite store in a temporary folder, and a second Session
 * on a new store from the same folder stands for a restart. Screen arrays are indexed by tab
 * value, while catalogue lists are indexed by item id less one. A few tests need no screen and
 * compare the string tables directly.
 */
using System.Numerics;
using Mowfield.Content;
using Mowfield.Content.Framework.Customisation;
using Mowfield.Content.Shared.Catalogue;
using Mowfield.Content.Shared.Language;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Customisation;

namespace Mowfield.Game.Tests.Customisation;

/// <summary>The real character modification screen, played by taps, on a store on disk that outlives the run.</summary>
public sealed class CharacterModificationFlowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own folder and
    /// no purchases leak from one into another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "mowfield-customise-" + Guid.NewGuid().ToString("N"));

    public CharacterModificationFlowTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Runs after the test method has returned, when its stores have been disposed, so no open
    /// database stands in the way of the delete.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private sealed class Session : IDisposable
    {
        public readonly World World;
        public readonly HeadlessHost Host;
        public readonly LogCapture Log = new();
        public readonly CharacterModificationScreen Screen;
        private readonly InputSystem _input;

        /// <summary>
        /// The log sink is added before the screen is built, so that warnings raised while building
        /// are caught too. The size must be set before the layout that taps are aimed at.
        /// </summary>
        public Session(IPreferenceStore store, CustomiseTab tab, int width = 540, int height = 960)
        {
            World = new World(3, store);
            World.Log.AddSink(Log);
            World.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
            _input = World.GetSystem<InputSystem>();
            _input.SetScreenSize(width, height);
            World.GetSystem<EventSystem>();
            Host = new HeadlessHost(World);
            World.MakeCurrent();
            Screen = CustomisationScenes.Build(World, tab);
            Host.Step();
            // The screen's buttons wake up after their short lock-out.
            Host.RunSeconds(0.6f);
        }

        public void Dispose() => World.Dispose();

        /// <summary>
        /// Reads and writes the stored balance directly, so a test can set its money after the
        /// screen is already open.
        /// </summary>
        public int Coins
        {
            get => World.Prefs.GetInt("TotalCoins", 0);
            set => World.Prefs.SetInt("TotalCoins", value);
        }

        /// <summary>
        /// Fails with the control's name if it is hidden, since a tap at a hidden control's
        /// position would otherwise only show up later as a puzzling wrong value. Press and release
        /// are each followed by a step, so they fall in separate frames.
        /// </summary>
        public void Tap(Selectable control)
        {
            Assert.True(control.SceneObject.ActiveInHierarchy, control.Name + " is not showing");
            var centre = UIRect.Of(control.SceneObject).ScreenRect.Center;
            _input.PointerDown(centre.X, centre.Y);
            Host.Step();
            _input.PointerUp(centre.X, centre.Y);
            Host.Step();
        }

        public void OpenTab(CustomiseTab tab) => Tap(Screen.TabButtons[(int)tab]);

        /// <summary>Taps the list entry of item <paramref name="id"/> on the open page.</summary>
        public void TapEntry(int id)
        {
            // Looks only under the open page, because entry names are built from the id alone and
            // ids repeat between kinds: there is a character 2 and also a hair 2.
            var page = Screen.Pages[(int)Screen.CurrentTab];
            var entry = page.Transform.FindDeep("Entry" + id)!.SceneObject;
            Tap(entry.GetComponent<Selectable>()!);
        }

        /// <summary>Buy on the open page, YES on the confirmation, then the short wait of the unlock.</summary>
        public void BuyShown()
        {
            // Needs enough coins for the item shown. With too few the confirmation stays closed
            // and the assertion below fails, so tests of a refusal must tap the buy button
            // themselves.
            Tap(Screen.BuyButtons[(int)Screen.CurrentTab]);
            Assert.True(Screen.Confirmation.ActiveSelf);
            Tap(Screen.YesButton);
            Host.RunSeconds(0.2f);
        }

        public void SelectShown()
        {
            Tap(Screen.SelectButtons[(int)Screen.CurrentTab]);
            Host.Step();
        }

        /// <summary>
        /// Gives -1 for a key never written, which keeps "not stored" apart from a stored 0.
        /// </summary>
        public int Key(string key) => World.Prefs.GetInt(key, -1);
    }

    /// <summary>
    /// The path depends only on the test's folder, so calling this again after disposing the first
    /// store opens the same data, as a restart would.
    /// </summary>
    private SqlitePreferenceStore Store() => new(SqlitePreferenceStore.DefaultPath(_folder), new Logger());

    [Fact]
    public void TheShownCharacterStandsInFrontOfItsBackGlowOverASoftShadowOnTheDisc()
    {
        using var s = new Session(new MemoryPreferenceStore(), CustomiseTab.Character);
        var camera = s.World.FindObjectOfType<Engine.Rendering.Camera>()!;
        // Single requires exactly one active character, so a second figure left showing fails
        // here.
        var shown = s.World.FindObjectsOfType<AddonsHandler>().Single(h => h.SceneObject.ActiveInHierarchy).Transform;
        var glow = s.World.Find("Rim Glow")!.Transform;
        var shadow = s.World.Find("Floor Shadow")!.Transform;
        var eye = camera.Transform.Position;

        // The glow is behind the figure as the camera sees it, and round its middle on screen.
        Assert.True(System.Numerics.Vector3.Distance(eye, glow.Position) > System.Numerics.Vector3.Distance(eye, shown.Position) + 0.8f);
        // The figure's position is at its feet, so one unit is added to aim near its middle. The
        // tolerances below are pixels on a 540 by 960 screen.
        var figure = camera.WorldToScreenPoint(shown.Position + new System.Numerics.Vector3(0f, 1f, 0f), 540f, 960f);
        var halo = camera.WorldToScreenPoint(glow.Position, 540f, 960f);
        Assert.InRange(halo.X - figure.X, -30f, 30f);
        Assert.InRange(halo.Y - figure.Y, -120f, 120f);

        // The shadow lies flat under the feet: just above the disc's top, below nothing it shades.
        Assert.InRange(shadow.Position.Y - CharacterModificationScreen.DiscTop, 0.001f, 0.02f);
        Assert.Equal(shown.Position.X, shadow.Position.X, 3);
        Assert.Equal(shown.Position.Z, shadow.Position.Z, 3);
        // A flat sprite faces along its forward: straight up or down, so it lies on the disc.
        Assert.True(MathF.Abs(System.Numerics.Vector3.Dot(shadow.Forward, System.Numerics.Vector3.UnitY)) > 0.99f);
    }

    [Fact]
    public void EverythingBoughtWithCoinsIsStoredShownOnThePreviewAndKeptAfterARestart()
    {
        using (var store = Store())
        using (var s = new Session(store, CustomiseTab.Character))
        {
            // The lists count from 0 and the ids from 1, so Glasses[2] is item 3, Hair[1] item 2,
            // HairColours[3] item 4 and EyeColours[1] item 2: the very items tapped below.
            var prices = StoryCatalogue.Character(3)!.Price + StoryCatalogue.Weapon(4)!.Price + StoryCatalogue.Glasses[2].Price
                + StoryCatalogue.Hair[1].Price + StoryCatalogue.HairColours[3].Price + StoryCatalogue.EyeColours[1].Price;
            // The 7 coins over must be all that is left at the end. A price charged twice, missed
            // or wrong would change that remainder.
            s.Coins = prices + 7;

            // A character.
            s.TapEntry(3);
            s.BuyShown();
            s.SelectShown();
            Assert.Equal(3, s.Key("SelectedStoryPlayerID"));
            Assert.Equal(1, s.Key("storyPlayerLocked3"));
            Assert.Equal(3, s.Key("LastSelectedStoryPlayerId"));

            // A weapon and a bullet colour.
            s.OpenTab(CustomiseTab.Weapon);
            s.TapEntry(4);
            s.BuyShown();
            s.SelectShown();
            // One tap chooses the bullet colour, with no buying. Its price is not in the sum above
            // either, so the final balance also shows that it cost nothing.
            s.Tap(s.Screen.Pages[1].Transform.FindDeep("Bullet3")!.SceneObject.GetComponent<Button>()!);
            Assert.Equal(4, s.Key("SelectedWeaponID"));
            Assert.Equal(4, s.Key("LastSelectedWeaponId"));
            Assert.Equal(1, s.Key("weaponLocked4"));
            Assert.Equal(1, s.Key("Weapon3"));
            Assert.Equal(3, s.Key("SelectedBulletID"));

            // Glasses, hair, a hair colour and eyes.
            s.OpenTab(CustomiseTab.Glasses);
            s.TapEntry(3);
            s.BuyShown();
            s.SelectShown();
            s.OpenTab(CustomiseTab.Hair);
            s.TapEntry(2);
            s.BuyShown(); // hair is kept as soon as it is unlocked
            s.OpenTab(CustomiseTab.HairColour);
            s.TapEntry(4);
            s.BuyShown();
            s.SelectShown();
            s.OpenTab(CustomiseTab.Eyes);
            s.TapEntry(2);
            s.BuyShown();
            s.SelectShown();
            // Leaves the eyes tab before the keys are read. Leaving a tab undoes a mere preview,
            // so what is read below was really kept.
            s.OpenTab(CustomiseTab.Character);

            Assert.Equal(7, s.Coins);
            Assert.Equal((3, 3, 1), (s.Key("SelectedGlassesID"), s.Key("LastSelectedGlassesId"), s.Key("GlassesLocked3")));
            Assert.Equal((2, 2, 1), (s.Key("SelectedHairID"), s.Key("LastSelectedHairId"), s.Key("HairLocked2")));
            Assert.Equal((4, 4, 1), (s.Key("SelectedHairColorID"), s.Key("LastSelectedHairColorId"), s.Key("hairColorLocked4")));
            Assert.Equal((2, 2, 1), (s.Key("SelectedEyesID"), s.Key("LastSelectedEyesId"), s.Key("eyesLocked2")));
            // The keys alone do not prove that the figure was dressed, so the preview is checked
            // against the same choices.
            AssertPreviewWears(s.Screen, character: 3, weapon: 4, bullet: 3, glasses: 3, hair: 2, hairColour: 4, eyes: 2);
        }

        // A new run on the same store: the screen opens on what was bought and kept.
        using (var store = Store())
        using (var s = new Session(store, CustomiseTab.Weapon))
        {
            Assert.Equal(7, s.Coins);
            Assert.False(s.Screen.Players.IsLocked(3));
            AssertPreviewWears(s.Screen, character: 3, weapon: 4, bullet: 3, glasses: 3, hair: 2, hairColour: 4, eyes: 2);
            Assert.Equal(4, s.Screen.Weapons.ShownItemId);
        }
    }

    [Fact]
    public void TheBulletSampleStaysAtTheGunAsTheCharacterMoves()
    {
        using var store = Store();
        using var s = new Session(store, CustomiseTab.Weapon);
        // WeaponObjects is keyed by weapon id, so this is the gun the character holds when the tab
        // opens.
        var gun = s.Screen.WeaponObjects[GameSettings.SelectedWeaponId].Transform;
        var bullet = s.Screen.BulletPreview.Transform;
        Assert.True(bullet.SceneObject.ActiveInHierarchy, "no bullet sample on the weapon tab");
        // Eight waits of 0.37 s cover about 3 s of movement. A single check could pass by luck at
        // a moment when the hand is close to a sample that does not follow it.
        for (var i = 0; i < 8; i++)
        {
            s.Host.RunSeconds(0.37f);
            var apart = Vector3.Distance(gun.Position, bullet.Position);
            Assert.True(apart < 0.3f, $"the bullet sample is {apart:0.00} m from the gun after {(i + 1) * 0.37f:0.0} s");
        }
    }

    [Fact]
    public void TheEyesTabLiftsTheShadesSoTheEyeColourShowsAndTheOtherTabsPutThemBack()
    {
        using var store = Store();
        using var s = new Session(store, CustomiseTab.Character);
        s.Coins = 10000;
        s.OpenTab(CustomiseTab.Glasses);
        s.TapEntry(2);
        s.BuyShown();
        s.SelectShown();
        // Keyed by item id, so this is the pair just bought and not the third in the list.
        var worn = s.Screen.ShownCharacter!.Glasses[2].Transform;
        Assert.True(worn.SceneObject.ActiveInHierarchy);
        // Measured while the glasses tab is open, as the resting place that both later positions
        // are compared with.
        var onTheNose = worn.Position;

        s.OpenTab(CustomiseTab.Eyes);
        s.Host.Step();
        // Lifting must not be done by hiding: the same object has to stay active and move.
        Assert.True(worn.SceneObject.ActiveInHierarchy, "the glasses went instead of lifting");
        var lifted = worn.Position.Y - onTheNose.Y;
        Assert.True(lifted > 0.05f, $"the glasses rose only {lifted:0.000} m on the eyes tab");

        s.OpenTab(CustomiseTab.Hair);
        s.Host.Step();
        // Half a centimetre is allowed in any direction, so the glasses must return to their place
        // and not merely come down.
        Assert.True(Vector3.Distance(onTheNose, worn.Position) < 0.005f, "the glasses did not come back down");
    }

    /// <summary>
    /// Compares the whole preview with the expected item ids: the chosen objects must show, the
    /// others must not, and hand, hair and eyes must carry the right objects and materials. Hair
    /// colour and eye ids must start at 1, since they are turned into list positions by taking one
    /// off.
    /// </summary>
    private static void AssertPreviewWears(CharacterModificationScreen screen, int character, int weapon, int bullet, int glasses, int hair, int hairColour, int eyes)
    {
        var shown = screen.ShownCharacter;
        Assert.NotNull(shown);
        Assert.Equal(character, shown.Character.Id);
        // Going through all characters, not just the expected one, also catches a former choice
        // that was left showing.
        foreach (var (id, c) in screen.Characters)
        {
            Assert.Equal(id == character, c.Root.ActiveSelf);
        }
        foreach (var (id, w) in screen.WeaponObjects)
        {
            Assert.Equal(id == weapon, w.ActiveSelf);
        }
        // The weapon is in the shown character's hand.
        var held = screen.WeaponObjects[weapon].Transform;
        Assert.True(held.IsChildOf(shown.WeaponPoint.Transform));
        // Compares the whole list of materials, so a bullet sample with only some of its slots
        // recoloured fails.
        Assert.Equal(WeaponModels.BulletMaterials(StoryCatalogue.Bullet(bullet)!), screen.BulletPreview.SharedMaterials);
        foreach (var (id, g) in shown.Glasses)
        {
            Assert.Equal(id == glasses, g.ActiveInHierarchy);
        }
        var worn = shown.HairHolder.GetHair(hair)!;
        Assert.True(worn.ActiveInHierarchy);
        // Being active is not enough: the hair has to hang directly on this character's hair
        // point, or it would not move with the head.
        Assert.Same(shown.HairPoint.Transform, worn.Transform.Parent);
        foreach (var style in StoryCatalogue.Hair)
        {
            if (style.Id != hair)
            {
                Assert.False(shown.HairHolder.GetHair(style.Id)!.ActiveSelf);
            }
        }
        Assert.Equal(StoryCatalogue.HairColours[hairColour - 1].Color, shown.HairMaterial.Color);
        // The same material object must be on the hair, not an equal copy, since a later change of
        // colour to HairMaterial would not reach a copy.
        Assert.Same(shown.HairMaterial, worn.GetComponentInChildren<Engine.Rendering.MeshRenderer>()!.SharedMaterial);
        // Same compares references, so EyeMaterial has to return one shared instance per colour.
        // The iris has its own slot, and slot 0 stays white whatever colour is chosen.
        Assert.Same(CharacterDresser.EyeMaterial(StoryCatalogue.EyeColours[eyes - 1]), shown.Eyes.SharedMaterials[CharacterDresser.IrisSlot]);
        Assert.Same(CharacterDresser.EyeWhite, shown.Eyes.SharedMaterials[0]);
    }

    [Fact]
    public void OneCoinShortShowsTheNotEnoughPanelAtOnceAndAnExactBalanceBuys()
    {
        using var store = Store();
        using var s = new Session(store, CustomiseTab.Character);
        var price = StoryCatalogue.Character(2)!.Price;
        // Tests both sides of the limit. Character 2 costs 300, so 299 must be refused with
        // nothing taken, and 300 must buy and leave 0.
        s.Coins = price - 1;
        s.TapEntry(2);
        // Taps the button directly because BuyShown expects the confirmation to open, which must
        // not happen here.
        s.Tap(s.Screen.BuyButtons[0]);
        Assert.False(s.Screen.Confirmation.ActiveSelf);
        Assert.True(s.Screen.NotEnough.ActiveSelf);
        Assert.Equal(price - 1, s.Coins);
        Assert.True(s.Screen.Players.IsLocked(2));
        s.Tap(s.Screen.NotEnough.Transform.FindDeep("OkButton")!.SceneObject.GetComponent<Button>()!);
        Assert.False(s.Screen.NotEnough.ActiveSelf);

        s.Coins = price;
        // Entry 2 is still the one shown after the panel closes, so it need not be tapped again.
        s.BuyShown();
        Assert.Equal(0, s.Coins);
        Assert.False(s.Screen.Players.IsLocked(2));
        // With "Pay" and "coins" taken out, "Pay 300 coins" leaves " 300 ", so the number has to
        // stand alone between its spaces.
        Assert.Equal(" " + price + " ", s.Screen.ConfirmationPrice.Text.Replace("Pay", "").Replace("coins", ""));
    }

    [Fact]
    public void BuyingAllGlassesChargesTheDiscountedPriceAndTheOfferGoes()
    {
        using var store = Store();
        using var s = new Session(store, CustomiseTab.Glasses);
        var full = 0;
        foreach (var g in StoryCatalogue.Glasses)
        {
            full += g.Price;
        }
        // Takes 20% off and drops the fraction: a full price of 1000 gives 800, and 1001 gives
        // 800.8 and so 800. The screen must round the same way, or the coins set below would be
        // off by one.
        var discounted = (int)(full + full * -0.2f);
        s.Coins = discounted;
        Assert.Equal(discounted, s.Screen.Glasses.GetAllGlassesCoinsValue());
        s.Tap(s.Screen.BuyAllButtons[(int)CustomiseTab.Glasses]);
        Assert.Equal("Pay " + discounted + " coins", s.Screen.ConfirmationPrice.Text);
        s.Tap(s.Screen.YesButton);
        s.Host.RunSeconds(0.2f);
        Assert.Equal(0, s.Coins);
        Assert.Equal(1, s.Key("AllGlassesUnlocked"));
        foreach (var g in StoryCatalogue.Glasses)
        {
            // One key records the buy-all, so each pair is asked for separately to show that the
            // key really unlocks them.
            Assert.False(s.Screen.Glasses.IsLocked(g.Id));
        }
        Assert.False(s.Screen.BuyAllButtons[(int)CustomiseTab.Glasses].SceneObject.ActiveSelf);
    }

    [Fact]
    public void AFreshScreenOpensOnTheDefaultsAndPreviewingALockedItemIsUndoneOnLeaving()
    {
        using var store = Store();
        using var s = new Session(store, CustomiseTab.Character);
        // First run: the free first item of every kind is the choice.
        Assert.Equal(1, s.Screen.ShownCharacter!.Character.Id);
        Assert.True(s.Screen.Players.IsLocked(2));
        Assert.False(s.Screen.Players.IsLocked(1));

        s.OpenTab(CustomiseTab.Glasses);
        Assert.Equal(1, s.Key("GlassesSelectionFirstTime"));
        Assert.Equal(1, s.Key("SelectedGlassesID"));
        s.TapEntry(4);
        // Previewing writes the selected key at once, even for a locked item. That is why leaving
        // the tab has to put the last kept choice back, as checked next.
        Assert.Equal(4, s.Key("SelectedGlassesID"));
        Assert.True(s.Screen.ShownCharacter!.Glasses[4].ActiveInHierarchy);

        s.OpenTab(CustomiseTab.Hair);
        Assert.Equal(1, s.Key("SelectedGlassesID"));
        Assert.False(s.Screen.ShownCharacter!.Glasses[4].ActiveInHierarchy);

        // A locked character shown on its own tab goes when the tab is left.
        s.OpenTab(CustomiseTab.Character);
        s.TapEntry(7);
        Assert.Equal(7, s.Screen.ShownCharacter!.Character.Id);
        // Reads the key while character 7 is still being previewed, before the next tab undoes the
        // preview.
        Assert.Equal(2, s.Key("SelectedDressSetID"));
        s.OpenTab(CustomiseTab.Eyes);
        Assert.Equal(1, s.Screen.ShownCharacter!.Character.Id);
        // Browsing characters never chose one.
        Assert.Equal(-1, s.Key("SelectedStoryPlayerID"));
    }

    [Fact]
    public void TheButtonsWaitAMomentAfterTheScreenOpens()
    {
        using var store = Store();
        // Builds the world by hand because Session already waits out the lock-out that is measured
        // here.
        using var world = new World(3, store);
        world.GetSystem<InputSystem>().SetScreenSize(540, 960);
        var host = new HeadlessHost(world);
        world.MakeCurrent();
        var screen = CustomisationScenes.Build(world, CustomiseTab.Character);
        host.Step();
        Assert.True(screen.Lockout.Locked);
        Assert.False(screen.TabButtons[1].Enabled);
        host.RunSeconds(0.2f);
        Assert.True(screen.Lockout.Locked);
        // Real time: a stopped game gets its buttons back too.
        world.Time.TimeScale = 0f;
        // With the first 0.2 s this makes about 0.6 s in all. The time scale is 0 for this part,
        // so a lock-out counted in game time would never end.
        host.RunSeconds(0.4f);
        Assert.False(screen.Lockout.Locked);
        Assert.True(screen.TabButtons[1].Enabled);
    }

    [Theory]
    [InlineData(Languages.English)]
    [InlineData(Languages.Chinese)]
    [InlineData(Languages.Vietnamese)]
    public void EveryTextTheScreenShowsComesFromTheStringTableOfTheLanguage(Languages language)
    {
        using var store = Store();
        // Must be stored before the Session is made, so that the screen is built in this language
        // from the start.
        store.SetInt("Language", (int)language);
        using var s = new Session(store, CustomiseTab.Character);
        // Filled from the table of the tested language only, so a label left in English fails in
        // the other two.
        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in CustomiseTexts.Keys)
        {
            Assert.True(Texts.Table(language).TryGetValue(key, out var text), $"{language} has no \"{key}\"");
            Assert.False(string.IsNullOrWhiteSpace(text), key);
            known.Add(text);
        }
        foreach (var tab in Enum.GetValues<CustomiseTab>())
        {
            s.OpenTab(tab);
            // What shows: labels on pages and panels never opened are written when they open.
            foreach (var label in s.World.FindObjectsOfType<TextLabel>())
            {
                var text = label.Text.Trim();
                // Empty labels and plain numbers such as prices are let through, as they have no
                // entry in the table. Other text must match an entry exactly once the label is
                // trimmed.
                Assert.True(text.Length == 0 || text.All(char.IsAsciiDigit) || known.Contains(text), $"{language}: '{text}' on {label.Name} is not from the table");
            }
        }
        // The sink has listened since before the screen was built, so this covers opening the
        // screen and all its tabs.
        Assert.Empty(s.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void TheTablesNameEveryItemAsTheCatalogueDoesInEnglish()
    {
        // No screen is opened in this test, so the tables have to be registered here before they
        // are read.
        StringTables.RegisterAll();
        foreach (var c in StoryCatalogue.Characters)
        {
            Assert.Equal(c.Name, Texts.Get(CustomiseTexts.ItemKey(CustomiseTexts.CharacterItem, c.Id), Languages.English));
        }
        foreach (var w in StoryCatalogue.Weapons)
        {
            Assert.Equal(w.Name, Texts.Get(CustomiseTexts.ItemKey(CustomiseTexts.WeaponItem, w.Id), Languages.English));
        }
        foreach (var g in StoryCatalogue.Glasses)
        {
            Assert.Equal(g.Name, Texts.Get(CustomiseTexts.ItemKey(CustomiseTexts.GlassesItem, g.Id), Languages.English));
        }
        foreach (var h in StoryCatalogue.Hair)
        {
            Assert.Equal(h.Name, Texts.Get(CustomiseTexts.ItemKey(CustomiseTexts.HairItem, h.Id), Languages.English));
        }
        foreach (var c in StoryCatalogue.HairColours)
        {
            Assert.Equal(c.Name, Texts.Get(CustomiseTexts.ItemKey(CustomiseTexts.HairColourItem, c.Id), Languages.English));
        }
        foreach (var e in StoryCatalogue.EyeColours)
        {
            Assert.Equal(e.Name, Texts.Get(CustomiseTexts.ItemKey(CustomiseTexts.EyesItem, e.Id), Languages.English));
        }
        foreach (var b in StoryCatalogue.Bullets)
        {
            Assert.Equal(b.Name, Texts.Get(CustomiseTexts.ItemKey(CustomiseTexts.BulletItem, b.Id), Languages.English));
        }
    }

    [Fact]
    public void OneEnglishTextReadsTheSameInEveryLanguageWhicheverKeyHoldsIt()
    {
        // Labels built in English find their key by their text: two keys with one English text
        // must agree in every language, or a label could show the other key's words.
        StringTables.RegisterAll();
        var byText = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, english) in Texts.Table(Languages.English))
        {
            // The first key with a given English text is kept and later ones are compared with it.
            // That is enough for any number of keys: if the second and third both agree with the
            // first, they agree with each other.
            if (!byText.TryAdd(english, key))
            {
                var first = byText[english];
                // English is left out because the two texts are already equal there.
                foreach (var language in new[] { Languages.Chinese, Languages.Vietnamese })
                {
                    Assert.True(Texts.Get(first, language) == Texts.Get(key, language), $"\"{english}\" is {Texts.Get(first, language)} as {first} but {Texts.Get(key, language)} as {key} in {language}");
                }
            }
        }
    }

    [Fact]
    public void SwitchingToChineseChangesTheScreenAtOnceAndARestartOpensItInChinese()
    {
        using (var store = Store())
        using (var s = new Session(store, CustomiseTab.Character))
        {
            // These helpers look the label up anew at each call, so the same call gives the old
            // text before the switch and the new one after it.
            string Caption(Button b) => b.SceneObject.Transform.FindDeep("Caption")!.SceneObject.GetComponent<TextLabel>()!.Text;
            string Text(string name) => s.World.Find(name)!.GetComponent<TextLabel>()!.Text;
            string Title() => s.Screen.Root.Transform.FindDeep("TitlePlate")!.SceneObject.GetComponentInChildren<TextLabel>()!.Text;
            s.TapEntry(2);
            Assert.Equal("HERO", Caption(s.Screen.TabButtons[0]));
            Assert.Equal("Scout", Text("ItemName"));
            Assert.Equal("BUY", Caption(s.Screen.BuyButtons[0]));

            GameSettings.SetLanguage(Languages.Chinese);
            // One step is all the screen gets to change its texts; it is not reopened.
            s.Host.Step();
            Assert.Equal(["英雄", "枪械", "眼镜", "发型", "发色", "眼睛"], s.Screen.TabButtons.Select(Caption));
            Assert.Equal("角色", Title());
            Assert.Equal("侦察兵", Text("ItemName"));
            Assert.Equal("购买", Caption(s.Screen.BuyButtons[0]));
            Assert.Equal("全部购买", Caption(s.Screen.BuyAllButtons[0]));

            s.Coins = 5000;
            s.Tap(s.Screen.BuyButtons[0]);
            s.Host.Step();
            // The price is put into the translated sentence, so the number must survive the change
            // of language: character 2 costs 300.
            Assert.Equal("支付 300 金币", s.Screen.ConfirmationPrice.Text);
            var card = s.Screen.Confirmation.Transform.FindDeep("AreYouSurePopUpCard")!;
            Assert.Equal("侦察兵", card.Find("Heading")!.SceneObject.GetComponent<TextLabel>()!.Text);
            Assert.Equal("确定吗？", card.Find("Title")!.SceneObject.GetComponent<TextLabel>()!.Text);
            s.Tap(s.Screen.YesButton);
            s.Host.RunSeconds(0.2f);
            s.SelectShown();
            Assert.Equal("已选择", Caption(s.Screen.SelectButtons[0]));

            // This page had not been opened when the language changed, so it shows that texts
            // written on opening use the new language too.
            s.OpenTab(CustomiseTab.Weapon);
            Assert.Equal("武器", Title());
            Assert.Equal("手枪", s.Screen.Pages[1].Transform.FindDeep("ItemName")!.SceneObject.GetComponent<TextLabel>()!.Text);
        }
        using (var store = Store())
        using (var s = new Session(store, CustomiseTab.Glasses))
        {
            // Nothing sets the language in this run, so Chinese here can only have come from the
            // store.
            Assert.Equal("眼镜", s.Screen.TabButtons[2].SceneObject.Transform.FindDeep("Caption")!.SceneObject.GetComponent<TextLabel>()!.Text);
            Assert.Equal("不戴眼镜", s.Screen.Pages[2].Transform.FindDeep("ItemName")!.SceneObject.GetComponent<TextLabel>()!.Text);
        }
    }
}
