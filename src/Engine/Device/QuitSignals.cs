using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Turns the signals that end a session from outside (SIGTERM at a shutdown, SIGHUP at a logout, SIGINT from Ctrl+C
/// in a terminal) into a quit of the host, so the quit handlers run and the save is written before the process ends.
/// A signal that arrives before the host exists is kept and delivered when one is attached. A second signal of any of
/// the three, with the first still being handled, ends the process at once as the system would.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly object _gate = new();
    private readonly List<PosixSignalRegistration> _registrations = new();
    private EngineHost? _host;
    private bool _disposed;

    private QuitSignals()
    {
    }

    /// <summary>The first signal received, or none.</summary>
    public PosixSignal? Received { get; private set; }

    /// <summary>Starts listening; where the platform has no such signals it listens to nothing.</summary>
    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                EngineLog.LogWarning($"{signal} cannot be followed here ({e.Message}); it ends the game without a save.");
            }
        }

        return signals;
    }

    /// <summary>The host that quits on a signal; a signal received before now quits it at once.</summary>
    public void Attach(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        bool quitNow;
        lock (_gate)
        {
            _host = host;
            quitNow = Received != null;
        }

        if (quitNow)
        {
            host.RequestQuit();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _host = null;
        }

        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }

    private void Handle(PosixSignalContext context)
    {
        EngineHost? host;
        lock (_gate)
        {
            if (_disposed || Received != null)
            {
                // Already quitting (or past the game's end): the system's own handling ends the process.
                return;
            }

            Received = context.Signal;
            host = _host;
        }

        context.Cancel = true;
        EngineLog.Log($"Received {context.Signal}; quitting and saving.");
        host?.RequestQuit();
    }
}
