using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Vrumble.Engine.Backends.Raylib;

/// <summary>
/// The unchanging end of a frame drawn once. Menus and dialogs sit still over a scrolling road: the commands at the end
/// of the list are the same frame after frame while the road's change. Through the fast target that run of commands is
/// drawn once into a transparent layer with premultiplied alpha, and while it stays the same each frame draws only
/// the commands before it and lays the layer over them: the same pixels (within a step of rounding), at the cost of
/// one picture mostly drawn unblended instead of many small draws off the rasteriser's fast path.
/// </summary>
public sealed partial class RaylibGraphics
{
    /// <summary>Off draws every command every frame (for measuring what the layer saves).</summary>
    public bool layers { get; set; } = true;

    /// <summary>
    /// Fewer unchanging commands than this are drawn as they are: compositing has a cost of its own. The race's
    /// heads-up display (33 small commands over a sixth of the window, redrawn into its layer each second as the time
    /// changes) measured a little slower with a layer; the garage's 42 and the menus' 75 and more measured faster.
    /// </summary>
    internal const int LayerMinCommands = 40;
    /// <summary>Frames running the end of the list must have stayed the same before it is drawn into a layer.</summary>
    internal const int LayerSettleFrames = 2;
    /// <summary>The rasteriser's own tile: an opaque draw covering one drops the work binned under it.</summary>
    internal const int LayerTile = 64;

    /// <summary>
    /// Frames after a layer is made that alternate drawing through it and without it (A B B A), timing both: whether it
    /// pays depends on how cheap its commands already are (drawn copies make many of them cheap) against the blended
    /// tiles laid over instead. A layer that does not pay is kept unused until the end of the list changes.
    /// </summary>
    internal const int LayerTrialFrames = 16;
    /// <summary>A layer is used only when the frames through it took at most this share of the frames without.</summary>
    internal const double LayerKeepRatio = 0.97;
    private int _trialLeft, _trialOnCount, _trialOffCount;
    private long _trialOn, _trialOff;
    /// <summary>This frame is timed for the trial: 1 through the layer, 2 without.</summary>
    private int _trialThis;
    /// <summary>The layer measured no faster than drawing its commands: it only tracks the list's end now.</summary>
    private bool _layerDeclined;

    private RenderTexture2D? _layer;
    private bool _layerValid;
    /// <summary>The list (as built) the layer was drawn from, and where its unchanging end starts.</summary>
    private readonly DrawList _layerFrom = new();
    private int _layerLength;
    private int _layerGeneration;
    private Letterbox _layerBox;
    /// <summary>The layer's window rectangles with something in them: opaque ones are drawn unblended.</summary>
    private readonly List<(RlRectangle rect, bool opaque)> _layerRects = new();
    private byte[]? _layerPixels;

    /// <summary>The last drawn frame's list, to find what stayed the same.</summary>
    private readonly DrawList _layerPrevious = new();
    private bool _layerPreviousValid;
    private int _layerPreviousGeneration;
    private Letterbox _layerPreviousBox;
    private int _settledLength, _settledFrames;

    /// <summary>The list whose commands from <see cref="_layeredFrom"/> on are laid over from the layer when drawn into the fast target.</summary>
    private DrawList? _layered;
    private int _layeredFrom;
    /// <summary>Draws every command (recordings for the replay, which draws them itself).</summary>
    private bool _noLayer;

    /// <summary>Commands the last composite stood for (a screenshot says so for the pixel check).</summary>
    private int _layerComposited;

