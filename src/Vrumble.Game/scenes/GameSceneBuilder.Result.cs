using System.Globalization;
using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

// The race's result windows (one player, two players), the rate prompt and the opponent window reached
// from the result. Each window is a root canvas switched on by the race controller; what it shows is
// laid out so that win or loss, the stars and the way on read at a glance.
public static partial class GameSceneBuilder
{
    /// <summary>The most rounds a track's competition has; the window has a pip for each.</summary>
    public const int MaxRoundPips = 5;

    /// <summary>Builds the result windows, the rate prompt, the opponent window and the purchase dialog into the controller's slots.</summary>
    private static void BuildResult(GameController c)
    {
        BuildSingleResult(c);
        BuildMultiResult(c);
        BuildRatePrompt(c);

        // The challenge button's opponent choice: above the result, below the rate prompt.
        var opponents = new GameObject("OpponentCanvas", ui: true);
        opponents.AddComponent<Canvas>().sortingOrder = 55;
        OpponentChoiceBuilder.Build(opponents.transform);

        // Buying the next track from the result: above the windows it is opened from.
        c.buyingController = BuyingDialogBuilder.Build(c.Buy, () => { }, "GameSceneBuyCanvasText", sortingOrder: 80);
    }

    // ----- one player -----

    private static void BuildSingleResult(GameController c)
    {
        var root = ResultCanvas("SingleplayerGameOverCanvas", 50, out var canvas);
        c.singleplayerGameOverCanvas = canvas;

        var panel = UiKit.Ui(root, "GameOverPanel", new Vector2(1100, 820), new Vector2(0, -40));
        UiKit.Sliced(panel.AddComponent<Image>(), "Sprites/UI/Panel", 44);
        panel.AddComponent<CanvasGroup>();
        c.GameOverPanel = panel;

        // The banner rides over the panel's top edge: the first thing the eye meets.
        var banner = UiKit.Ui(panel, "ResultTextImage", new Vector2(800, 220), new Vector2(0, 400));
        var bannerImage = banner.AddComponent<Image>();
        bannerImage.preserveAspect = true;
        bannerImage.raycastTarget = false;
        c.singlePlayerResultTextImage = bannerImage;
        c.winResultTextImageEN = Resources.Load<Sprite>("Sprites/Results/WinEN");
        c.winResultTextImageRU = Resources.Load<Sprite>("Sprites/Results/WinRU");
        c.loseResultTextImageEN = Resources.Load<Sprite>("Sprites/Results/LoseEN");
        c.loseResultTextImageRU = Resources.Load<Sprite>("Sprites/Results/LoseRU");
        bannerImage.sprite = c.winResultTextImageEN;

        c.TrackNumbText = RLabel(panel, "TrackNumbText", new Vector2(700, 70), new Vector2(0, 252), 48, "Track");
        // A bonus run's name is longer than "Track 3": written smaller rather than wrapped.
        var trackFit = c.TrackNumbText.gameObject.AddComponent<NameLabel>();
        trackFit.maxSize = 48;
        trackFit.minSize = 30;
        var pips = RoundPips(panel, new Vector2(0, 190));

        // The stars: this race's, then the balance.
        var box = UiKit.Ui(panel, "StarsBox", new Vector2(800, 196), new Vector2(0, 62));
        UiKit.Sliced(box.AddComponent<Image>(), "Sprites/UI/PanelSmall", 34).raycastTarget = false;
        c.starsResultText = RLabel(box, "StarsResultText", new Vector2(440, 80), new Vector2(-150, 42), 40, "", TextAnchor.MiddleLeft);
        StarIcon(box, "StarIcon", 76, new Vector2(120, 42));
        c.starNumbText = RLabel(box, "StarNumbText", new Vector2(200, 90), new Vector2(270, 42), 64, "0", TextAnchor.MiddleLeft);
        c.starNumbText.color = Palette.ResultGold;
        c.TotalCountText = RLabel(box, "TotalCountText", new Vector2(440, 70), new Vector2(-150, -48), 36, "", TextAnchor.MiddleLeft);
        StarIcon(box, "TotalStarIcon", 52, new Vector2(120, -48));
        c.TotalCountValueText = RLabel(box, "TotalCountValueText", new Vector2(200, 70), new Vector2(270, -48), 44, "0", TextAnchor.MiddleLeft);

        c.EarnStarsText = RLabel(panel, "EarnStarsText", new Vector2(860, 84), new Vector2(0, -112), 30, "");
        c.EarnStarsText.fontStyle = FontStyle.Normal;
        // In the hint's place: the competition, up to three lines, shrunk to fit the longer language.
        c.competitionText = RLabel(panel, "CompetitionText", new Vector2(900, 126), new Vector2(0, -108), 30, "");
        c.competitionText.fontStyle = FontStyle.Normal;
        c.competitionText.resizeTextForBestFit = true;
        c.competitionText.resizeTextMinSize = 20;
        c.competitionText.resizeTextMaxSize = 30;
        c.competitionText.gameObject.SetActive(false);

        // The way on, big; beneath it the ways off.
        var mainRow = UiKit.Ui(panel, "MainButtons", new Vector2(900, 112), new Vector2(0, -232));
        var restart = RButton(c.services, mainRow, "RestartTrackButton", "Orange", new Vector2(360, 112), null, c.Restart, out c.SinglePlayerRestartButtonText, "Sprites/UI/Restart");
        var next = RButton(c.services, mainRow, "NextTrackButton", "", new Vector2(360, 112), null, c.NextTrack, out c.nextTrackText, "Sprites/UI/Play");
        c.RestartTrackButton = restart.gameObject;
        c.NextTrackButton = next.gameObject;
        mainRow.AddComponent<ButtonRow>().spacing = 40;

        var moreRow = UiKit.Ui(panel, "MoreButtons", new Vector2(1040, 92), new Vector2(0, -346));
        var home = RButton(c.services, moreRow, "HomeButton", "Blue", new Vector2(240, 92), "HomeButton", c.Home, out var homeText, "Sprites/UI/Home");
        var rival = RButton(c.services, moreRow, "ChallengeButton", "Blue", new Vector2(440, 92), null, c.changeBot, out c.ChallengeButtonText, "Sprites/UI/SinglePlayer");
        var garage = RButton(c.services, moreRow, "GarageButton", "Blue", new Vector2(300, 92), null, c.Garage, out c.UpgradeText, "Sprites/UI/Garage");
        moreRow.AddComponent<ButtonRow>().spacing = 20;
        CaptionGroup(mainRow, 44, c.SinglePlayerRestartButtonText, c.nextTrackText);
        CaptionGroup(moreRow, 40, homeText, c.ChallengeButtonText, c.UpgradeText);

        var window = root.AddComponent<ResultWindow>();
        window.race = c;
        window.canvas = canvas;
        window.animator = ResultAnimator(root, "GameOverPanel", "GameOverPanel/ResultTextImage", 400f, ["GameOverPanel/MainButtons", "GameOverPanel/MoreButtons"]);
        window.raceStars = c.starNumbText;
        window.total = c.TotalCountValueText;
        window.pips = pips;
        window.buttons = [next, restart, home, rival, garage, SaveReplay(c, root)];
        window.back = home;
    }

