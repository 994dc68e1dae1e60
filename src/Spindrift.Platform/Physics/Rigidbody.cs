using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Spindrift.Platform;

/// <summary>
/// Puts its object under physics control. The body's pose is written into the object's transform
/// after each physics step; moving the transform from game code (a teleport or respawn) moves the
/// body before the next step. A kinematic body is not moved by forces or contacts: it stays where
/// its transform puts it, and <see cref="MovePosition"/>/<see cref="MoveRotation"/> sweep it there
/// with a velocity, so it pushes what it meets. Colliders on the object and on child objects
/// (down to the next rigid body) are its shapes.
/// </summary>
public sealed class Rigidbody : Component
{
    internal PhysicsWorld? World;
    internal RigidBody? Body;
    internal readonly FastList<Collider> Colliders = new(2);
    internal bool NeedsRebuild;
    internal int ListIndex = -1;
    internal int SyncedVersion = int.MinValue;
    /// <summary>Centre of mass in the body frame (world units, body rotation), from the root origin.</summary>
    internal Vector3 Com;
    internal float ShapeMass;
    internal JSymmetricMatrix ShapeInertia;

    internal Vector3 Force;
    internal Vector3 Torque;
    internal bool HasMovePosition, HasMoveRotation;
    internal Vector3 MovePositionTarget;
    internal Quaternion MoveRotationTarget = Quaternion.Identity;

    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _freezeRotation;
    private bool _comSet;
    private Vector3 _comLocal;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Linear damping per second: each step velocity is multiplied by 1 / (1 + drag·dt).</summary>
    public float drag;
    /// <summary>Angular damping per second, like <see cref="drag"/>.</summary>
    public float angularDrag = 0.05f;
    /// <summary>Angular speed limit in radians per second.</summary>
    public float maxAngularVelocity = 7f;

