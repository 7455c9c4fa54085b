using System.Collections;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// A button to the maker's other games: the built-in picture and link until the catalogue has loaded,
/// the catalogue's after that (also when the catalogue came with no picture or link).
/// </summary>
public sealed class MoreGamesButton : Behaviour
{
    public const string ClickEvent = "clickMoreGame";

    public string defaltAndroid = "";
    private string _url = "";
    private Coroutine? _waiting;

    public string DefaultUrl => defaltAndroid;

    /// <summary>The link a tap opens now.</summary>
    public string url => _url;

    protected override void Start()
    {
        _url = defaltAndroid;
        GetComponent<Button>()?.onClick.AddListener(onClick);
        if (MoreGamesController.IsLoaded) Apply(MoreGamesController.Sprite, MoreGamesController.URL);
        else _waiting = StartCoroutine(WaitForCatalogue());
    }

    private IEnumerator WaitForCatalogue()
    {
        while (!MoreGamesController.IsLoaded) yield return null;
        _waiting = null;
        Apply(MoreGamesController.Sprite, MoreGamesController.URL);
    }

    public void Apply(Sprite? sprite, string url)
    {
        // The catalogue's picture ends the built-in pictures' turns.
        if (GetComponent<MoreGames>() is { } rotator) Destroy(rotator);
        if (GetComponent<Image>() is { } image) image.overrideSprite = sprite;
        _url = url ?? "";
    }

    public void onClick()
    {
        // An empty link (a catalogue without one) opens nothing, and is not counted as a visit.
        if (_url.Length == 0) return;
        Application.OpenURL(_url);
        AnalyticsEvents.Send(ClickEvent);
    }

    protected override void OnDestroy()
    {
        if (_waiting is not null) StopCoroutine(_waiting);
    }
}
