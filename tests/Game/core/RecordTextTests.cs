/*
 * Checks how StringSerializer turns saved records into XML text and back. Most tests write a
 * record, read the text again and compare the fields; one also looks at the XML elements, since
 * saves already written depend on that form. The rest give the reader empty, damaged or incomplete
 * text: the first two must yield null rather than an exception, and the last must leave the
 * missing fields at their defaults.
 */
using System.Xml.Linq;
using Tavrin.Core;

namespace Tavrin.Tests.Core;

public class RecordTextTests
{
    [Fact]
    public void ProgressRecordReadsBackInEveryField()
    {
        // The argument sizes the per-map arrays, which is why indexes 1 and 2 can be set below.
        // The 89 ms show that the date is not cut to whole seconds.
        var written = new ProgressInfo(3)
        {
            appStartDate = new DateTime(2025, 3, 4, 5, 6, 7, 89, DateTimeKind.Local),
            PlayCountForExp = 7,
            ReferrerID = "friend-1",
            isPurchaser = true,
        };
        written.CompletedLevelCounts[1] = 12;
        written.TotalStarCounts[2] = 30;

        var text = StringSerializer.SerializeObject(written);
        var read = StringSerializer.DeserializeObject<ProgressInfo>(text)!;

        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"utf-16\"?>", text);
        Assert.Equal(written.CompletedLevelCounts, read.CompletedLevelCounts);
        Assert.Equal(written.TotalStarCounts, read.TotalStarCounts);
        Assert.Equal(written.appStartDate, read.appStartDate);
        // DateTime equality compares ticks and ignores the kind, so a date read back as UTC or
        // unspecified could pass the line above.
        Assert.Equal(DateTimeKind.Local, read.appStartDate.Kind);
        Assert.Equal(7, read.PlayCountForExp);
        Assert.Equal("friend-1", read.ReferrerID);
        Assert.True(read.isPurchaser);
    }

    [Fact]
    public void TextDictionaryIsWrittenAsItemsWithTypedKeysAndValues()
    {
        var record = new UpgradeInfo();
        record.UpgradeValues["Cooker_0"] = 2;
        record.UpgradeValues["Fryer"] = 1;

        // Parsing the text as plain XML checks the stored form itself; a round trip alone would
        // still pass if writer and reader changed together. An entry looks like item/key/string
        // and item/value/int, where the inner element names the type.
        var xml = XDocument.Parse(StringSerializer.SerializeObject(record));
        var items = xml.Root!.Element("UpgradeValues")!.Elements().ToList();

        Assert.Equal("UpgradeInfo", xml.Root.Name.LocalName);
        Assert.All(items, i => Assert.Equal("item", i.Name.LocalName));
        Assert.Equal(new[] { "Cooker_0", "Fryer" }, items.Select(i => i.Element("key")!.Element("string")!.Value));
        Assert.Equal(new[] { "2", "1" }, items.Select(i => i.Element("value")!.Element("int")!.Value));
        // XDocument.ToString leaves out the XML declaration and indents the elements, so this also
        // shows that the reader needs no declaration and copes with white space.
        var read = StringSerializer.DeserializeObject<UpgradeInfo>(xml.ToString())!;
        Assert.Equal(record.UpgradeValues, read.UpgradeValues);
    }

    [Fact]
    public void RecordKeyedDictionaryWithDatesRoundTrips()
    {
        var start = new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Local);
        var running = new SerializableDictionary<SavedUpgradeObject, DateTime>
        {
            [new SavedUpgradeObject(2, "TipAmount_0")] = start,
            [new SavedUpgradeObject(5, "LevelTime_1")] = start.AddHours(1),
        };

        var read = StringSerializer.DeserializeObject<SerializableDictionary<SavedUpgradeObject, DateTime>>(
            StringSerializer.SerializeObject(running))!;

        // Compares the fields of each key instead of the key objects, and in order, so the entries
        // must also come back in the sequence in which they were added.
        Assert.Equal(new[] { (2, "TipAmount_0", start), (5, "LevelTime_1", start.AddHours(1)) },
            read.Select(p => (p.Key.mapID, p.Key.typeName!, p.Value)));
    }

    [Fact]
    public void EmptyDictionaryReadsBackEmptyAndKeepsTheFieldsAfterIt()
    {
        // An empty dictionary is tried twice, here as a field inside a record and below as the
        // root element. In both places it must come back as an empty dictionary, not as null.
        var info = new UpgradeInfo();
        var read = StringSerializer.DeserializeObject<UpgradeInfo>(StringSerializer.SerializeObject(info))!;
        Assert.NotNull(read.UpgradeValues);
        Assert.Empty(read.UpgradeValues);

        var alone = StringSerializer.DeserializeObject<SerializableDictionary<string, int>>(
            StringSerializer.SerializeObject(new SerializableDictionary<string, int>()));
        Assert.NotNull(alone);
        Assert.Empty(alone);
    }

    [Fact]
    public void NullRecordIsEmptyTextAndEmptyTextIsNoRecord()
    {
        // Null and empty text are one state: a null record is written as "", and "" reads back as
        // null, as does a null text.
        Assert.Equal("", StringSerializer.SerializeObject<ProgressInfo>(null));
        Assert.Null(StringSerializer.DeserializeObject<ProgressInfo>(""));
        Assert.Null(StringSerializer.DeserializeObject<ProgressInfo>(null));
    }

    /// <summary>
    /// In turn: no XML, text that breaks off, another record's root element, a value that is no
    /// number, the same key twice, and a document type with an external entity. None may give a
    /// partly filled record; for the repeated key, for instance, the first value is not kept.
    /// </summary>
    public static TheoryData<string> UnreadableUpgradeTexts => new()
    {
        "not xml at all",
        "<UpgradeInfo><UpgradeValues><item><key><string>Fryer</string></key>",
        "<MapInfo><CompletedLevelCount>3</CompletedLevelCount></MapInfo>",
        "<UpgradeInfo><UpgradeValues><item><key><string>Fryer</string></key><value><int>x</int></value></item></UpgradeValues></UpgradeInfo>",
        "<UpgradeInfo><UpgradeValues>" +
            "<item><key><string>Fryer</string></key><value><int>1</int></value></item>" +
            "<item><key><string>Fryer</string></key><value><int>2</int></value></item>" +
        "</UpgradeValues></UpgradeInfo>",
        "<!DOCTYPE UpgradeInfo [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><UpgradeInfo>&x;</UpgradeInfo>",
    };

    [Theory]
    [MemberData(nameof(UnreadableUpgradeTexts))]
    public void UnreadableTextReadsAsNoRecord(string text) => Assert.Null(StringSerializer.DeserializeObject<UpgradeInfo>(text));

    [Fact]
    public void FieldsMissingFromTheTextKeepTheirDefaults()
    {
        // Just goalPrice is in the text, so the two ratios must come from the type's own defaults,
        // not from zero.
        var level = StringSerializer.DeserializeObject<LevelInfo>("<LevelInfo><goalPrice>50</goalPrice></LevelInfo>")!;
        Assert.Equal((50, 1.3f, 1.6f), (level.goalPrice, level.secondStarRatio, level.thirdStarRatio));

        var item = StringSerializer.DeserializeObject<ItemInfo>("<ItemInfo><isNonUgradable>true</isNonUgradable></ItemInfo>")!;
        // The default food type is a combined value, not the zero of its type by assumption, so it
        // is compared with what Create returns.
        Assert.Equal(FoodTypeData.Create(FoodType_Part1.Garbage, FoodType_Part2._0), item.ItemFoodType);
    }
}
