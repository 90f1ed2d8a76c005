using System.Runtime.InteropServices;
using Tollvane.Engine.Core;
using Tollvane.Engine.Logging;

namespace Tollvane.App;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP close the game as the window's close button does: the handler only asks the frame
/// loop to quit, and the loop saves and ends the run. A second signal is let through, so a game that hangs on the
/// way out can still be stopped.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private int _received;

    private QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has no SIGTERM; the others still close the game there.
            }
        }
    }

    public static QuitSignals Register() => new();

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
        {
            return;
        }

        context.Cancel = true;
        Log.Info($"{context.Signal} received: saving and closing.");
        Application.Quit();
    }
}
