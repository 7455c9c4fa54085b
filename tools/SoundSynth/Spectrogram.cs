/*
 * Turns a WAV file into a picture by taking the spectrum of one 2048-sample window per pixel
 * column. Write drives the work: Wav.Decode supplies the samples, Fft transforms each window in
 * place, and colours are picked from its bins. Png then packs the pixels into chunks through
 * Chunk, which relies on BE for big-endian integers and Crc for checksums. No state outlives a
 * call.
 */
using System.IO.Compression;
using System.Numerics;

namespace SoundSynth;

/// <summary>Draws a WAV as a log-frequency spectrogram PNG, to look at a mix when listening is not possible.</summary>
public static class Spectrogram
{
    public static void Write(string wavPath, string pngPath, double seconds = 12)
    {
        var w = Wav.Decode(File.ReadAllBytes(wavPath));
        int sr = w.SampleRate;
        const int fft = 2048, height = 256;
        int hop = sr / 100;                                   // 10 ms a column
        int total = Math.Min(w.Samples.Length, (int)(seconds * sr));
        // Subtracting fft keeps the last window inside the samples. 12 s at 44100 Hz gives (529200
        // - 2048) / 441 = 1195 columns.
        int width = Math.Max(1, (total - fft) / hop);
        var img = new byte[width * height * 3];
        var buf = new Complex[fft];
        double fLow = 40, fHigh = sr / 2.0;
        for (int x = 0; x < width; x++)
        {
            for (int i = 0; i < fft; i++)
            {
                // The Hann taper brings both window ends to 0, so cutting the signal there does
                // not smear energy across the bins.
                double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (fft - 1));
                buf[i] = w.Samples[x * hop + i] / 32768.0 * hann;
            }
            Fft(buf);
            for (int y = 0; y < height; y++)
            {
                // Row 0 is fHigh and row 255 is fLow, with equal frequency ratios between rows.
                // The top row works out to bin 1024, hence the cap at 1023.
                double f = fLow * Math.Pow(fHigh / fLow, (double)(height - 1 - y) / (height - 1));
                int bin = Math.Min(fft / 2 - 1, (int)(f / sr * fft));
                // A full-scale sine under a Hann window peaks near fft / 4 = 512, so dividing by
                // that puts it at about 0 dB. The 1e-9 keeps the logarithm finite on silence.
                double db = 20 * Math.Log10(buf[bin].Magnitude / (fft / 4.0) + 1e-9);
                // -90 dB and below map to 0, -10 dB and above to 1.
                double v = Math.Clamp((db + 90) / 80, 0, 1);
                int o = (y * width + x) * 3;
                // Dark blue through orange to white: quiet to loud.
                img[o] = (byte)(255 * Math.Min(1, v * 1.6));
                img[o + 1] = (byte)(255 * Math.Clamp(v * 1.6 - 0.5, 0, 1));
                img[o + 2] = (byte)(255 * Math.Clamp(0.35 + v - v * v * 1.4, 0, 1));
            }
        }
        File.WriteAllBytes(pngPath, Png(img, width, height));
    }

    /// <summary>
    /// In-place forward transform, radix 2: the length must be a power of two.
    /// </summary>
    static void Fft(Complex[] a)
    {
        int n = a.Length;
        // Puts the input in bit-reversed order, which the butterflies below need. j counts with
        // its bits mirrored: for n = 8, i = 1, 2, 3 give j = 4, 2, 6. The i < j test swaps each
        // pair once; without it a second swap would undo the first.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        // Merges pairs of half-length spectra, doubling len until one spectrum covers the array. u
        // and v are read before either slot is overwritten.
        for (int len = 2; len <= n; len <<= 1)
        {
            var wl = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                Complex wk = 1;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * wk;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    wk *= wl;
                }
            }
        }
    }

    static byte[] Png(byte[] rgb, int width, int height)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // PNG wants a filter type before each row; 0 means the pixels are stored unfiltered.
            raw.WriteByte(0);
            raw.Write(rgb, y * width * 3, width * 3);
        }
        var z = new MemoryStream();
        // Disposing the ZLibStream writes out the end of the compressed data, so it must happen
        // before z.ToArray() below.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(zs);

        var o = new MemoryStream();
        o.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BE(ihdr, 0, width); BE(ihdr, 4, height);
        ihdr[8] = 8; ihdr[9] = 2;                             // 8-bit RGB
        Chunk(o, "IHDR", ihdr);
        Chunk(o, "IDAT", z.ToArray());
        Chunk(o, "IEND", []);
        return o.ToArray();
    }

    static void BE(byte[] b, int at, int v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    /// <summary>
    /// The length field counts data alone, while the CRC covers type and data, which is why the two
    /// are joined in td. type must be four ASCII characters.
    /// </summary>
    static void Chunk(Stream o, string type, byte[] data)
    {
        var len = new byte[4]; BE(len, 0, data.Length);
        o.Write(len);
        var td = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) td[i] = (byte)type[i];
        data.CopyTo(td, 4);
        o.Write(td);
        var crc = new byte[4]; BE(crc, 0, (int)Crc(td));
        o.Write(crc);
    }

    /// <summary>
    /// Bitwise CRC-32 in its reflected form, as PNG requires: start from all ones, shift right,
    /// invert at the end.
    /// </summary>
    static uint Crc(byte[] d)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in d)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
