using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Game.Core;

namespace Mowfield.Game.Characters;

/// <summary>Resets "AnimationId" when the jump state is left and hands the character back to its agent.</summary>
public sealed class JumpAnimatorBehaviour : StateBehaviour
{
    public static readonly int AnimationId = AnimatorParameters.Hashes.AnimationId;

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        animator.SetInteger(AnimationId, 0);
        // The character may sit above its rig (the driver under the machine): the nearest object up the tree that answers gets it.
        for (var t = animator.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.SendMessage("EnableAgent") > 0)
            {
                return;
            }
        }
        animator.World.Log.Error("EnableAgent has no receiver on " + animator.SceneObject.Name);
    }
}
