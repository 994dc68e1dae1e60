/*
 * Holds the table of garage vehicles and turns each row into meshes. Assemble asks MeshesOf for a
 * vehicle's three meshes and hangs them under a root object; MeshesOf calls Build on the first
 * request and keeps the result in s_meshes, under a lock. Build passes three mesh builders through
 * the hull, cockpit, engine and wing steps, and each step adds its shapes to the builder whose
 * material should colour them. The order body, trim, fittings is fixed, because Assemble picks the
 * meshes by index. The bow points to -Z, the stern lies at +Length / 2, Y is up and X = 0 is the
 * centre line.
 */
namespace Spindrift.Content.Procedural;

/// <summary>How one garage vehicle looks and drives.</summary>
public sealed record GarageVehicleDesign
{
    /// <summary>
    /// Also the prefix of the three mesh names, as in "SKIFF body".
    /// </summary>
    public required string Name { get; init; }
    /// <summary>Length in units (the bow points toward −Z).</summary>
    public float Length { get; init; } = 4f;
    /// <summary>
    /// Full width across the whole boat, so a catamaran's two hulls and a hydroplane's sponsons fit
    /// inside it.
    /// </summary>
    public float Beam { get; init; } = 1.5f;
    /// <summary>
    /// Height of the gunwale at the stern, and the base height for cockpit, engines and wing.
    /// Towards the bow the hull adds up to 0.2 to it.
    /// </summary>
    public float Freeboard { get; init; } = 0.45f;
    /// <summary>0 flat bottom … 1 deep V.</summary>
    public float Deadrise { get; init; } = 0.5f;
    /// <summary>Share of the length that tapers into the bow.</summary>
    public float BowTaper { get; init; } = 0.45f;
    public HullKind Kind { get; init; } = HullKind.Monohull;
    public CockpitKind Cockpit { get; init; } = CockpitKind.Windscreen;
    /// <summary>
    /// Zero draws no engine, one sits on the centre line, and more are spread evenly across the
    /// stern.
    /// </summary>
    public int Engines { get; init; } = 1;
    /// <summary>Two stripes along each side instead of one.</summary>
    public bool DoubleStripe { get; init; }
    /// <summary>A wing across the stern.</summary>
    public bool RearWing { get; init; }
    /// <summary>Statistics bars as scene fills (0–1), before any speed upgrade.</summary>
    public float Speed { get; init; }
    public float Acceleration { get; init; }
    public float Handling { get; init; }
    /// <summary>Top speed in a race in km/h, before any speed upgrade.</summary>
    public float TopSpeed { get; init; }
}

/// <summary>
/// Picks the hull builder in Build, where Monohull is the default case. It also affects the
/// cockpit's position and the engine spacing.
/// </summary>
public enum HullKind { Monohull, Catamaran, Hydroplane }
/// <summary>
/// Open gets two seats and no glazing, the others one seat. Canopy is the kind that leaves out the
/// driver.
/// </summary>
public enum CockpitKind { Open, Windscreen, Cabin, Canopy }

/// <summary>
/// The seven vehicles of the garage, built in code. Each is three meshes: the body (painted by
/// the body material), the trim — stripes, seats, rails, fins — painted by the trim material
/// (the stored "wheel" colour: boats have no wheels), and the fittings that keep their own
/// colours (bottom, glass, engines, driver). Body and trim are white, so their material's
/// colour is the colour they show.
/// </summary>
public static class GarageVehicles
{
    /// <summary>
    /// Names given to the child objects that Assemble creates, in the order of the mesh array.
    /// </summary>
    public const string BodyPart = "Body";
    public const string TrimPart = "Trim";
    public const string FittingsPart = "Fittings";

    /// <summary>Race top speeds gained per stored speed level, in km/h.</summary>
    public const float SpeedPerLevel = 6f;

