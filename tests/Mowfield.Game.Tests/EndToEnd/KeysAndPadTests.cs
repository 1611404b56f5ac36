using System.Numerics;
using Mowfield.Content;
using Mowfield.Content.Grass;
using Mowfield.Content.Grass.Menu;
using Mowfield.Content.Shared;
using Mowfield.Content.Story;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Platform;
using Mowfield.Engine.UI;
using Mowfield.Game.Combat;
using Mowfield.Game.Core;
using Mowfield.Game.Grass;
using Mowfield.Game.Grass.Menu;
using Mowfield.Game.Story;
using Mowfield.Game.Tests.Story;
using Xunit.Abstractions;

namespace Mowfield.Game.Tests.EndToEnd;

/// <summary>
/// The game played with no mouse at all: from the splash through a grass field, its claim, the
/// story menu and story level 1 to its result, once with the keyboard alone and once with a
/// gamepad alone. The player reads the screen as a person does: where the focus ring is and which
/// way the control it wants lies.
/// </summary>
public class KeysAndPadTests(ITestOutputHelper output)
{
    public enum Device
    {
        Keyboard,
        Pad,
    }

    private sealed class Session : IDisposable, IStoryPlay
    {
        public void Dispose() => World.Dispose();

        public World World { get; } = new(3);
        public HeadlessHost Host { get; }
        public readonly ScriptedAdNetwork Ads = new() { Loaded = AdType.Interstitial | AdType.RewardedVideo };
        public readonly LogCapture Log = new();
        public readonly InputSystem Input;
        public readonly UINavigator Navigator;
        private readonly Device _device;

        public Session(Device device)
        {
            _device = device;
            World.Log.AddSink(Log);
            World.Services.Register<IAdNetwork>(Ads);
            World.Services.Register<IAnalytics>(new RecordingAnalytics());
            World.Services.Register<IHaptics>(new RecordingHaptics());
            World.Services.Register<ILinkOpener>(new RecordingLinkOpener("com.mowfield.grass", World.Log));
            World.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
            Input = World.GetSystem<InputSystem>();
            Input.SetScreenSize(1080, 1920);
            World.GetSystem<EventSystem>();
            Navigator = World.GetSystem<UINavigator>();
            Host = new HeadlessHost(World);
        }

        public SceneObject Get(string name) => World.Find(name) ?? throw new Xunit.Sdk.XunitException($"'{name}' is not showing");

        public string Active => World.Scenes.ActiveScene.Name;

        private void Hold(Key key, PadButton pad, int frames = 2)
        {
            if (_device == Device.Keyboard)
            {
                Input.SetKey(key, true);
            }
            else
            {
                Input.SetPadButton(pad, true);
            }
            Host.RunFrames(frames);
            Input.SetKey(key, false);
            Input.SetPadButton(pad, false);
            Host.Step();
        }

        /// <summary>Enter, or the pad's A: presses the focused control.</summary>
        public void Submit() => Hold(Key.Enter, PadButton.South);

        /// <summary>Escape, or the pad's B.</summary>
        public void Back() => Hold(Key.Escape, PadButton.East);

        public void Nudge(Vector2 screenDirection)
        {
            var (key, pad) = screenDirection.X > 0 ? (Key.RightArrow, PadButton.DpadRight)
                : screenDirection.X < 0 ? (Key.LeftArrow, PadButton.DpadLeft)
                : screenDirection.Y > 0 ? (Key.DownArrow, PadButton.DpadDown)
                : (Key.UpArrow, PadButton.DpadUp);
            Hold(key, pad, 1);
        }

        /// <summary>Moves the ring onto a control with the arrows or the d-pad, the way it lies on screen.</summary>
        public void FocusOn(string name)
        {
            var target = Get(name);
            for (var i = 0; i < 16; i++)
            {
                var focused = Navigator.Focused;
                if (focused?.SceneObject == target)
                {
                    return;
                }
                if (focused == null)
                {
                    // The first touch of a key or the pad shows the ring where the screen puts it.
                    Nudge(new Vector2(0f, 1f));
                    continue;
                }
                var d = UIRect.Of(target).ScreenRect.Center - UIRect.Of(focused.SceneObject).ScreenRect.Center;
                Nudge(MathF.Abs(d.Y) > 20f ? new Vector2(0f, MathF.Sign(d.Y)) : new Vector2(MathF.Sign(d.X), 0f));
            }
            throw new Xunit.Sdk.XunitException($"the focus never reached '{name}' (it is on '{Navigator.Focused?.SceneObject.Name}')");
        }

        public void Press(string name)
        {
            FocusOn(name);
            Submit();
        }

