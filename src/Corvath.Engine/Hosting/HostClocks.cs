using Corvath.Engine.Core;

namespace Corvath.Engine.Hosting;

/// <summary>
/// Lets a host plug its own clocks into the engine: a window host gives the wall clock (so
/// <see cref="TimeState.WallClock"/> and real-time waits follow real seconds) and the audio device's
/// clock. Headless, both follow the summed frame deltas.
/// </summary>
public static class HostClocks
{
    /// <summary>Seconds since the engine started, from the host's clock (monotonic).</summary>
    public static void UseRealClock(EngineContext engine, Func<double>? secondsSinceStart) => engine.Time.RealClock = secondsSinceStart;

    /// <summary>The audio clock: monotonic seconds in real time, starting at 0 with the engine.</summary>
    public static void UseAudioClock(EngineContext engine, Func<double>? seconds) => engine.Time.AudioClockSource = seconds;
}
