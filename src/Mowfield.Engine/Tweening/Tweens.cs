/*
 * Forwards each tween request to the TweenSystem of the world the target lives in, so callers need
 * not look that system up. Nothing is stored here: starting, cancelling and querying are all done
 * by the system, and its result is handed straight back. Targets that are components reach their
 * world through their SceneObject. Calls whose owner may be null fall back to the running world
 * instead.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.UI;

namespace Mowfield.Engine.Tweening;

/// <summary>Tween shortcuts for game code: each finds the tween system of the object's world.</summary>
public static class Tweens
{
    private static TweenSystem Of(SceneObject obj) => obj.World.GetSystem<TweenSystem>();

    /// <summary>
    /// Used only when a call has no owner to name a world; with no world running it throws
    /// InvalidOperationException rather than returning null.
    /// </summary>
    private static TweenSystem Current =>
        (World.Current ?? throw new InvalidOperationException("No world is running.")).GetSystem<TweenSystem>();

    public static Tween Move(SceneObject obj, Vector3 to, float duration) => Of(obj).Move(obj, to, duration);
    public static Tween MoveLocal(SceneObject obj, Vector3 to, float duration) => Of(obj).MoveLocal(obj, to, duration);
    /// <summary>
    /// The axis goes to the system as an index, 0 for X, 1 for Y and 2 for Z, so MoveLocalY(obj,
    /// 3f, 0.5f) becomes MoveLocalAxis(obj, 1, 3f, 0.5f).
    /// </summary>
    public static Tween MoveLocalX(SceneObject obj, float to, float duration) => Of(obj).MoveLocalAxis(obj, 0, to, duration);
    public static Tween MoveLocalY(SceneObject obj, float to, float duration) => Of(obj).MoveLocalAxis(obj, 1, to, duration);
    public static Tween MoveLocalZ(SceneObject obj, float to, float duration) => Of(obj).MoveLocalAxis(obj, 2, to, duration);
    public static Tween MoveAnchored(UIRect rect, Vector2 to, float duration) => Of(rect.SceneObject).MoveAnchored(rect, to, duration);
    public static Tween Rotate(SceneObject obj, Vector3 euler, float duration) => Of(obj).Rotate(obj, euler, duration);
    public static Tween RotateLocal(SceneObject obj, Vector3 euler, float duration) => Of(obj).RotateLocal(obj, euler, duration);
    public static Tween Scale(SceneObject obj, Vector3 to, float duration) => Of(obj).Scale(obj, to, duration);
    public static Tween ScaleX(SceneObject obj, float to, float duration) => Of(obj).ScaleAxis(obj, 0, to, duration);
    public static Tween ScaleY(SceneObject obj, float to, float duration) => Of(obj).ScaleAxis(obj, 1, to, duration);
    public static Tween Color(Graphic graphic, Color to, float duration) => Of(graphic.SceneObject).Color(graphic, to, duration);
    public static Tween Alpha(Graphic graphic, float to, float duration) => Of(graphic.SceneObject).Alpha(graphic, to, duration);
    public static Tween Alpha(CanvasGroup group, float to, float duration) => Of(group.SceneObject).Alpha(group, to, duration);

    /// <summary>
    /// An owner picks its own world, which need not be the current one; a null owner is still
    /// passed on to the system as null.
    /// </summary>
    public static Tween Value(SceneObject? owner, float from, float to, float duration, Action<float> setter) =>
        (owner == null ? Current : Of(owner)).Value(owner, from, to, duration, setter);

    public static Tween Value(SceneObject? owner, Color from, Color to, float duration, Action<Color> setter) =>
        (owner == null ? Current : Of(owner)).Value(owner, from, to, duration, setter);

    public static Tween Value(SceneObject? owner, Vector3 from, Vector3 to, float duration, Action<Vector3> setter) =>
        (owner == null ? Current : Of(owner)).Value(owner, from, to, duration, setter);

    public static Tween DelayedCall(SceneObject? owner, float delay, Action action) =>
        (owner == null ? Current : Of(owner)).DelayedCall(owner, delay, action);

    /// <summary>
    /// Looks the system up with FindSystem, so a world that has none yields 0 instead of an error.
    /// </summary>
    public static int Cancel(SceneObject obj, bool complete = false) => obj.World.FindSystem<TweenSystem>()?.Cancel(obj, complete) ?? 0;

    public static bool IsTweening(SceneObject obj) => obj.World.FindSystem<TweenSystem>()?.IsTweening(obj) ?? false;
}
