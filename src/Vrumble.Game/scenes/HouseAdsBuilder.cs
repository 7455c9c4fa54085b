using System.Numerics;
using Tobrin.Ads;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The house ads' screen pieces: the interstitial window template, the banner placeholder a screen puts
/// where banners go, and the menus' more-games button with its rotating pictures.
/// </summary>
public static class HouseAdsBuilder
{
    public const string AdsSprites = "Sprites/Ads/";

    /// <summary>The built-in link to the maker's other games.</summary>
    public static string DefaultLink => GameSettings.Get("storeLink");

    /// <summary>The house interstitial window.</summary>
    public static readonly Prefab Interstitial = new("OurInterstitial", BuildInterstitial);

    private static GameObject BuildInterstitial()
    {
        var root = new GameObject("OurInterstitial", ui: true);
        // Over every screen and window, the pause included.
        root.AddComponent<Canvas>().sortingOrder = 90;
        var shade = UiKit.Ui(root, "Shade", Vector2.Zero, Vector2.Zero);
        ((RectTransform)shade.transform).Stretch();
        shade.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.85f);

        var window = root.AddComponent<InterstitialBannerController>();
        window.waitShowCloseBtn = 5;
        window.defaultImg = Resources.Load<Sprite>(AdsSprites + "HouseInterstitial");
        window._imagesLocalize = [];
        window.defaultUrlAndroid = DefaultLink;

        var picture = UiKit.Ui(root, "Image", new Vector2(1600, 900), Vector2.Zero);
        var image = picture.AddComponent<Image>();
        image.preserveAspect = true;
        var tap = picture.AddComponent<Button>();
        tap.targetGraphic = image;
        tap.colors = UiKit.IconTints();
        tap.onClick.AddListener(window.click);
        window.image = image;

        var close = UiKit.Ui(picture, "CloseButton", new Vector2(88, 88), Vector2.Zero);
        close.AddComponent<Image>().sprite = Resources.Load<Sprite>(UiKit.Sprites + "Close");
        var closeButton = close.AddComponent<Button>();
        closeButton.colors = UiKit.Tints();
        closeButton.onClick.AddListener(window.Destroy);
        FirstMenuBuilder.KeyHint(close, "Esc");
        close.SetActive(false);
        window.closeBtn = close;
        return root;
    }

    /// <summary>The house banner's place: a strip of <paramref name="size"/> along the screen's top or bottom edge.</summary>
    public static BannerController BannerPlaceholder(BannerPos pos, Vector2 size)
    {
        var canvas = new GameObject("OurBannerCanvas", ui: true);
        canvas.AddComponent<Canvas>().sortingOrder = 30;
        float edge = Graphics.ReferenceHeight * 0.5f - size.Y * 0.5f;
        var place = UiKit.Ui(canvas, "OurBanner", size, new Vector2(0, pos == BannerPos.top ? edge : -edge));
        place.tag = BannerController.Tag;
        var banner = place.AddComponent<BannerController>();
        banner.pos = pos;
        banner.dependOnWidth = false;
        banner.defaultSpriet = Resources.Load<Sprite>(AdsSprites + "HouseBannerRU");
        banner.defaultEngSprite = Resources.Load<Sprite>(AdsSprites + "HouseBannerEN");
        banner.defaultUrlAndoid = DefaultLink;
        return banner;
    }

    /// <summary>A more-games button: the catalogue's picture once loaded, and built-in pictures taking turns on it until then.</summary>
    public static MoreGamesButton MoreGamesButton(GameObject parent, Vector2 size, Vector2 at, out Text caption)
    {
        var go = UiKit.Ui(parent, "MoreGamesButton", size, at);
        var image = go.AddComponent<Image>();
        image.sprite = Resources.Load<Sprite>(AdsSprites + "MoreGames");
        image.preserveAspect = true;
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        button.colors = UiKit.IconTints();
        var more = go.AddComponent<MoreGamesButton>();
        more.defaltAndroid = DefaultLink;

        var rotator = go.AddComponent<MoreGames>();
        rotator.switchDelay = 5;
        rotator.displayImageHolder = image;
        rotator.gamesImagePool =
        [
            Resources.Load<Sprite>(AdsSprites + "MoreGames"),
            Resources.Load<Sprite>("Sprites/Tracks/Desert"),
            Resources.Load<Sprite>("Sprites/Tracks/Arctic"),
        ];
        button.onClick.AddListener(rotator.MoreGamesClick);
        caption = UiKit.Label(go, "MoreGamesText", new Vector2(size.X + 80, 44), new Vector2(0, -size.Y * 0.5f - 26), 30, "More games", Color.white);
        return more;
    }
}
