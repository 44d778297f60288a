using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Goals;

/// <summary>
/// What the three goal managers share: the container of the player's progress on one authored list, its
/// load and join with the list, updates, claims and the save.
/// </summary>
public sealed class GoalProgress
{
    readonly string owner;
    readonly string reachedEvent;
    readonly string noun;
    static readonly HostLocal<HashSet<string>> reportedKeysPerHost = new(() => new(StringComparer.Ordinal));
    static HashSet<string> reportedKeys => reportedKeysPerHost.Value;

    public GoalProgress(string owner, string reachedEvent, string noun)
    {
        this.owner = owner;
        this.reachedEvent = reachedEvent;
        this.noun = noun;
    }

    public GoalList? List;
    public AchievementContainer? Container;

    string ListName => List?.listName ?? "";

    /// <summary>
    /// Joins the saved progress with the list: saved goals the list still has keep their value and status and
    /// take the list's key, required value and strategy; new goals of the list follow at 0; goals the list
    /// dropped go. Unreadable saved text is set aside and the list starts over at 0. Nothing is saved.
    /// </summary>
    public void LoadStored()
    {
        var list = List ?? throw new ArgumentNullException(null, noun + " List cannot be null!");
        var saved = ReadSaved();
        if (saved == null)
        {
            LoadDefaults();
            return;
        }
        var joined = new List<Achievement>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var record in saved.data ?? Array.Empty<Achievement>())
        {
            var definition = record?.id == null ? null : list.GetAchievementByID(record.id);
            if (definition == null || !seen.Add(record!.id!))
            {
                Log.Warning($"{owner}: Saved goal \"{record?.id}\" of {ListName} is not in the list (or saved twice); dropped");
                continue;
            }
            record.key = definition.key;
            record.requiredValue = definition.requiredValue;
            record.strategy = definition.strategy;
            joined.Add(record);
        }
        foreach (var definition in list.achievements ?? Array.Empty<Achievement>())
            if (definition.id != null && !seen.Contains(definition.id)) joined.Add(definition.Clone());
        Container = AchievementContainer.Create(joined.ToArray());
    }

    /// <summary>The saved container, or null when nothing is saved or the text does not read (it is then moved aside).</summary>
    public AchievementContainer? ReadSaved()
    {
        var text = SaveManager.GetAchievements(ListName);
        if (string.IsNullOrEmpty(text)) return null;
        var saved = StringSerializer.DeserializeObject<AchievementContainer>(text);
        if (saved?.data == null || saved.data.Any(a => a == null))
        {
            Log.Error($"{owner}: Saved goals of {ListName} do not read; kept aside under {SaveManager.AchievementPrefix}{ListName}{SaveManager.UnreadableSuffix}, starting at 0");
            SaveManager.MoveAchievementsAside(ListName);
            return null;
        }
        return saved;
    }

    /// <summary>Every goal of the list at 0; the saved text is deleted and written again at the next save.</summary>
    public void LoadDefaults()
    {
        var list = List ?? throw new ArgumentNullException(null, noun + " List cannot be null!");
        SaveManager.EraseAchievements(ListName);
        Container = AchievementContainer.Create((list.achievements ?? Array.Empty<Achievement>()).Select(a => a.Clone()).ToArray());
    }

    /// <summary>Applies an event; answers the definitions it accomplished, in container order.</summary>
    public LinkedList<Achievement> Update(Dictionary<string, int> status)
    {
        var reached = new LinkedList<Achievement>();
        foreach (var key in status.Keys)
            if (!ProgressKeys.IsKnown(key) && reportedKeys.Add(key))
                Log.Warning($"{owner}: \"{key}\" is not a progress key the game knows");
        if (Container == null) return reached;
        foreach (var record in Container.data)
        {
            if (record.status != Achievement.Status.UNACCOMPLISHED || record.key == null) continue;
            record.UpdateStatus(status);
            if (!record.IsAchieved()) continue;
            record.status = Achievement.Status.ACCOMPLISHED;
            reached.AddLast(List?.GetAchievementByID(record.id ?? "") ?? record);
            AnalyticsBroadcaster.LogCustomEvent(reachedEvent, record.id, 1);
        }
        return reached;
    }

    /// <summary>Marks an accomplished goal claimed; answers its definition. Anything else is an argument error.</summary>
    public Achievement Claim(string achievementID)
    {
        var definition = List?.GetAchievementByID(achievementID);
        var record = Container?.GetAchievementByID(achievementID);
        if (definition == null || record == null) throw new ArgumentException($"{noun} not found by ID: {achievementID}");
        if (record.status != Achievement.Status.ACCOMPLISHED)
            throw new ArgumentException($"{noun} cannot be claimed, ID: {achievementID}  Status: {record.status}");
        record.status = Achievement.Status.CLAIMED;
        return definition;
    }

    public void SetStatus(string id, Achievement.Status status)
    {
        var record = Container?.GetAchievementByID(id);
        if (record != null) record.status = status;
        else Log.Warning($"{owner}: No goal \"{id}\" in {ListName}");
    }

    public void Save()
    {
        if (Container == null || List == null) return;
        SaveManager.SaveAchievements(ListName, StringSerializer.SerializeObject(Container));
    }

    public void Erase()
    {
        if (List != null) SaveManager.EraseAchievements(ListName);
    }

    /// <summary>Calls each listener in turn; one that fails is logged and does not keep the event from the others.</summary>
    public void Notify(Delegate? listeners, params object?[] args)
    {
        if (listeners == null) return;
        foreach (var d in listeners.GetInvocationList())
        {
            try { d.DynamicInvoke(args); }
            catch (System.Reflection.TargetInvocationException e) { Log.Error($"{owner}: A listener failed: {e.InnerException?.Message}"); }
        }
    }
}
