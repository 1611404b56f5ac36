using System.Diagnostics;
using Mowfield.Content.Shared;
using Mowfield.Desktop.Audio;
using Mowfield.Desktop.Input;
using Mowfield.Desktop.Platform;
using Mowfield.Desktop.Rendering;
using Mowfield.Engine.Audio;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Platform;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.Scenes;
using Mowfield.Game.Core;
using Raylib_cs;

namespace Mowfield.Desktop;

/// <summary>
/// The program's run: a world with the stored progress, driven by the window's clock (or by the
/// headless host), input copied in before every frame, the scene drawn after it.
/// </summary>
public sealed class DesktopApp
{
    private readonly LaunchOptions _options;
    private readonly SceneCatalogue _catalogue;
    private readonly DesktopInput _input = new();
    private string _dataDir = "";
    private SqlitePreferenceStore? _prefs;
    private readonly DesktopHaptics _haptics = new();
    private readonly CameraShake _shake = new();

    public DesktopApp(LaunchOptions options, SceneCatalogue catalogue)
    {
        _options = options;
        _catalogue = catalogue;
    }

    /// <summary>The frame time of headless runs and of window runs told by frame numbers.</summary>
    public const float FixedFrameTime = 1f / 60f;

    public int Run()
    {
        var dataDir = _options.DataDir ?? DataFolder.Default;
        if (DataFolderCheck.WhyUnusable(dataDir) is { } unusable)
        {
            Console.Error.WriteLine($"mowfield: cannot keep the progress in the data folder {InputScript.Quote(dataDir, InputScript.PathLength)}: {unusable}; give --data-dir a folder that can be written");
            return 1;
        }
        if (!_options.Headless && DisplayProbe.WhyNoWindow(Environment.GetEnvironmentVariable("DISPLAY"), DisplayProbe.Patience) is { } noWindow)
        {
            Console.Error.WriteLine("mowfield: " + noWindow);
            return 2;
        }
        var prefsPath = SqlitePreferenceStore.DefaultPath(dataDir);
        // Two programs on one folder would each write back their own view of the progress.
        using var folderLock = DataFolderLock.TryAcquire(dataDir);
        if (folderLock == null)
        {
            Console.Error.WriteLine($"mowfield: another Mowfield is already using the data folder \"{dataDir}\"; close it first or give this one its own --data-dir");
            return 2;
        }
        if (_options.ResetProgress && !DeleteProgress(prefsPath))
        {
            return 1;
        }
        var console = new ConsoleLogSink();
        // The log file sits beside the stored progress, for bug reports.
        using var logFile = new FileLogSink(Path.Combine(dataDir, "mowfield.log"));
        var bootLog = new Logger();
        bootLog.AddSink(console);
        bootLog.AddSink(logFile);
        // A store that cannot be written still runs the game: it warns, keeps trying and the window says so.
        var prefs = new SqlitePreferenceStore(prefsPath, bootLog, folderLock: folderLock);
        _prefs = prefs;
        if (_options.ResetProgress)
        {
            bootLog.Info("Stored progress deleted.");
        }

        var seed = _options.Seed ?? ClockSeed();
        var world = new World(seed, prefs);
        world.Log.AddSink(console);
        world.Log.AddSink(logFile);
        world.Log.Info(_options.Seed == null
            ? $"Seed {seed} (from the clock; --seed {seed} replays this run)."
            : $"Seed {seed}.");
        world.Scenes.Catalogue = _catalogue;
        _dataDir = dataDir;
        if (_options.Headless)
        {
            RegisterServices(world, dataDir, null);
            return RunHeadless(world);
        }
        return RunWindow(world);
    }

