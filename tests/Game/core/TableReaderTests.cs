/*
 * Checks that content tables in XML are read strictly: a faulty table is refused with an error
 * giving file, object path, field and reason, while saved records tolerate unknown fields. The
 * first class feeds one small level table to TableReader, altered in one place per case, and
 * compares the returned error. The second runs the real content files through the loaders the game
 * uses, looked up by file name in two dictionaries, one for map tables and one for common ones. It
 * fails on a file with no loader, on a loader that returns null, and on a captured log line of
 * warning level or above.
 */
using Tavrin.Core;
using Tavrin.Platform.Files;

namespace Tavrin.Tests.Core;

public class TableReaderTests
{
    /// <summary>
    /// Passed to the reader next to the text and expected back in the error's File. Inside this
    /// class the name hides System.IO.File.
    /// </summary>
    const string File = "Data/Map07/LevelInfoList.xml";

    // One level with two customers; each case swaps one line of it.
    static string Levels(string goal = "<goalPrice>50</goalPrice>", string secondTime = "<CustomerCreationTime>9.5</CustomerCreationTime>",
        string levelOpen = "<LevelInfo>", string extra = "", string ratio = "<secondStarRatio>1.3</secondStarRatio>") => $"""
        <?xml version="1.0" encoding="utf-8"?>
        <LevelInfoList xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema">
          <LevelList>
            {levelOpen}
              <CustomerDatas>
                <CustomerData>
                  <CustomerCreationTime>0</CustomerCreationTime>
                </CustomerData>
                <CustomerData>
                  {secondTime}
                  <AcceptedItems>
                    <ItemData>
                      <NewItemTypesEnum>
                        <FoodTypeData><foodTypePart1>Drink</foodTypePart1><foodTypePart2>_0</foodTypePart2></FoodTypeData>
                      </NewItemTypesEnum>
                    </ItemData>
                  </AcceptedItems>
                </CustomerData>
              </CustomerDatas>
              {goal}
              {ratio}
              {extra}
            </LevelInfo>
          </LevelList>
        </LevelInfoList>
        """;

    /// <summary>
    /// Object paths join element names from the root with slashes; a first occurrence carries no
    /// index.
    /// </summary>
    const string Level = "LevelInfoList/LevelList/LevelInfo";
    /// <summary>
    /// Path indexes count from one, so CustomerData[2] is the customer that C# reaches as
    /// CustomerDatas[1].
    /// </summary>
    const string Second = Level + "/CustomerDatas/CustomerData[2]";

