using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Physics;

namespace Mowfield.Engine.Rendering;

/// <summary>One point a trail passed through, and when (game time).</summary>
public readonly record struct TrailPoint(Vector3 Position, double Time);

/// <summary>
/// A ribbon left behind a moving object: it keeps the points its object passed through for
/// <see cref="Time"/> seconds, widest and newest at the object. Points live in a ring that only
/// grows when a trail first needs more room, so a steady trail allocates nothing.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public const int MaxPoints = 1024;

    private TrailPoint[] _points = new TrailPoint[32];
    private int _head;   // oldest
    private int _count;

    /// <summary>Seconds a point stays.</summary>
    public float TrailTime { get; set; } = 5f;

    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; } = 0f;

    /// <summary>Colour from the object (0) to the trail's end (1).</summary>
    public ColorGradient Gradient { get; set; } = ColorGradient.Constant(Color.White);

    /// <summary>When false no new points are added; the ones there still fade out.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>A new point is added once the object moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    public Color StartColor => Gradient.Start;

    public int PointCount => _count;

    /// <summary>The i-th point, oldest first.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
        return _points[(_head + index) % _points.Length];
    }

    /// <summary>Copies the positions, oldest first, into the caller's buffer; returns how many.</summary>
    public int GetPositions(Span<Vector3> into)
    {
        var n = Math.Min(into.Length, _count);
        for (var i = 0; i < n; i++)
        {
            into[i] = _points[(_head + i) % _points.Length].Position;
        }
        return n;
    }

    /// <summary>Width of the ribbon at a point: <see cref="StartWidth"/> at the object, <see cref="EndWidth"/> at its end.</summary>
    public float WidthAt(int index) => MathUtil.Lerp(StartWidth, EndWidth, AgeFraction(index));

    public Color ColorAt(int index) => Gradient.Evaluate(AgeFraction(index));

    public void Clear()
    {
        _head = 0;
        _count = 0;
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        // A pooled object coming back must not draw a streak from where it was.
        Clear();
    }

    protected internal override void OnLateFrame()
    {
        var now = World.Time.Time;
        while (_count > 0 && now - _points[_head].Time >= TrailTime)
        {
            _head = (_head + 1) % _points.Length;
            _count--;
        }
        if (!Emitting)
        {
            return;
        }
        var position = Transform.Position;
        if (_count > 0)
        {
            var last = _points[(_head + _count - 1) % _points.Length];
            if (Vector3.DistanceSquared(last.Position, position) < MinVertexDistance * MinVertexDistance)
            {
                return;
            }
        }
        Add(new TrailPoint(position, now));
    }

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        _points = new TrailPoint[_points.Length];
        Clear();
    }

    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var min = Transform.Position;
            var max = min;
            for (var i = 0; i < _count; i++)
            {
                var p = _points[(_head + i) % _points.Length].Position;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            var w = new Vector3(MathF.Max(StartWidth, EndWidth) / 2f);
            return (min - w, max + w);
        }
    }

    private float AgeFraction(int index)
    {
        var point = GetPoint(index);
        return TrailTime <= 0f ? 1f : MathUtil.Clamp01((float)(World.Time.Time - point.Time) / TrailTime);
    }

    private void Add(TrailPoint point)
    {
        if (_count == _points.Length)
        {
            if (_points.Length >= MaxPoints)
            {
                // Full: the oldest point makes way.
                _head = (_head + 1) % _points.Length;
                _count--;
            }
            else
            {
                var bigger = new TrailPoint[_points.Length * 2];
                for (var i = 0; i < _count; i++)
                {
                    bigger[i] = _points[(_head + i) % _points.Length];
                }
                _points = bigger;
                _head = 0;
            }
        }
        _points[(_head + _count) % _points.Length] = point;
        _count++;
    }
}
