using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// One endless, horizontally scrolling list of parts (the bodies of one car type, or the wheels).
/// The element nearest the middle is the part under the cursor: it is drawn larger and put on the
/// car on show at once, owned or not. Elements more than half the list's length away from the
/// middle reappear at the other end, so the list never ends.
/// </summary>
public class PartsScrollController : Behaviour, IBeginDragHandler, IEndDragHandler, IScrollHandler
{
    private const string PartsQuery = "SELECT * FROM CarPartsParameters WHERE CarPartType='{0}' ORDER BY CarPartNumb ASC";

    public string carPartType = "";
    public string path = "";
    public Prefab? partPrefab;
    public RectTransform? content;
    public int distanceBetweenContentElements = 230;
    public float scaleOfActiveElement = 1.3f;
    public float minCarAbilityPower = 999999f;
    public float minCarAbilityCooldown = 999999f;
    public float maxCarAbilityPower;
    public float maxCarAbilityCooldown;
    public float maxCarHP;

    public List<GameObject> contentElements = new();
    public int _contentElementsLength;
    public float[] _distReposition = Array.Empty<float>();
    public float[] _distance = Array.Empty<float>();
    public int _nearestToCenterContentElementNum;
    public int _activeElement;
    public GameObject? originalPart;

    /// <summary>Below this speed (reference pixels per second) a released list settles on the nearest part.</summary>
    public float snapSpeed = 300f;

    /// <summary>How fast it settles: the share of the way left that remains after one second.</summary>
    public float snapRemainPerSecond = 0.0005f;

    private ScrollRect? _scrollRect;
    private bool _dragging;
    private bool _loaded;

    public ScrollRect? scrollRect => _scrollRect ??= GetComponent<ScrollRect>();

    protected override void Awake()
    {
        _scrollRect = GetComponent<ScrollRect>();
        // The lists are built before the car type carousel dresses the cars.
        if (!_loaded) LoadParts();
    }

    /// <summary>Builds the elements from the database, in part order.</summary>
    public void LoadParts()
    {
        _loaded = true;
        foreach (var old in contentElements) if (old != null) Destroy(old);
        contentElements.Clear();
        var holder = transform.childCount > 0 ? transform.GetChild(0) : transform;

        var rows = GameDatabase.Query<CarPartsParameters>(PartsQuery, carPartType);
        foreach (var row in rows)
        {
            if (partPrefab is null) break;
            var element = partPrefab.Instantiate(holder);
            element.name = row.CarPartName.StartsWith("Body", StringComparison.Ordinal) ? row.CarPartName : "Weel" + row.CarPartName;
            var part = element.GetComponent<Part>()!;
            var image = ImageOf(element);
            if (image != null) image.sprite = Resources.Load<Sprite>(path + row.CarPartName);
            part.carAbilityParams = new carAbilityParams
            {
                CarAbilityPower = row.CarAbilityPower,
                CarAbilityCooldown = row.CarAbilityCooldown,
                CarHP = row.CarHP,
            };
            part.price = row.CarPartPrice;
            if (part.price > 0) part.ShowPriceLable();
            else part.priceLable?.SetActive(false);
            contentElements.Add(element);

            minCarAbilityPower = MathF.Min(minCarAbilityPower, row.CarAbilityPower);
            minCarAbilityCooldown = MathF.Min(minCarAbilityCooldown, row.CarAbilityCooldown);
            maxCarAbilityPower = MathF.Max(maxCarAbilityPower, row.CarAbilityPower);
            maxCarAbilityCooldown = MathF.Max(maxCarAbilityCooldown, row.CarAbilityCooldown);
            maxCarHP = MathF.Max(maxCarHP, row.CarHP);
        }

        _contentElementsLength = contentElements.Count;
        _distance = new float[_contentElementsLength];
        _distReposition = new float[_contentElementsLength];
        for (int i = 0; i < _contentElementsLength; i++)
        {
            var t = contentElements[i].transform;
            var p = t.localPosition;
            t.localPosition = new Vector3(i * distanceBetweenContentElements, p.Y, p.Z);
        }
        _nearestToCenterContentElementNum = 0;
        _activeElement = 0;
        if (_contentElementsLength > 0) contentElements[0].transform.localScale *= scaleOfActiveElement;
    }

