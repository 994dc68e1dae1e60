using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Spindrift.Platform;

/// <summary>
/// Rigid-body physics of one engine, over Jitter2. Every <see cref="Rigidbody"/> is one Jitter body
/// whose origin is its centre of mass; its colliders are shapes placed relative to that. Every
/// collider without a rigid body above it gets a static Jitter body of its own. The world steps
/// single-threaded at the engine's fixed step; gravity, forces and drag are ours, applied to the
/// velocities just before each step (Jitter's own damping and gravity are off).
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Surfaces closer than this count as touching for collision events.</summary>
    internal const float ContactOffset = 0.01f;

    /// <summary>A kinematic body whose transform moved less than this in one step sweeps there;
    /// further is a teleport.</summary>
    internal const float KinematicSweepLimit = 2f;

    private readonly Engine _engine;
    private readonly World _world;
    private readonly FastList<Rigidbody> _bodies = new(32);
    private readonly FastList<Collider> _colliders = new(64);
    private readonly FastList<Collider> _dirtyColliders = new(32);
    private readonly FastList<Rigidbody> _rebuildBodies = new(16);
    /// <summary>
    /// Reused by RebuildBody to hand one body's shapes to Jitter without a new list each time; it
    /// is left empty between rebuilds.
    /// </summary>
    private readonly List<RigidBodyShape> _shapeScratch = new(64);
    /// <summary>
    /// One bit mask per layer: bit b of entry a is set while layers a and b collide. Both
    /// directions are kept equal, so testing one is enough.
    /// </summary>
    private readonly uint[] _layerCollides = new uint[32];
    /// <summary>
    /// Keys come from PairKey, which gives the same value whichever collider is named first.
    /// </summary>
    private readonly HashSet<long> _ignoredPairs = new();
    /// <summary>
    /// The two ray filters are kept as delegates so that a ray query does not create new ones.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    /// <summary>
    /// Raycast sets this and the trigger flag just before walking the tree, because RayPre receives
    /// only the proxy. A second ray must not start while one is running.
    /// </summary>
    private int _rayMask;
    private bool _rayHitsTriggers;
    private bool _disposed;

    /// <summary>Gravity for bodies that use it.</summary>
    public Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>Whether queries hit trigger volumes unless told otherwise.</summary>
    public bool queriesHitTriggers;

    public PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _world = new World
        {
            Gravity = JVector.Zero,
            AllowDeactivation = false,
            SubstepCount = 2,
        };
        _world.NarrowPhaseFilter = new ContactNarrowPhaseFilter(this, _world.NarrowPhaseFilter ?? new TriangleEdgeCollisionFilter());
        _world.BroadPhaseFilter = new TriggerBroadPhaseFilter(this);
        _world.DynamicTree.Filter = TreeFilter;
        PairTable.Fit(_world);
        Array.Fill(_layerCollides, uint.MaxValue);
        _rayPre = RayPre;
        _rayPost = RayPost;
        PrewarmContactPools();
    }

    /// <summary>
    /// Which pairs of overlapping shapes the broad phase keeps at all: not two shapes of one body (the
    /// library's own rule), and not two static colliders, which never touch anything (a trigger reports
    /// only with a rigid body on one side, and nothing pushes a static collider). The course's static
    /// volumes overlap one another all round the course; left in, each such pair was looked at every step.
    /// </summary>
    private static bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        // Runs for every pair at every step: our sealed shape kind is tried first (one comparison), the base class after.
        var ba = a is ColliderShape ca ? ca.RigidBody : a is RigidBodyShape sa ? sa.RigidBody : null;
        if (ba == null && a is not RigidBodyShape) return true;
        var bb = b is ColliderShape cb ? cb.RigidBody : b is RigidBodyShape sb ? sb.RigidBody : null;
        if (bb == null && b is not RigidBodyShape) return true;
        if (ba == bb) return false;
        return ba == null || bb == null || ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static;
    }

    /// <summary>
    /// Bytes the physics library allocated in its steps and when a collider left it, on this world so far. Its contact and
    /// island pools grow when more pairs touch at once than ever before in the run; that growth is
    /// the library's, so allocation checks of the game's frame count it apart.
    /// </summary>
    public long LibraryAllocatedBytes { get; private set; }

    /// <summary>Rigid bodies taking part now.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Colliders taking part now.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Slots in the broad phase's pair table now (-1 if it can't be read).</summary>
    internal int PairTableSlots => PairTable.SlotCount(_world);

    /// <summary>Pairs of colliders whose bounds overlap now (-1 if it can't be read).</summary>
    internal int BroadPhasePairs => PairTable.PairCount(_world);

    /// <summary>Jitter sub-steps per fixed step (2 by default: 0.01 s at the 0.02 s step).</summary>
    public int SubstepCount { get => _world.SubstepCount; set => _world.SubstepCount = Math.Max(1, value); }

    // ================================================================ stepping

    internal void Step(float dt)
    {
        if (_disposed || dt <= 0f) return;
        Refresh();
        SyncColliders();
        Refresh();
        for (int i = 0; i < _bodies.Count; i++) PreStep(_bodies[i], dt);
        _stepIndex++;
        long before = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(dt, false);
        if (_rebalanceSteps > 0 && --_rebalanceSteps == 0) _world.DynamicTree.EnableAutomaticOptimization = false;
        _poseVersion++;
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        for (int i = 0; i < _bodies.Count; i++) PostStep(_bodies[i]);
    }

    private void PreStep(Rigidbody rb, float dt)
    {
        var body = rb.Body!;
        var t = rb.transform;
        if (t.Version != rb.SyncedVersion && rb.isKinematic && !rb.HasMovePosition && !rb.HasMoveRotation
            && Vector3.DistanceSquared(t.position, body.Position.N() - Vector3.Transform(rb.Com, body.Orientation.N())) < KinematicSweepLimit * KinematicSweepLimit)
        {
            // A kinematic body moved a short way by its transform sweeps there like MovePosition,
            // so it carries and pushes what it touches; a long jump is a teleport.
            rb.HasMovePosition = rb.HasMoveRotation = true;
            rb.MovePositionTarget = t.position;
            rb.MoveRotationTarget = t.rotation;
        }
        else if (t.Version != rb.SyncedVersion)
        {
            // Moved by game code since our last write: teleport the body there.
            var q = t.rotation;
            body.Position = (t.position + Vector3.Transform(rb.Com, q)).J();
            body.Orientation = q.J();
            _poseVersion++;
            rb.SyncedVersion = t.Version;
            if (rb.isKinematic) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
        }

        if (rb.isKinematic)
        {
            var curRot = body.Orientation.N();
            var curCom = body.Position.N();
            if (rb.HasMovePosition || rb.HasMoveRotation)
            {
                var targetRot = rb.HasMoveRotation ? rb.MoveRotationTarget : curRot;
                var targetPos = rb.HasMovePosition ? rb.MovePositionTarget : curCom - Vector3.Transform(rb.Com, curRot);
                var targetCom = targetPos + Vector3.Transform(rb.Com, targetRot);
                body.Velocity = ((targetCom - curCom) / dt).J();
                body.AngularVelocity = (AngularDelta(curRot, targetRot) / dt).J();
            }
            else
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            rb.Force = default;
            rb.Torque = default;
            return;
        }

        if (!body.IsActive)
        {
            if (rb.Force == Vector3.Zero && rb.Torque == Vector3.Zero) return;
            body.SetActivationState(true);
        }

        var v = body.Velocity.N();
        var w = body.AngularVelocity.N();
        if (rb.useGravity) v += gravity * dt;
        if (rb.Force != Vector3.Zero) v += rb.Force * (dt / rb.mass);
        if (rb.Torque != Vector3.Zero && !rb.freezeRotation) w += rb.ApplyInverseInertia(rb.Torque) * dt;
        rb.Force = default;
        rb.Torque = default;
        if (rb.drag > 0f) v *= 1f / (1f + rb.drag * dt);
        if (rb.angularDrag > 0f) w *= 1f / (1f + rb.angularDrag * dt);
        if (rb.freezeRotation) w = Vector3.Zero;
        w = ClampLength(w, rb.maxAngularVelocity);
        if (!Rigidbody.IsFinite(v)) v = Vector3.Zero;
        if (!Rigidbody.IsFinite(w)) w = Vector3.Zero;
        body.Velocity = v.J();
        body.AngularVelocity = w.J();
    }

    /// <summary>
    /// Copies the step's result to the transform. A kinematic body takes its target as given; a
    /// dynamic one takes the pose Jitter worked out.
    /// </summary>
    private void PostStep(Rigidbody rb)
    {
        var body = rb.Body!;
        var t = rb.transform;
        if (rb.isKinematic)
        {
            // The body swept to the target with a velocity (kept readable until the next step);
            // the transform takes the exact target.
            if (rb.HasMovePosition || rb.HasMoveRotation)
            {
                var q = rb.HasMoveRotation ? rb.MoveRotationTarget : t.rotation;
                var p = rb.HasMovePosition ? rb.MovePositionTarget : t.position;
                t.SetPositionAndRotation(p, q);
                // A move request lasts one step; without a new one PreStep stops the body.
                rb.HasMovePosition = rb.HasMoveRotation = false;
            }
            rb.SyncedVersion = t.Version;
            return;
        }
        var w = body.AngularVelocity.N();
        // PreStep capped the spin before the solver ran, but contacts can raise it again during
        // the step.
        if (w.LengthSquared() > rb.maxAngularVelocity * rb.maxAngularVelocity)
            body.AngularVelocity = ClampLength(w, rb.maxAngularVelocity).J();
        var rot = Quaternion.Normalize(body.Orientation.N());
        // Undoes the shift made in PushPose: the root lies at the centre of mass minus the rotated
        // Com.
        var pos = body.Position.N() - Vector3.Transform(rb.Com, rot);
        t.SetPositionAndRotation(pos, rot);
        // Writing the transform changed its version. Recording it stops the next PreStep from
        // taking our own write for a teleport.
        rb.SyncedVersion = t.Version;
    }

    private static Vector3 ClampLength(Vector3 v, float max)
    {
        // Written so that NaN as well as a negative limit means no limit. With a limit of 5, (0,
        // 6, 8) of length 10 becomes (0, 3, 4).
        if (!(max >= 0f)) return v;
        float l2 = v.LengthSquared();
        return l2 > max * max ? v * (max / MathF.Sqrt(l2)) : v;
    }

    /// <summary>The rotation vector (axis × angle) that turns <paramref name="from"/> into <paramref name="to"/>.</summary>
    private static Vector3 AngularDelta(Quaternion from, Quaternion to)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        // A quaternion and its negative are the same rotation. Keeping W positive picks the short
        // way round, so a turn of 270° becomes one of 90° the other way.
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - d.W * d.W));
        // For a tiny turn the vector part is about half the angle times the axis, so doubling it
        // is accurate and avoids dividing by almost zero.
        if (s < 1e-6f) return new Vector3(d.X, d.Y, d.Z) * 2f;
        float angle = 2f * MathF.Acos(Math.Clamp(d.W, -1f, 1f));
        // The vector part has length s, so this scales it to the angle. For a quarter turn about
        // Y, Y and s are both 0.7071 and the result is 1.5708 along Y.
        return new Vector3(d.X, d.Y, d.Z) * (angle / s);
    }

    /// <summary>Checks colliders for edited shape fields and static colliders for moved transforms.</summary>
    private void SyncColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Dirty) continue;
            bool triggerChanged = c.isTrigger != c.BuiltTrigger;
            if (triggerChanged || c.ParamsChanged())
            {
                // Turning into a trigger (or back) ends its open pairs; they start over as the new kind.
                if (triggerChanged) BreakPairs(c);
                if (c.Owner != null) MarkRebuild(c.Owner);
                else MarkDirty(c);
                continue;
            }
            var body = c.StaticBody;
            if (body == null) continue;
            var t = c.transform;
            if (t.Version == c.BuiltVersion) continue;
            if (t.lossyScale != c.BuiltScale) { MarkDirty(c); continue; }
            body.Position = t.position.J();
            body.Orientation = t.rotation.J();
            c.BuiltVersion = t.Version;
            _poseVersion++;
        }
    }

    // ================================================================ joining and leaving

    internal void AddRigidbody(Rigidbody rb)
    {
        if (_disposed || rb.World != null) return;
        rb.World = this;
        rb.ListIndex = _bodies.Count;
        _bodies.Add(rb);
        var t = rb.transform;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Damping = (0f, 0f);
        body.AffectedByGravity = false;
        body.Position = t.position.J();
        body.Orientation = t.rotation.J();
        _poseVersion++;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!rb.isKinematic)
        {
            body.Velocity = rb.StoredVelocity.J();
            body.AngularVelocity = rb.StoredAngularVelocity.J();
        }
        if (rb.freezeRotation) body.AllowedMotion = MotionAxes.Linear;
        rb.Body = body;
        rb.Com = Vector3.Zero;
        rb.SyncedVersion = t.Version;
        rb.ShapeMass = 0f;
        ApplyMassNow(rb);
        // Colliders below now belong to this body (down to the next rigid body).
        var below = rb.gameObject.GetComponentsInChildren<Collider>();
        foreach (var c in below)
            if (c.World == this) MarkDirty(c);
        MarkRebuild(rb);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.World != this) return;
        // Has to come before the Jitter body is removed, because the velocities are read from it.
        rb.StoreVelocities();
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            // Removing the Jitter body takes its shapes along. Clearing the shapes and the owner
            // here keeps DetachShapes from reaching for them when the collider is resolved again.
            c.Shapes.Clear();
            c.Owner = null;
            BreakPairs(c);
            if (c.World == this) MarkDirty(c);
        }
        rb.Colliders.Clear();
        if (rb.Body != null && !_disposed) _world.Remove(rb.Body);
        rb.Body = null;
        // Resolve accepts only bodies whose World is this one, so the colliders queued above go to
        // a body higher up or become static, even if this component is still on its object.
        rb.World = null;
        RemoveFromList(_bodies, rb.ListIndex);
        rb.ListIndex = -1;
        rb.HasMovePosition = rb.HasMoveRotation = false;
        rb.Force = rb.Torque = default;
    }

    internal void AddCollider(Collider c)
    {
        if (_disposed || c.World != null) return;
        c.World = this;
        c.Owner = null;
        c.StaticBody = null;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        _collidersVersion++;
        MarkDirty(c);
    }

    /// <summary>Takes the collider out at once: its shapes leave the world, and its open contacts
    /// end (the other side gets its exit event at the next step's events).</summary>
    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        DetachShapes(c);
        c.World = null;
        RemoveFromList(_colliders, c.ListIndex);
        c.ListIndex = -1;
        _collidersVersion++;
    }

    /// <summary>
    /// Fills the gap with the last entry, which must then learn its new index: removing index 1 of
    /// four moves entry 3 to 1. When the last entry itself is removed there is nothing to correct.
    /// </summary>
    private static void RemoveFromList(FastList<Rigidbody> list, int index)
    {
        if (index < 0 || index >= list.Count) return;
        list.RemoveAtSwap(index);
        if (index < list.Count) list[index].ListIndex = index;
    }

    private static void RemoveFromList(FastList<Collider> list, int index)
    {
        if (index < 0 || index >= list.Count) return;
        list.RemoveAtSwap(index);
        if (index < list.Count) list[index].ListIndex = index;
    }

    /// <summary>
    /// The flag keeps a collider in the queue once however often it changes; Refresh clears it.
    /// </summary>
    internal void MarkDirty(Collider c)
    {
        if (c.Dirty) return;
        c.Dirty = true;
        _dirtyColliders.Add(c);
    }

    internal void MarkRebuild(Rigidbody rb)
    {
        if (rb.NeedsRebuild || rb.World != this) return;
        rb.NeedsRebuild = true;
        _rebuildBodies.Add(rb);
    }

    /// <summary>Takes over a transform moved by game code since our last write.</summary>
    internal void SyncPose(Rigidbody rb)
    {
        if (rb.Body != null && rb.transform.Version != rb.SyncedVersion) PushPose(rb);
    }

    /// <summary>Puts a rigid body where its transform now is (after a position/rotation write).</summary>
    internal void PushPose(Rigidbody rb)
    {
        if (rb.Body == null) return;
        var t = rb.transform;
        var q = t.rotation;
        rb.Body.Position = (t.position + Vector3.Transform(rb.Com, q)).J();
        rb.Body.Orientation = q.J();
        _poseVersion++;
        rb.SyncedVersion = t.Version;
    }

    /// <summary>Steps the broad phase's tree goes on rebalancing itself after shapes were built.</summary>
    internal const int RebalanceSteps = 250;
    private int _rebalanceSteps;

    /// <summary>Whether the broad phase's tree rebalances itself at each step now.</summary>
    internal bool TreeRebalancing => _world.DynamicTree.EnableAutomaticOptimization;

    /// <summary>Builds whatever joined or changed since the last step.</summary>
    internal void Refresh()
    {
        if (_dirtyColliders.Count == 0 && _rebuildBodies.Count == 0) return;
        _shapesVersion++;
        // The broad phase's tree rebalances itself a little every step, which pays only while shapes are
        // new to it: with a course of still volumes and a few boats it would walk the same leaves for
        // nothing all race. It does so for a while after shapes were built.
        _world.DynamicTree.EnableAutomaticOptimization = true;
        _rebalanceSteps = RebalanceSteps;
        for (int i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            c.Dirty = false;
            if (c.World == this) Resolve(c);
        }
        _dirtyColliders.Clear();
        for (int i = 0; i < _rebuildBodies.Count; i++)
        {
            var rb = _rebuildBodies[i];
            rb.NeedsRebuild = false;
            if (rb.World == this) RebuildBody(rb);
        }
        _rebuildBodies.Clear();
    }

    /// <summary>
    /// Decides what a collider belongs to. It leaves its old body first, then the search starts at
    /// its own object and climbs until it meets a rigid body of this world; with none, the collider
    /// becomes static.
    /// </summary>
    private void Resolve(Collider c)
    {
        DetachShapes(c);
        Rigidbody? owner = null;
        for (var t = c.transform; t != null && owner == null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.World == this) owner = rb;
        }
        if (owner != null)
        {
            c.Owner = owner;
            if (!owner.Colliders.Contains(c)) owner.Colliders.Add(c);
            // No shapes are made here; RebuildBody makes them for all of the owner's colliders
            // together.
            MarkRebuild(owner);
        }
        else BuildStatic(c);
    }

    /// <summary>
    /// Takes a collider's shapes out of the world, whether they sit on a static body of its own or
    /// on its owner, and leaves it with neither.
    /// </summary>
    private void DetachShapes(Collider c)
    {
        BreakPairs(c);
        // Jitter's world is gone by now, so only our own references are dropped.
        if (_disposed)
        {
            c.StaticBody = null;
            c.Shapes.Clear();
            c.Owner = null;
            return;
        }
        if (c.StaticBody != null)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _world.Remove(c.StaticBody);
            LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            c.StaticBody = null;
        }
        else if (c.Owner != null)
        {
            var rb = c.Owner;
            if (rb.Body != null)
            {
                // Preserve leaves the body's mass as it was; the rebuild queued below works it out
                // again without this collider.
                for (int i = 0; i < c.Shapes.Count; i++)
                    if (c.Shapes[i].RigidBody == rb.Body) rb.Body.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
            }
            rb.Colliders.Remove(c);
            MarkRebuild(rb);
        }
        c.Shapes.Clear();
        c.Owner = null;
    }

    private void BuildStatic(Collider c)
    {
        var t = c.transform;
        var scale = t.lossyScale;
        c.BuiltTrigger = c.isTrigger;
        c.BuiltScale = scale;
        c.BuiltVersion = t.Version;
        c.StoreParams();
        c.Shapes.Clear();

        if (c is MeshCollider { convex: false } mc && mc.mesh != null)
        {
            var mesh = BuildTriangleMesh(mc, scale);
            if (mesh != null)
                for (int i = 0; i < mesh.Indices.Length; i++) c.Shapes.Add(new ColliderTriangle(mesh, i, c));
        }
        else
        {
            var raw = c.CreateShape(scale);
            if (raw != null) c.Shapes.Add(new ColliderShape(raw, (c.LocalCenter * scale).J(), JMatrix.Identity, c));
        }
        if (c.Shapes.Count == 0) return;

        var body = _world.CreateRigidBody();
        body.Tag = c;
        body.Position = t.position.J();
        body.Orientation = t.rotation.J();
        _poseVersion++;
        body.MotionType = MotionType.Static;
        body.Friction = Math.Clamp(c.friction, 0f, 10f);
        body.Restitution = Math.Clamp(c.bounciness, 0f, 1f);
        body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        c.StaticBody = body;
    }

    private static TriangleMesh? BuildTriangleMesh(MeshCollider mc, Vector3 scale)
    {
        var m = mc.mesh!;
        if (m.triangles.Length < 3) return null;
        var verts = new JVector[m.vertices.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            var v = m.vertices[i];
            verts[i] = new JVector(v.X * scale.X, v.Y * scale.Y, v.Z * scale.Z);
        }
        // Drops leftover indices that don't make a whole triangle: 8 becomes 6.
        int n = m.triangles.Length / 3 * 3;
        for (int i = 0; i < n; i++)
        {
            // The unsigned cast catches negative indices in the same test, since -1 becomes a huge
            // number. One bad index rejects the whole mesh.
            if ((uint)m.triangles[i] >= (uint)verts.Length)
            {
                Log.Error($"Mesh collider on '{mc.name}': triangle index {m.triangles[i]} is outside its {verts.Length} vertices.");
                return null;
            }
        }
        // A mirroring scale turns the triangles inside out; swap their winding back.
        bool flip = scale.X * scale.Y * scale.Z < 0f;
        var idx = new int[n];
        for (int i = 0; i < n; i += 3)
        {
            idx[i] = m.triangles[i];
            idx[i + 1] = flip ? m.triangles[i + 2] : m.triangles[i + 1];
            idx[i + 2] = flip ? m.triangles[i + 1] : m.triangles[i + 2];
        }
        var mesh = new TriangleMesh(verts, idx, true);
        // Degenerate triangles are skipped while the mesh is built, so it can end up empty even
        // though there were indices.
        return mesh.Indices.Length == 0 ? null : mesh;
    }

    private void RebuildBody(Rigidbody rb)
    {
        var body = rb.Body!;
        var root = rb.transform;
        var rootPos = root.position;
        var rootRot = root.rotation;
        var rootInv = Quaternion.Conjugate(rootRot);

        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        var shapes = _shapeScratch;
        shapes.Clear();
        float massSum = 0f;
        Vector3 comSum = Vector3.Zero;
        float friction = 0f, bounce = 0f;
        bool anySolid = false;

        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            c.Shapes.Clear();
            if (c.World != this) continue;
            var ct = c.transform;
            var scale = ct.lossyScale;
            c.BuiltTrigger = c.isTrigger;
            c.BuiltScale = scale;
            c.StoreParams();
            if (c is MeshCollider { convex: false })
                Log.Warning($"Mesh collider on '{c.name}' is not convex but moves with a rigid body; its convex hull is used.");
            var raw = c.CreateShape(scale);
            if (raw == null) continue;
            var offset = Vector3.Transform(ct.TransformPoint(c.LocalCenter) - rootPos, rootInv);
            var turn = Quaternion.Normalize(rootInv * ct.rotation);
            var shape = new ColliderShape(raw, offset.J(), JMatrix.CreateFromQuaternion(turn.J()), c);
            c.Shapes.Add(shape);
            shapes.Add(shape);
            if (c.isTrigger) continue;
            shape.CalculateMassInertia(out _, out var com, out var m);
            if (m > 0f && float.IsFinite(m))
            {
                massSum += m;
                comSum += com.N() * m;
            }
            if (!anySolid) { friction = c.friction; bounce = c.bounciness; anySolid = true; }
            else { friction = MathF.Max(friction, c.friction); bounce = MathF.Max(bounce, c.bounciness); }
        }

        Vector3 bodyCom = rb.CenterOfMassSet ? rb.CenterOfMassLocal * root.lossyScale
            : massSum > 0f ? comSum / massSum : Vector3.Zero;
        var inertia = JSymmetricMatrix.Zero;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = (ColliderShape)shapes[i];
            s.Translation -= bodyCom.J();
            if (s.Owner.isTrigger) continue;
            s.CalculateMassInertia(out var si, out _, out var sm);
            if (sm > 0f && float.IsFinite(sm)) inertia += si;
        }
        rb.Com = bodyCom;
        rb.ShapeMass = massSum;
        rb.ShapeInertia = inertia;

        body.Position = (rootPos + Vector3.Transform(bodyCom, rootRot)).J();
        body.Orientation = rootRot.J();
        _poseVersion++;
        rb.SyncedVersion = root.Version;
        if (anySolid)
        {
            body.Friction = Math.Clamp(friction, 0f, 10f);
            body.Restitution = Math.Clamp(bounce, 0f, 1f);
        }
        if (shapes.Count > 0) body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        shapes.Clear();
        ApplyMassNow(rb);
    }

    internal void ApplyMass(Rigidbody rb)
    {
        // A queued rebuild ends by applying the mass itself, and until then the stored shape
        // inertia may be out of date.
        if (rb.Body == null || rb.NeedsRebuild) return;
        ApplyMassNow(rb);
    }

    private static void ApplyMassNow(Rigidbody rb)
    {
        float mass = rb.mass;
        JSymmetricMatrix inertia;
        // The shapes' inertia belongs to ShapeMass, so it is scaled to the wanted mass: shapes of
        // mass 8 on a body of 2 give a factor of 0.25. The inverse is computed only to learn
        // whether there is one.
        if (rb.ShapeMass > 0f && JSymmetricMatrix.Inverse(rb.ShapeInertia, out _))
            inertia = JSymmetricMatrix.Multiply(rb.ShapeInertia, mass / rb.ShapeMass);
        else
        {
            // No solid shape: the inertia of a unit cube of that mass.
            float d = mass / 6f;
            inertia = new JSymmetricMatrix(d, 0f, 0f, d, 0f, d);
        }
        // The last argument says that these are the mass and inertia themselves, not their
        // inverses.
        rb.Body!.SetMassInertia(inertia, mass, false);
    }

    // ================================================================ layers

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "Layers are 0..31.");
        if (ignore)
        {
            // For layers 3 and 5 this clears bit 5 of entry 3, and the next line bit 3 of entry 5.
            _layerCollides[layer1] &= ~(1u << layer2);
            _layerCollides[layer2] &= ~(1u << layer1);
        }
        else
        {
            _layerCollides[layer1] |= 1u << layer2;
            _layerCollides[layer2] |= 1u << layer1;
        }
    }

    /// <summary>
    /// A layer outside 0..31 gives false here, where IgnoreLayerCollision throws.
    /// </summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 <= 31 && (uint)layer2 <= 31 && (_layerCollides[layer1] & (1u << layer2)) == 0;

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        long key = PairKey(a, b);
        if (ignore) _ignoredPairs.Add(key);
        else _ignoredPairs.Remove(key);
    }

    /// <summary>
    /// The broad phase filter asks this for pairs of shapes with overlapping bounds, so the cheap
    /// layer test comes first and no key is made while the ignore set is empty.
    /// </summary>
    internal bool Collides(Collider a, Collider b)
    {
        int la = a.gameObject.layer & 31, lb = b.gameObject.layer & 31;
        if ((_layerCollides[la] & (1u << lb)) == 0) return false;
        return _ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(a, b));
    }

    /// <summary>
    /// The smaller id goes in the upper half: 7 and 3 give (3 &lt;&lt; 32) | 7 in either order. The
    /// uint cast keeps a negative id from filling the upper half with ones.
    /// </summary>
    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    // ================================================================ queries

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (_disposed || !Rigidbody.IsFinite(origin) || !Rigidbody.IsFinite(direction) || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (len < 1e-9f) return false;
        var dir = direction / len;
        Refresh();
        _rayMask = layerMask;
        _rayHitsTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        float maxLambda = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (FewOnLayers(layerMask) is { } few) return few.Count != 0 && RayAgainst(few, origin, dir, maxLambda, ref hit);
        if (!_world.DynamicTree.RayCast(origin.J(), dir.J(), maxLambda, _rayPre, _rayPost, out var proxy, out var normal, out float lambda))
            return false;
        if (proxy is not IColliderShape cs) return false;
        hit.point = origin + dir * lambda;
        var n = normal.N();
        hit.normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        hit.distance = lambda;
        hit.collider = cs.Owner;
        return true;
    }

    // Most rays look for a few layers (the AI's for boats and hazards, the crossings' trains): the
    // colliders on them, when there are few, are tested one by one, which costs far less than a walk
    // of the tree that holds the land, the banks and every static prop. The lists are kept per mask
    // and made again when a collider joins or leaves or any object changes layer.
    private const int FewColliders = 64, FewShapesEach = 4, LayerSets = 4;
    private readonly int[] _setMask = new int[LayerSets];
    private readonly int[] _setVersion = [-1, -1, -1, -1];
    private readonly int[] _setLayers = new int[LayerSets];
    // Every list's room is made with the world (a few KB), not by the race's first rays.
    private readonly FastList<Collider>?[] _sets = [new(FewColliders), new(FewColliders), new(FewColliders), new(FewColliders)];
    private readonly bool[] _setMany = new bool[LayerSets];
    private int _collidersVersion, _nextSet;
    // Per list, where each of its one-shape colliders' bodies stood when last read (x y z) and the reach
    // round that point that holds the shape however it is turned (w; infinite for the others): read
    // again when any body moved, which is once a step, not once a ray. The AI's rays for other boats
    // pass most boats by on this alone, without reading the boat's body.
    private readonly Vector4[]?[] _setPoses = [new Vector4[FewColliders], new Vector4[FewColliders], new Vector4[FewColliders], new Vector4[FewColliders]];
    private readonly int[] _setPoseVersion = [-1, -1, -1, -1];
    private int _poseVersion;
    private int _fewSlot;
    // Per list, whether one of its colliders has more shapes than are tried one by one, as of which building of shapes.
    private readonly bool[] _setTree = new bool[LayerSets];
    private readonly int[] _setShapes = [-1, -1, -1, -1];
    private int _shapesVersion;

    /// <summary>The colliders on the layers of <paramref name="mask"/> when they are few, else null (the tree is walked).</summary>
    private FastList<Collider>? FewOnLayers(int mask)
    {
        int slot = -1;
        for (int i = 0; i < LayerSets; i++)
            if (_setVersion[i] >= 0 && _setMask[i] == mask) { slot = i; break; }
        if (slot < 0)
        {
            slot = _nextSet;
            _nextSet = (_nextSet + 1) % LayerSets;
            _setMask[slot] = mask;
            _setVersion[slot] = -1;
        }
        if (_setVersion[slot] != _collidersVersion || _setLayers[slot] != GameObject.LayersVersion)
        {
            var list = _sets[slot] ??= new FastList<Collider>(FewColliders);
            list.Clear();
            bool many = false;
            for (int i = 0; i < _colliders.Count && !many; i++)
            {
                var c = _colliders[i];
                if ((mask & (1 << (c.gameObject.layer & 31))) == 0) continue;
                if (list.Count == FewColliders) many = true;
                else list.Add(c);
            }
            _setMany[slot] = many;
            _setVersion[slot] = _collidersVersion;
            _setLayers[slot] = GameObject.LayersVersion;
            _setPoseVersion[slot] = -1;
            _setShapes[slot] = -1;
        }
        _fewSlot = slot;
        if (_setMany[slot]) return null;
        var few = _sets[slot]!;
        // A mesh collider's triangles are left to the tree (looked at again when shapes were built).
        if (_setShapes[slot] != _shapesVersion)
        {
            bool tree = false;
            for (int i = 0; i < few.Count && !tree; i++)
                if (few[i].Shapes.Count > FewShapesEach) tree = true;
            _setTree[slot] = tree;
            _setShapes[slot] = _shapesVersion;
        }
        return _setTree[slot] ? null : few;
    }

    /// <summary>The nearest hit of the ray among <paramref name="few"/>'s shapes, as the tree's walk with <see cref="RayPre"/> and <see cref="RayPost"/> would find it.</summary>
    private bool RayAgainst(FastList<Collider> few, Vector3 origin, Vector3 dir, float maxLambda, ref RaycastHit hit)
    {
        var o = origin.J();
        var d = dir.J();
        float best = maxLambda;
        Collider? bestCollider = null;
        JVector bestNormal = default;
        var poses = PosesOf(_fewSlot, few);
        ulong near = NearRay(_fewSlot, few.Count, poses, o, d, maxLambda);
        while (near != 0)
        {
            int i = BitOperations.TrailingZeroCount(near);
            near &= near - 1;
            // The first test of MayHit, from where the body stood: a collider it passes by is passed by here.
            var at = poses[i];
            if (at.W < float.PositiveInfinity)
            {
                var origin0 = new JVector(at.X, at.Y, at.Z);
                float t0 = Math.Clamp(JVector.Dot(origin0 - o, d), 0f, best);
                var off0 = o + d * t0 - origin0;
                if (off0.LengthSquared() > at.W * at.W) continue;
            }
            var c = few[i];
            if (c.World != this || (c.BuiltTrigger && !_rayHitsTriggers)) continue;
            var shapes = c.Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                var shape = shapes[s];
                var body = shape.RigidBody;
                if (body == null || (shapes.Count == 1 && !MayHit(c, shape, body, o, d, best))) continue;
                if (shape is ColliderShape { Kind: QuickKind.Box } box && QuickOverlap.RayMissesBox(box, body, o, d, best)) continue;
                if (!shape.RayCast(o, d, out var normal, out float lambda)) continue;
                if (!(lambda > 0f) || lambda > best) continue;
                best = lambda;
                bestNormal = normal;
                bestCollider = c;
            }
        }
        if (bestCollider == null) return false;
        hit.point = origin + dir * best;
        var n = bestNormal.N();
        hit.normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        hit.distance = best;
        hit.collider = bestCollider;
        return true;
    }

    // Per list, its colliders with a place sorted along x (their indices, and the x of each in that
    // order), the widest reach among them, and the bits of those without a place (always tried). A ray
    // then looks only at the colliders whose x lies within its span widened by that reach: with a field
    // of forty boats, a boat's rays meet the few round it instead of all forty. The bits keep the list's
    // order, so the nearest hit, and the one a tie goes to, are what testing them all would give.
    private readonly int[]?[] _setOrder = [new int[FewColliders], new int[FewColliders], new int[FewColliders], new int[FewColliders]];
    private readonly float[]?[] _setOrderX = [new float[FewColliders], new float[FewColliders], new float[FewColliders], new float[FewColliders]];
    private readonly int[] _setPlaced = new int[LayerSets];
    private readonly float[] _setWidest = new float[LayerSets];
    private readonly ulong[] _setUnplaced = new ulong[LayerSets];

    /// <summary>Off, a ray on a layer of few colliders tries every one of them (for comparing the two).</summary>
    internal bool RaysBySweep = true;

    /// <summary>The bits (by index in the list) of the colliders the ray may meet within <paramref name="maxLambda"/>:
    /// every one whose sphere test would pass, and perhaps a few more.</summary>
    private ulong NearRay(int slot, int count, Vector4[] poses, in JVector o, in JVector d, float maxLambda)
    {
        ulong all = count >= 64 ? ~0UL : (1UL << count) - 1;
        if (!RaysBySweep || !(maxLambda < 1e6f)) return all;
        var order = _setOrder[slot]!;
        var xs = _setOrderX[slot]!;
        int placed = _setPlaced[slot];
        var end = o + d * maxLambda;
        // A margin well above the rounding of the sphere test at a few kilometres from the origin.
        const float Slack = 0.01f;
        float x0 = MathF.Min(o.X, end.X), x1 = MathF.Max(o.X, end.X);
        float y0 = MathF.Min(o.Y, end.Y), y1 = MathF.Max(o.Y, end.Y);
        float z0 = MathF.Min(o.Z, end.Z), z1 = MathF.Max(o.Z, end.Z);
        float wide = _setWidest[slot] + Slack;
        // The first in x order at or past x0 - wide.
        int lo = 0, hi = placed;
        float from = x0 - wide;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (xs[mid] < from) lo = mid + 1; else hi = mid;
        }
        ulong near = _setUnplaced[slot];
        float to = x1 + wide;
        for (int k = lo; k < placed && xs[k] <= to; k++)
        {
            int i = order[k];
            var at = poses[i];
            float w = at.W + Slack;
            if (at.X < x0 - w || at.X > x1 + w || at.Y < y0 - w || at.Y > y1 + w || at.Z < z0 - w || at.Z > z1 + w) continue;
            near |= 1UL << i;
        }
        return near & all;
    }

    /// <summary>The bodies' places and reaches of the colliders of list <paramref name="slot"/>, read again when any body has moved.</summary>
    private Vector4[] PosesOf(int slot, FastList<Collider> few)
    {
        var poses = _setPoses[slot];
        if (poses == null || poses.Length < few.Count) poses = _setPoses[slot] = new Vector4[Math.Max(few.Count, FewColliders)];
        if (_setPoseVersion[slot] == _poseVersion) return poses;
        ReadPoses(few, poses);
        SortPlaced(slot, few.Count, poses);
        _setPoseVersion[slot] = _poseVersion;
        return poses;
    }

    /// <summary>Sorts the colliders with a place by x, from the last order (all but sorted already, as the boats move little in a step).</summary>
    private void SortPlaced(int slot, int count, Vector4[] poses)
    {
        var order = _setOrder[slot] ??= new int[FewColliders];
        var xs = _setOrderX[slot] ??= new float[FewColliders];
        ulong unplaced = 0;
        int have = 0;
        float widest = 0f;
        for (int i = 0; i < count; i++)
        {
            var at = poses[i];
            if (!(at.W < float.PositiveInfinity) || !float.IsFinite(at.X) || !float.IsFinite(at.Y) || !float.IsFinite(at.Z)) { unplaced |= 1UL << i; continue; }
            have++;
            if (at.W > widest) widest = at.W;
        }
        // The last order serves when it names as many colliders, all of them still with a place.
        int placed = _setPlaced[slot];
        bool keep = placed == have;
        for (int k = 0; k < placed && keep; k++) keep = order[k] < count && (unplaced & (1UL << order[k])) == 0;
        if (!keep)
        {
            placed = 0;
            for (int i = 0; i < count; i++) if ((unplaced & (1UL << i)) == 0) order[placed++] = i;
        }
        for (int k = 0; k < placed; k++)
        {
            int i = order[k];
            float x = poses[i].X;
            int j = k - 1;
            while (j >= 0 && xs[j] > x) { xs[j + 1] = xs[j]; order[j + 1] = order[j]; j--; }
            xs[j + 1] = x;
            order[j + 1] = i;
        }
        _setPlaced[slot] = placed;
        _setWidest[slot] = widest;
        _setUnplaced[slot] = unplaced;
    }

    private static void ReadPoses(FastList<Collider> few, Vector4[] poses)
    {
        for (int i = 0; i < few.Count; i++)
        {
            var c = few[i];
            var shapes = c.Shapes;
            var body = shapes.Count == 1 ? shapes[0].RigidBody : null;
            if (body == null) { poses[i] = new Vector4(0f, 0f, 0f, float.PositiveInfinity); continue; }
            var shape = shapes[0];
            Reach(c, shape);
            var p = body.Position;
            poses[i] = new Vector4(p.X, p.Y, p.Z, c.RayRadius * 1.001f + 1e-3f + c.RayLead * 1.001f + 1e-3f);
        }
    }

    /// <summary>The sphere round a collider's shape in its body's frame, worked out again when the shape is new.</summary>
    private static void Reach(Collider c, RigidBodyShape shape)
    {
        if (ReferenceEquals(c.RayShape, shape)) return;
        shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
        c.RayShape = shape;
        c.RayCentre = (box.Min + box.Max) * 0.5f;
        c.RayRadius = (box.Max - box.Min).Length() * 0.5f;
        c.RayLead = c.RayCentre.Length();
    }

    /// <summary>False when the ray passes wide of a sphere round the shape where its body is now
    /// (the shape's own ray test, a search over its outline, is then not needed).</summary>
    private static bool MayHit(Collider c, RigidBodyShape shape, Jitter2.Dynamics.RigidBody body, in JVector o, in JVector d, float reach)
    {
        Reach(c, shape);
        float r = c.RayRadius * 1.001f + 1e-3f;
        // First against a sphere round the body's origin that holds the shape's sphere however the body
        // is turned: most shapes a ray looks at are far off, and this needs no turning of the centre.
        var origin = body.Position;
        float t0 = Math.Clamp(JVector.Dot(origin - o, d), 0f, reach);
        var off0 = o + d * t0 - origin;
        float r0 = r + c.RayLead * 1.001f + 1e-3f;
        if (off0.LengthSquared() > r0 * r0) return false;
        var centre = origin + JVector.Transform(c.RayCentre, body.Orientation);
        var toCentre = centre - o;
        float t = Math.Clamp(JVector.Dot(toCentre, d), 0f, reach);
        var off = o + d * t - centre;
        return off.LengthSquared() <= r * r;
    }

    /// <summary>
    /// Runs before a shape is tested, so a rejected collider can't hide one behind it. It goes by
    /// BuiltTrigger, the kind the shape was built as.
    /// </summary>
    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs) return false;
        var c = cs.Owner;
        if (c.World != this || (c.BuiltTrigger && !_rayHitsTriggers)) return false;
        // Compared with zero rather than tested as positive, because layer 31 is the sign bit.
        return (_rayMask & (1 << (c.gameObject.layer & 31))) != 0;
    }

    // A ray that starts inside a collider does not hit it.
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    public void Dispose()
    {
        if (_disposed) return;
        // Set first, and the lists are kept, so bodies and colliders that leave later still
        // unregister without touching Jitter's world.
        _disposed = true;
        _world.Dispose();
    }
}