    /// <summary>
    /// The platform services the game reaches through <see cref="World.Services"/>, registered in
    /// one place: input, ads (simulated, drawn as overlays), analytics to a local file, haptics,
    /// links, the master volume and (with a window and a sound card) the audio output.
    /// </summary>
    private void RegisterServices(World world, string dataDir, IAudioOutput? audio)
    {
        var services = world.Services;
        services.Register(_input);
        var build = BuildSettings.Load(Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName), ShippedSettings.Create(), world.Log);
        services.Register(build);
        services.Register<IAdNetwork>(world.GetSystem<SimulatedAdNetwork>());
        services.Register<IAnalytics>(new JsonLinesAnalytics(dataDir, log: world.Log));
        services.Register<IHaptics>(_haptics);
        var package = build.PackageIdentifier;
        // Scripted runs without a window never start a browser; they log what they would open.
        services.Register<ILinkOpener>(_options.Headless ? new RecordingLinkOpener(package, world.Log) : new SystemLinkOpener(package, world.Log));
        services.Register<IAudioMixer>(new WorldAudioMixer(world));
        if (audio != null)
        {
            services.Register(audio);
        }
    }

    private void LoadFirstScene(World world)
    {
        if (_options.Level is { } level)
        {
            world.Prefs.SetInt(EnumNames.Of(GameConstants.SelectedLevelID), level);
        }
        if (_options.Scene is { } name)
        {
            if (name != SplashScene.Name)
            {
                // Started straight in a scene: the run's own objects come first, as the splash makes them.
                SplashScene.BuildRunObjects(world, nextScene: null);
            }
            world.Scenes.LoadScene(name);
            return;
        }
        SceneDefinition? first = null;
        foreach (var s in _catalogue.Scenes)
        {
            first = s; // lowest build index: scene 0 when there is one
            break;
        }
        if (first != null)
        {
            world.Scenes.LoadScene(first.BuildIndex);
        }
    }

    private int RunHeadless(World world)
    {
        try
        {
            var host = new HeadlessHost(world, FixedFrameTime);
            foreach (var e in _options.Script)
            {
                var ev = e;
                host.At(e.Frame, _ => _input.Apply(ev));
            }
            var bridge = new InputBridge();
            var ads = world.GetSystem<SimulatedAdNetwork>();
            host.BeforeFrame += _ => TakeInput(world, bridge, ads, _options.Width, _options.Height, window: false);
            LoadFirstScene(world);
            host.RunFrames(_options.Frames ?? 1);
            world.Log.Info($"Ran {host.Frame} frames headless.");
            return 0;
        }
        finally
        {
            world.Dispose();
        }
    }

    private int RunWindow(World world)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        if (!DisplayProbe.OpenWindow(_options.Width, _options.Height, "Mowfield"))
        {
            world.Dispose();
            Console.Error.WriteLine("mowfield: " + DisplayProbe.WindowFailed);
            return 2;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause)
        Raylib.SetTargetFPS(_options.Fps);
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        QuietNative.Run(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var audio = Raylib.IsAudioDeviceReady();
        if (!audio)
        {
            world.Log.Warning("No audio device could be opened: running silent.");
        }
        var output = audio ? new RaylibAudioOutput() : null;
        RegisterServices(world, _dataDir, output);
        var fonts = new UiFonts();
        var renderer = new SceneRenderer(world.Log, fonts);
        var overlays = new AdOverlayRenderer(fonts);
        var ui = new UiRenderer(fonts);
        using var pictures = new LevelPictures(_catalogue, fonts, world.Log);
        ui.LevelPictures = pictures.Cache;
        var focus = new FocusRenderer(fonts);
        var saveNotice = new SaveNotice();
        var saveNoticeRenderer = new SaveNoticeRenderer(fonts);
        var bridge = new InputBridge();
        world.Services.Register<Mowfield.Engine.UI.ITextMeasurer>(new FontTextMeasurer(fonts));
        var ads = world.GetSystem<SimulatedAdNetwork>();
        _haptics.Pulse += _shake.Kick;
        try
        {
            LoadFirstScene(world);
            var render = world.GetSystem<RenderWorld>();
            var script = _options.Script;
            // A run told by frame numbers (a script, a screenshot's frame, --frames) steps at the
            // headless frame time, so it plays the same at any frame rate and as it does headless.
            var fixedStep = script.Count > 0 || _options.LastFrame != null;
            var next = 0;
            var shot = 0;
            var last = _options.LastFrame;
            var shots = _options.Screenshots;
            for (var frame = 1; ; frame++)
            {
                if (Raylib.WindowShouldClose())
                {
                    break;
                }
                while (next < script.Count && script[next].Frame <= frame)
                {
                    _input.Apply(script[next++]);
                }
                var width = Raylib.GetScreenWidth();
                var height = Raylib.GetScreenHeight();
                TakeInput(world, bridge, ads, width, height, window: true);
                world.Step(frame == 1 || fixedStep ? FixedFrameTime : Raylib.GetFrameTime());
                // A card that asked for its level's picture last frame gets it now, before drawing starts.
                pictures.Cache.MakeWanted();

                renderer.ViewOffset = _shake.Advance(world.Time.UnscaledDeltaTime);
                Raylib.BeginDrawing();
                renderer.Draw(render, width, height);
                ui.Draw(world);
                focus.Draw(world, width, height);
                overlays.Draw(ads, width, height);
                saveNotice.Update(_prefs?.IsSaving ?? true, Raylib.GetTime());
                saveNoticeRenderer.Draw(saveNotice, world, width, height, ads.BannerRect(width, height) is { } banner && banner.Y > height / 2f ? banner.Y : height);
                Raylib.EndDrawing();

                if (frame == 1)
                {
                    var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
                    world.Log.Info($"First frame drawn {since.TotalSeconds:0.00} s after start.");
                }
                for (var i = 0; i < shots.Count; i++)
                {
                    if (shots[i].Frame == frame)
                    {
                        if (!SaveScreenshot(world, shots[i].File))
                        {
                            return 1;
                        }
                        shot++;
                    }
                }
                if (last is { } end && frame >= end)
                {
                    break;
                }
            }
            return 0;
        }
        finally
        {
            renderer.Dispose();
            fonts.Dispose();
            world.Dispose(); // flushes the stored progress
            output?.Dispose();
            if (audio)
            {
                Raylib.CloseAudioDevice();
            }
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// This frame's input as the game gets it, the same with a window or without: the window's and
    /// the script's merged, less what the ads take.
    /// </summary>
    private void TakeInput(World world, InputBridge bridge, SimulatedAdNetwork ads, int width, int height, bool window)
    {
        _input.ScreenSize = new System.Numerics.Vector2(width, height);
        _input.Update(window);
        bridge.CopyPastAds(_input, ads, world.GetSystem<InputSystem>(), width, height);
    }

    /// <summary>A seed for a run that asked for none: the clock's, so each run plays differently.</summary>
    private static int ClockSeed() => (int)(DateTime.UtcNow.Ticks & int.MaxValue);

    private static bool SaveScreenshot(World world, string file)
    {
        // TakeScreenshot drops the folder of its path; read the screen back ourselves.
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // Raylib's own two warnings would only repeat the one line below.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var written = Raylib.ExportImage(image, file);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!written)
            {
                world.Log.Error($"cannot write the screenshot {InputScript.Quote(file, InputScript.PathLength)}");
                return false;
            }
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    internal static bool DeleteProgress(string prefsPath)
    {
        try
        {
            // A data folder that does not exist yet has no progress to lose.
            if (Path.GetDirectoryName(prefsPath) is { Length: > 0 } folder && !Directory.Exists(folder))
            {
                return true;
            }
            foreach (var suffix in new[] { "", "-wal", "-shm" })
            {
                File.Delete(prefsPath + suffix);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"mowfield: cannot delete the stored progress \"{prefsPath}\": {e.Message}");
            return false;
        }
    }
}
