using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

// How the race scene uses this file:
//   var a = CarFactory.BuildPlayerA(hud.transform);   // hud: the race's root interface canvas
//   var b = CarFactory.BuildPlayerB(hud.transform);
//   CarFactory.Pair(a, b);
//   controller.PlayerA = a.player; controller.PlayerAAbilityGameObject = a.abilityObject;
//   controller.PlayerAAbilityButtonObject = a.abilityButtonObject;  (and the same for B)
// Everything of a car is made here and already parented: the world car (a root object named like the car,
// tagged "Player", at its start lane), and on the given canvas its display (name, hit-point bar, effect
// icons), its control panel (lane buttons and the ability button, bound to the car) and its purse bonus
// text. The car's display sits at the top, left (A) or right (B) of the middle, 200 to 660 px off centre, in
// the top 190 px (name, hit-point bar, and the effect icons under it); the control panel is a column at the
// outer edge of its side, in the lower half. The corners and the middle of the top edge are left free for the
// race's own counters and buttons.
// Sorting orders: items 20, cars 28–40. The ability button starts hidden: the race shows it when it gives
// the car its ability.

/// <summary>What <see cref="CarFactory.BuildCar"/> made, for the scene builder to wire up.</summary>
public sealed class CarParts
{
    public GameObject car = null!;
    public Player player = null!;
    /// <summary>The car's display on the interface canvas (name, hit-point bar, effect icons).</summary>
    public GameObject display = null!;
    /// <summary>The car's on-screen controls (lane buttons and the ability button).</summary>
    public GameObject controlPanel = null!;
    public GameObject abilityObject = null!;
    public GameObject abilityButtonObject = null!;
    public Button upButton = null!, downButton = null!, abilityButton = null!;
}

/// <summary>Builds a car with its interface pieces.</summary>
public static class CarFactory
{
    // Lane geometry of the shipped road.
    public const float FirstTracksPosition = -4f;
    public const float TracksHeight = 1.25f;

    /// <summary>Wheel centres from the body centre, and their scale (96 px pictures drawn at 56 px).</summary>
    public static readonly Vector2 WheelOffset = new(0.616f, -0.275f);
    public const float WheelScale = 0.5833f;

    /// <summary>The strongest shield on the road; shields glow in proportion to it.</summary>
    public const float MaxShildAbsorption = 0.8f;

    private static readonly Color White = Color.white;

    /// <summary>The first car: lanes 2 to 4, left side, arrows and space.</summary>
    public static CarParts BuildPlayerA(Transform hud) =>
        BuildCar("PlayerA", hud, startLine: 3, maxDownLine: 2, maxUpLine: 4, leftSide: true, keys: KeysOf(1));

    /// <summary>The second car: lanes 1 to 3, right side, W, S and left shift.</summary>
    public static CarParts BuildPlayerB(Transform hud) =>
        BuildCar("PlayerB", hud, startLine: 2, maxDownLine: 1, maxUpLine: 3, leftSide: false, keys: KeysOf(2));

    /// <summary>Makes two cars each other's enemy.</summary>
    public static void Pair(CarParts a, CarParts b)
    {
        a.player.enemy = b.player;
        b.player.enemy = a.player;
    }

