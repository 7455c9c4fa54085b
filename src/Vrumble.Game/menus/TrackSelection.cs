using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The tracks of a mode and the one selected: what the carousel shows and what the race runs, the
/// next track and its price. The list is read from the game database when a mode's list is needed
/// (the menus read it afresh when they open) and kept current by the writes that change it, so the
/// race after the menu has closed reads the same selection without asking the database again.
/// </summary>
public sealed class TrackSelection
{
    public const string SingleplayerActiveTrackKey = PlayerPrefsKeys.SingleplayerActiveTrack;
    public const string MultiplayerActiveTrackKey = PlayerPrefsKeys.MultiplayerActiveTrack;

    private const string TracksQuery = "SELECT * FROM Tracks WHERE TrackType=='{0}' AND isActive=1 ORDER BY TrackNumber ASC";

    private readonly GameServices _services;

    /// <summary>The mode the list was read for; null until it has been read.</summary>
    public string? mode { get; private set; }

    /// <summary>The active tracks of <see cref="mode"/>, by track number.</summary>
    public List<Tracks> list { get; set; } = new();

    /// <summary>The selected track's index, from 0.</summary>
    public int activeTrack;

    /// <summary>The last free track at or before the selection: the one a priced selection falls back to.</summary>
    public int availableTrack;

    /// <summary>The stored key of the mode's selection.</summary>
    public string activeTrackKey => mode == "Multi" ? MultiplayerActiveTrackKey : SingleplayerActiveTrackKey;

    /// <summary>Tells the screen showing the list that a track's price or status changed (its index).</summary>
    public event Action<int>? trackChanged;

    internal TrackSelection(GameServices services) => _services = services;

    /// <summary>The list and selection of the current game mode, read when that mode's list has not been read yet.</summary>
    public TrackSelection Ensure()
    {
        if (mode != _services.settings.gameModeName) Load(_services.settings.gameModeName);
        return this;
    }

    /// <summary>
    /// Reads the mode's tracks and its stored selection (clamped to the list); the carousel also stores
    /// the first track as the selection when none is stored yet (<paramref name="storeDefault"/>).
    /// </summary>
    public void Load(string gameMode, bool storeDefault = false)
    {
        mode = gameMode == "Multi" ? "Multi" : "Single";
        list = GameDatabase.Query<Tracks>(TracksQuery, mode);
        if (PlayerPrefs.HasKey(activeTrackKey)) activeTrack = PlayerPrefs.GetInt(activeTrackKey);
        else
        {
            activeTrack = 0;
            if (storeDefault) PlayerPrefs.SetInt(activeTrackKey, 0);
        }
        // The list can have become shorter since the index was stored.
        int clamped = Math.Clamp(activeTrack, 0, Math.Max(list.Count - 1, 0));
        if (clamped != activeTrack)
        {
            activeTrack = clamped;
            PlayerPrefs.SetInt(activeTrackKey, clamped);
        }
        availableTrack = activeTrack;
    }

    /// <summary>Makes track <paramref name="index"/> the selected one and stores it.</summary>
    public void Select(int index)
    {
        activeTrack = index;
        if (TrackAt(index) is { Cost: 0 }) availableTrack = index;
        PlayerPrefs.SetInt(activeTrackKey, activeTrack);
    }

    public int GetTracksCount() => list.Count;

    public int GetActiveTrack() => activeTrack;

    /// <summary>PK of the selected track; −1 when the mode has no tracks.</summary>
    public int GetActiveTrackPK() => TrackAt(activeTrack)?.PK ?? -1;

    /// <summary>PK of the track after the selected one, −1 when there is none.</summary>
    public int GetNextTrackPK() => TrackAt(activeTrack + 1)?.PK ?? -1;

    public int GetCurrentTrackCost() => TrackAt(activeTrack)?.Cost ?? 0;

    /// <summary>Price of the track after the selected one; the caller makes sure it exists.</summary>
    public int GetNextTrackCost() => list[activeTrack + 1].Cost;

    /// <summary>False for a closed track (and when the mode has no tracks).</summary>
    public bool IsOpen() => TrackAt(activeTrack) is { } track && track.TrackStatus != "Close";

    /// <summary>Makes the selected track free (and open), in memory and in the game database.</summary>
    public void UnlockActiveTrack()
    {
        Unlock(activeTrack);
        availableTrack = activeTrack;
    }

    /// <summary>Makes the track after the selected one free (and open); the race then moves on to it.</summary>
    public void UnlockNextTrack()
    {
        Unlock(activeTrack + 1);
        availableTrack = activeTrack;
    }

    private void Unlock(int index)
    {
        var record = list[index];
        GameDatabase.Use(db => db.Execute(
            "UPDATE Tracks SET Cost=0, TrackStatus=CASE TrackStatus WHEN 'Close' THEN 'Open' ELSE TrackStatus END WHERE PK=?", record.PK));
        MarkUnlocked(index);
    }

    /// <summary>
    /// Buys the track <paramref name="pk"/> for the <paramref name="price"/> its offer showed: the stars
    /// and the track (free and open from now on) change in one transaction, which is refused when the
    /// track no longer costs that. False, with the player told on screen, when nothing was bought.
    /// </summary>
    public bool BuyTrack(int pk, int price)
    {
        var app = _services.app;
        int index = list.FindIndex(t => t.PK == pk);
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
        MarkUnlocked(index);
        // The selected track bought in the menu, or the next one bought from a race: either way the
        // selected one is the last free track until the race moves on.
        if (index == activeTrack || index == activeTrack + 1) availableTrack = activeTrack;
        return true;
    }

    // A track paid for: free and open from now on.
    private void MarkUnlocked(int index)
    {
        var record = list[index];
        record.Cost = 0;
        if (record.TrackStatus == "Close") record.TrackStatus = "Open";
        trackChanged?.Invoke(index);
    }

    /// <summary>A track's status stored by a race's result, followed in the list.</summary>
    public void NoteTrackStatus(int pk, string status)
    {
        if (pk <= 0) return;
        int index = list.FindIndex(t => t.PK == pk);
        if (index < 0) return;
        var record = list[index];
        // Opening never closes again, nor undoes a completed track.
        if (status == "Open" && record.TrackStatus != "Close") return;
        record.TrackStatus = status;
        trackChanged?.Invoke(index);
    }

    /// <summary>Selects the next track (the race moving on).</summary>
    public void SwitchToNextTrack()
    {
        activeTrack++;
        availableTrack++;
        PlayerPrefs.SetInt(activeTrackKey, activeTrack);
    }

    /// <summary>Selects the last free track again.</summary>
    public void SwitchToTheLastAvailableTrack()
    {
        activeTrack = availableTrack;
        PlayerPrefs.SetInt(activeTrackKey, activeTrack);
    }

    public Tracks? TrackAt(int index) => index >= 0 && index < list.Count ? list[index] : null;
}
