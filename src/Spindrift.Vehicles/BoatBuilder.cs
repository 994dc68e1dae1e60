namespace Spindrift.Vehicles;

/// <summary>Puts together the physics of a plain boat: a hull box, a rigid body and a controller.</summary>
public static class BoatBuilder
{
    /// <summary>
    /// A boat root named <paramref name="name"/> at <paramref name="position"/> facing
    /// <paramref name="rotation"/>: a 1.6 × 0.8 × 4 hull box (length along −Z), mass 1, and a
    /// <see cref="BoatController"/>. Add meshes, an AI driver and the rest on top.
    /// </summary>
    public static BoatController Create(string name, Vector3 position, Quaternion? rotation = null, float topSpeed = 90f)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        go.AddComponent<BoxCollider>(b => b.size = new Vector3(1.6f, 0.8f, 4f));
        go.AddComponent<Rigidbody>(r => r.mass = 1f);
        return go.AddComponent<BoatController>(b =>
        {
            b.topSpeed = topSpeed;
            b.hullWidth = 1.6f; b.hullHeight = 0.8f; b.hullLength = 4f;
        });
    }
}
