using Vrumble.Engine;

namespace Vrumble.Game;

public partial class GameController
{
    /// <summary>The race tune of the background, through the sound controller of the whole run.</summary>
    private void PlayGameBackgroundMusic(string name) => services.sound.PlayRaceMusic(name);
}
