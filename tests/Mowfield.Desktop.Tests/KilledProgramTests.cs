using System.Diagnostics;
using System.Globalization;
using System.Text;
using Mowfield.Content;
using Mowfield.Content.Grass.Machines;
using Mowfield.Content.Grass.Menu;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Platform;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.UI;

namespace Mowfield.Desktop.Tests;

/// <summary>
/// The program killed (SIGKILL) at random moments while it buys machines, takes a video's gems
/// and mows: the store it leaves opens clean, holds every purchase and reward made before the
/// kill, and its cut count was saved within about a second of the kill.
/// </summary>
public sealed class KilledProgramTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("mowfield-killed").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private const int Width = 540;
    private const int Height = 960;
    private const int StartingGems = 5000;
    private static readonly int[] Machines = [2, 3, 4];

    // The biggest field: the machine keeps finding uncut grass for the whole drive.
    private const int BigLevel = 12;

    // A purchase or a reward is on disk at the end of its frame; this leaves room for that frame
    // being slow on a busy machine.
    private static readonly TimeSpan FrameAllowance = TimeSpan.FromMilliseconds(500);

    // The cut count waits at most a second of play, which headless frames run through in a few
    // milliseconds: while the machine mows, the file is never older than a couple of slow frames.
    private static readonly TimeSpan CuttingAllowance = FrameAllowance + FrameAllowance;

    private static int Price(int machine) => MachineModels.All.Single(m => m.Id == machine).Price;

    /// <summary>
    /// Where the menu's controls sit in a 540x960 window, read from the real scene, and the
    /// script: three machines bought and chosen, a rewarded video watched to its end, then Play
    /// and lanes up and down the big field.
    /// </summary>
    private static (string Text, int LastFrame) Script()
    {
        using var world = new World(1);
        world.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
        world.Services.Register<IAdNetwork>(new ScriptedAdNetwork { Loaded = AdType.RewardedVideo });
        var input = world.GetSystem<InputSystem>();
        input.SetScreenSize(Width, Height);
        world.GetSystem<EventSystem>();
        var host = new HeadlessHost(world);
        world.Scenes.LoadScene(MainMenuScene.Name);
        host.Step();
        (int X, int Y) At(string name)
        {
            var c = UIRect.Of(world.Find(name) ?? throw new InvalidOperationException(name + " is not showing")).ScreenRect.Center;
            return ((int)c.X, (int)c.Y);
        }
        void Press((int X, int Y) p)
        {
            input.PointerDown(p.X, p.Y);
            host.Step();
            input.PointerUp(p.X, p.Y);
            host.RunFrames(40);
        }
        var play = At("PlayButton");
        var video = At("FreeGemsButton");
        var garageButton = At("GarageButton");
        Press(garageButton);
        var dots = Machines.ToDictionary(m => m, m =>
        {
            var dot = world.FindObjectsOfType<Mowfield.Game.Customisation.Identifier>().Single(i => i.id == m && i.SceneObject.Name == "Dot" + m.ToString(CultureInfo.InvariantCulture));
            var c = UIRect.Of(dot.SceneObject.Transform.Find("Face")!.SceneObject).ScreenRect.Center;
            return ((int)c.X, (int)c.Y);
        });
        // Each control read while it shows: a machine to buy, its confirmation, then select.
        world.Prefs.SetInt("StorageGem", StartingGems);
        Press(dots[Machines[0]]);
        var buy = At("BuyButton");
        Press(buy);
        var yes = At("YesButton");
        Press(yes);
        var select = At("SelectButton");
        var back = At("BackButton");
        var closeRect = new SimulatedAdNetwork().CloseButtonRect(Width, Height);
        var close = (X: (int)(closeRect.X + closeRect.Width / 2), Y: (int)(closeRect.Y + closeRect.Height / 2));

        var script = new StringBuilder();
        void Tap(int frame, (int X, int Y) p) =>
            script.Append(CultureInfo.InvariantCulture, $"{frame} pointer down {p.X} {p.Y}\n{frame + 3} pointer up {p.X} {p.Y}\n");
        var f = 60;
        Tap(f, garageButton);
        foreach (var m in Machines)
        {
            Tap(f += 40, dots[m]);
            Tap(f += 40, buy);
            Tap(f += 40, yes);
            Tap(f += 60, select);
        }
        Tap(f += 40, back);
        // The video runs six seconds, then its close button pays.
        Tap(f += 60, video);
        Tap(f += 60 * 7, close);
        Tap(f += 60, play);
        f += 120;
        // Lanes two metres apart: up the field, across, down, across, ... The run ends with the
        // last lane, so until then the machine is always cutting.
        for (var lane = 0; lane < 40; lane++)
        {
            var key = lane % 2 == 0 ? "UpArrow" : "DownArrow";
            script.Append(CultureInfo.InvariantCulture, $"{f} key down {key}\n{f += 900} key up {key}\n");
            script.Append(CultureInfo.InvariantCulture, $"{f} key down RightArrow\n{f += 25} key up RightArrow\n");
        }
        return (script.ToString(), f);
    }

    /// <summary>When the kill came, or null when the program had already finished its script and quit.</summary>
    private sealed record Outcome(DateTime? KilledAt, string DataDir);

    /// <summary>
    /// Runs the script on a store holding <see cref="StartingGems"/> and the big field as the next
    /// level, waits until <paramref name="ready"/> says the phase to hit has begun, then a little
    /// longer (<paramref name="after"/>), and kills the program there.
    /// </summary>
    private static Outcome RunAndKill(string program, string script, int frames, string dataDir, Func<string, bool> ready, TimeSpan after)
    {
        using (var prefs = new SqlitePreferenceStore(SqlitePreferenceStore.DefaultPath(dataDir), new Logger()))
        {
            prefs.SetInt("StorageGem", StartingGems);
            prefs.SetInt("LevelId", BigLevel);
        }
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { program, "--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--scene", MainMenuScene.Name, "--seed", "9", "--script", script, "--data-dir", dataDir })
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        var waited = Stopwatch.StartNew();
        while (!process.HasExited && !ready(dataDir) && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(2);
        }
        if (process.WaitForExit(after))
        {
            Assert.Equal(0, process.ExitCode);
            return new Outcome(null, dataDir);
        }
        var killedAt = DateTime.UtcNow;
        // SIGKILL: nothing of the program runs after this.
        process.Kill();
        process.WaitForExit();
        return new Outcome(killedAt, dataDir);
    }

    /// <summary>Whether the program's log has a line with <paramref name="text"/> yet.</summary>
    private static bool LogSays(string dataDir, string text)
    {
        try
        {
            using var file = new FileStream(Path.Combine(dataDir, "mowfield.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(file);
            return reader.ReadToEnd().Contains(text, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>Whether the field's size is on disk yet: the level has started.</summary>
    private static bool FieldOpen(string dataDir)
    {
        try
        {
            using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={SqlitePreferenceStore.DefaultPath(dataDir)};Mode=ReadOnly;Pooling=False");
            c.Open();
            using var command = c.CreateCommand();
            command.CommandText = "SELECT int_value FROM prefs WHERE key = 'TotalBoxes';";
            return command.ExecuteScalar() is long total && total > 0;
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            return false;
        }
    }

    /// <summary>The wall-clock times of the log lines that contain <paramref name="text"/>.</summary>
    private static List<DateTime> Logged(string dataDir, string text)
    {
        var times = new List<DateTime>();
        var log = Path.Combine(dataDir, "mowfield.log");
        if (!File.Exists(log))
        {
            return times;
        }
        foreach (var line in File.ReadAllLines(log))
        {
            if (line.Contains(text, StringComparison.Ordinal))
            {
                times.Add(DateTime.Parse(line[..line.IndexOf(' ', StringComparison.Ordinal)], CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal));
            }
        }
        return times;
    }

    [Fact]
    public void AProgramKilledAtRandomMomentsKeepsEveryPurchaseAndRewardAndAllButASecondOfCutting()
    {
        var script = Path.Combine(_folder, "play.txt");
        var (text, lastFrame) = Script();
        File.WriteAllText(script, text);
        var program = Path.Combine(AppContext.BaseDirectory, "mowfield.dll");
        var random = new Random(Environment.TickCount);
        // Headless, the whole script takes about two seconds: each kill waits for its phase, then
        // a random moment in it. Three programs at a time.
        var kills = new List<(Func<string, bool> Ready, TimeSpan After)>();
        for (var i = 0; i < 4; i++)
        {
            kills.Add((d => LogSays(d, "bought one for"), TimeSpan.FromMilliseconds(random.Next(0, 60))));
        }
        for (var i = 0; i < 2; i++)
        {
            kills.Add((d => LogSays(d, "Rewarded video paid"), TimeSpan.FromMilliseconds(random.Next(0, 40))));
        }
        for (var i = 0; i < 6; i++)
        {
            kills.Add((FieldOpen, TimeSpan.FromMilliseconds(random.Next(100, 1300))));
        }
        var outcomes = kills.AsParallel().WithDegreeOfParallelism(3)
            .Select((kill, i) => RunAndKill(program, script, lastFrame, Path.Combine(_folder, "run" + i.ToString(CultureInfo.InvariantCulture)), kill.Ready, kill.After))
            .ToList();

        var problems = new List<string>();
        var sawPurchase = false;
        var sawReward = false;
        var sawCutting = false;
        var seen = new List<string>();
        foreach (var run in outcomes)
        {
            var log = new Logger();
            var capture = new LogCapture();
            log.AddSink(capture);
            using var store = new SqlitePreferenceStore(SqlitePreferenceStore.DefaultPath(run.DataDir), log);
            var name = Path.GetFileName(run.DataDir);
            if (store.MovedAsidePath != null || capture.Entries.Count > 0)
            {
                problems.Add($"{name}: the store did not open clean: {string.Join("; ", capture.Entries.Select(e => e.Message))}");
                continue;
            }
            var bought = Machines.Where(m => store.GetInt("playerLocked" + m.ToString(CultureInfo.InvariantCulture)) == 1).ToList();
            var rewarded = store.GetInt("StorageGem") - StartingGems + bought.Sum(Price);
            // All or nothing: gems paid exactly for the machines unlocked, and a reward whole.
            if (rewarded is not (0 or 100) || bought.Count > 0 && !bought.SequenceEqual(Machines.Take(bought.Count)))
            {
                problems.Add($"{name}: {store.GetInt("StorageGem")} gems with machines {string.Join(",", bought)} unlocked");
            }
            sawPurchase |= bought.Count > 0;
            sawReward |= rewarded == 100;
            var boxes = store.GetInt("Boxes");
            seen.Add($"{name}: {(run.KilledAt == null ? "finished" : "killed")}, machines {string.Join(",", bought)}, reward {rewarded}, {boxes} of {store.GetInt("TotalBoxes")} boxes");
            if (run.KilledAt is not { } killedAt)
            {
                // Quit at the end of its script: everything is there.
                if (bought.Count != Machines.Length || rewarded != 100 || boxes == 0)
                {
                    problems.Add($"{name}: finished with machines {string.Join(",", bought)}, {rewarded} gems of reward and {boxes} boxes");
                }
                continue;
            }
            var settled = killedAt - FrameAllowance;
            var mustHave = Logged(run.DataDir, "bought one for").Count(t => t <= settled);
            if (bought.Count < mustHave)
            {
                problems.Add($"{name}: {mustHave} purchases logged before the kill, {bought.Count} on disk");
            }
            if (Logged(run.DataDir, "Rewarded video paid").Any(t => t <= settled) && rewarded != 100)
            {
                problems.Add($"{name}: the video's gems were paid before the kill and are not on disk");
            }
            // Once the field is open the machine never stops cutting, so something waits to be
            // written all the time: the file was written at most about a second before the kill.
            if (store.GetInt("TotalBoxes") > 0)
            {
                sawCutting |= boxes > 0;
                var age = killedAt - new FileInfo(SqlitePreferenceStore.DefaultPath(run.DataDir) + "-wal").LastWriteTimeUtc;
                if (age > CuttingAllowance)
                {
                    problems.Add($"{name}: {boxes} boxes on disk, written {age.TotalMilliseconds:0} ms before the kill");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // The kills met every kind of progress at least once.
        Assert.True(sawPurchase && sawReward && sawCutting, $"purchase {sawPurchase}, reward {sawReward}, cutting {sawCutting}:\n" + string.Join("\n", seen));
    }
}
