/*
 * Runs the gameplay scene headless up to the last cut of a field and checks what follows: confetti
 * in the camera's view, one win sound, and a banner that leaves before the complete panel. Level
 * loads the splash and then the gameplay scene, and its handles give the tests the camera, manager
 * and UI. CutTheLastTuft sets the static box count near its end, so a test needs one real cut
 * instead of hundreds. VoiceLog notes started voices by clip name, which lets a sound be counted.
 */
using System.Numerics;
using Mowfield.Content;
using Mowfield.Content.Grass;
using Mowfield.Content.Grass.Menu;
using Mowfield.Content.Shared;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;
using Mowfield.Game.Grass;
using Mowfield.Game.Presentation;
using Mowfield.Game.Story;

namespace Mowfield.Game.Tests.Grass;

/// <summary>The moment a field is cleared: confetti in the follow camera's view, the banner, the fanfare.</summary>
public class CompletionMomentTests
{
    /// <summary>
    /// Records starts and ignores stops and updates, so a clip counts once however long it plays
    /// and a replay counts again.
    /// </summary>
    private sealed class VoiceLog : IAudioOutput
    {
        public readonly List<string> Started = [];

        public void VoiceStarted(AudioVoice voice) => Started.Add(voice.Clip.Name);

        public void VoiceStopped(AudioVoice voice)
        {
        }

        public void Update(AudioSystem system)
        {
        }
    }

    private sealed class Level
    {
        public readonly World World = new(5);
        public readonly HeadlessHost Host;
        public readonly VoiceLog Voices = new();
        public readonly GameplayScene.Handles Handles;

        public Level()
        {
            Host = new HeadlessHost(World);
            // The log goes in before a scene loads, so sounds started by the scenes themselves are
            // caught as well.
            World.GetSystem<AudioSystem>().Output = Voices;
            World.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
            // The splash makes the long-lived objects, the sound manager among them, as a real run does.
            Assert.True(World.Scenes.LoadScene(SplashScene.Name));
            Host.Step();
            Assert.NotNull(SoundManager.Instance);
            Assert.True(World.Scenes.LoadScene(GameplayScene.Name));
            Handles = GameplayScene.Last!;
            Host.Step();
        }

