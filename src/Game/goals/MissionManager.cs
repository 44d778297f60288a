using System.Globalization;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Goals;

/// <summary>
/// The three mission slots. A mission stays in its slot until it is claimed; the claim empties the slot, and
/// more than <see cref="MissionMinutes"/> minutes later the slot takes a new mission, drawn from the common
/// list or, in turn, from the list of one of the unlocked maps.
/// </summary>
public class MissionManager : GoalManager, IMissionManager
{
    public const int SlotCount = SaveManager.MissionSlotCount;
    public const int MissionMinutes = 240;
    /// <summary>Draws before a slot is left empty for this pass: the lists offer no mission that is not in another slot.</summary>
    public const int MaxDraws = 64;

    static readonly HostLocal<MissionManager?> instancePerHost = new(() => default);
    static ref MissionManager? instance => ref instancePerHost.Value;

    /// <summary>The manager created last.</summary>
    public static MissionManager? Instance => instance.IsAlive() ? instance : null;

    [RuntimeOnly] public MissionList? defaultAchievementList;
    [RuntimeOnly] public MissionList? tempMissionList;
    [RuntimeOnly] public List<int> unlockedMaps = new();
    int MissionTime = MissionMinutes;

    DataManager? dataManager;

    public MissionManager() : base(new GoalProgress(nameof(MissionManager), AnalyticsVocabulary.Events.MissionReached, "Mission")) { }

    public AchievementContainer? AchievementContainer { get => progress.Container; set => progress.Container = value; }

    protected internal override void Awake()
    {
        Singleton.LatestWins(ref instance, this);
        dataManager = new DataManager();
        if (defaultAchievementList == null)
        {
            defaultAchievementList = GoalTables.LoadSlotsList();
            if (defaultAchievementList == null) return;
            CheckAndFillMissionList();
            SetDefaultList(progress.Container!.data);
        }
        ListenToOwnLoad();
        RaiseLoaded();
    }

    protected internal override void OnDestroy() => Singleton.Release(ref instance, this);

    public void SetAchievementlist(MissionList? list)
    {
        defaultAchievementList = list;
        if (list != null) LoadStoredAchievements();
    }

    /// <summary>The saved slots as they are, each filled in from the list (no join: every saved mission must be in it).</summary>
    public void LoadStoredAchievements()
    {
        HasLoadedBefore = false;
        progress.List = defaultAchievementList;
        var saved = progress.ReadSaved();
        if (saved == null)
        {
            LoadDefaultAchievements();
            return;
        }
        foreach (var record in saved.data)
        {
            var definition = defaultAchievementList!.GetAchievementByID(record.id ?? "");
            if (definition == null) continue;
            record.key = definition.key;
            record.requiredValue = definition.requiredValue;
            record.strategy = definition.strategy;
        }
        progress.Container = AchievementContainer.Create(saved.data);
        RaiseLoaded();
    }

    public void LoadDefaultAchievements()
    {
        progress.List = defaultAchievementList;
        progress.LoadDefaults();
        RaiseLoaded();
    }

    /// <summary>The slots' records become the list's records, so its look-up finds each slot's mission.</summary>
    public void SetDefaultList(Achievement[] achivements)
    {
        if (defaultAchievementList == null) return;
        defaultAchievementList.achievements = achivements.ToArray();
        defaultAchievementList.SetAchievementDict();
        progress.List = defaultAchievementList;
    }

