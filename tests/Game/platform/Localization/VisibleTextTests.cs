using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tavrin.Desktop.Window;
using Tavrin.Platform;
using Tavrin.Platform.Files;
using Tavrin.Platform.UI;
using Tavrin.Tests.Platform.Tweens;

namespace Tavrin.Tests.Platform.Localization;

/// <summary>
/// Walks every shipped scene and template as written: each text a player can see that holds words is bound to
/// a term with a text in every language (or marked as set by code), and every bound text fits its box in
/// every language when measured with the window's own fonts at the box's size.
/// </summary>
public class VisibleTextTests
{
    // Developer tools and what only the tests play keep their English.
    static readonly string[] NotShipped =
    {
        "scenes/DataChecker.scene.json", "scenes/EconomyCalculator.scene.json", "scenes/WidgetShowcase.scene.json",
        "scenes/KitchenTest.scene.json", "scenes/LevelRoadTest.scene.json", "templates/Prefabs/Utils/Cheater.json",
    };
    static readonly Vector2 CanvasSize = new(1280, 720);
    static readonly Regex Words = new(@"\p{L}{2,}");
    static readonly Regex Placeholder = new(@"\{\d+(:[^}]*)?\}");


    /// <summary>A text as a file writes it: where it is, its box and its settings, and the term it is bound to.</summary>
    sealed record Shown(string File, string Path, string Value, Vector2 Box, float FontSize, float MinFontSize,
        bool Bold, bool Wrap, bool BestFit, string? Term, bool OffItsButton, bool OnTitleBar)
    {
        public bool SetByCode => Term is "" or Tavrin.Platform.Localization.NoTerm;
        public override string ToString() => $"{File}: {Path}";
    }

    static readonly Lazy<List<Shown>> Texts = new(ReadAll);