    private static Image[] RoundPips(GameObject panel, Vector2 at)
    {
        var row = UiKit.Ui(panel, "RoundPips", new Vector2(MaxRoundPips * 60, 48), at);
        var pips = new Image[MaxRoundPips];
        for (int i = 0; i < pips.Length; i++)
        {
            var pip = UiKit.Ui(row, "Round" + (i + 1), new Vector2(44, 44), Vector2.Zero);
            var image = pip.AddComponent<Image>();
            image.raycastTarget = false;
            image.preserveAspect = true;
            pips[i] = image;
            pip.SetActive(false);
        }
        return pips;
    }

    // ----- two players -----

    private static void BuildMultiResult(GameController c)
    {
        var root = ResultCanvas("MultiplayerGameOverCanvas", 50, out var canvas);
        c.multiplayerGameOverCanvas = canvas;

        var panel = UiKit.Ui(root, "ResultPanel", new Vector2(1240, 740), new Vector2(0, -30));
        UiKit.Sliced(panel.AddComponent<Image>(), "Sprites/UI/Panel", 44);
        panel.AddComponent<CanvasGroup>();

        var banner = UiKit.Ui(panel, "ResultTextImage", new Vector2(800, 220), new Vector2(0, 370));
        var bannerImage = banner.AddComponent<Image>();
        bannerImage.preserveAspect = true;
        bannerImage.raycastTarget = false;
        c.multiplayerPlayerResultTextImage = bannerImage;
        c.multiplayerWinResultTextImageEN = Resources.Load<Sprite>("Sprites/Results/MultiWinEN");
        c.multiplayerWinResultTextImageRU = Resources.Load<Sprite>("Sprites/Results/MultiWinRU");
        bannerImage.sprite = c.multiplayerWinResultTextImageEN;

        c.winerNameText = RLabel(panel, "WinerNameText", new Vector2(900, 90), new Vector2(0, 212), 64, "");
        c.winerNameText.color = Palette.Win;

        var frames = new GameObject[2];
        c.player1WinNumbText = PlayerCard(panel, 1, new Vector2(-260, 2), out c.player1LoseNumbText, out frames[0]);
        c.player2WinNumbText = PlayerCard(panel, 2, new Vector2(260, 2), out c.player2LoseNumbText, out frames[1]);
        c.player1CardName = CardName(panel, 1);
        c.player2CardName = CardName(panel, 2);
        // The pair's record, between the cards and the buttons; filled when the race is decided.
        c.rivalryText = RLabel(panel, "RivalryText", new Vector2(1140, 56), new Vector2(0, -178), 32, "");
        c.rivalryText.horizontalOverflow = HorizontalWrapMode.Overflow;

        var row = UiKit.Ui(panel, "Buttons", new Vector2(1200, 104), new Vector2(0, -262));
        var home = RButton(c.services, row, "HomeButton", "Blue", new Vector2(240, 104), "HomeButton", c.Home, out var homeText, "Sprites/UI/Home");
        var garage = RButton(c.services, row, "GarageButton", "Blue", new Vector2(262, 104), "PauseGarageButton", c.Garage, out var garageText, "Sprites/UI/Garage");
        var restart = RButton(c.services, row, "RestartButton", "Orange", new Vector2(290, 104), null, c.Restart, out c.RestartButtonText, "Sprites/UI/Restart");
        var next = RButton(c.services, row, "NextTrackButton", "", new Vector2(330, 104), "NextTrackButton", c.NextTrack, out var nextText, "Sprites/UI/Play");
        row.AddComponent<ButtonRow>().spacing = 16;
        CaptionGroup(row, 44, homeText, garageText, c.RestartButtonText, nextText);

        var window = root.AddComponent<ResultWindow>();
        window.race = c;
        window.canvas = canvas;
        window.animator = ResultAnimator(root, "ResultPanel", "ResultPanel/ResultTextImage", 370f, ["ResultPanel/Buttons"]);
        window.winnerFrames = frames;
        window.buttons = [restart, next, garage, home, SaveReplay(c, root)];
        window.back = home;
    }

