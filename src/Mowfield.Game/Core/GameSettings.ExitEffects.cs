using Mowfield.Engine.Core;

namespace Mowfield.Game.Core;

// Exit effects: how screens send a panel out. They play the panel's own transition backwards
// when it has one, and otherwise apply the post action at once.
public partial class GameSettings
{
    /// <summary>Runs the first transform transition on the object or its active children backwards, then <paramref name="action"/>.</summary>
    public static void ExitEffectWithLeanTransform(SceneObject? obj, PostAction action)
    {
        if (obj == null || !obj.ActiveInHierarchy)
        {
            return; // already hidden: leave it as it is
        }
        var transition = obj.GetComponentInChildren<IReversibleTransition>();
        if (transition != null)
        {
            transition.ReverseAction(action);
        }
        else
        {
            PostActionWithoutEffect(obj, action);
        }
    }

    /// <summary>Fades the object's own canvas-group transition out (children are not searched), then <paramref name="action"/>.</summary>
    public static void ExitEffectWithLeanCanvasGroup(SceneObject? obj, PostAction action)
    {
        if (obj == null || !obj.ActiveInHierarchy)
        {
            return;
        }
        var fade = obj.GetComponent<IAlphaTransition>();
        if (fade != null)
        {
            fade.ChangeAlphaValue(1f, 0f, 0.1f, 0.1f, action);
        }
        else
        {
            PostActionWithoutEffect(obj, action);
        }
    }

    public static void PostActionWithoutEffect(SceneObject obj, PostAction action) => PostActions.Apply(obj, action);
}
