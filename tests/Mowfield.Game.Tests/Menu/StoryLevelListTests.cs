/*
 * Drives the level-selection menu of the story and casual modes through a headless world, and
 * checks the level tables and their texts directly. A menu test fills a MemoryPreferenceStore,
 * hands it to the nested Menu helper, taps objects by name, then reads the scene, GameSettings and
 * the store. What a test stores has to go in before Menu is built, because opening the list
 * already reads the stored locks and selection and writes its own. GameSettings and
 * LevelManager.Current are reached statically, so results are read from there and not from the
 * helper. The last test starts from a running level in StoryGame instead and follows its Next
 * button.
 */
using Mowfield.Content;
using Mowfield.Content.Framework;
using Mowfield.Content.Shared.Language;
using Mowfield.Content.Story;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Menu;
using Mowfield.Game.Story;
using Mowfield.Game.Tests.Story;

namespace Mowfield.Game.Tests.Menu;

/// <summary>The story menu's level list: every story level of the level table, paged, priced and played.</summary>
public class StoryLevelListTests
{
    /// <summary>
    /// Owns one world with the level-selection scene open and ready for taps. Each test builds its
    /// own and disposes it, so the scene and the pointer state are not carried from one test to the
    /// next.
    /// </summary>
    private sealed class Menu : IDisposable
    {
        public readonly World World;
        public readonly HeadlessHost Host;
        private readonly InputSystem _input;

        /// <summary>
        /// The order matters: the catalogue must be set before a scene can be loaded by name, the
        /// screen size before rectangles are measured for taps, and the mode before the load, since
        /// it decides whether the story or the casual list opens.
        /// </summary>
        public Menu(MemoryPreferenceStore store, GameModes mode = GameModes.StoryMode)
        {
            World = new World(7, store);
            World.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
            _input = World.GetSystem<InputSystem>();
            _input.SetScreenSize(540, 960);
            World.GetSystem<EventSystem>();
            Host = new HeadlessHost(World);
            GameSettings.SetCurrentMode(mode);
            World.Scenes.LoadScene(MorvixMenuScene.LevelSelectionName);
            Host.Step();
            Host.Step();
            // The menu's buttons are locked for ButtonLockOut seconds after it opens. Running 0.2
            // seconds past that lets the first tap of a test count.
            Host.RunSeconds(MorvixMenuScene.ButtonLockOut + 0.2f);
        }

        public void Dispose() => World.Dispose();

        /// <summary>
        /// True only for an object that exists and whose parents are active too. A name that is not
        /// found gives false and not an exception, so a misspelt name passes an Assert.False.
        /// </summary>
        public bool Showing(string name) => World.Find(name) is { ActiveInHierarchy: true };

        /// <summary>
        /// Unlike Showing, this throws when the object or its label is missing, so a test reading a
        /// text fails at once on a wrong name.
        /// </summary>
        public string Text(string name) => World.Find(name)!.GetComponent<TextLabel>()!.Text;

        public LevelSelection List => World.Find("StoryLevels")!.GetComponent<LevelSelection>()!;

        /// <summary>
        /// Presses and releases at the centre of the object's rectangle, with a step after each, so
        /// that the press and the release are seen in separate frames. The position is measured
        /// before the press and used for both. The tap goes to the screen point, so whatever lies
        /// on top there receives it.
        /// </summary>
        public void Tap(string name)
        {
            var centre = UIRect.Of(World.Find(name)!).ScreenRect.Center;
            _input.PointerDown(centre.X, centre.Y);
            Host.Step();
            _input.PointerUp(centre.X, centre.Y);
            Host.Step();
        }
    }

    [Fact]
    public void TheListHoldsEveryStoryLevelInOrderWithPricesRisingFromAFreeFirstLevel()
    {
        var rows = MorvixMenuScene.StoryLevels;
        // Comparing the two id sequences checks the order as well as the content: a missing, extra
        // or swapped level fails here, before the prices are looked at.
        Assert.Equal(StoryLevels.All.Select(l => l.Id), rows.Select(r => r.Id));
        Assert.Equal(0, rows[0].Price);
        for (var i = 1; i < rows.Count; i++)
        {
            Assert.True(rows[i].Price > rows[i - 1].Price, $"level {rows[i].Id} costs {rows[i].Price}, no more than level {rows[i - 1].Id}");
        }
        // The level bought in the flow of the story menu keeps its price.
        Assert.Equal(200, rows[1].Price);
    }

