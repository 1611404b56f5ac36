/*
 * Maps story level kinds to the methods that build their player and level, and environments to
 * their scenery builders; it holds only method references, so nothing is built until one is
 * called.
 */
using Mowfield.Content.Story;
using Mowfield.Engine.Core;

namespace Mowfield.Content.MiniGames;

/// <summary>The mini-games as the story level scene builds them: writing, the derby and the two missions.</summary>
public static class MiniGameLevels
{
    /// <summary>
    /// Both missions share one Mission entry, where MissionLevels.Build chooses museum or harbour
    /// by level id, but each needs its own scenery entry.
    /// </summary>
    public static readonly StoryLevelKinds Kinds = new()
    {
        Kinds = new Dictionary<StoryLevelKind, StoryLevelKinds.Kind>
        {
            [StoryLevelKind.Writing] = new(WritingLevel.Player, WritingLevel.Build),
            [StoryLevelKind.Race] = new(RaceLevel.Player, RaceLevel.Build),
            [StoryLevelKind.Mission] = new(MissionLevels.Player, MissionLevels.Build),
        },
        Sceneries = new Dictionary<StoryEnvironmentId, Action<World, SceneObject>>
        {
            [StoryEnvironmentId.StudyRoom] = WritingLevel.Scenery,
            [StoryEnvironmentId.CountryTrack] = RaceLevel.Scenery,
            [StoryEnvironmentId.MuseumHall] = MissionLevels.MuseumScenery,
            [StoryEnvironmentId.HarbourDocks] = MissionLevels.HarbourScenery,
        },
    };
}
