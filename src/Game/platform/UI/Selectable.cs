namespace Tavrin.Platform.UI;

/// <summary>
/// Shared state of the input widgets (toggles, sliders, dropdowns, input fields): an interactable flag
/// that canvas groups above can override, and a target graphic tinted by it the way a button is.
/// </summary>
public abstract class Selectable : Component
{
    [Editable] bool interactable = true;
    [Editable] Graphic? targetGraphic;
    [Editable] Color normalColor = Color.White;
    [Editable] Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool Interactable { get => interactable; set { interactable = value; RefreshTint(); } }

    /// <summary>The graphic tinted by the widget's state; its own graphic when not set.</summary>
    public Graphic? TargetGraphic { get => targetGraphic; set { targetGraphic = value; RefreshTint(); } }

    public Color NormalColor { get => normalColor; set => normalColor = value; }
    public Color DisabledColor { get => disabledColor; set => disabledColor = value; }

    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        RefreshTint();
    }

    protected internal override void OnDisable()
    {
        if (targetGraphic.IsAlive()) targetGraphic!.Tint = normalColor;
    }

    // Canvas groups above can change without telling the widget, so the tint follows every frame.
    protected internal override void Update() => RefreshTint();

    void RefreshTint()
    {
        if (!targetGraphic.IsAlive() || gameObject == null) return;
        targetGraphic!.Tint = IsInteractable() ? normalColor : disabledColor;
    }

    /// <summary>A screen point in a rectangle's local space (y up, origin at its pivot); false outside any canvas.</summary>
    internal static bool ScreenToLocal(RectTransform rect, System.Numerics.Vector2 screen, out System.Numerics.Vector2 local)
    {
        local = default;
        var canvas = Canvas.Of(rect.GameObject);
        if (canvas == null) return false;
        canvas.ApplyRootRect();
        var p = rect.InverseTransformPoint(canvas.ScreenToWorld(screen));
        local = new System.Numerics.Vector2(p.X, p.Y);
        return true;
    }
}