    public static CarParts BuildCar(string name, Transform hud, int startLine, int maxDownLine, int maxUpLine, bool leftSide,
        (string up, string down, string ability) keys = default, bool useInMenu = false)
    {
        // The keys each side answers to: the arrows and space for the first car, W, S and shift for the second.
        if (keys.up is null) keys = KeysOf(leftSide ? 1 : 2);
        var car = new GameObject(name) { tag = "Player" };
        car.transform.position = new Vector3(-4f, FirstTracksPosition + TracksHeight * (startLine - 1), 0f);
        var player = car.AddComponent<Player>();
        player.useInMenu = useInMenu;
        player.startLine = startLine;
        player.currentLine = startLine;
        player.maxDownLine = maxDownLine;
        player.maxUpLine = maxUpLine;
        player.returnSpeed = 3f;
        player.movingSpeed = 6f;
        player.pushingSpeed = 4f;
        player.distaceBetweenEffects = 72f;
        player.abilityCoundown = 10f;
        var relay = car.AddComponent<AnimatorRelay>();
        var animator = car.AddComponent<Animator>();
        animator.controller = CarAnimations.Car();
        relay.source = animator;
        var hit = car.AddComponent<BoxCollider2D>();
        hit.isTrigger = true;
        hit.size = new Vector2(2.0f, 0.8f);
        hit.offset = new Vector2(0f, -0.05f);

        // Drawn back to front.
        var oil = Fx(car, "OilFx", CarAnimations.OilPuddle(), "Puddle", "Sprites/Items/OilUsed", new Vector2(-0.2f, -0.5f), 28);
        relay.Bool("isGreasy", oil);
        var magnet = Fx(car, "MagnetFx", CarAnimations.MagnetSparks(), "Sparks", "Sprites/Effects/Sparks", Vector2.Zero, 29, 2.2f);
        relay.Bool("isMagnetized", magnet);
        Sprite(car.transform, "Body", null, Vector2.Zero, 30);
        Sprite(car.transform, "BackWheel", null, new Vector2(-WheelOffset.X, WheelOffset.Y), 31).transform.localScale = new Vector3(WheelScale, WheelScale, 1f);
        Sprite(car.transform, "FrontWheel", null, WheelOffset, 31).transform.localScale = new Vector3(WheelScale, WheelScale, 1f);
        var shield = Fx(car, "ShieldFx", CarAnimations.ShieldGlow(), "Glow", "Sprites/Effects/ShieldGlow", Vector2.Zero, 33);
        relay.Bool("isShilded", shield);
        var frozen = Fx(car, "FrozenFx", CarAnimations.FrozenBlock(), "Block", "Sprites/Effects/Frozen", Vector2.Zero, 34, 0.95f);
        relay.Bool("isFrozen", frozen);
        var smoke = new GameObject("CrashSmoke", car.transform);
        Sprite(smoke.transform, "Puff", "Sprites/Particles/SmokeParticle0", new Vector2(0.3f, 0.3f), 35).transform.localScale = new Vector3(1.6f, 1.6f, 1f);
        smoke.SetActive(false);
        player.ConfusionAnimation = Fx(car, "ConfusionFx", CarAnimations.ConfusionStars(), "Stars", "Sprites/Effects/ConfusionStars", new Vector2(0f, 0.75f), 36, 0.8f);
        player.HealAnimation = Fx(car, "HealFx", CarAnimations.Heal(), "Cross", "Sprites/Effects/Heal", new Vector2(0f, 0.1f), 37);
        player.ExplosionAnimation = Fx(car, "ExplosionFx", CarAnimations.Explosion(), "Blast", "Sprites/Effects/Explosion", Vector2.Zero, 38);
        player.FullLightShield = car.transform.Find("ShieldFx/Glow")!.gameObject.GetComponent<SpriteRenderer>();

        var magnetArea = new GameObject("MagnetArea", car.transform);
        magnetArea.AddComponent<CircleCollider2D>().radius = 3.6f;
        magnetArea.AddComponent<MagnetStation>().player = car.transform;
        magnetArea.SetActive(false);
        player.magnetArea = magnetArea;

        var ability = new GameObject("Ability", car.transform);
        player.abilityObject = ability;
        var maxShild = new GameObject("MaxShild", car.transform);
        var reference = maxShild.AddComponent<Shild>();
        reference.apsorptionPercent = MaxShildAbsorption;
        reference.enabled = false;
        player.MaxShild = reference;

        var parts = new CarParts { car = car, player = player, abilityObject = ability };
        BuildDisplay(parts, name, hud, leftSide);
        BuildControls(parts, name, hud, leftSide, keys);
        BuildPurseBonus(parts, name, hud, relay);
        BuildTag(parts, name, hud, leftSide);
        BuildLaneRefusal(parts, name, hud);
        return parts;
    }

    // ----- world pieces -----

