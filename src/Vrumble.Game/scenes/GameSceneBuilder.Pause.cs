using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

// The pause window, the sounds of the start countdown and the time-left display of a timed track.
public static partial class GameSceneBuilder
{
    /// <summary>Seconds left at which the time-left display turns red.</summary>
    public const float TimeLeftHurry = TimeLeftDisplay.HurrySeconds;

    private static void BuildPause(GameController c)
    {
        BuildPauseWindow(c);
        StyleTimeLeft(c);
    }

    // ----- the pause window -----

    private static void BuildPauseWindow(GameController c)
    {
        var root = ResultCanvas("PauseCanvas", 52, out var canvas);
        c.pauseCanvas = canvas;
        c.backSparite = Resources.Load<Sprite>("Sprites/UI/Back");

        var panel = UiKit.Ui(root, "PausePanel", new Vector2(1000, 640), new Vector2(0, 0));
        UiKit.Sliced(panel.AddComponent<Image>(), "Sprites/UI/Panel", 44);
        panel.AddComponent<CanvasGroup>();

        var badge = UiKit.Ui(panel, "PauseIcon", new Vector2(120, 120), new Vector2(0, 322));
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.sprite = Resources.Load<Sprite>("Sprites/UI/Pause");
        badgeImage.preserveAspect = true;
        badgeImage.raycastTarget = false;
        c.PauseText = RLabel(panel, "PauseText", new Vector2(760, 100), new Vector2(0, 190), 72, "PAUSE");

        // The holder's children are what the TV remote walks through; the highlight starts on element 1, Resume.
        var holder = UiKit.Ui(panel, "PauseButtons", new Vector2(940, 400), new Vector2(0, -70));
        c.PauseMenuUIHolder = holder;
        var home = RButton(c.services, holder, "HomeButton", "Blue", new Vector2(300, 96), "HomeButton", c.Home, out var homeText, "Sprites/UI/Home");
        var resume = RButton(c.services, holder, "ResumeButton", "", new Vector2(520, 124), null, c.ClosePauseWindow, out c.ResumeText, "Sprites/UI/Play");
        var restart = RButton(c.services, holder, "RestartButton", "Orange", new Vector2(300, 96), "RestartButtonText", c.Restart, out var restartText, "Sprites/UI/Restart");
        var garage = RButton(c.services, holder, "GarageButton", "Blue", new Vector2(300, 96), null, c.Garage, out c.GarageText, "Sprites/UI/Garage");
        Place(resume, 0, 100);
        Place(home, -320, -40);
        Place(restart, 0, -40);
        Place(garage, 320, -40);

        // Below the ways out: the lesson book and the sound settings, each opened over the window.
        var extras = UiKit.Ui(holder, "ExtraButtons", new Vector2(940, 88), new Vector2(0, -160));
        var lessons = RButton(c.services, extras, "TextbookButton", "Blue", new Vector2(380, 84), "TextbookButton", static () => { }, out var lessonsText, "Sprites/UI/Book");
        var settings = RButton(c.services, extras, "SettingsButton", "Blue", new Vector2(380, 84), "SettingsText", static () => { }, out var settingsText, "Sprites/UI/Settings");
        extras.AddComponent<ButtonRow>().spacing = 40;
        // The ways out and the extras read as one set: one size for all their captions.
        CaptionGroup(holder, 40, homeText, restartText, c.GarageText, lessonsText, settingsText);
        var window = root.AddComponent<PauseWindow>();
        AttachLessonBook(root, lessons, window);
        AttachSettingsPanel(settings, window);

        // The pause button's own binding opens the window (its first listener paused the game).
        c.PauseButton?.onClick.AddListener(c.OpenPauseWindow);

        window.canvas = canvas;
        window.animator = PauseAnimator(root);
        window.buttons = [resume, home, restart, garage, lessons, settings];
        window.resume = resume;
    }

    private static void Place(Button button, float x, float y) =>
        ((RectTransform)button.transform).anchoredPosition = new Vector2(x, y);

    /// <summary>The lesson book, over the pause window, opened from its button.</summary>
    private static void AttachLessonBook(GameObject pauseRoot, Button lessonsButton, PauseWindow window)
    {
        var book = TextbookBuilder.Build(pauseRoot.transform);
        lessonsButton.onClick.AddListener(book.LoadTextbook);
        window.covered.Add(() => book.isOpen);
    }

