using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Navigation;

/// <summary>
/// Walks its object over a <see cref="NavigationArea"/> to a destination. Paths are found at once
/// when the destination is set (<see cref="PathPending"/> is always false). The agent slides along
/// its path's corners at up to <see cref="Speed"/>, speeding up and braking by
/// <see cref="Acceleration"/>, and stops <see cref="StoppingDistance"/> short of the end.
/// With <see cref="UpdatePosition"/> off the agent walks on its own (<see cref="NextPosition"/>)
/// without moving its object: a character that follows <see cref="Velocity"/> with its physics body
/// uses it as a guide; set <see cref="NextPosition"/> to pull the agent back to the body.
/// </summary>
public sealed class NavAgent : Component
{
    private const float SnapDistance = 2f;

    private readonly List<Vector3> _corners = new(16);
    private int _corner;
    private NavigationArea? _area;
    private Vector3 _position;
    private Vector3 _written;
    private bool _placed;
    private Vector3 _destination;
    private Vector3 _velocity;
    private float _speedAlongPath;
    private float _remaining;
    private bool _hasPath;

    internal int SystemSlot = -1;

    public float Speed { get; set; } = 3.5f;

    public float Acceleration { get; set; } = 8f;

    /// <summary>Turning rate in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    public float StoppingDistance { get; set; }

    /// <summary>Brake before the end of the path rather than arriving at full speed.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Height of the object above the walkable ground.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Which areas (by <see cref="NavigationArea.AreaId"/> bit) the agent may walk.</summary>
    public int AreaMask { get; set; } = NavigationArea.AllAreas;

    /// <summary>The agent moves its object; off: it walks on its own and leaves the object where it is.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>The agent turns its object to face where it goes.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Holds the agent in place (braking) while keeping its path.</summary>
    public bool IsStopped { get; set; }

    public bool PathPending => false;

    public bool HasPath => _hasPath;

    /// <summary>False when the last destination could not be reached and the path ends short of it.</summary>
    public bool PathComplete { get; private set; }

    /// <summary>What was asked for by <see cref="SetDestination"/> (the path may end at the nearest reachable point).</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Length of the path still to walk; 0 without a path.</summary>
    public float RemainingDistance => _hasPath ? _remaining : 0f;

