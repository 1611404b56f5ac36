/*
 * Checks how MyGameManager turns the stored LevelId into one active level, its terrains and
 * grounds, and the player's start placement. The nested Scene builds a world with parallel lists,
 * stores the id, adds the manager and steps once, so the tests only read the outcome from the
 * objects, the prefs and the captured log.
 */
using Mowfield.Engine.Core;
using Mowfield.Engine.Hosting;
using Mowfield.Engine.Scenes;
using Mowfield.Game.Grass;

namespace Mowfield.Game.Tests.Grass;

public class OlderLevelEnablerTests
{
    private sealed class Scene : IDisposable
    {
        public void Dispose() => World.Dispose();

        public readonly World World = new(1);
        public readonly List<SceneObject> Levels = [], Locations = [], Terrains = [], Grounds = [];
        public readonly SceneObject Player;
        public readonly LogCapture Log = new();

        /// <summary>
        /// The log sink and LevelId must be in place before the step at the end, because the
        /// manager's start-up work happens there.
        /// </summary>
        public Scene(int levelId, int entries = 16)
        {
            World.Log.AddSink(Log);
            World.Prefs.SetInt("LevelId", levelId);
            Player = World.CreateObject("Player");
            for (var i = 0; i < entries; i++)
            {
                Levels.Add(Hidden("Level" + i));
                Terrains.Add(Hidden("Terrain" + i));
                Grounds.Add(Hidden("Ground" + i));
                var location = World.CreateObject("Location" + i);
                // Position and heading differ for each index, so a match with the player
                // identifies a single location.
                location.Transform.Position = new System.Numerics.Vector3(i, 0f, 0f);
                location.Transform.EulerAngles = new System.Numerics.Vector3(0f, i * 10f, 0f);
                Locations.Add(location);
            }
            World.CreateObject("Manager").AddComponent<MyGameManager>(m =>
            {
                m.player = Player;
                m.levels = Levels;
                m.locations = Locations;
                m.terrains = Terrains;
                m.terrainGrounds = Grounds;
            });
            new HeadlessHost(World).Step();
        }

        /// <summary>
        /// Objects begin inactive, so one found active later was switched on by the manager.
        /// </summary>
        private SceneObject Hidden(string name)
        {
            var o = World.CreateObject(name);
            o.SetActive(false);
            return o;
        }

        /// <summary>
        /// Returns the indices of the active objects in list order, for example [14, 15].
        /// </summary>
        public static int[] Active(List<SceneObject> list) =>
            list.Select((o, i) => (o, i)).Where(p => p.o.ActiveSelf).Select(p => p.i).ToArray();
    }

    /// <summary>
    /// With 16 entries the valid ids are 0 to 15. Each id also shows the next terrain, except 15,
    /// which has none after it; 16 and -3 fall back to index 0.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1 }, new[] { 1, 2 }, 1)]
    [InlineData(14, new[] { 14 }, new[] { 14, 15 }, 14)]
    [InlineData(15, new[] { 15 }, new[] { 15 }, 15)]
    [InlineData(0, new[] { 0 }, new[] { 0, 1 }, 0)]
    [InlineData(16, new[] { 0 }, new[] { 0, 1 }, 0)]
    [InlineData(-3, new[] { 0 }, new[] { 0, 1 }, 0)]
    public void LevelIdSwitchesItsLevelTerrainsGroundsAndStart(int levelId, int[] levels, int[] terrains, int location)
    {
        using var s = new Scene(levelId);
        Assert.Equal(levels, Scene.Active(s.Levels));
        Assert.Equal(terrains, Scene.Active(s.Terrains));
        Assert.Equal(terrains, Scene.Active(s.Grounds));
        Assert.Equal(s.Locations[location].Transform.Position, s.Player.Transform.Position);
        Assert.Equal(s.Locations[location].Transform.Rotation, s.Player.Transform.Rotation);
        // The logged id is the raw stored one, even after a fallback: -3 gives "locations[5]-3".
        Assert.Contains(s.Log.Entries, e => e.Message == "locations[5]" + levelId);
    }

    [Fact]
    public void Level5NamesItsLocationAndCountersStartAtZero()
    {
        using var s = new Scene(5);
        Assert.Contains(s.Log.Entries, e => e.Message == "WorkingLocation5");
        // The default of -1 tells a stored zero from a key that was never written.
        Assert.Equal(0, s.World.Prefs.GetInt("boxes", -1));
        Assert.Equal(0, s.World.Prefs.GetInt("TotalBoxesValue", -1));
    }

    [Fact]
    public void ShortListsAreRefusedWithAWarningInsteadOfFailingHalfWay()
    {
        // Id 3 is a valid index into four entries, yet nothing may be switched on.
        using var s = new Scene(3, entries: 4);
        Assert.Empty(Scene.Active(s.Levels));
        Assert.Contains(s.Log.Entries, e => e.Level == LogLevel.Warning);
    }
}
