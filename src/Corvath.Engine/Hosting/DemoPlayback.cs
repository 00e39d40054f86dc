using System.Text;
using Corvath.Engine.Core;
using Corvath.Engine.Input;
using Corvath.Engine.Rendering;

namespace Corvath.Engine.Hosting;

/// <summary>
/// What a demo started in the middle of a run (the window's F9) records as its start besides the scene: the game
/// registers one so the replay opens the level the player was on.
/// </summary>
public sealed class DemoStart
{
    /// <summary>The level the run is on now, as <c>--level</c> would give it; null when the game cannot say.</summary>
    public Func<int?>? Level { get; init; }
}

/// <summary>
/// Records a run into a <see cref="Demo"/>: the host calls <see cref="BeginFrame"/> with each frame's delta, and as the
/// input system's device backend it notes what the devices changed in that frame's poll (passing the poll on to the
/// real backend, if any). In a window the real and audio clocks are read once at the start of each frame, recorded,
/// and held for the frame, so a replay sees the same readings.
/// </summary>
public sealed class DemoRecorder : IInputBackend
{
    private readonly EngineContext _engine;
    private readonly IInputBackend? _device;
    private readonly DeviceState _last = new();
    private readonly StringBuilder _events = new();
    // The frames so far: every frame's events end to end in one buffer, with where each starts, so a frame costs no
    // string of its own while recording (the buffers grow by doubling); the demo's frames are made at the end.
    private readonly StringBuilder _body = new(1 << 16);
    private readonly List<(float Delta, int Start, int Length)> _frames = new(1 << 12);
    private readonly Func<double>? _realSource, _audioSource;
    private double _real, _audio;
    private float _delta;
    private bool _open;

    public DemoRecorder(EngineContext engine, Demo header, IInputBackend? device)
    {
        _engine = engine;
        _device = device;
        Demo = header;
        if (header.Window)
        {
            _realSource = engine.Time.RealClock;
            _audioSource = engine.Time.AudioClockSource;
            engine.Time.RealClock = () => _real;
            engine.Time.AudioClockSource = () => _audio;
        }
        // The first frame's poll then records the screen size.
        _last.ScreenWidth = _last.ScreenHeight = 0;
    }

    /// <summary>The demo being written; its frames are filled in by <see cref="Finish"/>.</summary>
    public Demo Demo { get; }

    /// <summary>Frames recorded so far.</summary>
    public int FrameCount => _frames.Count + (_open ? 1 : 0);

    /// <summary>The backend the devices are read from (null headless).</summary>
    public IInputBackend? Device => _device;

    /// <summary>Starts the record of the coming frame.</summary>
    public void BeginFrame(float delta)
    {
        Close();
        _delta = delta;
        _events.Clear();
        if (Demo.Window)
        {
            double real = _realSource?.Invoke() ?? _real + delta, audio = _audioSource?.Invoke() ?? _audio + delta;
            // Never behind the frame before: held clocks stay monotonic.
            _real = Math.Max(_real, real);
            _audio = Math.Max(_audio, audio);
            DemoInput.Num(DemoInput.Num(_events.Append('A'), _audio).Append(" R"), _real);
        }
        _open = true;
    }

    /// <summary>Ends the recording: the last frame is closed and the engine's own clocks come back.</summary>
    public Demo Finish()
    {
        Close();
        foreach (var (delta, start, length) in _frames)
            Demo.Frames.Add(new DemoFrame(delta, length == 0 ? null : _body.ToString(start, length)));
        _frames.Clear();
        _body.Clear();
        if (Demo.Window)
        {
            _engine.Time.RealClock = _realSource;
            _engine.Time.AudioClockSource = _audioSource;
        }
        return Demo;
    }

    private void Close()
    {
        if (!_open) return;
        int start = _body.Length;
        foreach (var chunk in _events.GetChunks()) _body.Append(chunk.Span);
        _frames.Add((_delta, start, _events.Length));
        _open = false;
    }

