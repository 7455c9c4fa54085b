using System.Globalization;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>Shows the star balance on its text, rewritten only when the balance changes.</summary>
public sealed class MenuStarsCounter : Behaviour
{
    /// <summary>Given by the builder.</summary>
    public GameServices services = GameServices.current;

    private Text? _text;
    private int _shown = int.MinValue;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void Update() => Refresh();

    protected override void Start() => Refresh();

    private void Refresh()
    {
        int stars = services.app?.GetStarsNumber() ?? 0;
        if (stars == _shown || _text is null) return;
        _shown = stars;
        _text.text = stars.ToString(CultureInfo.InvariantCulture);
    }
}
