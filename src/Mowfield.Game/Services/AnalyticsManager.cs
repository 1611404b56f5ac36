using System.Collections;
using System.Globalization;
using Mowfield.Engine.Core;
using Mowfield.Engine.Platform;
using Mowfield.Game.Core;

namespace Mowfield.Game.Services;

/// <summary>
/// Reports the grass game's progression to the analytics service: a start event when a level
/// scene starts and a complete event when its field is cut, each named "LevelNo" + "LevelId".
/// </summary>
public sealed class AnalyticsManager : Component
{
    public const string ProgressionPrefix = "LevelNo";
    public const string LevelIdKey = "LevelId";
    public const float InitialiseDelay = 1f;

    /// <summary>The live one of the current world (the first created wins).</summary>
    public static AnalyticsManager? Instance
    {
        get => GameState.Current?.Get<AnalyticsManager>();
        set => (GameState.Current ?? throw new InvalidOperationException("No running world.")).Set(value);
    }

    protected override void OnCreate()
    {
        GameState.Of(World).Claim(this);
        World.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnStart() => StartRoutine(InitialiseRoutine());

    protected override void OnDestroyed() => GameState.Of(World).Release(this);

    private IEnumerator InitialiseRoutine()
    {
        yield return Wait.Seconds(InitialiseDelay);
        Service?.Initialise();
    }

    /// <summary>The level scene has started.</summary>
    public void TrackAnalytics() => Send(ProgressionStatus.Start);

    /// <summary>The field is cut (sent before "LevelId" moves on, so start and complete share a name).</summary>
    public void TrackAnalytics_LevelCompletes() => Send(ProgressionStatus.Complete);

    public void TrackAnalytics_LevelFails() => Send(ProgressionStatus.Fail);

    /// <summary>"LevelNo" followed by the stored level id in plain decimal.</summary>
    public string ProgressionName => ProgressionPrefix + World.Prefs.GetInt(LevelIdKey, 1).ToString(CultureInfo.InvariantCulture);

    private void Send(ProgressionStatus status)
    {
        var service = Service;
        if (service == null)
        {
            World.Log.Warning("No analytics service is registered: event dropped");
            return;
        }
        service.Progression(status, ProgressionName);
    }

    private IAnalytics? Service => World.Services.Get<IAnalytics>();
}
