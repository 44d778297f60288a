namespace Tavrin.Platform;

/// <summary>
/// Binds a term to a text: while attached it writes the term's text (in reading order; the text orders
/// right-to-left letters when it lays them out) through its setter at once, whenever the term changes and
/// whenever the language changes.
/// A text component owns one, attaching it when enabled and detaching it when disabled.
/// The term <see cref="Localization.NoTerm"/> (or none) leaves the text to the code that sets it.
/// </summary>
public sealed class LocalizedTerm : IDisposable
{
    readonly Action<string> setText;
    string term;

    public LocalizedTerm(Action<string> setText, string term = "")
    {
        this.setText = setText;
        this.term = term ?? "";
    }

    public string Term
    {
        get => term;
        set
        {
            term = value ?? "";
            if (IsAttached) Apply();
        }
    }

    public bool IsAttached { get; private set; }

    /// <summary>Whether the binding leaves the text alone.</summary>
    public bool IsEmpty => term.Length == 0 || term == Localization.NoTerm;

    public void Attach()
    {
        if (IsAttached) return;
        IsAttached = true;
        Localization.LanguageChanged += OnLanguageChanged;
        Apply();
    }

    public void Detach()
    {
        if (!IsAttached) return;
        IsAttached = false;
        Localization.LanguageChanged -= OnLanguageChanged;
    }

    public void Dispose() => Detach();

    /// <summary>Writes the term's text now.</summary>
    public void Apply()
    {
        if (IsEmpty) return;
        setText(Localization.GetTerm(term));
    }

    void OnLanguageChanged(string _) => Apply();
}
