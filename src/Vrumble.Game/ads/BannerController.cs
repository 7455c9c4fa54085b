using System.Numerics;
using Vrumble.Engine;
using Vrumble.Game;

namespace Tobrin.Ads;

/// <summary>
/// The house banner's place in a screen: it marks where banners go (a screen without one shows none) and
/// draws the house banner there, with the catalogue's picture and link or the language's default. The
/// banner keeps the place's width or height and the picture's shape, at the top edge of the screen.
/// </summary>
public sealed class BannerController : Behaviour
{
    public const string Tag = "banner";

    public static BannerController? instance { get; private set; }

    static BannerController() => StaticRegistry.Register("Tobrin.Ads.BannerController", () => instance = null);

    public bool dependOnWidth;
    public Sprite? defaultSpriet;
    public Sprite? defaultEngSprite;
    public string defaultUrlAndoid = "";
    public string defaultUrlIOS = "";
    public string defaultUrlHMS = "";

    public Texture2D? texture;
    public string url = "";
    public bool showBanner;

    /// <summary>Where the banner is drawn, GUI pixels (y down from the top edge).</summary>
    public Rect rect;

    private RectTransform? _sizePlaceBanner;

    /// <summary>The edge the banner sits on; the top unless a screen keeps its top for itself.</summary>
    public BannerPos pos = BannerPos.top;

    public BannerPos Pos => pos;

    protected override void Awake()
    {
        instance = this;
        _sizePlaceBanner = transform as RectTransform;
        MoreGamesController.OnLoadBanner += OnLoadBanner;
    }

    protected override void OnEnable() => AdsController.bannerPlaceholderPos = CurrentPos;

    protected override void Start()
    {
        // A network banner is asked for ahead, so it is ready when the screen shows banners.
        AdsController.PrepareBanner(pos);
        Ini(MoreGamesController.ourBanner, MoreGamesController.ourBanerUrl);
    }

    public void Ini(Texture2D? sprite, string? url)
    {
        var chosen = sprite;
        if (chosen is null || string.IsNullOrEmpty(url))
        {
            this.url = defaultUrlAndoid;
            chosen = (Device.systemLanguage is "Belarusian" or "Russian" or "Ukrainian" ? defaultSpriet : defaultEngSprite)?.texture;
        }
        else this.url = url;
        texture = chosen;
        if (texture is not null) RefreshRect();
    }

    public void OnLoadBanner(Texture2D? texture)
    {
        Debug.Log("OnLoadBanner");
        url = MoreGamesController.ourBanerUrl;
        this.texture = MoreGamesController.ourBanner;
        RefreshRect();
    }

    public bool isShow() => showBanner;

    public void show(bool val) => showBanner = val;

    /// <summary>The element's rectangle in screen pixels, moved to the top edge.</summary>
    public static Rect GetScreenCoordinates(RectTransform uiElement)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        uiElement.GetWorldCorners(corners);
        // Canvas space has its origin at the screen's centre.
        var half = new Vector2(Graphics.ReferenceWidth * 0.5f, Graphics.ReferenceHeight * 0.5f);
        var min = new Vector2(corners[0].X, corners[0].Y) + half;
        var max = new Vector2(corners[2].X, corners[2].Y) + half;
        return new Rect(min.X, 0, max.X - min.X, max.Y - min.Y);
    }

    public void RefreshRect()
    {
        if (texture is null || _sizePlaceBanner is null || texture.width <= 0 || texture.height <= 0) return;
        var r = GetScreenCoordinates(_sizePlaceBanner);
        float w0 = r.width;
        if (dependOnWidth)
            r = new Rect(r.x, r.y, r.width, r.width * texture.height / texture.width);
        else
        {
            float width = r.height * texture.width / texture.height;
            r = new Rect(r.x + (w0 - width) * 0.5f, r.y, width, r.height);
        }
        if (pos == BannerPos.bottom) r = new Rect(r.x, Graphics.ReferenceHeight - r.height, r.width, r.height);
        rect = r;
    }

    protected override void OnGUI()
    {
        if (texture is null || !showBanner) return;
        GUI.DrawTexture(rect, texture);
        if (GUI.Button(rect, GUIContent.none, GUIStyle.none)) Application.OpenURL(url);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        MoreGamesController.OnLoadBanner -= OnLoadBanner;
    }

    private static BannerPos? CurrentPos() => instance != null ? instance.Pos : null;
}
