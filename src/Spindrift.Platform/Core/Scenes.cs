namespace Spindrift.Platform;

/// <summary>A factory that builds an object tree into a fresh root object. No cloning.</summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    public string Name { get; }

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    internal void BuildInto(GameObject root) => _build(root);

    public override string ToString() => $"{Name} (Template)";
}

/// <summary>One scene of the catalogue: its index, name and builder.</summary>
public sealed record SceneEntry(int Index, string Name, Action<Engine> Build);

/// <summary>The game's scenes by index. Loading replaces the current scene at the end of the frame.</summary>
public sealed class SceneCatalogue
{
    private readonly SortedDictionary<int, SceneEntry> _entries = new();

    public SceneCatalogue Add(int index, string name, Action<Engine> build)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index), "Scene indices start at 0.");
        _entries[index] = new SceneEntry(index, name, build);
        return this;
    }

    public bool Contains(int index) => _entries.ContainsKey(index);
    public SceneEntry? Get(int index) => _entries.TryGetValue(index, out var e) ? e : null;
    public IEnumerable<SceneEntry> Entries => _entries.Values;
    public int Count => _entries.Count;
}

/// <summary>Scene loading and the active scene, for game code.</summary>
public static class Scenes
{
    public static void LoadScene(int index) => Engine.Require().LoadScene(index);
    public static int activeSceneIndex => Engine.Require().ActiveSceneIndex;
    public static string activeSceneName => Engine.Require().ActiveSceneName;
    public static int sceneCount => Engine.Require().Catalogue.Count;
    /// <summary>A scene builder's progress, 0..1; a slow load shows it on the loading screen.</summary>
    public static void ReportLoadProgress(float progress) { if (Engine.Current is { } e) SceneLoadProgress.Of(e).Report(progress); }
    /// <summary>Lets the builder called next report its 0..1 into [from, to] of the bar, until the result is disposed.</summary>
    public static SceneLoadProgress.LoadSpan LoadProgressWithin(float from, float to) =>
        Engine.Current is { } e ? SceneLoadProgress.Of(e).Within(from, to) : default;
}

/// <summary>Creating, destroying and finding objects, for game code.</summary>
public static class Objects
{
    public static GameObject Instantiate(Template template) => Engine.Require().Instantiate(template, Vector3.Zero, Quaternion.Identity);
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.Require().Instantiate(template, position, rotation, parent);
    public static void Destroy(GameObject? go, float delaySeconds = 0f) => Engine.Current?.Destroy(go, delaySeconds);
    public static void Destroy(Component? comp) => Engine.Current?.Destroy(comp);
    public static void DontDestroyOnLoad(GameObject go) => Engine.Require().DontDestroyOnLoad(go);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Engine.Require().FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Engine.Require().FindObjectsOfType<T>(includeInactive);

    /// <summary>Clears <paramref name="results"/> and fills it with every component of kind T: for the searches the
    /// game's rules make more than once, which allocate nothing once the list has grown.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        Engine.Require().FindObjectsOfType(results, includeInactive);
    }

    /// <summary>The first object with the tag; hidden objects too when <paramref name="includeInactive"/>.</summary>
    public static GameObject? FindWithTag(string tag, bool includeInactive) => Engine.Require().FindByTag(tag, includeInactive);
}

/// <summary>
/// Per-engine services that other layers plug in (input state, audio mixer, interface system…),
/// looked up by kind. Those that implement <see cref="IFrameService"/> hear about frames and loads.
/// </summary>
public sealed class EngineServices
{
    private readonly Dictionary<Type, object> _byType = new();
    private readonly FastList<IFrameService> _frame = new(8);
    // The same services by a number each kind is given once per process: Get runs many times a
    // frame (settings, the render world, input), and an array read is cheaper than hashing a type.
    private object?[] _bySlot = new object?[32];
    private static int s_slots;

    private static class Slot<T> where T : class
    {
        public static readonly int Index = Interlocked.Increment(ref s_slots) - 1;
    }

    public void Set<T>(T service) where T : class
    {
        if (_byType.TryGetValue(typeof(T), out var old) && old is IFrameService of) _frame.Remove(of);
        _byType[typeof(T)] = service;
        int slot = Slot<T>.Index;
        if (slot >= _bySlot.Length) Array.Resize(ref _bySlot, Math.Max(slot + 1, _bySlot.Length * 2));
        _bySlot[slot] = service;
        if (service is IFrameService fs) _frame.Add(fs);
    }

    public T? Get<T>() where T : class
    {
        int slot = Slot<T>.Index;
        var slots = _bySlot;
        return slot < slots.Length ? (T?)slots[slot] : null;
    }

    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        var s = Get<T>();
        if (s != null) return s;
        s = create();
        Set(s);
        return s;
    }

    /// <summary>As <see cref="GetOrAdd{T}(Func{T})"/>, handing <paramref name="arg"/> to <paramref name="create"/>: with a
    /// static lambda nothing is allocated on the calls that find the service.</summary>
    public T GetOrAdd<T, TArg>(TArg arg, Func<TArg, T> create) where T : class
    {
        var s = Get<T>();
        if (s != null) return s;
        s = create(arg);
        Set(s);
        return s;
    }

    internal void BeginFrame(Engine e) { for (int i = 0; i < _frame.Count; i++) _frame[i].BeginFrame(e); }
    internal void EndFrame(Engine e) { for (int i = 0; i < _frame.Count; i++) _frame[i].EndFrame(e); }
    internal void SceneLoaded(Engine e) { for (int i = 0; i < _frame.Count; i++) _frame[i].SceneLoaded(e); }
}

public interface IFrameService
{
    void BeginFrame(Engine engine) { }
    void EndFrame(Engine engine) { }
    void SceneLoaded(Engine engine) { }
}
