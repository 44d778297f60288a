namespace Tavrin.Platform.UI;

/// <summary>
/// A one-line text entry. A click focuses it (one field at a time); while focused, typed characters go
/// in at the caret, Backspace removes the one before it, Left and Right move it, and Enter or a press
/// outside the field ends the edit. The text component shows the text with a blinking caret while focused;
/// the placeholder shows while the text is empty. A limit above 0 caps the number of characters.
/// A masked field shows a star for each character.
/// <see cref="OnValueChanged"/> follows every change, <see cref="OnEndEdit"/> fires when editing ends.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    const float BlinkSeconds = 0.5f;

    [Editable] string text = "";
    [Editable] Text? textComponent;
    [Editable] Graphic? placeholder;
    [Editable] int characterLimit;
    [Editable] bool masked;

    static readonly HostLocal<InputField?> focusedPerHost = new(() => default);
    static ref InputField? focused => ref focusedPerHost.Value;
    int caret;
    float blink;
    bool focusedThisFrame;
    string? shownFor;
    int shownCaret = -1;
    Text? shownIn;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public string Text { get => text; set => SetText(value, true); }

    public Text? TextComponent { get => textComponent; set { textComponent = value; Refresh(); } }
    public Graphic? Placeholder { get => placeholder; set { placeholder = value; Refresh(); } }

    /// <summary>Most characters the field takes; 0 for no limit. Lowering it cuts the text.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set { characterLimit = Math.Max(0, value); SetText(text, true); }
    }

    /// <summary>Shows a star for each character instead of the text (a password).</summary>
    public bool Masked { get => masked; set { masked = value; shownFor = null; Refresh(); } }

    public int CaretPosition { get => caret; set { caret = Math.Clamp(value, 0, text.Length); blink = 0; Refresh(); } }

    public bool IsFocused => ReferenceEquals(focused, this);

    /// <summary>The field being typed into, if any.</summary>
    public static InputField? Focused => focused.IsAlive() ? focused : null;

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        bool changed = value != text;
        text = value;
        caret = Math.Clamp(caret, 0, text.Length);
        Refresh();
        if (changed && notify) OnValueChanged.Invoke(text);
    }

    protected internal override void Awake()
    {
        base.Awake();
        text ??= ""; // a scene file may say null
        characterLimit = Math.Max(0, characterLimit);
        if (characterLimit > 0 && text.Length > characterLimit) text = text[..characterLimit];
        caret = text.Length;
        Refresh();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(focused, this)) focused = null;
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable()) ActivateInputField();
    }

    /// <summary>Focuses the field with the caret at the end (the previous field's edit ends).</summary>
    public void ActivateInputField()
    {
        if (IsFocused) return;
        var previous = Focused;
        previous?.DeactivateInputField();
        focused = this;
        focusedThisFrame = true;
        caret = text.Length;
        blink = 0;
        Refresh();
    }

    /// <summary>Ends the edit, raising <see cref="OnEndEdit"/> with the text.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        focused = null;
        Refresh();
        OnEndEdit.Invoke(text);
    }

    protected internal override void Update()
    {
        base.Update();
        if (!IsFocused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }

        // A press elsewhere ends the edit; the click that focused the field does not.
        if (Input.PointerPressedThisFrame && !focusedThisFrame && !PressedInside()) { DeactivateInputField(); return; }
        focusedThisFrame = false;

        bool edited = false;
        var typed = Input.TypedCharacters;
        for (int i = 0; i < typed.Count; i++)
        {
            char c = typed[i];
            if (char.IsControl(c)) continue; // one line: Enter and the like are keys, not text
            if (characterLimit > 0 && text.Length >= characterLimit) break;
            text = text.Insert(caret, c.ToString());
            caret++;
            edited = true;
        }
        if (Input.GetKeyDown(Key.Backspace) && caret > 0)
        {
            // A surrogate pair goes as one character.
            int n = caret >= 2 && char.IsLowSurrogate(text[caret - 1]) && char.IsHighSurrogate(text[caret - 2]) ? 2 : 1;
            text = text.Remove(caret - n, n);
            caret -= n;
            edited = true;
        }
        if (Input.GetKeyDown(Key.Left) && caret > 0) { caret--; blink = 0; }
        if (Input.GetKeyDown(Key.Right) && caret < text.Length) { caret++; blink = 0; }

        if (edited) { blink = 0; OnValueChanged.Invoke(text); }
        if (Input.GetKeyDown(Key.Enter)) { DeactivateInputField(); return; }

        blink += GameTime.RealDelta;
        Refresh();
    }

    bool PressedInside()
    {
        var hit = UiSystem.Router.Data.PressRaycast?.GameObject;
        return hit != null && hit.Transform.IsChildOf(Transform);
    }

    void Refresh()
    {
        if (placeholder.IsAlive()) placeholder!.Enabled = text.Length == 0;
        if (!textComponent.IsAlive()) return;
        bool caretShown = IsFocused && (int)(blink / BlinkSeconds) % 2 == 0;
        // Only a real change gives the text a new string (its layout is cached by it).
        if (ReferenceEquals(shownFor, text) && shownCaret == (caretShown ? caret : -1) && ReferenceEquals(shownIn, textComponent)) return;
        shownFor = text; shownCaret = caretShown ? caret : -1; shownIn = textComponent;
        var shown = masked ? new string('*', text.Length) : text;
        textComponent!.Value = caretShown ? shown.Insert(Math.Clamp(caret, 0, shown.Length), "|") : shown;
    }
}
