using System.Globalization;
using Spindrift.Vehicles;

namespace Spindrift.Content.Tracks;

/// <summary>What a built course offers the race furniture put on top of it.</summary>
public sealed class CourseLayout
{
    public required CourseData Data;
    public required CourseTerrain Terrain;
    /// <summary>The checkpoint markers in driving order; checkpoint 0 sits on the start/finish line.</summary>
    public required Transform[] Checkpoints;
    /// <summary>A point on the course just before checkpoint 0 and one just after the last checkpoint.</summary>
    public required Transform StartDirection, FinishDirection;
    public required WaypointCircuit Waypoints;
    /// <summary>Start grid slots, front row first, all facing along the course.</summary>
    public required Pose[] Grid;
    public required GameObject Root;
    /// <summary>The volumes every race on the course has (see <see cref="CourseVolumes"/>).</summary>
    public CourseVolume[] Respawns = [], Directions = [], Hazards = [], Jumps = [];
    /// <summary>Half width of the channel near a point (for walls sized to the channel).</summary>
    public float HalfWidthNear(Vector3 p)
    {
        Terrain.Geometry.DistanceToCenter(new Vector2(p.X, p.Z), out float hw, out _);
        return hw > 0 ? hw : 30f;
    }
}

public readonly record struct Pose(Vector3 Position, Quaternion Rotation);

/// <summary>Builds a course's world into the scene being built: sky, light, water, land, banks, checkpoints, waypoints and grid.</summary>
public static class CourseBuilder
{
    public const int ShoreLayer = 8;
    public const float WaypointSpacing = 12f;

    /// <param name="showVolumes">Give the placed volumes visible markers (for looking at a course).</param>
    public static CourseLayout Build(CourseData data, int gridSlots = 5, bool showVolumes = false)
    {
        var terrain = new CourseTerrain(data);
        var g = terrain.Geometry;
        var root = new GameObject("Course " + data.Id);
        Scenes.ReportLoadProgress(0.1f);

        ApplyTheme(data.Theme, root.transform);
        var water = BuildWater(data, root.transform);
        Scenes.ReportLoadProgress(0.2f);
        BuildLand(terrain, root.transform, water);
        Scenes.ReportLoadProgress(0.75f);
        BuildBanks(terrain, root.transform);
        Scenes.ReportLoadProgress(0.85f);

        // Checkpoints: even spacing, checkpoint 0 on the line at distance 0.
        int n = data.Checkpoints;
        var cps = new Transform[n];
        var cpRoot = new GameObject("CheckPoints");
        cpRoot.transform.SetParent(root.transform);
        for (int i = 0; i < n; i++)
        {
            var go = new GameObject("CheckPoint " + (i + 1).ToString(CultureInfo.InvariantCulture));
            go.transform.SetParent(cpRoot.transform);
            go.transform.position = OnCourse(g, g.Length * i / n, 0f, out var rot);
            go.transform.rotation = rot;
            cps[i] = go.transform;
        }
        var startDir = new GameObject("StartDirection").transform;
        startDir.SetParent(root.transform);
        startDir.position = OnCourse(g, -g.Length / n * 0.5f, 0f, out _);
        var finishDir = new GameObject("FinishDirection").transform;
        finishDir.SetParent(root.transform);
        finishDir.position = OnCourse(g, g.Length * (n - 0.5f) / n, 0f, out _);

        // Waypoints for the computer drivers.
        var wpRoot = new GameObject("Waypoints");
        wpRoot.transform.SetParent(root.transform);
        int wn = Math.Max(8, (int)(g.Length / WaypointSpacing));
        var wps = new Transform[wn];
        for (int i = 0; i < wn; i++)
        {
            var w = new GameObject("Waypoint " + i.ToString(CultureInfo.InvariantCulture)).transform;
            w.SetParent(wpRoot.transform);
            w.position = OnCourse(g, g.Length * i / wn, 0f, out var r);
            w.rotation = r;
            wps[i] = w;
        }
        var circuit = wpRoot.AddComponent<WaypointCircuit>(c => c.waypoints = wps);

        // Grid: two columns behind the line.
        var gd = data.Grid;
        var grid = new Pose[gridSlots];
        for (int s = 0; s < gridSlots; s++)
        {
            int row = s / 2;
            float side = (s % 2 == 0 ? -1f : 1f) * (gridSlots % 2 == 1 && s == gridSlots - 1 ? 0f : 1f);
            var p = OnCourse(g, gd.At - row * gd.RowSpacing, 0f, out var rot, out var hw, out var left);
            p += new Vector3(left.X, 0, left.Y) * (side * MathF.Min(hw * 0.35f, gd.ColumnOffset));
            grid[s] = new Pose(p + new Vector3(0, 0.3f, 0), rot);
        }

        var layout = new CourseLayout
        {
            Data = data, Terrain = terrain, Checkpoints = cps, StartDirection = startDir, FinishDirection = finishDir,
            Waypoints = circuit, Grid = grid, Root = root,
        };
        CourseVolumes.BuildShared(layout, showVolumes);
        return layout;
    }

