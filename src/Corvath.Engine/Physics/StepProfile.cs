using System.Diagnostics;

namespace Corvath.Engine.Physics;

/// <summary>
/// Where the physics steps' time goes, gathered only while a benchmark has set <see cref="PhysicsWorld.Profile"/>:
/// the work before the library's step, the library's step, the work after it, the contact and trigger hooks,
/// and the casts and overlap tests game code ran (their number; their time is in the frame's profile).
/// Times are in <see cref="Stopwatch"/> ticks, summed over <see cref="Steps"/> steps.
/// </summary>
internal sealed class StepProfile
{
    public int Steps;
    public long Before, Library, After, Contacts, Triggers;
    public long Queries;
    /// <summary>Bodies moved to their transform because game code moved it.</summary>
    public long Teleports;

    public void Clear()
    {
        Steps = 0;
        Before = Library = After = Contacts = Triggers = Queries = Teleports = 0;
    }

    public long Total => Before + Library + After + Contacts + Triggers;

    /// <summary>Microseconds per step of <paramref name="ticks"/>.</summary>
    public double PerStep(long ticks) => Steps == 0 ? 0 : ticks * 1e6 / Stopwatch.Frequency / Steps;
}
