namespace Vrumble.Engine;

/// <summary>
/// Cuts fill work from a draw list without changing the picture (software rasterising is bound by it): walking from
/// the topmost command down, it remembers the rectangles later opaque pictures and rectangles hide, skips what lies
/// wholly under them or off screen, trims an upright picture's rows to the ones with visible pixels and to the part
/// not hidden above or below it, marks pictures whose every sampled pixel is opaque for drawing without blending,
/// folds translucent full-window shades into the colour of what lies beneath them (<see cref="Tone"/>), and tells
/// whether the clear shows at all. Needs the pictures' row facts (<see cref="Texture2D.ReadRows"/>).
/// </summary>
public static class OverdrawCuts
{
    private const float W = Graphics.ReferenceWidth, H = Graphics.ReferenceHeight;
    private const float Far = 1e9f;

    /// <summary>The hidden rectangles met so far, topmost first; and every hidden area in window pixels.</summary>
    private ref struct Covers(Span<Rect> items, Span<PixelRect> pixels, Letterbox box)
    {
        public readonly Span<Rect> items = items;
        public int count;
        public readonly Span<PixelRect> pixels = pixels;
        public int pixelCount;
        public readonly Letterbox box = box;
    }

    /// <param name="foldShades">False keeps full-window shades as fills (a host that cannot change colours per command).</param>
    public static void Apply(DrawList list, bool foldShades = true) => Apply(list, Letterbox.For(W, H), foldShades);

    /// <param name="box">Where the picture lands in the window: hidden parts are left out in whole window pixels.</param>
    /// <param name="foldShades">False keeps full-window shades as fills (a host that cannot change colours per command).</param>
    public static void Apply(DrawList list, in Letterbox box, bool foldShades = true)
    {
        var items = list.MutableItems;
        list.TrimPieces(0);
        SkipClippedAway(items);
        var covers = new Covers(stackalloc Rect[32], stackalloc PixelRect[256], box);
        int depth = 0;
        // The clips met on the way down (each end of a clip carries its area), and where a cover may hide.
        Span<Rect> clips = stackalloc Rect[MaxClips];
        var within = Everywhere;
        var tone = default(Tone);
        Span<Band> bands = stackalloc Band[MaxBands];
        int bandCount = 0;
        for (int i = items.Length - 1; i >= 0; i--)
        {
            ref var c = ref items[i];
            c.tone = tone;
            switch (c.kind)
            {
                case DrawKind.EndClip:
                    if (depth < MaxClips) clips[depth] = c.dest;
                    depth++;
                    within = Within(clips, depth);
                    break;
                case DrawKind.BeginClip:
                    if (depth > 0) depth--;
                    within = Within(clips, depth);
                    break;
                case DrawKind.Texture:
                    int above = covers.pixelCount;
                    Picture(ref c, in within, ref covers, bands[..bandCount]);
                    // What is drawn unblended has no clear cells to leave out.
                    if (c.opaque) c.cells = false;
                    Occlude(list, ref c, true, depth == 0 ? null : within, ref covers, above);
                    break;
                case DrawKind.Rectangle:
                    if (c.color.a <= 0f || c.dest.width <= 0f || c.dest.height <= 0f || Hidden(c.dest, in covers)) { c.skipped = true; break; }
                    if (foldShades && depth == 0 && c.color.a < 1f && FillsScreen(c.dest))
                    {
                        // A translucent shade over the whole window: darken what is beneath instead of filling again.
                        c.skipped = true;
                        tone = tone.Under(AsDrawn(c.color));
                        for (int b = 0; b < bandCount; b++) bands[b].inner = bands[b].inner.Under(AsDrawn(c.color));
                        break;
                    }
                    if (foldShades && depth == 0 && c.color.a < 1f && bandCount < MaxBands && c.dest.width * c.dest.height >= MinBand
                        && !TouchesAny(c.dest, bands[..bandCount]) && LargestHidden(c.dest, in covers) <= 0.25f * c.dest.width * c.dest.height)
                    {
                        // A translucent shade over a part of it (a sidebar, a band, a bar): what lies beneath is drawn
                        // in pieces, the part under the shade darkened. Not where a panel above hides much of it: the
                        // pieces beneath go round the panel instead, which saves more. Shades folded so are kept
                        // apart, so each piece beneath takes one of them at most.
                        c.skipped = true;
                        bands[bandCount++] = new Band { shade = i, area = c.dest, inner = tone.Under(AsDrawn(c.color)) };
                        break;
                    }
                    Hole(ref c, c.dest, in covers);
                    Split(ref c, c.dest, bands[..bandCount]);
                    Occlude(list, ref c, false, null, ref covers, covers.pixelCount);
                    if (c.color.a >= 1f) AddCover(c.dest, 0f, 0f, in within, ref covers);
                    break;
                case DrawKind.RectangleLines:
                    if (c.color.a <= 0f || Hidden(c.dest, in covers)) c.skipped = true;
                    break;
                case DrawKind.Text:
                    // Text behind a window drawn over it (a book's page under the next one).
                    if (c.color.a <= 0f || Hidden(Bounds(in c), in covers)) c.skipped = true;
                    break;
            }
            if (bandCount > 0 && !c.skipped && !c.HasBand && c.kind is not (DrawKind.BeginClip or DrawKind.EndClip))
            {
                // Text, turned or flipped pictures reaching under one: drawn in parts, clipped inside and outside.
                var bounds = Bounds(in c);
                for (int b = 0; b < bandCount; b++)
                {
                    if (bands[b].shade <= i || !Touches(bounds, bands[b].area)) continue;
                    if (b == 0) (c.band, c.bandTone) = (bands[b].area, bands[b].inner);
                    else (c.band2, c.band2Tone) = (bands[b].area, bands[b].inner);
                    c.bandByClip = true;
                }
            }
        }
        list.clearHidden = CoversScreen(in covers) || HiddenParts.CoverAll(list, covers.pixels[..covers.pixelCount], in covers.box);
        list.clearTone = tone;
        // Where the clear shows, it is cleared darkened under the shades too (clearing is nearly free).
        if (!list.clearHidden)
        {
            if (bandCount > 0) (list.clearBand, list.clearBandTone) = (bands[0].area, bands[0].inner);
            if (bandCount > 1) (list.clearBand2, list.clearBand2Tone) = (bands[1].area, bands[1].inner);
        }
    }

