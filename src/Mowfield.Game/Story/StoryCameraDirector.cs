using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Combat;

namespace Mowfield.Game.Story;

/// <summary>Points the player camera at whichever character the player manager shows.</summary>
public sealed class StoryCameraDirector : Component
{
    public PlayerManager? players;
    public FollowCamera? playerCamera;

    private SceneObject? _following;

    protected override void OnLateFrame()
    {
        var current = players?.CurrentPlayer;
        if (current == null || current == _following || playerCamera == null)
        {
            return;
        }
        _following = current;
        playerCamera.Follow = current.Transform;
        playerCamera.LookAt = current.Transform;
        playerCamera.Snap();
    }
}
