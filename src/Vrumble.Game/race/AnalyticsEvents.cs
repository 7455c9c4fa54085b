using System.Globalization;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The design events the game reports, each one text with ":" between its parts. The texts are what the
/// dashboards group by, so they stay letter for letter as they shipped (spelling included).
/// </summary>
public static class AnalyticsEvents
{
    public const string SwitchGameMode = "SwitchGameMode:gameModeName";
    public const string PlayerChangeName = "PlayerChangeName";
    public const string ClickMoreGame = "clickMoreGame";
    public const string LogWinLine = "Log win analitic";

    /// <summary>"StartLevel:{mode}:num_{track}" — every new race.</summary>
    public static string StartLevel(string gameModeName, int trackNumber) =>
        string.Format(CultureInfo.InvariantCulture, "StartLevel:{0}:num_{1}", gameModeName, trackNumber);

    /// <summary>"winTrack:{track}" — every won single race.</summary>
    public static string WinTrack(string trackNumber) => "winTrack:" + trackNumber;

    /// <summary>"GetStarsAtLvl:trackId:{track}" — first of the pair sent when a competition is won.</summary>
    public static string StarsTrack(int trackNumber) =>
        string.Format(CultureInfo.InvariantCulture, "GetStarsAtLvl:trackId:{0}", trackNumber);

    /// <summary>"GetStarsAtLvl:countStarsAtLvl:{stars}" — second of the pair: the race's collected stars.</summary>
    public static string StarsCount(int stars) =>
        string.Format(CultureInfo.InvariantCulture, "GetStarsAtLvl:countStarsAtLvl:{0}", stars);

    /// <summary>"timeAtLvl:{track}:{bucket}" — when a race scene closes.</summary>
    public static string TimeAtLevel(int trackNumber, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "timeAtLvl:{0}:{1}", trackNumber, TimeBucket(seconds));

    /// <summary>The playing time of a race in whole seconds (rounded up) as its report bucket.</summary>
    public static string TimeBucket(int seconds) => seconds switch
    {
        <= 10 => "0-10_Sec",
        <= 20 => "10-20_Sec",
        <= 30 => "20-30_Sec",
        <= 40 => "30-40_Sec",
        <= 50 => "40-50_Sec",
        <= 60 => "50-60_Sec",
        <= 120 => "1-2_Min",
        <= 180 => "2-3_Min",
        _ => ">3_Min",
    };

    /// <summary>Fire and forget: nothing waits for the client.</summary>
    public static void Send(string eventText) => Analytics.DesignEvent(eventText);
}
