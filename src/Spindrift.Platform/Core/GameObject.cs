/*
 * Holds a scene object's identity, its component list and a cached answer to whether it is active
 * in the scene. That cached flag depends on the object's own flag, scene membership, destruction
 * and the parent's cached flag, so SetActive, OnParentChanged and MarkInScene all funnel into
 * RefreshActive, which updates the subtree and tells the engine about each change. Components are
 * attached to their owner first, then listed, then announced to the engine. Lookups walk the
 * component list and the transform tree directly, while the static finders go through the running
 * engine.
 */
namespace Spindrift.Platform;

/// <summary>
/// A scene object: name, tag, layer, active flag, transform and components. An inactive object
/// and everything below it is hidden and receives no events.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly FastList<Component> _components = new(4);
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result written only by RefreshActive. It starts false and stays so until
    /// MarkInScene(true), even though _activeSelf starts true.
    /// </summary>
    private bool _activeInHierarchy;
    private string _tag = Untagged;

    public string name;

    /// <summary>The object's layer (0-31), which rays and masks select by.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            // One counter shared by all objects, so a reader can compare it with a remembered
            // value instead of scanning layers. Assigning the same layer returns earlier and
            // leaves it unchanged.
            LayersVersion++;
        }
    }
    private int _layer;

    /// <summary>Changes whenever any object's layer changes (what the physics' per-layer lists check).</summary>
    internal static int LayersVersion;
    public Transform transform { get; }
    internal Engine? Engine;
    internal bool Destroyed;
    internal bool Persistent;
    internal bool InScene;

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform(this);
        var engine = Engine.Current;
        if (engine != null) engine.Register(this);
    }

    /// <summary>
    /// The chained constructor registers the object first, so the position is not yet set while
    /// Register runs.
    /// </summary>
    public GameObject(string name, Vector3 position) : this(name) => transform.position = position;

    public string tag
    {
        get => _tag;
        // Null and empty both become Untagged, so _tag is never null.
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    public bool CompareTag(string t) => string.Equals(_tag, t, StringComparison.Ordinal);

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public bool IsDestroyed => Destroyed;
    public int ComponentCount => _components.Count;
    /// <summary>
    /// Unfiltered, unlike GetComponent: entries flagged Destroyed are returned while still listed.
    /// Keep i below ComponentCount, because the buffer behind the list can have spare slots.
    /// </summary>
    public Component GetComponentAt(int i) => _components[i];

    public void SetActive(bool value)
    {
        if (_activeSelf == value || Destroyed) return;
        _activeSelf = value;
        // Under an inactive parent this only records the wish: the computed state stays false and
        // no event fires. When the parent later activates, its walk reaches this object and
        // applies the stored flag.
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var p = transform.parent;
        bool now = _activeSelf && InScene && !Destroyed && (p == null || p.gameObject._activeInHierarchy);
        // Stops the walk where nothing changes. If a parent turns off above a child that was
        // already off, the child's whole branch is skipped and gets no second deactivation.
        if (now == _activeInHierarchy) return;
        // Must be stored before the recursion, because each child reads its parent's cached flag
        // to compute its own.
        _activeInHierarchy = now;
        if (now)
        {
            Engine?.OnObjectActivated(this);
            for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.RefreshActive();
        }
        else
        {
            // Children first so a child's OnDisable still sees its parent's components.
            for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.RefreshActive();
            Engine?.OnObjectDeactivated(this);
        }
    }

    internal void OnParentChanged() => RefreshActive();

    internal void MarkInScene(bool inScene)
    {
        InScene = inScene;
        RefreshActive();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component after <paramref name="init"/> filled its fields, so Awake sees them.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        // Attaching before init lets the callback reach the owning object through the component.
        c.Attach(this);
        init(c);
        return AddPrepared(c);
    }

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        return AddPrepared(component);
    }

    private T AddPrepared<T>(T c) where T : Component
    {
        if (Destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        // Listed before the engine is told, so code run by that notification can already find the
        // component with GetComponent.
        _components.Add(c);
        Engine?.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Later entries shift down by one, so an index held across this call may point at the next
    /// component.
    /// </summary>
    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // Walks in the order added and returns the first match. T may be an interface, since the
        // test is a type check on each component.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    /// <summary>Appends this object's components of kind T to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>This object or the first descendant (depth first) holding a T.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object in the scene cuts off its whole branch. One not yet in the scene is
        // searched anyway, as its cached flag is false whatever its own setting.
        if (!includeInactive && !_activeInHierarchy && InScene) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && InScene) return;
        GetComponents(results);
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>This object or the nearest ancestor holding a T.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object and ignores active state, so inactive ancestors can also supply
        // the result.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- scene-wide finding (routes to the running engine) ----

    public static GameObject? Find(string name) => Engine.Require().FindByName(name);
    public static GameObject? FindWithTag(string tag) => Engine.Require().FindByTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => Engine.Require().FindByTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        Engine.Require().FindAllByTag(tag, list);
        return list.ToArray();
    }

    public override string ToString() => $"{name} (GameObject)";
}
