namespace Spindrift.Content.Tracks;

/// <summary>
/// Dresses a built course: the start arch, the data's scenery slots, buoy lines on open water and
/// trees scattered along the banks. Static pieces are batched into one mesh per square of the
/// course and material, so the whole dressing in view costs a handful of draw calls.
/// </summary>
public static class CourseScenery
{
    private const int MaxBatchVertices = 60000;

    public static void Build(CourseLayout layout)
    {
        var d = new Dressing(layout);
        d.AddStartArch();
        foreach (var slot in layout.Data.Scenery) d.AddSlot(slot);
        Scenes.ReportLoadProgress(0.3f);
        d.AddBuoyLines();
        Scenes.ReportLoadProgress(0.45f);
        d.AddBankTrees();
        Scenes.ReportLoadProgress(0.7f);
        // The banks: rocks, reeds and houses; quays, yards and cranes in the harbour. A random stream of
        // their own, so the trees above stay where they were.
        BankDressing.Build(layout, new Random(layout.Data.Id.Length * 104729 + 17),
            (m, p, r, sc, far) => d.Lit.Add(m, p, r, sc, far), (m, p, r, sc, far) => d.Glow.Add(m, p, r, sc, far));
        d.Flush();
    }

    /// <summary>What the steps of one course's dressing share: the course, its random stream and the batches.</summary>
    private sealed class Dressing
    {
        private readonly CourseLayout _layout;
        private readonly CourseData _data;
        private readonly CourseTerrain _terrain;
        private readonly CourseGeometry _g;
        private readonly Random _rng;
        // The batches copy what they are given, so each buoy and its stand-in is built once a course.
        private readonly (Mesh Full, Mesh Far)?[] _buoys = new (Mesh Full, Mesh Far)?[2];

        /// <summary>The lit scenery.</summary>
        public readonly Batch Lit;
        /// <summary>What glows after dark (the buoys, lit windows, lamps); the lit batch by day.</summary>
        public readonly Batch Glow;

        public Dressing(CourseLayout layout)
        {
            _layout = layout;
            _data = layout.Data;
            _terrain = layout.Terrain;
            _g = _terrain.Geometry;
            _rng = new Random(_data.Id.Length * 7919 + (int)_g.Length);
            Lit = new Batch(layout.Root.transform, "Scenery");
            // At night the buoys glow so the course can be read in the dark. (Bigger squares for them
            // would save draws but cost more: a square's near copy is drawn whole while any of it is near.)
            Glow = _data.Theme.Night ? new Batch(layout.Root.transform, "Glowing buoys", new Color(0.9f, 0.75f, 0.45f)) : Lit;
        }

        private (Mesh Full, Mesh Far) Buoy(bool red) => _buoys[red ? 1 : 0] ??= (Meshes.Buoy(red), Meshes.Buoy(red, coarse: true));

        /// <summary>The start/finish arch across the channel at the first checkpoint.</summary>
        public void AddStartArch()
        {
            var cp0 = _layout.Checkpoints[0];
            float hw0 = _g.HalfWidths[0];
            var archMesh = Meshes.Arch(2f * hw0 + 6f, 1.1f, new Color(0.95f, 0.95f, 0.95f), new Color(0.1f, 0.1f, 0.1f));
            Lit.Add(archMesh, cp0.position + new Vector3(0, 0.6f, 0), cp0.rotation, new Vector3(1f, 0.42f, 1f));
        }

