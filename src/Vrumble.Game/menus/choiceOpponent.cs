using System.Globalization;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The opponent choice window shown before a one-player race: three opponents of the player's own
/// car type with random looks and names, the player's car and name. Starting stores the chosen
/// look in the bot's slot, remembers both names for the race and runs the opener's start action.
/// </summary>
public class choiceOpponent : Behaviour
{
    /// <summary>A typed name keeps at most this many characters.</summary>
    public const int MaxNameLength = 16;

    public static choiceOpponent? current;
    public static string namePlayer = "";
    public static string nameBot = "";

    /// <summary>Given by the builder.</summary>
    public GameServices services = GameServices.current;

    static choiceOpponent() => StaticRegistry.Register("choiceOpponent", () =>
    {
        current = null;
        namePlayer = "";
        nameBot = "";
    });

    public GameObject? choiseOpponent;
    public List<Text> carText = new();
    public List<GameObject> CarObj = new();
    public GameObject? playerCarObj;
    public Text? EnterName, choiseText, playBtn;
    public List<GameObject> CarContent = new();
    public GameObject? contentPlayerCar;
    public string bodysPath = "Sprites/CarBodys/";
    public string weelsPath = "Sprites/Weels/";
    public int maxNameWheel = 44;
    public InputField? inputPlayerName;

    /// <summary>One car template per car type: "CarType1", "CarType2", "CarType3".</summary>
    public Prefab? carType1Template, carType2Template, carType3Template;

    /// <summary>Shown on the chosen slot (a frame), so that the default choice is visible before any tap.</summary>
    public List<GameObject> selectedMarks = new();

    public int selectedOpponentIndex;

    /// <summary>The window's controls for the highlight frame: the three rivals, the name, start (active), close.</summary>
    public UIHolder? ChoiceUIHolder;

    /// <summary>The window's place on the focus stack while it shows.</summary>
    public FocusLayer? focus;
    public PlayersSkinsController.carParams[] carBotParams = [];
    public string currentCarType = "";
    public Action? onStartPlay;
    public string lastname = "";

    private readonly List<Action> _onClickCloseWindow = new();
    private int _nameEditEndedFrame = -1;

    /// <summary>Listeners called when the window is closed.</summary>
    public IReadOnlyList<Action> OnClickCloseWindow => _onClickCloseWindow;

    /// <summary>True while the window shows.</summary>
    public bool isOpen => choiseOpponent != null && choiseOpponent.activeSelf;

    // Set up when the window is built (after the whole tree), so an opener may open it in the same frame.
    protected override void Awake()
    {
        lastname = PlayerPrefs.GetString(PlayerPrefsKeys.playerName);
        if (onStartPlay is null) choiseOpponent?.SetActive(false);
        current = this;
        if (carBotParams.Length < 3) carBotParams = new PlayersSkinsController.carParams[3];
        if (inputPlayerName != null)
        {
            inputPlayerName.characterLimit = MaxNameLength;
            inputPlayerName.onValidateInput = (_, _, c) => IsNameChar(c) ? c : '\0';
            inputPlayerName.onEndEdit.AddListener(_ => onPlayerNameEndChange(inputPlayerName));
        }
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    /// <summary>Letters and digits of any script, space, '-' and '_'.</summary>
    public static bool IsNameChar(char c) => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_';

    /// <summary>A name as the field would have taken it: allowed characters only, at most <see cref="MaxNameLength"/>, no outer spaces.</summary>
    public static string CleanName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var kept = new System.Text.StringBuilder(Math.Min(name.Length, MaxNameLength));
        foreach (var c in name)
        {
            if (kept.Length == MaxNameLength) break;
            if (IsNameChar(c)) kept.Append(c);
        }
        return kept.ToString().Trim();
    }

