using System.Runtime.InteropServices;

namespace Corvath.Engine.Hosting;

/// <summary>
/// Turns the signals that ask a process to end — Ctrl+C (SIGINT), SIGTERM (a service manager, <c>kill</c>) and
/// SIGHUP (the terminal closing) — into a quit: the signal's default (ending the process at once, losing unsaved
/// preferences and the report) is cancelled and <see cref="Requested"/> turns true, which the host's frame loop
/// reads to end the run the ordinary way. Dispose to restore the defaults.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _requested;

    private StopSignals() { }

    /// <summary>True once a stop signal arrived (set from the signal thread).</summary>
    public bool Requested => _requested;

    /// <summary>The signal that asked for the stop, once one did.</summary>
    public PosixSignal? Signal { get; private set; }

    /// <summary>Starts listening; signals a platform does not know are skipped.</summary>
    public static StopSignals Listen()
    {
        var s = new StopSignals();
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP])
        {
            try
            {
                s._registrations.Add(PosixSignalRegistration.Create(signal, s.OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // This platform cannot deliver it; its default stays.
            }
        }
        return s;
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Signal ??= context.Signal;
        _requested = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
