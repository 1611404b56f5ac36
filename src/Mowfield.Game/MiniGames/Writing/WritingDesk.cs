using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Game.Characters;
using Mowfield.Game.Story;

namespace Mowfield.Game.MiniGames.Writing;

/// <summary>
/// The desk of the writing level. When the level is shown it seats the character the player
/// chose at the chair and hands its animator and IK to the writing controller; its Write and Stop
/// are what the panel's buttons call. Write first puts the pose's hand target where the hand left
/// off, so a row stopped half-way is picked up where it was, not at the top of the page.
/// </summary>
public sealed class WritingDesk : Component
{
    public WritingController? controller;
    public WritingHandMovement? hand;
    public Transform? seat;

    /// <summary>The character seated at the desk, once the level is shown.</summary>
    public SceneObject? Writer { get; private set; }

    protected override void OnEnabled()
    {
        if (Writer != null)
        {
            return;
        }
        if (Managers.Instance?.PlayerManager?.CurrentPlayer is not { } player)
        {
            Log.Warning("Writing desk: no character is shown to write with");
            return;
        }
        var animator = player.GetComponent<Animator>();
        var ik = player.GetComponent<IKControl>();
        if (animator == null || ik == null || controller == null)
        {
            Log.Warning("Writing desk: the shown character cannot write: " + player.Name);
            return;
        }
        Writer = player;
        if (seat != null)
        {
            player.Transform.SetPositionAndRotation(seat.Position, seat.Rotation);
        }
        controller.anim = animator;
        controller.ikControl = ik;
        if (hand != null)
        {
            hand._writingHand = ik.rightHandObj.associatedObj;
        }
    }

    /// <summary>The Write button.</summary>
    public void Write()
    {
        if (controller == null)
        {
            return;
        }
        if (hand != null && hand._currentPos != WritingHandMovement.NotPlaced && controller.startWritingTransform is { } start)
        {
            start.Position = hand._currentPos;
        }
        controller.StartWriting();
    }

    /// <summary>The Stop button.</summary>
    public void Stop() => controller?.StopWriting();
}
