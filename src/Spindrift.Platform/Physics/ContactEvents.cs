using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Spindrift.Platform;

/// <summary>
/// Contact and trigger events. During a step the filters record which collider pairs overlap
/// (triggers) or touch (solid contacts); after the step the recorded set is compared with the
/// previous one: new pairs enter, kept pairs stay, missing pairs exit.
///
/// Rules, as the game relies on them:
/// <list type="bullet">
/// <item>Events go to the enabled components of the collider's object and of its rigid body's
/// object (once when they are the same), on both sides.</item>
/// <item>A trigger pair needs a rigid body on at least one side. Two triggers do report to each
/// other (a trigger volume carried by a boat meets the track's trigger volumes).</item>
/// <item>When a collider is disabled, destroyed or its object deactivated, its open pairs end: the
/// other side gets the exit event with the next step's events; the side that went away gets
/// nothing. The same happens when a collider changes between trigger and solid (its pairs then
/// enter again as the new kind).</item>
/// <item>Pairs are per collider: a body with two colliders touching the floor reports two pairs.</item>
/// <item>A <see cref="Collision"/> passed to a handler is pooled and reused afterwards.</item>
/// </list>
/// </summary>
public sealed partial class PhysicsWorld
{
    private enum EventKind : byte { Enter, Stay, Exit }

    private sealed class ContactPair
    {
        public Collider A = null!, B = null!;   // A.Id < B.Id
        public bool Trigger, Entered, Broken;
        public int LastStep = -1;
        public int Count;
        public readonly Vector3[] Point = new Vector3[Collision.MaxContacts];
        public readonly Vector3[] Normal = new Vector3[Collision.MaxContacts];   // from A towards B
        public readonly float[] Separation = new float[Collision.MaxContacts];
        public Vector3 RelativeVelocity;                                      // B minus A
    }

    private struct PendingEvent
    {
        public EventKind Kind;
        public bool Trigger;
        public Collider A, B;
        public Collision? ForA, ForB;
    }

    private int _stepIndex;
    private readonly Dictionary<long, ContactPair> _pairs = new(64);
    private readonly Stack<ContactPair> _pairPool = new(64);
    private readonly FastList<long> _endedPairs = new(32);
    private readonly FastList<PendingEvent> _events = new(64);
    private readonly Stack<Collision> _collisionPool = new(128);

    /// <summary>How many pairs and collision records the pools hold from the start: a race's pack
    /// touching its buoys, banks and hazards for the first time takes from these instead of
    /// allocating in the middle of the race.</summary>
    public const int PrewarmedPairs = 32;

    private void PrewarmContactPools()
    {
        for (int i = 0; i < PrewarmedPairs; i++)
        {
            _pairPool.Push(new ContactPair());
            _collisionPool.Push(new Collision());
            _collisionPool.Push(new Collision());
        }
    }

    /// <summary>Collider pairs currently touching or overlapping (for tests and tools).</summary>
    public int OpenPairCount => _pairs.Count;

    private ContactPair GetPair(Collider a, Collider b)
    {
        if (a.Id > b.Id) (a, b) = (b, a);
        long key = ((long)a.Id << 32) | (uint)b.Id;
        if (_pairs.TryGetValue(key, out var p)) return p;
        p = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
        p.A = a;
        p.B = b;
        p.Trigger = p.Entered = p.Broken = false;
        p.LastStep = -1;
        p.Count = 0;
        _pairs.Add(key, p);
        return p;
    }

    internal void RecordTrigger(Collider a, Collider b)
    {
        var p = GetPair(a, b);
        p.Trigger = true;
        p.LastStep = _stepIndex;
        p.Count = 0;
    }

    internal void RecordContact(Collider a, Collider b, RigidBodyShape shapeA, RigidBodyShape shapeB,
        in JVector pointA, in JVector pointB, in JVector normal, float penetration)
    {
        var p = GetPair(a, b);
        bool flipped = p.A != a;
        var point = (pointA.N() + pointB.N()) * 0.5f;
        var n = normal.N();
        if (flipped) n = -n;
        if (p.LastStep != _stepIndex)
        {
            p.LastStep = _stepIndex;
            p.Trigger = false;
            p.Count = 0;
            var va = PointVelocity(shapeA, point);
            var vb = PointVelocity(shapeB, point);
            p.RelativeVelocity = flipped ? va - vb : vb - va;
        }
        float sep = -penetration;
        int slot = p.Count;
        if (slot >= Collision.MaxContacts)
        {
            // Full: replace the shallowest point if this one is deeper.
            slot = 0;
            for (int i = 1; i < Collision.MaxContacts; i++) if (p.Separation[i] > p.Separation[slot]) slot = i;
            if (p.Separation[slot] <= sep) return;
        }
        else p.Count++;
        p.Point[slot] = point;
        p.Normal[slot] = n;
        p.Separation[slot] = sep;
    }

    private static Vector3 PointVelocity(RigidBodyShape shape, Vector3 point)
    {
        var body = shape.RigidBody;
        if (body == null) return Vector3.Zero;
        return body.Velocity.N() + Vector3.Cross(body.AngularVelocity.N(), point - body.Position.N());
    }

    /// <summary>Marks every open pair of a collider as ended.</summary>
    private void BreakPairs(Collider c)
    {
        if (_pairs.Count == 0) return;
        foreach (var kv in _pairs)
        {
            var p = kv.Value;
            if (p.A == c || p.B == c) p.Broken = true;
        }
    }

