using System.Collections;
using System.Globalization;
using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The computer driver of <c>PlayerB</c> in a single race. It takes its character from the track's bot row,
/// scaled by the remote difficulty, and then either changes lane at random or weighs its lane sensors and
/// heads for the better lane. It steers only through the car's own lane requests, so it obeys the same limits
/// as a person.
/// </summary>
public class Bot : Behaviour
{
    /// <summary>Given by the builder.</summary>
    public GameServices services = GameServices.current;

    public const string RandomType = "Random";

    public static Bot? current;

    static Bot() => StaticRegistry.Register("Bot", () => current = null);

    // ----- set by the scene -----

    public Player botPlayer = null!;

    /// <summary>Rows of lane sensors ahead of the car; entry k watches lane k + 1. Only the first two rows steer.</summary>
    public Locator[] InnerLocators = [], Near1OuterLocators = [], Near2OuterLocators = [], FarOuterLocators = [];

    // ----- run state -----

    /// <summary>Seconds between random moves, or frames (at 60 per second) between looks at the sensors.</summary>
    public float botResponsDelay;

    /// <summary>The last decision: −1 down, 0 stay, 1 up.</summary>
    public short moveDirection;

    /// <summary>The bot row in force, once set up.</summary>
    public Bots? botParams { get; private set; }

    private WaitForSeconds? _wait;
    private float _waitSeconds = float.NaN;

    private static GameController? race => GameController.current;

    protected override void Start()
    {
        if (GameController.openAsMenu) return;
        current = this;
        // The sensor rows are laid out relative to this object; put them in front of the car.
        var p = transform.position;
        transform.position = new Vector3(botPlayer.transform.position.X, p.Y, p.Z);
        SetBotParams();
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    /// <summary>Loads the track's bot row, starts the matching driving routine and scales delay and hit points.</summary>
    public void SetBotParams()
    {
        var gc = race ?? throw new InvalidOperationException("the bot needs the race controller");
        Bots row;
        using (var db = GameDatabase.Open())
        {
            row = db.SelectFirst<Bots>("SELECT * FROM Bots WHERE PK={0}", gc.currentTrackMainParams.Bot);
            StartCoroutine(row.BotType == RandomType ? RandomBot() : BotRespons());
        }
        botParams = row;
        float speed = SpeedFactor(), hp = HpFactor();
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"botResponsDelay:{row.BotDelay} SpeedCar:{speed} Hp{hp}"));
        botResponsDelay = row.BotDelay * hp;
        botPlayer.SetCarHP(row.BotHP * hp);
    }

    /// <summary>The remote speed factor; it only reaches the log line.</summary>
    public float SpeedFactor() =>
        services.app?.analyticDifficulty?.getSpeedCar() ?? PlayerPrefs.GetFloat(PlayerPrefsKeys.analyticDiffSpeed, 1f);

    /// <summary>The remote hit-point factor: it scales both the bot's hit points and its delay.</summary>
    public float HpFactor() =>
        services.app?.analyticDifficulty?.getHpCar() ?? PlayerPrefs.GetFloat(PlayerPrefsKeys.analyticDiffHp, 1f);

    /// <summary>True when a decision may be taken now; otherwise the turn is skipped.</summary>
    public bool CanDecide() =>
        race is { isGameOver: false, grindingInitializer: "", startPause: false }
        && botPlayer != null && !botPlayer.isMoving && !botPlayer.frozen;

    /// <summary>Changes lane at random every <see cref="botResponsDelay"/> seconds; never looks at the road.</summary>
    public IEnumerator RandomBot()
    {
        while (true)
        {
            if (CanDecide())
            {
                if (Rng.Range(0, 2) == 1) botPlayer.MoveDown();
                else botPlayer.MoveUp();
            }
            yield return Wait(botResponsDelay);
        }
    }

    /// <summary>Looks at the sensors every <see cref="botResponsDelay"/> frames and moves towards the better lane.</summary>
    public IEnumerator BotRespons()
    {
        while (true)
        {
            // The delay counts frames at 60 per second, so the reaction follows the frame rate.
            yield return Wait(60f * Time.deltaTime * botResponsDelay);
            if (!CanDecide()) continue;
            moveDirection = Decide(botPlayer.currentLine);
            Move(moveDirection);
        }
    }

    /// <summary>
    /// The lane choice from the inner and first near row: the near sensor of the own lane against the inner and
    /// near sensors of the neighbours, leaning a tenth towards the far side. On lane 1 a tie moves up, elsewhere
    /// a tie stays; on any lane but 1 to 3 the bot stays.
    /// </summary>
    public short Decide(int currentLine)
    {
        var I = InnerLocators;
        var N = Near1OuterLocators;
        switch (currentLine)
        {
            case 3:
                return N[2].linePriority - (N[0].linePriority + I[0].linePriority) / 10f < N[1].linePriority + I[1].linePriority ? (short)-1 : (short)0;
            case 2:
            {
                float low = N[0].linePriority + I[0].linePriority;
                float high = N[2].linePriority + I[2].linePriority;
                float own = N[1].linePriority;
                if (low >= high) return own < low ? (short)-1 : (short)0;
                return own < high - low / 10f ? (short)1 : (short)0;
            }
            case 1:
                return N[0].linePriority <= N[1].linePriority + I[1].linePriority ? (short)1 : (short)0;
            default:
                return 0;
        }
    }

    /// <summary>−1 asks the car for a lane down, 1 for a lane up; anything else does nothing.</summary>
    public void Move(int _moveDirection)
    {
        if (_moveDirection == -1) botPlayer.MoveDown();
        else if (_moveDirection == 1) botPlayer.MoveUp();
    }

    // The wait is the same from one turn to the next at a steady frame rate; reuse it.
    private WaitForSeconds Wait(float seconds)
    {
        if (_wait is null || seconds != _waitSeconds)
        {
            _wait = new WaitForSeconds(seconds);
            _waitSeconds = seconds;
        }
        return _wait;
    }
}
