/*
 * Plays the garage and the story's character screen by taps over one in-memory preference store,
 * to check that a purchase, a choice or a buy-all in one leaves the other alone. Run builds a
 * fresh headless world on the store it is given, so Runs in sequence stand for restarts of the
 * game, and the store is the state that passes between them. The later tests start from a store
 * holding only the shared keys and follow how the story's own keys are derived from them, once,
 * without touching the garage's.
 */
using Mowfield.Content;
using Mowfield.Content.Framework.Customisation;
using Mowfield.Content.Grass.Menu;
using Mowfield.Content.Shared;
using Mowfield.Content.Shared.Catalogue;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Customisation;

namespace Mowfield.Game.Tests.Customisation;

/// <summary>The garage's machines and the story's characters: one store, two catalogues, each with its own unlocks and choice.</summary>
public sealed class CatalogueKeysTests
{
    private sealed class Run : IDisposable
    {
        public readonly World World;
        public readonly HeadlessHost Host;
        private readonly InputSystem _input;

        /// <summary>
        /// The order counts: the catalogue must be there before a scene is loaded by name, and the
        /// screen size before any tap, because taps are pixel positions taken from the laid-out
        /// controls.
        /// </summary>
        public Run(IPreferenceStore store)
        {
            World = new World(3, store);
            World.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
            _input = World.GetSystem<InputSystem>();
            _input.SetScreenSize(540, 960);
            World.GetSystem<EventSystem>();
            Host = new HeadlessHost(World);
            World.MakeCurrent();
            // As every run starts: the run's own objects, which bring an older store's keys up to date.
            SplashScene.BuildRunObjects(World, nextScene: null);
        }

        public void Dispose() => World.Dispose();

        /// <summary>
        /// Presses and releases at the control's centre with a step after each, so the two land in
        /// different frames. Nothing here checks that the control is showing, so the screen that
        /// holds it must be open first.
        /// </summary>
        public void Tap(SceneObject control)
        {
            var centre = UIRect.Of(control).ScreenRect.Center;
            _input.PointerDown(centre.X, centre.Y);
            Host.Step();
            _input.PointerUp(centre.X, centre.Y);
            Host.Step();
        }

        public void Tap(string name) => Tap(World.Find(name)!);

        /// <summary>The story's character screen, open on its characters.</summary>
        public CharacterModificationScreen Characters()
        {
            var screen = CustomisationScenes.Build(World, CustomiseTab.Character);
            Host.Step();
            // Outlasts the lock-out during which a newly opened screen's buttons do not answer.
            Host.RunSeconds(0.6f);
            return screen;
        }

        /// <summary>The grass menu's garage, open.</summary>
        public PlayersSelection Garage()
        {
            World.Scenes.LoadScene(MainMenuScene.Name);
            Host.Step();
            Tap("GarageButton");
            // PlayersSelection serves both catalogues, so the flag picks the garage's. Single also
            // fails the test if there is none or more than one.
            return World.FindObjectsOfType<PlayersSelection>().Single(s => !s.storyCharacters);
        }

        public void BuyMachine(int id)
        {
            // Id and name must agree, so for machine 3 the object is "Dot3" with an Identifier of
            // 3. The tap then goes to its Face child.
            var dot = World.FindObjectsOfType<Identifier>().Single(i => i.id == id && i.SceneObject.Name == "Dot" + id);
            Tap(dot.SceneObject.Transform.Find("Face")!.SceneObject);
            Tap("BuyButton");
            Tap("YesButton");
            // Gives the unlock time to finish before the machine is selected.
            Host.RunSeconds(0.5f);
            Tap("SelectButton");
        }

        public void BuyCharacter(CharacterModificationScreen screen, int id)
        {
            // Pages, buy buttons and select buttons are all indexed by the tab's enum value, so
            // one index reaches the matching three.
            var page = screen.Pages[(int)CustomiseTab.Character];
            Tap(page.Transform.FindDeep("Entry" + id)!.SceneObject);
            Tap(screen.BuyButtons[(int)CustomiseTab.Character].SceneObject);
            Tap(screen.YesButton.SceneObject);
            Host.RunSeconds(0.2f);
            Tap(screen.SelectButtons[(int)CustomiseTab.Character].SceneObject);
        }
    }

    private static PlayersSelection StoryList(CharacterModificationScreen screen) => screen.Players;

    [Fact]
    public void ACharacterBoughtWithCoinsIsNoMachineAndAMachineBoughtWithGemsNoCharacter()
    {
        var store = new MemoryPreferenceStore();
        // Both balances are exact: character 2 costs 300 coins and machine 3 costs 500 gems. A
        // zero afterwards shows that the full price came out of the right currency.
        store.SetInt("TotalCoins", 300);
        store.SetInt("StorageGem", 500);
        using (var run = new Run(store))
        {
            run.BuyCharacter(run.Characters(), 2);
            Assert.Equal((0, 2), (store.GetInt("TotalCoins"), GameSettings.SelectedStoryPlayerId));
        }
        using (var run = new Run(store))
        {
            var garage = run.Garage();
            // Id 2 exists in both lists. The character bought above must still be locked as a
            // machine, and the garage must still choose its default, 1.
            Assert.True(garage.IsLocked(2));
            Assert.Equal(1, GameSettings.SelectedPlayerId);
            run.BuyMachine(3);
            Assert.Equal((0, 3), (store.GetInt("StorageGem"), GameSettings.SelectedPlayerId));
        }
        using (var run = new Run(store))
        {
            var characters = StoryList(run.Characters());
            // The same check the other way round: id 3 was bought as a machine, id 2 as a
            // character.
            Assert.True(characters.IsLocked(3));
            Assert.False(characters.IsLocked(2));
            // The story still plays its own chosen character, not the machine's id.
            Assert.Equal(2, GameSettings.SelectedStoryPlayerId);
        }
    }