    /// <summary>
    /// Decides, for a frame about to be drawn (after the cuts), whether its end comes from the layer: keeps the layer
    /// while the list still ends with its commands, drops it otherwise, and draws a new one once an end has settled.
    /// Called between BeginDrawing and drawing into the fast target.
    /// </summary>
    private void PlanLayer(DrawList list, in Letterbox box)
    {
        _layered = null;
        int w = 0, h = 0;
        if (!(layers && cutOverdraw && _bgra && TargetSize(out w, out h)))
        {
            DropLayer();
            _layerPreviousValid = false;
            _settledFrames = 0;
            return;
        }
        if (_layerValid)
        {
            int from = list.Count - _layerLength;
            if (_layerGeneration == _generation && SameBox(box, _layerBox) && _layer is { } l && l.Texture.Width == w && l.Texture.Height == h
                && from >= 0 && SameEnd(list, _layerFrom, _layerLength) && OpenClips(list, from) == 0)
            {
                Remember(list, box);
                if (_layerDeclined) return;
                if (_trialLeft > 0)
                {
                    int k = LayerTrialFrames - _trialLeft--;
                    bool on = k % 4 is 0 or 3;
                    _trialThis = on ? 1 : 2;
                    if (!on) return;
                }
                _layered = list;
                _layeredFrom = from;
                return;
            }
            DropLayer();
        }
        int same = _layerPreviousValid && _layerPreviousGeneration == _generation && SameBox(box, _layerPreviousBox)
            ? CommonEnd(list, _layerPrevious) : 0;
        Remember(list, box);
        if (same < LayerMinCommands)
        {
            _settledFrames = 0;
            return;
        }
        _settledLength = _settledFrames == 0 ? same : Math.Min(same, _settledLength);
        _settledFrames++;
        if (_settledFrames < LayerSettleFrames) return;
        // Only where no clip is open: the layer is drawn from the picture area's scissor.
        int start = list.Count - _settledLength;
        while (start < list.Count && OpenClips(list, start) != 0) start++;
        if (list.Count - start < LayerMinCommands) return;
        if (!BuildLayer(list, start, w, h)) return;
        _layerFrom.CopyFrom(list);
        _layerLength = list.Count - start;
        _layerGeneration = _generation;
        _layerBox = box;
        _layerValid = true;
        _layered = list;
        _layeredFrom = start;
        _settledFrames = 0;
        // The pixel check must see the layer whatever the timing says.
        _trialLeft = drawCheck ? 0 : LayerTrialFrames;
        _trialOn = _trialOff = 0;
        _trialOnCount = _trialOffCount = 0;
        _layerDeclined = false;
        // A still screen shown again must be one drawn with or without the layer as it is now.
        _shownValid = false;
    }

    private void Remember(DrawList list, in Letterbox box)
    {
        _layerPrevious.CopyFrom(list);
        _layerPreviousValid = true;
        _layerPreviousGeneration = _generation;
        _layerPreviousBox = box;
    }

    /// <summary>How many commands at the end of two lists are the same as built.</summary>
    internal static int CommonEnd(DrawList a, DrawList b)
    {
        if (!a.clearColor.Equals(b.clearColor)) return 0;
        var x = a.Items;
        var y = b.Items;
        int n = 0;
        while (n < x.Length && n < y.Length && x[x.Length - 1 - n].SameAs(in y[y.Length - 1 - n])) n++;
        return n;
    }

    /// <summary>Whether both lists end with the same <paramref name="count"/> commands.</summary>
    private static bool SameEnd(DrawList a, DrawList b, int count)
    {
        if (a.Count < count || b.Count < count || !a.clearColor.Equals(b.clearColor)) return false;
        var x = a.Items[^count..];
        var y = b.Items[^count..];
        for (int i = 0; i < count; i++)
            if (!x[i].SameAs(in y[i])) return false;
        return true;
    }

    /// <summary>Clips open before command <paramref name="at"/>.</summary>
    internal static int OpenClips(DrawList list, int at)
    {
        int depth = 0;
        var items = list.Items;
        for (int i = 0; i < at; i++)
        {
            if (items[i].kind == DrawKind.BeginClip) depth++;
            else if (items[i].kind == DrawKind.EndClip && depth > 0) depth--;
        }
        return depth;
    }

    /// <summary>Where this frame's drawing stops and the layer takes over (the list's end when it does not).</summary>
    private int LayeredFrom(DrawList list) =>
        _inTarget && !_noLayer && _layerValid && ReferenceEquals(list, _layered) ? _layeredFrom : list.Count;

    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    /// <summary>
    /// Draws the list's commands from <paramref name="start"/> on into the layer, cleared to transparent, with
    /// premultiplied alpha (colour blended by its alpha, alpha by one), as cut; then reads it back once and sorts its
    /// tiles into empty, opaque and mixed.
    /// </summary>
    private bool BuildLayer(DrawList list, int start, int w, int h)
    {
        if (_layer is { } old && (old.Texture.Width != w || old.Texture.Height != h)) DropLayer(free: true);
        _layer ??= BgraTarget.Create(w, h);
        if (_layer is not { } layer) return false;
        BgraTarget.Begin(layer);
        _inTarget = true;
        Rlgl.DisableScissorTest();
        ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        _frame = list;
        _box = CurrentLetterbox();
        var area = _box.PixelArea();
        DrawCommands(list, start, list.Count, cut: true, area);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        EndScissorMode();
        BgraTarget.End();
        _inTarget = false;
        SortTiles(layer, area);
        return true;
    }

