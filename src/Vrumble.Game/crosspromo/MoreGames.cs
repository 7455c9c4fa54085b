using System.Collections;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>Cycles built-in pictures of the maker's games on one image, one every <see cref="switchDelay"/> seconds.</summary>
public sealed class MoreGames : Behaviour
{
    public int switchDelay = 5;
    public Sprite?[] gamesImagePool = [];
    public Image? displayImageHolder;

    /// <summary>The picture shown next.</summary>
    public int nextIndex { get; private set; }

    protected override void Start() => StartCoroutine(Rotate());

    private IEnumerator Rotate()
    {
        if (gamesImagePool.Length == 0 || displayImageHolder is null) yield break;
        nextIndex = 0;
        while (true)
        {
            yield return new WaitForSeconds(switchDelay);
            displayImageHolder.overrideSprite = gamesImagePool[nextIndex];
            nextIndex = (nextIndex + 1) % gamesImagePool.Length;
        }
    }

    public void MoreGamesClick() => MusicSoundController.current?.PlaySound("pickItem003");
}