        /// <summary>Arrows, or the left stick, towards a point on the field; false once there.</summary>
        public bool Steer(Vector3 from, Vector3 target)
        {
            var dx = target.X - from.X;
            var dz = target.Z - from.Z;
            var dir = MathF.Abs(dx) > 0.25f ? new Vector2(MathF.Sign(dx), 0f)
                : MathF.Abs(dz) > 0.25f ? new Vector2(0f, MathF.Sign(dz))
                : Vector2.Zero;
            SetStick(dir);
            return dir != Vector2.Zero;
        }

        public void SetStick(Vector2 dir)
        {
            if (_device == Device.Keyboard)
            {
                Input.SetKey(Key.RightArrow, dir.X > 0);
                Input.SetKey(Key.LeftArrow, dir.X < 0);
                Input.SetKey(Key.UpArrow, dir.Y > 0);
                Input.SetKey(Key.DownArrow, dir.Y < 0);
            }
            else
            {
                Input.SetPadAxis(PadAxis.LeftX, dir.X);
                Input.SetPadAxis(PadAxis.LeftY, dir.Y);
            }
        }

        // ---- the story level, for the bot ----

        public MorvixGameplayScene.Handles Scene => MorvixGameplayScene.Last!;

        public PlayerCoverController Player => Scene.Players.CurrentPlayerScript!;

        public ShootControl Shoot => Scene.Interface.Shoot;

        public float GameTime => (float)World.Time.Time;

        public IEnumerable<EnemyCoverController> LivingEnemies() => World.FindObjectsOfType<EnemyCoverController>().Where(e => !e.isDead);

        /// <summary>Space, or the pad's right trigger: the shoot control's own shortcut.</summary>
        public void PressShoot()
        {
            if (_device == Device.Keyboard)
            {
                Input.SetKey(Key.Space, true);
            }
            else
            {
                Input.SetPadButton(PadButton.RightTrigger, true);
            }
        }

