using System.Collections;
using Vrumble.Engine;

namespace Vrumble.Game;

// What the race needs of the parts that later screens fill in: help windows, pause, timer, results, music,
// names chosen in the opponent window. Each is called where the race calls it.
public partial class GameController
{
    /// <summary>The race tune of the background (the music controller comes later).</summary>
    private void PlayGameBackgroundMusic(string name) => MusicSoundController.current?.PlayGameBackgroundMusic(name);

    /// <summary>The name the player typed in the opponent window, if any (the window comes later).</summary>
    private static string? ChosenPlayerName() => null;

    /// <summary>The opponent's name picked in the opponent window, if any.</summary>
    private static string? ChosenBotName() => null;
}
