using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;

namespace Tavrin.Goals;

/// <summary>The achievements of the map scene it sits in, on the map's authored list.</summary>
public class AchievementManager : Component, IAchievementManager
{
    public delegate void OnLoad();
    public delegate void OnAccomplish(LinkedList<Achievement> achivementList);
    public delegate void OnClaim(Achievement achivement);

    public OnAccomplish? OnAccomplishNotifier;
    public OnClaim? OnClaimNotifier;
    public OnLoad? OnLoadNotifier;
    [RuntimeOnly] public AchievementList? defaultAchievementList;
    public bool HasLoadedBefore { get; private set; }

    readonly GoalProgress progress = new(nameof(AchievementManager), AnalyticsVocabulary.Events.AchievementReached, "Achievement");
    readonly LoadListeners listeners = new();
    DataManager? dataManager;

    protected internal override void Start()
    {
        dataManager = new DataManager();
        if (defaultAchievementList == null && GamePlayController.Instance is { } controller)
            defaultAchievementList = GoalTables.LoadMapAchievements(controller.mapID);
        if (defaultAchievementList == null) return;
        OnLoadNotifier += () => HasLoadedBefore = true;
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
        progress.Notify(OnLoadNotifier);
    }

    public void LoadDefaultAchievements()
    {
        progress.List = defaultAchievementList;
        progress.LoadDefaults();
        progress.Notify(OnLoadNotifier);
    }

    void IAchievementManager.UpdateAchievements(Dictionary<string, int> status) => UpdateAchievements(status);

    public LinkedList<Achievement> UpdateAchievements(Dictionary<string, int> status)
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

    public void SetAchievementStatus(string id, Achievement.Status status) => progress.SetStatus(id, status);

    public Achievement[]? GetAchievements() => progress.Container?.data;

    public void SaveAchievements() => progress.Save();

    public void EraseAchievements() => progress.Erase();

    public void RegisterOnLoadListener(OnLoad listener)
    {
        if (listeners.Add(listener)) OnLoadNotifier += listener;
        if (HasLoadedBefore) listener();
    }

    void IAchievementManager.RegisterOnLoadListener(Action listener) => RegisterOnLoadListener(new OnLoad(listener));
}
