/*
 * Keeps the list of enabled canvases, which Canvas joins in OnEnable and leaves in OnDisable, and
 * walks their trees to draw them or to pick the object under a point. Draw and Raycast both start
 * with Sort, which refills a reused array, then recurse through each tree, parent before children
 * and siblings in order. Both walks narrow clips the same way, so a change to the order or
 * clipping of one needs the same change in the other. Clips are held in draw-list pixels, while
 * graphics are hit-tested in canvas space. The lists and raycast fields are static and unlocked.
 */
using System.Numerics;

namespace Vrumble.Engine;

/// <summary>
/// Draws every canvas after the world and finds what the pointer is over. Canvas space is reference pixels with
/// y up and the origin at the screen centre; the draw list has y down from the top-left corner.
/// </summary>
internal static class CanvasSystem
{
    private static readonly List<Canvas> _canvases = new(8);
    /// <summary>
    /// Reused between calls so that sorting allocates only when it grows; just the first
    /// _sortedCount slots are filled.
    /// </summary>
    private static Canvas[] _sorted = new Canvas[8];
    private static int _sortedCount;

    // Raycast state for one walk.
    private static Vector2 _rayCanvas, _rayDraw;
    private static GameObject? _rayHit;

    internal static readonly Rect Screen = new(0, 0, Graphics.ReferenceWidth, Graphics.ReferenceHeight);

    /// <summary>
    /// An explicit static constructor runs before the first use of the class, so Reset is
    /// registered before any canvas can be added.
    /// </summary>
    static CanvasSystem() => StaticRegistry.Register("Vrumble.Engine.CanvasSystem", Reset);

