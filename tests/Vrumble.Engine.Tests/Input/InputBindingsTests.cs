/*
 * Checks how keys are bound to player actions, refused, stored in a file and read back. Bind
 * changes a binding and stores it, Load reads the file, Reset returns to the defaults in memory
 * alone, and RestoreDefaults also writes them. The tests use Reset or a second Load to tell what
 * is in memory from what is on disk. The bindings are static, so each test has its own fixture and
 * data folder and starts from Load.
 */
using Vrumble.Engine.Tests.Core;

namespace Vrumble.Engine.Tests.Focus;

[Collection("Engine")]
public sealed class InputBindingsTests : IDisposable
{
    private readonly EngineFixture _f = new();
    /// <summary>
    /// This property hides the File class of System.IO, which is why that class is written with its
    /// namespace below.
    /// </summary>
    private string File => Path.Combine(_f.dataDir, InputBindings.FileName);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_rebound_key_drives_its_action_is_stored_and_survives_a_restart()
    {
        InputBindings.Load();
        Assert.Equal(BindResult.Bound, InputBindings.Bind(InputAction.Player1Up, KeyCode.I));
        _f.host.Tap(KeyCode.I);
        Assert.True(InputActions.GetDown(InputAction.Player1Up));
        _f.host.Tap(KeyCode.UpArrow);
        Assert.False(InputActions.GetDown(InputAction.Player1Up));
        Assert.True(InputActions.GetDown(InputAction.Up)); // menus keep the arrows

        InputBindings.Reset();
        Assert.Equal(KeyCode.UpArrow, InputBindings.KeyOf(InputAction.Player1Up));
        InputBindings.Load();
        Assert.Equal(KeyCode.I, InputBindings.KeyOf(InputAction.Player1Up));
    }

    /// <summary>
    /// The three refusals differ in cause: another action holds the key, the key may not be bound
    /// to anything here, or the action itself is fixed. K is a key that player actions accept, so
    /// the Submit case fails because of its action.
    /// </summary>
    public static TheoryData<InputAction, KeyCode, BindResult> Refusals => new()
    {
        { InputAction.Player1Up, KeyCode.W, BindResult.TakenByOther },        // player 2's up
        { InputAction.Player2Ability, KeyCode.Space, BindResult.TakenByOther },
        { InputAction.Player1Down, KeyCode.Escape, BindResult.NotAllowed },
        { InputAction.Player1Down, KeyCode.Mouse0, BindResult.NotAllowed },
        { InputAction.Player1Down, KeyCode.JoystickButton0, BindResult.NotAllowed },
        { InputAction.Player2Ability, KeyCode.F12, BindResult.NotAllowed },  // the screenshot key
        { InputAction.Player1Up, KeyCode.F3, BindResult.NotAllowed },
        { InputAction.Submit, KeyCode.K, BindResult.NotRebindable },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void A_key_bound_twice_or_unfit_is_refused_and_changes_nothing(InputAction action, KeyCode key, BindResult expected)
    {
        InputBindings.Load();
        Assert.Equal(expected, InputBindings.Bind(action, key));
        Assert.True(InputBindings.areDefaults);
        // No file at all shows that a refused key is never stored, and also that Load writes
        // nothing when there is no file.
        Assert.False(System.IO.File.Exists(File));
        // On a clash, conflict names the action that holds the key, so looking up its key must
        // give the one just asked for.
        if (expected == BindResult.TakenByOther) Assert.Equal(key, InputBindings.KeyOf(InputBindings.conflict));
    }

    [Fact]
    public void Restore_defaults_puts_every_key_back_and_stores_it()
    {
        InputBindings.Load();
        InputBindings.Bind(InputAction.Player2Up, KeyCode.T);
        InputBindings.Bind(InputAction.Player1Ability, KeyCode.RightControl);
        InputBindings.RestoreDefaults();
        Assert.True(InputBindings.areDefaults);
        // Reading again proves that the defaults reached the file; had it still held T or the
        // right Ctrl, areDefaults would now be false.
        InputBindings.Load();
        Assert.True(InputBindings.areDefaults);
    }

    /// <summary>
    /// Damage is handled entry by entry where the text can be read as an object. With K given to
    /// both players, the first keeps K and the second falls back to its own default, W.
    /// </summary>
    public static TheoryData<string, KeyCode, KeyCode> Files => new()
    {
        // file, then player 1's up and player 2's up as loaded
        { "not json {", KeyCode.UpArrow, KeyCode.W },
        { "[1,2]", KeyCode.UpArrow, KeyCode.W },
        { """{"Player1Up":"Nope","Player2Up":"Escape"}""", KeyCode.UpArrow, KeyCode.W },
        { """{"Player1Up":"K","Player2Up":"K"}""", KeyCode.K, KeyCode.W },
        { """{"Player1Up":"W"}""", KeyCode.W, KeyCode.None },       // player 2's default taken: left empty, never doubled
        { """{"Player1Up":7}""", KeyCode.UpArrow, KeyCode.W },
    };

    [Theory, MemberData(nameof(Files))]
    public void A_damaged_or_doubled_file_loads_defensively(string text, KeyCode p1Up, KeyCode p2Up)
    {
        System.IO.File.WriteAllText(File, text);
        InputBindings.Load();
        Assert.Equal(p1Up, InputBindings.KeyOf(InputAction.Player1Up));
        Assert.Equal(p2Up, InputBindings.KeyOf(InputAction.Player2Up));
        // None is left out before looking for doubles, since it means no key and may stand for
        // several actions.
        var keys = InputBindings.rebindable.Select(InputBindings.KeyOf).Where(k => k != KeyCode.None).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }
}
