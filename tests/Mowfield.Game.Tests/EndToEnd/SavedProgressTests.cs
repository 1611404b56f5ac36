/*
 * Runs the game on a headless host over an SQLite preference file and reads that same file back
 * through a second connection after each frame. Step is the one place a frame is run: Tap, Run,
 * RunUntil and the mowing loop go through it, so no frame escapes the comparison between store and
 * file. Step records mismatches in a list instead of throwing, and the test asserts that list
 * empty at its very end. The count history and the fault list grow for the whole run and share one
 * frame numbering.
 */
using System.Numerics;
using Microsoft.Data.Sqlite;
using Mowfield.Content;
using Mowfield.Content.Grass;
using Mowfield.Content.Grass.Menu;
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Input;
using Mowfield.Engine.Platform;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.UI;
using Mowfield.Game.Grass;

namespace Mowfield.Game.Tests.EndToEnd;

/// <summary>
/// What a kill after any frame would leave on disk, checked frame by frame through a garage
/// purchase, a whole field of cutting, its completion and the claim: everything bought or earned
/// is in the file at the end of its frame, the cut count at most a second behind.
/// </summary>
public sealed class SavedProgressTests : IDisposable
{
    private static readonly Key[] Arrows = [Key.RightArrow, Key.LeftArrow, Key.UpArrow, Key.DownArrow];

    // The keys that must never wait: the wallet, unlocks and choices, the level reached.
    private static readonly string[] AtOnce = ["StorageGem", "playerLocked2", "SelectedPlayerID", "LevelId", "LevelStatus", "TotalBoxes"];

    /// <summary>
    /// Also the length of the window in which a cut count on disk may lag behind the game.
    /// </summary>
    private const int FramesPerSecond = 60;

    private readonly string _folder = Directory.CreateTempSubdirectory("mowfield-saved-progress").FullName;
    private readonly SqlitePreferenceStore _store;
    private readonly World _world;
    private readonly HeadlessHost _host;
    private readonly InputSystem _input;
    private readonly SqliteConnection _disk;
    /// <summary>
    /// The cut count the store held after each frame; the index is the frame number used in the
    /// fault messages.
    /// </summary>
    private readonly List<int> _boxesByFrame = [];
    private readonly List<string> _faults = [];

    public SavedProgressTests()
    {
        var path = Path.Combine(_folder, "prefs.db");
        _store = new SqlitePreferenceStore(path, new Logger());
        _world = new World(3, _store);
        _world.Services.Register<IAdNetwork>(new ScriptedAdNetwork { Loaded = AdType.Interstitial | AdType.RewardedVideo });
        _world.Services.Register<IAnalytics>(new RecordingAnalytics());
        _world.Scenes.Catalogue = MowfieldContent.CreateCatalogue();
        _input = _world.GetSystem<InputSystem>();
        _input.SetScreenSize(1080, 1920);
        _world.GetSystem<EventSystem>();
        _host = new HeadlessHost(_world);
        // A separate connection sees only what the store has committed. Read-only mode does not
        // create a missing file, so this comes after the store is set up. With pooling off,
        // disposing it really closes the file.
        _disk = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        _disk.Open();
    }

    public void Dispose()
    {
        _disk.Dispose();
        _world.Dispose();
        // Pooled connections can keep the database file open after they are disposed, and an open
        // file can stop the folder from being deleted.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private Dictionary<string, long> OnDisk()
    {
        var rows = new Dictionary<string, long>(StringComparer.Ordinal);
        using var command = _disk.CreateCommand();
        command.CommandText = "SELECT key, int_value FROM prefs WHERE kind = 0;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows[reader.GetString(0)] = reader.GetInt64(1);
        }
        return rows;
    }

