using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The main menu's track carousel: one tile per track of the current mode in a horizontal scroll
/// view; the tile in the middle is the selected track. The selection (the indices and the static
/// track list) stays readable after the menu has closed, because the race reads the track to run,
/// the next track and its price from it.
/// </summary>
public class TrackScrollController : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public const string SingleplayerActiveTrackKey = PlayerPrefsKeys.SingleplayerActiveTrack;
    public const string MultiplayerActiveTrackKey = PlayerPrefsKeys.MultiplayerActiveTrack;

    private const string TracksQuery = "SELECT * FROM Tracks WHERE TrackType=='{0}' AND isActive=1 ORDER BY TrackNumber ASC";

    /// <summary>
    /// The carousel created last. It is destroyed with its scene but stays readable: test it with
    /// <c>is null</c>, not <c>== null</c>, or go through <see cref="Current"/>.
    /// </summary>
    public static TrackScrollController? current;

    public int _activeTrack;
    public int _availableTrack;
    public float distanceBetweenTracks;
    public float startDistance;
    public Sprite? MaskLarge;
    public Prefab? trackTemplate;
    public RectTransform? KickStartBannerScrollContent;
    public ScrollRect? kickStarterScrollRect;
    public List<GameObject> _tracks = new();
    public static List<Tracks> currentTrackMainParams = new();
    public float _normalizePosition;
    public int _stepsNumb;
    public float dragAdder;
    public string? _activeTrackName;

    /// <summary>Plays the carousel's own one-shots until the sound controller takes them over.</summary>
    public AudioSource? interfaceSound;

    /// <summary>Below this speed (reference pixels per second) a released carousel settles on the nearest tile.</summary>
    public float snapSpeed = 350f;

    /// <summary>How fast it settles: the share of the way left that remains after one second.</summary>
    public float snapRemainPerSecond = 0.00002f;

    private ScrollRect? _scrollRect;
    private bool _dragging;
    // A selection made for a race opened without the menu: no scene, no tiles.
    private bool _detached;

    static TrackScrollController() => StaticRegistry.Register("TrackScrollController", () =>
    {
        current = null;
        currentTrackMainParams = new List<Tracks>();
    });

    /// <summary>
    /// The carousel created last. A race opened directly, before any main menu, gets a selection
    /// for the current mode read from the stored settings, without tiles.
    /// </summary>
    public static TrackScrollController Current()
    {
        if (current is not null) return current;
        var holder = new GameObject("TrackScrollController");
        holder.SetActive(false);
        DontDestroyOnLoad(holder);
        var model = holder.AddComponent<TrackScrollController>();
        model._detached = true;
        model.LoadSelection(AppHooks.gameModeName());
        model.Publish();
        return model;
    }

    public ScrollRect? scrollRect => _scrollRect ??= GetComponent<ScrollRect>();

    protected override void Awake() => _scrollRect = GetComponent<ScrollRect>();

    protected override void Start()
    {
        if (current is { _detached: true } model && model.gameObject) Destroy(model.gameObject);
        Publish();
        SetTracks(AppHooks.gameModeName());
    }

    private void Publish()
    {
        current = this;
        AppHooks.activeTrackIndex = () => Current().GetActiveTrack();
    }

    protected override void OnDestroy()
    {
        // The tiles go with the scene; the selection and the track list stay for the race.
        _tracks.Clear();
    }

    // ---------------- building ----------------

    /// <summary>Builds the carousel for the mode "Single" or "Multi", centred on the mode's stored track.</summary>
    public void SetTracks(string gameMode)
    {
        foreach (var tile in _tracks) Destroy(tile);
        _tracks.Clear();

        LoadSelection(gameMode);
        int n = currentTrackMainParams.Count;
        var content = scrollRect?.content;
        if (content is null) return;
        scrollRect!.StopMovement();

        float width = distanceBetweenTracks * Math.Max(n - 1, 0);
        content.sizeDelta = new Vector2(width, 0);
        if (KickStartBannerScrollContent is not null) KickStartBannerScrollContent.sizeDelta = content.sizeDelta;

        string icons = GlobalController.current?.tracksIconsPath ?? "Sprites/Tracks/";
        for (int i = 0; i < n; i++)
        {
            var track = currentTrackMainParams[i];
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
            float selected = ((RectTransform)_tracks[_activeTrack].transform).anchoredPosition.X;
            position.X = startDistance - selected + width * 0.5f;
            content.anchoredPosition = position;
            if (KickStartBannerScrollContent is not null) KickStartBannerScrollContent.anchoredPosition = position;
        }
        SetStartTrack();
    }

    /// <summary>The mode's stored index and track list, without tiles.</summary>
    private void LoadSelection(string gameMode)
    {
        _activeTrackName = gameMode == "Single" ? SingleplayerActiveTrackKey : MultiplayerActiveTrackKey;
        if (PlayerPrefs.HasKey(_activeTrackName))
        {
            _activeTrack = PlayerPrefs.GetInt(_activeTrackName);
        }
        else
        {
            _activeTrack = 0;
            PlayerPrefs.SetInt(_activeTrackName, 0);
        }

        currentTrackMainParams = GameDatabase.Query<Tracks>(TracksQuery, gameMode);

        // The list can have become shorter since the index was stored.
        int clamped = Math.Clamp(_activeTrack, 0, Math.Max(currentTrackMainParams.Count - 1, 0));
        if (clamped != _activeTrack)
        {
            _activeTrack = clamped;
            PlayerPrefs.SetInt(_activeTrackName, clamped);
        }
        _availableTrack = _activeTrack;
    }

    private void SetStartTrack()
    {
        _stepsNumb = Math.Max(currentTrackMainParams.Count - 1, 0);
        // With fewer than two tracks there is nothing to step through; one step then spans the whole (empty) range.
        _normalizePosition = _stepsNumb > 0 ? 1f / _stepsNumb : 1f;
        if (_tracks.Count == 0) return;

        var tile = _tracks[_activeTrack];
        Mark(tile, selected: true, playable: currentTrackMainParams[_activeTrack].Cost == 0);
        if (Device.isTV)
        {
            var mask = Find<Image>(tile, "TrackMask");
            if (mask is not null)
            {
                if (MaskLarge is not null) mask.sprite = MaskLarge;
                if (mask.rectTransform is { } rt) rt.sizeDelta = new Vector2(140, 140);
            }
            TrackScrollHooks.tvSelectTile(tile, mask, true);
        }
        MainMenuController.current?.SetTile(tile, Find<Image>(tile, "TrackMask"));
    }

    /// <summary>The selected tile and its mask (none before the list is built).</summary>
    public (GameObject tile, Image? mask)? SelectedTile() =>
        _activeTrack >= 0 && _activeTrack < _tracks.Count ? (_tracks[_activeTrack], Find<Image>(_tracks[_activeTrack], "TrackMask")) : null;

    /// <summary>Reloads the track list of the current mode without building tiles (the first menu).</summary>
    public static void LoadCurrentTrackmainParams()
    {
        currentTrackMainParams = GameDatabase.Query<Tracks>(TracksQuery, AppHooks.gameModeName());
    }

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
        int n = currentTrackMainParams.Count;
        if (n > 0 && _tracks.Count == n)
        {
            int k = Math.Clamp(GetCurrentOffset(), 0, n - 1);
            if (k != _activeTrack)
            {
                if (_activeTrack >= 0 && _activeTrack < n) Mark(_tracks[_activeTrack], selected: false, playable: false);
                Mark(_tracks[k], selected: true, playable: true);
                _activeTrack = k;
                if (currentTrackMainParams[k].Cost == 0) _availableTrack = k;
                PlayerPrefs.SetInt(_activeTrackName!, _activeTrack);
                TrackScrollHooks.playSound("pickItem004");
                if (Device.isTV) TrackScrollHooks.tvSelectTile(_tracks[k], Find<Image>(_tracks[k], "TrackMask"), false);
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
        var menu = MainMenuController.current;
        if (menu is { keysHeld: false, focus: { } keys })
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

    // ---------------- the selection ----------------

    public int GetTracksCount() => currentTrackMainParams.Count;

    public int GetActiveTrack() => _activeTrack;

    /// <summary>PK of the selected track; −1 when the mode has no tracks.</summary>
    public int GetActiveTrackPK() => TrackAt(_activeTrack)?.PK ?? -1;

    /// <summary>PK of the track after the selected one, −1 when there is none.</summary>
    public int GetNextTrackPK() => TrackAt(_activeTrack + 1)?.PK ?? -1;

    public int GetCurrentTrackCost() => TrackAt(_activeTrack)?.Cost ?? 0;

    /// <summary>Price of the track after the selected one; the caller makes sure it exists.</summary>
    public int GetNextTrackCost() => currentTrackMainParams[_activeTrack + 1].Cost;

    /// <summary>False for a closed track (and when the mode has no tracks).</summary>
    public bool IsOpen() => TrackAt(_activeTrack) is { } track && track.TrackStatus != "Close";

    /// <summary>Makes the selected track free (and open), in memory and in the game database.</summary>
    public void UnlockActiveTrack()
    {
        Unlock(_activeTrack);
        _availableTrack = _activeTrack;
    }

    /// <summary>Makes the track after the selected one free (and open); the race then moves on to it.</summary>
    public void UnlockNextTrack()
    {
        Unlock(_activeTrack + 1);
        _availableTrack = _activeTrack;
    }

    private void Unlock(int index)
    {
        var record = currentTrackMainParams[index];
        GameDatabase.Use(db => db.Execute(
            "UPDATE Tracks SET Cost=0, TrackStatus=CASE TrackStatus WHEN 'Close' THEN 'Open' ELSE TrackStatus END WHERE PK=?", record.PK));
        ShowUnlocked(index);
    }

    /// <summary>
    /// Buys the track <paramref name="pk"/> for the <paramref name="price"/> its offer showed: the stars
    /// and the track (free and open from now on) change in one transaction, which is refused when the
    /// track no longer costs that. False, with the player told on screen, when nothing was bought.
    /// </summary>
    public bool BuyTrack(int pk, int price)
    {
        var app = GlobalController.current;
        int index = currentTrackMainParams.FindIndex(t => t.PK == pk);
        if (app == null || index < 0 || price <= 0) return false;
        var result = app.CommitProgress(new ProgressChange
        {
            stars = -price,
            rows = db => ProgressRows.BuyTrack(db, pk, price),
            what = $"track {pk} bought for {price}",
        });
        if (!result.ok)
        {
            ProgressNotice.Show(result.error == ProgressError.Refused ? ProgressNotice.OfferChanged : ProgressNotice.NotSaved);
            return false;
        }
        ShowUnlocked(index);
        // The selected track bought in the menu, or the next one bought from a race: either way the
        // selected one is the last free track until the race moves on.
        if (index == _activeTrack || index == _activeTrack + 1) _availableTrack = _activeTrack;
        return true;
    }

    // A track paid for: free and open in memory, its price badge and lock gone.
    private void ShowUnlocked(int index)
    {
        var record = currentTrackMainParams[index];
        record.Cost = 0;
        if (record.TrackStatus == "Close") record.TrackStatus = "Open";
        if (index >= 0 && index < _tracks.Count && _tracks[index])
        {
            _tracks[index].transform.Find("TrackMask/TrackCost")?.gameObject.SetActive(false);
            ShowStatus(_tracks[index], record.TrackStatus);
        }
    }

    /// <summary>A track's status stored by a race's result, followed in the carousel's records and tiles.</summary>
    public static void NoteTrackStatus(int pk, string status)
    {
        if (pk <= 0) return;
        int index = currentTrackMainParams.FindIndex(t => t.PK == pk);
        if (index < 0) return;
        var record = currentTrackMainParams[index];
        // Opening never closes again, nor undoes a completed track.
        if (status == "Open" && record.TrackStatus != "Close") return;
        record.TrackStatus = status;
        if (current is { } carousel && index < carousel._tracks.Count && carousel._tracks[index]) ShowStatus(carousel._tracks[index], status);
    }

    private static void ShowStatus(GameObject tile, string trackStatus)
    {
        var statusIcon = tile.transform.Find("TrackStatus");
        if (statusIcon is null) return;
        string? icon = trackStatus switch { "Completed" => "Cup", "Close" => "Lock", _ => null };
        statusIcon.gameObject.SetActive(icon is not null);
        string path = GlobalController.current?.tracksStatusIconsPath ?? "Sprites/TrackStatus/";
        if (icon is not null && statusIcon.gameObject.GetComponent<Image>() is { } image)
            image.sprite = Resources.Load<Sprite>(path + icon);
    }

    /// <summary>Selects the next track (after the menu has closed: the tiles are not touched).</summary>
    public void SwitchToNextTrack()
    {
        _activeTrack++;
        _availableTrack++;
        PlayerPrefs.SetInt(_activeTrackName!, _activeTrack);
    }

    /// <summary>Selects the last free track again, without moving the carousel.</summary>
    public void SwitchToTheLastAvailableTrack()
    {
        scrollRect?.StopMovement();
        _activeTrack = _availableTrack;
        PlayerPrefs.SetInt(_activeTrackName!, _activeTrack);
    }

    private static Tracks? TrackAt(int index) =>
        index >= 0 && index < currentTrackMainParams.Count ? currentTrackMainParams[index] : null;

    private static T? Find<T>(GameObject root, string path) where T : class =>
        root.transform.Find(path)?.gameObject.GetComponent<T>();
}
