using System.Runtime.InteropServices;
using Longhaul.Engine.Core;

namespace Longhaul.Engine.Hosting;

/// <summary>
/// Ctrl+C in a terminal (SIGINT), a polite kill (SIGTERM) and a closed terminal (SIGHUP) end the game as closing
/// its window does: the frame finishes, the store is saved, everything is let go in order. Create this first thing
/// at start-up, before anything slow, so that a signal that comes while the game is still starting is caught too;
/// it is remembered and handed to the runtime once there is one.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> _registrations = [];
    Runtime? _runtime;
    int _received;

    public QuitSignals()
    {
        Register(PosixSignal.SIGINT);
        Register(PosixSignal.SIGTERM);
        if (!OperatingSystem.IsWindows()) Register(PosixSignal.SIGHUP);
    }

    /// <summary>A quit signal came.</summary>
    public bool Requested => Received is not null;

    /// <summary>The last quit signal that came, or null.</summary>
    public PosixSignal? Received
    {
        get
        {
            int received = Volatile.Read(ref _received);
            return received == 0 ? null : (PosixSignal)received;
        }
    }

    /// <summary>From now on a quit signal asks this runtime to quit; one that came already does so at once.</summary>
    public void Attach(Runtime runtime)
    {
        Volatile.Write(ref _runtime, runtime);
        if (Requested) runtime.Quit();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }

    void Register(PosixSignal signal) => _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));

    // Runs on a thread of its own: it only records the signal and asks for the quit that the frame loop carries out.
    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Volatile.Write(ref _received, (int)context.Signal);
        Volatile.Read(ref _runtime)?.Quit();
    }
}
