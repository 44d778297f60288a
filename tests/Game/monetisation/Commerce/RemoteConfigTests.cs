/*
 * Checks how the "general" section of the remote configuration is read, fetched and saved, and how
 * its experiments and campaigns are turned into records. The constructor resets the statics, sets
 * the saved version to the current one and plugs in a served source, so a test changes the served
 * text or the saved values first and then calls StartSection. StartSection builds the container
 * and its integrator and runs two frames, in which the saved values are loaded and the first fetch
 * is made. The results are read from the container, from the save and from the captured log. Other
 * tests call the parsing methods, the experiment manager or the campaign check directly.
 */
using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Monetisation.Commerce;

/// <summary>A served configuration the test writes.</summary>
sealed class ServedConfig
{
    public string? Json;
    /// <summary>
    /// Each read makes a new source, but the source asks for Json when it fetches, so it gets the
    /// text of that moment. Json starts as null, which serves nothing.
    /// </summary>
    public LocalRemoteConfigSource Source => new(() => Json);
}

/// <summary>
/// xUnit makes a new instance for each test case, so the constructor and Dispose surround every
/// single one.
/// </summary>
public class RemoteConfigTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor's body, so the log is already being captured
    /// when the statics are reset.
    /// </summary>
    readonly LogCapture log = new();
    readonly ServedConfig served = new();
    readonly List<string> notices = new();

    public RemoteConfigTests()
    {
        Statics.Reset();
        // With the current version saved, a start doesn't count as an update and keeps the saved
        // values. The update test overrides this with an older version.
        SaveManager.SetVersion(AppInfo.Version);
        CommerceServices.RemoteConfig = served.Source;
        // The handler must be in place before StartSection, or the notice of the first load would
        // be missed.
        RemoteConfigIntegrator.OnConfigInit += key => notices.Add(key);
    }

    public void Dispose()
    {
        log.Dispose();
        Tavrin.Platform.Engine.Reset();
    }

    /// <summary>
    /// The section is looked up on each read, so a test sees its state after the latest load or
    /// fetch. It is there only once StartSection has run.
    /// </summary>
    static GeneralConfig General => RemoteConfigContainer.GetConfig<GeneralConfig>(GeneralConfig.SectionKey)!;

    static void StartSection()
    {
        var container = new GameObject("RemoteConfig").AddComponent<RemoteConfigContainer>();
        var child = new GameObject("general");
        // The integrator's object has to hang below the container before the frames run, since
        // that is how the section belongs to it.
        child.Transform.SetParent(container.Transform);
        // The type and key are set before the component is added, so they are already there when
        // it starts.
        var integrator = new RemoteConfigIntegrator { configType = RemoteConfigIntegrator.ConfigType.GeneralConfig, configKey = "general" };
        child.AddComponent(integrator);
        Tavrin.Platform.Engine.Run(2, 0.02f);
    }

    /// <summary>
    /// Only the word true counts, in any case and with spaces around it. ConvertBool alone would
    /// turn "yes" into off; the check by IsReadable in the next test refuses such a text, so a
    /// typing error in a fetched switch doesn't switch it off.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData(" true ", true)]
    [InlineData("TRUE", true)]
    [InlineData("false", false)]
    [InlineData("1", false)]
    [InlineData("yes", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void SwitchesReadAsBooleansAndAnythingElseIsOff(string? text, bool on) => Assert.Equal(on, BaseConfig.ConvertBool(text));

    /// <summary>
    /// A null reason means the text is readable. An empty one means it is refused but the wording
    /// isn't checked, as it comes from the JSON reader in those rows. Any other reason must match
    /// exactly. A key the section doesn't know is not judged, so "anything" passes.
    /// </summary>
    [Theory]
    [InlineData("general_enabled", "yes", "\"yes\" is not true or false")]
    [InlineData("general_daily_bonus_push", "TRUE ", null)]
    [InlineData("general_adconfig_data", "{\"interstitialRatio\":0.6}", null)]
    [InlineData("general_adconfig_data", "{\"interstitialRatio\":\"lots\"}", "")]
    [InlineData("general_adconfig_data", "null", "it is null")]
    [InlineData("general_abtest_data", "[{\"id\":\"A\",\"payload\":\"{\\\"isActive\\\":true}\"}]", null)]
    [InlineData("general_abtest_data", "[{\"id\":\"A\",\"payload\":\"not json\"}]", "")]
    [InlineData("general_campaign_data", "[{\"id\":\"x\",\"type\":\"season\"}]", null)]
    [InlineData("general_campaign_data", "{\"id\":\"x\"}", "")]
    [InlineData("general_campaign_data", "[{\"type\":\"inAppDiscount\",\"payload\":{\"productID\":\"gold_bars\"}}]", "the discount's product \"gold_bars\" is not in the catalogue")]
    [InlineData("general_other_key", "anything", null)]
    public void EachKeyOfTheSectionIsCheckedByWhatItHolds(string key, string text, string? reason)
    {
        var readable = GeneralConfig.IsReadable("general", key, text, out var why);
        Assert.Equal(reason == null, readable);
        if (reason is { Length: > 0 }) Assert.Equal(reason, why);
    }

    [Fact]
    public void TheFirstRunSavesTheDefaultsAndAnnouncesTheSection()
    {
        StartSection();
        Assert.True(General.Enabled);
        Assert.Equal(0.8f, General.AdConfig!.interstitialRatio);
        Assert.Empty(General.Campaigns!);
        // Nothing was served, so this dictionary can only hold the defaults, written to the save
        // by the first start.
        Assert.NotNull(SaveManager.GetTheObject<SerializableDictionary<string, string>>("general_values"));
        Assert.Equal(new[] { "general", "general" }, notices); // the load, then the first fetch
        // The default ratio of 0.8 gives a chance of 0.2. It is compared to five decimals because
        // float arithmetic may miss 0.2 by a hair.
        Assert.Equal(0.2f, AdsManager.InterstitialChance(), 5);
    }

    [Fact]
    public void AFetchTakesChangedKnownKeys_KeepsTheOldValueOfAMalformedOneWithOneLine_AndIgnoresUnknownKeys()
    {
        // Every value is a string, so the ad data is JSON escaped inside JSON. The five keys cover
        // a good object, a good switch, a switch that isn't a boolean, broken JSON and an unknown
        // key.
        served.Json = "{\"general_adconfig_data\":\"{\\\"interstitialRatio\\\":0.6}\",\"general_menu_tutorial_enabled\":\"false\"," +
                      "\"general_friends_invite_enabled\":\"perhaps\",\"general_campaign_data\":\"[oops\",\"general_new_switch\":\"true\"}";
        CommerceServices.RemoteConfig = served.Source;
        StartSection();
        Assert.Equal(0.6f, General.AdConfig!.interstitialRatio);
        Assert.False(General.MenuTutorialEnabled);
        // "perhaps" is refused, so the default true stays; read as a plain switch it would have
        // become false.
        Assert.True(General.FriendsInviteEnabled);
        Assert.NotNull(General.Campaigns);
        // One line for each refused key: the bad value is reported once, not again at every later
        // step.
        Assert.Single(log.Lines, l => l.Line.Contains("general_friends_invite_enabled", StringComparison.Ordinal));
        Assert.Single(log.Lines, l => l.Line.Contains("general_campaign_data", StringComparison.Ordinal));
        var saved = SaveManager.GetTheObject<SerializableDictionary<string, string>>("general_values")!;
        // The save keeps the old "true" and not the refused text, so the next start loads a value
        // that reads.
        Assert.Equal("true", saved["general_friends_invite_enabled"]);
        Assert.Equal("false", saved["general_menu_tutorial_enabled"]);
        Assert.False(saved.ContainsKey("general_new_switch"));
    }

    [Fact]
    public void ASavedValueThatDoesNotReadKeepsTheFieldsDefaultAndTheOtherKeysStillApply()
    {
        var values = new Dictionary<string, string>
        {
            ["general_enabled"] = "true", ["general_adconfig_data"] = "{broken", ["general_abtest_data"] = "[]",
            ["general_campaign_data"] = "[]", ["general_daily_bonus_push"] = "false",
            ["general_menu_tutorial_enabled"] = "true", ["general_friends_invite_enabled"] = "true",
        };
        // The section is filled directly, without container or fetch, so its fields start from
        // what a new object holds.
        var section = new GeneralConfig();
        // One unreadable value doesn't fail the whole load: the result is still true and the keys
        // after it are applied.
        Assert.True(section.SetConfigValues("general", values, null));
        // A new section has no ad data of its own, so the broken text leaves null here, whereas a
        // first start supplies the default of 0.8.
        Assert.Null(section.AdConfig);
        Assert.NotNull(section.ABExperiments);
        Assert.False(section.DailyBonusPushEnabled);
        Assert.Single(log.Lines, l => l.Line.StartsWith("GeneralConfig: Failed with reason: general_adconfig_data", StringComparison.Ordinal));
        // A missing key, unlike an unreadable one, makes the load answer false. This comes after
        // the log check because the broken ad data is still in the values and could be reported
        // again.
        values.Remove("general_enabled");
        Assert.False(new GeneralConfig().SetConfigValues("general", values, null));
    }

    [Fact]
    public void AnUpdateBringsTheDefaultsBack()
    {
        SaveManager.SaveTheObject("general_values", new SerializableDictionary<string, string> { ["general_enabled"] = "false" });
        // This replaces the version set by the constructor, so the start sees an update and drops
        // the saved "false".
        SaveManager.SetVersion("0.0.1");
        StartSection();
        Assert.True(General.Enabled);
    }

    [Theory]
    [InlineData("{\"isActive\":false}", true, false)]
    [InlineData("{\"isActive\":true}", false, true)]
    [InlineData("null", true, true)]
    [InlineData("", false, false)]
    public void AnExperimentsPayloadDecidesWhetherItRuns(string payload, bool member, bool active)
    {
        // The payload is itself text, so its JSON is escaped inside the outer one. When it names
        // isActive it wins over the member; when it is "null" or empty, the member's value stays.
        var json = System.Text.Json.JsonSerializer.Serialize(new[] { new { id = "A", payload, isActive = member } });
        Assert.Equal(active, GeneralConfig.ReadExperiments(json)!.Single().isActive);
    }

    static ABTestData Test(string id, bool active) => new() { id = id, isActive = active };

    [Fact]
    public void MergingExperimentsAddsNewActiveOnesAndRemovesEndedOnes()
    {
        var manager = new GameObject("AB").AddComponent<ABTestManager>();
        // One frame lets the manager start before the first merge.
        Tavrin.Platform.Engine.Run(1, 0.02f);
        manager.Merge(new List<ABTestData> { Test("A", true) });
        // The cast relies on the preferences using a SpyStore in these tests. Its record is
        // cleared so that only the writes of the next merge are counted.
        var store = (SpyStore)Tavrin.Platform.Storage.Prefs.Store;
        store.Writes.Clear();

        manager.Merge(new List<ABTestData> { Test("B", false), Test("C", true) });
        // A isn't mentioned and stays, B is inactive and was never held so it isn't added, and C
        // is new and active.
        Assert.Equal(new[] { "A", "C" }, manager.ActiveABTests.Select(t => t.id));
        // The merge saves the list once at the end, not once per experiment.
        Assert.Single(store.Writes, w => w.Key == SaveManager.ActiveABTestsKey);

        manager.Merge(new List<ABTestData> { Test("A", false) });
        Assert.Equal(new[] { "C" }, manager.ActiveABTests.Select(t => t.id));

        // The live-operations service lists an ended experiment twice, both inactive.
        manager.Merge(new List<ABTestData> { Test("C", false), Test("C", false) });
        Assert.Empty(manager.ActiveABTests);
        manager.Merge(null);
        // Merging null is allowed and changes nothing. The saved value is an empty list, not a
        // missing one, so the ended experiments don't return at the next start.
        Assert.Empty(SaveManager.GetTheObject<List<ABTestData>>(SaveManager.ActiveABTestsKey)!);
    }

    [Theory]
    [InlineData(true, "2025-03-04 11:59:59", "2025-03-04 12:00:01", true)]
    [InlineData(true, "2025-03-04 12:00:00", "2025-03-05 12:00:00", false)] // starts now: not yet
    [InlineData(true, "2025-03-03 12:00:00", "2025-03-04 12:00:00", false)] // ends now: over
    [InlineData(false, "2025-03-03 12:00:00", "2025-03-05 12:00:00", false)]
    public void ACampaignIsActiveStrictlyBetweenItsDates(bool on, string start, string end, bool active)
    {
        var c = new CampaignData { isActive = on, startDate = DateTime.Parse(start), endDate = DateTime.Parse(end) };
        // The moment asked about is noon on 4 March. Both ends are excluded, so a campaign that
        // starts or ends exactly then is not active.
        Assert.Equal(active, c.IsActive(new DateTime(2025, 3, 4, 12, 0, 0)));
    }

    [Fact]
    public void ProductCampaignsBecomeTheirOwnRecordsWithTheirLayout()
    {
        // The payload comes as an object in some entries and as escaped text in d1, and both forms
        // must read.
        var json = """
        [
          {"id":"spring","type":"inAppCampaign","isActive":true,"payload":{"productID":"spring_pack","amountIncreaseRatio":0.5,"moneyValue":{"rewards":[{"type":"Coin","amount":100}]}}},
          {"id":"d1","type":"inAppDiscount","isActive":true,"payload":"{\"productID\":\"coins_small\",\"discountRatio\":0.3,\"amountIncreaseRatio\":0.5}"},
          {"id":"d2","type":"inAppDiscount","payload":{"productID":"bundle_starter"}},
          {"id":"decoration","type":"season","spriteNames":["snow"]}
        ]
        """;
        var list = GeneralConfig.ConvertCampaigns(json)!;
        var spring = Assert.IsType<ProductCampaignData>(list[0]);
        // This campaign brings its own money value, so the 100 coins come from its payload and not
        // from the catalogue.
        Assert.Equal((CampaignUIMenu.Campaign, 100, 0.5f), (spring.CampaignUIMenuType, spring.moneyValue.GetMoneyValue(MoneyType.Coin), spring.amountIncreaseRatio));
        var single = Assert.IsType<ProductCampaignData>(list[1]);
        // The payload names no money, so the 1000 coins are those of the product coins_small. The
        // 0.3 discount in the payload comes out as 0.
        Assert.Equal((CampaignUIMenu.OneProduct, 1000, 0f), (single.CampaignUIMenuType, single.moneyValue.GetMoneyValue(MoneyType.Coin), single.discountRatio));
        Assert.Single(single.spriteList);
        Assert.Equal(CampaignUIMenu.Bundle, Assert.IsType<ProductCampaignData>(list[2]).CampaignUIMenuType);
        // A season isn't tied to a product, so it stays a plain campaign and keeps its sprite
        // names.
        Assert.IsNotType<ProductCampaignData>(list[3]);
        Assert.Equal(new[] { "snow" }, list[3].spriteNames);
    }
}
