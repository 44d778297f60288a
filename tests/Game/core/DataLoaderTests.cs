/*
 * Checks how map tables and saved records reach the game: DataManager builds a map's data from
 * built-in content or a downloaded bundle, and completes the saved records. Bundle tests write zip
 * files into a private user data folder, let StartLoader register them in LoadAssets, and then
 * construct a DataManager. That order matters, because the loader finds files when it scans. Other
 * tests cover the shared progress, experience and map lookup data. The constructor resets the
 * static state and points UserData.Root at the test's own folder before a test runs.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Files;
using Tavrin.Platform.Storage;

namespace Tavrin.Tests.Core;

public sealed class DataLoaderTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance keeps bundles of one test out of another's scan. The
    /// folder is not created here, so a test that writes no files runs without it.
    /// </summary>
    readonly string userData = Path.Combine(Path.GetTempPath(), "tavrin-data-" + Guid.NewGuid().ToString("N"));
    readonly LogCapture log = new();

    public DataLoaderTests()
    {
        Statics.Reset();
        UserData.Root = userData;
    }

    public void Dispose()
    {
        log.Dispose();
        UserData.Reset();
        // Tests that wrote nothing have no folder to delete. The resulting
        // DirectoryNotFoundException is an IOException, so it is swallowed here too.
        try { Directory.Delete(userData, true); } catch (IOException) { }
    }

    static string BuiltIn(int map, string table) => ContentFiles.ReadText($"Data/{ContentTables.MapId(map)}/{table}.xml")!;

    /// <summary>Writes a map's data bundle: the built-in tables with some replaced or left out.</summary>
    string WriteDataBundle(int map, Dictionary<string, string?>? replace = null, string? folder = null)
    {
        var dir = folder == null ? userData : Path.Combine(userData, folder);
        Directory.CreateDirectory(dir);
        // Two digits are required: map 2 becomes map02_data, which the loader registers as map021.
        var path = Path.Combine(dir, $"map{map:D2}_data");
        // Create mode refuses a file that already exists, so a second bundle for the same map
        // needs another folder.
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var file in ContentFiles.List($"Data/{ContentTables.MapId(map)}"))
        {
            var table = Path.GetFileNameWithoutExtension(file);
            string? text = ContentFiles.ReadText(file);
            // A key with a null value drops the table from the bundle, while a table without a key
            // keeps its built-in text.
            if (replace != null && replace.TryGetValue(table, out var r)) text = r;
            if (text == null) continue;
            // The writer is disposed at the end of each pass, because a zip in create mode allows
            // one open entry at a time.
            using var w = new StreamWriter(zip.CreateEntry(table + ".xml").Open());
            w.Write(text);
        }
        // The zip is closed as the method returns, so callers receive the path of a finished file
        // they can spoil or scan.
        return path;
    }

    /// <summary>
    /// Each level gets its own price, so LevelsText(3) holds 10, 11 and 12. The count tells bundle
    /// data from the 40 built-in levels, and the prices let a test find one level in the text.
    /// </summary>
    static string LevelsText(int count)
    {
        var list = new LevelInfoList();
        for (int i = 0; i < count; i++) list.LevelList.Add(new LevelInfo { goalPrice = 10 + i });
        return StringSerializer.SerializeObject(list);
    }

    /// <summary>
    /// The single engine step lets the loader scan and register before callers look at
    /// AssetBundleDic, so bundles must be on disk before this call.
    /// </summary>
    static LoadAssets StartLoader()
    {
        var loader = new GameObject("Loader").AddComponent<LoadAssets>();
        Tavrin.Platform.Engine.Step(0.02f);
        return loader;
    }

    [Fact]
    public void AFreshMapSavesCompleteRecordsSizedToItsLevels()
    {
        var data = new DataManager(19);

        Assert.True(data.IsLoaded);
        Assert.Equal(40, data.LevelInfoList.LevelList.Count);
        var saved = SaveManager.GetMapUpgradeInfo("Map19")!;
        // Every food, station and interior of the map starts at upgrade level 1.
        Assert.Equal(new[] { "CustomerTime_0", "DrinkMachine", "Drink_0", "Drink_1", "Heater", "Ingredient_0", "Ingredient_1", "Ingredient_2",
                "Ingredient_3", "LevelTime_0", "PlateSlot", "PlateSlot_1", "Plate_0", "Plate_1", "ReadyToServe_0", "SideFood_0", "SideFood_4",
                "TapBoard_0", "TipAmount_0" },
            saved.UpgradeValues.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.All(saved.UpgradeValues.Values, v => Assert.Equal(1, v));
        // With no stars earned yet, the first of the four counts holds the whole number of levels,
        // here 40.
        Assert.Equal(new[] { 40, 0, 0, 0 }, SaveManager.GetMapInfo("Map19", "main")!.StarCountForLevels);
        Assert.Equal(new int[40], SaveManager.GetLevelUnlockInfo("Map19")!.LevelStars);
        Assert.Equal(new int[40], SaveManager.GetLevelUnlockInfo("Map19")!.PlayCountForStar);
        Assert.Equal("Crêpe", data.GetFoodTypeString(FoodTypeData.Create(FoodType_Part1.Plate, FoodType_Part2._0)));
        Assert.Null(data.GetFoodTypeString(FoodTypeData.Create(FoodType_Part1.Tap, FoodType_Part2._3)));
        Assert.Equal("Bread Oven", data.GetSlotTypeString(SlotType.PlateSlot_1));
        Assert.Equal("Tip Jar", data.GetInteriorItemTypeString(InteriorItemType.TipAmount_0));
        Assert.Equal(4, data.LevelBasedUpgradeMap[FoodTypeData.Create(FoodType_Part1.Plate, FoodType_Part2._1)].itemValue);
        Assert.Equal(11, data.SlotLevelBasedUpgradeMap[SlotType.DrinkMachine]);
    }

    [Fact]
    public void EveryMapHasItsTables()
    {
        for (int map = 1; map <= CommonDataManager.TOTAL_MAP_COUNT; map++)
        {
            var data = new DataManager(map);
            Assert.True(data.IsLoaded, ContentTables.MapId(map));
            Assert.NotEmpty(data.LevelInfoList.LevelList);
        }
        Assert.DoesNotContain(log.Lines, l => l.Level == Tavrin.Platform.Diagnostics.LogLevel.Error);
    }

    /// <summary>
    /// Three cases in one record: a saved level 3 stays, a key the map does not list stays at 2,
    /// and the missing TipAmount_0 is added at 1. The last assertion reads the record again through
    /// SaveManager, so a completion made in memory alone would fail.
    /// </summary>
    [Fact]
    public void ASavedUpgradeRecordIsCompletedNeverLoweredAndSavedBack()
    {
        var saved = new UpgradeInfo();
        saved.UpgradeValues["Cooker_0"] = 3;
        saved.UpgradeValues["RetiredDish_1"] = 2;
        SaveManager.SaveMapUpgradeInfo("Map03", saved);

        var data = new DataManager(3);

        Assert.Equal(3, data.UpgradeInfo!.UpgradeValues["Cooker_0"]);
        Assert.Equal(2, data.UpgradeInfo.UpgradeValues["RetiredDish_1"]);
        Assert.Equal(1, data.UpgradeInfo.UpgradeValues["TipAmount_0"]);
        Assert.Equal(data.UpgradeInfo.UpgradeValues, SaveManager.GetMapUpgradeInfo("Map03")!.UpgradeValues);
    }

    /// <summary>
    /// The texts go straight into Prefs because SaveManager would serialize a proper record. One is
    /// not XML at all, the other has a letter where a number belongs, and both must be replaced by
    /// saved, readable records.
    /// </summary>
    [Fact]
    public void UnreadableSavedRecordsStartAnewWithALogLine()
    {
        Prefs.SetString("Map04_LevelUnlockInfo", "garbage");
        Prefs.SetString("Map04main_MapInfo", "<MapInfo><TotalStarCount>x</TotalStarCount></MapInfo>");

        var data = new DataManager(4);

        Assert.Equal(40, data.LevelUnlockInfo!.LevelStars.Length);
        Assert.NotNull(SaveManager.GetLevelUnlockInfo("Map04"));
        Assert.NotNull(SaveManager.GetMapInfo("Map04", "main"));
        Assert.True(log.Has("Map04_LevelUnlockInfo is unreadable"));
    }

    /// <summary>
    /// The result is the index of the first level with zero stars: 3, 2, 0, 0 gives 2. When no
    /// level is without stars the last index is returned, so 3, 3, 3 also gives 2, and an empty
    /// array gives -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 2, 0, 0 }, 2)]
    [InlineData(new[] { 3, 3, 3 }, 2)]
    [InlineData(new[] { 0, 0, 0 }, 0)]
    [InlineData(new int[0], -1)]
    public void LastUnlockedLevelIsTheFirstWithoutStars(int[] stars, int expected)
    {
        SaveManager.SaveLevelUnlockInfo("Map05", new LevelUnlockInfo { LevelStars = stars, PlayCountForStar = new int[stars.Length] });
        Assert.Equal(expected, new DataManager(5).GetLastUnlockedLevelId());
    }

    /// <summary>
    /// Ids start at 0, so 39 is the last of 40 levels, and 40 and -1 fall just outside at either
    /// end. A rejected id is logged and leaves LevelInfo as it was.
    /// </summary>
    [Fact]
    public void ChoosingALevelOutsideTheListKeepsThePreviousOne()
    {
        var data = new DataManager(6);
        data.SetLevelInfo(39);
        var last = data.LevelInfo;

        data.SetLevelInfo(40);
        data.SetLevelInfo(-1);

        Assert.Same(last, data.LevelInfo);
        Assert.True(log.Has("There is a problem with the LevelInfoList data - Level40"));
    }

    /// <summary>
    /// Levels are held between 1 and 4: 0 rises to 1, 9 drops to 4 and 3 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 4)]
    [InlineData(3, 3)]
    public void NewUpgradeRecordsClampTheirLevel(int asked, int stored)
    {
        var info = new UpgradeInfo(7, asked);
        Assert.Equal(stored, info.UpgradeValues["Food_0"]);
    }

    [Fact]
    public void ARegisteredDataBundleWinsForEveryTable()
    {
        // Level 2 for the heater differs from the built-in start of 1, so it shows that the start
        // map came from the bundle as well.
        var startMap = StringSerializer.SerializeObject(new SlotUpgradeStartMap
        {
            slotUpgradeEntries = new[] { new SlotUpgradeStartInfo { slotType = SlotType.Heater, slotStartId = 2 } },
        });
        WriteDataBundle(19, new() { ["LevelInfoList"] = LevelsText(3), ["SlotUpgradeStartMap"] = startMap });
        var kept = new UpgradeInfo();
        kept.UpgradeValues["PlateSlot"] = 3;
        SaveManager.SaveMapUpgradeInfo("Map19", kept);

        var loader = StartLoader();
        var data = new DataManager(19);

        Assert.Same(loader, LoadAssets.Instance);
        // The registered name is the map part of the file name plus 1 for the _data suffix:
        // map19_data becomes map191.
        Assert.Equal(new[] { "map191" }, loader.AssetBundleDic.Keys);
        Assert.True(data.IsLoaded);
        Assert.Equal(3, data.LevelInfoList.LevelList.Count);
        Assert.Equal(new[] { 3, 0, 0, 0 }, data.MapInfo!.StarCountForLevels);
        Assert.Equal(2, data.UpgradeInfo!.UpgradeValues["Heater"]);
        // The saved level 3 outranks the start level, while the heater, absent from the saved
        // record, takes its 2 from the bundle.
        Assert.Equal(3, data.UpgradeInfo.UpgradeValues["PlateSlot"]);
        Assert.True(log.Has("map191 loaded"));
        // Map 3 has no bundle, so it still reads its built-in tables while another map's bundle is
        // registered.
        Assert.Equal(40, new DataManager(3).LevelInfoList.LevelList.Count);
    }

    /// <summary>
    /// Once a bundle is registered for a map, a table it lacks is not fetched from the built-in
    /// content. The load fails and the log names the table.
    /// </summary>
    [Fact]
    public void ABundleMissingATableFailsTheLoadInsteadOfMixingSources()
    {
        WriteDataBundle(2, new() { ["FoodTypeMap"] = null });
        StartLoader();

        var data = new DataManager(2);

        Assert.False(data.IsLoaded);
        Assert.True(log.Has("Missing table FoodTypeMap of Map02"));
    }

    /// <summary>
    /// Each action overwrites a good bundle. Cutting the file in half loses the zip's central
    /// directory, which sits at the end.
    /// </summary>
    public static TheoryData<string, Action<string>> BrokenBundles => new()
    {
        { "not a zip", path => File.WriteAllBytes(path, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }) },
        { "empty file", path => File.WriteAllBytes(path, Array.Empty<byte>()) },
        { "truncated zip", path => { var b = File.ReadAllBytes(path); File.WriteAllBytes(path, b[..(b.Length / 2)]); } },
    };

    [Theory]
    [MemberData(nameof(BrokenBundles))]
    public void AnUnreadableBundleIsSkippedAndTheMapUsesItsBuiltInTables(string what, Action<string> spoil)
    {
        var path = WriteDataBundle(2, new() { ["LevelInfoList"] = LevelsText(3) });
        spoil(path);

        var loader = StartLoader();
        var data = new DataManager(2);

        Assert.True(loader.AssetBundleDic.Count == 0, what);
        Assert.True(log.Has("Failed to load AssetBundle!"));
        Assert.True(data.IsLoaded);
        // The bundle was written with 3 levels, so 40 proves that the built-in tables were read.
        Assert.Equal(40, data.LevelInfoList.LevelList.Count);
    }

    /// <summary>Writes a zip of the given entries (zeros compress well, so big entries make small files).</summary>
    static void WriteZip(string path, params (string name, byte[] data)[] entries)
    {
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, data) in entries)
        {
            using var s = zip.CreateEntry(name).Open();
            s.Write(data);
        }
    }

    /// <summary>Rewrites the uncompressed size that every local and central header of the file declares.</summary>
    static void DeclareSize(string path, uint size)
    {
        // Patches the size fields in place and leaves the compressed data and checksums alone, so
        // the declared size disagrees with the content. The field lies 22 bytes into a local
        // header and 24 bytes into a central one.
        var b = File.ReadAllBytes(path);
        for (int i = 0; i + 4 <= b.Length; i++)
        {
            var signature = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(i));
            if (signature == 0x04034b50) BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(i + 22), size);
            if (signature == 0x02014b50) BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(i + 24), size);
        }
        File.WriteAllBytes(path, b);
    }

    const int MiB = 1 << 20;

    /// <summary>
    /// The third column is the reason the log must give. One entry exceeds 16 MiB by a single byte;
    /// five entries of 15 MiB each pass that limit but total 75 MiB against the bundle's 64. The
    /// entry declared as 100 bytes keeps the checksum of its full MiB. Cutting 10 bytes breaks the
    /// 22-byte end record of the zip.
    /// </summary>
    public static TheoryData<string, Action<string>, string> OversizedOrLyingBundles => new()
    {
        { "an entry past the entry limit", path => WriteZip(path, ("Big.bin", new byte[16 * MiB + 1])), "Big.bin declares 16777217 bytes; an entry may hold at most 16777216" },
        { "entries past the bundle limit", path => WriteZip(path, Enumerable.Range(0, 5).Select(i => ($"Part{i}.bin", new byte[15 * MiB])).ToArray()),
          "its entries declare more than the 67108864 bytes a bundle may hold" },
        { "an entry that holds more than it declares", path => { WriteZip(path, ("Big.bin", new byte[MiB])); DeclareSize(path, 100); }, "Big.bin does not match its checksum" },
        { "an entry that holds less than it declares", path => { WriteZip(path, ("Small.bin", new byte[1000])); DeclareSize(path, 5000); }, "Small.bin holds 1000 of the 5000 bytes it declares" },
        { "a truncated zip", path => { WriteZip(path, ("Small.bin", new byte[1000])); var b = File.ReadAllBytes(path); File.WriteAllBytes(path, b[..(b.Length - 10)]); },
          "InvalidDataException" },
    };

    [Theory]
    [MemberData(nameof(OversizedOrLyingBundles))]
    public void ABadBundleFailsAloneWhileTheGoodOnesRegister(string what, Action<string> spoil, string reason)
    {
        // Maps 2 and 6 surround the bad map 4, so a loader that stopped at the first failure would
        // miss one of them. This call also creates the folder that the spoil action writes into.
        WriteDataBundle(2, new() { ["LevelInfoList"] = LevelsText(3) });
        var bad = Path.Combine(userData, "map04_data");
        spoil(bad);
        // A small file shows that the refusal comes from what the entries declare or hold, not
        // from the size on disk.
        Assert.True(new FileInfo(bad).Length < MiB, "the fixture itself is small");
        WriteDataBundle(6, new() { ["LevelInfoList"] = LevelsText(5) });

        var loader = StartLoader();

        Assert.True(new[] { "map021", "map061" }.SequenceEqual(loader.AssetBundleDic.Keys.Order()), what);
        Assert.Contains(log.Lines, l => l.Line.StartsWith($"LoadAssets: Failed to load AssetBundle! {bad}: ", StringComparison.Ordinal) && l.Line.Contains(reason));
        Assert.Equal(3, new DataManager(2).LevelInfoList.LevelList.Count);
        // Map 4 falls back to its 40 built-in levels, since its bundle was not registered.
        Assert.Equal(40, new DataManager(4).LevelInfoList.LevelList.Count);
    }

    [Fact]
    public void ABundleWithinTheLimitsOpensWhole()
    {
        var path = Path.Combine(userData, "map05");
        Directory.CreateDirectory(userData);
        // Exactly the entry limit, which is still allowed. The non-zero last byte makes a lost or
        // zeroed tail visible. Entries are then looked up by name without the extension.
        var big = new byte[16 * MiB];
        big[^1] = 7;
        WriteZip(path, ("Canvas.json", big), ("Other.json", new byte[] { 1, 2, 3 }));

        var bundle = ContentBundle.Open(path, out var error);

        Assert.Null(error);
        Assert.Equal(big, bundle!.GetBytes("Canvas"));
        Assert.Equal(new byte[] { 1, 2, 3 }, bundle.GetBytes("Other"));
    }

    /// <summary>The text with the first copy of a part after a mark replaced.</summary>
    static string ReplaceAfter(string text, string mark, string part, string with)
    {
        // The search for the part starts at the mark, so the same text in earlier levels is
        // skipped. A missing mark or part makes the indexing throw, so a fixture cannot pass
        // through unspoilt.
        var at = text.IndexOf(part, text.IndexOf(mark, StringComparison.Ordinal), StringComparison.Ordinal);
        return text[..at] + with + text[(at + part.Length)..];
    }

    /// <summary>
    /// Prices 11 and 12 mark the second and third levels, and the error path counts from 1, hence
    /// LevelInfo[2] and LevelInfo[3]. The value 1e39 is a valid number but beyond a float's
    /// largest, about 3.4e38.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> BrokenBundleTables => new()
    {
        // what, how a good table is spoilt, where the error says the fault is
        { "an unknown element", t => ReplaceAfter(t, "<goalPrice>11<", "</goalPrice>", "</goalPrice><goalPrize>11</goalPrize>"),
          "object \"LevelInfoList/LevelList/LevelInfo[2]\", field \"goalPrize\": line " },
        { "a number past a float", t => ReplaceAfter(t, "<goalPrice>12<", "<secondStarRatio>1.3<", "<secondStarRatio>1e39<"),
          "object \"LevelInfoList/LevelList/LevelInfo[3]\", field \"secondStarRatio\": line " },
    };

    [Theory]
    [MemberData(nameof(BrokenBundleTables))]
    public void ABundleTableWithAFaultIsRefusedSayingWhereAndWhy(string what, Func<string, string> spoil, string where)
    {
        WriteDataBundle(2, new() { ["LevelInfoList"] = spoil(LevelsText(3)) });
        StartLoader();

        var data = new DataManager(2);

        Assert.False(data.IsLoaded, what);
        // The message names map021, so the bundle did register and the fault came up when
        // DataManager read the table.
        Assert.Contains(log.Lines, l => l.Line.StartsWith("ContentTables: Not a readable LevelInfoList table: LevelInfoList.xml of bundle map021: ", StringComparison.Ordinal)
            && l.Line.Contains(where));
    }

    /// <summary>
    /// Here the table's XML is cut off, and the bundle is turned away at registration. The map then
    /// uses built-in tables throughout, so the bundle's sound LevelInfoList with 3 levels is
    /// ignored as well.
    /// </summary>
    [Fact]
    public void ABundleWithOneBrokenTableIsNotUsedAtAll()
    {
        WriteDataBundle(2, new() { ["LevelInfoList"] = LevelsText(3), ["SlotTypeMap"] = "<SlotTypeMap><slotTypeEntries>" });

        var loader = StartLoader();

        Assert.Empty(loader.AssetBundleDic);
        Assert.Equal(40, new DataManager(2).LevelInfoList.LevelList.Count);
    }

    /// <summary>
    /// Both map 2 files would register as map021. The one in the top folder is taken first, so its
    /// 3 levels win over the 5 in zz-later. The other three files resemble bundles or sit beside
    /// them and must not be tried, hence two path lines in the log.
    /// </summary>
    [Fact]
    public void TheScanTakesBundleFilesOnlyAndEachBundleOnce()
    {
        WriteDataBundle(2, new() { ["LevelInfoList"] = LevelsText(3) });
        WriteDataBundle(2, new() { ["LevelInfoList"] = LevelsText(5) }, folder: "zz-later");
        File.WriteAllText(Path.Combine(userData, "map02_data.meta"), "x");
        File.WriteAllText(Path.Combine(userData, "mapping.txt"), "x");
        File.WriteAllText(Path.Combine(userData, "prefs.db"), "x");

        var loader = StartLoader();

        Assert.Equal(new[] { "map021" }, loader.AssetBundleDic.Keys);
        Assert.Equal(3, new DataManager(2).LevelInfoList.LevelList.Count);
        Assert.Equal(2, log.Lines.Count(l => l.Line.Contains("Dosya Pathleri  :", StringComparison.Ordinal)));
        Assert.True(log.Has("already loaded"));

        // A download adds a file; the rescan registers old and new bundles once each.
        WriteDataBundle(4);
        loader.StartLoadAssets();
        Assert.Equal(new[] { "map021", "map041" }, loader.AssetBundleDic.Keys.OrderBy(k => k));
    }

    [Fact]
    public void ASecondLoaderRemovesItself()
    {
        var first = StartLoader();
        var second = StartLoader();
        Assert.Same(first, LoadAssets.Instance);
        Assert.True(second.IsDestroyed);
    }

    /// <summary>
    /// A plain name stays as it is, _data adds 1 and _prefab adds 2. A capital M, a further
    /// extension or a one-digit map number gives null, which means the file is no bundle.
    /// </summary>
    [Theory]
    [InlineData("map07", "map07")]
    [InlineData("map07_data", "map071")]
    [InlineData("map07_prefab", "map072")]
    [InlineData("Map07_data", null)]
    [InlineData("map07_data.meta", null)]
    [InlineData("map7_data", null)]
    public void BundleNamesFollowTheFileNames(string file, string? bundle) => Assert.Equal(bundle, ContentBundle.BundleNameForFile(file));

    [Fact]
    public void CommonDataWidensShortProgressAndCreatesMissingRecords()
    {
        // A record for 10 maps, with values at its last and first places, shows that widening to
        // 19 copies the old entries to the same indexes.
        var old = new ProgressInfo(10);
        old.CompletedLevelCounts[9] = 4;
        old.TotalStarCounts[0] = 12;
        SaveManager.SaveProgressInfo(old);

        var common = new GameObject("Common").AddComponent<CommonDataManager>();

        var saved = SaveManager.GetProgressInfo()!;
        Assert.Equal(19, saved.CompletedLevelCounts.Length);
        Assert.Equal(19, saved.TotalStarCounts.Length);
        Assert.Equal(4, saved.CompletedLevelCounts[9]);
        Assert.Equal(12, saved.TotalStarCounts[0]);
        Assert.Equal(19, common.CommonProgressInfo.CompletedLevelCounts.Length);
        Assert.NotNull(SaveManager.GetProfileInfo());
        Assert.Equal(0, common.CommonProfileInfo.TotalEarnedCoins);
        Assert.Same(common, CommonDataManager.Instance);
        Assert.NotEmpty(common.PrizeList.listOfPrizes);
        Assert.Equal(3, common.GiftList.listOfPrizes.Count);
    }

    /// <summary>
    /// Index 30 is the last one used, so the table needs at least 31 entries. Levels 31 and 45 both
    /// read entry 30, while lower levels read their own.
    /// </summary>
    [Fact]
    public void ExperienceAboveThirtyUsesTheEntryOfThirty()
    {
        var common = new GameObject("Common").AddComponent<CommonDataManager>();
        var table = common.ExperienceInfo.LevelExperienceInfo;
        Assert.True(table.Count >= 31);
        Assert.Equal(table[30], common.GetExperienceValue(31));
        Assert.Equal(table[30], common.GetExperienceValue(45));
        Assert.Equal(table[5], common.GetExperienceValue(5));
    }

    /// <summary>
    /// Unlike a second LoadAssets, a second CommonDataManager is not destroyed; it just does not
    /// become Instance. The install date goes out on the first MainMenu load, not on Map01 and not
    /// on the repeat, written as year, month and day: 20250203.
    /// </summary>
    [Fact]
    public void TheFirstCommonManagerStaysTheInstanceAndInstallTimeIsReportedOnce()
    {
        var first = new GameObject("A").AddComponent<CommonDataManager>();
        var second = new GameObject("B").AddComponent<CommonDataManager>();
        Assert.Same(first, CommonDataManager.Instance);
        Assert.False(second.IsDestroyed);

        var reports = new List<string>();
        AnalyticsBroadcaster.DelegateSetUserProperties += (s, _) => reports.Add(s!["Install_Time"]);
        first.CommonProgressInfo.appStartDate = new DateTime(2025, 2, 3);
        first.OnSceneLoaded("Map01");
        first.OnSceneLoaded("MainMenu");
        first.OnSceneLoaded("MainMenu");
        Assert.Equal(new[] { "20250203" }, reports);
    }

    /// <summary>
    /// Unknown ids are logged and answered with 1, so a caller gets a usable number and no
    /// exception. Converting a name gives 0 instead when no number follows "Map". The lookup by
    /// number and the one by name must agree for map 7.
    /// </summary>
    [Fact]
    public void MapTableLookupsAnswerOneForUnknownMaps()
    {
        var maps = MapRequirementsInfo.Instance!;
        Assert.Equal(19, maps.modifiers.Length);
        Assert.Equal(1, maps.GetCoinByMapID(99));
        Assert.Equal(1f, maps.GetModifierByMapID(99));
        Assert.True(log.Has("MapID is NOT valid!"));
        Assert.Equal(1, maps.GetMapIndexByMapID(99));
        Assert.True(log.Has("MapIndex is NOT valid!"));
        Assert.Equal(maps.GetCoinByMapID(7), maps.GetCoinByMapID(ContentTables.MapId(7)));
        Assert.Equal(7, MapRequirementsInfo.ConvertStringMapIDToInt("Map07"));
        Assert.Equal(0, MapRequirementsInfo.ConvertStringMapIDToInt("Seven"));
        Assert.Equal(0, MapRequirementsInfo.ConvertStringMapIDToInt("MapX"));
    }

    /// <summary>
    /// A record made without a map assumes 40 levels: the first star count is 40 and both per-level
    /// arrays hold 40 zeros, which keeps the two records consistent.
    /// </summary>
    [Fact]
    public void NewMapRecordsHaveTheirDefaults()
    {
        var info = new MapInfo();
        Assert.Equal(new[] { 40, 0, 0, 0 }, info.StarCountForLevels);
        Assert.Equal(0, info.EarnedMoney + info.TotalStarCount + info.UpgradedItemCount);
        var stars = new LevelUnlockInfo();
        Assert.Equal(new int[40], stars.LevelStars);
        Assert.Equal(new int[40], stars.PlayCountForStar);
    }
}
