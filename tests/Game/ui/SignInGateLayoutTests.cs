/*
 * Reads the GameLogo scene as plain JSON, without starting a host, and compares two sibling
 * rectangles by arithmetic: Tree finds the gate however deeply it is nested, and Box turns each
 * rectangle into numbers.
 */
using System.Text.Json;

namespace Tavrin.Tests.UI;

/// <summary>The sign-in gate's title bar stands inside its card with the same margin above as at its sides,
/// as every popup's does, instead of touching the card's top edge.</summary>
public class SignInGateLayoutTests
{
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    static (float X, float Y, float W, float H) Box(JsonElement o)
    {
        var r = o.GetProperty("rect");
        // A rect without a pos counts as lying at (0, 0).
        var pos = r.TryGetProperty("pos", out var p) ? (p[0].GetSingle(), p[1].GetSingle()) : (0f, 0f);
        return (pos.Item1, pos.Item2, r.GetProperty("size")[0].GetSingle(), r.GetProperty("size")[1].GetSingle());
    }

    /// <summary>
    /// Walks depth first, parent before child, and leaves out o itself, which the caller prepends.
    /// </summary>
    static IEnumerable<JsonElement> Tree(JsonElement o) => o.TryGetProperty("children", out var c)
        ? c.EnumerateArray().SelectMany(k => Tree(k).Prepend(k)) : Enumerable.Empty<JsonElement>();

    [Fact]
    public void TheTitleBarsTopMarginMatchesItsSideMargin()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "scenes/GameLogo.scene.json")), Options);
        var gate = doc.RootElement.GetProperty("objects").EnumerateArray().SelectMany(o => Tree(o).Prepend(o))
            .Single(o => o.TryGetProperty("name", out var n) && n.GetString() == "LoginMenu");
        var kids = gate.GetProperty("children").EnumerateArray().ToList();
        var card = Box(kids.Single(k => k.TryGetProperty("name", out var n) && n.GetString() == "Window"));
        var bar = Box(kids.Single(k => k.TryGetProperty("template", out var t) && t.GetString() == "UI/TitleBar"));
        // Positions are taken as centres, with Y pointing up. A 500x600 card at Y 0 and a 480x80
        // bar at Y 250 give side 10 and top 300 - 290 = 10.
        float side = (card.W - bar.W) / 2, top = (card.Y + card.H / 2) - (bar.Y + bar.H / 2);
        Assert.InRange(top, side - 2, side + 2);
    }
}
