using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// "GameScene": the road, its six background layer slots, the item pool, the two cars, the heads-up display,
/// the start countdown and the race's windows. The same scene is the first menu's idle road.
/// </summary>
public static partial class GameSceneBuilder
{
    // The road: 4 lanes from y = -4 up, 1.25 apart, matching the lane markings of every road picture.
    public const float FirstTracksPosition = -4f;
    public const float TracksHeight = 1.25f;
    public const int TracksNumb = 4;
    /// <summary>Items appear just beyond the right edge (the screen is ±8.9 units wide).</summary>
    public const float ThingXGenerationPosition = 10.5f;
    /// <summary>Items vanish just beyond the left edge.</summary>
    public const float DestroyAreaX = -11f;
    /// <summary>The layer slots; no background has more layers.</summary>
    public const int BackgroundLayerSlots = 6;

    public static void Build(GameServices services)
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.backgroundColor = Palette.RoadSky;

        // The controller comes first so that its scene start runs before the cars take their places.
        var controllerObject = new GameObject("GameController", ui: true);
        var controller = controllerObject.AddComponent<GameController>();
        controller.services = services;
        SetTuning(controller);
        BuildCountdown(controllerObject, controller);

        controller.backgroundLayersObjects = BuildBackgroundSlots();

        var hud = new GameObject("GameSceneCanvas", ui: true);
        controller.gameSceneCanvas = hud.AddComponent<Canvas>();
        controller.gameSceneCanvas.sortingOrder = 10;

        // PlayerA drives lanes 2 to 4, PlayerB lanes 1 to 3: they meet on the middle lanes.
        var a = CarFactory.BuildPlayerA(hud.transform);
        var b = CarFactory.BuildPlayerB(hud.transform);
        CarFactory.Pair(a, b);
        PlaceOnLane(a);
        PlaceOnLane(b);
        controller.PlayerA = a.player;
        controller.PlayerB = b.player;
        controller.PlayerAAbilityGameObject = a.abilityObject;
        controller.PlayerBAbilityGameObject = b.abilityObject;
        controller.PlayerAAbilityButtonObject = a.abilityButtonObject;
        controller.PlayerBAbilityButtonObject = b.abilityButtonObject;
        controller.PlayerBKeys = PlayerBKeys(b);

        var bot = new GameObject("Bot");
        bot.SetActive(false);
        controller.Bot = bot;
        BuildBot(bot, b.player).services = services;

        BuildPool();
        controller.destroyArea = BuildDestroyArea();
        controller.GrindingAnimation = BuildGrinding();

        BuildHud(hud.transform, controller);
        BuildWindows(controller);

        var firstMenu = new GameObject("FirstMenu", ui: true);
        firstMenu.SetActive(false);
        controller.firstMenu = firstMenu;
        FirstMenuBuilder.Build(controller, firstMenu);

        new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    private static void SetTuning(GameController c)
    {
        c.firstTracksPosition = FirstTracksPosition;
        c.tracksHeight = TracksHeight;
        c.TracksNumb = TracksNumb;
        c.thingXGenerationPosition = ThingXGenerationPosition;
        c.playersStartXPosition = -4f;
        c.bodysPath = "Sprites/CarBodys/";
        c.weelsPath = "Sprites/Weels/";
        c.materialsPath = "Materials/Backgrounds/";
        // The countdown clip shows 3, 2, 1 a second each, then GO as the first items arrive.
        c.startPauseTime = 3f;
        c.percentForLosing = 0.3f;
        c.firsUserRateTimer = 600;
        c.userRateTimer = 300;
        // Two players get even, fixed cars: a fair fight whatever each has bought in the garage, and the
        // two-player garage shows the same numbers.
        c.multiplayerAidCarAbilityPower = TwoPlayerCar.AidPower;
        c.multiplayerBombCarAbilityPower = TwoPlayerCar.BombPower;
        c.multiplayerShildCarAbilityPower = TwoPlayerCar.ShildPower;
        c.multiplayerCarAbilityCooldown = TwoPlayerCar.AbilityCooldown;
        c.multiplayerCarHP = TwoPlayerCar.HP;
        c.bombAbilityGap = RaceTemplates.BombGap;
    }

    private static void PlaceOnLane(CarParts car)
    {
        var t = car.car.transform;
        float y = FirstTracksPosition + TracksHeight * (car.player.startLine - 1);
        t.position = new Vector3(-4f, y, t.position.Z);
    }

