using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlRectangle = Raylib_cs.Rectangle;
using RlTexture = Raylib_cs.Texture2D;

namespace Vrumble.Engine.Backends.Raylib;

/// <summary>
/// Draws the engine's draw lists in the window: the reference picture letterboxed through a 2D camera inside a
/// scissor of the picture area (no render texture: fill rate is the budget), text glyph by glyph from one atlas
/// per font, clips as nested scissors. Main thread only, while the window is open.
/// </summary>
public sealed partial class RaylibGraphics : IGraphicsBackend
{
    /// <summary>Pixel height of the font atlases; smaller text is scaled down from it.</summary>
    public const int AtlasSize = 96;

    private sealed class TextureHandle(RlTexture texture, string file)
    {
        public readonly RlTexture texture = texture;
        public readonly string file = file;
        /// <summary>Sampling nearest texels (for pictures drawn at their own size on whole pixels) instead of blending four.</summary>
        public bool point;
    }

    /// <summary>
    /// A picture known by its file and size, decoded meanwhile on a worker (decoding touches no GPU state), uploaded
    /// when it is first drawn or when a frame has time.
    /// </summary>
    private sealed class PendingTexture(string file, bool repeat)
    {
        public readonly string file = file;
        public readonly bool repeat = repeat;
        public Task<Decoded>? decoding;
    }

    /// <summary>Pixels as 8-bit RGBA (or already in B8G8R8A8 order), with their row facts read off the main thread too.</summary>
    private readonly struct Decoded(Raylib_cs.Image image, RowFacts? facts, bool bgra)
    {
        public readonly Raylib_cs.Image image = image;
        public readonly RowFacts? facts = facts;
        public readonly bool bgra = bgra;
    }

    private sealed class FontHandle(RlFont font, float drawSizePerEm, string file)
    {
        public readonly RlFont font = font;
        public readonly string file = file;
        /// <summary>Raylib sizes fonts by ascent-to-descent height, the engine by the em; this converts.</summary>
        public readonly float drawSizePerEm = drawSizePerEm;
    }

    private const int GlTextureWrapS = 0x2802, GlRepeat = 0x2901;

    /// <summary>Reads picture sizes while no window is open.</summary>
    private static readonly NullGraphicsBackend _closed = new();

    private readonly List<Texture2D> _textures = new();
    private readonly Queue<Texture2D> _pending = new();
    private readonly Dictionary<string, RlFont> _fontAtlases = new();
    private readonly (int x, int y, int w, int h)[] _clips = new (int, int, int, int)[32];
    private int _clipDepth;
    private DrawList? _last;
    private readonly DrawList _plain = new();
    private readonly Rect[] _cellDest = new Rect[PictureCells.MaxPieces], _cellSource = new Rect[PictureCells.MaxPieces];
    private Letterbox _box;
    private DrawList? _frame;
    private bool _blendOff;
    /// <summary>Blending as the command being drawn asked for it.</summary>
    private bool _blendWanted = true;
    private DrawReplayWriter? _rec;
    private Shader _toneShader, _plainShader, _tonePlainShader;
    private int _toneLoc = -1, _tonePlainLoc = -1;
    private bool _toneTried, _plainTried, _plainReady;
    /// <summary>The tone the commands being drawn ask for.</summary>
    private Tone _tone;
    /// <summary>The tone and shader variant the pending batch is drawn with.</summary>
    private Tone _boundTone;
    private bool _boundPlain;
    /// <summary>The pending batch goes through the shaders kept off the fast path.</summary>
    private bool _boundAway;

    /// <summary>Cut hidden and empty fill work before drawing (<see cref="OverdrawCuts"/>); off draws every command blended over the clear.</summary>
    public bool cutOverdraw { get; set; } = true;

    /// <summary>
    /// Screenshots also save the same frame drawn without the cuts, beside them as NAME.plain.png, and when frames go
    /// through the fast target, the frame as it is drawn straight into the window (NAME.direct.png). Both references
    /// are drawn straight into the window.
    /// </summary>
    public bool drawCheck { get; set; }

    /// <summary>
    /// Allows the software rasteriser's fast path (<see cref="BgraTarget"/>): frames drawn into a depthless B8G8R8A8
    /// target with pictures uploaded B8G8R8A8, when GL draws in that rasteriser. Off draws straight into the window.
    /// </summary>
    public bool fastTarget { get; set; } = true;

    /// <summary>The window opened in the software rasteriser with <see cref="fastTarget"/> on: pictures go up as B8G8R8A8.</summary>
    private bool _bgra;
    private RenderTexture2D? _target;
    /// <summary>The frame being drawn goes into the fast target.</summary>
    private bool _inTarget;

    /// <summary>True between window open and close; nothing is drawn or loaded otherwise.</summary>
    internal bool windowOpen { get; set; }

    /// <summary>The letterbox of the last drawn frame.</summary>
    public Letterbox letterbox => _box;

    /// <summary>The letterbox for the window as it is now (logical window pixels; raylib scales them for high dpi).</summary>
    public static Letterbox CurrentLetterbox() => Letterbox.For(GetScreenWidth(), GetScreenHeight());

    /// <summary>Uploads of pictures not yet drawn stop once a frame has spent this long on them.</summary>
    public const double PendingUploadMilliseconds = 2.0;

    /// <summary>
    /// Reads the picture's size from its header and uploads it later: before the first frame that draws it, or
    /// a few at a time after frames that have drawn (a scene loads every picture it may show; the first frame
    /// needs only what it shows).
    /// </summary>
    public bool LoadTexture(string fullPath, Texture2D target, bool repeat)
    {
        if (!windowOpen) return _closed.LoadTexture(fullPath, target, repeat);
        if (!_closed.LoadTexture(fullPath, target, repeat)) return false;
        var pending = new PendingTexture(fullPath, repeat);
        bool bgra = _bgra;
        pending.decoding = Task.Run(() => Decode(fullPath, bgra));
        target.handle = pending;
        _generation++;
        _pending.Enqueue(target);
        return true;
    }

