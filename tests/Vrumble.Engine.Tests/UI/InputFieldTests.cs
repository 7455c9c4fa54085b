/*
 * Drives an InputField through simulated clicks, typed characters and key taps, then checks its
 * text, caret, events and drawn output. The constructor builds a field with a label and a
 * placeholder in a new UiWorld and records both of its events in lists. The helpers Type and Key
 * queue input on the headless host and step it, since input reaches the field only when a frame
 * runs. xUnit creates the class anew for each test, so the world and the recorded lists start
 * empty.
 */
using System.Numerics;

namespace Vrumble.Engine.Tests.UI;

/// <summary>
/// Creating a world resets the engine's static state, so the classes using it share one xUnit
/// collection, whose tests do not run in parallel.
/// </summary>
[Collection("Engine")]
public sealed class InputFieldTests : IDisposable
{
    private readonly UiWorld _w = new();
    private readonly InputField _field;
    private readonly Text _label;
    private readonly Text _placeholder;
    private readonly List<string> _changed = new();
    private readonly List<string> _ended = new();

    public InputFieldTests()
    {
        var root = UiWorld.Box("Name", _w.canvas.transform, 0, 0, 600, 80);
        root.gameObject.AddComponent<Image>();
        _field = root.gameObject.AddComponent<InputField>();
        _label = UiWorld.Box("Text", root, 0, 0, 580, 60).gameObject.AddComponent<Text>();
        _label.fontSize = 40;
        _placeholder = UiWorld.Box("Placeholder", root, 0, 0, 580, 60).gameObject.AddComponent<Text>();
        _placeholder.text = "Your name";
        _field.textComponent = _label;
        _field.placeholder = _placeholder;
        _field.onValueChanged.AddListener(_changed.Add);
        _field.onEndEdit.AddListener(_ended.Add);
        // One frame runs before any test body, so the new components have been updated and drawn
        // once.
        _w.host.Step();
    }

    public void Dispose() => _w.Dispose();

    private void Type(string s)
    {
        _w.host.Type(s);
        _w.host.Step();
    }

    private void Key(KeyCode k)
    {
        _w.host.Tap(k);
        _w.host.Step();
    }

    /// <summary>
    /// Follows one editing session from the click that focuses the field to the Return that ends
    /// it.
    /// </summary>
    [Fact]
    public void Typing_editing_keys_and_Return_edit_the_text_at_the_caret()
    {
        Assert.True(_placeholder.enabled);
        _w.host.Click(UiWorld.Screen(0, 0));
        Assert.True(_field.isFocused);

        Type("Alex");
        Assert.Equal("Alex", _field.text);
        Assert.Equal("Alex", _label.text);
        Assert.False(_placeholder.enabled);
        // The four characters arrive in a single frame, yet each raises its own change event with
        // the text so far.
        Assert.Equal(new[] { "A", "Al", "Ale", "Alex" }, _changed);

        // The caret goes from 4 to 2, so the x lands between "Al" and "ex", and Backspace takes
        // out just that x.
        Key(KeyCode.LeftArrow);
        Key(KeyCode.LeftArrow);
        Assert.Equal(2, _field.caretPosition);
        Type("x");
        Assert.Equal("Alxex", _field.text);
        Key(KeyCode.Backspace);
        Assert.Equal("Alex", _field.text);
        Assert.Equal(2, _field.caretPosition);
        Key(KeyCode.Home);
        Key(KeyCode.Delete);
        Assert.Equal("lex", _field.text);
        Key(KeyCode.Backspace); // nothing before the caret
        Key(KeyCode.End);
        Type("!");
        Assert.Equal("lex!", _field.text);

        Assert.Empty(_ended);
        Key(KeyCode.Return);
        Assert.False(_field.isFocused);
        Assert.Equal(new[] { "lex!" }, _ended);
        // Typing after the session has ended must leave the text alone.
        Type("zz");
        Assert.Equal("lex!", _field.text);
    }

