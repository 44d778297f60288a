namespace Tavrin.Goals;

/// <summary>The current map's achievements manager, as the feeds, the kitchen and the level list reach it.</summary>
public interface IAchievementManager
{
    void UpdateAchievements(Dictionary<string, int> progress);
    void SaveAchievements();
    /// <summary>Calls the listener when the goals have loaded: at once when they already have.</summary>
    void RegisterOnLoadListener(Action listener);
}