    private const int MaxClips = 16;

    private static readonly Rect Everywhere = new(-Far, -Far, 2f * Far, 2f * Far);

    /// <summary>
    /// Where what is drawn at this clip depth hides what lies beneath: inside its clip, drawn less a little on every
    /// side, since the clip's edges are rounded to whole window pixels (nowhere past the clips it keeps track of).
    /// </summary>
    private static Rect Within(ReadOnlySpan<Rect> clips, int depth)
    {
        if (depth == 0) return Everywhere;
        if (depth > clips.Length) return default;
        var k = clips[depth - 1];
        const float edge = 2f;
        return new Rect(k.x + edge, k.y + edge, MathF.Max(0f, k.width - 2f * edge), MathF.Max(0f, k.height - 2f * edge));
    }

    /// <summary>A shade over part of the window folded into the pieces beneath it (<see cref="DrawCommand.band"/>).</summary>
    private struct Band
    {
        public int shade;
        public Rect area;
        public Tone inner;
    }

    /// <summary>Shades over part of the window folded at most (a command has room for as many parts under them).</summary>
    private const int MaxBands = 2;

    private static bool TouchesAny(in Rect r, ReadOnlySpan<Band> bands)
    {
        foreach (ref readonly var b in bands)
            if (Touches(r, b.area)) return true;
        return false;
    }

    /// <summary>Smallest shade worth folding in part (reference pixels²): below it the extra pieces cost more.</summary>
    private const float MinBand = 0.05f * W * H;

