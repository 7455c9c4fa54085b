using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Vrumble.Engine.Backends.Raylib;

/// <summary>
/// Pictures the fast path would draw wrong (tinted, scaled, turned), drawn into the fast target from copies of what
/// the shaders kept off it draw. A command's pixels depend on its picture, rectangles, size, turn, tint, tone and
/// sampling, and on where its corners fall within window pixels, not on which whole pixel it starts at: so one drawn
/// once, unblended, into a clear page, origin moved by whole pixels only, holds the shader's exact output where the
/// quad covers pixel centres and nothing elsewhere. Drawn back 1:1 at whole pixels, nearest texels, blended, the
/// covered texels (alpha as the shader gave it) blend as the original would and the clear ones leave the window
/// alone, on the fast path. Made only for a command wanted in frames running (a moving thing makes none).
/// </summary>
public sealed partial class RaylibGraphics
{
    /// <summary>Frames running a command must be wanted before its copy is drawn.</summary>
    internal const int DrawnAfterFrames = 3;
    internal const int DrawnPageSize = 2048;
    /// <summary>At most this many pages of copies (16 MiB each).</summary>
    private const int MaxDrawnPages = 4;
    /// <summary>A copy not drawn for this many frames is freed.</summary>
    private const int DrawnIdleFrames = 600;
    /// <summary>Making copies stops for the frame once it has drawn this many pixels of them (one always goes).</summary>
    private const long DrawnPixelsPerFrame = 256 * 1024;
    private const int MaxDrawnWants = 2048;

    /// <summary>Whether tinted, scaled and turned pictures are drawn from copies in the fast target (VRUMBLE_DRAWN_COPIES=0 turns it off, for measuring).</summary>
    public bool drawnCopies { get; set; } = Environment.GetEnvironmentVariable("VRUMBLE_DRAWN_COPIES") != "0";

    /// <summary>What decides a command's pixels, its position taken within one window pixel.</summary>
    internal readonly record struct DrawnKey(Texture2D texture, Rect source, float width, float height, Vector2 origin,
        float rotation, uint tint, Tone tone, bool point, bool plain, float scale, float fracX, float fracY);

    internal sealed class DrawnCopy
    {
        internal DrawnKey key;
        internal object? handle;
        internal int lastWanted, streak, lastUsed;
        internal bool ready;
        internal DrawnPage? page;
        /// <summary>The slot in its page.</summary>
        internal int x, y, w, h;
        /// <summary>The slot's corner from the whole-pixel part of the command's position.</summary>
        internal int left, top;
        /// <summary>The last call that wanted it, drawn again into the page.</summary>
        internal Rect dest;
        internal float boxX, boxY;
        internal int wholeX, wholeY;
    }

    internal sealed class DrawnPage(Raylib_cs.Texture2D texture)
    {
        public readonly Raylib_cs.Texture2D texture = texture;
        public readonly List<(int y, int h, int used)> shelves = new();
        public int nextY, live, lastUsed;
    }

    private readonly Dictionary<DrawnKey, DrawnCopy> _drawn = new();
    private readonly Stack<DrawnCopy> _drawnFree = new();
    private readonly List<DrawnCopy> _drawnGone = new(), _drawnMaking = new();
    private readonly List<DrawnPage> _drawnPages = new();
    private Letterbox _drawnBox;
    /// <summary>Copies are drawn here, then copied into their page's picture (never drawn into itself, so it stays on the fast path).</summary>
    private RenderTexture2D? _drawnScratch;
    private byte[] _drawnBuffer = [];
    /// <summary>A page was made this frame: no more copies are.</summary>
    private bool _drawnPageMade;

