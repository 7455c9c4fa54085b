using System.Collections;
using System.Globalization;
using Claunia.PropertyList;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The catalogue of the maker's other games: restores the cached pictures after a short wait, asks the
/// service once, decodes the reply on a worker thread and stores it step by step on the main thread. What
/// it publishes (pictures and links) is read by the house ads and the more-games button. A reply that
/// cannot be used leaves everything as it was and is logged once.
/// </summary>
public sealed class MoreGamesController : Behaviour
{
    public const string ObjectName = "MoreGamesController";
    public const string EndpointPath = "/smartBanner/";
    public const string QueryFormat = "?game={0}&os={1}&type=multiple&lang={2}&{3}&adsPriority=1";
    public const string Platform = "android";

    private static Texture2D? _ourBanner;
    private static bool _initDone;

    static MoreGamesController() => StaticRegistry.Register("Vrumble.Game.MoreGamesController", Reset);

    /// <summary>The more-games button's picture and link.</summary>
    public static Sprite? Sprite;
    public static string URL = "";

    /// <summary>The house banner's link; set before <see cref="ourBanner"/>, whose listeners read it.</summary>
    public static string ourBanerUrl = "";

    /// <summary>The house interstitial's picture and link.</summary>
    public static Sprite? ourInterstitial;
    public static string ourinterstitialUrl = "";

    /// <summary>A reply has been stored completely.</summary>
    public static bool IsLoaded;

    /// <summary>Fired with the new picture each time <see cref="ourBanner"/> is set.</summary>
    public static event Action<Texture2D?>? OnLoadBanner;

    /// <summary>The house banner's picture; setting it tells the banner.</summary>
    public static Texture2D? ourBanner
    {
        get => _ourBanner;
        set
        {
            _ourBanner = value;
            OnLoadBanner?.Invoke(value);
        }
    }

    /// <summary>Seconds before the cache is restored.</summary>
    public float restoreDelay = 5f;

    /// <summary>Seconds between two looks at the network while there is none.</summary>
    public float reachabilityWait = 60f;

    /// <summary>Seconds the request may take in all (on the program's clock).</summary>
    public double replyTimeout = 15;

    /// <summary>Largest reply accepted.</summary>
    public long maxReplyBytes = CatalogueReply.MaxBodyBytes;

    /// <summary>The address asked for in this run; "" until asked.</summary>
    public string requestedUrl { get; private set; } = "";

    /// <summary>True once the request routine has ended, whatever became of the reply.</summary>
    public bool requestFinished { get; private set; }

    /// <summary>Creates the catalogue's long-lived object once per run.</summary>
    public static void Init()
    {
        if (_initDone) return;
        _initDone = true;
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        go.AddComponent<MoreGamesController>();
    }

    private string? _serviceBase;

    protected override void Start()
    {
        // Said at once: a run without a service should not wait for the cache to learn that.
        _serviceBase = ServiceAddress.BaseOrOff(ServiceAddress.CatalogueSetting, ObjectName);
        StartCoroutine(WaitMOreGamefromMemory());
    }

    /// <summary>"ru" for Belarusian, Russian and Ukrainian systems, "eng" for every other.</summary>
    public static string Language(string systemLanguage) =>
        systemLanguage is "Belarusian" or "Russian" or "Ukrainian" ? "ru" : "eng";

    public static string BuildUrl(string serviceBase, string game, string lang, string savedUrls) =>
        serviceBase.TrimEnd('/') + EndpointPath
        + string.Format(CultureInfo.InvariantCulture, QueryFormat, Uri.EscapeDataString(game), Platform, lang, savedUrls);

    private IEnumerator WaitMOreGamefromMemory()
    {
        yield return new WaitForSecondsRealtime(restoreDelay);
        bool done = false;
        MoreGameSave.GetBannerAsync(MoreGameSave.keyBanner, (picture, url) =>
        {
            if (picture is not null)
            {
                ourBanerUrl = url;
                ourBanner = picture;
            }
            else MoreGameSave.Clear(MoreGameSave.keyBanner);
            done = true;
        });
        yield return new WaitUntil(() => done);
        done = false;
        MoreGameSave.GetBannerAsync(MoreGameSave.keyMoreGame, (picture, url) =>
        {
            if (picture is not null)
            {
                Sprite = Engine.Sprite.Create(picture);
                URL = url;
            }
            else MoreGameSave.Clear(MoreGameSave.keyMoreGame);
            done = true;
        });
        yield return new WaitUntil(() => done);
        done = false;
        MoreGameSave.GetBannerAsync(MoreGameSave.keyInterstitial, (picture, url) =>
        {
            if (picture is not null)
            {
                ourInterstitial = Engine.Sprite.Create(picture);
                ourinterstitialUrl = url;
            }
            else MoreGameSave.Clear(MoreGameSave.keyInterstitial);
            done = true;
        });
        yield return new WaitUntil(() => done);
        StartCoroutine(Load());
    }