    /// <summary>A rectangle holding everything a command may fill.</summary>
    private static Rect Bounds(in DrawCommand c)
    {
        switch (c.kind)
        {
            case DrawKind.Texture when c.rotation != 0f:
                float rx = MathF.Max(MathF.Abs(c.origin.X), MathF.Abs(c.dest.width - c.origin.X));
                float ry = MathF.Max(MathF.Abs(c.origin.Y), MathF.Abs(c.dest.height - c.origin.Y));
                float r = MathF.Sqrt(rx * rx + ry * ry) + 1f;
                return new Rect(c.dest.x - r, c.dest.y - r, 2f * r, 2f * r);
            case DrawKind.Texture:
                return new Rect(c.dest.x - c.origin.X, c.dest.y - c.origin.Y, c.dest.width, c.dest.height);
            case DrawKind.RectangleLines:
                return new Rect(c.dest.x - c.rotation, c.dest.y - c.rotation, c.dest.width + 2f * c.rotation, c.dest.height + 2f * c.rotation);
            case DrawKind.Text when c.font is not null:
                float size = c.dest.height;
                // Glyphs may overhang their advance a little either side.
                return new Rect(c.dest.x - size, c.dest.y - size, c.font.MeasureWidth(c.TextSpan, size, c.rotation) + 2f * size, c.font.LineHeight(size) + 2f * size);
            default:
                return c.dest;
        }
    }

    private static bool Touches(in Rect a, in Rect b) => a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    /// <summary>Marks the parts of an upright picture or rectangle under the folded shades, to be drawn darkened.</summary>
    private static void Split(ref DrawCommand c, Rect d, ReadOnlySpan<Band> bands)
    {
        for (int b = 0; b < bands.Length; b++)
        {
            var part = DrawList.Intersect(d, bands[b].area);
            if (part.width <= 0f || part.height <= 0f) continue;
            c.dest = d;
            c.origin = default;
            if (b == 0) (c.band, c.bandTone) = (part, bands[b].inner);
            else (c.band2, c.band2Tone) = (part, bands[b].inner);
        }
    }

    private static bool FillsScreen(in Rect r) => r.x <= 0f && r.y <= 0f && r.x + r.width >= W && r.y + r.height >= H;

    /// <summary>The colour as the window would blend it (8 bits a channel), so the fold matches the fill it replaces.</summary>
    private static Color AsDrawn(Color c)
    {
        static float Q(float v) => MathF.Floor(Math.Clamp(v, 0f, 1f) * 255f + 0.5f) / 255f;
        return new Color(Q(c.r), Q(c.g), Q(c.b), Q(c.a));
    }

    /// <summary>Skips upright pictures and rectangles that lie wholly outside their clip (a scrolled list's far items).</summary>
    private static void SkipClippedAway(Span<DrawCommand> items)
    {
        Span<Rect> clips = stackalloc Rect[16];
        int depth = 0, ignored = 0;
        clips[0] = new Rect(0, 0, W, H);
        for (int i = 0; i < items.Length; i++)
        {
            ref var c = ref items[i];
            switch (c.kind)
            {
                case DrawKind.BeginClip:
                    if (depth + 1 < clips.Length) { clips[depth + 1] = DrawList.Intersect(clips[depth], c.dest); depth++; }
                    else ignored++;
                    break;
                case DrawKind.EndClip:
                    // An end of clip carries the area it ends, for the walk down from the top (an unknown one: none).
                    c.dest = ignored > 0 || depth == 0 ? default : clips[depth];
                    if (ignored > 0) ignored--;
                    else if (depth > 0) depth--;
                    break;
                case DrawKind.Texture or DrawKind.Rectangle or DrawKind.RectangleLines when depth > 0:
                    if (c.kind == DrawKind.Texture && c.rotation != 0f) break;
                    var d = c.kind == DrawKind.Texture ? new Rect(c.dest.x - c.origin.X, c.dest.y - c.origin.Y, c.dest.width, c.dest.height) : c.dest;
                    ref readonly var k = ref clips[depth];
                    if (d.x >= k.x + k.width || d.x + d.width <= k.x || d.y >= k.y + k.height || d.y + d.height <= k.y) c.skipped = true;
                    break;
            }
        }
    }

