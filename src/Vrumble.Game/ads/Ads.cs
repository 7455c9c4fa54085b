namespace Tobrin.Ads;

/// <summary>
/// The ad networks. An order names them by member text; the numbers matter only where the
/// configuration stores its default order.
/// </summary>
public enum Ads
{
    UnityAds = 0,
    AdMob = 1,
    Our = 2,
    Appodeal = 3,
    Appgallery = 4,
}

/// <summary>Where a banner goes.</summary>
public enum BannerPos
{
    top = 0,
    bottom = 1,
}
