using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Platform;
using Mowfield.Engine.Scenes;
using Mowfield.Game.Services;

namespace Mowfield.Game.Tests.Services;

/// <summary>A menu's rewarded-video offer in miniature: pays its gems into "StorageGem".</summary>
internal sealed class GemOffer : Component, IRewardedVideoOffer
{
    public int coinsToAdd = 100;

    public int Reward => coinsToAdd;

    public void SuccessfullyWatchedVideo() => World.Prefs.SetInt("StorageGem", World.Prefs.GetInt("StorageGem") + coinsToAdd);
}

internal sealed class Mixer : IAudioMixer
{
    /// <summary>
    /// Keeps each volume written, in order, so a test can check a mute and its undoing and not just
    /// the final level.
    /// </summary>
    public readonly List<float> Volumes = [];

    public float MasterVolume
    {
        // Reads as full volume until something is written, then as the last write: after 0 and 1
        // it gives 1.
        get => Volumes.Count == 0 ? 1f : Volumes[^1];
        set => Volumes.Add(value);
    }
}

internal sealed class ServicesWorld : IDisposable
{
    /// <summary>Ends the run: the world's store is flushed and its game state dropped.</summary>
    public void Dispose() => World.Dispose();

    public readonly World World;
    public readonly HeadlessHost Host;
    public readonly LogCapture Log = new();
    public readonly ScriptedAdNetwork Ads = new();
    public readonly RecordingLinkOpener Links;
    public readonly RecordingAnalytics Analytics = new();
    public readonly Mixer Mixer = new();

    public ServicesWorld(SceneCatalogue? catalogue = null, bool registerMixer = true)
    {
        World = new World(3);
        World.Log.AddSink(Log);
        Links = new RecordingLinkOpener("com.mowfield.test", World.Log);
        World.Services.Register<IAdNetwork>(Ads);
        World.Services.Register<ILinkOpener>(Links);
        World.Services.Register<IAnalytics>(Analytics);
        if (registerMixer)
        {
            World.Services.Register<IAudioMixer>(Mixer);
        }
        if (catalogue != null)
        {
            World.Scenes.Catalogue = catalogue;
        }
        Host = new HeadlessHost(World);
    }

    public AppOdealManager AddWrapper(Action<AppOdealManager>? settings = null)
    {
        var obj = World.CreateObject("AppOdealManager");
        // The caller's settings run after the defaults, so they can replace the key or the store
        // prefix.
        var wrapper = obj.AddComponent<AppOdealManager>(w =>
        {
            w.appKey = "test-app-key";
            w.storePagePrefix = "https://store.example/details?id=";
            settings?.Invoke(w);
        });
        Host.Step();
        return wrapper;
    }
}
