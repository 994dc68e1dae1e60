using Spindrift.Content.Boats;
using Spindrift.Vehicles;

namespace Spindrift.Content.Race;

/// <summary>
/// Builds what the track's rules act on: respawn and direction volumes, hazards (mines and rocks,
/// the train crossing, logs), jumps with their slow motion, crowd and bush volumes, floating buoys,
/// the police boat, and what every boat carries for them (explosion, spray, respawn, driver).
/// Each builder hands its components the references they need.
/// </summary>
public static class TrackRules
{
    /// <summary>Hazards live on this layer so the computer drivers' obstacle rays see them (the boats have their own).</summary>
    public const int HazardLayer = 10;
    public const int HazardMask = 1 << HazardLayer;
    /// <summary>Things that cross the course (the trains): drivers wait for them rather than steer round.</summary>
    public const int CrossingLayer = 11;
    public const int CrossingMask = 1 << CrossingLayer;

    /// <summary>The police boat's top speed (km/h): faster than any shop boat, so it can close in.</summary>
    public const float PoliceTopSpeed = 124f;
    public const string PoliceName = "Police";

    private static readonly Color Beacon = new(1f, 0.75f, 0.15f, 1f);

    // ================================================================ volumes

    /// <summary>A respawn volume ("cp") across the channel; a boat put back here faces along the course.</summary>
    public static void RespawnVolume(GameObject at, float halfWidth)
    {
        at.tag = CourseVolumeKind.Respawn;
        at.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(2f * halfWidth + 8f, 12f, 4f); c.center = new Vector3(0, 2f, 0); });
    }

    /// <summary>A direction volume ("Wrongway"): its forward axis points the way the course runs.</summary>
    public static void DirectionVolume(GameObject at, float halfWidth, float length)
    {
        at.tag = CourseVolumeKind.Direction;
        at.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(2f * halfWidth + 8f, 12f, MathF.Max(4f, length)); c.center = new Vector3(0, 2f, 0); });
    }

    /// <summary>A crowd volume ("Clap") across the channel: the player's boat passing hears a cheer.</summary>
    public static GameObject CrowdVolume(Transform parent, Vector3 position, Quaternion rotation, float halfWidth) =>
        AcrossChannel(parent, "Clap", WrongWay.CrowdTag, position, rotation, halfWidth);

    /// <summary>The plane trigger ("planeon") across the channel.</summary>
    public static GameObject PlaneTrigger(Transform parent, Vector3 position, Quaternion rotation, float halfWidth) =>
        AcrossChannel(parent, "PlaneTrigger", WrongWay.PlaneTriggerTag, position, rotation, halfWidth);

    private static GameObject AcrossChannel(Transform parent, string name, string tag, Vector3 position, Quaternion rotation, float halfWidth)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.SetParent(parent);
        go.transform.SetPositionAndRotation(position, rotation);
        go.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(2f * halfWidth + 8f, 12f, 4f); c.center = new Vector3(0, 2f, 0); });
        return go;
    }

    /// <summary>A time checkpoint ("Timer"): a gate of two glowing green posts with a trigger between them.</summary>
    public static TimerCheck TimeCheckpoint(GameObject at, float halfWidth, GameObject indicator, AudioSource sound)
    {
        at.tag = CourseVolumeKind.TimeCheckpoint;
        at.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(2f * halfWidth, 12f, 4f); c.center = new Vector3(0, 2f, 0); });
        var green = new Color(0.2f, 0.95f, 0.4f, 1f);
        for (int s = -1; s <= 1; s += 2)
        {
            var post = Part(at.transform, "Post", TrackArt.Lamp(green), new Vector3(s * halfWidth, 2.5f, 0), Quaternion.Identity, glow: green);
            post.transform.localScale = new Vector3(1.6f, 25f, 1.6f);
        }
        var banner = Part(at.transform, "Banner", Meshes.Box(new Vector3(2f * halfWidth, 0.5f, 0.3f), green), new Vector3(0, 5.2f, 0), Quaternion.Identity, glow: green);
        banner.GetComponent<MeshRenderer>()!.castShadows = false;
        return at.AddComponent<TimerCheck>(t => { t.TimeImage = indicator; t.soundPickup = TrackArt.Pickup; t.soundSource = sound; });
    }

    // ================================================================ hazards

    /// <summary>A hazard of one of the course file's kinds at a placed volume.</summary>
    public static void Hazard(GameObject at, string kind, float radius, float halfWidth)
    {
        switch (kind)
        {
            case HazardKinds.Death: Mines(at, radius); break;
            case HazardKinds.Train: TrainCrossing(at, halfWidth); break;
            case HazardKinds.Log: Log(at, radius); break;
        }
    }

    /// <summary>Sea mines (or, for a wide volume, a reef of rocks ringed by mines) on the hazard layer.</summary>
    private static void Mines(GameObject at, float radius)
    {
        int count = radius <= 3f ? 1 : 3;
        var rng = new Random((int)(at.transform.position.X * 31 + at.transform.position.Z));
        if (radius > 5f)
        {
            var rock = Part(at.transform, "Rock", TrackArt.Rock(rng.Next(1, 6)), Vector3.Zero, Quaternion.Identity);
            rock.tag = HazardKinds.Death;
            rock.layer = HazardLayer;
            rock.AddComponent<SphereCollider>(c => c.radius = 2.4f);
        }
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count + 0.4f;
            var p = count == 1 ? Vector3.Zero : new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (radius * 0.7f);
            var mine = Part(at.transform, "Mine", TrackArt.Mine, p + new Vector3(0, 0.15f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, a));
            mine.tag = HazardKinds.Death;
            mine.layer = HazardLayer;
            mine.AddComponent<SphereCollider>(c => c.radius = 1.3f);
        }
    }

    /// <summary>A floating log lying half across the channel.</summary>
    private static void Log(GameObject at, float radius)
    {
        float length = MathF.Max(4f, radius * 1.6f);
        var log = Part(at.transform, "Log", Meshes.Log(length, 0.45f), new Vector3(0, 0.05f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.35f));
        log.tag = HazardKinds.Log;
        log.layer = HazardLayer;
        log.AddComponent<BoxCollider>(c => c.size = new Vector3(length, 0.9f, 0.9f));
    }

    /// <summary>
    /// A railway crossing the channel on a low causeway at the water: the train shuttles between its
    /// "back" and "fwd" volumes in the banks, so a boat must time its crossing.
    /// </summary>
    private static void TrainCrossing(GameObject at, float halfWidth)
    {
        // Long tunnels in the banks: the train spends most of its run out of the boats' way.
        float reach = halfWidth + 70f;
        var across = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var track = new MeshBuilder();
        track.Box(Vector3.Zero, new Vector3(2f * reach + 20f, 0.12f, 3.4f), new Color(0.45f, 0.36f, 0.26f));
        for (float x = -reach - 10f; x <= reach + 10f; x += 1.6f)
            track.Box(new Vector3(x, 0.09f, 0), new Vector3(0.35f, 0.06f, 3.6f), new Color(0.3f, 0.22f, 0.15f));
        for (int s = -1; s <= 1; s += 2)
            track.Box(new Vector3(0, 0.16f, s * 0.75f), new Vector3(2f * reach + 20f, 0.1f, 0.12f), new Color(0.55f, 0.55f, 0.58f));
        Part(at.transform, "Causeway", track.Build("causeway"), new Vector3(0, 0.02f, 0), Quaternion.Identity);
        // Warning beacons where the line meets the banks.
        for (int s = -1; s <= 1; s += 2)
            BeaconPost(at.transform, new Vector3(s * (halfWidth - 1f), 0f, 3.2f));

        for (int s = -1; s <= 1; s += 2)
        {
            var end = new GameObject(s < 0 ? "TrainBack" : "TrainFwd") { tag = s < 0 ? ShuttleTrain.BackTag : ShuttleTrain.ForwardTag };
            end.transform.SetParent(at.transform, false);
            end.transform.localPosition = new Vector3(s * reach, 1.5f, 0);
            end.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(3f, 6f, 6f); });
        }

        var train = new GameObject("Train") { tag = HazardKinds.Train, layer = CrossingLayer };
        train.transform.SetParent(at.transform, false);
        // Heading for the "back" end first (the train's forward is its local −Z).
        train.transform.localPosition = new Vector3(reach * 0.3f, 0.2f, 0);
        train.transform.localRotation = across;
        const float carLength = 8.3f;
        var colours = new[] { new Color(0.85f, 0.15f, 0.12f), new Color(0.95f, 0.8f, 0.2f) };
        for (int i = 0; i < 2; i++)
        {
            var car = Part(train.transform, i == 0 ? "Locomotive" : "Carriage", Meshes.TrainCarriage(colours[i], locomotive: i == 0),
                new Vector3(0, 0, (i - 0.5f) * carLength), Quaternion.Identity);
            car.layer = CrossingLayer;
        }
        train.AddComponent<BoxCollider>(c => { c.size = new Vector3(2.8f, 3.2f, 2f * carLength); c.center = new Vector3(0, 1.4f, 0); });
        train.AddComponent<Rigidbody>(rb => { rb.isKinematic = true; rb.useGravity = false; });
        train.AddComponent<ShuttleTrain>(t => t.speed = 18);
        train.AddComponent<AudioSource>(a => { a.clip = Sounds.Horn; a.spatialBlend = 1f; a.minDistance = 15f; a.maxDistance = 160f; });
    }

    // ================================================================ jumps

    /// <summary>A jump: a ramp rising along the course, a slow-motion volume over its lip, a hovering camera
    /// drone that spins during the slow motion, beacons on the lip, and a crowd stand on the bank.</summary>
    public static SlowMotionJump Jump(GameObject at, float radius, float halfWidth, Func<Vector3, float>? ground = null)
    {
        float width = MathF.Max(8f, radius * 2f);
        const float length = 14f, height = 2.2f;
        var orange = new Color(0.95f, 0.45f, 0.1f);
        var ramp = Part(at.transform, "Ramp", Meshes.Ramp(width, length, height, new Color(0.78f, 0.5f, 0.26f), orange), Vector3.Zero, Quaternion.Identity);
        // The solid slope runs on under the water so a hull meets the face, never an edge; it ends at the lip.
        float pitch = MathF.Atan2(height, length);
        const float underWater = 10f, thickness = 1f;
        float slopeLength = MathF.Sqrt(length * length + height * height) + underWater;
        var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
        var lip = new Vector3(0, height, -length * 0.5f);
        var down = Vector3.Transform(Vector3.UnitZ, slope);
        var up = Vector3.Transform(Vector3.UnitY, slope);
        var centre = lip + down * (slopeLength * 0.5f) - up * (thickness * 0.5f);
        var solid = new GameObject("RampSurface");
        solid.transform.SetParent(ramp.transform, false);
        solid.transform.localPosition = centre;
        solid.transform.localRotation = slope;
        solid.AddComponent<BoxCollider>(c => { c.size = new Vector3(width, thickness, slopeLength); c.friction = 0.05f; });
        solid.AddComponent<WaterCollisionChecker>();

        for (int s = -1; s <= 1; s += 2)
            BeaconPost(at.transform, new Vector3(s * (width * 0.5f + 0.6f), height - 1.2f, -length * 0.5f));

        var drone = Part(at.transform, "JumpCamera", TrackArt.CameraDrone, new Vector3(width * 0.5f + 7f, 8f, -length * 0.5f - 6f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.9f));
        drone.AddComponent<SpinLogic>(s => { s.enabled = false; s.i_direction = 4; });

        var slowMo = new GameObject("SlowMotion");
        slowMo.transform.SetParent(at.transform, false);
        slowMo.transform.localPosition = new Vector3(0, height + 1.5f, -length * 0.5f - 1.5f);
        slowMo.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(width, 4f, 3f); });
        slowMo.AddComponent<AudioSource>();

        // A stand of spectators on the bank beside the jump, and their cheer as the boats come up.
        var left = Vector3.Transform(-Vector3.UnitX, at.transform.rotation);
        var standAt = at.transform.position + left * (halfWidth + 12f);
        standAt.Y = MathF.Max(0.3f, ground?.Invoke(standAt) ?? 0.3f);
        var stand = Part(at.transform.parent ?? at.transform, "Stand", Meshes.Stand(20f, 4), standAt, MathUtil.LookRotation(-left, Vector3.UnitY), local: false);
        stand.GetComponent<MeshRenderer>()!.castShadows = true;
        CrowdVolume(at.transform, at.transform.position + Vector3.Transform(new Vector3(0, 0, length * 0.5f + 14f), at.transform.rotation),
            at.transform.rotation, halfWidth);

        return slowMo.AddComponent<SlowMotionJump>(s => { s.camera = drone; s.YahooClip = TrackArt.Yahoo; });
    }

    // ================================================================ the banks

    /// <summary>A bush at the water's edge: a boat brushing it sets its leaves flying.</summary>
    public static void Bush(Transform parent, Vector3 position, float groundHeight, VehicleSelected? spawner)
    {
        var bush = Part(parent, "Bush", Meshes.Bush(2.2f, (int)MathF.Abs(position.X)), position with { Y = MathF.Max(0.1f, groundHeight) }, Quaternion.Identity, local: false);
        bush.AddComponent<SphereCollider>(c => { c.isTrigger = true; c.radius = 5f; });
        bush.AddComponent<BushLeafEmitter>(b => b.spawner = spawner);
    }

    /// <summary>A marker buoy that floats on the water and bobs.</summary>
    public static void FloatingBuoy(Transform parent, Vector3 position, bool red, bool bobs)
    {
        var buoy = Part(parent, "Buoy", Meshes.Buoy(red), position with { Y = -0.4f }, Quaternion.Identity, local: false);
        buoy.AddComponent<SphereCollider>(c => c.radius = 0.6f);
        buoy.AddComponent<Rigidbody>(rb => { rb.mass = 1f; rb.drag = 1.5f; rb.angularDrag = 3f; });
        buoy.AddComponent<FloatObject>();
        if (bobs) buoy.AddComponent<BuoyBob>(f => { f.forcePowerPositive = 3f; f.forcePowerNegative = 2f; });
    }

    /// <summary>A post with a lamp that blinks (its own glow, on the lamp's own material).</summary>
    public static GameObject BeaconPost(Transform parent, Vector3 localPosition)
    {
        var post = Part(parent, "Beacon", TrackArt.BeaconPost, localPosition + new Vector3(0, 1.1f, 0), Quaternion.Identity);
        var lamp = Part(post.transform, "Lamp", TrackArt.BeaconLamp, new Vector3(0, 1.1f, 0), Quaternion.Identity, glow: Beacon);
        lamp.AddComponent<EmissionController>();
        return post;
    }

    // ================================================================ boats

    /// <summary>What the player's boat carries for the track's rules: the wrong-way and respawn rules, the
    /// explosion and bush burst, spray, the crash slow motion and the driver's steering.</summary>
    public static void DressPlayer(GameObject boat, BoatStyle style)
    {
        var model = boat.transform.Find("Model")!.gameObject;
        var boom = Explosion(boat.transform);
        var leaves = Leaves(boat.transform);
        var driver = Driver(boat.transform, style);
        // The driver banks and lifts with the hull.
        boat.GetComponent<HullAttitude>()?.parts.Add(driver.transform);
        DressSpray(boat);
        boat.AddComponent<WrongWay>(w =>
        {
            w.BoomEffect = boom;
            w.ObjectsToOff = VisibleParts(boat, model, driver);
            w.BushParticles = leaves;
            w.CrowdSound = Sounds.Cheer;
            w.boat_destroy_clip = Sounds.Crash;
        });
        boat.AddComponent<SlowMotionWhenCollide>(s => s.CollisionSound = Sounds.Crash);
    }

    /// <summary>What an opponent (or the police boat) carries: its own respawn, explosion and spray, and
    /// eyes for the hazards.</summary>
    public static void DressOpponent(GameObject boat)
    {
        var model = boat.transform.Find("Model")!.gameObject;
        var boom = Explosion(boat.transform);
        DressSpray(boat);
        boat.AddComponent<AIPosSetter>(a => { a.BoomEffect = boom; a.ObjectsToOff = VisibleParts(boat, model, null); });
        var ai = boat.GetComponent<AIDriver>();
        if (ai != null) { ai.obstacleMask |= HazardMask; ai.waitMask = CrossingMask; }
    }

    /// <summary>The police boat: fast, with flashing lights and a siren; it lies in wait at its post until
    /// the player comes by, then hunts the player and sits on their stern, closing on a boat that slows.</summary>
    public static Template PoliceBoat(WaypointCircuit? course, Vector3[] avoid) => new(PoliceName, root =>
    {
        var style = BoatStyle.Police;
        BoatTemplates.Assemble(root, style, Tags.AI, PoliceTopSpeed);
        root.name = PoliceName;
        root.AddComponent<AIDriver>(a => { a.skill = 1f; a.passRadius = 10f; a.waypoints = course; a.hunt = GameObject.FindWithTag(Tags.Player)?.transform; a.waitForQuarry = true; a.huntRange = 110f; a.tailDistance = 9f;
            a.obstacleMask = 1 << BoatTemplates.BoatLayer; a.avoidCircles = avoid; });
        DressOpponent(root);
        float deckY = style.freeboard, wz = style.length * 0.08f - style.length * 0.19f;
        var red = new Color(1f, 0.1f, 0.08f, 1f);
        var blue = new Color(0.15f, 0.35f, 1f, 1f);
        // The light bar stands on the hull's model, so it banks and lifts with it.
        var lamps = new GameObject("LightBar");
        lamps.transform.SetParent(root.transform.Find("Model") ?? root.transform, false);
        lamps.transform.localPosition = new Vector3(0, deckY + 0.72f, wz + 0.26f);
        Part(lamps.transform, "Red", TrackArt.Lamp(red), new Vector3(-0.26f, 0, 0), Quaternion.Identity, glow: red).AddComponent<EmissionController>();
        var blueLamp = Part(lamps.transform, "Blue", TrackArt.Lamp(blue), new Vector3(0.26f, 0, 0), Quaternion.Identity, glow: blue);
        blueLamp.AddComponent<EmissionController>();
        root.AddComponent<AudioSource>(a =>
        {
            a.clip = TrackArt.Siren; a.loop = true; a.playOnAwake = true; a.volume = 0.55f;
            a.spatialBlend = 1f; a.minDistance = 12f; a.maxDistance = 220f;
        });
    });

    /// <summary>What blinks in a respawn: the hull model, the driver, and the boat's lights where it has them.</summary>
    private static GameObject[] VisibleParts(GameObject boat, GameObject model, GameObject? driver)
    {
        var parts = new List<GameObject> { model };
        if (driver != null) parts.Add(driver);
        // The lamps ride on the model; the headlights' pool on the water is the boat's own child.
        if (boat.transform.Find("HeadlightBeam") is { } t && t.gameObject.activeSelf) parts.Add(t.gameObject);
        return parts.ToArray();
    }

    private static void DressSpray(GameObject boat)
    {
        var hull = boat.GetComponent<BoatController>()!;
        float beam = hull.hullWidth, length = hull.hullLength;
        var sprays = new ParticleSystem[2];
        for (int s = 0; s < 2; s++)
        {
            var go = new GameObject(s == 0 ? "SprayLeft" : "SprayRight");
            go.transform.SetParent(boat.transform, false);
            float side = s == 0 ? -1f : 1f;
            go.transform.localPosition = new Vector3(side * beam * 0.55f, 0f, -length * 0.15f);
            go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.9f);
            sprays[s] = go.AddComponent<ParticleSystem>(p =>
            {
                ParticlePresets.SideSpray.ApplyTo(p);
                p.emission.enabled = false; p.texture = TrackArt.Puff;
            });
        }
        var splash = new GameObject("Splash");
        splash.transform.SetParent(boat.transform, false);
        splash.transform.localPosition = new Vector3(-beam * 0.4f, 0f, length * 0.45f);
        splash.AddComponent<ParticleSystem>(p => { ParticlePresets.LandingSplash.ApplyTo(p); p.texture = TrackArt.Puff; });
        splash.AddComponent<AudioSource>(a => { a.clip = Sounds.Splash; a.playOnAwake = true; a.volume = 0.35f; a.spatialBlend = 1f; });
        splash.SetActive(false);
        boat.AddComponent<SplashSetter>(s => { s.particles = sprays; s.SplashObjects = [splash]; });
    }

    /// <summary>A fireball and smoke that play with a bang each time they are shown.</summary>
    private static GameObject Explosion(Transform boat)
    {
        var boom = new GameObject("BoomEffect");
        boom.transform.SetParent(boat, false);
        boom.transform.localPosition = new Vector3(0, 0.8f, 0);
        boom.AddComponent<ParticleSystem>(p => { ParticlePresets.Fireball.ApplyTo(p); p.texture = TrackArt.Puff; });
        var smoke = new GameObject("Smoke");
        smoke.transform.SetParent(boom.transform, false);
        smoke.AddComponent<ParticleSystem>(p => { ParticlePresets.WreckSmoke.ApplyTo(p); p.texture = TrackArt.Puff; });
        boom.AddComponent<AudioSource>(a => { a.clip = TrackArt.Explosion; a.playOnAwake = true; a.spatialBlend = 0.6f; });
        boom.SetActive(false);
        return boom;
    }

    private static GameObject Leaves(Transform boat)
    {
        var leaves = new GameObject("BushParticles");
        leaves.transform.SetParent(boat, false);
        leaves.transform.localPosition = new Vector3(0, 1f, 0);
        leaves.AddComponent<ParticleSystem>(p => { ParticlePresets.BushLeaves.ApplyTo(p); p.texture = TrackArt.Puff; });
        leaves.SetActive(false);
        return leaves;
    }

    /// <summary>The driver's wheel and gloves, and a helmet that leans, posed by the steering; they sit over
    /// the ones moulded into the boat, so the driver is seen to steer.</summary>
    private static GameObject Driver(Transform boat, BoatStyle style)
    {
        var (wheelAt, headAt, neckAt) = BoatModel.HelmPose(style);
        var driver = new GameObject("Driver");
        driver.transform.SetParent(boat, false);
        var wheel = Part(driver.transform, "Wheel", TrackArt.DriverHands, wheelAt, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.0f - MathF.PI / 2f));
        wheel.transform.localScale = new Vector3(0.78f, 0.78f, 0.78f);
        var neck = new GameObject("Neck");
        neck.transform.SetParent(driver.transform, false);
        neck.transform.localPosition = neckAt;
        var helmet = Part(neck.transform, "Helmet", Meshes.Sphere(0.18f, style.helmet, 6, 10), headAt - neckAt, Quaternion.Identity);
        helmet.transform.localScale = new Vector3(1f, 1.05f, 1.1f);
        // Seen from afar the boat's stand-in has the driver in it.
        BoatTemplates.SwitchWithBoat(wheel.GetComponent<MeshFilter>()!, boat);
        BoatTemplates.SwitchWithBoat(helmet.GetComponent<MeshFilter>()!, boat);
        var rest = wheel.transform.localRotation;
        var animator = driver.AddComponent<Animator>();
        const float turn = 1.2f, lean = 0.3f;
        animator.poses.Add(new Animator.Pose
        {
            part = wheel.transform, parameter = DriverSteerPose.SteerParameter,
            at0 = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn), at1 = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -turn),
        });
        animator.poses.Add(new Animator.Pose
        {
            part = neck.transform, parameter = DriverSteerPose.SteerParameter,
            at0 = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, lean), at1 = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -lean),
        });
        animator.SetFloat(DriverSteerPose.SteerParameter, 0.5f);
        driver.AddComponent<DriverSteerPose>(d => d.animator = animator);
        return driver;
    }

    // ================================================================ parts

    /// <summary>A child object drawing a mesh; <paramref name="glow"/> gives it its own glowing material.</summary>
    public static GameObject Part(Transform parent, string name, Mesh mesh, Vector3 position, Quaternion rotation, Color? glow = null, bool local = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        if (local) { go.transform.localPosition = position; go.transform.localRotation = rotation; }
        else go.transform.SetPositionAndRotation(position, rotation);
        go.AddComponent<MeshFilter>(f => f.mesh = mesh);
        var material = new Material(Color.white, name);
        if (glow is { } g)
        {
            material.emissionColor = g;
            material.EnableKeyword(EmissionController.Keyword);
        }
        go.AddComponent<MeshRenderer>(r => r.sharedMaterial = material);
        return go;
    }
}
