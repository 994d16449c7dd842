using System.Runtime.InteropServices;

namespace Grainwick;

/// <summary>
/// Ctrl+C and termination requests: the first one asks the run to stop after its frame, so that the
/// store is flushed and closed as at any exit; a second one ends the process at once.
/// </summary>
internal sealed class ShutdownSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private volatile bool _requested;
    private Action? _onRequest;

    public ShutdownSignal()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, Handle));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system has every signal; Ctrl+C is everywhere.
            }
        }
    }

    public bool IsRequested => _requested;

    /// <summary>Runs on the signal's thread when a stop is first asked for.</summary>
    public Action? OnRequest
    {
        get => Volatile.Read(ref _onRequest);
        set => Volatile.Write(ref _onRequest, value);
    }

    public void Dispose()
    {
        foreach (var r in _registrations)
        {
            r.Dispose();
        }

        _registrations.Clear();
    }

    /// <summary>Asks the run to stop, as a first Ctrl+C does.</summary>
    internal void Request()
    {
        _requested = true;
        OnRequest?.Invoke();
    }

    private void Handle(PosixSignalContext context)
    {
        if (_requested)
        {
            return;
        }

        context.Cancel = true;
        Request();
    }
}