    internal void DispatchEvents()
    {
        if (_disposed || _pairs.Count == 0) return;
        _events.Clear();
        _endedPairs.Clear();
        foreach (var kv in _pairs)
        {
            var p = kv.Value;
            bool touched = p.LastStep == _stepIndex;
            if (p.Broken)
            {
                if (p.Entered) Queue(p, EventKind.Exit);
                p.Entered = false;
                p.Broken = false;
                if (!touched) { _endedPairs.Add(kv.Key); continue; }
            }
            if (touched)
            {
                Queue(p, p.Entered ? EventKind.Stay : EventKind.Enter);
                p.Entered = true;
            }
            else
            {
                if (p.Entered) Queue(p, EventKind.Exit);
                _endedPairs.Add(kv.Key);
            }
        }
        for (int i = 0; i < _endedPairs.Count; i++)
        {
            if (_pairs.Remove(_endedPairs[i], out var p))
            {
                p.A = null!;
                p.B = null!;
                _pairPool.Push(p);
            }
        }
        _endedPairs.Clear();

        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                ref var e = ref _events.Buffer[i];
                Deliver(e.A, e.B, e.Kind, e.Trigger, e.ForA);
                Deliver(e.B, e.A, e.Kind, e.Trigger, e.ForB);
            }
        }
        finally
        {
            for (int i = 0; i < _events.Count; i++)
            {
                ref var e = ref _events.Buffer[i];
                if (e.ForA != null) { e.ForA.Reset(); _collisionPool.Push(e.ForA); }
                if (e.ForB != null) { e.ForB.Reset(); _collisionPool.Push(e.ForB); }
            }
            _events.Clear();
        }
    }

    private void Queue(ContactPair p, EventKind kind)
    {
        var e = new PendingEvent { Kind = kind, Trigger = p.Trigger, A = p.A, B = p.B };
        if (!p.Trigger)
        {
            e.ForA = MakeCollision(p, true, kind);
            e.ForB = MakeCollision(p, false, kind);
        }
        _events.Add(e);
    }

    private Collision MakeCollision(ContactPair p, bool forA, EventKind kind)
    {
        var c = _collisionPool.Count > 0 ? _collisionPool.Pop() : new Collision();
        var self = forA ? p.A : p.B;
        var other = forA ? p.B : p.A;
        c.collider = other;
        c.rigidbody = other.Owner;
        c.relativeVelocity = forA ? p.RelativeVelocity : -p.RelativeVelocity;
        c.PointCount = 0;
        if (kind != EventKind.Exit)
        {
            for (int i = 0; i < p.Count; i++)
            {
                c.Points[i] = new ContactPoint
                {
                    point = p.Point[i],
                    normal = forA ? -p.Normal[i] : p.Normal[i],
                    separation = p.Separation[i],
                    thisCollider = self,
                    otherCollider = other,
                };
            }
            c.PointCount = p.Count;
        }
        return c;
    }

    private void Deliver(Collider self, Collider other, EventKind kind, bool trigger, Collision? collision)
    {
        if (self.World != this || !self.isActiveAndEnabled) return;
        var go = self.gameObject;
        SendToObject(go, other, kind, trigger, collision);
        var rb = self.Owner;
        if (rb != null && rb.gameObject != go && self.World == this) SendToObject(rb.gameObject, other, kind, trigger, collision);
    }

    private void SendToObject(GameObject go, Collider other, EventKind kind, bool trigger, Collision? collision)
    {
        if (!go.activeInHierarchy) return;
        var hook = trigger
            ? kind switch { EventKind.Enter => ContactHooks.TriggerEnter, EventKind.Stay => ContactHooks.TriggerStay, _ => ContactHooks.TriggerExit }
            : kind switch { EventKind.Enter => ContactHooks.CollisionEnter, EventKind.Stay => ContactHooks.CollisionStay, _ => ContactHooks.CollisionExit };
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var comp = go.GetComponentAt(i);
            int bits = comp.ContactHookBits;
            if (bits < 0) comp.ContactHookBits = bits = (int)HookTable.For(comp.GetType()).Contact;
            if ((bits & (int)hook) == 0 || !comp.isActiveAndEnabled) continue;
            try
            {
                switch (hook)
                {
                    case ContactHooks.TriggerEnter: comp.OnTriggerEnter(other); break;
                    case ContactHooks.TriggerStay: comp.OnTriggerStay(other); break;
                    case ContactHooks.TriggerExit: comp.OnTriggerExit(other); break;
                    case ContactHooks.CollisionEnter: comp.OnCollisionEnter(collision!); break;
                    case ContactHooks.CollisionStay: comp.OnCollisionStay(collision!); break;
                    default: comp.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception ex) when (ex is not ComponentException)
            {
                _engine.Fault(comp, HookName(hook), ex);
            }
        }
    }

    private static string HookName(ContactHooks h) => h switch
    {
        ContactHooks.TriggerEnter => "OnTriggerEnter",
        ContactHooks.TriggerStay => "OnTriggerStay",
        ContactHooks.TriggerExit => "OnTriggerExit",
        ContactHooks.CollisionEnter => "OnCollisionEnter",
        ContactHooks.CollisionStay => "OnCollisionStay",
        _ => "OnCollisionExit",
    };
}

[Flags]
internal enum ContactHooks
{
    None = 0,
    TriggerEnter = 1,
    TriggerStay = 2,
    TriggerExit = 4,
    CollisionEnter = 8,
    CollisionStay = 16,
    CollisionExit = 32,
}
