/*
 * Builds the shop's display in the 3D scene and returns its objects for the caller to wire up.
 * Dock rim and boats are children of the stand, so they turn with it, while the camera and the
 * mist are separate objects that stay put. The camera is returned switched off and shows nothing
 * until it is activated.
 */
using static Spindrift.Content.FrontEndUi;

namespace Spindrift.Content;

/// <summary>The boat shop's stand: five boats on a turning dock seen by their own camera, and the spray over the water.</summary>
internal static class ShopStand
{
    /// <summary>
    /// Measured from the stand, which is itself raised 0.3, so a boat sits 1.12 above standPos.
    /// </summary>
    public const float BoatY = 0.82f;

    public static (GameObject Stand, GameObject?[] Boats, GameObject ShopCam, GameObject Particles) Build(Vector3 standPos, Vector3 anchor)
    {
        // ---- the boat shop's stand: five boats on a turning dock, seen by their own camera
        var stand = new GameObject("Turntable", standPos + new Vector3(0f, 0.3f, 0f));
        AddMesh(stand, Meshes.Cylinder(4.2f, 0.5f, new Color(0.55f, 0.38f, 0.22f), 40), new Material("Dock") { smoothness = 0.15f });
        var ring = new GameObject("TurntableRim");
        ring.transform.SetParent(stand.transform, false);
        ring.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        AddMesh(ring, Meshes.Cylinder(4.35f, 0.22f, new Color(1f, 0.8f, 0.25f), 40), new Material("DockRim") { smoothness = 0.6f });
        stand.AddComponent<Turntable>();
        var boats = new GameObject?[5];
        // The boats share one spot and are all left active, so choosing which to show falls to the
        // holder of the returned array.
        for (int b = 0; b < 5; b++)
        {
            var boat = new GameObject("ShopBoat" + I(b));
            boat.transform.SetParent(stand.transform, false);
            boat.transform.localPosition = new Vector3(0f, BoatY, 0f);
            AddMesh(boat, Meshes.Boat(BoatStyle.Shop[b]), new Material("Boat" + I(b)) { smoothness = 0.6f });
            boats[b] = boat;
        }
        var shopCam = new GameObject("VehicleSelectionCam", standPos + new Vector3(6f, 4.2f, 11.5f));
        shopCam.AddComponent<Camera>(c => { c.fieldOfView = 40f; c.farClipPlane = 1200f; c.depth = 5f; c.maxFrameRate = FrontEndBackdrop.FrameRate; c.viewEveryFrames = FrontEndBackdrop.ViewEveryFrames; });
        // Aims 2.6 to the side of the dock's centre, which keeps the boat out of the middle of the
        // picture.
        shopCam.transform.LookAt(standPos + new Vector3(-2.6f, 0.6f, 0f));
        shopCam.SetActive(false);

        var particles = new GameObject("Particles", anchor + new Vector3(0f, 0.1f, 0f));
        particles.AddComponent<ParticleSystem>(ParticlePresets.MenuMist.ApplyTo);
        return (stand, boats, shopCam, particles);
    }
}
