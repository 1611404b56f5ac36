using Mowfield.Engine.Core;

namespace Mowfield.Game.Menu;

/// <summary>
/// A level card's locked look: while the list shows the level as locked (its buy keys are up),
/// the card's picture sits under a dark veil with the lock on it; once bought, the veil lifts.
/// </summary>
public sealed class LevelCardLook : Component
{
    /// <summary>The list's locked keys: up exactly while the shown level is locked.</summary>
    public SceneObject? lockedKeys;

    /// <summary>The dark veil and lock over the card.</summary>
    public SceneObject? veil;

    protected override void OnEnabled() => Refresh();

    // The card shows while its level is the picked one; buying it happens while it shows.
    protected override void OnLateFrame() => Refresh();

    private void Refresh()
    {
        if (veil == null || lockedKeys == null)
        {
            return;
        }
        var locked = lockedKeys.ActiveSelf;
        if (veil.ActiveSelf != locked)
        {
            veil.SetActive(locked);
        }
    }

    /// <summary>The name under which the window keeps a level's picture.</summary>
    public static string PictureName(int levelId) => PicturePrefix + levelId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public const string PicturePrefix = "level-picture:";
}
