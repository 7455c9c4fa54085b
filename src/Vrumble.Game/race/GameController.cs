using System.Collections;
using System.Globalization;
using System.Numerics;
using SQLite;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The race controller of "GameScene". In menu mode the scene is the first menu's backdrop: an idle road
/// with items rolling by. Otherwise it runs one race: it reads the track, its background, music and item
/// generators from the game database, dresses both cars from their player slots, and holds the race until
/// the help windows are closed and the start countdown has run.
/// </summary>
public partial class GameController : Behaviour
{
    // ----- static state -----

    /// <summary>True: the scene opens as the first menu's backdrop (kept by the services, so start-up can set it too).</summary>
    public static bool openAsMenu
    {
        get => GameServices.current.openAsMenu;
        set => GameServices.current.openAsMenu = value;
    }

    public static GameController? current;

    static GameController() => StaticRegistry.Register("GameController", () => current = null);

    /// <summary>Given by the builder.</summary>
    public GameServices services = GameServices.current;

    /// <summary>The track the race runs and the next one: the selection the menus left.</summary>
    private TrackSelection tracks => services.tracks.Ensure();

    // ----- scene references -----

    public Player PlayerA = null!, PlayerB = null!;
    public GameObject? Bot;
    public GameObject[] backgroundLayersObjects = [];
    public GameObject? PlayerAAbilityGameObject, PlayerBAbilityGameObject;
    public GameObject? PlayerAAbilityButtonObject, PlayerBAbilityButtonObject;
    public GameObject? starsCounterGameObject;
    public GameObject? trackLifeTimer;
    public GameObject? helpWindowPanel;
    public Prefab? helpWindowPrefab;
    public Button? PauseButton;
    public GameObject? GameOverPanel, NextTrackButton, RestartTrackButton;
    public GameObject? GrindingAnimation;
    public GameObject? firstMenu;
    public GameObject? destroyArea;
    public Canvas? gameSceneCanvas, singleplayerGameOverCanvas, multiplayerGameOverCanvas, rateCanvas;
    public Text? PauseText, ResumeText, GarageText, RateUsText, CallingText, OKButtonText, LaterButtonText, NOButtonText;
    public Text? nextTrackText, SinglePlayerRestartButtonText, RestartButtonText, ChallengeButtonText, BuyCanvasText;
    public Text? TrackNumbText, TotalCountText, TotalCountValueText, UpgradeText, EarnStarsText;
    public Text? starNumbText, playerStarNumbText, starsResultText, winerNameText;
    public Text? player1WinNumbText, player1LoseNumbText, player2WinNumbText, player2LoseNumbText, leftTimeText;
    public Image? singlePlayerResultTextImage, multiplayerPlayerResultTextImage;
    public Sprite? winResultTextImageRU, winResultTextImageEN, loseResultTextImageRU, loseResultTextImageEN;
    public Sprite? multiplayerWinResultTextImageRU, multiplayerWinResultTextImageEN, backSparite;

    // ----- tuning (scene) -----

    public float firstTracksPosition = -4f;
    public float tracksHeight = 1.25f;
    public int TracksNumb = 4;
    public float thingXGenerationPosition = 10.5f;
    public float playersStartXPosition = -4f;
    public string bodysPath = "Sprites/CarBodys/";
    public string weelsPath = "Sprites/Weels/";
    public string materialsPath = "Materials/Backgrounds/";
    public float startPauseTime = 3f;
    public float percentForLosing = 0.3f;
    public int firsUserRateTimer = 600;
    public int userRateTimer = 300;
    public float multiplayerAidCarAbilityPower = TwoPlayerCar.AidPower;
    public float multiplayerBombCarAbilityPower = TwoPlayerCar.BombPower;
    public float multiplayerShildCarAbilityPower = TwoPlayerCar.ShildPower;
    public float multiplayerCarAbilityCooldown = TwoPlayerCar.AbilityCooldown;
    public float multiplayerCarHP = TwoPlayerCar.HP;
    /// <summary>How far the bomb ability knocks the other car back: a bomb fired hits as hard as one met on the road.</summary>
    public float bombAbilityGap = RaceTemplates.BombGap;

    // ----- run state -----

    public bool isGameOver;
    public bool startPause = true;
    public string grindingInitializer = "";
    public int _gameMode;
    public int _roundsNumb;
    public bool isBonuseTrack;
    public Tracks currentTrackMainParams = new();
    public int _starsCounter;
    public int helpWindowsCounter;
    public bool haveInternetConnection;
    public bool showRateWindow;
    public float timeSinceStartRaund;
    public float startResultMenuTime;

