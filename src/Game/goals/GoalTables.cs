using System.Xml;
using System.Xml.Serialization;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Goals;

/// <summary>
/// Reads the authored goal lists: a map's from its data bundle when the registry holds it, else from the
/// built-in content. A list is taken whole or not at all: a missing file, an unknown element or a bad row
/// stops that list with one error naming the file and the row.
/// </summary>
public static class GoalTables
{
    public const string AchievementListTable = "AchievementList";
    public const string MissionListTable = "MissionList";
    public const string GeneralAchievementListTable = "GeneralAchievementList";
    public const string RandomDailyMissionsTable = "RandomDailyMissions";

    // The saved form leaves the definition out; the authored form carries all of it.
    static readonly Dictionary<Type, XmlSerializer> serializers = new();
    static readonly HostLocal<HashSet<string>> reportedPerHost = new(() => new(StringComparer.Ordinal));
    static HashSet<string> reported => reportedPerHost.Value;

    public static AchievementList? LoadMapAchievements(int mapNumber) =>
        LoadMap<AchievementList>(mapNumber, AchievementListTable, AchievementList.MapListName(mapNumber));

    public static MissionList? LoadMapMissions(int mapNumber) => LoadMap<MissionList>(mapNumber, MissionListTable, null);

    public static AchievementList? LoadGeneralAchievements() =>
        LoadResource<AchievementList>("Data/Common/" + GeneralAchievementListTable, AchievementList.GeneralListName);

    public static MissionList? LoadSlotsList() => LoadResource<MissionList>("Data/Common/" + MissionListTable, MissionList.SlotsListName);

    /// <summary>A mission list under "Data/{prefix}/RandomDailyMissions"; "Common" is the map-independent one.</summary>
    public static MissionList? LoadRandomMissions(string prefix) => LoadResource<MissionList>($"Data/{prefix}/{RandomDailyMissionsTable}", null);

    static T? LoadMap<T>(int mapNumber, string table, string? listName) where T : GoalList
    {
        if (ContentTables.HasDataBundle(mapNumber))
        {
            var name = ContentTables.DataBundleName(mapNumber);
            string where = $"{table} of bundle {name}";
            var text = LoadAssets.Instance?.AssetBundleDic.TryGetValue(name, out var bundle) == true ? bundle?.GetText(table) : null;
            return text == null ? Fail<T>(where, "missing") : Parse<T>(text, where, listName);
        }
        return LoadResource<T>($"Data/{ContentTables.MapId(mapNumber)}/{table}", listName);
    }

    /// <summary>Lists read ahead by <see cref="WarmUp"/>, by path and type; each is handed out once, to the first load.</summary>
    static readonly HostLocal<System.Collections.Concurrent.ConcurrentDictionary<(string, Type), GoalList>> prefetchedPerHost = new(() => new());
    static System.Collections.Concurrent.ConcurrentDictionary<(string, Type), GoalList> prefetched => prefetchedPerHost.Value;

    /// <summary>
    /// For a worker while a scene is prepared: reads the game-wide goal lists (and a map scene's own), keeping
    /// each for its first load, and the saved progress of the game-wide ones, so the goal managers wake
    /// without parsing on the main thread. Touches files, the store's reads and serializers only; never throws.
    /// </summary>
    public static void WarmUp(string sceneName)
    {
        try
        {
            Prefetch<MissionList>("Data/Common/" + MissionListTable, MissionList.SlotsListName);
            Prefetch<AchievementList>("Data/Common/" + GeneralAchievementListTable, AchievementList.GeneralListName);
            Prefetch<MissionList>($"Data/Common/{RandomDailyMissionsTable}", null);
            // The first map is always open: the mission slots draw from its list in every scene.
            Prefetch<MissionList>($"Data/{ContentTables.MapId(1)}/{MissionListTable}", null);
            if (MapNumberOf(sceneName) is int map && !ContentTables.HasDataBundle(map))
            {
                var folder = $"Data/{ContentTables.MapId(map)}/";
                Prefetch<AchievementList>(folder + AchievementListTable, AchievementList.MapListName(map));
                Prefetch<MissionList>(folder + MissionListTable, null);
            }
            StringSerializer.WarmUp(typeof(AchievementContainer));
            foreach (var list in new[] { MissionList.SlotsListName, AchievementList.GeneralListName })
                StringSerializer.ReadAhead<AchievementContainer>(SaveManager.GetAchievements(list));
        }
        catch (Exception) { /* a warm-up only: the real load reports its own trouble */ }
    }

    /// <summary>"Map07" is map 7; any other scene is none.</summary>
    static int? MapNumberOf(string scene) =>
        scene.Length == 5 && scene.StartsWith("Map", StringComparison.Ordinal) && int.TryParse(scene.AsSpan(3), out var n) ? n : null;

