using System.Text.Json;
using Tavrin.Platform.Files;

namespace Tavrin.Tests.UI;

/// <summary>
/// The popups' shape files hold only shapes a template or a scene draws: a shape left behind when a popup moved to
/// the shared title bar and panel card is dead weight in every load and a trap for the next change.
/// </summary>
public class PopupShapeTests
{
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    static IEnumerable<string> Defined(string json)
    {
        using var doc = JsonDocument.Parse(json, Options);
        return doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
    }

    /// <summary>Every text a template or scene holds, among them the sprites it names.</summary>
    static HashSet<string> Drawn(IEnumerable<string> texts)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var text in texts)
        {
            using var doc = JsonDocument.Parse(text, Options);
            Collect(doc.RootElement, names);
        }
        return names;
    }

    // Any text value counts: sprites are named by "sprite" and by components' own fields (a toggle's on picture,
    // a list of frames).
    static void Collect(JsonElement e, HashSet<string> names)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: names.Add(e.GetString()!); break;
            case JsonValueKind.Array: foreach (var x in e.EnumerateArray()) Collect(x, names); break;
            case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) Collect(p.Value, names); break;
        }
    }

    static readonly Lazy<HashSet<string>> Everything = new(() => Drawn(
        ContentFiles.List("templates", "*.json").Concat(ContentFiles.List("scenes", "*.scene.json")).Select(f => ContentFiles.ReadText(f)!)));

    [Theory]
    [InlineData("campaigns")]
    [InlineData("rewards")]
    [InlineData("minigame")]
    [InlineData("wheel")]
    public void EveryShapeOfAPopupsFileIsDrawnSomewhere(string file)
    {
        var text = ContentFiles.ReadText($"sprites/{file}.json");
        Assert.NotNull(text);
        var unused = Defined(text!).Where(n => !Everything.Value.Contains(n)).ToList();
        Assert.Empty(unused);
    }

    [Fact]
    public void AShapeNoTemplateNamesIsFound()
    {
        var drawn = Drawn(new[] { """{ "name": "Card", "components": [ { "type": "Image", "sprite": "Used" } ] }""" });
        var unused = Defined("""{ "Used": { "width": 1 }, "Left": { "width": 1 }, }""").Where(n => !drawn.Contains(n));
        Assert.Equal(new[] { "Left" }, unused);
    }
}
