using System.Numerics;
using Vrumble.Engine;
using static Vrumble.Game.UiKit;

namespace Vrumble.Game;

/// <summary>
/// The opponent choice window: three opponent cards (car, name, a frame on the chosen one), the
/// player's car, the name field, the start and close buttons, over a shade that keeps taps off the
/// screen behind.
/// </summary>
/// <remarks>
/// A scene that starts one-player races adds it to its interface canvas, last so that it lies on top:
/// <code>
/// var window = OpponentChoiceBuilder.Build(canvas.transform);   // hidden until opened
/// // later, from the play action:
/// choiceOpponent.current!.OpenWindow(() => { loadCanvas.SetActive(true); GlobalController.current!.Play(true); });
/// </code>
/// The returned root carries the <see cref="choiceOpponent"/> component and stays active; its child
/// "Window" is what shows and hides. Return starts and Escape closes while the window is open (not
/// while the name is being typed: there Return ends the typing and Escape undoes it), so a screen
/// behind should leave those keys alone while <see cref="choiceOpponent.isOpen"/>.
/// </remarks>
public static class OpponentChoiceBuilder
{
    public const string RootName = "ChoiceOpponent";

    /// <summary>Opponent cards, reference pixels.</summary>
    public static readonly Vector2 CardSize = new(440, 330);
    public const float CardSpacing = 490f;

    /// <summary>Car pictures are drawn at 1.25 × their 240 × 120 pixels.</summary>
    public static readonly Vector2 CarSize = new(300, 150);

    /// <summary>Builds the hidden window under <paramref name="parentCanvas"/> and returns its root.</summary>
    public static GameObject Build(Transform parentCanvas)
    {
        // Through a template, so the window's Awake sees every field even when built in the middle of a running scene.
        var root = new Prefab(RootName, BuildTree).Instantiate(parentCanvas);
        ((RectTransform)root.transform).Stretch();
        return root;
    }

    private static GameObject BuildTree()
    {
        var root = new GameObject(RootName, ui: true);
        var window = new GameObject("Window", root.transform, ui: true);
        ((RectTransform)window.transform).Stretch();

        var c = root.AddComponent<choiceOpponent>();
        c.choiseOpponent = window;
        c.bodysPath = "Sprites/CarBodys/";
        c.weelsPath = "Sprites/Weels/";
        c.maxNameWheel = 44;
        c.carType1Template = CarTemplate("CarType1");
        c.carType2Template = CarTemplate("CarType2");
        c.carType3Template = CarTemplate("CarType3");

        // Takes every tap that misses the panel, so nothing behind reacts while choosing.
        Shade(window);

        var panel = Ui(window, "Panel", new Vector2(1560, 900), new Vector2(0, -10));
        Sliced(panel.AddComponent<Image>(), "Sprites/UI/Panel", 40);

        c.choiseText = Label(panel, "Title", new Vector2(1200, 96), new Vector2(0, 370), 64, "Choose your rival");
        var close = CloseButton(panel, new Vector2(740, 410), c.CloseWindow, 96);

        var opponents = Ui(panel, "Opponents", new Vector2(1500, 340), new Vector2(0, 95));
        for (int i = 0; i < 3; i++) Card(opponents, c, i);

        BuildPlayer(panel, c);
        BuildStart(panel, c);

        var holder = window.AddComponent<UIHolder>();
        holder.sideKeysToScreen = true;
        foreach (var slot in c.CarContent) holder.Add(slot.transform.parent!.gameObject);
        holder.Add(c.inputPlayerName?.gameObject);
        holder.Add(panel.transform.Find("StartButton")?.gameObject);
        holder.Add(close.gameObject);
        c.ChoiceUIHolder = holder;
        return root;
    }

