/*
 * Runs the game-wide achievements by joining the common list to the saved progress through the
 * inherited GoalProgress. Awake loads the list unless one is already set, registers the manager's
 * own load listener and then reads the save. Updates reach the container only after a load, and
 * they last only once SaveAchievements is called.
 */
using Tavrin.Analytics;
using Tavrin.Platform;

namespace Tavrin.Goals;

/// <summary>The game-wide achievements, on the common authored list; in the main menu and every map scene.</summary>
public class GeneralAchievementManager : GoalManager, IGeneralAchievementManager
{
    [RuntimeOnly] public AchievementList? generalAchievementList;

    public GeneralAchievementManager()
        : base(new GoalProgress(nameof(GeneralAchievementManager), AnalyticsVocabulary.Events.GeneralAchievementReached, "Achievement")) { }

    /// <summary>
    /// Loads here and not in Start because GeneralDataCollecter sends its totals from Start, and an
    /// update without a container changes nothing.
    /// </summary>
    protected internal override void Awake()
    {
        generalAchievementList ??= GoalTables.LoadGeneralAchievements();
        if (generalAchievementList == null) return;
        ListenToOwnLoad();
        LoadGeneralStoredAchievements();
    }

    public void SetGeneralAchievementlist(AchievementList? list)
    {
        generalAchievementList = list;
        if (list != null) LoadGeneralStoredAchievements();
    }

    public void LoadGeneralStoredAchievements()
    {
        HasLoadedBefore = false;
        progress.List = generalAchievementList;
        progress.LoadStored();
        RaiseLoaded();
    }

    public void LoadGeneralAchievements()
    {
        progress.List = generalAchievementList;
        progress.LoadDefaults();
        RaiseLoaded();
    }

    void IGeneralAchievementManager.UpdateGeneralAchievements(Dictionary<string, int> status) => UpdateGeneralAchievements(status);

    public LinkedList<Achievement> UpdateGeneralAchievements(Dictionary<string, int> status) => Apply(status);

    /// <summary>
    /// Overwrites the status unchecked, without notifying listeners or saving.
    /// </summary>
    public void SetGeneralAchievementStatus(string id, Achievement.Status status) => progress.SetStatus(id, status);
}
