namespace Tavrin.Platform.UI;

/// <summary>
/// An on/off switch. A click flips it (while interactable); its graphic (the check mark) shows only while on.
/// In a group, switching one on switches the others off, and a toggle that is on stays on when clicked
/// unless the group allows switching off. Every change of <see cref="IsOn"/> raises <see cref="OnValueChanged"/>.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [Editable] bool isOn;
    [Editable] Graphic? graphic;
    [Editable] ToggleGroup? group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn { get => isOn; set => Set(value, true); }

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? Graphic { get => graphic; set { graphic = value; ShowGraphic(); } }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value)) return;
            if (group.IsAlive()) group!.Unregister(this);
            group = value;
            if (group.IsAlive() && IsActiveAndEnabled) JoinGroup();
        }
    }

    /// <summary>Changes the state without raising the listeners (the group's rules still apply).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected internal override void Awake()
    {
        base.Awake();
        ShowGraphic();
    }

    protected internal override void OnEnable()
    {
        if (group.IsAlive()) JoinGroup();
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (group.IsAlive()) group!.Unregister(this);
    }

    void JoinGroup()
    {
        group!.Register(this);
        if (isOn) group.NotifyToggleOn(this, true);
    }

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // The last toggle on in a strict group cannot be switched off.
        if (!value && group.IsAlive() && group!.IsRegistered(this) && !group.AllowSwitchOff && !group.AnyOtherOn(this)) return;
        isOn = value;
        ShowGraphic();
        if (value && group.IsAlive() && group!.IsRegistered(this)) group.NotifyToggleOn(this, notify);
        if (notify) OnValueChanged.Invoke(value);
    }

    void ShowGraphic()
    {
        if (graphic.IsAlive()) graphic!.Enabled = isOn;
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable()) return;
        IsOn = !isOn;
    }
}

/// <summary>
/// Keeps at most one of its toggles on. Without <see cref="AllowSwitchOff"/> one always stays on once
/// any is: clicking the one that is on does nothing, and when the group starts with none on, the first
/// toggle is switched on.
/// </summary>
public class ToggleGroup : Component
{
    [Editable] bool allowSwitchOff;
    readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get => allowSwitchOff; set => allowSwitchOff = value; }

    /// <summary>The enabled toggles of the group, in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    public bool AnyTogglesOn() => toggles.Exists(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn);

    /// <summary>Switches every toggle off, notifying each that changes (even in a strict group).</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        bool keep = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var t in toggles.ToArray())
                if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        }
        finally { allowSwitchOff = keep; }
    }

    protected internal override void Start() => EnsureValidState();

    /// <summary>A strict group with none on switches its first toggle on; several on keep only the first.</summary>
    public void EnsureValidState()
    {
        if (toggles.Count == 0) return;
        if (!allowSwitchOff && !AnyTogglesOn()) { toggles[0].IsOn = true; return; }
        var first = toggles.Find(t => t.IsOn);
        if (first != null) NotifyToggleOn(first, true);
    }

    internal bool IsRegistered(Toggle t) => toggles.Contains(t);

    internal bool AnyOtherOn(Toggle t) => toggles.Exists(o => o != t && o.IsOn);

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    /// <summary>A toggle went on: the others go off (their listeners hear it when <paramref name="notify"/>).</summary>
    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        bool keep = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var t in toggles.ToArray())
                if (t != on && t.IsOn) { if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false); }
        }
        finally { allowSwitchOff = keep; }
    }
}
