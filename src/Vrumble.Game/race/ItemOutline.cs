using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The high-contrast ring behind a hazard, shown while the "item outlines" setting is on. It follows the
/// setting every frame, so switching it in the pause window changes the items already on the road.
/// </summary>
public class ItemOutline : Behaviour
{
    /// <summary>The ring picture, a child of the item's picture so it breathes with it.</summary>
    public SpriteRenderer? ring;

    public GameServices services = GameServices.current;

    protected override void OnEnable() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        if (ring is null) return;
        bool on = services.settings.itemOutlines;
        if (ring.enabled != on) ring.enabled = on;
    }
}
