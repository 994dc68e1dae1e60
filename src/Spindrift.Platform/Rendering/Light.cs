namespace Spindrift.Platform;

public enum LightType { Directional, Point, Spot }
public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A light. The directional one (or <see cref="RenderSettings.sun"/>) is the sun; it shines along its forward.
/// Point and spot lights (lamps, headlights) light what stands within <see cref="range"/> of them; the
/// renderer takes the few nearest the view each frame.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 1f;
    public float range = 10f;
    /// <summary>Full width of a spot light's cone, in degrees; its edge softens over the outer fifth.</summary>
    public float spotAngle = 60f;
    public LightShadows shadows = LightShadows.Hard;

    /// <summary>Unit vector the light travels along (for a directional light).</summary>
    public Vector3 Direction => transform.forward;

    /// <summary>The sun of the world: <see cref="RenderSettings.sun"/> when usable, else the first enabled directional light.</summary>
    public static Light? Sun(RenderWorld w)
    {
        var s = w.Environment.sun;
        if (s != null && s.isActiveAndEnabled) return s;
        for (int i = 0; i < w.Lights.Count; i++)
            if (w.Lights[i].type == LightType.Directional && w.Lights[i].isActiveAndEnabled) return w.Lights[i];
        return null;
    }

    public override void OnEnable() { if (gameObject.Engine is { } e) RenderWorld.Join(RenderWorld.For(e).Lights, this); }
    public override void OnDisable() { if (gameObject.Engine is { } e) RenderWorld.For(e).Lights.Remove(this); }
}

/// <summary>
/// Glare toward the light on the same object (the sun), drawn as a few screen sprites along the
/// line from the light's screen position through the screen centre when the light is in view.
/// </summary>
public sealed class LensFlare : Behaviour
{
    public float brightness = 1f;
    public Color color = new(1f, 0.95f, 0.8f);
    /// <summary>For a directional light: how far away the flare source is placed along −forward.</summary>
    public float distance = 5000f;

    public override void OnEnable() { if (gameObject.Engine is { } e) RenderWorld.Join(RenderWorld.For(e).Flares, this); }
    public override void OnDisable() { if (gameObject.Engine is { } e) RenderWorld.For(e).Flares.Remove(this); }

    /// <summary>Where the flare source sits in the world, as seen from <paramref name="eye"/>.</summary>
    public Vector3 SourcePosition(Vector3 eye)
    {
        var light = GetComponent<Light>();
        if (light != null && light.type == LightType.Directional) return eye - light.Direction * distance;
        return transform.position;
    }
}

/// <summary>A sprite that always faces the camera (markers above boats).</summary>
public sealed class BillboardSprite : Behaviour
{
    public Sprite? sprite;
    public Color color = Color.white;
    /// <summary>Width and height in world units.</summary>
    public Vector2 size = Vector2.One;
    /// <summary>Offset from the object's position, in world units.</summary>
    public Vector3 offset;
    /// <summary>Drawn over the scenery instead of being hidden by it.</summary>
    public bool alwaysOnTop;
    /// <summary>The tallest it is drawn, as a share of the view's height (0: no limit): close to the
    /// camera it stops growing and shrinks in the world instead.</summary>
    public float maxScreenHeight;

    public Vector3 WorldPosition => transform.position + offset;

    /// <summary>The size to draw at <paramref name="distance"/> from a camera whose vertical field of
    /// view is <paramref name="fieldOfView"/> degrees: <see cref="size"/>, scaled down where it would
    /// stand taller on screen than <see cref="maxScreenHeight"/>.</summary>
    public Vector2 SizeAt(float distance, float fieldOfView)
    {
        if (maxScreenHeight <= 0f || size.Y <= 0f) return size;
        float viewHeight = 2f * MathF.Max(0f, distance) * MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        float most = maxScreenHeight * viewHeight;
        return size.Y > most ? size * (most / size.Y) : size;
    }

    public override void OnEnable() { if (gameObject.Engine is { } e) RenderWorld.Join(RenderWorld.For(e).Billboards, this); }
    public override void OnDisable() { if (gameObject.Engine is { } e) RenderWorld.For(e).Billboards.Remove(this); }
}
