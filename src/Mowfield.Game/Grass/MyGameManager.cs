/*
 * Switches on the scene objects of the level whose id is stored in the preferences and moves the
 * player to its start point. Creation zeroes two box values in the preferences before the start
 * step enables the level. Objects are only ever switched on here, so enabling a second level
 * leaves the first one's objects active. Pausing works through the world's time scale, which both
 * resume and restart set back to 1.
 */
using Mowfield.Engine.Core;

namespace Mowfield.Game.Grass;

/// <summary>
/// The older level enabler: fixed lists of level objects, terrains, grounds and start points
/// switched by the stored level id, for scenes built that way.
/// </summary>
public sealed class MyGameManager : Component
{
    public const string BoxesKey = "boxes";
    public const string TotalBoxesValueKey = "TotalBoxesValue";

    /// <summary>Levels 0 to 15 each need an entry in every list.</summary>
    public const int RequiredEntries = 16;

    public SceneObject? player;
    /// <summary>
    /// The four lists run in parallel: index n in each one belongs to level id n.
    /// </summary>
    public List<SceneObject> levels = [];
    public List<SceneObject> locations = [];
    public List<SceneObject> terrains = [];
    public List<SceneObject> terrainGrounds = [];
    public SceneObject? pausemenuCanvas;

    protected override void OnCreate()
    {
        World.Prefs.SetInt(BoxesKey, 0);
        World.Prefs.SetInt(TotalBoxesValueKey, 0);
    }

    protected override void OnStart()
    {
        World.Log.Info("locations[5]" + World.Prefs.GetInt(GameManagerGrass.LevelIdKey, 0));
        EnableLevel();
    }

    public void EnableLevel()
    {
        // Short lists would fail half way through the switch; refuse them up front instead.
        if (levels.Count < RequiredEntries || locations.Count < RequiredEntries || terrains.Count < RequiredEntries || terrainGrounds.Count < RequiredEntries)
        {
            World.Log.Warning("MyGameManager needs 16 levels, locations, terrains and grounds");
            return;
        }
        var n = World.Prefs.GetInt(GameManagerGrass.LevelIdKey, 0);
        if (n == 5)
        {
            World.Log.Info("Working" + locations[5].Name);
        }
        // These levels also show the next terrain and ground, so level 14 reaches index 15, the
        // last entry the count check guarantees.
        if (n is >= 1 and <= 14)
        {
            Activate(levels[n], terrains[n], terrains[n + 1], terrainGrounds[n], terrainGrounds[n + 1]);
            PlacePlayer(locations[n]);
        }
        else if (n == 15)
        {
            // The last level has no next terrain or ground; index 16 may lie outside the lists.
            Activate(levels[15], terrains[15], terrainGrounds[15]);
            PlacePlayer(locations[15]);
        }
        else
        {
            // Id 0 lands here, and so does any id below 0 or above 15, which then plays level 0.
            Activate(levels[0], terrains[0], terrains[1], terrainGrounds[0], terrainGrounds[1]);
            PlacePlayer(locations[0]);
        }
    }

    public void RestartGame()
    {
        World.Prefs.SetInt(BoxesKey, 0);
        // A restart out of a pause would otherwise carry the zero time scale with it.
        World.Time.TimeScale = 1f;
        EnableLevel();
        World.Scenes.LoadScene(GameManagerGrass.LevelSceneName);
    }

    public void GamePaused()
    {
        World.Time.TimeScale = 0f;
        pausemenuCanvas?.SetActive(true);
    }

    public void GameResume()
    {
        World.Time.TimeScale = 1f;
        pausemenuCanvas?.SetActive(false);
    }

    private static void Activate(params SceneObject?[] objects)
    {
        foreach (var o in objects)
        {
            if (o.IsAlive())
            {
                o!.SetActive(true);
            }
        }
    }

    /// <summary>
    /// Copies both position and facing, or leaves the player where it is if either object is gone.
    /// </summary>
    private void PlacePlayer(SceneObject? location)
    {
        if (!player.IsAlive() || !location.IsAlive())
        {
            return;
        }
        player!.Transform.Position = location!.Transform.Position;
        player.Transform.Rotation = location.Transform.Rotation;
    }
}
