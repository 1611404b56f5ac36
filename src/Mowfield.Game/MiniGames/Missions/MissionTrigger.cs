using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;
using Mowfield.Game.Core;
using Mowfield.Game.Story;

namespace Mowfield.Game.MiniGames.Missions;

/// <summary>
/// A volume the player walks into to move the level on: objects appear or vanish, time stops or
/// runs normally, the level completes, an effect plays, and the trigger takes itself away.
/// </summary>
public sealed class MissionTrigger : Component
{
    public SceneObject?[] objectsToEnable = [];
    public SceneObject?[] objectsToDisable = [];
    public TimeModes timeMode = TimeModes.None;
    public bool disableOnTrigger = true;
    public DisableType disableType = DisableType.Direct;
    public bool levelCompleteOnTrigger;
    public float levelCompleteDelay;
    public ObjectTemplate? fxTemplate;
    public Transform? fxSpawnPos;

    /// <summary>Times it has fired.</summary>
    public int Fired { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (TagsManager.IsPlayer(other.SceneObject))
        {
            Trigger();
        }
    }

    /// <summary>What entering does, for a designer's button as well as for the volume.</summary>
    public void Trigger()
    {
        Fired++;
        World.Log.Info("Mission Accomplished");
        foreach (var obj in objectsToDisable)
        {
            obj?.SetActive(false);
        }
        foreach (var obj in objectsToEnable)
        {
            obj?.SetActive(true);
        }
        switch (timeMode)
        {
            case TimeModes.None:
                break;
            case TimeModes.StopTime:
                TimeControl()?.StopTime();
                break;
            case TimeModes.NormalizeTime:
                TimeControl()?.NormalizeTime();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(timeMode), timeMode, null);
        }
        if (levelCompleteOnTrigger)
        {
            LevelOutcome.Complete(World, levelCompleteDelay);
        }
        if (fxTemplate != null)
        {
            var fx = World.Instantiate(fxTemplate);
            if (fxSpawnPos != null)
            {
                fx.Transform.Position = fxSpawnPos.Position;
            }
        }
        if (disableOnTrigger && disableType == DisableType.Direct)
        {
            SceneObject.SetActive(false);
        }
    }

    private TimeManager? TimeControl()
    {
        var time = Managers.Instance?.timeManager;
        if (time == null)
        {
            World.Log.Warning("No time manager for the mission trigger: " + Name);
        }
        return time;
    }
}