    private static void Picture(ref DrawCommand c, in Rect within, ref Covers covers, ReadOnlySpan<Band> bands)
    {
        var t = c.texture;
        if (t is null || c.color.a <= 0f) { c.skipped = true; return; }
        if (c.rotation != 0f)
        {
            // A turned wheel behind a window drawn over it.
            if (Hidden(Bounds(in c), in covers)) c.skipped = true;
            return;
        }
        float x = c.dest.x - c.origin.X, y = c.dest.y - c.origin.Y, w = c.dest.width, h = c.dest.height;
        if (w <= 0f || h <= 0f || x >= W || x + w <= 0f || y >= H || y + h <= 0f) { c.skipped = true; return; }
        var src = c.source;
        // Flipped pictures keep their rows as they are; only hiding them whole applies.
        bool upright = src.width > 0f && src.height > 0f;
        float top = y, bottom = y + h;
        if (upright)
        {
            // Keep a row of margin: bilinear sampling spreads the edge row half a texel outwards.
            float k = h / src.height;
            float rowTop = MathF.Max(src.y, t.contentTop - 1), rowBottom = MathF.Min(src.y + src.height, (float)t.contentBottom + 1);
            if (rowBottom <= rowTop) { c.skipped = true; return; }
            top = y + (rowTop - src.y) * k;
            bottom = y + (rowBottom - src.y) * k;
        }
        for (int i = 0; i < covers.count; i++)
        {
            ref readonly var r = ref covers.items[i];
            if (r.x > x || r.x + r.width < x + w) continue;
            if (r.y <= top && r.y + r.height >= bottom) { c.skipped = true; return; }
            if (!upright) continue;
            if (r.y <= top && r.y + r.height > top) top = r.y + r.height;
            else if (r.y < bottom && r.y + r.height >= bottom) bottom = r.y;
        }
        if (!upright) return;
        if (top > y || bottom < y + h)
        {
            float k = src.height / h;
            var trimmed = new Rect(src.x, src.y + (top - y) * k, src.width, (bottom - top) * k);
            c.source = trimmed;
            c.dest = new Rect(x, top, w, bottom - top);
            c.origin = default;
            src = trimmed;
            y = top;
            h = bottom - top;
        }
        Hole(ref c, new Rect(x, y, w, h), in covers);
        Split(ref c, new Rect(x, y, w, h), bands);
        if (t.emptyCells is not null)
        {
            c.cells = true;
            c.dest = new Rect(x, y, w, h);
            c.origin = default;
        }
        if (c.color.a < 1f) return;
        // Unblended only when the rows it samples, with the bilinear neighbours, are all opaque.
        float needTop = MathF.Max(0f, MathF.Floor(src.y) - 1f), needBottom = MathF.Min(t.height, MathF.Ceiling(src.y + src.height) + 1f);
        if (t.opaqueBottom <= t.opaqueTop || t.opaqueTop > needTop || t.opaqueBottom < needBottom)
        {
            // Rows not opaque edge to edge may still be across the columns it samples (a panel's middle).
            if (!t.wrapRepeat && t.OpaqueArea((int)MathF.Max(0f, MathF.Floor(src.x) - 1f), (int)MathF.Min(t.width, MathF.Ceiling(src.x + src.width) + 1f), (int)needTop, (int)needBottom))
            {
                c.opaque = true;
                AddCover(new Rect(x, y, w, h), 0f, 0f, in within, ref covers);
                return;
            }
            if (t.opaqueBottom <= t.opaqueTop)
            {
                CoverBlock(t, src, new Rect(x, y, w, h), in within, ref covers);
                return;
            }
        }
        else c.opaque = true;
        float oTop = MathF.Max(src.y, t.opaqueTop), oBottom = MathF.Min(src.y + src.height, t.opaqueBottom);
        if (oBottom <= oTop)
        {
            CoverBlock(t, src, new Rect(x, y, w, h), in within, ref covers);
            return;
        }
        float scale = h / src.height;
        // Where the opaque rows end inside the quad, or the row just past its edge is not opaque, bilinear
        // sampling blends the pixels within half a texel of that edge: the hidden area stops short there. A quad's
        // own edges cover exactly the pixels they would cover for what is under them.
        float insetTop = oTop > src.y || (src.y >= 1f && t.opaqueTop > MathF.Floor(src.y) - 1f) ? 0.5f * scale : 0f;
        float yMax = src.y + src.height;
        float insetBottom = oBottom < yMax || (yMax <= t.height - 1 && t.opaqueBottom < MathF.Ceiling(yMax) + 1f) ? 0.5f * scale : 0f;
        AddCover(new Rect(x, y + (oTop - src.y) * scale, w, (oBottom - oTop) * scale), insetTop, insetBottom, in within, ref covers);
    }

