/*
 * Loads catalogue scenes into a headless world and checks that the listed components really occur
 * in them, then exercises the showcase scene: its pages, captions, reloading, stopped time and
 * music. A Run holds the world, its services and its log for one test or one scene, and Open
 * brings it to a loaded scene. Everything and Used turn that world into component names to compare
 * with Listed. Input goes through simulated keys or straight through a button's click event, and
 * takes effect over the host steps that follow.
 */
using Mowfield.Content.Shared;
using Mowfield.Content.Shared.Diagnostics;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Platform;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.UI;
using Mowfield.Game.Combat;
using Mowfield.Game.Diagnostics;
using Mowfield.Game.Presentation;
using Mowfield.Game.Presentation.ComponentEnableDisable;
using Xunit.Abstractions;

namespace Mowfield.Desktop.Tests;

/// <summary>The showcase, and the promise that every small component of the game is used by a scene it ships.</summary>
public class ShowcaseTests(ITestOutputHelper output)
{
    /// <summary>Components that no level needed at first; each must now stand in a shipped scene.</summary>
    public static readonly string[] Listed =
    [
        "MxSoundManager", "MxSoundPlayer", "MxAudioSlider", "MxAudioSourceSetter", "MxSettingsPanel", "MxEventTrigger", "MxAudioSourcesManager", "MxChangeMusic",
        "SoundPlayer", "ChangeMusic", "DisableSound",
        "Gun", "ShootingManager", "GunStr", "BulletParticles",
        "RagdollContactHandler",
        "UnscaledTimeParticle", "AddForceDirection", "CameraFX", "ParticleSystemEditor", "AutoDestroy",
        "LeanColorChange", "FadeUIImage",
        "EnableDisableObjects", "EnableObjectWhenDisabled", "DestroyWhenDisabled", "DisableColliderAfterTime", "DisableEnbleTimer", "Rotator_", "ComponentsStr",
        "AvatarAssigner", "Loading", "ButtonText", "PlatformObjectDisabler", "PrivacyPolicyButton", "GameCompleteManager", "RustlingGrassManager",
        "TextureOffset", "MotionDetect", "PickColorFromTrailRenderer", "Placement", "MyGameManager",
    ];

    /// <summary>
    /// Builds a fresh world with in-memory preferences and recorded haptics, so nothing is carried
    /// over from another run. The catalogue and services are in place before a scene is opened.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public readonly World World = new(3, new MemoryPreferenceStore());
        public readonly HeadlessHost Host;
        public readonly LogCapture Log = new();

        public Run()
        {
            // Attached before anything else is set up, so warnings logged while a scene loads are
            // caught as well.
            World.Log.AddSink(Log);
            World.Services.Register<IHaptics>(new RecordingHaptics());
            World.Services.Register<IAdNetwork>(World.GetSystem<SimulatedAdNetwork>());
            World.Services.Register(ShippedSettings.Create());
            World.GetSystem<InputSystem>().SetScreenSize(540, 960);
            World.GetSystem<EventSystem>();
            World.Scenes.Catalogue = DesktopCatalogue.Create();
            Host = new HeadlessHost(World);
        }

