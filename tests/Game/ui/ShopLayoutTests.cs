using System.Text.Json;

namespace Tavrin.Tests.UI;

/// <summary>The shop's pack cards as the template places them: the bonus badge on a card's corner stays clear of the
/// card's header (a tall script's header ran under it) and of the tabs above the cards.</summary>
public class ShopLayoutTests
{
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    static IEnumerable<JsonElement> Children(JsonElement o) =>
        o.TryGetProperty("children", out var c) ? c.EnumerateArray() : Enumerable.Empty<JsonElement>();

    static JsonElement Child(JsonElement o, string name) =>
        Children(o).Single(c => c.TryGetProperty("name", out var n) && n.GetString() == name);

    // Bottom and top of a centred box in its parent, moved by the parent's centre.
    static (float Bottom, float Top) Span(JsonElement o, float parentY = 0)
    {
        var rect = o.GetProperty("rect");
        float y = parentY + rect.GetProperty("pos")[1].GetSingle(), h = rect.GetProperty("size")[1].GetSingle();
        return (y - h / 2, y + h / 2);
    }

    [Fact]
    public void EachPacksBonusBadgeClearsItsHeaderAndTheTabs()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "templates/UI/InAppMenu.json")), Options);
        var window = Child(doc.RootElement, "Window");
        var tabs = Span(Child(window, "Tabs"));
        var pages = Child(window, "Pages");
        float pagesY = Span(pages).Bottom + (Span(pages).Top - Span(pages).Bottom) / 2;
        var cards = Children(pages).SelectMany(Children).SelectMany(c => Children(c).Any(k => k.GetProperty("name").GetString() == "ExtraBadge")
            ? new[] { c } : Children(c).Where(k => Children(k).Any(g => g.GetProperty("name").GetString() == "ExtraBadge"))).ToList();
        Assert.NotEmpty(cards);
        foreach (var card in cards)
        {
            var (cardBottom, cardTop) = Span(card, pagesY);
            float cardY = (cardBottom + cardTop) / 2;
            var header = Span(Child(card, "Header"), cardY);
            var badge = Span(Child(card, "ExtraBadge"), cardY);
            string name = card.GetProperty("name").GetString()!;
            Assert.True(badge.Bottom >= header.Top, $"{name}: the badge ({badge}) runs over the header ({header})");
            Assert.True(badge.Top <= tabs.Bottom, $"{name}: the badge ({badge}) runs under the tabs ({tabs})");
        }
    }
}
