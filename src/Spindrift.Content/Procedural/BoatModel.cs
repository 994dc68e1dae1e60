namespace Spindrift.Content.Procedural;

/// <summary>The layout of a boat above its hull, which sets its silhouette.</summary>
public enum BoatKind
{
    /// <summary>Open cockpit amidships behind a wrap-round windscreen, bow rails, an outboard.</summary>
    Runabout,
    /// <summary>Cockpit well aft, an engine hatch and stern drive, a wakeboard arch over the cockpit.</summary>
    Sport,
    /// <summary>Low flat deck with a centre console under a T-top, an outboard.</summary>
    Console,
    /// <summary>Long foredeck, a low canopy far aft, twin outboards and a stern wing.</summary>
    Offshore,
}

/// <summary>How the boat is pushed.</summary>
public enum BoatDrive { Outboard, TwinOutboard, SternDrive }

/// <summary>
/// The parts of one boat model. <see cref="Body"/> and <see cref="Trim"/> are white so their
/// materials carry the paint (the garage repaints them); <see cref="Details"/> keeps its own vertex
/// colours; <see cref="Glass"/> is drawn see-through and <see cref="Lights"/> glows.
/// </summary>
public sealed record BoatMeshes(Mesh Body, Mesh Trim, Mesh Details, Mesh Glass, Mesh Lights);

/// <summary>
/// Builds powerboats: a deep-V planing hull with chines, spray rails and a raked, pointed bow, its
/// deck and cockpit, seats, windscreen or canopy, rails, the drive and the driver, plus racing
/// numbers. Bow toward −Z, the waterline near y = 0 with the hull bottom about 0.3 below it.
/// </summary>
public static class BoatModel
{
    public const string BodyName = "Body", TrimName = "Trim", DetailsName = "Details", GlassName = "Glass", LightsName = "Lights";

    private const int Stations = 16;
    private static readonly Color32 White = new(255, 255, 255, 255);

    private struct Section
    {
        public float z, w, keelY, chineX, chineY, railX, gunY, deckY;
    }

    private static Color32 C(Color c) => c;
    private static Color32 C(float r, float g, float b) => new Color(r, g, b);
    private static Color32 Shade(Color c, float k) => new Color(MathUtil.Clamp01(c.r * k), MathUtil.Clamp01(c.g * k), MathUtil.Clamp01(c.b * k), c.a);

    /// <summary>Cockpit span in stations from the stern (start inclusive, end exclusive) for a kind.</summary>
    public static (int start, int end) CockpitSpan(BoatKind kind) => kind switch
    {
        BoatKind.Sport => (2, 8),
        BoatKind.Console => (2, 10),
        BoatKind.Offshore => (2, 6),
        _ => (4, 9),
    };

    public static BoatMeshes Build(BoatStyle s)
    {
        var body = new MeshBuilder();
        var trim = new MeshBuilder();
        var det = new MeshBuilder();
        var glass = new MeshBuilder();
        var lights = new MeshBuilder();
        var sec = Sections(s);
        var (c0, c1) = CockpitSpan(s.kind);

        Hull(s, sec, c0, c1, body, trim, det);
        Cockpit(s, sec, c0, c1, body, trim, det, glass);
        Drive(s, sec, body, trim, det);
        Numbers(s, sec, det);
        NavigationLights(s, sec, det, lights);

        string n = "boat " + s.kind;
        return new BoatMeshes(body.Build(n + " body"), trim.Build(n + " trim"), det.Build(n + " details"), glass.Build(n + " glass"), lights.Build(n + " lights"));
    }

    /// <summary>Where the driver's wheel and helmet sit in the boat's own space (for parts that move with the steering).</summary>
    public static (Vector3 wheel, Vector3 head, Vector3 neck) HelmPose(BoatStyle s)
    {
        var sec = Sections(s);
        var (c0, c1) = CockpitSpan(s.kind);
        var back = sec[c0]; var front = sec[c1];
        float floorY = back.gunY - 0.34f;
        float len = back.z - front.z;
        float seatZ = s.kind == BoatKind.Console ? front.z + len * 0.55f : front.z + len * 0.62f;
        float helmX = s.kind is BoatKind.Runabout or BoatKind.Sport ? -back.w * 0.32f : 0f;
        float dashZ = s.kind == BoatKind.Console ? seatZ - 0.65f : front.z + 0.22f;
        float dashH = s.kind == BoatKind.Console ? 0.62f : front.gunY - floorY + 0.08f;
        float sy = floorY + 0.34f, dz = seatZ - 0.02f;
        return (new Vector3(helmX, floorY + dashH + 0.02f, dashZ + 0.22f), new Vector3(helmX, sy + 0.76f, dz - 0.02f), new Vector3(helmX, sy + 0.56f, dz));
    }

    /// <summary>All parts in one vertex-coloured mesh with the style's paint baked in (scenery, the showcase).</summary>
    public static Mesh Combined(BoatStyle s)
    {
        var parts = Build(s);
        var b = new MeshBuilder();
        AppendTinted(b, parts.Body, s.hull);
        AppendTinted(b, parts.Trim, s.stripe);
        AppendTinted(b, parts.Details, Color.white);
        AppendTinted(b, parts.Glass, new Color(0.35f, 0.5f, 0.6f));
        AppendTinted(b, parts.Lights, Color.white);
        return b.Build("boat " + s.kind);
    }

    /// <summary>
    /// A stand-in for the boat seen from afar, with the paint baked in: the hull from every fourth
    /// section (sides in the hull's colour, a stripe along the gunwale, the deck) and a block of glass
    /// where the cockpit is; about sixty triangles for the full boat's fourteen hundred.
    /// </summary>
    public static Mesh Far(BoatStyle s) => StandIn(s, racing: false);

    /// <summary>
    /// A racing boat seen from afar, with the paint baked in: the hull from every second section
    /// (bottom, topsides, stripe and deck, the cockpit in the liner's shade), the screen as a block,
    /// the drive and the driver's body and helmet; about two hundred triangles, so a boat that
    /// switches to it at a distance keeps its colours and its shape.
    /// </summary>
    public static Mesh FarRacer(BoatStyle s) => StandIn(s, racing: true);

