using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>Opens the book on its object as soon as its scene has started (the book's preview screen).</summary>
internal sealed class OpenOnStart : Behaviour
{
    protected override void Start() => gameObject.GetComponent<TextbookController>()!.LoadTextbook();
}
