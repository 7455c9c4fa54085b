/*
 * Runs windows, simulated keys and stick moves through a headless engine host and checks which
 * window hears which action. Window is the probe: on enabling it opens a layer on the static
 * FocusStack, and in Update it asks that layer, not the global input, for presses and notes them
 * in heard. The tests compare heard with the keys sent, and FocusStack.top or layers with the
 * expected order. The test framework makes a new instance, and so a new engine fixture, for each
 * test and disposes it afterwards. The shared collection keeps tests that use the same static
 * engine state from running in parallel.
 */
using System.Numerics;
using Vrumble.Engine.Tests.Core;

namespace Vrumble.Engine.Tests.Focus;

/// <summary>A window that opens a layer when enabled and notes the actions it hears; Back closes it.</summary>
public sealed class Window : Behaviour
{
    public FocusLayer? layer;
    public readonly List<InputAction> heard = new();
    public bool closesOnBack = true;

    /// <summary>
    /// The layer takes the object's name, which the tests compare in FocusStack.layers, and the
    /// object as its owner. Window has no OnDisable: the layer closes with its owner when that is
    /// switched off or destroyed.
    /// </summary>
    protected override void OnEnable() => layer = FocusStack.Open(gameObject.name, gameObject);

    protected override void Update()
    {
        foreach (var a in new[] { InputAction.Up, InputAction.Down, InputAction.Left, InputAction.Right, InputAction.Submit, InputAction.Back })
        {
            // Asking the layer is what ties the result to focus; a press the layer does not report
            // never gets into heard.
            if (layer is null || !layer.GetDown(a)) continue;
            heard.Add(a);
            // Noted before closing, so the closing press itself is in heard. Back is the last
            // action in the array, so a layer closed here is not asked again in this frame. The
            // field keeps the closed layer, which lets tests read isOpen later.
            if (a == InputAction.Back && closesOnBack) FocusStack.Close(layer);
        }
    }
}

