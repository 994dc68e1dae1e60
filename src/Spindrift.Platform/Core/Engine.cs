using System.Collections.Concurrent;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Spindrift.Platform;

/// <summary>What a window backend plugs into the frame: input before, drawing after.</summary>
public interface IEngineBackend
{
    void PollInput(Engine engine);
    void Draw(Engine engine);
}

/// <summary>Settings an engine is created with.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder for the preference store and the log; null keeps everything in memory.</summary>
    public string? DataDir { get; init; }
    public bool Headless { get; init; } = true;
    public int Seed { get; init; }
    /// <summary>Turn an exception in a component into a failure (tests) instead of a log line.</summary>
    public bool RethrowComponentExceptions { get; init; }
    /// <summary>Echo log lines to stderr.</summary>
    public bool LogToConsole { get; init; }
    public SceneCatalogue? Catalogue { get; init; }
}

/// <summary>
/// One running game: its objects, clock, scheduler, physics, preference store, device services
/// and scene catalogue. Static facades (<see cref="Time"/>, <see cref="Prefs"/>, <see cref="Scenes"/>,
/// <see cref="Log"/>, …) route to <see cref="Current"/>, so every test can build a fresh engine.
/// </summary>
public sealed class Engine : IDisposable
{
    // One current engine per thread: tests build and run engines side by side on their own threads.
    [ThreadStatic] private static Engine? s_current;

    /// <summary>The engine the static facades talk to on this thread (the one most recently created,
    /// made current or ticked here, until disposed).</summary>
    public static Engine? Current => s_current;

    public static Engine Require() => s_current ?? throw new InvalidOperationException("No engine is running.");

    public EngineOptions Options { get; }
    public GameClock Clock { get; } = new();
    public DebugLog Log { get; }
    public PhysicsWorld Physics { get; }
    public PreferenceStore Prefs { get; }
    public DeviceServices Device { get; }
    public SceneCatalogue Catalogue { get; }
    public IEngineBackend? Backend { get; set; }
    public Random Random { get; }
    internal Scheduler Scheduler { get; }

    /// <summary>Everything a frame or a test may want to plug in per engine (input, audio…).</summary>
    public EngineServices Services { get; } = new();

    private readonly FastList<GameObject> _objects = new(256);
    private readonly RunList<Component> _updates = new();
    private readonly RunList<Component> _lateUpdates = new();
    private readonly RunList<Component> _fixedUpdates = new();
    private readonly FastList<Component> _startQueue = new(64);
    private readonly FastList<Component> _pendingActivation = new(64);
    private readonly FastList<GameObject> _destroyQueue = new(16);
    private readonly FastList<(GameObject Obj, double Due)> _delayedDestroys = new(8);
    private readonly Stopwatch _realClock = Stopwatch.StartNew();
    private int _buildDepth;
    private int _pendingScene = -1;
    private bool _inFrame;
    private bool _disposed;

