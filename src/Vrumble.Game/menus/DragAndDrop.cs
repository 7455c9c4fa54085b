using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// On a carousel tile: a short drag that starts and ends on the selected tile counts as a tap and
/// plays the track. (A press without any drag is a plain click of the tile's button.)
/// </summary>
public class DragAndDrop : Behaviour, IPointerDownHandler, IDropHandler
{
    /// <summary>Sideways movement, in reference pixels, below which a drag is still a tap.</summary>
    public const float TapDistance = 60f;

    /// <summary>Set when a press begins while the tile's button is interactable; never cleared.</summary>
    public bool interactableInStart;

    private Button? _button;

    private Button? button => _button ??= GetComponent<Button>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (button is { } b && b.IsInteractable()) interactableInStart = true;
    }

    public void OnDrop(PointerEventData eventData)
    {
        var carousel = TrackScrollController.current;
        if (carousel is null) return;
        if (MathF.Abs(carousel.dragAdder) < TapDistance && interactableInStart && button is { } b && b.IsInteractable())
        {
            carousel.scrollRect?.StopMovement();
            carousel.PlaySelected();
        }
        carousel.dragAdder = 0;
    }
}
