using System.Text.Json;
using Tavrin.Platform.Files;

namespace Tavrin.Tests.UI;

/// <summary>
/// Every popup (a card over a dimming shade) stands on the one title bar and closes with the one drawn close
/// button, and no button anywhere is labelled with a letter X for a cross. Read from the template files as written.
/// </summary>
public class PopupFrameTests
{
    const string TitleBar = "UI/TitleBar", CloseButton = "UI/CloseButton";

    // Popups a player must answer: no close button, only their choices (still on the title bar where they have one).
    static readonly Dictionary<string, string> Answered = new()
    {
        ["/MenuCanvas/PauseMenu"] = "Resume closes it and starts the clock again",
        ["/MenuCanvas/LevelUpPopupMenu"] = "Continue takes the reward",
        ["/MenuCanvas/RestartMenu"] = "the level-end card: its ribbon and stars stand for a title, its buttons choose",
        ["/RemoteDiff"] = "which progress to keep must be chosen",
    };
    // Stand-ins for the ad network's and the store's own screens, not ours to style.
    static readonly string[] StandIns = { "/AdScreen/Card", "/StoreConfirmCard/Card" };

    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>What is wrong with the popups of one template file, one line each.</summary>
    static List<string> Faults(string json)
    {
        var faults = new List<string>();
        using var doc = JsonDocument.Parse(json, Options);
        var roots = doc.RootElement.TryGetProperty("objects", out var list) ? list.EnumerateArray().ToList() : new() { doc.RootElement };
        foreach (var r in roots) Walk(r, "", faults);
        return faults;
    }

    static string NameOf(JsonElement o) => o.TryGetProperty("name", out var n) ? n.GetString()!
        : o.TryGetProperty("template", out var t) ? t.GetString()!.Split('/')[^1] : "?";

    static IEnumerable<JsonElement> Children(JsonElement o) =>
        o.TryGetProperty("children", out var c) ? c.EnumerateArray() : Enumerable.Empty<JsonElement>();

    static IEnumerable<JsonElement> Tree(JsonElement o) => Children(o).SelectMany(c => Tree(c).Prepend(c));

    static string? TemplateOf(JsonElement o) => o.TryGetProperty("template", out var t) ? t.GetString() : null;

    static bool Has(JsonElement o, string type) => o.TryGetProperty("components", out var cs)
        && cs.EnumerateArray().Any(c => c.TryGetProperty("type", out var t) && t.GetString() == type);

    static void Walk(JsonElement o, string parent, List<string> faults)
    {
        var path = parent + "/" + NameOf(o);
        if (Has(o, "Button") && Children(o).Any(IsCrossLetter)) faults.Add($"{path}: a letter X for a close cross");
        var kids = Children(o).ToList();
        if (kids.Any(k => NameOf(k) == "Shade") && !StandIns.Contains(path))
        {
            var inside = Tree(o).ToList();
            if (!inside.Any(k => TemplateOf(k) == TitleBar)) faults.Add($"{path}: a popup without the title bar ({TitleBar})");
            // A close button that closes through a part of its own (a campaign hides itself) keeps the look.
            var closes = inside.Where(k => TemplateOf(k) == CloseButton || NameOf(k) == "CloseButton" && Children(k).Any(IsCrossMark)).ToList();
            if (closes.Count == 0 && !Answered.ContainsKey(path)) faults.Add($"{path}: a popup without the close button ({CloseButton})");
            foreach (var c in inside.Where(k => NameOf(k) == "CloseButton" && TemplateOf(k) != CloseButton && !Children(k).Any(IsCrossMark)))
                faults.Add($"{path}: its CloseButton is not the drawn close button");
        }
        foreach (var k in kids) Walk(k, path, faults);
    }

    static bool IsCrossLetter(JsonElement label) => label.TryGetProperty("components", out var cs) && cs.EnumerateArray().Any(c =>
        c.TryGetProperty("type", out var t) && t.GetString() == "Text"
        && c.TryGetProperty("text", out var v) && v.GetString()?.Trim() is "X" or "x" or "×" or "✕" or "✖");

    static bool IsCrossMark(JsonElement label) => label.TryGetProperty("components", out var cs) && cs.EnumerateArray().Any(c =>
        c.TryGetProperty("type", out var t) && t.GetString() == "Image" && c.TryGetProperty("sprite", out var s) && s.GetString() == "ui/close");

    // Written with single quotes for readability.
    public static TheoryData<string, string[]> Cases => new()
    {
        // The shared bar and button: nothing to say.
        { @"{ 'name': 'P', 'children': [ { 'name': 'Shade' }, { 'name': 'Window', 'children': [
              { 'template': 'UI/TitleBar' }, { 'template': 'UI/CloseButton' } ] } ] }", new string[0] },
        // The leaderboard as it was: a letter X on an orange box, and no bar.
        { @"{ 'name': 'P', 'children': [ { 'name': 'Shade' }, { 'name': 'CloseButton', 'components': [ { 'type': 'Image' }, { 'type': 'Button' } ],
              'children': [ { 'name': 'Label', 'components': [ { 'type': 'Text', 'text': 'X' } ] } ] } ] }",
          new[] { "/P/CloseButton: a letter X for a close cross", "/P: a popup without the title bar (UI/TitleBar)",
                  "/P: a popup without the close button (UI/CloseButton)", "/P: its CloseButton is not the drawn close button" } },
        // A labelled "Close" button in the corner is not the close button.
        { @"{ 'name': 'P', 'children': [ { 'name': 'Shade' }, { 'template': 'UI/TitleBar' }, { 'name': 'CloseButton', 'components': [ { 'type': 'Button' } ],
              'children': [ { 'name': 'Label', 'components': [ { 'type': 'Text', 'text': 'Close' } ] } ] } ] }",
          new[] { "/P: a popup without the close button (UI/CloseButton)", "/P: its CloseButton is not the drawn close button" } },
        // A close button with its own part and the drawn cross passes; a button anywhere labelled x does not.
        { @"{ 'name': 'P', 'children': [ { 'name': 'Shade' }, { 'template': 'UI/TitleBar' }, { 'name': 'CloseButton', 'components': [ { 'type': 'Button' } ],
              'children': [ { 'name': 'Label', 'components': [ { 'type': 'Image', 'sprite': 'ui/close' } ] } ] },
              { 'name': 'Other', 'components': [ { 'type': 'Button' } ], 'children': [ { 'name': 'L', 'components': [ { 'type': 'Text', 'text': ' x ' } ] } ] } ] }",
          new[] { "/P/Other: a letter X for a close cross" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_check_finds_popups_without_the_shared_frame(string json, string[] expected) =>
        Assert.Equal(expected.Order(), Faults(json.Replace('\'', '"')).Order());

    [Fact]
    public void Every_shipped_popup_has_the_one_title_bar_and_close_button()
    {
        var files = ContentFiles.List("templates", "*.json").Concat(ContentFiles.List("scenes", "*.scene.json"))
            .Select(f => f.Replace('\\', '/')).Where(f => !f.Contains("/Map20/") && !f.Contains("Test.scene")).ToList();
        Assert.Contains(files, f => f.EndsWith("UI/LeaderboardScreen.json"));
        var faults = files.SelectMany(f => Faults(ContentFiles.ReadText(f)!).Select(x => f + ": " + x)).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
