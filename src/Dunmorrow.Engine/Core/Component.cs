using System.Collections;

namespace Dunmorrow.Engine;

/// <summary>A piece of behaviour or data attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("Component is not attached to an object.");

    public Transform transform => gameObject.transform;

    public new string name
    {
        get => owner?.name ?? base.name;
        set { if (owner is not null) owner.name = value; else base.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    internal virtual void AttachTo(GameObject go)
    {
        owner = go;
        base.name = go.name;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => gameObject.GetComponent(type);

    public bool TryGetComponent<T>(out T? component) where T : class => gameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    public bool SendMessage(string methodName, object? argument = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => gameObject.SendMessage(methodName, argument, options);

    /// <summary>Sends a typed argument: a handler taking exactly that type gets it without boxing.</summary>
    public bool SendMessage<T>(string methodName, T argument, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => gameObject.SendMessage(methodName, argument, options);

    public bool BroadcastMessage(string methodName, object? argument = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => gameObject.BroadcastMessage(methodName, argument, options);

    public bool BroadcastMessage<T>(string methodName, T argument, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => gameObject.BroadcastMessage(methodName, argument, options);

    public bool SendMessageUpwards(string methodName, object? argument = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => gameObject.SendMessageUpwards(methodName, argument, options);

    public bool SendMessageUpwards<T>(string methodName, T argument, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
        => gameObject.SendMessageUpwards(methodName, argument, options);

    /// <summary>Copies engine-owned state from the source during Instantiate. Public fields and
    /// [SerializeField] fields are copied by the cloner before this is called.</summary>
    protected internal virtual void CopyFrom(Component source, CloneMap map) { }

    /// <summary>Called by the engine when the component is destroyed (after OnDisable/OnDestroy of behaviours).</summary>
    protected internal virtual void OnComponentDestroyed() { }

    /// <summary>Called when the owning object's activity in the hierarchy changes (engine components use it
    /// to join or leave their systems).</summary>
    protected internal virtual void OnHierarchyActiveChanged(bool active) { }
}

/// <summary>A component with an enabled flag and the per-frame hooks, routines, delayed calls and messages.</summary>
public abstract class Behaviour : Component
{
    private bool enabledFlag = true;

    internal bool awakeCalled;
    internal bool started;
    internal bool startQueued;
    /// <summary>OnEnable ran and OnDisable has not yet: the behaviour is live.</summary>
    internal bool enabledInLifecycle;
    internal readonly int[] updateSlots = [-1, -1, -1];
    internal List<RoutineState>? routines;
    /// <summary>Delayed calls waiting for this behaviour.</summary>
    internal int invokeCount;
    internal HookSet hooks;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (!IsDestroyed) EngineHost.CurrentOnMain("Behaviour.enabled")?.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledFlag && enabledInLifecycle;

    internal bool EnabledFlag => enabledFlag;

    internal void SetEnabledSilently(bool value) => enabledFlag = value;

    // ---- lifecycle hooks (override what you need; only overridden hooks cost anything) ----------

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    // ---- routines ------------------------------------------------------------------------------

    /// <summary>Starts a routine on this behaviour; its first step runs at once. Fails with a warning
    /// (and returns null) when the object is inactive or destroyed.</summary>
    public Routine? StartRoutine(IEnumerator routine) => EngineHost.RequireMain("Behaviour.StartRoutine").Routines.Start(this, routine, null);

    /// <summary>Starts the named method (returning IEnumerator, with zero or one parameter) as a routine
    /// that can be stopped by that name.</summary>
    public Routine? StartRoutine(string methodName, object? argument = null)
        => EngineHost.RequireMain("Behaviour.StartRoutine").Routines.StartByName(this, methodName, argument);

    /// <summary>Starts a routine that can be stopped by the given name.</summary>
    public Routine? StartRoutine(string name, IEnumerator routine) => EngineHost.RequireMain("Behaviour.StartRoutine").Routines.Start(this, routine, name);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopRoutine(string name) => EngineHost.CurrentOnMain("Behaviour.StopRoutine")?.Routines.StopByName(this, name);

    public void StopAllRoutines() => EngineHost.CurrentOnMain("Behaviour.StopAllRoutines")?.Routines.StopAll(this);

    /// <summary>Routines currently running on this behaviour.</summary>
    public int RunningRoutineCount
    {
        get
        {
            if (routines is null) return 0;
            int n = 0;
            foreach (var r in routines) if (!r.IsDone) n++;
            return n;
        }
    }

    // ---- delayed calls -------------------------------------------------------------------------

    public void Invoke(string methodName, float delay) => EngineHost.RequireMain("Behaviour.Invoke").Invokes.Schedule(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate)
        => EngineHost.RequireMain("Behaviour.InvokeRepeating").Invokes.Schedule(this, methodName, delay, Math.Max(0.0001f, repeatRate));

    public void CancelInvoke() => EngineHost.CurrentOnMain("Behaviour.CancelInvoke")?.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => EngineHost.CurrentOnMain("Behaviour.CancelInvoke")?.Invokes.Cancel(this, methodName);

    public bool IsInvoking() => EngineHost.CurrentOnMain("Behaviour.IsInvoking")?.Invokes.IsInvoking(this, null) ?? false;

    public bool IsInvoking(string methodName) => EngineHost.CurrentOnMain("Behaviour.IsInvoking")?.Invokes.IsInvoking(this, methodName) ?? false;
}
