using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Game.Combat;

namespace Mowfield.Game.Story;

/// <summary>
/// Points the player camera at whichever character the player manager shows; when a shot player
/// falls as a ragdoll, the camera follows the body from higher and further back, so the fall plays
/// out in the middle of the view instead of under the controls.
/// </summary>
public sealed class StoryCameraDirector : Component
{
    public PlayerManager? players;
    public FollowCamera? playerCamera;

    /// <summary>Where the camera watches a fall from, off the body's hips in world space.</summary>
    public Vector3 fallOffset = new(1.6f, 4.2f, -6.2f);

    private SceneObject? _following;
    private Transform? _fall;

    /// <summary>The ragdoll's hips while the camera frames a fall, or null.</summary>
    public Transform? FramingFall => _fall;

    protected override void OnLateFrame()
    {
        var current = players?.CurrentPlayer;
        if (current == null || playerCamera == null)
        {
            return;
        }
        if (current != _following)
        {
            _following = current;
            _fall = null;
            playerCamera.Follow = current.Transform;
            playerCamera.LookAt = current.Transform;
            playerCamera.Snap();
        }
        if (_fall == null && current.GetComponent<PlayerCoverController>() is { IsDead: true, ragdollHandler.Ragdoll: { IsActive: true } ragdoll }
            && ragdoll.Bone(HumanBone.Hips) is { } hips)
        {
            _fall = hips;
            playerCamera.Follow = hips;
            playerCamera.LookAt = hips;
            playerCamera.FollowOffset = fallOffset;
            playerCamera.OffsetInTargetSpace = false;
            playerCamera.LookAtOffset = Vector3.Zero;
        }
    }
}
