namespace Corvath.Engine.Core;

/// <summary>
/// The engine's clocks. Each frame the unscaled delta is clamped, scaled by <see cref="TimeScale"/> and fed to a
/// fixed-step accumulator; inside a physics step <see cref="DeltaTime"/> reads as the fixed step and
/// <see cref="Now"/> as the physics clock. The time scale comes from the named <see cref="ScaleRequests"/>.
/// </summary>
public sealed class TimeState
{
    /// <summary>
    /// The shortest fixed step. Low enough for a step that follows a time scale of 0.001 (0.02 × 0.001 = 2e-5 s),
    /// above 0 so a step always moves the physics clock.
    /// </summary>
    public const float MinFixedDeltaTime = 1e-6f;

    private float _fixedDeltaTime = 0.02f;
    private double _accumulator;
    private double _frameTime;
    private double _fixedTime;
    private float _frameDelta;

    /// <summary>Who wants which time scale; the most recent live request decides.</summary>
    public TimeScaleRequests ScaleRequests { get; } = new();

    /// <summary>
    /// Global time scale: 0 freezes (no physics steps, scaled delta 0), 1 is normal. Reads the effective scale of
    /// <see cref="ScaleRequests"/>; a write is the request <see cref="TimeScaleRequests.Script"/>, made the most recent.
    /// </summary>
    public float TimeScale
    {
        get => ScaleRequests.Scale;
        set => ScaleRequests.Set(TimeScaleRequests.Script, value);
    }

    /// <summary>Fixed step length in scaled seconds (default 0.02), settable at run time, kept within <see cref="MinFixedDeltaTime"/> and 1 s.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a number.");
            _fixedDeltaTime = Math.Clamp(value, MinFixedDeltaTime, 1f);
        }
    }

    /// <summary>The largest unscaled frame delta taken in one frame (default 1/3 s).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>
    /// The most physics steps one frame may run. Whole steps still due beyond them are dropped (the physics clock
    /// skips them); the part of a step left over carries into the next frame as always.
    /// </summary>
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
        float scale = ScaleRequests.Scale;
        _frameDelta = clamped * scale;
        _frameTime += _frameDelta;
        SmoothedDeltaTime = FrameCount == 1 ? _frameDelta : SmoothedDeltaTime + (_frameDelta - SmoothedDeltaTime) * 0.2f;

        if (scale <= 0f) return 0;
        _accumulator += _frameDelta;
        double step = _fixedDeltaTime;
        int steps = 0;
        // A tiny tolerance so 0.02 s of frames sum to exactly one step despite float error.
        while (_accumulator + StepTolerance >= step && steps < MaxStepsPerFrame)
        {
            _accumulator -= step;
            steps++;
        }
        if (steps == MaxStepsPerFrame && _accumulator + StepTolerance >= step)
        {
            // Over the cap: the whole steps still due are dropped and the physics clock skips them, so the
            // backlog never follows into later frames; the part of a step left carries on.
            double rest = _accumulator % step;
            if (rest + StepTolerance >= step) rest = 0;
            _fixedTime += _accumulator - rest;
            _accumulator = rest;
        }
        if (_accumulator < 0) _accumulator = 0;
        return steps;
    }

    // Float error in a sum of frame deltas; far below any step (MinFixedDeltaTime is 1e-6).
    private const double StepTolerance = 1e-9;

    internal void EnterFixedStep()
    {
        InFixedStep = true;
        _fixedTime += _fixedDeltaTime;
        // The physics clock never runs ahead of the frame clock.
        if (_fixedTime > _frameTime) _fixedTime = _frameTime;
    }

    internal void ExitFixedStep() => InFixedStep = false;

    /// <summary>A new scene starts: the scene clock restarts and every time-scale request ends (scale 1).</summary>
    internal void MarkLevelLoaded()
    {
        LevelLoadTime = _frameTime;
        ScaleRequests.ClearAll();
    }
}
