/*
 * Sets a level's scene up in a fixed order: spawn rows are resolved and placed, listed objects are
 * switched on, and the clock is changed last. It needs the Managers registry, which supplies the
 * time manager. Nothing here remembers earlier runs, so rows that instantiate create a fresh copy
 * at each enable.
 */
using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.Story;

/// <summary>Places or creates a level's objects, switches some on and sets the time mode, each time it is enabled.</summary>
public class LevelInitializer : Component
{
    public struct SpawnStr
    {
        public string name;
        public SceneObject? objectToSpawn;
        public ObjectTemplate? templateToSpawn;
        public Transform? spawnPoint;
        public bool useRotation;
        public bool instantiateObject;
    }

    public SceneObject[] objectsToEnable = [];
    public TimeModes timeModes = TimeModes.None;
    public SpawnStr[] spawns = [];

    protected override void OnEnabled()
    {
        // Without a registry the whole setup is skipped, the spawns included; Managers registers
        // itself in its OnStart.
        if (Managers.Instance == null)
        {
            return;
        }
        foreach (var row in spawns)
        {
            // When instantiating, a template wins over a scene object if both are set; otherwise
            // the row's existing object is simply moved.
            SceneObject? obj = row.instantiateObject
                ? row.templateToSpawn != null ? World.Instantiate(row.templateToSpawn)
                    : row.objectToSpawn != null ? World.Instantiate(row.objectToSpawn) : null
                : row.objectToSpawn;
            if (obj == null || row.spawnPoint == null)
            {
                continue;
            }
            obj.Transform.Position = row.spawnPoint.Position;
            if (row.useRotation)
            {
                obj.Transform.Rotation = row.spawnPoint.Rotation;
            }
        }
        foreach (var obj in objectsToEnable)
        {
            obj.SetActive(true);
        }
        var time = Managers.Instance.TimeManager;
        switch (timeModes)
        {
            case TimeModes.None:
                break;
            case TimeModes.StopTime:
                time?.StopTime();
                break;
            case TimeModes.NormalizeTime:
                time?.NormalizeTime();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(timeModes), timeModes, null);
        }
    }
}
