using System.Runtime.InteropServices;

namespace Tavrolet.Desktop.Hosting;

/// <summary>
/// SIGTERM (a logout, a window manager) and SIGINT (Ctrl+C in a terminal) end the game like closing
/// its window, quit save included. Listened to from the program's first moment: a signal that comes
/// while the server and the window are still starting is kept, and the game takes it at its first
/// frame, instead of the runtime ending the process half started.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly PosixSignalRegistration _term;
    readonly PosixSignalRegistration _interrupt;
    readonly Lock _gate = new();
    Action? _quit;
    bool _requested;

    public QuitSignals()
    {
        _term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
    }

    /// <summary>From now on a signal calls <paramref name="quit"/>; a signal that came before calls it at once.</summary>
    public void Attach(Action quit)
    {
        bool already;
        lock (_gate)
        {
            _quit = quit;
            already = _requested;
        }
        if (already) quit();
    }

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Action? quit;
        lock (_gate)
        {
            _requested = true;
            quit = _quit;
        }
        quit?.Invoke();
    }

    public void Dispose()
    {
        _term.Dispose();
        _interrupt.Dispose();
    }
}