    /// <summary>A car in the interface: the body with its two wheels in front, as on the road.</summary>
    private static Prefab CarTemplate(string carType) => new(carType + "Car", () =>
    {
        var car = new GameObject(carType + "Car", ui: true);
        var rect = (RectTransform)car.transform;
        rect.sizeDelta = CarSize;
        rect.anchoredPosition = Vector2.Zero;
        CarPart(car, "Body", CarSize, Vector2.Zero);
        // Wheel centres at (0.22, 0.75) and (0.78, 0.75) of the body picture from its top-left; 96 px drawn at 56 px.
        var wheel = new Vector2(56, 56) * (CarSize.X / 240f);
        CarPart(car, "BackWheel", wheel, new Vector2((0.22f - 0.5f) * CarSize.X, (0.5f - 0.75f) * CarSize.Y));
        CarPart(car, "FrontWheel", wheel, new Vector2((0.78f - 0.5f) * CarSize.X, (0.5f - 0.75f) * CarSize.Y));
        return car;
    });

    private static void CarPart(GameObject car, string name, Vector2 size, Vector2 at)
    {
        var part = Ui(car, name, size, at);
        var image = part.AddComponent<Image>();
        image.preserveAspect = true;
        image.raycastTarget = false;
    }

    private static void Card(GameObject row, choiceOpponent c, int i)
    {
        var card = Ui(row, "Opponent" + (i + 1), CardSize, new Vector2((i - 1) * CardSpacing, 0));
        var background = card.AddComponent<Image>();
        Sliced(background, "Sprites/UI/PanelBlue", 36);
        var button = card.AddComponent<Button>();
        button.colors = Tints();

        var slot = Ui(card, "CarContent", CarSize, new Vector2(0, 42));
        c.CarContent.Add(slot);

        var name = Label(card, "Name", new Vector2(400, 64), new Vector2(0, -112), 44, "");
        ShrinkToFit(name, 44);
        c.carText.Add(name);

        // Over the card's edge, drawn last so the car never hides it.
        var frame = Ui(card, "Selected", CardSize + new Vector2(22, 22), Vector2.Zero);
        var frameImage = frame.AddComponent<Image>();
        Sliced(frameImage, "Sprites/UI/TrackSelected", 40);
        frameImage.raycastTarget = false;
        frame.SetActive(false);
        c.selectedMarks.Add(frame);

        button.onClick.AddListener(() =>
        {
            c.choiceCar(slot);
            c.services.sound.PlayPick();
            // Let go of the card, so that Return starts the race rather than choosing the card again.
            EventSystem.current?.SetSelectedGameObject(null);
        });
    }

    private static void BuildPlayer(GameObject panel, choiceOpponent c)
    {
        var card = Ui(panel, "PlayerCard", new Vector2(440, 250), new Vector2(-CardSpacing, -265));
        Sliced(card.AddComponent<Image>(), "Sprites/UI/PanelSmall", 34).raycastTarget = false;
        c.contentPlayerCar = Ui(card, "PlayerCarContent", CarSize, new Vector2(0, 0));

        c.EnterName = Label(panel, "EnterName", new Vector2(520, 60), new Vector2(0, -200), 36, "Your name:");
        c.EnterName.alignment = TextAnchor.MiddleLeft;

        var input = NameField(panel, "NameField", new Vector2(520, 96), new Vector2(0, -285), 470, 42, "P1", out var text);
        // The longest name the field takes, in the widest letters, still fits inside it.
        ShrinkToFit(text, 42);
        c.inputPlayerName = input;
        // The caption sits over the field's left edge.
        ((RectTransform)c.EnterName.transform).anchoredPosition = new Vector2(0, -200);
    }

    /// <summary>One line that is written smaller when it would run out of its box.</summary>
    private static void ShrinkToFit(Text text, int size)
    {
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.resizeTextForBestFit = true;
        text.resizeTextMaxSize = size;
        text.resizeTextMinSize = 22;
    }

    private static void BuildStart(GameObject panel, choiceOpponent c)
    {
        var start = Ui(panel, "StartButton", new Vector2(400, 130), new Vector2(CardSpacing, -265));
        SpriteButton(start, "", greyWhenDisabled: false).onClick.AddListener(c.startGame);
        c.playBtn = Label(start, "Text", new Vector2(380, 120), new Vector2(0, 4), 48, "Race!");
        c.playBtn.color = Color.white;
    }
}
