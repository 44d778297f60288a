/*
 * Runs one map's achievements by joining an authored list to the saved progress through the
 * inherited GoalProgress. Start takes the list already set or the current level's, registers the
 * manager's own load listener and then loads. Each load hands the list to progress first and
 * raises the load notifier last, so listeners find a filled container. Updates and status changes
 * stay in memory until SaveAchievements is called.
 */
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;

namespace Tavrin.Goals;

/// <summary>The achievements of the map scene it sits in, on the map's authored list.</summary>
public class AchievementManager : GoalManager, IAchievementManager
{
    [RuntimeOnly] public AchievementList? defaultAchievementList;
    DataManager? dataManager;

    public AchievementManager() : base(new GoalProgress(nameof(AchievementManager), AnalyticsVocabulary.Events.AchievementReached, "Achievement")) { }

    protected internal override void Start()
    {
        dataManager = new DataManager();
        if (defaultAchievementList == null && LevelSession.Current is { } level)
            defaultAchievementList = GoalTables.LoadMapAchievements(level.MapID);
        if (defaultAchievementList == null) return;
        // Must come before the load: HasLoadedBefore turns true only through this listener.
        ListenToOwnLoad();
        LoadStoredAchievements();
    }

    public void SetAchievementlist(AchievementList? list)
    {
        defaultAchievementList = list;
        if (list != null) LoadStoredAchievements();
    }

    public void LoadStoredAchievements()
    {
        HasLoadedBefore = false;
        progress.List = defaultAchievementList;
        progress.LoadStored();
        RaiseLoaded();
    }

    /// <summary>
    /// Discards progress: the saved text is erased and every goal starts at 0.
    /// </summary>
    public void LoadDefaultAchievements()
    {
        progress.List = defaultAchievementList;
        progress.LoadDefaults();
        RaiseLoaded();
    }

    void IAchievementManager.UpdateAchievements(Dictionary<string, int> status) => UpdateAchievements(status);

    public LinkedList<Achievement> UpdateAchievements(Dictionary<string, int> status) => Apply(status);

    void IAchievementManager.RegisterOnLoadListener(Action listener) => RegisterOnLoadListener(new OnLoad(listener));

    public void SetAchievementStatus(string id, Achievement.Status status) => progress.SetStatus(id, status);
}