    static List<Shown> ReadAll()
    {
        var found = new List<Shown>();
        var files = ContentFiles.List("scenes", "*.scene.json").Concat(ContentFiles.List("templates", "*.json"))
            .Select(f => f.Replace('\\', '/'))
            .Where(f => !NotShipped.Contains(f) && !f.StartsWith("templates/Prefabs/Map20/", StringComparison.Ordinal));
        foreach (var file in files)
        {
            using var doc = JsonDocument.Parse(ContentFiles.ReadBytes(file)!, new JsonDocumentOptions
                { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var top = doc.RootElement;
            if (top.TryGetProperty("objects", out var roots))
                foreach (var o in roots.EnumerateArray()) Walk(file, o, "", CanvasSize, found);
            else Walk(file, top, "", CanvasSize, found);
        }
        return found;
    }

    /// <param name="parentAt">The parent's corner on the button it lies on, when it lies on one and its place is known.</param>
    /// <param name="onBar">The object stands on a popup's title bar: inside one, or over one placed beside it.</param>
    static void Walk(string file, JsonElement o, string parentPath, Vector2 parentSize, List<Shown> found, Vector2? cell = null,
        Vector2? parentAt = null, Vector2 button = default, bool onBar = false)
    {
        var name = o.TryGetProperty("name", out var n) ? n.GetString()! : o.TryGetProperty("template", out var t) ? t.GetString()!.Split('/')[^1] : "?";
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        var size = cell ?? SizeOf(o, parentSize);
        var components = Components(o);
        // Where a grid places its cells is the grid's to say.
        Vector2? at = cell == null && parentAt is { } pa ? pa + CornerOf(o, parentSize, size) : null;
        // A label on a button's face (its middle on the button) whose box reaches past the face; a caption
        // beside or under a button is free to.
        var offButton = at is { } a && a.X + size.X / 2 is var mx && a.Y + size.Y / 2 is var my
            && mx > 0 && my > 0 && mx < button.X && my < button.Y
            && (a.X < -0.5f || a.Y < -0.5f || a.X + size.X > button.X + 0.5f || a.Y + size.Y > button.Y + 0.5f);

        string? term = null;
        if (components.TryGetValue("LocalizedText", out var loc))
            term = loc.TryGetProperty("term", out var tv) ? tv.GetString() ?? "" : "";
        // A text with words, or one its term fills; a placed template's own text is checked with the template.
        if (components.TryGetValue("Text", out var text) && (ValueOf(text) ?? "") is var s
            && (Words.IsMatch(s) || term is { Length: > 0 } and not Tavrin.Platform.Localization.NoTerm)
            && (!o.TryGetProperty("template", out _) || OwnText(o)))
        {
            found.Add(new Shown(file, path, s, size,
                Number(text, "fontSize", 24), Number(text, "minFontSize", 10),
                Flag(text, "bold", false), Flag(text, "wrap", true), Flag(text, "bestFit", false), term, offButton, onBar));
        }

        // A grid gives its children its cell size.
        Vector2? cells = null;
        if (components.TryGetValue("GridLayoutGroup", out var grid))
            cells = grid.TryGetProperty("cellSize", out var cs) ? new Vector2(cs[0].GetSingle(), cs[1].GetSingle()) : new Vector2(100, 100);
        if (o.TryGetProperty("children", out var children))
        {
            var face = components.ContainsKey("Button") && components.ContainsKey("Image");
            bool isBar = IsTitleBar(o);
            var bars = children.EnumerateArray().Where(IsTitleBar).Select(b => (SizeOf(b, size) is var bs ? (CornerOf(b, size, bs), bs) : default)).ToList();
            foreach (var c in children.EnumerateArray())
            {
                var cs = SizeOf(c, size);
                var middle = CornerOf(c, size, cs) + cs / 2;
                bool over = bars.Any(b => middle.X > b.Item1.X && middle.Y > b.Item1.Y && middle.X < b.Item1.X + b.Item2.X && middle.Y < b.Item1.Y + b.Item2.Y);
                Walk(file, c, path, size, found, cells, face ? Vector2.Zero : at, face ? size : button, onBar || isBar || over && !IsTitleBar(c));
            }
        }
        // Children an edit adds inside a placed template, at the size of the object they go into.
        if (o.TryGetProperty("edit", out var edits) && o.TryGetProperty("template", out var placedFrom))
            foreach (var e in edits.EnumerateArray())
                if (e.TryGetProperty("children", out var added))
                {
                    var editPath = e.GetProperty("path").GetString()!;
                    var inside = SizeInside(placedFrom.GetString()!, editPath, size);
                    foreach (var c in added.EnumerateArray()) Walk(file, c, path + "/" + editPath, inside, found);
                }
    }

    static bool IsTitleBar(JsonElement o) => o.TryGetProperty("template", out var t) && t.GetString() == "UI/TitleBar";

    /// <summary>The size of an object inside a template, found by its path below the template's root placed at that size.</summary>
    static Vector2 SizeInside(string template, string path, Vector2 size)
    {
        using var doc = JsonDocument.Parse(ContentFiles.ReadBytes($"templates/{template}.json")!, new JsonDocumentOptions
            { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var o = doc.RootElement;
        foreach (var part in path.Split('/'))
        {
            o = o.GetProperty("children").EnumerateArray().First(c =>
                (c.TryGetProperty("name", out var n) ? n.GetString() : c.TryGetProperty("template", out var t) ? t.GetString()!.Split('/')[^1] : null) == part);
            size = SizeOf(o, size);
        }
        return size;
    }

    static bool OwnText(JsonElement placed) =>
        placed.TryGetProperty("components", out var list)
        && list.EnumerateArray().Any(c => c.GetProperty("type").GetString() == "Text" && ValueOf(c) != null);

    // The field, or the property the engine's text also takes.
    static string? ValueOf(JsonElement text) =>
        new[] { "text", "value", "Text", "Value" }.Select(k => text.TryGetProperty(k, out var v) ? v.GetString() : null).FirstOrDefault(v => v != null);

    /// <summary>The object's components by type; a placed template's own ones first, the placement's fields over them.</summary>
    static Dictionary<string, JsonElement> Components(JsonElement o)
    {
        var byType = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (o.TryGetProperty("template", out var t)
            && ContentFiles.ReadBytes($"templates/{t.GetString()}.json") is { } bytes)
        {
            var placed = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var (type, c) in List(placed.RootElement)) byType[type] = Merge(c, o, type);
        }
        foreach (var (type, c) in List(o))
            if (!byType.ContainsKey(type)) byType[type] = c;
        return byType;
    }

    static IEnumerable<(string, JsonElement)> List(JsonElement o) =>
        o.TryGetProperty("components", out var list)
            ? list.EnumerateArray().Select(c => (c.GetProperty("type").GetString()!.Split('.')[^1], c))
            : Enumerable.Empty<(string, JsonElement)>();

    static JsonElement Merge(JsonElement own, JsonElement placement, string type)
    {
        var over = List(placement).Where(p => p.Item1 == type).Select(p => p.Item2).FirstOrDefault();
        if (over.ValueKind != JsonValueKind.Object) return own;
        var merged = new Dictionary<string, JsonElement>();
        foreach (var p in own.EnumerateObject()) merged[p.Name] = p.Value;
        foreach (var p in over.EnumerateObject()) merged[p.Name] = p.Value;
        return JsonSerializer.SerializeToElement(merged);
    }

    static Vector2 SizeOf(JsonElement o, Vector2 parent)
    {
        if (!o.TryGetProperty("rect", out var r)) return parent;
        Vector2 V(string key, Vector2 fallback) => r.TryGetProperty(key, out var v) ? new Vector2(v[0].GetSingle(), v[1].GetSingle()) : fallback;
        var half = new Vector2(0.5f, 0.5f);
        return (V("anchorMax", half) - V("anchorMin", half)) * parent + V("size", new Vector2(100, 100));
    }

    /// <summary>The bottom-left corner of the object's rectangle in its parent's, from the parent's bottom-left.</summary>
    static Vector2 CornerOf(JsonElement o, Vector2 parent, Vector2 size)
    {
        if (!o.TryGetProperty("rect", out var r)) return Vector2.Zero;
        Vector2 V(string key, Vector2 fallback) => r.TryGetProperty(key, out var v) ? new Vector2(v[0].GetSingle(), v[1].GetSingle()) : fallback;
        var half = new Vector2(0.5f, 0.5f);
        Vector2 min = V("anchorMin", half), max = V("anchorMax", half), pivot = V("pivot", half);
        var pivotAt = min * parent + (max - min) * parent * pivot + V("pos", Vector2.Zero);
        return pivotAt - pivot * size;
    }

    static float Number(JsonElement c, string key, float fallback) => c.TryGetProperty(key, out var v) ? v.GetSingle() : fallback;
    static bool Flag(JsonElement c, string key, bool fallback) => c.TryGetProperty(key, out var v) ? v.GetBoolean() : fallback;

    [Fact]
    public void EveryTextWithWordsIsBoundToATermInEveryLanguage_OrSetByCode()
    {
        var languages = ShippedTerms.Table.Languages;
        var problems = new List<string>();
        foreach (var t in Texts.Value)
        {
            if (t.Term == null) { problems.Add($"{t}: \"{t.Value}\" has no term"); continue; }
            if (t.SetByCode) continue;
            var missing = languages.Where(l => !ShippedTerms.Table.TryGet(l.Name, t.Term, out _)).Select(l => l.Name).ToList();
            if (missing.Count > 0) problems.Add($"{t}: term {t.Term} has no text in {string.Join(", ", missing)}");
        }
        Assert.True(problems.Count == 0, $"{problems.Count} visible texts are not translated:\n{string.Join("\n", problems)}");
        // Guards against a walk that finds nothing.
        Assert.Contains(Texts.Value, t => t.File == "scenes/MainMenu.scene.json" && t.Term == "Menu_Quit");
        Assert.Contains(Texts.Value, t => t.File == "scenes/Map01.scene.json" && t.Term == "Patties (tap)");
        Assert.Equal(8, languages.Count);
    }

    [Fact]
    public void EveryTextOnAButtonLiesInsideIt()
    {
        // A longer translation fills its box: a box that hangs off the button puts words off the button.
        var off = Texts.Value.Where(t => t.OffItsButton && !t.SetByCode).Select(t => $"{t}: \"{t.Value}\"").ToList();
        Assert.True(off.Count == 0, $"{off.Count} texts reach past their button:\n{string.Join("\n", off)}");
    }

    static readonly Lazy<RaylibRenderer> RealFonts = new(() => new RaylibRenderer(new Fonts(uploadTextures: false)));

    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var language in ShippedTerms.Table.Languages) data.Add(language.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryBoundTextFitsItsBox(string language)
    {
        var measure = RealFonts.Value;
        var problems = new List<string>();
        foreach (var t in Texts.Value.Where(t => t.Term is { Length: > 0 } && !t.SetByCode))
        {
            if (!ShippedTerms.Table.TryGet(language, t.Term!, out var term)) continue;
            // Numbers the code fills in take two digits.
            var shown = Placeholder.Replace(term, "00");
            var (lines, size) = Text.LayOut(shown, t.Box.X, t.Box.Y, t.FontSize, t.MinFontSize, t.Bold, t.Wrap, t.BestFit, measure);
            if (!Text.Fits(lines, t.Box.X, t.Box.Y, size, t.Bold, measure))
            {
                var m = measure.MeasureText(lines, size, t.Bold);
                problems.Add($"{t}: \"{term.Replace("\n", "\\n")}\" at {size} takes {m.X:0}x{m.Y:0} of {t.Box.X:0}x{t.Box.Y:0}");
            }
        }
        Assert.True(problems.Count == 0, $"{language}: {problems.Count} texts overflow their boxes:\n{string.Join("\n", problems)}");
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryTitleOnATitleBarStandsOnOneLine(string language)
    {
        // Two lines in a bar as thin as a title's touch its edges and read as a paragraph, not a title.
        var measure = RealFonts.Value;
        var problems = new List<string>();
        var titles = Texts.Value.Where(t => t.OnTitleBar && t.Term is { Length: > 0 } && !t.SetByCode).ToList();
        foreach (var t in titles)
        {
            if (!ShippedTerms.Table.TryGet(language, t.Term!, out var term)) continue;
            var shown = Placeholder.Replace(term, "00");
            var (lines, size) = Text.LayOut(shown, t.Box.X, t.Box.Y, t.FontSize, t.MinFontSize, t.Bold, t.Wrap, t.BestFit, measure);
            if (lines.Contains('\n') || !Text.Fits(lines, t.Box.X, t.Box.Y, size, t.Bold, measure))
                problems.Add($"{t}: \"{term}\" lies as \"{lines.Replace("\n", "\\n")}\" at {size} in {t.Box.X:0}x{t.Box.Y:0}");
        }
        Assert.Contains(titles, t => t.File == "scenes/GameLogo.scene.json" && t.Term == "SignIn_Title");
        Assert.True(problems.Count == 0, $"{language}: {problems.Count} titles break in their bars:\n{string.Join("\n", problems)}");
    }
}
