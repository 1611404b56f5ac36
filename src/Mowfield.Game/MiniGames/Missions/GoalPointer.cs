using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Rendering;
using Mowfield.Engine.UI;

namespace Mowfield.Game.MiniGames.Missions;

/// <summary>
/// An arrow at the edge of the screen that points to the goal while the goal is out of view: the
/// first active one of <see cref="goals"/> (the glowing rings), so a new objective's place is never
/// a guess. It hides while the goal is on screen, or when no goal is up.
/// </summary>
public sealed class GoalPointer : Component
{
    public SceneObject[] goals = [];
    public Camera? view;
    public UIRect? arrow;
    public Image? arrowImage;

    /// <summary>How far in from each edge of the screen the arrow's centre stays, in interface units: clear of the HUD at the top and the stick's corner below.</summary>
    public float insetTop = 420f;
    public float insetBottom = 160f;
    public float insetSides = 100f;

    /// <summary>The goal shows itself when it is at least this far inside the screen (a fraction of its size).</summary>
    public float inViewMargin = 0.06f;

    /// <summary>The same from the top, where the HUD and the objective cover the view.</summary>
    public float inViewMarginTop = 0.2f;

    /// <summary>Where the arrow points now, or null while it is hidden.</summary>
    public Vector3? PointingAt { get; private set; }

    protected override void OnLateFrame()
    {
        var goal = FirstActiveGoal();
        if (goal == null || view == null || arrow == null || !Point(goal.Transform.Position))
        {
            PointingAt = null;
            arrow?.SceneObject.SetActive(false);
        }
    }

    private SceneObject? FirstActiveGoal()
    {
        foreach (var g in goals)
        {
            if (g != null && g.ActiveInHierarchy)
            {
                return g;
            }
        }
        return null;
    }

    private bool Point(Vector3 target)
    {
        var screen = World.GetSystem<Engine.Input.InputSystem>().Screen;
        float w = screen.Width, h = screen.Height;
        var p = view!.WorldToScreenPoint(target, w, h);
        var inside = p.Z > 0f && p.X > w * inViewMargin && p.X < w * (1f - inViewMargin) && p.Y > h * inViewMarginTop && p.Y < h * (1f - inViewMargin);
        if (inside)
        {
            return false;
        }
        // Behind the camera the projection mirrors: point the other way.
        var centre = new Vector2(w, h) * 0.5f;
        var dir = new Vector2(p.X, p.Y) - centre;
        if (p.Z <= 0f)
        {
            dir = -dir;
        }
        if (dir.LengthSquared() < 1e-6f)
        {
            dir = new Vector2(0f, -1f);
        }
        dir = Vector2.Normalize(dir);
        var scale = MathF.Max(arrow!.SceneObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f, 1e-4f);
        // The box the arrow moves on, in pixels from the screen's centre (y down).
        var left = -(centre.X - insetSides * scale);
        var right = centre.X - insetSides * scale;
        var top = -(centre.Y - insetTop * scale);
        var bottom = centre.Y - insetBottom * scale;
        var reachX = dir.X > 1e-5f ? right / dir.X : dir.X < -1e-5f ? left / dir.X : float.MaxValue;
        var reachY = dir.Y > 1e-5f ? bottom / dir.Y : dir.Y < -1e-5f ? top / dir.Y : float.MaxValue;
        var at = dir * MathF.Max(0f, MathF.Min(reachX, reachY));
        arrow.SceneObject.SetActive(true);
        // Anchored in the middle of the screen; the interface's y goes up where the screen's goes down.
        arrow.AnchoredPosition = new Vector2(at.X, -at.Y) / scale;
        if (arrowImage != null)
        {
            // The arrow icon points right at rotation 0; its rotation turns clockwise on screen.
            arrowImage.IconRotation = MathF.Atan2(dir.Y, dir.X) * MathUtil.Rad2Deg;
        }
        PointingAt = target;
        return true;
    }
}
