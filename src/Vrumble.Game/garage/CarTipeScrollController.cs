using System.Globalization;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The garage's car type carousel: one widget per car type side by side in a horizontal scroll
/// view, one on show at a time. It dresses the widgets from the edited player slot, moves between
/// car types, shows the ability of the car on show, and writes the slot back into the car
/// configuration store when the edited player changes or the garage closes.
/// </summary>
public class CarTipeScrollController : Behaviour
{
    /// <summary>Given by the builder.</summary>
    public GameServices services = GameServices.current;

    private const string AbilityQuery = "SELECT CarAbility FROM CarTypes WHERE CarType='{0}'";

    public static CarTipeScrollController? current;

    /// <summary>The car type widgets in carousel order (the order of <c>CarTypeNumbInList</c>).</summary>
    public List<GameObject> carTypes = new();
    public ScrollRect? scrollRect;
    public GameObject? activeCarType;
    public PlayersSkinsController.playerParams activePlayerSkinsList;
    public int _stepsNumb;
    public float _normalizePosition;
    public int currentOffset;
    public int activeCarTypeNumb;

    /// <summary>The position indicator: its value is <see cref="currentOffset"/>.</summary>
    public Slider? CarTypes;
    public Image? carType1, carType2, carType3;

    public Image? carAbilityDescriptionIcon;
    public Sprite? aidAbilityIcon, bombAbilityIcon, shildAbilityIcon;
    public Slider? carAbilityPowerSlider, carHPSlider;
    public Text? CarAbilityPercentDescriptionText, CarHPDescriptionText;

    /// <summary>The ability's name and what it does, under its icon.</summary>
    public Text? carAbilityNameText;

    public Button? rightBtn, leftBtn;

    /// <summary>The animator with the hints "highlightScrollButtonRight" and "highlightPriceAndBuyButton".</summary>
    public Animator? animator;

    /// <summary>Seconds the view takes to glide most of the way to the car on show.</summary>
    public float glideSeconds = 0.12f;

    private float _targetNormalizePosition;
    private bool _opened;

    // The parts list calls the ability display in every frame it moves: a value's text is built once, when the value changes.
    private (float value, string? text) _powerShown, _hpShown;

    static CarTipeScrollController() => StaticRegistry.Register("CarTipeScrollController", () => current = null);

    private static int gameMode => PlayerPrefs.GetInt(PlayerPrefsKeys.gameMode);

    private PartSwitcherController? switcher => PartSwitcherController.current;

    // Start: the parts lists have built their elements in their Awake by now.
    protected override void Start()
    {
        current = this;
        int widgets = scrollRect?.content?.childCount ?? carTypes.Count;
        _stepsNumb = widgets - 1;
        _normalizePosition = _stepsNumb > 0 ? 1f / _stepsNumb : 0f;

        var store = PlayersSkinsController.current ?? throw new InvalidOperationException("the car configuration store is not loaded");
        activePlayerSkinsList = Copy(store.playersSkinsList[gameMode == 0 ? "Player1Single" : "Player1Multi"]);
        SwitchSkins();
        ShowActiveCarTypeOfSlot();
        // The first look is not a glide from the first car.
        if (scrollRect != null) scrollRect.horizontalNormalizedPosition = _targetNormalizePosition;
        _opened = true;
    }

    private static PlayersSkinsController.playerParams Copy(PlayersSkinsController.playerParams slot)
    {
        slot.carParamsList = new OrderedDictionary<string, PlayersSkinsController.carParams>(slot.carParamsList, StringComparer.Ordinal);
        return slot;
    }

    private void ShowActiveCarTypeOfSlot()
    {
        string type = activePlayerSkinsList.activeCarType ?? "";
        activeCarTypeNumb = type.Length > 7 ? type[7] - '0' - 1 : 0;
        currentOffset = 0;
        Scroll(activeCarTypeNumb);
        if (activeCarTypeNumb >= 0 && activeCarTypeNumb < carTypes.Count) activeCarType = carTypes[activeCarTypeNumb];
        switcher?.SwitchScroll(activeCarType?.name ?? "");
        SetCarAbilityDescription(activeCarType?.GetComponent<Car>()?.carAbility ?? "");
    }

