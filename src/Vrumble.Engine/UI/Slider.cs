/*
 * Holds a number within a range and shows it by moving the anchors of a fill and a handle. Pointer
 * input goes through UpdateDrag, which turns a position along the bar into a share of the range,
 * and arrow keys go through OnMove, which adds a step. Both end in Set, which clamps, ignores an
 * unchanged value, redraws and then raises onValueChanged. The axis and reversed properties reduce
 * the four directions to a coordinate index and a flip, so the rest of the code handles them
 * alike.
 */
using System.Numerics;

namespace Vrumble.Engine;

/// <summary>
/// A value between a minimum and a maximum, set by dragging or clicking along the bar and, while selected, by the
/// arrow keys. <see cref="onValueChanged"/> fires once for each change of the value.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler, IMoveHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public sealed class SliderEvent : UIEvent<float> { }

    private float _value, _min, _max = 1f;
    private bool _whole;
    private Direction _direction;
    private RectTransform? _fillRect, _handleRect;
    private Vector2 _offset;

    public SliderEvent onValueChanged { get; set; } = new();

    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    /// <summary>
    /// Clamping to the new limit raises the event only if it alters the value. The extra
    /// UpdateVisuals is needed when it does not: at value 5, raising maxValue from 10 to 20 keeps
    /// the value but halves its share from 0.5 to 0.25.
    /// </summary>
    public float minValue { get => _min; set { if (_min == value) return; _min = value; Set(_value, true); UpdateVisuals(); } }
    public float maxValue { get => _max; set { if (_max == value) return; _max = value; Set(_value, true); UpdateVisuals(); } }
    public bool wholeNumbers { get => _whole; set { if (_whole == value) return; _whole = value; Set(_value, true); UpdateVisuals(); } }

    public float value
    {
        get => _whole ? Mathf.Round(_value) : _value;
        set => Set(value, true);
    }

    /// <summary>The value as a share of the range, 0…1.</summary>
    public float normalizedValue
    {
        // Equal limits leave no range to divide by, so the share is defined as 0.
        get => Mathf.Approximately(_min, _max) ? 0f : Mathf.InverseLerp(_min, _max, value);
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private float ClampValue(float v)
    {
        // The limits may be given in either order; Math.Clamp throws when its minimum exceeds its
        // maximum, hence the swap.
        v = _min <= _max ? Math.Clamp(v, _min, _max) : Math.Clamp(v, _max, _min);
        return _whole ? Mathf.Round(v) : v;
    }

    private void Set(float input, bool send)
    {
        float v = ClampValue(input);
        // Compared after clamping and rounding, so dragging on past the end, or within the same
        // whole number, raises no further events.
        if (_value == v) return;
        _value = v;
        // Stored and drawn before the event, so handlers already see the new value and handle
        // position.
        UpdateVisuals();
        if (send) onValueChanged.Invoke(v);
    }

    private int axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Brings the stored value into range without notifying. The explicit redraw below is still
        // needed because Set returns early when the value already fits.
        Set(_value, false);
        UpdateVisuals();
    }

    private static float Get(Vector2 v, int a) => a == 0 ? v.X : v.Y;

    private static Vector2 With(Vector2 v, int a, float x) => a == 0 ? new Vector2(x, v.Y) : new Vector2(v.X, x);

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int a = axis;
        if (_fillRect is not null && !_fillRect.destroyed)
        {
            var img = _fillRect.gameObject.GetComponent<Image>();
            // A filled image shows the share itself and keeps its anchors; the direction is not
            // applied to it here.
            if (img is not null && img.type == Image.Type.Filled) img.fillAmount = n;
            else
            {
                var min = Vector2.Zero;
                var max = Vector2.One;
                // At a share of 0.3 the fill spans anchors 0 to 0.3, or 0.7 to 1 when reversed.
                // The other axis spans the full 0 to 1.
                if (reversed) min = With(min, a, 1f - n);
                else max = With(max, a, n);
                _fillRect.anchorMin = min;
                _fillRect.anchorMax = max;
            }
        }
        if (_handleRect is not null && !_handleRect.destroyed)
        {
            float p = reversed ? 1f - n : n;
            _handleRect.anchorMin = With(_handleRect.anchorMin, a, p);
            _handleRect.anchorMax = With(_handleRect.anchorMax, a, p);
        }
    }

    /// <summary>
    /// The handle's parent comes first because the handle's anchors are shares of that rectangle,
    /// so pointer and handle use the same scale.
    /// </summary>
    private RectTransform? clickRect =>
        _handleRect?.parent as RectTransform ?? _fillRect?.parent as RectTransform ?? transform as RectTransform;

    private bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.button == PointerEventData.InputButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        _offset = Vector2.Zero;
        if (_handleRect is not null && _handleRect.gameObject.activeInHierarchy)
        {
            // Pressing the handle itself keeps it under the pointer instead of jumping.
            var local = CanvasSystem.ScreenToLocal(_handleRect, eventData.position);
            // Remembers where the handle was gripped and leaves the value alone; UpdateDrag
            // subtracts this offset on later drags.
            if (_handleRect.rect.Contains(local)) { _offset = local; return; }
        }
        UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        UpdateDrag(eventData);
    }

    /// <summary>
    /// Without a threshold the slider follows the pointer from the first movement.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    private void UpdateDrag(PointerEventData e)
    {
        var rt = clickRect;
        if (rt is null) return;
        var r = rt.rect;
        int a = axis;
        float size = Get(r.size, a);
        if (size <= 0f) return;
        var local = CanvasSystem.ScreenToLocal(rt, e.position) - _offset;
        // On a bar 200 long that starts at -100, a pointer at -50 gives 50 / 200 = 0.25, or 0.75
        // when reversed. Positions beyond the ends are held at 0 and 1.
        float t = Mathf.Clamp01((Get(local, a) - Get(r.min, a)) / size);
        normalizedValue = reversed ? 1f - t : t;
    }

    private float stepSize => _whole ? 1f : (_max - _min) * 0.1f;

    public virtual void OnMove(AxisEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        float sign = 0;
        if (axis == 0)
        {
            if (eventData.moveDir == MoveDirection.Left) sign = -1;
            else if (eventData.moveDir == MoveDirection.Right) sign = 1;
        }
        else
        {
            if (eventData.moveDir == MoveDirection.Down) sign = -1;
            else if (eventData.moveDir == MoveDirection.Up) sign = 1;
        }
        // A move across the slider's axis changes nothing and leaves the event unused.
        if (sign == 0) return;
        // Keeps the handle moving the way the key points: in RightToLeft, Left raises the value.
        if (reversed) sign = -sign;
        Set(value + sign * stepSize, true);
        eventData.Use();
    }
}