    private static GameObject[] BuildBackgroundSlots()
    {
        var root = new GameObject("Background");
        var slots = new GameObject[BackgroundLayerSlots];
        for (int i = 0; i < slots.Length; i++)
        {
            var layer = new GameObject("Layer" + (i + 1), root.transform);
            // Behind every sprite; the road (the last layer of a background) in front of the sky.
            layer.AddComponent<MeshRenderer>().sortingOrder = -100 + i;
            layer.AddComponent<BackgroundController>();
            layer.SetActive(false);
            slots[i] = layer;
        }
        return slots;
    }

    private static void BuildPool()
    {
        var pool = new GameObject("Pool").AddComponent<ObjectPool>();
        pool.prefabs = RaceTemplates.BuildAll();
        pool.amountToBuffer = RaceTemplates.AmountToBuffer;
        pool.defaultBufferAmount = 4;
    }

    private static GameObject BuildDestroyArea()
    {
        var area = new GameObject("DestroyArea");
        area.transform.position = new Vector3(DestroyAreaX, 0f, 0f);
        var box = area.AddComponent<BoxCollider2D>();
        box.size = new Vector2(1f, 14f);
        box.isTrigger = true;
        area.AddComponent<DestroyArea>();
        return area;
    }

    private static GameObject BuildGrinding()
    {
        var sparks = new GameObject("GrindingAnimation");
        var r = sparks.AddComponent<SpriteRenderer>();
        r.sprite = Resources.Load<Sprite>("Sprites/Effects/Sparks");
        r.sortingOrder = 40;
        var animator = sparks.AddComponent<Animator>();
        var flicker = AnimationClip.Build(0.24f, loop: true, "Sparks")
            .Scale("", (0f, 0.8f), (0.08f, 1.25f), (0.16f, 0.9f), (0.24f, 0.8f))
            .Rotation("", (0f, 0f), (0.12f, 25f), (0.24f, 0f));
        var ctl = new AnimatorController("Grinding");
        ctl.AddState("Sparks", flicker);
        animator.controller = ctl;
        sparks.AddComponent<GrindingFollower>();
        sparks.SetActive(false);
        return sparks;
    }

    // ----- heads-up display -----

