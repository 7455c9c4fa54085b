using System.Globalization;
using System.Numerics;
using Vrumble.Engine;
using Vrumble.Game;

namespace Tobrin.Ads;

/// <summary>
/// Where the desktop's test networks live: their timed answers, the full-screen test ad and the test
/// banners, drawn with the game's own widgets. Answers fall due on the host's clock and are delivered
/// in this object's update, the worker ones from a real thread that is joined before the frame goes on,
/// so a headless run gets the same answers in the same frames every time. Made at the ad front's start,
/// before any scene, so it updates first and takes the keys a full-screen ad owns.
/// </summary>
public sealed class TestAdStage : Behaviour
{
    public const string ObjectName = "AdsTestStage";

    private sealed record Job(double due, long seq, Action work, bool onWorker);

    private static TestAdStage? _instance;
    private readonly List<Job> _jobs = new();
    private readonly List<Job> _dueNow = new();
    private long _seq;

    private GameObject? _fullScreen;
    private Text? _fullTitle, _fullBody, _fullCountdown, _fullHint;
    private FullScreen? _open;
    private readonly Dictionary<object, (GameObject view, BannerPos pos)> _banners = new();
    private GameObject? _root;

    private sealed class FullScreen
    {
        public string network = "";
        public bool rewarded;
        public double rewardAt;
        public bool earned;
        public Action<bool>? onClosed;
        public Action? onEarned;
        public int shownSeconds = -1;
    }

    static TestAdStage() => StaticRegistry.Register("Tobrin.Ads.TestAdStage", () => _instance = null);

    public static TestAdStage Instance()
    {
        if (_instance != null) return _instance;
        var go = new GameObject(ObjectName, ui: true);
        DontDestroyOnLoad(go);
        _instance = go.AddComponent<TestAdStage>();
        _instance.Build(go);
        return _instance;
    }

    /// <summary>True while a full-screen test ad is on screen.</summary>
    public bool isFullScreenOpen => _open is not null;

    private FocusLayer? _focus;