    private static Image? ImageOf(GameObject element) => element.GetComponent<Part>()?.partImage ?? element.GetComponent<Image>();

    private Part? PartAt(int i) => i >= 0 && i < contentElements.Count ? contentElements[i].GetComponent<Part>() : null;

    // ---------------- moving ----------------

    /// <summary>The list moved: wrap the elements that drifted too far and check the element under the cursor.</summary>
    public void OnScroll()
    {
        int n = _contentElementsLength;
        if (n == 0) return;
        int w = n * distanceBetweenContentElements;
        float half = w / 2;
        float lowerHalf = -w / 2;
        for (int i = 0; i < n; i++)
        {
            var t = contentElements[i].transform;
            float offset = -transform.InverseTransformPoint(t.position).X;
            _distReposition[i] = offset;
            _distance[i] = MathF.Abs(offset);
            var p = t.localPosition;
            if (offset > half) t.localPosition = new Vector3(p.X + w, p.Y, p.Z);
            else if (offset < lowerHalf) t.localPosition = new Vector3(p.X - w, p.Y, p.Z);
        }

        // Equal distances: the later element wins.
        int nearest = 0;
        for (int i = 1; i < n; i++)
            if (_distance[i] <= _distance[nearest]) nearest = i;
        _nearestToCenterContentElementNum = nearest;
        CheckActiveElement();
    }

    /// <summary>Makes the nearest element the one under the cursor, dresses the car on show and updates the price and ability display.</summary>
    public void CheckActiveElement()
    {
        int nearest = _nearestToCenterContentElementNum;
        if (nearest < 0 || nearest >= _contentElementsLength) return;
        bool fitted = false;
        if (nearest != _activeElement)
        {
            var old = contentElements[_activeElement].transform;
            var now = contentElements[nearest].transform;
            old.localScale = now.localScale;
            now.localScale *= scaleOfActiveElement;
            _activeElement = nearest;
            PutOnCar(ImageOf(contentElements[nearest])?.sprite);
            fitted = true;
        }

        var switcher = PartSwitcherController.current;
        switcher?.CheckPrice();
        // An owned part put on the car is fitted: written at once, so that closing the game keeps it.
        if (fitted && switcher?.activeScroll == this && PartAt(_activeElement) is { price: <= 0 })
            CarTipeScrollController.current?.SaveFitted();
        if (PartSwitcherController.activeButtonNumb != 1)
        {
            var part = PartAt(_activeElement);
            if (part != null)
                CarTipeScrollController.current?.SetCarAbilityParams(part.carAbilityParams, minCarAbilityPower,
                    minCarAbilityCooldown, maxCarAbilityPower, maxCarAbilityCooldown, maxCarHP);
        }
        GarageSceneController.current?.TryHighlightPriceAndBuyButton();
    }

    private static void PutOnCar(Sprite? picture)
    {
        var car = CarTipeScrollController.current?.activeCarType;
        if (car == null) return;
        if (PartSwitcherController.activeButtonNumb == 1)
        {
            SetImage(car.transform.Find("FrontWeel"), picture);
            SetImage(car.transform.Find("BackWeel"), picture);
        }
        else
        {
            var image = car.GetComponent<Image>();
            if (image != null) image.sprite = picture;
        }
    }

    private static void SetImage(Transform? t, Sprite? picture)
    {
        var image = t?.gameObject.GetComponent<Image>();
        if (image != null) image.sprite = picture;
    }

    /// <summary>Centres the element showing that very picture and remembers it as the fitted part.</summary>
    public void FindCarPart(Sprite? _currentCarTypePart)
    {
        if (content is null || _currentCarTypePart is null) return;
        foreach (var element in contentElements)
        {
            if (!ReferenceEquals(ImageOf(element)?.sprite, _currentCarTypePart)) continue;
            SetContentX(-element.transform.localPosition.X);
            originalPart = element;
            return;
        }
    }

