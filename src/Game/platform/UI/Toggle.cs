namespace Tavrin.Platform.UI;

/// <summary>
/// An on/off control: a click flips it while it is interactable (its own flag and every canvas group above).
/// Its mark object, when set, is shown while it is on.
/// </summary>
public class Toggle : Component, IPointerClickHandler
{
    [Editable] bool isOn;
    [Editable] bool interactable = true;
    [Editable] GameObject? graphic;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool Interactable { get => interactable; set => interactable = value; }
    public GameObject? Graphic { get => graphic; set { graphic = value; RefreshMark(); } }

    /// <summary>Setting a different value tells the listeners.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            RefreshMark();
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        RefreshMark();
    }

    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    protected internal override void Awake() => RefreshMark();

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable()) IsOn = !isOn;
    }

    void RefreshMark()
    {
        if (graphic.IsAlive() && graphic!.ActiveSelf != isOn) graphic.SetActive(isOn);
    }
}
