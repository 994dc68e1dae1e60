namespace Spindrift.Platform;

/// <summary>
/// A small map in a corner of the race interface: the course outline around the tracked boat, turned
/// so the boat heads up the map, a marker per tracked boat and a north mark that follows the compass
/// target's heading. Put it on an interface object with a <see cref="RectTransform"/> (or build one
/// with <see cref="Create"/>); it makes its own child objects.
/// </summary>
public sealed class MiniMap : Behaviour
{
    /// <summary>The object the map centres on (and turns with, when <see cref="rotateWithTarget"/>).</summary>
    public Transform? trackedObject;
    /// <summary>The object whose heading the north mark is shown against.</summary>
    public Transform? compassTarget;
    /// <summary>World distance from the map's centre to its edge.</summary>
    public float worldRadius = 120f;
    /// <summary>Turn the map so the tracked object heads up; otherwise world −Z is up.</summary>
    public bool rotateWithTarget = true;
    /// <summary>Show the whole course, north up, with every boat on it (the map then stays still and is
    /// drawn once); otherwise the map is a window of <see cref="worldRadius"/> round the tracked object.</summary>
    public bool wholeCourse;
    /// <summary>Side of the drawn map texture in pixels.</summary>
    public int resolution = 128;
    public Color backgroundColor = new(0.05f, 0.18f, 0.32f, 0.75f);
    public Color courseColor = new(0.95f, 0.95f, 0.85f, 1f);
    /// <summary>Size of a boat marker in canvas units.</summary>
    public float markerSize = 12f;

    [ThreadStatic] private static MiniMap? s_instance;

    private sealed class Marker
    {
        public GameObject boat = null!;
        public GameObject ui = null!;
        public RectTransform rect = null!;
        public Image image = null!;
    }

    private readonly List<Marker> _markers = new();
    private RawImage? _mapImage;
    private Texture2D? _mapTexture;
    private RectTransform? _compass;
    private Text? _compassText;

    // The course raster, north up: row 0 at the smallest world Z.
    private Color32[]? _course;
    private int _courseSize;
    private Vector2 _courseMin;
    private float _courseExtent = 1f;
    private int _courseVersion;

    private int _drawnCourseVersion = -1;
    private Vector3 _drawnCentre;
    private Vector2 _drawnForward;
    private bool _built;

    /// <summary>The running scene's minimap, if it has one.</summary>
    public static MiniMap? Instance
    {
        get
        {
            var engine = Engine.Current;
            if (engine == null) return null;
            if (s_instance != null && !s_instance.IsDestroyed && s_instance.gameObject.Engine == engine) return s_instance;
            s_instance = engine.FindObjectOfType<MiniMap>(true);
            return s_instance;
        }
    }

    /// <summary>The map's drawn texture (after the first frame).</summary>
    public Texture2D? MapTexture => _mapTexture;

    /// <summary>How many boats have markers.</summary>
    public int MarkerCount => _markers.Count;

    /// <summary>Builds a minimap of <paramref name="size"/> canvas units in the top-right corner of <paramref name="parent"/>.</summary>
    public static MiniMap Create(Component parent, float size = 220f, float inset = 16f)
    {
        var rt = Ui.Rect(parent, "MiniMap", Ui.TopRight, Ui.TopRight, new Vector2(-inset, -inset), new Vector2(size, size));
        return rt.gameObject.AddComponent<MiniMap>();
    }

