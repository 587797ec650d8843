namespace Tovrin.Platform;

/// <summary>An on/off switch: a click flips it while interactable; <see cref="graphic"/> (the mark) shows only while it
/// is on. In a <see cref="ToggleGroup"/> at most one toggle is on; turning one on turns the others off, and without
/// <see cref="ToggleGroup.allowSwitchOff"/> the toggle that is on stays on when clicked.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [Field] private bool isOn;
    [Field] private ToggleGroup? group;
    /// <summary>The mark shown while on.</summary>
    public Graphic? graphic;
    /// <summary>Raised with the new state whenever it changes (not by <see cref="SetIsOnWithoutNotify"/>).</summary>
    public EventList<bool> onValueChanged = new();

    private ToggleGroup? registeredWith;

    public EventList<bool> OnValueChanged => onValueChanged;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group = value;
            Register();
            if (isOn && InActiveGroup) group!.NotifyToggleOn(this, true);
        }
    }

    private bool InActiveGroup => group.IsAlive() && group!.IsActiveAndEnabled && IsActiveAndEnabled;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Register();
        ShowMark();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (registeredWith.IsAlive()) registeredWith!.toggles.Remove(this);
        registeredWith = null;
    }

    protected internal override void OnDestroy()
    {
        if (graphic.IsAlive()) graphic!.stateTint = Color.White;
    }

    private void Register()
    {
        if (ReferenceEquals(registeredWith, group) && group is not null) return;
        if (registeredWith.IsAlive()) registeredWith!.toggles.Remove(this);
        registeredWith = null;
        if (!IsActiveAndEnabled || !group.IsAlive()) return;
        registeredWith = group;
        if (!group!.toggles.Contains(this)) group.toggles.Add(this);
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable()) IsOn = !isOn;
    }

    internal void Set(bool value, bool notify)
    {
        bool was = isOn;
        isOn = value;
        if (InActiveGroup && (isOn || (!group!.allowSwitchOff && !group.AnyOtherOn(this))))
        {
            isOn = true;
            group!.NotifyToggleOn(this, notify);
        }
        ShowMark();
        if (notify && was != isOn) onValueChanged.Invoke(isOn);
    }

    private void ShowMark()
    {
        if (graphic.IsAlive()) graphic!.stateTint = isOn ? Color.White : Color.Clear;
    }
}

/// <summary>Keeps at most one of its toggles on. With <see cref="allowSwitchOff"/> off, one of them is always on once
/// the group has started (the first registered, if none was).</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    internal readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get => allowSwitchOff; set => allowSwitchOff = value; }

    /// <summary>The registered toggles (enabled, on active objects) in registration order.</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    protected internal override void Start() => EnsureValidState();

    public bool AnyTogglesOn() => toggles.Exists(t => t.IsOn);

    internal bool AnyOtherOn(Toggle except) => toggles.Exists(t => t.IsOn && !ReferenceEquals(t, except));

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn);

    public Toggle? GetFirstActiveToggle() => toggles.FirstOrDefault(t => t.IsOn);

    /// <summary>Turns the other toggles off after <paramref name="toggle"/> turned on.</summary>
    internal void NotifyToggleOn(Toggle toggle, bool notify)
    {
        foreach (var t in toggles.ToArray())
            if (!ReferenceEquals(t, toggle) && t.IsOn) SetOff(t, notify);
    }

    /// <summary>Turns every toggle of the group off, even without <see cref="allowSwitchOff"/>.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var t in toggles.ToArray()) SetOff(t, notify);
    }

    private void SetOff(Toggle t, bool notify)
    {
        bool allow = allowSwitchOff;
        allowSwitchOff = true;
        try { t.Set(false, notify); }
        finally { allowSwitchOff = allow; }
    }

    /// <summary>One toggle on at most; without switch-off, exactly one when there are any.</summary>
    public void EnsureValidState()
    {
        var on = GetFirstActiveToggle();
        if (on is null)
        {
            if (!allowSwitchOff && toggles.Count > 0) toggles[0].IsOn = true;
            return;
        }
        NotifyToggleOn(on, true);
    }
}
