using System.Numerics;

namespace Vrumble.Engine;

/// <summary>
/// Sends pointer and keyboard events to interface objects. Each frame it finds the topmost graphic under the
/// pointer (the last drawn), then sends enter/exit, down/up, click (only when released over the object that took
/// the press), drag (after <see cref="pixelDragThreshold"/> pixels: begin, drag, end, to the nearest drag handler
/// up the hierarchy — which cancels the click) and wheel events. An event goes to the nearest object, from the hit
/// upwards, that has a component for it, and to every such component on that object. Return submits, the arrow
/// keys move and Escape cancels on the selected object.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private static EventSystem? _current;

    static EventSystem() => StaticRegistry.Register("Vrumble.Engine.EventSystem", () => _current = null);

    /// <summary>The event system that processes input (the first enabled one).</summary>
    public static EventSystem? current
    {
        get => _current is not null && !_current.destroyed ? _current : null;
        set => _current = value;
    }

    private PointerEventData? _pointer;
    private AxisEventData? _axis;
    private BaseEventData? _base;
    private GameObject? _selected;
    private GameObject? _lastPress;
    private Vector2 _lastPosition;
    private bool _hasLastPosition;
    private bool _selecting;

    /// <summary>Reference pixels the pointer must move before a press becomes a drag.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>Sends Return, arrow and Escape events to the selected object.</summary>
    public bool sendNavigationEvents { get; set; } = true;

    /// <summary>Selected when the event system starts.</summary>
    public GameObject? firstSelectedGameObject { get; set; }

    /// <summary>The object keyboard events go to.</summary>
    public GameObject? currentSelectedGameObject => _selected is not null && !_selected.destroyed ? _selected : null;

    /// <summary>True while a selection change is being sent.</summary>
    public bool alreadySelecting => _selecting;

    private PointerEventData pointer => _pointer ??= new PointerEventData(this);

    protected override void OnEnable()
    {
        if (current is null) _current = this;
    }

    protected override void OnDisable()
    {
        ReleasePointer();
        if (ReferenceEquals(_current, this)) _current = null;
    }

    protected override void Start()
    {
        if (firstSelectedGameObject is { } go && go) SetSelectedGameObject(go);
    }

    /// <summary>Selects an object (null clears), sending deselect to the old one and select to the new one.</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? eventData = null)
    {
        if (_selecting) return;
        if (selected is not null && selected.destroyed) selected = null;
        if (ReferenceEquals(currentSelectedGameObject, selected)) return;
        _selecting = true;
        try
        {
            var data = eventData ?? (_base ??= new BaseEventData(this));
            var old = currentSelectedGameObject;
            _selected = selected;
            Execute(old, data, s_deselect);
            Execute(selected, data, s_select);
        }
        finally { _selecting = false; }
    }

    /// <summary>True when the pointer is over an interface graphic that takes the pointer.</summary>
    public bool IsPointerOverGameObject() => Input.mousePresent && CanvasSystem.Raycast(Input.mousePosition) is not null;

    /// <summary>The topmost interface object at a screen point (reference pixels, y up), or null.</summary>
    public GameObject? RaycastTopmost(Vector2 screenPoint) => CanvasSystem.Raycast(screenPoint);

    protected override void Update()
    {
        if (!ReferenceEquals(current, this)) return;
        ProcessPointer();
        if (sendNavigationEvents) ProcessKeys();
    }

    private void ProcessPointer()
    {
        var d = pointer;
        d.Reset();
        var pos = Input.mousePosition;
        d.delta = _hasLastPosition ? pos - _lastPosition : Vector2.Zero;
        _lastPosition = pos;
        _hasLastPosition = true;
        d.position = pos;
        d.button = PointerEventData.InputButton.Left;
        d.scrollDelta = Input.mouseScrollDelta;
        var hit = Input.mousePresent ? CanvasSystem.Raycast(pos) : null;
        d.pointerCurrentRaycast = hit;

        HandleEnterExit(d, hit);
        if (Input.GetMouseButtonDown(0)) Press(d, hit);
        bool released = Input.GetMouseButtonUp(0);
        if (released) Release(d, hit);
        else if (Input.GetMouseButton(0)) ProcessDrag(d);

        if (d.IsScrolling() && hit is not null) ExecuteHierarchy(hit, d, s_scroll);
    }

    private void Press(PointerEventData d, GameObject? hit)
    {
        d.eligibleForClick = true;
        d.delta = Vector2.Zero;
        d.dragging = false;
        d.useDragThreshold = true;
        d.pressPosition = d.position;

        // Pressing outside the selected object's tree clears the selection.
        var selectHandler = GetEventHandler<ISelectHandler>(hit);
        if (!ReferenceEquals(selectHandler, currentSelectedGameObject)) SetSelectedGameObject(null, d);

        var pressed = ExecuteHierarchy(hit, d, s_down) ?? GetEventHandler<IPointerClickHandler>(hit);
        float now = Time.unscaledTime;
        if (pressed is not null && ReferenceEquals(pressed, _lastPress) && now - d.clickTime < 0.3f) d.clickCount++;
        else d.clickCount = 1;
        d.clickTime = now;
        d.pointerPress = pressed;
        d.rawPointerPress = hit;
        _lastPress = pressed;

        d.pointerDrag = GetEventHandler<IDragHandler>(hit);
        if (d.pointerDrag is not null) Execute(d.pointerDrag, d, s_initDrag);
    }

    private void Release(PointerEventData d, GameObject? hit)
    {
        var press = Alive(d.pointerPress);
        if (press is not null) Execute(press, d, s_up);
        var clickHandler = GetEventHandler<IPointerClickHandler>(hit);
        if (press is not null && ReferenceEquals(press, clickHandler) && d.eligibleForClick) Execute(press, d, s_click);
        var drag = Alive(d.pointerDrag);
        if (drag is not null && d.dragging && hit is not null) ExecuteHierarchy(hit, d, s_drop);
        d.eligibleForClick = false;
        d.pointerPress = null;
        d.rawPointerPress = null;
        if (drag is not null && d.dragging) Execute(drag, d, s_endDrag);
        d.dragging = false;
        d.pointerDrag = null;
    }

    private void ProcessDrag(PointerEventData d)
    {
        var drag = Alive(d.pointerDrag);
        if (drag is null || !d.IsPointerMoving()) return;
        if (!d.dragging)
        {
            float t = pixelDragThreshold;
            if (!d.useDragThreshold || (d.pressPosition - d.position).LengthSquared() >= t * t)
            {
                Execute(drag, d, s_beginDrag);
                d.dragging = true;
            }
        }
        if (!d.dragging) return;
        var press = Alive(d.pointerPress);
        if (!ReferenceEquals(press, drag))
        {
            // The drag wins: the pressed object is released without a click.
            if (press is not null) Execute(press, d, s_up);
            d.eligibleForClick = false;
            d.pointerPress = null;
            d.rawPointerPress = null;
        }
        Execute(drag, d, s_drag);
    }

    private static void HandleEnterExit(PointerEventData d, GameObject? target)
    {
        var hovered = d.hovered;
        for (int i = hovered.Count - 1; i >= 0; i--) if (!hovered[i]) hovered.RemoveAt(i);
        var enter = Alive(d.pointerEnter);
        if (target is null || enter is null)
        {
            for (int i = 0; i < hovered.Count; i++) Execute(hovered[i], d, s_exit);
            hovered.Clear();
            d.pointerEnter = null;
            if (target is null) return;
        }
        else if (ReferenceEquals(enter, target)) return;

        var common = enter is null ? null : CommonRoot(enter, target);
        if (enter is not null)
        {
            for (Transform? t = enter.transform; t is not null; t = t.parent)
            {
                if (common is not null && ReferenceEquals(t.gameObject, common)) break;
                Execute(t.gameObject, d, s_exit);
                hovered.Remove(t.gameObject);
            }
        }
        d.pointerEnter = target;
        for (Transform? t = target.transform; t is not null; t = t.parent)
        {
            if (common is not null && ReferenceEquals(t.gameObject, common)) break;
            Execute(t.gameObject, d, s_enter);
            if (!hovered.Contains(t.gameObject)) hovered.Add(t.gameObject);
        }
    }

    private static GameObject? CommonRoot(GameObject a, GameObject b)
    {
        for (Transform? t = a.transform; t is not null; t = t.parent)
            if (b.transform.IsChildOf(t)) return t.gameObject;
        return null;
    }

    private void ReleasePointer()
    {
        var d = _pointer;
        if (d is null) return;
        if (Alive(d.pointerDrag) is { } drag && d.dragging) Execute(drag, d, s_endDrag);
        if (Alive(d.pointerPress) is { } press) Execute(press, d, s_up);
        HandleEnterExit(d, null);
        d.pointerPress = d.pointerDrag = d.rawPointerPress = null;
        d.dragging = false;
        d.eligibleForClick = false;
    }

    private void ProcessKeys()
    {
        var sel = currentSelectedGameObject;
        if (sel is null || !sel.activeInHierarchy) return;
        // Keys reach the selected object only inside the window that owns them.
        var top = FocusStack.top;
        if (top is not null && (!top.hears || (top.owner is { } owner && !sel.transform.IsChildOf(owner.transform)))) return;
        var b = _base ??= new BaseEventData(this);
        b.Reset();
        if (InputActions.GetDown(InputAction.Submit))
        {
            // A selected button takes Return: nothing else presses on it this frame.
            if (Handles<ISubmitHandler>(sel)) InputActions.Consume(InputAction.Submit);
            Execute(sel, b, s_submit);
        }
        if (InputActions.GetDown(InputAction.Back)) Execute(sel, b, s_cancel);
        var axis = _axis ??= new AxisEventData(this);
        Move(sel, axis, InputAction.Left, MoveDirection.Left, new Vector2(-1, 0));
        Move(sel, axis, InputAction.Right, MoveDirection.Right, new Vector2(1, 0));
        Move(sel, axis, InputAction.Up, MoveDirection.Up, new Vector2(0, 1));
        Move(sel, axis, InputAction.Down, MoveDirection.Down, new Vector2(0, -1));
    }

    private static void Move(GameObject sel, AxisEventData axis, InputAction action, MoveDirection dir, Vector2 v)
    {
        if (!InputActions.GetDown(action)) return;
        axis.Reset();
        axis.moveDir = dir;
        axis.moveVector = v;
        Execute(sel, axis, s_move);
    }

    // ---------------- dispatch ----------------

    private static GameObject? Alive(GameObject? go) => go is not null && !go.destroyed ? go : null;

    private static bool Handles<T>(GameObject go) where T : class
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && ShouldSend(comps[i])) return true;
        return false;
    }

    private static bool ShouldSend(Component c) => !c.destroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>The nearest object, from <paramref name="go"/> upwards, with an enabled component implementing T.</summary>
    internal static GameObject? GetEventHandler<T>(GameObject? go) where T : class
    {
        if (go is null || go.destroyed) return null;
        for (Transform? t = go.transform; t is not null; t = t.parent)
            if (t.gameObject.activeInHierarchy && Handles<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>Sends an event to every enabled component of <paramref name="go"/> implementing T.</summary>
    internal static bool Execute<T, D>(GameObject? go, D data, Action<T, D> send) where T : class
    {
        if (go is null || go.destroyed || !go.activeInHierarchy) return false;
        var comps = go.components;
        bool any = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !ShouldSend(comps[i])) continue;
            any = true;
            try { send(handler, data); }
            catch (Exception e) { Debug.LogException(e); }
        }
        return any;
    }

    internal static GameObject? ExecuteHierarchy<T, D>(GameObject? go, D data, Action<T, D> send) where T : class
    {
        var target = GetEventHandler<T>(go);
        return target is not null && Execute(target, data, send) ? target : null;
    }

    private static readonly Action<IPointerEnterHandler, PointerEventData> s_enter = static (h, d) => h.OnPointerEnter(d);
    private static readonly Action<IPointerExitHandler, PointerEventData> s_exit = static (h, d) => h.OnPointerExit(d);
    private static readonly Action<IPointerDownHandler, PointerEventData> s_down = static (h, d) => h.OnPointerDown(d);
    private static readonly Action<IPointerUpHandler, PointerEventData> s_up = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> s_click = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> s_initDrag = static (h, d) => h.OnInitializePotentialDrag(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> s_beginDrag = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IDragHandler, PointerEventData> s_drag = static (h, d) => h.OnDrag(d);
    private static readonly Action<IEndDragHandler, PointerEventData> s_endDrag = static (h, d) => h.OnEndDrag(d);
    private static readonly Action<IDropHandler, PointerEventData> s_drop = static (h, d) => h.OnDrop(d);
    private static readonly Action<IScrollHandler, PointerEventData> s_scroll = static (h, d) => h.OnScroll(d);
    private static readonly Action<ISelectHandler, BaseEventData> s_select = static (h, d) => h.OnSelect(d);
    private static readonly Action<IDeselectHandler, BaseEventData> s_deselect = static (h, d) => h.OnDeselect(d);
    private static readonly Action<ISubmitHandler, BaseEventData> s_submit = static (h, d) => h.OnSubmit(d);
    private static readonly Action<ICancelHandler, BaseEventData> s_cancel = static (h, d) => h.OnCancel(d);
    private static readonly Action<IMoveHandler, AxisEventData> s_move = static (h, d) => h.OnMove(d);
}
