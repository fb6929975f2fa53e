using System.Runtime.InteropServices;

namespace Quendle;

/// <summary>
/// Turns the signals that end a desktop app (SIGTERM from a log-out, a session manager or <c>kill</c>, SIGINT from
/// Ctrl+C in a terminal, SIGHUP from a closed terminal) into a request that the frame loop reads, so the app ends
/// by the same quit as the window's close, on the loop's own thread. The signal arrives on another thread, which
/// only sets the flag and wakes the loop. A second signal of a kind already asked for is no longer held back: an
/// app stuck in its quit can still be ended.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly Action _wake;
    private volatile bool _requested;

    private QuitSignals(Action wake)
    {
        _wake = wake;
    }

    /// <summary>True once one of the signals came: the loop ends and the app quits.</summary>
    public bool Requested => _requested;

    /// <summary>
    /// Listens for the quitting signals; <paramref name="wake"/> is called on the signal's thread after the
    /// request is set, to end the loop's wait. Where signals cannot be handled, nothing is listened for.
    /// </summary>
    public static QuitSignals Listen(Action wake)
    {
        var signals = new QuitSignals(wake);
        foreach (var signal in Handled)
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
            }
            catch (Exception error) when (error is PlatformNotSupportedException or IOException)
            {
                // a platform without this signal ends the app its own way
            }
        }

        return signals;
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (_requested)
        {
            return;
        }

        context.Cancel = true;
        _requested = true;
        _wake();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }
}
