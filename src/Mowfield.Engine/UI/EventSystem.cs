using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.Scenes;

namespace Mowfield.Engine.UI;

/// <summary>
/// Routes the primary pointer to the interface. Each frame (before any component's frame step) it
/// finds the topmost raycast target under the pointer: canvases by sorting order, then hierarchy
/// order within (a later sibling and a child draw over what came before). Canvas groups that do
/// not block raycasts let it through; inactive objects and disabled graphics are never hit.
/// An event goes to the hit object or its nearest ancestor with a component that handles it.
/// </summary>
public sealed partial class EventSystem : WorldSystem
{
    /// <summary>Pixels the pointer must travel before a press turns into a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    private readonly List<Graphic> _graphics = [];
    private readonly List<Canvas> _canvases = [];
    private readonly List<Transform> _chainA = [];
    private readonly List<Transform> _chainB = [];
    private readonly PointerEventData _data = new();
    private readonly PointerEventData _keyData = new();
    private InputSystem _input = null!;

    private bool _pressActive;
    private bool _eligibleForClick;
    private SceneObject? _pressTarget;
    private SceneObject? _clickTarget;
    private SceneObject? _upTarget;
    private SceneObject? _holdTarget;
    private SceneObject? _dragTarget;
    private SceneObject? _hoverTarget;

    /// <summary>Runs right after input, before the components' frame steps.</summary>
    public override int Order => -900;

    /// <summary>The pointer is over a raycast target this frame (so the game can ignore the touch).</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>The topmost target under the pointer this frame.</summary>
    public SceneObject? CurrentHit { get; private set; }

    /// <summary>The object holding the current press, if any.</summary>
    public SceneObject? PressedObject => _pressActive ? _pressTarget : null;

    public PointerEventData PointerData => _data;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    protected internal override void OnAttached()
    {
        _input = World.GetSystem<InputSystem>();
        // Every interface gets keyboard and pad navigation with it.
        World.GetSystem<UINavigator>();
    }

    internal void Register(Graphic g)
    {
        if (!_graphics.Contains(g))
        {
            _graphics.Add(g);
        }
    }

