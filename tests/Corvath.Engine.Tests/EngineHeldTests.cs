/*
 * Tests EngineHeld, which keeps one holder per type for each engine and hands out that of the
 * engine current on the calling thread. Creating an engine makes it current, and MakeCurrent
 * switches back to an earlier one. A holder used before a thread has an engine passes to the first
 * engine made there.
 */
using Corvath.Engine.Core;

namespace Corvath.Engine.Tests;

public class EngineHeldTests
{
    /// <summary>
    /// The default name tells a newly made holder from one that a test has already changed.
    /// </summary>
    private sealed class Counter
    {
        public int Value;
        public string Name = "fresh";
    }

    private sealed class Other
    {
        public int Value;
    }

    [Fact]
    public void EachEngineHasItsOwnHolderAndSwitchingEnginesSwitchesIt()
    {
        var a = new EngineContext();
        EngineHeld<Counter>.Value.Value = 1;
        var b = new EngineContext(); // now current
        Assert.Equal("fresh", EngineHeld<Counter>.Value.Name);
        EngineHeld<Counter>.Value.Value = 2;
        EngineHeld<Other>.Value.Value = 7;

        a.MakeCurrent();
        Assert.Equal(1, EngineHeld<Counter>.Value.Value);
        // Only b's Other was set, so a gets a new one with 0.
        Assert.Equal(0, EngineHeld<Other>.Value.Value);
        b.MakeCurrent();
        Assert.Equal(2, EngineHeld<Counter>.Value.Value);
        Assert.Equal(7, EngineHeld<Other>.Value.Value);
    }

    [Fact]
    public void EnginesOnParallelThreadsDoNotSeeEachOthersState()
    {
        const int threads = 8, rounds = 2000;
        var failures = 0;
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            _ = new EngineContext();
            for (int i = 0; i < rounds; i++)
            {
                // The values are unique across threads: thread 3 in round 5 writes 6005. The yield
                // invites another thread in between write and read, so a shared holder would show
                // a foreign number.
                EngineHeld<Counter>.Value.Value = t * rounds + i;
                Thread.Yield();
                if (EngineHeld<Counter>.Value.Value != t * rounds + i) Interlocked.Increment(ref failures);
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        Assert.Equal(0, failures);
    }

    [Fact]
    public void StateSetBeforeTheThreadsFirstEngineIsWhatThatEngineSees()
    {
        string? seen = null, second = null;
        // A new thread guarantees that no engine is current yet. Results are asserted after the
        // join, because an exception on a plain thread would end the process instead of failing
        // the test.
        var worker = new Thread(() =>
        {
            EngineHeld<Counter>.Value.Name = "set by the launcher"; // no engine on this thread yet
            _ = new EngineContext();
            seen = EngineHeld<Counter>.Value.Name;
            _ = new EngineContext();
            second = EngineHeld<Counter>.Value.Name;
        });
        worker.Start();
        worker.Join();
        Assert.Equal("set by the launcher", seen);
        Assert.Equal("fresh", second); // adopted once, not shared by later engines
    }

    [Fact]
    public void ResetGivesTheCurrentEngineAFreshHolder()
    {
        _ = new EngineContext();
        EngineHeld<Counter>.Value.Name = "changed";
        EngineHeld<Counter>.Reset();
        Assert.Equal("fresh", EngineHeld<Counter>.Value.Name);
    }
}
