namespace Corvath.Engine.Core;

/// <summary>Static access to the current engine's clocks, in the form game code reads them.</summary>
public static class Time
{
    private static TimeState S => EngineContext.Current.Time;

    /// <summary>The effective time scale; a write is the request <see cref="TimeScaleRequests.Script"/> (see <see cref="ScaleRequests"/>).</summary>
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    /// <summary>The named time-scale requests that decide <see cref="TimeScale"/>.</summary>
    public static TimeScaleRequests ScaleRequests => S.ScaleRequests;
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float SmoothedDeltaTime => S.SmoothedDeltaTime;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    /// <summary>Scaled game time in seconds ("now").</summary>
    public static float Now => (float)S.Now;
    public static double NowDouble => S.Now;
    public static float UnscaledTime => (float)S.UnscaledTime;
    public static float WallClock => (float)S.WallClock;
    public static float SceneTime => (float)S.SceneTime;
    public static int FrameCount => S.FrameCount;
    public static double AudioClock => S.AudioClock;
    public static bool InFixedStep => S.InFixedStep;
}
