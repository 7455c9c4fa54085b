using Vrumble.Engine;

namespace Vrumble.Game;

// The first car's keys, read every frame: the arrows change lanes, space or the controller's first button
// fires the ability, escape (the TV remote's back key) pauses. The second car has none of its own; in a
// two-player race its on-screen buttons answer W, S and Left Shift.
public partial class GameController
{
    /// <summary>Reads the first car's keys for this frame.</summary>
    public void PlayerAInput()
    {
        var a = PlayerA;
        if (a == null) return;

        // Paused, the lane buttons are under the window: the arrows wait too, rather than queue a move.
        if (!isGameOver && grindingInitializer == "" && !a.isMoving && !a.frozen && !startPause && Time.timeScale != 0f)
        {
            // Confusion swaps the arrows, not the on-screen buttons. Down is read first, so both at once go down.
            bool confused = a.confusionDurationBar != null && a.confusionDurationBar.value > 0f;
            if (Input.GetKeyDown(KeyCode.DownArrow))
            {
                if (confused) a.MoveUp();
                else a.MoveDown();
            }
            else if (Input.GetKeyDown(KeyCode.UpArrow))
            {
                if (confused) a.MoveDown();
                else a.MoveUp();
            }
        }

        if ((Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.JoystickButton0)) && AbilityButtonPressable(a))
            a.UseBonus();

        // Not while held for the start, not while already paused, not once the result is on its way.
        if (Input.GetKeyDown(KeyCode.Escape) && Time.timeScale != 0f && !startPause && !isGameOver && PauseButton != null)
        {
            PauseButton.onClick.Invoke();
            services.navigation.On(PauseMenuUIHolder, 1);
        }
    }

    /// <summary>
    /// The key fires the ability only when a tap could: the button is charged and on screen, and no window
    /// covers the race (a pause or the result covers it).
    /// </summary>
    private bool AbilityButtonPressable(Player a)
    {
        var button = a.abilityButton;
        if (button == null || !button.interactable || !button.isActiveAndEnabled) return false;
        if (Time.timeScale == 0f || isGameOver) return false;
        return gameSceneCanvas == null || gameSceneCanvas.enabled;
    }
}