    [Fact]
    public void EveryStoryLevelHasATitleAndAnObjectiveInEveryLanguage()
    {
        // No menu is opened in this test, so the string tables are registered by hand before they
        // are read.
        StringTables.RegisterAll();
        var english = Texts.Table(Languages.English);
        foreach (var row in MorvixMenuScene.StoryLevels)
        {
            foreach (var key in new[] { row.TitleKey, row.TextKey })
            {
                Assert.True(english.TryGetValue(key, out var text) && text.Length > 0, $"{key} has no English text");
                // The labels find their key from the English text: no other key may share it.
                Assert.True(Texts.TryFindKey(text!, out var found) && found == key, $"{key}: \"{text}\" is also another key's text");
                // A translation equal to the English text counts as missing, which catches an
                // English line copied into another language's table.
                foreach (var language in new[] { Languages.Chinese, Languages.Vietnamese })
                {
                    Assert.True(Texts.Table(language).TryGetValue(key, out var other) && other.Length > 0 && other != text, $"{key} has no {language} text");
                }
            }
        }
    }

    /// <summary>
    /// The wording is pinned here word for word, so changing a title or objective means changing
    /// this data too. The id becomes part of the key: 11 looks up story.11.title and story.11.text.
    /// </summary>
    [Theory]
    [InlineData(StoryLevels.WritingLevelId, "The deadline", "Write the pages before the bell rings.")]
    [InlineData(StoryLevels.RaceLevelId, "The derby", "Beat the rival to the finish line.")]
    [InlineData(StoryLevels.MuseumMissionId, "The night watch", "Take the artefact without being seen.")]
    [InlineData(StoryLevels.HarbourMissionId, "The signal fire", "Light the beacon over the harbour.")]
    public void TheMiniGameLevelsSayWhatTheyAsk(int id, string title, string objective)
    {
        StringTables.RegisterAll();
        Assert.Equal(title, Texts.Get($"story.{id}.title", Languages.English));
        Assert.Equal(objective, Texts.Get($"story.{id}.text", Languages.English));
    }

    [Fact]
    public void PagingOnShowsEveryLevelsCardObjectiveAndDotThenWrapsToTheFirst()
    {
        using var menu = new Menu(new MemoryPreferenceStore());
        var ids = StoryLevels.All.Select(l => l.Id).ToList();
        // The loop runs once more than there are levels. On that last pass i equals ids.Count, i %
        // ids.Count is 0, and the first level's card is expected again, which proves the wrap.
        for (var i = 0; i <= ids.Count; i++)
        {
            var id = ids[i % ids.Count];
            Assert.True(menu.Showing("StoryPage" + id), $"the card of level {id} is not showing");
            // Assert.Single fails on two matches as well as on none, so the card left behind must
            // be hidden when the next one comes.
            Assert.Single(ids, other => menu.Showing("StoryPage" + other));
            Assert.Equal(Texts.Get($"story.{id}.title", Languages.English), menu.Text("ObjectiveTitle"));
            Assert.Equal(Texts.Get($"story.{id}.text", Languages.English), menu.Text("ObjectiveText"));
            Assert.True(menu.World.Find("Dot" + id)!.Transform.GetChild(0).SceneObject.ActiveSelf);
            // The first level is free; every other one shows its price until bought, and its card
            // dims under the lock.
            Assert.Equal(id != 1, menu.Showing("StoryLocked"));
            var card = menu.World.Find("StoryPage" + id)!;
            Assert.Equal(id != 1, card.Transform.Find("LockVeil")!.SceneObject.ActiveSelf);
            // The card's picture is its own level's.
            Assert.Equal(LevelCardLook.PictureName(id), card.Transform.Find("Picture")!.SceneObject.GetComponent<Image>()!.Sprite);
            menu.Tap("StoryNextButton");
        }
    }

