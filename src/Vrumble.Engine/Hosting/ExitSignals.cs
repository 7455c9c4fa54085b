using System.Runtime.InteropServices;

namespace Vrumble.Engine;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP into a quit request, so the frame loop ends after its frame and the
/// host's normal shutdown saves the stored settings. A second signal while that is under way saves the
/// stored settings at once and lets the signal end the process, so a stuck frame cannot keep it alive.
/// </summary>
public sealed class ExitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    /// <summary>The signal that asked the program to quit, or null.</summary>
    public PosixSignal? received { get; private set; }

    public ExitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { } // SIGHUP has no meaning on some systems
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) == 1)
        {
            received = context.Signal;
            context.Cancel = true;
            Debug.Log("Quit requested by " + context.Signal);
            Application.Quit();
            return;
        }
        PlayerPrefs.Save();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
