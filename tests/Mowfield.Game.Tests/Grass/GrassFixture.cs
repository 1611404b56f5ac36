/*
 * Builds the headless world that grass tests share: a player, a level manager with numbered
 * records, and a grass manager wired to both. The constructor takes no step, so a test can still
 * set fields on the managers before it steps Host for the first time.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Game.Grass;
using Mowfield.Game.Story;

namespace Mowfield.Game.Tests.Grass;

/// <summary>A world with a grass manager and the level records a test asks for.</summary>
internal sealed class GrassFixture : IDisposable
{
    /// <summary>Ends the run: the world's store is flushed and its game state dropped.</summary>
    public void Dispose() => World.Dispose();

    public GrassFixture(int levels = 0, int seed = 1, Action<World>? before = null)
    {
        World = new World(seed);
        // Runs before the host or any object exists, for state that must be in place when the
        // managers are made.
        before?.Invoke(World);
        Host = new HeadlessHost(World);
        Player = World.CreateObject("Player");
        var managerObject = World.CreateObject("GameManager");
        World.BeginBuild();
        LevelManager = managerObject.AddComponent<LevelManagerGrass>();
        var records = new Levels[levels];
        for (var i = 0; i < levels; i++)
        {
            // Ids count from 1 while the array counts from 0. Level objects and terrains start
            // inactive, so an active one has been switched on since. Starts lie 10 apart on X,
            // which tells them apart by position: level 2 starts at (10, 0, 3).
            var levelObject = World.CreateObject("Level" + (i + 1));
            levelObject.SetActive(false);
            var terrain = World.CreateObject("Terrain" + (i + 1));
            terrain.SetActive(false);
            var start = World.CreateObject("Start" + (i + 1));
            start.Transform.Position = new System.Numerics.Vector3(i * 10f, 0f, 3f);
            records[i] = new Levels { id = i + 1, levelObject = levelObject, levelTerrain = terrain, playerPosition = start.Transform };
        }
        LevelManager.level = records;
        Manager = managerObject.AddComponent<GameManagerGrass>(m =>
        {
            m.levelManagerGrass = LevelManager;
            m.player = Player;
        });
        World.EndBuild();
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public SceneObject Player { get; }
    public LevelManagerGrass LevelManager { get; }
    public GameManagerGrass Manager { get; }

    /// <summary>
    /// Returns the first active level object in record order, or null when none is active or there
    /// are no records.
    /// </summary>
    public SceneObject? ActiveLevel()
    {
        foreach (var l in LevelManager.level)
        {
            if (l.levelObject!.ActiveSelf)
            {
                return l.levelObject;
            }
        }
        return null;
    }
}