    /// <summary>
    /// Object and field are null where the problem concerns the document as a whole: malformed XML,
    /// a different root element or a document type. A repeated field is named with its occurrence,
    /// as in goalPrice[2]. The malformed case expects column 22 because the raw string keeps six
    /// spaces before the goal, the opening tag and 50 fill columns 7 to 19, and the name in the
    /// closing tag starts after the two characters of its bracket and slash.
    /// </summary>
    public static TheoryData<string, string, string?, string?, string> BrokenTables => new()
    {
        // what, text, object, field, the problem (starting with its line)
        { "a misspelt field", Levels(extra: "<goalPrize>60</goalPrize>"),
          Level, "goalPrize", "line 22: unknown element <goalPrize> (it may hold: CustomerDatas, goalPrice, secondStarRatio, thirdStarRatio)" },
        { "an unknown element with children", Levels(extra: "<Notes><a /><b>x</b></Notes>"),
          Level, "Notes", "line 22: unknown element <Notes>" },
        { "an unknown element deep down", Levels(secondTime: "<CreationTime>9.5</CreationTime>"),
          Second, "CreationTime", "line 10: unknown element <CreationTime>" },
        { "a field written twice", Levels(extra: "<goalPrice>60</goalPrice>"),
          Level, "goalPrice[2]", "line 22: <goalPrice> is written twice" },
        { "an unknown attribute", Levels(levelOpen: "<LevelInfo hard=\"true\">"),
          Level, "hard", "line 4: unknown attribute \"hard\"" },
        { "text in a number", Levels(goal: "<goalPrice>fifty</goalPrice>"),
          Level, "goalPrice", "line 20: The input string 'fifty' was not in a correct format" },
        { "a whole number too large", Levels(goal: "<goalPrice>99999999999</goalPrice>"),
          Level, "goalPrice", "line 20: Value was either too large or too small for an Int32" },
        { "a float too large", Levels(secondTime: "<CustomerCreationTime>1e39</CustomerCreationTime>"),
          Second, "CustomerCreationTime", "line 10: 1e39 is out of range for a number" },
        { "a float too small", Levels(ratio: "<secondStarRatio>-4e38</secondStarRatio>"),
          Level, "secondStarRatio", "line 21: -4e38 is out of range" },
        { "infinity written out", Levels(ratio: "<secondStarRatio>INF</secondStarRatio>"),
          Level, "secondStarRatio", "line 21: INF is out of range" },
        { "a choice that does not exist", Levels().Replace(">Drink<", ">Drinks<"),
          Second + "/AcceptedItems/ItemData/NewItemTypesEnum/FoodTypeData", "foodTypePart1", "line 14: Instance validation error: 'Drinks' is not a valid value for FoodType_Part1" },
        { "malformed XML", Levels(goal: "<goalPrice>50</goalPrise>"),
          null, null, "line 20, column 22: malformed XML: The 'goalPrice' start tag" },
        { "another table", "<SlotInfoList><SlotInfos /></SlotInfoList>",
          null, null, "the file holds <SlotInfoList>, not a LevelInfoList table" },
        { "a document type", "<!DOCTYPE LevelInfoList [<!ENTITY x \"y\">]><LevelInfoList />",
          null, null, "malformed XML: For security reasons DTD is prohibited" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void ABrokenTableIsRefusedWithItsPlaceAndReason(string what, string text, string? objectPath, string? field, string problem)
    {
        var table = TableReader.Read<LevelInfoList>(text, File, out var error);

        // The case's description serves as the failure message, telling which row returned a
        // table.
        Assert.True(table == null, what);
        Assert.NotNull(error);
        Assert.Equal((File, objectPath, field), (error.File, error.ObjectPath, error.Field));
        // Only the start is compared, so a row may leave out the end of a long message, such as
        // the list of elements allowed in its place.
        Assert.StartsWith(problem, error.Problem);
    }

    /// <summary>
    /// Guards both sides of the strictness: the unaltered template must pass the strict reader, or
    /// the broken cases could be failing for a reason other than their own alteration.
    /// </summary>
    [Fact]
    public void AGoodTableReadsWholeAndSavedRecordsStayTolerant()
    {
        var table = TableReader.Read<LevelInfoList>(Levels(), File, out var error);
        Assert.Null(error);
        var level = Assert.Single(table!.LevelList);
        // The three values cover a whole number, a float on the level and a float in a nested
        // list.
        Assert.Equal((50, 1.3f, 9.5f), (level.goalPrice, level.secondStarRatio, level.CustomerDatas[1].CustomerCreationTime));

        // A save written by a newer or older game may hold fields this one lacks; it still reads.
        var saved = StringSerializer.DeserializeObject<LevelInfoList>(Levels(extra: "<goalPrize>60</goalPrize>"));
        // The same goalPrize element makes the strict reader refuse the table in the first broken
        // case; here it is passed over and goalPrice keeps its 50.
        Assert.Equal(50, saved!.LevelList[0].goalPrice);
    }
}

/// <summary>
/// The test framework creates and disposes an instance for each test, so the log capture lasts
/// exactly as long as the test.
/// </summary>
public sealed class ShippedTableTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so the capture is registered before
    /// the engine is reset.
    /// </summary>
    readonly LogCapture log = new();

    public ShippedTableTests() => Tavrin.Platform.Engine.Reset();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Keyed by file name without extension, which can differ from the type read, as
    /// LevelBasedUpgradables does. The argument is the map number, and a null result means the
    /// table did not read. A new kind of map file needs an entry here, or the test reports it as
    /// unread.
    /// </summary>
    static readonly Dictionary<string, Func<int, object?>> MapTables = new()
    {
        ["FoodTypeMap"] = m => ContentTables.LoadMapTable<FoodTypeMap>(m, "FoodTypeMap", false),
        ["InteriorInfoList"] = m => ContentTables.LoadMapTable<InteriorInfoList>(m, "InteriorInfoList", false),
        ["InteriorTypeMap"] = m => ContentTables.LoadMapTable<InteriorTypeMap>(m, "InteriorTypeMap", false),
        ["ItemInfoList"] = m => ContentTables.LoadMapTable<ItemInfoList>(m, "ItemInfoList", false),
        ["LevelBasedUpgradables"] = m => ContentTables.LoadMapTable<LevelBasedUpgradeInfo>(m, "LevelBasedUpgradables", false),
        ["LevelInfoList"] = m => ContentTables.LoadMapTable<LevelInfoList>(m, "LevelInfoList", false),
        ["SlotInfoList"] = m => ContentTables.LoadMapTable<SlotInfoList>(m, "SlotInfoList", false),
        ["SlotLevelBasedUpgradables"] = m => ContentTables.LoadMapTable<SlotLevelBasedUpgradeInfo>(m, "SlotLevelBasedUpgradables", false),
        ["SlotTypeMap"] = m => ContentTables.LoadMapTable<SlotTypeMap>(m, "SlotTypeMap", false),
        ["SlotUpgradeStartMap"] = m => ContentTables.LoadMapTable<SlotUpgradeStartMap>(m, "SlotUpgradeStartMap", false),
        // Goal lists have a reader of their own: their saved form leaves the authored fields out.
        ["AchievementList"] = m => Tavrin.Goals.GoalTables.LoadMapAchievements(m),
        ["MissionList"] = m => Tavrin.Goals.GoalTables.LoadMapMissions(m),
    };

    /// <summary>
    /// Kept apart from the map tables because a name can occur in both folders with a different
    /// loader, as MissionList does.
    /// </summary>
    static readonly Dictionary<string, Func<object?>> CommonTables = new()
    {
        ["ExperienceInfo"] = () => ContentTables.LoadCommonTable<ExperienceInfo>("ExperienceInfo"),
        ["GiftList"] = () => ContentTables.LoadCommonTable<GiftList>("GiftList"),
        ["MapRequirementsInfo"] = () => ContentTables.LoadCommonTable<MapRequirementsInfo>("MapRequirementsInfo"),
        ["EggBasketList"] = () => ContentTables.LoadCommonTable<EggBasketList>("EggBasketList"),
        ["PrizeList"] = () => ContentTables.LoadCommonTable<PrizeList>("PrizeList"),
        ["GeneralAchievementList"] = () => Tavrin.Goals.GoalTables.LoadGeneralAchievements(),
        ["MissionList"] = () => Tavrin.Goals.GoalTables.LoadSlotsList(),
        ["RandomDailyMissions"] = () => Tavrin.Goals.GoalTables.LoadRandomMissions("Common"),
        // The tutorial chains are a text table of their own; a chain that does not read is logged and left out.
        ["TutorialStates"] = () => Tavrin.Tutorial.TutorialStateList.Keys.Count > 0 ? Tavrin.Tutorial.TutorialStateList.Keys : null,
        ["ProductList"] = () => ContentTables.LoadCommonTable<Tavrin.Monetisation.ProductList>("ProductList"),
        ["StorePrices"] = () => ContentTables.LoadCommonTable<Tavrin.Monetisation.StorePriceList>("StorePrices"),
        ["general_values"] = () => ContentTables.LoadCommonTable<Tavrin.Monetisation.RemoteConfigInfo>("general_values"),
        ["DailyBonusRewardList"] = () => ContentTables.LoadCommonTable<Tavrin.Goals.DailyBonusRewardList>("DailyBonusRewardList"),
        // Which restaurants ship built in; one that does not read is logged and leaves only the first.
        ["MapContent"] = () => MapContentCatalog.BuiltInMaps,
        // The served configuration of the embedded backend and the server: its campaigns must convert whole.
        ["RemoteConfig"] = () =>
        {
            var values = Tavrin.Platform.Online.Embedded.RemoteConfigFile.Load(ContentFiles.FullPath(Tavrin.Platform.Online.Embedded.RemoteConfigFile.ContentPath));
            // A missing campaign key, a null conversion and an empty campaign list all end as
            // null, so the file counts as unread.
            return values.TryGetValue(Tavrin.Monetisation.GeneralConfig.CampaignKey("general"), out var text)
                && Tavrin.Monetisation.GeneralConfig.ConvertCampaigns(text) is { Count: > 0 } campaigns ? campaigns : null;
        },
    };

    [Fact]
    public void EveryShippedTableReadsStrictlyWithoutAnError()
    {
        // Failures are gathered rather than asserted one at a time, so a single run names every
        // unread file.
        var unread = new List<string>();
        // Map numbers start at one and include the total.
        for (int map = 1; map <= CommonDataManager.TOTAL_MAP_COUNT; map++)
        {
            var files = ContentFiles.List($"Data/{ContentTables.MapId(map)}").ToList();
            // Without this, a map whose folder lists nothing would pass, since the loop below
            // would have no file to check.
            Assert.NotEmpty(files);
            foreach (var file in files)
            {
                var name = Path.GetFileNameWithoutExtension(file);
                // A file name without an entry counts as unread too, so a stray or misnamed file
                // fails the test.
                if (!MapTables.TryGetValue(name, out var load) || load(map) == null) unread.Add(file);
            }
        }
        foreach (var file in ContentFiles.List("Data/Common"))
            if (!CommonTables.TryGetValue(Path.GetFileNameWithoutExtension(file), out var load) || load() == null) unread.Add(file);

        Assert.Empty(unread);
        // Some loaders drop a bad entry, log it and still return a result, as the tutorial chains
        // and the built-in maps do; only the log reveals those.
        Assert.DoesNotContain(log.Lines, l => l.Level >= Tavrin.Platform.Diagnostics.LogLevel.Warning);
    }
}
