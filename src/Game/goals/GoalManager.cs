using Tavrin.Core;
using Tavrin.Platform;

namespace Tavrin.Goals;

/// <summary>
/// What the per-map, game-wide and mission managers have in common: their notifiers, the claim, the save and
/// the load listeners, over one <see cref="GoalProgress"/>. The notifiers belong to the manager object and end
/// with its scene.
/// </summary>
public abstract class GoalManager : Component
{
    public delegate void OnLoad();
    public delegate void OnAccomplish(LinkedList<Achievement> achivementList);
    public delegate void OnClaim(Achievement achivement);

    public OnAccomplish? OnAccomplishNotifier;
    public OnClaim? OnClaimNotifier;
    public OnLoad? OnLoadNotifier;

    /// <summary>True once the current load has completed.</summary>
    public bool HasLoadedBefore { get; protected set; }

    protected readonly GoalProgress progress;
    readonly LoadListeners listeners = new();

    protected GoalManager(GoalProgress progress) => this.progress = progress;

    /// <summary>The manager's own listener, which marks the load done.</summary>
    protected void ListenToOwnLoad() => OnLoadNotifier += () => HasLoadedBefore = true;

    protected void RaiseLoaded() => progress.Notify(OnLoadNotifier);

    /// <summary>Applies an event; answers the definitions it accomplished. The sender saves.</summary>
    protected LinkedList<Achievement> Apply(Dictionary<string, int> status)
    {
        var reached = progress.Update(status);
        progress.Notify(OnAccomplishNotifier, reached);
        return reached;
    }

    /// <summary>The claimed goal's rewards; it does not pay or save (the claiming menu does both).</summary>
    public Dictionary<MoneyType, int> ClaimReward(string achievementID)
    {
        var definition = progress.Claim(achievementID);
        progress.Notify(OnClaimNotifier, definition);
        return definition.GetRewards();
    }

    public Achievement[]? GetAchievements() => progress.Container?.data;

    public void SaveAchievements() => progress.Save();

    public void EraseAchievements() => progress.Erase();

    public void RegisterOnLoadListener(OnLoad listener)
    {
        if (listeners.Add(listener)) OnLoadNotifier += listener;
        if (HasLoadedBefore) listener();
    }
}
