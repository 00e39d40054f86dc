using Corvath.Engine.Diagnostics;
using Corvath.Engine.Core;
using Corvath.Engine.Scenes;

namespace Corvath.Engine.Hosting;

/// <summary>A script line that could not do what it says (an unknown key, a missing button). Recorded in the run's errors.</summary>
public sealed class ScriptCommandException(string message) : Exception(message);

/// <summary>What a firing script command can reach.</summary>
public sealed class ScriptContext
{
    internal ScriptContext(EngineContext engine, string scriptName)
    {
        Engine = engine;
        ScriptName = scriptName;
    }

    public EngineContext Engine { get; }
    public string ScriptName { get; }
    public ScriptEvent Event { get; internal set; } = null!;

    private string Where => $"script {LogText.Clean(ScriptName)}:{Event.Line}";

    /// <summary>The input sink; when none is registered, logs that the line was skipped and gives false.</summary>
    public bool Input(out IScriptInputSink sink)
    {
        sink = Engine.GetService<IScriptInputSink>()!;
        if (sink is not null) return true;
        Engine.Log.Warn($"{Where}: {LogText.Quote(Event.Text)} skipped: no input system is registered (IScriptInputSink).");
        return false;
    }

    /// <summary>The UI sink; when none is registered, logs that the line was skipped and gives false.</summary>
    public bool Ui(out IScriptUiSink sink)
    {
        sink = Engine.GetService<IScriptUiSink>()!;
        if (sink is not null) return true;
        Engine.Log.Warn($"{Where}: {LogText.Quote(Event.Text)} skipped: no UI system is registered (IScriptUiSink).");
        return false;
    }

    /// <summary>The line failed: logged and recorded in the run's errors; the run goes on.</summary>
    public void Fail(string problem) =>
        Engine.ReportException(null, Where, new ScriptCommandException($"{LogText.Quote(Event.Text)}: {LogText.Clean(problem, ScriptException.ScriptTextLength)}"));

    /// <summary>
    /// Sends a message by name to the active object of that name or, failing that, to the first live object that
    /// carries a component whose type is named <paramref name="target"/>; the text argument is converted to the
    /// receiving operation's parameter type.
    /// </summary>
    public void Send(string target, string operation, string? argument)
    {
        var scene = Engine.Scenes.ActiveScene;
        var go = scene.Find(target) ?? FindByComponentType(scene, target);
        if (go is null)
        {
            Fail($"no active object or component type named '{target}'");
            return;
        }
        bool received;
        try
        {
            received = argument is null ? go.Send(operation) : go.SendWithArgument(operation, argument);
        }
        catch (Exception e)
        {
            Engine.ReportException(null, $"{Where} ({LogText.Clean(target)}.{LogText.Clean(operation)})", e);
            return;
        }
        if (!received) Fail($"'{go.Name}' has no operation '{operation}' taking {(argument is null ? "no argument" : $"'{argument}'")}");
    }

    internal static SceneObject? FindByComponentType(Scene scene, string typeName)
    {
        foreach (var o in scene.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (!c.IsDestroyed && TypeMatches(c.GetType(), typeName)) return o;
        }
        return null;
    }

    /// <summary>The type or one of its base types has that simple or full name.</summary>
    internal static bool TypeMatches(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            if (t.Name == name || t.FullName == name) return true;
        return false;
    }
}

/// <summary>
/// Feeds a script into an engine. Before each frame the host calls <see cref="BeforeFrame"/>, which fires every
/// event due in that frame in file order: <c>f90</c> fires before frame 90 runs, <c>1.5s</c> before the frame during
/// which unscaled run time reaches 1.5 s (so at 1/60 s frames, <c>1.5s</c> and <c>f90</c> are the same frame).
/// PlayerInput therefore lands before the frame polls it.
/// </summary>
public sealed class ScriptRunner
{
    private readonly Script _script;
    private readonly ScriptContext _context;
    // Events timed by frame and by seconds, each sorted by when it is due (file order among equals), with a cursor
    // at the first that has not fired: a frame looks only at the events it fires, however long the script is.
    private readonly ScriptEvent[] _byFrame, _bySeconds;
    private int _nextByFrame, _nextBySeconds;
    private readonly List<ScriptEvent> _due = new();
    private int _pending;

    public ScriptRunner(EngineContext engine, Script script)
    {
        _script = script;
        _context = new ScriptContext(engine, script.Name);
        _pending = script.Events.Count;
        var byFrame = new List<ScriptEvent>();
        var bySeconds = new List<ScriptEvent>();
        foreach (var e in script.Events)
        {
            e.Fired = false;
            (e.Frame is null ? bySeconds : byFrame).Add(e);
        }
        _byFrame = [.. byFrame.OrderBy(e => e.Frame!.Value).ThenBy(e => e.Line)];
        _bySeconds = [.. bySeconds.OrderBy(e => e.Seconds).ThenBy(e => e.Line)];
    }

    public Script Script => _script;

    /// <summary>True once every event has fired.</summary>
    public bool Finished => _pending == 0;

    /// <summary>The frame number in which the last event fired (0 before any).</summary>
    public int LastFiredFrame { get; private set; }

    /// <summary>Fires the events due in the coming frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void BeforeFrame(float unscaledDelta)
    {
        if (_pending == 0) return;
        var time = _context.Engine.Time;
        int nextFrame = time.FrameCount + 1;
        double nextTime = time.UnscaledTime + Math.Min(Math.Max(unscaledDelta, 0f), time.MaximumDeltaTime);
        _due.Clear();
        while (_nextByFrame < _byFrame.Length && _byFrame[_nextByFrame].Frame!.Value <= nextFrame) _due.Add(_byFrame[_nextByFrame++]);
        while (_nextBySeconds < _bySeconds.Length && _bySeconds[_nextBySeconds].Seconds <= nextTime + 1e-6) _due.Add(_bySeconds[_nextBySeconds++]);
        // Whatever their times, the events due in one frame fire in file order.
        if (_due.Count > 1) _due.Sort(static (a, b) => a.Line.CompareTo(b.Line));
        foreach (var e in _due)
        {
            e.Fired = true;
            _pending--;
            LastFiredFrame = nextFrame;
            _context.Event = e;
            _context.Engine.Log.Debug($"script {LogText.Clean(_script.Name)}:{e.Line}: {LogText.Clean(e.Text)}");
            try
            {
                e.Command.Run(_context);
            }
            catch (Exception ex)
            {
                _context.Engine.ReportException(null, $"script {LogText.Clean(_script.Name)}:{e.Line}", ex);
            }
        }
        _due.Clear();
    }
}
