namespace Tavrin.Platform.UI;

/// <summary>
/// A choice among text options. A click moves to the next option (back to the first after the last);
/// the caption text, when set, shows the chosen one. Setting a different value tells the listeners.
/// </summary>
public class Dropdown : Component, IPointerClickHandler
{
    [Editable] List<string> options = new();
    [Editable] int value;
    [Editable] bool interactable = true;
    [Editable] Text? captionText;

    public UiEvent<int> OnValueChanged { get; } = new();

    public IReadOnlyList<string> Options => options;
    public bool Interactable { get => interactable; set => interactable = value; }
    public Text? CaptionText { get => captionText; set { captionText = value; RefreshCaption(); } }

    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshCaption();
    }

    public void AddOptions(IEnumerable<string> more)
    {
        options.AddRange(more);
        Set(value, false);
    }

    protected internal override void Awake() => Set(value, false);

    public void OnPointerClick(PointerEventData data)
    {
        if (!interactable || options.Count == 0 || !CanvasGroup.AllowsInteraction(GameObject)) return;
        Value = (value + 1) % options.Count;
    }

    void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        var changed = v != value;
        value = v;
        RefreshCaption();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    void RefreshCaption()
    {
        if (captionText.IsAlive()) captionText!.Value = value < options.Count ? options[value] : "";
    }
}

/// <summary>
/// A one-line text field: a click on it starts typing, typed characters go in, Backspace takes the last one
/// out, Enter or a click elsewhere ends typing. The text component, when set, shows the field's text.
/// </summary>
public class InputField : Component, IPointerClickHandler
{
    [Editable] string text = "";
    [Editable] int characterLimit;
    [Editable] Text? textComponent;
    bool focused;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused => focused;
    /// <summary>Longest text the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get => characterLimit; set { characterLimit = Math.Max(0, value); Text = text; } }
    public Text? TextComponent { get => textComponent; set { textComponent = value; Refresh(); } }

    public string Text
    {
        get => text;
        set
        {
            var v = Limit(value ?? "");
            if (v == text) return;
            text = v;
            Refresh();
            OnValueChanged.Invoke(text);
        }
    }

    protected internal override void Awake() => Refresh();

    protected internal override void OnDisable() => focused = false;

    public void OnPointerClick(PointerEventData data) => focused = CanvasGroup.AllowsInteraction(GameObject);

    protected internal override void Update()
    {
        if (!focused) return;
        if (Input.PointerPressedThisFrame && !IsUnder(UiSystem.Router.Data.Raycast?.GameObject))
        {
            EndEdit();
            return;
        }
        var edited = text;
        foreach (var c in Input.TypedCharacters)
            if (!char.IsControl(c)) edited += c;
        if (Input.GetKeyDown(Key.Backspace) && edited.Length > 0) edited = edited[..^1];
        Text = edited;
        if (Input.GetKeyDown(Key.Enter)) EndEdit();
    }

    void EndEdit()
    {
        focused = false;
        OnEndEdit.Invoke(text);
    }

    bool IsUnder(GameObject? g)
    {
        for (var t = g?.Transform; t != null; t = t.Parent)
            if (t.GameObject == GameObject) return true;
        return false;
    }

    string Limit(string v) => characterLimit > 0 && v.Length > characterLimit ? v[..characterLimit] : v;

    void Refresh()
    {
        if (textComponent.IsAlive()) textComponent!.Value = text;
    }
}
