using Corvath.Engine.Diagnostics;
using Corvath.Engine.Maths;
using Corvath.Engine.Scenes;
using Corvath.Engine.Scheduling;
using Corvath.Engine.Storage;

namespace Corvath.Engine.Core;

/// <summary>An exception caught by the frame loop, with where it happened.</summary>
public sealed record EngineError(int Frame, string Where, string Type, string Message, string Stack);

/// <summary>
/// One running engine: its clocks, scenes, scheduler, log, preferences and the subsystems plugged into the frame.
/// Everything runs on the thread that calls <see cref="Frame"/>; that thread's current engine is this one while it runs,
/// so static facades (<see cref="Time"/>, <see cref="Storage.Preferences"/>, <see cref="Log"/>) reach it.
/// </summary>
public sealed class EngineContext
{
    [ThreadStatic] private static EngineContext? _current;

    public static EngineContext Current => _current ?? throw new InvalidOperationException(
        "No engine is running on this thread; create an EngineContext (or a HeadlessHost) first.");

    public static EngineContext? CurrentOrNull => _current;

    private readonly List<IInputStage> _input = new();
    private readonly List<IPhysicsStage> _physics = new();
    private readonly List<IAnimationStage> _animation = new();
    private readonly List<IRenderStage> _render = new();
    private readonly List<IGuiStage> _gui = new();
    private readonly List<IEndOfFrameStage> _endOfFrame = new();
    private readonly List<ISceneListener> _sceneListeners = new();
    private readonly List<Hosting.IReportContributor> _reportContributors = new();
    private readonly List<EngineError> _errors = new();
    private readonly Action _runGuiHooks;

    public EngineContext(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Options = options;
        Log = options.Log ?? new EngineLog();
        Time = new TimeState();
        Log.Clock = () => (Time.Now, Time.FrameCount);
        Random = new Rand(options.RandomSeed);
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Preferences = new PreferenceStore(options.PreferenceStorage ?? new MemoryPreferenceStorage(), Log);
        Scenes = new SceneDirector(this);
        Scenes.SceneUnloading += s => { foreach (var l in _sceneListeners.ToArray()) l.OnSceneUnloading(s); };
        Scenes.SceneLoaded += s => { foreach (var l in _sceneListeners.ToArray()) l.OnSceneLoaded(s); };
        RethrowExceptions = options.RethrowExceptions;
        _runGuiHooks = RunGuiHooks;
        MakeCurrent();
    }

