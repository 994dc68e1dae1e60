/*
 * Pins down when the engine calls component hooks, and in what order. Recorder appends an entry
 * per hook to a list the test owns; the test then drives the engine with Tick or RunFrames and
 * compares the list with the expected sequence, clearing it between steps so that only new events
 * count. The engine is created before any GameObject, since objects are built without being handed
 * one. Later tests cover lookups, a component that throws, and templates.
 */
using System.Collections;
using Spindrift.Platform;

namespace Spindrift.Tests.Core;

/// <summary>Writes every hook it receives into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// Must be set before the first hook runs, because Note uses it without a null check. Tests
    /// therefore assign it in the AddComponent callback or inside a build.
    /// </summary>
    public List<string> Journal = null!;
    public string Id = "";
    public bool SeenFieldInAwake;

    /// <summary>
    /// Id "a" gives "a.Update"; the default blank Id gives ".Update".
    /// </summary>
    private void Note(string what) => Journal.Add($"{Id}.{what}");
    /// <summary>
    /// The flag is stored before Note, which would throw on a null Journal.
    /// </summary>
    public override void Awake() { SeenFieldInAwake = Journal != null; Note("Awake"); }
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void FixedUpdate() => Note("FixedUpdate");
    public override void Update() => Note("Update");
    public override void LateUpdate() => Note("LateUpdate");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
}

public class LifecycleTests
{
    [Fact]
    public void OneFrame_RunsHooksInFrameOrder_StartBeforeFirstFrame()
    {
        using var engine = TestEngine.Create();
        var journal = new List<string>();
        // Journal is assigned only after AddComponent returns, so this works because Build holds
        // Awake back until the delegate is done.
        engine.Build(() => new GameObject("a").AddComponent<Recorder>().Journal = journal);
        // Start is not here yet: it waits for the first tick.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, journal);

        journal.Clear();
        engine.Tick(0.02f); // exactly one fixed step
        Assert.Equal(new[] { ".Start", ".FixedUpdate", ".Update", ".LateUpdate" }, journal);

        journal.Clear();
        engine.Tick(0.02f);
        Assert.Equal(new[] { ".FixedUpdate", ".Update", ".LateUpdate" }, journal);
    }

    [Fact]
    public void Build_DefersAwakeUntilFieldsAreSet()
    {
        using var engine = TestEngine.Create();
        Recorder r = null!;
        engine.Build(() =>
        {
            r = new GameObject("a").AddComponent<Recorder>();
            r.Journal = new List<string>();
        });
        Assert.True(r.SeenFieldInAwake);
    }

    [Fact]
    public void InactiveObjects_GetNoEvents_UntilActivated()
    {
        using var engine = TestEngine.Create();
        var journal = new List<string>();
        var go = new GameObject("hidden");
        // Deactivated before the component is added, so that even Awake is held back.
        go.SetActive(false);
        go.AddComponent<Recorder>(r => r.Journal = journal);
        engine.RunFrames(3);
        Assert.Empty(journal);

        go.SetActive(true);
        engine.Tick(0.02f);
        Assert.Equal(new[] { ".Awake", ".OnEnable", ".Start", ".FixedUpdate", ".Update", ".LateUpdate" }, journal);

        journal.Clear();
        go.SetActive(false);
        engine.RunFrames(2);
        // Deactivating gives one OnDisable and nothing more: no frame hooks, and no OnDestroy
        // since the object still exists.
        Assert.Equal(new[] { ".OnDisable" }, journal);
    }

