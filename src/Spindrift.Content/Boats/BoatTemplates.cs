using Spindrift.Vehicles;

namespace Spindrift.Content.Boats;

/// <summary>The boats of the game as templates: the five shop boats the player can drive and the opponents.</summary>
public static class BoatTemplates
{
    /// <summary>The physics layer of every boat: what opponents' obstacle rays look for.</summary>
    public const int BoatLayer = 9;

    /// <summary>Names the opponents race under (their object names).</summary>
    public static readonly string[] OpponentNames = ["Marlin", "Riptide", "Gull", "Barracuda", "Kestrel", "Tempest", "Skipjack", "Corsair"];

    /// <summary>Top speed of each shop boat in km/h: later boats are faster.</summary>
    public static readonly float[] ShopTopSpeeds = [84f, 90f, 95f, 101f, 108f];

    private static readonly BoatStyle[] s_opponentStyles =
    [
        new() { hull = new(0.95f, 0.45f, 0.1f), stripe = new(0.1f, 0.1f, 0.1f), helmet = new(0.1f, 0.1f, 0.1f), length = 4.0f, kind = BoatKind.Sport, drive = BoatDrive.SternDrive, number = 12 },
        new() { hull = new(0.55f, 0.2f, 0.7f), stripe = new(0.95f, 0.85f, 0.2f), helmet = new(0.95f, 0.85f, 0.2f), length = 4.1f, deadrise = 0.6f, kind = BoatKind.Offshore, drive = BoatDrive.TwinOutboard, number = 8, engine = new(0.95f, 0.85f, 0.2f) },
        new() { hull = new(0.2f, 0.7f, 0.85f), stripe = new(0.95f, 0.95f, 0.95f), doubleStripe = true, helmet = new(0.9f, 0.3f, 0.2f), length = 3.9f, kind = BoatKind.Runabout, number = 5, engine = new(0.92f, 0.92f, 0.94f) },
        new() { hull = new(0.9f, 0.9f, 0.2f), stripe = new(0.15f, 0.35f, 0.8f), helmet = new(0.15f, 0.35f, 0.8f), length = 4.2f, beam = 1.55f, kind = BoatKind.Console, number = 16, sheerRise = 0.14f },
        new() { hull = new(0.35f, 0.35f, 0.38f), stripe = new(0.95f, 0.3f, 0.3f), helmet = new(0.95f, 0.3f, 0.3f), length = 4.3f, deadrise = 0.7f, kind = BoatKind.Offshore, drive = BoatDrive.SternDrive, number = 9 },
    ];

    /// <summary>The look of opponent <paramref name="index"/>.</summary>
    public static BoatStyle OpponentStyle(int index) => s_opponentStyles[Math.Abs(index) % s_opponentStyles.Length];

    /// <summary>Shop boat <paramref name="index"/> (0–4), tagged "Player". <paramref name="dress"/> adds the race's own components.</summary>
    public static Template ShopBoat(int index, Action<GameObject>? dress = null)
    {
        int i = Math.Clamp(index, 0, BoatStyle.Shop.Count - 1);
        return new Template("Boat" + i, root =>
        {
            Assemble(root, BoatStyle.Shop[i], Tags.Player, ShopTopSpeeds[i]);
            dress?.Invoke(root);
        });
    }

    /// <summary>Opponent <paramref name="index"/>, tagged "AI", named from <see cref="OpponentNames"/>, driven by an AI of the given skill.</summary>
    public static Template Opponent(int index, float skill, Action<GameObject>? dress = null)
    {
        var style = s_opponentStyles[index % s_opponentStyles.Length];
        string name = OpponentNames[index % OpponentNames.Length];
        return new Template(name, root =>
        {
            root.name = name;
            // Level one is winnable with the first shop boat; later levels need a faster one.
            Assemble(root, style, Tags.AI, 72f + 22f * skill);
            root.AddComponent<AIDriver>(a => { a.skill = skill; a.passRadius = 10f; });
            dress?.Invoke(root);
        });
    }

