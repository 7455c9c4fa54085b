using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The settings panel: the sound switch, the master volume, the item outlines switch and the language buttons. It sits on its
/// own canvas over the screen that carries it (first menu, main menu, pause window) and shows while
/// that canvas is enabled.
/// </summary>
public class SettingsCanvasController : Behaviour
{
    public Image? soundImage;
    public Sprite? soundONImage, soundOFFImage;
    public Text? settingsText, soundText, languageText, volumeText;

    /// <summary>The panel's canvas; enabled while the panel shows.</summary>
    public Canvas? settingsCanvas;

    public Slider? volumeSlider;

    /// <summary>The item outlines switch's caption and the ring its picture wears while on.</summary>
    public Text? itemOutlinesText;
    public Image? itemOutlinesRing;

    /// <summary>The panel's controls for the TV remote, in order.</summary>
    public List<GameObject> SettingsUIHolder = new();

    /// <summary>Escape closes the open panel (the screen behind does not hear it while the panel is open).</summary>
    public bool handleKeys = true;

    /// <summary>The panel's place on the focus stack while open.</summary>
    public FocusLayer? focus;

    private UIHolder? _holder;

    /// <summary>Called after the panel has closed (the pause window comes back, say).</summary>
    public Action? onClosed;

    /// <summary>Given by the builder.</summary>
    public GameServices services = GameServices.current;

    public bool isOpen => settingsCanvas != null && settingsCanvas.enabled;

    private int soundMode => services.sound.controller?.GetSoundMode() ?? services.settings.soundMode;

    protected override void Start()
    {
        var app = services.app;
        if (app == null) return;
        if (settingsText != null) Fill(app, settingsText, "SettingsText");
        if (languageText != null) Fill(app, languageText, "LanguageText");
        if (volumeText != null) Fill(app, volumeText, "VolumeText");
        ShowSwitch(soundMode != 0);
        volumeSlider?.SetValueWithoutNotify(services.settings.volume);
        ShowOutlines(services.settings.itemOutlines);
    }

    protected override void Update()
    {
        if (handleKeys && isOpen && focus is not null && focus.GetDown(InputAction.Back)) Close();
    }

    public void Open()
    {
        if (settingsCanvas != null) settingsCanvas.enabled = true;
        volumeSlider?.SetValueWithoutNotify(services.settings.volume);
        ShowSwitch(soundMode != 0);
        ShowOutlines(services.settings.itemOutlines);
        SwitchToSettings();
    }

    public void Close()
    {
        if (!isOpen) return;
        settingsCanvas!.enabled = false;
        FocusStack.Close(focus);
        focus = null;
        onClosed?.Invoke();
    }

    /// <summary>The sound button: music and sounds off, or on again.</summary>
    public void SwitchSoundMode()
    {
        var sound = services.sound.controller;
        if (soundMode != 0)
        {
            ShowSwitch(false);
            if (sound != null) sound.SoundOff();
            else services.settings.soundMode = 0;
        }
        else
        {
            ShowSwitch(true);
            if (sound != null) sound.SoundOn();
            else services.settings.soundMode = 1;
        }
    }

    /// <summary>The item outlines button: hazards in the race get their ring, or lose it.</summary>
    public void SwitchItemOutlines()
    {
        bool on = !services.settings.itemOutlines;
        services.settings.itemOutlines = on;
        ShowOutlines(on);
    }

    private void ShowOutlines(bool on)
    {
        if (itemOutlinesRing != null) itemOutlinesRing.enabled = on;
        var app = services.app;
        if (itemOutlinesText != null && app != null) Fill(app, itemOutlinesText, on ? "ItemOutlinesON" : "ItemOutlinesOFF");
    }

    /// <summary>The master volume slider.</summary>
    public void SetVolume(float volume) => services.settings.volume = volume;

    /// <summary>
    /// A language button: the texts switch, then the open scene opens again at once so every widget is
    /// filled anew. The race scene clears its menu flag as it closes, so the flag is put back first.
    /// </summary>
    public void SwitchLang(string lang)
    {
        var app = services.app;
        if (app == null) return;
        app.SwitchLang(lang);
        var scene = SceneManager.GetActiveScene().name;
        if (scene.Length == 0) return;
        bool asMenu = services.openAsMenu;
        Action<Scene>? restore = null;
        restore = _ =>
        {
            SceneManager.sceneUnloaded -= restore;
            services.openAsMenu = asMenu;
        };
        SceneManager.sceneUnloaded += restore;
        services.navigation.ReturnToParent();
        ScenesLoader.LoadScene(scene);
    }

    /// <summary>On a TV, when the panel opens: the remote takes the panel's controls with element 1 active.</summary>
    public void SwitchToSettings()
    {
        if (Device.isTV && SettingsUIHolder.Count > 0) services.navigation.TakeControls(SettingsUIHolder, 1);
        if (!isOpen) return;
        if (_holder == null)
        {
            _holder = gameObject.AddComponent<UIHolder>().Fill(SettingsUIHolder);
            if (volumeSlider != null) _holder.sideKeysToControl.Add(volumeSlider.gameObject);
        }
        focus = TVMenuController.Open("Settings", gameObject, _holder, 1);
    }

    private void ShowSwitch(bool on)
    {
        if (soundImage != null) soundImage.sprite = on ? soundONImage : soundOFFImage;
        var app = services.app;
        if (soundText != null && app != null) Fill(app, soundText, on ? "SoundONButton" : "SoundOFFButton");
    }

    // The key's font size is the widget's largest; best fit only shrinks a text that would not fit.
    private static void Fill(GlobalController app, Text widget, string key)
    {
        app.SetText(widget, key);
        if (widget.resizeTextForBestFit) widget.resizeTextMaxSize = widget.fontSize;
    }
}
