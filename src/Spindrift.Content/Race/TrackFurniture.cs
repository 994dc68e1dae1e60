using Spindrift.Content.Tracks;
using Spindrift.Vehicles;

namespace Spindrift.Content.Race;

/// <summary>
/// The track's rules in every race scene, whatever the mode: the course file's respawn and direction
/// volumes, hazards and jumps made real; bushes, buoys, the crowd at the start, the plane and its
/// trigger; the moving scenery and rain; the quality components; the motion button and the
/// brake-gas link; the wrong-way sign.
/// </summary>
public static class TrackFurniture
{
    /// <summary>Half width from which a jump can stand in mid-channel.</summary>
    public const float WideChannel = 22f;

    public static void Build(RaceBuilt race)
    {
        var layout = race.Layout;
        var g = layout.Terrain.Geometry;
        var root = layout.Root.transform;

        foreach (var v in layout.Respawns) TrackRules.RespawnVolume(v.gameObject, HalfWidthAt(layout, v));
        RespawnsBeforeHazards(layout);
        foreach (var v in layout.Directions) TrackRules.DirectionVolume(v.gameObject, HalfWidthAt(layout, v), 2f * v.radius);
        foreach (var v in layout.Hazards) TrackRules.Hazard(v.gameObject, v.kind, v.radius, HalfWidthAt(layout, v));
        foreach (var v in layout.Jumps)
        {
            // On a wide channel the ramp stands on the racing line; on a narrow one it moves over to the
            // left bank, leaving the opponents room to pass it.
            CourseBuilder.OnCourse(g, v.along, 0f, out _, out float hw, out var left);
            float r = Math.Clamp(MathF.Min(v.radius, hw * 0.3f), 4f, v.radius);
            v.radius = r;
            if (hw < WideChannel) v.transform.position += new Vector3(left.X, 0, left.Y) * MathF.Max(0f, hw - r - 2f);
            TrackRules.Jump(v.gameObject, r, hw, p => layout.Terrain.Height(p.X, p.Z));
        }
        KeepOpponentsOffTheRamps(race);

        // The crowd by the start line cheers each lap; bushes overhang the banks; buoys mark the first bends.
        var startAt = CourseBuilder.OnCourse(g, 12f, 0f, out var startRot, out float startHw, out _);
        TrackRules.CrowdVolume(root, startAt, startRot, startHw);
        var banks = new GameObject("Banks").transform;
        banks.SetParent(root);
        var spawner = race.PlayerStart.GetComponent<VehicleSelected>();
        if (!layout.Data.OpenWater)
            for (int i = 1; i < layout.Respawns.Length; i += 2)
            {
                var p = CourseBuilder.OnCourse(g, layout.Respawns[i].along + 20f, 0f, out _, out float hw, out var left);
                float side = i % 4 == 1 ? 1f : -1f;
                var at = p + new Vector3(left.X, 0, left.Y) * side * (hw - 1.5f);
                TrackRules.Bush(banks, at, layout.Terrain.Height(at.X, at.Z), spawner);
            }
        for (int i = 0; i < Math.Min(2, layout.Directions.Length); i++)
        {
            var p = CourseBuilder.OnCourse(g, layout.Directions[i].along, 0f, out _, out float hw, out var left);
            for (int s = -1; s <= 1; s += 2)
                TrackRules.FloatingBuoy(banks, p + new Vector3(left.X, 0, left.Y) * s * (hw - 4f), red: s < 0, bobs: true);
        }

        if (race.Setup.Plane)
        {
            var plane = TrackAmbience.Plane(layout);
            if (spawner != null) spawner.plane = plane;
            var at = CourseBuilder.OnCourse(g, g.Length * 0.1f, 0f, out var rot, out float hw, out _);
            TrackRules.PlaneTrigger(root, at, rot, hw);
        }
        TrackAmbience.Build(layout);
        if (layout.Data.Theme.Rain) TrackAmbience.Rain(race.Camera.transform);

        Quality(race);
        Controls(race);
        race.Hud.WrongWay.sprite = TrackArt.WrongWaySign;
        race.Hud.WrongWay.color = Color.white;
    }

