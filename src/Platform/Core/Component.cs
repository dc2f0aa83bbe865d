using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>Marks a private field as authored data that copies with the object.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>Something attached to a game object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;
    /// <summary>
    /// Engine sets this just before EngineAwake and Awake, so they run once. A component whose
    /// object was never active keeps it false, and is then destroyed without OnDestroy or
    /// EngineDestroy.
    /// </summary>
    internal bool awoken;
    /// <summary>
    /// True while an engine batch holds this component back; activation and enabling return early
    /// until EndBatch clears it. EndBatch clears the whole batch before waking any of it, so one
    /// Awake can activate another member.
    /// </summary>
    internal bool inBatch;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("component is not attached");
    internal GameObject? Owner => owner;
    public Transform transform => gameObject.transform;

    /// <summary>
    /// Shared with the owner, so setting it renames the object. Unattached, it reads as an empty
    /// string and a write is dropped, where gameObject would throw.
    /// </summary>
    public override string name
    {
        get => owner?.name ?? "";
        set
        {
            if (owner is not null) owner.name = value;
        }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    internal void Attach(GameObject go) => owner = go;
    internal void Detach() => owner = null;

    public bool CompareTag(string t) => gameObject.tag == t;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => gameObject.GetComponent(t);
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? c) where T : class => gameObject.TryGetComponent(out c);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    // Engine hooks for built-in kinds (colliders, renderers) that are not behaviours.
    internal virtual void EngineAwake() { }
    /// <summary>
    /// For a behaviour this runs just before OnEnable; for other components it runs each time their
    /// object becomes active.
    /// </summary>
    internal virtual void EngineActivate() { }
    /// <summary>
    /// For a behaviour this runs after OnDisable. The flag is true when the component or its object
    /// is being destroyed, false when it is only switched off.
    /// </summary>
    internal virtual void EngineDeactivate(bool destroying) { }
    internal virtual void EngineDestroy() { }

    /// <summary>Resets engine bookkeeping on a field-wise copy made by Instantiate.</summary>
    internal virtual void ResetEngineState()
    {
        owner = null;
        // A copy of a woken component would otherwise count as woken itself and never get its own
        // Awake.
        awoken = false;
        inBatch = false;
        isDestroyed = false;
        destroyPending = false;
    }
}

/// <summary>
/// A component with an enabled switch and the lifecycle callbacks. Callbacks a subclass doesn't
/// override cost nothing: the engine only lists behaviours for the callbacks they define.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool enabledValue = true;
    /// <summary>
    /// Set just before Start would run, even when Start isn't overridden. Engine's list walks skip
    /// a behaviour until then, so no Update comes before Start.
    /// </summary>
    internal bool started;
    internal bool isRunning; // enabled and active and awoken: OnEnable has been called
    /// <summary>
    /// This behaviour's index in each list, by slot number: 0 Update, 1 LateUpdate, 2 FixedUpdate,
    /// 3 OnGUI, then the two system slots. -1 means it is not listed.
    /// </summary>
    internal readonly int[] listSlots = [-1, -1, -1, -1, -1, -1];

    /// <summary>The slot a system's registry (cameras, renderers, animators) keeps its index in; slots 0–3 are the engine's update lists.</summary>
    internal const int SystemSlot = 4;

    /// <summary>A second system slot, for a system keeping a behaviour in two lists (the visibility pass's watched renderers).</summary>
    internal const int SecondSystemSlot = 5;
    internal List<Coroutine>? coroutines;
    /// <summary>
    /// Filled in when the component is added, before it can be enabled, because EnableBehaviour
    /// reads it to choose the lists.
    /// </summary>
    internal CallbackMask mask;

    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            // Before waking, only the value is stored; activation reads it after Awake. Clearing
            // enabled inside Awake therefore prevents OnEnable.
            if (isDestroyed || !awoken) return;
            var go = gameObject;
            if (!go.activeInHierarchy) return;
            if (value) go.engine.EnableBehaviour(this);
            else go.engine.DisableBehaviour(this, false);
        }
    }

    /// <summary>
    /// Engine flips the flag before the callback, so this is already true inside OnEnable and
    /// already false inside OnDisable.
    /// </summary>
    public bool isActiveAndEnabled => isRunning;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnGUI() { }
    protected virtual void OnBecameVisible() { }
    protected virtual void OnBecameInvisible() { }
    protected virtual void OnAnimatorIK(int layerIndex) { }

    // Contact callbacks take the engine's physics types; declared here so physics can dispatch them.
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>
    /// The callbacks are protected, so Engine cannot call them directly; these forwarders let it,
    /// and virtual dispatch still picks the subclass's override.
    /// </summary>
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnGUI() => OnGUI();
    internal void CallBecameVisible() => OnBecameVisible();
    internal void CallBecameInvisible() => OnBecameInvisible();
    internal void CallAnimatorIK(int layer) => OnAnimatorIK(layer);

    /// <summary>
    /// Leaves enabledValue and mask alone: a copy of a disabled behaviour stays disabled, and the
    /// mask depends only on the type.
    /// </summary>
    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        started = false;
        isRunning = false;
        coroutines = null;
        for (int i = 0; i < listSlots.Length; i++) listSlots[i] = -1;
    }

    // ---- timed sequences ----

    public Coroutine StartCoroutine(IEnumerator<Wait> routine) => Engine.Current.Sequences.Start(this, routine);

    public Coroutine StartCoroutine(IEnumerable<Wait> routine) => StartCoroutine(routine.GetEnumerator());

    /// <summary>
    /// Starts the routine in <paramref name="kept"/>'s sequence object again once that one has
    /// ended, so a sequence started over and over makes no garbage. Only for a caller that keeps the
    /// sequence to itself: anyone else holding it would see it running again.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator<Wait> routine, ref Coroutine? kept) => Engine.Current.Sequences.Start(this, routine, ref kept);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null) return;
        Engine.Current.Sequences.Stop(routine);
    }

    /// <summary>
    /// Engine makes the same StopAll call when the object is deactivated or the behaviour
    /// destroyed, but not when enabled is cleared.
    /// </summary>
    public void StopAllCoroutines() => Engine.Current.Sequences.StopAll(this);

    // ---- delayed calls by method name ----

    public void Invoke(string methodName, float delay) => Engine.Current.Invokes.Schedule(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Engine.Current.Invokes.Schedule(this, methodName, delay, repeatRate);
    /// <summary>
    /// The null name stands for all method names. Engine cancels this way on destruction;
    /// deactivating the object makes no such call.
    /// </summary>
    public void CancelInvoke() => Engine.Current.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => Engine.Current.Invokes.Cancel(this, methodName);
    public bool IsInvoking() => Engine.Current.Invokes.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => Engine.Current.Invokes.IsInvoking(this, methodName);

}