    static void Prefetch<T>(string path, string? listName) where T : GoalList
    {
        if (prefetched.ContainsKey((path, typeof(T)))) return;
        var text = ContentFiles.ReadText(path + ContentTables.TableExtension);
        // A list that does not read is left to its load, which reports it.
        if (text != null && TryParse<T>(text, listName, out var list)) prefetched[(path, typeof(T))] = list!;
    }

    static T? LoadResource<T>(string path, string? listName) where T : GoalList
    {
        if (prefetched.TryRemove((path, typeof(T)), out var ahead)) return (T)ahead;
        var text = ContentFiles.ReadText(path + ContentTables.TableExtension);
        return text == null ? Fail<T>(path, "missing") : Parse<T>(text, path, listName);
    }

    /// <summary>The list in the text, or null with one error line when the text is not a sound list.</summary>
    public static T? Parse<T>(string text, string where, string? listName) where T : GoalList
    {
        var problem = Read<T>(text, listName, out var list);
        return problem == null ? list : Fail<T>(where, problem);
    }

    static bool TryParse<T>(string text, string? listName, out T? list) where T : GoalList => Read(text, listName, out list) == null;

    /// <summary>What is wrong with the text as a list, or null with the list.</summary>
    static string? Read<T>(string text, string? listName, out T? list) where T : GoalList
    {
        string? problem = null;
        list = null;
        try
        {
            var serializer = AuthoredSerializer(typeof(T));
            using var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true,
            });
            var events = new XmlDeserializationEvents
            {
                OnUnknownElement = (_, e) => problem ??= $"unknown element <{e.Element.Name}> at line {e.LineNumber}",
                OnUnknownAttribute = (_, e) =>
                {
                    if (e.Attr.Prefix != "xmlns" && e.Attr.Name != "xmlns") problem ??= $"unknown attribute {e.Attr.Name} at line {e.LineNumber}";
                },
            };
            list = serializer.Deserialize(reader, events) as T;
        }
        catch (InvalidOperationException e)
        {
            problem = (e.Message + " " + e.InnerException?.Message).Trim();
        }
        catch (XmlException e)
        {
            problem = e.Message;
        }
        if (problem == null && list == null) problem = "not a " + typeof(T).Name;
        problem ??= Validate(list!, listName);
        if (problem != null) list = null;
        return problem;
    }

    static T? Fail<T>(string where, string problem) where T : class
    {
        bool first;
        lock (reported) first = reported.Add(where);
        if (first) Log.Error($"GoalTables: {where}: {problem}; its goals are off");
        return null;
    }

    /// <summary>What is wrong with the first bad row, or null when every row is sound.</summary>
    static string? Validate(GoalList list, string? listName)
    {
        if (listName != null && list.listName != listName) return $"listName is \"{list.listName}\", not \"{listName}\"";
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var rows = list.achievements ?? Array.Empty<Achievement>();
        for (int i = 0; i < rows.Length; i++)
        {
            var a = rows[i];
            string row = $"row {i + 1}" + (string.IsNullOrEmpty(a?.id) ? "" : $" ({a!.id})");
            if (a == null) return row + ": empty";
            if (string.IsNullOrEmpty(a.id) || a.id == Achievement.EmptyId) return row + ": no id";
            if (!ids.Add(a.id)) return row + ": the id is used twice";
            if (string.IsNullOrEmpty(a.key)) return row + ": no key";
            if (a.requiredValue < 0) return row + ": a negative required value";
            if (!Enum.IsDefined(a.strategy)) return row + ": an unknown strategy";
            if (a.currentValue != 0 || a.status != Achievement.Status.UNACCOMPLISHED) return row + ": authored with progress";
            var seen = new HashSet<MoneyType>();
            foreach (var r in a.rewards ?? Array.Empty<CurrencyReward>())
            {
                if (r == null || !Enum.IsDefined(r.type)) return row + ": a reward of no currency";
                if (!seen.Add(r.type)) return row + $": two rewards in {r.type}";
                if (r.amount < 0) return row + ": a negative reward";
            }
        }
        return null;
    }

    static XmlSerializer AuthoredSerializer(Type type)
    {
        lock (serializers)
        {
            if (serializers.TryGetValue(type, out var s)) return s;
            var overrides = new XmlAttributeOverrides();
            // An empty attribute set takes the place of [XmlIgnore]: the authored file names these fields.
            foreach (var field in new[]
                     {
                         nameof(Achievement.requiredValue), nameof(Achievement.strategy), nameof(Achievement.messageKey),
                         nameof(Achievement.messageParameters), nameof(Achievement.rewards),
                     })
                overrides.Add(typeof(Achievement), field, new XmlAttributes());
            s = new XmlSerializer(type, overrides);
            serializers[type] = s;
            return s;
        }
    }

    /// <summary>The authored XML text of a list (the table tools write with it).</summary>
    public static string Write(GoalList list)
    {
        using var writer = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        AuthoredSerializer(list.GetType()).Serialize(writer, list);
        return writer.ToString();
    }
}