        /// <summary>Opens the scene as the program does when told to start in it.</summary>
        public void Open(string scene)
        {
            // The run objects are built by hand only when the run does not start at the splash
            // itself.
            if (scene != SplashScene.Name)
            {
                SplashScene.BuildRunObjects(World, nextScene: null);
            }
            World.Scenes.LoadScene(scene);
            Host.Step();
            Host.Step();
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Walks the object and its children depth first without asking whether they are active, so
    /// exhibits on hidden showcase pages are found too.
    /// </summary>
    private static void Collect(Transform t, List<Component> into)
    {
        foreach (var c in t.SceneObject.Components)
        {
            into.Add(c);
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), into);
        }
    }

    /// <summary>
    /// Covers the active scene and the persistent one, because objects that outlive a scene change
    /// are not among the active scene's roots. The list is a snapshot, so call again after a
    /// change.
    /// </summary>
    private static List<Component> Everything(World world)
    {
        var all = new List<Component>();
        foreach (var scene in new[] { world.Scenes.ActiveScene, world.Scenes.Persistent })
        {
            foreach (var root in scene.RootObjects)
            {
                Collect(root.Transform, all);
            }
        }
        return all;
    }

    // The two value rows count where a component holds a filled one.
    private static IEnumerable<string> Used(Component c)
    {
        // The name is that of the exact runtime type: a subclass does not count as a use of its
        // base.
        yield return c.GetType().Name;
        if (c is Gun { data.name.Length: > 0 })
        {
            yield return "GunStr";
        }
        if (c is ComponentEnabler { objects.Length: > 0 } or ComponentDisabler { objects.Length: > 0 })
        {
            yield return nameof(ComponentsStr);
        }
    }

    [Fact]
    public void EveryListedComponentIsUsedByASceneOfTheCatalogue()
    {
        // Each listed name starts with an empty set, so a component found nowhere remains visible
        // as an empty entry.
        var where = Listed.ToDictionary(n => n, _ => new SortedSet<string>());
        foreach (var scene in DesktopCatalogue.Create().Scenes)
        {
            // A new world for each scene keeps persistent objects of one scene from being counted
            // for the next.
            using var run = new Run();
            run.Open(scene.Name);
            foreach (var name in Everything(run.World).SelectMany(Used))
            {
                if (where.TryGetValue(name, out var scenes))
                {
                    scenes.Add(scene.Name);
                }
            }
        }
        // Written before the check, so the full table is there when the check fails.
        foreach (var (name, scenes) in where)
        {
            output.WriteLine($"{name}: {string.Join(", ", scenes)}");
        }
        Assert.Empty(where.Where(w => w.Value.Count == 0).Select(w => w.Key));
    }

    [Fact]
    public void EveryPageShowsItsOwnExhibitsEachNamedAndTheKeysTurnThem()
    {
        using var run = new Run();
        run.Open(Showcase.SceneName);
        var pager = run.World.FindObjectOfType<ShowcasePager>()!;
        var input = run.World.GetSystem<InputSystem>();
        Assert.Equal(Showcase.Titles.Length, pager.pages.Length);
        for (var page = 0; page < pager.pages.Length; page++)
        {
            Assert.Equal(page, pager.Page);
            Assert.Equal(Showcase.Titles[page], pager.title!.Text);
            for (var i = 0; i < pager.pages.Length; i++)
            {
                Assert.Equal(i == page, pager.pages[i].ActiveSelf);
            }
            // Down for one frame and up for the next makes one press. As many presses as pages
            // bring the pager past the last page and back to the first.
            input.SetKey(Key.RightArrow, true);
            run.Host.Step();
            input.SetKey(Key.RightArrow, false);
            run.Host.Step();
        }
        // Round again to the first, and a number key goes straight to a page.
        Assert.Equal(0, pager.Page);
        // Number keys count from one and pages from zero, so key 4 opens page 3.
        input.SetKey(Key.Alpha4, true);
        run.Host.Step();
        Assert.Equal(3, pager.Page);

        // Every listed component standing in the showcase is named by a caption, in the world or on the screen.
        var everything = Everything(run.World);
        var texts = everything.OfType<Engine.Rendering.TextMesh3D>().Select(t => t.Text).Concat(everything.OfType<TextLabel>().Select(l => l.Text)).ToList();
        // Only listed names that stand in the showcase need a caption; the rest are shipped in
        // other scenes.
        var exhibited = Listed.Where(n => everything.SelectMany(Used).Contains(n)).ToList();
        // Guards against an empty selection, with which the caption check would pass without
        // testing anything.
        Assert.Contains("MyGameManager", exhibited);
        var unnamed = exhibited.Where(n => !texts.Exists(t => t.Contains(n, StringComparison.Ordinal))).ToList();
        Assert.Empty(unnamed);
        var warnings = run.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Empty(warnings);
    }

    /// <summary>
    /// Adds up the particles' heights as a simple sign of motion: a sum that stays the same between
    /// frames is taken as standing still. No particles give zero.
    /// </summary>
    private static float Rise(Engine.Rendering.ParticleSystem system)
    {
        var sum = 0f;
        foreach (var p in system.Particles)
        {
            sum += p.Position.Y;
        }
        return sum;
    }

    [Fact]
    public void TheShowcaseReloadedAHundredTimesHoldsNoMoreThanAfterTheFirst()
    {
        using var run = new Run();
        run.Open(Showcase.SceneName);
        // Counts components rather than scene objects, so a component added twice to one object
        // shows as well.
        int Objects() => Everything(run.World).Count;
        int Voices() => run.World.GetSystem<AudioSystem>().Voices.Count;
        var objectsAfterOne = 0;
        var voicesAfterOne = 0;
        for (var i = 1; i <= 100; i++)
        {
            run.World.Scenes.LoadScene(Showcase.SceneName);
            run.Host.Step();
            run.Host.Step();
            // The baseline is taken after the first reload, not after Open, so it compares a
            // reloaded scene with a reloaded scene.
            if (i == 1)
            {
                objectsAfterOne = Objects();
                voicesAfterOne = Voices();
            }
        }
        Assert.Equal(objectsAfterOne, Objects());
        // Fewer voices are fine, since sounds may have ended; only growth means that reloads pile
        // them up.
        Assert.True(Voices() <= voicesAfterOne, $"{Voices()} voices after 100 reloads, {voicesAfterOne} after one");
        // One framework sound manager lives, however often its scene came back.
        Assert.Single(Everything(run.World).OfType<MxSoundManager>());
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    [Fact]
    public void LeavingTheCombatPageWithTimeStoppedStartsTheClockAgain()
    {
        using var run = new Run();
        run.Open(Showcase.SceneName);
        var pager = run.World.FindObjectOfType<ShowcasePager>()!;
        pager.Show(1);
        run.Host.Step();
        // Invokes the click event directly, so the button's place on the screen does not matter.
        run.World.Find("TimeButton")!.GetComponent<Button>()!.OnClick.Invoke();
        run.Host.Step();
        Assert.Equal(0f, run.World.Time.TimeScale);
        // The jet with unscaled time keeps moving while the game stands still.
        var jet = run.World.Find("Keeps Going")!.GetComponent<Engine.Rendering.ParticleSystem>()!;
        var still = run.World.Find("Stops")!.GetComponent<Engine.Rendering.ParticleSystem>()!;
        var (jetBefore, stillBefore) = (Rise(jet), Rise(still));
        for (var i = 0; i < 10; i++)
        {
            run.Host.Step();
        }
        // The count matters because a jet that had died out would also change its sum, by dropping
        // to zero.
        Assert.True(jet.ParticleCount > 0 && Rise(jet) != jetBefore);
        Assert.Equal(stillBefore, Rise(still));
        // Turning the page hides the combat page, and that alone must bring the time scale from 0
        // back to 1.
        pager.Next();
        run.Host.Step();
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    [Fact]
    public void BothMusicChangersRestartTheTuneOnTheirOwnManagerAndOnlyOneIsEverHeard()
    {
        using var run = new Run();
        run.Open(Showcase.SceneName);
        var state = Game.Core.GameState.Of(run.World);
        var plain = state.Get<SoundManager>()!.music!;
        var mx = state.Get<MxSoundManager>()!.music!;
        // One is the only good answer: two would be both tunes at once, zero would be silence.
        int Playing() => (plain.IsPlaying ? 1 : 0) + (mx.IsPlaying ? 1 : 0);
        // A second of play takes the framework's tune well past 0.1, so the last check can tell a
        // restart from a mere resume.
        run.Host.RunSeconds(1f);
        Assert.True(mx.IsPlaying);
        Assert.Equal(1, Playing());

        run.World.Find("PlainTuneButton")!.GetComponent<Button>()!.OnClick.Invoke();
        run.Host.Step();
        run.Host.Step();
        Assert.True(plain.IsPlaying);
        // Two frames have passed since the click, so a tune begun by it is still near its start.
        Assert.True(plain.PlaybackTime < 0.1f);
        Assert.Equal(1, Playing());

        // Leaving the page starts the framework's tune again and holds the plain one.
        run.World.FindObjectOfType<ShowcasePager>()!.Next();
        run.Host.Step();
        run.Host.Step();
        Assert.True(mx.IsPlaying);
        Assert.True(mx.PlaybackTime < 0.1f);
        Assert.Equal(1, Playing());
    }
}