    private static unsafe Decoded Decode(string file, bool bgra)
    {
        var image = LoadImage(file);
        if (image.Data == null) return new Decoded(image, null, false);
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) return new Decoded(image, null, false);
        var pixels = new Span<byte>(image.Data, image.Width * image.Height * 4);
        var facts = RowFacts.Read(pixels, image.Width, image.Height);
        if (bgra) BgraTarget.SwapRedBlue(pixels);
        return new Decoded(image, facts, bgra);
    }

    /// <summary>Uploads a pending picture now; false (logged once) when its file cannot be decoded after all.</summary>
    private bool Upload(Texture2D t)
    {
        if (t.handle is not PendingTexture p) return t.handle is TextureHandle;
        t.handle = null;
        _generation++;
        bool ok;
        if (p.decoding is { } job)
        {
            var d = job.Result;
            if (d.facts is not null) t.SetRowFacts(d.facts);
            ok = FromImage(d.image, t, p.repeat, p.file, readRows: d.facts is null, swapped: d.bgra);
        }
        else ok = FromImage(LoadImage(p.file), t, p.repeat, p.file);
        if (ok) return true;
        Debug.LogError($"Picture '{p.file}' could not be decoded");
        return false;
    }

    /// <summary>Uploads what this frame draws and is not on the GPU yet.</summary>
    private void UploadDrawn(DrawList list)
    {
        foreach (ref readonly var c in list.Items)
            if (c.kind == DrawKind.Texture && c.texture?.handle is PendingTexture) Upload(c.texture);
    }

    /// <summary>Uploads waiting pictures until the budget is spent.</summary>
    private void UploadSome()
    {
        if (_pending.Count == 0) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_pending.TryPeek(out var t))
        {
            // A picture still decoding waits for a later frame rather than holding this one up.
            if (t.handle is PendingTexture { decoding.IsCompleted: false }) break;
            _pending.Dequeue();
            if (!t.destroyed) Upload(t);
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= PendingUploadMilliseconds) break;
        }
    }

    /// <summary>
    /// Uploads a decoded picture as 8-bit RGBA (how it would be drawn anyway) after reading its rows' opacity; for the
    /// fast target in B8G8R8A8 order (<paramref name="swapped"/>: the worker has reordered the bytes already).
    /// </summary>
    private unsafe bool FromImage(Raylib_cs.Image image, Texture2D target, bool repeat, string file, bool readRows = true, bool swapped = false)
    {
        if (image.Data == null) return false;
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        bool rgba8 = image.Format == PixelFormat.UncompressedR8G8B8A8;
        var pixels = new Span<byte>(image.Data, rgba8 ? image.Width * image.Height * 4 : 0);
        if (readRows && rgba8) target.ReadRows(pixels, image.Width, image.Height);
        RlTexture tex;
        if (rgba8 && (_bgra || swapped))
        {
            if (!swapped) BgraTarget.SwapRedBlue(pixels);
            tex = BgraTarget.Upload(image.Data, image.Width, image.Height);
        }
        else tex = LoadTextureFromImage(image);
        UnloadImage(image);
        return IsTextureValid(tex) && Adopt(tex, target, repeat, file);
    }

    public unsafe bool LoadTextureFromBytes(byte[] data, Texture2D target)
    {
        if (!windowOpen) return _closed.LoadTextureFromBytes(data, target);
        if (!ImageHeader.TryReadSize(data, out _, out _)) return false;
        var ext = data.Length > 1 && data[0] == 0x89 ? ".png" : ".jpg";
        var image = LoadImageFromMemory(ext, data);
        return FromImage(image, target, repeat: false, file: "");
    }

    private bool Adopt(RlTexture tex, Texture2D target, bool repeat, string file)
    {
        DropTonedCopies(target);
        DropDrawnCopies(target);
        SetTextureFilter(tex, TextureFilter.Bilinear);
        SetTextureWrap(tex, TextureWrap.Clamp);
        // Layers scroll sideways only: repeating vertically too would bleed the bottom row into the top edge.
        if (repeat) Rlgl.TextureParameters(tex.Id, GlTextureWrapS, GlRepeat);
        target.width = tex.Width;
        target.height = tex.Height;
        target.wrapRepeat = repeat;
        target.handle = new TextureHandle(tex, file);
        _generation++;
        _textures.Add(target);
        return true;
    }

    public void UnloadTexture(Texture2D texture)
    {
        if (texture.handle is TextureHandle h && windowOpen) Raylib_cs.Raylib.UnloadTexture(h.texture);
        if (texture.handle is PendingTexture { decoding: { } job }) job.ContinueWith(static d => UnloadImage(d.Result.image), TaskScheduler.Default);
        // A pending one leaves the queue when its turn comes (its handle is gone by then).
        texture.handle = null;
        DropTonedCopies(texture);
        DropDrawnCopies(texture);
        _generation++;
        _textures.Remove(texture);
    }

    /// <summary>Glyphs drawn and packed into an atlas picture on a worker; only the upload is left for the main thread.</summary>
    private sealed class RasterisedFont(nint glyphs, nint recs, Raylib_cs.Image atlas)
    {
        public readonly nint glyphs = glyphs, recs = recs;
        public readonly Raylib_cs.Image atlas = atlas;
    }

    private readonly Dictionary<string, Task<RasterisedFont?>> _rasterising = new();

    /// <summary>Padding around each glyph in the atlas, as raylib's own font loading uses for TrueType.</summary>
    private const int GlyphPadding = 4;

    /// <summary>
    /// Starts drawing a font's glyphs on a worker (no GPU state is touched) so the frame that first shows text only
    /// uploads the atlas: called while the window opens for the fonts the first screens use.
    /// </summary>
    internal void RasteriseAhead(string fullPath)
    {
        var key = Path.GetFullPath(fullPath);
        if (_fontAtlases.ContainsKey(key) || _rasterising.ContainsKey(key) || !File.Exists(key)) return;
        _rasterising[key] = Task.Run(() => Rasterise(key));
    }

    private static unsafe RasterisedFont? Rasterise(string path)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            fixed (byte* bytes = data)
            fixed (int* codepoints = Codepoints)
            {
                var glyphs = LoadFontData(bytes, data.Length, AtlasSize, codepoints, Codepoints.Length, FontType.Default);
                if (glyphs == null) return null;
                RlRectangle* recs = null;
                var atlas = GenImageFontAtlas(glyphs, &recs, Codepoints.Length, AtlasSize, GlyphPadding, 0);
                if (atlas.Data == null || recs == null)
                {
                    UnloadFontData(glyphs, Codepoints.Length);
                    return null;
                }
                return new RasterisedFont((nint)glyphs, (nint)recs, atlas);
            }
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>The font from glyphs drawn ahead, or one loaded the usual way when there are none (or they failed).</summary>
    private unsafe RlFont LoadFontFile(string key, string fullPath)
    {
        if (_rasterising.Remove(key, out var job) && job.Result is { } r)
        {
            var font = new RlFont
            {
                BaseSize = AtlasSize,
                GlyphCount = Codepoints.Length,
                GlyphPadding = GlyphPadding,
                Texture = LoadTextureFromImage(r.atlas),
                Recs = (RlRectangle*)r.recs,
                Glyphs = (GlyphInfo*)r.glyphs,
            };
            UnloadImage(r.atlas);
            if (IsFontValid(font)) return font;
            UnloadFont(font);
        }
        return LoadFontEx(fullPath, AtlasSize, Codepoints, Codepoints.Length);
    }

    /// <summary>Prepares the font's atlas; a file already prepared (the resource cache was dropped since) shares its atlas.</summary>
    public void LoadFont(string fullPath, Font target)
    {
        if (!windowOpen) return;
        var key = Path.GetFullPath(fullPath);
        if (!_fontAtlases.TryGetValue(key, out var font))
        {
            font = LoadFontFile(key, fullPath);
            if (!IsFontValid(font))
            {
                Debug.LogError($"Font '{fullPath}' could not be loaded for drawing");
                return;
            }
            SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fontAtlases[key] = font;
        }
        target.handle = new FontHandle(font, target.metrics?.HeightPerEm ?? 1f, fullPath);
        _generation++;
    }

    /// <summary>Basic Latin, Latin-1, Cyrillic and the few symbols the interface uses.</summary>
    internal static readonly int[] Codepoints = BuildCodepoints();

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        // Cyrillic without the combining marks (U+0483–U+0489), which have no advance of their own.
        for (int c = 0x400; c <= 0x4FF; c++)
            if (c is < 0x483 or > 0x489) list.Add(c);
        list.AddRange([0x2605, 0x2022, 0x2026, 0x2014, 0x2013, 0x2018, 0x2019, 0x201C, 0x201D, 0x2116, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x21E7, 0x2713, 0x2715, 0x00D7, 0x25B2, 0x25BC, 0x25C0, 0x25B6]);
        return list.ToArray();
    }

    public void Render(DrawList list)
    {
        _last = list;
        if (!windowOpen) return;
        UploadDrawn(list);
        TendTonedCopies();
        var box = CurrentLetterbox();
        if (_bgra) TendDrawnCopies(in box);
        // A still screen (the pause, a card over a stopped race) is not drawn again: the target holds it already.
        bool again = ShownAlready(list, box);
        if (!again)
        {
            _shownValid = false;
            if (_bgra) _shown.CopyFrom(list);
        }
        if (cutOverdraw)
        {
            if (drawCheck && !again) _plain.CopyFrom(list);
            // Cut even when shown again, so the list is the one drawn for screenshots and counted for overdraw.
            OverdrawCuts.Apply(list, box, foldShades: ToneShaderReady());
            PlainShadersReady();
        }
        BeginDrawing();
        if (again) BgraTarget.Show(_target!.Value);
        else
        {
            PlanLayer(list, box);
            long drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
            bool into = BeginTarget();
            DrawFrame(list, cutOverdraw);
            EndTarget(into);
            LayerTrialDrawn(drawStart);
            if (into)
            {
                _shownValid = true;
                _shownBox = box;
                _shownGeneration = _generation;
                _shownFrame = _frameCount;
            }
        }
        EndDrawing();
        UploadSome();
    }

    /// <summary>The list as built (before the cuts) of the frame the fast target holds, while <see cref="_shownValid"/>.</summary>
    private readonly DrawList _shown = new();
    private bool _shownValid;
    private Letterbox _shownBox;
    private int _shownGeneration, _shownFrame;
    /// <summary>Counts every picture or font made, replaced or freed: a frame drawn before a change may look different after it.</summary>
    private int _generation;

    /// <summary>Whether the fast target already holds what this list draws, with the same pictures and fonts, at this window size.</summary>
    private bool ShownAlready(DrawList list, in Letterbox box)
    {
        if (!_shownValid || !_bgra || _target is not { } t) return false;
        if (!TargetSize(out int w, out int h) || w != t.Texture.Width || h != t.Texture.Height) return false;
        return _shownGeneration == _generation && SameBox(box, _shownBox) && list.SameAs(_shown);
    }

    /// <summary>The fast target's size, when frames can go into it.</summary>
    private static bool TargetSize(out int w, out int h)
    {
        w = GetRenderWidth();
        h = GetRenderHeight();
        return w > 0 && h > 0 && w == GetScreenWidth() && h == GetScreenHeight();
    }

    private static bool SameBox(in Letterbox a, in Letterbox b) => a.scale == b.scale && a.x == b.x && a.y == b.y;

    /// <summary>
    /// After the window opens: in the software rasteriser (and unless switched off) pictures go up as B8G8R8A8 and
    /// frames into the fast target, provided the shaders that keep what it draws wrong off it can be built.
    /// </summary>
    internal void WindowOpened()
    {
        if (!fastTarget || !BgraTarget.SoftwareRasteriser()) return;
        if (!AwayShadersReady())
        {
            Debug.LogWarning("The shaders kept off the fast path could not be built; frames are drawn straight into the window");
            return;
        }
        _bgra = true;
    }

    /// <summary>
    /// Points drawing at the fast target when it is in use, made or remade for the window's size (none for a
    /// high-dpi window, whose drawing raylib scales, or a minimised one).
    /// </summary>
    private bool BeginTarget()
    {
        if (!_bgra) return false;
        int w = GetRenderWidth(), h = GetRenderHeight();
        if (w <= 0 || h <= 0 || w != GetScreenWidth() || h != GetScreenHeight())
        {
            DropTarget();
            return false;
        }
        if (_target is { } t && (t.Texture.Width != w || t.Texture.Height != h)) DropTarget();
        _target ??= BgraTarget.Create(w, h);
        if (_target is not { } target)
        {
            Debug.LogWarning("The fast target could not be made; frames are drawn straight into the window");
            _bgra = false;
            return false;
        }
        BgraTarget.Begin(target);
        _inTarget = true;
        return true;
    }

    /// <summary>Puts what the fast target holds on the window.</summary>
    private void EndTarget(bool into)
    {
        if (!into || _target is not { } target) return;
        Rlgl.DrawRenderBatchActive();
        BgraTarget.Present(target);
        _inTarget = false;
    }

    private void DropTarget()
    {
        _shownValid = false;
        ForgetLayers();
        if (_target is { } t) BgraTarget.Delete(t);
        _target = null;
    }

    private void DrawFrame(DrawList list, bool cut)
    {
        _frame = list;
        _box = CurrentLetterbox();
        _rec?.Frame(_box, _inTarget);
        if (!(cut && list.clearHidden))
        {
            var clear = ToRl(cut ? list.clearTone.Apply(list.clearColor) : list.clearColor);
            ClearBackground(clear);
            _rec?.Clear(clear);
        }
        var area = _box.PixelArea();
        if (cut && !list.clearHidden)
        {
            ClearBand(list.clearBand, list.clearBandTone, list.clearColor, area);
            ClearBand(list.clearBand2, list.clearBand2Tone, list.clearColor, area);
        }
        // The unchanging end of the list may come from its layer.
        int end = cut ? LayeredFrom(list) : list.Count;
        DrawCommands(list, 0, end, cut, area);
        if (end < list.Count) CompositeLayer();
        EndScissorMode();
        _rec?.EndScissor();
        DrawBars(area);
    }

    /// <summary>Draws commands <paramref name="from"/> to <paramref name="to"/> of a list inside the picture area, through the letterbox's camera.</summary>
    private void DrawCommands(DrawList list, int from, int to, bool cut, (int x, int y, int width, int height) area)
    {
        _clipDepth = 0;
        _clips[0] = area;
        Scissor(area.x, area.y, area.width, area.height);
        BeginMode2D(new Camera2D(new Vector2(_box.x, _box.y), Vector2.Zero, 0f, _box.scale));
        var items = list.Items;
        Span<Rect> pieceDest = stackalloc Rect[DrawCommand.MaxPieces], pieceSource = stackalloc Rect[DrawCommand.MaxPieces];
        for (int i = from; i < to; i++)
        {
            ref readonly var c = ref items[i];
            if (cut && c.skipped) continue;
            if (cut) SetTone(c.tone);
            if (cut && c.bandByClip) DrawClippedToBand(in c, pieceDest, pieceSource);
            else DrawOne(in c, cut, pieceDest, pieceSource);
        }
        Blend(true);
        SetTone(default);
        UseShader(false);
        EndMode2D();
    }

    /// <summary>Clears a folded shade's area darkened, as the shade would have left the clear there.</summary>
    private void ClearBand(Rect band, in Tone tone, Color clearColor, (int x, int y, int width, int height) area)
    {
        if (band.width <= 0f || band.height <= 0f) return;
        var (x0, y0, x1, y1) = BandPixels(band);
        x0 = Math.Max(x0, area.x); y0 = Math.Max(y0, area.y);
        x1 = Math.Min(x1, area.x + area.width); y1 = Math.Min(y1, area.y + area.height);
        if (x1 <= x0 || y1 <= y0) return;
        // A clear inside a scissor clears only there.
        Scissor(x0, y0, x1 - x0, y1 - y0);
        var darker = ToRl(tone.Apply(clearColor));
        ClearBackground(darker);
        _rec?.Clear(darker);
        EndScissorMode();
        _rec?.EndScissor();
    }

    private readonly byte[] _piecePart = new byte[DrawCommand.MaxPieces];

    private void DrawOne(in DrawCommand c, bool cut, Span<Rect> pieceDest, Span<Rect> pieceSource)
    {
        switch (c.kind)
        {
            case DrawKind.Texture:
                if (c.texture?.handle is TextureHandle cutHandle && cut && c.pieceCount > 0)
                {
                    // Cut round what hides it.
                    Blend(!c.opaque);
                    for (int p = c.firstPiece; p < c.firstPiece + c.pieceCount; p++)
                    {
                        ref readonly var piece = ref _frame!.Piece(p);
                        SetTone(c.PieceTone(piece.part));
                        Piece(cutHandle, in c, piece.source, piece.dest, Vector2.Zero, cut);
                    }
                }
                else if (c.texture?.handle is TextureHandle th)
                {
                    Blend(!(cut && c.opaque));
                    int n = cut ? c.Pieces(pieceDest, pieceSource, _piecePart) : 0;
                    if (n == 0) n = Whole(in c, pieceDest, pieceSource);
                    var origin = n == 1 ? c.origin : Vector2.Zero;
                    for (int p = 0; p < n; p++)
                    {
                        if (cut && c.HasBand) SetTone(c.PieceTone(_piecePart[p]));
                        if (cut && c.cells)
                        {
                            // Its clear cells left out (the command's origin is at its corner then).
                            int m = c.CellPieces(pieceDest[p], pieceSource[p], _cellDest, _cellSource);
                            for (int q = 0; q < m; q++) Piece(th, in c, _cellSource[q], _cellDest[q], Vector2.Zero, cut);
                        }
                        else Piece(th, in c, pieceSource[p], pieceDest[p], origin, cut);
                    }
                }
                break;
            case DrawKind.Rectangle when cut && c.pieceCount > 0:
                Blend(c.color.a < 1f);
                for (int p = c.firstPiece; p < c.firstPiece + c.pieceCount; p++)
                {
                    ref readonly var piece = ref _frame!.Piece(p);
                    SetTone(c.PieceTone(piece.part));
                    UseShader(false);
                    DrawRectangleRec(ToRl(piece.dest), ToRl(c.color));
                    _rec?.Rectangle(ToRl(piece.dest), ToRl(c.color));
                }
                break;
            case DrawKind.Rectangle:
                Blend(!(cut && c.color.a >= 1f));
                int pieces = cut ? c.Pieces(pieceDest, pieceSource, _piecePart) : Whole(in c, pieceDest, pieceSource);
                for (int p = 0; p < pieces; p++)
                {
                    if (cut && c.HasBand) SetTone(c.PieceTone(_piecePart[p]));
                    UseShader(false);
                    DrawRectangleRec(ToRl(pieceDest[p]), ToRl(c.color));
                    _rec?.Rectangle(ToRl(pieceDest[p]), ToRl(c.color));
                }
                break;
            case DrawKind.RectangleLines:
                Blend(true);
                UseShader(false);
                DrawRectangleLinesEx(ToRl(c.dest), c.rotation, ToRl(c.color));
                _rec?.Lines(ToRl(c.dest), c.rotation, ToRl(c.color));
                break;
            case DrawKind.Text:
                Blend(true);
                UseShader(false);
                DrawText(in c);
                break;
            case DrawKind.BeginClip:
                PushClip(c.dest);
                break;
            case DrawKind.EndClip:
                PopClip();
                break;
        }
    }

    private void Piece(TextureHandle th, in DrawCommand c, Rect source, Rect dest, Vector2 origin, bool cut)
    {
        // The fast path samples only within a picture: a wrapping layer's piece that runs over its seam goes as the
        // parts on either side of it.
        if (_inTarget && c.rotation == 0f && c.texture!.wrapRepeat && source.width > 0f && dest.width > 0f
            && (source.x < 0f || source.x + source.width > th.texture.Width))
        {
            AcrossSeams(th, in c, source, dest, origin, cut);
            return;
        }
        Within(th, in c, source, dest, origin, cut);
    }

    /// <summary>
    /// Draws a piece of a sideways-wrapping picture as one part for each repeat of the picture it spans. The pixels
    /// whose samples reach across a seam blend its two sides, which only wrapping gives: a strip a texel either side
    /// of each seam stays off the fast path.
    /// </summary>
    private void AcrossSeams(TextureHandle th, in DrawCommand c, Rect source, Rect dest, Vector2 origin, bool cut)
    {
        float width = th.texture.Width, scale = dest.width / source.width;
        float left = dest.x - origin.X, top = dest.y - origin.Y, end = source.x + source.width;
        float from = source.x;
        float seam = MathF.Floor(from / width) * width + width;
        while (from < end)
        {
            // Each part starts where the last one ended, so no pixel is drawn twice or left out.
            float to = MathF.Min(seam - 1f, end);
            if (to > from) SeamPart(th, in c, from, to, seam - width, source, dest, left, top, scale, away: false, cut);
            from = MathF.Max(from, to);
            if (from >= end) break;
            to = MathF.Min(seam + 1f, end);
            SeamPart(th, in c, from, to, seam - width, source, dest, left, top, scale, away: true, cut);
            from = to;
            seam += width;
        }
    }

    private void SeamPart(TextureHandle th, in DrawCommand c, float from, float to, float repeat, Rect source, Rect dest,
        float left, float top, float scale, bool away, bool cut)
    {
        if (to - from <= 1e-3f) return;
        float end = source.x + source.width;
        float at = left + (from - source.x) * scale, atEnd = to >= end ? left + dest.width : left + (to - source.x) * scale;
        Within(th, in c, new Rect(from - repeat, source.y, to - from, source.height),
            new Rect(at, top, atEnd - at, dest.height), Vector2.Zero, cut, away);
    }

    private void Within(TextureHandle th, in DrawCommand c, Rect source, Rect dest, Vector2 origin, bool cut, bool acrossSeam = false)
    {
        Sampling(th, cut && c.rotation == 0f, source, dest, origin);
        var tint = ToRl(c.color);
        bool plain = cut && tint is { R: 255, G: 255, B: 255, A: 255 };
        // The fast path loses tints, and its fixed-point stepping through a scaled picture drifts by several levels.
        bool away = _inTarget && (acrossSeam || !plain || c.rotation != 0f || Scaled(source, dest));
        if (away && cut && drawnCopies && _plainReady
            && DrawnCopyFor(th, c.texture!, source, dest, origin, c.rotation, tint, plain, out int wholeX, out int wholeY) is { } drawn)
        {
            DrawFromCopy(drawn, wholeX, wholeY, th, c.texture!);
            return;
        }
        SetBlend(_blendWanted);
        if (_inTarget && plain && !away && _plainReady && !_tone.IsNone && TonedCopyFor(c.texture!, th) is { } copy)
        {
            // The tone is in the copy's texels: drawn untoned, it stays on the fast path.
            var tone = _tone;
            _tone = default;
            UseShader(true);
            if (copy.point != th.point)
            {
                Rlgl.DrawRenderBatchActive();
                SetTextureFilter(copy.texture, th.point ? TextureFilter.Point : TextureFilter.Bilinear);
                copy.point = th.point;
            }
            DrawTexturePro(copy.texture, ToRl(source), ToRl(dest), origin, c.rotation, tint);
            _rec?.TonedTexture(copy, c.texture!, th.file, th.point, source, dest, origin, c.rotation, c.color, tone);
            _tone = tone;
            return;
        }
        UseShader(plain, away);
        DrawTexturePro(th.texture, ToRl(source), ToRl(dest), origin, c.rotation, tint);
        _rec?.Texture(c.texture!, th.file, th.point, source, dest, origin, c.rotation, c.color);
    }

    /// <summary>
    /// Draws a command that reaches under folded shades in parts: clipped to each shade's area (the window pixels
    /// whose centres it holds, as filling it would) with the shade's tone, and clipped to the bands around them as it is.
    /// </summary>
    private void DrawClippedToBand(in DrawCommand c, Span<Rect> pieceDest, Span<Rect> pieceSource)
    {
        var clip = _clips[_clipDepth];
        Around(clip.x, clip.y, clip.x + clip.w, clip.y + clip.h, 0, in c, pieceDest, pieceSource);
        Scissor(clip.x, clip.y, clip.w, clip.h);
    }

    /// <summary>The part of a command inside a window rectangle, drawn round the folded shades from the given one on.</summary>
    private void Around(int cx0, int cy0, int cx1, int cy1, int from, in DrawCommand c, Span<Rect> pieceDest, Span<Rect> pieceSource)
    {
        if (cx1 <= cx0 || cy1 <= cy0) return;
        var band = from == 0 ? c.band : c.band2;
        if (from > 1)
        {
            Part(cx0, cy0, cx1, cy1, c.tone, in c, pieceDest, pieceSource);
            return;
        }
        if (band.width <= 0f || band.height <= 0f)
        {
            Around(cx0, cy0, cx1, cy1, from + 1, in c, pieceDest, pieceSource);
            return;
        }
        var (x0, y0, x1, y1) = BandPixels(band);
        Around(cx0, cy0, cx1, Math.Min(y0, cy1), from + 1, in c, pieceDest, pieceSource);
        Around(cx0, Math.Max(y0, cy0), Math.Min(x0, cx1), Math.Min(y1, cy1), from + 1, in c, pieceDest, pieceSource);
        Around(Math.Max(x1, cx0), Math.Max(y0, cy0), cx1, Math.Min(y1, cy1), from + 1, in c, pieceDest, pieceSource);
        Around(cx0, Math.Max(y1, cy0), cx1, cy1, from + 1, in c, pieceDest, pieceSource);
        // Folded shades never overlap: what lies under this one is under no other.
        Part(Math.Max(x0, cx0), Math.Max(y0, cy0), Math.Min(x1, cx1), Math.Min(y1, cy1), from == 0 ? c.bandTone : c.band2Tone, in c, pieceDest, pieceSource);
    }

    /// <summary>The window pixels a filled reference rectangle covers: those whose centres lie inside it.</summary>
    private (int x0, int y0, int x1, int y1) BandPixels(Rect reference)
    {
        var w = _box.ReferenceToWindow(reference);
        return ((int)MathF.Ceiling(w.x - 0.5f), (int)MathF.Ceiling(w.y - 0.5f),
            (int)MathF.Ceiling(w.x + w.width - 0.5f), (int)MathF.Ceiling(w.y + w.height - 0.5f));
    }

    private void Part(int x0, int y0, int x1, int y1, in Tone tone, in DrawCommand c, Span<Rect> pieceDest, Span<Rect> pieceSource)
    {
        if (x1 <= x0 || y1 <= y0) return;
        Rlgl.DrawRenderBatchActive();
        Scissor(x0, y0, x1 - x0, y1 - y0);
        SetTone(tone);
        DrawOne(in c, true, pieceDest, pieceSource);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Pictures smaller than this (window pixels) keep the sampling they have when either would do.</summary>
    private const float PointSamplingMinArea = 64f * 64f;

    /// <summary>
    /// Samples nearest texels where a picture lands at its own size on whole window pixels (each pixel centre then
    /// falls on a texel centre, where blending four texels gives that one texel anyway, at a fraction of the cost in
    /// a software rasteriser); blended sampling everywhere else. Changing it draws the pending batch first.
    /// </summary>
    private void Sampling(TextureHandle th, bool mayPoint, Rect source, Rect dest, Vector2 origin)
    {
        bool want;
        if (!mayPoint) want = false;
        else
        {
            float s = _box.scale;
            float wx = _box.x + (dest.x - origin.X) * s, wy = _box.y + (dest.y - origin.Y) * s;
            bool exact = MathF.Abs(dest.width * s - MathF.Abs(source.width)) < 1e-3f && MathF.Abs(dest.height * s - MathF.Abs(source.height)) < 1e-3f
                && Whole(source.x) && Whole(source.y) && Whole(wx) && Whole(wy);
            if (!exact) want = false;
            else if (dest.width * dest.height * s * s < PointSamplingMinArea) return;
            else want = true;
        }
        if (want == th.point) return;
        Rlgl.DrawRenderBatchActive();
        SetTextureFilter(th.texture, want ? TextureFilter.Point : TextureFilter.Bilinear);
        th.point = want;
    }

    private static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-3f;

    /// <summary>Whether a picture lands at other than its own size in window pixels.</summary>
    private bool Scaled(Rect source, Rect dest)
    {
        float s = _box.scale;
        return MathF.Abs(dest.width * s - MathF.Abs(source.width)) >= 1e-3f || MathF.Abs(dest.height * s - MathF.Abs(source.height)) >= 1e-3f;
    }

    private static int Whole(in DrawCommand c, Span<Rect> dest, Span<Rect> source)
    {
        dest[0] = c.dest;
        source[0] = c.source;
        return 1;
    }

    /// <summary>Turns blending on or off between commands (the pending batch is drawn first, in the old state).</summary>
    private void Blend(bool on)
    {
        _blendWanted = on;
        SetBlend(on);
    }

    /// <summary>Blending for the next draw alone (a copy is drawn blended whatever its command asked).</summary>
    private void SetBlend(bool on)
    {
        if (on != _blendOff) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        _blendOff = !on;
        _rec?.Blend(on);
    }

    /// <summary>
    /// Colour × (1 − dim) + lift on everything drawn, alpha as it was: a folded shade's effect, exact through blending
    /// because each blend is linear in the colours.
    /// </summary>
    internal const string ToneFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 tone;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(c.rgb * (1.0 - tone.a) + tone.rgb, c.a);
        }
        """;

    /// <summary>
    /// The tone shader for pictures drawn with a white tint: the texel as it is (raylib's default multiplies it by
    /// the tint and a diffuse colour, both exactly one then), at a fifth less work per pixel in a software rasteriser.
    /// </summary>
    internal const string TonePlainFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 tone;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            finalColor = vec4(c.rgb * (1.0 - tone.a) + tone.rgb, c.a);
        }
        """;

    /// <summary>The texel alone, for white-tinted pictures without a tone: the same pixels as raylib's default shader.</summary>
    internal const string PlainFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    /// <summary>
    /// raylib's vertex shader with its outputs interpolated linearly across the screen: the same values for a 2D camera
    /// (w is 1 everywhere), and the fast path refuses pictures sampled through such coordinates.
    /// </summary>
    internal const string AwayVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        noperspective out vec2 fragTexCoord;
        noperspective out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>A fragment shader of the set kept off the fast path, reading the linearly interpolated outputs.</summary>
    private static string AwayFragment(string body) => $$"""
        #version 330
        noperspective in vec2 fragTexCoord;
        noperspective in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 tone;
        out vec4 finalColor;
        void main()
        {
            {{body}}
        }
        """;

    /// <summary>The bodies of the shaders above (the tinted one is raylib's default, whose diffuse colour is always one).</summary>
    internal const string TintedBody = "finalColor = texture(texture0, fragTexCoord) * fragColor;",
        PlainBody = "finalColor = texture(texture0, fragTexCoord);",
        ToneBody = "vec4 c = texture(texture0, fragTexCoord) * fragColor; finalColor = vec4(c.rgb * (1.0 - tone.a) + tone.rgb, c.a);",
        TonePlainBody = "vec4 c = texture(texture0, fragTexCoord); finalColor = vec4(c.rgb * (1.0 - tone.a) + tone.rgb, c.a);";

    private Shader _awayTinted, _awayPlain, _awayTone, _awayTonePlain;
    private int _awayToneLoc = -1, _awayTonePlainLoc = -1;
    private bool _awayReady;

    /// <summary>Builds the shaders for what the fast path draws wrong, once; false when any of them fails.</summary>
    private bool AwayShadersReady()
    {
        if (_awayReady) return true;
        _awayTinted = LoadShaderFromMemory(AwayVertexShader, AwayFragment(TintedBody));
        _awayPlain = LoadShaderFromMemory(AwayVertexShader, AwayFragment(PlainBody));
        _awayTone = LoadShaderFromMemory(AwayVertexShader, AwayFragment(ToneBody));
        _awayTonePlain = LoadShaderFromMemory(AwayVertexShader, AwayFragment(TonePlainBody));
        _awayToneLoc = IsShaderValid(_awayTone) ? GetShaderLocation(_awayTone, "tone") : -1;
        _awayTonePlainLoc = IsShaderValid(_awayTonePlain) ? GetShaderLocation(_awayTonePlain, "tone") : -1;
        _awayReady = IsShaderValid(_awayTinted) && IsShaderValid(_awayPlain) && _awayToneLoc >= 0 && _awayTonePlainLoc >= 0;
        if (!_awayReady) UnloadAwayShaders();
        return _awayReady;
    }

    private void UnloadAwayShaders()
    {
        foreach (var sh in new[] { _awayTinted, _awayPlain, _awayTone, _awayTonePlain })
            if (IsShaderValid(sh)) UnloadShader(sh);
        _awayTinted = _awayPlain = _awayTone = _awayTonePlain = default;
        _awayToneLoc = _awayTonePlainLoc = -1;
        _awayReady = false;
    }

    /// <summary>Sets the tone for the commands that follow; the shader changes when the next one is drawn.</summary>
    private void SetTone(in Tone tone) => _tone = tone;

    /// <summary>
    /// Binds the shader the next draw needs: the tone's (or none), as the texel-only variant when the draw is a
    /// white-tinted picture. A change draws the pending batch first, with the old shader; nothing is reordered.
    /// </summary>
    private void UseShader(bool plain, bool away = false)
    {
        plain &= _plainReady;
        away &= _awayReady;
        if (plain == _boundPlain && away == _boundAway && _tone.Equals(_boundTone)) return;
        Rlgl.DrawRenderBatchActive();
        if (_tone.IsNone)
        {
            if (away) BeginShaderMode(plain ? _awayPlain : _awayTinted);
            else if (plain) BeginShaderMode(_plainShader);
            else EndShaderMode();
        }
        else
        {
            var (shader, loc) = away
                ? plain ? (_awayTonePlain, _awayTonePlainLoc) : (_awayTone, _awayToneLoc)
                : plain ? (_tonePlainShader, _tonePlainLoc) : (_toneShader, _toneLoc);
            SetShaderValue(shader, loc, new Vector4(_tone.liftR, _tone.liftG, _tone.liftB, _tone.dim), ShaderUniformDataType.Vec4);
            BeginShaderMode(shader);
        }
        if (!_tone.Equals(_boundTone)) _rec?.Tone(_tone);
        if (plain != _boundPlain) _rec?.Plain(plain);
        if (away != _boundAway) _rec?.Away(away);
        _boundTone = _tone;
        _boundPlain = plain;
        _boundAway = away;
    }

    /// <summary>Builds the texel-only shaders once; without them every picture keeps the tinted path.</summary>
    private void PlainShadersReady()
    {
        if (_plainTried) return;
        _plainTried = true;
        _plainShader = LoadShaderFromMemory(null, PlainFragmentShader);
        _tonePlainShader = LoadShaderFromMemory(null, TonePlainFragmentShader);
        _tonePlainLoc = IsShaderValid(_tonePlainShader) ? GetShaderLocation(_tonePlainShader, "tone") : -1;
        _plainReady = IsShaderValid(_plainShader) && _tonePlainLoc >= 0;
        if (!_plainReady) Debug.LogWarning("The texel-only shaders could not be built; pictures are drawn with the tinted shader");
    }

    private bool ToneShaderReady()
    {
        if (_toneTried) return _toneLoc >= 0;
        _toneTried = true;
        _toneShader = LoadShaderFromMemory(null, ToneFragmentShader);
        if (!IsShaderValid(_toneShader))
        {
            Debug.LogWarning("The shade shader could not be built; full-window shades are drawn as fills");
            return false;
        }
        _toneLoc = GetShaderLocation(_toneShader, "tone");
        return _toneLoc >= 0;
    }

    private void Scissor(int x, int y, int w, int h)
    {
        if (_inTarget) BgraTarget.Scissor(x, y, w, h);
        else BeginScissorMode(x, y, w, h);
        _rec?.Scissor(x, y, w, h);
    }

    private void DrawBars((int x, int y, int width, int height) a)
    {
        int sw = GetScreenWidth(), sh = GetScreenHeight();
        var black = new RlColor(0, 0, 0, 255);
        if (a.x > 0) Bar(0, 0, a.x, sh);
        if (a.x + a.width < sw) Bar(a.x + a.width, 0, sw - a.x - a.width, sh);
        if (a.y > 0) Bar(0, 0, sw, a.y);
        if (a.y + a.height < sh) Bar(0, a.y + a.height, sw, sh - a.y - a.height);

        void Bar(int x, int y, int w, int h)
        {
            DrawRectangle(x, y, w, h, black);
            _rec?.Bar(x, y, w, h);
        }
    }

    private void DrawText(in DrawCommand c)
    {
        var font = c.font;
        if (font?.handle is not FontHandle fh) return;
        float size = c.dest.height;
        float drawSize = size * fh.drawSizePerEm;
        var tint = ToRl(c.color);
        float x = c.dest.x, y = c.dest.y, spacing = c.rotation;
        foreach (var ch in c.TextSpan)
        {
            if (ch != ' ' && !char.IsSurrogate(ch))
            {
                DrawTextCodepoint(fh.font, ch, new Vector2(x, y), drawSize, tint);
                _rec?.Glyph(font, fh.file, ch, x, y, drawSize, tint);
            }
            x += font.Advance(ch, size) + spacing;
        }
    }

    private void PushClip(Rect reference)
    {
        var outer = _clips[_clipDepth];
        var r = Letterbox.Snap(_box.ReferenceToWindow(reference));
        int x0 = Math.Max(outer.x, r.x), y0 = Math.Max(outer.y, r.y);
        int x1 = Math.Min(outer.x + outer.w, r.x + r.width), y1 = Math.Min(outer.y + outer.h, r.y + r.height);
        var inner = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        if (_clipDepth + 1 < _clips.Length) _clips[++_clipDepth] = inner;
        Scissor(inner.Item1, inner.Item2, inner.Item3, inner.Item4);
    }

    private void PopClip()
    {
        if (_clipDepth > 0) _clipDepth--;
        var c = _clips[_clipDepth];
        Scissor(c.x, c.y, c.w, c.h);
    }

    /// <summary>Draws the last frame again and saves it before presenting it, so the picture is never a stale buffer.</summary>
    public bool TakeScreenshot(string path)
    {
        if (!windowOpen || _last is null) return false;
        // The shots draw into the target and the window: the next frame is drawn afresh.
        _shownValid = false;
        _layerComposited = 0;
        bool ok = Shoot(_last, cutOverdraw, path, viaTarget: true, out bool wasInTarget);
        // The pixel check looks for this to know the shot went through a layer.
        if (ok && drawCheck && _layerComposited > 0) Debug.Log($"Screenshot {path}: its last {_layerComposited} commands laid over from a layer");
        var stem = Path.ChangeExtension(path, null);
        if (ok && drawCheck && cutOverdraw)
            ok = Shoot(_plain, false, stem + ".plain.png", viaTarget: false, out _);
        if (ok && drawCheck && wasInTarget)
            ok = Shoot(_last, cutOverdraw, stem + ".direct.png", viaTarget: false, out _);
        return ok;
    }

    private bool Shoot(DrawList list, bool cut, string path, bool viaTarget, out bool wasInTarget)
    {
        BeginDrawing();
        wasInTarget = viaTarget && BeginTarget();
        DrawFrame(list, cut);
        EndTarget(wasInTarget);
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        bool ok = ExportImage(image, path);
        UnloadImage(image);
        EndDrawing();
        return ok;
    }

    /// <summary>
    /// Writes the last frame as the raylib calls that draw it, with the files of its pictures and fonts, for the bare
    /// replay in bench/ to draw the same pixels with nothing of the game around it.
    /// </summary>
    public bool WriteReplay(string path)
    {
        if (!windowOpen || _last is null) return false;
        _shownValid = false;
        // The replay draws every command itself.
        _noLayer = true;
        using (_rec = new DrawReplayWriter(path, GetScreenWidth(), GetScreenHeight(), Codepoints, AtlasSize))
        {
            BeginDrawing();
            bool into = BeginTarget();
            DrawFrame(_last, cutOverdraw);
            EndTarget(into);
            EndDrawing();
        }
        _rec = null;
        _noLayer = false;
        return true;
    }

    /// <summary>Frees every texture and font atlas (before the window closes).</summary>
    internal void UnloadAll()
    {
        if (!windowOpen) return;
        DropTonedCopies(null);
        DropDrawnCopies(null);
        foreach (var t in _textures)
            if (t.handle is TextureHandle h) { Raylib_cs.Raylib.UnloadTexture(h.texture); t.handle = null; _generation++; }
        _textures.Clear();
        foreach (var font in _fontAtlases.Values) UnloadFont(font);
        _fontAtlases.Clear();
        foreach (var job in _rasterising.Values)
            job.ContinueWith(static j =>
            {
                if (j.Result is not { } r) return;
                unsafe { UnloadFontData((GlyphInfo*)r.glyphs, Codepoints.Length); }
                UnloadImage(r.atlas);
                unsafe { MemFree((void*)r.recs); }
            }, TaskScheduler.Default);
        _rasterising.Clear();
        if (_toneLoc >= 0) UnloadShader(_toneShader);
        _toneLoc = -1;
        _toneTried = false;
        if (IsShaderValid(_plainShader)) UnloadShader(_plainShader);
        if (IsShaderValid(_tonePlainShader)) UnloadShader(_tonePlainShader);
        _plainShader = _tonePlainShader = default;
        _tonePlainLoc = -1;
        _plainTried = _plainReady = false;
        UnloadAwayShaders();
        DropTarget();
        _bgra = false;
    }

    private static RlColor ToRl(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private static RlRectangle ToRl(Rect r) => new(r.x, r.y, r.width, r.height);
}