    [Fact]
    public void ChildOfInactiveParent_IsInactiveInHierarchy()
    {
        using var engine = TestEngine.Create();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        // The parent is still active here, so Awake and OnEnable run before it is switched off.
        // Start never comes, because no tick happens in between.
        child.AddComponent<Recorder>(r => { r.Journal = journal; r.Id = "c"; });
        parent.SetActive(false);
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);
        engine.RunFrames(2);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.OnDisable" }, journal);
        Assert.Null(GameObject.Find("child"));
    }

    [Fact]
    public void ComponentEnabledLate_StartsOnceWhenEnabled_AndOnlyThenUpdates()
    {
        using var engine = TestEngine.Create();
        var journal = new List<string>();
        // A disabled component on an active object still gets Awake; only OnEnable, Start and the
        // frame hooks wait. An inactive object holds back Awake too.
        var r = new GameObject("a").AddComponent<Recorder>(x => { x.Journal = journal; x.enabled = false; });
        engine.RunFrames(3);
        Assert.Equal(new[] { ".Awake" }, journal);

        journal.Clear();
        r.enabled = true;
        engine.Tick(0.02f);
        Assert.Equal(new[] { ".OnEnable", ".Start", ".FixedUpdate", ".Update", ".LateUpdate" }, journal);

        journal.Clear();
        r.enabled = false;
        r.enabled = false; // no change, no second event
        r.enabled = true;
        engine.Tick(0.02f);
        // One pair of events for the switch off and on, and no second Start.
        Assert.Equal(new[] { ".OnDisable", ".OnEnable", ".FixedUpdate", ".Update", ".LateUpdate" }, journal);
    }

    [Fact]
    public void Destroy_IsDeferredToEndOfPhase_AndRunsDisableThenDestroyOnce()
    {
        using var engine = TestEngine.Create();
        var journal = new List<string>();
        var a = new GameObject("a");
        a.AddComponent<Recorder>(r => { r.Journal = journal; r.Id = "a"; });
        var killer = new GameObject("killer").AddComponent<Killer>(k => k.Victim = a);
        engine.Tick(0.02f);
        Assert.True(a.IsDestroyed);
        Assert.Contains("a.Update", journal); // same frame, before the end of the phase
        // Killer asks for the destruction twice in one Update, yet the victim is told once.
        Assert.Equal(1, journal.Count(s => s == "a.OnDestroy"));
        Assert.True(journal.IndexOf("a.OnDisable") < journal.IndexOf("a.OnDestroy"));
        journal.Clear();
        // The killer is still alive and keeps asking in these frames, so this also shows that
        // destroying a destroyed object raises no further hooks.
        engine.RunFrames(2);
        Assert.Empty(journal);
        Assert.Null(GameObject.Find("a"));
    }

    private sealed class Killer : Behaviour
    {
        public GameObject? Victim;
        public override void Update() { Objects.Destroy(Victim); Objects.Destroy(Victim); }
    }

    [Fact]
    public void FindingByTagNameKindChildrenAndParents()
    {
        using var engine = TestEngine.Create();
        var boat = new GameObject("Boat") { tag = "Player" };
        var hull = new GameObject("Hull");
        hull.transform.SetParent(boat.transform);
        var rec = hull.AddComponent<Recorder>(r => r.Journal = new List<string>());
        // Shares the boat's tag but is inactive, so the tag lookups below must pass over it.
        var hidden = new GameObject("Hidden") { tag = "Player" };
        hidden.SetActive(false);

        Assert.Same(boat, GameObject.FindWithTag("Player"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
        Assert.Same(hull, GameObject.Find("Hull"));
        Assert.Same(rec, boat.GetComponentInChildren<Recorder>());
        Assert.Same(rec, Objects.FindObjectOfType<Recorder>());
        // The search upwards starts at the object itself: the recorder sits on the hull, not on
        // its parent.
        Assert.Same(rec, hull.GetComponentInParent<Recorder>());
        Assert.Null(boat.GetComponent<Recorder>());
        Assert.Same(hull.transform, boat.transform.Find("Hull"));
        Assert.Equal("Hull (Recorder)", rec.ToString());
    }

    [Fact]
    public void AFailingComponent_IsLogged_AndTheFrameGoesOn()
    {
        // With rethrowing off, a component's exception goes to the engine's log instead of ending
        // the tick, which is what this test relies on.
        using var engine = new Engine(new EngineOptions { RethrowComponentExceptions = false });
        var journal = new List<string>();
        new GameObject("bad").AddComponent<Thrower>();
        new GameObject("good").AddComponent<Recorder>(r => { r.Journal = journal; r.Id = "g"; });
        engine.RunFrames(2);
        Assert.Contains("g.Update", journal);
        Assert.True(engine.Log.Contains("Exception in Update of Thrower on 'bad'"));
    }

    private sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Templates_BuildAtPositionAndRotation_WithAwakeAfterBuild()
    {
        using var engine = TestEngine.Create();
        var journal = new List<string>();
        // The build delegate runs anew for each Instantiate. Journal is set after AddComponent
        // returns, so Awake must wait until the whole delegate has finished.
        var template = new Template("Buoy", root =>
        {
            var r = root.AddComponent<Recorder>();
            r.Journal = journal;
            var light = new GameObject("Lamp");
            light.transform.SetParent(root.transform, false);
            light.transform.localPosition = new System.Numerics.Vector3(0, 1, 0);
        });
        // A turn of 1 radian about the Y axis leaves the lamp's offset (0, 1, 0) unchanged, so the
        // first copy's lamp ends at (5, 0, 0) + (0, 1, 0) = (5, 1, 0).
        var rot = System.Numerics.Quaternion.CreateFromYawPitchRoll(1f, 0, 0);
        var a = Objects.Instantiate(template, new System.Numerics.Vector3(5, 0, 0), rot);
        var b = Objects.Instantiate(template, new System.Numerics.Vector3(-5, 0, 0), rot);
        Assert.Equal("Buoy", a.name);
        Assert.NotSame(a, b);
        // Two copies, each woken and enabled before its Instantiate returns; no Start, as the
        // engine is never ticked.
        Assert.Equal(new[] { ".Awake", ".OnEnable", ".Awake", ".OnEnable" }, journal);
        var lamp = a.transform.Find("Lamp")!;
        Assert.Equal(5f, lamp.position.X, 4);
        Assert.Equal(1f, lamp.position.Y, 4);
    }
}
