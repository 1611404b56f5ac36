using System.Numerics;
using Mowfield.Content;
using Mowfield.Content.Grass;
using Mowfield.Content.Grass.Menu;
using Mowfield.Content.Shared;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Platform;
using Mowfield.Engine.UI;
using Mowfield.Game.Core;
using Mowfield.Game.Customisation;
using Mowfield.Game.Grass;
using Mowfield.Game.Story;

namespace Mowfield.Game.Tests.EndToEnd;

/// <summary>
/// A new player's first session, played on the real scenes from the splash: the menu, Play, the
/// whole of level 1 under scripted keys, the level-complete panel and the claim that loads level 2.
/// </summary>
public class FirstSessionTests
{
    /// <summary>
    /// Steer sets all four on each call, so that at most one is held at a time.
    /// </summary>
    private static readonly Key[] Arrows = [Key.RightArrow, Key.LeftArrow, Key.UpArrow, Key.DownArrow];

    private sealed class Session : IDisposable
    {
        public void Dispose() => World.Dispose();

        public readonly World World = new(3);
        public readonly HeadlessHost Host;
        /// <summary>
        /// Both kinds of ad count as loaded from the start, so showing one does not have to wait
        /// for a load.
        /// </summary>
        public readonly ScriptedAdNetwork Ads = new() { Loaded = AdType.Interstitial | AdType.RewardedVideo };
        public readonly RecordingAnalytics Analytics = new();
        public readonly RecordingHaptics Haptics = new();
        public readonly LogCapture Log = new();
        public readonly InputSystem Input;

        /// <summary>
        /// The services and the catalogue are in place before a test loads its first scene, since
        /// the scenes look to them as they run.
        /// </summary>
        public Session()
        {
            World.Log.AddSink(Log);
            World.Services.Register<IAdNetwork>(Ads);
            World.Services.Register<IAnalytics>(Analytics);
            World.Services.Register<IHaptics>(Haptics);
            World.Services.Register<ILinkOpener>(new RecordingLinkOpener("com.mowfield.grass", World.Log));
            World.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
            Input = World.GetSystem<InputSystem>();
            // Taps are aimed at positions taken from the laid-out interface, so the screen size is
            // fixed before anything is laid out.
            Input.SetScreenSize(1080, 1920);
            World.GetSystem<EventSystem>();
            Host = new HeadlessHost(World);
        }

        /// <summary>
        /// Hidden objects are not found, so a button that should be on screen but is not fails here
        /// by name and not as a null reference later.
        /// </summary>
        public SceneObject Get(string name) => World.Find(name) ?? throw new Xunit.Sdk.XunitException($"'{name}' is not showing");

        public void Tap(string buttonName) => Tap(Get(buttonName));

        /// <summary>
        /// Presses and releases at the middle of the button with a frame after each, so the game
        /// sees two separate events and the tap takes the same way as a real pointer.
        /// </summary>
        public void Tap(SceneObject button)
        {
            var centre = UIRect.Of(button).ScreenRect.Center;
            Input.PointerDown(centre.X, centre.Y);
            Host.Step();
            Input.PointerUp(centre.X, centre.Y);
            Host.Step();
        }

        /// <summary>Holds the arrow that heads for the target; false once the machine is there.</summary>
        public bool Steer(Vector3 from, Vector3 target)
        {
            var dx = target.X - from.X;
            var dz = target.Z - from.Z;
            // Sideways comes first, then depth. From (0, 0) to (5, 1) it holds right until x is
            // within 0.25, then up. Within 0.25 on both, no key is chosen.
            var key = MathF.Abs(dx) > 0.25f ? (dx > 0 ? Key.RightArrow : Key.LeftArrow)
                : MathF.Abs(dz) > 0.25f ? (dz > 0 ? Key.UpArrow : Key.DownArrow)
                : Key.None;
            // Goes through all the arrows and not just the chosen one, which lets go of the key
            // held before. On arrival this releases them all.
            foreach (var k in Arrows)
            {
                Input.SetKey(k, k == key);
            }
            return key != Key.None;
        }
    }