    /// <summary>A player's card: name, wins and losses of the competition; returns the wins text.</summary>
    private static Text PlayerCard(GameObject panel, int player, Vector2 at, out Text losses, out GameObject frame)
    {
        var card = UiKit.Ui(panel, "Player" + player + "Card", new Vector2(440, 290), at);
        UiKit.Sliced(card.AddComponent<Image>(), "Sprites/UI/PanelBlue", 36).raycastTarget = false;
        var name = RLabel(card, "PlayerName", new Vector2(400, 70), new Vector2(0, 90), 44, player == 1 ? "Player 1" : "Player 2");
        name.gameObject.AddComponent<LocalisedText>().key = player == 1 ? "Player1Text" : "Player2Text";

        var winsLabel = RLabel(card, "WinsText", new Vector2(240, 60), new Vector2(-60, 8), 36, "Wins", TextAnchor.MiddleLeft);
        winsLabel.gameObject.AddComponent<LocalisedText>().key = "WinsText";
        var wins = RLabel(card, "WinNumbText", new Vector2(120, 70), new Vector2(130, 8), 56, "0");
        wins.color = Palette.Win;

        var lossesLabel = RLabel(card, "LossesText", new Vector2(240, 60), new Vector2(-60, -74), 36, "Losses", TextAnchor.MiddleLeft);
        lossesLabel.gameObject.AddComponent<LocalisedText>().key = "LossesText";
        losses = RLabel(card, "LoseNumbText", new Vector2(120, 70), new Vector2(130, -74), 56, "0");
        losses.color = Palette.Loss;

        // The winner's card wears the gold frame and its cup.
        frame = UiKit.Ui(card, "WinnerFrame", new Vector2(466, 316), Vector2.Zero);
        var frameImage = frame.AddComponent<Image>();
        UiKit.Sliced(frameImage, "Sprites/UI/TrackSelected", 40).raycastTarget = false;
        var cup = UiKit.Ui(frame, "Cup", new Vector2(84, 84), new Vector2(196, 132));
        cup.AddComponent<Image>().sprite = Resources.Load<Sprite>("Sprites/UI/Cup");
        frame.SetActive(false);
        return wins;
    }

