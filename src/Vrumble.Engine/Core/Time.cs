namespace Vrumble.Engine;

/// <summary>The clock as the game sees it. Game time is scaled by <see cref="timeScale"/>; real time is not.</summary>
public static class Time
{
    private static float _timeScale = 1f;
    internal static bool inFixedStep;
    internal static float frameDelta;
    internal static float frameUnscaledDelta;
    internal static double levelLoadTime;
    internal static double scaledTime;
    internal static double unscaledClock;
    internal static double realtime;
    internal static double fixedAccumulator;

    /// <summary>Scaled seconds of the last frame (the fixed step inside a fixed update).</summary>
    public static float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;

    /// <summary>Real seconds of the last frame.</summary>
    public static float unscaledDeltaTime => frameUnscaledDelta;

    /// <summary>Seconds of game time per fixed step.</summary>
    public static float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest game time a single frame may advance (a hitch does not become a jump).</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>The global game speed; 0 pauses game time and fixed steps.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    /// <summary>
    /// While true, game time stands still whatever <see cref="timeScale"/> says, and real time runs on: a
    /// full-screen overlay that owns the screen (an ad) holds it without touching the scale a pause keeps.
    /// </summary>
    public static bool gameClockHeld { get; set; }

    /// <summary>Scaled seconds since start.</summary>
    public static float time => (float)scaledTime;

    /// <summary>Scaled seconds since start, double precision.</summary>
    public static double timeAsDouble => scaledTime;

    /// <summary>Unscaled seconds since start, advanced per frame.</summary>
    public static float unscaledTime => (float)unscaledClock;

    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public static float timeSinceLevelLoad => (float)(scaledTime - levelLoadTime);

    /// <summary>Real seconds since start.</summary>
    public static float realtimeSinceStartup => (float)realtime;

    /// <summary>Real seconds since start, double precision.</summary>
    public static double realtimeSinceStartupAsDouble => realtime;

    /// <summary>Frames run so far.</summary>
    public static int frameCount { get; internal set; }

    /// <summary>Local wall clock.</summary>
    public static DateTime now => Clock.Now();

    /// <summary>UTC wall clock.</summary>
    public static DateTime utcNow => Clock.UtcNow();

    /// <summary>Every clock value a race depends on, so a played-back race starts from the very same clock.</summary>
    public readonly record struct State(double scaledTime, double unscaledClock, double realtime, double fixedAccumulator,
        double levelLoadTime, float timeScale, int frameCount);

    /// <summary>The clock as it stands now.</summary>
    public static State Capture() => new(scaledTime, unscaledClock, realtime, fixedAccumulator, levelLoadTime, _timeScale, frameCount);

    /// <summary>Puts the clock back to a captured state.</summary>
    public static void Restore(State s)
    {
        scaledTime = s.scaledTime;
        unscaledClock = s.unscaledClock;
        realtime = s.realtime;
        fixedAccumulator = s.fixedAccumulator;
        levelLoadTime = s.levelLoadTime;
        timeScale = s.timeScale;
        frameCount = s.frameCount;
    }

    internal static void Advance(double realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        realtime += realDelta;
        float unscaled = (float)Math.Min(realDelta, maximumDeltaTime);
        frameUnscaledDelta = unscaled;
        unscaledClock += unscaled;
        frameDelta = gameClockHeld ? 0f : unscaled * _timeScale;
        scaledTime += frameDelta;
        fixedAccumulator += frameDelta;
        frameCount++;
    }

    internal static void Reset()
    {
        _timeScale = 1f;
        gameClockHeld = false;
        inFixedStep = false;
        frameDelta = frameUnscaledDelta = 0f;
        levelLoadTime = scaledTime = unscaledClock = realtime = fixedAccumulator = 0;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
        frameCount = 0;
    }
}

/// <summary>
/// The date and time the game reads (first-run date, ad pacing, names drawn by time, analytics stamps).
/// In a window it is the system's wall clock; a headless host points it at its own clock, a fixed start
/// date plus the seconds of its manual clock, so a headless run reads the same dates every time.
/// Tests may replace either function.
/// </summary>
public static class Clock
{
    /// <summary>Local date and time.</summary>
    public static Func<DateTime> Now = () => DateTime.Now;

    /// <summary>UTC date and time.</summary>
    public static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    /// <summary>
    /// Follows the host clock from <paramref name="startUtc"/>. The local time is the UTC time: a headless
    /// run has no time zone, so the machine's zone cannot change what it reads.
    /// </summary>
    public static void FollowHostClock(DateTime startUtc)
    {
        var start = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
        UtcNow = () => start.AddSeconds(Time.realtimeSinceStartupAsDouble);
        Now = () => DateTime.SpecifyKind(UtcNow(), DateTimeKind.Local);
    }

    internal static void Reset()
    {
        Now = () => DateTime.Now;
        UtcNow = () => DateTime.UtcNow;
    }
}