    [Fact]
    public void BuyingTheShownLevelLiftsTheLockFromItsCard()
    {
        // The store starts empty, so one tap on Next shows level 2 locked, with its veil on. The
        // veil object is fetched before buying and checked again afterwards: the same card must
        // change.
        using var menu = new Menu(new MemoryPreferenceStore());
        menu.Tap("StoryNextButton");
        var veil = menu.World.Find("StoryPage2")!.Transform.Find("LockVeil")!.SceneObject;
        Assert.True(veil.ActiveInHierarchy);
        // The price of level 2 is added to the coins, so the purchase can be paid for. Buying
        // takes two calls in order: the request, then the agreement.
        GameSettings.AddCoins(MorvixMenuScene.StoryLevels[1].Price);
        menu.World.FindObjectOfType<Mowfield.Game.Customisation.LevelPurchases>()!.PurchaseLevelWithCoins();
        menu.World.FindObjectOfType<Mowfield.Game.Customisation.LevelPurchases>()!.AgreedForPurchasing();
        menu.Host.RunSeconds(0.3f);
        Assert.False(menu.List.IsLocked(2));
        Assert.False(menu.Showing("StoryLocked"));
        Assert.False(veil.ActiveSelf);
    }

    [Fact]
    public void TheRowOfDotsFitsTheScreenWithEveryLevel()
    {
        // 540 is the screen width that Menu sets. The first dot's left edge and the last dot's
        // right edge must both lie within it, so adding levels to the table can make this fail
        // until the dots are laid out closer.
        using var menu = new Menu(new MemoryPreferenceStore());
        var first = UIRect.Of(menu.World.Find("Dot" + StoryLevels.All[0].Id)!).ScreenRect;
        var last = UIRect.Of(menu.World.Find("Dot" + StoryLevels.All[^1].Id)!).ScreenRect;
        Assert.InRange(first.X, 0f, 540f);
        Assert.InRange(last.X + last.Width, 0f, 540f);
        Assert.True(first.X + first.Width <= UIRect.Of(menu.World.Find("Dot" + StoryLevels.All[1].Id)!).ScreenRect.X, "the dots overlap");
    }

    [Theory]
    [InlineData(StoryLevels.WritingLevelId)]
    [InlineData(StoryLevels.RaceLevelId)]
    [InlineData(StoryLevels.MuseumMissionId)]
    [InlineData(StoryLevels.HarbourMissionId)]
    public void PlayOnAnUnlockedMiniGameLevelStartsThatLevel(int id)
    {
        var store = new MemoryPreferenceStore();
        // The first-run flag is set so that the list does not treat this as its first opening.
        // Despite the key's name, a stored 1 in LevelLockedStoryMode means the level is open.
        store.SetInt("levelSelectionFirstTimeStoryMode", 1);
        store.SetInt("LevelLockedStoryMode1", 1);
        store.SetInt("LevelLockedStoryMode" + id, 1);
        using var menu = new Menu(store);
        // Back from the first level wraps to the last.
        for (var i = StoryLevels.All.Count; i >= 0 && !menu.Showing("StoryPage" + id); i--)
        {
            menu.Tap("StoryPreviousButton");
        }
        Assert.True(menu.Showing("StoryPage" + id));
        Assert.True(menu.Showing("StoryUnlocked"));

        menu.Tap("StoryPlayButton");
        Assert.Equal(id, GameSettings.SelectedLevelId);
        Assert.True(menu.Host.RunUntil(() => menu.World.Scenes.ActiveScene.Name == MorvixGameplayScene.Name, 300));
        menu.Host.RunSeconds(2.5f);
        var levels = LevelManager.Current!;
        // The selected id alone would not prove which level runs. The level manager's current
        // entry must carry the same id, and its object must be active in the gameplay scene.
        Assert.Equal(id, levels.levels[levels.CurrentLevelIndex].levelId);
        Assert.True(levels.levels[levels.CurrentLevelIndex].levelObject!.ActiveInHierarchy);
    }