    // A typed name in place of "Player 1": written smaller, then cut, to stay on its card.
    private static Text? CardName(GameObject panel, int player)
    {
        var caption = panel.transform.Find("Player" + player + "Card/PlayerName")?.gameObject.GetComponent<Text>();
        if (caption == null) return null;
        var fit = caption.gameObject.AddComponent<NameLabel>();
        fit.maxSize = 44;
        fit.minSize = 28;
        return caption;
    }

    // ----- the rate prompt -----

    private static void BuildRatePrompt(GameController c)
    {
        var root = ResultCanvas("RateCanvas", 70, out var canvas);
        c.rateCanvas = canvas;

        var panel = UiKit.Ui(root, "RatePanel", new Vector2(980, 640), new Vector2(0, 0));
        UiKit.Sliced(panel.AddComponent<Image>(), "Sprites/UI/Panel", 44);
        panel.AddComponent<CanvasGroup>();

        c.RateUsText = RLabel(panel, "RateUsText", new Vector2(900, 96), new Vector2(0, 230), 64, "");
        var stars = UiKit.Ui(panel, "Stars", new Vector2(600, 110), new Vector2(0, 110));
        for (int i = 0; i < 5; i++)
        {
            StarIcon(stars, "Star" + (i + 1), 100, new Vector2((i - 2) * 116, 0));
        }
        c.CallingText = RLabel(panel, "CallingText", new Vector2(880, 110), new Vector2(0, -20), 34, "");
        c.CallingText.fontStyle = FontStyle.Normal;

        var row = UiKit.Ui(panel, "Buttons", new Vector2(920, 104), new Vector2(0, -200));
        var no = RButton(c.services, row, "NOButton", "Orange", new Vector2(270, 96), null, c.CloseWhithoutRate, out c.NOButtonText, null);
        var later = RButton(c.services, row, "LaterButton", "Blue", new Vector2(250, 96), null, c.CloseRateWindow, out c.LaterButtonText, null);
        var ok = RButton(c.services, row, "OKButton", "", new Vector2(300, 104), null, c.CloseWhithRate, out c.OKButtonText, "Sprites/UI/StarIcon");
        row.AddComponent<ButtonRow>().spacing = 30;

        var clip = AnimationClip.Build(1.1f, loop: false, "RateIn")
            .Alpha("Shade", (0f, 0f), (0.25f, Palette.Shade.a))
            .Scale("RatePanel", Interpolation.EaseInOut, (0f, 0.55f), (0.28f, 1.06f), (0.4f, 1f))
            .Float("RatePanel", SetGroupAlpha, (0f, 0f), (0.2f, 1f));
        for (int i = 0; i < 5; i++)
        {
            float t = 0.35f + 0.1f * i;
            clip.Scale("RatePanel/Stars/Star" + (i + 1), (0f, 0f), (t, 0f), (t + 0.12f, 1.35f), (t + 0.22f, 1f));
        }
        var window = root.AddComponent<ResultWindow>();
        window.race = c;
        window.canvas = canvas;
        window.animator = ShowAnimator(root, "Rate", clip, clip);
        window.buttons = [ok, later, no];
        window.back = later;
    }

