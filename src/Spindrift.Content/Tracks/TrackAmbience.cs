using Spindrift.Content.Race;

namespace Spindrift.Content.Tracks;

/// <summary>
/// The moving scenery of a course: a windmill, a blimp circling the course, a waterfall, a signal
/// tower by the start, the plane that flies over when the player passes its trigger, and rain.
/// Placed by distance along the course so every course gets them where there is room.
/// </summary>
public static class TrackAmbience
{
    public static void Build(CourseLayout layout)
    {
        var root = new GameObject("Ambience");
        root.transform.SetParent(layout.Root.transform);
        var g = layout.Terrain.Geometry;
        bool land = !layout.Data.OpenWater;

        Windmill(root.transform, Beside(layout, g.Length * 0.3f, +1f, 34f), land);
        if (land) Waterfall(root.transform, layout, g.Length * 0.5f);
        SignalTower(root.transform, Beside(layout, 8f, -1f, 7f));

        var centre = new GameObject("CourseCentre");
        centre.transform.SetParent(root.transform);
        var mid = (g.Min + g.Max) * 0.5f;
        centre.transform.position = new Vector3(mid.X, 55f, mid.Y);
        float orbit = MathF.Max(60f, 0.35f * MathF.Min(g.Max.X - g.Min.X, g.Max.Y - g.Min.Y));
        var blimp = TrackRules.Part(root.transform, "Blimp", Blimp, new Vector3(mid.X + orbit, 55f, mid.Y), Quaternion.Identity, local: false);
        blimp.AddComponent<OrbitingProp>(r => { r.target = centre.transform; r.speedMod = 1.5f; });
    }

    /// <summary>A spot on the bank beside the course: <paramref name="side"/> +1 left, −1 right, <paramref name="beyond"/> past the water's edge.</summary>
    private static Vector3 Beside(CourseLayout layout, float along, float side, float beyond)
    {
        var g = layout.Terrain.Geometry;
        var p = g.PointAt(along, out var t, out float hw);
        var left = new Vector2(t.Y, -t.X);
        var at = p + left * side * (hw + beyond);
        return new Vector3(at.X, MathF.Max(0f, layout.Terrain.Height(at.X, at.Y)), at.Y);
    }

    private static void Windmill(Transform parent, Vector3 at, bool land)
    {
        if (!land) TrackRules.Part(parent, "MillIsland", Meshes.Cylinder(7f, 2f, new Color(0.85f, 0.78f, 0.55f), 14), at + new Vector3(0, 0.2f, 0), Quaternion.Identity, local: false);
        var mill = TrackRules.Part(parent, "Windmill", TrackArt.WindmillTower, at + new Vector3(0, land ? 0f : 1.2f, 0), Quaternion.Identity, local: false);
        var sails = TrackRules.Part(mill.transform, "Sails", TrackArt.WindmillSails, new Vector3(0, 10f, -3.2f), Quaternion.Identity);
        sails.AddComponent<SpinningProp>(r => { r.z = 1f; r.speed = 0.6f; });
    }

    /// <summary>A cliff on the outer bank with a sheet of falling water whose texture scrolls.</summary>
    private static void Waterfall(Transform parent, CourseLayout layout, float along)
    {
        var g = layout.Terrain.Geometry;
        var p = g.PointAt(along, out var t, out float hw);
        var right = new Vector2(-t.Y, t.X);
        var foot = p + right * (hw + 3f);
        // Facing the channel: the cliff (built toward +Z) stands on the bank behind the falling water.
        var facing = MathUtil.LookRotation(new Vector3(-right.X, 0, -right.Y), Vector3.UnitY);
        var fall = new GameObject("Waterfall");
        fall.transform.SetParent(parent);
        fall.transform.SetPositionAndRotation(new Vector3(foot.X, -0.3f, foot.Y) + new Vector3(right.X, 0, right.Y) * 2f, facing);
        TrackRules.Part(fall.transform, "Cliff", TrackArt.Cliff(16f, 12f), Vector3.Zero, Quaternion.Identity);
        var sheet = TrackRules.Part(fall.transform, "Water", TrackArt.WaterfallSheet(9f, 12f), new Vector3(0, 0, -1.2f), Quaternion.Identity);
        var r = sheet.GetComponent<MeshRenderer>()!;
        r.sharedMaterial = new Material(Color.white, "waterfall")
        {
            shader = ShaderKind.Transparent, mainTexture = TrackArt.WaterfallTexture, doubleSided = true,
            emissionColor = new Color(0.25f, 0.3f, 0.35f), mainTextureScale = new Vector2(1f, 2f),
        };
        r.castShadows = false;
        sheet.AddComponent<TextureAnimation>();
        var mist = new GameObject("Mist");
        mist.transform.SetParent(fall.transform, false);
        mist.transform.localPosition = new Vector3(0, 0.3f, -2.8f);
        mist.AddComponent<ParticleSystem>(ps =>
        {
            ps.maxParticles = 40; ps.emission.rateOverTime = 14f; ps.startColor = new Color(1f, 1f, 1f, 0.45f); ps.endColor = new Color(1f, 1f, 1f, 0f);
            ps.startSize = 1.5f; ps.endSizeMultiplier = 3f; ps.startSpeed = 1.2f; ps.startLifetime = 2f; ps.shapeRadius = 3.5f; ps.texture = TrackArt.Puff;
        });
    }

