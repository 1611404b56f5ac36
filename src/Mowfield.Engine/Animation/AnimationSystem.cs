using Mowfield.Engine.Core;

namespace Mowfield.Engine.Animation;

/// <summary>
/// Updates the enabled animators: per-frame ones after the frame steps and the navigation agents
/// (so the pose follows this frame's parameters and movement), physics-mode ones in each physics step.
/// </summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly List<Animator> _frame = [];
    private readonly List<Animator> _physics = [];

    public override int Order => 200;

    public int AnimatorCount => _frame.Count + _physics.Count;

    internal void Add(Animator animator)
    {
        if (animator.SystemSlot >= 0)
        {
            return;
        }
        var list = animator.UpdateMode == AnimatorUpdateMode.AnimatePhysics ? _physics : _frame;
        animator.SystemSlot = list.Count;
        list.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        var slot = animator.SystemSlot;
        if (slot < 0)
        {
            return;
        }
        var list = slot < _physics.Count && _physics[slot] == animator ? _physics : _frame;
        var last = list.Count - 1;
        list[slot] = list[last];
        list[slot].SystemSlot = slot;
        list.RemoveAt(last);
        animator.SystemSlot = -1;
    }

    protected internal override void PhysicsStep() => Run(_physics, World.Time.FixedDeltaTime, scaled: true);

    protected internal override void AfterFrame() => Run(_frame, 0f, scaled: false);

    private void Run(List<Animator> list, float fixedStep, bool scaled)
    {
        var time = World.Time;
        // Back to front: an update (an event, a behaviour) may switch an animator off.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count)
            {
                continue;
            }
            var animator = list[i];
            var dt = scaled ? fixedStep : animator.UpdateMode == AnimatorUpdateMode.UnscaledTime ? time.UnscaledDeltaTime : time.FrameDeltaTime;
            try
            {
                animator.Evaluate(dt);
            }
            catch (Exception e)
            {
                World.StepFailed(animator, "animation", e);
            }
        }
    }
}
