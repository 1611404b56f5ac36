using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Combat;
using Mowfield.Game.Story;

namespace Mowfield.Content.Story;

/// <summary>
/// What the story level scene has built before its levels, for the builders of levels that are
/// not chains of covers: the registry, the interface and its handles, the player manager (whose
/// shown character is the one the level plays with), the cameras and the confetti.
/// </summary>
public sealed class StoryLevelContext
{
    public required World World { get; init; }
    public required Managers Registry { get; init; }
    public required UIManager Ui { get; init; }
    public required StoryUi.Handles Interface { get; init; }
    public required PlayerManager Players { get; init; }
    public required Camera Camera { get; init; }
    public required FollowCamera PlayerCamera { get; init; }
    public required ConfetiPlay Confetti { get; init; }

    /// <summary>
    /// The cover shooter's own controls (the shoot button, the bullet colours, the weapon button):
    /// a level of another kind switches them off while it plays, and off from the scene's start
    /// when it is the level played.
    /// </summary>
    public SceneObject[] CoverControls =>
    [
        Interface.Shoot.SceneObject,
        Interface.ColourToggle.SceneObject.Transform.Parent?.SceneObject ?? Interface.ColourToggle.SceneObject,
        Interface.WeaponButton.SceneObject.Transform.Parent?.SceneObject ?? Interface.WeaponButton.SceneObject,
    ];
}
