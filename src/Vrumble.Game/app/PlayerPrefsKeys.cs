namespace Vrumble.Game;

/// <summary>
/// Every key the game keeps in the stored settings, with its type in the comment. Beside them the data folder
/// holds the game database, controls.json (key bindings), rivalry.json (head-to-head records), replays/,
/// screenshots/ and the cross-promotion picture cache.
/// </summary>
public static class PlayerPrefsKeys
{
    public const string UserID = "UserID";                                   // string: the user identifier
    public const string StarsNumber = "StarsNumber";                         // int: the star balance
    public const string BonusLevelPK = "BonusLevelPK";                       // int: PK of the pending bonus track, 0 = none
    public const string DuoquellVersion = "DuoquellVersion";                 // int: version of the working database
    public const string firstRunData = "firstRunData";                       // string: "dd-MM-yyyy HH:mm" of the first run (UTC)
    public const string gameMode = "gameMode";                               // int: 0 "Single", 1 "Multi"
    public const string SingleplayerActiveTrack = "SingleplayerActiveTrack"; // int: selected index, one-player tracks
    public const string MultiplayerActiveTrack = "MultiplayerActiveTrack";   // int: selected index, two-player tracks
    public const string playerName = "playerName";                           // string: the name the player typed
    public const string multiPlayer1Name = "multiPlayer1Name";               // string: two-player race, the first car's name
    public const string multiPlayer2Name = "multiPlayer2Name";               // string: two-player race, the second car's name
    public const string soundMode = "soundMode";                             // int: 1 sound on, 0 off
    public const string itemOutlines = "itemOutlines";                       // int: 1 hazards ringed in the race, 0 or absent off
    public const string helpOil = "helpOil";                                 // int: 1 once the help window was shown
    public const string helpBonus = "helpBonus";
    public const string helpShild = "helpShild";
    public const string helpConfusion = "helpConfusion";
    public const string helpBomb = "helpBomb";
    public const string helpIce = "helpIce";
    public const string helpMagnet = "helpMagnet";
    public const string helpGoal = "helpGoal";                               // int: 1 once the first race's goal card was shown
    public const string isRated = "isRated";                                 // int: 1 once the rate prompt was answered
    public const string timeInGame = "timeInGame";                           // int: seconds played since the rate prompt
    public const string userRefuse = "userRefuse";                           // int: 1 once the rate prompt was shown
    public const string FirsGarageStart = "FirsGarageStart";                 // int: 1 once the garage gift was given
    public const string moreAdsmark = "moreAdsmark";                         // int: present = a more-ads user
    public const string OrderAds = "OrderAds";                               // string: {"list":[network names]}
    public const string mg_topBanner = "mg_topBanner";                       // string: link of the cached picture
    public const string mg_moreGame = "mg_moreGame";
    public const string mg_interstitial = "mg_interstitial";
    public const string VersionDiff = "VersionDiff";                         // int: remote difficulty version, -1 none
    public const string analyticDiffSpeed = "analyticDiffSpeed";             // float: bot speed factor
    public const string analyticDiffHp = "analyticDiffHp";                   // float: bot hit-point factor

    /// <summary>The help-window flag of each item kind, in the order the race meets them.</summary>
    public static readonly string[] helpKeys = [helpOil, helpBonus, helpShild, helpConfusion, helpBomb, helpIce, helpMagnet, helpGoal];

    /// <summary>Every key above.</summary>
    public static readonly string[] all =
    [
        UserID, StarsNumber, BonusLevelPK, DuoquellVersion, firstRunData, gameMode, SingleplayerActiveTrack,
        MultiplayerActiveTrack, playerName, multiPlayer1Name, multiPlayer2Name, soundMode, itemOutlines, .. helpKeys, isRated, timeInGame, userRefuse, FirsGarageStart,
        moreAdsmark, OrderAds, mg_topBanner, mg_moreGame, mg_interstitial, VersionDiff, analyticDiffSpeed, analyticDiffHp,
    ];
}