    internal static void Add(Canvas c)
    {
        // A canvas listed twice would have its whole tree drawn twice.
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal static void Remove(Canvas c) => _canvases.Remove(c);

    internal static void Reset()
    {
        _canvases.Clear();
        Array.Clear(_sorted);
        _sortedCount = 0;
        _rayHit = null;
    }

    /// <summary>Canvas point to draw-list pixels.</summary>
    internal static Vector2 ToDraw(Vector2 canvas) => new(canvas.X + Graphics.ReferenceWidth * 0.5f, Graphics.ReferenceHeight * 0.5f - canvas.Y);

    /// <summary>Canvas rectangle to a draw-list rectangle.</summary>
    internal static Rect ToDraw(Rect canvas) =>
        new(canvas.x + Graphics.ReferenceWidth * 0.5f, Graphics.ReferenceHeight * 0.5f - canvas.yMax, canvas.width, canvas.height);

    /// <summary>Screen point (reference pixels, y up from the bottom) to canvas space.</summary>
    internal static Vector2 ScreenToCanvas(Vector2 screen) => new(screen.X - Graphics.ReferenceWidth * 0.5f, screen.Y - Graphics.ReferenceHeight * 0.5f);

    /// <summary>Screen point (reference pixels, y up) in an interface object's own rectangle space.</summary>
    internal static Vector2 ScreenToLocal(RectTransform rt, Vector2 screen)
    {
        var p = rt.InverseTransformPoint(new Vector3(ScreenToCanvas(screen), 0));
        return new Vector2(p.X, p.Y);
    }

    internal static Vector2 CanvasToScreen(Vector2 canvas) => new(canvas.X + Graphics.ReferenceWidth * 0.5f, canvas.Y + Graphics.ReferenceHeight * 0.5f);

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        // Rectangles that don't meet give zero size, not a negative one: spans 0 to 10 and 20 to
        // 30 give x0 = 20, x1 = 10 and width 0, which DrawNode takes as nothing to draw.
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The largest rectangle of the given width-to-height <paramref name="aspect"/> centred in a box.</summary>
    internal static Rect FitAspect(Rect box, float aspect)
    {
        // A box wider than the aspect keeps its height: 200×100 at aspect 1 gives a width of 100,
        // moved in by 50. Otherwise the width stays and the spare height is split.
        if (box.width / box.height > aspect)
        {
            float w = box.height * aspect;
            return new Rect(box.x + (box.width - w) * 0.5f, box.y, w, box.height);
        }
        float h = box.width / aspect;
        return new Rect(box.x, box.y + (box.height - h) * 0.5f, box.width, h);
    }

    /// <summary>Root canvases in drawing order: sorting order, then creation order.</summary>
    private static int Sort()
    {
        int n = 0;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            // Nested canvases are left out because the walk reaches them through their root's
            // tree.
            if (c.destroyed || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            if (n == _sorted.Length) Array.Resize(ref _sorted, n * 2);
            _sorted[n++] = c;
        }
        // Insertion sort, in place. Orders 0, 5, 0 with serials 1, 2, 3 come out as serials 1, 3,
        // 2.
        for (int i = 1; i < n; i++)
        {
            var c = _sorted[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _sorted[j])) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = c;
        }
        // Clears slots left from a longer previous run, so the array doesn't keep dropped canvases
        // alive: after 5 and now 3, slots 3 and 4 are emptied.
        for (int i = n; i < _sortedCount; i++) _sorted[i] = null!;
        _sortedCount = n;
        return n;
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.serial < b.serial;

    // ---------------- drawing ----------------

    internal static void Draw(DrawList list)
    {
        int n = Sort();
        for (int i = 0; i < n; i++)
        {
            var c = _sorted[i];
            // Undoes any change to the root's rectangle before the walk reads world rectangles
            // that depend on it.
            c.ForceReferenceRect();
            DrawNode(list, c.transform, new UiDrawState(1f, false, default));
        }
    }

    private static void DrawNode(DrawList list, Transform t, UiDrawState state)
    {
        var go = t.gameObject;
        if (!go.activeCached || go.destroyed) return;
        var comps = go.components;
        float alpha = state.alpha;
        bool clips = false, showOwn = true;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.isActiveAndEnabled:
                    // Under a parent at 0.5, a group at 0.5 gives 0.25, or 0.5 if it ignores
                    // parent groups.
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case RectMask2D m when m.isActiveAndEnabled:
                    clips = true;
                    break;
                case Mask m when m.isActiveAndEnabled:
                    clips = true;
                    showOwn &= m.showMaskGraphic;
                    break;
            }
        }
        // Leaves before BeginClip, as does the empty-clip return below, so each BeginClip keeps
        // its matching EndClip.
        if (alpha <= 0f) return;
        var inner = new UiDrawState(alpha, state.clipped, state.clip);
        bool began = false;
        if (clips && t is RectTransform rt)
        {
            var r = ToDraw(rt.worldRect);
            var clip = state.clipped ? Intersect(state.clip, r) : r;
            if (clip.width <= 0f || clip.height <= 0f) return;
            inner = new UiDrawState(alpha, true, clip);
            list.BeginClip(clip);
            began = true;
        }
        // Own graphics come before the children, which therefore cover them. A hidden mask graphic
        // skips only this step.
        if (showOwn)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic g && g.isActiveAndEnabled) g.Draw(list, inner);
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) DrawNode(list, kids[i], inner);
        // Carets come after the children, so child graphics can't cover them, but still inside
        // this object's clip.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is InputField f && f.isActiveAndEnabled) f.DrawCaret(list, inner);
        // Clips nest: ending this one brings back the enclosing one.
        if (began) list.EndClip();
    }

    // ---------------- pointer ----------------

    /// <summary>The topmost object whose graphic takes the pointer at a screen point (reference pixels, y up).</summary>
    internal static GameObject? Raycast(Vector2 screenPoint)
    {
        int n = Sort();
        _rayCanvas = ScreenToCanvas(screenPoint);
        // The same point in both spaces: screen (960, 1080) is canvas (0, 540) and draw-list (960,
        // 0), the middle of the top edge.
        _rayDraw = ToDraw(_rayCanvas);
        _rayHit = null;
        // Walk in drawing order; the last hit is the one drawn on top.
        for (int i = 0; i < n; i++)
        {
            var c = _sorted[i];
            c.ForceReferenceRect();
            RayNode(c.transform, false, default);
        }
        var hit = _rayHit;
        // Cleared so the static field doesn't keep the hit object alive after the call.
        _rayHit = null;
        return hit;
    }

    /// <summary>
    /// Alpha plays no part here: a group faded to zero still takes the pointer unless
    /// blocksRaycasts is false.
    /// </summary>
    private static void RayNode(Transform t, bool clipped, Rect clip)
    {
        var go = t.gameObject;
        if (!go.activeCached || go.destroyed) return;
        var comps = go.components;
        bool clips = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.isActiveAndEnabled && !g.blocksRaycasts:
                    return;
                case RectMask2D m when m.isActiveAndEnabled:
                    clips = true;
                    break;
                case Mask m when m.isActiveAndEnabled:
                    clips = true;
                    break;
            }
        }
        if (clips && t is RectTransform rt)
        {
            var r = ToDraw(rt.worldRect);
            clip = clipped ? Intersect(clip, r) : r;
            clipped = true;
        }
        // Skips the children too, since their clips can only be this one or a smaller part of it.
        if (clipped && !clip.Contains(_rayDraw)) return;
        // One hit graphic is enough for the object, hence the break; a child hit later in the walk
        // replaces it.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.raycastTarget && g.isActiveAndEnabled && g.HitTest(_rayCanvas)) { _rayHit = go; break; }
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) RayNode(kids[i], clipped, clip);
    }
}
