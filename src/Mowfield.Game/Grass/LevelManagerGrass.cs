using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

namespace Mowfield.Game.Grass;

/// <summary>One prepared level of the level scene: its grid and props, its terrain and the machine's start point.</summary>
public sealed record Levels
{
    public int id;
    public SceneObject? levelObject;
    public SceneObject? levelTerrain;
    public Transform? playerPosition;
}

/// <summary>Chooses which of the scene's prepared levels is played and switches it on.</summary>
public sealed class LevelManagerGrass : Component
{
    public Levels[] level = [];
    public bool isTesting;
    public int levelId;
    public int _lId;

    public void LevelEnable()
    {
        int id;
        if (isTesting)
        {
            id = levelId;
        }
        else
        {
            var stored = GameManagerGrass.LevelId;
            // Once every prepared level is done, each load plays a random one of them.
            id = stored <= level.Length ? stored : World.Random.Range(1, level.Length + 1);
        }
        _lId = id;
        var index = FindIndexById(id);
        if (index < 0)
        {
            return;
        }
        var entry = level[index];
        if (entry.levelObject.IsAlive())
        {
            entry.levelObject!.SetActive(true);
        }
        if (entry.levelTerrain.IsAlive())
        {
            entry.levelTerrain!.SetActive(true);
            var terrainCollider = entry.levelTerrain.GetComponent<Collider>();
            if (terrainCollider != null)
            {
                terrainCollider.Enabled = true;
            }
        }
        var manager = GameManagerGrass.Instance;
        var player = manager?.Player;
        if (player.IsAlive() && entry.playerPosition != null)
        {
            player!.Transform.Position = entry.playerPosition.Position;
        }
    }

    /// <summary>Index of the first level with that id, or -1.</summary>
    public int FindIndexById(int ind)
    {
        for (var i = 0; i < level.Length; i++)
        {
            if (level[i] != null && level[i].id == ind)
            {
                return i;
            }
        }
        return -1;
    }
}
