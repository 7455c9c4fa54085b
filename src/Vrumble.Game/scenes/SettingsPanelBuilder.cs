/*
 * Builds the settings pop-up and, nested inside it, the window for rebinding both players' keys.
 * Build runs BuildTree through a template, then hands back the controller; BuildOpenButton only
 * wires a gear button to that controller. BuildTree creates the controller first and passes it to
 * the row helpers, which store their widgets in its fields, attach its methods as click handlers
 * and register each control with SettingsUIHolder. The services must be on the controller before
 * the rows are built, because the language row reads the current language from them. Visibility
 * has two levels: the settings canvas is enabled or disabled, while the nested window is activated
 * or deactivated.
 */
using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The settings panel on its own canvas, hidden until opened: the sound switch, the master volume, the item
/// outlines switch and, where a scene offers them, the language buttons. A screen drops it in and gives it an
/// opening button:
/// <code>
/// var settings = SettingsPanelBuilder.Build();
/// SettingsPanelBuilder.BuildOpenButton(menuCanvas.transform, settings, new Vector2(-860, 460));
/// </code>
/// The race's pause window should pass <c>languages: false</c>: a language button reopens the open
/// scene, which in a race means starting it over.
/// </summary>
public static class SettingsPanelBuilder
{
    public const string RootName = "SettingsCanvas";

    /// <summary>The languages offered, with the name each button shows (in its own language) and its flag.</summary>
    public static readonly (string lang, string caption, string flag)[] Languages =
    [
        ("English", "English", "Sprites/UI/FlagEN"),
        ("Russian", "Русский", "Sprites/UI/FlagRU"),
    ];

    /// <summary>Builds the hidden panel and returns its controller.</summary>
    public static SettingsCanvasController Build(bool languages = true, int sortingOrder = 30, GameServices? services = null)
    {
        // Resolved here, before the template's lambda captures it, so a caller that passes nothing
        // gets the services current at the time of this call.
        services ??= GameServices.current;
        // Through a template, so the controller's Awake sees its fields even when built in a running scene.
        var root = new Prefab(RootName, () => BuildTree(languages, services)).Instantiate();
        // BuildTree puts this component on the root and sets its settingsCanvas, which is what the
        // two null-forgiving marks here rely on.
        var controller = root.GetComponent<SettingsCanvasController>()!;
        // BuildTree is not told the order, so it is set on the finished instance. A caller that
        // needs the panel above another canvas passes a higher number than that canvas has.
        controller.settingsCanvas!.sortingOrder = sortingOrder;
        return controller;
    }

    /// <summary>The round gear button that opens the panel.</summary>
    public static Button BuildOpenButton(Transform parent, SettingsCanvasController settings, Vector2 at, float size = 104)
    {
        var go = UiKit.Ui(parent.gameObject, "SettingsButton", new Vector2(size, size), at);
        go.AddComponent<Image>().sprite = Resources.Load<Sprite>("Sprites/UI/Settings");
        var button = go.AddComponent<Button>();
        button.colors = UiKit.Tints();
        // The services are read from the controller at each click, not captured while building.
        button.onClick.AddListener(() =>
        {
            settings.services.sound.PlayPick();
            settings.Open();
        });
        return button;
    }

