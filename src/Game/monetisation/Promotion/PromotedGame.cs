using System.Text.Json;
using System.Xml.Serialization;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;
using Tavrin.Platform.Rendering;

namespace Tavrin.Monetisation;

/// <summary>Another game of ours, offered behind the promotion button. Two records are the same game when their packages are.</summary>
public class PromotedGame
{
    public string name = "";
    public string package = "";
    /// <summary>Its picture, an object of the file store ("Promotion/bakery.png").</summary>
    public string image = "";
    public string message = "";
    public string playStore = "";
    public string iosStore = "";

    [XmlIgnore, System.Text.Json.Serialization.JsonIgnore] public Sprite? imageSprite;

    public const string CacheFolder = "promotion";

    public string GetStoreLink() => playStore;

    public override bool Equals(object? obj) => obj is PromotedGame other && other.package == package;

    public override int GetHashCode() => (package ?? "").GetHashCode(StringComparison.Ordinal);

    /// <summary>Downloads the picture into the user data folder and makes it the game's picture; a failure leaves it without one.</summary>
    public async Task LoadGameImage()
    {
        if (!CampaignPictures.IsPlainName(package.Replace('.', '_')) || string.IsNullOrEmpty(image))
        {
            Log.Warning($"PromotedGame: {name} has no usable package or picture; it is shown without a picture");
            return;
        }
        var path = Path.Combine(UserData.Root, CacheFolder, package.Replace('.', '_') + ".png");
        try
        {
            await LiveOpsServices.Files.DownloadToFileAsync(image, path).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Warning($"PromotedGame: The picture of {name} did not download ({e.Message}); it is shown without one");
            return;
        }
        imageSprite = CampaignPictures.LoadImage(path);
    }
}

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