    /// <summary>Both quality components: one sets every camera and particle budget by memory, the other the
    /// main camera and the water. A plainer water waits for 32-bit ARM machines.</summary>
    private static void Quality(RaceBuilt race)
    {
        var water = race.Layout.Root.GetComponentInChildren<WaterSurface>();
        GameObject? simple = null;
        if (water != null)
        {
            simple = new GameObject("Water32");
            simple.transform.SetParent(water.transform.parent, false);
            simple.transform.localPosition = water.transform.localPosition;
            var w = water;
            simple.AddComponent<WaterSurface>(s =>
            {
                s.mode = WaterMode.Simple; s.size = w.size; s.level = w.level; s.waves = w.waves;
                s.deepColor = w.deepColor; s.shallowColor = w.shallowColor; s.foamColor = w.foamColor;
            });
            simple.SetActive(false);
        }
        var quality = new GameObject("Quality");
        quality.AddComponent<SceneQualityByMemory>(o => { o.Water64bit = water?.gameObject; o.Water32bit = simple; });
        quality.AddComponent<CameraQualityByMemory>(o => { o.cam = race.Camera.GetComponent<Camera>(); o.Waterobj = water?.gameObject; });
    }

    /// <summary>The motion blur (a display setting and a key, no button on the race screen) and the brake button letting go of the gas.</summary>
    private static void Controls(RaceBuilt race)
    {
        var controls = race.Controls;
        // On the camera, which is always there: the on-screen controls hide on a desktop.
        race.Camera.gameObject.AddComponent<ControllerCar>(c => c.Motion = race.Camera.GetComponent<MotionBlur>());

        if (controls.gasPedal == null) return;
        var link = race.Hud.ControlsRoot.AddComponent<BrakeGasLink>(b => b.GasInput = controls.gasPedal.gameObject);
        foreach (var brake in new[] { controls.brakePedal?.gameObject, controls.brakeButton })
            brake?.AddComponent<PressEvents>(p => { p.onPress = link.BrakePress; p.onRelease = link.BrakeRelease; });
    }

    /// <summary>
    /// The jumps are the player's show: a computer boat that meets a ramp slowly or askew can balance on
    /// its lip with no water under its propeller, so the opponents steer round them like the hazards.
    /// </summary>
    private static void KeepOpponentsOffTheRamps(RaceBuilt race)
    {
        var jumps = race.Layout.Jumps;
        if (jumps.Length == 0) return;
        foreach (var boat in race.Opponents)
        {
            var driver = boat.GetComponent<AIDriver>();
            if (driver == null) continue;
            var circles = new Vector3[driver.avoidCircles.Length + jumps.Length];
            driver.avoidCircles.CopyTo(circles, 0);
            for (int i = 0; i < jumps.Length; i++)
            {
                var p = jumps[i].transform.position;
                circles[driver.avoidCircles.Length + i] = new Vector3(p.X, p.Z, jumps[i].radius + 1f);
            }
            driver.avoidCircles = circles;
        }
    }

    /// <summary>
    /// A respawn volume shortly before every hazard and jump that has none close before it, so a wreck
    /// costs the boat seconds, not half a lap.
    /// </summary>
    private static void RespawnsBeforeHazards(CourseLayout layout)
    {
        const float before = 28f, near = 45f;
        var g = layout.Terrain.Geometry;
        var group = new GameObject("RespawnsBeforeHazards").transform;
        group.SetParent(layout.Root.transform);
        foreach (var list in new[] { layout.Hazards, layout.Jumps })
            foreach (var h in list)
            {
                float at = h.along - before;
                if (at < 0f) at += g.Length;
                bool covered = false;
                foreach (var r in layout.Respawns)
                {
                    float gap = h.along - r.along;
                    if (gap < 0f) gap += g.Length;
                    covered |= gap >= 10f && gap <= near;
                }
                if (covered) continue;
                var go = new GameObject(CourseVolumeKind.Respawn);
                go.transform.SetParent(group);
                go.transform.position = CourseBuilder.OnCourse(g, at, 0f, out var rot, out float hw, out _);
                go.transform.rotation = rot;
                TrackRules.RespawnVolume(go, hw);
            }
    }

    public static float HalfWidthAt(CourseLayout layout, CourseVolume v)
    {
        layout.Terrain.Geometry.PointAt(v.along, out _, out float hw);
        return hw;
    }
}
