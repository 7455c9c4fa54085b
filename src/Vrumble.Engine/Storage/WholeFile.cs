namespace Vrumble.Engine;

/// <summary>
/// Writes a file whole or not at all: into a temporary file beside it, flushed to the disk, then renamed over it,
/// so a kill or a full disk leaves the old file or the new one, never half of either.
/// </summary>
public static class WholeFile
{
    /// <summary>Writes <paramref name="path"/> through <paramref name="write"/>. On any failure the temporary file is
    /// removed and the exception passes on, so callers decide what to tell the player.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        // Unique, so two writers of one file never share a temporary file.
        var temp = path + ".tmp-" + Guid.NewGuid().ToString("N");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>.</summary>
    public static void Write(string path, byte[] bytes) => Write(path, s => s.Write(bytes));
}
