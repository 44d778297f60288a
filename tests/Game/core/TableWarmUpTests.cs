using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform.Files;
using Tavrin.Platform.Storage;
using Tavrin.Platform.Diagnostics;
using Tavrin.Progression;

namespace Tavrin.Tests.Core;

/// <summary>Tables read ahead while a scene is prepared: the first load gets the read-ahead copy, later loads their own.</summary>
public class TableWarmUpTests
{
    [Fact]
    public void AReadAheadTableGoesToItsFirstLoadOnlyAndAReadAheadMapTableMatchesAFreshRead()
    {
        Tavrin.Platform.Engine.Reset();
        var errors = new List<string>();
        Log.ClearSinks();
        Log.AddSink((level, line) => { if (level == LogLevel.Error) lock (errors) errors.Add(line); });
        try
        {
            var fresh = ContentTables.LoadMapTable<LevelInfoList>(1, "LevelInfoList", fromBundle: false)!;
            ContentTables.WarmUp("Map01");

            var first = ContentTables.LoadCommonTable<GiftList>("GiftList");
            var second = ContentTables.LoadCommonTable<GiftList>("GiftList");
            Assert.NotNull(first);
            Assert.NotNull(second);
            Assert.NotSame(first, second); // what the first owner changes never reaches the next

            var ahead = ContentTables.LoadMapTable<LevelInfoList>(1, "LevelInfoList", fromBundle: false)!;
            Assert.NotSame(fresh, ahead);
            Assert.Equal(StringSerializer.SerializeObject(fresh), StringSerializer.SerializeObject(ahead));
            Assert.Empty(errors);
        }
        finally
        {
            Log.ResetSinks();
            Tavrin.Platform.Engine.Reset();
        }
    }

    /// <summary>
    /// The goal lists the menu's managers read when they wake are read on the worker: the first load takes that
    /// copy (even once the file has gone bad), the next reads the file again and reports it.
    /// </summary>
    [Fact]
    public async Task GoalListsAreReadAheadForTheirFirstLoad()
    {
        Tavrin.Platform.Engine.Reset();
        var errors = new List<string>();
        Log.ClearSinks();
        Log.AddSink((level, line) => { if (level == LogLevel.Error) lock (errors) errors.Add(line); });
        try
        {
            await Task.Run(() => GoalTables.WarmUp("MainMenu"));
            ContentFiles.SetOverlay(new Dictionary<string, byte[]>
            {
                ["Data/Common/MissionList.xml"] = "<MissionList><broken"u8.ToArray(),
                ["Data/Common/GeneralAchievementList.xml"] = "not a list"u8.ToArray(),
            });
            Assert.NotNull(GoalTables.LoadSlotsList());
            Assert.NotNull(GoalTables.LoadGeneralAchievements());
            Assert.Empty(errors);
            Assert.Null(GoalTables.LoadSlotsList());
            Assert.Null(GoalTables.LoadGeneralAchievements());
            Assert.Equal(2, errors.Count);
        }
        finally
        {
            ContentFiles.SetOverlay(null);
            Log.ResetSinks();
            Tavrin.Platform.Engine.Reset();
        }
    }

    /// <summary>
    /// A menu has no tables of its own, yet the world map reads every map's interiors and a map's popup its
    /// upgrades as they wake: the menu's warm-up reads those too, so the first loads take the worker's copies.
    /// </summary>
    [Fact]
    public async Task TheMenusWarmUpReadsTheMapTablesTheWorldMapWakesWith()
    {
        Tavrin.Platform.Engine.Reset();
        var errors = new List<string>();
        Log.ClearSinks();
        Log.AddSink((level, line) => { if (level == LogLevel.Error) lock (errors) errors.Add(line); });
        try
        {
            await Task.Run(() => ContentTables.WarmUp("MainMenu"));
            ContentFiles.SetOverlay(new Dictionary<string, byte[]>
            {
                ["Data/Map01/InteriorInfoList.xml"] = "<InteriorInfoList><broken"u8.ToArray(),
                ["Data/Map07/InteriorTypeMap.xml"] = "<InteriorTypeMap><broken"u8.ToArray(),
            });
            Assert.NotNull(ContentTables.LoadMapTable<InteriorInfoList>(1, "InteriorInfoList", fromBundle: false));
            Assert.NotNull(ContentTables.LoadMapTable<InteriorTypeMap>(7, "InteriorTypeMap", fromBundle: false));
            Assert.Empty(errors);
            Assert.Null(ContentTables.LoadMapTable<InteriorTypeMap>(7, "InteriorTypeMap", fromBundle: false));
            Assert.Single(errors);
        }
        finally
        {
            ContentFiles.SetOverlay(null);
            Log.ResetSinks();
            Tavrin.Platform.Engine.Reset();
        }
    }

    /// <summary>
    /// A saved record read ahead on the worker goes to the scene's read only while the store still holds the
    /// text it was read from: a value written in between is what the read gives.
    /// </summary>
    [Theory]
    [InlineData(false, "saved")]
    [InlineData(true, "written since")]
    public async Task ASavedRecordReadAheadNeverHidesANewerWrite(bool writtenInBetween, string expected)
    {
        Tavrin.Platform.Engine.Reset();
        Prefs.Use(new MemoryPreferencesStore());
        try
        {
            const string key = "general_values";
            SaveManager.SaveTheObject(key, new SerializableDictionary<string, string> { ["general_enabled"] = "saved" });
            await Task.Run(() => SaveManager.ReadAhead<SerializableDictionary<string, string>>(key));
            if (writtenInBetween) SaveManager.SaveTheObject(key, new SerializableDictionary<string, string> { ["general_enabled"] = "written since" });
            var first = SaveManager.GetTheObject<SerializableDictionary<string, string>>(key)!;
            Assert.Equal(expected, first["general_enabled"]);
            // Each read owns its record: what the first reader changes never reaches the next.
            first["general_enabled"] = "changed by its owner";
            Assert.Equal(expected, SaveManager.GetTheObject<SerializableDictionary<string, string>>(key)!["general_enabled"]);
        }
        finally
        {
            Prefs.Reset();
            Tavrin.Platform.Engine.Reset();
        }
    }
}