    /// <summary>
    /// A vehicle's number is its place in this list, so reordering rows changes which boat a number
    /// means. Values left out take the record's defaults: RUNABOUT, for one, gets a Freeboard of
    /// 0.45. A new row also needs a slot in s_meshes and a new range in the message in MeshesOf.
    /// </summary>
    public static IReadOnlyList<GarageVehicleDesign> Designs { get; } =
    [
        new() { Name = "SKIFF", Length = 3.6f, Beam = 1.4f, Freeboard = 0.38f, Deadrise = 0.3f, Cockpit = CockpitKind.Open,
            Speed = 0.35f, Acceleration = 0.45f, Handling = 0.6f, TopSpeed = 84f },
        new() { Name = "RUNABOUT", Length = 4.0f, Beam = 1.55f, Deadrise = 0.5f, Cockpit = CockpitKind.Windscreen,
            Speed = 0.42f, Acceleration = 0.5f, Handling = 0.55f, TopSpeed = 88f },
        new() { Name = "CATAMARAN", Length = 4.3f, Beam = 2.1f, Freeboard = 0.42f, Deadrise = 0.6f, Kind = HullKind.Catamaran,
            Cockpit = CockpitKind.Windscreen, Engines = 2, Speed = 0.5f, Acceleration = 0.5f, Handling = 0.7f, TopSpeed = 92f },
        new() { Name = "HYDROPLANE", Length = 4.5f, Beam = 1.8f, Freeboard = 0.3f, Deadrise = 0.1f, Kind = HullKind.Hydroplane,
            Cockpit = CockpitKind.Canopy, Speed = 0.6f, Acceleration = 0.65f, Handling = 0.45f, TopSpeed = 96f, RearWing = true },
        new() { Name = "OFFSHORE", Length = 4.8f, Beam = 1.7f, Freeboard = 0.55f, Deadrise = 0.8f, BowTaper = 0.5f,
            Cockpit = CockpitKind.Cabin, Engines = 2, DoubleStripe = true, Speed = 0.62f, Acceleration = 0.55f, Handling = 0.5f, TopSpeed = 100f },
        new() { Name = "INTERCEPTOR", Length = 4.7f, Beam = 1.6f, Freeboard = 0.42f, Deadrise = 0.7f, BowTaper = 0.55f,
            Cockpit = CockpitKind.Canopy, Engines = 2, Speed = 0.7f, Acceleration = 0.7f, Handling = 0.55f, TopSpeed = 104f },
        new() { Name = "ARROWHEAD", Length = 5.0f, Beam = 1.5f, Freeboard = 0.4f, Deadrise = 0.75f, BowTaper = 0.6f,
            Cockpit = CockpitKind.Windscreen, Engines = 3, DoubleStripe = true, RearWing = true,
            Speed = 0.78f, Acceleration = 0.72f, Handling = 0.6f, TopSpeed = 108f },
    ];

    /// <summary>The body paints by colour number − 1: red, green, blue, black, orange.</summary>
    public static readonly Color[] BodyPaints =
    [
        new(0.86f, 0.12f, 0.1f), new(0.12f, 0.62f, 0.28f), new(0.12f, 0.36f, 0.86f), new(0.08f, 0.08f, 0.1f), new(0.98f, 0.5f, 0.08f),
    ];

    /// <summary>The trim paints by colour number − 1: white, green, blue, black, orange.</summary>
    public static readonly Color[] TrimPaints =
    [
        new(0.96f, 0.96f, 0.96f), new(0.2f, 0.78f, 0.35f), new(0.2f, 0.5f, 0.98f), new(0.1f, 0.1f, 0.12f), new(1f, 0.6f, 0.12f),
    ];

    /// <summary>The paint list as materials (only their colour is read).</summary>
    public static Material[] Palette(Color[] paints, string name)
    {
        // Names count from 1 to match the colour numbers, so index 0 becomes name + "1". Each call
        // creates new materials.
        var m = new Material[paints.Length];
        for (int i = 0; i < m.Length; i++) m[i] = new Material(paints[i], name + (i + 1));
        return m;
    }

    /// <summary>
    /// One slot per row of Designs, null until that vehicle is first asked for. The array is also
    /// the lock object, so it must not be replaced.
    /// </summary>
    private static readonly Mesh[][] s_meshes = new Mesh[7][];

