using System.Globalization;
using System.Text;

namespace Vrumble.Engine;

/// <summary>
/// A text file appended to line by line that moves itself aside by size, so a long run cannot fill the disk:
/// before a line would take it past <see cref="limit"/> bytes, <c>name.1</c> becomes <c>name.2</c>, the file
/// becomes <c>name.1</c> and a fresh file is started (the oldest beyond <see cref="keep"/> is dropped). A line is
/// never split between two files. A file that cannot be moved aside is kept and written on (it tries again after
/// another quarter of the limit), so no line is lost to a failed rotation. Not thread-safe: callers lock.
/// </summary>
internal sealed class RotatingTextFile : IDisposable
{
    /// <summary>Size at which a log moves aside: 4 MiB.</summary>
    public const long DefaultLimit = 4L * 1024 * 1024;

    /// <summary>Old files kept beside the current one: name.1 and name.2.</summary>
    public const int DefaultKeep = 2;

    private static readonly UTF8Encoding Utf8 = new(false);

    private StreamWriter? _writer;
    private long _length;
    private long _rotateAt;

    public string path { get; }
    public long limit { get; }
    public int keep { get; }

    /// <summary>What the last failed rotation said, or null.</summary>
    public string? rotateError { get; private set; }

    private RotatingTextFile(string path, long limit, int keep)
    {
        this.path = path;
        this.limit = Math.Max(1, limit);
        this.keep = Math.Max(1, keep);
    }

    /// <summary>Opens <paramref name="path"/> for appending; a file already over the limit is moved aside first. Throws on I/O errors.</summary>
    public static RotatingTextFile Open(string path, long limit = DefaultLimit, int keep = DefaultKeep)
    {
        var file = new RotatingTextFile(path, limit, keep);
        var info = new FileInfo(path);
        if (info.Exists && info.Length >= file.limit) file.Shift();
        file.OpenWriter();
        return file;
    }

    /// <summary>Appends one line (and a newline), moving the file aside first when the line would not fit. Throws on I/O errors.</summary>
    public void WriteLine(string line)
    {
        var writer = _writer ?? throw new ObjectDisposedException(path);
        long bytes = Utf8.GetByteCount(line) + 1;
        if (_length > 0 && _length + bytes > _rotateAt)
        {
            writer.Dispose();
            _writer = null;
            bool shifted = Shift();
            OpenWriter();
            if (!shifted) _rotateAt = _length + bytes + limit / 4;
            writer = _writer!;
        }
        writer.WriteLine(line);
        _length += bytes;
    }

    private void OpenWriter()
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, Utf8) { AutoFlush = true };
        _length = stream.Length;
        // Over the limit only when moving it aside failed: try again a while later, not at every line.
        _rotateAt = _length >= limit ? _length + limit / 4 : limit;
    }

    /// <summary>Moves name.(k-1) to name.k down to name to name.1; false (and the file left in place) when that failed.</summary>
    private bool Shift()
    {
        try
        {
            for (int i = keep - 1; i >= 1; i--)
            {
                var from = Numbered(i);
                if (File.Exists(from)) File.Move(from, Numbered(i + 1), overwrite: true);
            }
            File.Move(path, Numbered(1), overwrite: true);
            rotateError = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            rotateError = e.Message;
            return false;
        }
    }

    private string Numbered(int n) => path + "." + n.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        try { _writer?.Dispose(); }
        catch (IOException) { }
        _writer = null;
    }
}