    protected override void Update()
    {
        if (scrollRect == null || !_opened) return;
        float now = scrollRect.horizontalNormalizedPosition;
        float gap = _targetNormalizePosition - now;
        if (MathF.Abs(gap) < 0.0005f) return;
        float k = 1f - MathF.Exp(-Time.unscaledDeltaTime / MathF.Max(glideSeconds, 0.001f));
        scrollRect.horizontalNormalizedPosition = MathF.Abs(gap) < 0.002f ? _targetNormalizePosition : now + gap * k;
    }

    /// <summary>The normalized position the view is gliding to.</summary>
    public float targetNormalizePosition => _targetNormalizePosition;

    // ---------------- moving ----------------

    /// <summary>Moves <paramref name="offset"/> positions, wrapping at both ends.</summary>
    public void Scroll(int offset)
    {
        var parts = switcher;
        if (parts != null && parts.GetActivePartPrice() > 0) parts.SetOriginalElementInActiveScroll();

        currentOffset += offset;
        if (currentOffset > _stepsNumb) currentOffset = 0;
        else if (currentOffset < 0) currentOffset = _stepsNumb;
        if (currentOffset < 0 || currentOffset >= carTypes.Count) return;

        activeCarType = carTypes[currentOffset];
        if (CarTypes != null) CarTypes.value = currentOffset;
        parts?.SwitchScroll(activeCarType.name);
        _targetNormalizePosition = _normalizePosition * currentOffset;
        SetCarAbilityDescription(activeCarType.GetComponent<Car>()?.carAbility ?? "");
        // The car type on show is the one the slot drives from now on.
        SaveFitted();
    }

    /// <summary>The indicator slider's value changed.</summary>
    public void ChengeCarType()
    {
        if (CarTypes == null) return;
        int position = (int)MathF.Round(CarTypes.value, MidpointRounding.ToEven);
        var black = Palette.Ink;
        var gray = Palette.Grey;
        if (position is >= 0 and <= 2)
        {
            if (carType1 != null) carType1.color = position == 0 ? black : gray;
            if (carType2 != null) carType2.color = position == 1 ? black : gray;
            if (carType3 != null) carType3.color = position == 2 ? black : gray;
        }
        currentOffset = position;
        Scroll(0);
    }

    // ---------------- slots ----------------

    /// <summary>Dresses every widget from <see cref="activePlayerSkinsList"/>: the n-th entry goes to the n-th widget.</summary>
    public void SwitchSkins()
    {
        var parts = switcher;
        GameDatabase.Use(db =>
        {
            int n = 0;
            foreach (var (type, fitted) in activePlayerSkinsList.carParamsList)
            {
                if (n >= carTypes.Count) break;
                var widget = carTypes[n];
                var bodies = parts != null && n < parts.bodyTypesScrolls.Count ? parts.bodyTypesScrolls[n] : null;
                var body = bodies?.FindPartByName(fitted.Body);
                var image = widget.GetComponent<Image>();
                if (image != null) image.sprite = body;
                var wheel = parts?.weelScroll?.FindPartByName(fitted.Weel);
                SetWheel(widget, "FrontWeel", wheel);
                SetWheel(widget, "BackWeel", wheel);

                var car = widget.GetComponent<Car>();
                if (car != null)
                {
                    car.carAbility = db.SelectFirst<CarTypes>(AbilityQuery, type).CarAbility;
                    // Until its body list is shown on it, a widget holds the values of its fitted body.
                    var part = FindPart(bodies, body);
                    if (part != null) car.carAbilityParams = part.carAbilityParams;
                }
                n++;
            }
        });
    }

