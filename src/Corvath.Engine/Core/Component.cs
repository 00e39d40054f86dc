namespace Corvath.Engine;

/// <summary>A piece of behaviour or data attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException(
        $"{GetType().Name} is not attached to an object; add it with GameObject.AddComponent<T>().");

    public Transform Transform => GameObject.Transform;

    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }

    public string Tag => GameObject.Tag;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>The engine this component's object belongs to.</summary>
    public EngineContext Engine => GameObject.Engine;

    internal bool Awoken;
    internal bool Started;
    /// <summary>True while OnEnable has run and OnDisable has not (the behaviour is live).</summary>
    internal bool Live;
    internal bool StartQueued;
    internal HookSet Hooks;

    internal void Attach(GameObject go) => _gameObject = go;

    internal GameObject? GameObjectOrNull => _gameObject;

    /// <summary>Resets engine bookkeeping on a member-wise copy.</summary>
    internal void ResetForCopy()
    {
        _gameObject = null;
        Awoken = Started = Live = StartQueued = false;
        IsDestroyed = IsDestroyPending = false;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    /// <summary>Sends a message by operation name to every behaviour on this object.</summary>
    public bool SendMessage(string operation, object? argument = null) => GameObject.SendMessage(operation, argument);
    public bool SendMessageUpwards(string operation, object? argument = null) => GameObject.SendMessageUpwards(operation, argument);
}

/// <summary>A component with an enable switch. Only enabled behaviours on active objects receive frame hooks.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (this.Alive() && HasObject) GameObject.Engine.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && HasObject && GameObject.ActiveInHierarchy;

    internal bool HasObject => GameObjectOrNull is not null;

    // ---- timed invokes ----

    /// <summary>Runs the named operation (no parameters) after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string operation, float delay) => Engine.Scheduler.Invoke(this, operation, delay);

    /// <summary>Runs the named operation after <paramref name="delay"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string operation, float delay, float repeatRate) =>
        Engine.Scheduler.Invoke(this, operation, delay, Math.Max(repeatRate, 0.0001f));

    public void CancelInvoke() => Engine.Scheduler.CancelInvoke(this);
    public void CancelInvoke(string operation) => Engine.Scheduler.CancelInvoke(this, operation);
    public bool IsInvoking() => Engine.Scheduler.IsInvoking(this);
    public bool IsInvoking(string operation) => Engine.Scheduler.IsInvoking(this, operation);

    // ---- routines ----

    /// <summary>Starts a routine; its first step runs before this call returns.</summary>
    public Routine StartCoroutine(System.Collections.IEnumerator routine) => Engine.Scheduler.StartRoutine(this, routine);

    /// <summary>Starts the routine operation of that name (optionally with one argument); it can be stopped by name.</summary>
    public Routine? StartCoroutine(string operation, object? argument = null) => Engine.Scheduler.StartRoutine(this, operation, argument);

    public void StopCoroutine(string operation) => Engine.Scheduler.StopRoutine(this, operation);
    public void StopCoroutine(Routine? routine) => Engine.Scheduler.StopRoutine(routine);
    public void StopCoroutine(System.Collections.IEnumerator routine) => Engine.Scheduler.StopRoutine(this, routine);
    public void StopAllCoroutines() => Engine.Scheduler.StopAllRoutines(this);
}
