/*
 * Keeps the interaction state of a widget and shows it on a target graphic. The event handlers
 * only record three flags, pointer inside, pointer down and selected, and then call RefreshState.
 * That derives one SelectionState from the flags and IsInteractable, and passes it to
 * DoStateTransition, which sets a tint or an override sprite. The state is computed on demand and
 * not stored, so code that changes something it depends on must call RefreshState for the look to
 * follow.
 */
namespace Vrumble.Engine;

/// <summary>Colours of a selectable's states; they multiply the target graphic's own colour.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier, fadeDuration;

    /// <summary>
    /// Start from this block when changing single colours: a plain new ColorBlock has a
    /// colorMultiplier of 0, which scales every state's colour by zero.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(245 / 255f, 245 / 255f, 245 / 255f, 1f),
        pressedColor = new Color(200 / 255f, 200 / 255f, 200 / 255f, 1f),
        selectedColor = new Color(245 / 255f, 245 / 255f, 245 / 255f, 1f),
        disabledColor = new Color(200 / 255f, 200 / 255f, 200 / 255f, 128 / 255f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>Sprites of a selectable's states for sprite-swap transitions (null keeps the image's own sprite).</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite, pressedSprite, selectedSprite, disabledSprite;
}

/// <summary>
/// Base of the widgets the pointer and the keyboard work: an interactable flag and a look per state
/// (normal, hover, pressed, selected, disabled) applied to a target graphic.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint, SpriteSwap }

    protected enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private ColorBlock _colors = ColorBlock.defaultColorBlock;
    private SpriteState _spriteState;
    private Transition _transition = Transition.ColorTint;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    /// <summary>
    /// Follows OnSelect and OnDeselect rather than asking the event system, so it is right only
    /// while those events reach this object.
    /// </summary>
    protected bool hasSelection { get; private set; }

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // The flag is already false here, so code run by the deselection sees the widget as
            // disabled. Only this object's own selection is cleared; a selection elsewhere stays.
            if (!value && EventSystem.current is { } es && ReferenceEquals(es.currentSelectedGameObject, gameObject))
                es.SetSelectedGameObject(null);
            RefreshState();
        }
    }

    /// <summary>The graphic tinted or swapped by state; defaults to a graphic on the same object.</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (ReferenceEquals(_targetGraphic, value)) return;
            // The old graphic gets its neutral look back first, or it would keep the tint or
            // sprite of the last state after this widget lets go of it.
            if (_targetGraphic is not null) { _targetGraphic.stateTint = Color.white; if (_targetGraphic is Image old) old.overrideSprite = null; }
            _targetGraphic = value;
            RefreshState();
        }
    }

    public Image? image { get => _targetGraphic as Image; set => targetGraphic = value; }

    public Transition transition { get => _transition; set { _transition = value; RefreshState(); } }
    /// <summary>
    /// The getter returns a copy of the struct. To change one colour, copy the block, edit it and
    /// assign it back; the assignment also refreshes the look.
    /// </summary>
    public ColorBlock colors { get => _colors; set { _colors = value; RefreshState(); } }
    public SpriteState spriteState { get => _spriteState; set { _spriteState = value; RefreshState(); } }

    /// <summary>Interactable here and not switched off by a canvas group above.</summary>
    public virtual bool IsInteractable()
    {
        if (!_interactable) return false;
        // Starts at this object and walks up to the root, so a group on the widget itself counts
        // too. Disabled groups are skipped. The walk runs on each call and nothing is cached, so a
        // change in a group above shows at the next RefreshState.
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.isActiveAndEnabled)
                {
                    if (!g.interactable) return false;
                    // Such a group shields the widget from groups higher up: if it is
                    // interactable, a blocked group above it no longer matters.
                    if (g.ignoreParentGroups) return true;
                }
        }
        return true;
    }

    /// <summary>Enabled on an active object.</summary>
    public bool IsActive() => isActiveAndEnabled;

    public bool IsHighlighted() => currentSelectionState == SelectionState.Highlighted;

    public bool IsPressed() => currentSelectionState == SelectionState.Pressed;

    /// <summary>
    /// The order of the tests sets the priority. A selected widget under the pointer reads
    /// Selected, so IsHighlighted is false for it. Dragging off while holding the button ends
    /// Pressed, and coming back restores it because isPointerDown is still set.
    /// </summary>
    protected SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown && isPointerInside) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected override void Awake()
    {
        // A graphic assigned before Awake is kept; the lookup fills only an empty slot.
        _targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => RefreshState();

    protected override void OnDisable()
    {
        // Exit, release or deselect events may not arrive while disabled, so the flags are cleared
        // here; otherwise the widget could come back looking hovered or pressed.
        isPointerInside = isPointerDown = hasSelection = false;
        if (_targetGraphic is not null)
        {
            // Set directly because RefreshState returns early on an inactive widget. The override
            // sprite is cleared only in sprite-swap mode, so one set by other code in another mode
            // survives.
            _targetGraphic.stateTint = Color.white;
            if (_transition == Transition.SpriteSwap && _targetGraphic is Image img) img.overrideSprite = null;
        }
    }

    /// <summary>Applies the look of the current state.</summary>
    internal void RefreshState()
    {
        // Property setters may run before Awake or while disabled; they then only store their
        // value, and OnEnable applies the look later.
        if (destroyed || !awakeCalled || !isActiveAndEnabled) return;
        DoStateTransition(currentSelectionState);
    }

    /// <summary>
    /// Called with the state to show, and the place for subclasses to add their own look.
    /// Transition.None matches no case and leaves the graphic untouched.
    /// </summary>
    protected virtual void DoStateTransition(SelectionState state)
    {
        var g = _targetGraphic;
        if (g is null || g.destroyed) return;
        switch (_transition)
        {
            case Transition.ColorTint:
                var c = state switch
                {
                    SelectionState.Highlighted => _colors.highlightedColor,
                    SelectionState.Pressed => _colors.pressedColor,
                    SelectionState.Selected => _colors.selectedColor,
                    SelectionState.Disabled => _colors.disabledColor,
                    _ => _colors.normalColor,
                };
                g.stateTint = c * _colors.colorMultiplier;
                break;
            case Transition.SpriteSwap:
                // Normal, or a state without a sprite, assigns null and so removes the override of
                // the previous state. A graphic that is not an Image has no sprite to swap and is
                // left alone.
                if (g is Image img)
                    img.overrideSprite = state switch
                    {
                        SelectionState.Highlighted => _spriteState.highlightedSprite,
                        SelectionState.Pressed => _spriteState.pressedSprite,
                        SelectionState.Selected => _spriteState.selectedSprite,
                        SelectionState.Disabled => _spriteState.disabledSprite,
                        _ => null,
                    };
                break;
        }
    }

    /// <summary>Makes this the event system's selected object.</summary>
    public virtual void Select()
    {
        var es = EventSystem.current;
        // Skips the request while the event system is in the middle of a selection change, so
        // calling this from a select or deselect handler does not nest another one.
        if (es is null || es.alreadySelecting) return;
        es.SetSelectedGameObject(gameObject);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Selection comes first, so a refresh caused by it may show Selected for a moment; the
        // RefreshState below then settles on Pressed.
        if (IsInteractable() && EventSystem.current is { } es) es.SetSelectedGameObject(gameObject, eventData);
        // Recorded even when the widget is not interactable. The state still reads Disabled, but
        // if the widget is enabled while the button is held, it can show as pressed.
        isPointerDown = true;
        RefreshState();
    }

    /// <summary>
    /// Does not test IsInteractable, so a widget disabled during a press still records the release
    /// and is not left pressed.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = false;
        RefreshState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        RefreshState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        RefreshState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        RefreshState();
    }
}