    /// <summary>A tower by the start whose three lamps light one after another, a second each.</summary>
    private static void SignalTower(Transform parent, Vector3 at)
    {
        var tower = TrackRules.Part(parent, "SignalTower", Meshes.Cylinder(0.4f, 12f, new Color(0.3f, 0.3f, 0.33f), 8), at + new Vector3(0, 6f, 0), Quaternion.Identity, local: false);
        var colours = new[] { new Color(1f, 0.15f, 0.1f, 1f), new Color(1f, 0.7f, 0.1f, 1f), new Color(0.2f, 1f, 0.35f, 1f) };
        var lamps = new GameObject[3];
        for (int i = 0; i < 3; i++)
            lamps[i] = TrackRules.Part(tower.transform, "Lamp" + i, Meshes.Sphere(0.75f, Color.white, 5, 8), new Vector3(0, 6.8f - i * 1.7f, 0), Quaternion.Identity, glow: colours[i]);
        tower.AddComponent<SignalLamps>(c => { c.lamp1 = lamps[0]; c.lamp2 = lamps[1]; c.lamp3 = lamps[2]; });
    }

    /// <summary>
    /// The plane of the plane scenes: it waits out of sight (hidden by the player's wrong-way rules) and
    /// flies straight over the course, propeller turning, once the player passes the plane trigger near the start.
    /// </summary>
    public static GameObject Plane(CourseLayout layout)
    {
        var g = layout.Terrain.Geometry;
        var mid = (g.Min + g.Max) * 0.5f;
        var across = Vector3.Normalize(new Vector3(g.Max.X - g.Min.X, 0, g.Max.Y - g.Min.Y));
        var plane = new GameObject("plane");
        plane.transform.SetParent(layout.Root.transform);
        // The plane flies along its own left axis: that axis points across the course.
        plane.transform.rotation = MathUtil.LookRotation(new Vector3(-across.Z, 0, across.X), Vector3.UnitY);
        plane.transform.position = new Vector3(mid.X, 42f, mid.Y) - across * 330f;
        var model = TrackRules.Part(plane.transform, "Model", Meshes.Aircraft(new Color(0.92f, 0.92f, 0.95f), new Color(0.85f, 0.15f, 0.12f)),
            Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        model.transform.localScale = new Vector3(1.6f, 1.6f, 1.6f);
        var fan = new GameObject("Fan");
        fan.transform.SetParent(plane.transform, false);
        fan.transform.localPosition = new Vector3(-1.6f * 3.85f, 0f, 0f);
        TrackRules.Part(fan.transform, "Blades", TrackArt.Propeller, Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        plane.AddComponent<PlaneFlight>(a => { a.PlaneSpeed = 34f; a.FanSpeed = 1440f; a.fan = fan; });
        plane.AddComponent<AudioSource>(a => { a.clip = Sounds.EngineHum; a.loop = true; a.playOnAwake = true; a.pitch = 1.8f; a.volume = 0.5f; a.spatialBlend = 1f; a.minDistance = 30f; a.maxDistance = 400f; });
        return plane;
    }

    /// <summary>Rain: the sun goes out, the sky and fog close in, and drops fall round the camera.</summary>
    public static void Rain(Transform camera)
    {
        var sun = Objects.FindObjectOfType<Light>();
        new GameObject("RainEnvironment").AddComponent<RainEnvironment>(r => r.DirLight = sun?.gameObject);
        RenderSettings.fogDensity = MathF.Max(RenderSettings.fogDensity, 0.006f);
        var drops = new GameObject("Rain");
        drops.transform.SetParent(camera, false);
        drops.transform.localPosition = new Vector3(0, 12f, -10f);
        drops.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        drops.AddComponent<ParticleSystem>(p =>
        {
            p.maxParticles = 400; p.emission.rateOverTime = 380f; p.simulationSpace = ParticleSimulationSpace.World;
            p.blend = ParticleBlend.Additive; p.texture = TrackArt.Puff;
            p.startColor = new Color(0.5f, 0.55f, 0.65f, 0.8f); p.endColor = new Color(0.5f, 0.55f, 0.65f, 0.5f);
            p.startSize = 0.16f; p.endSizeMultiplier = 1f; p.startSpeed = 20f; p.startLifetime = 0.8f; p.drag = 0f;
            p.coneAngle = 6f; p.shapeRadius = 16f; p.randomness = 0.2f;
        });
    }

    private static Mesh Blimp => s_blimp ??= MakeBlimp();
    private static Mesh? s_blimp;

    private static Mesh MakeBlimp()
    {
        var b = new MeshBuilder();
        // Long along X: facing the centre of its orbit, it travels nose (+X) first.
        b.Sphere(Vector3.Zero, 3f, 8, 14, new Color(0.95f, 0.95f, 0.97f), new Vector3(3.2f, 1f, 1f));
        b.Box(new Vector3(0.5f, -3.1f, 0), new Vector3(3f, 0.8f, 1.2f), new Color(0.25f, 0.25f, 0.28f));
        b.Box(new Vector3(-8.3f, 1.8f, 0), new Vector3(2f, 2.4f, 0.2f), new Color(0.85f, 0.15f, 0.12f));
        b.Box(new Vector3(-8.3f, 0f, 0), new Vector3(2f, 0.2f, 4f), new Color(0.85f, 0.15f, 0.12f));
        b.Box(new Vector3(0f, 0f, 3.02f), new Vector3(8f, 1.2f, 0.05f), new Color(0.85f, 0.15f, 0.12f));
        b.Box(new Vector3(0f, 0f, -3.02f), new Vector3(8f, 1.2f, 0.05f), new Color(0.85f, 0.15f, 0.12f));
        return b.Build("blimp");
    }
}
