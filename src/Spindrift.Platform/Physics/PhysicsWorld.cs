namespace Spindrift.Platform;

/// <summary>Rigid-body physics of one engine, over Jitter2. (Placeholder until the adapter lands.)</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Engine _engine;
    public PhysicsWorld(Engine engine) => _engine = engine;
    internal void Step(float dt) { _ = _engine; _ = dt; }
    internal void DispatchEvents() { }
    public void Dispose() { }
}

/// <summary>A collision shape on an object; solid or a trigger volume.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}

/// <summary>What a collision event reports about the other side.</summary>
public sealed class Collision
{
    public Collider? collider;
    public GameObject? gameObject => collider?.gameObject;
}
