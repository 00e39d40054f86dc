namespace Corvath.Engine.Core;

/// <summary>
/// Work that is started on a worker thread at most once per process (making shared, read-only content ahead of its
/// first use: clips, a catalogue); <see cref="Start"/> again does nothing. The work itself must be safe to race with
/// the thread that needs its result (a lazily made value, say), since that thread may get there first.
/// </summary>
public sealed class OnceOnWorker(Action work)
{
    private int _started;

    /// <summary>Queues the work on the thread pool the first time it is called.</summary>
    public void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static w => w(), work, preferLocal: false);
    }
}
