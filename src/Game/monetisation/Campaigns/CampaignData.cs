using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Tavrin.Platform.Rendering;

namespace Tavrin.Monetisation;

/// <summary>
/// One time-limited offer as the remote configuration lists it (JSON, these member names). Product campaigns
/// become <see cref="ProductCampaignData"/>; every other type stays a plain record keyed by its id.
/// </summary>
public class CampaignData
{
    public const string InAppCampaign = "inAppCampaign";
    public const string InGameCampaign = "inGameCampaign";
    public const string InAppDiscount = "inAppDiscount";

    static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public string id = "";
    public string type = "";
    public bool isActive;
    public DateTime startDate = Epoch;
    public DateTime endDate = Epoch;
    public List<string> spriteNames = new();
    /// <summary>Filled at run time: the picture of spriteNames position k at position k (null while not loaded).</summary>
    [System.Text.Json.Serialization.JsonIgnore] public List<Sprite?> spriteList = new();
    /// <summary>The product part of a product campaign: a JSON object, or a text holding one.</summary>
    public JsonNode? payload;

    /// <summary>
    /// Active strictly between its dates, compared as plain clock readings (no time-zone conversion); an
    /// inactive record never is. Callers pass the local now.
    /// </summary>
    public bool IsActive(DateTime now) => isActive && startDate.Ticks < now.Ticks && now.Ticks < endDate.Ticks;

    /// <summary>Copies the fields every campaign has (the pictures' list is copied, not shared).</summary>
    public void CopyCommonFields(CampaignData other)
    {
        id = other.id;
        type = other.type;
        isActive = other.isActive;
        startDate = other.startDate;
        endDate = other.endDate;
        spriteNames = new List<string>(other.spriteNames ?? new());
        spriteList = new List<Sprite?>(other.spriteList ?? new());
        payload = other.payload?.DeepClone();
    }

    public override string ToString()
    {
        var sb = new StringBuilder(string.Format(CultureInfo.InvariantCulture, "\n{0},\n{1},\n{2},\n{3},\n{4}\n{5}\n{6}\n",
            id, type, isActive, startDate, endDate, spriteList?.Count ?? 0, payload?.ToJsonString()));
        foreach (var name in spriteNames ?? new()) sb.Append(name).Append('\n');
        return sb.ToString();
    }
}
