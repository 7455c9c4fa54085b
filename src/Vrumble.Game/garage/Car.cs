using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// A car type widget of the garage carousel: its ability, the values of the body last put on it,
/// and the pointer on it. A drag sideways steps the carousel; a tap offers the part under the cursor.
/// </summary>
public class Car : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public string carAbility = "";
    public carAbilityParams carAbilityParams;
    public Vector2 startDrag;

    /// <summary>Fired by a tap that is not part of a drag; the garage binds its purchase offer.</summary>
    public UIEvent Buyingpart { get; } = new();

    public void OnBeginDrag(PointerEventData eventData) => startDrag = eventData.position;

    // The car takes the drag itself, so the carousel view does not slide under the finger.
    public void OnDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData) => CarTipeScrollController.current?.endDragCar(startDrag, eventData.position);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || eventData.dragging) return;
        Buyingpart.Invoke();
    }
}
