namespace Tavrin.Platform.UI;

/// <summary>
/// A clickable control: a click released over it runs its listeners while it is interactable
/// (its own flag and every canvas group above). Its graphic darkens and sinks while pressed and fades when disabled.
/// </summary>
public class Button : Component, IPointerPressHandler, IPointerReleaseHandler, IPointerClickHandler
{
    [Editable] bool interactable = true;
    [Editable] Graphic? targetGraphic;
    [Editable] Color normalColor = Color.White;
    [Editable] Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    [Editable] Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    bool pressed;

    public UiEvent OnClick { get; } = new();

    public bool Interactable { get => interactable; set { interactable = value; RefreshTint(); } }

    /// <summary>The graphic tinted by the button's state; its own graphic when not set.</summary>
    public Graphic? TargetGraphic { get => targetGraphic; set { targetGraphic = value; RefreshTint(); } }

    public Color NormalColor { get => normalColor; set => normalColor = value; }
    public Color PressedColor { get => pressedColor; set => pressedColor = value; }
    public Color DisabledColor { get => disabledColor; set => disabledColor = value; }

    /// <summary>Whether it is held down now, so the drawing shows it pressed in.</summary>
    public bool ShowsPressed => pressed && IsInteractable();

    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        RefreshTint();
    }

    protected internal override void OnDisable()
    {
        pressed = false;
        if (targetGraphic.IsAlive()) targetGraphic!.Tint = normalColor;
    }

    // Canvas groups above can change without telling the button, so the tint follows every frame.
    protected internal override void Update() => RefreshTint();

    void RefreshTint()
    {
        if (!targetGraphic.IsAlive() || gameObject == null) return;
        targetGraphic!.Tint = !IsInteractable() ? disabledColor : pressed ? pressedColor : normalColor;
    }

    public void OnPointerPress(PointerEventData data)
    {
        pressed = IsInteractable();
        RefreshTint();
    }

    public void OnPointerRelease(PointerEventData data)
    {
        pressed = false;
        RefreshTint();
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}
