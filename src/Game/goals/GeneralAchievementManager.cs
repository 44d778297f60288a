using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;

namespace Tavrin.Goals;

/// <summary>The game-wide achievements, on the common authored list; in the main menu and every map scene.</summary>
public class GeneralAchievementManager : Component, IGeneralAchievementManager
{
    public delegate void OnLoad();
    public delegate void OnAccomplish(LinkedList<Achievement> achivementList);
    public delegate void OnClaim(Achievement achivement);

    public OnAccomplish? OnAccomplishNotifier;
    public OnClaim? OnClaimNotifier;
    public OnLoad? OnLoadNotifier;
    [RuntimeOnly] public AchievementList? generalAchievementList;
    public bool HasLoadedBefore { get; private set; }

    readonly GoalProgress progress = new(nameof(GeneralAchievementManager), AnalyticsVocabulary.Events.GeneralAchievementReached, "Achievement");
    readonly LoadListeners listeners = new();

    protected internal override void Awake()
    {
        generalAchievementList ??= GoalTables.LoadGeneralAchievements();
        if (generalAchievementList == null) return;
        OnLoadNotifier += () => HasLoadedBefore = true;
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
        progress.Notify(OnLoadNotifier);
    }

    public void LoadGeneralAchievements()
    {
        progress.List = generalAchievementList;
        progress.LoadDefaults();
        progress.Notify(OnLoadNotifier);
    }

    void IGeneralAchievementManager.UpdateGeneralAchievements(Dictionary<string, int> status) => UpdateGeneralAchievements(status);

    public LinkedList<Achievement> UpdateGeneralAchievements(Dictionary<string, int> status)
    {
        var reached = progress.Update(status);
        progress.Notify(OnAccomplishNotifier, reached);
        return reached;
    }

    public Dictionary<MoneyType, int> ClaimReward(string achievementID)
    {
        var definition = progress.Claim(achievementID);
        progress.Notify(OnClaimNotifier, definition);
        return definition.GetRewards();
    }

    public void SetGeneralAchievementStatus(string id, Achievement.Status status) => progress.SetStatus(id, status);

    public Achievement[]? GetAchievements() => progress.Container?.data;

    public void SaveAchievements() => progress.Save();

    public void EraseAchievements() => progress.Erase();

    public void RegisterOnLoadListener(OnLoad listener)
    {
        if (listeners.Add(listener)) OnLoadNotifier += listener;
        if (HasLoadedBefore) listener();
    }
}
