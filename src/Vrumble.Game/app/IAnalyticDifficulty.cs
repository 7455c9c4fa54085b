using System.Collections;

namespace Vrumble.Game;

/// <summary>
/// What the application controller and the bot need of the remote difficulty component: its
/// request routine, started once by the controller, and the stored factors.
/// </summary>
public interface IAnalyticDifficulty
{
    IEnumerator getQuery();
    float getSpeedCar();
    float getHpCar();
    int getVersion();
    void setDefaultIfNeed();
}
