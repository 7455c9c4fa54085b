using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>Turns the time left red for the last seconds of a timed track.</summary>
public sealed class TimeLeftDisplay : Behaviour
{
    /// <summary>Seconds left at which the time left turns red.</summary>
    public const float HurrySeconds = 5f;

    public GameController? race;
    public Text? value;
    public Color calm = Color.white, hurry = Color.red;

    private bool _hurry;

    protected override void LateUpdate()
    {
        if (race == null || value == null) return;
        bool late = race.timeLeft < HurrySeconds;
        if (late == _hurry) return;
        _hurry = late;
        value.color = late ? hurry : calm;
    }
}
