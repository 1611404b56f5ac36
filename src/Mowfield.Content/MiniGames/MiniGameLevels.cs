using Mowfield.Content.Story;
using Mowfield.Engine.Core;

namespace Mowfield.Content.MiniGames;

/// <summary>The mini-games as the story level scene builds them: writing, the derby and the two missions.</summary>
public static class MiniGameLevels
{
    public static readonly StoryLevelKinds Kinds = new()
    {
        Kinds = new Dictionary<StoryLevelKind, StoryLevelKinds.Kind>
        {
            [StoryLevelKind.Writing] = new(WritingLevel.Player, WritingLevel.Build),
            [StoryLevelKind.Race] = new(RaceLevel.Player, RaceLevel.Build),
            [StoryLevelKind.Mission] = new(MissionLevels.Player, MissionLevels.Build),
        },
        Sceneries = new Dictionary<int, Action<World, SceneObject>>
        {
            [StoryLevels.StudyRoom] = WritingLevel.Scenery,
            [StoryLevels.CountryTrack] = RaceLevel.Scenery,
            [StoryLevels.MuseumHall] = MissionLevels.MuseumScenery,
            [StoryLevels.HarbourDocks] = MissionLevels.HarbourScenery,
        },
    };
}
