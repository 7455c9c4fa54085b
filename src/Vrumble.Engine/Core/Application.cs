using System.Reflection;

namespace Vrumble.Engine;

/// <summary>Where the game's files live, what it is, and the requests it makes of the host.</summary>
public static class Application
{
    /// <summary>Package identifier used when the host sets none.</summary>
    public const string DefaultIdentifier = "com.vrumble.game";

    private static string? _dataDir;
    private static bool _dataDirCreated;
    private static string? _assetsDir;
    private static string? _version;

    static Application() => StaticRegistry.Register("Engine.Application", Reset);

    /// <summary>
    /// The writable data folder: <c>--data-dir</c> when given, else <c>$XDG_DATA_HOME/Vrumble</c> or
    /// <c>~/.local/share/Vrumble</c>. Created on first use.
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            var dir = _dataDir ??= DefaultDataDir();
            if (!_dataDirCreated)
            {
                Directory.CreateDirectory(dir);
                _dataDirCreated = true;
            }
            return dir;
        }
    }

    /// <summary>The read-only assets folder shipped next to the executable.</summary>
    public static string assetsPath => _assetsDir ??= Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Same as <see cref="assetsPath"/>.</summary>
    public static string dataPath => assetsPath;

    /// <summary>The shipped files read through web requests, such as the pristine database.</summary>
    public static string streamingAssetsPath => Path.Combine(assetsPath, "StreamingAssets");

    /// <summary>The game's version: the entry assembly's informational version without build metadata.</summary>
    public static string version => _version ??= ReadVersion();

    /// <summary>The store package name of the game.</summary>
    public static string identifier { get; set; } = DefaultIdentifier;

    /// <summary>Frame rate the window host aims for.</summary>
    public static int targetFrameRate { get; set; } = 60;

    /// <summary>Whether a host loop is running frames.</summary>
    public static bool isPlaying { get; internal set; }

    /// <summary>Set by <see cref="Quit"/>; the host loop stops after the frame in which it turns true.</summary>
    public static bool quitRequested
    {
        get => Volatile.Read(ref _quitRequested);
        internal set => Volatile.Write(ref _quitRequested, value);
    }

    private static bool _quitRequested; // a signal handler sets it from another thread

    /// <summary>True while the game's window has the keyboard focus.</summary>
    public static bool isFocused => Input.hasFocus;

    /// <summary>"Linux", "Windows" or "OSX".</summary>
    public static string platform { get; } =
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";

    /// <summary>How the machine reaches the network, refreshed every couple of seconds.</summary>
    public static NetworkReachability internetReachability => Reachability.current;

    /// <summary>Opens a web or store link with the system opener; other links are refused and logged.</summary>
    public static void OpenURL(string url) => LinkOpener.Open(url);

    /// <summary>The exit code the game asks the program to end with (null: the usual one).</summary>
    public static int? exitCode { get; set; }

    /// <summary>Asks the host to end the program after this frame; safe from any thread.</summary>
    public static void Quit() => quitRequested = true;

    /// <summary>
    /// Raised once as the program ends (a quit, a closed window, a signal), on the main thread and
    /// before the stored settings are written: the last moment to store what must not be lost.
    /// </summary>
    public static event Action? quitting;

    internal static void RaiseQuitting()
    {
        var handlers = quitting;
        quitting = null;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            // One handler failing must not keep the others, or the settings' last write, from running.
            try { ((Action)handler)(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>
    /// Sets the folders from the command line (null keeps the default) and starts the log file in
    /// the data folder.
    /// </summary>
    internal static void Configure(string? dataDir, string? assetsDir)
    {
        _dataDir = string.IsNullOrEmpty(dataDir) ? null : Path.GetFullPath(dataDir);
        _dataDirCreated = false;
        _assetsDir = string.IsNullOrEmpty(assetsDir) ? null : Path.GetFullPath(assetsDir);
        Debug.OpenLogFile(persistentDataPath);
    }

    /// <summary>
    /// Why <paramref name="dir"/> cannot serve as the data folder (it cannot be created, something else is in its
    /// place, or a file cannot be made in it), or null when it can. Creates the folder.
    /// </summary>
    internal static string? DataFolderProblem(string dir)
    {
        try
        {
            if (File.Exists(dir)) return "a file is in its place";
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, ".write-test-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    internal static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Vrumble");
    }

    private static string ReadVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(Application).Assembly;
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString()
            ?? "0.0.0";
        var plus = text.IndexOf('+');
        return plus >= 0 ? text[..plus] : text;
    }

    private static void Reset()
    {
        _dataDir = null;
        _dataDirCreated = false;
        _assetsDir = null;
        identifier = DefaultIdentifier;
        targetFrameRate = 60;
        isPlaying = false;
        quitRequested = false;
        quitting = null;
        exitCode = null;
    }
}