    /// <summary>Builds and shows the window; <paramref name="startPlay"/> runs when the player starts.</summary>
    public void OpenWindow(Action startPlay)
    {
        var gc = services.app;
        if (gc != null)
        {
            if (choiseText != null) gc.SetText(choiseText, "choiseText");
            if (playBtn != null) gc.SetText(playBtn, "PlayText2");
            if (EnterName != null) gc.SetText(EnterName, "EnterName");
        }

        var store = PlayersSkinsController.current ?? throw new InvalidOperationException("the car configuration store is not loaded");
        currentCarType = store.playersSkinsList["Player1Single"].activeCarType;

        if (contentPlayerCar != null) Clear(contentPlayerCar.transform);
        foreach (var slot in CarContent) Clear(slot.transform);

        var template = currentCarType switch
        {
            "CarType2" => carType2Template,
            "CarType3" => carType3Template,
            _ => carType1Template,
        } ?? throw new InvalidOperationException("choiceOpponent: no car template for " + currentCarType);

        CarObj.Clear();
        foreach (var slot in CarContent) CarObj.Add(template.Instantiate(slot.transform));
        playerCarObj = contentPlayerCar != null ? template.Instantiate(contentPlayerCar.transform) : null;

        inputPlayerName?.SetTextWithoutNotify(CleanName(PlayerPrefs.GetString(PlayerPrefsKeys.playerName)));
        choiseOpponent?.SetActive(true);
        if (choiseOpponent != null) focus = TVMenuController.Open("OpponentChoice", choiseOpponent, ChoiceUIHolder, 4);
        transform.SetAsLastSibling();
        onStartPlay = startPlay;
        // The control that opened the window must not take the next Return.
        EventSystem.current?.SetSelectedGameObject(null);

        if (carBotParams.Length < CarObj.Count) Array.Resize(ref carBotParams, CarObj.Count);
        for (int i = 0; i < CarObj.Count; i++)
            carBotParams[i] = loadCar(CarObj[i], true, currentCarType, bodysPath, weelsPath, maxNameWheel);
        if (playerCarObj != null) loadCar(playerCarObj, false, currentCarType, bodysPath, weelsPath, maxNameWheel);

        var names = generatorNames.getRandomNames(carText.Count, Device.systemLanguage);
        for (int i = 0; i < names.Count && i < carText.Count; i++) carText[i].text = names[i];

        // The cards look from the start as any click leaves them: the chosen car bright, the others dark.
        if (selectedOpponentIndex >= 0 && selectedOpponentIndex < CarContent.Count) choiceCar(CarContent[selectedOpponentIndex]);
        else ShowSelectedMark();
    }

    /// <summary>
    /// Dresses a car: a random body "Body3" … "Body10" and random wheels 1 … <paramref name="maxNameWheel"/> − 1,
    /// or the parts fitted to <paramref name="carType"/> in the player's slot. Returns the parts used.
    /// </summary>
    public static PlayersSkinsController.carParams loadCar(GameObject car, bool random, string carType, string bodysPath, string weelsPath, int maxNameWheel)
    {
        string body, weel;
        if (random)
        {
            body = string.Format(CultureInfo.InvariantCulture, "Body{0}", Rng.Range(3, 11));
            weel = Rng.Range(1, maxNameWheel).ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            var store = PlayersSkinsController.current ?? throw new InvalidOperationException("the car configuration store is not loaded");
            var fitted = store.playersSkinsList["Player1Single"].carParamsList[carType];
            body = fitted.Body;
            weel = fitted.Weel;
        }

        var bodySprite = Resources.Load<Sprite>(string.Format(CultureInfo.InvariantCulture, "{0}{1}/{2}", bodysPath, carType, body));
        var weelSprite = Resources.Load<Sprite>(string.Format(CultureInfo.InvariantCulture, "{0}{1}", weelsPath, weel));
        SetPicture(car, "Body", bodySprite);
        SetPicture(car, "BackWheel", weelSprite);
        SetPicture(car, "FrontWheel", weelSprite);
        return new PlayersSkinsController.carParams(body, weel);
    }

    /// <summary>Marks the opponent in <paramref name="targetContentCar"/> as chosen: its car white, the others dark.</summary>
    public void choiceCar(GameObject targetContentCar)
    {
        for (int i = 0; i < CarContent.Count; i++)
        {
            bool chosen = CarContent[i] == targetContentCar;
            if (chosen) selectedOpponentIndex = i;
            if (i < CarObj.Count && CarObj[i] != null) Tint(CarObj[i], chosen ? Palette.White : Palette.NotChosen);
        }
        ShowSelectedMark();
    }

    /// <summary>Stores the field's text as the player's name (the end of editing the field).</summary>
    public void onPlayerNameEndChange(InputField input)
    {
        var name = CleanName(input.text);
        if (name != input.text) input.SetTextWithoutNotify(name);
        PlayerPrefs.SetString(PlayerPrefsKeys.playerName, name);
        _nameEditEndedFrame = Time.frameCount;
        // Let go of the field so that the next Return starts the race instead of editing again.
        if (EventSystem.current is { } es && es.currentSelectedGameObject == input.gameObject) es.SetSelectedGameObject(null);
    }