    [Fact]
    public void TheCasualModeListsTheMiniGamesWithTheirOwnUnlocksAndPlaysThem()
    {
        // The casual list once promised balloons and scarecrows and then played the cover levels.
        var miniGames = StoryLevels.All.Where(l => l.Kind != StoryLevelKind.Cover).Select(l => l.Id).ToArray();
        Assert.Equal([StoryLevels.WritingLevelId, StoryLevels.RaceLevelId, StoryLevels.MuseumMissionId, StoryLevels.HarbourMissionId], miniGames);
        Assert.Equal(miniGames, MorvixMenuScene.CasualLevels.Select(r => r.Id));
        Assert.Equal([0, 150, 300, 450], MorvixMenuScene.CasualLevels.Select(r => r.Price));

        var store = new MemoryPreferenceStore();
        using var menu = new Menu(store, GameModes.CasualMode);
        Assert.True(menu.Showing("CasualPage" + StoryLevels.WritingLevelId));
        Assert.True(menu.Showing("CasualUnlocked"));
        // Nothing was stored beforehand, so these values come from opening the list: its free
        // first level is written as open, and the second stays unset.
        Assert.Equal(1, store.GetInt("LevelLockedCasualMode" + StoryLevels.WritingLevelId, 0));
        Assert.Equal(0, store.GetInt("LevelLockedCasualMode" + StoryLevels.RaceLevelId, 0));
        var title = menu.World.Find("CasualLevels")!.Transform.FindDeep("ObjectiveTitle")!.SceneObject.GetComponent<TextLabel>()!;
        Assert.Equal(Texts.Get("story.11.title"), title.Text);

        menu.Tap("CasualPlayButton");
        Assert.Equal(StoryLevels.WritingLevelId, GameSettings.SelectedLevelId);
        Assert.True(menu.Host.RunUntil(() => menu.World.Scenes.ActiveScene.Name == MorvixGameplayScene.Name, 300));
        menu.Host.RunSeconds(2.5f);
        var levels = LevelManager.Current!;
        Assert.Equal(StoryLevels.WritingLevelId, levels.levels[levels.CurrentLevelIndex].levelId);
        // Winning the level must open the next one under the casual key only. The story key for
        // the same level id stays 0, because the two modes keep separate unlocks.
        levels.LevelComplete(0f);
        Assert.True(menu.Host.RunUntil(() => store.GetInt("LevelLockedCasualMode" + StoryLevels.RaceLevelId, 0) == 1, 120));
        Assert.Equal(0, store.GetInt("LevelLockedStoryMode" + StoryLevels.RaceLevelId, 0));
    }

    [Fact]
    public void ALevelWonBeforeTheListFirstOpensStaysOpenAndTheStoredSelectionIsKept()
    {
        // An older build's store, or `--level 12`, a won derby and Next: level 13 open and
        // selected, no first-run flag yet.
        var store = new MemoryPreferenceStore();
        store.SetInt("SelectedLevelID", StoryLevels.MuseumMissionId);
        store.SetInt("LevelLockedStoryMode" + StoryLevels.MuseumMissionId, 1);
        using var menu = new Menu(store);
        // The first opening has run, since its flag is now set, yet it must leave the unlock
        // already in the store alone and keep the selection, also noting it as the story mode's
        // last selected level.
        Assert.Equal(1, store.GetInt("levelSelectionFirstTimeStoryMode", 0));
        Assert.Equal(1, store.GetInt("LevelLockedStoryMode" + StoryLevels.MuseumMissionId, 0));
        Assert.False(menu.List.IsLocked(StoryLevels.MuseumMissionId));
        Assert.Equal(StoryLevels.MuseumMissionId, GameSettings.SelectedLevelId);
        Assert.Equal(StoryLevels.MuseumMissionId, store.GetInt("LastSelectedLevelIdStoryMode", 0));
        Assert.True(menu.Showing("StoryPage" + StoryLevels.MuseumMissionId));
        Assert.True(menu.Showing("StoryUnlocked"));
        // The list's own locks still go in for the levels nobody opened, and its free first level opens.
        Assert.Equal(1, store.GetInt("LevelLockedStoryMode1", 0));
        Assert.True(menu.List.IsLocked(2));
    }

