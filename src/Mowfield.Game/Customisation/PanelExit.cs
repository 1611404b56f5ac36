using Mowfield.Engine;

namespace Mowfield.Game;

/// <summary>Sends a panel out and then applies what should happen to it.</summary>
internal static class PanelExit
{
    // Panels without a transition go at once, which is also how an effect ends.
    public static void Transform(SceneObject? obj, PostAction action) => Apply(obj, action);

    public static void Fade(SceneObject? obj, PostAction action) => Apply(obj, action);

    private static void Apply(SceneObject? obj, PostAction action)
    {
        if (obj == null || !obj.ActiveInHierarchy)
        {
            return;
        }
        switch (action)
        {
            case PostAction.None:
                break;
            case PostAction.Disable:
                obj.SetActive(false);
                break;
            case PostAction.DisableParent:
                (obj.Transform.Parent?.SceneObject ?? obj).SetActive(false);
                break;
            case PostAction.Destroy:
                obj.World.Destroy(obj);
                break;
            case PostAction.DestroyParent:
                obj.World.Destroy(obj.Transform.Parent?.SceneObject ?? obj);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(action), action, null);
        }
    }
}
