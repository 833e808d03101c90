/*
 * Clicks, submits and property writes all end in Toggle.Set, which stores the state, consults the
 * group, then updates the checkmark and raises the event. The group switches siblings off through
 * their own setters, so Set runs nested for each of them. Toggles join the group's list when
 * enabled and leave it when disabled, so its rules cover only registered ones.
 */
namespace Goldline.Engine.UI;

/// <summary>An on/off switch: a click or Enter/Space flips <see cref="IsOn"/> and raises
/// <see cref="OnValueChanged"/>; the <see cref="Checkmark"/> graphic shows while it is on. In a
/// <see cref="ToggleGroup"/> at most one toggle is on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public class ToggleEvent : UiEvent<bool> { }

    [SerializeField] private bool _isOn;
    [SerializeField] private Graphic? _checkmark;
    [SerializeField] private ToggleGroup? _group;
    [SerializeField] private ToggleEvent _onValueChanged = new();

    public Toggle() => SelectOnPress = false;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Shown (alpha 1) while on, hidden (alpha 0) while off.</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set { _checkmark = value; ShowCheckmark(instant: true); }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            // An inactive toggle is not registered here; OnEnableInternal does it later.
            if (IsActive()) _group?.Register(this);
            if (_isOn && IsActive()) _group?.NotifyToggleOn(this);
        }
    }

    public ToggleEvent OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new ToggleEvent();
    }

    /// <summary>
    /// Still switches off the siblings in the group, with their events suppressed too.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (_group is not null && IsActive())
        {
            // The new state is already stored, so AnyTogglesOn reports only on the others.
            // Clicking A while it alone is on sets _isOn to false, finds no other on, and restores
            // true with no fade or event. Turning on B switches A off first, so A's event precedes
            // B's.
            if (_isOn) _group.NotifyToggleOn(this, notify);
            else if (!_group.AllowSwitchOff && !_group.AnyTogglesOn()) { _isOn = true; return; }
        }
        ShowCheckmark(instant: !IsActive());
        if (notify) _onValueChanged.Invoke(_isOn);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    private void InternalToggle()
    {
        if (!IsActive() || !IsInteractable()) return;
        IsOn = !_isOn;
    }

    private void ShowCheckmark(bool instant)
    {
        if (_checkmark.IsAlive()) _checkmark.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : 0.1f, ignoreTimeScale: true);
    }

    internal override void OnEnableInternal()
    {
        base.OnEnableInternal();
        _group?.Register(this);
        // Set skips the group while inactive, so two toggles may both be on by now; the one
        // enabled last wins, silently.
        if (_isOn) _group?.NotifyToggleOn(this, sendCallback: false);
        ShowCheckmark(instant: true);
    }

    internal override void OnDisableInternal()
    {
        _group?.Unregister(this);
        base.OnDisableInternal();
    }
}

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> false, exactly one once
/// any is on (clicking the active toggle leaves it on).</summary>
public sealed class ToggleGroup : UiBehaviour
{
    public bool AllowSwitchOff;

    private readonly List<Toggle> _toggles = new();

    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in _toggles) if (t.IsOn && t.IsActive()) return t;
            return null;
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.IsOn) return true;
        return false;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = AllowSwitchOff;
        // Without this, Set would turn the last lit toggle back on.
        AllowSwitchOff = true;
        for (int i = 0; i < _toggles.Count; i++)
        {
            if (sendCallback) _toggles[i].IsOn = false;
            else _toggles[i].SetIsOnWithoutNotify(false);
        }
        AllowSwitchOff = old;
    }

    /// <summary>
    /// The setter and enabling can both register a toggle; a duplicate would survive Unregister,
    /// which removes one entry.
    /// </summary>
    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyToggleOn(Toggle on, bool sendCallback = true)
    {
        // Indexed because listeners run inside the loop and may change the list, which would make
        // a foreach throw.
        for (int i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (t == on || !t.IsOn) continue;
            bool old = AllowSwitchOff;
            AllowSwitchOff = true;
            if (sendCallback) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
            AllowSwitchOff = old;
        }
    }
}
