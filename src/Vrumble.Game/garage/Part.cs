using System.Globalization;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// One element of a parts list: the part's picture, its price (0 = owned) and the values a body
/// gives a car. Tapping it brings it to the middle and offers it when it is not owned.
/// </summary>
public class Part : Behaviour
{
    /// <summary>The part's price in stars; 0 or less means owned.</summary>
    public int price;

    public carAbilityParams carAbilityParams;

    /// <summary>The element's own small price label.</summary>
    public GameObject? priceLable;

    public Text? PriceLableText;

    /// <summary>The picture shown on the element (its name is the part's name).</summary>
    public Image? partImage;

    /// <summary>The element's button.</summary>
    public void Buy()
    {
        var switcher = PartSwitcherController.current;
        if (switcher == null) return;
        switcher.ScrollToPressedElement(transform.localPosition.X);
        if (price > 0) GarageSceneController.current?.BuyingPart();
    }

    public void ShowPriceLable()
    {
        if (PriceLableText != null) PriceLableText.text = price.ToString(CultureInfo.InvariantCulture);
        priceLable?.SetActive(true);
    }

    public void HidePriceLable()
    {
        price = 0;
        priceLable?.SetActive(false);
    }
}
