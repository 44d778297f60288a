using Tavrin.Platform.Diagnostics;

namespace Tavrin.Platform;

/// <summary>A language of the term tables: its English name (what the game stores) and its code.</summary>
public sealed record LanguageInfo(string Name, string Code)
{
    static readonly HashSet<string> rtlCodes = new(StringComparer.OrdinalIgnoreCase) { "ar", "he", "iw", "fa", "ur" };
    public bool IsRightToLeft => rtlCodes.Contains(Code);
}
