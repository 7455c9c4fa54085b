using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// A two-way switch drawn as a slider: a tap that did not move it (on its handle, or on the middle, where the
/// slider's own pointer keeps the value) flips it, as a switch does. Added before the slider, so it sees the
/// value as it was before the slider's own press.
/// </summary>
public sealed class SwitchTap : Behaviour, IPointerDownHandler, IPointerClickHandler
{
    public Slider? slider;
    private float _atPress = float.NaN;

    public void OnPointerDown(PointerEventData eventData) => _atPress = slider != null ? slider.value : float.NaN;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (slider == null || !slider.IsInteractable() || float.IsNaN(_atPress)) return;
        if (slider.value == _atPress) slider.value = slider.value >= 1f ? slider.minValue : slider.maxValue;
        _atPress = float.NaN;
    }
}
