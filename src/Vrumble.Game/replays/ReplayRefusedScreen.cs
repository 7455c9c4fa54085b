using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// What a window shows for a replay it will not play: the file, why, and how to leave (Enter, Escape or a
/// click ends the program). Built before start-up, so its texts are its own, in the system's language.
/// </summary>
public sealed class ReplayRefusedScreen : Behaviour
{
    private FocusLayer? _focus;

    public static void Build(string file, ReplayProblem problem)
    {
        bool ru = Device.systemLanguage == "Russian";
        var canvas = new GameObject("ReplayRefusedCanvas", ui: true);
        canvas.AddComponent<Canvas>();
        UiKit.Label(canvas, "Title", new Vector2(1600, 100), new Vector2(0, 140), 64,
            ru ? "Этот повтор нельзя воспроизвести" : "This replay cannot be played", Palette.Yellow);
        string why = (problem, ru) switch
        {
            (ReplayProblem.OtherBuild, false) => "It was recorded by another version of the game.",
            (ReplayProblem.OtherBuild, true) => "Он записан другой версией игры.",
            (ReplayProblem.NotAReplay, false) => "The file is not a replay.",
            (ReplayProblem.NotAReplay, true) => "Этот файл — не повтор.",
            (ReplayProblem.Unreadable, false) => "The file could not be read.",
            (ReplayProblem.Unreadable, true) => "Файл не удалось прочитать.",
            (_, false) => "The file is damaged or cut off.",
            (_, true) => "Файл повреждён или обрезан.",
        };
        UiKit.FittedLabel(canvas, "Reason", new Vector2(1500, 140), new Vector2(0, 10), 44, why + "\n" + file).color = Color.white;
        UiKit.Label(canvas, "Hint", new Vector2(1500, 70), new Vector2(0, -160), 36,
            ru ? "Enter или Esc — закрыть" : "Enter or Esc to close", Palette.DisabledCaption);
        canvas.AddComponent<ReplayRefusedScreen>();
    }

    protected override void Awake() => _focus = FocusStack.Open("ReplayRefused", gameObject);

    protected override void Update()
    {
        if (_focus is { } f && (f.GetDown(InputAction.Back) || f.GetDown(InputAction.Submit)) || Input.GetMouseButtonDown(0))
            Application.Quit();
    }
}
