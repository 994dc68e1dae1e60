using System.Numerics;
using Spindrift.Content.Procedural;
using Spindrift.Game;
using Spindrift.Platform;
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
        new() { hull = new(0.95f, 0.45f, 0.1f), stripe = new(0.1f, 0.1f, 0.1f), helmet = new(0.1f, 0.1f, 0.1f), length = 4.0f },
        new() { hull = new(0.55f, 0.2f, 0.7f), stripe = new(0.95f, 0.85f, 0.2f), helmet = new(0.95f, 0.85f, 0.2f), length = 4.1f, deadrise = 0.6f },
        new() { hull = new(0.2f, 0.7f, 0.85f), stripe = new(0.95f, 0.95f, 0.95f), doubleStripe = true, helmet = new(0.9f, 0.3f, 0.2f), length = 3.9f },
        new() { hull = new(0.9f, 0.9f, 0.2f), stripe = new(0.15f, 0.35f, 0.8f), helmet = new(0.15f, 0.35f, 0.8f), length = 4.2f, beam = 1.55f },
        new() { hull = new(0.35f, 0.35f, 0.38f), stripe = new(0.95f, 0.3f, 0.3f), helmet = new(0.95f, 0.3f, 0.3f), length = 4.3f, deadrise = 0.7f },
    ];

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
        var mesh = Meshes.Boat(style);
        model.AddComponent<MeshFilter>(f => f.mesh = mesh);
        model.AddComponent<MeshRenderer>(r => r.sharedMaterial = new Material(Color.white, "boat"));

        var sprayGo = new GameObject("Spray");
        sprayGo.transform.SetParent(root.transform, false);
        sprayGo.transform.localPosition = new Vector3(0, 0.1f, style.length * 0.5f);
        var spray = sprayGo.AddComponent<ParticleSystem>(p =>
        {
            p.maxParticles = 160;
            p.emission.rateOverTime = 0f;
            p.emission.enabled = false;
            p.startColor = new Color(1f, 1f, 1f, 0.7f);
            p.endColor = new Color(1f, 1f, 1f, 0f);
            p.startSize = 0.4f;
            p.endSizeMultiplier = 3f;
            p.startSpeed = 2.6f;
            p.startLifetime = 1.1f;
            p.gravityModifier = 0.5f;
            p.drag = 0.8f;
            p.coneAngle = 30f;
            p.shapeRadius = 0.45f;
        });
        var engine = root.AddComponent<AudioSource>(a =>
        {
            a.clip = Sounds.EngineHum;
            a.loop = true;
            a.volume = 0.3f;
            a.spatialBlend = tag == Tags.Player ? 0f : 1f;
        });
        root.AddComponent<BoatEffects>(e => { e.spray = spray; e.engine = engine; });

        var marker = new GameObject("PlaceMarker");
        marker.transform.SetParent(root.transform, false);
        marker.transform.localPosition = new Vector3(0, 2.6f, 0);
        marker.AddComponent<BillboardSprite>(s => { s.size = new Vector2(1.4f, 1.4f); s.alwaysOnTop = false; });
    }
}
