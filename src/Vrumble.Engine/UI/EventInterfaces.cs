using System.Numerics;

namespace Vrumble.Engine;

/// <summary>Marks a component that takes interface events.</summary>
public interface IEventSystemHandler { }

public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
/// <summary>Sent on release when the pointer is released over the object that took the press.</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
/// <summary>Sent on press to the object that would take a drag (before any drag starts).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
/// <summary>Sent to the object under the pointer when a drag is released over it.</summary>
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
/// <summary>Arrow keys, sent to the selected object.</summary>
public interface IMoveHandler : IEventSystemHandler { void OnMove(AxisEventData eventData); }
/// <summary>Return / Enter, sent to the selected object.</summary>
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData eventData); }
/// <summary>Escape, sent to the selected object.</summary>
public interface ICancelHandler : IEventSystemHandler { void OnCancel(BaseEventData eventData); }

/// <summary>Data of an interface event.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem = null) => this.eventSystem = eventSystem;

    public EventSystem? eventSystem { get; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    public void Reset() => used = false;

    public GameObject? selectedObject => eventSystem?.currentSelectedGameObject;
}

public enum MoveDirection { Left, Up, Right, Down, None }

/// <summary>A keyboard move: the direction of the arrow key.</summary>
public sealed class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem? eventSystem = null) : base(eventSystem) { }

    public MoveDirection moveDir { get; set; } = MoveDirection.None;

    public Vector2 moveVector { get; set; }
}

/// <summary>The pointer's state as interface handlers see it. Positions are reference screen pixels, y up.</summary>
public sealed class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public PointerEventData(EventSystem? eventSystem = null) : base(eventSystem) { }

    public Vector2 position { get; set; }
    /// <summary>Pointer movement since the previous frame.</summary>
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    /// <summary>Wheel movement this frame in notches (y positive away from the user).</summary>
    public Vector2 scrollDelta { get; set; }
    public InputButton button { get; set; }
    public int clickCount { get; set; }
    public float clickTime { get; set; }
    public bool dragging { get; set; }
    /// <summary>False lets a drag start at the first movement (sliders).</summary>
    public bool useDragThreshold { get; set; } = true;
    public bool eligibleForClick { get; set; }

    /// <summary>The object that took the press (gets up and click).</summary>
    public GameObject? pointerPress { get; set; }
    /// <summary>The object actually hit by the press.</summary>
    public GameObject? rawPointerPress { get; set; }
    /// <summary>The object that takes the drag.</summary>
    public GameObject? pointerDrag { get; set; }
    /// <summary>The topmost object under the pointer.</summary>
    public GameObject? pointerEnter { get; set; }
    /// <summary>The object the pointer is over now (the hit, not the handler).</summary>
    public GameObject? pointerCurrentRaycast { get; set; }

    /// <summary>Objects the pointer is inside, from the hit up to the canvas.</summary>
    public List<GameObject> hovered { get; } = new(8);

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;
}
