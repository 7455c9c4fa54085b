using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The main menu's two-way mode slider: 0 is one player against the computer, 1 two players. The side
/// not chosen is greyed; flipping it rebuilds the carousel with the new mode's tracks.
/// </summary>
public class GameModeSliderController : Behaviour
{
    public Text? singleplayerText, multiplayerText;
    public Image? singleplayerIcon, multiplayerIcon;
    public RectTransform? Handle;
    public int _gameMode;
    public Slider? slider;

    /// <summary>Given by the builder.</summary>
    public GameServices services = GameServices.current;

    protected override void Awake() => slider ??= GetComponent<Slider>();

    protected override void Start()
    {
        _gameMode = services.settings.gameMode;
        slider?.SetValueWithoutNotify(_gameMode);
        Show();
    }

    /// <summary>The slider's value-changed event: flips the mode unless the slider already shows it.</summary>
    public void SwitchGameMode()
    {
        if (slider == null) return;
        int value = slider.value >= 0.5f ? 1 : 0;
        if (value == _gameMode) return;
        _gameMode = value;
        slider.SetValueWithoutNotify(value);
        Show();
        services.settings.gameMode = value;
        TrackScrollController.current?.SetTracks(services.settings.gameModeName);
        services.sound.PlaySound("carScrolling01");
        AnalyticsEvents.Send(AnalyticsEvents.SwitchGameMode);
    }

    /// <summary>Moves the slider to a side (a tap on a side's caption, a key); the value-changed event does the rest.</summary>
    public void Choose(int mode)
    {
        if (slider != null) slider.value = mode;
    }

    private void Show()
    {
        var grey = Palette.Grey;
        var black = Palette.Ink;
        bool multi = _gameMode == 1;
        if (singleplayerText != null) singleplayerText.color = multi ? grey : black;
        if (singleplayerIcon != null) singleplayerIcon.color = multi ? grey : black;
        if (multiplayerText != null) multiplayerText.color = multi ? black : grey;
        if (multiplayerIcon != null) multiplayerIcon.color = multi ? black : grey;
        if (Handle != null) Handle.localRotation = multi ? 180f : 0f;
    }
}

/// <summary>A tap that leaves a two-way slider where it was (a tap on its handle) flips it to the other side.</summary>
public sealed class SliderTapFlips : Behaviour, IPointerDownHandler, IPointerClickHandler
{
    public Slider? slider;

    /// <summary>Given by the builder.</summary>
    public GameServices services = GameServices.current;
    private float _atDown;

    public void OnPointerDown(PointerEventData eventData) => _atDown = slider?.value ?? 0f;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (slider == null || !slider.IsInteractable() || slider.value != _atDown || eventData.dragging) return;
        slider.value = slider.value >= 0.5f ? slider.minValue : slider.maxValue;
    }
}
