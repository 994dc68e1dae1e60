namespace Spindrift.Platform;

/// <summary>
/// Per-engine registry of everything that draws: renderers, cameras, lights, particle systems,
/// billboards and the water. Components join while they are enabled and active, so a drawing
/// backend walks these lists instead of searching the scene every frame.
/// </summary>
public sealed class RenderWorld
{
    public readonly FastList<MeshRenderer> Renderers = new(256);
    public readonly FastList<Camera> Cameras = new(4);
    public readonly FastList<Light> Lights = new(4);
    public readonly FastList<LensFlare> Flares = new(2);
    public readonly FastList<ParticleSystem> ParticleSystems = new(64);
    public readonly FastList<BillboardSprite> Billboards = new(16);
    public readonly FastList<WaterSurface> Waters = new(1);

    /// <summary>Fog, sky and ambient light of the running scene.</summary>
    public readonly RenderEnvironment Environment = new();

    /// <summary>The quality level and what it selects.</summary>
    public readonly QualityState Quality = new();

    /// <summary>Frame-time samples the window backend records.</summary>
    public readonly RenderStats Stats = new();

    /// <summary>The render world of the running engine (created on first use).</summary>
    public static RenderWorld Current => For(Engine.Require());

    public static RenderWorld For(Engine engine) => engine.Services.GetOrAdd(static () => new RenderWorld());

    /// <summary>The render world of the running engine, or null when no engine runs.</summary>
    public static RenderWorld? TryCurrent => Engine.Current is { } e ? For(e) : null;

    internal static void Join<T>(FastList<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
