using System.Text;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Platform;

/// <summary>
/// Terms per language, read from tab-separated tables. The first row names the columns: "Key" then one
/// column per language written "Name [code]" (e.g. "German [de]"). Each further row is a term key and its
/// text per language; an empty cell means no translation. "\n" in a cell is a line break, "\t" a tab and
/// "\\" a backslash. Rows starting with "#" and blank rows are skipped.
/// </summary>
public sealed class TermTable
{
    readonly List<LanguageInfo> languages = new();
    readonly Dictionary<string, Dictionary<string, string>> terms = new(StringComparer.Ordinal); // language -> key -> text

    public IReadOnlyList<LanguageInfo> Languages => languages;
    public int TermCount => terms.Values.SelectMany(d => d.Keys).Distinct().Count();

    public LanguageInfo? FindLanguage(string nameOrCode)
    {
        if (string.IsNullOrWhiteSpace(nameOrCode)) return null;
        var s = nameOrCode.Trim();
        return languages.FirstOrDefault(l => string.Equals(l.Name, s, StringComparison.OrdinalIgnoreCase))
            ?? languages.FirstOrDefault(l => string.Equals(l.Code, s, StringComparison.OrdinalIgnoreCase));
    }

    public bool TryGet(string language, string key, out string text)
    {
        text = "";
        if (terms.TryGetValue(language, out var d) && d.TryGetValue(key, out var t) && t.Length > 0) { text = t; return true; }
        return false;
    }

    public IEnumerable<string> Keys => terms.Values.SelectMany(d => d.Keys).Distinct();

    public void Set(LanguageInfo language, string key, string text)
    {
        var lang = AddLanguage(language);
        if (!terms.TryGetValue(lang.Name, out var d)) terms[lang.Name] = d = new Dictionary<string, string>(StringComparer.Ordinal);
        d[key] = text;
    }

    /// <summary>Adds a language without terms; answers the one already held under that name, if any.</summary>
    public LanguageInfo AddLanguage(LanguageInfo language)
    {
        var known = FindLanguage(language.Name);
        if (known != null) return known;
        languages.Add(language);
        return language;
    }

    /// <summary>
    /// Reads one table into this one. A broken header skips the file; a broken row is skipped; a key already
    /// read keeps its first text. Each problem is logged with the source name and line.
    /// </summary>
    public void Read(string text, string source)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        var headerIndex = Array.FindIndex(lines, l => l.Trim().Length > 0 && !l.StartsWith('#'));
        if (headerIndex < 0) { Log.Warning($"TermTable: {source} has no header row"); return; }

        var header = lines[headerIndex].TrimStart('\uFEFF').Split('\t');
        var columns = new LanguageInfo?[header.Length];
        for (var c = 1; c < header.Length; c++)
        {
            var cell = header[c].Trim();
            if (cell.Length == 0) continue;
            var open = cell.LastIndexOf('[');
            var close = cell.LastIndexOf(']');
            if (open <= 0 || close < open + 2)
            {
                Log.Warning($"TermTable: {source} column {c + 1} header \"{cell}\" is not \"Name [code]\"; column skipped");
                continue;
            }
            var name = cell[..open].Trim();
            var code = cell[(open + 1)..close].Trim();
            var known = FindLanguage(name);
            if (known != null && !string.Equals(known.Code, code, StringComparison.OrdinalIgnoreCase))
                Log.Warning($"TermTable: {source} gives {name} the code {code}, already read as {known.Code}");
            columns[c] = AddLanguage(new LanguageInfo(name, code));
        }
        if (header.Length == 0 || !string.Equals(header[0].Trim(), "Key", StringComparison.OrdinalIgnoreCase) || columns.All(c => c == null))
        {
            Log.Warning($"TermTable: {source} header must start with \"Key\" and name at least one language; file skipped");
            return;
        }

        for (var i = headerIndex + 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Trim().Length == 0 || line.StartsWith('#')) continue;
            var cells = line.Split('\t');
            var key = cells[0].Trim();
            if (key.Length == 0) { Log.Warning($"TermTable: {source} line {i + 1} has no key; row skipped"); continue; }
            if (cells.Length > header.Length)
                Log.Warning($"TermTable: {source} line {i + 1} ({key}) has more cells than the header; extra cells ignored");
            for (var c = 1; c < Math.Min(cells.Length, header.Length); c++)
            {
                var lang = columns[c];
                if (lang == null) continue;
                var value = Unescape(cells[c]);
                if (value.Length == 0) continue;
                if (!terms.TryGetValue(lang.Name, out var d)) terms[lang.Name] = d = new Dictionary<string, string>(StringComparer.Ordinal);
                if (!d.TryAdd(key, value))
                    Log.Warning($"TermTable: {source} line {i + 1} repeats the term {key} for {lang.Name}; first text kept");
            }
        }
    }

    static string Unescape(string cell)
    {
        if (cell.IndexOf('\\') < 0) return cell;
        var sb = new StringBuilder(cell.Length);
        for (var i = 0; i < cell.Length; i++)
        {
            var c = cell[i];
            if (c == '\\' && i + 1 < cell.Length)
            {
                var n = cell[i + 1];
                switch (n)
                {
                    case 'n': sb.Append('\n'); i++; continue;
                    case 't': sb.Append('\t'); i++; continue;
                    case '\\': sb.Append('\\'); i++; continue;
                }
            }
            sb.Append(c);
        }
        return sb.ToString();
    }
}
