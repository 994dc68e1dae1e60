
namespace Spindrift.Content.Procedural;

/// <summary>
/// How one particle effect looks and moves. Every field starts at the particle system's own
/// default, so a preset names only what makes it itself.
/// </summary>
public sealed record ParticlePreset
{
    public int Max { get; init; } = 200;
    public float Rate { get; init; } = 10f;
    public Color Start { get; init; } = Color.white;
    public Color End { get; init; } = new(1f, 1f, 1f, 0f);
    public float Size { get; init; } = 0.5f;
    public float Grow { get; init; } = 2f;
    public float Speed { get; init; } = 5f;
    public float Life { get; init; } = 1.5f;
    public float Randomness { get; init; } = 0.3f;
    public float Gravity { get; init; }
    public float Drag { get; init; } = 0.5f;
    public float Cone { get; init; } = 20f;
    public float Radius { get; init; } = 0.2f;
    public ParticleShape Shape { get; init; } = ParticleShape.Cone;
    public ParticleBlend Blend { get; init; } = ParticleBlend.Alpha;

    /// <summary>Puts the preset on <paramref name="p"/> (its texture, emission switch and the rest stay as they are).</summary>
    public void ApplyTo(ParticleSystem p)
    {
        p.maxParticles = Max; p.emission.rateOverTime = Rate;
        p.startColor = Start; p.endColor = End;
        p.startSize = Size; p.endSizeMultiplier = Grow; p.startSpeed = Speed; p.startLifetime = Life;
        p.randomness = Randomness; p.gravityModifier = Gravity; p.drag = Drag;
        p.coneAngle = Cone; p.shapeRadius = Radius; p.shape = Shape; p.blend = Blend;
    }
}

/// <summary>The particle effects of the boats, the race's wrecks and bushes, the showcase and the menu, in one table.</summary>
public static class ParticlePresets
{
    /// <summary>Spray off a boat's stern; its rate is driven by the boat's speed.</summary>
    public static readonly ParticlePreset BoatSpray = new()
    {
        Max = 40, Rate = 0f, Start = new Color(1f, 1f, 1f, 0.6f), Size = 0.35f, Grow = 3.2f, Speed = 1.8f, Life = 0.9f,
        Gravity = 0.5f, Drag = 1.2f, Cone = 40f, Radius = 0.45f,
    };

    /// <summary>The plume thrown up behind a planing boat.</summary>
    public static readonly ParticlePreset RoosterTail = new()
    {
        Max = 60, Rate = 0f, Start = new Color(0.97f, 0.99f, 1f, 0.75f), Size = 0.45f, Grow = 2.6f, Life = 1.3f,
        Gravity = 1f, Drag = 0.35f, Cone = 9f, Radius = 0.12f,
    };

    /// <summary>Drops falling out of the rooster tail.</summary>
    public static readonly ParticlePreset Droplets = new()
    {
        Max = 45, Rate = 0f, Start = new Color(0.9f, 0.96f, 1f, 0.95f), End = new Color(1f, 1f, 1f, 0.5f), Size = 0.09f, Grow = 1f,
        Life = 1.5f, Gravity = 1.1f, Drag = 0.1f, Cone = 24f, Radius = 0.2f, Randomness = 0.5f,
    };

    /// <summary>Spray off the bow as the hull cuts through a wave; its width follows the boat's beam.</summary>
    public static readonly ParticlePreset BowSpray = new()
    {
        Max = 45, Rate = 0f, Start = new Color(1f, 1f, 1f, 0.7f), Size = 0.3f, Grow = 3f, Speed = 4.5f, Life = 0.9f,
        Gravity = 0.9f, Drag = 0.6f, Cone = 55f,
    };

    /// <summary>The showcase boat's steady spray.</summary>
    public static readonly ParticlePreset ShowcaseSpray = new()
    {
        Max = 400, Rate = 90f, Start = new Color(1f, 1f, 1f, 0.75f), Size = 0.45f, Grow = 3f, Speed = 3.2f, Life = 1.3f,
        Gravity = 0.45f, Drag = 0.8f, Cone = 32f, Radius = 0.5f,
    };

    /// <summary>The mist drifting over the water behind the main menu.</summary>
    public static readonly ParticlePreset MenuMist = new()
    {
        Max = 160, Rate = 30f, Start = new Color(1f, 1f, 1f, 0.6f), Size = 0.6f, Grow = 2.5f, Speed = 2f, Life = 2f, Radius = 6f, Cone = 30f,
    };

    /// <summary>The spray sheets off each side of a racing boat, switched on by its speed.</summary>
    public static readonly ParticlePreset SideSpray = new()
    {
        Max = 60, Rate = 28f, Start = new Color(0.95f, 0.98f, 1f, 0.75f), Size = 0.3f, Grow = 2.6f, Speed = 3.5f, Life = 0.7f,
        Gravity = 0.9f, Cone = 18f, Radius = 0.25f,
    };

    /// <summary>The splash at a racing boat's bow as it lands from a jump.</summary>
    public static readonly ParticlePreset LandingSplash = new()
    {
        Max = 40, Rate = 22f, Start = new Color(0.9f, 0.96f, 1f, 0.6f), Size = 0.5f, Grow = 2f, Speed = 1.6f, Life = 0.6f,
        Gravity = 0.6f, Cone = 35f, Radius = 0.3f,
    };

    /// <summary>The fireball of a wrecked boat.</summary>
    public static readonly ParticlePreset Fireball = new()
    {
        Max = 90, Rate = 70f, Blend = ParticleBlend.Additive, Start = new Color(1f, 0.7f, 0.2f, 1f), End = new Color(0.3f, 0.1f, 0.05f, 0f),
        Size = 1.2f, Grow = 3.5f, Speed = 5f, Life = 0.9f, Shape = ParticleShape.Sphere, Radius = 0.8f, Gravity = -0.3f,
    };

    /// <summary>The smoke rising after the fireball.</summary>
    public static readonly ParticlePreset WreckSmoke = new()
    {
        Max = 50, Rate = 18f, Start = new Color(0.25f, 0.24f, 0.24f, 0.7f), End = new Color(0.4f, 0.4f, 0.42f, 0f),
        Size = 1.4f, Grow = 4f, Speed = 2.5f, Life = 2.2f, Gravity = -0.25f,
    };

    /// <summary>The leaves a bush throws when a boat drives into it.</summary>
    public static readonly ParticlePreset BushLeaves = new()
    {
        Max = 60, Rate = 60f, Start = new Color(0.3f, 0.65f, 0.2f, 1f), End = new Color(0.45f, 0.55f, 0.15f, 0f),
        Size = 0.35f, Grow = 0.8f, Speed = 4f, Life = 1.2f, Shape = ParticleShape.Sphere, Radius = 1f, Gravity = 0.6f,
    };
}
