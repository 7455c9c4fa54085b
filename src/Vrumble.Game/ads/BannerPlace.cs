using Vrumble.Engine;

namespace Tobrin.Ads;

/// <summary>
/// Marks that a screen has room for a banner, and where (top or bottom). Only a screen that carries
/// one shows banners at all; the banner is asked for ahead, so it is ready when the screen shows it.
/// </summary>
public sealed class BannerPlace : Behaviour
{
    public BannerPos pos = BannerPos.bottom;

    private static BannerPlace? _current;

    static BannerPlace() => StaticRegistry.Register("Tobrin.Ads.BannerPlace", () => _current = null);

    protected override void OnEnable()
    {
        _current = this;
        AdsController.bannerPlaceholderPos = CurrentPos;
    }

    protected override void Start() => AdsController.PrepareBanner(pos);

    protected override void OnDisable()
    {
        if (_current == this) _current = null;
    }

    private static BannerPos? CurrentPos() => _current != null ? _current.pos : null;
}
