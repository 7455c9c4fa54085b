using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The first menu, an overlay of the race scene in menu mode: two idle cars on a random road behind
/// it, the choice between one player against the computer and two players on one keyboard, and the
/// ways on to the main menu and the garage.
/// </summary>
public class FirstMenuController : Behaviour
{
    public const int MAX_WEEL = 44;

    /// <summary>Hit points of the idle cars: more than the road behind the menu can ever take.</summary>
    public const float IdleCarHP = 1_000_000f;

    /// <summary>The current mode, "Single" or "Multi" ("Single" at every program start): the settings' game mode by name.</summary>
    public static string gameModeName
    {
        get => GameServices.current.settings.gameModeName;
        set => GameServices.current.settings.gameModeName = value;
    }

    /// <summary>Given by the builder.</summary>
    public GameServices services = GameServices.current;

    public GameObject? loadCanvas;
    public Text? Multi, Single, garage, moreGame;
    public List<GameObject> hideUIWhenInMenu = new();
    public List<GameObject> visibleUIWhenInMenu = new();
    public List<GameObject> _moreGameParts = new();
    public Image? banner;
    public string _defaultMoreGameAndroid = "";
    public int _gameMode;

    /// <summary>The two mode buttons: the chosen one in full colour, the other in the palette's grey.</summary>
    public Button? singleButton, multiButton;

    /// <summary>Where start-up's news (a repaired saved game, damaged settings) is shown when the menu opens.</summary>
    public StartupNotice? startupNotice;

    /// <summary>The menu's controls for the highlight frame: the two modes, play (active), garage, settings.</summary>
    public UIHolder? FirstMenuUIHolder;

    /// <summary>The menu's place on the focus stack; a window over it (settings, start-up notice) takes the keys.</summary>
    public FocusLayer? focus;

    private bool _leaving;
    private bool _started;

    // The race scene switches the menu on during its own start; the menu sets itself up right then,
    // in the same frame, so that nothing sees the scene half prepared.
    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        var app = services.app;
        if (app != null)
        {
            if (Single != null) app.SetText(Single, "SingleModeSlaider");
            if (Multi != null) app.SetText(Multi, "MultiModeSlaider");
            if (garage != null) app.SetText(garage, "FirsMenuGarageButton");
            if (moreGame != null) app.SetText(moreGame, "newGame");
        }
        Debug.Log("MenuLoad");

        foreach (var go in hideUIWhenInMenu) if (go != null) go.SetActive(false);
        foreach (var go in visibleUIWhenInMenu) if (go != null) go.SetActive(true);
        DressIdleRoad();

        // The menu shows the mode of the run (start-up made it "Single"); the track list follows it.
        if (services.settings.gameMode == 0) clickSingle();
        else clickMulti();
        services.tracks.Load(services.settings.gameModeName);

        foreach (var go in _moreGameParts) if (go != null) go.SetActive(false);
        focus = TVMenuController.Open("FirstMenu", gameObject, FirstMenuUIHolder, 2);
        if (startupNotice != null) startupNotice.ShowPending();
    }

    private void DressIdleRoad()
    {
        var race = GameController.current;
        if (race == null) return;
        foreach (var car in new[] { race.PlayerA, race.PlayerB })
        {
            if (car == null) continue;
            choiceOpponent.loadCar(car.gameObject, true, "CarType1", race.bodysPath, race.weelsPath, MAX_WEEL);
        }
        if (race.PlayerB != null)
            race.PlayerB.setNamePlayer(string.IsNullOrEmpty(choiceOpponent.nameBot) ? "P2" : choiceOpponent.nameBot);
        foreach (var car in new[] { race.PlayerA, race.PlayerB })
        {
            if (car == null) continue;
            if (car.controlPanel != null) car.controlPanel.SetActive(false);
            car.hideHpAndText();
            // Walls and bombs still knock the idle cars about, but no wreck may end a "race" behind the menu.
            car.SetCarHP(IdleCarHP);
        }
        race.playersStartXPosition = 2f;
        race.randomLvl();
        if (race.Bot != null) race.Bot.SetActive(false);
    }

    /// <summary>One player against the computer.</summary>
    public void clickSingle() => SetMode(0);

    /// <summary>Two players on one keyboard.</summary>
    public void clickMulti() => SetMode(1);

    private void SetMode(int mode)
    {
        _gameMode = mode;
        services.settings.gameMode = mode;
        ShowMode();
    }

    // The chosen mode's card wears the rim and the check mark; the other's caption is grey, like every two-way
    // chooser's unselected side. Both cards stay light: a dark card reads as one that cannot be pressed.
    private void ShowMode()
    {
        var grey = Palette.Grey;
        Paint(singleButton, Single, _gameMode == 0, grey);
        Paint(multiButton, Multi, _gameMode == 1, grey);
    }

    private static void Paint(Button? button, Text? caption, bool chosen, Color grey)
    {
        if (button == null) return;
        var colors = button.colors;
        colors.normalColor = Color.white;
        colors.selectedColor = colors.normalColor;
        colors.highlightedColor = Palette.Hover;
        button.colors = colors;
        if (caption != null) caption.color = chosen ? Palette.Ink : grey;
        var mark = button.transform.Find("Chosen");
        if (mark is not null) mark.gameObject.SetActive(chosen);
    }

    /// <summary>On to the main menu.</summary>
    public void ClickPlay()
    {
        if (_leaving) return;
        _leaving = true;
        PlaySound("pickItem003");
        LoadingOverlay.ShowThen(loadCanvas, () => ScenesLoader.LoadScene(SceneNames.MainMenuScene));
    }

    /// <summary>To the garage.</summary>
    public void OpenGarage()
    {
        if (_leaving) return;
        _leaving = true;
        PlaySound("pickItem003");
        services.navigation.ReturnToParent();
        LoadingOverlay.ShowThen(loadCanvas, () => ScenesLoader.LoadScene(SceneNames.GarageScene));
    }

    /// <summary>The more-games banner: the maker's page in the browser or the store.</summary>
    public void clickBanner()
    {
        if (string.IsNullOrWhiteSpace(_defaultMoreGameAndroid)) return;
        Application.OpenURL(_defaultMoreGameAndroid);
    }

    // A window over the menu owns the keys while it is open (and in the frame it closed in).
    protected override void Update()
    {
        if (_leaving || focus is null) return;
        if (focus.GetDown(InputAction.Left) && _gameMode != 0) { clickSingle(); PlaySound("carScrolling01"); }
        if (focus.GetDown(InputAction.Right) && _gameMode != 1) { clickMulti(); PlaySound("carScrolling01"); }
        if (focus.GetDown(InputAction.Submit))
        {
            // A selected button takes Return itself.
            var selected = EventSystem.current?.currentSelectedGameObject;
            if (selected != null && selected.activeInHierarchy && selected.GetComponent<Button>() is not null) return;
            ClickPlay();
        }
    }

    private void PlaySound(string name) => services.sound.PlaySound(name);
}
