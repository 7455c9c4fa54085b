using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// Shown from the scene start through the countdown, gone once the race is under way: the "whose car is
/// this" tag and the bonus run's title. Help windows hold the race paused, so the marker waits for them.
/// </summary>
public sealed class StartMarker : Behaviour
{
    /// <summary>Game seconds the marker stays after the countdown has released the race.</summary>
    public float linger = 0.6f;

    private float _afterRelease;

    protected override void Update()
    {
        if (GameController.current is not { } race || GameController.openAsMenu)
        {
            gameObject.SetActive(false);
            return;
        }
        if (race.startPause && !race.isGameOver) return;
        _afterRelease += Time.deltaTime;
        if (_afterRelease >= linger || race.isGameOver) gameObject.SetActive(false);
    }
}

/// <summary>
/// The tag over a car through the countdown: "You" over the player's car in a single race, "P1" and "P2" in a
/// two-player race; the bot's car gets none. In the colour of the car's panel, so panel and car read as one.
/// </summary>
public sealed class CarTag : Behaviour
{
    public GameServices services = GameServices.current;
    public Player? car;
    public Text? label;
    /// <summary>True for the first car (the player's in a single race).</summary>
    public bool first;

    protected override void Start()
    {
        bool single = services.settings.gameMode == 0;
        if (GameController.openAsMenu || (single && !first))
        {
            gameObject.SetActive(false);
            return;
        }
        if (label == null) return;
        if (single && services.app is { } app) app.SetText(label, "CarTagYou");
        else label.text = first ? "P1" : "P2";
    }
}

/// <summary>A short swell of an interface object, played again each time it is asked (the star counter ticking).</summary>
public sealed class Pop : Behaviour
{
    public float size = 1.3f;
    public float length = 0.25f;
    private float _left;

    public void Play() => _left = length;

    protected override void Update()
    {
        if (_left <= 0f) return;
        // Game time: stopped by a pause, slowed on the result, like the race it belongs to.
        _left = MathF.Max(0f, _left - Time.deltaTime);
        float s = 1f + (size - 1f) * (_left / length);
        transform.localScale = new Vector3(s, s, 1f);
    }
}

/// <summary>
/// A refused lane move shown where it was refused: a red bar flashes on the lane edge the car may not cross
/// (its last lane, or the rival's lowest one) and the car gives a small shudder.
/// </summary>
public sealed class LaneRefusal : Behaviour
{
    public Player? car;
    public FollowInCanvas? follow;
    public Image? bar;
    /// <summary>Canvas units between the car's centre and the lane edge.</summary>
    public float edge = 70f;
    public float length = 0.6f;

    private float _left;

    /// <summary>direction +1: up was refused, −1: down.</summary>
    public void Show(int direction)
    {
        // Only a car someone steers shows it: the bot's car hides its panel.
        if (car == null || car.controlPanel == null || !car.controlPanel.activeInHierarchy) return;
        if (follow != null) follow.offset = new Vector2(0f, direction * edge);
        _left = length;
        if (bar != null) bar.gameObject.SetActive(true);
    }

    public bool showing => _left > 0f;

    protected override void Update()
    {
        if (_left <= 0f || bar == null) return;
        _left = MathF.Max(0f, Time.deltaTime > 0f ? _left - Time.deltaTime : _left);
        var c = bar.color;
        // Two quick flashes.
        float phase = _left / length;
        bar.color = new Color(c.r, c.g, c.b, phase > 0.5f ? (phase - 0.5f) * 2f : phase * 2f);
        if (car != null)
        {
            var body = car.transform.Find("Body");
            if (body != null) body.localPosition = new Vector3(MathF.Sin(_left * 70f) * 0.06f * phase, body.localPosition.Y, 0f);
        }
        if (_left <= 0f) bar.gameObject.SetActive(false);
    }
}