    [Fact]
    public void Limit_and_validation_refuse_characters()
    {
        _field.characterLimit = 5;
        // Returning '\0' refuses a character; anything else returned is what gets inserted.
        _field.onValidateInput = (text, index, c) => char.IsDigit(c) ? '\0' : char.ToUpperInvariant(c);
        _field.ActivateInputField();
        _w.host.Step();

        // The 1 is refused and uses up none of the limit; A to E fill the five places, and f and g
        // are dropped. The refused characters raise no change event, hence five changes.
        Type("ab1cdefg");
        Assert.Equal("ABCDE", _field.text);
        Assert.Equal(5, _changed.Count);

        // Text assigned from code is cut to the limit but keeps its lower case, so it does not
        // pass through the validator.
        _field.text = "too long for it";
        Assert.Equal("too l", _field.text);
    }

    [Fact]
    public void Clicking_elsewhere_ends_the_editing_and_Escape_restores_the_text()
    {
        _field.text = "Sam";
        _w.host.Click(UiWorld.Screen(0, 0));
        Type("my");
        // The field covers y from -40 to 40, so a click at 400 lands outside it.
        _w.host.Click(UiWorld.Screen(0, 400));
        Assert.False(_field.isFocused);
        Assert.Equal(new[] { "Sammy" }, _ended);

        _w.host.Click(UiWorld.Screen(0, 0));
        Type("xyz");
        Key(KeyCode.Escape);
        Assert.Equal("Sammy", _field.text);
        // Escape also raises onEndEdit, with the restored text rather than the discarded
        // "Sammyxyz".
        Assert.Equal(new[] { "Sammy", "Sammy" }, _ended);
    }

    [Fact]
    public void The_caret_blinks_after_the_character_before_it()
    {
        _w.host.Click(UiWorld.Screen(0, 0));
        Type("Wi");
        // The caret has no draw kind of its own, so it is recognised as the rectangle exactly
        // caretWidth wide.
        var caret = _w.Commands(DrawKind.Rectangle).Where(c => c.dest.width == _field.caretWidth).ToArray();
        Assert.Single(caret);
        var text = _w.Commands(DrawKind.Text).Single(c => c.TextSpan.SequenceEqual("Wi"));
        float expectedX = text.dest.x + _label.font!.MeasureWidth("Wi", 40);
        Assert.Equal(expectedX, caret[0].dest.x, 0.01f);

        // Half a blink period later it is hidden, then it comes back.
        var seen = new List<bool>();
        for (int i = 0; i < 100; i++)
        {
            _w.host.Step();
            seen.Add(_w.Commands(DrawKind.Rectangle).Any(c => c.dest.width == _field.caretWidth));
        }
        Assert.Contains(false, seen);
        // A visible frame after the first hidden one shows that the caret came back.
        Assert.True(seen.LastIndexOf(true) > seen.IndexOf(false));

        // A click inside the text moves the caret to the nearest gap.
        _w.host.Click(new Vector2(text.dest.x + 1, 540));
        Assert.Equal(0, _field.caretPosition);
    }

    // A menu that starts the editing on Return (a highlighted field pressed with the keyboard) runs before the field.
    private sealed class ReturnStartsEditing : Behaviour
    {
        public InputField? field;

        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Return)) field?.ActivateInputField();
        }
    }

    [Fact]
    public void The_Return_that_starts_the_editing_does_not_end_it()
    {
        // The menu is created ahead of the field, and the case depends on its Update seeing Return
        // first.
        var menu = new GameObject("Menu").AddComponent<ReturnStartsEditing>();
        var box = UiWorld.Box("Second", _w.canvas.transform, 0, 200, 600, 80);
        box.gameObject.AddComponent<Image>();
        var field = box.gameObject.AddComponent<InputField>();
        menu.field = field;
        _w.host.Step();

        // In this one frame the menu starts the editing while Return still counts as pressed, so a
        // field that took the key as its own would close at once.
        Key(KeyCode.Return);
        Assert.True(field.isFocused);
        Type("Kim");
        Key(KeyCode.Return);
        Assert.False(field.isFocused);
        Assert.Equal("Kim", field.text);
    }
}
