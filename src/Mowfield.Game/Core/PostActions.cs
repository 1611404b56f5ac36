/*
 * Carries out the action chosen for the end of a transition, by switching the object or its parent
 * off or destroying it through its world.
 */
using Mowfield.Engine.Core;

namespace Mowfield.Game.Core;

/// <summary>What a transition does to its object, or to the object's parent, once it ends.</summary>
internal static class PostActions
{
    /// <summary>
    /// A range test, so None and DestroyParent must stay the lowest and highest values: 4 passes, 5
    /// does not.
    /// </summary>
    public static bool IsDefined(PostAction action) => action is >= PostAction.None and <= PostAction.DestroyParent;

    public static void Apply(SceneObject obj, PostAction action)
    {
        switch (action)
        {
            case PostAction.None:
                break;
            case PostAction.Disable:
                obj.SetActive(false);
                break;
            case PostAction.DisableParent:
                // A root object has no parent, so nothing happens to it.
                obj.Transform.Parent?.SceneObject.SetActive(false);
                break;
            case PostAction.Destroy:
                obj.World.Destroy(obj);
                break;
            case PostAction.DestroyParent:
                if (obj.Transform.Parent is { } parent)
                {
                    obj.World.Destroy(parent.SceneObject);
                }
                break;
            // An undefined value such as 5 throws here, which IsDefined lets a caller rule out
            // beforehand.
            default:
                throw new ArgumentOutOfRangeException(nameof(action), action, null);
        }
    }
}
