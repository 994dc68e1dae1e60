using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Spindrift.Platform;

/// <summary>Conversions between System.Numerics and Jitter2 maths types.</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector J(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 N(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion J(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion N(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}

/// <summary>A Jitter shape that knows which of our colliders it stands for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>A convex shape placed in its body's frame (offset and turn), owned by a collider.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public Collider Owner { get; }

    /// <summary>What the trigger filter's quick test knows of the shape inside: a box, a sphere, or neither.</summary>
    internal readonly QuickKind Kind;

    /// <summary>The box's half sizes, or the sphere's radius in X.</summary>
    internal readonly JVector Half;

    // The turn as a quaternion, made once: the library makes it again from the matrix at every bounds update.
    private readonly JQuaternion _turn;
    private readonly bool _rotation;

    /// <summary>The shape's turn in its body as a quaternion.</summary>
    internal JQuaternion Turn => _turn;
    private readonly bool _ready;

    public ColliderShape(RigidBodyShape inner, JVector translation, JMatrix turn, Collider owner)
        : base(inner, translation, turn)
    {
        Owner = owner;
        _rotation = MathHelper.IsRotationMatrix(turn);
        _turn = JQuaternion.CreateFromMatrix(turn);
        if (_rotation && inner is BoxShape box) { Kind = QuickKind.Box; Half = box.Size * 0.5f; }
        else if (_rotation && inner is SphereShape sphere) { Kind = QuickKind.Sphere; Half = new JVector(sphere.Radius, 0f, 0f); }
        _ready = true;
    }

    // Where the quick test last placed the shape in the world (its centre and axes) and for which pose of
    // its body and offset in it: a static trigger's never changes, and a boat meets several triggers in
    // one step. The world steps on one thread, so this is only ever read and written from it.
    private JVector _atPosition, _atTranslation, _atCentre, _atX, _atY, _atZ;
    private JQuaternion _atOrientation;
    private bool _atValid;

    /// <summary>The shape's centre and axes in the world, with its body at <paramref name="body"/>'s pose.</summary>
    internal void Place(Jitter2.Dynamics.RigidBody body, out JVector centre, out JVector x, out JVector y, out JVector z)
    {
        var p = body.Position;
        var o = body.Orientation;
        var tr = Translation;
        if (!_atValid || p.X != _atPosition.X || p.Y != _atPosition.Y || p.Z != _atPosition.Z
            || o.X != _atOrientation.X || o.Y != _atOrientation.Y || o.Z != _atOrientation.Z || o.W != _atOrientation.W
            || tr.X != _atTranslation.X || tr.Y != _atTranslation.Y || tr.Z != _atTranslation.Z)
        {
            _atCentre = p + JVector.Transform(tr, o);
            _atTranslation = tr;
            var q = o * _turn;
            _atX = JVector.Transform(JVector.UnitX, q);
            _atY = JVector.Transform(JVector.UnitY, q);
            _atZ = JVector.Transform(JVector.UnitZ, q);
            _atPosition = p;
            _atOrientation = o;
            _atValid = true;
        }
        centre = _atCentre; x = _atX; y = _atY; z = _atZ;
    }

    /// <summary>The library's own bounds of a turned shape (the same sums in the same order), with the
    /// turn's quaternion made once instead of at every update.</summary>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (!_ready || !_rotation) { base.CalculateBoundingBox(orientation, position, out box); return; }
        OriginalShape.CalculateBoundingBox(orientation * _turn, JVector.Transform(Translation, orientation) + position, out box);
    }
}

internal enum QuickKind : byte { None, Box, Sphere }

/// <summary>One triangle of a static mesh collider.</summary>
internal sealed class ColliderTriangle : TriangleShape, IColliderShape
{
    public Collider Owner { get; }

    public ColliderTriangle(TriangleMesh mesh, int index, Collider owner) : base(mesh, index) => Owner = owner;
}

/// <summary>
/// Runs for every pair of shapes whose bounds overlap, before Jitter looks for contacts. Drops
/// pairs on layers that ignore each other, and claims every pair with a trigger: the pair is tested
/// for overlap, recorded for trigger events and never reaches the contact solver.
/// </summary>
internal sealed class TriggerBroadPhaseFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var ca = OwnerOf(proxyA);
        var cb = OwnerOf(proxyB);
        if (ca == null || cb == null) return true;
        if (ca == cb || ca.World != world || cb.World != world) return false;
        if (ca.Owner != null && ca.Owner == cb.Owner) return false;
        if (!world.Collides(ca, cb)) return false;
        if (!ca.BuiltTrigger && !cb.BuiltTrigger) return true;
        // A trigger needs a rigid body on at least one side to report anything.
        if (ca.Owner == null && cb.Owner == null) return false;
        var shA = (RigidBodyShape)proxyA;
        var shB = (RigidBodyShape)proxyB;
        var bA = shA.RigidBody;
        var bB = shB.RigidBody;
        int quick = shA is ColliderShape qa && shB is ColliderShape qb ? QuickOverlap.Test(qa, bA, qb, bB) : 0;
        if (quick > 0 || (quick == 0 && NarrowPhase.Overlap(shA, shB, bA.Orientation, bB.Orientation, bA.Position, bB.Position)))
            world.RecordTrigger(ca, cb);
        return false;
    }

    /// <summary>The collider a shape stands for (null for a shape that is not ours). The two sealed kinds are
    /// tried first: a cast to a sealed class is one comparison, an interface check a search.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Collider? OwnerOf(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderShape s => s.Owner,
        ColliderTriangle t => t.Owner,
        IColliderShape c => c.Owner,
        _ => null,
    };
}

/// <summary>
/// Runs for every contact Jitter found. Keeps the mesh edge filter in front, then records
/// real (touching or overlapping) contacts for collision events.
/// </summary>
internal sealed class ContactNarrowPhaseFilter(PhysicsWorld world, INarrowPhaseFilter? inner) : INarrowPhaseFilter
{
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (inner != null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        if (penetration > -PhysicsWorld.ContactOffset && shapeA is IColliderShape sa && shapeB is IColliderShape sb)
            world.RecordContact(sa.Owner, sb.Owner, shapeA, shapeB, pointA, pointB, normal, penetration);
        return true;
    }
}
