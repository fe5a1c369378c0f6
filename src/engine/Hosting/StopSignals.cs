using System.Runtime.InteropServices;

namespace Vostrel.Engine.Hosting;

/// <summary>
/// Turns the signals that end a desktop program (Ctrl+C in its terminal, the session's logout or
/// shutdown, a closed terminal) into an orderly stop, so the program leaves its frame loop and saves
/// on the way out as it does when its window closes. The first signal is taken over; a second one
/// of the same kind is let through and ends the program at once, for a stop that hangs.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly Action _stop;
    private int _received;

    private StopSignals(Action stop)
    {
        _stop = stop;
    }

    /// <summary>Runs <paramref name="stop"/> (on the signal's thread) at the first stop signal until disposed.</summary>
    public static StopSignals Register(Action stop)
    {
        ArgumentNullException.ThrowIfNull(stop);
        var signals = new StopSignals(stop);
        foreach (var signal in Handled)
        {
            signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Received));
        }
        return signals;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
        _registrations.Clear();
    }

    private void Received(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
        {
            return;
        }
        context.Cancel = true;
        _stop();
    }
}
