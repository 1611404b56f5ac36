using Mowfield.Engine.Animation;
using Mowfield.Engine.Core;

namespace Mowfield.Game.Presentation;

/// <summary>Switches its object's animation off <see cref="time"/> seconds after each enable, and may show an object then.</summary>
public sealed class DisableEnbleTimer : Component
{
    public float time;
    public bool haveObject;
    public SceneObject? obj;

    private Animator? _animator;

    protected override void OnStart() => _animator = GetComponent<Animator>();

    protected override void OnEnabled() => Invoke(CallDisableAnimator, time);

    public void CallDisableAnimator()
    {
        // A zero delay on the very first enable lands before the first-run step: look it up then.
        _animator ??= GetComponent<Animator>();
        if (_animator != null)
        {
            _animator.Enabled = false;
        }
        if (haveObject)
        {
            obj?.SetActive(true);
        }
    }
}
