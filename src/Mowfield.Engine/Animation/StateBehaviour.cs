namespace Mowfield.Engine.Animation;

/// <summary>
/// Logic attached to an animation state: told when an animator enters it, on every update while
/// it plays, and when the animator has left it (at the end of the cross-fade out).
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}
