using System.Globalization;

namespace Vrumble.Engine;

/// <summary>A rectangle in desktop coordinates (a window's client area or a monitor).</summary>
public readonly record struct WindowRect(int x, int y, int width, int height)
{
    public long Overlap(WindowRect o)
    {
        long w = Math.Min((long)x + width, (long)o.x + o.width) - Math.Max(x, o.x);
        long h = Math.Min((long)y + height, (long)o.y + o.height) - Math.Max(y, o.y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{width}x{height} at {x},{y}");
}

/// <summary>
/// The window's size, place and fullscreen state, kept with the stored settings (<see cref="PlayerPrefs"/>, written
/// atomically) so the next run opens where the player left it. What is read back is outside input: a monitor may
/// have gone, or the file been edited, so <see cref="Fit"/> always brings the window back onto a screen.
/// </summary>
public static class WindowPlacement
{
    public const string XKey = "Window.X", YKey = "Window.Y", WidthKey = "Window.Width", HeightKey = "Window.Height";
    public const string FullscreenKey = "Window.Fullscreen";

    /// <summary>Smallest and largest window side the program accepts (as <c>--window</c> does).</summary>
    public const int MinSide = 64, MaxSide = 16384;

    /// <summary>The stored windowed rectangle, if a whole one is stored.</summary>
    public static WindowRect? StoredRect()
    {
        if (!PlayerPrefs.HasKey(XKey) || !PlayerPrefs.HasKey(YKey) || !PlayerPrefs.HasKey(WidthKey) || !PlayerPrefs.HasKey(HeightKey)) return null;
        return new WindowRect(PlayerPrefs.GetInt(XKey), PlayerPrefs.GetInt(YKey), PlayerPrefs.GetInt(WidthKey), PlayerPrefs.GetInt(HeightKey));
    }

    /// <summary>The stored fullscreen state, if any.</summary>
    public static bool? StoredFullscreen() => PlayerPrefs.HasKey(FullscreenKey) ? PlayerPrefs.GetInt(FullscreenKey) != 0 : null;

    /// <summary>Keeps the windowed rectangle; only changed values are set, so an unmoved window writes nothing.</summary>
    public static void StoreRect(WindowRect r)
    {
        SetIfChanged(XKey, r.x);
        SetIfChanged(YKey, r.y);
        SetIfChanged(WidthKey, r.width);
        SetIfChanged(HeightKey, r.height);
    }

    public static void StoreFullscreen(bool on) => SetIfChanged(FullscreenKey, on ? 1 : 0);

    private static void SetIfChanged(string key, int value)
    {
        if (!PlayerPrefs.HasKey(key) || PlayerPrefs.GetInt(key) != value) PlayerPrefs.SetInt(key, value);
    }

    /// <summary>
    /// Where a window asked for at <paramref name="wanted"/> may open: a size outside <see cref="MinSide"/>…<see cref="MaxSide"/>
    /// takes <paramref name="fallbackSize"/>; the window goes onto the monitor it overlaps most (the first, centred,
    /// when it overlaps none), shrinks to that monitor and is moved until all of it is on it.
    /// With no monitor known only the size is checked.
    /// </summary>
    public static WindowRect Fit(WindowRect wanted, ReadOnlySpan<WindowRect> monitors, (int width, int height) fallbackSize)
    {
        int w = wanted.width, h = wanted.height;
        if (w is < MinSide or > MaxSide || h is < MinSide or > MaxSide) (w, h) = fallbackSize;
        var r = new WindowRect(wanted.x, wanted.y, w, h);

        int best = -1;
        long bestArea = 0;
        for (int i = 0; i < monitors.Length; i++)
        {
            var m = monitors[i];
            if (m.width < 1 || m.height < 1) continue;
            long area = r.Overlap(m);
            if (area > bestArea) { bestArea = area; best = i; }
        }
        bool centre = best < 0;
        if (centre)
        {
            for (int i = 0; i < monitors.Length && best < 0; i++)
                if (monitors[i].width >= 1 && monitors[i].height >= 1) best = i;
            if (best < 0) return r;
        }

        var mon = monitors[best];
        w = Math.Min(w, mon.width);
        h = Math.Min(h, mon.height);
        int x, y;
        if (centre)
        {
            x = mon.x + (mon.width - w) / 2;
            y = mon.y + (mon.height - h) / 2;
        }
        else
        {
            x = (int)Math.Clamp((long)r.x, mon.x, (long)mon.x + mon.width - w);
            y = (int)Math.Clamp((long)r.y, mon.y, (long)mon.y + mon.height - h);
        }
        return new WindowRect(x, y, w, h);
    }
}
