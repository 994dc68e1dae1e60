using System.Diagnostics.CodeAnalysis;

namespace Spindrift.Platform;

/// <summary>
/// A unit of behaviour on a <see cref="GameObject"/>.
///
/// Call order, driven by the engine:
///   created (<see cref="Awake"/>, once, when its object is first active)
///   → <see cref="OnEnable"/> (each time it becomes enabled and active)
///   → <see cref="Start"/> (once, before the first physics step or frame it takes part in)
///   → per physics step: <see cref="FixedUpdate"/>, then contact events
///   → per frame: <see cref="Update"/>, due timed sequences and delayed calls, <see cref="LateUpdate"/>
///   → <see cref="OnDisable"/> (each time it stops being enabled and active)
///   → <see cref="OnDestroy"/> (once).
/// Inactive objects and disabled behaviours receive no frame, physics or contact events.
/// Hooks are empty; only components that override Update, LateUpdate or FixedUpdate are put in
/// those run lists.
/// </summary>
[DynamicallyAccessedMembers(HookMembers)]
public abstract class Component
{
    /// <summary>
    /// The engine looks once per component type at which lifecycle and contact methods it overrides;
    /// this keeps those methods on every component type in a trimmed build.
    /// </summary>
    internal const DynamicallyAccessedMemberTypes HookMembers = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.CompareTag(t);

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool StartQueued;
    internal bool Destroyed;
    /// <summary>How many times one of this component's hooks threw.</summary>
    internal long FaultCount;
    internal ComponentHooks Hooks;
    /// <summary>The contact hooks its kind overrides (a <c>ContactHooks</c> value), set as it is added; −1 until then.</summary>
    internal int ContactHookBits = -1;
    internal FastList<Coroutine>? Coroutines;

    /// <summary>True once destroyed (or its object destroyed); references stay but the component is dead.</summary>
    public bool IsDestroyed => Destroyed;

    internal void Attach(GameObject go) => _gameObject = go;

    /// <summary>Whether this component takes part in events now (enabled and its object active).</summary>
    public virtual bool isActiveAndEnabled => !Destroyed && gameObject.activeInHierarchy;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void FixedUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }

    // ---- convenience lookups, as the game's components use them ----
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    // ---- timed sequences ----

    /// <summary>
    /// Starts a timed sequence owned by this component. It runs to its first yield at once, then
    /// resumes after each wait (<c>yield return null</c> = one frame, <see cref="WaitForSeconds"/> =
    /// seconds of game time). It stops when the object is deactivated or destroyed.
    /// </summary>
    public Coroutine? StartCoroutine(System.Collections.IEnumerator routine)
    {
        if (Destroyed || !gameObject.activeInHierarchy)
        {
            Log.Warning($"Timed sequence not started: {this} is inactive.");
            return null;
        }
        return Engine.Require().Scheduler.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) Engine.Require().Scheduler.Stop(routine);
    }

    public void StopAllCoroutines() => Engine.Current?.Scheduler.StopAll(this);

    // ---- delayed calls ----

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="seconds"/> of game time. A later call
    /// never cancels an earlier one; the call survives deactivation and is dropped on destroy.
    /// </summary>
    public void Invoke(Action action, float seconds) => Engine.Require().Scheduler.Invoke(this, action, seconds, 0f);

    /// <summary>Repeats <paramref name="action"/> every <paramref name="repeatRate"/> seconds after a first delay.</summary>
    public void InvokeRepeating(Action action, float seconds, float repeatRate) =>
        Engine.Require().Scheduler.Invoke(this, action, seconds, Math.Max(0.001f, repeatRate));

    public void CancelInvoke() => Engine.Current?.Scheduler.CancelInvokes(this, null);
    public void CancelInvoke(Action action) => Engine.Current?.Scheduler.CancelInvokes(this, action);
    public bool IsInvoking() => Engine.Current?.Scheduler.HasInvokes(this, null) ?? false;
    public bool IsInvoking(Action action) => Engine.Current?.Scheduler.HasInvokes(this, action) ?? false;

    public override string ToString() => $"{(_gameObject?.name ?? "?")} ({GetType().Name})";
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!Destroyed) gameObject.Engine?.OnBehaviourEnabledChanged(this);
        }
    }

    public override bool isActiveAndEnabled => _enabled && base.isActiveAndEnabled;
}

[Flags]
internal enum ComponentHooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}