    /// <summary>Restores the slots from the save, refills the empty ones whose wait is over, and saves them.</summary>
    public void CheckAndFillMissionList()
    {
        if (defaultAchievementList == null) return;
        progress.List = defaultAchievementList;
        var slots = RestoreSlots();
        FindUnlockedMaps();
        var clock = GoalServices.Clock;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].id != Achievement.EmptyId) continue;
            if (clock.GetTheTime() is not { } now) continue;
            var stamp = DateTime.FromBinary(SaveManager.GetMissionTime(i));
            if (stamp > now)
            {
                // The clock went back past the stamp: the wait starts again from now instead of lasting until then.
                Log.Warning($"MissionManager: Slot {i} was emptied at {stamp:O}, after the clock's {now:O}; its wait starts now");
                SaveManager.SaveMissionTime(i, now);
                continue;
            }
            if ((now - stamp).TotalMinutes <= MissionTime) continue;
            var candidate = DrawMission(slots);
            if (candidate == null) continue;
            var mission = new Achievement();
            mission.Clone(candidate);
            mission.status = Achievement.Status.UNACCOMPLISHED;
            mission.currentValue = 0;
            slots[i] = mission;
            slots = AchievementContainer.Create(slots).data;
            SaveManager.IncreaseDailyMissionCount(1);
        }
        progress.Container = AchievementContainer.Create(slots);
        progress.Save();
    }

    /// <summary>The saved slots (three empty ones when nothing reads), each mission filled in from its source list.</summary>
    Achievement[] RestoreSlots()
    {
        var saved = progress.ReadSaved();
        var slots = saved == null ? Array.Empty<Achievement>() : AchievementContainer.Create(saved.data).data;
        if (slots.Length > SlotCount) Log.Warning($"MissionManager: {slots.Length} saved slots; the ones past {SlotCount} are dropped");
        slots = Enumerable.Range(0, SlotCount).Select(i => i < slots.Length ? slots[i] : new Achievement(Achievement.EmptyId)).ToArray();
        foreach (var slot in slots)
        {
            if (string.IsNullOrEmpty(slot.key)) continue;
            var source = SourceListOf(slot.key)?.GetAchievementByID(slot.id ?? "");
            if (source == null) continue;
            var (status, value) = (slot.status, slot.currentValue);
            slot.Clone(source);
            (slot.status, slot.currentValue) = (status, value);
        }
        return slots;
    }

    /// <summary>The list a mission came from, named by its key's part before the first underscore.</summary>
    static MissionList? SourceListOf(string key)
    {
        int cut = key.IndexOf('_');
        var prefix = cut < 0 ? key : key[..cut];
        if (prefix.Contains("Map", StringComparison.Ordinal))
        {
            var digits = new string(prefix.SkipWhile(c => !char.IsAsciiDigit(c)).TakeWhile(char.IsAsciiDigit).ToArray());
            return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var map) && map >= 1 && map <= CommonDataManager.TOTAL_MAP_COUNT
                ? GoalTables.LoadMapMissions(map)
                : null;
        }
        return GoalTables.LoadRandomMissions(prefix);
    }

    /// <summary>A mission that no slot holds: the common list or the next of an unlocked map's list, equally likely.</summary>
    Achievement? DrawMission(Achievement[] slots)
    {
        var random = GoalServices.Random;
        for (int draw = 0; draw < MaxDraws; draw++)
        {
            int c = random.Next(0, unlockedMaps.Count + 1);
            Achievement? candidate = null;
            if (c == 0)
            {
                tempMissionList = GoalTables.LoadRandomMissions(ProgressKeys.CommonPrefix);
                var all = tempMissionList?.achievements;
                if (all is { Length: > 0 }) candidate = all[random.Next(0, all.Length)];
            }
            else
            {
                int map = unlockedMaps[c - 1];
                var mapId = ContentTables.MapId(map);
                tempMissionList = GoalTables.LoadMapMissions(map);
                var all = tempMissionList?.achievements;
                if (all is { Length: > 0 })
                {
                    int index = SaveManager.GetLastMissionIndex(mapId);
                    if (index < 0 || index >= all.Length)
                    {
                        index = 0;
                        SaveManager.SetLastMissionIndex(mapId, 0);
                    }
                    candidate = all[index];
                    SaveManager.SetLastMissionIndex(mapId, index + 1);
                }
            }
            if (candidate != null && !slots.Any(s => s.id == candidate.id)) return candidate;
        }
        Log.Error($"MissionManager: No mission found in {MaxDraws} draws that is not in a slot already; the slot stays empty");
        return null;
    }

    /// <summary>Map 1, then every bought map, in map order.</summary>
    public void FindUnlockedMaps()
    {
        unlockedMaps = new List<int> { 1 };
        for (int m = 2; m <= CommonDataManager.TOTAL_MAP_COUNT; m++)
            if (SaveManager.GetIsMapPurchased(ContentTables.MapId(m))) unlockedMaps.Add(m);
    }

    /// <summary>After a claim: every slot of that mission becomes empty, is saved, and starts its wait now.</summary>
    public void EmptyClaimedSlots(string missionID)
    {
        var slots = defaultAchievementList?.achievements;
        if (slots == null) return;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].id != missionID) continue;
            slots[i] = new Achievement(Achievement.EmptyId);
            SaveManager.IncreaseDailyMissionCount(-1);
            progress.Container = AchievementContainer.Create(slots);
            defaultAchievementList!.SetAchievementDict();
            progress.Save();
            SaveManager.SaveMissionTime(i, GoalServices.Clock.Now);
        }
    }

    void IMissionManager.UpdateMissions(Dictionary<string, int> progress) => UpdateMissions(progress);

    public LinkedList<Achievement> UpdateMissions(Dictionary<string, int> status) => Apply(status);

    public void SetAchievementStatus(string id, Achievement.Status status) => progress.SetStatus(id, status);
}
