using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The controls panel of the settings: both players' lane and ability keys. A row's button waits for the next key
/// and binds it; a key another action already has is refused with a message saying which; Escape gives up the
/// wait; the defaults can be restored. The keys are stored in the data folder and the race reads them.
/// </summary>
public class ControlsPanelController : Behaviour
{
    /// <summary>One row: the action, its button and the caption that shows its key.</summary>
    public sealed class Row
    {
        public InputAction action;
        public Button? button;
        public Text? keyText;
    }

    public readonly List<Row> rows = new();
    public Text? titleText, messageText, restoreText, player1Text, player2Text;
    /// <summary>The caption of the settings button that opens the panel.</summary>
    public Text? openText;
    public Text[] actionTexts = [];
    public UIHolder? ControlsUIHolder;
    public FocusLayer? focus;

    /// <summary>The action waiting for its key, if any.</summary>
    public InputAction? waitingFor { get; private set; }

    private int _waitFrom = -1;

    public bool isOpen => gameObject.activeSelf;

    /// <summary>The caption of the button that opens the panel.</summary>
    public static string OpenCaption() => T("Controls", "Управление");

    private static bool russian => GlobalController.current?.displayLanguage == "Russian";

    private static string T(string en, string ru) => russian ? ru : en;

    public void Open()
    {
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        waitingFor = null;
        FillTexts();
        Refresh();
        Say("");
        focus = TVMenuController.Open("Controls", gameObject, ControlsUIHolder, 0);
    }

    public void Close()
    {
        waitingFor = null;
        FocusStack.Close(focus);
        focus = null;
        gameObject.SetActive(false);
    }

    /// <summary>A row's button: the next key pressed becomes the action's key.</summary>
    public void BeginRebind(InputAction action)
    {
        waitingFor = action;
        _waitFrom = Time.frameCount;
        // The row must not take the key as a press of its own, nor the frame move with it.
        EventSystem.current?.SetSelectedGameObject(null);
        if (focus != null) focus.navigation = null;
        Refresh();
        Say(T($"Press a key for {Name(action)}. Escape cancels.", $"Нажми клавишу: {Name(action)}. Escape — отмена."));
    }

    public void RestoreDefaults()
    {
        InputBindings.RestoreDefaults();
        waitingFor = null;
        Refresh();
        Say(T("The default keys are back.", "Клавиши по умолчанию восстановлены."));
    }

    protected override void Update()
    {
        if (waitingFor is { } action)
        {
            if (Time.frameCount == _waitFrom) return;
            var key = InputBindings.KeyDownThisFrame();
            if (key == KeyCode.None) return;
            // Nothing else answers the key that ended the wait.
            for (var a = (InputAction)0; a < InputAction.Count; a++) InputActions.Consume(a);
            waitingFor = null;
            if (focus != null) focus.navigation = ControlsUIHolder;
            if (key == KeyCode.Escape) Say("");
            else Bound(action, key, InputBindings.Bind(action, key));
            Refresh();
            return;
        }
        if (focus != null && focus.GetDown(InputAction.Back)) Close();
    }

    private void Bound(InputAction action, KeyCode key, BindResult result)
    {
        string k = InputBindings.DisplayName(key);
        switch (result)
        {
            case BindResult.Bound:
                Say(T($"{Name(action)}: {k}.", $"{Name(action)}: {k}."));
                break;
            case BindResult.TakenByOther:
                Say(T($"{k} is already {Name(InputBindings.conflict)}. Choose another key.",
                      $"{k} уже занята: {Name(InputBindings.conflict)}. Выбери другую клавишу."));
                break;
            default:
                Say(T($"{k} cannot drive a car. Choose another key.", $"{k} нельзя назначить. Выбери другую клавишу."));
                break;
        }
    }

    private void Refresh()
    {
        foreach (var row in rows)
        {
            if (row.keyText == null) continue;
            row.keyText.text = waitingFor == row.action ? "…" : InputBindings.DisplayName(InputBindings.KeyOf(row.action));
        }
    }

    private void Say(string text)
    {
        if (messageText != null) messageText.text = text;
    }

    private void FillTexts()
    {
        if (titleText != null) titleText.text = T("Controls", "Управление");
        if (restoreText != null) restoreText.text = T("Default keys", "По умолчанию");
        if (player1Text != null) player1Text.text = T("Player 1", "Игрок 1");
        if (player2Text != null) player2Text.text = T("Player 2", "Игрок 2");
        string[] names = [T("Up", "Вверх"), T("Down", "Вниз"), T("Ability", "Умение")];
        for (int i = 0; i < actionTexts.Length; i++) actionTexts[i].text = names[i % names.Length];
    }

    /// <summary>"Player 2 — Up" in the interface language.</summary>
    public static string Name(InputAction action)
    {
        int player = action >= InputAction.Player2Up ? 2 : 1;
        string what = action switch
        {
            InputAction.Player1Up or InputAction.Player2Up => T("Up", "Вверх"),
            InputAction.Player1Down or InputAction.Player2Down => T("Down", "Вниз"),
            _ => T("Ability", "Умение"),
        };
        return T($"Player {player} — {what}", $"Игрок {player} — {what}");
    }
}