    private Animator? _animator;
    private int _shownStars = int.MinValue;
    // Set when the scene start took the race path. The tear-down that reports a race's time goes by it
    // rather than by the menu flag, which a scene that never set a race up may no longer hold.
    private bool _raceSetUp;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        // Under every window the race opens (help, pause, result), so those take the keys first.
        if (!openAsMenu)
        {
            raceFocus = FocusStack.Open("Race", gameObject);
            services.replays.RaceBuilt(this);
        }
    }

    /// <summary>The scene start: menu backdrop or race.</summary>
    protected override void Start()
    {
        current = this;
        isGameOver = false;
        if (firstMenu != null) firstMenu.SetActive(openAsMenu);
        if (openAsMenu) return;

        _raceSetUp = true;
        services.replays.RaceStarting(this);
        var app = services.app;
        app?.ShowInterstitial();
        startResultMenuTime = 0;
        // The race runs the selection the menus stored: the mode's list and index are read once, here.
        services.tracks.Load(services.settings.gameModeName);
        SetTrackParamsAndStartGenerators();
        SetPlayersParams();
        app?.Pause();
        if (helpWindowsCounter > 0)
        {
            if (helpWindowPanel != null) helpWindowPanel.SetActive(true);
        }
        else
        {
            Resume();
            _animator?.SetTrigger("isStartCount");
        }
        SetSceneTexts();
        ShowBonusTitle();
        SetResultLanguage();
        StartCoroutine(CheckInternetConnection());
        if (IsAndroidTV && PauseButton != null && backSparite != null && PauseButton.image != null)
            PauseButton.image.sprite = backSparite;
        SetStarNumbText();
    }

    private void SetSceneTexts()
    {
        var app = services.app;
        if (app == null) return;
        Set(PauseText, "PauseText");
        Set(ResumeText, "ResumeButton");
        Set(GarageText, "PauseGarageButton");
        Set(RateUsText, "RateUsText");
        Set(CallingText, "CallingText");
        Set(OKButtonText, "OKButton");
        Set(LaterButtonText, "LaterButton");
        Set(NOButtonText, "NOButton");
        Set(nextTrackText, "NextTrackButton");
        Set(SinglePlayerRestartButtonText, "RestartButtonText");
        Set(RestartButtonText, "RestartButtonText");
        Set(ChallengeButtonText, "ChallengeButtonText");
        Set(BuyCanvasText, "GameSceneBuyCanvasText");
        Set(TrackNumbText, "TrackNumbText");
        Set(TotalCountText, "TotalCountText");
        Set(UpgradeText, "UpgradeText");
        Set(EarnStarsText, "EarnStarsText");

        void Set(Text? widget, string key)
        {
            if (widget != null) app.SetText(widget, key);
        }
    }

    /// <summary>The bonus run's title over the countdown ("Bonus run: Sunny Beach").</summary>
    public Text? bonusTitleText;

    /// <summary>A bonus run's name: the title key filled with its background's name, in the current language.</summary>
    public string BonusTrackTitle()
    {
        var app = services.app;
        string background = currentTrackMainParams?.Background ?? "";
        if (app == null) return background;
        string name = app.activeLocalisation.TryGetValue("BackgroundName" + background, out var n) ? n.text : background;
        string format = app.activeLocalisation.TryGetValue("BonusTrackTitle", out var f) ? f.text : "{0}";
        return string.Format(CultureInfo.CurrentCulture, format, name);
    }

    private void ShowBonusTitle()
    {
        if (bonusTitleText == null) return;
        var holder = bonusTitleText.transform.parent?.gameObject;
        if (!isBonuseTrack)
        {
            holder?.SetActive(false);
            return;
        }
        bonusTitleText.text = BonusTrackTitle();
        if (bonusTitleText.gameObject.GetComponent<NameLabel>() is null)
        {
            var fit = bonusTitleText.gameObject.AddComponent<NameLabel>();
            fit.maxSize = 56;
            fit.minSize = 36;
            fit.Show(bonusTitleText.text);
        }
        holder?.SetActive(true);
    }

    private void SetResultLanguage()
    {
        if (multiplayerPlayerResultTextImage == null) return;
        multiplayerPlayerResultTextImage.sprite = language == "Russian" ? multiplayerWinResultTextImageRU : multiplayerWinResultTextImageEN;
    }

    /// <summary>The language of the result pictures: the one chosen in the game, else the system's.</summary>
    public string language
    {
        get
        {
            var chosen = services.app?.currLang;
            return string.IsNullOrEmpty(chosen) ? Device.systemLanguage : chosen;
        }
    }

    /// <summary>True on a television set (remote navigation, random bodies).</summary>
    public static bool IsAndroidTV => Device.isTV;

    // ----- track set-up -----

    /// <summary>Runs the track selected in the carousel (or the pending bonus track).</summary>
    public void SetTrackParamsAndStartGenerators() => SetTrackParamsAndStartGenerators(ActiveTrackPK());

    /// <summary>Loads a track (or the pending bonus track in a single race) and starts everything that runs on it.</summary>
    public void SetTrackParamsAndStartGenerators(int GetActiveTrackPK)
    {
        using var db = GameDatabase.Open();
        isBonuseTrack = false;
        int trackPK = GetActiveTrackPK;
        var app = services.app;
        if (app != null && app.GetBonusLevelPK() != 0 && services.settings.gameMode == 0)
        {
            trackPK = app.GetBonusLevelPK();
            PrepareBonusRace();
        }

        currentTrackMainParams = db.SelectFirst<Tracks>("SELECT * FROM Tracks WHERE PK={0}", trackPK);
        _roundsNumb = currentTrackMainParams.RoundsNumb;
        Time.timeScale = currentTrackMainParams.TimeScale;
        if (currentTrackMainParams.TrackLifeTime > 0) StartCoroutine(TrackLifeTimer(currentTrackMainParams.TrackLifeTime));

        var background = db.SelectFirst<Background>("SELECT * FROM Backgrounds WHERE BackgroundName='{0}'", currentTrackMainParams.Background);
        PlayGameBackgroundMusic(background.BackgroundMusic);

        var layers = db.Select<BackgroundLayer>(
            "SELECT BackgroundLayerNumber, BackgroundLayerSpeed FROM BackgroundsLayers WHERE BackgroundName='{0}'", currentTrackMainParams.Background);
        SetBackgroundParams(currentTrackMainParams.Background, layers);

        foreach (var timing in db.Select<GeneratorsParams>(
                     "SELECT GeneratorPK, StartDelay, DelayBetweenWaves, GeneratorLifeTime FROM GeneratorsParams WHERE TrackFK={0}", currentTrackMainParams.PK))
        {
            var sizes = db.Select<ThingsNumberInWave>("SELECT ThingsNumber, Chance FROM ThingsNumberInWave WHERE GeneratorFK='{0}'", timing.GeneratorPK);
            var kinds = db.Select<ThingsAppearChance>("SELECT Thing, AppearChance FROM ThingsAppearChance WHERE GeneratorFK = {0}", timing.GeneratorPK);
            if (!openAsMenu)
                foreach (var kind in kinds) ShowHelpWindows(kind.Thing);
            var lanes = db.Select<AppearChanceOnTracks>("SELECT TracksNumb,AppearOnTrackChance FROM AppearChanceOnTracks WHERE GeneratorFK = {0}", timing.GeneratorPK);
            if (lanes.Count == 0)
                for (int n = 1; n <= TracksNumb; n++) lanes.Add(new AppearChanceOnTracks { TracksNumb = n, AppearOnTrackChance = 25 });
            StartCoroutine(Generator(timing, sizes, kinds, lanes));
        }
        // A new player's first race opens with its goal and keys, on top of any item's help: read first.
        if (!openAsMenu && !isBonuseTrack) ShowHelpWindows("Goal");
    }

    private void PrepareBonusRace()
    {
        isBonuseTrack = true;
        PlayerB.currentLine = -1;
        PlayerB.gameObject.SetActive(false);
        // The absent car's name and hit points would otherwise stay on screen.
        PlayerB.hideHpAndText();
        PlayerA.maxDownLine = 1;
        if (PlayerAAbilityButtonObject != null) PlayerAAbilityButtonObject.SetActive(false);
        if (trackLifeTimer != null) trackLifeTimer.SetActive(true);
        ShowHelpWindows("Bonus");
    }

    /// <summary>The carousel's selected track (a race opened directly gets the mode's remembered one).</summary>
    private int ActiveTrackPK() => tracks.GetActiveTrackPK();

    /// <summary>Puts each layer's material on its layer object and sets its scroll speed.</summary>
    public void SetBackgroundParams(string backgroundName, List<BackgroundLayer> backgroundLayers)
    {
        for (int i = 0; i < backgroundLayers.Count; i++)
        {
            if (i >= backgroundLayersObjects.Length)
                throw new InvalidOperationException($"background {backgroundName} has {backgroundLayers.Count} layers but the scene only {backgroundLayersObjects.Length}");
            var row = backgroundLayers[i];
            var layer = backgroundLayersObjects[i];
            var material = Resources.Load<Material>(string.Format(CultureInfo.InvariantCulture, "{0}{1}/{2}", materialsPath, backgroundName, row.BackgroundLayerNumber));
            var renderer = layer.GetComponent<MeshRenderer>();
            if (renderer != null) renderer.materials = material is null ? [] : [material];
            var scroller = layer.GetComponent<BackgroundController>();
            if (scroller != null) scroller.speed = row.BackgroundLayerSpeed;
            layer.SetActive(true);
        }
    }

    /// <summary>The first menu's idle road: one single-race background at random (not the two hardest).</summary>
    public void randomLvl()
    {
        services.app?.SetBonusLevel(0);
        var tracks = GameDatabase.Query<Tracks>("SELECT * FROM Tracks where TrackType='Single' group by Background");
        tracks.RemoveAll(t => t.Background is "Arctic" or "Fantasy");
        if (tracks.Count == 0) throw new InvalidOperationException("no single-race track for the menu's road");
        SetTrackParamsAndStartGenerators(tracks[Rng.Range(0, tracks.Count)].PK);
    }

    // ----- cars -----

    /// <summary>Dresses both cars from their player slots for the stored mode.</summary>
    public void SetPlayersParams()
    {
        _gameMode = services.settings.gameMode;
        if (_gameMode != 0)
        {
            if (starsCounterGameObject != null) starsCounterGameObject.SetActive(false);
            playersStartXPosition = -2f;
            LoadPlayerSkin(PlayerA.gameObject, "Player1Multi");
            SetCarAbility(PlayerA, PlayerAAbilityGameObject, PlayerAAbilityButtonObject, "Player1Multi");
            LoadPlayerSkin(PlayerB.gameObject, "Player2Multi");
            SetCarAbility(PlayerB, PlayerBAbilityGameObject, PlayerBAbilityButtonObject, "Player2Multi");
            NameTwoPlayerCars();
            return;
        }
        playersStartXPosition = -4f;
        LoadPlayerSkin(PlayerA.gameObject, "Player1Single");
        SetCarAbility(PlayerA, PlayerAAbilityGameObject, PlayerAAbilityButtonObject, "Player1Single");
        var playerName = choiceOpponent.namePlayer;
        PlayerA.setNamePlayer(string.IsNullOrEmpty(playerName) ? "P1" : playerName);
        LoadPlayerSkin(PlayerB.gameObject, "BotSingle");
        var botName = choiceOpponent.nameBot;
        PlayerB.setNamePlayer(string.IsNullOrEmpty(botName) ? "P2" : botName);
        if (PlayerB.controlPanel != null) PlayerB.controlPanel.SetActive(false);
        if (Bot != null) Bot.SetActive(true);
    }

    /// <summary>Shows a slot's body and wheels on a car and selects its car type's animations.</summary>
    public void LoadPlayerSkin(GameObject car, string playerSaveName)
    {
        var slot = Slot(playerSaveName);
        string carType = slot.activeCarType;
        var parts = slot.carParamsList[carType];
        string body = IsAndroidTV
            ? string.Format(CultureInfo.InvariantCulture, "Body{0}", Rng.Range(3, 13))
            : parts.Body;
        SetSprite(car, "Body", string.Format(CultureInfo.InvariantCulture, "{0}{1}/{2}", bodysPath, carType, body));
        var wheel = string.Format(CultureInfo.InvariantCulture, "{0}{1}", weelsPath, parts.Weel);
        SetSprite(car, "BackWheel", wheel);
        SetSprite(car, "FrontWheel", wheel);
        car.GetComponent<Animator>()?.SetBool("is" + carType, true);
    }

    private static void SetSprite(GameObject car, string child, string path)
    {
        var part = FindDeep(car.transform, child);
        var renderer = part?.gameObject.GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.sprite = Resources.Load<Sprite>(path);
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.name == name) return c;
            var found = FindDeep(c, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Equips a car with its car type's ability, its cooldown and its hit points.</summary>
    public void SetCarAbility(Player currentPlayer, GameObject? playerAbilityGameObject, GameObject? PlayerAbilityButtonObject, string setupPlayer)
    {
        var slot = Slot(setupPlayer);
        string carType = slot.activeCarType ?? "";
        float power = slot.carAbilityParams.CarAbilityPower;
        float cooldown = slot.carAbilityParams.CarAbilityCooldown;
        float hp = slot.carAbilityParams.CarHP;
        bool multi = _gameMode != 0;
        // Also on a bonus run, whose track set-up hid the first car's button: the car keeps its ability there.
        if (PlayerAbilityButtonObject != null) PlayerAbilityButtonObject.SetActive(true);

        string parameter;
        var target = playerAbilityGameObject ?? currentPlayer.gameObject;
        switch (carType)
        {
            case "CarType1":
                target.AddComponent<Aid>().healAmount = multi ? multiplayerAidCarAbilityPower : power;
                target.tag = "Aids";
                parameter = "isAidAbility";
                break;
            case "CarType2":
                var bomb = target.AddComponent<Bomb>();
                bomb.damageAmount = multi ? multiplayerBombCarAbilityPower : power;
                bomb.gap = bombAbilityGap;
                target.tag = "Bombs";
                parameter = "isBombAbility";
                break;
            default:
                var shild = target.AddComponent<Shild>();
                shild.apsorptionPercent = multi ? multiplayerShildCarAbilityPower : power;
                shild.shildDuration = 3f;
                target.tag = "Shilds";
                parameter = "isShildAbility";
                break;
        }
        currentPlayer.SetAbility(parameter);
        currentPlayer.abilityCoundown = multi ? multiplayerCarAbilityCooldown : cooldown;
        currentPlayer.SetCarHP(multi ? multiplayerCarHP : hp);
        StartCoroutine(InitAbilitys(currentPlayer));
    }

    /// <summary>Abilities start charging when the start countdown has passed.</summary>
    public IEnumerator InitAbilitys(Player currentPlayer)
    {
        yield return new WaitForSeconds(startPauseTime);
        if (currentPlayer != null && currentPlayer.isActiveAndEnabled) currentPlayer.StartCoroutine(currentPlayer.AbilityCountdown());
    }

    private static PlayersSkinsController.playerParams Slot(string name)
    {
        var store = PlayersSkinsController.current ?? throw new InvalidOperationException("the car configuration store is not loaded");
        return store.playersSkinsList[name];
    }

    // ----- stars -----

    /// <summary>Counts stars collected by the first car; the other car's are lost. True when they counted.</summary>
    public bool AddStar(string playerName, int newStars)
    {
        if (PlayerA == null || playerName != PlayerA.gameObject.name) return false;
        _starsCounter += newStars;
        SetStarNumbText();
        // The counter swells as it ticks up, where the star counter is shown (single races).
        if (starsCounterGameObject is { activeInHierarchy: true } counter) counter.GetComponent<Pop>()?.Play();
        return starsCounterGameObject is { activeInHierarchy: true };
    }

    /// <summary>Shows the race's stars plus the balance; the text is rebuilt only when the number changes.</summary>
    public void SetStarNumbText()
    {
        if (playerStarNumbText == null) return;
        int total = _starsCounter + (services.app?.GetStarsNumber() ?? 0);
        if (total == _shownStars) return;
        _shownStars = total;
        playerStarNumbText.text = NumberStrings.Get(total);
    }

    // ----- network -----

    /// <summary>Probes a public page every 30 seconds; the answer gates the rate prompt. An empty setting turns probing off.</summary>
    public IEnumerator CheckInternetConnection()
    {
        var url = GameSettings.Get("probeUrl");
        if (string.IsNullOrWhiteSpace(url))
        {
            haveInternetConnection = false;
            yield break;
        }
        var interval = new WaitForSeconds(30f);
        while (true)
        {
            using (var request = WebRequest.Get(url))
            {
                yield return request;
                haveInternetConnection = request.error is null;
            }
            yield return interval;
        }
    }

    // ----- tear-down -----

    protected override void OnDestroy()
    {
        services.sound.UnPause();
        services.replays.RaceClosed(this);
        if (_raceSetUp)
        {
            Time.timeScale = 1f;
            TimeSpentOnTheLevel();
            services.app?.HideBanner();
        }
        if (current == this) current = null;
        openAsMenu = false;
    }
}