    private static void BuildHud(Transform hud, GameController c)
    {
        // The cars' displays sit either side of the top centre; the race's star counter and pause button
        // take the corners and the countdown of a timed track the middle.
        // Star counter (single races only).
        var counter = Ui("StarsCounter", hud, new Vector2(0, 1), new Vector2(28, -26), new Vector2(240, 72), new Vector2(0, 1));
        counter.AddComponent<Image>().sprite = Resources.Load<Sprite>("Sprites/UI/StarCounter");
        var stars = Ui("StarNumbText", counter.transform, new Vector2(0, 0.5f), new Vector2(84, 0), new Vector2(140, 60), new Vector2(0, 0.5f));
        c.playerStarNumbText = Label(stars, "0", 40, Color.white, TextAnchor.MiddleLeft, bold: true);
        c.starsCounterGameObject = counter;
        // A small swell: the counter sits beside the first car's panel.
        counter.AddComponent<Pop>().size = 1.12f;

        // Pause.
        var pause = Ui("PauseButton", hud, new Vector2(1, 1), new Vector2(-40, -14), new Vector2(96, 96), new Vector2(1, 1));
        pause.AddComponent<Image>().sprite = Resources.Load<Sprite>("Sprites/UI/Pause");
        var pauseButton = pause.AddComponent<Button>();
        pauseButton.onClick.AddListener(c.Pause);
        c.PauseButton = pauseButton;

        // The countdown of a timed track.
        var timer = Ui("TrackLifeTimer", hud, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(260, 84), new Vector2(0.5f, 1));
        var plate = timer.AddComponent<Image>();
        plate.sprite = Resources.Load<Sprite>("Sprites/UI/PanelSmall");
        var left = Ui("LeftTimeText", timer.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 70), new Vector2(0.5f, 0.5f));
        c.leftTimeText = Label(left, "", 44, Palette.Yellow, TextAnchor.MiddleCenter, bold: true);
        timer.SetActive(false);
        c.trackLifeTimer = timer;
    }

    /// <summary>The keys that press the second car's on-screen controls (the car builder shows them on the buttons).</summary>
    private static GameController.KeyBinding[] PlayerBKeys(CarParts b)
    {
        var panel = b.controlPanel.transform;
        var bindings = new List<GameController.KeyBinding>(3);
        Bind(FindButton(panel, "UpPlayerControllButton"), InputAction.Player2Up);
        Bind(FindButton(panel, "DownPlayerControllButton"), InputAction.Player2Down);
        Bind(b.abilityButtonObject.GetComponent<Button>(), InputAction.Player2Ability);
        return bindings.ToArray();

        void Bind(Button? button, InputAction action)
        {
            if (button != null) bindings.Add(new GameController.KeyBinding(action, button));
        }
    }

    private static Button? FindButton(Transform root, string name)
    {
        var t = FindDeep(root, name);
        return t?.gameObject.GetComponent<Button>();
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.gameObject.name == name) return child;
            var found = FindDeep(child, name);
            if (found is not null) return found;
        }
        return null;
    }

    // ----- start countdown -----

    /// <summary>3, 2, 1, GO on the controller's own canvas, played by the trigger "isStartCount".</summary>
    private static void BuildCountdown(GameObject controllerObject, GameController controller)
    {
        var canvas = controllerObject.AddComponent<Canvas>();
        canvas.sortingOrder = 30;
        string[] names = ["Count3", "Count2", "Count1", "CountGo"];
        foreach (var name in names)
        {
            var go = Ui(name, controllerObject.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(320, 220), new Vector2(0.5f, 0.5f));
            var img = go.AddComponent<Image>();
            img.sprite = Resources.Load<Sprite>("Sprites/UI/" + name);
            img.raycastTarget = false;
            go.SetActive(false);
        }
        float step = controller.startPauseTime / 3f;
        var clip = AnimationClip.Build(controller.startPauseTime + 0.8f, loop: false, "Countdown");
        for (int i = 0; i < names.Length; i++)
        {
            float t0 = i * step, t1 = i < 3 ? t0 + step : controller.startPauseTime + 0.8f;
            clip.Active(names[i], (0f, false), (t0, true), (t1, false));
            clip.Scale(names[i], (t0, 1.6f), (t0 + 0.18f, 1f), (t1 - 0.15f, 1f), (t1, 0.7f));
            clip.Alpha(names[i], (t0, 0.2f), (t0 + 0.12f, 1f), (t1 - 0.15f, 1f), (t1, 0f));
        }
        AddCountdownSounds(clip, controller.startPauseTime);

        // A bonus run says what it is, by name, over the countdown.
        var title = Ui("BonusTitle", controllerObject.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(1400, 110), new Vector2(0.5f, 0.5f));
        var plate = title.AddComponent<Image>();
        plate.sprite = Resources.Load<Sprite>("Sprites/UI/PanelSmall");
        plate.color = Palette.CaptionPlate;
        plate.raycastTarget = false;
        var titleText = Ui("Text", title.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1360, 100), new Vector2(0.5f, 0.5f));
        controller.bonusTitleText = Label(titleText, "", 56, Palette.Yellow, TextAnchor.MiddleCenter, bold: true);
        title.AddComponent<StartMarker>().linger = 1.2f;
        title.SetActive(false);
        var ctl = new AnimatorController("StartCountdown");
        ctl.AddTrigger("isStartCount");
        var idle = ctl.AddState("Idle");
        var count = ctl.AddState("Countdown", clip);
        ctl.AddTransition(idle, count).When("isStartCount");
        ctl.AddTransition(count, idle).ExitTime(1f);
        controllerObject.AddComponent<Animator>().controller = ctl;
    }

    // ----- windows (filled in by the pause, result, rate and help screens) -----

    private static void BuildWindows(GameController c)
    {
        BuildResult(c);

        BuildPause(c);

        BuildHelp(c);
    }

    /// <summary>A root canvas that stays switched off until its screen opens it.</summary>
    private static GameObject Window(string name, out Canvas canvas)
    {
        var go = new GameObject(name, ui: true);
        canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = 50;
        canvas.enabled = false;
        return go;
    }

    // ----- small interface helpers -----

    private static GameObject Ui(string name, Transform parent) =>
        Ui(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 60), new Vector2(0.5f, 0.5f));

    private static GameObject Ui(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var go = new GameObject(name, parent, ui: true);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }

    private static Text Label(GameObject go, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        if (bold) t.fontStyle = FontStyle.Bold;
        return t;
    }
}