    /// <summary>
    /// What a blended picture hides anyway: its block of opaque texels (a card's border, a price tag's middle), mapped
    /// onto where it is drawn.
    /// </summary>
    private static void CoverBlock(Texture2D t, Rect src, Rect d, in Rect within, ref Covers covers)
    {
        if (!t.OpaqueBlock(src, out var s)) return;
        float kx = d.width / src.width, ky = d.height / src.height;
        AddCover(new Rect(d.x + (s.x - src.x) * kx, d.y + (s.y - src.y) * ky, s.width * kx, s.height * ky), 0f, 0f, in within, ref covers);
    }

    /// <summary>Smallest hidden part worth drawing a command in pieces around (reference pixels²).</summary>
    private const float MinHole = 64f * 64f;

    /// <summary>
    /// Leaves out of an upright picture or rectangle the largest parts of it that covers hide (a window, a panel, a
    /// row of cards over the road): it is then drawn as the pieces around them. The pieces meet exactly where the
    /// whole would have been cut, so they fill the same pixels with the same samples.
    /// </summary>
    private static void Hole(ref DrawCommand c, Rect d, in Covers covers)
    {
        if (c.kind == DrawKind.Texture && (c.source.width <= 0f || c.source.height <= 0f)) return;
        for (int h = 0; h < DrawCommand.MaxHoles; h++)
        {
            // The largest part left, less what it shares with those already taken.
            float best = MinHole;
            Rect pick = default;
            for (int i = 0; i < covers.count; i++)
            {
                var r = DrawList.Intersect(d, covers.items[i]);
                float area = r.width * r.height;
                for (int j = 0; j < h && area > best; j++)
                {
                    var shared = DrawList.Intersect(r, c.holes[j]);
                    area -= shared.width * shared.height;
                }
                if (area > best) { best = area; pick = r; }
            }
            if (best <= MinHole) return;
            c.dest = d;
            c.origin = default;
            c.holes[h] = pick;
        }
    }

    private static float LargestHidden(Rect d, in Covers covers) => LargestHidden(d, in covers, out _);

    /// <summary>The largest part of a rectangle one cover hides, and its area.</summary>
    private static float LargestHidden(Rect d, in Covers covers, out Rect part)
    {
        float best = 0f;
        part = default;
        for (int i = 0; i < covers.count; i++)
        {
            var r = DrawList.Intersect(d, covers.items[i]);
            float area = r.width * r.height;
            if (area > best) { best = area; part = r; }
        }
        return best;
    }