    /// <summary>The picture of the first element whose picture has that name, or none.</summary>
    public Sprite? FindPartByName(string _carPartName)
    {
        foreach (var element in contentElements)
        {
            var sprite = ImageOf(element)?.sprite;
            if (sprite != null && sprite.name == _carPartName) return sprite;
        }
        return null;
    }

    public int GetCurrentPartPrice() => PartAt(_activeElement)?.price ?? 0;

    /// <summary>Moves the container by <paramref name="force"/> element spacings.</summary>
    public void Scroll(int force)
    {
        if (content is null) return;
        scrollRect?.StopMovement();
        SetContentX(content.localPosition.X + force * distanceBetweenContentElements);
        OnScroll();
    }

    /// <summary>Puts the point <paramref name="pointX"/> of the container at the centre.</summary>
    public void ScrollToPoint(float pointX)
    {
        if (content is null) return;
        SetContentX(-pointX);
        OnScroll();
    }

    /// <summary>Scrolls back to the fitted part.</summary>
    public void SetOriginalElement()
    {
        if (originalPart == null) return;
        ScrollToPoint(originalPart.transform.localPosition.X);
    }

    /// <summary>The list element under the cursor (none in an empty list).</summary>
    public GameObject? activeElementObject => _activeElement >= 0 && _activeElement < contentElements.Count ? contentElements[_activeElement] : null;

    /// <summary>Marks the part under the cursor as owned, for good.</summary>
    public void UnlockActivePart()
    {
        var element = _activeElement < contentElements.Count ? contentElements[_activeElement] : null;
        var part = element?.GetComponent<Part>();
        if (element is null || part is null) return;
        part.HidePriceLable();
        string name = ImageOf(element)?.sprite?.name ?? "";
        GameDatabase.Use(db =>
        {
            if (db.Execute("UPDATE CarPartsParameters SET CarPartPrice=0 WHERE CarPartType=? AND CarPartName=?", carPartType, name) == 0)
                throw new InvalidOperationException($"no part {carPartType}/{name} to mark owned");
        });
    }

    /// <summary>The part under the cursor as a purchase offer: its type, its name and its price, or null when there is none.</summary>
    public (string type, string name, int price)? ActivePartOffer()
    {
        var element = _activeElement < contentElements.Count ? contentElements[_activeElement] : null;
        if (element?.GetComponent<Part>() is not { } part) return null;
        return (carPartType, ImageOf(element)?.sprite?.name ?? "", part.price);
    }

    /// <summary>The part <paramref name="name"/> was bought (the database already says so): owned on screen too.</summary>
    public void MarkOwned(string name)
    {
        foreach (var element in contentElements)
            if (element != null && ImageOf(element)?.sprite?.name == name) element.GetComponent<Part>()?.HidePriceLable();
    }

    private void SetContentX(float x)
    {
        var p = content!.localPosition;
        content.localPosition = new Vector3(x, p.Y, p.Z);
    }

    // ---------------- pointer and settling ----------------

    public void OnBeginDrag(PointerEventData eventData) => _dragging = true;

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    // The wheel steps one part per notch instead of sliding pixels.
    void IScrollHandler.OnScroll(PointerEventData eventData)
    {
        var d = eventData.scrollDelta;
        float notch = MathF.Abs(d.Y) >= MathF.Abs(d.X) ? d.Y : -d.X;
        if (notch == 0f) return;
        Scroll(notch < 0f ? -1 : 1);
        GarageSceneController.current?.PlaySwitchSound();
    }

    protected override void OnDisable() => _dragging = false;

    protected override void Update()
    {
        var sr = scrollRect;
        if (_dragging || content is null || sr is null || !sr.enabled || _contentElementsLength == 0) return;
        if (MathF.Abs(sr.velocity.X) >= snapSpeed) return;
        if (sr.velocity != Vector2.Zero) sr.StopMovement();
        var target = contentElements[_activeElement].transform;
        float x = content.localPosition.X;
        float goal = -target.localPosition.X;
        float gap = goal - x;
        if (MathF.Abs(gap) < 0.01f) return;
        float dt = Time.unscaledDeltaTime;
        float step = MathF.Abs(gap) < 0.5f ? gap : gap * (1f - MathF.Pow(snapRemainPerSecond, dt));
        SetContentX(x + step);
    }
}
