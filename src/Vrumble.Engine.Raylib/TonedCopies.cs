using Raylib_cs;
using static Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Vrumble.Engine.Backends.Raylib;

/// <summary>
/// Pictures under a folded shade, drawn into the fast target, from copies whose texels already carry the tone: the
/// tone shader keeps them off the software rasteriser's fast path, the texel-only one does not. The tone is affine, so
/// blending and filtering the copy gives the shader's pixels within a step of rounding. A copy is made only for a
/// picture and tone wanted in several frames running (a fade changes its tone every frame and makes none).
/// </summary>
public sealed partial class RaylibGraphics
{
    /// <summary>Frames running a picture and tone must be wanted before a copy is made.</summary>
    internal const int TonedAfterFrames = 3;
    private const int MaxTonedCopies = 32;
    private const long MaxTonedBytes = 96L << 20;
    /// <summary>A copy not drawn for this many frames is freed.</summary>
    private const int TonedIdleFrames = 600;

    internal sealed class TonedCopy(Texture2D source, Tone tone)
    {
        public readonly Texture2D source = source;
        public readonly Tone tone = tone;
        public int lastWanted = -2, streak, lastUsed;
        public Task<byte[]>? making;
        public int width, height;
        public RlTexture texture;
        public bool ready, point;
        public long Bytes => (long)width * height * 4;
    }

    private readonly Dictionary<(Texture2D, Tone), TonedCopy> _toned = new();
    private readonly List<(Texture2D, Tone)> _tonedGone = new();
    private int _frameCount;
    /// <summary>Main-thread time spent this frame reading pictures back and uploading copies.</summary>
    private long _tonedSpent;
    /// <summary>Reading back and uploading stop for the frame once it has spent this long on them (one always goes).</summary>
    private const double TonedMillisecondsPerFrame = 2.0;
    private bool TonedBudgetSpent => System.Diagnostics.Stopwatch.GetElapsedTime(0, _tonedSpent).TotalMilliseconds >= TonedMillisecondsPerFrame;

    /// <summary>The ready copy of a picture under the current tone, or none; wanting it counts towards making one.</summary>
    private TonedCopy? TonedCopyFor(Texture2D t, TextureHandle th)
    {
        var key = (t, _tone);
        if (!_toned.TryGetValue(key, out var e))
        {
            if (_toned.Count >= 4 * MaxTonedCopies) return null;
            _toned[key] = e = new TonedCopy(t, _tone);
        }
        if (e.ready)
        {
            e.lastUsed = _frameCount;
            return e;
        }
        if (e.lastWanted != _frameCount)
        {
            e.streak = e.lastWanted == _frameCount - 1 ? e.streak + 1 : 1;
            e.lastWanted = _frameCount;
        }
        if (e.making is null && e.streak >= TonedAfterFrames && !TonedBudgetSpent && RoomForToned(th.texture))
        {
            e.width = th.texture.Width;
            e.height = th.texture.Height;
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            var pixels = BgraTarget.ReadBack(th.texture);
            _tonedSpent += System.Diagnostics.Stopwatch.GetTimestamp() - start;
            var tone = e.tone;
            e.making = Task.Run(() =>
            {
                ToneTexels(pixels, tone);
                return pixels;
            });
        }
        return null;
    }

    private bool RoomForToned(RlTexture tex)
    {
        int n = 0;
        long bytes = (long)tex.Width * tex.Height * 4;
        foreach (var e in _toned.Values)
        {
            if (e.making is null) continue;
            n++;
            bytes += e.Bytes;
        }
        return n < MaxTonedCopies && bytes <= MaxTonedBytes;
    }

    /// <summary>
    /// Once a frame: uploads copies made since (with the original's wrap and blended sampling), frees those idle for
    /// long and forgets wants that lapsed. A copy that comes or goes makes a still screen draw afresh.
    /// </summary>
    private unsafe void TendTonedCopies()
    {
        _frameCount++;
        _tonedSpent = 0;
        if (_toned.Count == 0) return;
        foreach (var (key, e) in _toned)
        {
            if (e.ready)
            {
                if (_frameCount - e.lastUsed > TonedIdleFrames) _tonedGone.Add(key);
                continue;
            }
            if (e.making is null)
            {
                if (e.lastWanted < _frameCount - 1) _tonedGone.Add(key);
                continue;
            }
            if (!e.making.IsCompleted || TonedBudgetSpent) continue;
            if (e.source.handle is not TextureHandle || e.making.IsFaulted)
            {
                _tonedGone.Add(key);
                continue;
            }
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            fixed (byte* p = e.making.Result) e.texture = BgraTarget.Upload(p, e.width, e.height);
            e.making = Task.FromResult(Array.Empty<byte>());
            SetTextureWrap(e.texture, TextureWrap.Clamp);
            if (e.source.wrapRepeat) Rlgl.TextureParameters(e.texture.Id, GlTextureWrapS, GlRepeat);
            e.ready = true;
            e.lastUsed = _frameCount;
            _generation++;
            _tonedSpent += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        }
        foreach (var key in _tonedGone) Forget(key);
        _tonedGone.Clear();
    }

    private void Forget((Texture2D, Tone) key)
    {
        if (!_toned.Remove(key, out var e)) return;
        if (e.ready && windowOpen) Raylib_cs.Raylib.UnloadTexture(e.texture);
        if (e.ready) _generation++;
    }

    /// <summary>Frees the copies of a picture freed or replaced (or of every picture).</summary>
    private void DropTonedCopies(Texture2D? of)
    {
        foreach (var key in _toned.Keys)
            if (of is null || ReferenceEquals(key.Item1, of)) _tonedGone.Add(key);
        foreach (var key in _tonedGone) Forget(key);
        _tonedGone.Clear();
    }

    /// <summary>
    /// Applies a tone to B8G8R8A8 texels as the tone shader does: in float, rounded to the nearest step; alpha kept.
    /// </summary>
    internal static void ToneTexels(Span<byte> bgra, in Tone tone)
    {
        Span<byte> b = stackalloc byte[256], g = stackalloc byte[256], r = stackalloc byte[256];
        float keep = 1f - tone.dim;
        for (int v = 0; v < 256; v++)
        {
            float c = v / 255f * keep;
            b[v] = Step(c + tone.liftB);
            g[v] = Step(c + tone.liftG);
            r[v] = Step(c + tone.liftR);
        }
        for (int i = 0; i + 3 < bgra.Length; i += 4)
        {
            bgra[i] = b[bgra[i]];
            bgra[i + 1] = g[bgra[i + 1]];
            bgra[i + 2] = r[bgra[i + 2]];
        }

        static byte Step(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
    }
}