        /// <summary>Leaves the field one cut short of done and drives into it until that cut lands.</summary>
        public void CutTheLastTuft()
        {
            // A field completes at TotalBoxes minus Leeway. With 600 boxes and a leeway of 10 that
            // is the 590th cut, so the count is set to 589 here.
            GameManagerGrass.Boxes = GameManagerGrass.TotalBoxes - GrassBoxCutter.Leeway - 1;
            var input = World.GetSystem<InputSystem>();
            input.SetKey(Key.UpArrow, true);
            // The limit of 600 frames is ten seconds at 60 frames a second. The confetti playing
            // is taken as the sign that the cut landed.
            Assert.True(Host.RunUntil(() => Handles.Manager.completeParticle!.IsPlaying, 60 * 10), "the field never completed");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void TheConfettiBurstsInsideTheFollowCamerasViewWhileTheMachineDrivesOn(int width, int height)
    {
        var level = new Level();
        level.CutTheLastTuft();
        var confetti = level.Handles.Manager.completeParticle!;
        var camera = level.Handles.Camera;
        var frames = 0;
        var most = 0;
        // The first second and a half, machine still driving: nearly every piece is on screen.
        for (var f = 0; f < 90; f++)
        {
            level.Host.Step();
            var particles = confetti.Particles;
            // An empty frame would pass the share test below, as 0 >= 0. It is left out of the
            // frame count instead, so a burst that hardly shows fails the check for more than 60
            // frames.
            if (particles.Length == 0)
            {
                continue;
            }
            var inside = 0;
            foreach (var p in particles)
            {
                var s = camera.WorldToScreenPoint(p.Position, width, height);
                // The depth test is needed beside the screen bounds, since a point behind the
                // camera can still project to coordinates inside the screen.
                if (s.Z > camera.NearClip && s.Z < camera.FarClip && s.X >= 0f && s.X <= width && s.Y >= 0f && s.Y <= height)
                {
                    inside++;
                }
            }
            // At 250 pieces the limit is 212.5, so at least 213 must be on screen. This holds
            // frame by frame, not on average.
            Assert.True(inside >= particles.Length * 0.85f, $"frame {f}: only {inside} of {particles.Length} confetti pieces are on a {width}x{height} screen");
            most = Math.Max(most, particles.Length);
            frames++;
        }
        Assert.True(frames > 60);
        Assert.True(most >= 250, $"at most {most} pieces");
    }

    [Fact]
    public void TheBannerPopsInAndIsGoneBeforeThePanelAndTheWinSoundPlaysOnce()
    {
        var level = new Level();
        var ui = level.Handles.Ui;
        var banner = level.Handles.Manager.completeBanner!;
        Assert.False(banner.IsShowing);
        level.CutTheLastTuft();
        level.Host.Step();
        Assert.True(banner.IsShowing);
        // Driving and cutting may log other clips too, so starts are counted by the win clip's
        // name.
        Assert.Equal(1, level.Voices.Started.Count(n => n == ClipNames.WinSting));

        var shownFor = 0f;
        var grewIn = false;
        var lastScale = 0f;
        var fadedOut = false;
        while (!ui.LevelCompletePanel.ActiveSelf)
        {
            if (banner.IsShowing)
            {
                // Time is added just for frames in which the banner shows, so the total is its
                // visible time and not the wait for the panel.
                shownFor += level.Host.FrameTime;
                var scale = banner.banner!.Transform.LocalScale.X;
                // The check on lastScale keeps the first reading from passing as growth: going
                // from 0 to 0.3 does not count, going on from 0.3 to 0.6 does.
                grewIn |= scale > lastScale && lastScale > 0f;
                lastScale = scale;
                // Low alpha counts only after a full second on show, so a fade at the start cannot
                // pass for the fade at the end.
                fadedOut |= banner.group!.Alpha < 0.5f && shownFor > 1f;
            }
            level.Host.Step();
            Assert.True(shownFor < 5f, "the panel never opened");
        }
        Assert.False(banner.IsShowing);
        Assert.True(grewIn, "the banner did not pop in");
        Assert.True(fadedOut, "the banner did not fade out");
        Assert.True(shownFor is > 1f and < 2f, $"the banner showed for {shownFor} s");
        // Two more seconds with the panel open show that its opening does not start the win sound
        // again.
        level.Host.RunSeconds(2f);
        Assert.Equal(1, level.Voices.Started.Count(n => n == ClipNames.WinSting));
    }

    [Fact]
    public void TheBannerTextReadsAgainstItsPlate()
    {
        var level = new Level();
        var plate = level.Handles.Manager.completeBanner!.banner!;
        // The banner is not showing yet, so inactive children are searched too. Single fails on a
        // second label as well as on none.
        var text = plate.GetComponentsInChildren<TextLabel>(includeInactive: true).Single();
        Assert.Equal("FIELD CLEAR!", text.Text);
        // The text sits on the inner plate, the last image behind it.
        var behind = text.SceneObject.Transform.Parent!.SceneObject.GetComponent<Image>()!;
        Assert.True(Contrast(text.Color, behind.Color) >= 4.5f, $"contrast {Contrast(text.Color, behind.Color):0.00}:1");
        Assert.True(text.FontSize >= 80f);
    }

    /// <summary>The contrast ratio of two opaque colours, as accessibility guidelines define it.</summary>
    private static float Contrast(Color a, Color b)
    {
        // Turns a gamma-encoded channel from 0 to 1 into linear light, which the luminance weights
        // need.
        static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);
        // Sorting by luminance makes the result the same whichever colour comes first. White on
        // black gives 1.05 / 0.05, or 21.
        var (hi, lo) = (MathF.Max(Luminance(a), Luminance(b)), MathF.Min(Luminance(a), Luminance(b)));
        return (hi + 0.05f) / (lo + 0.05f);
    }

    [Fact]
    public void TheBannerIsDrawnUnderThePauseAndCompletePanels()
    {
        var level = new Level();
        var banner = level.Handles.Manager.completeBanner!.Transform;
        var ui = level.Handles.Ui;
        // Sibling indices compare only under one parent, so that is checked first. A lower index
        // is drawn earlier and ends up underneath.
        Assert.Same(ui.PausePanel.Transform.Parent, banner.Parent);
        Assert.True(banner.GetSiblingIndex() < ui.PausePanel.Transform.GetSiblingIndex());
        Assert.True(banner.GetSiblingIndex() < ui.LevelCompletePanel.Transform.GetSiblingIndex());
        Assert.True(banner.GetSiblingIndex() > ui.GrassBar.Transform.Parent!.GetSiblingIndex());
    }

    [Fact]
    public void ThePanelTakesTheBannerAwayIfItIsStillUp()
    {
        var level = new Level();
        var banner = level.Handles.Manager.completeBanner!;
        // A ten-second hold outlasts the five seconds allowed for the panel, so the banner cannot
        // have run out by itself when the panel opens.
        banner.holdSeconds = 10f;
        level.CutTheLastTuft();
        Assert.True(level.Host.RunUntil(() => level.Handles.Ui.LevelCompletePanel.ActiveSelf, 60 * 5));
        Assert.False(banner.IsShowing);
    }
}