    /// <summary>The sound settings over the pause window; without the language buttons, which would restart the race.</summary>
    private static void AttachSettingsPanel(Button settingsButton, PauseWindow window)
    {
        var settings = SettingsPanelBuilder.Build(languages: false, sortingOrder: 60);
        settingsButton.onClick.AddListener(settings.Open);
        window.covered.Add(() => settings.isOpen);
    }

    /// <summary>The window drops in over a darkening race; it runs in real time, as the game is stopped.</summary>
    private static Animator PauseAnimator(GameObject root)
    {
        var enter = AnimationClip.Build(0.4f, loop: false, "PauseIn")
            .Alpha("Shade", (0f, 0f), (0.22f, Palette.Shade.a))
            .Scale("PausePanel", Interpolation.EaseInOut, (0f, 0.82f), (0.24f, 1.03f), (0.34f, 1f))
            .Float("PausePanel", SetGroupAlpha, (0f, 0f), (0.16f, 1f))
            .Rotation("PausePanel/PauseIcon", (0.12f, 0f), (0.22f, -8f), (0.3f, 5f), (0.4f, 0f));
        var ctl = new AnimatorController("Pause");
        ctl.AddBool("Shown");
        var idle = ctl.AddState("Idle");
        var shown = ctl.AddState("Shown", enter);
        ctl.AddTransition(idle, shown).When("Shown", true);
        ctl.AddTransition(shown, idle).When("Shown", false);
        var animator = root.AddComponent<Animator>();
        animator.controller = ctl;
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        return animator;
    }

    // ----- the start countdown's sounds -----

    /// <summary>
    /// A tick on each of 3, 2 and 1, and a horn on GO, timed with the countdown clip's pictures. They go
    /// through the sound controller, which keeps the player's sound switch.
    /// </summary>
    private static void AddCountdownSounds(AnimationClip countdown, float startPauseTime)
    {
        float step = startPauseTime / 3f;
        for (int i = 0; i < 3; i++) countdown.Event(i * step, _ => MusicSoundController.current?.PlaySound("countdown"));
        countdown.Event(startPauseTime, _ => MusicSoundController.current?.PlaySound("go"));
    }

    // ----- time left on a timed track -----

    private static void StyleTimeLeft(GameController c)
    {
        if (c.trackLifeTimer == null || c.leftTimeText == null) return;
        // Under the row of the cars' displays, in the middle: the gap between them is too narrow for it.
        var rt = (RectTransform)c.trackLifeTimer.transform;
        rt.sizeDelta = new Vector2(420, 80);
        rt.anchoredPosition = new Vector2(0, -122);
        var plate = c.trackLifeTimer.GetComponent<Image>();
        if (plate != null)
        {
            UiKit.Sliced(plate, "Sprites/UI/PanelSmall", 24);
            plate.color = Palette.TimerPlate;
            plate.raycastTarget = false;
        }

        var caption = RLabel(c.trackLifeTimer, "TimeLeftText", new Vector2(170, 60), new Vector2(-105, 0), 30, "Time left", TextAnchor.MiddleLeft);
        caption.color = Color.white;
        caption.fontStyle = FontStyle.Normal;
        caption.resizeTextForBestFit = true;
        caption.resizeTextMinSize = 18;
        caption.resizeTextMaxSize = 32;
        caption.gameObject.AddComponent<LocalisedText>().key = "TimeLeftText";

        // Right-aligned, so the digits stay put while the padded value counts down.
        var value = (RectTransform)c.leftTimeText.transform;
        value.sizeDelta = new Vector2(200, 70);
        value.anchoredPosition = new Vector2(88, 0);
        c.leftTimeText.alignment = TextAnchor.MiddleRight;
        // The format pads to twelve characters; the padding must not wrap the digits onto a second line.
        c.leftTimeText.horizontalOverflow = HorizontalWrapMode.Overflow;
        c.leftTimeText.raycastTarget = false;
        var display = c.trackLifeTimer.AddComponent<TimeLeftDisplay>();
        display.race = c;
        display.value = c.leftTimeText;
        display.calm = c.leftTimeText.color;
        display.hurry = Palette.Hurry;
    }
}

