using System.Numerics;
using Mowfield.Engine.Core;

namespace Mowfield.Engine.Physics;

// Contacts: pairs that touch, and the enter/stay/exit steps they send.
public sealed partial class PhysicsWorld
{
    private enum ContactKind : byte
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionStay,
        CollisionExit,
    }

    private struct ContactPair
    {
        public Collider? A;
        public Collider? B;
        public bool Trigger;
        public Collision? ForA;
        public Collision? ForB;
        public int NextFree;
    }

    private struct ContactEvent
    {
        public ContactKind Kind;
        public Collider? A;
        public Collider? B;
        public int GenA;
        public int GenB;
        public SceneObject? BodyObjectA;
        public SceneObject? BodyObjectB;
        public Collision? ForA;
        public Collision? ForB;
    }

    private ContactPair[] _pairs = new ContactPair[64];
    private int _pairHigh;
    private int _freePair = -1;
    private int _livePairs;
    private readonly Dictionary<long, int> _pairIndex = [];
    private readonly HashSet<long> _endedThisStep = [];
    private ContactEvent[] _events = new ContactEvent[64];
    private readonly MoverSweep _sweep = new();
    private Bounds[] _moverBoxes = new Bounds[64];
    private Vector3[] _moverDeltas = new Vector3[64];
    private bool[] _moverSweeps = new bool[64];
    private int _eventCount;

    // Collisions of ended contacts wait until their exits are dispatched, then are reused by new
    // contacts, so bodies that keep landing (spent bullets, debris) make no garbage.
    // A Collision is valid during the callback it was handed to.
    // At most this many wait: enough for a rain of landing bullets, and a scene unload that ends
    // thousands of contacts at once does not keep them all alive.
    private const int SpareCollisionLimit = 512;
    private readonly List<Collision> _retiredCollisions = [];
    private readonly Stack<Collision> _spareCollisions = new();

    /// <summary>
    /// Makes room for this many contacts at once up front (their collisions, the pair and event
    /// lists), so a level's busiest moment makes no garbage the first time it comes.
    /// </summary>
    public void ReserveContacts(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (_pairs.Length < count)
        {
            Array.Resize(ref _pairs, count);
        }
        // Each contact queues an event a step, and an ended one may queue its exit beside a new enter.
        if (_events.Length < count * 2)
        {
            Array.Resize(ref _events, count * 2);
        }
        _pairIndex.EnsureCapacity(count);
        _endedThisStep.EnsureCapacity(count);
        _retiredCollisions.Capacity = Math.Max(_retiredCollisions.Capacity, count * 2);
        var spares = Math.Min(count * 2, SpareCollisionLimit);
        _spareCollisions.EnsureCapacity(spares);
        while (_spareCollisions.Count < spares)
        {
            _spareCollisions.Push(new Collision(null!, null!));
        }
    }

    private static long PairKey(Collider a, Collider b)
    {
        var lo = Math.Min(a.Id, b.Id);
        var hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>Ends every contact of the collider; the other sides hear the exit at the next dispatch.</summary>
    internal void EndContacts(Collider c)
    {
        if (c.ContactCount == 0)
        {
            return;
        }
        for (var i = 0; i < _pairHigh && c.ContactCount > 0; i++)
        {
            ref var p = ref _pairs[i];
            if (p.A != c && p.B != c)
            {
                continue;
            }
            Queue(p.Trigger ? ContactKind.TriggerExit : ContactKind.CollisionExit, p.A!, p.B!, p.ForA, p.ForB);
            FreePair(i);
        }
    }

    /// <summary>A collider changed kind (trigger or solid): its contacts start afresh.</summary>
    internal void ResetContacts(Collider c) => EndContacts(c);

    private void CreatePair(Collider a, Collider b, bool trigger, Vector3 normal, float depth, Vector3 point)
    {
        int index;
        if (_freePair >= 0)
        {
            index = _freePair;
            _freePair = _pairs[index].NextFree;
        }
        else
        {
            if (_pairHigh == _pairs.Length)
            {
                Array.Resize(ref _pairs, _pairHigh * 2);
            }
            index = _pairHigh++;
        }
        ref var p = ref _pairs[index];
        p.A = a;
        p.B = b;
        p.Trigger = trigger;
        p.NextFree = -1;
        p.ForA = null;
        p.ForB = null;
        if (!trigger)
        {
            p.ForA = TakeCollision(a, b);
            p.ForB = TakeCollision(b, a);
            FillCollisions(p, normal, depth, point);
        }
        _pairIndex[PairKey(a, b)] = index;
        a.ContactCount++;
        b.ContactCount++;
        _livePairs++;
        Queue(trigger ? ContactKind.TriggerEnter : ContactKind.CollisionEnter, a, b, p.ForA, p.ForB);
    }

    private void FreePair(int index)
    {
        ref var p = ref _pairs[index];
        // Whatever rested on the other side may have lost its support.
        if (!p.Trigger)
        {
            p.A!.Body?.WakeUp();
            p.B!.Body?.WakeUp();
        }
        _pairIndex.Remove(PairKey(p.A!, p.B!));
        if (p.ForA != null)
        {
            _retiredCollisions.Add(p.ForA);
        }
        if (p.ForB != null)
        {
            _retiredCollisions.Add(p.ForB);
        }
        p.A!.ContactCount--;
        p.B!.ContactCount--;
        p = default;
        p.NextFree = _freePair;
        _freePair = index;
        _livePairs--;
    }

    private Collision TakeCollision(Collider self, Collider other)
    {
        if (!_spareCollisions.TryPop(out var c))
        {
            return new Collision(self, other);
        }
        c.ThisCollider = self;
        c.Collider = other;
        c.Impulse = Vector3.Zero;
        c.RelativeVelocity = Vector3.Zero;
        return c;
    }

    private static void FillCollisions(in ContactPair p, Vector3 normal, float depth, Vector3 point)
    {
        var va = p.A!.Body?.StepStartVelocity ?? Vector3.Zero;
        var vb = p.B!.Body?.StepStartVelocity ?? Vector3.Zero;
        p.ForA!.RelativeVelocity = va - vb;
        p.ForA.Contact = new ContactPoint(point, normal, -depth);
        p.ForB!.RelativeVelocity = vb - va;
        p.ForB.Contact = new ContactPoint(point, -normal, -depth);
    }

    private void Queue(ContactKind kind, Collider a, Collider b, Collision? forA, Collision? forB)
    {
        if (_eventCount == _events.Length)
        {
            Array.Resize(ref _events, _eventCount * 2);
        }
        ref var e = ref _events[_eventCount++];
        e.Kind = kind;
        e.A = a;
        e.B = b;
        e.GenA = a.Generation;
        e.GenB = b.Generation;
        e.BodyObjectA = a.Body?.SceneObjectOrNull;
        e.BodyObjectB = b.Body?.SceneObjectOrNull;
        e.ForA = forA;
        e.ForB = forB;
    }

    private void DetectContacts()
    {
        // Contacts in progress: still touching (stay) or not (exit).
        var keep = ContactOffset * 2f;
        _endedThisStep.Clear();
        for (var i = 0; i < _pairHigh; i++)
        {
            ref var p = ref _pairs[i];
            if (p.A == null)
            {
                continue;
            }
            var a = p.A;
            var b = p.B!;
            if (!Touch(a, b, p.Trigger ? 0f : keep, out var n, out var depth, out var point))
            {
                _endedThisStep.Add(PairKey(a, b));
                Queue(p.Trigger ? ContactKind.TriggerExit : ContactKind.CollisionExit, a, b, p.ForA, p.ForB);
                FreePair(i);
                continue;
            }
            if (!p.Trigger)
            {
                FillCollisions(p, n, depth, point);
            }
            Queue(p.Trigger ? ContactKind.TriggerStay : ContactKind.CollisionStay, a, b, p.ForA, p.ForB);
        }

        // New contacts of everything that moves: body colliders against the statics and each other.
        // Each one's box for the step first (along the way it came when it sweeps), so the broad
        // phase can pair up the movers whose boxes meet.
        if (_moverBoxes.Length < _moverCount)
        {
            var size = Math.Max(_moverCount, _moverBoxes.Length * 2);
            Array.Resize(ref _moverBoxes, size);
            Array.Resize(ref _moverDeltas, size);
            Array.Resize(ref _moverSweeps, size);
        }
        for (var i = 0; i < _moverCount; i++)
        {
            var m = _movers[i];
            var bounds = m.ShapeBounds;
            // Continuous bodies look along the way they came; others (and teleports of them) meet
            // only what they end in, so placing a blade at its start cuts no line of grass.
            var delta = m.Moving!.Shape.Center - m.Moving.PreviousCenter;
            var reach = m.Moving.Shape.MinHalfThickness;
            var sweep = m.Body!.IsContinuous && delta.LengthSquared() > reach * reach * 0.25f;
            if (sweep)
            {
                bounds = bounds.Encapsulate(new Bounds(bounds.Center - delta, bounds.Size));
            }
            var query = bounds.Expanded(ContactOffset);
            _moverBoxes[i] = query;
            _moverDeltas[i] = delta;
            _moverSweeps[i] = sweep;
            // What it looks into, and its own shape for the others to meet.
            var own = m.ShapeBounds;
            _sweep.SetBox(i, Vector3.Min(query.Min, own.Min), Vector3.Max(query.Max, own.Max));
        }
        _sweep.Find(this, _movers, _moverCount);
        var pairs = _sweep.Pairs;
        var next = 0;
        for (var i = 0; i < _moverCount; i++)
        {
            var m = _movers[i];
            var mb = m.Body!;
            if (mb.IsSleepingFlag)
            {
                continue;
            }
            var query = _moverBoxes[i];
            var delta = _moverDeltas[i];
            var sweep = _moverSweeps[i];
            GatherStatic(query);
            for (var k = 0; k < _gatherCount; k++)
            {
                TryPair(m, _gather[k], delta, sweep);
            }
            while (next < pairs.Length && (int)(pairs[next] >> 32) < i)
            {
                next++;
            }
            for (; next < pairs.Length && (int)(pairs[next] >> 32) == i; next++)
            {
                var j = (int)(pairs[next] & 0xFFFF_FFFF);
                var o = _movers[j];
                var ob = o.Body!;
                // An awake pair is looked at once, from its lower slot. (A sleeping body is looked at
                // from every awake one, and one woken by a contact here looks from its own slot.)
                if (ob == mb || (j < i && !ob.IsSleepingFlag) || !query.Intersects(o.ShapeBounds))
                {
                    continue;
                }
                TryPair(m, o, delta, sweep);
            }
        }

        // Static colliders that were moved by hand meet the statics around them.
        for (var i = 0; i < _movedSinceStep.Count; i++)
        {
            var c = _movedSinceStep[i];
            c.InMovedSinceStep = false;
            if (c.Physics != this || c.MoverSlot >= 0)
            {
                continue;
            }
            GatherStatic(c.ShapeBounds.Expanded(ContactOffset));
            for (var k = 0; k < _gatherCount; k++)
            {
                TryPair(c, _gather[k], Vector3.Zero, false);
            }
        }
        _movedSinceStep.Clear();
    }

    /// <summary>
    /// Whether two movers can ever meet this step, by what stays put through it: not parts of one
    /// body, not on layers that ignore each other, and a trigger or something physics moves.
    /// </summary>
    internal bool CanMeet(Collider a, Collider b)
    {
        var ba = a.Body;
        var bb = b.Body;
        if (ba != null && ba == bb)
        {
            return false;
        }
        if (!a.IsTrigger && !b.IsTrigger && !((ba?.IsDynamic ?? false) || (bb?.IsDynamic ?? false)))
        {
            return false;
        }
        return !LayersIgnored(a, b);
    }

    private void TryPair(Collider a, Collider b, Vector3 delta, bool sweep)
    {
        if (a == b)
        {
            return;
        }
        var ba = a.Body;
        var bb = b.Body;
        if (ba != null && ba == bb)
        {
            return;
        }
        var trigger = a.IsTrigger || b.IsTrigger;
        if (!trigger && !((ba?.IsDynamic ?? false) || (bb?.IsDynamic ?? false)))
        {
            return; // solid contacts need something that physics moves
        }
        if (LayersIgnored(a, b) || _pairIndex.ContainsKey(PairKey(a, b)))
        {
            return;
        }
        var hit = Touch(a, b, trigger ? 0f : ContactOffset, out var n, out var depth, out var point);
        if (!hit && sweep && trigger && !_endedThisStep.Contains(PairKey(a, b)))
        {
            // (A contact that just ended started on this path: it is not met again on the way out.)
            // Fast movers: look along the way they came, so a bullet does not skip a thin wall.
            a.GetShape(out var end);
            b.GetShape(out var other);
            var slices = Math.Clamp((int)MathF.Ceiling(delta.Length() / MathF.Max(1e-4f, end.MinHalfThickness * 0.5f)), 2, 32);
            for (var s = 1; s < slices && !hit; s++)
            {
                var along = end;
                along.Translate(-delta * (1f - (float)s / slices));
                hit = Touch(a, along, b, other, 0f, out n, out depth, out point);
            }
        }
        if (!hit)
        {
            return;
        }
        if (!trigger)
        {
            if (ba is { IsSleepingFlag: true })
            {
                ba.WakeUp();
            }
            if (bb is { IsSleepingFlag: true })
            {
                bb.WakeUp();
            }
        }
        CreatePair(a, b, trigger, n, depth, point);
    }

    private void DispatchEvents()
    {
        // Handlers may end contacts (disabling colliders, hiding objects): their exits join the queue and go out in this pass.
        for (var i = 0; i < _eventCount; i++)
        {
            var e = _events[i];
            if (e.A == null || e.B == null)
            {
                continue;
            }
            var live = e.Kind is ContactKind.TriggerEnter or ContactKind.TriggerStay or ContactKind.CollisionEnter or ContactKind.CollisionStay;
            if (live && (e.A.Physics != this || e.A.Generation != e.GenA || e.B.Physics != this || e.B.Generation != e.GenB))
            {
                continue; // one side left before its turn: a disabled collider never enters
            }
            DeliverSide(e.Kind, e.A, e.B, e.BodyObjectA, e.ForA);
            DeliverSide(e.Kind, e.B, e.A, e.BodyObjectB, e.ForB);
        }
        Array.Clear(_events, 0, _eventCount);
        _eventCount = 0;
        // Every exit has been heard: the ended contacts' collisions may serve again.
        foreach (var retired in _retiredCollisions)
        {
            if (_spareCollisions.Count >= SpareCollisionLimit)
            {
                break;
            }
            // A waiting collision must not keep its colliders (and their scene) alive.
            retired.ThisCollider = null!;
            retired.Collider = null!;
            _spareCollisions.Push(retired);
        }
        _retiredCollisions.Clear();
    }

    private void DeliverSide(ContactKind kind, Collider self, Collider other, SceneObject? bodyObject, Collision? collision)
    {
        var obj = self.SceneObjectOrNull;
        if (obj != null && obj.ActiveInHierarchy)
        {
            DeliverTo(obj, kind, other, collision);
        }
        // The body's object hears about its children's colliders too.
        if (bodyObject != null && bodyObject != obj && bodyObject.ActiveInHierarchy)
        {
            DeliverTo(bodyObject, kind, other, collision);
        }
    }

    private void DeliverTo(SceneObject obj, ContactKind kind, Collider other, Collision? collision)
    {
        var mask = kind switch
        {
            ContactKind.TriggerEnter => StepMask.TriggerEnter,
            ContactKind.TriggerStay => StepMask.TriggerStay,
            ContactKind.TriggerExit => StepMask.TriggerExit,
            ContactKind.CollisionEnter => StepMask.CollisionEnter,
            ContactKind.CollisionStay => StepMask.CollisionStay,
            ContactKind.CollisionExit => StepMask.CollisionExit,
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown contact kind"),
        };
        var components = obj.ComponentEntries;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Steps & mask) == 0 || c.IsGone || !c.Awoken)
            {
                continue;
            }
            if (!obj.ActiveInHierarchy)
            {
                return; // an earlier handler hid the object
            }
            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerEnter:
                        c.OnTriggerEnter(other);
                        break;
                    case ContactKind.TriggerStay:
                        c.OnTriggerStay(other);
                        break;
                    case ContactKind.TriggerExit:
                        c.OnTriggerExit(other);
                        break;
                    case ContactKind.CollisionEnter:
                        c.OnCollisionEnter(collision!);
                        break;
                    case ContactKind.CollisionStay:
                        c.OnCollisionStay(collision!);
                        break;
                    case ContactKind.CollisionExit:
                        c.OnCollisionExit(collision!);
                        break;
                }
            }
            catch (Exception ex)
            {
                World.StepFailed(c, ContactStepName(kind), ex);
            }
        }
    }

    private static string ContactStepName(ContactKind kind) => kind switch
    {
        ContactKind.TriggerEnter => nameof(Component.OnTriggerEnter),
        ContactKind.TriggerStay => nameof(Component.OnTriggerStay),
        ContactKind.TriggerExit => nameof(Component.OnTriggerExit),
        ContactKind.CollisionEnter => nameof(Component.OnCollisionEnter),
        ContactKind.CollisionStay => nameof(Component.OnCollisionStay),
        _ => nameof(Component.OnCollisionExit),
    };
}
