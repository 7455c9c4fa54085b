/*
 * Walks the RIFF chunks from the start of the file, takes the rates and channel count from "fmt "
 * and stops at "data", whose size gives the length, so no samples are read. IO and access errors
 * end in false, as a malformed file does.
 */
using System.Buffers.Binary;

namespace Vrumble.Engine;

/// <summary>Reads a PCM WAV file's length and format from its header.</summary>
public static class WavHeader
{
    public static bool TryRead(string path, out float seconds, out int sampleRate, out int channels)
    {
        seconds = 0; sampleRate = 0; channels = 0;
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[12];
            if (f.Read(head) != 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8)) return false;
            Span<byte> chunk = stackalloc byte[8];
            int byteRate = 0;
            Span<byte> fmt = stackalloc byte[16];
            while (f.Read(chunk) == 8)
            {
                uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
                if (chunk[..4].SequenceEqual("fmt "u8))
                {
                    if (f.Read(fmt) != 16) return false;
                    channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                    sampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                    byteRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt[8..]);
                    // Skips format bytes past the 16 read, plus the pad byte RIFF puts after an
                    // odd-sized chunk, so the next read starts on a chunk header.
                    f.Seek(size - 16 + (size & 1), SeekOrigin.Current);
                }
                else if (chunk[..4].SequenceEqual("data"u8))
                {
                    // byteRate is still 0 when data comes before fmt. At 176400 bytes per second,
                    // 352800 bytes of data give 2 s.
                    if (byteRate <= 0) return false;
                    seconds = (float)size / byteRate;
                    return true;
                }
                else f.Seek(size + (size & 1), SeekOrigin.Current);
            }
            return false;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
