using System.Collections;
using System.Numerics;
using Vrumble.Engine;
using Vrumble.Game;

namespace Tobrin.Ads;

/// <summary>
/// The house interstitial: a full-screen picture that stops the game, opens its link on a tap and shows
/// its close button after a wait in real time. On close it gives back the time scale it found, so a race
/// paused under it stays paused.
/// </summary>
public sealed class InterstitialBannerController : Behaviour
{
    [Serializable]
    public sealed class imageLocalize
    {
        public string[] _language = [];
        public Sprite? img;
    }

    public int waitShowCloseBtn = 5;
    public GameObject? closeBtn;
    public Image? image;
    public imageLocalize[] _imagesLocalize = [];
    public Sprite? defaultImg;
    public string defaultUrlAndroid = "";
    public string defaultUrlIOS = "";
    public string defaultUrlHMS = "";

    public Sprite? texture;
    public string url = "";
    public bool soundsOn;

    private float _foundTimeScale = 1f;
    private bool _started;
    private FocusLayer? _focus;

    /// <summary>A window has laid itself out and is on screen.</summary>
    public static event Action? OnOpen;

    /// <summary>A window is gone.</summary>
    public static event Action? OnClose;

    static InterstitialBannerController() => StaticRegistry.Register("Tobrin.Ads.InterstitialBannerController", () =>
    {
        OnOpen = null;
        OnClose = null;
    });

    /// <summary>The language's default picture and the default link.</summary>
    public void ini()
    {
        url = defaultUrlAndroid;
        var language = Device.systemLanguage;
        texture = _imagesLocalize.FirstOrDefault(e => e._language.Contains(language))?.img ?? defaultImg;
        PlayInterstitial();
    }

    /// <summary>The catalogue's picture and link; without a picture nothing happens.</summary>
    public void ini(Sprite? texture, string url)
    {
        if (texture is null) return;
        this.texture = texture;
        this.url = url ?? "";
        PlayInterstitial();
    }

    public void PlayInterstitial()
    {
        AdsController.HideBanner();
        var sound = MusicSoundController.current;
        soundsOn = sound is not null && sound._soundMode == 1;
        sound?.SoundOff();
        StartCoroutine(WaitCloseButton());
    }

    private IEnumerator WaitCloseButton()
    {
        yield return new WaitForSecondsRealtime(waitShowCloseBtn);
        Debug.Log("waitPLay");
        showCloseBtn();
    }

    protected override void Start()
    {
        _started = true;
        // Over every window: nothing under the picture hears the keys while it is up.
        _focus = FocusStack.OpenOnTop("HouseInterstitial", gameObject);
        _foundTimeScale = Time.timeScale;
        Time.timeScale = 0;
        if (image is not null) image.sprite = texture;
        if (GameObject.FindWithTag(BannerController.Tag)?.GetComponent<BannerController>() is { } banner) banner.show(false);
        FitToScreen();
        OnOpen?.Invoke();
    }

    // The picture keeps its shape and fills the screen one way; the close button grows with it.
    private void FitToScreen()
    {
        if (image?.rectTransform is not { } rect || rect.sizeDelta.X <= 0 || rect.sizeDelta.Y <= 0) return;
        var designed = rect.sizeDelta;
        float k = MathF.Min(Graphics.ReferenceHeight / designed.Y, Graphics.ReferenceWidth / designed.X);
        rect.sizeDelta = designed * k;
        if (closeBtn?.GetComponent<Image>() is { sprite: { } closeSprite } closeImage && closeImage.rectTransform is { } closeRect)
        {
            closeRect.sizeDelta = new Vector2(closeSprite.rect.width, closeSprite.rect.height) * k;
            // Keep it in the picture's top right corner whatever the scale.
            closeRect.anchoredPosition = new Vector2(rect.sizeDelta.X * 0.5f - closeRect.sizeDelta.X * 0.6f,
                rect.sizeDelta.Y * 0.5f - closeRect.sizeDelta.Y * 0.6f);
        }
    }

    public void showCloseBtn() => closeBtn?.SetActive(true);

    /// <summary>A tap on the picture: the close button at once, then the link.</summary>
    public void click()
    {
        showCloseBtn();
        Application.OpenURL(url);
    }

    /// <summary>The close button.</summary>
    public void Destroy() => Destroy(gameObject);

    protected override void Update()
    {
        // Once it may be closed, back (or submit) closes it like the button.
        if (closeBtn is { activeSelf: true } && _focus is { } focus && (focus.GetDown(InputAction.Back) || focus.GetDown(InputAction.Submit))) Destroy();
    }

    protected override void OnDestroy()
    {
        FocusStack.Close(_focus);
        if (soundsOn) MusicSoundController.current?.SoundOn();
        if (_started) GiveBackClock();
        OnClose?.Invoke();
    }

    private void GiveBackClock()
    {
        var app = GlobalController.current;
        if (app is not null && app.startPauseTime > 0f)
        {
            // Paused while this was open: the pause took our 0 as the race's speed; hand it the real one
            // and leave the clock stopped under the pause window.
            if (app.originalTimeScale == 0f) app.originalTimeScale = _foundTimeScale;
            return;
        }
        Time.timeScale = _foundTimeScale;
    }
}
