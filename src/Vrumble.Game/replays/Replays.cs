using System.Globalization;
using System.Reflection;
using System.Text.Json.Nodes;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// Records every race into the data folder's "replays" folder and plays one back (<c>--replay FILE</c>).
/// A recording holds what decides the race (build, seed, clock, track, mode, both cars, the competition so
/// far, the keys, the help cards still to show, the remote difficulty) and every frame's input and real
/// step, from the frame after the race scene was built to the frame its result window opened. Playback runs
/// in a scratch data folder (see the command line), so it shows the result but moves no stars the player has.
/// </summary>
public sealed class Replays
{
    /// <summary>How many automatic recordings are kept; saved ones are not counted.</summary>
    public const int Kept = 20;
    public const string FolderName = "replays";
    public const string AutoPrefix = "race-";
    public const string SavedPrefix = "saved-";
    /// <summary>Exit codes of a playback: the file was refused, or the race ended otherwise than recorded.</summary>
    public const int RefusedExitCode = 4, DiffersExitCode = 5;

    private readonly GameServices _services;
    private Recorder? _recorder;
    private Playback? _playback;

    internal Replays(GameServices services) => _services = services;

    /// <summary>The build the recordings belong to: the game's version and an id of the race code and content.</summary>
    public static string build => _build ??= Application.version + "+" + BuildId();
    private static string? _build;

