namespace Spindrift.Platform;

/// <summary>How a force passed to <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, integrated over the next physics step (uses mass).</summary>
    Force,
    /// <summary>A continuous acceleration, integrated over the next physics step (ignores mass).</summary>
    Acceleration,
    /// <summary>An instant change of momentum (uses mass), applied at once.</summary>
    Impulse,
    /// <summary>An instant change of velocity (ignores mass), applied at once.</summary>
    VelocityChange,
}

/// <summary>Whether a query hits trigger volumes.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/> (off by default).</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>One point of a solid contact, seen from the side that receives the event.</summary>
public struct ContactPoint
{
    /// <summary>World-space contact point.</summary>
    public Vector3 point;
    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 normal;
    /// <summary>Signed distance between the surfaces; negative while they overlap.</summary>
    public float separation;
    public Collider? thisCollider;
    public Collider? otherCollider;
}

/// <summary>
/// What a collision event reports about the other side. Instances are pooled and reused for the
/// next events: read what you need inside the handler and do not keep the object.
/// </summary>
public sealed class Collision
{
    /// <summary>Most contact points kept per collider pair and step.</summary>
    public const int MaxContacts = 4;

    internal readonly ContactPoint[] Points = new ContactPoint[MaxContacts];
    internal int PointCount;

    /// <summary>The other collider.</summary>
    public Collider? collider;

    /// <summary>The rigid body of the other collider, or null when it is static.</summary>
    public Rigidbody? rigidbody;

    /// <summary>Velocity of the other side minus velocity of this side at the contact, when the
    /// step's contacts were found (before the solver answered them).</summary>
    public Vector3 relativeVelocity;

    public GameObject? gameObject => collider?.gameObject;

    /// <summary>The other side's rigid body transform, or its collider's when it has none.</summary>
    public Transform? transform => rigidbody != null ? rigidbody.transform : collider?.transform;

    public int contactCount => PointCount;

    /// <summary>The contact points of this step (empty for an exit event).</summary>
    public ReadOnlySpan<ContactPoint> contacts => new(Points, 0, PointCount);

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)PointCount) throw new ArgumentOutOfRangeException(nameof(index));
        return Points[index];
    }

    internal void Reset()
    {
        collider = null;
        rigidbody = null;
        relativeVelocity = default;
        PointCount = 0;
        Array.Clear(Points);
    }
}

/// <summary>What a ray hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;
    public Rigidbody? rigidbody => collider?.attachedRigidbody;
    public Transform? transform => collider?.transform;
}

/// <summary>A triangle list for <see cref="MeshCollider"/>: vertices in the object's local space and
/// three vertex indices per triangle.</summary>
public sealed class CollisionMesh
{
    public Vector3[] vertices;
    public int[] triangles;

    public CollisionMesh(Vector3[] vertices, int[] triangles)
    {
        this.vertices = vertices ?? throw new ArgumentNullException(nameof(vertices));
        this.triangles = triangles ?? throw new ArgumentNullException(nameof(triangles));
    }

    /// <summary>Bumped by <see cref="MarkChanged"/>; a mesh collider rebuilds when it differs.</summary>
    public int Version { get; private set; }

    /// <summary>Call after editing the arrays in place so colliders using the mesh rebuild.</summary>
    public void MarkChanged() => Version++;

    /// <summary>A flat grid in the XZ plane centred on the origin, facing up (+Y).</summary>
    public static CollisionMesh Grid(float sizeX, float sizeZ, int cellsX, int cellsZ)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var v = new Vector3[(cellsX + 1) * (cellsZ + 1)];
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
                v[z * (cellsX + 1) + x] = new Vector3((x / (float)cellsX - 0.5f) * sizeX, 0f, (z / (float)cellsZ - 0.5f) * sizeZ);
        var t = new int[cellsX * cellsZ * 6];
        int k = 0;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int i0 = z * (cellsX + 1) + x, i1 = i0 + 1, i2 = i0 + cellsX + 1, i3 = i2 + 1;
                // Counter-clockwise seen from above.
                t[k++] = i0; t[k++] = i2; t[k++] = i1;
                t[k++] = i1; t[k++] = i2; t[k++] = i3;
            }
        return new CollisionMesh(v, t);
    }
}