[Collection("Engine")]
public sealed class FocusStackTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static Window NewWindow(string name) => new GameObject(name).AddComponent<Window>();

    [Fact]
    public void A_key_pressed_with_a_dialog_open_reaches_only_the_dialog()
    {
        var menu = NewWindow("Menu");
        _f.host.Step();
        var dialog = NewWindow("Dialog");
        // The dialog gets a frame of its own before the keys, because a window does not hear a
        // press that was already there when it opened.
        _f.host.Step();

        _f.host.Tap(KeyCode.RightArrow);
        _f.host.Tap(KeyCode.Return);
        Assert.Equal(new[] { InputAction.Right, InputAction.Submit }, dialog.heard);
        Assert.Empty(menu.heard);
        Assert.Same(dialog.layer, FocusStack.top);
    }

    [Fact]
    public void Escape_closes_the_top_window_only_and_the_one_under_it_hears_the_next_press()
    {
        var menu = NewWindow("Menu");
        var first = NewWindow("First");
        var second = NewWindow("Second");
        _f.host.Step();

        _f.host.Tap(KeyCode.Escape);
        // One more frame after the tap: if the press outlived the closing of the second window,
        // the first would hear it here and close too.
        _f.host.Step();
        Assert.Equal(new[] { InputAction.Back }, second.heard);
        Assert.Empty(first.heard);
        Assert.Same(first.layer, FocusStack.top);

        _f.host.Tap(KeyCode.Escape);
        _f.host.Step();
        Assert.Equal(new[] { InputAction.Back }, first.heard);
        Assert.Empty(menu.heard);
        Assert.Same(menu.layer, FocusStack.top);
    }

    [Fact]
    public void A_window_opened_by_a_key_does_not_hear_that_key()
    {
        var menu = NewWindow("Menu");
        _f.host.Step();
        Window? opened = null;
        menu.closesOnBack = false;
        _f.host.Press(KeyCode.Return);
        _f.host.Step();
        // Opened between two frames and only if the menu heard Submit, so the null check below
        // also proves that the press arrived. The next Step is the one in which the new window
        // could wrongly hear it.
        if (menu.heard.Contains(InputAction.Submit)) opened = NewWindow("Opened");
        _f.host.Step();
        Assert.NotNull(opened);
        Assert.Empty(opened!.heard);
        Assert.Same(opened.layer, FocusStack.top);
    }

    [Fact]
    public void A_window_switched_off_or_destroyed_gives_the_focus_back_and_a_scene_change_leaves_no_stale_focus()
    {
        var menu = NewWindow("Menu");
        var hidden = NewWindow("Hidden");
        var doomed = NewWindow("Doomed");
        _f.host.Step();
        EngineObject.Destroy(doomed.gameObject);
        _f.host.Step();
        Assert.Same(hidden.layer, FocusStack.top);
        // Switching off is checked at once, with no Step in between, while the destroyed window
        // above was given a frame first.
        hidden.gameObject.SetActive(false);
        Assert.Same(menu.layer, FocusStack.top);
        Assert.False(hidden.layer!.isOpen);

        // A layer without an owner has no object whose end would close it, so the scene change
        // itself must remove it. Of Menu, Ownerless and Kept only the last may remain, as its
        // object outlives the load.
        FocusStack.Open("Ownerless");
        var kept = NewWindow("Kept");
        EngineObject.DontDestroyOnLoad(kept.gameObject);
        SceneManager.Register("Next", () => { });
        SceneManager.LoadScene("Next");
        _f.host.Step();
        Assert.Equal(new[] { "Kept" }, FocusStack.layers.Select(l => l.name));
        Assert.False(menu.layer!.isOpen);

        _f.host.Tap(KeyCode.UpArrow);
        Assert.Equal(new[] { InputAction.Up }, kept.heard);
    }

    [Fact]
    public void An_overlay_stays_on_top_of_windows_opened_after_it()
    {
        var menu = NewWindow("Menu");
        var ad = FocusStack.OpenOnTop("Ad");
        var later = NewWindow("Later");
        _f.host.Step();
        // Layers are listed from bottom to top: Later was opened after Ad but is put beneath it.
        Assert.Equal(new[] { "Menu", "Later", "Ad" }, FocusStack.layers.Select(l => l.name));
        _f.host.Tap(KeyCode.Escape);
        // No window belongs to this layer, so Escape closes nothing and the overlay goes on
        // holding the focus until it is closed by hand.
        Assert.True(ad.hears);
        Assert.Empty(later.heard);
        FocusStack.Close(ad);
        _f.host.Step();
        _f.host.Tap(KeyCode.Escape);
        Assert.Equal(new[] { InputAction.Back }, later.heard);
        Assert.Empty(menu.heard);
    }

    [Fact]
    public void The_navigator_runs_first_and_what_it_consumes_no_window_hears()
    {
        var menu = NewWindow("Menu");
        var seen = new List<string>();
        // Right is consumed here and Left is let through. Were the windows updated before the
        // navigator, the menu would already have noted Right and the last check would fail.
        FocusStack.navigator = top =>
        {
            if (top is null || !top.hears) return;
            if (InputActions.GetDown(InputAction.Right)) { seen.Add(top.name); InputActions.Consume(InputAction.Right); }
        };
        _f.host.Step();
        _f.host.Tap(KeyCode.RightArrow);
        _f.host.Tap(KeyCode.LeftArrow);
        Assert.Equal(new[] { "Menu" }, seen);
        Assert.Equal(new[] { InputAction.Left }, menu.heard);
    }

    [Fact]
    public void Controllers_and_the_stick_feed_the_same_actions_with_a_dead_zone()
    {
        var menu = NewWindow("Menu");
        menu.closesOnBack = false;
        _f.host.Step();
        _f.host.Tap(KeyCode.JoystickDown);
        // A button on the second controller gives Submit too, so menus listen to both controllers.
        _f.host.Tap(KeyCode.Joystick2Button0);
        _f.host.Tap(KeyCode.JoystickButton1);
        Assert.Equal(new[] { InputAction.Down, InputAction.Submit, InputAction.Back }, menu.heard);

        menu.heard.Clear();
        // Inside the dead zone nothing; a push past it one press, however long it is held; a diagonal takes the larger axis.
        foreach (var v in new[] { new Vector2(0.3f, 0), new Vector2(0.45f, 0), new Vector2(0.9f, 0), new Vector2(0.8f, 0.1f), new Vector2(0.4f, 0), Vector2.Zero, new Vector2(0.6f, -0.8f) })
        {
            // Traced: 0.3 and 0.45 give nothing, 0.9 gives Right, 0.8 is the same push held and
            // 0.4 adds nothing. After the return to zero, (0.6, -0.8) gives Down, because 0.8 is
            // larger than 0.6 and negative y points down.
            _f.host.SetStick(0, v);
            _f.host.Step();
        }
        Assert.Equal(new[] { InputAction.Right, InputAction.Down }, menu.heard);
        Assert.Equal(InputDevice.Controller, InputActions.lastDevice);
    }

    [Fact]
    public void The_first_controller_drives_player_one_and_the_second_player_two()
    {
        var downs = new List<InputAction>();
        void Frame(KeyCode k)
        {
            _f.host.Tap(k);
            // The press can still be read after Tap returns, so it is collected here without a
            // window.
            downs.AddRange(InputBindings.rebindable.Where(InputActions.GetDown));
            // Ends the press before the next key, so that it is not collected twice.
            _f.host.Step();
        }
        Frame(KeyCode.JoystickUp);
        Frame(KeyCode.Joystick2Down);
        Frame(KeyCode.Joystick2Button0);
        Frame(KeyCode.W);
        Assert.Equal(new[] { InputAction.Player1Up, InputAction.Player2Down, InputAction.Player2Ability, InputAction.Player2Up }, downs);
    }
}
