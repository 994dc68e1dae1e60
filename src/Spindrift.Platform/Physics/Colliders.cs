using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Spindrift.Platform;

/// <summary>
/// A collision shape on an object; solid or a trigger volume. A collider belongs to the nearest
/// <see cref="Rigidbody"/> on its object or a parent (as one more shape of that body, placed by its
/// transform relative to the body); without one it is static. Sizes follow the object's scale.
/// Shape fields (<see cref="isTrigger"/>, sizes, centre) may be changed at any time; the change
/// takes effect at the next physics step.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int s_nextId;

    /// <summary>A trigger reports enter/stay/exit and never pushes anything.</summary>
    public bool isTrigger;

    /// <summary>Friction used by contacts of this collider (the larger of the two sides wins).</summary>
    public float friction = 0.6f;

    /// <summary>Bounciness of contacts of this collider (the larger of the two sides wins).</summary>
    public float bounciness;

    internal readonly int Id = Interlocked.Increment(ref s_nextId);
    internal PhysicsWorld? World;          // set while the collider takes part in the simulation
    internal Rigidbody? Owner;             // the body it is a shape of, or null when static
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal readonly List<RigidBodyShape> Shapes = new(1);
    internal bool Dirty;                   // queued for (re)building
    internal bool BuiltTrigger;
    internal Vector3 BuiltScale;
    internal int BuiltVersion;             // transform version of a static collider at its last pose sync
    internal int ListIndex = -1;
    // A sphere round the collider's one shape, in its body's frame, for rays to pass it by cheaply.
    internal RigidBodyShape? RayShape;
    internal JVector RayCentre;
    internal float RayRadius;
    /// <summary>How far <see cref="RayCentre"/> lies from the body's origin, however it is turned.</summary>
    internal float RayLead;

    /// <summary>The rigid body this collider moves with (its own object's or the nearest parent's).</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (World != null && !Dirty) return Owner;
            for (var t = gameObject.transform; t != null; t = t.parent)
            {
                var rb = t.gameObject.GetComponent<Rigidbody>();
                if (rb != null && (rb.World != null || !gameObject.activeInHierarchy)) return rb;
            }
            return null;
        }
    }

    public override void OnEnable() => (gameObject.Engine ?? Engine.Current)?.Physics.AddCollider(this);
    public override void OnDisable() => World?.RemoveCollider(this);

    /// <summary>Builds the convex shape in the collider's own frame (scale applied, centre not).</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    /// <summary>The collider's centre in its object's local space.</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>True when a shape field changed since the last build (then the build is redone).</summary>
    internal abstract bool ParamsChanged();
    internal abstract void StoreParams();

    internal static float Abs(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
    internal static float MaxAbs(Vector3 s) => MathF.Max(Abs(s.X), MathF.Max(Abs(s.Y), Abs(s.Z)));
}

/// <summary>A box of <see cref="size"/> around <see cref="center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
    private Vector3 _c, _s;

    internal override Vector3 LocalCenter => center;

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxShape(Abs(size.X * scale.X), Abs(size.Y * scale.Y), Abs(size.Z * scale.Z));

    internal override bool ParamsChanged() => _c != center || _s != size;
    internal override void StoreParams() { _c = center; _s = size; }
}

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    private Vector3 _c;
    private float _r;

    internal override Vector3 LocalCenter => center;

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(Abs(radius) * MaxAbs(scale));

    internal override bool ParamsChanged() => _c != center || _r != radius;
    internal override void StoreParams() { _c = center; _r = radius; }
}

/// <summary>A capsule: <see cref="height"/> is the full length including both caps, along the
/// local axis <see cref="direction"/> (0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;
    private Vector3 _c;
    private float _r, _h;
    private int _d;

    internal override Vector3 LocalCenter => center;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        int dir = Math.Clamp(direction, 0, 2);
        float axisScale = dir == 0 ? Abs(scale.X) : dir == 1 ? Abs(scale.Y) : Abs(scale.Z);
        float radialScale = dir == 0 ? MathF.Max(Abs(scale.Y), Abs(scale.Z))
            : dir == 1 ? MathF.Max(Abs(scale.X), Abs(scale.Z))
            : MathF.Max(Abs(scale.X), Abs(scale.Y));
        float r = Abs(radius) * radialScale;
        float length = MathF.Max(0f, MathF.Abs(height) * axisScale - 2f * r);
        var capsule = new CapsuleShape(r, length);
        if (dir == 1) return capsule;
        // The capsule's own axis is Y; turn it onto X or Z.
        var turn = dir == 0 ? JMatrix.CreateRotationZ(-MathF.PI / 2f) : JMatrix.CreateRotationX(MathF.PI / 2f);
        return new TransformedShape(capsule, JVector.Zero, turn);
    }

    internal override bool ParamsChanged() => _c != center || _r != radius || _h != height || _d != direction;
    internal override void StoreParams() { _c = center; _r = radius; _h = height; _d = direction; }
}

/// <summary>
/// A collider from a triangle list. With <see cref="convex"/> it is the convex hull of the
/// vertices (usable on a rigid body); without, a triangle mesh, which is only supported static
/// (a non-convex mesh under a rigid body is used as its convex hull, with a warning).
/// Triangles are one-sided: a triangle (a, b, c) faces the side from which a → b → c runs
/// counter-clockwise, i.e. along (b − a) × (c − a); bodies meeting its back fall through.
/// </summary>
public sealed class MeshCollider : Collider
{
    public CollisionMesh? mesh;
    public bool convex;
    private CollisionMesh? _m;
    private int _mv;
    private bool _cv;

    internal override Vector3 LocalCenter => Vector3.Zero;

    internal override RigidBodyShape? CreateShape(Vector3 scale)
    {
        var m = mesh;
        if (m == null || m.vertices.Length < 4) return null;
        var pts = new List<JVector>(m.vertices.Length);
        foreach (var v in m.vertices) pts.Add(new JVector(v.X * scale.X, v.Y * scale.Y, v.Z * scale.Z));
        try
        {
            var hull = ShapeHelper.Tessellate(pts, 3);
            return new ConvexHullShape(hull);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            Log.Warning($"Mesh collider on '{name}' has no volume: {ex.Message}");
            return null;
        }
    }

    internal override bool ParamsChanged() => _m != mesh || (mesh != null && _mv != mesh.Version) || _cv != convex;
    internal override void StoreParams() { _m = mesh; _mv = mesh?.Version ?? 0; _cv = convex; }
}