    // ----- animation -----

    /// <summary>The entrance of a result window: a win lands with a bounce, a loss drops in with a shake.</summary>
    private static Animator ResultAnimator(GameObject root, string panel, string banner, float bannerY, string[] rows)
    {
        var win = AnimationClip.Build(1.0f, loop: false, "WinIn")
            .Alpha("Shade", (0f, 0f), (0.3f, Palette.Shade.a))
            .Scale(panel, Interpolation.EaseInOut, (0f, 0.6f), (0.3f, 1.04f), (0.42f, 1f))
            .Float(panel, SetGroupAlpha, (0f, 0f), (0.22f, 1f))
            .PositionY(banner, Interpolation.EaseInOut, (0f, bannerY + 240f), (0.2f, bannerY + 240f), (0.5f, bannerY - 20f), (0.62f, bannerY))
            .Scale(banner, (0f, 1.5f), (0.2f, 1.5f), (0.5f, 0.95f), (0.62f, 1.06f), (0.75f, 1f))
            .Rotation(banner, (0.5f, 0f), (0.62f, -3f), (0.75f, 2f), (0.88f, 0f));
        var lose = AnimationClip.Build(1.0f, loop: false, "LoseIn")
            .Alpha("Shade", (0f, 0f), (0.3f, Palette.Shade.a))
            .Scale(panel, Interpolation.EaseInOut, (0f, 0.8f), (0.35f, 1f))
            .Float(panel, SetGroupAlpha, (0f, 0f), (0.3f, 1f))
            .PositionY(banner, Interpolation.EaseInOut, (0f, bannerY + 160f), (0.25f, bannerY + 160f), (0.55f, bannerY))
            .Rotation(banner, (0.55f, 0f), (0.62f, -5f), (0.7f, 4f), (0.78f, -2.5f), (0.86f, 1f), (0.94f, 0f));
        foreach (var clip in new[] { win, lose })
            for (int i = 0; i < rows.Length; i++)
            {
                float t = 0.5f + 0.12f * i;
                clip.Scale(rows[i], (0f, 0f), (t, 0f), (t + 0.16f, 1.08f), (t + 0.26f, 1f));
            }
        return ShowAnimator(root, "Result", win, lose);
    }

    /// <summary>
    /// Idle until the window's canvas is switched on (bool "Shown"), then the entrance; the race's trigger
    /// "Lose" picks the losing entrance beforehand.
    /// </summary>
    private static Animator ShowAnimator(GameObject root, string name, AnimationClip win, AnimationClip lose)
    {
        var ctl = new AnimatorController(name);
        ctl.AddBool("Shown");
        ctl.AddTrigger("Lose");
        var idle = ctl.AddState("Idle");
        var losing = ctl.AddState("LoseArmed");
        var winIn = ctl.AddState("Win", win);
        var loseIn = ctl.AddState("Lose", lose);
        ctl.AddTransition(idle, losing).When("Lose");
        ctl.AddTransition(idle, winIn).When("Shown", true);
        ctl.AddTransition(losing, loseIn).When("Shown", true);
        var animator = root.AddComponent<Animator>();
        animator.controller = ctl;
        // The result runs whatever the race's speed; a pause cannot come while it shows.
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        return animator;
    }

    private static void SetGroupAlpha(GameObject go, float alpha)
    {
        var group = go.GetComponent<CanvasGroup>();
        if (group != null) group.alpha = alpha;
    }

    // ----- small helpers -----

    /// <summary>A root canvas, off until its screen opens it, with a shade that keeps taps off the race.</summary>
    private static GameObject ResultCanvas(string name, int order, out Canvas canvas)
    {
        var root = new GameObject(name, ui: true);
        canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        canvas.enabled = false;
        UiKit.Shade(root, Palette.Shade);
        return root;
    }

