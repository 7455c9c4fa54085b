/*
 * Converts between float samples and WAV bytes. Encode writes one fixed layout, a 44-byte header
 * followed by the samples. Decode is more lenient about layout: it steps over unknown chunks and
 * accepts more than one channel, but insists on 16-bit PCM and on sizes that agree with each
 * other. It returns an Info, whose Samples are the raw 16-bit values, not scaled back to floats.
 */
namespace SoundSynth;

/// <summary>16-bit PCM mono WAV files: the only format the game's sounds ship in.</summary>
public static class Wav
{
    public static byte[] Encode(float[] samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        // The stream wraps the array itself, so writes land directly in bytes and cannot go past
        // its end. The header fields must therefore add up to exactly 44 bytes. BinaryWriter
        // stores numbers little-endian, as WAV needs.
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        // Counts everything after the first 8 bytes: 100 samples make a 244-byte file and a size
        // of 236. Decode rejects the file if this is off.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        // Size of the fmt body, the six fields from the format code to the bit depth.
        w.Write(16);
        w.Write((short)1);          // PCM
        w.Write((short)1);          // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);    // byte rate
        w.Write((short)2);          // block align
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (float s in samples)
        {
            // Round to nearest rather than truncate, so silence stays exactly 0.
            double v = Math.Round(Math.Clamp(s, -1f, 1f) * 32767.0);
            w.Write((short)v);
        }
        return bytes;
    }

    public sealed record Info(int Channels, int SampleRate, int BitsPerSample, short[] Samples)
    {
        public double Seconds => (double)Samples.Length / SampleRate;
    }

    /// <summary>Reads a PCM WAV, walking the chunks; throws InvalidDataException on anything malformed.</summary>
    public static Info Decode(byte[] bytes)
    {
        // The length test comes first, so the slices after it are not taken from an array too
        // short to hold them.
        if (bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int riffSize = BitConverter.ToInt32(bytes, 4);
        // Must match exactly, so both a truncated file and one with extra bytes at the end are
        // refused.
        if (riffSize != bytes.Length - 8)
            throw new InvalidDataException($"RIFF size {riffSize} does not match file length {bytes.Length}");

        int pos = 12;
        int channels = 0, rate = 0, bits = 0;
        bool haveFmt = false;
        // A chunk header takes 8 bytes. With fewer left the walk ends and falls through to the
        // exception at the bottom.
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.AsSpan(pos, 4);
            int size = BitConverter.ToInt32(bytes, pos + 4);
            int body = pos + 8;
            // Sizes are read as signed, so one above int.MaxValue shows up as negative. Letting it
            // through would move pos backwards.
            if (size < 0 || body + size > bytes.Length)
                throw new InvalidDataException("chunk runs past the end of the file");
            if (id.SequenceEqual("fmt "u8))
            {
                // The fields below use 16 bytes. A longer fmt chunk is accepted and its extra
                // bytes are skipped.
                if (size < 16) throw new InvalidDataException("fmt chunk too short");
                short format = BitConverter.ToInt16(bytes, body);
                if (format != 1) throw new InvalidDataException($"format {format} is not PCM");
                channels = BitConverter.ToInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
                int byteRate = BitConverter.ToInt32(bytes, body + 8);
                short align = BitConverter.ToInt16(bytes, body + 12);
                bits = BitConverter.ToInt16(bytes, body + 14);
                // The header states the same facts twice, and both must agree: mono 16-bit at
                // 22050 Hz needs an align of 2 and a byte rate of 44100.
                if (align != channels * bits / 8 || byteRate != rate * align)
                    throw new InvalidDataException("inconsistent block align or byte rate");
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The samples cannot be interpreted without the channel count and bit depth, so
                // fmt has to come first.
                if (!haveFmt) throw new InvalidDataException("data chunk before fmt chunk");
                if (bits != 16) throw new InvalidDataException($"{bits}-bit samples, expected 16");
                if (size % (2 * channels) != 0) throw new InvalidDataException("data size is not a whole number of frames");
                var samples = new short[size / 2];
                // BlockCopy counts in bytes, so it takes size and not the sample count.
                Buffer.BlockCopy(bytes, body, samples, 0, size);
                // Returns at the first data chunk; chunks after it are not examined.
                return new Info(channels, rate, bits, samples);
            }
            // RIFF pads odd-sized chunks with one byte that size leaves out: a 5-byte body is
            // followed by the next header 6 bytes on.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
