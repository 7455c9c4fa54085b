using Vrumble.Engine;

namespace Vrumble.Game.Tests.Navigation;

/// <summary>The controls panel of the settings, opened from the first menu, and the race that reads its keys.</summary>
[Collection("Game")]
public class ControlsPanelTests : IDisposable
{
    readonly GameFixture game = new(start: false);

    public void Dispose() => game.Dispose();

    void Key(KeyCode key)
    {
        game.host.Tap(key);
        game.host.Step();
    }

    void Click(string path)
    {
        Assert.True(UiQuery.TryGetScreenPoint(GameObject.Find(path), out var at), "nothing to click at " + path);
        game.host.Click(at);
        game.host.Step();
    }

    ControlsPanelController OpenPanel()
    {
        game.Restart();
        game.StartGame();
        game.host.Step(3);
        Click("FirstMenu/SettingsButton");
        Click("FirstMenuSettingsCanvas/Panel/ControlsButton");
        var panel = GameObject.Find("FirstMenuSettingsCanvas/ControlsPanel")!.GetComponent<ControlsPanelController>()!;
        Assert.True(panel.isOpen);
        Assert.Equal("Controls", FocusStack.top!.name);
        return panel;
    }

    string KeyShown(InputAction a) => GameObject.Find($"FirstMenuSettingsCanvas/ControlsPanel/Panel/{a}Key/Text")!.GetComponent<Text>()!.text;

    [Fact]
    public void A_key_pressed_for_a_row_is_bound_stored_and_refused_when_another_action_has_it()
    {
        var panel = OpenPanel();
        Click("FirstMenuSettingsCanvas/ControlsPanel/Panel/Player1UpKey");
        Assert.Equal(InputAction.Player1Up, panel.waitingFor);
        Key(KeyCode.I);
        Assert.Null(panel.waitingFor);
        Assert.Equal("I", KeyShown(InputAction.Player1Up));
        Assert.Contains("\"Player1Up\": \"I\"", File.ReadAllText(Path.Combine(game.dataDir, "controls.json")));

        // W is player 2's: refused, with a message naming it, and nothing changes.
        Click("FirstMenuSettingsCanvas/ControlsPanel/Panel/Player1DownKey");
        Key(KeyCode.W);
        Assert.Equal(KeyCode.DownArrow, InputBindings.KeyOf(InputAction.Player1Down));
        Assert.Contains("Player 2 — Up", panel.messageText!.text);

        // Escape gives up the wait and leaves the panel open; a second Escape closes it, the settings stay.
        Click("FirstMenuSettingsCanvas/ControlsPanel/Panel/Player1DownKey");
        Key(KeyCode.Escape);
        Assert.True(panel.isOpen);
        Assert.Equal("Down", KeyShown(InputAction.Player1Down));
        Key(KeyCode.Escape);
        Assert.False(panel.isOpen);
        Assert.Equal("Settings", FocusStack.top!.name);

        // The next run reads the stored key; restoring the defaults stores them too.
        game.Restart();
        game.StartGame();
        Assert.Equal(KeyCode.I, InputBindings.KeyOf(InputAction.Player1Up));
        InputBindings.RestoreDefaults();
        Assert.Equal(KeyCode.UpArrow, InputBindings.KeyOf(InputAction.Player1Up));
    }
}
