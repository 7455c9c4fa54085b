using System.Collections;
using System.Globalization;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The bot's remote difficulty: once per run it asks the maker's service for a difficulty record and,
/// when the record is valid and carries a new version, stores its two factors. The bot reads them
/// through <see cref="getSpeedCar"/> and <see cref="getHpCar"/> when it sets itself up for a race.
/// Nothing here waits: a missing, slow or broken reply leaves the stored factors as they are.
/// </summary>
public class analyticDifficulty : Behaviour, IAnalyticDifficulty
{
    /// <summary>The setting that holds the service's scheme and host.</summary>
    public const string BaseSetting = ServiceAddress.DifficultySetting;

    public const string EndpointPath = "/smartBanner/complexity/";
    public const string Platform = "android";
    public const string NotValidMessage = "error: analyticDifficulty response not valid";

    public const int DefaultVersion = -1;
    public const float DefaultFactor = 1f;

    /// <summary>
    /// The factors a record may carry: a quarter to four times the track's own bot. Beyond that a race stops
    /// being a race (a bot that never finishes, or one that cannot be hurt), so such a record counts as no
    /// record, and such a stored value reads as 1.
    /// </summary>
    public const float MinFactor = 0.25f, MaxFactor = 4f;

    public const string OutOfRangeMessage = "analyticDifficulty: reply has a factor out of range";

    /// <summary>The difficulty record as the service sends it.</summary>
    public struct diffSrtuct
    {
        public int Version;
        public float Difficulty;
        public float HP;

        public diffSrtuct(int version, float difficulty, float hp)
        {
            Version = version;
            Difficulty = difficulty;
            HP = hp;
        }

        public readonly bool checkValid() => Difficulty > 0 && HP > 0;
    }

    /// <summary>Seconds the request may take in all; the race never waits for it.</summary>
    public double replyTimeout = 15;

    /// <summary>A record is a few dozen bytes; anything much larger is not one.</summary>
    public long maxReplyBytes = 4 * 1024;

    /// <summary>The number sent as "var" in this run, 0..99; −1 before the request.</summary>
    public int queryVar { get; private set; } = -1;

    /// <summary>True once the request routine has finished, whatever the reply.</summary>
    public bool queryFinished { get; private set; }

    public float getSpeedCar() => Sane(PlayerPrefs.GetFloat(PlayerPrefsKeys.analyticDiffSpeed, DefaultFactor));

    public float getHpCar() => Sane(PlayerPrefs.GetFloat(PlayerPrefsKeys.analyticDiffHp, DefaultFactor));

    /// <summary>True for a factor within <see cref="MinFactor"/>..<see cref="MaxFactor"/> (NaN is not).</summary>
    public static bool InRange(float factor) => factor >= MinFactor && factor <= MaxFactor;

    private static float Sane(float stored) => InRange(stored) ? stored : DefaultFactor;

    public int getVersion() => PlayerPrefs.GetInt(PlayerPrefsKeys.VersionDiff, DefaultVersion);

    public void setDefaultIfNeed()
    {
        if (PlayerPrefs.HasKey(PlayerPrefsKeys.VersionDiff)) return;
        PlayerPrefs.SetInt(PlayerPrefsKeys.VersionDiff, DefaultVersion);
        PlayerPrefs.SetFloat(PlayerPrefsKeys.analyticDiffSpeed, DefaultFactor);
        PlayerPrefs.SetFloat(PlayerPrefsKeys.analyticDiffHp, DefaultFactor);
    }

    /// <summary>The whole address asked for: the service base, the endpoint and the query.</summary>
    private static string BuildUrl(string serviceBase, string game, int var) =>
        serviceBase.TrimEnd('/') + EndpointPath + string.Format(CultureInfo.InvariantCulture, "?game={0}&os={1}&var={2}",
            Uri.EscapeDataString(game), Platform, var);

    public IEnumerator getQuery()
    {
        queryFinished = false;
        queryVar = Rng.Range(0, 100);
        if (ServiceAddress.BaseOrOff(BaseSetting, "analyticDifficulty") is not { } serviceBase)
        {
            // Off is a run without a reply.
            setDefaultIfNeed();
            queryFinished = true;
            yield break;
        }
        var url = BuildUrl(serviceBase, AppExtension.identifier, queryVar);

        var request = WebRequest.Get(url);
        request.timeout = replyTimeout;
        request.maxBytes = maxReplyBytes;
        yield return request;

        if (request.error is not null)
            Debug.LogWarning("analyticDifficulty: no reply (" + request.error + ")");
        else
            Apply(request.text);
        request.Dispose();

        setDefaultIfNeed();
        queryFinished = true;
    }

    /// <summary>Steps 4 to 6 of the routine: the reply's body, read and applied when it carries a new valid record.</summary>
    private void Apply(string body)
    {
        if (body == "no") return;

        var record = Read(body);
        if (record is not { } diff) return;

        if (!diff.checkValid())
        {
            Debug.LogError(NotValidMessage);
            return;
        }
        if (!InRange(diff.Difficulty) || !InRange(diff.HP))
        {
            Debug.LogWarning(OutOfRangeMessage + " (speed " + Text(diff.Difficulty) + ", hp " + Text(diff.HP) + "); ignored");
            return;
        }

        // With nothing stored yet the version in force is the default, so a record of version −1 is no news.
        int stored = getVersion();
        if (diff.Version == stored)
        {
            Debug.Log("analyticDifficulty: version " + Text(diff.Version) + " already in force");
            return;
        }

        Debug.Log("analyticDifficulty: var " + Text(queryVar) + ", version " + Text(stored) + " -> " + Text(diff.Version)
            + ", speed " + Text(getSpeedCar()) + " -> " + Text(diff.Difficulty)
            + ", hp " + Text(getHpCar()) + " -> " + Text(diff.HP));
        PlayerPrefs.SetInt(PlayerPrefsKeys.VersionDiff, diff.Version);
        PlayerPrefs.SetFloat(PlayerPrefsKeys.analyticDiffSpeed, diff.Difficulty);
        PlayerPrefs.SetFloat(PlayerPrefsKeys.analyticDiffHp, diff.HP);
    }

    /// <summary>The record in a body, or none when the body is not a JSON object with members of the right types.</summary>
    private static diffSrtuct? Read(string body)
    {
        try
        {
            var record = JsonUtility.FromJson<diffSrtuct?>(body);
            if (record is null) Debug.LogWarning("analyticDifficulty: reply is not a record");
            return record;
        }
        catch (ArgumentException e)
        {
            Debug.LogWarning("analyticDifficulty: unreadable reply (" + e.Message + ")");
            return null;
        }
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
