using System.Collections;
using System.Globalization;
using Vrumble.Engine;

namespace Tobrin.OrderAction;

/// <summary>
/// Re-runs failed ad requests after a wait that grows with every further failure and falls back to
/// the first wait after a success. Due times are UTC; the tick is one second of game time, so nothing
/// fires while the game is stopped and what fell due meanwhile fires at the first tick after. Main
/// thread only.
/// </summary>
public sealed class RepeatRequest : Behaviour
{
    public const string ObjectName = "RepeatRequest(AtCode)";

    public sealed class Record
    {
        public string key = "";
        public bool work;
        public float sec;
        public float inc;
        public float defSec;
        public DateTime endTime;
        public Action? callback;
    }

    private static RepeatRequest? _instance;
    private readonly List<Record> _records = new();
    private bool _work;
    private Coroutine? _routine;

    static RepeatRequest() => StaticRegistry.Register("Tobrin.OrderAction.RepeatRequest", () => _instance = null);

    /// <summary>The one service, made (and kept across scenes) on first call.</summary>
    public static RepeatRequest Instance()
    {
        if (_instance != null) return _instance;
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        _instance = go.AddComponent<RepeatRequest>();
        return _instance;
    }

    /// <summary>The records in the order they were added.</summary>
    public IReadOnlyList<Record> records => _records;

    /// <summary>Creates the record for <paramref name="key"/>; the first registration of a key wins.</summary>
    public void Add(string key, float sec, float inc)
    {
        if (Find(key) is not null) return;
        _records.Add(new Record { key = key, sec = sec, defSec = sec, inc = inc });
    }

    /// <summary>
    /// Schedules a retry of <paramref name="key"/> after its current wait, which then grows. With
    /// <paramref name="noRestart"/> a retry already pending keeps its due time.
    /// </summary>
    public void Repeat(string key, bool noRestart, Action? callback)
    {
        var r = Find(key);
        if (r is null) return;
        if (r.work && noRestart) return;
        Debug.Log("HMSAdsKitManager ADS! Repeat " + key + " time: " + r.sec.ToString(CultureInfo.InvariantCulture));
        r.endTime = Time.utcNow.AddSeconds(r.sec);
        r.sec *= r.inc;
        r.work = true;
        r.callback = callback;
        if (!_work) _routine = StartCoroutine(Timer());
    }

    /// <summary>Cancels the pending retry of <paramref name="key"/> and restores its first wait.</summary>
    public void Stop(string key)
    {
        var r = Find(key);
        if (r is null) return;
        r.callback = null;
        r.sec = r.defSec;
        r.work = false;
    }

    /// <summary>Makes every pending retry due now.</summary>
    public void ResetIncTime()
    {
        var now = Time.utcNow;
        foreach (var r in _records) r.endTime = now;
    }

    public bool IsWork()
    {
        foreach (var r in _records)
            if (r.work) return true;
        return false;
    }

    public bool IsWork(string key) => Find(key)?.work ?? false;

    private Record? Find(string key)
    {
        foreach (var r in _records)
            if (r.key == key) return r;
        return null;
    }

    private IEnumerator Timer()
    {
        _work = true;
        while (true)
        {
            yield return new WaitForSeconds(1f);
            bool goOn = false;
            // By index: a callback may add a key, and must not break the walk.
            for (int i = 0; i < _records.Count; i++)
            {
                var r = _records[i];
                if (r.work && r.endTime <= Time.utcNow)
                {
                    Debug.Log("HMSAdsKitManager ADS! end wait itme " + r.key);
                    r.work = false;
                    r.callback?.Invoke();
                }
                if (r.work) goOn = true;
            }
            if (!goOn) break;
        }
        Debug.Log("HMSAdsKitManager ADS! Repeat STOP");
        _work = false;
        _routine = null;
    }

    protected override void OnDestroy()
    {
        if (_routine is not null) StopCoroutine(_routine);
        _work = false;
        if (_instance == this) _instance = null;
    }
}
