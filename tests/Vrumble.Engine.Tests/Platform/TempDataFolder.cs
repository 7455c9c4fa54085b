namespace Vrumble.Engine.Tests.Platform;

/// <summary>A clean engine state around a fresh, private data folder; collects log lines.</summary>
public sealed class TempDataFolder : IDisposable
{
    public string Path { get; }
    public List<(LogType type, string text)> Log { get; } = new();

    public TempDataFolder()
    {
        StaticRegistry.ResetAll();
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vrumble-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Debug.logToStandardError = false;
        Debug.messageLogged += (type, text) => { lock (Log) Log.Add((type, text)); };
        Application.Configure(Path, null);
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Forgets every static, as a new process would, and points the engine at the same folder again.</summary>
    public void Reopen()
    {
        StaticRegistry.ResetAll();
        Debug.logToStandardError = false;
        Debug.messageLogged += (type, text) => { lock (Log) Log.Add((type, text)); };
        Application.Configure(Path, null);
    }

    public void Dispose()
    {
        StaticRegistry.ResetAll();
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