    // The result and pause windows' captions: warm ink, and long ones wrap.
    private static Text RLabel(GameObject parent, string name, Vector2 size, Vector2 at, int fontSize, string text, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        UiKit.Label(parent, name, size, at, fontSize, text, Palette.ResultInk, alignment, HorizontalWrapMode.Wrap);

    /// <summary>Captions that sit together share one size (see <see cref="Vrumble.Game.CaptionGroup"/>).</summary>
    private static void CaptionGroup(GameObject holder, int maxSize, params Text?[] captions)
    {
        var group = holder.AddComponent<CaptionGroup>();
        group.maxSize = maxSize;
        group.captions = captions.Where(t => t != null).Select(t => t!).ToArray();
    }

    private static void StarIcon(GameObject parent, string name, float size, Vector2 at) =>
        UiKit.Picture(parent, name, new Vector2(size, size), at, "Sprites/UI/StarIcon");

    /// <summary>
    /// A kit button ("" green, "Blue", "Orange") with an optional icon left of its caption; a caption key
    /// is filled here, otherwise the controller fills the returned caption.
    /// </summary>
    /// <summary>"Save replay" under the window's panel, with the line that says where it went.</summary>
    private static Button SaveReplay(GameController c, GameObject root)
    {
        var holder = UiKit.Ui(root, "SaveReplay", new Vector2(1800, 70), new Vector2(0, -492));
        SaveReplayButton? save = null;
        var button = RButton(c.services, holder, "SaveReplayButton", "Blue", new Vector2(380, 66), "ReplaySaveButton", () => save?.Save(), out _, null);
        ((RectTransform)button.transform).anchoredPosition = new Vector2(-560, 0);
        // On a light plate: the road under the window is too busy for a bare line.
        var plate = UiKit.Ui(holder, "SaveReplayMessage", new Vector2(1130, 60), new Vector2(225, 0));
        UiKit.Sliced(plate.AddComponent<Image>(), "Sprites/UI/PanelSmall", 24).raycastTarget = false;
        var message = RLabel(plate, "Text", new Vector2(1090, 56), new Vector2(0, 2), 30, "");
        plate.SetActive(false);
        save = holder.AddComponent<SaveReplayButton>();
        save.services = c.services;
        save.button = button;
        save.message = message;
        save.plate = plate;
        return button;
    }

    private static Button RButton(GameServices services, GameObject row, string name, string kit, Vector2 size, string? key, Action onClick, out Text caption, string? icon)
    {
        var go = UiKit.Ui(row, name, size, Vector2.Zero);
        var button = UiKit.SpriteButton(go, kit, 30, greyWhenDisabled: false);
        button.onClick.AddListener(() => services.sound.PlayPick());
        button.onClick.AddListener(onClick);

        float iconSize = icon is null ? 0f : MathF.Min(size.Y - 34f, 64f);
        // The caption keeps clear of the icon and of the button's rounded ends.
        float left = -size.X * 0.5f + (icon is null ? 30f : 22f + iconSize + 12f);
        float right = size.X * 0.5f - 26f;
        caption = RLabel(go, "Text", new Vector2(right - left, size.Y - 10f), new Vector2((left + right) * 0.5f, 3f), 40, "");
        caption.color = Color.white;
        // One line: a long word is written smaller rather than broken over two lines.
        caption.horizontalOverflow = HorizontalWrapMode.Overflow;
        caption.resizeTextForBestFit = true;
        caption.resizeTextMinSize = 22;
        caption.resizeTextMaxSize = 44;
        if (key is not null) caption.gameObject.AddComponent<LocalisedText>().key = key;
        if (icon is not null)
        {
            var iconImage = UiKit.Ui(go, "Icon", new Vector2(iconSize, iconSize), new Vector2(-size.X * 0.5f + 22f + iconSize * 0.5f, 2f)).AddComponent<Image>();
            iconImage.sprite = Resources.Load<Sprite>(icon);
            iconImage.preserveAspect = true;
            iconImage.raycastTarget = false;
            // The kit's icons are dark on light; on a coloured button they read best white.
            iconImage.color = Palette.ResultIcon;
        }
        return button;
    }
}