[Flags]
internal enum CallbackMask
{
    None = 0,
    Start = 1,
    Update = 2,
    LateUpdate = 4,
    FixedUpdate = 8,
    OnGUI = 16,
    AnimatorIK = 32,
    Visibility = 64,
    TriggerEnter = 128,
    TriggerStay = 256,
    TriggerExit = 512,
    /// <summary>The behaviour changes only what is drawn (<see cref="DrawnOnlyAttribute"/>).</summary>
    DrawnOnly = 1024,
}

/// <summary>
/// Marks a behaviour that changes only what is drawn: a pose, a fade, a sway, a label facing the
/// camera. A world nobody draws (<see cref="Engine.Drawn"/> false) never calls its Update,
/// LateUpdate or FixedUpdate, so nothing the game keeps or decides may depend on them.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class DrawnOnlyAttribute : Attribute;

internal static class CallbackMaskCache
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, CallbackMask> Cache = new();

    /// <summary>
    /// Reflection results are kept per type. Threads racing on a new type may both run Compute,
    /// which is harmless because the result depends only on the type.
    /// </summary>
    public static CallbackMask For(Type t) => Cache.GetOrAdd(t, Compute);

    private static CallbackMask Compute(Type t)
    {
        var m = CallbackMask.None;
        if (Overrides(t, "Start")) m |= CallbackMask.Start;
        if (Overrides(t, "Update")) m |= CallbackMask.Update;
        if (Overrides(t, "LateUpdate")) m |= CallbackMask.LateUpdate;
        if (Overrides(t, "FixedUpdate")) m |= CallbackMask.FixedUpdate;
        if (Overrides(t, "OnGUI")) m |= CallbackMask.OnGUI;
        if (Overrides(t, "OnAnimatorIK")) m |= CallbackMask.AnimatorIK;
        if (Overrides(t, "OnBecameVisible") || Overrides(t, "OnBecameInvisible")) m |= CallbackMask.Visibility;
        if (Overrides(t, "OnTriggerEnter", typeof(Collider))) m |= CallbackMask.TriggerEnter;
        if (Overrides(t, "OnTriggerStay", typeof(Collider))) m |= CallbackMask.TriggerStay;
        if (Overrides(t, "OnTriggerExit", typeof(Collider))) m |= CallbackMask.TriggerExit;
        if (t.IsDefined(typeof(DrawnOnlyAttribute), inherit: true)) m |= CallbackMask.DrawnOnly;
        return m;
    }

    /// <summary>
    /// Climbs from the type to just below Behaviour, looking at each class's own methods. If A
    /// overrides Update and B derives from A without overriding it, B's lookup finds nothing on B,
    /// then A's method, and returns true.
    /// </summary>
    private static bool Overrides(Type t, string method, params Type[] parameters)
    {
        for (var k = t; k is not null && k != typeof(Behaviour); k = k.BaseType)
        {
            const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.DeclaredOnly;
            // Without parameter types the lookup goes by name alone, which is how OnAnimatorIK is
            // found although it takes an int.
            var mi = parameters.Length == 0 ? k.GetMethod(method, flags) : k.GetMethod(method, flags, parameters);
            // An override traces back to Behaviour's declaration. A method that merely shares the
            // name, or hides it with new, is its own base definition and doesn't count.
            if (mi is not null && mi.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}

/// <summary>Contact information for a solid collision.</summary>
public sealed class Collision
{
    public Collider collider { get; }
    public Rigidbody? rigidbody { get; }
    public Vector3 relativeVelocity { get; }
    public Vector3 point { get; }
    public Vector3 normal { get; }
    /// <summary>
    /// Goes through the collider, since rigidbody can be null.
    /// </summary>
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;

    public Collision(Collider collider, Rigidbody? rigidbody, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        this.collider = collider;
        this.rigidbody = rigidbody;
        this.relativeVelocity = relativeVelocity;
        this.point = point;
        this.normal = normal;
    }
}
