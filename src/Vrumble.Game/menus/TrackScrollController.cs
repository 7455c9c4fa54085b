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
        string status = GlobalController.current?.tracksStatusIconsPath ?? "Sprites/TrackStatus/";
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

            var statusIcon = tile.transform.Find("TrackStatus");
            if (statusIcon is not null)
            {
                string? icon = track.TrackStatus switch { "Completed" => "Cup", "Close" => "Lock", _ => null };
                statusIcon.gameObject.SetActive(icon is not null);
                if (icon is not null && statusIcon.gameObject.GetComponent<Image>() is { } image)
                    image.sprite = Resources.Load<Sprite>(status + icon);
            }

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
    }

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
        if (Input.GetKeyDown(KeyCode.LeftArrow)) Scroll(-1);
        if (Input.GetKeyDown(KeyCode.RightArrow)) Scroll(1);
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

    /// <summary>Makes the selected track free, in memory and in the game database.</summary>
    public void UnlockActiveTrack()
    {
        Unlock(_activeTrack);
        _availableTrack = _activeTrack;
    }

    /// <summary>Makes the track after the selected one free; the race then moves on to it.</summary>
    public void UnlockNextTrack()
    {
        Unlock(_activeTrack + 1);
        _availableTrack = _activeTrack;
    }

    private void Unlock(int index)
    {
        if (index >= 0 && index < _tracks.Count && _tracks[index])
            _tracks[index].transform.Find("TrackMask/TrackCost")?.gameObject.SetActive(false);
        var record = currentTrackMainParams[index];
        record.Cost = 0;
        GameDatabase.Update(record);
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
