/*
 * Steps a world's bodies and keeps its colliders filed so that overlaps are cheap to find. A
 * registered collider is either a mover, held in a dense array and attached to a body, or a
 * static, held in the spatial hash or the large list; MoverSlot tells which, and Place, AddBody,
 * RemoveBody and ProcessMoved carry colliders between the two. PhysicsStep re-files moved statics,
 * moves bodies and pushes them out of what they overlap, then detects contacts and dispatches
 * events. The push-out goes through GatherStatic and Touch, and GatherStatic reuses one buffer, so
 * its result must be used up before the next gather.
 */
using System.Numerics;
using Mowfield.Engine.Core;
using Mowfield.Engine.Input;
using Mowfield.Engine.Scenes;

namespace Mowfield.Engine.Physics;

/// <summary>
/// The world's physics: colliders, bodies, queries and contacts, stepped at the fixed step.
/// Static colliders (no body above them) are filed once in a spatial hash; each step only the
/// colliders of bodies, and static ones whose placement changed, look into it. So a step costs
/// what moves and what it touches, not the size of the level.
/// </summary>
public sealed partial class PhysicsWorld : WorldSystem
{
    /// <summary>Colliders covering more hash cells than this are kept in a short list of their own.</summary>
    private const int MaxCellsPerCollider = 512;

    private SpatialHash _hash;
    private float _cellSize = 1f;
    /// <summary>
    /// Static colliders kept out of the hash: grounds and those FileInHash refuses. Entry i of
    /// _largeBounds is the box of entry i here, so both must be added to, removed from and updated
    /// together.
    /// </summary>
    private readonly List<Collider> _large = [];
    private Bounds[] _largeBounds = new Bounds[8]; // their boxes side by side: every mover looks at all of them each step
    /// <summary>
    /// Statics waiting to be re-filed by ProcessMoved. MovedQueued on the collider is true while it
    /// is in this list, which keeps it from being entered twice.
    /// </summary>
    private readonly List<Collider> _moved = [];
    /// <summary>
    /// Statics re-filed by ProcessMoved, gathered over as many Sync calls as happen between steps.
    /// InMovedSinceStep mirrors membership, as MovedQueued does for _moved.
    /// </summary>
    private readonly List<Collider> _movedSinceStep = [];
    /// <summary>
    /// Slots 0 to _moverCount - 1 are filled without gaps, and each collider's MoverSlot is its
    /// index here. Removal moves the last one into the hole, so slot order is not registration
    /// order.
    /// </summary>
    private Collider[] _movers = new Collider[64];
    private int _moverCount;
    /// <summary>
    /// Rebuilt by ListSolidMovers at the start of MoveBodies and valid for that step only, as are
    /// the dynamic ones below.
    /// </summary>
    private Collider[] _solidKinematic = new Collider[16];
    private int _solidKinematicCount;
    private Collider[] _solidDynamic = new Collider[16];
    private int _solidDynamicCount;
    /// <summary>
    /// Packed like _movers, with PhysicsBody.Slot as the index.
    /// </summary>
    private PhysicsBody[] _bodies = new PhysicsBody[32];
    private int _bodyCount;
    private int _nextColliderId;
    private int _staticCount;
    /// <summary>
    /// Number of the latest gather. A collider whose Stamp equals it has already been looked at in
    /// that gather.
    /// </summary>
    private int _stamp;
    /// <summary>
    /// Result of the last GatherStatic; only the first _gatherCount entries count, and what lies
    /// beyond is left over from earlier gathers.
    /// </summary>
    private Collider[] _gather = new Collider[64];
    private int _gatherCount;
    private readonly List<Collider> _scratch = [];
    /// <summary>
    /// Range of hash cells that filed statics have covered. It only grows while statics remain and
    /// is reset when the last one goes, so it may be wider than needed but leaves out no filed
    /// collider. Min above max means nothing has been hashed.
    /// </summary>
    private int _staticMinX = int.MaxValue, _staticMinY = int.MaxValue, _staticMinZ = int.MaxValue;
    private int _staticMaxX = int.MinValue, _staticMaxY = int.MinValue, _staticMaxZ = int.MinValue;
    /// <summary>
    /// One row per layer, with bit n set when that layer ignores layer n. IgnoreLayerCollision
    /// writes both rows, so reading either one is enough. A uint row has room for 32 layers.
    /// </summary>
    private readonly uint[] _ignoredLayers = new uint[Layers.Count];

    public PhysicsWorld()
    {
        _hash = new SpatialHash(_cellSize);
    }

    public override int Order => -100;

    /// <summary>World gravity, units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries see triggers when they do not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Solid colliders closer than this count as touching (so resting contacts last).</summary>
    public float ContactOffset { get; set; } = 0.01f;

    /// <summary>Push-out passes per step.</summary>
    public int SolverIterations { get; set; } = 3;

    /// <summary>Below this speed (units per second) for a second, a dynamic body falls asleep.</summary>
    public float SleepSpeed { get; set; } = 0.05f;