        public void ReleaseShoot()
        {
            Input.SetKey(Key.Space, false);
            Input.SetPadButton(PadButton.RightTrigger, false);
        }
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Pad)]
    public void FromTheSplashThroughAFieldAndStoryLevelOneWithNoMouse(Device device)
    {
        using var s = new Session(device);
        s.World.Scenes.LoadScene(0);
        Assert.True(s.Host.RunUntil(() => s.Active == MainMenuScene.Name, 60 * 8));
        s.Host.Step();

        // The menu opens with the focus on its main action; no ring until a key or the pad is used.
        Assert.False(s.Navigator.ShowsFocus);
        s.Press("PlayButton");
        Assert.True(s.Host.RunUntil(() => s.Active == "Gameplay", 120));
        s.Host.Step();

        // Escape / B pauses the field and resumes it.
        s.Back();
        Assert.Equal(0f, s.World.Time.TimeScale);
        Assert.True(s.Get("PausePanel").ActiveSelf);
        s.Back();
        Assert.Equal(1f, s.World.Time.TimeScale);
        Assert.False(s.World.Find("PausePanel")?.ActiveSelf ?? false);

        var level = GameplayScene.Last!;
        var grid = level.Grids[0];
        var origin = grid.Transform.Position;
        var width = (grid.rowValue - 1) * CreateGridAreaGrass.Spacing;
        var depth = (grid.columnValue - 1) * CreateGridAreaGrass.Spacing;
        var path = new List<Vector3> { origin + new Vector3(-1f, 0f, 0f) };
        for (var (z, lane) = (0f, 0); z <= depth + 0.5f; z += 1f, lane++)
        {
            path.Add(origin + new Vector3(lane % 2 == 0 ? -1f : width + 1f, 0f, z));
            path.Add(origin + new Vector3(lane % 2 == 0 ? width + 1f : -1f, 0f, z));
        }
        var next = 0;
        var field = grid.SceneObject.Transform.Parent!.SceneObject;
        for (var frame = 0; frame < 60 * 240 && field.ActiveSelf; frame++)
        {
            while (next < path.Count && !s.Steer(level.Player.Transform.Position, path[next]))
            {
                next++;
            }
            s.Host.Step();
        }
        s.SetStick(Vector2.Zero);
        Assert.False(field.ActiveSelf, "the field was not cut");

        // The completion panel: claim it with the focus, which loads the next field.
        Assert.True(s.Host.RunUntil(() => level.Ui.LevelCompletePanel.ActiveSelf, 60 * 3));
        s.Host.RunSeconds(2.5f);
        var gems = s.World.Prefs.GetInt("StorageGem");
        s.Press("ClaimButton");
        Assert.True(s.World.Prefs.GetInt("StorageGem") > gems, "the claim paid nothing");
        Assert.True(s.Host.RunUntil(() => GameplayScene.Last != level, 120));
        s.Host.RunSeconds(1f);

        // Pause, then Home, back to the menu and on to the story.
        s.Back();
        s.Press("HomeButton");
        Assert.True(s.Host.RunUntil(() => s.Active == MainMenuScene.Name, 60 * 3));
        s.Host.Step();
        s.Press("StoryButton");
        Assert.True(s.Host.RunUntil(() => s.Active == "MorvixUI", 60 * 3));
        s.Host.Step();
        foreach (var step in new[] { "PlayButton", "StoryModeButton", "ChooseLevelButton", "StoryPlayButton" })
        {
            // Each screen's buttons wake after a short lock-out.
            s.Host.RunSeconds(0.5f);
            s.Press(step);
        }
        Assert.True(s.Host.RunUntil(() => s.Active == MorvixGameplayScene.Name, 60 * 3));
        s.Host.Step();

        // Story level 1, first play with its tutorial: the shoot control held by its key alone.
        var bot = new StoryBot(s);
        var ui = s.Scene.Interface;
        var took = -1f;
        for (var i = 0; i < 60 * 180 && took < 0f; i++)
        {
            if (ui.CompletePanel.ActiveSelf || ui.FailedPanel.ActiveSelf)
            {
                took = s.GameTime;
            }
            else if (CasualTutorial.Active != null && s.World.Time.TimeScale == 0f && s.Shoot.IsHeld)
            {
                // The tutorial stops the level after the first hit and waits for the player to let go.
                s.ReleaseShoot();
            }
            else
            {
                bot.Decide();
            }
            s.Host.Step();
        }
        Assert.True(took > 0f, "story level 1 never reached its result");
        Assert.True(ui.CompletePanel.ActiveSelf, "story level 1 was lost");
        output.WriteLine($"{device}: story level 1 won at {took:F1} s, {bot.Presses} lean-outs.");
        s.ReleaseShoot();
        s.Host.RunSeconds(0.5f);
        var first = s.Scene;
        s.Press("NextButton");
        Assert.True(s.Host.RunUntil(() => MorvixGameplayScene.Last != first, 60 * 3), "Next did not load the next level");
        Assert.Equal(2, GameSettings.SelectedLevelId);
        Assert.Empty(s.Log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Pad)]
    public void TheStoryMenusSideScreensOpenAndCloseWithNoMouseAndBackLeadsToTheLawn(Device device)
    {
        using var s = new Session(device);
        s.World.Scenes.LoadScene(0);
        Assert.True(s.Host.RunUntil(() => s.Active == MainMenuScene.Name, 60 * 8));
        s.Host.Step();
        s.Press("StoryButton");
        Assert.True(s.Host.RunUntil(() => s.Active == "MorvixUI", 60 * 3));
        s.Host.RunSeconds(0.5f);

        // The character screen opens on its browser; back returns to the menu.
        s.Press("CharacterButton");
        // The first opening builds the screen.
        Assert.True(s.Host.RunUntil(() => s.Navigator.Focused?.SceneObject.Name == "NextButton", 60 * 2), $"the focus is on '{s.Navigator.Focused?.SceneObject.Name}'");
        s.Back();
        s.Host.RunSeconds(0.5f);
        Assert.True(s.Get("CharacterButton").ActiveInHierarchy, "back did not leave the character screen");

        // Settings: the ring starts on the music volume, left and right set it, back closes.
        s.Press("SettingsButton");
        s.Host.RunSeconds(0.5f);
        var music = Assert.IsType<Slider>(s.Navigator.Focused);
        var volume = music.Value;
        s.Nudge(new Vector2(-1f, 0f));
        Assert.True(music.Value < volume, "left did not turn the music down");
        s.Back();
        s.Host.RunSeconds(0.5f);
        Assert.False(s.World.Find("SettingsPanel")?.ActiveInHierarchy ?? false, "back did not close the settings");

        // On the menu itself, back is the Lawn.
        s.Back();
        Assert.True(s.Host.RunUntil(() => s.Active == MainMenuScene.Name, 60 * 3));
        Assert.Empty(s.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheGarageOpensOnItsBrowserAndEscapeLeavesIt()
    {
        using var s = new Session(Device.Keyboard);
        s.World.Scenes.LoadScene(MainMenuScene.Name);
        s.Host.Step();
        s.Press("GarageButton");
        s.Host.RunSeconds(0.5f);
        Assert.Equal("NextButton", s.Navigator.Focused?.SceneObject.Name);
        var selection = s.World.FindObjectOfType<GarageBrowser>()!.selection!;
        var shown = selection.currentSelectedPlayerId;
        s.Submit();
        Assert.NotEqual(shown, selection.currentSelectedPlayerId);
        s.Back();
        s.Host.RunSeconds(0.5f);
        Assert.True(s.Get("PlayButton").ActiveInHierarchy, "Escape did not leave the garage");
        Assert.Equal(shown, selection.currentSelectedPlayerId);
    }
}