    /// <summary>Lets through the outside work finished by the start of this frame and notes which (window runs).</summary>
    public void NoteOutsideWork(Services.OutsideWaits waits)
    {
        if (_open) waits.LetThroughFinished(_events);
        else waits.LetThroughFinished(null);
    }

    void IInputBackend.Poll(DeviceState state)
    {
        if (_device is not null) _device.Poll(state);
        else
        {
            var screen = ScreenState.Of(_engine);
            state.ScreenWidth = Math.Max(1, screen.Width);
            state.ScreenHeight = Math.Max(1, screen.Height);
        }
        if (!_open) return;
        DemoInput.Diff(_last, state, _events);
        _last.CopyFrom(state);
    }

    void IInputBackend.ApplyCursor(bool locked, bool visible) => _device?.ApplyCursor(locked, visible);
}

/// <summary>
/// Plays a <see cref="Demo"/> back: <see cref="BeginFrame"/> gives the recorded delta of the coming frame (and sets
/// the clocks a window demo recorded); as the input system's device backend it reports the recorded device state
/// instead of the real devices. Any host can drive it: the headless run, the window, or a timing run that only
/// wants the deltas (<see cref="DeltaAt"/>).
/// </summary>
public sealed class DemoPlayer : IInputBackend
{
    private readonly EngineContext _engine;
    private readonly IInputBackend? _device;
    private readonly DeviceState _state = new();
    private readonly Func<double> _real, _audio;
    private double _realNow, _audioNow;

    public DemoPlayer(EngineContext engine, Demo demo, IInputBackend? device = null)
    {
        _engine = engine;
        Demo = demo;
        _device = device;
        _real = () => _realNow;
        _audio = () => _audioNow;
    }

    public Demo Demo { get; }

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    /// <summary>True once every recorded frame has been handed out.</summary>
    public bool Finished => Frame >= Demo.Frames.Count;

    /// <summary>The recorded delta of frame <paramref name="index"/> (0-based).</summary>
    public float DeltaAt(int index) => Demo.Frames[index].Delta;

    /// <summary>Moves to the next recorded frame and gives its delta (the last delta again once the demo is over).</summary>
    public float BeginFrame()
    {
        if (Finished) return Demo.Frames.Count > 0 ? Demo.Frames[^1].Delta : 1f / 60f;
        var f = Demo.Frames[Frame++];
        DemoInput.Apply(f.Events, _state, out var audio, out var real);
        if (Services.OutsideWaits.Of(_engine) is { } waits)
        {
            // A window run noted which requests had ended by each frame's start; a headless one had waited for all.
            if (Demo.Window) LetThroughNoted(f.Events, waits);
            else waits.Settle(_engine.Log);
        }
        var time = _engine.Time;
        if (Demo.Window)
        {
            if (audio is { } a) _audioNow = a;
            if (real is { } r) _realNow = r;
            time.RealClock = _real;
            time.AudioClockSource = _audio;
        }
        else
        {
            // A headless demo ran on clocks that follow the summed deltas; so does its replay, in a window too.
            time.RealClock = null;
            time.AudioClockSource = null;
        }
        return f.Delta;
    }

    private void LetThroughNoted(string? events, Services.OutsideWaits waits)
    {
        if (string.IsNullOrEmpty(events)) return;
        foreach (var range in events.AsSpan().Split(' '))
        {
            var e = events.AsSpan(range.Start.Value, range.End.Value - range.Start.Value);
            if (e.Length < 2 || e[0] != 'o') continue;
            int n = int.Parse(e[1..], System.Globalization.CultureInfo.InvariantCulture);
            if (!waits.LetThroughListed(n, _engine.Log))
                _engine.Log.Warn($"Demo: request {n} ended in the recording but was never made in this replay; the replay has left the recording.");
        }
    }

    void IInputBackend.Poll(DeviceState state) => state.CopyFrom(_state);

    void IInputBackend.ApplyCursor(bool locked, bool visible) => _device?.ApplyCursor(locked, visible);
}
