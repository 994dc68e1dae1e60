/*
 * Provides the shared ground for the track tests: an engine with small, nearly empty scenes, plus
 * static helpers that make colliders, collisions, clips and boats. A test creates the fixture
 * first, then its objects, then steps time with Seconds or Frames, and disposes the fixture at the
 * end. State held outside the engine is reset at both ends, so one test's leftovers do not reach
 * the next.
 */
using System.Numerics;
using Spindrift.Game;
using Spindrift.Platform;
using Spindrift.Vehicles;

namespace Spindrift.Tests.Track;

/// <summary>A boat controller whose speed reading and hull contacts a test sets by hand.</summary>
public sealed class StubBoat : BoatController
{
    public float Reading { set => Speed = value; }
    /// <summary>
    /// Left empty so that the base class's physics step does not run and Speed keeps the value set
    /// through Reading.
    /// </summary>
    public override void FixedUpdate() { }
}

/// <summary>
/// A bare scene for the track rules: a catalogue of a few scene indices that each build whatever
/// the test asks, frames of 1/100 s, and helpers for volumes, hazards and boats.
/// </summary>
public sealed class TrackFixture : IDisposable
{
    public const float Frame = 0.01f;
    public readonly Engine Engine;
    private Action? _build;

    /// <summary>
    /// The resets come before the engine is created, so it starts from clean state. The scene
    /// number should be one of the four registered below.
    /// </summary>
    public TrackFixture(int scene = 3, Action? build = null)
    {
        CrossSceneState.ResetAll();
        VehicleSettings.Reset();
        var catalogue = new SceneCatalogue();
        // The lambda reads the _build field when a scene loads, not when it is registered, so the
        // field must be assigned before LoadScene. A null build gives an empty scene.
        foreach (int i in new[] { 2, 3, 22, 32 }) catalogue.Add(i, "Scene" + i, _ => _build?.Invoke());
        Engine = TestEngine.Create(catalogue: catalogue);
        _build = build;
        Engine.LoadScene(scene);
    }

    public void Seconds(float s) => Engine.RunFor(s, Frame);
    public void Frames(int n) => Engine.RunFrames(n, Frame);

    /// <summary>
    /// The trigger box reaches 2 units from its centre along each axis; without a name the object
    /// takes its tag as one.
    /// </summary>
    public static Collider Volume(string tag, Vector3 at = default, Quaternion? rotation = null, string? name = null)
    {
        var go = new GameObject(name ?? tag) { tag = tag };
        go.transform.SetPositionAndRotation(at, rotation ?? Quaternion.Identity);
        return go.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(4, 4, 4); });
    }

    public static Collider Solid(string tag, Vector3 at = default)
    {
        var go = new GameObject(tag) { tag = tag };
        go.transform.position = at;
        return go.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Carries just the other collider and its body, for tests that call collision handlers
    /// directly.
    /// </summary>
    public static Collision Hit(Collider c) => new() { collider = c, rigidbody = c.attachedRigidbody };

    /// <summary>
    /// Holds 64 zero samples, enough for tests that only count plays.
    /// </summary>
    public static AudioClip Clip(string name) => AudioClip.Create(name, new float[64], 22050);

    /// <summary>A drifting boat root (no gravity, no drag) with a few visible parts and an explosion.</summary>
    public static GameObject Boat(string name, string tag, Vector3 at = default)
    {
        var root = new GameObject(name) { tag = tag };
        root.transform.position = at;
        root.AddComponent<Rigidbody>(rb => { rb.useGravity = false; rb.drag = 0f; rb.angularDrag = 0f; });
        root.AddComponent<BoxCollider>(c => c.size = new Vector3(1.5f, 0.8f, 4f));
        root.AddComponent<StubBoat>(b => b.useInput = false);
        root.AddComponent<AudioSource>();
        foreach (var part in new[] { "Hull", "Driver", "Boom" })
            new GameObject(part).transform.SetParent(root.transform, false);
        // Starts hidden, so a test can tell when an explosion has been switched on.
        root.transform.Find("Boom")!.gameObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// The names must match the children made in Boat; a missing one makes Find return null and the
    /// access throw.
    /// </summary>
    public static GameObject[] Parts(GameObject boat) => [boat.transform.Find("Hull")!.gameObject, boat.transform.Find("Driver")!.gameObject];
    public static GameObject Boom(GameObject boat) => boat.transform.Find("Boom")!.gameObject;

    /// <summary>
    /// Boat's parts are wired into the WrongWay component here, and its warning image starts
    /// disabled so that a test can see it come on.
    /// </summary>
    public static WrongWay PlayerBoat(Vector3 at = default)
    {
        var boat = Boat("Ace", "Player", at);
        return boat.AddComponent<WrongWay>(w =>
        {
            w.BoomEffect = Boom(boat);
            w.ObjectsToOff = Parts(boat);
            w.boat_destroy_clip = Clip("crash");
            w.CrowdSound = Clip("cheer");
            w.WrongWayImage = new GameObject("WrongWayImage").AddComponent<Image>(i => i.enabled = false);
        });
    }

    public static AIPosSetter Opponent(string name, Vector3 at = default)
    {
        var boat = Boat(name, "AI", at);
        return boat.AddComponent<AIPosSetter>(a => { a.BoomEffect = Boom(boat); a.ObjectsToOff = Parts(boat); });
    }

    /// <summary>
    /// The engine goes first, so shared state changed during its teardown is cleared as well.
    /// </summary>
    public void Dispose()
    {
        Engine.Dispose();
        CrossSceneState.ResetAll();
        VehicleSettings.Reset();
    }
}