    /// <summary>One frame, then the file against what the game holds.</summary>
    private void Step()
    {
        _host.Step();
        var disk = OnDisk();
        foreach (var key in AtOnce)
        {
            // Null stands for a missing key, so a key absent on both sides passes, while a held 0
            // with no row on disk is a fault.
            var held = _store.HasKey(key) ? _store.GetInt(key) : (int?)null;
            var kept = disk.TryGetValue(key, out var v) ? (int?)v : null;
            if (held != kept)
            {
                _faults.Add($"frame {_boxesByFrame.Count}: {key} is {held} in the game but {kept} on disk");
            }
        }
        _boxesByFrame.Add(_store.GetInt("Boxes"));
        // On disk: the count of one of the last 61 frames (a second and the frame that saves).
        var stored = disk.TryGetValue("Boxes", out var b) ? (int)b : 0;
        var recent = _boxesByFrame.Count - 1;
        var found = false;
        // Looks back over 61 entries at most: at frame 100 it accepts the counts of frames 40 to
        // 100. Early in the run it stops at frame 0.
        for (var i = recent; i >= 0 && i >= recent - FramesPerSecond; i--)
        {
            found |= _boxesByFrame[i] == stored;
        }
        if (!found)
        {
            _faults.Add($"frame {recent}: {stored} boxes on disk, {_boxesByFrame[recent]} cut, none of the last second's counts");
        }
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>
    /// The condition is tested before each frame and once more for the result, so it must have no
    /// side effects. If it already holds, no frame is run.
    /// </summary>
    private bool RunUntil(Func<bool> condition, int frames)
    {
        for (var i = 0; i < frames && !condition(); i++)
        {
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Press and release fall in separate frames, so a tap costs two checked frames. The control
    /// must exist when this is called.
    /// </summary>
    private void Tap(string name)
    {
        var centre = UIRect.Of(_world.Find(name)!).ScreenRect.Center;
        _input.PointerDown(centre.X, centre.Y);
        Step();
        _input.PointerUp(centre.X, centre.Y);
        Step();
    }

    /// <summary>
    /// Sets the arrow keys for one frame, closing the X gap before the Z gap, and returns false
    /// with all four released once both are within 0.25. For a target 3 to the right and 0.2 ahead
    /// it holds Right until X is close enough, then reports arrival without touching Z.
    /// </summary>
    private bool Steer(Vector3 from, Vector3 target)
    {
        var dx = target.X - from.X;
        var dz = target.Z - from.Z;
        var key = MathF.Abs(dx) > 0.25f ? (dx > 0 ? Key.RightArrow : Key.LeftArrow)
            : MathF.Abs(dz) > 0.25f ? (dz > 0 ? Key.UpArrow : Key.DownArrow)
            : Key.None;
        foreach (var k in Arrows)
        {
            _input.SetKey(k, k == key);
        }
        return key != Key.None;
    }

    [Fact]
    public void AKillAfterAnyFrameLosesNothingBoughtOrEarnedAndAtMostASecondOfCutting()
    {
        // The purchase below must leave 50, so it costs 250 of these.
        _store.SetInt("StorageGem", 300);
        _world.Scenes.LoadScene(MainMenuScene.Name);
        Step();

        // A machine bought with gems and chosen.
        Tap("GarageButton");
        var dot = _world.FindObjectsOfType<Mowfield.Game.Customisation.Identifier>().Single(i => i.id == 2 && i.SceneObject.Name == "Dot2");
        var face = dot.SceneObject.Transform.Find("Face")!.SceneObject;
        var centre = UIRect.Of(face).ScreenRect.Center;
        _input.PointerDown(centre.X, centre.Y);
        Step();
        _input.PointerUp(centre.X, centre.Y);
        Step();
        Tap("BuyButton");
        Tap("YesButton");
        Run(30);
        Assert.Equal(50, _store.GetInt("StorageGem"));
        Tap("SelectButton");
        Tap("BackButton");
        Tap("PlayButton");
        Assert.True(RunUntil(() => _world.Scenes.ActiveScene.Name == "Gameplay", 120));
        Step();

        // The whole of level 1, lane by lane.
        var level = GameplayScene.Last!;
        var grid = level.Grids[0];
        var origin = grid.Transform.Position;
        var width = (grid.rowValue - 1) * CreateGridAreaGrass.Spacing;
        var depth = (grid.columnValue - 1) * CreateGridAreaGrass.Spacing;
        var path = new List<Vector3> { origin + new Vector3(-1f, 0f, 0f) };
        // Lanes lie 1 apart and alternate direction, overrunning the grid by 1 at either side. The
        // 0.5 adds a last lane when the depth runs at least half a unit past a whole number: a
        // depth of 2.6 ends at z = 3, one of 2.4 at z = 2.
        for (var (z, lane) = (0f, 0); z <= depth + 0.5f; z += 1f, lane++)
        {
            path.Add(origin + new Vector3(lane % 2 == 0 ? -1f : width + 1f, 0f, z));
            path.Add(origin + new Vector3(lane % 2 == 0 ? width + 1f : -1f, 0f, z));
        }
        var field = grid.SceneObject.Transform.Parent!.SceneObject;
        var next = 0;
        var writesBefore = _store.WriteCount;
        var cuttingFrames = 0;
        for (; cuttingFrames < FramesPerSecond * 240 && field.ActiveSelf; cuttingFrames++)
        {
            // Skips each point already reached, such as the start, which is listed twice; the last
            // Steer call leaves the keys set for the coming frame.
            while (next < path.Count && !Steer(level.Player.Transform.Position, path[next]))
            {
                next++;
            }
            Step();
        }
        Assert.False(field.ActiveSelf, "level 1 was not completed");
        // About one write a second of mowing, not one a frame.
        Assert.InRange(_store.WriteCount - writesBefore, 1, cuttingFrames / FramesPerSecond + 2);
        // The field can finish in mid-lane with an arrow still held.
        foreach (var k in Arrows)
        {
            _input.SetKey(k, false);
        }

        // Completion, then the claim, then the next level.
        Assert.True(RunUntil(() => level.Ui.LevelCompletePanel.ActiveSelf, FramesPerSecond * 3));
        Run(FramesPerSecond * 5 / 2);
        var gems = _store.GetInt("StorageGem");
        level.Ui.Claim.Click();
        Step();
        Assert.True(_store.GetInt("StorageGem") > gems);
        Assert.True(RunUntil(() => GameplayScene.Last != level, 120));
        Run(10);
        Assert.Equal(2, _store.GetInt("LevelId"));
        // Checked last, so a failure reports faults from the whole run.
        Assert.Empty(_faults);
    }
}
