using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The main menu's track carousel: one tile per track of the current mode in a horizontal scroll
/// view; the tile in the middle is the selected track. The list and the selection are the track
/// selection service's (<see cref="TrackSelection"/>), which the race reads after the menu has closed.
/// </summary>
public class TrackScrollController : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public const string SingleplayerActiveTrackKey = PlayerPrefsKeys.SingleplayerActiveTrack;
    public const string MultiplayerActiveTrackKey = PlayerPrefsKeys.MultiplayerActiveTrack;

    /// <summary>The carousel of the open main menu; none once it has closed.</summary>
    public static TrackScrollController? current;

    /// <summary>Given by the builder.</summary>
    public GameServices services = GameServices.current;

    public float distanceBetweenTracks;
    public float startDistance;
    public Sprite? MaskLarge;
    public Prefab? trackTemplate;
    public RectTransform? KickStartBannerScrollContent;
    public ScrollRect? kickStarterScrollRect;
    public List<GameObject> _tracks = new();
    public float _normalizePosition;
    public int _stepsNumb;
    public float dragAdder;

    /// <summary>The main menu's play action: a tap on the selected tile.</summary>
    public Action? play;

    /// <summary>True while a window of the menu, or the menu being left, owns the keys.</summary>
    public Func<bool>? keysHeld;

    /// <summary>The track list the carousel shows (the track selection's).</summary>
    public static List<Tracks> currentTrackMainParams
    {
        get => GameServices.current.tracks.list;
        set => GameServices.current.tracks.list = value;
    }

    /// <summary>Below this speed (reference pixels per second) a released carousel settles on the nearest tile.</summary>
    public float snapSpeed = 350f;

    /// <summary>How fast it settles: the share of the way left that remains after one second.</summary>
    public float snapRemainPerSecond = 0.00002f;

    private ScrollRect? _scrollRect;
    private bool _dragging;

    static TrackScrollController() => StaticRegistry.Register("TrackScrollController", () => current = null);

    private TrackSelection selection => services.tracks;

    public int _activeTrack => selection.activeTrack;
    public int _availableTrack => selection.availableTrack;

    public ScrollRect? scrollRect => _scrollRect ??= GetComponent<ScrollRect>();

    protected override void Awake() => _scrollRect = GetComponent<ScrollRect>();

    protected override void Start()
    {
        current = this;
        selection.trackChanged += ShowTrack;
        SetTracks(services.settings.gameModeName);
    }

    protected override void OnDestroy()
    {
        selection.trackChanged -= ShowTrack;
        if (current == this) current = null;
        _tracks.Clear();
    }

    // ---------------- building ----------------

    /// <summary>Builds the carousel for the mode "Single" or "Multi", centred on the mode's stored track.</summary>
    public void SetTracks(string gameMode)
    {
        foreach (var tile in _tracks) Destroy(tile);
        _tracks.Clear();

        selection.Load(gameMode, storeDefault: true);
        var tracks = selection.list;
        int n = tracks.Count;
        var content = scrollRect?.content;
        if (content is null) return;
        scrollRect!.StopMovement();

        float width = distanceBetweenTracks * Math.Max(n - 1, 0);
        content.sizeDelta = new Vector2(width, 0);
        if (KickStartBannerScrollContent is not null) KickStartBannerScrollContent.sizeDelta = content.sizeDelta;

        string icons = services.app?.tracksIconsPath ?? "Sprites/Tracks/";
        for (int i = 0; i < n; i++)
        {
            var track = tracks[i];
            var tile = trackTemplate!.Instantiate(content);
            tile.name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Track{0}", i + 1);
            ((RectTransform)tile.transform).anchoredPosition = new Vector2(startDistance + distanceBetweenTracks * i, 0);

            if (Find<Image>(tile, "TrackMask/TrackImage") is { } picture)
                picture.sprite = Resources.Load<Sprite>(icons + track.Background);

            var cost = tile.transform.Find("TrackMask/TrackCost");
            if (track.Cost <= 0) cost?.gameObject.SetActive(false);
            else if (Find<Text>(tile, "TrackMask/TrackCost/TrackCostText") is { } price)
                price.text = track.Cost.ToString(System.Globalization.CultureInfo.InvariantCulture);

            ShowStatus(tile, track.TrackStatus);

            if (tile.GetComponent<TrackTile>() is { } part) { part.carousel = this; part.index = i; }
            tile.transform.localScale = Vector3.One;
            _tracks.Add(tile);
        }

        if (n > 0)
        {
            var position = content.anchoredPosition;
            float selected = ((RectTransform)_tracks[selection.activeTrack].transform).anchoredPosition.X;
            position.X = startDistance - selected + width * 0.5f;
            content.anchoredPosition = position;
            if (KickStartBannerScrollContent is not null) KickStartBannerScrollContent.anchoredPosition = position;
        }
        SetStartTrack();
    }

    private void SetStartTrack()
    {
        _stepsNumb = Math.Max(selection.list.Count - 1, 0);
        // With fewer than two tracks there is nothing to step through; one step then spans the whole (empty) range.
        _normalizePosition = _stepsNumb > 0 ? 1f / _stepsNumb : 1f;
        if (_tracks.Count == 0) return;

        var tile = _tracks[selection.activeTrack];
        Mark(tile, selected: true, playable: selection.list[selection.activeTrack].Cost == 0);
        if (Device.isTV)
        {
            var mask = Find<Image>(tile, "TrackMask");
            if (mask is not null)
            {
                if (MaskLarge is not null) mask.sprite = MaskLarge;
                if (mask.rectTransform is { } rt) rt.sizeDelta = new Vector2(140, 140);
            }
            services.navigation.SelectTile(tile, mask, true);
        }
        MainMenuController.current?.SetTile(tile, Find<Image>(tile, "TrackMask"));
    }

    /// <summary>The selected tile and its mask (none before the list is built).</summary>
    public (GameObject tile, Image? mask)? SelectedTile() =>
        selection.activeTrack >= 0 && selection.activeTrack < _tracks.Count ? (_tracks[selection.activeTrack], Find<Image>(_tracks[selection.activeTrack], "TrackMask")) : null;

    // ---------------- moving ----------------

    /// <summary>The step the scroll position is nearest to; exact halves go to the even step.</summary>
    public int GetCurrentOffset()
    {
        if (_stepsNumb <= 0 || scrollRect is null) return 0;
        // Four decimals absorb the float noise of the layout, so that a position of exactly half a step reads as a half.
        double steps = Math.Round(scrollRect.horizontalNormalizedPosition / (double)_normalizePosition, 4);
        return (int)Math.Round(steps, MidpointRounding.ToEven);
    }

    /// <summary>Moves the carousel by a number of steps (negative to the left).</summary>
    public void Scroll(int offset)
    {
        var sr = scrollRect;
        if (sr is null) return;
        int target = Math.Clamp(GetCurrentOffset() + offset, 0, _stepsNumb);
        sr.horizontalNormalizedPosition = _normalizePosition * target;
        if (kickStarterScrollRect is not null) kickStarterScrollRect.horizontalNormalizedPosition = sr.horizontalNormalizedPosition;
    }

    /// <summary>Re-reads the selection from the scroll position (the scroll view's value-changed event).</summary>
    public void CheckActiveTrack()
    {
        int n = selection.list.Count;
        if (n > 0 && _tracks.Count == n)
        {
            int k = Math.Clamp(GetCurrentOffset(), 0, n - 1);
            int was = selection.activeTrack;
            if (k != was)
            {
                if (was >= 0 && was < n) Mark(_tracks[was], selected: false, playable: false);
                Mark(_tracks[k], selected: true, playable: true);
                selection.Select(k);
                services.sound.PlaySound("pickItem004");
                if (Device.isTV) services.navigation.SelectTile(_tracks[k], Find<Image>(_tracks[k], "TrackMask"), false);
                MainMenuController.current?.SetTile(_tracks[k], Find<Image>(_tracks[k], "TrackMask"));
            }
        }
        if (kickStarterScrollRect is not null && scrollRect is not null)
            kickStarterScrollRect.horizontalNormalizedPosition = scrollRect.horizontalNormalizedPosition;
    }

    private static void Mark(GameObject tile, bool selected, bool playable)
    {
        if (tile.GetComponent<Animator>() is { } animator)
        {
            animator.SetBool("isSelected", selected);
            animator.SetBool("isPlayable", playable);
        }
        if (tile.GetComponent<Button>() is { } button) button.interactable = selected;
    }

    public void OnBeginDrag(PointerEventData eventData) => _dragging = true;

    /// <summary>Sums the pointer's sideways movement for the tap check of <see cref="DragAndDrop"/>.</summary>
    public void OnDrag(PointerEventData data) => dragAdder += data.delta.X;

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    /// <summary>One wheel notch is one track: towards the user for the next one.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        float wheel = eventData.scrollDelta.Y != 0f ? eventData.scrollDelta.Y : -eventData.scrollDelta.X;
        if (wheel != 0f) Scroll(wheel < 0f ? 1 : -1);
    }

    protected override void Update()
    {
        // A window over the carousel (the purchase dialog, the opponent choice, the settings) or a race
        // about to start owns the keys: the selection must stay what the window was opened for.
        bool held = keysHeld?.Invoke() ?? false;
        var menu = MainMenuController.current;
        if (!held && menu is { keysHeld: false, focus: { } keys })
        {
            if (keys.GetDown(InputAction.Left)) Scroll(-1);
            if (keys.GetDown(InputAction.Right)) Scroll(1);
        }
        Settle();
    }

    // A released carousel glides onto the tile nearest the middle instead of stopping between two.
    private void Settle()
    {
        var sr = scrollRect;
        if (sr is null || _dragging || _stepsNumb <= 0 || MathF.Abs(sr.velocity.X) > snapSpeed) return;
        float target = _normalizePosition * Math.Clamp(GetCurrentOffset(), 0, _stepsNumb);
        float now = sr.horizontalNormalizedPosition;
        float span = distanceBetweenTracks * _stepsNumb;
        if (MathF.Abs(target - now) * span < 0.5f) return;
        float keep = MathF.Pow(snapRemainPerSecond, Time.unscaledDeltaTime);
        float next = target + (now - target) * keep;
        if (MathF.Abs(target - next) * span < 0.5f) next = target;
        sr.horizontalNormalizedPosition = next;
    }

    /// <summary>A tap on the selected tile.</summary>
    public void PlaySelected() => play?.Invoke();

    // ---------------- the selection ----------------

    public int GetTracksCount() => selection.GetTracksCount();

    public int GetActiveTrack() => selection.GetActiveTrack();

    public int GetActiveTrackPK() => selection.GetActiveTrackPK();

    public int GetNextTrackPK() => selection.GetNextTrackPK();

    public int GetCurrentTrackCost() => selection.GetCurrentTrackCost();

    public int GetNextTrackCost() => selection.GetNextTrackCost();

    public bool IsOpen() => selection.IsOpen();

    public void UnlockActiveTrack() => selection.UnlockActiveTrack();

    public void UnlockNextTrack() => selection.UnlockNextTrack();

    /// <summary>Buys a track as <see cref="TrackSelection.BuyTrack"/> does; its tile loses its price badge and lock.</summary>
    public bool BuyTrack(int pk, int price) => selection.BuyTrack(pk, price);

    // A track's price or status changed in the selection: its tile follows.
    private void ShowTrack(int index)
    {
        if (index < 0 || index >= _tracks.Count || !_tracks[index]) return;
        var record = selection.list[index];
        if (record.Cost == 0) _tracks[index].transform.Find("TrackMask/TrackCost")?.gameObject.SetActive(false);
        ShowStatus(_tracks[index], record.TrackStatus);
    }

    private void ShowStatus(GameObject tile, string trackStatus)
    {
        var statusIcon = tile.transform.Find("TrackStatus");
        if (statusIcon is null) return;
        string? icon = trackStatus switch { "Completed" => "Cup", "Close" => "Lock", _ => null };
        statusIcon.gameObject.SetActive(icon is not null);
        string path = services.app?.tracksStatusIconsPath ?? "Sprites/TrackStatus/";
        if (icon is not null && statusIcon.gameObject.GetComponent<Image>() is { } image)
            image.sprite = Resources.Load<Sprite>(path + icon);
    }

    /// <summary>Selects the last free track again, without moving the carousel.</summary>
    public void SwitchToTheLastAvailableTrack()
    {
        scrollRect?.StopMovement();
        selection.SwitchToTheLastAvailableTrack();
    }

    private static T? Find<T>(GameObject root, string path) where T : class =>
        root.transform.Find(path)?.gameObject.GetComponent<T>();
}