    /// <summary>The networks whose test banner is on screen, with its position.</summary>
    public IEnumerable<(object owner, BannerPos pos)> visibleBanners
    {
        get
        {
            foreach (var (owner, b) in _banners)
                if (b.view.activeSelf) yield return (owner, b.pos);
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> once <paramref name="delaySeconds"/> of the host's clock have passed
    /// (at the earliest in the next update), on a worker thread or on the main thread.
    /// </summary>
    public void Schedule(double delaySeconds, Action work, bool onWorker)
    {
        lock (_jobs) _jobs.Add(new Job(Time.realtimeSinceStartupAsDouble + Math.Max(0, delaySeconds), _seq++, work, onWorker));
    }

    protected override void Update()
    {
        if (_open is not null) UpdateFullScreen();
        RunDueJobs();
    }

    private void RunDueJobs()
    {
        double now = Time.realtimeSinceStartupAsDouble;
        lock (_jobs)
        {
            for (int i = 0; i < _jobs.Count; i++)
                if (_jobs[i].due <= now) _dueNow.Add(_jobs[i]);
            if (_dueNow.Count == 0) return;
            // A plain loop: a lambda here would capture the time and allocate every frame of every scene.
            int kept = 0;
            for (int i = 0; i < _jobs.Count; i++)
                if (_jobs[i].due > now) _jobs[kept++] = _jobs[i];
            _jobs.RemoveRange(kept, _jobs.Count - kept);
        }
        _dueNow.Sort((a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.seq.CompareTo(b.seq));
        foreach (var job in _dueNow)
        {
            try
            {
                if (!job.onWorker) { job.work(); continue; }
                // A real thread, as a network's callbacks come on its own threads; joined, so what it
                // hands to the main thread is queued in this frame, in this order, every run.
                Exception? failed = null;
                var thread = new Thread(() =>
                {
                    try { job.work(); }
                    catch (Exception e) { failed = e; }
                }) { IsBackground = true, Name = "test ad network" };
                thread.Start();
                thread.Join();
                if (failed is not null) Debug.LogException(failed);
            }
            catch (Exception e) { Debug.LogException(e); }
        }
        _dueNow.Clear();
    }

    // ----- full-screen ad -----

    /// <summary>
    /// Opens a full-screen test ad; false when one is already open. The game clock is held while it is on
    /// screen. A rewarded one pays (<paramref name="onEarned"/>) only once its countdown has run out;
    /// <paramref name="onClosed"/> gets whether it was watched to the end.
    /// </summary>
    public bool OpenFullScreen(string network, bool rewarded, float rewardSeconds, Action<bool> onClosed, Action? onEarned)
    {
        if (_open is not null || _fullScreen is null) return false;
        _open = new FullScreen
        {
            network = network, rewarded = rewarded, onClosed = onClosed, onEarned = onEarned,
            rewardAt = Time.realtimeSinceStartupAsDouble + Math.Max(0, rewardSeconds),
        };
        bool ru = IsRussian();
        _fullTitle!.text = ru ? "Тестовая реклама" : "Test ad";
        _fullBody!.text = network + " · " + (rewarded ? (ru ? "видео с наградой" : "rewarded video") : (ru ? "межстраничная реклама" : "interstitial"))
            + "\n" + (ru ? "Это наша тестовая сеть: ничего не загружается из интернета." : "Our own test network: nothing is fetched from the internet.");
        _fullCountdown!.text = "";
        _fullHint!.text = ru ? "Закрыть: крестик или Esc" : "Close: the cross or Esc";
        _fullScreen.SetActive(true);
        // Over every window: the screens under it hear no key while it shows.
        _focus = FocusStack.OpenOnTop("TestAd", _fullScreen);
        Time.gameClockHeld = true;
        Debug.Log("ADS! test ad shown: " + network + (rewarded ? " rewarded" : " interstitial"));
        UpdateFullScreen();
        return true;
    }

    /// <summary>Closes the full-screen test ad (its close button, Escape).</summary>
    public void CloseFullScreen()
    {
        var ad = _open;
        if (ad is null) return;
        _open = null;
        _fullScreen?.SetActive(false);
        FocusStack.Close(_focus);
        _focus = null;
        Time.gameClockHeld = false;
        Debug.Log("ADS! test ad closed: " + ad.network + (ad.rewarded ? (ad.earned ? " rewarded, watched" : " rewarded, closed early") : " interstitial"));
        ad.onClosed?.Invoke(ad.earned);
    }

    private void UpdateFullScreen()
    {
        var ad = _open!;
        // The ad owns the keyboard: Escape closes it and nothing under it hears a key.
        bool escape = _focus is { } layer && layer.GetDown(InputAction.Back);
        Input.TakeAllKeyDowns();
        // The race reads its lane and ability keys as actions, not through the focus stack: take those too.
        InputActions.ConsumeAll();
        if (escape) { CloseFullScreen(); return; }
        if (!ad.rewarded) return;
        double left = ad.rewardAt - Time.realtimeSinceStartupAsDouble;
        if (left <= 0 && !ad.earned)
        {
            ad.earned = true;
            Debug.Log("ADS! test ad reward earned: " + ad.network);
            ad.onEarned?.Invoke();
        }
        bool ru = IsRussian();
        int seconds = (int)Math.Ceiling(Math.Max(0, left));
        if (seconds == ad.shownSeconds && !(ad.earned && seconds == 0)) return;
        ad.shownSeconds = seconds;
        _fullCountdown!.text = ad.earned
            ? (ru ? "Награда получена — закройте рекламу" : "Reward earned — close the ad")
            : (ru ? "Награда через " : "Reward in ") + seconds.ToString(CultureInfo.InvariantCulture) + (ru ? " с" : " s");
    }

    // ----- banners -----

    /// <summary>Shows the banner of <paramref name="owner"/> (one per network and position) at the top or bottom.</summary>
    public void ShowBanner(object owner, string network, BannerPos pos)
    {
        if (!_banners.TryGetValue(owner, out var b))
        {
            b = (BuildBanner(network, pos), pos);
            _banners[owner] = b;
        }
        if (!b.view.activeSelf) Debug.Log("ADS! test banner shown: " + network + " " + pos);
        b.view.SetActive(true);
    }

    public void HideBanner(object owner)
    {
        if (_banners.TryGetValue(owner, out var b) && b.view.activeSelf)
        {
            b.view.SetActive(false);
            Debug.Log("ADS! test banner hidden");
        }
    }

    private static bool IsRussian() => (GlobalController.current?.displayLanguage ?? Device.systemLanguage) == "Russian";

    private void Build(GameObject root)
    {
        _root = root;
        // Above every screen of the game, below the start-up messages.
        root.AddComponent<Canvas>().sortingOrder = 950;

        _fullScreen = UiKit.Shade(root, new Color(0.02f, 0.03f, 0.08f, 0.94f));
        _fullScreen.name = "TestAd";
        var panel = UiKit.Ui(_fullScreen, "Panel", new Vector2(1400, 780), Vector2.Zero);
        UiKit.Sliced(panel.AddComponent<Image>(), UiKit.Sprites + "Panel", 40).color = new Color(1f, 0.96f, 0.86f, 1f);
        var tag = UiKit.Ui(panel, "Tag", new Vector2(820, 130), new Vector2(0, 270));
        tag.AddComponent<Image>().color = new Color(1f, 0.831f, 0.047f, 1f);
        _fullTitle = UiKit.FittedLabel(tag, "Label", new Vector2(780, 120), Vector2.Zero, 72, "Test ad");
        _fullBody = UiKit.FittedLabel(panel, "Body", new Vector2(1200, 260), new Vector2(0, 60), 48, "");
        _fullCountdown = UiKit.Label(panel, "Countdown", new Vector2(1200, 90), new Vector2(0, -150), 52, "",
            new Color(0.8f, 0.2f, 0.1f, 1f));
        _fullHint = UiKit.Label(panel, "Hint", new Vector2(1200, 70), new Vector2(0, -300), 38, "",
            new Color(0.35f, 0.33f, 0.3f, 1f), style: FontStyle.Normal);
        UiKit.CloseButton(panel, new Vector2(640, 330), CloseFullScreen, 110);
        _fullScreen.SetActive(false);
    }

    private GameObject BuildBanner(string network, BannerPos pos)
    {
        // A slim strip along the edge: the screens keep their lowest row (the garage's prices) just above it.
        const float width = 660, height = 60;
        var y = (pos == BannerPos.top ? 1 : -1) * (540 - height / 2);
        var view = UiKit.Ui(_root!, "TestBanner" + network + pos, new Vector2(width, height), new Vector2(0, y));
        view.AddComponent<Image>().color = new Color(0.12f, 0.45f, 0.85f, 1f);
        var tag = UiKit.Ui(view, "Tag", new Vector2(250, 48), new Vector2(-195, 0));
        tag.AddComponent<Image>().color = new Color(1f, 0.831f, 0.047f, 1f);
        bool ru = IsRussian();
        UiKit.FittedLabel(tag, "Label", new Vector2(240, 44), Vector2.Zero, 32, ru ? "Тестовая реклама" : "Test ad");
        UiKit.FittedLabel(view, "Network", new Vector2(380, 50), new Vector2(125, 0), 32,
            network + (ru ? " · тестовый баннер" : " · test banner")).color = Color.white;
        // Behind the full-screen ad, which was built first.
        view.transform.SetSiblingIndex(0);
        view.SetActive(false);
        return view;
    }

    protected override void OnDestroy()
    {
        if (_open is not null) Time.gameClockHeld = false;
        if (_instance == this) _instance = null;
    }
}