    /// <summary>Reads the layer back and merges its tiles into few rectangles: empty ones left out, opaque ones apart from mixed.</summary>
    private void SortTiles(RenderTexture2D layer, (int x, int y, int width, int height) area)
    {
        int w = layer.Texture.Width, h = layer.Texture.Height;
        if (_layerPixels is null || _layerPixels.Length != w * h * 4) _layerPixels = new byte[w * h * 4];
        BgraTarget.ReadBack(layer.Texture, _layerPixels);
        _layerRects.Clear();
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(_layerPixels);
        int x0 = Math.Max(0, area.x), y0 = Math.Max(0, area.y);
        int x1 = Math.Min(w, area.x + area.width), y1 = Math.Min(h, area.y + area.height);
        int cols = (x1 - x0 + LayerTile - 1) / LayerTile;
        if (cols <= 0 || y1 <= y0) return;
        // Runs of a tile row, merged downwards while the row below has the same run.
        Span<byte> kinds = stackalloc byte[cols];
        var open = new List<(int from, int to, bool opaque, int top)>();
        var next = new List<(int from, int to, bool opaque, int top)>();
        for (int ty = y0; ty < y1; ty += LayerTile)
        {
            int th = Math.Min(LayerTile, y1 - ty);
            for (int c = 0; c < cols; c++)
            {
                int tx = x0 + c * LayerTile, tw = Math.Min(LayerTile, x1 - tx);
                kinds[c] = TileKind(pixels, w, tx, ty, tw, th);
            }
            next.Clear();
            for (int c = 0; c < cols;)
            {
                if (kinds[c] == Empty) { c++; continue; }
                int e = c + 1;
                while (e < cols && kinds[e] == kinds[c]) e++;
                bool opaque = kinds[c] == Opaque;
                int top = ty;
                int found = open.FindIndex(r => r.from == c && r.to == e && r.opaque == opaque);
                if (found >= 0)
                {
                    top = open[found].top;
                    open.RemoveAt(found);
                }
                next.Add((c, e, opaque, top));
                c = e;
            }
            foreach (var r in open) AddRect(r, ty);
            (open, next) = (next, open);
        }
        foreach (var r in open) AddRect(r, y1);

        void AddRect((int from, int to, bool opaque, int top) r, int bottom)
        {
            int left = x0 + r.from * LayerTile, right = Math.Min(x1, x0 + r.to * LayerTile);
            _layerRects.Add((new RlRectangle(left, r.top, right - left, bottom - r.top), r.opaque));
        }
    }

    private const byte Empty = 0, Opaque = 1, Mixed = 2;

    private static byte TileKind(ReadOnlySpan<uint> pixels, int stride, int x, int y, int w, int h)
    {
        bool any = false, all = true;
        for (int row = y; row < y + h; row++)
        {
            var line = pixels.Slice(row * stride + x, w);
            foreach (uint p in line)
            {
                // B8G8R8A8 read as little-endian words: alpha is the top byte.
                uint a = p >> 24;
                any |= a != 0;
                all &= a == 255;
            }
            if (any && !all) return Mixed;
        }
        return all ? Opaque : any ? Mixed : Empty;
    }

    /// <summary>Lays the layer over what this frame drew before it, in window pixels inside the picture area's scissor.</summary>
    private void CompositeLayer()
    {
        if (_layer is not { } layer) return;
        _layerComposited = _layerLength;
        var tex = layer.Texture;
        var white = new RlColor(255, 255, 255, 255);
        UseShader(true);
        // Opaque tiles are copied; mixed ones add their premultiplied colour over what lies beneath.
        Blend(false);
        foreach (var (rect, opaque) in _layerRects)
            if (opaque) DrawTexturePro(tex, rect, rect, Vector2.Zero, 0f, white);
        Blend(true);
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        foreach (var (rect, opaque) in _layerRects)
            if (!opaque) DrawTexturePro(tex, rect, rect, Vector2.Zero, 0f, white);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        UseShader(false);
    }

    /// <summary>Adds a trial frame's drawing time (up to the copy onto the window) and decides once the trial is over.</summary>
    private void LayerTrialDrawn(long start)
    {
        if (_trialThis == 0) return;
        long spent = System.Diagnostics.Stopwatch.GetTimestamp() - start;
        if (_trialThis == 1) { _trialOn += spent; _trialOnCount++; }
        else { _trialOff += spent; _trialOffCount++; }
        _trialThis = 0;
        if (_trialLeft > 0 || _trialOnCount == 0 || _trialOffCount == 0) return;
        _layerDeclined = (double)_trialOn / _trialOnCount > LayerKeepRatio * _trialOff / _trialOffCount;
        if (_layerDeclined) _shownValid = false;
    }

    /// <summary>Forgets the layer (its texture is kept for the next one at the same size unless <paramref name="free"/>).</summary>
    private void DropLayer(bool free = false)
    {
        if (_layerValid) _shownValid = false;
        _layerValid = false;
        _layerDeclined = false;
        _trialLeft = _trialThis = 0;
        _layered = null;
        _layerRects.Clear();
        if (free && _layer is { } l)
        {
            BgraTarget.Delete(l);
            _layer = null;
            _layerPixels = null;
        }
    }

    /// <summary>On unload and when the fast target goes: no layer, no memory of the last frames.</summary>
    private void ForgetLayers()
    {
        DropLayer(free: true);
        _layerPreviousValid = false;
        _settledFrames = 0;
    }
}
