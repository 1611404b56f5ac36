using Mowfield.Content.Shared.Catalogue;
using Mowfield.Engine.Core;

namespace Mowfield.Content.Story;

/// <summary>
/// How the story level scene builds the levels that are not chains of covers: for each kind, the
/// player's rig and the level; for each environment, its scenery. The mini-games hand theirs to
/// the scene when it is registered, so the story names none of them. A kind with no entry plays
/// as a cover level; an environment with none shows its ground only.
/// </summary>
public sealed class StoryLevelKinds
{
    /// <summary>One kind's builders: the rig a selectable character plays it with, and the level under a parent.</summary>
    public sealed record Kind(
        Func<World, Transform, StoryCharacter, SceneObject> Player,
        Func<StoryLevelContext, Transform, StoryLevel, SceneObject> Level);

    /// <summary>No mini-games: every level is a cover level.</summary>
    public static readonly StoryLevelKinds None = new();

    public IReadOnlyDictionary<StoryLevelKind, Kind> Kinds { get; init; } = new Dictionary<StoryLevelKind, Kind>();

    /// <summary>Scenery by environment id, built after the ground of that environment.</summary>
    public IReadOnlyDictionary<StoryEnvironmentId, Action<World, SceneObject>> Sceneries { get; init; } = new Dictionary<StoryEnvironmentId, Action<World, SceneObject>>();
}
