using Vrumble.Engine;

namespace Vrumble.Game;

// The first car's keys, read every frame: player 1's lane and ability keys (the arrows and space unless the
// player changed them, and the first controller), back (escape, the TV remote's back key) pauses. In a
// two-player race the second car's on-screen buttons answer player 2's keys and the second controller.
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
            if (InputActions.GetDown(InputAction.Player1Down))
            {
                if (confused) a.MoveUp();
                else a.MoveDown();
            }
            else if (InputActions.GetDown(InputAction.Player1Up))
            {
                if (confused) a.MoveDown();
                else a.MoveUp();
            }
        }

        if (InputActions.GetDown(InputAction.Player1Ability) && AbilityButtonPressable(a))
            a.UseBonus();

        // Not while held for the start, not while already paused, not once the result is on its way.
        if (raceFocus is { hears: true } && InputActions.GetDown(InputAction.Back) && Time.timeScale != 0f && !startPause && !isGameOver && PauseButton != null)
        {
            raceFocus.GetDown(InputAction.Back);
            PauseButton.onClick.Invoke();
            services.navigation.On(PauseMenuUIHolder, 1);
        }
    }

    // The window lost the focus in a race that could still be paused (during the countdown it waits for the start).
    private bool _pauseWhenAway;

    /// <summary>
    /// The player went to another window: the race pauses as Escape would. Not on the result, and not over a window
    /// that already holds the race (pause, help); lost during the countdown, it pauses once the race is released if
    /// the player is still away.
    /// </summary>
    public void PauseWhenAway()
    {
        if (Input.focusLost) _pauseWhenAway = !isGameOver;
        if (!_pauseWhenAway) return;
        if (Application.isFocused || isGameOver || (Time.timeScale == 0f && !startPause))
        {
            _pauseWhenAway = false;
            return;
        }
        if (startPause || Time.timeScale == 0f || raceFocus is not { hears: true } || PauseButton == null) return;
        _pauseWhenAway = false;
        Debug.Log("Race paused: the window lost the focus");
        PauseButton.onClick.Invoke();
        services.navigation.On(PauseMenuUIHolder, 1);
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
