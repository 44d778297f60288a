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