    /// <summary>Remembers a hidden area, pulled in at the top and bottom where its edge pixels blend, inside <paramref name="within"/>.</summary>
    private static void AddCover(Rect r, float insetTop, float insetBottom, in Rect within, ref Covers covers)
    {
        // Edges at or past the screen's reach as far as anything could; inside a clip, only as far as it.
        float top = r.y + insetTop, bottom = r.y + r.height - insetBottom;
        // The hidden pixels too stay inside the clip (a card in a scrolled list hides nothing outside it).
        float px0 = MathF.Max(r.x, within.x), py0 = MathF.Max(top, within.y);
        float px1 = MathF.Min(r.x + r.width, within.x + within.width), py1 = MathF.Min(bottom, within.y + within.height);
        if (px1 > px0 && py1 > py0)
            HiddenParts.Add(HiddenParts.Inside(in covers.box, new Rect(px0, py0, px1 - px0, py1 - py0)), covers.pixels, ref covers.pixelCount);
        float x0 = r.x <= 0f ? -Far : r.x, y0 = top <= 0f ? -Far : top;
        float x1 = r.x + r.width >= W ? Far : r.x + r.width, y1 = bottom >= H ? Far : bottom;
        x0 = MathF.Max(x0, within.x); y0 = MathF.Max(y0, within.y);
        x1 = MathF.Min(x1, within.x + within.width); y1 = MathF.Min(y1, within.y + within.height);
        if (x1 <= x0 || y1 <= y0) return;
        var cover = new Rect(x0, y0, x1 - x0, y1 - y0);
        var all = covers.items;
        if (covers.count < all.Length) { all[covers.count++] = cover; return; }
        // Full: keep the larger ones.
        int smallest = 0;
        for (int i = 1; i < all.Length; i++)
            if (Size(all[i]) < Size(all[smallest])) smallest = i;
        if (Size(cover) > Size(all[smallest])) all[smallest] = cover;
    }

    /// <summary>
    /// Cuts an upright picture or rectangle round the window pixels hidden above it; a picture's opaque cells then
    /// hide what lies beneath (inside a clip, only the pixels within it: the car on the garage's stage).
    /// </summary>
    /// <param name="clip">The area a clip leaves drawn (<see cref="Within"/>); none outside clips.</param>
    /// <param name="above">How many of the hidden areas lie above it (the rest are its own).</param>
    private static void Occlude(DrawList list, ref DrawCommand c, bool mayCover, Rect? clip, ref Covers covers, int above)
    {
        if (c.skipped || c.bandByClip || c.dest.width <= 0f || c.dest.height <= 0f) return;
        if (c.kind == DrawKind.Texture && (c.rotation != 0f || c.source.width <= 0f || c.source.height <= 0f)) return;
        HiddenParts.Cut(list, ref c, covers.pixels[..above], in covers.box);
        if (!mayCover || c.skipped || c.kind != DrawKind.Texture || c.opaque) return;
        Span<PixelRect> own = stackalloc PixelRect[128];
        int n = HiddenParts.OpaqueCells(in c, in covers.box, own);
        if (clip is { } k)
        {
            var inside = HiddenParts.Inside(in covers.box, k);
            for (int i = 0; i < n; i++)
            {
                ref var r = ref own[i];
                r = new PixelRect { x0 = Math.Max(r.x0, inside.x0), y0 = Math.Max(r.y0, inside.y0), x1 = Math.Min(r.x1, inside.x1), y1 = Math.Min(r.y1, inside.y1) };
            }
        }
        for (int i = 0; i < n; i++) HiddenParts.Add(own[i], covers.pixels, ref covers.pixelCount);
    }

    private static float Size(in Rect r) => MathF.Min(r.width, W) * MathF.Min(r.height, H);

    private static bool Hidden(Rect d, in Covers covers)
    {
        for (int i = 0; i < covers.count; i++)
        {
            ref readonly var r = ref covers.items[i];
            if (r.x <= d.x && r.y <= d.y && r.x + r.width >= d.x + d.width && r.y + r.height >= d.y + d.height) return true;
        }
        return false;
    }

    /// <summary>True when the full-width hidden bands leave no row of the screen uncovered.</summary>
    private static bool CoversScreen(in Covers covers)
    {
        float reached = 0f;
        while (reached < H)
        {
            float best = reached;
            for (int i = 0; i < covers.count; i++)
            {
                ref readonly var r = ref covers.items[i];
                if (r.x <= 0f && r.x + r.width >= W && r.y <= reached && r.y + r.height > best) best = r.y + r.height;
            }
            if (best <= reached) return false;
            reached = best;
        }
        return true;
    }
}
