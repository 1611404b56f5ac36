using Mowfield.Engine.Core;

namespace Mowfield.Game.Presentation;

/// <summary>Destroys its own object once it has been armed for <see cref="destroyAfter"/> seconds of game time.</summary>
public sealed class DestroyAfterTime : Component
{
    public float destroyAfter = 3f;
    public float timePassed;

    private bool _armed;

    public bool Armed => _armed;

    protected override void OnEnabled() => _armed = true;

    protected override void OnFrame()
    {
        if (!_armed)
        {
            return;
        }
        timePassed += Time.FrameDeltaTime;
        if (destroyAfter <= timePassed)
        {
            _armed = false;
            World.Destroy(SceneObject);
        }
    }

    public void CanDestroy(bool canDestroy) => _armed = canDestroy;
}