    private static GameObject BuildTree(bool languages, GameServices services)
    {
        var root = new GameObject(RootName, ui: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.enabled = false;
        var c = root.AddComponent<SettingsCanvasController>();
        // Must come before the rows: BuildLanguages reads c.services while it builds.
        c.services = services;
        c.settingsCanvas = canvas;
        c.soundONImage = Resources.Load<Sprite>("Sprites/UI/SoundOn");
        c.soundOFFImage = Resources.Load<Sprite>("Sprites/UI/SoundOff");

        // A tap beside the panel closes it, as on any desktop pop-up.
        var shade = UiKit.Shade(root);
        // The button is there only for its click, so its transition is switched off and the shade
        // does not change tint under the pointer. The panel is created after the shade and lies
        // over it.
        shade.AddComponent<Button>().transition = Selectable.Transition.None;
        shade.GetComponent<Button>()!.onClick.AddListener(c.Close);

        // The controls button sits at the bottom.
        float height = (languages ? 660 : 470) + 130 + OutlinesRow;
        var panel = UiKit.Ui(root, "Panel", new Vector2(900, height), Vector2.Zero);
        UiKit.Sliced(panel.AddComponent<Image>(), "Sprites/UI/Panel", 40);
        // Rows are measured down from this top edge, with y 0 at the panel's centre. With
        // languages the height is 660 + 130 + 120 = 910 and top is 455; without them it is 470 +
        // 130 + 120 = 720 and top is 360.
        float top = height / 2;

        c.settingsText = UiKit.FittedLabel(panel, "Title", new Vector2(700, 90), new Vector2(0, top - 80), 64, "Settings");
        UiKit.CloseButton(panel, new Vector2(405, top - 45), c.Close);

        // The sound switch: its picture and caption follow the switch.
        var sound = UiKit.Ui(panel, "SoundButton", new Vector2(480, 116), new Vector2(0, top - 195));
        var soundButton = UiKit.SpriteButton(sound, "Blue");
        soundButton.onClick.AddListener(c.SwitchSoundMode);
        // Added after the switch, so with listeners run in the order they were added, the pick
        // sound plays under the new sound state.
        soundButton.onClick.AddListener(() => c.services.sound.PlayPick());
        var icon = UiKit.Ui(sound, "Icon", new Vector2(80, 80), new Vector2(-170, 3));
        c.soundImage = icon.AddComponent<Image>();
        c.soundImage.raycastTarget = false;
        // Picture and caption start as "on" whatever the saved setting is; the controller holds
        // both sprites and the text so that it can change them.
        c.soundImage.sprite = c.soundONImage;
        c.soundText = UiKit.FittedLabel(sound, "Text", new Vector2(330, 100), new Vector2(45, 3), 40, "Sound on");
        c.soundText.color = Color.white;
        // Controls enter the holder in build order: sound, volume, outlines, languages if present,
        // controls, close. Moving one of the build calls below changes that order too.
        c.SettingsUIHolder.Add(sound);

        BuildVolume(panel, c, top - 310);
        BuildItemOutlines(panel, c, top - 420);
        if (languages) BuildLanguages(panel, c, top - 410 - OutlinesRow);
        // Created after the settings panel under the same root, so it is drawn over it. It also
        // has to exist before the button below can take its Open method.
        var controls = BuildControlsPanel(root);
        var open = UiKit.Ui(panel, "ControlsButton", new Vector2(480, 100), new Vector2(0, -top + 80));
        var openButton = UiKit.SpriteButton(open, "Orange");
        openButton.onClick.AddListener(() => c.services.sound.PlayPick());
        openButton.onClick.AddListener(controls.Open);
        controls.openText = UiKit.FittedLabel(open, "Text", new Vector2(440, 86), new Vector2(0, 3), 40, ControlsPanelController.OpenCaption());
        controls.openText.color = Color.white;
        c.SettingsUIHolder.Add(open);
        // Found by name, so this depends on UiKit.CloseButton calling its object "CloseButton";
        // with another name the lookup gives null and building throws.
        c.SettingsUIHolder.Add(panel.transform.Find("CloseButton")!.gameObject);
        return root;
    }

    /// <summary>Both players' keys, over the settings panel (hidden until its button opens it).</summary>
    private static ControlsPanelController BuildControlsPanel(GameObject root)
    {
        // This window has no canvas of its own. It shares the settings canvas and is therefore
        // hidden by deactivating its object.
        var window = new GameObject("ControlsPanel", root.transform, ui: true);
        ((RectTransform)window.transform).Stretch();
        var c = window.AddComponent<ControlsPanelController>();
        // No listener is added: the shade catches taps beside the window but, unlike the settings
        // shade, does not close anything.
        UiKit.Shade(window).AddComponent<Button>().transition = Selectable.Transition.None;
        var panel = UiKit.Ui(window, "Panel", new Vector2(1180, 800), Vector2.Zero);
        UiKit.Sliced(panel.AddComponent<Image>(), "Sprites/UI/Panel", 40);
        c.titleText = UiKit.FittedLabel(panel, "Title", new Vector2(800, 90), new Vector2(0, 320), 60, "Controls");
        var close = UiKit.CloseButton(panel, new Vector2(545, 355), c.Close);

        var holder = window.AddComponent<UIHolder>();
        var labels = new List<Text>();
        // One row per player, always in the order up, down, ability. The loops below assume
        // exactly two players with three actions each.
        InputAction[][] players = [
            [InputAction.Player1Up, InputAction.Player1Down, InputAction.Player1Ability],
            [InputAction.Player2Up, InputAction.Player2Down, InputAction.Player2Ability]];
        for (int p = 0; p < 2; p++)
        {
            float x = p == 0 ? -280 : 280;
            var header = UiKit.FittedLabel(panel, "Player" + (p + 1) + "Text", new Vector2(440, 70), new Vector2(x, 225), 44, "Player " + (p + 1));
            if (p == 0) c.player1Text = header; else c.player2Text = header;
            for (int i = 0; i < 3; i++)
            {
                // A fresh local for each pass, because the rebind handler captures it. Capturing p
                // and i instead would make each click read their final values, 2 and 3, which lie
                // outside the arrays.
                var action = players[p][i];
                // Gives heights 120, 5 and -110 for the three actions.
                float y = 120 - 115 * i;
                labels.Add(UiKit.FittedLabel(panel, action + "Label", new Vector2(220, 80), new Vector2(x - 130, y), 38, ""));
                var key = UiKit.Ui(panel, action + "Key", new Vector2(230, 96), new Vector2(x + 110, y));
                var button = UiKit.SpriteButton(key, "Blue");
                var text = UiKit.FittedLabel(key, "Text", new Vector2(210, 86), new Vector2(0, 3), 40, "");
                text.color = Color.white;
                button.onClick.AddListener(() => c.BeginRebind(action));
                // Rows and labels grow together, so the same index, p * 3 + i, finds both:
                // Player2Down is 1 * 3 + 1 = 4. Keep the two additions in step.
                c.rows.Add(new ControlsPanelController.Row { action = action, button = button, keyText = text });
                holder.Add(key);
            }
        }
        c.actionTexts = labels.ToArray();
        c.messageText = UiKit.FittedLabel(panel, "MessageText", new Vector2(1040, 110), new Vector2(0, -225), 34, "");
        c.messageText.color = Palette.Ink;

        var restore = UiKit.Ui(panel, "RestoreButton", new Vector2(420, 100), new Vector2(0, -325));
        UiKit.SpriteButton(restore, "").onClick.AddListener(c.RestoreDefaults);
        c.restoreText = UiKit.FittedLabel(restore, "Text", new Vector2(390, 86), new Vector2(0, 3), 40, "Default keys");
        c.restoreText.color = Color.white;
        holder.Add(restore);
        holder.Add(close.gameObject);
        c.ControlsUIHolder = holder;
        // Done last, once everything is wired. The controller sits on this same object, so it is
        // inactive along with the window until that is opened.
        window.SetActive(false);
        return c;
    }

    /// <summary>
    /// Height reserved for the outlines switch. It is added to the panel's height and also pushes
    /// the language row down, so changing it moves both together.
    /// </summary>
    private const float OutlinesRow = 120;

    /// <summary>The item outlines switch: a bomb that wears its hazard ring while the switch is on.</summary>
    private static void BuildItemOutlines(GameObject panel, SettingsCanvasController c, float y)
    {
        var go = UiKit.Ui(panel, "ItemOutlinesButton", new Vector2(600, 100), new Vector2(0, y));
        var button = UiKit.SpriteButton(go, "Blue");
        button.onClick.AddListener(c.SwitchItemOutlines);
        button.onClick.AddListener(() => c.services.sound.PlayPick());
        // Created before the bomb so that it lies behind it; at 90 against 72 pixels it shows 9
        // pixels on each side. The controller gets only the ring, as the bomb stays visible in
        // both states.
        c.itemOutlinesRing = UiKit.Picture(go, "Ring", new Vector2(90, 90), new Vector2(-238, 3), "Sprites/Items/BombSmallOutline");
        UiKit.Picture(go, "Icon", new Vector2(72, 72), new Vector2(-238, 3), "Sprites/Items/BombSmall");
        c.itemOutlinesText = UiKit.FittedLabel(go, "Text", new Vector2(450, 90), new Vector2(45, 3), 40, "Item outlines off");
        c.itemOutlinesText.color = Color.white;
        c.SettingsUIHolder.Add(go);
    }

    /// <summary>
    /// Builds the caption and a slider from 0 to 1. The fill and handle are made first, since the
    /// slider needs their rectangles.
    /// </summary>
    private static void BuildVolume(GameObject panel, SettingsCanvasController c, float y)
    {
        c.volumeText = UiKit.FittedLabel(panel, "VolumeText", new Vector2(230, 70), new Vector2(-280, y), 40, "Volume");
        c.volumeText.alignment = TextAnchor.MiddleRight;

        var holder = UiKit.Ui(panel, "VolumeSlider", new Vector2(480, 36), new Vector2(130, y));
        UiKit.Sliced(holder.AddComponent<Image>(), "Sprites/UI/SliderBackground", 16);
        var fillArea = UiKit.Ui(holder, "FillArea", Vector2.Zero, Vector2.Zero);
        ((RectTransform)fillArea.transform).Stretch();
        var fill = UiKit.Ui(fillArea, "Fill", Vector2.Zero, Vector2.Zero);
        var fillImage = UiKit.Sliced(fill.AddComponent<Image>(), "Sprites/UI/SliderFill", 16);
        fillImage.raycastTarget = false;
        // Once its anchors stretch over the holder, the negative width acts as an inset: 480 - 36
        // = 444, so the handle's centre stops 18 pixels short of each end.
        var handleArea = UiKit.Ui(holder, "HandleArea", new Vector2(-36, 0), Vector2.Zero);
        var handleAreaRect = (RectTransform)handleArea.transform;
        handleAreaRect.anchorMin = Vector2.Zero;
        handleAreaRect.anchorMax = Vector2.One;
        var handle = UiKit.Ui(handleArea, "Handle", new Vector2(60, 60), Vector2.Zero);
        handle.AddComponent<Image>().sprite = Resources.Load<Sprite>("Sprites/UI/SliderHandle");

        var slider = holder.AddComponent<Slider>();
        // The tints go to the handle, not to the background image on the slider's own object.
        slider.targetGraphic = handle.GetComponent<Image>();
        slider.colors = UiKit.Tints();
        slider.fillRect = (RectTransform)fill.transform;
        slider.handleRect = (RectTransform)handle.transform;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        // Only a starting position: it raises no event, and SetVolume is attached afterwards, so
        // building the panel does not change the volume.
        slider.SetValueWithoutNotify(1f);
        slider.onValueChanged.AddListener(c.SetVolume);
        c.volumeSlider = slider;
        c.SettingsUIHolder.Add(holder);
    }

    private static void BuildLanguages(GameObject panel, SettingsCanvasController c, float y)
    {
        c.languageText = UiKit.FittedLabel(panel, "LanguageText", new Vector2(600, 60), new Vector2(0, y), 40, "Language");
        // Read once while building, so the tick does not move by itself if the language changes
        // later. If the stored value matches no entry, no button is ticked and each one switches.
        string active = c.services.settings.language;
        for (int i = 0; i < Languages.Length; i++)
        {
            var (lang, caption, flag) = Languages[i];
            // With two entries the centres fall at -190 and 190. A third would land at 570,
            // outside the panel's half width of 450, so a longer list needs another layout.
            var go = UiKit.Ui(panel, lang, new Vector2(340, 110), new Vector2((i - 0.5f) * 380, y - 105));
            var button = UiKit.SpriteButton(go, "");
            UiKit.Picture(go, "Flag", new Vector2(72, 48), new Vector2(-105, 3), flag);
            UiKit.FittedLabel(go, "Text", new Vector2(210, 90), new Vector2(40, 3), 40, caption).color = Color.white;
            // The language in use wears a tick and does not reopen the scene for nothing.
            if (lang == active)
            {
                UiKit.Picture(go, "Checkmark", new Vector2(56, 56), new Vector2(150, 40), "Sprites/UI/Checkmark");
                button.onClick.AddListener(() => c.services.sound.PlayPick());
            }
            else
            {
                button.onClick.AddListener(() =>
                {
                    c.services.sound.PlayPick();
                    c.SwitchLang(lang);
                });
            }
            c.SettingsUIHolder.Add(go);
        }
    }
}