    private static Mesh StandIn(BoatStyle s, bool racing)
    {
        var sec = Sections(s);
        var b = new MeshBuilder();
        var hull = C(s.hull);
        var stripe = C(s.stripe);
        var bottom = racing ? C(s.bottom) : hull;
        var deck = Shade(s.hull, 0.85f);
        var well = Shade(s.deck, 0.7f);
        var (c0, c1) = CockpitSpan(s.kind);
        int step = racing ? 2 : Stations / 4;
        for (int i = 0; i < Stations; i += step)
        {
            var a = sec[i]; var n = sec[i + step];
            var inside = new Vector3(0f, (a.keelY + a.gunY) * 0.5f, (a.z + n.z) * 0.5f);
            for (int side = -1; side <= 1; side += 2)
            {
                Vector3 Keel(Section q) => new(0f, q.keelY, q.z);
                Vector3 Chine(Section q) => new(side * q.chineX, q.chineY, q.z);
                Vector3 Stripe(Section q) => new(side * q.railX, q.gunY - 0.12f, q.z);
                Vector3 Rail(Section q) => new(side * q.railX, q.gunY, q.z);
                b.QuadOut(Keel(a), Chine(a), Chine(n), Keel(n), inside, bottom);
                b.QuadOut(Chine(a), Stripe(a), Stripe(n), Chine(n), inside, hull);
                b.QuadOut(Stripe(a), Rail(a), Rail(n), Stripe(n), inside, stripe);
            }
            var below = new Vector3(0f, a.keelY, (a.z + n.z) * 0.5f);
            bool open = racing && i >= c0 && i < c1;
            b.QuadOut(new Vector3(-a.railX, a.deckY, a.z), new Vector3(a.railX, a.deckY, a.z), new Vector3(n.railX, n.deckY, n.z), new Vector3(-n.railX, n.deckY, n.z), below, open ? well : deck);
        }
        // The transom.
        var t = sec[0];
        var ahead = new Vector3(0f, (t.keelY + t.gunY) * 0.5f, t.z - 1f);
        b.QuadOut(new Vector3(-t.chineX, t.chineY, t.z), new Vector3(t.chineX, t.chineY, t.z), new Vector3(t.railX, t.deckY, t.z), new Vector3(-t.railX, t.deckY, t.z), ahead, hull);
        b.TriOut(new Vector3(0f, t.keelY, t.z), new Vector3(t.chineX, t.chineY, t.z), new Vector3(-t.chineX, t.chineY, t.z), ahead, bottom);
        // The windscreen and cabin as one block over the cockpit's front.
        var front = sec[c1];
        float h = s.kind == BoatKind.Offshore ? 0.7f : 0.4f;
        b.Box(new Vector3(0f, front.deckY + h * 0.5f, front.z + 0.3f), new Vector3(front.railX * 1.4f, h, 0.6f), C(0.35f, 0.5f, 0.6f));
        if (racing)
        {
            // The driver at the helm, and the drive over the transom.
            var (_, head, neck) = HelmPose(s);
            b.Box(new Vector3(neck.X, neck.Y - 0.25f, neck.Z), new Vector3(0.4f, 0.5f, 0.26f), C(s.driver));
            b.Box(head, new Vector3(0.3f, 0.32f, 0.34f), C(s.helmet));
            int engines = s.drive == BoatDrive.TwinOutboard ? 2 : 1;
            for (int k = 0; k < engines; k++)
            {
                float x = engines == 1 ? 0f : (k == 0 ? -0.3f : 0.3f) * s.beam / 1.5f;
                if (s.drive == BoatDrive.SternDrive)
                    b.Box(new Vector3(0f, sec[1].deckY + 0.07f, (t.z + sec[1].z) * 0.5f), new Vector3(t.w * 1.2f, 0.14f, 0.5f), hull);
                else
                    b.Box(new Vector3(x, t.gunY + 0.12f, t.z + 0.22f), new Vector3(0.32f, 0.5f, 0.42f), C(s.engine));
            }
        }
        return b.Build(racing ? "far racer " + s.kind : "far boat " + s.kind);
    }