    private static Part? FindPart(PartsScrollController? list, Sprite? picture)
    {
        if (list == null || picture == null) return null;
        foreach (var element in list.contentElements)
        {
            var part = element.GetComponent<Part>();
            if (part != null && ReferenceEquals(part.partImage?.sprite, picture)) return part;
        }
        return null;
    }

    private static void SetWheel(GameObject widget, string child, Sprite? picture)
    {
        var image = widget.transform.Find(child)?.gameObject.GetComponent<Image>();
        if (image != null) image.sprite = picture;
    }

    /// <summary>Multi mode: the edited player changed to player 1 (0) or player 2 (1).</summary>
    public void SwitchPlayersSkins(int activePlayer)
    {
        SavePlayerSkins(activePlayer == 1 ? "Player1Multi" : "Player2Multi");
        var store = PlayersSkinsController.current ?? throw new InvalidOperationException("the car configuration store is not loaded");
        activePlayerSkinsList = Copy(store.playersSkinsList[activePlayer == 1 ? "Player2Multi" : "Player1Multi"]);
        SwitchSkins();
        ShowActiveCarTypeOfSlot();
    }

    /// <summary>Writes what the widgets show into the store's slot <paramref name="rootNodeName"/>.</summary>
    public void SavePlayerSkins(string rootNodeName)
    {
        var map = new OrderedDictionary<string, PlayersSkinsController.carParams>(activePlayerSkinsList.carParamsList, StringComparer.Ordinal);
        string activeType = "CarType1", ability = "";
        carAbilityParams values = default;
        for (int n = 0; n < map.Count; n++)
        {
            var (type, fitted) = map.GetAt(n);
            if (n < carTypes.Count)
            {
                var widget = carTypes[n];
                // A widget without a picture keeps the part it had.
                string body = widget.GetComponent<Image>()?.sprite?.name ?? fitted.Body;
                string weel = widget.transform.Find("FrontWeel")?.gameObject.GetComponent<Image>()?.sprite?.name ?? fitted.Weel;
                map.SetAt(n, new PlayersSkinsController.carParams(body, weel));
                if (n == currentOffset)
                {
                    activeType = type;
                    var car = widget.GetComponent<Car>();
                    ability = car?.carAbility ?? "";
                    values = car?.carAbilityParams ?? default;
                }
            }
        }
        var store = PlayersSkinsController.current ?? throw new InvalidOperationException("the car configuration store is not loaded");
        store.playersSkinsList[rootNodeName] = new PlayersSkinsController.playerParams
        {
            activeCarType = activeType,
            carAbility = ability,
            carAbilityParams = values,
            carParamsList = map,
        };
    }

    // The garage closes: the edited slot goes back into the store and the mode's slots to the database.
    protected override void OnDestroy()
    {
        try { Close(); }
        finally { if (current == this) current = null; }
    }

    private void Close()
    {
        if (!_opened) return;
        var store = PlayersSkinsController.current;
        if (store == null) return;
        // Whatever closed the garage, an unowned part never reaches the store.
        var parts = switcher;
        if (parts != null && parts.GetActivePartPrice() > 0) parts.SetOriginalElementInActiveScroll();
        _opened = false;
        if (gameMode != 0)
        {
            SavePlayerSkins(editedSlot);
            TryWrite(store, "Player1Multi");
            TryWrite(store, "Player2Multi");
        }
        else
        {
            SavePlayerSkins("Player1Single");
            TryWrite(store, "Player1Single");
        }
    }

    private static string editedSlot => SwitchPlayerController.activePlayer == 1 ? "Player2Multi" : "Player1Multi";

    /// <summary>
    /// Writes the edited slot to the game database now: what is on the car (an owned part, a car type)
    /// is kept even when the game is closed in the garage. An unowned part under the cursor writes nothing.
    /// </summary>
    public void SaveFitted()
    {
        if (!_opened) return;
        var store = PlayersSkinsController.current;
        if (store == null) return;
        var parts = switcher;
        if (parts != null && parts.GetActivePartPrice() > 0) return;
        string slot = gameMode != 0 ? editedSlot : "Player1Single";
        SavePlayerSkins(slot);
        TryWrite(store, slot);
    }

