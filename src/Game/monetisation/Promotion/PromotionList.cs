using System.Text.Json;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;

namespace Tavrin.Monetisation;

/// <summary>A list of promoted games: the downloaded list, and the saved record of the games already done.</summary>
public class PromotionList
{
    public List<PromotedGame> games = new();

    /// <summary>The downloaded list, read field by field; entries without a package are left out (logged). Null when it does not read.</summary>
    public static PromotionList? FromJson(string text)
    {
        try
        {
            var list = JsonSerializer.Deserialize<PromotionList>(text, CommerceJson.Options);
            if (list?.games == null) throw new JsonException("it has no \"games\"");
            int before = list.games.Count;
            list.games = list.games.Where(g => g != null && !string.IsNullOrWhiteSpace(g.package)).ToList();
            if (list.games.Count < before) Log.Warning($"PromotionList: {before - list.games.Count} games without a package are left out");
            return list;
        }
        catch (JsonException e)
        {
            Log.Error($"PromotionList: The list of promoted games does not read ({e.Message}); no game is promoted this run");
            return null;
        }
    }
}
