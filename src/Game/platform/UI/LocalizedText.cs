namespace Tavrin.Platform.UI;

/// <summary>
/// Shows a localisation term in the text on its object (or the one set): the term's text in the current
/// language (right-to-left text is ordered by the text itself), written while the component is enabled and again on every
/// language change. The term "&lt;none&gt;" (or none) leaves the text to the code that sets it. The secondary
/// term names the font the text should use (kept for the renderer; the default font is used today).
/// </summary>
public class LocalizedText : Component
{
    [Editable] string term = "";
    [Editable] string secondaryTerm = "";
    [Editable] Text? target;

    LocalizedTerm? binding;

    public string Term
    {
        get => term;
        set
        {
            term = value ?? "";
            if (binding != null) binding.Term = term;
        }
    }

    public string SecondaryTerm { get => secondaryTerm; set => secondaryTerm = value ?? ""; }

    /// <summary>The text written to; the object's own text when not set.</summary>
    public Text? Target
    {
        get => target.IsAlive() ? target : gameObject != null ? GetComponent<Text>() : null;
        set => target = value;
    }

    /// <summary>Writes the term's text now (after the tables changed, say).</summary>
    public void Apply()
    {
        if (binding != null && binding.IsAttached) binding.Apply();
    }

    protected internal override void OnEnable()
    {
        binding ??= new LocalizedTerm(SetText, term);
        binding.Term = term;
        binding.Attach();
    }

    protected internal override void OnDisable() => binding?.Detach();

    protected internal override void OnDestroy() => binding?.Detach();

    void SetText(string value)
    {
        var t = Target;
        if (t.IsAlive()) t!.Value = value;
    }
}
