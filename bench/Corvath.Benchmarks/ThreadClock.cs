using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Corvath.Benchmarks;

/// <summary>
/// Processor time of the calling thread, in microseconds: on a machine shared with other work, wall-clock time
/// counts the time the thread waited for a core; this does not. Linux only (elsewhere it falls back to the wall clock).
/// </summary>
public static class ThreadClock
{
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    /// <summary>Whether <see cref="Micros"/> reads the thread's processor time (not the wall clock).</summary>
    public static bool Available => OperatingSystem.IsLinux();

    public static double Micros()
    {
        if (OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuTime, out var t) == 0) return t.Seconds * 1e6 + t.Nanoseconds / 1e3;
        return Stopwatch.GetTimestamp() * 1e6 / Stopwatch.Frequency;
    }
}