    public override void Awake()
    {
        s_instance = this;
        Build();
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    private void Build()
    {
        if (_built) return;
        _built = true;
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
        int res = Math.Max(8, resolution);
        _mapTexture = new Texture2D(res, res) { name = "minimap", wrapMode = TextureWrap.Clamp, mipmaps = false };
        _mapTexture.Fill(backgroundColor);
        _mapTexture.Apply();
        var fill = Ui.Fill(this, "MiniMapCourse");
        _mapImage = fill.gameObject.AddComponent<RawImage>(r => { r.texture = _mapTexture; r.raycastTarget = false; });
        _compassText = UiNode.Root(this).Label("MiniMapNorth", "N", Place.Center(24, 24), new TextStyle(18, Color.white, true));
        _compass = _compassText.GetComponent<RectTransform>();
    }

    /// <summary>
    /// Sets the course outline: world points (x, z) in driving order, drawn as a closed line.
    /// </summary>
    public void SetCourse(Vector2[] outline, float lineWidth = 6f, int textureSize = 256)
    {
        ArgumentNullException.ThrowIfNull(outline);
        _courseSize = Math.Max(8, textureSize);
        _course = new Color32[_courseSize * _courseSize];
        Array.Fill(_course, (Color32)backgroundColor);
        _courseVersion++;
        if (outline.Length == 0) return;

        Vector2 min = outline[0], max = outline[0];
        for (int i = 1; i < outline.Length; i++) { min = Vector2.Min(min, outline[i]); max = Vector2.Max(max, outline[i]); }
        float extent = MathF.Max(max.X - min.X, max.Y - min.Y);
        float margin = MathF.Max(extent * 0.05f, 1f);
        _courseMin = min - new Vector2(margin, margin);
        _courseExtent = extent + 2 * margin;

        float pxPerUnit = _courseSize / _courseExtent;
        float radius = MathF.Max(0.5f, lineWidth * 0.5f);
        Color32 line = courseColor;
        for (int i = 0; i < outline.Length; i++)
        {
            var p0 = (outline[i] - _courseMin) * pxPerUnit;
            var p1 = (outline[(i + 1) % outline.Length] - _courseMin) * pxPerUnit;
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(p0, p1) / MathF.Max(0.5f, radius * 0.5f)));
            for (int s = 0; s <= steps; s++) Stamp(Vector2.Lerp(p0, p1, s / (float)steps), radius, line);
        }
    }

    private void Stamp(Vector2 c, float r, Color32 colour)
    {
        int x0 = (int)MathF.Floor(c.X - r), x1 = (int)MathF.Ceiling(c.X + r);
        int y0 = (int)MathF.Floor(c.Y - r), y1 = (int)MathF.Ceiling(c.Y + r);
        float r2 = r * r;
        for (int y = Math.Max(0, y0); y <= Math.Min(_courseSize - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(_courseSize - 1, x1); x++)
            {
                float dx = x + 0.5f - c.X, dy = y + 0.5f - c.Y;
                if (dx * dx + dy * dy <= r2) _course![y * _courseSize + x] = colour;
            }
    }

    /// <summary>The course colour at a world point (the background outside the course).</summary>
    public Color32 CourseAt(float worldX, float worldZ)
    {
        if (_course == null) return backgroundColor;
        float k = _courseSize / _courseExtent;
        int x = (int)MathF.Floor((worldX - _courseMin.X) * k);
        int y = (int)MathF.Floor((worldZ - _courseMin.Y) * k);
        if ((uint)x >= (uint)_courseSize || (uint)y >= (uint)_courseSize) return backgroundColor;
        return _course[y * _courseSize + x];
    }

    /// <summary>Adds (or recolours) the marker of <paramref name="boat"/>.</summary>
    public void AddMarker(GameObject boat, Color c)
    {
        ArgumentNullException.ThrowIfNull(boat);
        Build();
        for (int i = 0; i < _markers.Count; i++)
            if (ReferenceEquals(_markers[i].boat, boat)) { _markers[i].image.color = c; return; }
        var img = UiNode.Root(this).Image("MiniMapMarker " + boat.name, MarkerDot, Place.Center(markerSize, markerSize), c);
        _markers.Add(new Marker { boat = boat, ui = img.gameObject, rect = img.GetComponent<RectTransform>()!, image = img });
    }

    /// <summary>Removes the marker of <paramref name="boat"/> (a boat knocked out of the race).</summary>
    public void RemoveMarker(GameObject? boat)
    {
        if (boat == null) return;
        for (int i = _markers.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_markers[i].boat, boat)) continue;
            Objects.Destroy(_markers[i].ui);
            _markers.RemoveAt(i);
        }
    }

    /// <summary>Whether <paramref name="boat"/> has a marker.</summary>
    public bool HasMarker(GameObject boat)
    {
        for (int i = 0; i < _markers.Count; i++) if (ReferenceEquals(_markers[i].boat, boat)) return true;
        return false;
    }

    /// <summary>Where a marker of <paramref name="boat"/> sits on the map, in canvas units from its centre.</summary>
    public Vector2? MarkerPosition(GameObject boat)
    {
        for (int i = 0; i < _markers.Count; i++)
            if (ReferenceEquals(_markers[i].boat, boat)) return _markers[i].rect.anchoredPosition;
        return null;
    }

    public override void LateUpdate()
    {
        Vector3 centre = trackedObject != null ? trackedObject.position : Vector3.Zero;
        Vector2 fwd = Heading(rotateWithTarget ? trackedObject : null);
        float radius = worldRadius;
        if (wholeCourse && _course != null)
        {
            float half = _courseExtent * 0.5f;
            centre = new Vector3(_courseMin.X + half, 0f, _courseMin.Y + half);
            fwd = new Vector2(0, -1);
            radius = half;
        }
        Vector2 right = new(-fwd.Y, fwd.X);

        var rt = GetComponent<RectTransform>();
        var size = rt != null ? rt.rect : new Rect(0, 0, 100, 100);
        float halfW = size.width * 0.5f, halfH = size.height * 0.5f;
        float invR = 1f / MathF.Max(1e-3f, radius);

        for (int i = _markers.Count - 1; i >= 0; i--)
        {
            var m = _markers[i];
            if (m.boat == null || m.boat.IsDestroyed) { Objects.Destroy(m.ui); _markers.RemoveAt(i); continue; }
            var p = m.boat.transform.position;
            float dx = p.X - centre.X, dz = p.Z - centre.Z;
            float u = (dx * right.X + dz * right.Y) * invR;
            float v = (dx * fwd.X + dz * fwd.Y) * invR;
            bool inside = MathF.Abs(u) <= 1f && MathF.Abs(v) <= 1f;
            m.image.enabled = inside;
            if (inside) m.rect.anchoredPosition = new Vector2(u * halfW, v * halfH);
        }

        if (_compass != null && wholeCourse)
            _compass.anchoredPosition = new Vector2(halfW - 14f, halfH - 14f); // the map is north up
        else if (_compass != null)
        {
            // World north (−Z) as seen from the compass target's heading.
            Vector2 cf = Heading(compassTarget);
            Vector2 cr = new(-cf.Y, cf.X);
            float nu = -cr.Y, nv = -cf.Y; // dot((0, −1), right), dot((0, −1), forward)
            _compass.anchoredPosition = new Vector2(nu * (halfW - 12f), nv * (halfH - 12f));
        }

        Redraw(centre, fwd, right, radius);
    }

    /// <summary>The flat heading of <paramref name="t"/> as (x, z); world −Z without one.</summary>
    private static Vector2 Heading(Transform? t)
    {
        if (t == null) return new Vector2(0, -1);
        var f = t.forward;
        var h = new Vector2(f.X, f.Z);
        float len = h.Length();
        return len < 1e-4f ? new Vector2(0, -1) : h / len;
    }

    /// <summary>Redraw the moving map even with no window to show it (tests look at its pixels).</summary>
    public bool redrawWithoutWindow;

    /// <summary>Shortest real time between two redraws of a moving map.</summary>
    public const double RedrawInterval = 1.0 / 15.0;
    private double _nextRedraw;

    private void Redraw(Vector3 centre, Vector2 fwd, Vector2 right, float r)
    {
        var tex = _mapTexture;
        if (tex == null) return;
        bool moved = Vector3.DistanceSquared(centre, _drawnCentre) > 0.01f || Vector2.DistanceSquared(fwd, _drawnForward) > 1e-5f;
        if (!moved && _drawnCourseVersion == _courseVersion) return;
        // Redrawing the map is pixel work: a moving boat gets a fresh map a few times a second, not every
        // frame, and only when a window shows it (a headless run has nobody to look at it).
        if (!redrawWithoutWindow && gameObject.Engine?.Backend == null && _drawnCourseVersion == _courseVersion) return;
        double now = Time.realtimeSinceStartup;
        if (_drawnCourseVersion == _courseVersion && now < _nextRedraw) return;
        _nextRedraw = now + RedrawInterval;
        _drawnCentre = centre;
        _drawnForward = fwd;
        _drawnCourseVersion = _courseVersion;

        int w = tex.width, h = tex.height;
        var px = tex.Pixels;
        for (int y = 0; y < h; y++)
        {
            // Row 0 is the top of the image: the far side ahead of the tracked object.
            float v = 1f - (y + 0.5f) / h * 2f;
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w * 2f - 1f;
                float wx = centre.X + (u * right.X + v * fwd.X) * r;
                float wz = centre.Z + (u * right.Y + v * fwd.Y) * r;
                px[y * w + x] = CourseAt(wx, wz);
            }
        }
        tex.Apply();
    }

    private static Sprite? s_dot;

    /// <summary>A round marker sprite (made once).</summary>
    public static Sprite MarkerDot
    {
        get
        {
            if (s_dot != null) return s_dot;
            const int n = 16;
            var t = new Texture2D(n, n) { name = "minimap-dot", mipmaps = false, wrapMode = TextureWrap.Clamp };
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f;
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    float a = Math.Clamp(n / 2f - d, 0f, 1f);
                    t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
                }
            t.Apply();
            return s_dot = new Sprite(t, "minimap-dot");
        }
    }
}