    [Theory]
    // a selection that is no open level of the story list: locked there (left by the casual
    // list, or a level played with --level and lost), or not in it at all
    [InlineData(StoryLevels.WritingLevelId)]
    [InlineData(StoryLevels.RaceLevelId)]
    [InlineData(99)]
    public void TheStoryListFirstOpensOnItsFirstLevelWhenTheStoredSelectionIsNoOpenLevelOfIt(int stored)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("SelectedLevelID", stored);
        // Opens the writing level for the casual mode only. For the case where that level is the
        // stored selection, this proves that the story list goes by its own unlocks; 99 is an id
        // neither list holds.
        store.SetInt("LevelLockedCasualMode" + StoryLevels.WritingLevelId, 1);
        using var menu = new Menu(store);
        Assert.Equal(1, GameSettings.SelectedLevelId);
        Assert.True(menu.Showing("StoryPage1"));
        Assert.True(menu.Showing("StoryUnlocked"));
    }

    [Fact]
    public void TheCasualListOpenedAgainPlaysTheLevelItShows()
    {
        var store = new MemoryPreferenceStore();
        using var menu = new Menu(store, GameModes.CasualMode);
        var log = new LogCapture();
        // The sink is added after the list has opened once, so the log assertion below covers only
        // what is logged from the second opening on.
        menu.World.Log.AddSink(log);
        Assert.Equal(StoryLevels.WritingLevelId, store.GetInt("LastSelectedLevelIdCasualMode", 0));
        // Back to the modes, casual again, play: the list once put back level 1, which it does not hold.
        menu.Tap("CasualBackButton");
        // Going back and choosing a level again each bring up buttons that are locked at first, so
        // the test waits out the lock before the next tap that follows.
        menu.Host.RunSeconds(MorvixMenuScene.ButtonLockOut + 0.2f);
        menu.Tap("CasualModeButton");
        menu.Tap("ChooseLevelButton");
        menu.Host.RunSeconds(MorvixMenuScene.ButtonLockOut + 0.2f);
        Assert.True(menu.Showing("CasualPage" + StoryLevels.WritingLevelId));
        Assert.Equal(StoryLevels.WritingLevelId, GameSettings.SelectedLevelId);
        menu.Tap("CasualPlayButton");
        Assert.False(log.ContainsFragment("No level Found With Id"), "the casual list looked for a level it does not hold");
        Assert.Equal(StoryLevels.WritingLevelId, GameSettings.SelectedLevelId);
        Assert.Equal(StoryLevels.WritingLevelId, store.GetInt("LastSelectedLevelIdCasualMode", 0));
        Assert.True(menu.Host.RunUntil(() => menu.World.Scenes.ActiveScene.Name == MorvixGameplayScene.Name, 300));
    }

    [Fact]
    public void AfterTheLastCoverLevelNextLeadsToTheFirstMiniGame()
    {
        using var game = new StoryGame(10);
        var scene = game.Scene;
        // Level 10 is the last cover level and sits at index 9. Its object must be active before
        // the level is completed, or the win would be reported before the level is under way.
        Assert.True(game.RunUntil(() => scene.Levels.levels[9].levelObject!.ActiveSelf, 3f));
        scene.Levels.LevelComplete(4f);
        Assert.True(game.RunUntil(() => scene.Interface.CompletePanel.ActiveSelf, 6f));
        Assert.True(scene.Interface.NextButton.SceneObject.ActiveInHierarchy);
        game.Tap(scene.Interface.NextButton.SceneObject);
        // Next loads the level scene a second time. Game.Scene is therefore read again below,
        // because the handles in scene belong to the first load.
        Assert.True(game.RunUntil(() => game.LevelLoads == 2, 2f));
        Assert.Equal(StoryLevels.WritingLevelId, GameSettings.SelectedLevelId);
        var next = game.Scene;
        // The index is looked up by id and not written as a number, so the test holds when levels
        // are added before the writing level. It relies on the manager's levels having the table's
        // order.
        var index = StoryLevels.All.ToList().FindIndex(l => l.Id == StoryLevels.WritingLevelId);
        Assert.True(game.RunUntil(() => next.Levels.levels[index].levelObject!.ActiveSelf, 3f));
    }
}
