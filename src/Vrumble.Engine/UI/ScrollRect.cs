/*
 * Scrolls a content rectangle through a viewport. The pointer and wheel handlers move the content
 * at once through SetContentAnchoredPosition, while LateUpdate does what needs time: springing
 * back from an edge, coasting, measuring drag speed and raising onValueChanged. Both work on
 * _viewBounds and _contentBounds, two rectangles in the viewport's local space that UpdateBounds
 * recomputes; refresh them before reading, since other code may have moved the content or resized
 * the view. CalculateOffset turns them into the move that closes a gap at an edge. OnDrag relies
 * on the start positions saved by OnBeginDrag.
 */
using System.Numerics;

namespace Vrumble.Engine;

/// <summary>
/// Moves a content rectangle inside a viewport by dragging and by the wheel, with inertia and elastic or clamped
/// edges. The normalized position is 0 at the left/bottom end and 1 at the right/top end; setting it moves the
/// content, and moving the content changes it. The viewport clips what it shows.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Unrestricted gets no correction at the edges, Elastic lets the content pass an edge and
    /// pulls it back over several frames, and Clamped corrects it within the same move.
    /// </summary>
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public sealed class ScrollRectEvent : UIEvent<Vector2> { }

    private RectTransform? _viewport;
    private Vector2 _velocity;
    /// <summary>
    /// _scrolling is raised by the wheel and lowered at the end of LateUpdate, so it softens the
    /// spring only in a frame that had wheel input.
    /// </summary>
    private bool _dragging, _scrolling;
    private Vector2 _pointerStartLocalCursor, _contentStartPosition;
    private Rect _viewBounds, _contentBounds;
    /// <summary>
    /// State at the last onValueChanged; LateUpdate raises the event again when the current bounds
    /// or position differ from it.
    /// </summary>
    private Rect _prevViewBounds, _prevContentBounds;
    private Vector2 _prevPosition;

    public RectTransform? content { get; set; }

    /// <summary>The visible area; this object's own rectangle when not set.</summary>
    public RectTransform? viewport
    {
        get => _viewport;
        set { _viewport = value; EnsureClip(); }
    }

    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds an elastic edge takes to spring back.</summary>
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    /// <summary>Reference pixels per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 40f;

    public ScrollRectEvent onValueChanged { get; set; } = new();

    /// <summary>Content speed in reference pixels per second.</summary>
    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    protected RectTransform? viewRect => _viewport ?? transform as RectTransform;

    /// <summary>Stops the coasting.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    protected override void Awake() => EnsureClip();

    /// <summary>
    /// Does nothing before Awake, so a viewport assigned earlier gets its clip when Awake calls
    /// this again. A RectMask2D or Mask already on the viewport is kept instead of adding a second
    /// clip.
    /// </summary>
    private void EnsureClip()
    {
        if (!awakeCalled || destroyed) return;
        var vr = viewRect;
        if (vr is null || vr.destroyed) return;
        var go = vr.gameObject;
        if (go.GetComponent<RectMask2D>() is null && go.GetComponent<Mask>() is null) go.AddComponent<RectMask2D>();
    }

    /// <summary>
    /// Dropping the drag here means that, once enabled again, OnDrag is ignored until a new
    /// OnBeginDrag has saved fresh start positions.
    /// </summary>
    protected override void OnDisable()
    {
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.Zero;
    }

    private bool IsActive() => isActiveAndEnabled && content is not null && !content.destroyed;

    // ---------------- bounds ----------------

    private static float Get(Vector2 v, int a) => a == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int a, float x) => a == 0 ? new Vector2(x, v.Y) : new Vector2(v.X, x);

    private void UpdateBounds()
    {
        var vr = viewRect;
        _viewBounds = vr?.rect ?? default;
        var c = content;
        if (vr is null || c is null || c.destroyed) { _contentBounds = default; return; }
        Span<Vector3> corners = stackalloc Vector3[4];
        // Going through world corners and back into viewport space takes the content's own scale
        // and rotation into account; the result is the axis-aligned box around the four corners.
        c.GetWorldCorners(corners);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = vr.InverseTransformPoint(corners[i]);
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        var size = new Vector2(maxX - minX, maxY - minY);
        var center = new Vector2((minX + maxX) * 0.5f, (minY + maxY) * 0.5f);
        // Content smaller than the view behaves as if it filled the view, placed by its pivot.
        var excess = _viewBounds.size - size;
        var pivot = c.pivot;
        // Example: view 100 wide, content 60, pivot X 0. The excess is 40, the center moves right
        // by 20 and the width becomes 100, so the left edge stays where it was and the added width
        // lies on the right.
        if (excess.X > 0) { center.X -= excess.X * (pivot.X - 0.5f); size.X = _viewBounds.width; }
        if (excess.Y > 0) { center.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = _viewBounds.height; }
        _contentBounds = new Rect(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to be back inside its limits.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.min;
        var max = _contentBounds.max;
        if (horizontal)
        {
            min.X += delta.X; max.X += delta.X;
            // A negative minOffset is a gap at the left, a positive maxOffset one at the right.
            // UpdateBounds makes the content at least as large as the view, so closing one gap
            // does not open the other. The 0.001 tolerance keeps rounding noise from counting as a
            // gap.
            float maxOffset = _viewBounds.xMax - max.X, minOffset = _viewBounds.xMin - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            min.Y += delta.Y; max.Y += delta.Y;
            float maxOffset = _viewBounds.yMax - max.Y, minOffset = _viewBounds.yMin - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Turns the distance pulled past an edge into the smaller distance shown, which approaches
    /// viewSize but stays below it. Pulling 100 past the edge of a 200 view gives (1 - 1 / 1.275) *
    /// 200, about 43. The sign of the input is kept.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Callers must have checked that content exists. An axis that is switched off keeps its
    /// current coordinate, so callers may pass a position that changes both. The bounds are
    /// refreshed after a real move, which LateUpdate needs for its comparison.
    /// </summary>
    private void SetContentAnchoredPosition(Vector2 position)
    {
        var c = content!;
        var current = c.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position != current)
        {
            c.anchoredPosition = position;
            UpdateBounds();
        }
    }

    // ---------------- normalized position ----------------

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private float GetNormalizedPosition(int a)
    {
        UpdateBounds();
        float cs = Get(_contentBounds.size, a), vs = Get(_viewBounds.size, a);
        float cmin = Get(_contentBounds.min, a), vmin = Get(_viewBounds.min, a);
        // With nothing hidden there is no range to divide by, so the result is only one end or the
        // other.
        if (cs <= vs || Mathf.Approximately(cs, vs)) return vmin > cmin ? 1f : 0f;
        // Content 300 and view 100 with the content's left edge 50 beyond the view's gives 50 /
        // 200 = 0.25. The result is not clamped: it leaves 0 to 1 while the content is pulled past
        // an edge.
        return (vmin - cmin) / (cs - vs);
    }

    private void SetNormalizedPosition(float value, int a)
    {
        var c = content;
        if (c is null || c.destroyed) return;
        UpdateBounds();
        float hidden = Get(_contentBounds.size, a) - Get(_viewBounds.size, a);
        float contentMin = Get(_viewBounds.min, a) - value * hidden;
        var lp = c.localPosition;
        float current = a == 0 ? lp.X : lp.Y;
        // Shifts the local position by the distance between the wanted and the present content
        // edge. That distance is measured in viewport space, so the content's parent must have the
        // same scale and orientation as the viewport.
        float next = current + contentMin - Get(_contentBounds.min, a);
        // Moves of 0.01 or less are skipped and leave the velocity alone; a real move stops
        // coasting on this axis, which would otherwise carry the content away from the position
        // just set.
        if (MathF.Abs(current - next) > 0.01f)
        {
            c.localPosition = a == 0 ? new Vector3(next, lp.Y, lp.Z) : new Vector3(lp.X, next, lp.Z);
            _velocity = With(_velocity, a, 0f);
            UpdateBounds();
        }
    }

    // ---------------- frame ----------------

    protected override void LateUpdate()
    {
        var c = content;
        if (c is null || c.destroyed) return;
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (dt > 0f)
        {
            if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
            {
                var position = c.anchoredPosition;
                for (int a = 0; a < 2; a++)
                {
                    float p = Get(position, a), v = Get(_velocity, a), o = Get(offset, a);
                    // The spring comes before the inertia test, so an elastic edge pulls back even
                    // with inertia off. It starts from the current speed, so a fling that runs
                    // past the edge slows down smoothly.
                    if (movementType == MovementType.Elastic && o != 0f)
                    {
                        float speed = v;
                        float smooth = _scrolling ? elasticity * 3f : elasticity;
                        p = Mathf.SmoothDamp(p, p + o, ref speed, smooth, dt);
                        if (MathF.Abs(speed) < 1f) speed = 0f;
                        v = speed;
                    }
                    else if (inertia)
                    {
                        // Raising the rate to dt makes the decay independent of frame rate: 1000
                        // becomes 135 after one second, however many frames that took. Speeds
                        // below 1 snap to zero, or coasting would never quite end.
                        v *= MathF.Pow(decelerationRate, dt);
                        if (MathF.Abs(v) < 1f) v = 0f;
                        p += v * dt;
                    }
                    else v = 0f;
                    position = With(position, a, p);
                    _velocity = With(_velocity, a, v);
                }
                if (movementType == MovementType.Clamped)
                {
                    // The bounds still describe the content before this step, so the planned move
                    // is passed as delta and the correction is added before anything is applied.
                    offset = CalculateOffset(position - c.anchoredPosition);
                    position += offset;
                }
                SetContentAnchoredPosition(position);
            }
            if (_dragging && inertia)
            {
                // OnDrag has already moved the content, so speed comes from the change since the
                // saved position; this must run before UpdatePrevData. Blending by dt * 10 evens
                // out jitter: a 0.02 s frame takes 20% of the new speed, and 0.1 s or more takes
                // all of it.
                var newVelocity = (c.anchoredPosition - _prevPosition) / dt;
                _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
            }
        }
        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || c.anchoredPosition != _prevPosition)
        {
            // Saved before the event is raised, so a handler that moves the content is noticed as
            // a new change in the next frame.
            UpdatePrevData();
            onValueChanged.Invoke(normalizedPosition);
        }
        _scrolling = false;
    }

    private void UpdatePrevData()
    {
        _prevPosition = content?.anchoredPosition ?? Vector2.Zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
    }

    // ---------------- pointer ----------------

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive()) return;
        UpdateBounds();
        // Measured in the viewport, which stays put while the content moves; measuring in the
        // content would feed each move back into the next.
        _pointerStartLocalCursor = CanvasSystem.ScreenToLocal(viewRect!, eventData.position);
        _contentStartPosition = content!.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerEventData.InputButton.Left || !IsActive()) return;
        UpdateBounds();
        // Worked out from the start of the drag rather than added up per event, so after
        // overshooting an edge the content stays in step with the pointer on the way back.
        var position = _contentStartPosition + (CanvasSystem.ScreenToLocal(viewRect!, eventData.position) - _pointerStartLocalCursor);
        var offset = CalculateOffset(position - content!.anchoredPosition);
        position += offset;
        // Adding the offset has put the content exactly on the edge, where Clamped leaves it.
        // Elastic moves it out again by the damped share of the overshoot.
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, _viewBounds.width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, _viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        _dragging = false;
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActive()) return;
        UpdateBounds();
        var delta = data.scrollDelta;
        // Wheel away from the user shows what is above: the content moves down.
        delta.Y *= -1f;
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        // With one axis enabled, the stronger wheel component drives it, so an ordinary vertical
        // wheel also scrolls a horizontal list. A notch of Y = 1 becomes X = -1 and moves the
        // content 40 to the left at the default sensitivity.
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        if (data.IsScrolling()) _scrolling = true;
        var position = content!.anchoredPosition + delta * scrollSensitivity;
        // Elastic content may pass the edge here; LateUpdate then springs it back, with three
        // times the smoothing time while the wheel is turning.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }
}