    private static void TryWrite(PlayersSkinsController store, string slot)
    {
        try { store.SavePlayersParams(slot); }
        catch (Exception e) when (DatabaseInstaller.IsDatabaseFault(e))
        {
            Debug.LogError($"The parts fitted to {slot} could not be saved: {e.Message}");
            ProgressNotice.Show(ProgressNotice.PartsNotSaved);
        }
    }

    // ---------------- ability display ----------------

    /// <summary>Shows the values of the body under the cursor on the car on show.</summary>
    public void SetCarAbilityParams(carAbilityParams currentCarAbilityParams, float minCarAbilityPower, float minCarAbilityCooldown,
        float _maxCarAbilityPower, float _maxCarAbilityCooldown, float _maxCarHP)
    {
        var car = activeCarType?.GetComponent<Car>();
        if (car != null) car.carAbilityParams = currentCarAbilityParams;
        // Two players race the same fixed car whatever the body: the bars and the hit points show that car.
        bool single = gameMode == 0;
        float power = single ? currentCarAbilityParams.CarAbilityPower : TwoPlayerCar.Power(car?.carAbility);
        float hp = single ? currentCarAbilityParams.CarHP : TwoPlayerCar.HP;
        if (carAbilityPowerSlider != null) carAbilityPowerSlider.value = power / _maxCarAbilityPower;
        if (carHPSlider != null) carHPSlider.value = hp / _maxCarHP;
        if (single && CarAbilityPercentDescriptionText != null)
            CarAbilityPercentDescriptionText.text = Hundredfold(power, "%", ref _powerShown);
        if (CarHPDescriptionText != null) CarHPDescriptionText.text = Hundredfold(hp, "", ref _hpShown);
    }

    private static string Hundredfold(float value, string suffix, ref (float value, string? text) shown)
    {
        if (shown.text is null || BitConverter.SingleToInt32Bits(shown.value) != BitConverter.SingleToInt32Bits(value))
            shown = (value, (value * 100f).ToString(CultureInfo.InvariantCulture) + suffix);
        return shown.text;
    }

    /// <summary>Shows the ability's icon and, in the Multi mode, its fixed strength.</summary>
    public void SetCarAbilityDescription(string carAbilityName)
    {
        var (icon, key) = carAbilityName switch
        {
            "Aid" => (aidAbilityIcon, "AidAbilityText"),
            "Bomb" => (bombAbilityIcon, "BombAbilityText"),
            _ => (shildAbilityIcon, "ShildAbilityText"),
        };
        if (carAbilityDescriptionIcon != null) carAbilityDescriptionIcon.overrideSprite = icon;
        if (gameMode == 1 && CarAbilityPercentDescriptionText != null)
            CarAbilityPercentDescriptionText.text = Hundredfold(TwoPlayerCar.Power(carAbilityName), "%", ref _powerShown);
        if (carAbilityNameText != null) services.app?.SetText(carAbilityNameText, key);
    }

    // ---------------- pointer and hints ----------------

    /// <summary>A drag on a car ended: to the right presses the right button, to the left the left one.</summary>
    public void endDragCar(System.Numerics.Vector2 startDrag, System.Numerics.Vector2 stopDrag)
    {
        if (stopDrag.X > startDrag.X) Press(rightBtn);
        else if (stopDrag.X < startDrag.X) Press(leftBtn);
    }

    private static void Press(Button? button)
    {
        if (button != null && button.IsActive() && button.IsInteractable()) button.onClick.Invoke();
    }

    public void HighlightScrollButtonRight() => animator?.SetTrigger("highlightScrollButtonRight");

    public void HighlightPriceAndBuyButton() => animator?.SetBool("highlightPriceAndBuyButton", true);

    public void OffHighlightPriceAndBuyButton() => animator?.SetBool("highlightPriceAndBuyButton", false);
}
