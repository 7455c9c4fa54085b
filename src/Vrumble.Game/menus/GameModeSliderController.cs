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

    protected override void Awake() => slider ??= GetComponent<Slider>();

    protected override void Start()
    {
        if (PlayerPrefs.HasKey(PlayerPrefsKeys.gameMode)) _gameMode = PlayerPrefs.GetInt(PlayerPrefsKeys.gameMode) == 1 ? 1 : 0;
        else
        {
            _gameMode = 0;
            PlayerPrefs.SetInt(PlayerPrefsKeys.gameMode, 0);
        }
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
        FirstMenuController.gameModeName = value == 1 ? "Multi" : "Single";
        PlayerPrefs.SetInt(PlayerPrefsKeys.gameMode, value);
        TrackScrollController.current?.SetTracks(FirstMenuController.gameModeName);
        MenuSounds.Play("carScrolling01");
        AnalyticsEvents.Send(AnalyticsEvents.SwitchGameMode);
    }

    /// <summary>Moves the slider to a side (a tap on a side's caption, a key); the value-changed event does the rest.</summary>
    public void Choose(int mode)
    {
        if (slider != null) slider.value = mode;
    }

    private void Show()
    {
        var app = GlobalController.current;
        var grey = app?.projectGrayColor ?? new Color(0.329f, 0.329f, 0.329f, 1f);
        var black = app?.projectBlackColor ?? new Color(0.192f, 0.192f, 0.192f, 1f);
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
    private float _atDown;

    public void OnPointerDown(PointerEventData eventData) => _atDown = slider?.value ?? 0f;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (slider == null || !slider.IsInteractable() || slider.value != _atDown || eventData.dragging) return;
        slider.value = slider.value >= 0.5f ? slider.minValue : slider.maxValue;
    }
}
