using System.Diagnostics;
using Mowfield.Desktop.Audio;
using Mowfield.Desktop.Input;
using Mowfield.Desktop.Rendering;
using Mowfield.Engine;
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

    public int Run()
    {
        var dataDir = _options.DataDir ?? DataFolder.Default;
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

        var world = new World(_options.Seed, prefs);
        world.Log.AddSink(console);
        world.Log.AddSink(logFile);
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
        var settingsPath = Path.Combine(AppContext.BaseDirectory, BuildSettings.FileName);
        var build = File.Exists(settingsPath) ? BuildSettings.Load(settingsPath, world.Log) : new BuildSettings();
        services.Register(build);
        services.Register<IAdNetwork>(world.GetSystem<SimulatedAdNetwork>());
        services.Register<IAnalytics>(new JsonLinesAnalytics(dataDir, log: world.Log));
        services.Register<IHaptics>(_haptics);
        var package = string.IsNullOrEmpty(build.PackageIdentifier) ? "com.mowfield.game" : build.PackageIdentifier;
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
        if (_options.Scene is { } name)
        {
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
            var host = new HeadlessHost(world);
            foreach (var e in _options.Script)
            {
                var ev = e;
                host.At(e.Frame, _ => _input.Apply(ev));
            }
            var bridge = new InputBridge();
            var input = world.GetSystem<InputSystem>();
            host.BeforeFrame += _ =>
            {
                _input.Update(window: false);
                bridge.Copy(_input, input, _options.Width, _options.Height);
            };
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
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_options.Width, _options.Height, "Mowfield");
        if (!Raylib.IsWindowReady())
        {
            world.Dispose();
            Console.Error.WriteLine("mowfield: cannot open a window (is there a display?); use --headless --frames N to run without one");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause)
        Raylib.SetTargetFPS(60);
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
                _input.ScreenSize = new System.Numerics.Vector2(width, height);
                _input.Update(window: true);
                // A full-screen ad takes every click; a banner takes the clicks on it.
                if (_input.PointerPressed && ads.HandlePointer(_input.PointerPosition.X, _input.PointerPosition.Y, width, height))
                {
                    _input.ConsumePointer();
                }
                else if (ads.IsFullScreenShowing)
                {
                    _input.ConsumePointer();
                }
                bridge.Copy(_input, world.GetSystem<InputSystem>(), width, height);
                world.Step(frame == 1 ? 1f / 60f : Raylib.GetFrameTime());

                renderer.ViewOffset = _shake.Advance(world.Time.UnscaledDeltaTime);
                Raylib.BeginDrawing();
                renderer.Draw(render, width, height);
                ui.Draw(world);
                overlays.Draw(ads, width, height, Mowfield.Game.WatchVideo.Instance?.coinsToAdd ?? 0);
                saveNotice.Update(_prefs?.IsSaving ?? true, Raylib.GetTime());
                saveNoticeRenderer.Draw(saveNotice, width, height, ads.BannerRect(width, height) is { } banner && banner.Y > height / 2f ? banner.Y : height);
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
                        SaveScreenshot(world, shots[i].File);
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

    private static void SaveScreenshot(World world, string file)
    {
        // TakeScreenshot drops the folder of its path; read the screen back ourselves.
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, file))
            {
                world.Log.Error($"Screenshot could not be written: {file}");
            }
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