    private IEnumerator Load()
    {
        try
        {
            if (_serviceBase is not { } serviceBase) yield break;
            var lang = Language(Device.systemLanguage);
            requestedUrl = BuildUrl(serviceBase, AppExtension.identifier, lang, MoreGameSave.SavedUrls);
            var request = WebRequest.Get(requestedUrl);
            request.timeout = replyTimeout;
            request.maxBytes = maxReplyBytes;
            request.Send();
            while (Reachability.current == NetworkReachability.NotReachable)
                yield return new WaitForSecondsRealtime(reachabilityWait);
            yield return request;

            // A failed request's body is not the catalogue (an error page, a cut-off reply).
            if (request.error is not null)
            {
                Debug.LogWarning("Error on load MoreGame. Url:" + requestedUrl + " err:" + request.error);
                yield break;
            }
            var body = request.bytes;
            if (body.Length == 0 || request.text == "no") yield break;

            CatalogueReply? reply = null;
            string? error = null;
            bool decoded = false;
            ReadPlistAsync(body, (r, e) => { reply = r; error = e; decoded = true; });
            yield return new WaitUntil(() => decoded);
            if (reply is null)
            {
                Debug.LogWarning("MoreGamesController: reply not used: " + error);
                yield break;
            }
            yield return SavePlistValues(reply);
        }
        finally
        {
            requestFinished = true;
        }
    }

    /// <summary>
    /// Decodes on a worker thread and hands the result to the main thread's queue. When the host awaits
    /// background work (headless), the worker is joined here, so the result lands in the next frame every run.
    /// </summary>
    private static void ReadPlistAsync(byte[] body, Action<CatalogueReply?, string?> done)
    {
        var worker = new Thread(() =>
        {
            CatalogueReply? reply;
            string? error;
            try
            {
                reply = CatalogueReply.ReadPlist(body, out error);
            }
            catch (Exception e)
            {
                reply = null;
                error = e.GetType().Name + ": " + e.Message;
            }
            MainThreadDispatcher.Post(() => done(reply, error));
        }) { IsBackground = true, Name = "catalogue decoder" };
        worker.Start();
        if (WebRequest.hostAwaits) worker.Join();
    }

    private static IEnumerator SavePlistValues(CatalogueReply reply)
    {
        var root = reply.root;
        if (reply.image is { } image)
        {
            if (CataloguePicture.ToTexture(image, MoreGameSave.keyMoreGame) is { } texture) Sprite = Engine.Sprite.Create(texture);
            if (root.ContainsKey("actionUrl"))
            {
                if (!String(root, "actionUrl", out var url)) yield break;
                URL = url;
                MoreGameSave.SaveBanner(MoreGameSave.keyMoreGame, image, URL);
            }
            yield return null;
        }
        if (reply.imageSmall is { } small)
        {
            var texture = CataloguePicture.ToTexture(small, MoreGameSave.keyBanner);
            bool hasLink = root.ContainsKey("actionUrlSmall");
            if (hasLink)
            {
                if (!String(root, "actionUrlSmall", out var url)) yield break;
                ourBanerUrl = url;
            }
            if (texture is not null) ourBanner = texture;
            if (hasLink) MoreGameSave.SaveBanner(MoreGameSave.keyBanner, small, ourBanerUrl);
            yield return null;
        }
        if (reply.imageInterstitial is { } full)
        {
            if (CataloguePicture.ToTexture(full, MoreGameSave.keyInterstitial) is { } texture) ourInterstitial = Engine.Sprite.Create(texture);
            if (root.ContainsKey("actionUrlInterstitial"))
            {
                if (!String(root, "actionUrlInterstitial", out var url)) yield break;
                ourinterstitialUrl = url;
                MoreGameSave.SaveBanner(MoreGameSave.keyInterstitial, full, ourinterstitialUrl);
            }
            yield return null;
        }
        if (root.ContainsKey("ImageInterstitialFrequency"))
        {
            if (root["ImageInterstitialFrequency"] is not NSNumber number || number.GetNSNumberType() != NSNumber.INTEGER)
            {
                WrongType("ImageInterstitialFrequency", "an integer");
                yield break;
            }
            long v = number.ToLong();
            Tobrin.Ads.AdsController.setDelayBetweenInterestitial(v <= 59 ? v * 60f : v);
        }
        if (root.ContainsKey("ExtraData") && root["ExtraData"] is not NSDictionary)
        {
            WrongType("ExtraData", "a dictionary");
            yield break;
        }
        if (root.ContainsKey("AdsPriority"))
        {
            if (root["AdsPriority"] is not NSArray array || array.Any(o => o is not NSString))
            {
                WrongType("AdsPriority", "an array of strings");
                yield break;
            }
            Tobrin.Ads.AdsController.SetAdsOrder(array.Select(o => ((NSString)o).Content).ToArray());
        }
        IsLoaded = true;
        Debug.Log("MoreGamesController: catalogue loaded");
    }

    private static bool String(NSDictionary root, string key, out string value)
    {
        if (root[key] is NSString s)
        {
            value = s.Content;
            return true;
        }
        value = "";
        WrongType(key, "a string");
        return false;
    }

    private static void WrongType(string key, string expected) =>
        Debug.LogError("MoreGamesController: \"" + key + "\" is not " + expected + "; storing stopped");

    private static void Reset()
    {
        _initDone = false;
        _ourBanner = null;
        Sprite = null;
        URL = "";
        ourBanerUrl = "";
        ourInterstitial = null;
        ourinterstitialUrl = "";
        IsLoaded = false;
        OnLoadBanner = null;
    }
}