    /// <summary>Side of a spatial hash cell; can change only while no static collider is filed.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            // Written as a negated comparison so that NaN is refused along with zero and negative
            // sizes.
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "cells must have a positive size");
            }
            // Filed colliders remember cell ranges measured with the old size, so the hash can be
            // replaced only while there are none. The static cell range needs no reset here, since
            // RemoveStatic did that when the last one left.
            if (_staticCount > 0)
            {
                throw new InvalidOperationException("The cell size can change only while no static collider is registered.");
            }
            _cellSize = value;
            _hash = new SpatialHash(value);
        }
    }

    /// <summary>Static colliders filed (hash and large list).</summary>
    public int StaticColliderCount => _staticCount;

    /// <summary>Colliders that move with bodies.</summary>
    public int BodyColliderCount => _moverCount;

    public int BodyCount => _bodyCount;

    /// <summary>Contacts in progress (trigger and solid).</summary>
    public int ContactCount => _livePairs;

    // ---- layer pairs -----------------------------------------------------------------------

    /// <summary>Colliders on these two layers pass through each other and never meet.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer1);
        ArgumentOutOfRangeException.ThrowIfNegative(layer2);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer1, Layers.Count);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer2, Layers.Count);
        if (ignore)
        {
            // Both directions are set to keep the table symmetric: ignoring layers 3 and 5 sets
            // bit 5 (32) in row 3 and bit 3 (8) in row 5.
            _ignoredLayers[layer1] |= 1u << layer2;
            _ignoredLayers[layer2] |= 1u << layer1;
        }
        else
        {
            _ignoredLayers[layer1] &= ~(1u << layer2);
            _ignoredLayers[layer2] &= ~(1u << layer1);
        }
    }

    /// <summary>
    /// Layers out of range give false here, where IgnoreLayerCollision throws.
    /// </summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and < Layers.Count && layer2 is >= 0 and < Layers.Count && (_ignoredLayers[layer1] & (1u << layer2)) != 0;

    // ---- registration ----------------------------------------------------------------------

    internal void Add(Collider c)
    {
        if (c.Physics == this)
        {
            return;
        }
        c.Physics = this;
        // Ids start at 1, as 0 means none given yet. A collider that is removed and added again
        // keeps its first id.
        if (c.Id == 0)
        {
            c.Id = ++_nextColliderId;
        }
        // Filed at once: during a scene build this runs when the build ends, with every
        // placement final. A body enabled later on the same object adopts it then.
        Place(c);
    }

    internal void Remove(Collider c)
    {
        if (c.Physics != this)
        {
            return;
        }
        // Contacts end first, while the collider still belongs to this world and to its body or
        // the statics.
        EndContacts(c);
        if (c.MoverSlot >= 0)
        {
            RemoveMover(c);
        }
        else
        {
            RemoveStatic(c);
        }
        c.Physics = null;
        c.Generation++;
    }

    /// <summary>Re-files static colliders that moved since the last step or query; both run it first.</summary>
    public void Sync()
    {
        if (_moved.Count > 0)
        {
            ProcessMoved();
        }
    }

    /// <summary>Puts a registered collider with its body, or among the statics.</summary>
    private void Place(Collider c)
    {
        var body = FindBody(c);
        if (body != null)
        {
            AddMover(c, body);
        }
        else
        {
            AddStatic(c);
        }
    }

    /// <summary>The nearest registered body at or above the collider's object.</summary>
    private PhysicsBody? FindBody(Collider c)
    {
        // Starts at the collider's own object and climbs, so the nearest body wins. Bodies not
        // registered here are passed over, which is why AddBody sets Physics before calling this
        // and RemoveBody clears it before placing colliders again.
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.ComponentEntries;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is PhysicsBody b && b.Physics == this)
                {
                    return b;
                }
            }
        }
        return null;
    }

    private void AddStatic(Collider c)
    {
        // The box must be current before filing, because both FileInHash and AddLarge read
        // ShapeBounds.
        c.RefreshShape();
        if (c is GroundCollider || !FileInHash(c))
        {
            AddLarge(c);
        }
        var t = c.Transform;
        // The transform heads a linked chain of the static colliders watching its placement,
        // joined by NextWatcher. The new one goes in front, so several colliders on one object can
        // all watch it.
        c.NextWatcher = t.PlacementWatcher;
        t.PlacementWatcher = c;
        _staticCount++;
    }

    /// <summary>Files the collider in the hash cells its box covers; false when it covers too many.</summary>
    private bool FileInHash(Collider c)
    {
        var b = c.ShapeBounds;
        var min = b.Min;
        var max = b.Max;
        var x0 = _hash.Cell(min.X);
        var y0 = _hash.Cell(min.Y);
        var z0 = _hash.Cell(min.Z);
        var x1 = _hash.Cell(max.X);
        var y1 = _hash.Cell(max.Y);
        var z1 = _hash.Cell(max.Z);
        // Counts cells with both ends included: 0 to 7 on each axis gives 8 * 8 * 8 = 512, which
        // is still hashed, while one more cell on a single axis gives 576 and sends the collider
        // to the large list.
        var cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        // One NaN coordinate makes the whole sum NaN, so a box without a usable position is
        // refused too. Nothing has been changed at this point, so after false the caller can leave
        // the collider where it is or call AddLarge.
        if (cells > MaxCellsPerCollider || float.IsNaN(min.X + min.Y + min.Z + max.X + max.Y + max.Z))
        {
            return false;
        }
        // Remembered so that ProcessMoved can tell whether a move changed any cell at all.
        c.CellMinX = x0;
        c.CellMinY = y0;
        c.CellMinZ = z0;
        c.CellMaxX = x1;
        c.CellMaxY = y1;
        c.CellMaxZ = z1;
        _hash.Insert(c);
        _staticMinX = Math.Min(_staticMinX, x0);
        _staticMinY = Math.Min(_staticMinY, y0);
        _staticMinZ = Math.Min(_staticMinZ, z0);
        _staticMaxX = Math.Max(_staticMaxX, x1);
        _staticMaxY = Math.Max(_staticMaxY, y1);
        _staticMaxZ = Math.Max(_staticMaxZ, z1);
        return true;
    }

    private void AddLarge(Collider c)
    {
        c.InLarge = true;
        if (_large.Count == _largeBounds.Length)
        {
            Array.Resize(ref _largeBounds, _large.Count * 2);
        }
        _largeBounds[_large.Count] = c.ShapeBounds;
        _large.Add(c);
    }

    private void RemoveLarge(Collider c)
    {
        c.InLarge = false;
        var i = _large.IndexOf(c);
        _large.RemoveAt(i);
        // The count has already dropped by one, so Count - i is exactly how many boxes followed
        // the removed one. With five entries and i = 1, three boxes shift down.
        Array.Copy(_largeBounds, i + 1, _largeBounds, i, _large.Count - i);
    }

    private void RemoveStatic(Collider c)
    {
        if (c.InHash)
        {
            _hash.Remove(c);
        }
        if (c.InLarge)
        {
            RemoveLarge(c);
        }
        // Unhook from the transform's watcher chain.
        var t = c.Transform;
        // A singly linked chain needs the entry before c to be relinked, so the head is a case of
        // its own and otherwise the chain is walked until the entry pointing at c is found.
        if (t.PlacementWatcher == c)
        {
            t.PlacementWatcher = c.NextWatcher;
        }
        else
        {
            for (var w = t.PlacementWatcher; w != null; w = w.NextWatcher)
            {
                if (w.NextWatcher == c)
                {
                    w.NextWatcher = c.NextWatcher;
                    break;
                }
            }
        }
        c.NextWatcher = null;
        _staticCount--;
        // With no static left the cell range can shrink back to empty, which it cannot do on
        // single removals without looking at everything still filed.
        if (_staticCount == 0)
        {
            _hash.Clear();
            _staticMinX = _staticMinY = _staticMinZ = int.MaxValue;
            _staticMaxX = _staticMaxY = _staticMaxZ = int.MinValue;
        }
    }

    /// <summary>
    /// Makes a collider travel with the body. The caller must have taken it out of the statics or
    /// its old mover slot first, as this only adds.
    /// </summary>
    private void AddMover(Collider c, PhysicsBody body)
    {
        if (_moverCount == _movers.Length)
        {
            Array.Resize(ref _movers, _moverCount * 2);
        }
        c.MoverSlot = _moverCount;
        // The sweep is told of the slot before the count goes up, so it receives the index the
        // collider is about to take.
        _sweep.Added(_moverCount);
        _movers[_moverCount++] = c;
        c.AttachedBody = body;
        body.Colliders.Add(c);
        // The state kept by RemoveMover is used again, so a collider going back and forth
        // allocates it only once.
        c.Moving = c.SpareMoving ?? new MoverState();
        c.SpareMoving = null;
        c.Moving.Shape = default;
        // The shape was just blanked, so the version is set to a value that keeps RefreshShape
        // from treating it as current.
        c.ShapeVersion = int.MinValue;
        c.RefreshShape();
        // Starts the previous center at the present one, so the collider does not seem to have
        // travelled here from the origin.
        c.Moving.PreviousCenter = c.Moving.Shape.Center;
    }

    /// <summary>
    /// Takes the collider from its slot and its body but files it nowhere; callers go on to Place
    /// it, add it to another body or drop it.
    /// </summary>
    private void RemoveMover(Collider c)
    {
        var slot = c.MoverSlot;
        var last = _movers[--_moverCount];
        // The last mover fills the hole. When c is itself the last, these lines write c back and
        // then clear it, and its MoverSlot ends at -1 only because that is set after
        // last.MoverSlot.
        _movers[slot] = last;
        last.MoverSlot = slot;
        _movers[_moverCount] = null!;
        _sweep.Removed(slot, _moverCount);
        c.MoverSlot = -1;
        c.Body?.Colliders.Remove(c);
        c.AttachedBody = null;
        c.SpareMoving = c.Moving;
        c.Moving = null;
        c.ShapeVersion = int.MinValue;
    }

    internal void QueueMoved(Collider c)
    {
        // Movers are left out because their shapes are refreshed in the step anyway; only filed
        // statics can have a stale place in the hash or the large list.
        if (!c.MovedQueued && c.MoverSlot < 0)
        {
            c.MovedQueued = true;
            _moved.Add(c);
        }
    }

    internal void ColliderShapeChanged(Collider c)
    {
        if (c.Physics == this && c.MoverSlot < 0)
        {
            QueueMoved(c);
        }
    }

    private void ProcessMoved()
    {
        for (var i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            // Cleared even for colliders skipped below, since the list is emptied at the end and
            // they must be able to queue again.
            c.MovedQueued = false;
            // Between queueing and now the collider may have been removed or taken over by a body.
            if (c.Physics != this || c.MoverSlot >= 0)
            {
                continue;
            }
            // Moved under a body? Then it travels with that body from now on.
            var body = FindBody(c);
            if (body != null)
            {
                RemoveStatic(c);
                AddMover(c, body);
                continue;
            }
            c.RefreshShape();
            var after = c.ShapeBounds;
            if (c.InHash)
            {
                var min = after.Min;
                var max = after.Max;
                // While the box stays in the same cells the hash entries still hold, and
                // GatherCell reads the box from the collider itself. A small nudge inside a cell
                // therefore costs no re-filing.
                if (_hash.Cell(min.X) != c.CellMinX || _hash.Cell(min.Y) != c.CellMinY || _hash.Cell(min.Z) != c.CellMinZ ||
                    _hash.Cell(max.X) != c.CellMaxX || _hash.Cell(max.Y) != c.CellMaxY || _hash.Cell(max.Z) != c.CellMaxZ)
                {
                    // Taken out first, because FileInHash overwrites the remembered cell range and
                    // inserts the collider anew.
                    _hash.Remove(c);
                    if (!FileInHash(c))
                    {
                        AddLarge(c);
                    }
                }
            }
            else if (c is not GroundCollider && FileInHash(c))
            {
                // The box has become small enough and FileInHash has just filed it, so it must
                // leave the large list or it would be held in both.
                RemoveLarge(c);
            }
            else
            {
                // It stays in the large list, but GatherStatic tests the copied box, which has to
                // follow the move.
                _largeBounds[_large.IndexOf(c)] = after;
            }
            if (!c.InMovedSinceStep)
            {
                c.InMovedSinceStep = true;
                _movedSinceStep.Add(c);
            }
        }
        _moved.Clear();
    }

    internal void AddBody(PhysicsBody b)
    {
        if (b.Physics == this)
        {
            return;
        }
        // Set before the colliders are looked through below, as FindBody only finds registered
        // bodies.
        b.Physics = this;
        if (_bodyCount == _bodies.Length)
        {
            Array.Resize(ref _bodies, _bodyCount * 2);
        }
        b.Slot = _bodyCount;
        _bodies[_bodyCount++] = b;
        // Starting from the present place keeps a kinematic body's first measured velocity from
        // including the distance to the origin.
        b.LastPosition = b.Transform.Position;
        b.KnownTransformVersion = b.Transform.Version;
        b.WakeUp();
        // Colliders already filed below it now move with it.
        _scratch.Clear();
        b.SceneObject.GetComponentsInChildren(_scratch);
        foreach (var c in _scratch)
        {
            // Colliders under a nearer registered body stay with that one, and unregistered ones
            // are placed when they are added.
            if (c.Physics != this || FindBody(c) != b)
            {
                continue;
            }
            EndContacts(c);
            if (c.MoverSlot >= 0)
            {
                RemoveMover(c);
            }
            else
            {
                RemoveStatic(c);
            }
            AddMover(c, b);
        }
        _scratch.Clear();
    }

    internal void RemoveBody(PhysicsBody b)
    {
        if (b.Physics != this)
        {
            return;
        }
        // The last body fills the gap. b.Slot is set to -1 afterwards so that it also comes out
        // right when b was the last one.
        var slot = b.Slot;
        var last = _bodies[--_bodyCount];
        _bodies[slot] = last;
        last.Slot = slot;
        _bodies[_bodyCount] = null!;
        b.Slot = -1;
        b.Physics = null;
        // Its colliders go to the next body up, or become static.
        while (b.Colliders.Count > 0)
        {
            // RemoveMover takes the collider off this list, which is what brings the loop to its
            // end; going from the back avoids shifting the rest.
            var c = b.Colliders[^1];
            EndContacts(c);
            RemoveMover(c);
            Place(c);
        }
    }

    internal void BodyKindChanged(PhysicsBody b)
    {
        if (b.Physics != this)
        {
            return;
        }
        // Only contacts are dropped here. The colliders keep their slots, and ListSolidMovers
        // sorts them by the body's new kind at the next step.
        foreach (var c in b.Colliders)
        {
            EndContacts(c);
        }
    }

    /// <summary>
    /// Averages the three extents of each collider's box and takes the largest result: extents of
    /// 1, 2 and 3 give 2. A body without colliders, or with only flat-zero ones, gets 0.5 so the
    /// result is never zero.
    /// </summary>
    internal float BodyRadius(PhysicsBody b)
    {
        var r = 0f;
        foreach (var c in b.Colliders)
        {
            c.RefreshShape();
            var e = c.ShapeBounds.Extents;
            r = MathF.Max(r, (e.X + e.Y + e.Z) / 3f);
        }
        return r > 0f ? r : 0.5f;
    }

    /// <summary>A scene went away: forget anything of it still waiting here.</summary>
    protected internal override void SceneUnloaded(Scene scene)
    {
        // Its objects were destroyed, which removed their colliders; what remains are queued
        // contacts and scratch references that would keep the old scene's objects alive.
        Array.Clear(_gather);
        _gatherCount = 0;
        Array.Clear(_solidKinematic);
        Array.Clear(_solidDynamic);
        _solidKinematicCount = _solidDynamicCount = 0;
        DropRemoved(_moved, moved: true);
        DropRemoved(_movedSinceStep, moved: false);
        for (var i = 0; i < _eventCount; i++)
        {
            ref var e = ref _events[i];
            // An event is blanked only when both sides are gone or belong to this scene; one that
            // still has a side in another scene stays. Blanking in place leaves the order and
            // count of the queue alone, so an entry may have a null A.
            if (e.A != null && (e.A.IsGone || e.A.SceneObjectOrNull?.Scene == scene) && (e.B == null || e.B.IsGone || e.B.SceneObjectOrNull?.Scene == scene))
            {
                e = default;
            }
        }
    }

    private static void DropRemoved(List<Collider> list, bool moved)
    {
        // Packs the kept colliders to the front in their old order. The ones dropped get their
        // queue flag cleared, otherwise they could never be queued again after being added back.
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var c = list[read];
            if (c.Physics != null)
            {
                list[write++] = c;
            }
            else if (moved)
            {
                c.MovedQueued = false;
            }
            else
            {
                c.InMovedSinceStep = false;
            }
        }
        list.RemoveRange(write, list.Count - write);
    }

    // ---- the step --------------------------------------------------------------------------

    protected internal override void PhysicsStep()
    {
        var dt = World.Time.FixedDeltaTime;
        // Statics are re-filed before anything moves, so bodies are pushed out of where the
        // statics are now.
        Sync();
        MoveBodies(dt);
        DetectContacts();
        DispatchEvents();
        // Recorded last, so that through the next step PreviousCenter still holds where the
        // collider ended this one.
        for (var i = 0; i < _moverCount; i++)
        {
            var c = _movers[i];
            c.Moving!.PreviousCenter = c.Moving.Shape.Center;
        }
    }

    private void MoveBodies(float dt)
    {
        var gravity = Gravity;
        ListSolidMovers();
        for (var i = 0; i < _bodyCount; i++)
        {
            var b = _bodies[i];
            var t = b.Transform;
            if (b.IsKinematic)
            {
                if (b.MoveTarget is { } target)
                {
                    t.Position = target;
                    b.MoveTarget = null;
                }
                if (b.RotateTarget is { } rot)
                {
                    t.Rotation = rot;
                    b.RotateTarget = null;
                }
                // Read after the targets are applied, and LastPosition dates from the end of the
                // last step, so the velocity covers both MoveTarget and moves made between steps.
                // Moving 0.1 units in a step of 0.02 s gives 5 units per second.
                var now = t.Position;
                // A kinematic body's velocity is what it was seen to move, whoever moved it.
                var seen = (now - b.LastPosition) / dt;
                b.SetVelocityQuiet(seen);
                b.StepStartVelocity = seen;
                continue;
            }
            if (b.IsSleepingFlag)
            {
                // KnownTransformVersion was taken at the end of the last step, so a difference
                // means something else has moved the body since, and it must be simulated again.
                if (t.Version == b.KnownTransformVersion && b.MoveTarget == null && b.RotateTarget == null)
                {
                    continue;
                }
                b.WakeUp();
            }
            var v = b.Velocity;
            // Kept from before gravity, forces and collisions change the velocity.
            b.StepStartVelocity = v;
            var invMass = 1f / b.Mass;
            if (b.UseGravity)
            {
                v += gravity * dt;
            }
            v += (b.ForceAccumulator * invMass + b.AccelerationAccumulator) * dt;
            if (b.Drag > 0f)
            {
                // Dividing by 1 + drag * dt only shrinks the speed and cannot turn it round,
                // however large the drag: drag 2 at 0.02 s keeps 1 / 1.04, about 96 percent.
                v *= 1f / (1f + b.Drag * dt);
            }
            var w = b.AngularVelocity;
            if (b.TorqueAccumulator != Vector3.Zero || b.AngularAccelerationAccumulator != Vector3.Zero)
            {
                w += (b.TorqueAccumulator / b.Inertia + b.AngularAccelerationAccumulator) * dt;
            }
            if (b.AngularDrag > 0f)
            {
                w *= 1f / (1f + b.AngularDrag * dt);
            }
            var wl = w.Length();
            if (wl > b.MaxAngularVelocity && wl > 0f)
            {
                w *= b.MaxAngularVelocity / wl;
            }
            // Forces act for one step only and have to be applied again to go on.
            b.ForceAccumulator = b.AccelerationAccumulator = b.TorqueAccumulator = b.AngularAccelerationAccumulator = Vector3.Zero;
            b.SetVelocityQuiet(v);
            b.SetAngularVelocityQuiet(w);
            b.ApplyConstraintsToVelocity();
            // Read back because the constraints may have removed some of the motion, and the
            // rotation and slicing below must use what is left.
            v = b.Velocity;
            w = b.AngularVelocity;

            if (b.RotateTarget is { } targetRotation)
            {
                t.Rotation = targetRotation;
                b.RotateTarget = null;
            }
            else if (w.LengthSquared() > 1e-12f)
            {
                var q = t.Rotation;
                // One step of the quaternion rate q' = 0.5 * w * q, with the angular velocity in
                // world axes. Adding it makes the quaternion slightly too long, so the result is
                // normalized.
                var spin = new Quaternion(w.X, w.Y, w.Z, 0f) * q;
                t.Rotation = Quaternion.Normalize(new Quaternion(q.X + spin.X * 0.5f * dt, q.Y + spin.Y * 0.5f * dt, q.Z + spin.Z * 0.5f * dt, q.W + spin.W * 0.5f * dt));
            }

            if (b.MoveTarget is { } targetPosition)
            {
                t.Position = targetPosition;
                b.MoveTarget = null;
                ResolveBody(b);
            }
            else
            {
                // Fast continuous bodies move in slices no longer than half their thinnest collider.
                var slices = 1;
                var travel = (v * dt).Length();
                if (b.IsContinuous && travel > 0f)
                {
                    // The thinnest collider decides: a travel of 1 unit with a half thickness of
                    // 0.25 gives 4 slices. Above 16 the count is capped and slices grow longer. A
                    // body without colliders, or with a nearly flat one, moves in a single slice.
                    var thin = float.MaxValue;
                    foreach (var c in b.Colliders)
                    {
                        c.RefreshShape();
                        thin = MathF.Min(thin, c.Moving!.Shape.MinHalfThickness);
                    }
                    if (thin < float.MaxValue && thin > 1e-4f)
                    {
                        slices = Math.Clamp((int)MathF.Ceiling(travel / thin), 1, 16);
                    }
                }
                for (var s = 0; s < slices; s++)
                {
                    var p = t.Position;
                    // Velocity is read anew for each slice, because ResolveBody may have taken out
                    // the part going into a wall, and the remaining slices should slide rather
                    // than push in again.
                    var moved = b.Constrain(p, p + b.Velocity * (dt / slices));
                    if (moved != p)
                    {
                        t.Position = moved;
                    }
                    ResolveBody(b);
                }
            }
        }

        // Bodies pushing each other, then the statics once more so nobody ends up in a wall.
        if (_bodyCount > 1)
        {
            // Parting two bodies can press one into a wall, and pushing it out of the wall can
            // make them overlap again, so the two passes alternate until no pair overlaps or the
            // passes run out.
            for (var iteration = 0; iteration < SolverIterations; iteration++)
            {
                if (!ResolveBodyPairs())
                {
                    break;
                }
                for (var i = 0; i < _bodyCount; i++)
                {
                    var b = _bodies[i];
                    if (b.IsDynamic && !b.IsSleepingFlag)
                    {
                        ResolveBody(b);
                    }
                }
            }
        }

        for (var i = 0; i < _bodyCount; i++)
        {
            var b = _bodies[i];
            var t = b.Transform;
            b.LastPosition = t.Position;
            if (b.IsDynamic && !b.IsSleepingFlag)
            {
                // Squared to compare with LengthSquared without a root: 0.05 becomes 0.0025. The
                // same limit serves for turning speed.
                var quiet = SleepSpeed * SleepSpeed;
                if (b.Velocity.LengthSquared() < quiet && b.AngularVelocity.LengthSquared() < quiet)
                {
                    // Counts quiet steps in a row, and one faster step starts again from zero.
                    // Fifty steps make one second at a fixed step of 0.02 s.
                    if (++b.QuietSteps >= 50)
                    {
                        b.Sleep();
                    }
                }
                else
                {
                    b.QuietSteps = 0;
                }
            }
            // Taken after all pushes, so the step's own moves do not wake the body next time.
            b.KnownTransformVersion = t.Version;
        }
        // Later bodies may have pushed earlier ones, so all mover shapes are brought up to date
        // before DetectContacts runs.
        for (var i = 0; i < _moverCount; i++)
        {
            _movers[i].RefreshShape();
        }
    }

    /// <summary>
    /// The solid colliders of kinematic bodies (what dynamic bodies are pushed out of) and of
    /// dynamic ones (which push each other), in slot order: bullets and other moving triggers,
    /// usually most of the movers, push nothing and are left out of both.
    /// </summary>
    private void ListSolidMovers()
    {
        // Clears last step's entries so that a shorter list does not keep removed colliders alive.
        Array.Clear(_solidKinematic, 0, _solidKinematicCount);
        Array.Clear(_solidDynamic, 0, _solidDynamicCount);
        _solidKinematicCount = 0;
        _solidDynamicCount = 0;
        for (var i = 0; i < _moverCount; i++)
        {
            var c = _movers[i];
            var body = c.Body;
            if (c.IsTrigger || body == null)
            {
                continue;
            }
            if (body.IsDynamic)
            {
                Append(ref _solidDynamic, ref _solidDynamicCount, c);
            }
            else
            {
                Append(ref _solidKinematic, ref _solidKinematicCount, c);
            }
        }
    }

    private static void Append(ref Collider[] list, ref int count, Collider c)
    {
        if (count == list.Length)
        {
            Array.Resize(ref list, count * 2);
        }
        list[count++] = c;
    }

    /// <summary>Pushes one dynamic body out of static colliders, the ground and kinematic bodies.</summary>
    private void ResolveBody(PhysicsBody b)
    {
        var t = b.Transform;
        // Each push may cause a new overlap with a neighbour, as in a corner, so passes repeat
        // until one pushes nothing or SolverIterations is reached.
        for (var iteration = 0; iteration < SolverIterations; iteration++)
        {
            var pushed = false;
            for (var ci = 0; ci < b.Colliders.Count; ci++)
            {
                var c = b.Colliders[ci];
                if (c.IsTrigger)
                {
                    continue;
                }
                c.RefreshShape();
                // Refills the shared gather buffer for this collider. The box is widened a little,
                // but Touch runs below with zero tolerance, so only a real overlap pushes.
                GatherStatic(c.ShapeBounds.Expanded(ContactOffset));
                for (var k = 0; k < _gatherCount; k++)
                {
                    var other = _gather[k];
                    if (other.IsTrigger || LayersIgnored(c, other))
                    {
                        continue;
                    }
                    if (Touch(c, other, 0f, out var n, out var depth, out _) && depth > 0f)
                    {
                        PushOut(b, t, n, depth);
                        // The body has moved, so the next candidates must be tested against the
                        // new place; otherwise one overlap shared by two neighbours would be
                        // corrected twice.
                        c.RefreshShape();
                        pushed = true;
                    }
                }
                for (var k = 0; k < _solidKinematicCount; k++)
                {
                    var other = _solidKinematic[k];
                    var ob = other.Body;
                    if (ob == b || LayersIgnored(c, other))
                    {
                        continue;
                    }
                    other.RefreshShape();
                    if (Touch(c, other, 0f, out var n, out var depth, out _) && depth > 0f)
                    {
                        PushOut(b, t, n, depth);
                        c.RefreshShape();
                        pushed = true;
                    }
                }
            }
            if (!pushed)
            {
                return;
            }
        }
    }

    private static void PushOut(PhysicsBody b, Transform t, Vector3 n, float depth)
    {
        var p = t.Position;
        // The constraints may shorten or cancel the push, in which case some overlap remains.
        var moved = b.Constrain(p, p + n * depth);
        if (moved != p)
        {
            t.Position = moved;
        }
        var v = b.Velocity;
        var vn = Vector3.Dot(v, n);
        // Already sliding along or leaving the surface, so there is no speed to take out and no
        // friction to apply.
        if (vn >= 0f)
        {
            return;
        }
        // No bounce: the speed into the surface goes, and friction eats into the sliding speed.
        v -= n * vn;
        var slide = v.Length();
        if (slide > 1e-6f && b.Friction > 0f)
        {
            // Friction takes Friction times the speed into the surface from the sliding speed,
            // stopping at zero. With v = (3, -4, 0), n = (0, 1, 0) and friction 0.5, vn is -4, the
            // slide is 3, the factor is 1 - 0.5 * 4 / 3 = 1/3, and v ends as (1, 0, 0).
            v *= MathF.Max(0f, 1f - b.Friction * -vn / slide);
        }
        b.SetVelocityQuiet(v);
        b.ApplyConstraintsToVelocity();
    }

    /// <summary>Dynamic bodies that overlap are moved apart by their mass share. True if any was.</summary>
    private bool ResolveBodyPairs()
    {
        var any = false;
        for (var i = 0; i < _solidDynamicCount; i++)
        {
            var a = _solidDynamic[i];
            var ba = a.Body!;
            // Starting at i + 1 visits each pair once. Colliders of the same body never push each
            // other.
            for (var j = i + 1; j < _solidDynamicCount; j++)
            {
                var o = _solidDynamic[j];
                var bb = o.Body!;
                if (bb == ba || LayersIgnored(a, o))
                {
                    continue;
                }
                a.RefreshShape();
                o.RefreshShape();
                // The box test comes first because it is cheap and rules out distant pairs before
                // the exact shape test.
                if (!a.ShapeBounds.Intersects(o.ShapeBounds) || !Touch(a, o, 0f, out var n, out var depth, out _) || depth <= 0f)
                {
                    continue;
                }
                var wa = 1f / ba.Mass;
                var wb = 1f / bb.Mass;
                // The lighter body moves further: masses 1 and 3 give weights 1 and 1/3 and a
                // share of 0.75, so the first takes 3/4 of the depth and the second 1/4.
                var share = 1f / (wa + wb);
                // A sleeping body has to wake when pushed, as MoveBodies follows up with
                // ResolveBody for awake bodies only.
                ba.WakeUp();
                bb.WakeUp();
                var ta = ba.Transform;
                var tb = bb.Transform;
                ta.Position = ba.Constrain(ta.Position, ta.Position + n * (depth * wa * share));
                tb.Position = bb.Constrain(tb.Position, tb.Position - n * (depth * wb * share));
                var vn = Vector3.Dot(ba.Velocity - bb.Velocity, n);
                if (vn < 0f)
                {
                    // Just enough impulse to stop the approach, without a bounce. With masses 1
                    // and 3 and vn = -4 it is 3, changing the speeds by 3 and 1, which together
                    // cancel the 4.
                    var j2 = -vn * share;
                    ba.SetVelocityQuiet(ba.Velocity + n * (j2 * wa));
                    bb.SetVelocityQuiet(bb.Velocity - n * (j2 * wb));
                    ba.ApplyConstraintsToVelocity();
                    bb.ApplyConstraintsToVelocity();
                }
                any = true;
            }
        }
        return any;
    }

    /// <summary>
    /// Uses the layers as indexes unchecked, so they must lie in the table's range. One row is
    /// enough because the table is symmetric.
    /// </summary>
    private bool LayersIgnored(Collider a, Collider b) =>
        (_ignoredLayers[a.SceneObject.Layer] & (1u << b.SceneObject.Layer)) != 0;

    /// <summary>
    /// Whether two colliders overlap (or are within <paramref name="tolerance"/>), with the normal
    /// that moves <paramref name="a"/> out of <paramref name="b"/>, the depth and a contact point.
    /// </summary>
    private static bool Touch(Collider a, Collider b, float tolerance, out Vector3 normal, out float depth, out Vector3 point)
    {
        a.GetShape(out var sa);
        b.GetShape(out var sb);
        return Touch(a, sa, b, sb, tolerance, out normal, out depth, out point);
    }

    private static bool Touch(Collider a, in WorldShape sa, Collider b, in WorldShape sb, float tolerance, out Vector3 normal, out float depth, out Vector3 point)
    {
        // Grounds compute penetration themselves, against the other side's shape. Two grounds
        // never touch.
        if (b is GroundCollider gb)
        {
            if (a is GroundCollider)
            {
                normal = Vector3.Zero;
                depth = 0f;
                point = default;
                return false;
            }
            return gb.Penetration(sa, tolerance, out normal, out depth, out point);
        }
        if (a is GroundCollider ga)
        {
            var hit = ga.Penetration(sb, tolerance, out normal, out depth, out point);
            // The ground reports the way out for the other collider, b, while callers expect the
            // way out for a, so the normal is turned round.
            normal = -normal;
            return hit;
        }
        if (!Geometry.Penetration(sa, sb, tolerance, out normal, out depth))
        {
            point = default;
            return false;
        }
        // The contact point lies on b's shape, nearest to a's center.
        point = Geometry.ClosestPoint(sb, sa.Center);
        return true;
    }

    /// <summary>Collects static colliders whose boxes meet <paramref name="box"/> into the gather buffer.</summary>
    private void GatherStatic(in Bounds box)
    {
        _gatherCount = 0;
        // A new number for each gather marks colliders as seen without clearing old marks. A
        // static filed in four cells is thus added once.
        var stamp = ++_stamp;
        if (_staticCount == 0)
        {
            return;
        }
        if (_staticMaxX >= _staticMinX)
        {
            var min = box.Min;
            var max = box.Max;
            // Clipped to the cells that statics have covered, so a box far larger than the level
            // does not visit empty space. With statics in cells 0 to 20, a box from -1000 to 1000
            // visits 21 along that axis.
            var x0 = Math.Max(_hash.Cell(min.X), _staticMinX);
            var y0 = Math.Max(_hash.Cell(min.Y), _staticMinY);
            var z0 = Math.Max(_hash.Cell(min.Z), _staticMinZ);
            var x1 = Math.Min(_hash.Cell(max.X), _staticMaxX);
            var y1 = Math.Min(_hash.Cell(max.Y), _staticMaxY);
            var z1 = Math.Min(_hash.Cell(max.Z), _staticMaxZ);
            if (x0 <= x1 && y0 <= y1 && z0 <= z1)
            {
                var cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
                // Probing costs one lookup per cell of the box and the other way one look per slot
                // of the table, so the box's cell count decides which is used.
                if (cells <= _hash.CellSlots)
                {
                    for (var x = x0; x <= x1; x++)
                    {
                        for (var y = y0; y <= y1; y++)
                        {
                            for (var z = z0; z <= z1; z++)
                            {
                                GatherCell(_hash.Head(SpatialHash.Key(x, y, z)), box, stamp);
                            }
                        }
                    }
                }
                else
                {
                    // A huge box: walking the filled cells is cheaper than probing empty ones.
                    for (var slot = 0; slot < _hash.Capacity; slot++)
                    {
                        if (!_hash.SlotKey(slot, out var key, out var head))
                        {
                            continue;
                        }
                        var kx = SpatialHash.KeyX(key);
                        var ky = SpatialHash.KeyY(key);
                        var kz = SpatialHash.KeyZ(key);
                        // The table holds cells from everywhere, so each key is unpacked and kept
                        // only if it lies in the box's range.
                        if (kx >= x0 && kx <= x1 && ky >= y0 && ky <= y1 && kz >= z0 && kz <= z1)
                        {
                            GatherCell(head, box, stamp);
                        }
                    }
                }
            }
        }
        var large = _largeBounds;
        for (var i = 0; i < _large.Count; i++)
        {
            if (!large[i].Intersects(box))
            {
                continue;
            }
            var c = _large[i];
            if (c.Stamp != stamp)
            {
                c.Stamp = stamp;
                AddGathered(c);
            }
        }
    }

    /// <summary>
    /// Walks the entries of one cell; a negative index ends the chain, so an empty cell does
    /// nothing. The stamp is set before the box test, so a collider that misses the box is not
    /// tested again from its other cells.
    /// </summary>
    private void GatherCell(int head, in Bounds box, int stamp)
    {
        for (var e = head; e >= 0; e = _hash.EntryNext(e))
        {
            var c = _hash.EntryCollider(e);
            if (c.Stamp == stamp)
            {
                continue;
            }
            c.Stamp = stamp;
            if (c.ShapeBounds.Intersects(box))
            {
                AddGathered(c);
            }
        }
    }

    private void AddGathered(Collider c)
    {
        if (_gatherCount == _gather.Length)
        {
            Array.Resize(ref _gather, _gatherCount * 2);
        }
        _gather[_gatherCount++] = c;
    }
}