    /// <summary>The agent's current velocity; setting it changes the speed along the path (zero stops it at once).</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            _speedAlongPath = new Vector2(value.X, value.Z).Length();
        }
    }

    /// <summary>Where the agent is on the walkable ground; with <see cref="UpdatePosition"/> on it is the object's position (less the base offset).</summary>
    public Vector3 NextPosition
    {
        get => _position;
        set
        {
            _position = value;
            RecomputeRemaining();
            if (_placed)
            {
                WriteTransform();
            }
        }
    }

    public NavigationArea? Area => _area;

    /// <summary>The corners of the current path, start first.</summary>
    public IReadOnlyList<Vector3> PathCorners => _corners;

    /// <summary>True when the agent is enabled and stands on a walkable cell of an area.</summary>
    public bool IsOnNavMesh
    {
        get
        {
            if (!IsActiveAndEnabled)
            {
                return false;
            }
            EnsurePlaced();
            return _placed && _area != null && !_area.IsGone && _area.IsActiveAndEnabled && _area.IsWalkable(_position);
        }
    }

    /// <summary>Finds a path to <paramref name="target"/>; false (with a warning) when the agent is off the walkable area.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsOnNavMesh)
        {
            World.Log.Warning($"SetDestination can only be called on an active agent that has been placed on a navigation area: '{Name}'");
            return false;
        }
        _destination = target;
        PathComplete = _area!.FindPath(_position, target, _corners);
        _hasPath = _corners.Count >= 2;
        _corner = 1;
        RecomputeRemaining();
        return _hasPath;
    }

    /// <summary>Drops the path; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _corners.Clear();
        _corner = 0;
        _remaining = 0f;
    }

    /// <summary>Moves the agent (and, with <see cref="UpdatePosition"/>, its object) to a point at once; the path is dropped.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        _velocity = Vector3.Zero;
        _speedAlongPath = 0f;
        var system = World.GetSystem<NavigationSystem>();
        var area = system.FindArea(position, SnapDistance, AreaMask, out var hit);
        if (area == null)
        {
            _placed = false;
            _area = null;
            if (UpdatePosition)
            {
                Transform.Position = position;
            }
            return false;
        }
        _area = area;
        _placed = true;
        _position = hit.Position;
        WriteTransform();
        return true;
    }

    protected internal override void OnEnabled()
    {
        _placed = false;
        World.GetSystem<NavigationSystem>().AddAgent(this);
    }

    protected internal override void OnDisabled()
    {
        World.GetSystem<NavigationSystem>().RemoveAgent(this);
        _velocity = Vector3.Zero;
        _speedAlongPath = 0f;
        _placed = false;
    }

    protected internal override void OnCloned(CloneMap map)
    {
        SystemSlot = -1;
        _placed = false;
        _area = null;
    }

    /// <summary>Joins the nearest area under the object (on enabling, and after the object was moved from outside).</summary>
    private void EnsurePlaced()
    {
        if (_placed && (_area == null || !_area.IsActiveAndEnabled))
        {
            _placed = false;
        }
        if (_placed)
        {
            return;
        }
        var at = Transform.Position - new Vector3(0f, BaseOffset, 0f);
        var area = World.GetSystem<NavigationSystem>().FindArea(at, SnapDistance, AreaMask, out var hit);
        if (area == null)
        {
            return;
        }
        _area = area;
        _position = hit.Position;
        _placed = true;
        _written = Transform.Position;
    }

    internal void Step(float dt)
    {
        if (_placed && (_area == null || !_area.IsActiveAndEnabled))
        {
            // The ground went away (its object switched off or destroyed): look for another.
            _placed = false;
            _area = null;
            ResetPath();
            _velocity = Vector3.Zero;
            _speedAlongPath = 0f;
        }
        if (!_placed)
        {
            EnsurePlaced();
            if (!_placed)
            {
                return;
            }
        }
        var objectPosition = Transform.Position;
        if (UpdatePosition && Vector3.DistanceSquared(objectPosition, _written) > 1e-10f)
        {
            // Moved by something else (a warp by hand, a push): carry on from there.
            _position = new Vector3(objectPosition.X, _area!.Height, objectPosition.Z);
            RecomputeRemaining();
        }
        if (dt <= 0f)
        {
            return;
        }

        if (!_hasPath || IsStopped)
        {
            // Held or without a path: stand still (the path, if any, is kept for a release).
            _velocity = Vector3.Zero;
            _speedAlongPath = 0f;
            return;
        }

        var slack = _remaining - StoppingDistance;
        if (slack <= 1e-4f)
        {
            _velocity = Vector3.Zero;
            _speedAlongPath = 0f;
            return;
        }
        var target = MathF.Min(Speed, _speedAlongPath + Acceleration * dt);
        if (AutoBraking)
        {
            target = MathF.Min(target, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * slack));
        }
        _speedAlongPath = MathF.Max(0f, target);
        var travel = MathF.Min(_speedAlongPath * dt, slack);
        if (slack - travel < 1e-3f)
        {
            travel = slack;
        }

        // Walk the corners, so the agent never cuts across carved ground.
        var start = _position;
        var direction = Vector3.Zero;
        var left = travel;
        while (left > 0f && _corner < _corners.Count)
        {
            var corner = _corners[_corner];
            var leg = corner - _position;
            var legLength = leg.Length();
            if (legLength <= left)
            {
                _position = corner;
                left -= legLength;
                if (legLength > 1e-6f)
                {
                    direction = leg / legLength;
                }
                if (_corner < _corners.Count - 1)
                {
                    _corner++;
                }
                else
                {
                    break;
                }
            }
            else
            {
                direction = leg / legLength;
                _position += direction * left;
                left = 0f;
            }
        }
        var moved = _position - start;
        _velocity = moved.LengthSquared() > 1e-12f ? MathUtil.SafeNormalize(moved) * _speedAlongPath : direction * _speedAlongPath;
        RecomputeRemaining();
        if (_remaining - StoppingDistance <= 1e-4f)
        {
            _velocity = Vector3.Zero;
            _speedAlongPath = 0f;
        }
        if (UpdatePosition)
        {
            WriteTransform();
        }
        if (UpdateRotation && direction.LengthSquared() > 1e-6f)
        {
            var look = MathUtil.LookRotation(new Vector3(direction.X, 0f, direction.Z));
            Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, look, AngularSpeed * dt);
        }
    }

    private void WriteTransform()
    {
        if (!UpdatePosition)
        {
            return;
        }
        var p = _position + new Vector3(0f, BaseOffset, 0f);
        Transform.Position = p;
        _written = Transform.Position;
    }

    private void RecomputeRemaining()
    {
        if (!_hasPath || _corners.Count == 0)
        {
            _remaining = 0f;
            return;
        }
        var corner = Math.Min(_corner, _corners.Count - 1);
        var total = Vector3.Distance(_position, _corners[corner]);
        for (var i = corner + 1; i < _corners.Count; i++)
        {
            total += Vector3.Distance(_corners[i - 1], _corners[i]);
        }
        _remaining = total;
    }
}
