namespace Corvath.Engine.Core;

/// <summary>
/// The engine's clocks. Each frame the unscaled delta is clamped, scaled by <see cref="TimeScale"/> and fed to a
/// fixed-step accumulator; inside a physics step <see cref="DeltaTime"/> reads as the fixed step and
/// <see cref="Now"/> as the physics clock.
/// </summary>
public sealed class TimeState
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private double _accumulator;
    private double _frameTime;
    private double _fixedTime;
    private float _frameDelta;

    /// <summary>Global time scale: 0 freezes (no physics steps, scaled delta 0), 1 is normal.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>Fixed step length in scaled seconds (default 0.02), settable at run time.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = Math.Clamp(value, 0.0001f, 1f);
    }

    /// <summary>The largest unscaled frame delta taken in one frame (default 1/3 s).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>The most physics steps one frame may run; the backlog beyond is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 20;

    /// <summary>True inside the physics step phase.</summary>
    public bool InFixedStep { get; private set; }

    /// <summary>Scaled delta of this frame, or the fixed step inside a physics step.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : _frameDelta;

    /// <summary>The clamped, unscaled delta of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>A smoothed scaled delta for effects that should not jitter with frame times.</summary>
    public float SmoothedDeltaTime { get; private set; }

    /// <summary>Game time ("now"): seconds of scaled time; inside a physics step, the physics clock.</summary>
    public double Now => InFixedStep ? _fixedTime : _frameTime;

    public double FrameTime => _frameTime;
    public double FixedTime => _fixedTime;

    /// <summary>Unscaled seconds since the engine started (the clamped frame deltas summed).</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since the engine started (wall clock in a window, the summed deltas headless).</summary>
    public double WallClock => RealClock?.Invoke() ?? UnscaledTime;

    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public double SceneTime => Now - LevelLoadTime;

    internal double LevelLoadTime;

    public int FrameCount { get; private set; }

    /// <summary>How far the drawn pose lies between the last two physics steps (0..1).</summary>
    public float FixedAlpha => _fixedDeltaTime > 0 ? (float)Math.Clamp(_accumulator / _fixedDeltaTime, 0, 1) : 0f;

    /// <summary>
    /// The audio clock: monotonic seconds in real time from engine start. The desktop backend plugs in the
    /// device clock; headless it follows the unscaled time.
    /// </summary>
    public double AudioClock => AudioClockSource?.Invoke() ?? UnscaledTime;

    internal Func<double>? RealClock;
    internal Func<double>? AudioClockSource;

    /// <summary>Clock setup for a frame. Returns the number of physics steps due.</summary>
    internal int BeginFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        float clamped = Math.Min(unscaledDelta, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = clamped;
        UnscaledTime += clamped;
        _frameDelta = clamped * _timeScale;
        _frameTime += _frameDelta;
        SmoothedDeltaTime = FrameCount == 1 ? _frameDelta : SmoothedDeltaTime + (_frameDelta - SmoothedDeltaTime) * 0.2f;

        if (_timeScale <= 0f) return 0;
        _accumulator += _frameDelta;
        int steps = 0;
        // A tiny tolerance so 0.02 s of frames sum to exactly one step despite float error.
        while (_accumulator + 1e-9 >= _fixedDeltaTime && steps < MaxStepsPerFrame)
        {
            _accumulator -= _fixedDeltaTime;
            steps++;
        }
        if (steps == MaxStepsPerFrame && _accumulator > _fixedDeltaTime) _accumulator = 0; // drop the backlog
        if (_accumulator < 0) _accumulator = 0;
        return steps;
    }

    internal void EnterFixedStep()
    {
        InFixedStep = true;
        _fixedTime += _fixedDeltaTime;
        // The physics clock never runs ahead of the frame clock.
        if (_fixedTime > _frameTime) _fixedTime = _frameTime;
    }

    internal void ExitFixedStep() => InFixedStep = false;

    internal void MarkLevelLoaded() => LevelLoadTime = _frameTime;
}