    /// <summary>Body, trim and fittings of vehicle <paramref name="v"/> (built once, shared).</summary>
    public static Mesh[] MeshesOf(int v)
    {
        // The cast turns a negative number into a very large one, so a single comparison rejects
        // both ends of the range.
        if ((uint)v >= (uint)Designs.Count) throw new ArgumentOutOfRangeException(nameof(v), v, "Garage vehicles are numbered 0 to 6.");
        // The lock is held during the build, so two threads cannot build the same vehicle twice.
        // If Build throws, the slot stays null and the next call tries again. Callers receive the
        // stored array itself and must not change its entries.
        lock (s_meshes) return s_meshes[v] ??= Build(Designs[v]);
    }

    /// <summary>Builds vehicle <paramref name="v"/> under <paramref name="root"/>: its body and trim drawn with the given materials.</summary>
    public static void Assemble(GameObject root, int v, Material body, Material trim)
    {
        // Fetched first, so a bad number throws before any child is added. The meshes are shared
        // between calls, but the children and the fittings material are new each time; a second
        // call on the same root adds a second boat.
        var meshes = MeshesOf(v);
        Part(root, BodyPart, meshes[0], body);
        Part(root, TrimPart, meshes[1], trim);
        Part(root, FittingsPart, meshes[2], new Material(Color.white, "fittings"));
    }

    /// <summary>
    /// Gives one mesh a child object of its own, which is what lets the three parts carry different
    /// materials.
    /// </summary>
    private static void Part(GameObject root, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.AddComponent<MeshFilter>(f => f.mesh = mesh);
        go.AddComponent<MeshRenderer>(r => r.sharedMaterial = material);
    }

    // ================================================================ building

    private static Color32 C(float r, float g, float b) => new Color(r, g, b);
    private static readonly Color32 White = new(255, 255, 255, 255);
    /// <summary>
    /// A neutral grey at 212 / 255, about 83 percent, which darkens the paint without shifting its
    /// hue.
    /// </summary>
    private static readonly Color32 Shadowed = new(212, 212, 212, 255);

    /// <summary>
    /// Runs one design through the hull builder for its kind, then adds cockpit, engines and the
    /// optional wing. The builders are local, so nothing carries over from one vehicle to the next.
    /// </summary>
    private static Mesh[] Build(GarageVehicleDesign s)
    {
        var body = new MeshBuilder();
        var trim = new MeshBuilder();
        var fit = new MeshBuilder();
        switch (s.Kind)
        {
            case HullKind.Catamaran:
                float podBeam = s.Beam * 0.32f;
                // Places each hull so that its outer side meets the full beam. With Beam 2.1,
                // podBeam is 0.672 and off is 0.714, so the outer sides lie at 1.05 and a gap of
                // 0.756 stays open between the hulls.
                float off = s.Beam * 0.5f - podBeam * 0.5f;
                Hull(body, trim, fit, s, podBeam, -off, bridgeDeck: false);
                Hull(body, trim, fit, s, podBeam, off, bridgeDeck: false);
                // The bridge deck joins the hulls.
                body.Box(new Vector3(0, s.Freeboard + 0.05f, 0.1f), new Vector3(s.Beam * 0.9f, 0.12f, s.Length * 0.72f), White);
                break;
            case HullKind.Hydroplane:
                Hydroplane(body, trim, fit, s);
                break;
            default:
                Hull(body, trim, fit, s, s.Beam, 0f, bridgeDeck: true);
                break;
        }
        Cockpit(body, trim, fit, s);
        Engines(body, trim, fit, s);
        if (s.RearWing) Wing(trim, fit, s);
        // Assemble reads this array by position: 0 body, 1 trim, 2 fittings.
        return [body.Build(s.Name + " body"), trim.Build(s.Name + " trim"), fit.Build(s.Name + " fittings")];
    }