    private static string BuildId()
    {
        // Deterministic builds give the same module id for the same code, and a new one for any change.
        var game = typeof(Replays).Assembly.ManifestModule.ModuleVersionId;
        var engine = typeof(GameHost).Assembly.ManifestModule.ModuleVersionId;
        var info = typeof(Replays).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
        // The tracks, bots and item waves come from the shipped database: a change there changes races too.
        string content = "";
        try
        {
            var pristine = Path.Combine(Application.streamingAssetsPath, GameDatabase.FileName.TrimStart('/'));
            if (File.Exists(pristine)) content = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(pristine)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var text = $"{game:N}{engine:N}{StartupScenes.CurrentGameVersion}{info}{content}";
        var digest = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text));
        return Convert.ToHexString(digest, 0, 6).ToLowerInvariant();
    }

    public static string folder => Path.Combine(Application.persistentDataPath, FolderName);

    /// <summary>The last automatic recording written this run (what "Save replay" keeps), or null.</summary>
    public string? lastRecording { get; private set; }

    /// <summary>True when this run plays a recording back.</summary>
    public bool playing => _playback is not null;

    /// <summary>The replay file the command line asked to play, or null.</summary>
    public static string? requestedFile => GameHost.current?.options.replayFile;

    /// <summary>How the played-back race compared with the recording, once it ended (null until then).</summary>
    public string? playbackVerdict { get; private set; }

    // ----- playback set-up -----

    /// <summary>
    /// Reads the requested replay at start. False (with the reason logged, the exit code set and, headless,
    /// the run ended) when it is refused; <paramref name="reason"/> is what to show.
    /// </summary>
    public bool BeginPlayback(string path, out ReplayRefused? refused)
    {
        try
        {
            var file = ReplayFile.Load(path, build);
            if (file.header["slots"] is not JsonArray { Count: 2 } || file.header["clock"] is not JsonObject)
                throw new ReplayRefused("the replay's header is incomplete");
            _playback = new Playback(file, Path.GetFileName(path));
            Debug.Log($"Replay: playing {Path.GetFileName(path)} ({file.frameCount} frames, track {Int(file.header, "trackNumber")}, {(Int(file.header, "mode") == 1 ? "two players" : "one player")})");
            refused = null;
            return true;
        }
        catch (ReplayRefused e)
        {
            refused = e;
            Debug.LogError($"Replay refused: {Path.GetFileName(path)}: {e.Message}");
            Application.exitCode = RefusedExitCode;
            if (GameHost.current is Vrumble.Engine.Backends.Headless.HeadlessHost) Application.Quit();
            return false;
        }
    }

    // ----- the race controller's calls -----

    /// <summary>The race scene was just built (end of the frame before its first).</summary>
    public void RaceBuilt(GameController race)
    {
        var host = GameHost.current;
        if (host is null) return;
        if (_playback is { } p)
        {
            if (p.started) return;
            p.started = true;
            p.race = race;
            var h = p.file.header;
            Time.Restore(ReadClock((JsonObject)h["clock"]!));
            Rng.InitState(Int(h, "seed"));
            Input.Prime(p.file.prime.Fill);
            InputBindings.UseForThisRun(ReadKeys(h["keys"] as JsonObject));
            p.ListenToEvents();
            host.frameFeed = p;
            return;
        }
        // The race draws from its own stream, seeded from the shared one, so that the recording can seed it again.
        int seed = Rng.Range(int.MinValue, int.MaxValue);
        Rng.InitState(seed);
        var rec = new Recorder(race, seed, Time.Capture(), ReplayInput.FromCurrent());
        rec.ListenToEvents();
        _recorder?.Stop();
        _recorder = rec;
        host.frameRecorder = rec;
    }

    /// <summary>The race is about to read its track and cars: a recording notes them, a playback puts the recorded ones in place.</summary>
    public void RaceStarting(GameController race)
    {
        if (_playback is { race: var pr } p && pr == race) ApplyState(p.file.header);
        else if (_recorder is { race: var rr } r && rr == race) CaptureState(r.file.header, r.seed, r.clock);
    }

    /// <summary>The result window opened: the recording is complete (written now), or the playback is judged.</summary>
    public void ResultShown(GameController race)
    {
        if (_playback is { race: var pr } p && pr == race)
        {
            FinishPlayback(p, race);
            return;
        }
        if (_recorder is not { } r || r.race != race) return;
        r.Stop();
        _recorder = null;
        r.file.end = Outcome(race, r.events);
        Write(r.file);
    }

    /// <summary>The race scene closes: a race left before its result is not kept.</summary>
    public void RaceClosed(GameController race)
    {
        if (_recorder is { } r && r.race == race)
        {
            r.Stop();
            _recorder = null;
        }
        if (_playback is { } p && p.race == race) p.StopListening();
    }

    // ----- what decides a race -----

    private static string[] SlotNames(int mode) => mode != 0 ? ["Player1Multi", "Player2Multi"] : ["Player1Single", "BotSingle"];

    private void CaptureState(JsonObject h, int seed, Time.State clock)
    {
        var app = _services.app;
        var tracks = _services.tracks;
        int mode = _services.settings.gameMode;
        tracks.Load(_services.settings.gameModeName);
        h["build"] = build;
        h["recordedAt"] = Time.utcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
        h["seed"] = seed;
        h["clock"] = WriteClock(clock);
        h["mode"] = mode;
        h["trackIndex"] = tracks.GetActiveTrack();
        h["trackPK"] = tracks.GetActiveTrackPK();
        h["trackNumber"] = tracks.GetActiveTrack() + 1;
        h["bonusPK"] = app?.GetBonusLevelPK() ?? 0;
        h["balance"] = app?.GetStarsNumber() ?? 0;
        h["wins"] = app?.sinlePlayerWinsNumb ?? 0;
        h["raced"] = app?.sinlePlayerCurrentTrackNumb ?? 0;
        h["competitionStars"] = app?.sinlePlayerCompetitionStarsNumb ?? 0;
        h["competitionEnded"] = app?.isCompetitionEnd ?? false;
        h["multiWins1"] = app?.multiplayerPlayer1WinNumb ?? 0;
        h["multiWins2"] = app?.multiplayerPlayer2WinNumb ?? 0;
        h["firstStart"] = app?.firstStart ?? false;
        h["diffSpeed"] = PlayerPrefs.GetFloat(PlayerPrefsKeys.analyticDiffSpeed, 1f);
        h["diffHp"] = PlayerPrefs.GetFloat(PlayerPrefsKeys.analyticDiffHp, 1f);
        h["tv"] = Device.isTV;
        h["namePlayer"] = choiceOpponent.namePlayer;
        h["nameBot"] = choiceOpponent.nameBot;
        h["multiName1"] = _services.settings.MultiName(1);
        h["multiName2"] = _services.settings.MultiName(2);
        var help = new JsonArray();
        foreach (var entry in GameController.HelpTable)
            if (PlayerPrefs.HasKey(entry.flag)) help.Add(entry.flag);
        h["helpSeen"] = help;
        var keys = new JsonObject();
        foreach (var (action, key) in InputBindings.Snapshot()) keys[action.ToString()] = key.ToString();
        h["keys"] = keys;
        var slots = new JsonArray();
        var store = PlayersSkinsController.current;
        foreach (var name in SlotNames(mode))
        {
            var s = new JsonObject { ["slot"] = name };
            if (store != null && store.playersSkinsList.TryGetValue(name, out var p))
            {
                s["carType"] = p.activeCarType;
                s["ability"] = p.carAbility;
                s["power"] = p.carAbilityParams.CarAbilityPower;
                s["cooldown"] = p.carAbilityParams.CarAbilityCooldown;
                s["hp"] = p.carAbilityParams.CarHP;
                if (p.activeCarType != null && p.carParamsList != null && p.carParamsList.TryGetValue(p.activeCarType, out var parts))
                {
                    s["body"] = parts.Body;
                    s["wheel"] = parts.Weel;
                }
            }
            slots.Add(s);
        }
        h["slots"] = slots;
    }

    private void ApplyState(JsonObject h)
    {
        var app = _services.app;
        int mode = Int(h, "mode") == 1 ? 1 : 0;
        _services.settings.gameMode = mode;
        var tracks = _services.tracks;
        tracks.Load(_services.settings.gameModeName);
        int pk = Int(h, "trackPK");
        int index = tracks.list.FindIndex(t => t.PK == pk);
        if (index < 0) Debug.LogWarning($"Replay: track {pk} is not among this build's tracks");
        tracks.Select(index < 0 ? Int(h, "trackIndex") : index);
        if (app != null)
        {
            int bonus = Int(h, "bonusPK");
            if (app.GetBonusLevelPK() != bonus) app.SetBonusLevel(bonus);
            int balance = Int(h, "balance");
            int delta = balance - app.GetStarsNumber();
            if (delta != 0 && !app.CommitProgress(delta).ok) Debug.LogWarning("Replay: the recorded balance could not be set up");
            app.sinlePlayerWinsNumb = Int(h, "wins");
            app.sinlePlayerCurrentTrackNumb = Int(h, "raced");
            app.sinlePlayerCompetitionStarsNumb = Int(h, "competitionStars");
            app.isCompetitionEnd = Bool(h, "competitionEnded");
            app.multiplayerPlayer1WinNumb = Int(h, "multiWins1");
            app.multiplayerPlayer2WinNumb = Int(h, "multiWins2");
            app.firstStart = Bool(h, "firstStart");
        }
        PlayerPrefs.SetFloat(PlayerPrefsKeys.analyticDiffSpeed, Float(h, "diffSpeed", 1f));
        PlayerPrefs.SetFloat(PlayerPrefsKeys.analyticDiffHp, Float(h, "diffHp", 1f));
        choiceOpponent.namePlayer = Str(h, "namePlayer");
        choiceOpponent.nameBot = Str(h, "nameBot");
        _services.settings.SetMultiName(1, Str(h, "multiName1"));
        _services.settings.SetMultiName(2, Str(h, "multiName2"));
        // Watched again, not raced: the pair's record shows but does not move.
        _services.rivalry.counting = false;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        if (h["helpSeen"] is JsonArray help)
            foreach (var f in help) if (f?.GetValueKind() == System.Text.Json.JsonValueKind.String) seen.Add((string)f!);
        foreach (var entry in GameController.HelpTable)
        {
            if (seen.Contains(entry.flag)) PlayerPrefs.SetInt(entry.flag, 1);
            else PlayerPrefs.DeleteKey(entry.flag);
        }
        var store = PlayersSkinsController.current;
        if (store != null && h["slots"] is JsonArray slots)
        {
            foreach (var node in slots)
            {
                if (node is not JsonObject s) continue;
                string name = Str(s, "slot");
                if (!store.playersSkinsList.TryGetValue(name, out var p)) continue;
                string carType = Str(s, "carType");
                if (carType.Length == 0) continue;
                p.activeCarType = carType;
                p.carAbility = Str(s, "ability");
                p.carAbilityParams = new carAbilityParams
                {
                    CarAbilityPower = Float(s, "power", 0f), CarAbilityCooldown = Float(s, "cooldown", 0f), CarHP = Float(s, "hp", 0f),
                };
                // A copy: the playback must not change what the garage shows.
                var cars = new OrderedDictionary<string, PlayersSkinsController.carParams>(StringComparer.Ordinal);
                if (p.carParamsList != null) foreach (var kv in p.carParamsList) cars[kv.Key] = kv.Value;
                cars[carType] = new PlayersSkinsController.carParams(Str(s, "body"), Str(s, "wheel"));
                p.carParamsList = cars;
                store.playersSkinsList[name] = p;
            }
        }
    }

    private static JsonObject Outcome(GameController race, List<string> events)
    {
        var result = race.result;
        var ev = new JsonArray();
        foreach (var e in events) ev.Add(e);
        return new JsonObject
        {
            ["winner"] = race.raceWinner == race.PlayerA ? "first" : "second",
            ["raceStars"] = result?.raceStars ?? 0,
            ["paidStars"] = result?.paidStars ?? 0,
            ["balance"] = result?.balance ?? 0,
            ["wins"] = result?.wins ?? 0,
            ["losses"] = result?.losses ?? 0,
            ["competition"] = race.competitionTextKey,
            ["events"] = ev,
        };
    }

    /// <summary>One line saying how a race ended, the same for the recording and the playback.</summary>
    public static string Summary(JsonObject end)
    {
        int events = end["events"] is JsonArray a ? a.Count : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"{Str(end, "winner")} car won, {Int(end, "raceStars")} stars collected, {Int(end, "paidStars")} paid, balance {Int(end, "balance")}, {events} events");
    }

    private void FinishPlayback(Playback p, GameController race)
    {
        p.StopListening();
        if (GameHost.current is { } host && ReferenceEquals(host.frameFeed, p)) host.frameFeed = null;
        var now = Outcome(race, p.events);
        bool same = JsonNode.DeepEquals(now, p.file.end);
        string line = same
            ? $"Replay finished: {Summary(now)} — the same as recorded"
            : $"Replay finished: {Summary(now)} — the recording ended: {Summary(p.file.end)}";
        End(p, same, line);
    }

    private void End(Playback p, bool same, string line)
    {
        if (p.ended) return;
        p.ended = true;
        playbackVerdict = line;
        if (same) Debug.Log(line);
        else Debug.LogError(line);
        Application.exitCode = same ? 0 : DiffersExitCode;
        ReplayBanner.Show(same ? ReplayBanner.Same : ReplayBanner.Differs);
        if (GameHost.current is Vrumble.Engine.Backends.Headless.HeadlessHost) Application.Quit();
    }

    /// <summary>Seconds start-up may take to reach the recorded race before the playback gives up.</summary>
    public const double StartLimitSeconds = 120;

    /// <summary>Called every frame of a playback: a race that never starts (start-up failed) ends it rather than hanging.</summary>
    internal void Watch()
    {
        if (_playback is { started: false, ended: false } p && Time.realtimeSinceStartupAsDouble > StartLimitSeconds)
            End(p, false, $"Replay finished: the race never started (start-up did not reach it in {StartLimitSeconds} s)");
    }

    internal void FeedRanOut(Playback p)
    {
        if (p.ended) return;
        End(p, false, $"Replay finished: the race had not ended when the recording did ({p.file.frameCount} frames) — the recording ended: {Summary(p.file.end)}");
    }

    // ----- files -----

    private void Write(ReplayFile file)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string stamp = Time.utcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            string path = Path.Combine(folder, AutoPrefix + stamp + ReplayFile.Extension);
            for (int n = 2; File.Exists(path); n++)
                path = Path.Combine(folder, AutoPrefix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture) + ReplayFile.Extension);
            file.Save(path);
            lastRecording = path;
            Debug.Log($"Replay recorded: {Path.GetFileName(path)} ({new FileInfo(path).Length} bytes, {file.frameCount} frames)");
            Prune(Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lastRecording = null;
            Debug.LogWarning("Replay: the race could not be recorded: " + e.Message);
        }
    }

    /// <summary>Keeps the newest <see cref="Kept"/> automatic recordings; saved ones are never removed.</summary>
    public static void Prune(string? justWritten = null)
    {
        var auto = Directory.EnumerateFiles(folder, AutoPrefix + "*" + ReplayFile.Extension)
            .Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToList();
        // Names sort by the time in them; a clock set back must not make the race just recorded the "oldest".
        if (justWritten is not null && auto.Remove(justWritten)) auto.Add(justWritten);
        for (int i = 0; i < auto.Count - Kept; i++)
        {
            try { File.Delete(Path.Combine(folder, auto[i])); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"Replay: could not remove the old recording {auto[i]}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// "Save replay": keeps the last race's recording under a name of its own, which pruning leaves alone.
    /// The saved file's name, or null with <paramref name="error"/> saying why.
    /// </summary>
    public string? SaveLast(out string error)
    {
        error = "";
        if (lastRecording is null || !File.Exists(lastRecording))
        {
            error = "no recording of this race";
            return null;
        }
        string name = SavedPrefix + Path.GetFileName(lastRecording)[AutoPrefix.Length..];
        string target = Path.Combine(folder, name);
        if (File.Exists(target)) return name;
        string tmp = target + ".tmp";
        try
        {
            File.Copy(lastRecording, tmp, overwrite: true);
            File.Move(tmp, target);
            Debug.Log("Replay saved: " + name);
            return name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception) { }
            error = e.Message;
            Debug.LogWarning($"Replay: could not save {name}: {e.Message}");
            return null;
        }
    }

    // ----- values -----

    private static JsonObject WriteClock(Time.State c) => new()
    {
        ["scaled"] = c.scaledTime, ["unscaled"] = c.unscaledClock, ["real"] = c.realtime, ["fixed"] = c.fixedAccumulator,
        ["levelLoad"] = c.levelLoadTime, ["timeScale"] = c.timeScale, ["frame"] = c.frameCount,
    };

    private static Time.State ReadClock(JsonObject o)
    {
        double D(string k) => o[k] is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) && d >= 0 ? d : 0;
        float scale = (float)D("timeScale");
        return new Time.State(D("scaled"), D("unscaled"), D("real"), D("fixed"), D("levelLoad"), scale, (int)Math.Min(D("frame"), int.MaxValue));
    }

    private static Dictionary<InputAction, KeyCode> ReadKeys(JsonObject? o)
    {
        var keys = new Dictionary<InputAction, KeyCode>();
        if (o is null) return InputBindings.Snapshot();
        foreach (var (name, node) in o)
            if (Enum.TryParse<InputAction>(name, out var a) && node is JsonValue v && v.TryGetValue<string>(out var s)
                && Enum.TryParse<KeyCode>(s, out var k) && Enum.IsDefined(k))
                keys[a] = k;
        return keys;
    }

    internal static int Int(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<int>(out var i) ? i : 0;
    private static bool Bool(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<bool>(out var b) && b;
    private static float Float(JsonObject o, string key, float fallback) =>
        o[key] is JsonValue v && v.TryGetValue<float>(out var f) && float.IsFinite(f) ? f : fallback;
    internal static string Str(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    // ----- recording and playback -----

    internal abstract class EventListener
    {
        public readonly List<string> events = new();
        private Action<string, float?>? _handler;

        public void ListenToEvents()
        {
            _handler = (text, _) => events.Add(text);
            Analytics.designEventSent += _handler;
        }

        public void StopListening()
        {
            if (_handler is not null) Analytics.designEventSent -= _handler;
            _handler = null;
        }
    }

    private sealed class Recorder : EventListener, IFrameRecorder
    {
        public readonly GameController race;
        public readonly int seed;
        public readonly Time.State clock;
        public readonly ReplayFile file = new();
        private readonly ReplayInput _scratch = new();

        public Recorder(GameController race, int seed, Time.State clock, ReplayInput prime)
        {
            this.race = race;
            this.seed = seed;
            this.clock = clock;
            file.prime = prime;
            // Two minutes of frames before a list grows: a race frame allocates nothing.
            file.inputs.Capacity = file.deltas.Capacity = file.held.Capacity = 120 * 60;
        }

        public void Record(Input.Frame frame, double delta, bool clockHeld)
        {
            if (file.frameCount >= ReplayFile.MaxFrames) { Stop(); return; }
            _scratch.Read(frame);
            // Unchanged input is kept once (and costs nothing); the runs on disk fold it anyway.
            file.inputs.Add(file.inputs.Count > 0 && file.inputs[^1].Equals(_scratch) ? file.inputs[^1] : _scratch.Clone());
            file.deltas.Add(delta);
            file.held.Add(clockHeld);
        }

        public void Stop()
        {
            StopListening();
            if (GameHost.current is { } host && ReferenceEquals(host.frameRecorder, this)) host.frameRecorder = null;
        }
    }

    internal sealed class Playback : EventListener, IFrameFeed
    {
        public readonly ReplayFile file;
        public readonly string name;
        public GameController? race;
        public bool started, ended;
        private int _next = -1;

        public Playback(ReplayFile file, string name)
        {
            this.file = file;
            this.name = name;
        }

        public bool Next(out double delta, out bool clockHeld)
        {
            _next++;
            if (_next >= file.frameCount)
            {
                delta = 0;
                clockHeld = false;
                GameServices.current.replays.FeedRanOut(this);
                return false;
            }
            delta = file.deltas[_next];
            clockHeld = file.held[_next];
            return true;
        }

        public void Fill(Input.Frame frame)
        {
            file.inputs[_next].Fill(frame);
            if (!file.held[_next]) return;
            // Clicks under an overlay went to the overlay (its close button); here nothing covers the race.
            frame.SetKey(KeyCode.Mouse0, false);
            frame.SetKey(KeyCode.Mouse1, false);
            frame.SetKey(KeyCode.Mouse2, false);
        }
    }
}
