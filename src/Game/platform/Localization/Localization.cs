using System.Globalization;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Platform;

/// <summary>
/// Term look-up in the current language. The tables are every "*.tsv" below content/terms/ (see
/// <see cref="TermTable"/>), read on first use. A term missing in the current language falls back to English,
/// then to the key itself. Main thread only.
/// </summary>
public static class Localization
{
    public const string English = "English";
    public const string TermsFolder = "terms";
    /// <summary>The term of a text whose content the code sets itself; bindings with it leave the text alone.</summary>
    public const string NoTerm = "<none>";

    static readonly HostLocal<TermTable?> tablePerHost = new(() => default);
    static ref TermTable? table => ref tablePerHost.Value;
    static readonly HostLocal<string> currentPerHost = new(() => English);
    static ref string current => ref currentPerHost.Value;
    static readonly HostLocal<HashSet<string>> reportedPerHost = new(() => new(StringComparer.Ordinal));
    static HashSet<string> reported => reportedPerHost.Value;

    /// <summary>Raised after the current language changed, with the new language's name.</summary>
    static readonly HostLocal<Action<string>?> LanguageChangedPerHost = new(() => null);
    public static event Action<string>? LanguageChanged { add => LanguageChangedPerHost.Value += value; remove => LanguageChangedPerHost.Value -= value; }

    /// <summary>Set by tests to stand for the device's culture.</summary>
    static readonly HostLocal<CultureInfo?> DeviceCultureOverridePerHost = new(() => default);
    public static CultureInfo? DeviceCultureOverride { get => DeviceCultureOverridePerHost.Value; set => DeviceCultureOverridePerHost.Value = value; }

    public static TermTable Table => table ??= LoadContent();

    /// <summary>The names of the languages the tables hold, in table order.</summary>
    public static IReadOnlyList<string> Languages => Table.Languages.Select(l => l.Name).ToList();

    /// <summary>The name of the current language ("English", "German", ...).</summary>
    public static string CurrentLanguage
    {
        get => current;
        set
        {
            var lang = Table.FindLanguage(value ?? "");
            if (lang == null)
            {
                Log.Warning($"Localization: Language \"{value}\" is not available; using {English}");
                lang = Table.FindLanguage(English);
            }
            var name = lang?.Name ?? English;
            if (name == current) return;
            current = name;
            LanguageChangedPerHost.Value?.Invoke(name);
        }
    }

    public static string CurrentLanguageCode => Table.FindLanguage(current)?.Code ?? "en";

    /// <summary>Whether the tables hold the language (by name or code).</summary>
    public static bool HasLanguage(string nameOrCode) => Table.FindLanguage(nameOrCode) != null;

    public static bool IsRightToLeft => Table.FindLanguage(current)?.IsRightToLeft ?? false;

    public static bool IsRightToLeftLanguage(string nameOrCode) => Table.FindLanguage(nameOrCode)?.IsRightToLeft ?? false;

    /// <summary>
    /// The English name of the device's language ("German" for de-AT), whether or not the tables hold it;
    /// "Unknown" when the device gives none.
    /// </summary>
    public static string DeviceLanguage
    {
        get
        {
            var culture = DeviceCulture();
            if (culture == null || culture.Equals(CultureInfo.InvariantCulture)) return "Unknown";
            var code = culture.TwoLetterISOLanguageName;
            var known = Table.FindLanguage(code);
            if (known != null) return known.Name;
            var neutral = culture.IsNeutralCulture || culture.Parent.Equals(CultureInfo.InvariantCulture) ? culture : culture.Parent;
            var name = neutral.EnglishName;
            var paren = name.IndexOf(" (", StringComparison.Ordinal);
            return paren > 0 ? name[..paren] : name;
        }
    }

    static CultureInfo? DeviceCulture()
    {
        if (DeviceCultureOverride != null) return DeviceCultureOverride;
        var ui = CultureInfo.CurrentUICulture;
        if (!ui.Equals(CultureInfo.InvariantCulture)) return ui;
        // POSIX locales ("de_DE.UTF-8") when the runtime itself did not pick one up.
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (string.IsNullOrWhiteSpace(value) || value is "C" or "POSIX") continue;
            var tag = value.Split('.', '@')[0].Replace('_', '-');
            try { return CultureInfo.GetCultureInfo(tag); }
            catch (CultureNotFoundException) { }
        }
        return null;
    }

    /// <summary>The text of a term in the current language, else in English, else the key itself.</summary>
    public static string GetTerm(string key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        if (Table.TryGet(current, key, out var text)) return text;
        if (Table.TryGet(English, key, out text))
        {
            Report($"{current}\u0001{key}", $"Localization: Term \"{key}\" has no {current} text; using {English}");
            return text;
        }
        Report(key, $"Localization: Missing term \"{key}\"");
        return key;
    }

    /// <summary>Whether the term has a text in the current language or in English; the text when it has.</summary>
    public static bool TryGetTerm(string key, out string text)
    {
        text = "";
        if (string.IsNullOrEmpty(key)) return false;
        return Table.TryGet(current, key, out text) || Table.TryGet(English, key, out text);
    }

    /// <summary>The term's text with its numbered placeholders ("{0}", "{1:D2}") filled.</summary>
    public static string Format(string key, params object?[] args) => ApplyPlaceholders(GetTerm(key), args);

    /// <summary>
    /// Fills numbered placeholders. A text that is not a valid format for the arguments (a translator's
    /// stray brace, a missing argument) is answered unfilled, with a log line.
    /// </summary>
    public static string ApplyPlaceholders(string format, params object?[] args)
    {
        if (string.IsNullOrEmpty(format) || args.Length == 0 && format.IndexOf('{') < 0) return format ?? "";
        try { return string.Format(CultureInfo.CurrentCulture, format, args); }
        catch (FormatException)
        {
            Report($"format\u0001{format}", $"Localization: Text \"{format}\" does not fit {args.Length} argument(s); shown unfilled");
            return format;
        }
    }

    static void Report(string id, string line)
    {
        if (reported.Add(id)) Log.Warning(line);
    }

    static TermTable LoadContent()
    {
        var t = new TermTable();
        var files = ContentFiles.List(TermsFolder, "*.tsv");
        if (files.Count == 0) Log.Warning($"Localization: No term tables found under content/{TermsFolder}/; terms show their keys");
        foreach (var file in files)
        {
            var text = ContentFiles.ReadText(file);
            if (text == null) { Log.Warning($"Localization: Cannot read {file}"); continue; }
            t.Read(text, file);
        }
        if (t.FindLanguage(English) == null) t.AddLanguage(new LanguageInfo(English, "en"));
        return t;
    }

    /// <summary>Replaces the tables (tests, tools). The current language is kept when the new tables hold it.</summary>
    public static void Use(TermTable terms)
    {
        table = terms;
        reported.Clear();
        var lang = terms.FindLanguage(current);
        if (lang == null) { current = English; LanguageChangedPerHost.Value?.Invoke(English); }
    }

    /// <summary>Back to English, the content tables (read again on next use), no listeners (test reset).</summary>
    public static void Reset()
    {
        table = null;
        current = English;
        reported.Clear();
        LanguageChangedPerHost.Value = null;
        DeviceCultureOverride = null;
    }
}
