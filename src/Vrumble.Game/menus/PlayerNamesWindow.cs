using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The two-player race's names, typed over the main menu. Done keeps both (stored, cleaned); the cross or
/// back leaves them as they were. While it is open the menu behind hears no keys.
/// </summary>
public sealed class PlayerNamesWindow : Behaviour
{
    /// <summary>Given by the builder.</summary>
    public GameServices services = GameServices.current;

    public Canvas? canvas;
    public InputField? name1, name2;
    public UIHolder? holder;

    /// <summary>Runs after Done stored the names.</summary>
    public Action? onChanged;

    public FocusLayer? focus;

    private int _openedFrame = -1, _editEndedFrame = -1;

    public bool isOpen => canvas != null && canvas.enabled;

    public void Open()
    {
        if (isOpen || canvas == null) return;
        name1?.SetTextWithoutNotify(services.settings.MultiName(1));
        name2?.SetTextWithoutNotify(services.settings.MultiName(2));
        canvas.enabled = true;
        EventSystem.current?.SetSelectedGameObject(null);
        focus = TVMenuController.Open("PlayerNames", gameObject, holder, 0);
        _openedFrame = Time.frameCount;
    }

    public void Done()
    {
        if (!isOpen) return;
        services.settings.SetMultiName(1, name1?.text);
        services.settings.SetMultiName(2, name2?.text);
        Close();
        onChanged?.Invoke();
    }

    public void Close()
    {
        if (!isOpen) return;
        name1?.DeactivateInputField();
        name2?.DeactivateInputField();
        if (canvas != null) canvas.enabled = false;
        FocusStack.Close(focus);
        focus = null;
        EventSystem.current?.SetSelectedGameObject(null);
    }

    /// <summary>A field's editing ended: it shows the name as it will be kept.</summary>
    public void EndEdit(InputField field)
    {
        var clean = RivalryBook.CleanName(field.text);
        if (clean != field.text) field.SetTextWithoutNotify(clean);
        _editEndedFrame = Time.frameCount;
        // Let go of the field, so that the next Return means Done.
        if (EventSystem.current is { } es && es.currentSelectedGameObject == field.gameObject) es.SetSelectedGameObject(null);
    }

    protected override void Update()
    {
        if (!isOpen || focus is null || Time.frameCount == _openedFrame) return;
        // A field handles its own Return and Escape.
        bool editing = (name1 != null && name1.isFocused) || (name2 != null && name2.isFocused) || _editEndedFrame == Time.frameCount;
        if (editing) return;
        if (focus.GetDown(InputAction.Back))
        {
            Close();
            return;
        }
        if (focus.GetDown(InputAction.Submit))
        {
            // A selected button takes Return itself.
            var selected = EventSystem.current?.currentSelectedGameObject;
            if (selected != null && selected.activeInHierarchy && selected.GetComponent<Button>() is not null && selected.transform.IsChildOf(transform)) return;
            Done();
        }
    }
}
