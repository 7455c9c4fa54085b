using StbImageSharp;

namespace EndToEnd;

/// <summary>A decoded screenshot, RGBA, with small helpers to ask what a player would see.</summary>
public sealed class Picture
{
    public readonly int width, height;
    private readonly byte[] _rgba;

    private Picture(ImageResult image)
    {
        width = image.Width;
        height = image.Height;
        _rgba = image.Data;
    }

    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        using var f = File.OpenRead(path);
        return new Picture(ImageResult.FromStream(f, ColorComponents.RedGreenBlueAlpha));
    }

    public (byte r, byte g, byte b) this[int x, int y]
    {
        get
        {
            int i = (y * width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    /// <summary>Pixels whose largest channel difference from <paramref name="other"/> exceeds <paramref name="tolerance"/>, and the largest difference.</summary>
    public (int count, int largest) Differences(Picture other, int tolerance)
    {
        Assert.Equal((width, height), (other.width, other.height));
        int count = 0, largest = 0;
        for (int i = 0; i < _rgba.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(_rgba[i] - other._rgba[i]), Math.Max(Math.Abs(_rgba[i + 1] - other._rgba[i + 1]), Math.Abs(_rgba[i + 2] - other._rgba[i + 2])));
            if (d > largest) largest = d;
            if (d > tolerance) count++;
        }
        return (count, largest);
    }

    /// <summary>The pixel under a reference point (1920×1080, y down) in a picture letterboxed to this size.</summary>
    public (byte r, byte g, byte b) AtReference(float rx, float ry)
    {
        var (s, ox, oy) = Box();
        return this[Math.Clamp((int)(ox + rx * s), 0, width - 1), Math.Clamp((int)(oy + ry * s), 0, height - 1)];
    }

    private (float scale, float x, float y) Box()
    {
        float s = Math.Min(width / 1920f, height / 1080f);
        return (s, (width - 1920f * s) / 2f, (height - 1080f * s) / 2f);
    }

    /// <summary>Distinct colours (RGB quantised to 5 bits a channel) over a reference rectangle, or the whole picture.</summary>
    public int DistinctColours(float rx = 0, float ry = 0, float rw = 1920, float rh = 1080)
    {
        var (s, ox, oy) = Box();
        int x0 = (int)(ox + rx * s), y0 = (int)(oy + ry * s);
        int x1 = Math.Min(width, (int)(ox + (rx + rw) * s)), y1 = Math.Min(height, (int)(oy + (ry + rh) * s));
        var seen = new HashSet<int>();
        for (int y = Math.Max(0, y0); y < y1; y++)
            for (int x = Math.Max(0, x0); x < x1; x++)
            {
                var (r, g, b) = this[x, y];
                seen.Add((r >> 3) << 10 | (g >> 3) << 5 | b >> 3);
            }
        return seen.Count;
    }

    /// <summary>Share of pixels in a reference rectangle close to a colour (each channel within the tolerance).</summary>
    public double ShareNear((byte r, byte g, byte b) colour, float rx, float ry, float rw, float rh, int tolerance = 24)
    {
        var (s, ox, oy) = Box();
        int x0 = Math.Max(0, (int)(ox + rx * s)), y0 = Math.Max(0, (int)(oy + ry * s));
        int x1 = Math.Min(width, (int)(ox + (rx + rw) * s)), y1 = Math.Min(height, (int)(oy + (ry + rh) * s));
        int near = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = this[x, y];
                all++;
                if (Math.Abs(r - colour.r) <= tolerance && Math.Abs(g - colour.g) <= tolerance && Math.Abs(b - colour.b) <= tolerance) near++;
            }
        return all == 0 ? 0 : near / (double)all;
    }
}
