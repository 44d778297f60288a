using Tavrin.Platform;
using Tavrin.Platform.Files;

namespace Tavrin.Tests.Platform.Localization;

/// <summary>The game's own term tables, read once for the tests that check every term.</summary>
static class ShippedTerms
{
    static readonly Lazy<TermTable> table = new(() =>
    {
        var t = new TermTable();
        foreach (var file in ContentFiles.List(Tavrin.Platform.Localization.TermsFolder, "*.tsv"))
            t.Read(ContentFiles.ReadText(file)!, file);
        return t;
    });

    public static TermTable Table => table.Value;
}