    /// <summary>A point on the centre line at a distance along the course, facing the driving direction.</summary>
    public static Vector3 OnCourse(CourseGeometry g, float distance, float y, out Quaternion rotation) =>
        OnCourse(g, distance, y, out rotation, out _, out _);

    public static Vector3 OnCourse(CourseGeometry g, float distance, float y, out Quaternion rotation, out float halfWidth, out Vector2 left)
    {
        var p = g.PointAt(distance, out var t, out halfWidth);
        left = CourseGeometry.LeftOf(t);
        rotation = MathUtil.LookRotation(new Vector3(t.X, 0, t.Y), Vector3.UnitY);
        return new Vector3(p.X, y, p.Y);
    }

    public static Color Hex(string s)
    {
        var t = s.TrimStart('#');
        return uint.TryParse(t, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v) && t.Length == 6 ? Color.FromHex(v) : Color.gray;
    }

    private static void ApplyTheme(ThemeData th, Transform parent)
    {
        RenderSettings.skyTopColor = Hex(th.SkyTop);
        RenderSettings.skyHorizonColor = Hex(th.SkyHorizon);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Exponential;
        RenderSettings.fogColor = Hex(th.Fog);
        RenderSettings.fogDensity = th.FogDensity;
        RenderSettings.ambientLight = Hex(th.Ambient);

        var sunGo = new GameObject("Sun");
        sunGo.transform.SetParent(parent);
        float el = th.SunElevation * MathF.PI / 180f, az = th.SunAzimuth * MathF.PI / 180f;
        var towardSun = new Vector3(MathF.Cos(el) * MathF.Sin(az), MathF.Sin(el), MathF.Cos(el) * MathF.Cos(az));
        sunGo.transform.rotation = MathUtil.LookRotation(-towardSun, Vector3.UnitY);
        var sun = sunGo.AddComponent<Light>(l => { l.type = LightType.Directional; l.color = Hex(th.Sun); l.intensity = th.SunIntensity; });
        if (!th.Night) sunGo.AddComponent<LensFlare>(f => f.color = Hex(th.Sun));
        RenderSettings.sun = sun;
    }

    private static WaterSurface BuildWater(CourseData data, Transform parent)
    {
        var go = new GameObject("Water");
        go.transform.SetParent(parent);
        float a = data.Theme.WaveAmplitude;
        return go.AddComponent<WaterSurface>(w =>
        {
            w.level = 0f;
            w.deepColor = Hex(data.Theme.WaterDeep);
            w.shallowColor = Hex(data.Theme.WaterShallow);
            w.waves =
            [
                new WaterWave(a, 22f, 1.1f, 20f),
                new WaterWave(a * 0.6f, 13f, 1.4f, 75f),
                new WaterWave(a * 0.35f, 8f, 1.8f, 140f),
            ];
        });
    }

