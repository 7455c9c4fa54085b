using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// What the carousel asks of screens that come later: the main menu's play action, the interface
/// sound and the TV navigation. Each of those points its hook here when it is added; until then the
/// defaults keep the carousel working on its own.
/// </summary>
public static class TrackScrollHooks
{
    static TrackScrollHooks()
    {
        StaticRegistry.Register("TrackScrollHooks", Reset);
        Reset();
    }

    /// <summary>The main menu's play action (<c>MainMenuController.Play</c>): a tap on the selected tile.</summary>
    public static Action play = null!;

    /// <summary>
    /// Offers the selected track for its price (<c>BuyingController.Buying</c>); the dialog's buy
    /// button then calls <see cref="BuyActiveTrack"/>. Until the dialog exists the offer is only logged.
    /// </summary>
    public static Action<int> offerPurchase = null!;

    /// <summary>An interface one-shot by its name under "Sounds/" (<c>MusicSoundController.PlaySound</c>).</summary>
    public static Action<string> playSound = null!;

    /// <summary>
    /// On a TV: the selected tile and its "TrackMask" image become element 2 of the main menu's
    /// navigable controls; the flag is true when the carousel is first built (the navigation then
    /// takes the whole list with that element active).
    /// </summary>
    public static Action<GameObject, Image?, bool> tvSelectTile = null!;

    private static void Reset()
    {
        play = PlaySelectedTrack;
        offerPurchase = price => Debug.Log("TrackScroll: offer the track for " + price.ToString(System.Globalization.CultureInfo.InvariantCulture));
        playSound = PlayOnCarousel;
        tvSelectTile = (_, _, _) => { };
    }

    // What the main menu's play does with the carousel's selection: a priced track is offered for
    // sale, a closed one does nothing, an open one starts a new competition.
    private static void PlaySelectedTrack()
    {
        var carousel = TrackScrollController.current;
        if (carousel is null) return;
        int price = carousel.GetCurrentTrackCost();
        if (price > 0)
        {
            offerPurchase(price);
            return;
        }
        if (!carousel.IsOpen()) return;
        playSound("pickItem003");
        GlobalController.current?.Play(true);
    }

    /// <summary>Pays the selected track's price from the balance and unlocks it (the purchase dialog's buy button).</summary>
    public static void BuyActiveTrack()
    {
        var carousel = TrackScrollController.current;
        var app = GlobalController.current;
        if (carousel is null || app == null) return;
        int price = carousel.GetCurrentTrackCost();
        if (price <= 0) return;
        carousel.BuyTrack(carousel.GetActiveTrackPK(), price);
    }

    // Until the sound controller exists the carousel plays its own one-shots.
    private static void PlayOnCarousel(string name)
    {
        var carousel = TrackScrollController.current;
        if (carousel == null || carousel.interfaceSound == null) return;
        var clip = Resources.Load<AudioClip>("Sounds/" + name);
        if (clip is not null) carousel.interfaceSound.PlayOneShot(clip);
    }
}
