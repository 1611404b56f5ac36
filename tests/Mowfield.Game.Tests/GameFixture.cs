using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Prefs;
using Mowfield.Engine.Scenes;
using Mowfield.Game.Core;

namespace Mowfield.Game.Tests;

/// <summary>Remembers every key written, so tests can tell "written once" from "written twice".</summary>
internal sealed class RecordingStore : MemoryPreferenceStore
{
    public List<string> Writes { get; } = [];

    protected override void Set(string key, PrefValue value)
    {
        Writes.Add(key);
        base.Set(key, value);
    }
}

/// <summary>A fresh world and a fresh set of game statics, as at the start of a process.</summary>
internal sealed class GameFixture : IDisposable
{
    /// <summary>Ends the run: the world's store is flushed and its game state dropped.</summary>
    public void Dispose() => World.Dispose();

    public GameFixture(int seed = 1)
    {
        Store = new RecordingStore();
        World = new World(seed, Store);
        Log = new LogCapture();
        World.Log.AddSink(Log);
        Host = new HeadlessHost(World);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public LogCapture Log { get; }
    public RecordingStore Store { get; }

    public GameSettings AddSettings(Action<GameSettings>? setup = null, string name = "GameSettings")
    {
        var obj = World.CreateObject(name);
        return obj.AddComponent<GameSettings>(s => setup?.Invoke(s));
    }

    /// <summary>A scene catalogue from names; each scene runs its builder (or stays empty).</summary>
    public void Scenes(params (string Name, Action<World>? Build)[] scenes)
    {
        var catalogue = new SceneCatalogue();
        for (var i = 0; i < scenes.Length; i++)
        {
            var build = scenes[i].Build;
            catalogue.Add(scenes[i].Name, i, w => build?.Invoke(w));
        }
        World.Scenes.Catalogue = catalogue;
    }
}