    /// <summary>
    /// The boat's parts under <paramref name="model"/>, each on its own material: "Body" and "Trim"
    /// carry the paint in their material colour (the garage repaints them), "Details" its own colours,
    /// "Glass" see-through, "Lights" the navigation lights and headlights, which glow.
    /// </summary>
    public static void AddModel(GameObject model, BoatStyle style)
    {
        var parts = BoatModel.Build(style);
        var anchor = model.transform;
        Part(model, BoatModel.BodyName, parts.Body, new Material(style.hull, "boat body") { smoothness = 0.65f }, anchor);
        Part(model, BoatModel.TrimName, parts.Trim, new Material(style.stripe, "boat trim") { smoothness = 0.6f }, anchor);
        // Beyond the switch distance the details draw the whole boat's stand-in and the other parts nothing.
        Part(model, BoatModel.DetailsName, parts.Details, new Material(Color.white, "boat details") { smoothness = 0.35f }, anchor, far: BoatModel.FarRacer(style));
        Part(model, BoatModel.GlassName, parts.Glass, new Material(new Color(0.3f, 0.42f, 0.5f, 0.55f), "boat glass") { shader = ShaderKind.Transparent, smoothness = 0.9f, doubleSided = true }, anchor, shadows: false);
        var lights = new Material(Color.white, "boat lights") { shader = ShaderKind.Unlit, emissionColor = Color.white };
        lights.EnableKeyword("_EMISSION");
        Part(model, BoatModel.LightsName, parts.Lights, lights, anchor, shadows: false);
    }

    /// <summary>How far from the camera a boat switches to its stand-in, before the quality level's
    /// share (a quarter at the fastest level: 20 m, twice the chase camera's distance).</summary>
    public const float FarBoatDistance = 80f;

    /// <summary>What a boat's part draws beyond <see cref="FarBoatDistance"/>: nothing, the stand-in stands for it.</summary>
    private static readonly Mesh NoMesh = new("no mesh");

    /// <summary>Makes <paramref name="filter"/> a part of the boat anchored at <paramref name="anchor"/>:
    /// beyond the switch distance from the anchor it draws <paramref name="far"/>, or nothing.</summary>
    public static void SwitchWithBoat(MeshFilter filter, Transform anchor, Mesh? far = null)
    {
        filter.lodMesh = far ?? NoMesh;
        filter.lodDistance = FarBoatDistance;
        filter.lodAnchor = anchor;
    }

    private static Sprite? s_glow;
    private static Material? s_beam;
    private static Sprite Glow => s_glow ??= new Sprite(Textures.Droplet(32), "light glow");
    private static Material BeamMaterial => s_beam ??= new Material(Color.white, "headlight beam") { shader = ShaderKind.Additive, doubleSided = true };

    /// <summary>
    /// Lights for a race after dark: glows over the red and green sidelights and the white stern light,
    /// and the headlights' pool of light on the water ahead. The lamps ride on the boat's "Model" (so
    /// they bank and lift with the drawn hull); the pool lies on the water, under the boat's root.
    /// </summary>
    public static void AddNightLights(GameObject root)
    {
        var boat = root.GetComponent<BoatController>();
        float L = boat?.hullLength ?? 4f, B = boat?.hullWidth ?? 1.5f;
        var lights = new GameObject("NightLights");
        lights.transform.SetParent(root.transform.Find("Model") ?? root.transform, false);
        void GlowAt(string name, Vector3 at, Color c, float size)
        {
            var go = new GameObject(name);
            go.transform.SetParent(lights.transform, false);
            go.transform.localPosition = at;
            go.AddComponent<BillboardSprite>(b => { b.sprite = Glow; b.color = c; b.size = new Vector2(size, size); });
        }
        float bowZ = -L * 0.31f, bowY = 0.62f, sideX = B * 0.27f;
        GlowAt("PortLight", new Vector3(-sideX - 0.05f, bowY, bowZ), new Color(1f, 0.2f, 0.15f, 0.9f), 0.7f);
        GlowAt("StarboardLight", new Vector3(sideX + 0.05f, bowY, bowZ), new Color(0.2f, 1f, 0.35f, 0.9f), 0.7f);
        GlowAt("SternLight", new Vector3(B * 0.35f, 1.1f, L * 0.44f), new Color(1f, 1f, 0.9f, 0.85f), 0.6f);
        GlowAt("Headlights", new Vector3(0f, 0.5f, -L * 0.45f), new Color(1f, 0.95f, 0.8f, 0.8f), 1.1f);
        // The headlights light what lies ahead of the bow: the banks, the houses, the boats in front.
        var head = new GameObject("HeadlightLamp");
        head.transform.SetParent(lights.transform, false);
        head.transform.localPosition = new Vector3(0f, 0.7f, -L * 0.45f);
        head.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.12f);
        head.AddComponent<Light>(l => { l.type = LightType.Spot; l.color = new Color(1f, 0.93f, 0.78f); l.intensity = 2.2f; l.range = 34f; l.spotAngle = 50f; l.shadows = LightShadows.None; });

