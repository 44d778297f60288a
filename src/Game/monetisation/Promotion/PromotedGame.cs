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
