/*
 * Sends the agent to the next end whenever it has no path or has arrived, and passes its speed to
 * the animator each frame; the look-at is applied separately, in the IK callback.
 */
using System.Numerics;
using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;
using Mowfield.Engine.Navigation;
using Params = Mowfield.Game.Core.AnimatorParameters;

namespace Mowfield.Game.Diagnostics;

/// <summary>Walks its agent back and forth and feeds the locomotion blend; optionally looks at a target.</summary>
public sealed class CharacterPacer : Component, IAnimatorIK
{
    public NavAgent Agent = null!;
    public Vector3[] Ends = [];
    public Transform? LookAt;
    private int _next;
    private Animator? _animator;

    protected override void OnStart() => _animator = GetComponent<Animator>();

    protected override void OnFrame()
    {
        if (!Agent.HasPath || Agent.RemainingDistance <= 0.05f)
        {
            // Advances before use, so with two ends the first trip goes to Ends[1], then Ends[0].
            _next = (_next + 1) % Ends.Length;
            Agent.SetDestination(Ends[_next]);
        }
        // Scales speed so that 1.8 units per second gives 1 and 0.9 gives 0.5.
        _animator?.SetFloat(Params.Movement, Agent.Velocity.Length() / 1.8f);
    }

    public void OnAnimatorIK(int layerIndex)
    {
        if (_animator != null && LookAt != null)
        {
            _animator.SetLookAtWeight(0.8f);
            _animator.SetLookAtPosition(LookAt.Position);
        }
    }
}