    private static void BuildLand(CourseTerrain terrain, Transform parent, WaterSurface water)
    {
        var g = terrain.Geometry;
        var th = terrain.Data.Theme;
        float margin = terrain.Data.OpenWater ? 120f : 160f;
        var min = g.Min - new Vector2(margin);
        var max = g.Max + new Vector2(margin);
        foreach (var isl in terrain.Data.Islands)
        {
            min = Vector2.Min(min, new Vector2(isl.X, isl.Z) - new Vector2(isl.Radius * 1.7f));
            max = Vector2.Max(max, new Vector2(isl.X, isl.Z) + new Vector2(isl.Radius * 1.7f));
        }
        var size = max - min;
        var sand = Hex(th.Sand); var grass = Hex(th.Grass); var rock = Hex(th.Rock);
        var bed = Color.Lerp(sand, Hex(th.WaterDeep), 0.55f);
        const int cells = LandChunks * LandChunkCells;
        int vx = cells + 1;
        var heights = new float[vx * vx];
        // The grid's rows are independent (the height, the noise and the course's lookups only read),
        // so they are worked out on every processor: this is most of a course's build.
        Parallel.For(0, cells + 1, j =>
        {
            for (int i = 0; i <= cells; i++)
                heights[j * vx + i] = terrain.Height(min.X + size.X * i / cells, min.Y + size.Y * j / cells);
        });

        water.shoreMap = ShoreMap(heights, vx, water.level, terrain.Data.Id);
        water.shoreMapMin = min;
        water.shoreMapMax = max;

        var verts = new Vector3[vx * vx];
        var norms = new Vector3[vx * vx];
        var cols = new Color32[vx * vx];
        float dx = size.X / cells, dz = size.Y / cells;
        Parallel.For(0, cells + 1, j =>
        {
            for (int i = 0; i <= cells; i++)
            {
                int k = j * vx + i;
                float h = heights[k];
                float x = min.X + size.X * i / cells, z = min.Y + size.Y * j / cells;
                verts[k] = new Vector3(x, h, z);
                float hl = i > 0 ? heights[k - 1] : h, hr = i < cells ? heights[k + 1] : h;
                float hd = j > 0 ? heights[k - vx] : h, hu = j < cells ? heights[k + vx] : h;
                // One normal per grid point, shared by neighbouring chunks so their seams shade alike.
                norms[k] = Vector3.Normalize(new Vector3((hl - hr) / (2f * dx), 1f, (hd - hu) / (2f * dz)));
                float slope = MathF.Sqrt((hr - hl) * (hr - hl) + (hu - hd) * (hu - hd)) / (2f * size.X / cells);
                float jitter = 0.9f + 0.2f * Noise.Value(x * 0.3f, z * 0.3f, 0);
                var grassHere = Color.Lerp(grass, grass * 0.72f, Noise.Fbm(x * 0.018f, z * 0.018f, 5));
                grassHere = Color.Lerp(grassHere, Color.Lerp(grass, sand, 0.35f), MathUtil.Clamp01((Noise.Fbm(x * 0.05f, z * 0.05f, 9) - 0.6f) * 3f));
                Color c = h < -0.3f ? bed : h < 1.1f ? sand : Color.Lerp(sand, grassHere, MathUtil.Clamp01((h - 1.1f) / 0.8f));
                if (slope > 0.7f) c = Color.Lerp(c, rock, MathUtil.Clamp01((slope - 0.7f) * 2f));
                if (th.Night) c *= 0.9f;
                c *= jitter; c.a = 1f;
                cols[k] = c;
            }
        });

        // The land is cut into square chunks, so the renderer can leave out those outside the view
        // and draw far ones from a coarser copy. Ground that lies deeper than the lowest trough by
        // more than the waterline's fade is always under opaque water: it is left out, so the
        // rasteriser never lights a sea bed only to paint the water over it.
        float hidden = water.level - water.MaxWaveHeight - HiddenBedDepth;
        var land = new GameObject("Land");
        land.transform.SetParent(parent);
        land.layer = ShoreLayer;
        var material = new Material(Color.white, "land");
        float chunkSize = MathF.Max(size.X, size.Y) / LandChunks;
        // The chunks' meshes (each its own, from the grid above) on every processor too; the
        // objects are then made here, in the chunks' order.
        var meshes = new (Mesh Near, Mesh Mid, Mesh Far)[LandChunks * LandChunks];
        string id = terrain.Data.Id;
        Parallel.For(0, meshes.Length, c =>
        {
            int ci = c % LandChunks, cj = c / LandChunks;
            var grid = new LandGrid(verts, norms, cols, vx, ci * LandChunkCells, cj * LandChunkCells, LandChunkCells, hidden);
            meshes[c] = (grid.Build(1, $"terrain {id} {ci},{cj}"), grid.Build(2, $"terrain {id} {ci},{cj} mid"),
                grid.Build(LandLodStep, $"terrain {id} {ci},{cj} far"));
        });
        for (int cj = 0; cj < LandChunks; cj++)
            for (int ci = 0; ci < LandChunks; ci++)
            {
                var (near, mid, far) = meshes[cj * LandChunks + ci];
                if (near.vertexCount == 0) continue;
                // Nothing reads the land's meshes once built (the physics uses the height function).
                near.releaseAfterUpload = mid.releaseAfterUpload = far.releaseAfterUpload = true;
                var chunk = new GameObject($"Land {ci},{cj}");
                chunk.transform.SetParent(land.transform);
                chunk.layer = ShoreLayer;
                // Where the level draws middle copies, only the chunks the camera is over or beside
                // keep the full grid: the rest of the near land has half its cells along each side.
                chunk.AddComponent<MeshFilter>(f =>
                {
                    f.mesh = near; f.lodMesh = far; f.lodDistance = chunkSize * 1.2f + 60f;
                    f.midMesh = mid; f.midDistance = LandMidDistance;
                });
                chunk.AddComponent<MeshRenderer>(r => { r.sharedMaterial = material; r.castShadows = false; });
            }
    }