    public int ActiveSceneIndex { get; private set; } = -1;
    public string ActiveSceneName { get; private set; } = "";
    /// <summary>Scenes loaded so far, the same one again included: tells a reload from the scene going on.</summary>
    public int SceneLoads { get; private set; }
    private volatile bool _quitRequested;
    /// <summary>The game asked to quit (or a signal did); frame loops stop at the end of the frame.</summary>
    public bool QuitRequested => _quitRequested;
    public int ObjectCount => _objects.Count;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        s_current = this;
        Random = new Random(Options.Seed);
        Log = new DebugLog(Options.DataDir, Options.LogToConsole);
        Scheduler = new Scheduler(this);
        Physics = new PhysicsWorld(this);
        CastCacheWarmUp.Start();
        Prefs = new PreferenceStore(Options.DataDir, Log);
        Device = new DeviceServices(this);
        Catalogue = Options.Catalogue ?? new SceneCatalogue();
    }

    /// <summary>Makes this engine the one the static facades use (for running two side by side).</summary>
    public void MakeCurrent() => s_current = this;

    // ================================================================ frame

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Tick(float realDeltaSeconds)
    {
        if (_disposed) return;
        s_current = this;
        var c = Clock;
        if (!float.IsFinite(realDeltaSeconds) || realDeltaSeconds < 0) realDeltaSeconds = 0;
        c.RealtimeSinceStartup += realDeltaSeconds;
        float udt = Math.Min(realDeltaSeconds, c.MaximumDeltaTime);
        c.UnscaledDeltaTime = udt;
        c.UnscaledTime += udt;
        c.DeltaTime = udt * c.TimeScale;
        c.GameTime += c.DeltaTime;
        _inFrame = true;
        c.FrameCount++;
        try
        {
            Backend?.PollInput(this);
            Services.BeginFrame(this);

            ProcessStarts();
            c.FixedAccumulator += c.DeltaTime;
            int steps = 0;
            float step = c.FixedDeltaTime;
            while (c.FixedAccumulator >= step - 1e-6f)
            {
                c.FixedAccumulator -= step;
                if (++steps > MaxFixedStepsPerFrame) { c.FixedAccumulator = 0; break; }
                c.FixedTime += step;
                c.InFixedStep = true;
                try
                {
                    RunFixedUpdates();
                    Physics.Step(step);
                    Physics.DispatchEvents();
                }
                finally { c.InFixedStep = false; }
                FlushDestroys();
                ProcessStarts();
            }

            RunList(_updates, Phase.Update);
            FlushDestroys();
            Scheduler.Step();
            RunDelayedDestroys();
            FlushDestroys();
            RunList(_lateUpdates, Phase.LateUpdate);
            FlushDestroys();
            _updates.Compact(); _lateUpdates.Compact(); _fixedUpdates.Compact();
            Services.EndFrame(this);

            Backend?.Draw(this);
        }
        finally
        {
            _inFrame = false;
        }
        if (_pendingScene >= 0)
        {
            int idx = _pendingScene;
            _pendingScene = -1;
            LoadSceneNow(idx);
        }
    }

    /// <summary>Runs frames of fixed length until <paramref name="gameSeconds"/> of game time passed
    /// (or, when the game is paused, a generous real-time budget ran out).</summary>
    public void RunFor(float gameSeconds, float frameSeconds = 1f / 60f)
    {
        double endGame = Clock.GameTime + gameSeconds;
        double endReal = Clock.RealtimeSinceStartup + Math.Max(gameSeconds * 4, gameSeconds + 60);
        while (Clock.GameTime < endGame - 1e-6 && Clock.RealtimeSinceStartup < endReal && !QuitRequested)
            Tick(frameSeconds);
    }

    /// <summary>Runs <paramref name="frames"/> frames of fixed length.</summary>
    public void RunFrames(int frames, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) Tick(frameSeconds);
    }

    public const int MaxFixedStepsPerFrame = 10;

    private enum Phase { Update, LateUpdate, FixedUpdate }

    private void RunFixedUpdates() => RunList(_fixedUpdates, Phase.FixedUpdate);

    private void RunList(RunList<Component> list, Phase phase)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var comp = list[i];
            if (comp == null || !comp.Started || !comp.isActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Update: comp.Update(); break;
                    case Phase.LateUpdate: comp.LateUpdate(); break;
                    default: comp.FixedUpdate(); break;
                }
            }
            catch (Exception ex) { Fault(comp, phase.ToString(), ex); }
        }
    }

    private void ProcessStarts()
    {
        if (_startQueue.Count == 0) return;
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var comp = _startQueue[i];
            comp.StartQueued = false;
            if (comp.Destroyed || comp.Started) continue;
            if (!comp.isActiveAndEnabled) continue; // queued again when it is enabled
            comp.Started = true;
            try { comp.Start(); }
            catch (Exception ex) { Fault(comp, "Start", ex); }
        }
        _startQueue.Clear();
    }

    /// <summary>Logs a failing component hook and carries on (or rethrows in tests). A component's
    /// first exception is logged with its stack; later ones only as a count, at 10, 100, 1000…
    /// failures, so a hook that throws every frame cannot flood the log.</summary>
    internal void Fault(Component? comp, string where, Exception ex)
    {
        string who = comp == null ? "?" : $"{comp.GetType().Name} on '{SafeName(comp)}'";
        long count = comp == null ? 1 : ++comp.FaultCount;
        if (count == 1)
            Log.Error($"Exception in {where} of {who}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        else if (IsPowerOfTen(count))
            Log.Error($"{who} has now failed {count} times (latest in {where}: {ex.GetType().Name}: {ex.Message}).");
        if (Options.RethrowComponentExceptions)
            throw new ComponentException($"{where} of {who} failed: {ex.Message}", ex);
    }

    private static bool IsPowerOfTen(long n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }

    private static string SafeName(Component c)
    {
        try { return c.gameObject.name; } catch { return "?"; }
    }

    // ================================================================ objects and components

    internal void Register(GameObject go)
    {
        go.Engine = this;
        _objects.Add(go);
        go.MarkInScene(true);
    }

    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Activate in creation order; an Awake may add more components, which join the walk.
        for (int i = 0; i < _pendingActivation.Count; i++)
        {
            var comp = _pendingActivation[i];
            if (!comp.Destroyed && comp.gameObject.activeInHierarchy) ActivateComponent(comp);
        }
        _pendingActivation.Clear();
    }

    /// <summary>Runs <paramref name="build"/> with activation held back, so every object and field
    /// it sets up exists before the first Awake.</summary>
    public void Build(Action build)
    {
        BeginBuild();
        try { build(); }
        finally { EndBuild(); }
    }

    /// <summary>Runs <paramref name="build"/> as <see cref="Build"/> does with this engine current, then makes current
    /// again the engine that was: for an engine's own overlays, built when another engine may be running.</summary>
    public void BuildAsCurrent(Action build)
    {
        var previous = Current;
        MakeCurrent();
        try { Build(build); }
        finally { if (previous != null) previous.MakeCurrent(); }
    }

    internal void OnComponentAdded(Component comp)
    {
        var kind = HookTable.For(comp.GetType());
        comp.Hooks = kind.Frame;
        // Which contact hooks it overrides, looked up by reflection once per kind: here, as the
        // scene is built, and not in the race frame of its first contact.
        comp.ContactHookBits = (int)kind.Contact;
        if (!comp.gameObject.activeInHierarchy) return;
        if (_buildDepth > 0) _pendingActivation.Add(comp);
        else ActivateComponent(comp);
    }

    private void ActivateComponent(Component comp)
    {
        if (!comp.Awoken)
        {
            comp.Awoken = true;
            if ((comp.Hooks & ComponentHooks.Update) != 0) _updates.Add(comp);
            if ((comp.Hooks & ComponentHooks.LateUpdate) != 0) _lateUpdates.Add(comp);
            if ((comp.Hooks & ComponentHooks.FixedUpdate) != 0) _fixedUpdates.Add(comp);
            try { comp.Awake(); }
            catch (Exception ex) { Fault(comp, "Awake", ex); }
        }
        if (comp is Behaviour b && !b.enabled) return;
        if (comp.Destroyed || comp.EnabledCalled || !comp.gameObject.activeInHierarchy) return;
        comp.EnabledCalled = true;
        try { comp.OnEnable(); }
        catch (Exception ex) { Fault(comp, "OnEnable", ex); }
        if (!comp.Started && !comp.StartQueued && !comp.Destroyed)
        {
            comp.StartQueued = true;
            _startQueue.Add(comp);
        }
    }

    private void DeactivateComponent(Component comp)
    {
        if (!comp.EnabledCalled) return;
        comp.EnabledCalled = false;
        try { comp.OnDisable(); }
        catch (Exception ex) { Fault(comp, "OnDisable", ex); }
    }

    internal void OnObjectActivated(GameObject go)
    {
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var comp = go.GetComponentAt(i);
            if (_buildDepth > 0) _pendingActivation.Add(comp);
            else if (go.activeInHierarchy) ActivateComponent(comp);
        }
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var comp = go.GetComponentAt(i);
            Scheduler.StopAll(comp);
            DeactivateComponent(comp);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.Awoken) return;
        if (b.enabled)
        {
            if (b.gameObject.activeInHierarchy) ActivateComponent(b);
        }
        else DeactivateComponent(b);
    }

    // ---- creating and destroying ----

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        GameObject root = null!;
        Build(() =>
        {
            root = new GameObject(template.Name);
            if (parent != null) root.transform.SetParent(parent, false);
            root.transform.SetPositionAndRotation(position, rotation);
            template.BuildInto(root);
        });
        return root;
    }

    /// <summary>Destroys the object and its children at the end of the current phase.</summary>
    public void Destroy(GameObject? go, float delaySeconds = 0f)
    {
        if (go == null || go.Destroyed) return;
        if (delaySeconds > 0f && float.IsFinite(delaySeconds))
        {
            _delayedDestroys.Add((go, Clock.GameTime + (double)delaySeconds));
            return;
        }
        if (_inFrame) { if (!_destroyQueue.Contains(go)) _destroyQueue.Add(go); }
        else DestroyNow(go);
    }

    /// <summary>Removes one component (not its object).</summary>
    public void Destroy(Component? comp)
    {
        if (comp == null || comp.Destroyed) return;
        DeactivateComponent(comp);
        FinishComponent(comp);
        comp.gameObject.RemoveComponentEntry(comp);
    }

    public void DestroyImmediate(GameObject? go)
    {
        if (go != null && !go.Destroyed) DestroyNow(go);
    }

    private void RunDelayedDestroys()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (go, due) = _delayedDestroys[i];
            if (go.Destroyed) { _delayedDestroys.RemoveAtSwap(i); continue; }
            if (Clock.GameTime >= due) { _delayedDestroys.RemoveAtSwap(i); Destroy(go); }
        }
    }

    private void FlushDestroys()
    {
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    private void DestroyNow(GameObject go)
    {
        if (go.Destroyed) return;
        go.Destroyed = true;
        // Deactivate the whole subtree first (OnDisable everywhere), then destroy.
        go.RefreshActive();
        DestroySubtree(go);
        go.transform.SetParent(null, false);
    }

    private void DestroySubtree(GameObject go)
    {
        go.Destroyed = true;
        for (int i = go.transform.childCount - 1; i >= 0; i--) DestroySubtree(go.transform.GetChild(i).gameObject);
        for (int i = 0; i < go.ComponentCount; i++) FinishComponent(go.GetComponentAt(i));
        int idx = _objects.IndexOf(go);
        if (idx >= 0) _objects.RemoveAt(idx);
    }

    private void FinishComponent(Component comp)
    {
        if (comp.Destroyed) return;
        Scheduler.Forget(comp);
        if (comp.Awoken)
        {
            try { comp.OnDestroy(); }
            catch (Exception ex) { Fault(comp, "OnDestroy", ex); }
        }
        comp.Destroyed = true;
        if ((comp.Hooks & ComponentHooks.Update) != 0) _updates.Remove(comp);
        if ((comp.Hooks & ComponentHooks.LateUpdate) != 0) _lateUpdates.Remove(comp);
        if ((comp.Hooks & ComponentHooks.FixedUpdate) != 0) _fixedUpdates.Remove(comp);
    }

    /// <summary>Keeps a root object (and its children) alive when another scene is loaded.</summary>
    public void DontDestroyOnLoad(GameObject go) => go.transform.root.gameObject.Persistent = true;

    // ---- finding ----

    public GameObject? FindByName(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (go.activeInHierarchy && go.name == name) return go;
        }
        return null;
    }

    public GameObject? FindByTag(string tag, bool includeInactive = false)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if ((includeInactive ? !go.IsDestroyed : go.activeInHierarchy) && go.CompareTag(tag)) return go;
        }
        return null;
    }

    public void FindAllByTag(string tag, List<GameObject> results)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (go.activeInHierarchy && go.CompareTag(tag)) results.Add(go);
        }
    }

    /// <summary>The first component of kind T on an active object (or on any object, if asked).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (!includeInactive && !go.activeInHierarchy) continue;
            for (int k = 0; k < go.ComponentCount; k++)
            {
                var comp = go.GetComponentAt(k);
                if (comp is T t && !comp.Destroyed && (includeInactive || comp is not Behaviour b || b.enabled)) return t;
            }
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (!includeInactive && !go.activeInHierarchy) continue;
            for (int k = 0; k < go.ComponentCount; k++)
            {
                var comp = go.GetComponentAt(k);
                if (comp is T t && !comp.Destroyed && (includeInactive || comp is not Behaviour b || b.enabled)) results.Add(t);
            }
        }
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>All objects known to the engine, active or not (for tools and drawing).</summary>
    public ReadOnlySpan<GameObject> AllObjects => new(_objects.Buffer, 0, _objects.Count);

    // ================================================================ scenes

    /// <summary>Asks for scene <paramref name="index"/>; it replaces the current one at the end of the frame.</summary>
    public void LoadScene(int index)
    {
        if (!Catalogue.Contains(index))
        {
            Log.Error($"Scene {index} is not in the scene catalogue; staying in scene {ActiveSceneIndex}.");
            return;
        }
        if (_inFrame) _pendingScene = index;
        else LoadSceneNow(index);
    }

    public bool SceneLoadPending => _pendingScene >= 0;

    private void LoadSceneNow(int index)
    {
        var entry = Catalogue.Get(index);
        if (entry == null) return;
        var progress = SceneLoadProgress.Of(this);
        progress.Begin(this, entry.Name);
        try { ReplaceScene(index, entry); }
        finally { progress.End(); }
    }

    private void ReplaceScene(int index, SceneEntry entry)
    {
        // Tear down every object not kept alive, roots first (children go with them).
        for (int i = _objects.Count - 1; i >= 0; i--)
        {
            if (i >= _objects.Count) continue;
            var go = _objects[i];
            if (go.transform.parent == null && !go.Persistent) DestroyNow(go);
        }
        ActiveSceneIndex = index;
        ActiveSceneName = entry.Name;
        SceneLoads++;
        Log.Info($"Scene {index} '{entry.Name}' loading.");
        try { Build(() => entry.Build(this)); }
        catch (Exception ex)
        {
            Log.Error($"Scene {index} '{entry.Name}' failed to build: {ex}");
            if (Options.RethrowComponentExceptions) throw;
        }
        ParticleSystem.SizePools(this);
        PhysicsWarmUp.OnThisThread();
        Services.SceneLoaded(this);
    }

    // ================================================================ lifetime

    public void Quit()
    {
        _quitRequested = true;
        Prefs.Save();
    }

    /// <summary>Asks the frame loop to stop, from any thread (a signal handler): nothing else is
    /// touched here; disposing the engine afterwards saves and closes on the main thread.</summary>
    public void RequestQuit() => _quitRequested = true;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Teardown never throws: a full disk or a failing physics shutdown must not cost the exit.
        try { Prefs.Save(); } catch (Exception ex) { Log.Error($"Could not save preferences on exit: {ex.Message}"); }
        try { Physics.Dispose(); } catch (Exception ex) { Log.Error($"Physics teardown failed: {ex.Message}"); }
        try { Log.Dispose(); } catch (Exception ex) { Console.Error.WriteLine($"Closing the log failed: {ex.Message}"); }
        if (s_current == this) s_current = null;
    }
}

