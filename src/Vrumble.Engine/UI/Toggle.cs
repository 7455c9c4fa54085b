/*
 * Implements an on/off control and the group that makes several of them exclusive. Clicks and
 * submits go through Flip to isOn, and every change of state ends in Toggle.Set, which may refuse
 * it, has the group switch the others off, updates the mark and then raises the event. The group
 * switches its members off through their own setters, so Set is re-entered for them. Toggles are
 * in the group's list only while active and enabled.
 */
namespace Vrumble.Engine;

/// <summary>An on/off switch; its check mark graphic shows while it is on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public sealed class ToggleEvent : UIEvent<bool> { }

    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;

    public ToggleEvent onValueChanged { get; set; } = new();

    /// <summary>The check mark.</summary>
    public Graphic? graphic { get => _graphic; set { _graphic = value; ShowMark(); } }

    /// <summary>At most one toggle of a group is on.</summary>
    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            if (_group is not null && isActiveAndEnabled) _group.Register(this);
            // A toggle that is already on when it joins switches the others off.
            if (_group is not null && _isOn && isActiveAndEnabled) _group.NotifyToggleOn(this);
        }
    }

    public bool isOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool send)
    {
        if (_isOn == value) return;
        // Refuses to switch off the last toggle that is on in a group that must keep one.
        if (!value && _group is not null && _group.isActiveAndEnabled && !_group.allowSwitchOff && isActiveAndEnabled && !_group.AnyOtherOn(this)) return;
        // Must be stored before the group is told: the others may only go off once AnyOtherOn
        // finds this one on. Their events therefore run before this toggle's own.
        _isOn = value;
        if (value && _group is not null && _group.isActiveAndEnabled && isActiveAndEnabled) _group.NotifyToggleOn(this, send);
        ShowMark();
        if (send) onValueChanged.Invoke(_isOn);
    }

    private void ShowMark()
    {
        if (_graphic is not null) _graphic.fadeAlpha = _isOn ? 1f : 0f;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        ShowMark();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    private void Flip()
    {
        // Only user input is checked here; code can still set isOn on a toggle that is not
        // interactable.
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Flip();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();
}

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new(4);

    public bool allowSwitchOff { get; set; }

    internal void Register(Toggle t)
    {
        // Both the group setter and OnEnable register, and Unregister removes a single entry, so
        // duplicates must be kept out.
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool AnyOtherOn(Toggle t)
    {
        foreach (var o in _toggles) if (!ReferenceEquals(o, t) && o.isOn) return true;
        return false;
    }

    internal void NotifyToggleOn(Toggle on, bool send = true)
    {
        // Indexed because the callbacks run by isOn may change the list, which would make a
        // foreach throw.
        for (int i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (ReferenceEquals(t, on) || !t.isOn) continue;
            if (send) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.isOn) return true;
        return false;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        // Switching off is allowed for the duration, otherwise the last toggle on would refuse.
        bool old = allowSwitchOff;
        allowSwitchOff = true;
        // Iterates over a copy, since callbacks may register or unregister toggles.
        foreach (var t in _toggles.ToArray())
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        allowSwitchOff = old;
    }
}
