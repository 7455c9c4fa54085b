namespace Vrumble.Engine;

/// <summary>
/// A one-line text entry. A click focuses it (clicking elsewhere ends the editing); typed characters go in at the
/// caret; Backspace, Delete, Left, Right, Home and End edit and move; Return ends the editing, Escape ends it and
/// restores the text it had when editing began. Both ways of ending fire <see cref="onEndEdit"/>.
/// </summary>
public class InputField : Selectable, ISubmitHandler
{
    public sealed class OnChangeEvent : UIEvent<string> { }
    public sealed class SubmitEvent : UIEvent<string> { }

    private string _text = "";
    private int _caret;
    private int _limit;
    private bool _focused;
    private string _original = "";
    private float _blinkStart;
    private int _deactivatedFrame = -1;
    private int _activatedFrame = -1;
    private Text? _textComponent;
    private Graphic? _placeholder;

    public OnChangeEvent onValueChanged { get; set; } = new();

    /// <summary>Fires with the text when the editing ends (Return, Escape, or the focus moving away).</summary>
    public SubmitEvent onEndEdit { get; set; } = new();

    /// <summary>Called for each typed character with the text, the caret position and the character; returns the character to insert, or '\0' to refuse it.</summary>
    public Func<string, int, char, char>? onValidateInput { get; set; }

    /// <summary>The text widget that shows the entry.</summary>
    public Text? textComponent { get => _textComponent; set { _textComponent = value; UpdateLabel(); } }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get => _placeholder; set { _placeholder = value; UpdateLabel(); } }

    /// <summary>Most characters allowed; 0 for no limit.</summary>
    public int characterLimit
    {
        get => _limit;
        set
        {
            _limit = Math.Max(0, value);
            if (_limit > 0 && _text.Length > _limit) SetText(_text[.._limit], true);
        }
    }

    public bool readOnly { get; set; }

    /// <summary>Caret blinks per second (0 keeps it on).</summary>
    public float caretBlinkRate { get; set; } = 0.85f;

    /// <summary>Caret width in reference pixels.</summary>
    public float caretWidth { get; set; } = 2f;

    /// <summary>Caret colour; the text's colour when not set.</summary>
    public Color? caretColor { get; set; }

    public bool isFocused => _focused;

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Caret index, 0 … text length.</summary>
    public int caretPosition
    {
        get => _caret;
        set { _caret = Math.Clamp(value, 0, _text.Length); _blinkStart = Time.unscaledTime; }
    }

    private void SetText(string? value, bool send)
    {
        value ??= "";
        if (_limit > 0 && value.Length > _limit) value = value[.._limit];
        if (value == _text) return;
        _text = value;
        _caret = Math.Clamp(_caret, 0, _text.Length);
        UpdateLabel();
        if (send) onValueChanged.Invoke(_text);
    }

    private void UpdateLabel()
    {
        if (_textComponent is not null) _textComponent.text = _text;
        if (_placeholder is not null) _placeholder.enabled = _text.Length == 0;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>Starts editing with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (_focused || !IsActive() || !IsInteractable()) return;
        _focused = true;
        _activatedFrame = Time.frameCount;
        _original = _text;
        _caret = _text.Length;
        _blinkStart = Time.unscaledTime;
    }

    /// <summary>Ends editing and fires <see cref="onEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        _deactivatedFrame = Time.frameCount;
        onEndEdit.Invoke(_text);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        bool was = _focused;
        ActivateInputField();
        if (was && _textComponent is not null)
        {
            var drawX = CanvasSystem.ToDraw(CanvasSystem.ScreenToCanvas(eventData.position)).X;
            caretPosition = _textComponent.IndexAt(drawX);
        }
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        // The Return that ended the editing must not start it again in the same frame.
        if (!_focused && _deactivatedFrame != Time.frameCount) ActivateInputField();
    }

    protected override void Update()
    {
        if (!_focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        // The Return that started the editing (pressed on a highlighted field) must not also end it.
        if (_activatedFrame == Time.frameCount) return;
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) { DeactivateInputField(); return; }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            SetText(_original, true);
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDown(KeyCode.LeftArrow)) caretPosition = _caret - 1;
        if (Input.GetKeyDown(KeyCode.RightArrow)) caretPosition = _caret + 1;
        if (Input.GetKeyDown(KeyCode.Home)) caretPosition = 0;
        if (Input.GetKeyDown(KeyCode.End)) caretPosition = _text.Length;
        if (!readOnly)
        {
            if (Input.GetKeyDown(KeyCode.Backspace)) Backspace();
            if (Input.GetKeyDown(KeyCode.Delete) && _caret < _text.Length) SetText(_text.Remove(_caret, 1), true);
            var typed = Input.inputString;
            for (int i = 0; i < typed.Length; i++)
            {
                char c = typed[i];
                if (c == '\b') Backspace();
                else if (c >= ' ' && c != '\u007f') Append(c);
            }
        }
    }

    private void Backspace()
    {
        if (_caret == 0) return;
        int at = _caret - 1;
        _caret = at;
        SetText(_text.Remove(at, 1), true);
        _blinkStart = Time.unscaledTime;
    }

    private void Append(char c)
    {
        if (onValidateInput is { } validate)
        {
            c = validate(_text, _caret, c);
            if (c == '\0') return;
        }
        if (_limit > 0 && _text.Length >= _limit) return;
        int at = _caret;
        _caret = at + 1;
        SetText(_text.Insert(at, c.ToString()), true);
        _blinkStart = Time.unscaledTime;
    }

    /// <summary>True in the blink phase in which the caret shows.</summary>
    internal bool caretVisible
    {
        get
        {
            if (!_focused) return false;
            if (caretBlinkRate <= 0f) return true;
            float phase = (Time.unscaledTime - _blinkStart) * caretBlinkRate;
            return phase - MathF.Floor(phase) < 0.5f;
        }
    }

    internal void DrawCaret(DrawList list, in UiDrawState state)
    {
        var t = _textComponent;
        if (!caretVisible || t is null || !t.isActiveAndEnabled) return;
        if (!t.CaretPoint(_caret, out var at, out float h)) return;
        var c = caretColor ?? t.color;
        c.a *= state.alpha;
        if (c.a <= 0f) return;
        var r = new Rect(at.X, at.Y, caretWidth, h);
        if (state.Visible(r)) list.Rectangle(r, c);
    }
}
