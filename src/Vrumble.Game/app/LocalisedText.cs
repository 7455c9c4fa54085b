using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>Fills a text from its key when the scene starts (texts the race controller does not set itself).</summary>
public sealed class LocalisedText : Behaviour
{
    /// <summary>Given by the builder.</summary>
    public GameServices services = GameServices.current;

    public string key = "";

    protected override void Start()
    {
        var text = GetComponent<Text>();
        if (text != null && key.Length > 0) services.app?.SetText(text, key);
    }
}
