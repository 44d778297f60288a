/*
 * Holds one player's progress in memory and converts it to and from the JSON text of the cloud
 * copy. For an upload the setters fill the fields and ToJson writes them; for a download Parse
 * builds a new instance and the getters read it. Per-map setters other than SetUpgActiveObject use
 * Add, so an instance is filled once per map, and per-map getters other than GetMapPurchased throw
 * for an absent map, so callers ask the matching Has method first. Inside Parse, small typed
 * readers throw Refused on a wrong kind, which ends the whole read with null.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Core;

/// <summary>
/// The document with its short keys ("devID", "sum", "dmC", "pInf", "proInfo", "dmLI", "mInf", "mPurc",
/// "mUnl", "mUpg", "mAch", "dBon", "upgObj"), written compact in that order. Reading is tolerant of missing
/// and unknown keys; a value of the wrong kind makes the whole document unreadable, so nothing half-read
/// reaches the local save.
/// </summary>
public sealed class FirebaseStorageData : IStorageData
{
    /// <summary>
    /// The last map, counted from 1 and included, whose running upgrades SetUpgActiveObject
    /// collects; entries for map 7 would be left out of the document.
    /// </summary>
    public const int RunningUpgradeMaps = 6;

    string? deviceID;
    /// <summary>
    /// The slots are fixed: 0 experience level, 1 experience points, 2 coins, 3 diamonds. Level 4
    /// with 120 points, 900 coins and 7 diamonds is written as [4,120,900,7]. The document carries
    /// no labels for them, so a changed order would misread documents already stored.
    /// </summary>
    int[] summary = new int[4];
    int dailyMissionCount;
    ProgressInfo? progressInfo;
    ProfileInfo? profileInfo;
    readonly Dictionary<string, int> dailyMissionLastIndexDic = new();
    readonly Dictionary<string, MapInfo> mapInfoDic = new();
    readonly Dictionary<string, bool> mapPurchaseDic = new();
    readonly Dictionary<string, LevelUnlockInfo> mapLevelUnlockDic = new();
    readonly Dictionary<string, UpgradeInfo> mapUpgradeInfo = new();
    readonly Dictionary<string, CloudAchievementList> achievementDic = new();
    DailyBonusInfo? dailyBonusInfo;
    /// <summary>
    /// Map id to type name to start time, the time in whole seconds since the Unix epoch in UTC.
    /// </summary>
    readonly Dictionary<string, Dictionary<string, long>> upgActiveObjectDic = new();

    // ----- tests -----
    public bool HasProgressInfo() => progressInfo != null;
    public bool HasProfileInfo() => profileInfo != null;
    public bool HasLevelUnlockInfo(string mapID) => mapLevelUnlockDic.ContainsKey(mapID);
    public bool HasUpgradeInfo(string mapID) => mapUpgradeInfo.ContainsKey(mapID);
    public bool HasMapInfo(string mapID) => mapInfoDic.ContainsKey(mapID);
    public bool HasAchievements(string mapID) => achievementDic.ContainsKey(mapID);
    public bool HasMissionIndex(string mapID) => dailyMissionLastIndexDic.ContainsKey(mapID);
    public bool HasUpgActiveObject(string mapID)
    {
        bool has = upgActiveObjectDic.ContainsKey(mapID);
        Log.Info("HasUpgActiveObject : " + has);
        return has;
    }
    public bool HasDailyBonusInfo() => dailyBonusInfo != null;

    // ----- setters -----
    public void SetDailyBonusInfo(DailyBonusInfo? bonusInfo) => dailyBonusInfo = bonusInfo;
    public void SetDeviceID(string? id) => deviceID = id;
    public void SetExpPoints(int expPoints) => summary[1] = expPoints;
    public void SetExpLevels(int expLevels) => summary[0] = expLevels;
    public void SetCoins(int coins) => summary[2] = coins;
    public void SetDiamond(int diamond) => summary[3] = diamond;
    public void SetProgressInfo(ProgressInfo? info) => progressInfo = info;
    public void SetProfileInfo(ProfileInfo? info) => profileInfo = info;
    /// <summary>
    /// Add throws an ArgumentException when the same map is set twice. A false is stored and
    /// uploaded too, though GetMapPurchased answers false for a missing map as well.
    /// </summary>
    public void SetMapPurchased(string mapID, bool isPurchased) => mapPurchaseDic.Add(mapID, isPurchased);
    /// <summary>
    /// A null info is skipped, so the map stays absent and HasLevelUnlockInfo keeps answering
    /// false. The three setters below that take an object work the same way.
    /// </summary>
    public void SetLevelUnlockInfo(string mapID, LevelUnlockInfo? info) { if (info != null) mapLevelUnlockDic.Add(mapID, info); }
    public void SetUpgradeInfo(string mapID, UpgradeInfo? info) { if (info != null) mapUpgradeInfo.Add(mapID, info); }
    public void SetMapInfo(string mapID, MapInfo? info) { if (info != null) mapInfoDic.Add(mapID, info); }
    public void AddAchievements(string listname, CloudAchievementList? data) { if (data != null) achievementDic.Add(listname, data); }
    public void SetLastMissionIndex(string randomMap, int lastIndex) => dailyMissionLastIndexDic.Add(randomMap, lastIndex);
    /// <summary>
    /// Adds to the count instead of replacing it, so calls with 2 and then 3 leave 5.
    /// </summary>
    public void SetDailyMissionCount(int count) => dailyMissionCount += count;

    /// <summary>Running upgrades of maps 1 to 6 only; per map the first entry of a type name wins.</summary>
    public void SetUpgActiveObject(IEnumerable<KeyValuePair<SavedUpgradeObject, DateTime>> upgActiveObject)
    {
        // Copied to a list because the loop below walks the entries once per map; a lazy source
        // would otherwise run again for each one.
        var entries = upgActiveObject.ToList();
        for (int map = 1; map <= RunningUpgradeMaps; map++)
        {
            var obj = new Dictionary<string, long>();
            foreach (var (key, start) in entries)
            {
                // The null check has to come before ContainsKey, which throws on a null key.
                // Entries are taken in the order given, so a later duplicate of a type name is
                // dropped.
                if (key.mapID != map || key.typeName == null || obj.ContainsKey(key.typeName)) continue;
                // Converting to UTC first makes the number independent of the device's time zone;
                // a DateTime of unspecified kind is taken as local. Halves round away from zero:
                // 90.5 seconds become 91, where the default rounding would give 90.
                obj[key.typeName] = (long)Math.Round((start.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds, MidpointRounding.AwayFromZero);
            }
            // A map with nothing running gets no entry, so HasUpgActiveObject is false for it
            // rather than true with an empty list.
            if (obj.Count > 0) upgActiveObjectDic[ContentTables.MapId(map)] = obj;
        }
    }

    // ----- getters -----
    public DailyBonusInfo? GetDailyBonusInfo() => dailyBonusInfo;
    public string? GetDeviceID() => deviceID;
    /// <summary>
    /// The length is tested because Parse accepts a "sum" list of any length: from [3,50] the level
    /// is 3, the points are 50, and coins and diamonds read as 0.
    /// </summary>
    public int GetExpPoints() => summary.Length > 1 ? summary[1] : 0;
    public int GetExpLevels() => summary.Length > 0 ? summary[0] : 0;
    public int GetCoins() => summary.Length > 2 ? summary[2] : 0;
    public int GetDiamond() => summary.Length > 3 ? summary[3] : 0;
    public bool GetMapPurchased(string mapID) => mapPurchaseDic.TryGetValue(mapID, out var b) && b;
    public int GetDailyMissionCount() => dailyMissionCount;
    /// <summary>
    /// Throws a KeyNotFoundException for an absent map, so HasMissionIndex must be asked first; the
    /// stored index 0 stays distinct from no index at all.
    /// </summary>
    public int GetLastMissionIndex(string randomMap) => dailyMissionLastIndexDic[randomMap];
    public MapInfo? GetMapInfo(string mapID) => mapInfoDic[mapID];
    public UpgradeInfo? GetUpgradeInfo(string mapID) => mapUpgradeInfo[mapID];
    public ProgressInfo? GetProgressInfo() => progressInfo;
    public ProfileInfo? GetProfileInfo() => profileInfo;
    public LevelUnlockInfo? GetLevelUnlockInfo(string mapID) => mapLevelUnlockDic[mapID];
    public CloudAchievementList? GetAchievements(string mapID) => achievementDic[mapID];

    /// <summary>The stored start times back as the same instants, in local time.</summary>
    public IReadOnlyList<KeyValuePair<string, DateTime>> GetUpgActiveObject(string mapID) =>
        upgActiveObjectDic[mapID].Select(p => KeyValuePair.Create(p.Key, DateTime.UnixEpoch.AddSeconds(p.Value).ToLocalTime())).ToList();

    // ----- JSON -----

    static JsonArray Ints(IEnumerable<int> values) => new(values.Select(v => (JsonNode)v).ToArray());

    /// <summary>
    /// Turns a dictionary into a JSON object under the same keys, with f writing each value. For
    /// "upgObj" f is itself a call to Map, which gives the nested object of type names and seconds.
    /// </summary>
    static JsonObject Map<T>(Dictionary<string, T> d, Func<T, JsonNode?> f)
    {
        var o = new JsonObject();
        foreach (var (k, v) in d) o[k] = f(v);
        return o;
    }

    /// <summary>
    /// Each key here must be spelled as in Parse, because a mismatch raises no error: the value
    /// would just read back as missing. Absent progress, profile and bonus sections are written as
    /// null, which Parse treats like a missing key, while empty dictionaries become {}.
    /// </summary>
    public string ToJson()
    {
        var o = new JsonObject
        {
            ["devID"] = deviceID,
            ["sum"] = Ints(summary),
            ["dmC"] = dailyMissionCount,
            ["pInf"] = progressInfo == null ? null : new JsonObject
            {
                ["compLvl"] = Ints(progressInfo.CompletedLevelCounts ?? Array.Empty<int>()),
                ["tStar"] = Ints(progressInfo.TotalStarCounts ?? Array.Empty<int>()),
                ["appStartDate"] = JsonValue.Create(progressInfo.appStartDate),
                ["pCountExp"] = progressInfo.PlayCountForExp,
                ["referrer"] = progressInfo.ReferrerID ?? "",
                ["isPurchaser"] = progressInfo.isPurchaser,
            },
            ["proInfo"] = profileInfo == null ? null : new JsonObject
            {
                ["tCoins"] = profileInfo.TotalEarnedCoins, ["tOrders"] = profileInfo.TotalOrderedItems,
                ["tEggs"] = profileInfo.TotalEggs, ["tHCustomers"] = profileInfo.TotalHappyCustomers,
            },
            ["dmLI"] = Map(dailyMissionLastIndexDic, v => v),
            ["mInf"] = Map(mapInfoDic, m => new JsonObject
            {
                ["compLvlCt"] = m.CompletedLevelCount, ["tStarCt"] = m.TotalStarCount, ["starCtLvls"] = Ints(m.StarCountForLevels ?? Array.Empty<int>()),
                ["tServCus"] = m.TotalServedCustomers, ["earnedMoney"] = m.EarnedMoney,
                ["spentCSUpg"] = m.SpentCoinsToSlotUpgrade, ["spentCIUpg"] = m.SpentCoinsToItemUpgrade, ["spentCIntUpg"] = m.SpentCoinsToInteriorUpgrade,
                ["spentDSUpg"] = m.SpentDiamondsToSlotUpgrade, ["spentDIUpg"] = m.SpentDiamondsToItemUpgrade, ["spentDIntUpg"] = m.SpentDiamondsToInteriorUpgrade,
                ["upgSCt"] = m.UpgradedSlotCount, ["upgICt"] = m.UpgradedItemCount, ["upgIntCt"] = m.UpgradedInteriorCount,
            }),
            ["mPurc"] = Map(mapPurchaseDic, v => v),
            ["mUnl"] = Map(mapLevelUnlockDic, u => new JsonObject { ["lvlStars"] = Ints(u.LevelStars ?? Array.Empty<int>()) }),
            ["mUpg"] = Map(mapUpgradeInfo, u => new JsonObject { ["upgV"] = Map(u.UpgradeValues ?? new(), v => v) }),
            ["mAch"] = Map(achievementDic, a => new JsonObject
            {
                ["data"] = new JsonArray(a.data.Select(x => (JsonNode)new JsonObject { ["id"] = x.id, ["val"] = x.currentValue, ["key"] = x.key, ["status"] = x.status }).ToArray()),
            }),
            ["dBon"] = dailyBonusInfo == null ? null : new JsonObject { ["bDate"] = dailyBonusInfo.bonusEpochTime, ["bIndx"] = dailyBonusInfo.bonusIndex },
            ["upgObj"] = Map(upgActiveObjectDic, d => Map(d, v => v)),
        };
        return o.ToJsonString();
    }

    /// <summary>Thrown inside parsing for a value of the wrong kind.</summary>
    sealed class Refused : Exception { public Refused(string m) : base(m) { } }

    /// <summary>Parses a downloaded document; null (with a log line) when it is not a document or holds a value of the wrong kind.</summary>
    public static FirebaseStorageData? Parse(string json)
    {
        // The new instance is returned only after the last section has been read, so a failure
        // anywhere discards all of it. The text must not be null: JsonNode.Parse then throws an
        // ArgumentNullException, which the filter below does not catch.
        try
        {
            // Valid JSON is not enough: a list such as [1,2] or the bare word null parses but is
            // refused here.
            if (JsonNode.Parse(json) is not JsonObject o) throw new Refused("not an object");
            var d = new FirebaseStorageData
            {
                deviceID = Opt(o["devID"], TextOf),
                summary = Opt(o["sum"], n => IntsOf(n, "sum")) ?? new int[4],
                dailyMissionCount = Opt(o["dmC"], IntOf),
                progressInfo = Opt(o["pInf"], n =>
                {
                    var p = Obj(n, "pInf");
                    // Missing lists become zeros for TOTAL_MAP_COUNT maps, but a list that is
                    // present keeps its own length, so readers cannot count on one entry per map.
                    // A missing start date becomes the default DateTime.
                    return new ProgressInfo(0)
                    {
                        CompletedLevelCounts = Opt(p["compLvl"], x => IntsOf(x, "compLvl")) ?? new int[CommonDataManager.TOTAL_MAP_COUNT],
                        TotalStarCounts = Opt(p["tStar"], x => IntsOf(x, "tStar")) ?? new int[CommonDataManager.TOTAL_MAP_COUNT],
                        appStartDate = Opt(p["appStartDate"], DateOf),
                        PlayCountForExp = Opt(p["pCountExp"], IntOf),
                        ReferrerID = Opt(p["referrer"], TextOf) ?? "",
                        isPurchaser = Opt(p["isPurchaser"], BoolOf),
                    };
                }),
                profileInfo = Opt(o["proInfo"], n =>
                {
                    var p = Obj(n, "proInfo");
                    return new ProfileInfo
                    {
                        TotalEarnedCoins = Opt(p["tCoins"], IntOf), TotalOrderedItems = Opt(p["tOrders"], IntOf),
                        TotalEggs = Opt(p["tEggs"], IntOf), TotalHappyCustomers = Opt(p["tHCustomers"], IntOf),
                    };
                }),
                dailyBonusInfo = Opt(o["dBon"], n =>
                {
                    var b = Obj(n, "dBon");
                    // The date is read as a long, so epoch values beyond the int range are
                    // accepted, while the index has to fit an int.
                    return new DailyBonusInfo(Opt(b["bDate"], LongOf), Opt(b["bIndx"], IntOf));
                }),
            };
            // The dictionaries are readonly and cannot be assigned in the initializer above, so
            // they are filled in place here. A missing section leaves its dictionary empty.
            Fill(o["dmLI"], "dmLI", d.dailyMissionLastIndexDic, IntOf);
            Fill(o["mPurc"], "mPurc", d.mapPurchaseDic, BoolOf);
            Fill(o["mInf"], "mInf", d.mapInfoDic, n =>
            {
                var m = Obj(n, "mInf");
                // Missing counters become 0 and a missing "starCtLvls" becomes 40, 0, 0, 0; a list
                // that is present is taken at whatever length it has.
                return new MapInfo
                {
                    CompletedLevelCount = Opt(m["compLvlCt"], IntOf), TotalStarCount = Opt(m["tStarCt"], IntOf),
                    StarCountForLevels = Opt(m["starCtLvls"], x => IntsOf(x, "starCtLvls")) ?? new[] { 40, 0, 0, 0 },
                    TotalServedCustomers = Opt(m["tServCus"], IntOf), EarnedMoney = Opt(m["earnedMoney"], IntOf),
                    SpentCoinsToSlotUpgrade = Opt(m["spentCSUpg"], IntOf), SpentCoinsToItemUpgrade = Opt(m["spentCIUpg"], IntOf),
                    SpentCoinsToInteriorUpgrade = Opt(m["spentCIntUpg"], IntOf), SpentDiamondsToSlotUpgrade = Opt(m["spentDSUpg"], IntOf),
                    SpentDiamondsToItemUpgrade = Opt(m["spentDIUpg"], IntOf), SpentDiamondsToInteriorUpgrade = Opt(m["spentDIntUpg"], IntOf),
                    UpgradedSlotCount = Opt(m["upgSCt"], IntOf), UpgradedItemCount = Opt(m["upgICt"], IntOf), UpgradedInteriorCount = Opt(m["upgIntCt"], IntOf),
                };
            });
            Fill(o["mUnl"], "mUnl", d.mapLevelUnlockDic, n =>
            {
                var stars = Opt(Obj(n, "mUnl")["lvlStars"], x => IntsOf(x, "lvlStars")) ?? Array.Empty<int>();
                // The document carries only the stars, so the play counts start at zero in an
                // array of equal length: three stars give three zeros, and both arrays can be
                // indexed by the same level.
                return new LevelUnlockInfo(0) { LevelStars = stars, PlayCountForStar = new int[stars.Length] };
            });
            Fill(o["mUpg"], "mUpg", d.mapUpgradeInfo, n =>
            {
                var values = new Core.SerializableDictionary<string, int>();
                // A null value inside "upgV" reaches IntOf and refuses the whole document, unlike
                // a null entry directly under "mUpg", which Fill skips.
                if (Obj(n, "mUpg")["upgV"] is { } upgV) foreach (var (k, v) in Obj(upgV, "upgV")) values[k] = IntOf(v);
                return new UpgradeInfo { UpgradeValues = values };
            });
            Fill(o["mAch"], "mAch", d.achievementDic, n =>
            {
                var list = new CloudAchievementList();
                // Without "data" the list stays empty but is still stored, so HasAchievements is
                // true for it.
                if (Obj(n, "mAch")["data"] is { } data)
                {
                    if (data is not JsonArray a) throw new Refused("mAch data is not a list");
                    foreach (var e in a)
                    {
                        var x = Obj(e, "an achievement");
                        // A status outside the three known ones is pulled to the nearest, so 5
                        // becomes 2 and -1 becomes 0. A status that is not a whole number still
                        // refuses the document.
                        list.data.Add(new CloudAchievement
                        {
                            id = Opt(x["id"], TextOf) ?? "", currentValue = Opt(x["val"], IntOf),
                            key = Opt(x["key"], TextOf) ?? "", status = Math.Clamp(Opt(x["status"], IntOf), 0, 2),
                        });
                    }
                }
                return list;
            });
            Fill(o["upgObj"], "upgObj", d.upgActiveObjectDic, n =>
            {
                var map = new Dictionary<string, long>();
                foreach (var (k, v) in Obj(n, "upgObj")) map[k] = LongOf(v);
                return map;
            });
            return d;
        }
        catch (Exception e) when (e is Refused or JsonException or InvalidOperationException or FormatException)
        {
            Log.Error($"FirebaseStorageService: A downloaded document was refused ({e.Message}); local progress is unchanged");
            return null;
        }
    }

    /// <summary>
    /// Handles a missing key and a JSON null alike, since both arrive as a null node. The result is
    /// then 0 or false for value types and null for reference types, which is why only lists and
    /// texts are followed by a ?? fallback.
    /// </summary>
    static T? Opt<T>(JsonNode? n, Func<JsonNode, T> read) => n == null ? default : read(n);

    static JsonObject Obj(JsonNode? n, string what) => n as JsonObject ?? throw new Refused(what + " is not an object");

    /// <summary>
    /// Entries with a null value are skipped: {"a":null,"b":3} stores only b. A section that is
    /// present but not an object is refused through Obj.
    /// </summary>
    static void Fill<T>(JsonNode? n, string what, Dictionary<string, T> into, Func<JsonNode, T> read)
    {
        if (n == null) return;
        foreach (var (k, v) in Obj(n, what)) if (v != null) into[k] = read(v);
    }

    /// <summary>
    /// Accepts a null node and answers Null for it, so the typed readers below can test the kind
    /// without a null check of their own.
    /// </summary>
    static JsonValueKind Kind(JsonNode? n) => n is null ? JsonValueKind.Null : n is JsonValue v ? v.GetValueKind() : n is JsonArray ? JsonValueKind.Array : JsonValueKind.Object;

    /// <summary>
    /// No conversion is attempted: the text "5" fails the kind test, and 5.5 or a number beyond the
    /// long range fails TryGetValue. The n! holds because a null node has kind Null and never gets
    /// that far.
    /// </summary>
    static long LongOf(JsonNode? n) => Kind(n) == JsonValueKind.Number && n!.AsValue().TryGetValue<long>(out var l) ? l
        : throw new Refused("a whole number was expected");

    static int IntOf(JsonNode? n)
    {
        var l = LongOf(n);
        // Checked as a long before the cast, so 3000000000 is refused instead of wrapping to a
        // negative number.
        return l is >= int.MinValue and <= int.MaxValue ? (int)l : throw new Refused("a number is out of range");
    }

    /// <summary>
    /// True and false are two separate kinds in System.Text.Json, so both are tested; the number 1
    /// and the text "true" are refused.
    /// </summary>
    static bool BoolOf(JsonNode n) => Kind(n) is JsonValueKind.True or JsonValueKind.False ? n.GetValue<bool>() : throw new Refused("a boolean was expected");
    static string TextOf(JsonNode n) => Kind(n) == JsonValueKind.String ? n.GetValue<string>() : throw new Refused("a text was expected");

    /// <summary>
    /// A null element counts as 0 to keep the later positions in place: [3,null,5] gives 3, 0, 5.
    /// Other elements that are not whole numbers refuse the document.
    /// </summary>
    static int[] IntsOf(JsonNode n, string what) =>
        n is JsonArray a ? a.Select(x => x == null ? 0 : IntOf(x)).ToArray() : throw new Refused(what + " is not a list of numbers");

    static DateTime DateOf(JsonNode n)
    {
        var text = TextOf(n);
        if (!DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var dto)) throw new Refused("a date was expected");
        // Finds out whether the text named an offset. The hyphens of yyyy-MM-dd stand at positions
        // 4 and 7, so one after position 10 can only begin a negative offset such as -03:00. With
        // an offset or Z the instant is converted to local time; without one the clock time is
        // kept as written.
        return text.EndsWith('Z') || text.Contains('+') || text.LastIndexOf('-') > 10 ? dto.LocalDateTime : dto.DateTime;
    }
}
