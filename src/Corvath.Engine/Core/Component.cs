using Corvath.Engine.Scheduling;

namespace Corvath.Engine.Core;

/// <summary>A piece of behaviour or data attached to a <see cref="SceneObject"/>.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _gameObject ?? throw new InvalidOperationException(
        $"{GetType().Name} is not attached to an object; add it with SceneObject.AddComponent<T>().");

    public Transform Transform => SceneObject.Transform;

    public override string Name { get => SceneObject.Name; set => SceneObject.Name = value; }

    public string Tag => SceneObject.Tag;

    public bool HasTag(string tag) => SceneObject.HasTag(tag);

    /// <summary>The engine this component's object belongs to.</summary>
    public EngineContext Engine => SceneObject.Engine;

    internal bool Awoken;
    internal bool Started;
    /// <summary>True while OnEnabled has run and OnDisabled has not (the component is live).</summary>
    internal bool Live;
    internal bool StartQueued;
    internal HookSet Hooks;
    /// <summary>Runs of frames in which this component's recurring hooks threw (null until one throws).</summary>
    internal HookStreak[]? HookStreaks;

    internal void Attach(SceneObject go) => _gameObject = go;

    internal SceneObject? GameObjectOrNull => _gameObject;

    /// <summary>Resets engine bookkeeping on a member-wise copy.</summary>
    internal void ResetForCopy()
    {
        _gameObject = null;
        Awoken = Started = Live = StartQueued = false;
        IsDestroyed = IsDestroyPending = false;
        HookStreaks = null;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentDownwards<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentDownwards<T>(includeInactive);
    public T? GetComponentUpwards<T>() where T : class => SceneObject.GetComponentUpwards<T>();
    public T[] GetComponentsDownwards<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsDownwards<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    /// <summary>Sends a message by operation name to every logic component on this object.</summary>
    public bool Send(string operation, object? argument = null) => SceneObject.Send(operation, argument);
    public bool SendUpwards(string operation, object? argument = null) => SceneObject.SendUpwards(operation, argument);
}

/// <summary>A component with an enable switch. Only enabled ones on active objects receive frame hooks.</summary>
public abstract class Logic : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (this.Alive() && HasObject) SceneObject.Engine.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && HasObject && SceneObject.ActiveInHierarchy;

    internal bool HasObject => GameObjectOrNull is not null;

    // ---- schedules ----

    /// <summary>Runs the named operation (no parameters) after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Schedule(string operation, float delay) => Engine.Scheduler.Schedule(this, operation, delay);

    /// <summary>Runs the named operation after <paramref name="delay"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public void ScheduleRepeating(string operation, float delay, float repeatRate) =>
        Engine.Scheduler.Schedule(this, operation, delay, Math.Max(repeatRate, 0.0001f));

    public void CancelScheduled() => Engine.Scheduler.CancelScheduled(this);
    public void CancelScheduled(string operation) => Engine.Scheduler.CancelScheduled(this, operation);
    public bool IsScheduled() => Engine.Scheduler.IsScheduled(this);
    public bool IsScheduled(string operation) => Engine.Scheduler.IsScheduled(this, operation);

    // ---- routines ----

    /// <summary>Starts a routine; its first step runs before this call returns.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => Engine.Scheduler.StartRoutine(this, routine);
    /// <summary>Starts <paramref name="body"/> again as <paramref name="routine"/> (see <see cref="Scheduler.RestartRoutine"/>).</summary>
    public Routine RestartRoutine(Routine? routine, System.Collections.IEnumerator body, string? name = null) =>
        Engine.Scheduler.RestartRoutine(this, routine, body, name);

    /// <summary>Starts the routine operation of that name (optionally with one argument); it can be stopped by name.</summary>
    public Routine? StartRoutine(string operation, object? argument = null) => Engine.Scheduler.StartRoutine(this, operation, argument);

    public void StopRoutine(string operation) => Engine.Scheduler.StopRoutine(this, operation);
    public void StopRoutine(Routine? routine) => Engine.Scheduler.StopRoutine(routine);
    public void StopRoutine(System.Collections.IEnumerator routine) => Engine.Scheduler.StopRoutine(this, routine);
    public void StopAllRoutines() => Engine.Scheduler.StopAllRoutines(this);
}