        // The beam: a fan on the water ahead, bright along its middle near the bow and fading out
        // toward its far end and its sides (drawn added to the water, so black is no light).
        var warm = new Color32(235, 220, 170, 255);
        var dark = new Color32(0, 0, 0, 255);
        const int steps = 6;
        var verts = new Vector3[(steps + 1) * 3];
        var cols = new Color32[verts.Length];
        var norms = new Vector3[verts.Length];
        var tris = new int[steps * 12];
        for (int k = 0; k <= steps; k++)
        {
            float t = k / (float)steps, z = -L * 0.5f - 16f * t, w = 0.6f + 4f * t;
            verts[k * 3] = new Vector3(-w, 0f, z); verts[k * 3 + 1] = new Vector3(0f, 0f, z); verts[k * 3 + 2] = new Vector3(w, 0f, z);
            cols[k * 3] = dark; cols[k * 3 + 1] = Fade(warm, t); cols[k * 3 + 2] = dark;
            norms[k * 3] = norms[k * 3 + 1] = norms[k * 3 + 2] = Vector3.UnitY;
        }
        for (int k = 0; k < steps; k++)
            for (int side = 0; side < 2; side++)
            {
                int a = k * 3 + side, b = a + 1, c = a + 3, d = b + 3, o = (k * 2 + side) * 6;
                tris[o] = a; tris[o + 1] = c; tris[o + 2] = b;
                tris[o + 3] = b; tris[o + 4] = c; tris[o + 5] = d;
            }
        var beam = new GameObject("HeadlightBeam");
        beam.transform.SetParent(root.transform, false);
        beam.transform.localPosition = new Vector3(0f, -0.12f, 0f);
        beam.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.09f); // against the bow lift
        var mesh = new Mesh("headlight beam") { vertices = verts, normals = norms, colors = cols, triangles = tris };
        beam.AddComponent<MeshFilter>(f => f.mesh = mesh);
        beam.AddComponent<MeshRenderer>(r => { r.sharedMaterial = BeamMaterial; r.castShadows = false; r.receiveShadows = false; });
    }

    private static Color32 Fade(Color32 c, float t)
    {
        float k = (1f - t) * (1f - t);
        return new Color32((byte)(c.r * k), (byte)(c.g * k), (byte)(c.b * k), 255);
    }

    private static Texture2D? s_puff, s_drop;
    private static Material? s_wake;
    private static Texture2D SprayPuff => s_puff ??= Textures.SprayPuff();
    private static Texture2D DropletTexture => s_drop ??= Textures.Droplet();
    /// <summary>Foam on the water behind the boats, shared by all of them.</summary>
    private static Material WakeMaterial => s_wake ??= new Material(new Color(0.96f, 0.99f, 1f, 1f), "wake foam")
    {
        shader = ShaderKind.Transparent, mainTexture = Textures.WakeFoam(), smoothness = 0.1f, doubleSided = true,
    };

    /// <summary>A particle system under the boat's root, at rest until <see cref="BoatEffects"/> drives it.</summary>
    private static ParticleSystem Effect(GameObject root, string name, Vector3 at, Quaternion rotation, ParticlePreset preset, Texture2D texture)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = at;
        go.transform.localRotation = rotation;
        return go.AddComponent<ParticleSystem>(p =>
        {
            preset.ApplyTo(p);
            p.emission.enabled = false;
            p.texture = texture;
        });
    }

    private static void Part(GameObject model, string name, Mesh mesh, Material material, Transform anchor, Mesh? far = null, bool shadows = true)
    {
        if (mesh.triangleCount == 0) return;
        var go = new GameObject(name);
        go.transform.SetParent(model.transform, false);
        go.AddComponent<MeshFilter>(f => { f.mesh = mesh; SwitchWithBoat(f, anchor, far); });
        go.AddComponent<MeshRenderer>(r => { r.sharedMaterial = material; r.castShadows = shadows; });
    }

    /// <summary>The tallest an opponent's place marker is drawn, as a share of the view's height: from
    /// afar it keeps its size in the world, close by it stops growing.</summary>
    public const float MarkerScreenHeight = 0.065f;

    /// <summary>The body shared by every boat: rigid body, hull collider, controller, model and place marker.</summary>
    public static void Assemble(GameObject root, BoatStyle style, string tag, float topSpeed)
    {
        root.tag = tag;
        root.layer = BoatLayer;
        root.AddComponent<Rigidbody>(rb => rb.mass = 1f);
        root.AddComponent<BoxCollider>(c => { c.size = new Vector3(style.beam, 0.8f, style.length); c.center = Vector3.Zero; });
        root.AddComponent<BoatController>(b =>
        {
            b.topSpeed = topSpeed;
            b.hullLength = style.length;
            b.hullWidth = style.beam;
        });

        var model = new GameObject("Model");
        model.transform.SetParent(root.transform, false);
        AddModel(model, style);
        root.AddComponent<HullAttitude>(a => { a.boat = root.GetComponent<BoatController>(); a.parts.Add(model.transform); });

        float stern = style.length * 0.5f;
        var spray = Effect(root, "Spray", new Vector3(0, 0.1f, stern), Quaternion.Identity, ParticlePresets.BoatSpray, SprayPuff);
        // The plume leans back a little: in the water's frame the thrown water mostly rises and falls
        // while the boat runs on, which draws the tail out behind it.
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f);
        var rooster = Effect(root, "RoosterTail", new Vector3(0, -0.05f, stern + 0.35f), lean, ParticlePresets.RoosterTail, SprayPuff);
        var droplets = Effect(root, "Droplets", new Vector3(0, 0f, stern + 0.35f), lean, ParticlePresets.Droplets, DropletTexture);
        // The bow spray fans out as wide as the hull.
        var bow = Effect(root, "BowSpray", new Vector3(0, -0.1f, -style.length * 0.22f), Quaternion.Identity,
            ParticlePresets.BowSpray with { Radius = style.beam * 0.4f }, SprayPuff);
        root.AddComponent<WakeTrail>(w =>
        {
            w.material = WakeMaterial;
            w.sternOffset = new Vector3(0f, 0f, stern + 0.2f);
            w.startHalfWidth = style.beam * 0.4f;
            w.endHalfWidth = style.beam * 4.5f;
        });
        var engine = root.AddComponent<AudioSource>(a =>
        {
            a.clip = Sounds.EngineHum;
            a.loop = true;
            a.volume = 0.3f;
            a.spatialBlend = tag == Tags.Player ? 0f : 1f;
        });
        root.AddComponent<BoatEffects>(e => { e.spray = spray; e.engine = engine; e.roosterTail = rooster; e.droplets = droplets; e.bowSpray = bow; });

        var marker = new GameObject("PlaceMarker");
        marker.transform.SetParent(root.transform, false);
        marker.transform.localPosition = new Vector3(0, 2.6f, 0);
        // The player's own place shows in the interface; a disc over the boat in the middle of the view
        // would only hide the opponents' markers.
        marker.AddComponent<BillboardSprite>(s => { s.size = new Vector2(1.4f, 1.4f); s.maxScreenHeight = MarkerScreenHeight; s.alwaysOnTop = false; s.enabled = tag != Tags.Player; });
    }
}
