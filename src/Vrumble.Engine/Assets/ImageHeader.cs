/*
 * Finds width and height by checking the leading bytes for a PNG signature, then for a JPEG one,
 * whose segments it walks up to the frame header. The path overload reads the start of the file
 * and passes it to the span overload; unknown or incomplete data yields false.
 */
using System.Buffers.Binary;

namespace Vrumble.Engine;

/// <summary>Reads a picture's size from its header without decoding it (PNG and JPEG).</summary>
public static class ImageHeader
{
    public static bool TryReadSize(string path, out int width, out int height)
    {
        width = height = 0;
        try
        {
            using var f = File.OpenRead(path);
            // At most 64 KB is read, so a JPEG whose frame header lies beyond that reports false.
            var head = new byte[Math.Min(64 * 1024, (int)Math.Min(f.Length, int.MaxValue))];
            int n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            return TryReadSize(head.AsSpan(0, n), out width, out height);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length >= 24 && data[0] == 0x89 && data[1] == (byte)'P' && data[2] == (byte)'N' && data[3] == (byte)'G'
            && data[12] == (byte)'I' && data[13] == (byte)'H' && data[14] == (byte)'D' && data[15] == (byte)'R')
        {
            width = (int)BinaryPrimitives.ReadUInt32BigEndian(data[16..]);
            height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[20..]);
            // A value with its top bit set turns negative in the cast and fails here too; the
            // largest accepted side is 32767.
            return width > 0 && height > 0 && width < 1 << 15 && height < 1 << 15;
        }
        if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8)
        {
            int i = 2;
            while (i + 9 < data.Length)
            {
                if (data[i] != 0xFF) { i++; continue; }
                byte marker = data[i + 1];
                // These markers stand alone with no length field, so only their two bytes are
                // skipped.
                if (marker == 0xD8 || marker == 0x01 || (marker >= 0xD0 && marker <= 0xD7)) { i += 2; continue; }
                int len = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 2)..]);
                // C4, C8 and CC fall inside the frame header range but do not carry a picture
                // size.
                bool sof = marker >= 0xC0 && marker <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
                if (sof)
                {
                    height = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 5)..]);
                    width = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 7)..]);
                    return width > 0 && height > 0;
                }
                // The length counts its own two bytes but not the marker's: a length of 16 moves
                // on by 18.
                i += 2 + len;
            }
        }
        return false;
    }
}
