/*
 * Places the scenery along both banks of a course by walking its centre line in steps and
 * measuring outwards from the water's edge. Build sets quay pieces or natural growth and houses,
 * and on the harbour course HarbourYards then adds the larger yards. Most pieces go out as meshes
 * through the add and addGlow callbacks, while window lights and moored hulls become objects under
 * the layout's root. Every spot is tested against the whole course, because a point beside one
 * stretch may lie in another. The layout's random choices come from the one rng passed in, so
 * adding, removing or reordering a draw changes what follows it.
 */
namespace Spindrift.Content.Tracks;

/// <summary>
/// What lines the banks of a course: rocks and reeds at the water's edge, houses set back from the
/// shore (their windows lit after dark), and on the harbour course stone quays with bollards and
/// lamp posts, boats moored along them and hauled out on cradles, stacked containers, sheds and cranes.
/// Everything is static and goes into the course's batched scenery.
/// </summary>
public static class BankDressing
{
    /// <summary>Adds one piece to a batch: mesh, position, rotation, scale.</summary>
    public delegate void Add(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Mesh? far = null);

    private static readonly Color Stone = new(0.58f, 0.56f, 0.52f), StoneTop = new(0.68f, 0.66f, 0.62f);
    private static readonly Color[] ContainerColours =
    [
        new(0.75f, 0.18f, 0.14f), new(0.15f, 0.35f, 0.65f), new(0.9f, 0.55f, 0.12f), new(0.2f, 0.55f, 0.35f),
        new(0.15f, 0.6f, 0.65f), new(0.85f, 0.82f, 0.75f),
    ];
    private static readonly Color[] WallColours = [new(0.7f, 0.32f, 0.24f), new(0.88f, 0.84f, 0.72f), new(0.55f, 0.68f, 0.78f), new(0.9f, 0.75f, 0.45f)];

