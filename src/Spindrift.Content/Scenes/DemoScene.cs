/*
 * Lays out a display scene around the world origin: environment and sun first, then water, three
 * islands, a ring of buoys, an arch, a stand and boats, and last the camera and the interface
 * demo. Later steps lean on earlier ones: the stand takes its height from the big island's shape,
 * the spray and marker hang on the cruising boat, and the camera follows that boat's transform.
 * BuildIsland scatters plants from a seeded generator, and AddMesh gives an object its mesh and
 * material. Motion is left to components such as Bobber and OrbitCamera, which get their settings
 * here.
 */
namespace Spindrift.Content;

/// <summary>The showcase scene: water, sky, islands, buoys, a cruising boat with spray, and every interface control.</summary>
public static class DemoScene
{
    /// <summary>
    /// CourseFlyby numbers its scenes 90 + i, so this index stays clear of them while the course
    /// list holds at most nine ids.
    /// </summary>
    public const int Index = 99;
    public const string Name = "Showcase";

    public static void Build(Engine engine)
    {
        var env = RenderWorld.For(engine).Environment;
        env.skyTopColor = new Color(0.2f, 0.42f, 0.78f);
        env.skyHorizonColor = new Color(0.74f, 0.84f, 0.93f);
        env.fog = true;
        env.fogMode = FogMode.Exponential;
        // Exponential falloff at this density leaves e^(-0.0042 × 900), about 2%, of an object's
        // own colour at the camera's 900-unit far plane, so distant things fade out before they
        // are clipped.
        env.fogDensity = 0.0042f;
        env.fogColor = new Color(0.72f, 0.82f, 0.91f);
        env.ambientLight = new Color(0.44f, 0.49f, 0.58f);

        // Sun, low in the south-west so it throws long shadows and shows its flare.
        var sunGo = new GameObject("Sun");
        float elevation = 30f * MathUtil.Deg2Rad, azimuth = 118f * MathUtil.Deg2Rad;
        // A unit vector from the scene towards the sun. With 30 and 118 degrees it comes to about
        // (0.41, 0.50, -0.76); the light is then turned to look along its negative, from the sun
        // down to the scene.
        var toSun = new Vector3(MathF.Cos(elevation) * MathF.Cos(azimuth) * -1f, MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Sin(azimuth) * -1f);
        sunGo.transform.rotation = MathUtil.LookRotation(-toSun, Vector3.UnitY);
        var sun = sunGo.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 1.05f; l.color = new Color(1f, 0.95f, 0.85f); l.shadows = LightShadows.Soft; });
        sunGo.AddComponent<LensFlare>(f => { f.brightness = 0.8f; });
        env.sun = sun;

        var waterGo = new GameObject("Water");
        waterGo.AddComponent<WaterSurface>(w => { w.mode = WaterMode.Reflective; w.level = 0f; w.size = 256f; });

        var bigIsland = new IslandShape(38f, 13f, 11);
        var islandAt = new Vector3(-70f, 0f, -85f);
        // The minus applies before the with, so this is the flat direction from the island back to
        // the origin, about (0.64, 0, 0.77). Twenty units along it give the stand's spot in
        // island-local coordinates.
        var toCourse = Vector3.Normalize(-islandAt with { Y = 0f });
        var standLocal = toCourse * 20f;
        // The stand's local X and Z go in as the point to keep free of plants; the same standLocal
        // places the stand below, so moving it moves the clearing too.
        BuildIsland(islandAt, bigIsland, 1, new Vector2(standLocal.X, standLocal.Z));
        BuildIsland(new Vector3(95f, 0f, -35f), new IslandShape(26f, 8f, 23), 2);
        BuildIsland(new Vector3(15f, 0f, 115f), new IslandShape(32f, 10f, 37), 3);

        // A ring of course buoys.
        var red = Meshes.Buoy(true);
        var green = Meshes.Buoy(false);
        var buoyMat = new Material("Buoy") { smoothness = 0.5f };
        for (int i = 0; i < 12; i++)
        {
            // Twelve buoys stand 30 degrees apart on a circle of radius 30, even ones red and odd
            // ones green. Buoy 3, for example, is green, sits at (0, 0, 30) and has heading 90.
            float a = MathF.Tau * i / 12f;
            var go = new GameObject(i % 2 == 0 ? "Buoy Red" : "Buoy Green", new Vector3(MathF.Cos(a) * 30f, 0f, MathF.Sin(a) * 30f));
            AddMesh(go, i % 2 == 0 ? red : green, buoyMat);
            go.AddComponent<Bobber>(b => { b.draft = -0.1f; b.tiltFollow = 1f; b.heading = i * 30f; });
        }

        // Start arch with a chequered banner.
        var arch = new GameObject("Start Arch", new Vector3(0f, 0f, -30f));
        arch.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        AddMesh(arch, Meshes.Arch(14f, 0.7f, new Color(0.95f, 0.95f, 0.95f), new Color(0.9f, 0.15f, 0.1f)), new Material("Arch") { smoothness = 0.4f });
        var banner = new GameObject("Finish Banner", new Vector3(0f, 5.3f, -30f));
        banner.transform.rotation = arch.transform.rotation;
        AddMesh(banner, Meshes.Box(new Vector3(9f, 1.2f, 0.1f), Color.white), new Material("Banner") { mainTexture = Textures.Checkered(16, 2, 16), smoothness = 0.1f });

        // Spectators on the big island's shore, facing the course.
        var stand = new GameObject("Stand", islandAt + standLocal with { Y = MathF.Max(0.6f, bigIsland.HeightAt(standLocal.X, standLocal.Z)) - 0.3f });
        // This yaw turns local +Z away from the course, which leaves the stand's local -Z side
        // facing it.
        stand.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-toCourse.X, -toCourse.Z));
        AddMesh(stand, Meshes.Stand(12f, 4), new Material("Stand"));

        // The cruising boat with spray at the stern.
        var style = BoatStyle.Shop[3];
        var boat = new GameObject("Showcase Boat", new Vector3(20f, 0f, 0f));
        AddMesh(boat, Meshes.Boat(style), new Material("Boat") { smoothness = 0.6f });
        boat.AddComponent<Bobber>(b => { b.cruiseSpeed = 7f; b.circleRadius = 20f; b.tiltFollow = 0.7f; b.draft = 0.05f; });
        var spray = new GameObject("Spray", new Vector3(20f, 0f, 0f));
        spray.transform.SetParent(boat.transform, false);
        // The stern is on the local +Z side: half the hull length reaches the end of the boat and
        // 0.3 more puts the spray just behind it. This local position replaces the one given at
        // construction, so it must come after SetParent.
        spray.transform.localPosition = new Vector3(0f, -0.05f, style.length * 0.5f + 0.3f);
        spray.AddComponent<ParticleSystem>(ParticlePresets.ShowcaseSpray.ApplyTo);

        var marker = new GameObject("Place Marker");
        marker.transform.SetParent(boat.transform, false);
        marker.AddComponent<BillboardSprite>(m => { m.sprite = new Sprite(Textures.MarkerArrow(new Color(1f, 0.8f, 0.1f)), "marker"); m.size = new Vector2(0.8f, 0.8f); m.offset = new Vector3(0f, 2.3f, 0f); });

        // A second boat going the other way, and a police boat at rest.
        var boat2 = new GameObject("Showcase Boat 2", new Vector3(-26f, 0f, 0f));
        AddMesh(boat2, Meshes.Boat(BoatStyle.Shop[1]), new Material("Boat") { smoothness = 0.6f });
        boat2.AddComponent<Bobber>(b => { b.cruiseSpeed = -5f; b.circleRadius = 38f; b.tiltFollow = 0.7f; b.draft = 0.05f; });
        var police = new GameObject("Police Boat", new Vector3(8f, 0f, -40f));
        AddMesh(police, Meshes.Boat(BoatStyle.Police), new Material("Police") { smoothness = 0.6f });
        police.AddComponent<Bobber>(b => { b.heading = 70f; b.draft = 0.05f; });

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>(c => { c.fieldOfView = 55f; c.farClipPlane = 900f; c.nearClipPlane = 0.3f; });
        // Added but switched off, so the blur has no effect until something enables it.
        camGo.AddComponent<MotionBlur>(m => { m.amount = 0.4f; m.enabled = false; });
        camGo.AddComponent<OrbitCamera>(o => { o.follow = boat.transform; o.radius = 13f; o.height = 3.8f; o.speed = 7f; o.startAngle = 150f; o.lookHeight = 0.8f; });

        UiDemo.Build(engine);
    }

    /// <summary>
    /// Creates one island and plants up to 26 trees and bushes on it. The seed sets the object's
    /// name, the plant meshes and the random sequence, so the same seed and shape repeat the same
    /// layout. keepClear is in island-local X and Z; null means no clearing.
    /// </summary>
    private static void BuildIsland(Vector3 at, IslandShape shape, int seed, Vector2? keepClear = null)
    {
        var go = new GameObject("Island " + seed, at);
        AddMesh(go, Meshes.Island(shape), new Material("Island") { smoothness = 0.05f });
        var rng = new Random(seed * 101);
        var palms = new[] { Meshes.PalmTree(7f, seed), Meshes.PalmTree(8.5f, seed + 10), Meshes.PalmTree(6f, seed + 20) };
        var pines = new[] { Meshes.PineTree(9f, seed), Meshes.PineTree(7f, seed + 5) };
        var bushes = new[] { Meshes.Bush(1.6f, seed), Meshes.Bush(2.2f, seed + 3) };
        var plantMat = new Material("Plants") { smoothness = 0.05f, doubleSided = true };
        int placed = 0;
        // Rejected spots use up a try as well, so the loop ends after 300 even if fewer than 26
        // plants found room.
        for (int tries = 0; tries < 300 && placed < 26; tries++)
        {
            // The square root spreads points evenly over the disc; without it they would crowd the
            // centre. The 0.85 keeps them off the outer rim. Each draw advances the shared
            // generator, so adding or reordering one changes the planting that follows.
            float a = (float)rng.NextDouble() * MathF.Tau, r = shape.radius * MathF.Sqrt((float)rng.NextDouble()) * 0.85f;
            float x = MathF.Cos(a) * r, z = MathF.Sin(a) * r;
            float y = shape.HeightAt(x, z);
            if (y < 0.5f) continue;
            if (keepClear is { } k && Vector2.Distance(k, new Vector2(x, z)) < 10f) continue;
            Mesh mesh;
            // Height picks the plant, and the low band is tested first: palms up to 1.5 above the
            // beach top, nothing above three quarters of the height, and between them pines 55% of
            // the time, bushes otherwise. With a height of 10, ground above 7.5 stays bare.
            if (y < shape.beachTop + 1.5f) mesh = palms[rng.Next(palms.Length)];
            else if (y > shape.height * 0.75f) continue;
            else mesh = rng.NextDouble() < 0.55 ? pines[rng.Next(pines.Length)] : bushes[rng.Next(bushes.Length)];
            // Lowering the plant by 0.2 buries its base, so no gap shows under it on sloping
            // ground.
            var tree = new GameObject("Tree", at + new Vector3(x, y - 0.2f, z));
            tree.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.Tau);
            float s = 0.8f + (float)rng.NextDouble() * 0.4f;
            tree.transform.localScale = new Vector3(s, s, s);
            AddMesh(tree, mesh, plantMat);
            placed++;
        }
    }

    private static void AddMesh(GameObject go, Mesh mesh, Material material)
    {
        go.AddComponent<MeshFilter>(f => f.mesh = mesh);
        go.AddComponent<MeshRenderer>(r => r.sharedMaterial = material);
    }
}
