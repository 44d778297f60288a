using System.Numerics;

namespace Tavrin.Platform.UI;

/// <summary>
/// A choice among texts. The caption shows the chosen option; a click opens a list of every option
/// by the dropdown (on top of the canvas, behind it a screen-wide blocker that closes it), and a click
/// on an option chooses it. Setting <see cref="Value"/> to a different index raises <see cref="OnValueChanged"/>.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    [Editable] List<string> options = new();
    [Editable] int value;
    [Editable] Text? captionText;
    [Editable] float itemHeight;
    [Editable] Color listColor = new(0.95f, 0.95f, 0.95f, 1f);
    [Editable] Color selectedColor = new(0.8f, 0.87f, 1f, 1f);
    [Editable] Color itemTextColor = new(0.2f, 0.2f, 0.2f, 1f);
    // The open list as a panel (rounded, shaded) with its rows inset and only the chosen one on a face of its own.
    [Editable] bool panel;
    const float PanelInset = 6;

    public bool Panel { get => panel; set => panel = value; }

    GameObject? list, blocker;
    string? unlistedCaption;

    public UiEvent<int> OnValueChanged { get; } = new();

    public IReadOnlyList<string> Options => options;

    /// <summary>The text that shows the chosen option.</summary>
    public Text? CaptionText { get => captionText; set { captionText = value; RefreshShownValue(); } }

    /// <summary>Height of one entry of the open list; 0 uses the dropdown's own height.</summary>
    public float ItemHeight { get => itemHeight; set => itemHeight = value; }

    /// <summary>The chosen index, kept within the options (0 with none); -1 while an unlisted value is shown.</summary>
    public int Value { get => value; set => Set(value, true); }

    public bool IsExpanded => list.IsAlive();

    /// <summary>The open list (null when closed); its entries are "Content/Item 0", "Content/Item 1", ...</summary>
    public GameObject? List => list.IsAlive() ? list : null;

    public void SetValueWithoutNotify(int v) => Set(v, false);

    /// <summary>
    /// Shows a value that is none of the options: the caption says it, no option is marked as chosen, and
    /// choosing any option (the first too) is a change.
    /// </summary>
    public void ShowUnlisted(string caption)
    {
        unlistedCaption = caption ?? "";
        value = -1;
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(t ?? "");
        RefreshShownValue();
    }

    public void AddOption(string text) => AddOptions(new[] { text });

    void Set(int v, bool notify)
    {
        var clamped = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        bool changed = clamped != value;
        value = clamped;
        unlistedCaption = null;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(clamped);
    }

    public void RefreshShownValue()
    {
        if (captionText.IsAlive())
            captionText!.Value = value >= 0 && value < options.Count ? options[value] : value < 0 ? unlistedCaption ?? "" : "";
    }

    protected internal override void Awake()
    {
        base.Awake();
        options ??= new(); // a scene file may say null
        if (value >= 0 || unlistedCaption == null) value = options.Count > 0 ? Math.Clamp(value, 0, options.Count - 1) : 0;
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected internal override void OnDestroy() => Hide();

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>
    /// Opens the list of options under the dropdown (above it when there is more room there), drawn over the
    /// rest of its canvas. A list taller than the room scrolls, starting with the chosen option in view.
    /// </summary>
    public void Show()
    {
        if (IsExpanded || options.Count == 0 || Transform is not RectTransform own) return;
        var canvas = Canvas.Of(GameObject);
        if (canvas == null || canvas.Transform is not RectTransform root) return;
        canvas.ApplyRootRect();

        // The blocker covers the whole canvas under the list: a click anywhere else closes the list.
        blocker = new GameObject("Blocker", isUi: true);
        blocker.Transform.SetParent(root, false);
        ((RectTransform)blocker.Transform).Stretch();
        blocker.AddComponent<Image>().Color = new Color(0, 0, 0, 0.001f);
        blocker.AddComponent<DropdownCloser>().Owner = this;

        // The dropdown's box in canvas space (origin bottom-left, y up).
        var corners = own.GetWorldCorners();
        var bl = root.InverseTransformPoint(corners[0]);
        var tl = root.InverseTransformPoint(corners[1]);
        var br = root.InverseTransformPoint(corners[3]);
        float width = Vector2.Distance(new Vector2(bl.X, bl.Y), new Vector2(br.X, br.Y));
        float rowHeight = itemHeight > 0 ? itemHeight : Vector2.Distance(new Vector2(bl.X, bl.Y), new Vector2(tl.X, tl.Y));
        rowHeight = MathF.Max(1f, rowHeight);
        float total = rowHeight * options.Count;
        float below = MathF.Max(0f, MathF.Min(bl.Y, tl.Y));
        float above = MathF.Max(0f, root.Rect.Height - MathF.Max(bl.Y, tl.Y));
        bool down = total <= below || below >= above;
        float room = down ? below : above;
        bool scrolls = total > room;
        float height = scrolls ? MathF.Max(1, MathF.Floor(room / rowHeight)) * rowHeight : total;

        list = new GameObject("Dropdown List", isUi: true);
        list.Transform.SetParent(root, false);
        var lrt = (RectTransform)list.Transform;
        lrt.AnchorMin = lrt.AnchorMax = Vector2.Zero;
        lrt.Pivot = new Vector2(0, down ? 1 : 0);
        lrt.SizeDelta = new Vector2(width, height);
        lrt.AnchoredPosition = down ? new Vector2(bl.X, MathF.Min(bl.Y, tl.Y)) : new Vector2(tl.X, MathF.Max(bl.Y, tl.Y));
        var listImage = list.AddComponent<Image>();
        listImage.Color = listColor;
        listImage.Panel = panel;

        var contentObject = new GameObject("Content", isUi: true);
        contentObject.Transform.SetParent(lrt, false);
        var content = (RectTransform)contentObject.Transform;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, total);
        content.AnchoredPosition = Vector2.Zero;
        if (scrolls)
        {
            list.AddComponent<RectMask>();
            var scroll = list.AddComponent<ScrollRect>();
            scroll.Content = content;
            scroll.Horizontal = false;
            scroll.MovementType = MovementType.Clamped;
            content.AnchoredPosition = new Vector2(0, Math.Clamp(Math.Max(0, value) * rowHeight, 0f, total - height));
        }

        float fontSize = captionText.IsAlive() ? captionText!.FontSize : MathF.Max(10, rowHeight * 0.5f);
        for (int i = 0; i < options.Count; i++)
        {
            var item = new GameObject($"Item {i}", isUi: true);
            item.Transform.SetParent(content, false);
            var irt = (RectTransform)item.Transform;
            irt.AnchorMin = new Vector2(0, 1);
            irt.AnchorMax = new Vector2(1, 1);
            irt.Pivot = new Vector2(0.5f, 1);
            irt.SizeDelta = new Vector2(panel ? -2 * PanelInset : 0, rowHeight);
            irt.AnchoredPosition = new Vector2(0, -rowHeight * i);
            var row = item.AddComponent<Image>();
            // On a panel the other rows let the panel show through (they still take the click).
            row.Color = i == value ? selectedColor : panel ? new Color(listColor.R, listColor.G, listColor.B, 0.001f) : listColor;
            row.Panel = panel && i == value;
            var pick = item.AddComponent<DropdownItem>();
            pick.Owner = this;
            pick.Index = i;

            var label = new GameObject("Item Label", isUi: true);
            label.Transform.SetParent(irt, false);
            var lab = (RectTransform)label.Transform;
            lab.Stretch();
            lab.SizeDelta = new Vector2(panel ? -28 : -16, 0);
            var text = label.AddComponent<Text>();
            text.Value = options[i];
            text.FontSize = fontSize;
            text.Alignment = Rendering.TextAlign.MiddleLeft;
            text.Color = itemTextColor;
            text.RaycastTarget = false;
        }
    }

    public void Hide()
    {
        // Off at once so the closed list takes no more hits this frame; gone at the frame's end.
        if (list.IsAlive()) { list!.SetActive(false); GameObject.Destroy(list); }
        if (blocker.IsAlive()) { blocker!.SetActive(false); GameObject.Destroy(blocker); }
        list = blocker = null;
    }

    internal void Choose(int index)
    {
        Hide();
        Value = index;
    }
}