    internal void Unregister(Graphic g) => _graphics.Remove(g);

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c))
        {
            _canvases.Add(c);
        }
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    // ---- per frame ---------------------------------------------------------------------------

    protected internal override void BeforeFrame()
    {
        var p = _input.Pointer;
        _data.Position = p.Position;
        _data.Delta = p.Delta;
        _data.ScrollDelta = _input.ScrollDelta;

        var hit = p.IsPresent || p.Pressed || p.Released ? Raycast(p.Position) : null;
        CurrentHit = hit;
        IsPointerOverUI = hit != null;
        _data.PointerCurrentRaycast = hit;

        UpdateHover(p.IsPresent ? hit : null);

        // A release and a new press between two frames: finish the old press first.
        if (p.Released && p.Pressed && p.IsDown && _pressActive)
        {
            Release(hit);
        }
        if (p.Pressed)
        {
            Press(hit);
        }
        if (_pressActive && p.Delta != Vector2.Zero)
        {
            Drag();
        }
        if (_pressActive && p.IsDown && !p.Pressed && _holdTarget != null)
        {
            Execute<IPointerHoldHandler>(_holdTarget, static (h, d) => h.OnPointerHold(d));
        }
        if (_pressActive && p.Released && !p.IsDown)
        {
            Release(hit);
        }
        if (_data.ScrollDelta != 0f && hit != null)
        {
            Execute<IScrollHandler>(FindHandler<IScrollHandler>(hit), static (h, d) => h.OnScroll(d));
        }
    }

    private void UpdateHover(SceneObject? hit)
    {
        var enter = FindHandler<IPointerEnterHandler>(hit);
        if (enter == _hoverTarget)
        {
            return;
        }
        var old = _hoverTarget;
        _hoverTarget = enter;
        if (old != null)
        {
            Execute<IPointerExitHandler>(old, static (h, d) => h.OnPointerExit(d));
        }
        if (enter != null)
        {
            Execute<IPointerEnterHandler>(enter, static (h, d) => h.OnPointerEnter(d));
        }
    }

    private void Press(SceneObject? hit)
    {
        _pressActive = true;
        _eligibleForClick = true;
        _data.PressPosition = _data.Position;
        _data.UseDragThreshold = true;
        _data.IsDragging = false;

        var down = FindHandler<IPointerDownHandler>(hit);
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        _upTarget = FindHandler<IPointerUpHandler>(hit);
        _holdTarget = FindHandler<IPointerHoldHandler>(hit);
        _dragTarget = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
        _pressTarget = down ?? _clickTarget ?? _upTarget ?? _holdTarget;
        _data.PointerPress = _pressTarget;
        if (down != null)
        {
            Execute<IPointerDownHandler>(down, static (h, d) => h.OnPointerDown(d));
        }
    }

    private void Drag()
    {
        if (_dragTarget == null || !IsLive(_dragTarget))
        {
            return;
        }
        if (!_data.IsDragging)
        {
            if (_data.UseDragThreshold && Vector2.Distance(_data.Position, _data.PressPosition) < DragThreshold)
            {
                return;
            }
            _data.IsDragging = true;
            Execute<IBeginDragHandler>(_dragTarget, static (h, d) => h.OnBeginDrag(d));
            if (_dragTarget != _pressTarget)
            {
                // A list scrolled by dragging across a button: the button lets go and is not clicked.
                if (_upTarget != null)
                {
                    Execute<IPointerUpHandler>(_upTarget, static (h, d) => h.OnPointerUp(d));
                }
                _eligibleForClick = false;
                _upTarget = null;
                _holdTarget = null;
            }
        }
        Execute<IDragHandler>(_dragTarget, static (h, d) => h.OnDrag(d));
    }

    private void Release(SceneObject? hit)
    {
        if (_upTarget != null)
        {
            Execute<IPointerUpHandler>(_upTarget, static (h, d) => h.OnPointerUp(d));
        }
        if (_eligibleForClick && _clickTarget != null && FindHandler<IPointerClickHandler>(hit) == _clickTarget)
        {
            Execute<IPointerClickHandler>(_clickTarget, static (h, d) => h.OnPointerClick(d));
        }
        if (_data.IsDragging && _dragTarget != null)
        {
            Execute<IEndDragHandler>(_dragTarget, static (h, d) => h.OnEndDrag(d));
        }
        _pressActive = false;
        _eligibleForClick = false;
        _pressTarget = _clickTarget = _upTarget = _holdTarget = _dragTarget = null;
        _data.IsDragging = false;
        _data.PointerPress = null;
    }

    // ---- raycast -----------------------------------------------------------------------------

    /// <summary>The topmost raycast target at a screen point (pixels, y down), or null.</summary>
    public SceneObject? Raycast(Vector2 screenPoint)
    {
        Graphic? best = null;
        var bestOrder = 0;
        for (var i = 0; i < _graphics.Count; i++)
        {
            var g = _graphics[i];
            if (!g.RaycastTarget || !g.IsActiveAndEnabled)
            {
                continue;
            }
            var canvas = g.Canvas;
            if (canvas == null || !canvas.IsActiveAndEnabled || canvas.RootCanvas.RenderMode == CanvasRenderMode.WorldSpace)
            {
                continue;
            }
            if (!g.HitTest(screenPoint))
            {
                continue;
            }
            CanvasGroup.Resolve(g.SceneObject, out _, out _, out var blocks);
            if (!blocks)
            {
                continue;
            }
            var order = canvas.EffectiveSortingOrder;
            if (best == null || order > bestOrder || (order == bestOrder && IsAbove(g.SceneObject, best.SceneObject)))
            {
                best = g;
                bestOrder = order;
            }
        }
        // Overlays sit on top of the 3D view; only where none is hit can a canvas in the world be.
        return best?.SceneObject ?? RaycastWorld(screenPoint);
    }

    /// <summary>Whether <paramref name="a"/> draws over <paramref name="b"/> in hierarchy order.</summary>
    private bool IsAbove(SceneObject a, SceneObject b)
    {
        if (a == b)
        {
            return false;
        }
        Chain(a.Transform, _chainA);
        Chain(b.Transform, _chainB);
        var n = Math.Min(_chainA.Count, _chainB.Count);
        for (var i = 0; i < n; i++)
        {
            var ta = _chainA[i];
            var tb = _chainB[i];
            if (ta == tb)
            {
                continue;
            }
            if (i == 0)
            {
                // Different roots: the later root in its scene (or the later scene object) is on top.
                var ra = IndexOfRoot(ta.SceneObject);
                var rb = IndexOfRoot(tb.SceneObject);
                return ra != rb ? ra > rb : ta.SceneObject.Id > tb.SceneObject.Id;
            }
            return ta.GetSiblingIndex() > tb.GetSiblingIndex();
        }
        // One is an ancestor of the other: the child draws over its parent.
        return _chainA.Count > _chainB.Count;
    }

    private static int IndexOfRoot(SceneObject root)
    {
        var roots = root.Scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i] == root)
            {
                return i;
            }
        }
        return -1;
    }

    private static void Chain(Transform t, List<Transform> into)
    {
        into.Clear();
        for (var x = t; x != null; x = x.Parent)
        {
            into.Add(x);
        }
        into.Reverse();
    }

    // ---- dispatch ----------------------------------------------------------------------------

    private static bool IsLive(SceneObject obj) => !obj.IsGone && obj.ActiveInHierarchy;

    /// <summary>The object itself or its nearest ancestor with an enabled component of that kind.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? from) where T : class
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.ComponentEntries;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is T && c.IsActiveAndEnabled)
                {
                    return t.SceneObject;
                }
            }
        }
        return null;
    }

    // ---- presses from keys and pads ---------------------------------------------------------

    /// <summary>
    /// Presses a control as a finger on its middle would (a key or pad button went down on it):
    /// its press handler runs, with the pointer's own press left alone.
    /// </summary>
    public void PressFromKeys(SceneObject target)
    {
        var centre = target.GetComponent<UIRect>() is { } rect ? rect.ScreenRect.Center : Vector2.Zero;
        _keyData.Position = _keyData.PressPosition = centre;
        _keyData.Delta = Vector2.Zero;
        _keyData.PointerPress = target;
        _keyData.PointerCurrentRaycast = target;
        _keyData.IsDragging = false;
        Execute<IPointerDownHandler>(FindHandler<IPointerDownHandler>(target), static (h, d) => h.OnPointerDown(d), _keyData);
    }

    /// <summary>Every frame while a key holds a control after its press.</summary>
    public void HoldFromKeys(SceneObject target) =>
        Execute<IPointerHoldHandler>(FindHandler<IPointerHoldHandler>(target), static (h, d) => h.OnPointerHold(d), _keyData);

    /// <summary>Lets go of a control pressed by <see cref="PressFromKeys"/>; with <paramref name="click"/> it is clicked too.</summary>
    public void ReleaseFromKeys(SceneObject target, bool click)
    {
        Execute<IPointerUpHandler>(FindHandler<IPointerUpHandler>(target), static (h, d) => h.OnPointerUp(d), _keyData);
        if (click)
        {
            Execute<IPointerClickHandler>(FindHandler<IPointerClickHandler>(target), static (h, d) => h.OnPointerClick(d), _keyData);
        }
        _keyData.PointerPress = null;
    }

    private void Execute<T>(SceneObject? target, Action<T, PointerEventData> call) where T : class => Execute(target, call, _data);

    private void Execute<T>(SceneObject? target, Action<T, PointerEventData> call, PointerEventData data) where T : class
    {
        if (target == null || !IsLive(target))
        {
            return;
        }
        var components = target.ComponentEntries;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T handler && c.IsActiveAndEnabled)
            {
                try
                {
                    call(handler, data);
                }
                catch (Exception e)
                {
                    World.StepFailed(c, typeof(T).Name, e);
                }
            }
        }
    }

    /// <summary>
    /// Graphics to draw, back to front: overlay canvases by sorting order (ties in the order they
    /// appeared), each tree depth first. Inactive and disabled graphics are left out.
    /// </summary>
    public void CollectDrawList(List<Graphic> into)
    {
        into.Clear();
        var roots = _drawRoots;
        roots.Clear();
        foreach (var c in _canvases)
        {
            if (c.IsActiveAndEnabled && c.IsRootCanvas && c.RenderMode != CanvasRenderMode.WorldSpace)
            {
                roots.Add(c);
            }
        }
        // Insertion sort keeps ties stable and allocates nothing.
        for (var i = 1; i < roots.Count; i++)
        {
            var c = roots[i];
            var j = i - 1;
            while (j >= 0 && roots[j].SortingOrder > c.SortingOrder)
            {
                roots[j + 1] = roots[j];
                j--;
            }
            roots[j + 1] = c;
        }
        foreach (var c in roots)
        {
            Collect(c.SceneObject, into);
        }
    }

    private readonly List<Canvas> _drawRoots = [];

    private static void Collect(SceneObject obj, List<Graphic> into)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var components = obj.ComponentEntries;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
            {
                into.Add(g);
            }
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i].SceneObject, into);
        }
    }
}
