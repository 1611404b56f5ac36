/*
 * Tests the menu controller and the video offer on a small hand-built canvas instead of the real
 * menu scene. MenuFixture creates bare panels, a loading bar and a gain text, wires them into the
 * two components and runs one frame; each test then calls the controller or the offer and reads
 * which panels are active, the stored gems and the texts. The gem balance lives in the world's
 * prefs, where tests set it and read it back. The last tests follow a scene load from pressing
 * play to the opened level.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Platform;
using Mowfield.Engine.Scenes;
using Mowfield.Engine.UI;
using Mowfield.Game.Grass;
using Mowfield.Game.Grass.Menu;
using Mowfield.Game.Menu;
using Mowfield.Game.Services;

namespace Mowfield.Game.Tests.Grass.Menu;

public class MainMenuControllerTests
{
    private sealed class MenuFixture : IDisposable
    {
        public void Dispose() => World.Dispose();

        public readonly World World = new(3);
        public readonly HeadlessHost Host;
        public readonly SceneObject Main;
        public readonly SceneObject Garage;
        public readonly SceneObject Video;
        public readonly SceneObject Loading;
        public readonly Image Bar;
        public readonly TextLabel Gain;
        public readonly MainMenuController Menu;
        public readonly WatchVideo Offer;

        /// <summary>
        /// The offer panel can start open or closed, because some tests need it showing and others
        /// check that it is left as it was.
        /// </summary>
        public MenuFixture(bool videoOpen = false)
        {
            Host = new HeadlessHost(World);
            // Stub scenes: the menu builds nothing and the level a single object, which is enough
            // for PlayBtn to have something to load.
            World.Scenes.Catalogue = new SceneCatalogue()
                .Add("MainMenu", 1, _ => { })
                .Add("Gameplay", 2, w => w.CreateObject("LevelRoot"), "GamePlay");
            var canvas = World.CreateObject("Canvas");
            Main = World.CreateObject("MainPanel", canvas.Transform);
            Garage = World.CreateObject("GaragePanel", canvas.Transform);
            Video = World.CreateObject("VideoPanel", canvas.Transform);
            Video.SetActive(videoOpen);
            Loading = World.CreateObject("Loading", canvas.Transform);
            Loading.SetActive(false);
            Bar = World.CreateObject("Bar", Loading.Transform).AddComponent<Image>();
            Bar.FillAmount = 0f;
            var floating = World.CreateObject("Gain", canvas.Transform);
            Gain = floating.AddComponent<TextLabel>();
            // The order of creation follows the references: the gain text first, then the
            // controller that holds it, then the offer that holds the controller.
            var donor = floating.AddComponent<DonorText>(d => d.text = Gain);
            floating.SetActive(false);
            Menu = canvas.AddComponent<MainMenuController>(m =>
            {
                m.mainMenu = Main;
                m.garage = Garage;
                m.watchVideo = Video;
                m.loading = Loading;
                m.loadingBar = Bar;
                m.donorText = donor;
            });
            Offer = Video.AddComponent<WatchVideo>(v => v.mainMenuController = Menu);
            // One frame runs so that the components have started before a test acts on them.
            Host.Step();
        }

        /// <summary>
        /// Read straight from the prefs, so the tests check what was stored and not only what is
        /// displayed.
        /// </summary>
        public int Gems => World.Prefs.GetInt("StorageGem", 0);
    }

    [Fact]
    public void TheMenuStartsWithOnlyTheMainPanel()
    {
        using var f = new MenuFixture();
        Assert.True(f.Main.ActiveSelf);
        Assert.False(f.Garage.ActiveSelf);
        Assert.False(f.Loading.ActiveSelf);
    }

    [Theory]
    [InlineData(nameof(MainMenuController.GarageBtn), false, true)]
    [InlineData(nameof(MainMenuController.BackToGarage), false, true)]
    [InlineData(nameof(MainMenuController.BackToMainMenu), true, false)]
    public void EachPanelOperationLeavesExactlyOnePanelAndTheVideoOfferAlone(string operation, bool main, bool garage)
    {
        // Each operation is tried with the offer closed and open, and from both starting panels,
        // four combinations in all. The result must not depend on where the menu was.
        foreach (var videoOpen in new[] { false, true })
        {
            using var f = new MenuFixture(videoOpen);
            // From either starting panel.
            foreach (var start in new Action[] { f.Menu.BackToMainMenu, f.Menu.GarageBtn })
            {
                start();
                // The operation is found by name, so it must stay a public method without
                // parameters. The nameof in the test data makes a rename show up when compiling.
                typeof(MainMenuController).GetMethod(operation)!.Invoke(f.Menu, null);
                Assert.Equal(main, f.Main.ActiveSelf);
                Assert.Equal(garage, f.Garage.ActiveSelf);
                Assert.Equal(videoOpen, f.Video.ActiveSelf);
            }
        }
    }

    [Fact]
    public void TheVideoPanelOpensAndClosesOnItsOwn()
    {
        using var f = new MenuFixture();
        f.Menu.GarageBtn();
        f.Menu.EnableWatchVideo();
        Assert.True(f.Video.ActiveSelf);
        // The offer lies over the garage: opening or closing it must not switch the panel beneath.
        Assert.True(f.Garage.ActiveSelf);
        f.Menu.DisableWatchVideo();
        Assert.False(f.Video.ActiveSelf);
        Assert.True(f.Garage.ActiveSelf);
    }

    [Fact]
    public void AWatchedVideoPaysItsGemsAndFloatsThePlainAmount()
    {
        using var f = new MenuFixture(videoOpen: true);
        f.World.Prefs.SetInt("StorageGem", 40);
        // Calls the reward directly, with no ad network involved: 40 gems plus 100 makes 140.
        f.Offer.SuccessfullyWatchedVideo();

        Assert.Equal(140, f.Gems);
        Assert.True(f.Gain.SceneObject.ActiveSelf);
        Assert.Equal("+100", f.Gain.Text);
    }

    /// <summary>
    /// The middle value changes nothing in the outcome: a loaded video pays whether or not it was
    /// watched to the end. Without a loaded video the balance stays at 40 and no gain text appears.
    /// </summary>
    [Theory]
    [InlineData(true, false, 140)]
    [InlineData(true, true, 140)]
    [InlineData(false, false, 40)]
    public void ARewardedVideoPaysWhenItClosesAndOnlyIfOneWasLoaded(bool loaded, bool watchedToEnd, int expectedGems)
    {
        using var f = new MenuFixture(videoOpen: true);
        var ads = new ScriptedAdNetwork();
        // Registered before the manager is created, so that the network is there when the manager
        // starts in the next step. Initialisation is completed before the offer is played.
        f.World.Services.Register<IAdNetwork>(ads);
        f.World.CreateObject("Ads").AddComponent<AppOdealManager>(a => a.appKey = "menu-test");
        f.Host.Step();
        ads.CompleteInitialisation();
        ads.Loaded = loaded ? AdType.RewardedVideo : AdType.None;
        f.World.Prefs.SetInt("StorageGem", 40);

        f.Offer.PlayVideo();
        // Starting the video pays nothing yet; the gems come with its closing.
        Assert.Equal(40, f.Gems);
        if (loaded)
        {
            ads.CloseRewarded(watchedToEnd);
        }
        f.Host.Step();

        Assert.Equal(expectedGems, f.Gems);
        Assert.Equal(loaded, f.Gain.SceneObject.ActiveSelf);
        if (loaded)
        {
            Assert.Equal("+100", f.Gain.Text);
        }
    }

    [Fact]
    public void TheLoadingBarFollowsTheLoadAndIsFullWhenTheLevelOpens()
    {
        using var f = new MenuFixture();
        f.Menu.PlayBtn();
        Assert.True(f.Loading.ActiveSelf);
        var load = f.Menu.CurrentLoad!;
        Assert.Equal("Gameplay", load.SceneName);

        var lastFill = 0f;
        while (!load.IsDone)
        {
            // The load's progress is scaled so that 0.9 fills the bar: a progress of 0.45 shows as
            // 0.5.
            Assert.Equal(load.Progress / 0.9f, f.Bar.FillAmount, 5);
            // Kept on each pass, because the step that ends the load also ends the loop. What
            // remains is the last fill seen before the level opened, which must be a full bar.
            lastFill = f.Bar.FillAmount;
            f.Host.Step();
        }
        Assert.Equal(1f, lastFill, 5);
        Assert.Equal("Gameplay", f.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void PressingPlayTwiceStartsOneLoad()
    {
        using var f = new MenuFixture();
        f.Menu.PlayBtn();
        var first = f.Menu.CurrentLoad;
        f.Host.Step();
        f.Menu.PlayBtn();
        // The second press, one frame later, must leave the very same load object in place.
        Assert.Same(first, f.Menu.CurrentLoad);
    }
}