    private static uint Pack(RlColor c) => (uint)c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    private static RlColor Unpack(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));

    /// <summary>The ready copy of a call kept off the fast path and the window pixel its whole part lands on; wanting it counts towards making one.</summary>
    private DrawnCopy? DrawnCopyFor(TextureHandle th, Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotation, RlColor tint, bool plain, out int wholeX, out int wholeY)
    {
        float s = _box.scale;
        float tx = _box.x + dest.x * s, ty = _box.y + dest.y * s;
        float fx = MathF.Floor(tx), fy = MathF.Floor(ty);
        wholeX = (int)fx;
        wholeY = (int)fy;
        var key = new DrawnKey(texture, source, dest.width, dest.height, origin, rotation, Pack(tint), _tone, th.point, plain, s, tx - fx, ty - fy);
        if (!_drawn.TryGetValue(key, out var e))
        {
            if (_drawn.Count >= MaxDrawnWants) return null;
            e = _drawnFree.Count > 0 ? _drawnFree.Pop() : new DrawnCopy();
            e.key = key;
            e.lastWanted = -2;
            e.streak = 0;
            e.ready = false;
            e.page = null;
            _drawn[key] = e;
        }
        if (e.ready)
        {
            if (!ReferenceEquals(e.handle, th)) return null;
            e.lastUsed = e.page!.lastUsed = _frameCount;
            return e;
        }
        if (e.lastWanted != _frameCount)
        {
            e.streak = e.lastWanted == _frameCount - 1 ? e.streak + 1 : 1;
            e.lastWanted = _frameCount;
        }
        e.handle = th;
        e.dest = dest;
        e.boxX = _box.x;
        e.boxY = _box.y;
        e.wholeX = wholeX;
        e.wholeY = wholeY;
        return null;
    }

    /// <summary>Draws a call from its copy: the covered rectangle 1:1 at whole window pixels, blended, under the call's scissor.</summary>
    private void DrawFromCopy(DrawnCopy e, int wholeX, int wholeY, TextureHandle th, Texture2D texture)
    {
        // Blended whatever the call was: the copy's clear border must leave the window alone.
        SetBlend(true);
        var tone = _tone;
        _tone = default;
        UseShader(true);
        float s = _box.scale;
        var source = new Rect(e.x, e.y, e.w, e.h);
        var dest = new Rect((wholeX + e.left - _box.x) / s, (wholeY + e.top - _box.y) / s, e.w / s, e.h / s);
        DrawTexturePro(e.page!.texture, ToRl(source), ToRl(dest), Vector2.Zero, 0f, RlColor.White);
        _rec?.DrawnCopy(e, e.page, texture, th.file, source, dest);
        _tone = tone;
    }

    /// <summary>
    /// Once a frame, before drawing: draws the copies wanted in frames running (up to a budget of pixels), frees those
    /// idle for long or whose picture was replaced, forgets wants that lapsed, and drops them all when the window's
    /// letterbox changes. A copy that comes or goes makes a still screen draw afresh.
    /// </summary>
    private void TendDrawnCopies(in Letterbox box)
    {
        if (_drawn.Count == 0 && _drawnPages.Count == 0)
        {
            _drawnBox = box;
            return;
        }
        if (!SameBox(box, _drawnBox))
        {
            DropDrawnCopies(null);
            _drawnBox = box;
            return;
        }
        foreach (var e in _drawn.Values)
        {
            if (e.ready)
            {
                if (_frameCount - e.lastUsed > DrawnIdleFrames || !ReferenceEquals(e.key.texture.handle, e.handle)) _drawnGone.Add(e);
            }
            else if (e.lastWanted < _frameCount - 1 || !ReferenceEquals(e.key.texture.handle, e.handle)) _drawnGone.Add(e);
            else if (e.streak >= DrawnAfterFrames) _drawnMaking.Add(e);
        }
        foreach (var e in _drawnGone) Forget(e);
        _drawnGone.Clear();
        for (int i = _drawnPages.Count - 1; i >= 0; i--)
            if (_drawnPages[i].live == 0 && _frameCount - _drawnPages[i].lastUsed > DrawnIdleFrames) FreePage(_drawnPages[i]);
        if (_drawnMaking.Count > 0 && _awayReady) MakeDrawnCopies();
        _drawnMaking.Clear();
    }

    private void MakeDrawnCopies()
    {
        // Making a 2048 × 2048 target or page takes about 10 ms in the software rasteriser: a frame that makes one
        // draws no copies.
        if (_drawnScratch is null)
        {
            _drawnScratch = BgraTarget.Create(DrawnPageSize, DrawnPageSize);
            if (_drawnScratch is null)
            {
                Debug.LogWarning("The target copies are drawn in could not be made; pictures kept off the fast path are drawn as they are");
                drawnCopies = false;
            }
            return;
        }
        var scratch = _drawnScratch.Value;
        _drawnPageMade = false;
        long left = DrawnPixelsPerFrame;
        DrawnPage? bound = null;
        int from = 0, made = 0;
        for (int i = 0; i < _drawnMaking.Count && left > 0 && !_drawnPageMade; i++)
        {
            var e = _drawnMaking[i];
            Bounds(in e.key, out int x0, out int y0, out int x1, out int y1);
            int w = x1 - x0, h = y1 - y0;
            if (w <= 0 || h <= 0 || !Place(e, w, h)) continue;
            e.left = x0;
            e.top = y0;
            // Slots of different pages may overlap in the scratch target: each page's are copied out before the next's.
            if (bound != e.page)
            {
                if (bound is not null) CopyOut(scratch, from, made);
                bound = e.page!;
                from = made;
                BgraTarget.Begin(scratch);
            }
            DrawInto(e);
            _drawnMaking[made++] = e;
            left -= (long)w * h;
        }
        if (bound is not null) CopyOut(scratch, from, made);
        for (int i = 0; i < made; i++)
        {
            _drawnMaking[i].ready = true;
            _drawnMaking[i].lastUsed = _drawnMaking[i].page!.lastUsed = _frameCount;
        }
        if (made > 0) _generation++;
    }

    private void CopyOut(RenderTexture2D scratch, int from, int to)
    {
        BgraTarget.End();
        for (int i = from; i < to; i++)
        {
            var e = _drawnMaking[i];
            int bytes = e.w * e.h * 4;
            if (_drawnBuffer.Length < bytes) _drawnBuffer = new byte[Math.Max(bytes, 2 * _drawnBuffer.Length)];
            BgraTarget.CopyPart(scratch, e.page!.texture, e.x, e.y, e.w, e.h, _drawnBuffer);
        }
    }

    /// <summary>The window pixels a call's quad may cover, from the whole-pixel part of its position.</summary>
    private static void Bounds(in DrawnKey k, out int x0, out int y0, out int x1, out int y1)
    {
        float ax = -k.origin.X, ay = -k.origin.Y, bx = ax + k.width, by = ay + k.height;
        float minX = MathF.Min(ax, bx), maxX = MathF.Max(ax, bx), minY = MathF.Min(ay, by), maxY = MathF.Max(ay, by);
        if (k.rotation != 0f)
        {
            float r = k.rotation * MathF.PI / 180f, cos = MathF.Cos(r), sin = MathF.Sin(r);
            float cx0 = ax * cos, cx1 = bx * cos, sy0 = ay * sin, sy1 = by * sin;
            float sx0 = ax * sin, sx1 = bx * sin, cy0 = ay * cos, cy1 = by * cos;
            minX = MathF.Min(MathF.Min(cx0 - sy0, cx1 - sy0), MathF.Min(cx0 - sy1, cx1 - sy1));
            maxX = MathF.Max(MathF.Max(cx0 - sy0, cx1 - sy0), MathF.Max(cx0 - sy1, cx1 - sy1));
            minY = MathF.Min(MathF.Min(sx0 + cy0, sx1 + cy0), MathF.Min(sx0 + cy1, sx1 + cy1));
            maxY = MathF.Max(MathF.Max(sx0 + cy0, sx1 + cy0), MathF.Max(sx0 + cy1, sx1 + cy1));
        }
        // The pixels whose centres the quad's box holds, a little wider so rounding in the vertex maths never leaves one out.
        const float slack = 1f / 32f;
        float s = k.scale;
        x0 = (int)MathF.Ceiling(k.fracX + minX * s - 0.5f - slack);
        y0 = (int)MathF.Ceiling(k.fracY + minY * s - 0.5f - slack);
        x1 = (int)MathF.Ceiling(k.fracX + maxX * s - 0.5f + slack);
        y1 = (int)MathF.Ceiling(k.fracY + maxY * s - 0.5f + slack);
    }

    /// <summary>Finds a copy a slot on a shelf of a page, making a page while there are fewer than the most.</summary>
    private bool Place(DrawnCopy e, int w, int h)
    {
        if (w > DrawnPageSize || h > DrawnPageSize) return false;
        foreach (var page in _drawnPages)
            if (Shelve(page, e, w, h)) return true;
        if (_drawnPages.Count >= MaxDrawnPages && !Reclaim()) return false;
        // The copy goes on the new page in a later frame.
        _drawnPages.Add(new DrawnPage(BgraTarget.Blank(DrawnPageSize, DrawnPageSize)) { lastUsed = _frameCount });
        _drawnPageMade = true;
        return false;
    }

    /// <summary>
    /// Frees the page drawn from longest ago, copies and all, when the last frame drew nothing from it: a screen left
    /// behind makes room for the next one's copies before its own go idle.
    /// </summary>
    private bool Reclaim()
    {
        DrawnPage? stalest = null;
        foreach (var page in _drawnPages)
            if (page.lastUsed < _frameCount - 1 && (stalest is null || page.lastUsed < stalest.lastUsed)) stalest = page;
        if (stalest is null) return false;
        foreach (var e in _drawn.Values)
            if (e.page == stalest) _drawnGone.Add(e);
        foreach (var e in _drawnGone) Forget(e);
        _drawnGone.Clear();
        // A page made for copies that were never drawn has none to take it away.
        FreePage(stalest);
        return true;
    }

    private bool Shelve(DrawnPage page, DrawnCopy e, int w, int h)
    {
        var shelves = page.shelves;
        for (int i = 0; i < shelves.Count; i++)
        {
            var (y, height, used) = shelves[i];
            // A shelf much taller than the copy would waste most of its slot.
            if (height < h || height > h + h / 2 + 8 || used + w > DrawnPageSize) continue;
            shelves[i] = (y, height, used + w);
            return Put(page, e, used, y, w, h);
        }
        if (page.nextY + h > DrawnPageSize) return false;
        shelves.Add((page.nextY, h, w));
        page.nextY += h;
        return Put(page, e, 0, page.nextY - h, w, h);
    }

    private bool Put(DrawnPage page, DrawnCopy e, int x, int y, int w, int h)
    {
        // A page given a copy this frame is not reclaimed while the frame makes others.
        page.lastUsed = _frameCount;
        e.page = page;
        (e.x, e.y, e.w, e.h) = (x, y, w, h);
        page.live++;
        return true;
    }

    /// <summary>
    /// Draws the call that wanted a copy into its slot as it would go into the window, through the same shader and
    /// tone, unblended over a cleared slot, its origin moved by the whole window pixels of its position.
    /// </summary>
    private void DrawInto(DrawnCopy e)
    {
        var k = e.key;
        var th = (TextureHandle)e.handle!;
        BgraTarget.Scissor(e.x, e.y, e.w, e.h);
        ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.DisableColorBlend();
        var offset = new Vector2(e.boxX - e.wholeX + (e.x - e.left), e.boxY - e.wholeY + (e.y - e.top));
        BeginMode2D(new Camera2D(offset, Vector2.Zero, 0f, k.scale));
        if (k.tone.IsNone) BeginShaderMode(k.plain ? _awayPlain : _awayTinted);
        else
        {
            var (shader, loc) = k.plain ? (_awayTonePlain, _awayTonePlainLoc) : (_awayTone, _awayToneLoc);
            SetShaderValue(shader, loc, new Vector4(k.tone.liftR, k.tone.liftG, k.tone.liftB, k.tone.dim), ShaderUniformDataType.Vec4);
            BeginShaderMode(shader);
        }
        if (th.point != k.point) SetTextureFilter(th.texture, k.point ? TextureFilter.Point : TextureFilter.Bilinear);
        DrawTexturePro(th.texture, ToRl(k.source), ToRl(e.dest), k.origin, k.rotation, Unpack(k.tint));
        Rlgl.DrawRenderBatchActive();
        if (th.point != k.point) SetTextureFilter(th.texture, th.point ? TextureFilter.Point : TextureFilter.Bilinear);
        EndShaderMode();
        EndMode2D();
        Rlgl.DisableScissorTest();
        Rlgl.EnableColorBlend();
    }

    private void Forget(DrawnCopy e)
    {
        if (!_drawn.Remove(e.key)) return;
        if (e.ready && e.page is { } page)
        {
            // Only a copy the held frame drew changes what a still screen would draw now; one idle since (a race's, under
            // the pause) goes quietly, or its going one by one would redraw the still screen again and again.
            if (e.lastUsed >= _shownFrame) _generation++;
            if (--page.live == 0) FreePage(page);
        }
        e.ready = false;
        e.page = null;
        e.handle = null;
        e.key = default;
        _drawnFree.Push(e);
    }

    /// <summary>Frees a page (its copies gone), and the scratch target with the last one.</summary>
    private void FreePage(DrawnPage page)
    {
        if (!_drawnPages.Remove(page)) return;
        if (windowOpen) Raylib_cs.Raylib.UnloadTexture(page.texture);
        if (_drawnPages.Count == 0) FreeScratch();
    }

    private void FreeScratch()
    {
        if (_drawnScratch is not { } scratch) return;
        if (windowOpen) BgraTarget.Delete(scratch);
        _drawnScratch = null;
    }

    /// <summary>Frees the copies of a picture freed or replaced (or of every picture).</summary>
    private void DropDrawnCopies(Texture2D? of)
    {
        foreach (var e in _drawn.Values)
            if (of is null || ReferenceEquals(e.key.texture, of)) _drawnGone.Add(e);
        foreach (var e in _drawnGone) Forget(e);
        _drawnGone.Clear();
        if (of is not null) return;
        while (_drawnPages.Count > 0) FreePage(_drawnPages[^1]);
        // A scratch target made before any page has no page to take it away.
        FreeScratch();
    }
}