    /// <summary>The start button: the chosen opponent becomes the bot, the names are kept, the start action runs.</summary>
    public void startGame()
    {
        if (onStartPlay is null) return;

        var stored = PlayerPrefs.GetString(PlayerPrefsKeys.playerName);
        if (stored != lastname)
        {
            AnalyticsEvents.Send(AnalyticsEvents.PlayerChangeName);
            lastname = stored;
        }

        var store = PlayersSkinsController.current ?? throw new InvalidOperationException("the car configuration store is not loaded");
        var bot = store.playersSkinsList["BotSingle"];
        bot.carParamsList[currentCarType] = carBotParams[selectedOpponentIndex];
        bot.activeCarType = currentCarType;
        store.playersSkinsList["BotSingle"] = bot;
        store.SavePlayersParams("BotSingle");

        namePlayer = inputPlayerName?.text ?? "";
        nameBot = selectedOpponentIndex < carText.Count ? carText[selectedOpponentIndex].text : "";

        onStartPlay();
    }

    /// <summary>The close button: hides the window and tells the listeners.</summary>
    public void CloseWindow()
    {
        choiseOpponent?.SetActive(false);
        // A listener may remove itself.
        foreach (var listener in _onClickCloseWindow.ToArray()) listener();
    }

    public void AddEventOnClickCloseWnd(Action action) => _onClickCloseWindow.Add(action);

    public void RemEventOnClickCloseWnd(Action action) => _onClickCloseWindow.Remove(action);

    protected override void Update()
    {
        if (!isOpen) return;
        // The name field handles its own Return and Escape (end editing, restore the text).
        bool editing = inputPlayerName != null && (inputPlayerName.isFocused || _nameEditEndedFrame == Time.frameCount);
        if (editing || focus is null) return;
        if (focus.GetDown(InputAction.Back))
        {
            CloseWindow();
            return;
        }
        // The arrows choose a rival.
        int step = focus.GetDown(InputAction.Right) ? 1 : focus.GetDown(InputAction.Left) ? -1 : 0;
        if (step != 0 && CarContent.Count > 0)
        {
            int next = Math.Clamp(selectedOpponentIndex + step, 0, CarContent.Count - 1);
            if (next != selectedOpponentIndex)
            {
                choiceCar(CarContent[next]);
                MusicSoundController.current?.PlaySound("carScrolling01");
            }
        }
        if (focus.GetDown(InputAction.Submit))
        {
            // A selected button takes Return itself; pressing it twice would start twice.
            var selected = EventSystem.current?.currentSelectedGameObject;
            if (selected != null && selected.activeInHierarchy && selected.GetComponent<Button>() is not null
                && choiseOpponent != null && selected.transform.IsChildOf(choiseOpponent.transform)) return;
            startGame();
        }
    }

    private void ShowSelectedMark()
    {
        for (int i = 0; i < selectedMarks.Count; i++)
            if (selectedMarks[i] != null) selectedMarks[i].SetActive(i == selectedOpponentIndex);
    }

    private static void Clear(Transform slot)
    {
        for (int i = slot.childCount - 1; i >= 0; i--)
        {
            var child = slot.GetChild(i).gameObject;
            // Off at once, so that nothing of the old car shows or takes a tap in the frame it is replaced.
            child.SetActive(false);
            Destroy(child);
        }
    }

    private static void SetPicture(GameObject car, string child, Sprite? sprite)
    {
        var part = car.transform.Find(child)?.gameObject;
        if (part == null) return;
        if (part.GetComponent<Image>() is { } image) image.sprite = sprite;
        else if (part.GetComponent<SpriteRenderer>() is { } renderer) renderer.sprite = sprite;
    }

    private static void Tint(GameObject car, Color color)
    {
        foreach (var child in (ReadOnlySpan<string>)["Body", "BackWheel", "FrontWheel"])
        {
            var part = car.transform.Find(child)?.gameObject;
            if (part == null) continue;
            if (part.GetComponent<Image>() is { } image) image.color = color;
            else if (part.GetComponent<SpriteRenderer>() is { } renderer) renderer.color = color;
        }
    }
}
