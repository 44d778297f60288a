using System.Text.Json;
using Tavrin.Platform.Files;

namespace Tavrin.Tests.Kitchen;

/// <summary>
/// A player tells a food's state by its picture alone: raw (or unproofed), cooking (or proofing), done and burnt
/// are four different pictures for every food a station cooks, in every kitchen and at every upgrade level.
/// A drink's cup is only filled, so drinks are left out.
/// </summary>
public class FoodStatePictureTests
{
    sealed record Food(string File, string Raw, string? Cooking, string? Done, string? Burnt)
    {
        public IEnumerable<(string State, string Picture)> States()
        {
            yield return ("raw", Raw);
            if (Cooking != null) yield return ("cooking", Cooking);
            if (Done != null) yield return ("done", Done);
            if (Burnt != null) yield return ("burnt", Burnt);
        }
    }

    static readonly Lazy<List<Food>> Foods = new(ReadAll);

    static List<Food> ReadAll()
    {
        var found = new List<Food>();
        foreach (var file in ContentFiles.List("templates", "*.json").Select(f => f.Replace('\\', '/'))
                     .Where(f => f.StartsWith("templates/Prefabs/Map", StringComparison.Ordinal) && !f.StartsWith("templates/Prefabs/Map20/", StringComparison.Ordinal)))
        {
            using var doc = JsonDocument.Parse(ContentFiles.ReadBytes(file)!, new JsonDocumentOptions
                { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            Walk(file, doc.RootElement, found);
        }
        return found;
    }

    static void Walk(string file, JsonElement o, List<Food> found)
    {
        if (o.TryGetProperty("components", out var comps))
        {
            string? shown = null;
            JsonElement? item = null;
            foreach (var c in comps.EnumerateArray())
            {
                if (c.GetProperty("type").GetString() == "Image" && c.TryGetProperty("sprite", out var s)) shown = s.GetString();
                if (c.TryGetProperty("beforePreparedSprite", out _)) item = c;
            }
            if (item is { } it && !IsDrink(it))
                found.Add(new Food(file, shown ?? Str(it, "inHandSprite")!, Str(it, "beforePreparedSprite"), Str(it, "preparedSprite"), Str(it, "burnedSprite")));
        }
        if (o.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray()) Walk(file, child, found);
    }

    static bool IsDrink(JsonElement item) =>
        item.TryGetProperty("initialFoodTypeID", out var id) && id.GetProperty("foodTypePart1").GetString() == "Drink";

    static string? Str(JsonElement e, string key) => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    [Fact]
    public void EveryCookedFoodShowsEachStateInAPictureOfItsOwn()
    {
        var foods = Foods.Value;
        // Every kitchen cooks something; a reader that finds nothing must not pass.
        Assert.True(foods.Select(f => f.File.Split('/')[2]).Distinct().Count() == 19, "cooked foods found in only some kitchens");
        var shared = foods
            .SelectMany(f => f.States().GroupBy(s => s.Picture).Where(g => g.Count() > 1)
                .Select(g => $"{f.File}: {string.Join(" and ", g.Select(s => s.State))} are both \"{g.Key}\""))
            .ToList();
        Assert.True(shared.Count == 0, string.Join("\n", shared));
    }

    /// <summary>Burnt foods with a cooked state of their own are the foods that burn; each burns into its own char.</summary>
    [Fact]
    public void BurntFoodsAreCharredCopiesOfThemselvesNotAnotherFood()
    {
        // The burger's charred patty belongs to the patty; an egg or a chicken leg burnt into a patty reads as the wrong food.
        var wrong = Foods.Value.Where(f => f.Burnt == "BurntPatty" && !f.File.Contains("Patty", StringComparison.Ordinal) && !f.File.Contains("Kofte", StringComparison.Ordinal))
            .Select(f => f.File).Distinct().ToList();
        Assert.True(wrong.Count == 0, "burnt into the patty: " + string.Join(", ", wrong));
    }

    [Fact]
    public void EveryStatePictureExists()
    {
        // A misspelt state picture draws as a placeholder box the moment the food starts cooking.
        var missing = Foods.Value.SelectMany(f => f.States().Where(s => !Tavrin.Platform.Content.SpriteCatalog.Has(s.Picture))
            .Select(s => $"{f.File}: {s.State} \"{s.Picture}\"")).ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }
}