    [Fact]
    public void BuyingEveryMachineLeavesTheStoryCharactersForSale()
    {
        var store = new MemoryPreferenceStore();
        // Enough gems for the whole garage, so the buy-all cannot stop for lack of money.
        store.SetInt("StorageGem", 1_000_000);
        using (var run = new Run(store))
        {
            run.Garage();
            run.Tap("BuyAllButton");
            run.Tap("YesButton");
            run.Host.RunSeconds(0.5f);
            Assert.Equal(1, GameSettings.AllPlayersUnlocked);
        }
        using (var run = new Run(store))
        {
            var screen = run.Characters();
            var characters = StoryList(screen);
            // Shows a locked character without buying it. The locked panel must appear, which it
            // would not if the garage's buy-all also counted for the story.
            characters.SelectPlayer(3);
            Assert.True(characters.lockedUI!.ActiveSelf);
            Assert.Equal(0, GameSettings.AllStoryPlayersUnlocked);
        }
    }

    // A store the last build wrote: one set of keys for both catalogues.
    private static MemoryPreferenceStore LastBuildStore(bool everHadCoins)
    {
        var store = new MemoryPreferenceStore();
        // In these keys 1 means unlocked and 0 locked: machines 1, 2 and 8 are owned and 3 is not.
        store.SetInt("playerSelectionFirstTime", 1);
        store.SetInt("playerLocked1", 1);
        store.SetInt("playerLocked2", 1);
        store.SetInt("playerLocked3", 0);
        store.SetInt("playerLocked8", 1);
        store.SetInt("SelectedPlayerID", 2);
        store.SetInt("LastSelectedPlayerId", 2);
        store.SetInt("StorageGem", 40);
        if (everHadCoins)
        {
            // A balance of zero still differs from no key at all. The key's presence tells that
            // coins were once held, so that something could have been bought on the story screen.
            store.SetInt("TotalCoins", 0);
        }
        return store;
    }

    [Fact]
    public void AStoreOfTheLastBuildKeepsEveryPurchaseInBothCatalogues()
    {
        // Unlock 2 may have been bought in either mode: the story keeps it as the garage does.
        var store = LastBuildStore(everHadCoins: true);
        using (var run = new Run(store))
        {
            // Building this Run has already separated the keys, so the screen reads the story's
            // own: 2 carried over as unlocked and chosen, 3 still locked.
            var characters = StoryList(run.Characters());
            Assert.False(characters.IsLocked(2));
            Assert.True(characters.IsLocked(3));
            Assert.Equal(2, GameSettings.SelectedStoryPlayerId);
            Assert.Equal(2, characters.currentSelectedPlayerId);
            Assert.True(characters.unlockedUI!.ActiveSelf);
        }
        using (var run = new Run(store))
        {
            var garage = run.Garage();
            Assert.Equal((false, false, true), (garage.IsLocked(2), garage.IsLocked(8), garage.IsLocked(3)));
            Assert.Equal(2, GameSettings.SelectedPlayerId);
        }
        // Once set apart, a machine bought later is not copied to the story again.
        store.SetInt("playerLocked3", 1);
        using (var run = new Run(store))
        {
            // The garage's unlock of 3 was written after the separation, so a lock here proves
            // that the copy was not repeated.
            Assert.True(StoryList(run.Characters()).IsLocked(3));
        }
    }

    [Theory]
    // ever had coins, chosen machine, story unlock 2 after, story chosen after (-1: not written)
    [InlineData(true, 2, 1, 2)]
    [InlineData(true, 8, 1, -1)] // machine 8 has no character: the story keeps its default
    [InlineData(false, 2, -1, -1)] // never a coin: nothing was bought on the story screen
    public void TheStoryKeysAreSetApartOnceFromWhatTheSharedKeysCanSay(bool everHadCoins, int chosenMachine, int storyUnlock2, int storyChosen)
    {
        var store = LastBuildStore(everHadCoins);
        // Replaces the choice of 2 that LastBuildStore wrote, so each case sets its own chosen
        // machine.
        store.SetInt("SelectedPlayerID", chosenMachine);
        PlayersSelection.SeparateStoryKeys(store, [.. Mowfield.Content.Shared.Catalogue.StoryCatalogue.Characters.Select(c => c.Id)]);
        // Reading with a default of -1 tells a key that was never written from one that holds 0.
        Assert.Equal(storyUnlock2, store.GetInt("storyPlayerLocked2", -1));
        Assert.Equal(storyChosen, store.GetInt("SelectedStoryPlayerID", -1));
        Assert.Equal(-1, store.GetInt("storyPlayerLocked8", -1));
        // The marker is set even in the case where nothing was copied, so having separated the
        // keys does not depend on having found a purchase.
        Assert.Equal(1, store.GetInt(PlayersSelection.StoryKeysSeparatedKey, 0));
        // The garage's own keys are left exactly as they were.
        Assert.Equal((1, 1, 0, chosenMachine), (store.GetInt("playerLocked2"), store.GetInt("playerLocked8"), store.GetInt("playerLocked3", -1), store.GetInt("SelectedPlayerID")));
    }
}