    /// <summary>A planing hull: dark V bottom, white sides with stripe bands, deck and rails along the gunwales.</summary>
    private static void Hull(MeshBuilder body, MeshBuilder trim, MeshBuilder fit, GarageVehicleDesign s, float beam, float x, bool bridgeDeck)
    {
        // Twelve sections need thirteen cross-sections, hence the + 1 in the arrays below.
        const int stations = 12;
        float L = s.Length, half = beam * 0.5f;
        var keel = new Vector3[stations + 1];
        var chineL = new Vector3[stations + 1];
        var chineR = new Vector3[stations + 1];
        var gunL = new Vector3[stations + 1];
        var gunR = new Vector3[stations + 1];
        for (int i = 0; i <= stations; i++)
        {
            float t = i / (float)stations; // 0 stern … 1 bow
            float z = L * 0.5f - t * L;
            float taperStart = 1f - s.BowTaper;
            // Full width up to the taper, then a quarter ellipse down to nothing at the bow. With
            // BowTaper 0.45 the taper starts at t = 0.55, and at t = 0.75 the width is sqrt(1 -
            // 0.444²), about 0.90 of half. The inner Max keeps rounding from handing Sqrt a
            // negative number. A BowTaper of 0 never reaches the division, because t does not
            // exceed 1.
            float w = t <= taperStart ? half : half * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow((t - taperStart) / s.BowTaper, 2f)));
            // Keeps the bow from closing to zero width, where the faces would collapse.
            w = MathF.Max(w, 0.02f);
            // The keel runs level at -0.26 for 55 percent of the length, then climbs to about 0.12
            // at the bow.
            float keelY = -0.26f + MathF.Max(0f, t - 0.55f) * 0.85f;
            // The V gets shallower as the hull narrows. At full width with Deadrise 0.5 the chine
            // lies 0.19 above the keel; a Deadrise of 0 still leaves 0.04.
            float chineY = keelY + s.Deadrise * 0.3f * (w / half) + 0.04f;
            float gunY = s.Freeboard + t * t * 0.2f;
            keel[i] = new Vector3(x, keelY, z);
            // The chines sit at 90 percent of the gunwale's width, so the sides lean outward
            // towards the top.
            chineL[i] = new Vector3(x - w * 0.9f, chineY, z);
            chineR[i] = new Vector3(x + w * 0.9f, chineY, z);
            gunL[i] = new Vector3(x - w, gunY, z);
            gunR[i] = new Vector3(x + w, gunY, z);
        }
        var bottom = C(0.14f, 0.16f, 0.2f);
        for (int i = 0; i < stations; i++)
        {
            // A reference point on this hull's own centre line, level with the middle of the
            // section. It is passed along with the faces so that they can be turned outward, and
            // it uses x so that it also works for a catamaran's offset hulls.
            var inside = new Vector3(x, 0.05f, (keel[i].Z + keel[i + 1].Z) * 0.5f);
            fit.QuadOut(keel[i], keel[i + 1], chineL[i + 1], chineL[i], inside, bottom);
            fit.QuadOut(keel[i], chineR[i], chineR[i + 1], keel[i + 1], inside, bottom);
            Side(body, trim, chineL[i], chineL[i + 1], gunL[i + 1], gunL[i], inside, s.DoubleStripe);
            Side(body, trim, chineR[i], chineR[i + 1], gunR[i + 1], gunR[i], inside, s.DoubleStripe);
            // The deck takes a point far below it as its reference, so that its outer face is the
            // top. Despite its name, bridgeDeck just picks the shade here: white for a catamaran's
            // hulls, darker for the rest.
            body.QuadOut(gunL[i], gunL[i + 1], gunR[i + 1], gunR[i], new Vector3(x, -1f, inside.Z), bridgeDeck ? Shadowed : White);
        }
        var back = new Vector3(x, 0.05f, keel[0].Z + 1f);
        // The stern is closed in two pieces: the dark triangle below the chines belongs to the
        // fittings, and the panel above them to the body.
        fit.TriOut(keel[0], chineL[0], chineR[0], back, bottom);
        body.QuadOut(chineL[0], gunL[0], gunR[0], chineR[0], back, Shadowed);
        // Rails along the gunwales, from the cockpit to the bow.
        for (int i = stations / 3; i < stations; i++)
        {
            var up = new Vector3(0, 0.14f, 0);
            trim.Beam(gunL[i] + up, gunL[i + 1] + up, 0.022f, 4, White);
            trim.Beam(gunR[i] + up, gunR[i + 1] + up, 0.022f, 4, White);
            // The rail runs from station 4 to the bow, so this puts posts at stations 6 and 9.
            if (i % 3 == 0)
            {
                trim.Beam(gunL[i], gunL[i] + up, 0.018f, 4, White);
                trim.Beam(gunR[i], gunR[i] + up, 0.018f, 4, White);
            }
        }
    }

    /// <summary>One side between chine and gunwale, its stripe bands on the trim mesh.</summary>
    private static void Side(MeshBuilder body, MeshBuilder trim, Vector3 c0, Vector3 c1, Vector3 g1, Vector3 g0, Vector3 inside, bool two)
    {
        // Heights as shares of the way from chine (0) to gunwale (1). Each table must start at 0
        // and end at 1 to leave no gap, and needs an even number of entries so that the top band
        // is body again.
        ReadOnlySpan<float> single = [0f, 0.5f, 0.72f, 1f];
        ReadOnlySpan<float> dbl = [0f, 0.36f, 0.5f, 0.6f, 0.76f, 1f];
        var bands = two ? dbl : single;
        for (int i = 0; i + 1 < bands.Length; i++)
        {
            // Odd bands are the stripes: 0.5 to 0.72 for one stripe, or 0.36 to 0.5 and 0.6 to
            // 0.76 for two.
            var into = i % 2 == 1 ? trim : body;
            float u0 = bands[i], u1 = bands[i + 1];
            // Both ends use the same shares, so bands meet from section to section and narrow
            // along with the side.
            into.QuadOut(Vector3.Lerp(c0, g0, u0), Vector3.Lerp(c1, g1, u0), Vector3.Lerp(c1, g1, u1), Vector3.Lerp(c0, g0, u1), inside, White);
        }
    }

    /// <summary>A three-point racer: a narrow centre hull with two sponsons forward and a tail fin.</summary>
    private static void Hydroplane(MeshBuilder body, MeshBuilder trim, MeshBuilder fit, GarageVehicleDesign s)
    {
        float L = s.Length;
        // A copy with a narrower beam and a shorter taper, since Hull reads the taper from the
        // design it is given. The caller's s stays as it was and still sets the sponsons' spacing.
        var centre = s with { Beam = s.Beam * 0.45f, BowTaper = 0.35f };
        Hull(body, trim, fit, centre, centre.Beam, 0f, bridgeDeck: true);
        // Puts the sponsons' outer sides at the full beam. With Beam 1.8 they span 0.504 to 0.9
        // while the centre hull ends at 0.405; the struts, from about 0.035 to 0.737, bridge that
        // gap.
        float spW = s.Beam * 0.22f, spX = s.Beam * 0.5f - spW * 0.5f;
        for (int side = -1; side <= 1; side += 2)
        {
            var c = new Vector3(side * spX, 0.05f, -L * 0.18f);
            body.Box(c, new Vector3(spW, 0.34f, L * 0.5f), White);
            // Two percent wider than the sponson and set across its top edge, so the strip stands
            // out from the faces around it.
            trim.Box(c + new Vector3(0, 0.18f, 0), new Vector3(spW * 1.02f, 0.04f, L * 0.5f), White);
            fit.Box(c - new Vector3(0, 0.2f, 0), new Vector3(spW * 0.9f, 0.06f, L * 0.46f), C(0.14f, 0.16f, 0.2f));
            // Nose of the sponson.
            body.Box(c + new Vector3(0, -0.02f, -L * 0.27f), new Vector3(spW * 0.8f, 0.26f, 0.22f), White);
            // Struts to the centre hull.
            body.Box(new Vector3(side * spX * 0.55f, s.Freeboard, c.Z), new Vector3(spX, 0.08f, 0.5f), Shadowed);
        }
        // Tail fin.
        trim.Box(new Vector3(0, s.Freeboard + 0.5f, L * 0.42f), new Vector3(0.06f, 0.8f, 0.5f), White);
    }

    private static void Cockpit(MeshBuilder body, MeshBuilder trim, MeshBuilder fit, GarageVehicleDesign s)
    {
        // A catamaran's cockpit stands on the bridge deck, whose top is 0.11 above the freeboard;
        // 0.12 clears it by a hair.
        float L = s.Length, deckY = s.Freeboard + (s.Kind == HullKind.Catamaran ? 0.12f : 0f);
        float cz = s.Kind == HullKind.Hydroplane ? -L * 0.02f : L * 0.1f;
        // The cap of 1.2 stops a catamaran's wide beam from stretching the seat: 2.1 gives 0.6
        // instead of 1.05.
        float seatW = MathF.Min(s.Beam, s.Kind == HullKind.Catamaran ? 1.2f : s.Beam) * 0.5f;
        // Cockpit well and the seats (trim).
        fit.Box(new Vector3(0, deckY + 0.005f, cz), new Vector3(seatW * 1.25f, 0.02f, L * 0.3f), C(0.28f, 0.27f, 0.25f));
        int seats = s.Cockpit == CockpitKind.Open ? 2 : 1;
        for (int k = 0; k < seats; k++)
        {
            // Larger z is further aft, so the second seat of an open boat goes 0.5 behind the
            // first.
            float sz = cz + L * 0.07f + k * 0.5f;
            trim.Box(new Vector3(0, deckY + 0.13f, sz), new Vector3(seatW, 0.2f, 0.32f), White);
            // The backrest sits aft of the cushion, so the seat faces the bow.
            trim.Box(new Vector3(0, deckY + 0.38f, sz + 0.14f), new Vector3(seatW, 0.45f, 0.08f), Shadowed);
        }
        var glass = C(0.5f, 0.72f, 0.86f);
        var frame = C(0.16f, 0.16f, 0.18f);
        // Just ahead of the cockpit floor, which reaches 0.15 of the length forward of cz.
        float wz = cz - L * 0.16f, wy = deckY + 0.16f;
        switch (s.Cockpit)
        {
            case CockpitKind.Windscreen:
            {
                float ww = seatW * 0.9f;
                var l0 = new Vector3(-ww, wy, wz); var r0 = new Vector3(ww, wy, wz);
                var l1 = new Vector3(-ww * 0.85f, wy + 0.36f, wz + 0.26f); var r1 = new Vector3(ww * 0.85f, wy + 0.36f, wz + 0.26f);
                // The middle edge is pushed forward of the corners, by 0.12 at the base and 0.08
                // at the top, which folds the screen into two panes.
                var c0 = new Vector3(0, wy, wz - 0.12f); var c1 = new Vector3(0, wy + 0.36f, wz + 0.18f);
                // Two-sided because the panes are thin sheets that can be seen from ahead and from
                // the driver's side.
                fit.QuadTwoSided(l0, c0, c1, l1, glass, glass);
                fit.QuadTwoSided(c0, r0, r1, c1, glass, glass);
                trim.Beam(l1, c1, 0.025f, 4, White); trim.Beam(c1, r1, 0.025f, 4, White);
                break;
            }
            case CockpitKind.Cabin:
            {
                // A low cabin ahead of the cockpit with dark side windows.
                var cabin = new Vector3(0, deckY + 0.2f, cz - L * 0.26f);
                body.Box(cabin, new Vector3(s.Beam * 0.62f, 0.4f, L * 0.28f), White, Shadowed);
                // Slightly wider than the cabin but shorter, so the dark box shows through the two
                // sides as windows and stays hidden at the ends.
                fit.Box(cabin + new Vector3(0, 0.05f, 0), new Vector3(s.Beam * 0.64f, 0.14f, L * 0.22f), frame);
                fit.Box(cabin + new Vector3(0, 0.21f, L * 0.13f), new Vector3(s.Beam * 0.56f, 0.02f, 0.04f), glass);
                break;
            }
            case CockpitKind.Canopy:
                fit.Sphere(new Vector3(0, deckY + 0.3f, cz + 0.05f), 0.36f, 5, 10, glass, new Vector3(1f, 0.75f, 2.1f));
                // Runs along the crest of the canopy: the centre at 0.3 plus the squashed radius,
                // 0.36 × 0.75 = 0.27, gives 0.57.
                trim.Beam(new Vector3(0, deckY + 0.57f, cz - 0.55f), new Vector3(0, deckY + 0.57f, cz + 0.7f), 0.03f, 4, White);
                break;
        }
        // The driver, unless a canopy hides them.
        if (s.Cockpit != CockpitKind.Canopy)
        {
            float dz = cz + L * 0.05f;
            var suit = C(0.15f, 0.2f, 0.32f);
            fit.Box(new Vector3(0, deckY + 0.46f, dz), new Vector3(0.4f, 0.48f, 0.25f), suit);
            // The arms run from the shoulders forward and down, towards the bow.
            fit.Beam(new Vector3(-0.22f, deckY + 0.6f, dz), new Vector3(-0.15f, deckY + 0.42f, dz - 0.36f), 0.055f, 5, suit);
            fit.Beam(new Vector3(0.22f, deckY + 0.6f, dz), new Vector3(0.15f, deckY + 0.42f, dz - 0.36f), 0.055f, 5, suit);
            fit.Sphere(new Vector3(0, deckY + 0.86f, dz), 0.16f, 6, 10, C(0.95f, 0.95f, 0.95f));
            fit.Box(new Vector3(0, deckY + 0.86f, dz - 0.12f), new Vector3(0.2f, 0.07f, 0.08f), C(0.05f, 0.05f, 0.08f));
        }
    }

    private static void Engines(MeshBuilder body, MeshBuilder trim, MeshBuilder fit, GarageVehicleDesign s)
    {
        float tz = s.Length * 0.5f, deckY = s.Freeboard;
        // Distance between the outermost engines. For a catamaran 0.68 of the beam puts them at
        // ±0.34 of it, exactly the hulls' centre lines, so a change to the 0.32 hull share in
        // Build needs a matching change here.
        float spread = s.Kind == HullKind.Catamaran ? s.Beam * 0.68f : 0.42f;
        for (int k = 0; k < s.Engines; k++)
        {
            // A single engine is handled apart, because Engines - 1 would divide by zero. Three
            // engines with a spread of 0.42 land at -0.21, 0 and 0.21.
            float ex = s.Engines == 1 ? 0f : -spread * 0.5f + spread * k / (s.Engines - 1);
            // The housing starts 0.01 inside the stern, so no gap shows between them.
            fit.Box(new Vector3(ex, deckY + 0.16f, tz + 0.15f), new Vector3(0.32f, 0.46f, 0.32f), C(0.1f, 0.1f, 0.11f));
            trim.Box(new Vector3(ex, deckY + 0.41f, tz + 0.15f), new Vector3(0.34f, 0.06f, 0.34f), White);
            // The leg's top reaches 0.01 into the housing. Its foot ends 0.84 below the deck
            // height, which is -0.39 for a freeboard of 0.45 and so deeper than the keel.
            fit.Box(new Vector3(ex, deckY - 0.45f, tz + 0.19f), new Vector3(0.11f, 0.78f, 0.13f), C(0.2f, 0.2f, 0.22f));
        }
    }

    private static void Wing(MeshBuilder trim, MeshBuilder fit, GarageVehicleDesign s)
    {
        // The supports below are placed from this y; their tops end at y - 0.02, just inside the
        // wing's underside at y - 0.025, so height changes belong here.
        float z = s.Length * 0.38f, y = s.Freeboard + 0.62f;
        trim.Box(new Vector3(0, y, z), new Vector3(s.Beam * 0.95f, 0.05f, 0.34f), White);
        for (int side = -1; side <= 1; side += 2)
            fit.Box(new Vector3(side * s.Beam * 0.3f, y - 0.3f, z + 0.04f), new Vector3(0.05f, 0.56f, 0.14f), C(0.16f, 0.16f, 0.18f));
    }
}
