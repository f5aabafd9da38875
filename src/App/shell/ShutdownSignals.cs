using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Services;

namespace App.Shell;

/// <summary>
/// Ctrl+C in the terminal, or SIGTERM from the system, closes the window as its close button does: the loop ends,
/// the local services stop and the program exits 0. A second signal, while that shutdown runs, ends the process at
/// once.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly Runtime _runtime;
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    public ShutdownSignals(Runtime runtime)
    {
        _runtime = runtime;
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)];
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }

    // Runs on a thread of its own; the runtime is only touched on its main thread.
    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
        {
            // Leaving the signal to its default action ends the process here and now.
            context.Cancel = false;
            return;
        }

        context.Cancel = true;
        Log.Info($"{context.Signal} received: closing the window and stopping the services.");
        _runtime.MainThread.Post(_runtime.Quit);
    }
}
