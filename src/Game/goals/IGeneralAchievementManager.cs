namespace Tavrin.Goals;

/// <summary>The game-wide achievements manager, as the feeds reach it.</summary>
public interface IGeneralAchievementManager
{
    void UpdateGeneralAchievements(Dictionary<string, int> progress);
    void SaveAchievements();
}
