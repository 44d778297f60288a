/*
 * Turns the texts of one configuration section into typed settings. A RemoteConfigIntegrator
 * passes each fetched text through IsReadable before storing it, then hands the whole value table
 * to SetConfigValues, which refills the same object. Both go through the same readers,
 * ReadExperiments and ConvertCampaigns, so a changed text is parsed once to test it and again to
 * apply it. ABTestManager merges the resulting experiments when the section is enabled.
 * RemoteConfigIntegrator.ReadAhead also fills a temporary instance on a worker, so the readers are
 * not confined to the main thread.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tavrin.Core;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Monetisation;

/// <summary>
/// The parsed "general" section: feature switches, the ad settings, the A/B experiments and the campaigns.
/// Each key is read on its own: a value that does not read keeps the field's previous value, with one log line
/// naming the key, and the other keys still apply.
/// </summary>
public class GeneralConfig : BaseConfig
{
    /// <summary>
    /// The integrator chooses the section's class by its configType, not by this key. The two must
    /// agree, because GetConfig&lt;GeneralConfig&gt; casts whatever is registered here.
    /// </summary>
    public const string SectionKey = "general";

    /// <summary>
    /// The three true values hold only until SetConfigValues succeeds; from then on the table
    /// decides.
    /// </summary>
    public bool DailyBonusPushEnabled = true;
    public bool MenuTutorialEnabled = true;
    public bool FriendsInviteEnabled = true;
    /// <summary>
    /// Null until a first successful read, then replaced as a whole list, never merged;
    /// ABTestManager.Merge returns at once on null.
    /// </summary>
    public List<ABTestData>? ABExperiments;
    public AdConfiguration? AdConfig;
    public List<CampaignData>? Campaigns;

    public static string AdConfigKey(string c) => c + "_adconfig_data";
    public static string ABTestKey(string c) => c + "_abtest_data";
    public static string CampaignKey(string c) => c + "_campaign_data";
    public static string DailyBonusPushKey(string c) => c + "_daily_bonus_push";
    public static string MenuTutorialKey(string c) => c + "_menu_tutorial_enabled";
    public static string FriendsInviteKey(string c) => c + "_friends_invite_enabled";

    /// <summary>What a key of the section holds, by its suffix; null for a key the section does not read.</summary>
    public enum KeyKind { Switch, AdConfig, ABTests, Campaigns }

    /// <summary>
    /// Compares full keys exactly, case included: with "general", "general_abtest_data" gives
    /// ABTests and "general_other" gives null.
    /// </summary>
    public static KeyKind? KindOf(string configKey, string fullKey)
    {
        if (fullKey == EnabledKey(configKey) || fullKey == DailyBonusPushKey(configKey)
            || fullKey == MenuTutorialKey(configKey) || fullKey == FriendsInviteKey(configKey)) return KeyKind.Switch;
        if (fullKey == AdConfigKey(configKey)) return KeyKind.AdConfig;
        if (fullKey == ABTestKey(configKey)) return KeyKind.ABTests;
        if (fullKey == CampaignKey(configKey)) return KeyKind.Campaigns;
        return null;
    }

    /// <summary>Whether a text can stand under the key; why not in <paramref name="reason"/>. Keys the section does not read take anything.</summary>
    public static bool IsReadable(string configKey, string fullKey, string? text, out string? reason)
    {
        // A null reason means readable, so a key without a kind matches no case below and is
        // accepted.
        reason = null;
        try
        {
            switch (KindOf(configKey, fullKey))
            {
                case KeyKind.Switch:
                    if (!IsBool(text)) reason = $"\"{text}\" is not true or false";
                    break;
                case KeyKind.AdConfig:
                    if (CommerceJson.Read<AdConfiguration>(text) == null) reason = "it is null";
                    break;
                case KeyKind.ABTests:
                    if (ReadExperiments(text) == null) reason = "it is null";
                    break;
                case KeyKind.Campaigns:
                    if (ConvertCampaigns(text) == null) reason = "it is null";
                    break;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or FormatException)
        {
            // A failed parse becomes an answer, not an exception, so the integrator can log it and
            // go on to the next key.
            reason = e.Message;
        }
        return reason == null;
    }

    public override bool SetConfigValues(string configKey, IReadOnlyDictionary<string, string> values, IReadOnlyList<string>? additionalParameters)
    {
        // The base sets Enabled first; without the section's switch it answers false and no field
        // here is touched.
        if (!base.SetConfigValues(configKey, values, additionalParameters)) return false;
        // The text "null" parses without error, so the throw turns it into a failure. It comes
        // before the assignment, which leaves the old object in place.
        Read(values, AdConfigKey(configKey), t => AdConfig = CommerceJson.Read<AdConfiguration>(t) ?? throw new JsonException("it is null"));
        Read(values, ABTestKey(configKey), t => ABExperiments = ReadExperiments(t) ?? throw new JsonException("it is null"));
        Read(values, CampaignKey(configKey), t => Campaigns = ConvertCampaigns(t) ?? throw new JsonException("it is null"));
        // Switches bypass Read: "TRUE " gives true, while "1" or a missing key gives false with no
        // log line.
        DailyBonusPushEnabled = ConvertBool(values.GetValueOrDefault(DailyBonusPushKey(configKey)));
        MenuTutorialEnabled = ConvertBool(values.GetValueOrDefault(MenuTutorialKey(configKey)));
        FriendsInviteEnabled = ConvertBool(values.GetValueOrDefault(FriendsInviteKey(configKey)));
        return true;
    }

    static void Read(IReadOnlyDictionary<string, string> values, string key, Action<string> apply)
    {
        try
        {
            // Thrown inside the try so that a missing key takes the same path as an unreadable
            // one: logged, field kept, next key read.
            if (!values.TryGetValue(key, out var text)) throw new KeyNotFoundException("the key is missing");
            apply(text);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or NotSupportedException or FormatException)
        {
            Log.Error($"GeneralConfig: Failed with reason: {key}: {e.Message}; it keeps its previous value");
        }
    }

    /// <summary>The experiments with their payloads read: a payload object's "isActive" wins over the member's.</summary>
    public static List<ABTestData>? ReadExperiments(string? text)
    {
        var list = CommerceJson.Read<List<ABTestData>>(text);
        if (list == null) return null;
        foreach (var experiment in list)
        {
            // One null entry rejects the whole list, so callers never get a partly read one.
            if (experiment == null) throw new JsonException("an experiment is null");
            // With an empty payload the experiment keeps its own isActive. With a member of true
            // and a payload of {"isActive":false}, it ends up inactive.
            var payload = string.IsNullOrEmpty(experiment.payload) ? null : CommerceJson.Read<ABTestPayload>(experiment.payload);
            if (payload == null) continue;
            experiment.structuredPayload = payload;
            experiment.isActive = payload.isActive;
        }
        return list;
    }

    /// <summary>The campaign list, product campaigns made into <see cref="ProductCampaignData"/> with their layout.</summary>
    public static List<CampaignData>? ConvertCampaigns(string? text)
    {
        Log.Info("ConvertCampaigns: Start Convert Campaigns");
        var list = CommerceJson.Read<List<CampaignData>>(text);
        if (list == null) return null;
        // Looped by index because entries are replaced in place, which would break a foreach.
        // Campaigns of types not listed below stay as they were read.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i] ?? throw new JsonException("a campaign is null");
            switch (c.type)
            {
                case CampaignData.InAppCampaign:
                    list[i] = new ProductCampaignData(c, ProductPart(c)) { CampaignUIMenuType = CampaignUIMenu.Campaign };
                    break;
                case CampaignData.InGameCampaign:
                {
                    var p = new ProductCampaignData(c, ProductPart(c)) { CampaignUIMenuType = CampaignUIMenu.InGameProduct };
                    // Coin and diamond amounts come from the map table only when the product ID
                    // contains "Map" (case matters) and that table is present; otherwise
                    // moneyValue stays as constructed.
                    if (p.productID.Contains("Map", StringComparison.Ordinal) && MapRequirementsInfo.Instance is { } maps)
                        p.moneyValue = new MoneyValue(new List<CurrencyReward>
                        {
                            new(MoneyType.Coin, maps.GetCoinByMapID(p.productID)),
                            new(MoneyType.Diamond, maps.GetDiamondByMapID(p.productID)),
                        });
                    list[i] = p;
                    break;
                }
                case CampaignData.InAppDiscount:
                {
                    var p = new ProductCampaignData(c, ProductPart(c));
                    // A product missing from the catalogue fails the whole conversion: IsReadable
                    // refuses the text, and SetConfigValues keeps the earlier campaigns.
                    var product = TavrinPurchaser.ProductList.GetProduct(p.productID)
                        ?? throw new InvalidOperationException($"the discount's product \"{p.productID}\" is not in the catalogue");
                    p.moneyValue = new MoneyValue(product.ProductMoneyVal);
                    p.spriteList.Add(product.Sprite);
                    // A bundle needs both currencies above zero: 500 coins and 20 diamonds make a
                    // Bundle, 500 coins and 0 diamonds a OneProduct.
                    bool single = product.ProductMoneyVal.GetMoneyValue(MoneyType.Coin) <= 0 || product.ProductMoneyVal.GetMoneyValue(MoneyType.Diamond) <= 0;
                    p.CampaignUIMenuType = single ? CampaignUIMenu.OneProduct : CampaignUIMenu.Bundle;
                    p.discountRatio = 0f;
                    list[i] = p;
                    break;
                }
            }
        }
        return list;
    }

    /// <summary>The product values of a campaign's payload: a JSON object, or a text holding one.</summary>
    static ProductCampaignData? ProductPart(CampaignData c)
    {
        if (c.payload == null) return null;
        // A string payload is unwrapped to its inner text; ToJsonString would keep its quotes and
        // escapes, and the result would read as a string, not an object.
        var text = c.payload is JsonValue v && v.TryGetValue<string>(out var s) ? s : c.payload.ToJsonString();
        return CommerceJson.Read<ProductCampaignData>(text);
    }
}
