using System.Text.Json;
using Tavrin.Platform.Files;

namespace Tavrin.Tests.UI;

/// <summary>
/// A popup's cards, rows and boxes are drawn in the one panel style (rounded, lighter at the top, a soft shadow):
/// an opaque block of plain colour inside a popup reads as a placeholder. Read from the template files as written.
/// </summary>
public class PopupPanelTests
{
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    // Smaller blocks are badges and marks, drawn on purpose as they are.
    const float MinWidth = 100, MinHeight = 40;

    /// <summary>The flat blocks of one template: path, one a line.</summary>
    static List<string> FlatBlocks(string json)
    {
        var found = new List<string>();
        using var doc = JsonDocument.Parse(json, Options);
        Walk(doc.RootElement, "", found);
        return found;
    }

    static void Walk(JsonElement o, string parent, List<string> found)
    {
        var path = parent + "/" + (o.TryGetProperty("name", out var n) ? n.GetString() : "?");
        var components = o.TryGetProperty("components", out var cs) ? cs.EnumerateArray().ToList() : new();
        bool button = components.Any(c => Type(c) == "Button");
        foreach (var image in components.Where(c => Type(c) == "Image"))
            if (!button && !image.TryGetProperty("sprite", out _) && IsOpaque(image) && !IsPanel(image) && IsBlock(o))
                found.Add(path);
        if (o.TryGetProperty("children", out var kids))
            foreach (var k in kids.EnumerateArray()) Walk(k, path, found);
    }

    static string? Type(JsonElement c) => c.TryGetProperty("type", out var t) ? t.GetString() : null;

    // Only a colour given on purpose counts: an image without one is a picture holder filled at run time.
    static bool IsOpaque(JsonElement image) => image.TryGetProperty("color", out var c) && c.GetString() is { } hex
        && (hex.Length != 9 || Convert.ToInt32(hex[7..], 16) >= 128);

    static bool IsPanel(JsonElement image) => image.TryGetProperty("panel", out var p) && p.ValueKind == JsonValueKind.True;

    // A box of its own size; one stretched over its parent (a shade, a fill) takes the parent's look.
    static bool IsBlock(JsonElement o)
    {
        if (!o.TryGetProperty("rect", out var r)) return false;
        if (r.TryGetProperty("anchorMax", out var max) && max[0].GetSingle() != (r.TryGetProperty("anchorMin", out var min) ? min[0].GetSingle() : 0.5f))
            return false;
        return r.TryGetProperty("size", out var s) && s[0].GetSingle() >= MinWidth && s[1].GetSingle() >= MinHeight;
    }

    // Written with single quotes for readability.
    public static TheoryData<string, string[]> Cases => new()
    {
        // A white row as a flat rectangle is found; the same row as a panel is not.
        { @"{ 'name': 'P', 'children': [ { 'name': 'Row', 'rect': { 'size': [540, 72] }, 'components': [ { 'type': 'Image', 'color': '#FFFFFF' } ] },
              { 'name': 'Card', 'rect': { 'size': [540, 72] }, 'components': [ { 'type': 'Image', 'color': '#FFFFFF', 'panel': true } ] } ] }",
          new[] { "/P/Row" } },
        // A button draws its own face, a picture holder and a see-through block are no panels, a badge is small,
        // a shade fills its parent.
        { @"{ 'name': 'P', 'children': [ { 'name': 'B', 'rect': { 'size': [200, 60] }, 'components': [ { 'type': 'Image', 'color': '#52BE80' }, { 'type': 'Button' } ] },
              { 'name': 'Picture', 'rect': { 'size': [130, 130] }, 'components': [ { 'type': 'Image' } ] },
              { 'name': 'Clear', 'rect': { 'size': [130, 130] }, 'components': [ { 'type': 'Image', 'color': '#FFFFFF00' } ] },
              { 'name': 'Badge', 'rect': { 'size': [40, 40] }, 'components': [ { 'type': 'Image', 'color': '#E74C3C' } ] },
              { 'name': 'Shade', 'rect': { 'anchorMin': [0, 0], 'anchorMax': [1, 1], 'size': [0, 0] }, 'components': [ { 'type': 'Image', 'color': '#00000099' } ] } ] }",
          new string[0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_check_finds_flat_blocks(string json, string[] expected) =>
        Assert.Equal(expected, FlatBlocks(json.Replace('\'', '"')));

    [Theory]
    [InlineData("templates/UI/MapInfoPopup.json")]
    [InlineData("templates/UI/SettingsPopup.json")]
    [InlineData("templates/UI/DailyBonusMenu.json")]
    public void A_popups_cards_and_rows_are_panels(string file)
    {
        var flat = FlatBlocks(ContentFiles.ReadText(file)!);
        Assert.True(flat.Count == 0, string.Join("\n", flat));
    }
}
