using Mowfield.Engine.Core;

namespace Mowfield.Game.Menu;

/// <summary>
/// Sits on the level list's locked controls: while they show, the level card wears the lock look
/// instead of its own badge, so a locked level does not look like one ready to play.
/// </summary>
public sealed class LockedLevelLook : Component
{
    /// <summary>Shown while the level picked is locked (a lock on each card).</summary>
    public SceneObject[] lockedLook = [];

    /// <summary>Shown while it is open (each card's own badge).</summary>
    public SceneObject[] unlockedLook = [];

    protected override void OnEnabled() => Show(locked: true);

    protected override void OnDisabled() => Show(locked: false);

    private void Show(bool locked)
    {
        foreach (var o in lockedLook)
        {
            if (!o.IsGone)
            {
                o.SetActive(locked);
            }
        }
        foreach (var o in unlockedLook)
        {
            if (!o.IsGone)
            {
                o.SetActive(!locked);
            }
        }
    }
}