    /// <summary>Total mass; the shapes share it by volume (triggers do not count).</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) value = 1e-4f;
            _mass = value;
            World?.ApplyMass(this);
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body != null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value) { Body.Velocity = JVector.Zero; Body.AngularVelocity = JVector.Zero; }
            }
        }
    }

    /// <summary>When set, contacts and torques no longer turn the body.</summary>
    public bool freezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body != null) Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    /// <summary>Centre of mass in the object's local space. Worked out from the solid colliders
    /// until set; <see cref="ResetCenterOfMass"/> goes back to that.</summary>
    public Vector3 centerOfMass
    {
        get
        {
            if (_comSet) return _comLocal;
            World?.Refresh();
            var s = transform.lossyScale;
            return new Vector3(Div(Com.X, s.X), Div(Com.Y, s.Y), Div(Com.Z, s.Z));
        }
        set
        {
            _comLocal = value;
            _comSet = true;
            World?.MarkRebuild(this);
        }
    }

    public void ResetCenterOfMass()
    {
        _comSet = false;
        World?.MarkRebuild(this);
    }

    internal bool CenterOfMassSet => _comSet;
    internal Vector3 CenterOfMassLocal => _comLocal;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass
    {
        get
        {
            if (Body == null) return transform.TransformPoint(centerOfMass);
            World!.Refresh();
            World.SyncPose(this);
            return Body.Position.N();
        }
    }

    public Vector3 velocity
    {
        get => Body != null ? Body.Velocity.N() : _velocity;
        set { if (Keep(ref _velocity, value)) Body!.Velocity = value.J(); }
    }

    /// <summary>Angular velocity in radians per second, world space.</summary>
    public Vector3 angularVelocity
    {
        get => Body != null ? Body.AngularVelocity.N() : _angularVelocity;
        set { if (Keep(ref _angularVelocity, value)) Body!.AngularVelocity = value.J(); }
    }

    /// <summary>Stores a velocity set from outside, unless it is not finite (a NaN never reaches the
    /// solver); true when there is a live body to hand it to as well.</summary>
    private bool Keep(ref Vector3 stored, Vector3 value)
    {
        if (!IsFinite(value)) return false;
        stored = value;
        return Body != null;
    }

    /// <summary>The body's position (its object's origin, not the centre of mass).</summary>
    public Vector3 position
    {
        get
        {
            if (Body == null) return transform.position;
            World!.SyncPose(this);
            var q = Body.Orientation.N();
            return Body.Position.N() - Vector3.Transform(Com, q);
        }
        set
        {
            if (!IsFinite(value)) return;
            transform.position = value;
            World?.PushPose(this);
        }
    }

    public Quaternion rotation
    {
        get
        {
            if (Body == null) return transform.rotation;
            World!.SyncPose(this);
            return Body.Orientation.N();
        }
        set
        {
            transform.rotation = Quaternion.Normalize(value);
            World?.PushPose(this);
        }
    }

    /// <summary>Velocity of the body at a world point: v + ω × (p − centre of mass).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>Velocity at a point given in the object's local space.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: Force += force; break;
            case ForceMode.Acceleration: Force += force * _mass; break;
            case ForceMode.Impulse: velocity += force / _mass; break;
            default: velocity += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>A force at a world point: pushes and turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(worldPoint) || _isKinematic) return;
        // A mass-free mode at a point is the mass-scaled one (the turn depends on the inertia).
        if (mode == ForceMode.Acceleration) { force *= _mass; mode = ForceMode.Force; }
        else if (mode == ForceMode.VelocityChange) { force *= _mass; mode = ForceMode.Impulse; }
        var torque = Vector3.Cross(worldPoint - worldCenterOfMass, force);
        AddForce(force, mode);
        AddTorque(torque, mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque) || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: Torque += torque; break;
            case ForceMode.Acceleration: Torque += ApplyInertia(torque); break;
            case ForceMode.Impulse: angularVelocity += ApplyInverseInertia(torque); break;
            default: angularVelocity += torque; break;
        }
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>Moves the body to a position during the next step (kinematic: with a velocity, so it
    /// pushes what it meets; dynamic: a teleport).</summary>
    public void MovePosition(Vector3 target)
    {
        if (!IsFinite(target)) return;
        if (_isKinematic && Body != null) { HasMovePosition = true; MovePositionTarget = target; }
        else position = target;
    }

    public void MoveRotation(Quaternion target)
    {
        target = Quaternion.Normalize(target);
        if (_isKinematic && Body != null) { HasMoveRotation = true; MoveRotationTarget = target; }
        else rotation = target;
    }

    /// <summary>Bodies never fall asleep by themselves. A body put to sleep stops moving and reports
    /// no contacts with static colliders until it is woken (by <see cref="WakeUp"/>, a force or a hit).</summary>
    public bool IsSleeping() => Body != null && !Body.IsActive;
    public void Sleep() => Body?.SetActivationState(false);
    public void WakeUp() => Body?.SetActivationState(true);

    public override void OnEnable() => (gameObject.Engine ?? Engine.Current)?.Physics.AddRigidbody(this);
    public override void OnDisable() => World?.RemoveRigidbody(this);

    // ---- helpers ----

    /// <summary>World inverse inertia applied to a vector (R · I⁻¹ · Rᵀ · v).</summary>
    internal Vector3 ApplyInverseInertia(Vector3 v)
    {
        if (Body == null) return v / _mass;
        var q = Body.Orientation.N();
        var local = Vector3.Transform(v, Quaternion.Conjugate(q));
        var inv = Body.InverseInertia;
        var r = new Vector3(
            inv.M11 * local.X + inv.M12 * local.Y + inv.M13 * local.Z,
            inv.M12 * local.X + inv.M22 * local.Y + inv.M23 * local.Z,
            inv.M13 * local.X + inv.M23 * local.Y + inv.M33 * local.Z);
        return Vector3.Transform(r, q);
    }

    /// <summary>World inertia applied to a vector (the inverse of <see cref="ApplyInverseInertia"/>).</summary>
    internal Vector3 ApplyInertia(Vector3 v)
    {
        if (Body == null) return v * _mass;
        var inv = Body.InverseInertia;
        var m = new Matrix4x4(inv.M11, inv.M12, inv.M13, 0, inv.M12, inv.M22, inv.M23, 0, inv.M13, inv.M23, inv.M33, 0, 0, 0, 0, 1);
        if (!Matrix4x4.Invert(m, out var inertia)) return v * _mass;
        var q = Body.Orientation.N();
        var local = Vector3.Transform(v, Quaternion.Conjugate(q));
        return Vector3.Transform(Vector3.Transform(local, inertia), q);
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    /// <summary>Keeps the last velocities when the body leaves the world (so re-enabling resumes).</summary>
    internal void StoreVelocities()
    {
        if (Body == null) return;
        _velocity = Body.Velocity.N();
        _angularVelocity = Body.AngularVelocity.N();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;
    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