/// <summary>An exception thrown from a component hook while the engine rethrows them (tests).</summary>
public sealed class ComponentException(string message, Exception inner) : Exception(message, inner);

/// <summary>The hooks a component kind overrides: the per-frame ones, which put it in the run lists,
/// and the contact ones, so events skip components that would only run an empty method.</summary>
internal readonly record struct KindHooks(ComponentHooks Frame, ContactHooks Contact);

/// <summary>Which hooks a component kind overrides, worked out once per kind.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, KindHooks> s_cache = new();

    private static readonly Func<Type, KindHooks> s_compute = Compute;

    public static KindHooks For([DynamicallyAccessedMembers(Component.HookMembers)] Type t) => s_cache.GetOrAdd(t, s_compute);

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Every component type keeps its methods: Component carries the annotation, and the cache is filled only from component types.")]
    private static KindHooks Compute(Type t) => ComputeFor(t);

    private static KindHooks ComputeFor([DynamicallyAccessedMembers(Component.HookMembers)] Type t)
    {
        // The kind's static fields are set up now, as its first component is added (while a scene
        // is built), not in the race frame that first runs one (a readout's table of texts, shown
        // at the start).
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(t.TypeHandle);
        var frame = ComponentHooks.None;
        if (Overrides(t, nameof(Component.Update), Type.EmptyTypes)) frame |= ComponentHooks.Update;
        if (Overrides(t, nameof(Component.LateUpdate), Type.EmptyTypes)) frame |= ComponentHooks.LateUpdate;
        if (Overrides(t, nameof(Component.FixedUpdate), Type.EmptyTypes)) frame |= ComponentHooks.FixedUpdate;
        Type[] collider = [typeof(Collider)], collision = [typeof(Collision)];
        var contact = ContactHooks.None;
        if (Overrides(t, nameof(Component.OnTriggerEnter), collider)) contact |= ContactHooks.TriggerEnter;
        if (Overrides(t, nameof(Component.OnTriggerStay), collider)) contact |= ContactHooks.TriggerStay;
        if (Overrides(t, nameof(Component.OnTriggerExit), collider)) contact |= ContactHooks.TriggerExit;
        if (Overrides(t, nameof(Component.OnCollisionEnter), collision)) contact |= ContactHooks.CollisionEnter;
        if (Overrides(t, nameof(Component.OnCollisionStay), collision)) contact |= ContactHooks.CollisionStay;
        if (Overrides(t, nameof(Component.OnCollisionExit), collision)) contact |= ContactHooks.CollisionExit;
        return new KindHooks(frame, contact);
    }

    /// <summary>Whether the kind overrides the component's own virtual method (a method that only
    /// hides it with <c>new</c> is never called by the engine, so it does not count).</summary>
    private static bool Overrides([DynamicallyAccessedMembers(Component.HookMembers)] Type t, string method, Type[] args)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, args);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