    /// <summary>The land grid's heights as the water's shore map: one pixel per grid point, so the water fades out along the same line the land rises through it.</summary>
    private static Texture2D ShoreMap(float[] heights, int side, float level, string id)
    {
        var map = new Texture2D(side, side) { name = "shore " + id, filterMode = TextureFilter.Bilinear, wrapMode = TextureWrap.Clamp, mipmaps = false };
        for (int j = 0; j < side; j++)
            for (int i = 0; i < side; i++)
                map.SetPixel(i, j, WaterSurface.EncodeShoreHeight(heights[j * side + i] - level));
        map.Apply();
        return map;
    }

    /// <summary>Chunks along each side of the land, cells along each side of a chunk, and the far copy's cell size in grid cells.</summary>
    internal const int LandChunks = 8, LandChunkCells = 30, LandLodStep = 3;
    /// <summary>How far below the lowest trough the ground must lie to be hidden by the water at every level (the waterline fades over a few centimetres).</summary>
    internal const float HiddenBedDepth = 0.75f;
    /// <summary>How near the camera a chunk of land keeps its full grid where the level draws middle copies.</summary>
    internal const float LandMidDistance = 6f;

    /// <summary>
    /// One chunk's window on the land grid; builds it at a cell step, with a skirt hiding gaps to
    /// coarser neighbours. Cells (and skirt strips) wholly below <paramref name="hidden"/> are left out.
    /// </summary>
    private readonly struct LandGrid(Vector3[] verts, Vector3[] norms, Color32[] cols, int stride, int i0, int j0, int cells, float hidden)
    {
        private const float SkirtDepth = 2.5f;

        public Mesh Build(int step, string name)
        {
            int n = cells / step + 1;
            var v = new List<Vector3>(n * n + 4 * n);
            var nn = new List<Vector3>(v.Capacity);
            var c = new List<Color32>(v.Capacity);
            var t = new List<int>((n - 1) * (n - 1) * 6 + (n - 1) * 24);
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                {
                    int k = (j0 + j * step) * stride + i0 + i * step;
                    v.Add(verts[k]); nn.Add(norms[k]); c.Add(cols[k]);
                }
            for (int j = 0; j < n - 1; j++)
                for (int i = 0; i < n - 1; i++)
                {
                    int a = j * n + i, b = a + 1, cc = a + n, d = cc + 1;
                    if (v[a].Y < hidden && v[b].Y < hidden && v[cc].Y < hidden && v[d].Y < hidden) continue;
                    // Counter-clockwise seen from above (+Y).
                    t.Add(a); t.Add(cc); t.Add(b);
                    t.Add(b); t.Add(cc); t.Add(d);
                }
            // Skirts: each border edge hangs a strip down, facing out of the chunk.
            Skirt(v, nn, c, t, n, 0, 1, true);          // z = min edge (j = 0), runs +x
            Skirt(v, nn, c, t, n, (n - 1) * n, 1, false); // z = max edge
            Skirt(v, nn, c, t, n, 0, n, false);          // x = min edge (i = 0), runs +z
            Skirt(v, nn, c, t, n, n - 1, n, true);      // x = max edge
            return Compact(name, v, nn, c, t);
        }

        /// <summary>The mesh of the triangles kept, holding only the vertices they use.</summary>
        private static Mesh Compact(string name, List<Vector3> v, List<Vector3> nn, List<Color32> c, List<int> t)
        {
            var map = new int[v.Count];
            Array.Fill(map, -1);
            var cv = new List<Vector3>(v.Count);
            var cn = new List<Vector3>(v.Count);
            var cc = new List<Color32>(v.Count);
            var ct = new int[t.Count];
            for (int i = 0; i < t.Count; i++)
            {
                int k = t[i];
                if (map[k] < 0)
                {
                    map[k] = cv.Count;
                    cv.Add(v[k]); cn.Add(nn[k]); cc.Add(c[k]);
                }
                ct[i] = map[k];
            }
            return new Mesh(name) { vertices = cv.ToArray(), normals = cn.ToArray(), colors = cc.ToArray(), triangles = ct };
        }

        private void Skirt(List<Vector3> v, List<Vector3> nn, List<Color32> c, List<int> t, int n, int first, int stride, bool flip)
        {
            int baseIndex = v.Count;
            for (int s = 0; s < n; s++)
            {
                int k = first + s * stride;
                v.Add(v[k] - new Vector3(0f, SkirtDepth, 0f)); nn.Add(nn[k]); c.Add(c[k]);
            }
            for (int s = 0; s < n - 1; s++)
            {
                int top0 = first + s * stride, top1 = first + (s + 1) * stride, bot0 = baseIndex + s, bot1 = baseIndex + s + 1;
                if (v[top0].Y < hidden && v[top1].Y < hidden) continue;
                if (flip) { t.Add(top0); t.Add(top1); t.Add(bot0); t.Add(top1); t.Add(bot1); t.Add(bot0); }
                else { t.Add(top0); t.Add(bot0); t.Add(top1); t.Add(top1); t.Add(bot0); t.Add(bot1); }
            }
        }
    }

    /// <summary>The banks: boats that reach the edge of the channel are stopped there (see <see cref="ChannelBounds"/>).</summary>
    private static void BuildBanks(CourseTerrain terrain, Transform parent)
    {
        var banks = new GameObject("Banks");
        banks.transform.SetParent(parent);
        float outset = BankOutset(terrain.Data);
        banks.AddComponent<ChannelBounds>(b => { b.geometry = terrain.Geometry; b.outset = outset; });
    }

    /// <summary>How far beyond the channel's half width boats are stopped. On a course with banks the edge
    /// lies a little inside the waterline, so a hull never sits on the beach.</summary>
    public static float BankOutset(CourseData data) => data.OpenWater ? 12f : -1.5f;
}