    [Fact]
    public void FromTheSplashThroughLevelOneToLevelTwo()
    {
        using var s = new Session();
        s.World.Scenes.LoadScene(0);
        Assert.Equal(SplashScene.Name, s.World.Scenes.ActiveScene.Name);
        // The splash must still be up after 4.5 seconds and give way to the menu soon after, which
        // pins its length from both sides.
        s.Host.RunSeconds(4.5f);
        Assert.Equal(SplashScene.Name, s.World.Scenes.ActiveScene.Name);
        Assert.True(s.Host.RunUntil(() => s.World.Scenes.ActiveScene.Name == MainMenuScene.Name, 90));
        Assert.Contains(s.Ads.Calls, c => c.StartsWith("Initialise:", StringComparison.Ordinal));
        // A fresh install plays at full volume.
        Assert.Equal(1f, GameSettings.SoundVolume);
        Assert.Equal(1f, GameSettings.MusicVolume);

        s.Host.Step();
        s.Tap("PlayButton");
        // The loading panel must be up straight after the tap, before the scene changes.
        Assert.True(s.Get("Loading").ActiveSelf);
        Assert.True(s.Host.RunUntil(() => s.World.Scenes.ActiveScene.Name == "Gameplay", 120));
        s.Host.Step();

        // Kept for the end of the test, where a different object here is the sign that the next
        // level has been built.
        var level = GameplayScene.Last!;
        var grid = level.Grids[0];
        Assert.Equal(1, level.Levels._lId);
        Assert.Equal(grid.rowValue * grid.columnValue, s.World.Prefs.GetInt("TotalBoxes"));
        Assert.Contains(s.Analytics.Events, e => e.Status == ProgressionStatus.Start && e.Name == "LevelNo1");
        // The free first machine, standing behind it with the cutting animation set.
        Assert.Equal(1, level.Machines._mId);

        // Lanes one metre apart across the field until it reports done.
        var origin = grid.Transform.Position;
        // A row of n points has n - 1 gaps. Rows run along x and columns along z.
        var width = (grid.rowValue - 1) * CreateGridAreaGrass.Spacing;
        var depth = (grid.columnValue - 1) * CreateGridAreaGrass.Spacing;
        var path = new List<Vector3> { origin + new Vector3(-1f, 0f, 0f) };
        // Even lanes run left to right and odd ones back, each starting on the side where the last
        // ended and overshooting the grass by one metre. The extra 0.5 keeps the last lane within
        // half a metre of the far edge: a depth of 9.6 gets a lane at 10, a depth of 9.2 stops at
        // 9.
        for (var (z, lane) = (0f, 0); z <= depth + 0.5f; z += 1f, lane++)
        {
            path.Add(origin + new Vector3(lane % 2 == 0 ? -1f : width + 1f, 0f, z));
            path.Add(origin + new Vector3(lane % 2 == 0 ? width + 1f : -1f, 0f, z));
        }
        var next = 0;
        var highest = 0;
        var total = (float)(grid.rowValue * grid.columnValue);
        var barWrong = 0;
        var field = grid.SceneObject.Transform.Parent!.SceneObject;
        // The limit of 14400 frames lets a stuck machine fail the check below instead of running
        // for ever.
        for (var frame = 0; frame < 60 * 240 && field.ActiveSelf; frame++)
        {
            // Passes over several points in one frame if they are already reached. This happens at
            // once, as the first lane begins at the path's own first point.
            while (next < path.Count && !s.Steer(level.Player.Transform.Position, path[next]))
            {
                next++;
            }
            s.Host.Step();
            var boxes = s.World.Prefs.GetInt("Boxes");
            highest = Math.Max(highest, boxes);
            if (boxes > 0)
            {
                // The bar shows what is left, lifted a little once it is nearly empty.
                var expected = 1f - boxes / total;
                // With 400 boxes, 300 cut shows 0.25 as it is, while 380 cut leaves 0.05 and shows
                // 0.1.
                expected += expected < 0.1f ? 0.05f : 0f;
                // Wrong frames are counted and checked once after the run, so the drive is not cut
                // short by the first.
                barWrong += MathF.Abs(level.Ui.GrassBar.FillAmount - expected) > 1e-4f ? 1 : 0;
            }
        }
        Assert.False(field.ActiveSelf, "level 1 was not completed");
        // The drive can end with an arrow still held, as the field may go before the path does.
        foreach (var k in Arrows)
        {
            s.Input.SetKey(k, false);
        }
        // Ten boxes may stay standing. In a field of 400 the 390th cut ends the level, and the
        // counter is last seen at 389.
        Assert.Equal(grid.rowValue * grid.columnValue - 11, highest); // the last cut completes the field
        Assert.Equal(0, barWrong);
        Assert.Equal(10, grid.StandingCount);

        // About two seconds on: the report, an interstitial, the stored progress and the panel.
        Assert.True(s.Host.RunUntil(() => level.Ui.LevelCompletePanel.ActiveSelf, 60 * 3));
        Assert.Contains(s.Analytics.Events, e => e.Status == ProgressionStatus.Complete && e.Name == "LevelNo1");
        Assert.Contains(s.Ads.Calls, c => c.StartsWith("ShowInterstitial", StringComparison.Ordinal));
        Assert.Equal(1, s.World.Prefs.GetInt("LevelStatus"));
        // The next level is stored before the claim, as soon as the panel shows.
        Assert.Equal(2, s.World.Prefs.GetInt("LevelId"));
        Assert.Equal(1, s.World.Prefs.GetInt("RateUsCounter"));

        // The needle swings; a claim pays the level's gems times the zone, rounded up.
        s.Host.RunSeconds(2.5f);
        // Read with no frame run before the click, so the needle cannot move to another zone in
        // between.
        var multiplier = level.Ui.Multiplier._multiplier;
        Assert.Contains(multiplier, new[] { 2f, 3f, 5f });
        var gemsBefore = s.World.Prefs.GetInt("StorageGem");
        level.Ui.Claim.Click();
        Assert.Equal(gemsBefore + (int)MathF.Ceiling(multiplier * GameManagerGrass.InLevelGem), s.World.Prefs.GetInt("StorageGem"));
        // Both levels play in a scene of the same name, so the change is noticed by the object and
        // not by the name.
        Assert.True(s.Host.RunUntil(() => GameplayScene.Last != level, 120));
        s.Host.Step();
        Assert.Equal(2, GameplayScene.Last!.Levels._lId);
        Assert.Contains(s.Analytics.Events, e => e.Status == ProgressionStatus.Start && e.Name == "LevelNo2");
        Assert.Empty(s.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheRideOnBoughtInTheGarageIsDrivenSeatedInTheNextLevel()
    {
        using var s = new Session();
        s.World.Scenes.LoadScene(MainMenuScene.Name);
        s.Host.Step();
        var price = MachineModelsPrice(7);
        // Exactly the price, so the balance after buying must be 0.
        s.World.Prefs.SetInt("StorageGem", price);

        s.Tap("GarageButton");
        // The name is matched as well as the id, because other objects can carry the same id.
        // Single fails on none and on two.
        var dot = s.World.FindObjectsOfType<Identifier>().Single(i => i.id == 7 && i.SceneObject.Name == "Dot7");
        s.Tap(dot.SceneObject.Transform.Find("Face")!.SceneObject);
        s.Tap("BuyButton");
        s.Tap("YesButton");
        // Gives the purchase time to settle on screen before the Select button is looked for.
        s.Host.RunSeconds(0.5f);
        Assert.Equal(0, s.World.Prefs.GetInt("StorageGem")); // the exact balance was enough
        s.Tap("SelectButton");
        Assert.Equal(7, GameSettings.SelectedPlayerId);
        s.Tap("BackButton");
        s.Tap("PlayButton");
        Assert.True(s.Host.RunUntil(() => s.World.Scenes.ActiveScene.Name == "Gameplay", 120));
        s.Host.Step();

        var level = GameplayScene.Last!;
        var chooser = level.Machines;
        Assert.Equal(7, chooser._mId);
        // Checks the whole list: machine 7 is on and the others are off.
        Assert.All(chooser.machine, m => Assert.Equal(m.id == 7, m.associatedObject!.ActiveSelf));
        // Compared as the same object, so loading the controller by name must give back the one
        // the animator uses.
        Assert.Same(AnimationResources.Load(PlayerManagerGrass.SitDriveController), chooser._animator!.Controller);
        Assert.True(Vector3.Distance(chooser.drivePosition!.Transform.Position, chooser.playerModel!.Transform.Position) < 1e-3f);
        Assert.Empty(s.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AfterPauseAndHomeTheMenuRunsAtNormalTime()
    {
        using var s = new Session();
        s.World.Scenes.LoadScene(0);
        Assert.True(s.Host.RunUntil(() => s.World.Scenes.ActiveScene.Name == MainMenuScene.Name, 60 * 8));
        s.Host.Step();
        s.Tap("PlayButton");
        Assert.True(s.Host.RunUntil(() => s.World.Scenes.ActiveScene.Name == "Gameplay", 120));
        s.Host.RunSeconds(1f);
        s.Tap("PauseButton");
        Assert.Equal(0f, s.World.Time.TimeScale);
        // Time is stopped at this point, so both the tap and the scene change after it have to
        // work without game time passing.
        s.Tap("HomeButton");
        Assert.True(s.Host.RunUntil(() => s.World.Scenes.ActiveScene.Name == MainMenuScene.Name, 10));
        s.Host.Step();
        // The time scale belongs to the world and not the scene, so a pause left in force would
        // freeze the menu.
        Assert.Equal(1f, s.World.Time.TimeScale);
        Assert.Equal(0.02f, s.World.Time.FixedDeltaTime);

        // A rewarded video: "+100" rises towards the counter and is gone.
        s.Ads.Loaded |= AdType.RewardedVideo;
        s.Tap("FreeGemsButton");
        // The reward comes from the video being closed after it was watched to the end, not from
        // the tap on the button.
        s.Ads.CloseRewarded(watchedToEnd: true);
        s.Host.Step();
        var gain = s.Get("GemGain");
        Assert.Equal("+100", gain.GetComponentInChildren<TextLabel>()!.Text);
        // Taken before time runs, as the start that the rise of more than 10 is measured from.
        var startY = UIRect.Of(gain).AnchoredPosition.Y;
        s.Host.RunSeconds(0.5f);
        Assert.True(UIRect.Of(gain).AnchoredPosition.Y > startY + 10f, "the gain text did not rise");
        Assert.True(s.Host.RunUntil(() => s.World.Find("GemGain") == null, 60 * 4), "the gain text never went");

        // The rating overlay shows while the store page opens, then lets the menu have its taps back.
        s.Tap("RateButton");
        s.Host.Step();
        Assert.NotNull(s.World.Find("Opening"));
        Assert.True(s.Host.RunUntil(() => s.World.Find("Opening") == null, 60 * 4), "the rating overlay never hid");

        // A machine bought once is charged once and shows bought.
        var price = MachineModelsPrice(2);
        // The 40 on top shows a charge of the wrong size, and it is checked again after half a
        // second to catch a late second charge.
        s.World.Prefs.SetInt("StorageGem", price + 40);
        s.Tap("GarageButton");
        Assert.NotNull(s.World.Find("GaragePanel"));
        // The garage opens on machine 1, so one step forward shows machine 2, whose price was
        // stored.
        s.Tap("NextButton");
        s.Tap("BuyButton");
        s.Tap("YesButton");
        Assert.Equal(40, s.World.Prefs.GetInt("StorageGem"));
        s.Host.RunSeconds(0.5f);
        Assert.NotNull(s.World.Find("UnlockedUI"));
        Assert.Null(s.World.Find("BuyButton"));
        Assert.Null(s.World.Find("AreYouSurePopUp"));
        Assert.Equal(40, s.World.Prefs.GetInt("StorageGem"));
        Assert.Empty(s.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Takes the price from the game's own machine list, so the tests follow a price change. An
    /// unknown or doubled id throws.
    /// </summary>
    private static int MachineModelsPrice(int id) => Mowfield.Content.Grass.Machines.MachineModels.All.Single(m => m.Id == id).Price;
}
