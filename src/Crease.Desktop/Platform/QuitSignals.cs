using System.Runtime.InteropServices;
using Crease.Engine.Diagnostics;

namespace Crease.Desktop.Platform;

/// <summary>
/// SIGTERM (what a desktop sends at log-out), SIGHUP (the terminal closed), SIGINT and SIGQUIT quit the game as
/// closing its window does: the signal is taken from the runtime, whose default ends the process at once, and
/// the frame loop ends at its next frame, so the session's end is reported, the figures printed and the store's
/// journal folded in.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] _quitting = [PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT, PosixSignal.SIGQUIT];

    private readonly CancellationTokenSource _quit = new();
    private readonly List<PosixSignalRegistration> _registrations = [];

    private QuitSignals()
    {
    }

    /// <summary>Cancelled when a quitting signal has come.</summary>
    public CancellationToken Token => _quit.Token;

    /// <summary>Starts taking the signals; until disposed they only ask the game to quit.</summary>
    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        foreach (PosixSignal signal in _quitting)
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform has every signal; those it has still quit cleanly.
            }
        }

        return signals;
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
        _quit.Dispose();
    }

    private void Handle(PosixSignalContext context)
    {
        context.Cancel = true;
        if (!_quit.IsCancellationRequested)
        {
            Log.Info("Quitting on " + context.Signal);
            _quit.Cancel();
        }
    }
}