        /// <summary>One of the data's scenery slots; kinds this game does not know are left empty.</summary>
        public void AddSlot(SceneryData s)
        {
            var pos = new Vector3(s.X, 0f, s.Z);
            float ground = _terrain.Height(s.X, s.Z);
            var onGround = pos with { Y = MathF.Max(ground, 0.2f) };
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, s.Yaw * MathF.PI / 180f);
            var scale = new Vector3(s.Scale);
            switch (s.Kind)
            {
                case "palm":
                {
                    int seed = _rng.Next();
                    Lit.Add(Meshes.PalmTree(7f, seed), onGround, rot, scale, Meshes.PalmTree(7f, seed, coarse: true));
                    break;
                }
                case "pine":
                {
                    int seed = _rng.Next();
                    Lit.Add(Meshes.PineTree(8f, seed), onGround, rot, scale, Meshes.PineTree(8f, seed, coarse: true));
                    break;
                }
                case "bush": Lit.Add(Meshes.Bush(1.6f, _rng.Next()), onGround, rot, scale); break;
                case "stand": Lit.Add(Meshes.Stand(22f, 4), pos with { Y = MathF.Max(ground, 0.3f) }, rot, scale, Meshes.Stand(22f, 4, 3, coarse: true)); break;
                case "buoy":
                {
                    var (buoy, far) = Buoy(_rng.Next(2) == 0);
                    Glow.Add(buoy, pos, rot, scale, far);
                    break;
                }
                case "log": Lit.Add(Meshes.Log(5f, 0.45f), pos with { Y = 0.1f }, rot, scale); break;
                case "bridge":
                {
                    // Spans the channel at the nearest point of the course, deck well above the boats.
                    _g.DistanceToCenter(new Vector2(s.X, s.Z), out float hw, out int k);
                    var t = _g.Tangents[Math.Max(k, 0)];
                    var across = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-t.Y, t.X) + MathF.PI / 2f);
                    Lit.Add(Meshes.Bridge(2f * hw + 24f, 7f, 7f), pos, across, scale);
                    break;
                }
                case "arch":
                    break; // the start arch is built from the checkpoint above
                case "lighthouse": Lit.AddLighthouse(pos with { Y = MathF.Max(ground, 0f) }); break;
                case "pier":
                {
                    var at = PierClearOfChannel(_g, new Vector2(s.X, s.Z), s.Yaw, s.Scale, PierClearance(_data));
                    Lit.Add(Meshes.Box(PierSize, new Color(0.45f, 0.36f, 0.28f)), new Vector3(at.X, 0.6f, at.Y), rot, scale);
                    break;
                }
                default: break; // unknown kinds are slots later work fills
            }
        }

        /// <summary>Buoy lines mark the edges on open water, and light the channel at night.</summary>
        public void AddBuoyLines()
        {
            if (!_data.OpenWater && !_data.Theme.Night) return;
            float spacing = _data.OpenWater ? 26f : 34f;
            float inset = _data.OpenWater ? 6f : -3f;
            Transform? lamps = null;
            int n = 0;
            for (float d = 0; d < _g.Length; d += spacing, n++)
            {
                var p = _g.PointAt(d, out var t, out float hw);
                var left = CourseGeometry.LeftOf(t);
                for (int side = -1; side <= 1; side += 2)
                {
                    var q = p + left * (side * (hw + inset));
                    var (buoy, far) = Buoy(side < 0);
                    Glow.Add(buoy, new Vector3(q.X, 0f, q.Y), Quaternion.Identity, Vector3.One, far);
                    // After dark every other buoy throws a little warm light on the beach beside it, the two banks in turn.
                    if (_data.Theme.Night && (n + (side < 0 ? 0 : 1)) % 2 == 0)
                    {
                        if (lamps == null)
                        {
                            lamps = new GameObject("Buoy lights").transform;
                            lamps.SetParent(_layout.Root.transform);
                        }
                        BuoyLight(lamps, new Vector3(q.X, 1.6f, q.Y));
                    }
                }
            }
        }

        private static void BuoyLight(Transform parent, Vector3 at)
        {
            var lamp = new GameObject("Buoy light");
            lamp.transform.SetParent(parent);
            lamp.transform.position = at;
            lamp.AddComponent<Light>(l => { l.type = LightType.Point; l.color = new Color(1f, 0.8f, 0.5f); l.intensity = 0.8f; l.range = 12f; l.shadows = LightShadows.None; });
        }

        /// <summary>Trees along the banks and on islands, where the ground is dry and not too steep.</summary>
        public void AddBankTrees()
        {
            bool pines = _data.Id is "river" or "night" or "harbour";
            int wanted = _data.OpenWater ? 120 : 260;
            for (int placed = 0, tries = 0; placed < wanted && tries < wanted * 30; tries++)
            {
                if (!TreeSpot(out var p)) break;
                float h = _terrain.Height(p.X, p.Y);
                if (h < 1.3f) continue;
                if (_g.DistanceToCenter(p, out float hw2, out _) < hw2 + 10f) continue;
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(_rng.NextDouble() * Math.Tau));
                float sc = 0.8f + (float)_rng.NextDouble() * 0.6f;
                var at = new Vector3(p.X, h - 0.2f, p.Y);
                int kind = _rng.Next(10);
                if (kind < 2) Lit.Add(Meshes.Bush(1.6f, _rng.Next()), at, rot, new Vector3(sc));
                else
                {
                    var (near, far) = Tree(pines, _rng.Next(4));
                    Lit.Add(near, at, rot, new Vector3(sc), far);
                }
                placed++;
            }
        }

        // The bank trees come in four shapes of each kind: each is built once and appended wherever it
        // stands (the batch only reads it), not built again for every one of the hundreds of trees.
        private readonly (Mesh Near, Mesh Far)?[] _trees = new (Mesh, Mesh)?[8];

        private (Mesh Near, Mesh Far) Tree(bool pine, int seed) => _trees[(pine ? 4 : 0) + seed] ??= pine
            ? (Meshes.PineTree(8f, seed), Meshes.PineTree(8f, seed, coarse: true))
            : (Meshes.PalmTree(7f, seed), Meshes.PalmTree(7f, seed, coarse: true));

        /// <summary>A spot to try for a tree: on an island (always on open water), else beside the channel. False when there is nowhere to put one.</summary>
        private bool TreeSpot(out Vector2 p)
        {
            if (_data.OpenWater || _rng.Next(5) == 0)
            {
                p = default;
                if (_data.Islands.Length == 0) return false;
                var isl = _data.Islands[_rng.Next(_data.Islands.Length)];
                float a = (float)(_rng.NextDouble() * Math.Tau), r = (float)(_rng.NextDouble() * isl.Radius * 1.2f);
                p = new Vector2(isl.X + MathF.Cos(a) * r, isl.Z + MathF.Sin(a) * r);
                return true;
            }
            float d = (float)(_rng.NextDouble() * _g.Length);
            var c = _g.PointAt(d, out var t, out float hw);
            float off = hw + 14f + (float)(_rng.NextDouble() * 70f);
            p = c + CourseGeometry.LeftOf(t) * (_rng.Next(2) == 0 ? off : -off);
            return true;
        }

        public void Flush()
        {
            Lit.Flush();
            if (Glow != Lit) Glow.Flush();
        }
    }

    /// <summary>A pier's deck: width, thickness, length (along its own Z).</summary>
    public static readonly Vector3 PierSize = new(6f, 1f, 36f);

    /// <summary>How far beyond the channel's half width a pier must stop: behind the quay face on a
    /// course with banks, beyond the reach of the boats on open water.</summary>
    public static float PierClearance(CourseData data) => MathF.Max(2f, CourseBuilder.BankOutset(data) + 3f);

    /// <summary>
    /// Where a pier of the data placed at <paramref name="centre"/> goes so that no part of it lies in
    /// the racing channel: moved back along its length, away from the water, until its whole deck is at
    /// least <paramref name="clearance"/> beyond the channel's half width. A pier already clear stays put.
    /// </summary>
    public static Vector2 PierClearOfChannel(CourseGeometry g, Vector2 centre, float yawDegrees, float scale, float clearance)
    {
        float yaw = yawDegrees * MathF.PI / 180f;
        var axis = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var side = new Vector2(axis.Y, -axis.X);
        float halfLength = PierSize.Z * 0.5f * scale, halfWidth = PierSize.X * 0.5f * scale;
        // Back towards the land: away from the end nearer the channel.
        var back = Gap(g, centre + axis * halfLength) < Gap(g, centre - axis * halfLength) ? -axis : axis;
        for (int tries = 0; tries < 32; tries++)
        {
            float worst = float.MaxValue;
            for (float along = -halfLength; along <= halfLength + 1e-3f; along += halfLength / 6f)
                for (int k = -1; k <= 1; k++)
                    worst = MathF.Min(worst, Gap(g, centre + axis * along + side * (k * halfWidth)));
            if (worst >= clearance) break;
            centre += back * (clearance - worst + 0.25f);
        }
        return centre;
    }

    /// <summary>How far a point lies beyond the channel's half width (negative inside the channel).</summary>
    private static float Gap(CourseGeometry g, Vector2 p)
    {
        float d = g.DistanceToCenter(p, out float hw, out _);
        return d == float.MaxValue ? float.MaxValue : d - hw;
    }

    /// <summary>
    /// Collects static pieces into meshes of bounded size, one per square of the course, so the
    /// renderer can leave out squares outside the view and draws each square it keeps in one call.
    /// A square's mesh holds everything in it; its far copy holds its big pieces (houses, bridges,
    /// cranes) as they are and the detail (small pieces such as rocks, reeds, bushes and bollards,
    /// and pieces that bring a stand-in of their own) as those stand-ins alone. A square without
    /// detail has no far copy: the one mesh serves at every distance.
    /// </summary>
    private sealed class Batch(Transform parent, string name, Color? emission = null)
    {
        private const float CellSize = 90f;
        /// <summary>Pieces smaller than this across are detail, left out far away.</summary>
        internal const float SmallPiece = 2.5f;
        /// <summary>Beyond this distance (scaled by the quality level) a square is drawn from its far copy.</summary>
        internal const float FarDistance = 130f;
        private sealed class Cell
        {
            public readonly MeshBuilder Near = new(), Far = new();
            public bool HasDetail;
        }
        private readonly Dictionary<(int, int), Cell> _cells = new();
        private readonly List<(int, int)> _order = new();
        private Material? _material;
        private int _part;

        public void Add(Mesh mesh, Vector3 position, Quaternion rotation, Vector3? scale = null, Mesh? far = null)
        {
            var key = ((int)MathF.Floor(position.X / CellSize), (int)MathF.Floor(position.Z / CellSize));
            if (!_cells.TryGetValue(key, out var b))
            {
                _cells[key] = b = new Cell();
                _order.Add(key);
            }
            if (Math.Max(b.Near.VertexCount, b.Far.VertexCount) + mesh.triangles.Length > MaxBatchVertices)
            {
                Emit(b);
                _cells[key] = b = new Cell();
            }
            var s = scale ?? Vector3.One;
            var size = mesh.bounds.size * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
            bool detail = far != null || MathF.Max(size.X, MathF.Max(size.Y, size.Z)) < SmallPiece;
            Append(b.Near, mesh, position, rotation, scale);
            if (!detail) Append(b.Far, mesh, position, rotation, scale);
            else
            {
                b.HasDetail = true;
                if (far != null) Append(b.Far, far, position, rotation, scale);
            }
        }

        private static void Append(MeshBuilder b, Mesh mesh, Vector3 position, Quaternion rotation, Vector3? scale)
        {
            b.Push(position, rotation, scale);
            b.Append(mesh);
            b.Pop();
        }

        public void AddLighthouse(Vector3 at)
        {
            Add(Meshes.Cylinder(2.2f, 14f, new Color(0.95f, 0.95f, 0.93f), 14), at, Quaternion.Identity);
            Add(Meshes.Cylinder(2.3f, 2.5f, new Color(0.85f, 0.15f, 0.12f), 14), at + new Vector3(0, 5f, 0), Quaternion.Identity);
            Add(Meshes.Cylinder(1.6f, 2.2f, new Color(1f, 0.95f, 0.6f), 10), at + new Vector3(0, 14f, 0), Quaternion.Identity);
            Add(Meshes.Cone(2.2f, 2f, new Color(0.85f, 0.15f, 0.12f), 12), at + new Vector3(0, 16.2f, 0), Quaternion.Identity);
        }

        public void Flush()
        {
            foreach (var key in _order) Emit(_cells[key]);
            _cells.Clear();
            _order.Clear();
        }

        private void Emit(Cell b)
        {
            if (b.Near.VertexCount == 0) return;
            var label = name + " " + _part++;
            var mesh = b.Near.Build(label);
            // With detail but no stand-ins and no big pieces the far copy is empty: far away the square draws nothing.
            var coarse = b.HasDetail ? b.Far.Build(label + " far") : null;
            // Drawn only: no collider, never edited.
            mesh.releaseAfterUpload = true;
            if (coarse != null) coarse.releaseAfterUpload = true;
            var go = new GameObject(label);
            go.transform.SetParent(parent);
            go.AddComponent<MeshFilter>(f =>
            {
                f.mesh = mesh;
                if (coarse != null) { f.lodMesh = coarse; f.lodDistance = FarDistance; }
            });
            if (_material == null)
            {
                _material = new Material(Color.white, name);
                if (emission is { } e)
                {
                    _material.emissionColor = e;
                    _material.EnableKeyword("_EMISSION");
                }
            }
            var material = _material;
            go.AddComponent<MeshRenderer>(r => r.sharedMaterial = material);
        }
    }
}