    public EngineOptions Options { get; }
    public TimeState Time { get; }
    public EngineLog Log { get; }
    public Rand Random { get; }
    public Scheduler Scheduler { get; }
    public SceneDirector Scenes { get; }
    public PreferenceStore Preferences { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>Tests set this so a failing hook fails the test instead of being logged.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>True once something asked the application to quit.</summary>
    public bool QuitRequested { get; private set; }

    public event Action? Quitting;

    public IReadOnlyList<EngineError> Errors => _errors;

    /// <summary>Makes this the engine of the calling thread (hosts call it; tests with several engines too).</summary>
    public void MakeCurrent() => _current = this;

    // ---- subsystems and services ----

    /// <summary>Plugs a subsystem into every frame phase whose interface it implements.</summary>
    public void AddSystem(object system)
    {
        if (system is IInputStage i) _input.Add(i);
        if (system is IPhysicsStage p) _physics.Add(p);
        if (system is IAnimationStage a) _animation.Add(a);
        if (system is IRenderStage r) _render.Add(r);
        if (system is IGuiStage g) _gui.Add(g);
        if (system is IEndOfFrameStage e) _endOfFrame.Add(e);
        if (system is ISceneListener s) _sceneListeners.Add(s);
        if (system is Hosting.IReportContributor c) _reportContributors.Add(c);
    }

    /// <summary>Everything that adds sections to run reports.</summary>
    public IReadOnlyList<Hosting.IReportContributor> ReportContributors => _reportContributors;

    /// <summary>Registers a service (physics world, input state, audio, renderer ...) that components look up by type.</summary>
    public void SetService<T>(T service) where T : class
    {
        int slot = ServiceSlot<T>.Index;
        if (slot >= _serviceSlots.Length) Array.Resize(ref _serviceSlots, Math.Max(slot + 1, _serviceSlots.Length * 2));
        _serviceSlots[slot] = service;
    }

    /// <summary>PERF: hooks look services up every frame; each service type has a place in an array, not a hashed lookup.</summary>
    public T? GetService<T>() where T : class
    {
        int slot = ServiceSlot<T>.Index;
        var slots = _serviceSlots;
        // Only SetService<T> writes a T's place, so what is there is a T (or nothing).
        return slot < slots.Length ? System.Runtime.CompilerServices.Unsafe.As<T?>(slots[slot]) : null;
    }

    private object?[] _serviceSlots = new object?[32];
    private static int s_serviceSlotCount;

    // One place per service type for the whole process, handed out once (an immutable number per type, shared by engines).
    private static class ServiceSlot<T> where T : class
    {
        public static readonly int Index = Interlocked.Increment(ref s_serviceSlotCount) - 1;
    }

    public T RequireService<T>() where T : class => GetService<T>() ?? throw new InvalidOperationException(
        $"The engine has no {typeof(T).Name}; the host must register it (see docs/architecture.md).");

    // ---- state held per engine behind static names (EngineHeld<T>) ----

    private static int s_heldSlots;
    private object?[] _held = new object?[16];

    internal static int NextHeldSlot() => Interlocked.Increment(ref s_heldSlots) - 1;

    internal object? HeldSlot(int slot) => slot < _held.Length ? _held[slot] : null;

    internal void SetHeldSlot(int slot, object value)
    {
        if (slot >= _held.Length) Array.Resize(ref _held, Math.Max(slot + 1, _held.Length * 2));
        _held[slot] = value;
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds in the documented order.</summary>
    public void Frame(float unscaledDelta)
    {
        MakeCurrent();
        // 1. A requested scene load takes effect.
        Scenes.ApplyPendingLoad();

        // 2. Clocks, then input.
        int steps = Time.BeginFrame(unscaledDelta);
        for (int i = 0; i < _input.Count; i++) _input[i].PollInput();

        // 3. Physics steps.
        if (steps > 0) _physicsFrames++;
        for (int s = 0; s < steps; s++)
        {
            Time.EnterFixedStep();
            var fixedList = Lifecycle.PhysicsStepHooks;
            int n = fixedList.BeginIteration();
            for (int k = 0; k < n; k++)
            {
                var h = fixedList[k];
                if (h is not null) Guard(h);
            }
            fixedList.EndIteration();
            Scheduler.ResumeFixedStep();
            for (int i = 0; i < _physics.Count; i++) _physics[i].Simulate(Time.FixedDeltaTime);
            Time.ExitFixedStep();
        }

        // 4. OnStarted hooks.
        Lifecycle.RunStarts();

        // 5. Frame hooks, then due schedules and routines.
        var updates = Lifecycle.FrameHooks;
        int u = updates.BeginIteration();
        for (int k = 0; k < u; k++)
        {
            var h = updates[k];
            if (h is not null) Guard(h);
        }
        updates.EndIteration();
        Scheduler.RunInvokes();
        Scheduler.ResumeFrame();

        // 6. Animation.
        for (int i = 0; i < _animation.Count; i++) _animation[i].Animate(Time.DeltaTime);

        // 7. After-update hooks.
        var lates = Lifecycle.AfterFrameHooks;
        int l = lates.BeginIteration();
        for (int k = 0; k < l; k++)
        {
            var h = lates[k];
            if (h is not null) Guard(h);
        }
        lates.EndIteration();

        // 8. Rendering.
        for (int i = 0; i < _render.Count; i++) _render[i].Render();

        // 9. GUI passes.
        if (_gui.Count == 0) RunGuiHooks();
        else for (int i = 0; i < _gui.Count; i++) _gui[i].RunGui(_runGuiHooks);

        // 10. End of frame.
        Scheduler.ResumeEndOfFrame();
        for (int i = 0; i < _endOfFrame.Count; i++) _endOfFrame[i].EndOfFrame();
        if (_failing.Count > 0) CloseFailureStreaks();
        Lifecycle.FlushDestroys();
    }

    private void RunGuiHooks()
    {
        var guis = Lifecycle.GuiPassHooks;
        int g = guis.BeginIteration();
        for (int k = 0; k < g; k++)
        {
            var h = guis[k];
            if (h is not null) Guard(h);
        }
        guis.EndIteration();
    }

    // PERF: typed overloads so the per-frame loops call hooks without allocating a delegate.
    private void Guard(IPhysicsStepHook h)
    {
        try { h.OnPhysicsStep(); }
        catch (Exception e) when (!RethrowExceptions) { HookFailed(h as Logic, RecurringHook.PhysicsStep, e); }
    }

    private void Guard(IFrameHook h)
    {
        try { h.OnFrame(); }
        catch (Exception e) when (!RethrowExceptions) { HookFailed(h as Logic, RecurringHook.Frame, e); }
    }

    private void Guard(IAfterFrameHook h)
    {
        try { h.OnAfterFrame(); }
        catch (Exception e) when (!RethrowExceptions) { HookFailed(h as Logic, RecurringHook.AfterFrame, e); }
    }

    private void Guard(IGuiPassHook h)
    {
        try { h.OnGuiPass(); }
        catch (Exception e) when (!RethrowExceptions) { HookFailed(h as Logic, RecurringHook.GuiPass, e); }
    }

    // The one-off hooks too: objects switched on and off in steady play must not allocate either.
    internal void Guard(ICreateHook h, Component owner)
    {
        try { h.OnCreated(); }
        catch (Exception e) when (!RethrowExceptions) { ReportException(owner, "OnCreated", e); }
    }

    internal void Guard(IEnableHook h, Component owner)
    {
        try { h.OnEnabled(); }
        catch (Exception e) when (!RethrowExceptions) { ReportException(owner, "OnEnabled", e); }
    }

    internal void Guard(IDisableHook h, Component owner)
    {
        try { h.OnDisabled(); }
        catch (Exception e) when (!RethrowExceptions) { ReportException(owner, "OnDisabled", e); }
    }

    internal void Guard(IStartHook h, Component owner)
    {
        try { h.OnStarted(); }
        catch (Exception e) when (!RethrowExceptions) { ReportException(owner, "OnStarted", e); }
    }

    internal void Guard(IDestroyHook h, Component owner)
    {
        try { h.OnDestroyed(); }
        catch (Exception e) when (!RethrowExceptions) { ReportException(owner, "OnDestroyed", e); }
    }

    internal void Guard(Pooling.IReuseHook h, Component owner)
    {
        try { h.OnReused(); }
        catch (Exception e) when (!RethrowExceptions) { ReportException(owner, "OnReused", e); }
    }

    /// <summary>Runs a scheduled operation (an instance method without parameters) of its owner.</summary>
    internal void Guard(Logic owner, string where, System.Reflection.MethodInvoker operation)
    {
        try { operation.Invoke(owner); }
        catch (Exception e) when (!RethrowExceptions) { ReportException(owner, where, e); }
    }

    /// <summary>Records an exception caught in a hook or routine.</summary>
    public void ReportException(Component? owner, string where, Exception e)
    {
        if (RethrowExceptions) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        Record(Place(owner, where), e, log: true);
    }

    private void Record(string place, Exception e, bool log)
    {
        if (log) Log.Error($"Exception in {place}: {Diagnostics.Log.Describe(e)}");
        if (_errors.Count < 1000)
            _errors.Add(new EngineError(Time.FrameCount, place, e.GetType().Name, e.Message, e.StackTrace ?? ""));
    }

    private static string Place(Component? owner, string where) =>
        owner is null ? where : $"{owner.GetType().Name}.{where} on '{SafeName(owner)}'";

    // ---- hooks that keep failing ----

    /// <summary>
    /// Consecutive frames in which one hook of a component may throw before the engine switches the component off
    /// (frames in which physics steps ran, for the physics-step hook).
    /// </summary>
    public const int HookFailureLimit = 3;

    private readonly List<(Logic owner, RecurringHook hook)> _failing = new();
    private int _physicsFrames;

    private static readonly string[] HookNames = ["OnPhysicsStep", "OnFrame", "OnAfterFrame", "OnGuiPass"];

    /// <summary>
    /// A frame, physics-step, after-frame or GUI-pass hook threw. Every exception is recorded in <see cref="Errors"/>;
    /// the log gets the first of a run of identical ones, and when the hook has thrown in
    /// <see cref="HookFailureLimit"/> consecutive frames the component is disabled with one line that says how many
    /// repeats were not logged. A hook that stops throwing keeps running; its streak ends.
    /// </summary>
    private void HookFailed(Logic? owner, RecurringHook hook, Exception e)
    {
        string where = HookNames[(int)hook];
        if (owner is null)
        {
            ReportException(null, where, e);
            return;
        }
        var streaks = owner.HookStreaks ??= new HookStreak[HookNames.Length];
        ref var s = ref streaks[(int)hook];
        int frame = hook == RecurringHook.PhysicsStep ? _physicsFrames : Time.FrameCount;
        bool repeat = s.Frames > 0 && s.LastType == e.GetType() && s.LastMessage == e.Message;
        if (s.Frames == 0 || frame > s.LastFrame + 1)
        {
            if (s.Frames == 0) _failing.Add((owner, hook));
            s = new HookStreak { Frames = 1, LastFrame = frame };
            repeat = false;
        }
        else if (frame == s.LastFrame + 1)
        {
            s.Frames++;
            s.LastFrame = frame;
        }
        // (frame == LastFrame: it threw again within the same frame, in another step or pass.)
        string place = Place(owner, where);
        if (repeat) s.Dropped++;
        else
        {
            s.LastType = e.GetType();
            s.LastMessage = e.Message;
        }
        Record(place, e, log: !repeat);
        if (s.Frames < HookFailureLimit) return;

        int dropped = s.Dropped;
        s = default;
        Log.Error($"{place} threw in {HookFailureLimit} consecutive frames: {owner.GetType().Name} is disabled "
                  + $"({Repeats(dropped)} of the same exception not logged).");
        owner.Enabled = false;
    }

    /// <summary>End of frame: a hook that did not throw in its latest frame has ended its streak.</summary>
    private void CloseFailureStreaks()
    {
        for (int i = _failing.Count - 1; i >= 0; i--)
        {
            var (owner, hook) = _failing[i];
            ref var s = ref owner.HookStreaks![(int)hook];
            int frame = hook == RecurringHook.PhysicsStep ? _physicsFrames : Time.FrameCount;
            if (s.Frames > 0 && s.LastFrame >= frame) continue;
            if (s.Dropped > 0 && !owner.IsDestroyed)
                Log.Warn($"{Place(owner, HookNames[(int)hook])}: {Repeats(s.Dropped)} of the same exception in {s.Frames} consecutive frames not logged.");
            s = default;
            _failing.RemoveAt(i);
        }
    }

    private static string Repeats(int n) => n == 1 ? "1 repeat" : $"{n} repeats";

    private static string SafeName(Component c) => c.GameObjectOrNull?.Name ?? "(detached)";

    // ---- application lifetime ----

    /// <summary>Asks the host to stop after this frame; preferences are flushed.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Shutdown();
    }

    private bool _quittingRaised;

    /// <summary>Flushes preferences and logs; the hosts call it when they stop. <see cref="Quitting"/> is raised once
    /// even when both <see cref="Quit"/> and the host's stop call this.</summary>
    public void Shutdown()
    {
        if (!_quittingRaised)
        {
            _quittingRaised = true;
            try { Quitting?.Invoke(); }
            catch (Exception e) { Log.Error($"Exception while quitting: {Diagnostics.Log.Describe(e)}"); }
        }
        Preferences.Save();
        Log.Flush();
    }
}

/// <summary>The hooks that run every frame (or step, or pass) and so can fail again and again.</summary>
internal enum RecurringHook { PhysicsStep, Frame, AfterFrame, GuiPass }

/// <summary>One hook's run of consecutive failing frames.</summary>
internal struct HookStreak
{
    public int Frames;
    public int LastFrame;
    public int Dropped;
    public Type? LastType;
    public string? LastMessage;
}

/// <summary>How an engine is set up. Hosts fill it from the command line and settings.</summary>
public sealed class EngineOptions
{
    public EngineLog? Log { get; init; }
    public IPreferenceStorage? PreferenceStorage { get; init; }
    public int RandomSeed { get; init; } = 12345;
    public bool RethrowExceptions { get; init; }
}
