using System.Text;

namespace Vrumble.Engine;

/// <summary>Severity of a debug log line.</summary>
public enum LogType
{
    /// <summary>Information.</summary>
    Log,
    /// <summary>Warning.</summary>
    Warning,
    /// <summary>Error.</summary>
    Error,
    /// <summary>An exception, written with its stack.</summary>
    Exception,
}

/// <summary>
/// The debug log. Lines are written exactly as given, with no prefix, to standard error and to
/// <c>player.log</c> in the data folder once that folder is known. Safe to call from any thread.
/// The level of a line is only visible to <see cref="messageLogged"/> listeners.
/// </summary>
public static class Debug
{
    /// <summary>Size at which <c>player.log</c> moves aside to <c>player.log.1</c> (and that to <c>.2</c>), at start or during the run.</summary>
    internal static long rotateBytes = RotatingTextFile.DefaultLimit;

    private static readonly object _lock = new();
    private static RotatingTextFile? _file;
    private static string? _filePath;

    /// <summary>Raised after every line with its level and text; handlers run on the logging thread.</summary>
    public static event Action<LogType, string>? messageLogged;

    /// <summary>Whether lines also go to standard error (tests turn this off).</summary>
    public static bool logToStandardError { get; set; } = true;

    static Debug() => StaticRegistry.Register("Engine.Debug", Reset);

    /// <summary>Writes an information line.</summary>
    public static void Log(object? message) => Write(LogType.Log, Text(message));

    /// <summary>Writes a warning line.</summary>
    public static void LogWarning(object? message) => Write(LogType.Warning, Text(message));

    /// <summary>Writes an error line.</summary>
    public static void LogError(object? message) => Write(LogType.Error, Text(message));

    /// <summary>Writes an information line built with <see cref="string.Format(string, object[])"/>.</summary>
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, string.Format(format, args));

    /// <summary>Writes an exception with its type, message and stack.</summary>
    public static void LogException(Exception exception) => Write(LogType.Exception, exception.ToString());

    /// <summary>
    /// Starts appending to <c>player.log</c> in <paramref name="folder"/>. It is moved aside by size
    /// (<see cref="rotateBytes"/>), keeping <c>player.log.1</c> and <c>player.log.2</c>.
    /// </summary>
    internal static void OpenLogFile(string folder)
    {
        var path = Path.Combine(folder, "player.log");
        lock (_lock)
        {
            if (_filePath == path) return;
            CloseLogFileLocked();
            try
            {
                Directory.CreateDirectory(folder);
                _file = RotatingTextFile.Open(path, rotateBytes);
                _filePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The game runs on without a log file; say so where we still can.
                if (logToStandardError) Console.Error.WriteLine("cannot open log file " + path + ": " + e.Message);
            }
        }
    }

    /// <summary>The log file being written (<c>player.log</c> in the data folder), or null when there is none.</summary>
    public static string? logFilePath
    {
        get { lock (_lock) return _filePath; }
    }

    /// <summary>Flushes and closes the log file; later lines go to standard error only.</summary>
    internal static void CloseLogFile()
    {
        lock (_lock) CloseLogFileLocked();
    }

    private static void CloseLogFileLocked()
    {
        try { _file?.Dispose(); }
        catch (IOException) { }
        _file = null;
        _filePath = null;
    }

    private static string Text(object? message) => message?.ToString() ?? "Null";

    private static void Write(LogType type, string line)
    {
        lock (_lock)
        {
            if (logToStandardError) Console.Error.WriteLine(line);
            if (_file != null)
            {
                try { _file.WriteLine(line); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    if (logToStandardError) Console.Error.WriteLine("log file " + _filePath + " closed after a write error: " + e.Message);
                    CloseLogFileLocked();
                }
            }
        }
        messageLogged?.Invoke(type, line);
    }

    private static void Reset()
    {
        lock (_lock) CloseLogFileLocked();
        messageLogged = null;
        logToStandardError = true;
        rotateBytes = RotatingTextFile.DefaultLimit;
    }
}