    private static void AppendTinted(MeshBuilder b, Mesh m, Color tint)
    {
        var v = m.vertices; var t = m.triangles; var c = m.colors;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var src = c != null ? (Color)c[t[i]] : Color.white;
            var col = new Color(src.r * tint.r, src.g * tint.g, src.b * tint.b, 1f);
            b.Tri(v[t[i]], v[t[i + 1]], v[t[i + 2]], col);
        }
    }

    private static Section[] Sections(BoatStyle s)
    {
        var sec = new Section[Stations + 1];
        for (int i = 0; i <= Stations; i++) sec[i] = SectionAt(s, i / (float)Stations, i == Stations);
        return sec;
    }

    /// <summary>The first station from which the hull's skin gets a section halfway to the next:
    /// from there forward the keel rises and the sides draw in, and the curves want the extra line.</summary>
    private const int FineFrom = 7;

    /// <summary>
    /// The sections the hull's skin and deck are built from: every station, and from
    /// <see cref="FineFrom"/> forward one more halfway along each gap. <paramref name="station"/>
    /// gives each gap the station it starts in (what the cockpit and the foredeck go by).
    /// </summary>
    private static Section[] SkinSections(BoatStyle s, out int[] station)
    {
        var list = new List<Section>(Stations * 2 + 1);
        var owner = new List<int>(Stations * 2);
        for (int i = 0; i < Stations; i++)
        {
            list.Add(SectionAt(s, i / (float)Stations, false));
            owner.Add(i);
            if (i < FineFrom) continue;
            list.Add(SectionAt(s, (i + 0.5f) / Stations, false));
            owner.Add(i);
        }
        list.Add(SectionAt(s, 1f, true));
        station = owner.ToArray();
        return list.ToArray();
    }

    /// <param name="t">0 at the stern, 1 at the bow.</param>
    private static Section SectionAt(BoatStyle s, float t, bool bow)
    {
        float L = s.length, B = s.beam * 0.5f;
        float taperStart = 1f - s.bowTaper;
        float bowGun = s.freeboard + s.sheerRise;
        float u = t <= taperStart ? 0f : (t - taperStart) / s.bowTaper;
        float w = B * (1f - u * u * (0.35f + 0.65f * u));   // full, then drawn in to a point
        if (bow) w = 0f;
        float gun = s.freeboard + s.sheerRise * t * t;
        float r01 = MathUtil.Clamp01((t - 0.45f) / 0.55f);
        float rise = r01 * r01 * (3f - 2f * r01);
        float keel = -0.32f + rise * rise * (bowGun - 0.18f + 0.32f);
        float chineX = w * 0.86f;
        float chineY = keel + s.deadrise * 0.55f * chineX;
        return new Section
        {
            z = L * 0.5f - t * L,
            w = w,
            keelY = keel,
            chineX = chineX,
            chineY = MathF.Min(chineY, gun - 0.06f),
            railX = chineX + 0.05f * (w / MathF.Max(B, 0.01f)),
            gunY = gun,
            deckY = gun + 0.05f + 0.05f * t,
        };
    }

    /// <summary>Where the chine's rounded shoulder meets the topsides: a little up the side and
    /// pushed out past the straight line, so the chine turns up into a flared side.</summary>
    private static Vector3 Shoulder(Section q, int side, float beam)
    {
        var co = new Vector3(side * q.railX, q.chineY + 0.02f, q.z);
        var g = new Vector3(side * q.w, q.gunY, q.z);
        var p = Vector3.Lerp(co, g, 0.14f);
        p.X += side * 0.035f * (q.w / MathF.Max(beam, 0.01f));
        return p;
    }

    // ---------------------------------------------------------------- hull and deck

    private static void Hull(BoatStyle s, Section[] sec, int c0, int c1, MeshBuilder body, MeshBuilder trim, MeshBuilder det)
    {
        Color32 bottom = C(s.bottom), deck = C(s.deck);
        var skin = SkinSections(s, out var stationOf);
        float beam = s.beam * 0.5f;
        for (int j = 0; j + 1 < skin.Length; j++)
        {
            int i = stationOf[j];
            var a = skin[j]; var n = skin[j + 1];
            var inside = new Vector3(0f, 0.05f, (a.z + n.z) * 0.5f);
            for (int side = -1; side <= 1; side += 2)
            {
                Vector3 K(Section q) => new(0f, q.keelY, q.z);
                Vector3 Ci(Section q) => new(side * q.chineX, q.chineY, q.z);
                Vector3 Co(Section q) => new(side * q.railX, q.chineY + 0.02f, q.z);
                Vector3 G(Section q) => new(side * q.w, q.gunY, q.z);
                det.QuadOut(K(a), K(n), Ci(n), Ci(a), inside, bottom);
                det.QuadOut(Ci(a), Ci(n), Co(n), Co(a), inside, Shade(s.bottom, 1.3f));
                // The chine rounds up into the side before the paint starts.
                Vector3 R(Section q) => Shoulder(q, side, beam);
                det.QuadOut(Co(a), Co(n), R(n), R(a), inside, Shade(s.bottom, 1.15f));
                // Topsides: paint, a trim band, paint, and the rubbing strake in trim.
                ReadOnlySpan<float> bands = s.doubleStripe ? [0f, 0.3f, 0.42f, 0.5f, 0.62f, 0.88f, 1f] : [0f, 0.38f, 0.56f, 0.88f, 1f];
                for (int k = 0; k + 1 < bands.Length; k++)
                {
                    var target = k % 2 == 1 || k == bands.Length - 2 ? trim : body;
                    target.QuadOut(Vector3.Lerp(R(a), G(a), bands[k]), Vector3.Lerp(R(n), G(n), bands[k]),
                        Vector3.Lerp(R(n), G(n), bands[k + 1]), Vector3.Lerp(R(a), G(a), bands[k + 1]), inside, White);
                }
            }

            // Deck: crowned, with a racing stripe down the middle of the foredeck.
            bool inCockpit = i >= c0 && i < c1;
            Vector3 D(Section q, float f, int side) => new(side * q.w * f, q.gunY + (q.deckY - q.gunY) * (1f - f * f), q.z);
            var under = new Vector3(0f, -2f, (a.z + n.z) * 0.5f);
            for (int side = -1; side <= 1; side += 2)
            {
                if (inCockpit)
                {
                    body.QuadOut(D(a, 1f, side), D(n, 1f, side), D(n, 0.8f, side), D(a, 0.8f, side), under, White);
                    continue;
                }
                bool fore = i >= c1;
                body.QuadOut(D(a, 1f, side), D(n, 1f, side), D(n, 0.32f, side), D(a, 0.32f, side), under, White);
                var mid = fore ? trim : body;
                mid.QuadOut(D(a, 0.32f, side), D(n, 0.32f, side), D(n, 0.12f, side), D(a, 0.12f, side), under, White);
                body.QuadOut(D(a, 0.12f, side), D(n, 0.12f, side), D(n, 0f, side), D(a, 0f, side), under, White);
            }
        }

        // Transom: a flat stern face from the keel up to the deck, with a trim band near the top.
        var st = sec[0];
        var behind = new Vector3(0f, 0f, st.z - 2f);
        for (int side = -1; side <= 1; side += 2)
        {
            var k = new Vector3(0f, st.keelY, st.z);
            var ci = new Vector3(side * st.chineX, st.chineY, st.z);
            var co = new Vector3(side * st.railX, st.chineY + 0.02f, st.z);
            var g = new Vector3(side * st.w, st.gunY, st.z);
            var top = new Vector3(0f, st.deckY, st.z);
            det.TriOut(k, ci, new Vector3(0f, st.chineY + 0.02f, st.z), behind, bottom);
            det.TriOut(ci, co, new Vector3(0f, st.chineY + 0.02f, st.z), behind, bottom);
            var midLow = new Vector3(0f, st.chineY + 0.02f, st.z);
            float yb = st.gunY - 0.09f;
            body.QuadOut(midLow, co, new Vector3(side * Lerp(st.railX, st.w, 0.85f), yb, st.z), new Vector3(0f, yb, st.z), behind, White);
            body.TriOut(co, Shoulder(st, side, beam), new Vector3(side * Lerp(st.railX, st.w, 0.85f), yb, st.z), behind, White);
            trim.QuadOut(new Vector3(0f, yb, st.z), new Vector3(side * Lerp(st.railX, st.w, 0.85f), yb, st.z), g, new Vector3(0f, st.gunY, st.z), behind, White);
            body.TriOut(new Vector3(0f, st.gunY, st.z), g, top, behind, White);
        }
        _ = deck;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    // ---------------------------------------------------------------- cockpit, screen, crew

    /// <summary>Where the cockpit's fittings stand, shared by the parts that build them.</summary>
    private readonly record struct Well(Section Back, Section Front, float FloorY, float Len, float SeatZ, float HelmX, Color32 Liner, Color32 Frame, Color32 Steel);

    private static void Cockpit(BoatStyle s, Section[] sec, int c0, int c1, MeshBuilder body, MeshBuilder trim, MeshBuilder det, MeshBuilder glass)
    {
        var back = sec[c0]; var front = sec[c1];
        float floorY = back.gunY - 0.34f;
        float len = back.z - front.z;
        var w = new Well(back, front, floorY, len,
            SeatZ: s.kind == BoatKind.Console ? front.z + len * 0.55f : front.z + len * 0.62f,
            HelmX: s.kind is BoatKind.Runabout or BoatKind.Sport ? -back.w * 0.32f : 0f,
            Liner: Shade(s.deck, 0.8f), Frame: C(0.18f, 0.18f, 0.2f), Steel: C(0.78f, 0.8f, 0.83f));

        WellLining(s, sec, c0, c1, w, body, det);
        Seats(s, w, det);
        var (dashZ, topY, wheelAt) = Dashboard(s, w, det);
        Screen(s, w, dashZ, topY, trim, det, glass);
        Fittings(s, sec, c0, c1, w, body, trim, det);
        Crew(s, w, wheelAt, det);
    }

    /// <summary>Inner walls, floor and the end bulkheads of the well.</summary>
    private static void WellLining(BoatStyle s, Section[] sec, int c0, int c1, in Well w, MeshBuilder body, MeshBuilder det)
    {
        float floorY = w.FloorY;
        Color32 floor = Shade(s.deck, 0.55f), liner = w.Liner;
        for (int i = c0; i < c1; i++)
        {
            var a = sec[i]; var n = sec[i + 1];
            for (int side = -1; side <= 1; side += 2)
            {
                var a0 = new Vector3(side * a.w * 0.8f, a.gunY + (a.deckY - a.gunY) * 0.36f, a.z);
                var n0 = new Vector3(side * n.w * 0.8f, n.gunY + (n.deckY - n.gunY) * 0.36f, n.z);
                var a1 = new Vector3(side * a.w * 0.8f, floorY, a.z);
                var n1 = new Vector3(side * n.w * 0.8f, floorY, n.z);
                det.QuadOut(a0, n0, n1, a1, new Vector3(side * -5f, floorY + 0.2f, (a.z + n.z) * 0.5f), liner);
            }
            det.QuadOut(new Vector3(-a.w * 0.8f, floorY, a.z), new Vector3(a.w * 0.8f, floorY, a.z), new Vector3(n.w * 0.8f, floorY, n.z), new Vector3(-n.w * 0.8f, floorY, n.z), new Vector3(0f, floorY - 1f, a.z), floor);
        }
        foreach (var (q, dir) in new[] { (w.Back, -1f), (w.Front, 1f) })
        {
            float hw = q.w * 0.8f, top = q.gunY + (q.deckY - q.gunY) * 0.36f;
            var inside = new Vector3(0f, floorY + 0.1f, q.z - dir * 2f);
            det.QuadOut(new Vector3(-hw, floorY, q.z), new Vector3(hw, floorY, q.z), new Vector3(hw, top, q.z), new Vector3(-hw, top, q.z), inside, liner);
            // Close the crown of the deck above the bulkhead.
            body.TriOut(new Vector3(-hw, top, q.z), new Vector3(hw, top, q.z), new Vector3(0f, q.deckY, q.z), inside, White);
        }
    }

    /// <summary>The helm seat and, in the open boats, a passenger seat; a bench across the stern.</summary>
    private static void Seats(BoatStyle s, in Well w, MeshBuilder det)
    {
        Color32 seat = C(s.seat), side = Shade(s.seat, 0.85f);
        float floorY = w.FloorY;
        void Bucket(float x, float z)
        {
            det.Box(new Vector3(x, floorY + 0.16f, z), new Vector3(0.4f, 0.32f, 0.42f), side, seat);
            det.Push(new Vector3(x, floorY + 0.32f, z + 0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f));
            det.Box(new Vector3(0f, 0.18f, 0f), new Vector3(0.4f, 0.36f, 0.1f), side, seat);
            det.Pop();
        }
        Bucket(w.HelmX, w.SeatZ);
        if (s.kind is BoatKind.Runabout or BoatKind.Sport) Bucket(-w.HelmX, w.SeatZ);
        if (s.kind is BoatKind.Sport or BoatKind.Runabout)
            det.Box(new Vector3(0f, floorY + 0.18f, w.Back.z - 0.2f), new Vector3(w.Back.w * 1.5f, 0.36f, 0.36f), side, seat);
    }

    /// <summary>The dashboard, or the console, with its wheel: where it stands, its top and the wheel's hub.</summary>
    private static (float dashZ, float topY, Vector3 wheelAt) Dashboard(BoatStyle s, in Well w, MeshBuilder det)
    {
        float floorY = w.FloorY, helmX = w.HelmX;
        var frame = w.Frame;
        float dashZ = s.kind == BoatKind.Console ? w.SeatZ - 0.65f : w.Front.z + 0.22f;
        float dashW = s.kind == BoatKind.Console ? 0.55f : w.Front.w * 1.5f;
        float dashH = s.kind == BoatKind.Console ? 0.62f : w.Front.gunY - floorY + 0.08f;
        det.Box(new Vector3(0f, floorY + dashH * 0.5f, dashZ), new Vector3(dashW, dashH, 0.36f), w.Liner, frame);
        var wheelAt = new Vector3(helmX, floorY + dashH + 0.02f, dashZ + 0.22f);
        det.Beam(new Vector3(helmX, floorY + dashH - 0.12f, dashZ + 0.16f), wheelAt, 0.025f, 4, frame);
        det.Push(wheelAt, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.0f));
        det.Cylinder(Vector3.Zero, 0.15f, 0.15f, 0.03f, 10, frame, frame);
        det.Pop();
        return (dashZ, floorY + dashH, wheelAt);
    }

    /// <summary>The windscreen, the canopy or the console's screen under its T-top.</summary>
    private static void Screen(BoatStyle s, in Well w, float dashZ, float topY, MeshBuilder trim, MeshBuilder det, MeshBuilder glass)
    {
        var back = w.Back; var front = w.Front;
        float len = w.Len;
        switch (s.kind)
        {
            case BoatKind.Offshore:
            {
                // A low bubble canopy over the well, in trim-coloured frames.
                var centre = new Vector3(0f, back.gunY + 0.02f, (back.z + front.z) * 0.5f);
                glass.Sphere(centre, 1f, 6, 12, White, new Vector3(back.w * 0.78f, 0.42f, len * 0.6f));
                trim.Beam(centre + new Vector3(0f, 0.42f, len * 0.55f), centre + new Vector3(0f, 0.42f, -len * 0.55f), 0.04f, 4, White);
                trim.Beam(centre + new Vector3(-back.w * 0.74f, 0.03f, -len * 0.1f), centre + new Vector3(0f, 0.42f, -len * 0.1f), 0.03f, 4, White);
                trim.Beam(centre + new Vector3(back.w * 0.74f, 0.03f, -len * 0.1f), centre + new Vector3(0f, 0.42f, -len * 0.1f), 0.03f, 4, White);
                break;
            }
            case BoatKind.Console:
            {
                float ww = 0.26f;
                var l0 = new Vector3(-ww, topY, dashZ - 0.1f); var r0 = new Vector3(ww, topY, dashZ - 0.1f);
                var l1 = new Vector3(-ww * 0.9f, topY + 0.3f, dashZ + 0.05f); var r1 = new Vector3(ww * 0.9f, topY + 0.3f, dashZ + 0.05f);
                glass.QuadTwoSided(l0, r0, r1, l1, White, White);
                // T-top: four posts and a canvas roof in trim.
                float ry = topY + 1.05f, rz0 = dashZ - 0.3f, rz1 = w.SeatZ + 0.45f, rx = 0.42f;
                foreach (var (px, pz) in new[] { (-rx, rz0), (rx, rz0), (-rx, rz1), (rx, rz1) })
                    det.Beam(new Vector3(px * 0.8f, w.FloorY, pz), new Vector3(px, ry, pz), 0.03f, 4, w.Steel);
                trim.Box(new Vector3(0f, ry + 0.04f, (rz0 + rz1) * 0.5f), new Vector3(rx * 2.4f, 0.06f, rz1 - rz0 + 0.4f), White);
                break;
            }
            default:
                Windscreen(s, front, det, glass, w.Frame);
                break;
        }
    }

    /// <summary>A wrap-round windscreen on its frame (and the police boat's light bar over it).</summary>
    private static void Windscreen(BoatStyle s, Section front, MeshBuilder det, MeshBuilder glass, Color32 frame)
    {
        float wz = front.z + 0.08f, wy = front.gunY + (front.deckY - front.gunY) * 0.4f;
        float ww = front.w * 0.86f, h = s.kind == BoatKind.Sport ? 0.36f : 0.42f;
        var l0 = new Vector3(-ww, wy, wz + 0.12f); var r0 = new Vector3(ww, wy, wz + 0.12f); var c0p = new Vector3(0f, wy + 0.02f, wz - 0.12f);
        var l1 = new Vector3(-ww * 0.88f, wy + h, wz + 0.4f); var r1 = new Vector3(ww * 0.88f, wy + h, wz + 0.4f); var c1p = new Vector3(0f, wy + h, wz + 0.22f);
        // Wrap-round sides back to the gunwale.
        var lb = new Vector3(-ww * 0.98f, wy, wz + 0.5f); var rb = new Vector3(ww * 0.98f, wy, wz + 0.5f);
        var lb1 = new Vector3(-ww * 0.9f, wy + h * 0.8f, wz + 0.58f); var rb1 = new Vector3(ww * 0.9f, wy + h * 0.8f, wz + 0.58f);
        glass.QuadTwoSided(l0, c0p, c1p, l1, White, White);
        glass.QuadTwoSided(c0p, r0, r1, c1p, White, White);
        glass.QuadTwoSided(lb, l0, l1, lb1, White, White);
        glass.QuadTwoSided(r0, rb, rb1, r1, White, White);
        det.Beam(lb1, l1, 0.022f, 4, frame); det.Beam(l1, c1p, 0.022f, 4, frame);
        det.Beam(c1p, r1, 0.022f, 4, frame); det.Beam(r1, rb1, 0.022f, 4, frame);
        if (!s.lightBar) return;
        det.Box(new Vector3(-0.22f, wy + h + 0.08f, wz + 0.3f), new Vector3(0.34f, 0.1f, 0.12f), C(0.95f, 0.1f, 0.1f));
        det.Box(new Vector3(0.22f, wy + h + 0.08f, wz + 0.3f), new Vector3(0.34f, 0.1f, 0.12f), C(0.1f, 0.3f, 1f));
        det.Beam(new Vector3(-ww * 0.88f, wy + h, wz + 0.4f), new Vector3(-0.3f, wy + h + 0.05f, wz + 0.32f), 0.02f, 4, frame);
        det.Beam(new Vector3(ww * 0.88f, wy + h, wz + 0.4f), new Vector3(0.3f, wy + h + 0.05f, wz + 0.32f), 0.02f, 4, frame);
    }

    /// <summary>The sport boat's wakeboard arch, the open boats' bow rails and the offshore racers' stern wing.</summary>
    private static void Fittings(BoatStyle s, Section[] sec, int c0, int c1, in Well w, MeshBuilder body, MeshBuilder trim, MeshBuilder det)
    {
        var steel = w.Steel;
        if (s.kind == BoatKind.Sport)
        {
            var q = sec[(c0 + c1) / 2];
            float ay = q.deckY + 1.15f;
            det.Beam(new Vector3(-q.w * 0.92f, q.gunY, q.z + 0.3f), new Vector3(-q.w * 0.55f, ay, q.z), 0.05f, 5, steel);
            det.Beam(new Vector3(q.w * 0.92f, q.gunY, q.z + 0.3f), new Vector3(q.w * 0.55f, ay, q.z), 0.05f, 5, steel);
            det.Beam(new Vector3(-q.w * 0.92f, q.gunY, q.z - 0.3f), new Vector3(-q.w * 0.55f, ay, q.z), 0.05f, 5, steel);
            det.Beam(new Vector3(q.w * 0.92f, q.gunY, q.z - 0.3f), new Vector3(q.w * 0.55f, ay, q.z), 0.05f, 5, steel);
            trim.Box(new Vector3(0f, ay + 0.03f, q.z), new Vector3(q.w * 1.25f, 0.1f, 0.3f), White);
        }

        if (s.kind is BoatKind.Runabout or BoatKind.Sport or BoatKind.Console)
        {
            int from = c1 + 1, to = Stations - 1;
            for (int side = -1; side <= 1; side += 2)
            {
                Vector3 R(int i) => new(side * sec[i].w * 0.9f, sec[i].gunY + 0.2f, sec[i].z);
                for (int i = from; i < to; i++) det.Beam(R(i), R(i + 1), 0.018f, 4, steel, capped: false);
                for (int i = from; i <= to; i += 2) det.Beam(new Vector3(side * sec[i].w * 0.9f, sec[i].gunY, sec[i].z), R(i), 0.016f, 4, steel, capped: false);
            }
            det.Beam(new Vector3(-sec[to].w * 0.9f, sec[to].gunY + 0.2f, sec[to].z), new Vector3(sec[to].w * 0.9f, sec[to].gunY + 0.2f, sec[to].z), 0.018f, 4, steel, capped: false);
        }

        if (s.kind == BoatKind.Offshore)
        {
            var q = sec[0];
            float wy = q.deckY + 0.42f, wz = q.z - 0.2f;
            trim.Box(new Vector3(-q.w * 0.7f, q.deckY + 0.2f, wz + 0.05f), new Vector3(0.05f, 0.42f, 0.4f), White);
            trim.Box(new Vector3(q.w * 0.7f, q.deckY + 0.2f, wz + 0.05f), new Vector3(0.05f, 0.42f, 0.4f), White);
            body.Box(new Vector3(0f, wy, wz), new Vector3(q.w * 1.7f, 0.05f, 0.42f), White);
        }
    }

    /// <summary>The driver: life vest over a suit, arms to the wheel, helmet with a dark visor.</summary>
    private static void Crew(BoatStyle s, in Well w, Vector3 wheelAt, MeshBuilder det)
    {
        Color32 suit = C(s.driver), vest = Shade(s.driver, 0.6f), skin = C(0.85f, 0.68f, 0.55f);
        float helmX = w.HelmX, sy = w.FloorY + 0.34f;
        float dz = w.SeatZ - 0.02f;
        det.Box(new Vector3(helmX, sy + 0.28f, dz), new Vector3(0.4f, 0.5f, 0.26f), vest, suit);
        det.Box(new Vector3(helmX, sy + 0.56f, dz), new Vector3(0.26f, 0.08f, 0.2f), suit);
        det.Beam(new Vector3(helmX - 0.22f, sy + 0.48f, dz), new Vector3(helmX - 0.12f, wheelAt.Y, wheelAt.Z + 0.08f), 0.055f, 5, suit);
        det.Beam(new Vector3(helmX + 0.22f, sy + 0.48f, dz), new Vector3(helmX + 0.12f, wheelAt.Y, wheelAt.Z + 0.08f), 0.055f, 5, suit);
        det.Sphere(new Vector3(helmX - 0.12f, wheelAt.Y, wheelAt.Z + 0.06f), 0.05f, 3, 5, skin);
        det.Sphere(new Vector3(helmX + 0.12f, wheelAt.Y, wheelAt.Z + 0.06f), 0.05f, 3, 5, skin);
        det.Sphere(new Vector3(helmX, sy + 0.76f, dz - 0.02f), 0.16f, 6, 10, C(s.helmet), new Vector3(1f, 1.05f, 1.1f));
        det.Box(new Vector3(helmX, sy + 0.76f, dz - 0.16f), new Vector3(0.24f, 0.08f, 0.08f), C(0.05f, 0.06f, 0.09f));
    }

    // ---------------------------------------------------------------- drive

    private static void Drive(BoatStyle s, Section[] sec, MeshBuilder body, MeshBuilder trim, MeshBuilder det)
    {
        var st = sec[0];
        Color32 cowl = C(s.engine), leg = C(0.22f, 0.22f, 0.24f), prop = C(0.7f, 0.62f, 0.3f);
        if (s.drive == BoatDrive.SternDrive)
        {
            // Engine hatch on the aft deck, a swim platform and the drive leg under it.
            var q = sec[1];
            body.Box(new Vector3(0f, q.deckY + 0.07f, (st.z + q.z) * 0.5f - 0.05f), new Vector3(st.w * 1.2f, 0.14f, 0.5f), White);
            det.Box(new Vector3(0f, q.deckY + 0.15f, (st.z + q.z) * 0.5f - 0.05f), new Vector3(st.w * 0.6f, 0.02f, 0.3f), C(0.1f, 0.1f, 0.1f));
            det.Box(new Vector3(0f, st.gunY - 0.3f, st.z + 0.22f), new Vector3(st.w * 1.7f, 0.05f, 0.42f), C(0.62f, 0.5f, 0.35f));
            det.Box(new Vector3(0f, st.keelY + 0.16f, st.z + 0.16f), new Vector3(0.16f, 0.24f, 0.28f), leg);
            det.Box(new Vector3(0f, st.keelY - 0.08f, st.z + 0.24f), new Vector3(0.1f, 0.34f, 0.14f), leg);
            Propeller(det, new Vector3(0f, st.keelY - 0.14f, st.z + 0.36f), 0.14f, prop);
            return;
        }

        int count = s.drive == BoatDrive.TwinOutboard ? 2 : 1;
        float size = count == 2 ? 0.9f : 1f;
        for (int k = 0; k < count; k++)
        {
            float x = count == 1 ? 0f : (k == 0 ? -0.3f : 0.3f) * s.beam / 1.5f;
            float baseY = st.gunY - 0.16f, z = st.z + 0.22f;
            // Clamp bracket on the transom, then the engine: a rounded cowling, wider aft and domed on
            // top, split by a band in the trim colour, over a narrower lower cowl.
            det.Box(new Vector3(x, baseY + 0.02f, st.z + 0.05f), new Vector3(0.16f, 0.22f, 0.1f), leg);
            det.Push(new Vector3(x, baseY, z), Quaternion.Identity, new Vector3(size));
            trim.Push(new Vector3(x, baseY, z), Quaternion.Identity, new Vector3(size));
            Cowling(det, trim, cowl, Shade(s.engine, 0.75f));
            trim.Pop();
            det.Pop();
            // Streamlined leg, anti-ventilation plate, skeg and propeller.
            float legTop = baseY, legBottom = st.keelY - 0.12f;
            det.Push(new Vector3(x, legBottom, z - 0.01f), Quaternion.Identity, new Vector3(0.45f, 1f, 1f));
            det.Cylinder(Vector3.Zero, 0.09f, 0.12f, legTop - legBottom, 6, leg, leg);
            det.Pop();
            det.Box(new Vector3(x, st.keelY + 0.02f, z - 0.02f), new Vector3(0.24f, 0.02f, 0.3f), leg);
            det.Box(new Vector3(x, st.keelY - 0.28f, z + 0.04f), new Vector3(0.03f, 0.12f, 0.12f), leg);
            Propeller(det, new Vector3(x, st.keelY - 0.16f, z + 0.14f), 0.13f, prop);
        }
    }

    // The cowling's rings: y, half width, half length, shift aft of the ring's middle
    private static readonly float[] CowlingRings =
    [
        0.00f, 0.085f, 0.12f, -0.02f,
        0.14f, 0.12f, 0.17f, 0.00f,
        0.20f, 0.16f, 0.23f, 0.02f,
        0.25f, 0.165f, 0.24f, 0.025f,
        0.38f, 0.165f, 0.245f, 0.03f,
        0.45f, 0.13f, 0.21f, 0.03f,
        0.49f, 0.06f, 0.12f, 0.03f,
    ];

    /// <summary>
    /// An outboard's cowling from y 0 up (bow toward −Z): rounded rectangular rings, fuller toward the
    /// back, closed by a dome; the band around its waist goes to <paramref name="band"/> (the trim, which
    /// takes the paint's stripe colour). About 160 triangles.
    /// </summary>
    private static void Cowling(MeshBuilder b, MeshBuilder band, Color32 cowl, Color32 lower)
    {
        const int Seg = 12;
        var rings = CowlingRings;
        int n = rings.Length / 4;
        Vector3 Ring(int r, int k)
        {
            float a = MathF.Tau * k / Seg;
            float c = MathF.Cos(a), sn = MathF.Sin(a);
            // A squarish ring: the sine and cosine pushed toward ±1.
            float sx = MathF.Sign(c) * MathF.Pow(MathF.Abs(c), 0.6f), sz = MathF.Sign(sn) * MathF.Pow(MathF.Abs(sn), 0.6f);
            return new Vector3(sx * rings[r * 4 + 1], rings[r * 4], sz * rings[r * 4 + 2] + rings[r * 4 + 3]);
        }
        var inside = new Vector3(0f, 0.25f, 0.02f);
        for (int r = 0; r + 1 < n; r++)
        {
            var target = r == 2 ? band : b;
            var col = r < 2 ? lower : cowl;
            if (r == 2) col = White;
            for (int k = 0; k < Seg; k++)
                target.QuadOut(Ring(r, k), Ring(r, k + 1), Ring(r + 1, k + 1), Ring(r + 1, k), inside, col);
        }
        var top = new Vector3(0f, 0.5f, 0.03f);
        for (int k = 0; k < Seg; k++)
            b.TriOut(Ring(n - 1, k), Ring(n - 1, k + 1), top, inside, cowl);
    }

    private static void Propeller(MeshBuilder b, Vector3 hub, float radius, Color32 color)
    {
        b.Push(hub, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f));
        b.Cylinder(new Vector3(0f, -0.05f, 0f), 0.035f, 0.025f, 0.1f, 5, color, color);
        for (int k = 0; k < 3; k++)
        {
            float a = MathF.Tau * k / 3f;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var side = new Vector3(-dir.Z, 0.35f, dir.X) * 0.05f;
            b.QuadTwoSided(dir * 0.03f - side, dir * 0.03f + side, dir * radius + side * 1.4f, dir * radius - side * 1.4f, color, color);
        }
        b.Pop();
    }

    // ---------------------------------------------------------------- numbers and lights

    private static void Numbers(BoatStyle s, Section[] sec, MeshBuilder det)
    {
        if (s.number <= 0) return;
        string text = s.number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Color32 panel = C(0.96f, 0.96f, 0.94f), ink = C(0.06f, 0.06f, 0.08f);

        // On each side, forward of the cockpit, on the topsides' upper band.
        int i = Stations * 3 / 4 - 1;
        var a = sec[i]; var n = sec[i - 2];
        for (int side = -1; side <= 1; side += 2)
        {
            var low0 = Vector3.Lerp(new Vector3(side * a.railX, a.chineY, a.z), new Vector3(side * a.w, a.gunY, a.z), 0.56f);
            var low1 = Vector3.Lerp(new Vector3(side * n.railX, n.chineY, n.z), new Vector3(side * n.w, n.gunY, n.z), 0.56f);
            var top0 = Vector3.Lerp(new Vector3(side * a.railX, a.chineY, a.z), new Vector3(side * a.w, a.gunY, a.z), 0.86f);
            var outward = Vector3.Normalize(new Vector3(side, 0.15f, 0f)) * 0.012f;
            var along = Vector3.Normalize(low1 - low0);
            // Read from bow to stern on the right side, stern to bow on the left: always upright.
            var right = side > 0 ? along : -along;
            var up = top0 - low0;
            var centre = (low0 + low1) * 0.5f + up * 0.5f + outward;
            Label(det, text, centre, right, up * 0.85f, outward, panel, ink);
        }

        // On the transom, read from behind.
        var st = sec[0];
        var tCentre = new Vector3(0f, (st.chineY + st.gunY) * 0.5f, st.z + 0.012f);
        Label(det, text, tCentre, Vector3.UnitX, new Vector3(0f, (st.gunY - st.chineY) * 0.48f, 0f), new Vector3(0f, 0f, 0.012f), panel, ink);

        // On the foredeck, read from the chase camera behind the boat.
        var f = sec[Stations - 4];
        var dCentre = new Vector3(0f, f.deckY + 0.012f, f.z);
        Label(det, text, dCentre, Vector3.UnitX, new Vector3(0f, 0f, -f.w * 0.9f), new Vector3(0f, 0.012f, 0f), panel, ink);
    }

    /// <summary>
    /// A number on a light panel: seven-segment digits in the plane spanned by <paramref name="right"/>
    /// (reading direction) and <paramref name="up"/> (its full height), facing <paramref name="outward"/>.
    /// </summary>
    public static void Label(MeshBuilder b, string text, Vector3 centre, Vector3 right, Vector3 up, Vector3 outward, Color32 panel, Color32 ink)
    {
        right = Vector3.Normalize(right);
        float h = up.Length();
        var upN = up / h;
        float digitW = h * 0.5f, gap = h * 0.18f;
        float total = text.Length * digitW + (text.Length - 1) * gap;
        var inside = centre - outward * 50f;
        void Rect(Vector3 c, float halfW, float halfH, Color32 col, float lift)
        {
            var o = outward * lift;
            var p0 = c - right * halfW - upN * halfH + o; var p1 = c + right * halfW - upN * halfH + o;
            var p2 = c + right * halfW + upN * halfH + o; var p3 = c - right * halfW + upN * halfH + o;
            b.QuadOut(p0, p1, p2, p3, inside, col);
        }
        Rect(centre, total * 0.5f + gap, h * 0.62f, panel, 0f);
        float x0 = -total * 0.5f + digitW * 0.5f;
        float t = h * 0.14f; // stroke
        for (int k = 0; k < text.Length; k++)
        {
            int d = text[k] - '0';
            if ((uint)d > 9) continue;
            int mask = SegmentMask[d];
            var dc = centre + right * (x0 + k * (digitW + gap));
            float hw = digitW * 0.5f, hh = h * 0.5f;
            // a top, b upper right, c lower right, d bottom, e lower left, f upper left, g middle
            if ((mask & 1) != 0) Rect(dc + upN * (hh - t * 0.5f), hw, t * 0.5f, ink, 0.4f);
            if ((mask & 2) != 0) Rect(dc + right * (hw - t * 0.5f) + upN * hh * 0.5f, t * 0.5f, hh * 0.5f, ink, 0.4f);
            if ((mask & 4) != 0) Rect(dc + right * (hw - t * 0.5f) - upN * hh * 0.5f, t * 0.5f, hh * 0.5f, ink, 0.4f);
            if ((mask & 8) != 0) Rect(dc - upN * (hh - t * 0.5f), hw, t * 0.5f, ink, 0.4f);
            if ((mask & 16) != 0) Rect(dc - right * (hw - t * 0.5f) - upN * hh * 0.5f, t * 0.5f, hh * 0.5f, ink, 0.4f);
            if ((mask & 32) != 0) Rect(dc - right * (hw - t * 0.5f) + upN * hh * 0.5f, t * 0.5f, hh * 0.5f, ink, 0.4f);
            if ((mask & 64) != 0) Rect(dc, hw, t * 0.5f, ink, 0.4f);
        }
    }

    private static readonly int[] SegmentMask = [63, 6, 91, 79, 102, 109, 125, 7, 127, 111];

    private static void NavigationLights(BoatStyle s, Section[] sec, MeshBuilder det, MeshBuilder lights)
    {
        // Red to port (left), green to starboard, a white light on a short mast at the stern.
        var q = sec[Stations - 3];
        var housing = C(0.15f, 0.15f, 0.16f);
        det.Box(new Vector3(-q.w - 0.01f, q.gunY - 0.02f, q.z), new Vector3(0.05f, 0.08f, 0.14f), housing);
        det.Box(new Vector3(q.w + 0.01f, q.gunY - 0.02f, q.z), new Vector3(0.05f, 0.08f, 0.14f), housing);
        lights.Box(new Vector3(-q.w - 0.035f, q.gunY - 0.02f, q.z), new Vector3(0.02f, 0.07f, 0.12f), C(1f, 0.12f, 0.1f));
        lights.Box(new Vector3(q.w + 0.035f, q.gunY - 0.02f, q.z), new Vector3(0.02f, 0.07f, 0.12f), C(0.15f, 1f, 0.3f));
        var st = sec[1];
        float mastX = s.drive == BoatDrive.SternDrive ? st.w * 0.6f : st.w * 0.7f;
        det.Beam(new Vector3(mastX, st.deckY, st.z), new Vector3(mastX, st.deckY + 0.55f, st.z), 0.018f, 4, housing);
        lights.Sphere(new Vector3(mastX, st.deckY + 0.58f, st.z), 0.045f, 3, 6, C(1f, 1f, 0.92f));
        // Headlights under the bow rubbing strake.
        var h = sec[Stations - 2];
        lights.Box(new Vector3(-h.w * 0.6f - 0.05f, h.gunY - 0.05f, h.z + 0.02f), new Vector3(0.04f, 0.05f, 0.1f), C(1f, 0.97f, 0.85f));
        lights.Box(new Vector3(h.w * 0.6f + 0.05f, h.gunY - 0.05f, h.z + 0.02f), new Vector3(0.04f, 0.05f, 0.1f), C(1f, 0.97f, 0.85f));
    }
}