    /// <param name="add">Batch for lit scenery.</param>
    /// <param name="addGlow">Batch for what glows after dark (windows, lamps); the same as <paramref name="add"/> by day.</param>
    public static void Build(CourseLayout layout, Random rng, Add add, Add addGlow)
    {
        var data = layout.Data;
        // Leaves before any draw from rng, so an open-water course does not advance the caller's
        // sequence.
        if (data.OpenWater) return;
        var g = layout.Terrain.Geometry;
        bool harbour = data.Id == "harbour";
        bool night = data.Theme.Night;

        var rock = Rock();
        var reeds = Reeds();
        // Also the length of a quay piece on the harbour course, so changing it keeps the quay
        // closed but alters the spacing of bollards and lamps.
        float step = harbour ? 9f : 7f;
        // Truncates, so a remainder shorter than a step gets no slice of its own: a length of 100
        // with step 7 gives 14 slices, the last at 91.
        int n = (int)(g.Length / step);
        for (int i = 0; i < n; i++)
        {
            float d = i * step;
            var c = g.PointAt(d, out var t, out float hw);
            var left = CourseGeometry.LeftOf(t);
            // Turns a mesh's Z axis onto the course's direction; t is a ground vector, so its Y is
            // the world's Z.
            float yaw = MathF.Atan2(t.X, t.Y);
            for (int side = -1; side <= 1; side += 2)
            {
                // A ground point e beyond the water's edge on the current side: hw is the distance
                // from the centre line to the edge here.
                Vector2 At(float e) => c + left * (side * (hw + e));
                // Measures from the nearest part of the course and uses the half-width found
                // there, so a point that is dry beside this stretch is still refused when another
                // bend runs close to it.
                bool Clear(Vector2 p, float margin) => g.DistanceToCenter(p, out float hw2, out _) >= hw2 + margin;
                // The half turn on the negative side makes a mesh's −X side face the water on both
                // banks; houses, sheds and cranes are modelled to that rule.
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw + (side < 0 ? MathF.PI : 0f));
                if (harbour)
                {
                    var q = At(5.5f);
                    if (!Clear(q, 2f)) continue;
                    // The 7-wide block reaches from 2 to 9 beyond the edge. Being 3 high and
                    // centred at 0, it has its top at 1.5, the level the other quay pieces stand
                    // on. The extra 0.6 of length makes neighbours overlap, which hides gaps in
                    // bends.
                    add(Meshes.Box(new Vector3(7f, 3f, step + 0.6f), Stone), new Vector3(q.X, 0f, q.Y), rot, Vector3.One);
                    var edge = At(2.3f);
                    add(Meshes.Box(new Vector3(0.5f, 0.1f, step + 0.6f), new Color(0.85f, 0.75f, 0.3f)), new Vector3(edge.X, 1.55f, edge.Y), rot, Vector3.One);
                    if (i % 2 == 0)
                    {
                        var b = At(3f);
                        add(Meshes.Cylinder(0.22f, 0.5f, new Color(0.15f, 0.15f, 0.16f), 8), new Vector3(b.X, 1.75f, b.Y), rot, Vector3.One);
                    }
                    // Lamps stand on every fourth slice, 36 apart, and on odd ones, so they never
                    // share a slice with a bollard, which takes the even ones.
                    if (i % 4 == 1) LampPost(add, addGlow, At(4.2f), rot);
                    // The harbour ends here for this side and has drawn nothing from rng, so
                    // natural growth and houses belong to the other courses.
                    continue;
                }

                // Natural banks: a rock or a clump of reeds now and then at the waterline.
                int roll = rng.Next(6);
                var p = At(1.2f + (float)rng.NextDouble() * 2.5f);
                // Refusing the spot also skips the house test below for this side of the slice.
                if (!Clear(p, 1f)) continue;
                // The floor of -0.3 keeps rocks and reeds near the surface where the bed drops
                // away steeply.
                float ground = MathF.Max(layout.Terrain.Height(p.X, p.Y), -0.3f);
                var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(rng.NextDouble() * MathF.Tau));
                // Of six equally likely rolls, 0 and 1 give a rock, 2 and 3 reeds, and 4 and 5
                // leave the spot bare. The rock is sunk by 0.2 and stretched differently on each
                // axis, so that one shared mesh gives varied shapes.
                if (roll <= 1) add(rock, new Vector3(p.X, ground - 0.2f, p.Y), spin, new Vector3(0.7f + (float)rng.NextDouble() * 1.4f, 0.5f + (float)rng.NextDouble(), 0.7f + (float)rng.NextDouble() * 1.2f));
                else if (roll <= 3) add(reeds, new Vector3(p.X, ground, p.Y), spin, new Vector3(0.8f + (float)rng.NextDouble() * 0.6f));

                // Houses set back from the water, now and then, facing it.
                if (i % 9 == (side < 0 ? 2 : 6) && rng.Next(3) > 0)
                {
                    // A bank is offered a house every ninth slice, 63 apart, and the two banks are
                    // staggered. Two offers in three go ahead, at 20 to 36 beyond the edge.
                    var hp = At(20f + (float)rng.NextDouble() * 16f);
                    if (!Clear(hp, 14f)) continue;
                    float hg = layout.Terrain.Height(hp.X, hp.Y);
                    // Low ground near the water level gets no house.
                    if (hg < 0.8f) continue;
                    // Lowered by 0.3 so that the walls reach into sloping ground instead of
                    // showing a gap.
                    House(add, addGlow, new Vector3(hp.X, hg - 0.3f, hp.Y), rot, WallColours[rng.Next(WallColours.Length)], night);
                    if (night) WindowLight(layout.Root.transform, new Vector3(hp.X, hg - 0.3f, hp.Y), rot);
                }
            }
        }

        if (harbour) HarbourYards(layout, rng, add, addGlow);
    }

    private static void HarbourYards(CourseLayout layout, Random rng, Add add, Add addGlow)
    {
        var g = layout.Terrain.Geometry;
        var styles = BoatStyle.Shop;
        var boats = new Mesh[styles.Count];
        var farBoats = new Mesh[styles.Count];
        for (int i = 0; i < boats.Length; i++)
        {
            // Each style's near and far mesh is built once here and shared by all boats of that
            // style in the yards. Both use number 0.
            boats[i] = Meshes.Boat(styles[i] with { number = 0 });
            farBoats[i] = Meshes.FarBoat(styles[i] with { number = 0 });
        }
        // Created with the first moored boat, so a course where none is placed gets no empty
        // parent object.
        Transform? moored = null;
        // Yards along both sides: containers, sheds, cranes; boats moored along the quay and on cradles.
        for (float d = 20f; d < g.Length - 20f; d += 46f)
        {
            // Yards start 20 from either end and lie 46 apart: a length of 200 gives them at 20,
            // 66, 112 and 158.
            var c = g.PointAt(d, out var t, out float hw);
            var left = CourseGeometry.LeftOf(t);
            float yaw = MathF.Atan2(t.X, t.Y);
            // Drawn once per yard, so the moored boats and the yard's buildings share a bank and
            // the opposite one stays free at this point.
            int side = rng.Next(2) == 0 ? -1 : 1;
            Vector2 At(float e, float along = 0f) => c + left * (side * (hw + e)) + t * along;
            bool Clear(Vector2 p, float margin) => g.DistanceToCenter(p, out float hw2, out _) >= hw2 + margin;
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw + (side < 0 ? MathF.PI : 0f));
            // A quarter turn from the course's direction, so a boat on a cradle lies at right
            // angles to the water.
            var across = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw + MathF.PI * 0.5f);
            int kind = rng.Next(4);

            // A line of boats moored stern-on to the quay every other yard.
            if (rng.Next(2) == 0)
            {
                for (int k = -1; k <= 1; k++)
                {
                    // Three places, 5 apart along the channel and 0.4 outside its edge.
                    var m = At(0.4f, k * 5f);
                    // The margin is negative because the boats belong at the edge: at 0.4 beyond
                    // it, a margin above 0.4 would refuse even a straight stretch. A small overlap
                    // in bends is accepted.
                    if (!Clear(m, -0.5f)) continue;
                    // The boat lies parallel to the channel and may point either way.
                    var along = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw + (rng.Next(2) == 0 ? 0f : MathF.PI));
                    int style = rng.Next(boats.Length);
                    var at = new Vector3(m.X, 0.05f, m.Y);
                    add(boats[style], at, along, Vector3.One, farBoats[style]);
                    // The moored boat lies at the channel's edge, where a racing boat can reach it: a fixed hull.
                    if (moored == null)
                    {
                        moored = new GameObject(MooredBoatsName).transform;
                        moored.SetParent(layout.Root.transform);
                    }
                    // Takes the same position and rotation as the mesh, so that the collision box
                    // matches the boat that is seen.
                    MooredHull(moored, at, along, styles[style]);
                }
            }

            switch (kind)
            {
                case 0:
                {
                    // Container stacks.
                    for (int k = 0; k < 6; k++)
                    {
                        // Six stacks in two rows of three: even k stands 13 beyond the edge and
                        // odd k 16, and k / 2 - 1 gives -7, 0 or 7 along the bank. For k = 3 that
                        // is 16 out and 0 along.
                        var p = At(13f + (k % 2) * 3f, (k / 2 - 1) * 7f);
                        if (!Clear(p, 9f)) continue;
                        // One to three containers high. The lowest is centred at 1.5 + 1.3 = 2.8,
                        // so it rests on the quay level, and each further one adds its full height
                        // of 2.6.
                        int high = 1 + rng.Next(3);
                        for (int h = 0; h < high; h++)
                            add(Meshes.Box(new Vector3(2.5f, 2.6f, 6.2f), ContainerColours[rng.Next(ContainerColours.Length)]), new Vector3(p.X, 1.5f + 1.3f + h * 2.6f, p.Y), rot, Vector3.One);
                    }
                    break;
                }
                case 1:
                {
                    var p = At(22f);
                    // Leaves the switch, not the yard loop, so this yard simply has no shed.
                    if (!Clear(p, 14f)) break;
                    Shed(add, new Vector3(p.X, 1.2f, p.Y), rot, WallColours[rng.Next(WallColours.Length)]);
                    break;
                }
                case 2:
                {
                    // At 10 beyond the edge the crane's 20-long jib ends about 10 inside the
                    // channel, above the water.
                    var p = At(10f);
                    if (!Clear(p, 6f)) break;
                    Crane(add, new Vector3(p.X, 1.5f, p.Y), rot, rng.Next(2) == 0 ? new Color(0.95f, 0.72f, 0.1f) : new Color(0.8f, 0.2f, 0.15f));
                    break;
                }
                default:
                {
                    // Boats hauled out on cradles.
                    for (int k = -1; k <= 1; k += 2)
                    {
                        var p = At(11f, k * 4f);
                        if (!Clear(p, 7f)) continue;
                        // The cradle is 1.2 high and centred at 2.1, so it stands on the 1.5 level
                        // and ends at 2.7; the boat's origin goes a little above that.
                        add(Meshes.Box(new Vector3(1.2f, 1.2f, 2.6f), new Color(0.3f, 0.3f, 0.32f)), new Vector3(p.X, 2.1f, p.Y), across, Vector3.One);
                        int style = rng.Next(boats.Length);
                        add(boats[style], new Vector3(p.X, 3.05f, p.Y), across, Vector3.One, farBoats[style]);
                    }
                    break;
                }
            }
        }
        _ = addGlow;
    }

    /// <summary>Name of the object that holds the moored boats' hulls.</summary>
    public const string MooredBoatsName = "Moored boats";

    /// <summary>A moored boat's hull: a fixed box the size of the boat, like a racing boat's own.</summary>
    private static void MooredHull(Transform parent, Vector3 at, Quaternion rotation, BoatStyle style)
    {
        var hull = new GameObject("Moored boat");
        hull.transform.SetParent(parent);
        hull.transform.position = at;
        hull.transform.rotation = rotation;
        // Beam is on X and length on Z, the axes of the boat mesh, so the object's rotation turns
        // both alike.
        hull.AddComponent<BoxCollider>(c => c.size = new Vector3(style.beam, 0.8f, style.length));
    }

    private static Mesh Rock()
    {
        // Two overlapping spheres with few segments, the smaller one off centre, so that turning
        // and stretching the mesh gives different outlines.
        var b = new MeshBuilder();
        b.Sphere(Vector3.Zero, 1f, 3, 6, new Color(0.45f, 0.44f, 0.42f), new Vector3(1f, 0.7f, 0.9f));
        b.Sphere(new Vector3(0.7f, -0.1f, 0.3f), 0.55f, 3, 5, new Color(0.52f, 0.5f, 0.47f));
        return b.Build("bank rock");
    }

    private static Mesh Reeds()
    {
        var b = new MeshBuilder();
        // A generator of its own with a fixed seed: the clump looks the same each time, and
        // building it takes no draws from the course's sequence.
        var rng = new Random(4);
        for (int i = 0; i < 7; i++)
        {
            // Spreads the seven stalks round the centre at distances of 0.2, 0.55 and 0.9 in turn.
            // They start 0.2 below the origin, so the clump is rooted in the ground.
            float a = i * 2.4f, r = 0.2f + 0.35f * (i % 3);
            var at = new Vector3(MathF.Cos(a) * r, -0.2f, MathF.Sin(a) * r);
            var col = i % 2 == 0 ? new Color(0.42f, 0.55f, 0.22f) : new Color(0.6f, 0.58f, 0.3f);
            b.Cone(at, 0.06f, 1.3f + (float)rng.NextDouble() * 0.9f, 3, col);
        }
        return b.Build("reeds");
    }

    private static void LampPost(Add add, Add glow, Vector2 at, Quaternion rot)
    {
        var dark = new Color(0.18f, 0.2f, 0.22f);
        // The pole is 5 high and centred at 4, so it runs from the quay level of 1.5 up to 6.5,
        // where the lamp's head, in the glow batch, overlaps its end slightly.
        add(Meshes.Cylinder(0.08f, 5f, dark, 6), new Vector3(at.X, 1.5f + 2.5f, at.Y), rot, Vector3.One);
        glow(Meshes.Box(new Vector3(0.45f, 0.3f, 0.45f), new Color(1f, 0.92f, 0.7f)), new Vector3(at.X, 6.6f, at.Y), rot, Vector3.One);
    }

    /// <summary>After dark the light from a house's windows falls on the ground in front of it and down the bank.</summary>
    private static void WindowLight(Transform parent, Vector3 house, Quaternion rot)
    {
        // Takes the same position and rotation as the house. The front wall is at -3.5, so the
        // light at -5.5 hangs 2 in front of it, and without shadows it needs no shadow pass.
        var go = new GameObject("Window light");
        go.transform.SetParent(parent);
        // The windows are on the house's −X side, the one facing the water.
        go.transform.position = house + Vector3.Transform(new Vector3(-5.5f, 2.4f, 0f), rot);
        go.AddComponent<Light>(l => { l.type = LightType.Point; l.color = new Color(1f, 0.78f, 0.45f); l.intensity = 1.1f; l.range = 16f; l.shadows = LightShadows.None; });
    }

    private static void House(Add add, Add glow, Vector3 at, Quaternion rot, Color walls, bool night)
    {
        var b = new MeshBuilder();
        float w = 7f, dpt = 6f, h = 4.2f;
        b.Box(new Vector3(0, h * 0.5f, 0), new Vector3(w, h, dpt), walls);
        // The added 0.6 makes the roof overhang each wall by 0.3.
        Roof(b, w + 0.6f, dpt + 0.6f, h, 2.4f, new Color(0.45f, 0.22f, 0.18f));
        add(b.Build("house"), at, rot, Vector3.One);
        // Windows on the side facing the water (−X in the house's frame is the water side).
        var win = night ? new Color(1f, 0.85f, 0.5f) : new Color(0.25f, 0.32f, 0.4f);
        // Windows and door form a mesh of their own because at night they go to the glow batch,
        // while the walls stay in the lit one. They stand 0.05 proud of the wall, since faces in
        // the same plane would flicker.
        var wb = new MeshBuilder();
        for (int k = -1; k <= 1; k += 2)
            wb.Box(new Vector3(-w * 0.5f - 0.02f, h * 0.55f, k * 1.5f), new Vector3(0.06f, 1.1f, 1f), win);
        wb.Box(new Vector3(-w * 0.5f - 0.02f, 1f, 0f), new Vector3(0.06f, 2f, 0.9f), new Color(0.35f, 0.22f, 0.15f));
        (night ? glow : add)(wb.Build("windows"), at, rot, Vector3.One);
    }

    private static void Roof(MeshBuilder b, float w, float d, float eaves, float rise, Color c)
    {
        // A point under the ridge, inside the roof, from which the Out calls can tell which way
        // each face must look.
        var inside = new Vector3(0, eaves + rise * 0.3f, 0);
        Vector3 p(float x, float y, float z) => new(x, y, z);
        float hx = w * 0.5f, hz = d * 0.5f;
        // The ridge runs along X at eaves + rise, so the two slopes fall towards ±Z and the
        // triangles close the ends at ±X. A house therefore turns a gable to the water. No
        // underside is built.
        b.QuadOut(p(-hx, eaves, -hz), p(hx, eaves, -hz), p(hx, eaves + rise, 0), p(-hx, eaves + rise, 0), inside, c);
        b.QuadOut(p(-hx, eaves, hz), p(hx, eaves, hz), p(hx, eaves + rise, 0), p(-hx, eaves + rise, 0), inside, c);
        b.TriOut(p(-hx, eaves, -hz), p(-hx, eaves, hz), p(-hx, eaves + rise, 0), inside, c);
        b.TriOut(p(hx, eaves, -hz), p(hx, eaves, hz), p(hx, eaves + rise, 0), inside, c);
    }

    private static void Shed(Add add, Vector3 at, Quaternion rot, Color walls)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 4f, 0), new Vector3(12f, 8f, 22f), walls);
        Roof(b, 12.6f, 22.6f, 8f, 2.5f, new Color(0.42f, 0.44f, 0.47f));
        // The door projects 0.06 from the wall at -6, on the water side, which keeps the two
        // surfaces from flickering.
        b.Box(new Vector3(-6.02f, 2.6f, 0f), new Vector3(0.08f, 5f, 7f), new Color(0.3f, 0.32f, 0.35f));
        add(b.Build("shed"), at, rot, Vector3.One);
    }

    private static void Crane(Add add, Vector3 at, Quaternion rot, Color paint)
    {
        var b = new MeshBuilder();
        float s = 2.4f, h = 15f;
        // Four legs lean inwards to 0.7 of their spread, from 2.4 at the foot to 1.68 at the top,
        // where the 4.4-wide housing covers their ends.
        foreach (var (x, z) in new[] { (-s, -s), (s, -s), (-s, s), (s, s) })
            b.Beam(new Vector3(x, 0f, z), new Vector3(x * 0.7f, h, z * 0.7f), 0.22f, 4, paint);
        b.Beam(new Vector3(-s, 6f, -s), new Vector3(-s, 6f, s), 0.15f, 4, paint);
        b.Beam(new Vector3(s, 6f, -s), new Vector3(s, 6f, s), 0.15f, 4, paint);
        b.Box(new Vector3(0f, h + 1.2f, 0f), new Vector3(4.4f, 2.4f, 4.4f), paint);
        b.Box(new Vector3(0.8f, h + 2.2f, 1.2f), new Vector3(2.2f, 1.4f, 1.8f), new Color(0.85f, 0.85f, 0.8f));
        // The jib reaches out over the water (−X), the counterweight behind.
        b.Beam(new Vector3(0f, h + 2f, 0f), new Vector3(-20f, h + 6f, 0f), 0.3f, 4, paint);
        // A thinner stay from higher up the housing meets the jib at its tip, so both end points
        // have to move together.
        b.Beam(new Vector3(0f, h + 4.5f, 0f), new Vector3(-20f, h + 6f, 0f), 0.12f, 4, paint);
        b.Beam(new Vector3(0f, h + 2f, 0f), new Vector3(6f, h + 2.5f, 0f), 0.3f, 4, paint);
        b.Box(new Vector3(6f, h + 1.8f, 0f), new Vector3(2f, 2f, 2.4f), new Color(0.35f, 0.35f, 0.37f));
        // The cable hangs where the jib passes: at x = -16 the jib is at h + 5.2, and the cable's
        // top at h + 5 ends inside its thickness.
        b.Beam(new Vector3(-16f, h + 5f, 0f), new Vector3(-16f, h - 4f, 0f), 0.04f, 3, new Color(0.1f, 0.1f, 0.1f));
        add(b.Build("crane"), at, rot, Vector3.One);
    }
}
