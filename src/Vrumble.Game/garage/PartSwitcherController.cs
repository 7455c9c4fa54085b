using System.Globalization;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// Decides which parts list is shown (the bodies of the car type on show, or the wheels), passes
/// the list operations on to it and keeps the central price label of the part under the cursor.
/// </summary>
public class PartSwitcherController : Behaviour
{
    public static PartSwitcherController? current;

    /// <summary>The kind of part being edited: 0 bodies, 1 wheels.</summary>
    public static int activeButtonNumb;

    /// <summary>The body lists in carousel order ("CarType1" first).</summary>
    public List<PartsScrollController> bodyTypesScrolls = new();
    public PartsScrollController? weelScroll;
    public PartsScrollController? activeScroll;

    /// <summary>The body/wheels toggle: a slider with the values 0 and 1.</summary>
    public Slider? partToggle;
    public Image? bodyIcon;
    public Text? bodyText;
    public Image? weelIcon;
    public Text? weelText;

    /// <summary>The central price label, with a child text "PriceLableText".</summary>
    public GameObject? priceLable;

    static PartSwitcherController() => StaticRegistry.Register("PartSwitcherController", () =>
    {
        current = null;
        activeButtonNumb = 0;
    });

    protected override void Awake()
    {
        // Taken before any list or the carousel starts.
        current = this;
        activeButtonNumb = 0;
        activeScroll = bodyTypesScrolls.Count > 0 ? bodyTypesScrolls[0] : null;
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    /// <summary>Shows a list: its first child active and its scroll view enabled.</summary>
    public static void ShowList(PartsScrollController? list, bool show)
    {
        if (list == null) return;
        if (list.transform.childCount > 0) list.transform.GetChild(0).gameObject.SetActive(show);
        var sr = list.scrollRect;
        if (sr != null)
        {
            if (!show) sr.StopMovement();
            sr.enabled = show;
        }
    }

    /// <summary>The body/wheels toggle changed.</summary>
    public void SwitchCarPart()
    {
        if (GetActivePartPrice() > 0)
        {
            GarageSceneController.current?.BuyingPart();
            // Stay on the kind being edited until the part is bought or put back.
            partToggle?.SetValueWithoutNotify(activeButtonNumb);
            return;
        }
        var gray = Palette.Grey;
        float value = partToggle?.value ?? 0f;
        if (value != 1f)
        {
            Tint(weelIcon, weelText, gray);
            Tint(bodyIcon, bodyText, Color.white);
            activeButtonNumb = 0;
        }
        else
        {
            Tint(bodyIcon, bodyText, gray);
            Tint(weelIcon, weelText, Color.white);
            ShowList(weelScroll, true);
            if (activeScroll != weelScroll) ShowList(activeScroll, false);
            activeScroll = weelScroll;
            activeButtonNumb = 1;
        }
        SwitchScroll(CarTipeScrollController.current?.activeCarType?.name ?? "");
        GarageSceneController.current?.PlaySwitchSound();
    }

    private static void Tint(Image? icon, Text? text, Color color)
    {
        if (icon != null) icon.color = color;
        if (text != null) text.color = color;
    }

    /// <summary>Shows the right list for the car type on show.</summary>
    public void SwitchScroll(string carTypeName)
    {
        var car = CarTipeScrollController.current?.activeCarType;
        if (activeButtonNumb != 1)
        {
            int index = carTypeName switch
            {
                "CarType2" => 1,
                "CarType3" => 2,
                _ => 0,
            };
            if (index >= bodyTypesScrolls.Count) return;
            var list = bodyTypesScrolls[index];
            if (activeScroll != list) ShowList(activeScroll, false);
            ShowList(list, true);
            activeScroll = list;
            list.FindCarPart(car?.GetComponent<Image>()?.sprite);
            list.OnScroll();
        }
        else if (weelScroll != null)
        {
            weelScroll.FindCarPart(car?.transform.Find("FrontWeel")?.gameObject.GetComponent<Image>()?.sprite);
            weelScroll.OnScroll();
            activeScroll = weelScroll;
        }
    }

    /// <summary>The list's arrow buttons and keys.</summary>
    public void Scroll(int force)
    {
        activeScroll?.Scroll(force);
        GarageSceneController.current?.PlaySwitchSound();
    }

    public int GetActivePartPrice() => activeScroll?.GetCurrentPartPrice() ?? 0;

    public void SetOriginalElementInActiveScroll() => activeScroll?.SetOriginalElement();

    public void UnlockActivePart()
    {
        activeScroll?.UnlockActivePart();
        OffPriceLable();
    }

    public void ScrollToPressedElement(float pointX) => activeScroll?.ScrollToPoint(pointX);

    public void StopScroll() => activeScroll?.scrollRect?.StopMovement();

    /// <summary>Shows the price of the part under the cursor, or hides the label for an owned part.</summary>
    public void CheckPrice()
    {
        int price = GetActivePartPrice();
        if (price <= 0)
        {
            OffPriceLable();
            return;
        }
        var text = priceLable?.transform.Find("PriceLableText")?.gameObject.GetComponent<Text>();
        if (text != null) text.text = price.ToString(CultureInfo.InvariantCulture);
        OnPriceLable();
    }

    public void OnPriceLable() => priceLable?.SetActive(true);

    public void OffPriceLable() => priceLable?.SetActive(false);
}