    private static GameObject Sprite(Transform parent, string name, string? picture, Vector2 at, int order)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(at, 0f);
        var r = go.AddComponent<SpriteRenderer>();
        r.sortingOrder = order;
        if (picture is not null) r.sprite = Resources.Load<Sprite>(picture);
        return go;
    }

    /// <summary>An overlay: an animator on an always-active holder, switching a picture child on and off.</summary>
    private static Animator Fx(GameObject car, string name, AnimatorController controller, string child, string picture, Vector2 at, int order, float scale = 1f)
    {
        var holder = new GameObject(name, car.transform);
        var pic = Sprite(holder.transform, child, picture, at, order);
        pic.transform.localScale = new Vector3(scale, scale, 1f);
        pic.SetActive(false);
        var a = holder.AddComponent<Animator>();
        a.controller = controller;
        return a;
    }

    // ----- interface pieces -----

    private static RectTransform Ui(string name, Transform parent, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name, parent, ui: true);
        var rt = (RectTransform)go.transform;
        rt.anchoredPosition = at;
        rt.sizeDelta = size;
        return rt;
    }

    private static Image Picture(string name, Transform parent, Vector2 at, Vector2 size, string? sprite, Color? color = null)
    {
        var rt = Ui(name, parent, at, size);
        var img = rt.gameObject.AddComponent<Image>();
        if (sprite is not null) img.sprite = Resources.Load<Sprite>(sprite);
        img.color = color ?? White;
        img.raycastTarget = false;
        return img;
    }

    private static Text Label(string name, Transform parent, Vector2 at, Vector2 size, int fontSize, Color color, TextAnchor align, bool bold = true)
    {
        var rt = Ui(name, parent, at, size);
        var t = rt.gameObject.AddComponent<Text>();
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = align;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A bar that only shows a value: no pointer input, no tint.</summary>
    private static Slider Bar(string name, Transform parent, Vector2 at, Vector2 size, string background, string fill, float value)
    {
        var rt = Ui(name, parent, at, size);
        var bg = rt.gameObject.AddComponent<Image>();
        bg.sprite = Resources.Load<Sprite>(background);
        bg.raycastTarget = false;
        var fillImg = Picture("Fill", rt, Vector2.Zero, Vector2.Zero, fill);
        ((RectTransform)fillImg.transform).Stretch();
        var s = rt.gameObject.AddComponent<Slider>();
        s.transition = Selectable.Transition.None;
        s.interactable = false;
        s.fillRect = (RectTransform)fillImg.transform;
        s.value = value;
        return s;
    }

    private static void BuildDisplay(CarParts parts, string name, Transform hud, bool left)
    {
        var p = parts.player;
        float side = left ? -1f : 1f;
        var root = Ui(name + "Display", hud, new Vector2(side * 430f, 478f), new Vector2(460f, 104f));
        parts.display = root.gameObject;
        p.lifeBarObject = root.gameObject;
        var bg = Picture("Background", root, Vector2.Zero, Vector2.Zero, "Sprites/UI/PanelSmall", Palette.CarPanel);
        ((RectTransform)bg.transform).Stretch();

        // A band in the car's colour: the same colour as its tag at the start, so panel and car go together.
        var band = Picture("ColourBand", root, new Vector2(0f, -49f), new Vector2(460f, 10f), "Sprites/UI/PanelSmall", SideColour(left));
        band.gameObject.name = "ColourBand";

        var anchor = left ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
        var nameShadow = Label("NameShadow", root, new Vector2(2f, 22f), new Vector2(420f, 40f), 30, Palette.CarShadow, anchor);
        p.namePlayer = Label("Name", root, new Vector2(0f, 24f), new Vector2(420f, 40f), 30, left ? Palette.NameA : Palette.NameB, anchor);
        p.namePlayer.text = name == "PlayerB" ? "P2" : "P1";
        var fit = p.namePlayer.gameObject.AddComponent<NameLabel>();
        fit.maxSize = 30;
        fit.minSize = 18;
        nameShadow.gameObject.AddComponent<ShadowText>().source = p.namePlayer;

        p.lifeBar = Bar("LifeBar", root, new Vector2(0f, -20f), new Vector2(420f, 32f), "Sprites/UI/HpBarBackground", "Sprites/UI/HpBarFill", 1f);
        var hpShadow = Label("HPTextShadow", p.lifeBar.transform, new Vector2(2f, -2f), new Vector2(420f, 32f), 24, Palette.CarShadow, TextAnchor.MiddleCenter);
        p.carHPText = Label("HPText", p.lifeBar.transform, Vector2.Zero, new Vector2(420f, 32f), 24, White, TextAnchor.MiddleCenter);
        hpShadow.gameObject.AddComponent<ShadowText>().source = p.carHPText;

        var effects = Ui("Effects", root, new Vector2(0f, -96f), new Vector2(420f, 70f));
        p.ShildNode = Effect(effects, "ShildNode", "Shild", out p.shildDurationBar);
        p.MagnetNode = Effect(effects, "MagnetNode", "Magnet", out p.magnetDurationBar);
        p.OilNode = Effect(effects, "OilNode", "Oil", out p.oilDurationBar);
        p.ConfusionNode = Effect(effects, "ConfusionNode", "Confusion", out p.confusionDurationBar);
        p.IceNode = Effect(effects, "IceNode", "Ice", out p.iceDurationBar);
    }

    /// <summary>An effect icon with its remaining-time bar under it; hidden until the effect begins.</summary>
    private static GameObject Effect(RectTransform row, string name, string icon, out Slider? bar)
    {
        var node = Ui(name, row, new Vector2(0f, 6f), new Vector2(54f, 54f));
        var img = node.gameObject.AddComponent<Image>();
        img.sprite = Resources.Load<Sprite>("Sprites/Effects/" + icon);
        img.raycastTarget = false;
        bar = Bar(icon + "DurationBar", node, new Vector2(0f, -36f), new Vector2(54f, 9f), "Sprites/UI/HpBarBackground", "Sprites/UI/EffectBarFill", 0f);
        node.gameObject.SetActive(false);
        return node.gameObject;
    }

    /// <summary>The badges of a player's keys as the player has set them.</summary>
    public static (string up, string down, string ability) KeysOf(int player)
    {
        var (up, down, ability) = player == 1
            ? (InputAction.Player1Up, InputAction.Player1Down, InputAction.Player1Ability)
            : (InputAction.Player2Up, InputAction.Player2Down, InputAction.Player2Ability);
        return (Name(up), Name(down), Name(ability));
        static string Name(InputAction a) => InputBindings.DisplayName(InputBindings.KeyOf(a));
    }

    private static void BuildControls(CarParts parts, string name, Transform hud, bool left, (string up, string down, string ability) keys)
    {
        var p = parts.player;
        float x = left ? -850f : 850f;
        var panel = Ui(name + "ControlPanel", hud, Vector2.Zero, Vector2.Zero);
        panel.Stretch();
        parts.controlPanel = panel.gameObject;
        p.controlPanel = panel.gameObject;

        parts.upButton = LaneButton(panel, "UpPlayerControllButton", new Vector2(x, -215f), "Up", keys.up);
        parts.upButton.onClick.AddListener(p.MoveUp);
        parts.downButton = LaneButton(panel, "DownPlayerControllButton", new Vector2(x, -365f), "Down", keys.down);
        parts.downButton.onClick.AddListener(p.MoveDown);

        var holder = Ui(name + "AbilityButton", panel, new Vector2(x, -40f), new Vector2(130f, 130f));
        var face = holder.gameObject.AddComponent<Image>();
        face.sprite = Resources.Load<Sprite>("Sprites/UI/AbilityButton");
        var icon = Picture("Icon", holder, Vector2.Zero, new Vector2(96f, 96f), null);
        icon.gameObject.SetActive(false);
        var button = holder.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.interactable = false;
        button.onClick.AddListener(p.UseBonus);
        holder.gameObject.AddComponent<Animator>().controller = CarAnimations.AbilityButton();
        KeyHint(holder, keys.ability, 58f);
        p.abilityButton = button;
        parts.abilityButton = button;
        parts.abilityButtonObject = holder.gameObject;
        p.abilitySlider = Bar("AbilitySlider", panel, new Vector2(x, -122f), new Vector2(140f, 20f),
            "Sprites/UI/AbilityBarBackground", "Sprites/UI/AbilityBarFill", 0f);
        // The race shows the button (and its charge) when it equips the ability.
        p.abilitySlider.transform.SetParent(holder, true);
        holder.gameObject.SetActive(false);
    }

    private static Button LaneButton(RectTransform panel, string name, Vector2 at, string arrow, string? key)
    {
        var rt = Ui(name, panel, at, new Vector2(124f, 124f));
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = Resources.Load<Sprite>("Sprites/UI/Arrow" + arrow);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.transition = Selectable.Transition.SpriteSwap;
        b.spriteState = new SpriteState
        {
            pressedSprite = Resources.Load<Sprite>("Sprites/UI/Arrow" + arrow + "Pressed"),
            disabledSprite = Resources.Load<Sprite>("Sprites/UI/ButtonDisabled"),
        };
        KeyHint(rt, key, 52f);
        return b;
    }

    /// <summary>The keyboard key that presses a button, in a small badge at its corner.</summary>
    private static void KeyHint(RectTransform button, string? key, float corner)
    {
        if (string.IsNullOrEmpty(key)) return;
        float w = key.Length > 1 ? 22f + 15f * key.Length : 40f;
        var badge = Picture("KeyHint", button, new Vector2(corner - w * 0.5f + 10f, -corner + 8f), new Vector2(w, 34f), "Sprites/UI/PanelSmall", Palette.KeyPlate);
        var t = Label("Key", badge.transform, Vector2.Zero, new Vector2(w, 34f), 20, White, TextAnchor.MiddleCenter);
        t.text = key;
    }

    /// <summary>The colour a side's panel, name and tag share.</summary>
    public static Color SideColour(bool left) => left ? Palette.NameA : Palette.NameB;

    private static void BuildTag(CarParts parts, string name, Transform hud, bool left)
    {
        var root = Ui(name + "Tag", hud, Vector2.Zero, new Vector2(150f, 96f));
        var follow = root.gameObject.AddComponent<FollowInCanvas>();
        follow.target = parts.car.transform;
        follow.offset = new Vector2(0f, 100f);
        var plate = Picture("Plate", root, new Vector2(0f, 14f), new Vector2(150f, 62f), "Sprites/UI/PanelSmall", SideColour(left));
        var text = Label("Text", plate.transform, Vector2.Zero, new Vector2(150f, 62f), 38, Palette.Ink, TextAnchor.MiddleCenter);
        text.text = left ? "P1" : "P2";
        var tag = root.gameObject.AddComponent<CarTag>();
        tag.car = parts.player;
        tag.label = text;
        tag.first = left;
        root.gameObject.AddComponent<StartMarker>();
    }

    private static void BuildLaneRefusal(CarParts parts, string name, Transform hud)
    {
        var root = Ui(name + "LaneRefusal", hud, Vector2.Zero, new Vector2(240f, 22f));
        var follow = root.gameObject.AddComponent<FollowInCanvas>();
        follow.target = parts.car.transform;
        var bar = Picture("Bar", root, Vector2.Zero, new Vector2(240f, 22f), "Sprites/UI/PanelSmall", Palette.Hurry);
        bar.gameObject.SetActive(false);
        var refusal = root.gameObject.AddComponent<LaneRefusal>();
        refusal.car = parts.player;
        refusal.follow = follow;
        refusal.bar = bar;
        refusal.edge = TracksHeight * 0.5f * 108f;
        parts.player.laneRefusal = refusal;
    }

    private static void BuildPurseBonus(CarParts parts, string name, Transform hud, AnimatorRelay relay)
    {
        var root = Ui(name + "PurseBonus", hud, Vector2.Zero, new Vector2(200f, 60f));
        var follow = root.gameObject.AddComponent<FollowInCanvas>();
        follow.target = parts.car.transform;
        follow.offset = new Vector2(0f, 80f);
        var text = Label("Text", root, Vector2.Zero, new Vector2(200f, 60f), 46, Palette.StarCount, TextAnchor.MiddleCenter);
        text.gameObject.SetActive(false);
        parts.player.purseBonusText = text;
        var a = root.gameObject.AddComponent<Animator>();
        a.controller = CarAnimations.PurseBonus();
        relay.Trigger("isGetPurseBonuse", a);
    }
}

/// <summary>A darker copy under a text so it reads on any background; follows the text's content.</summary>
public sealed class ShadowText : Behaviour
{
    public Text? source;
    private Text? _own;

    protected override void Awake() => _own = GetComponent<Text>();

    protected override void LateUpdate()
    {
        if (_own == null || source == null) return;
        // The text instance is shared, so this costs nothing once the content is set.
        if (!ReferenceEquals(_own.text, source.text)) _own.text = source.text;
        // A long name is written smaller; the shadow follows.
        if (_own.fontSize != source.fontSize) _own.fontSize = source.fontSize;
    }
}
