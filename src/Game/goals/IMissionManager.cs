namespace Tavrin.Goals;

/// <summary>The missions manager of a scene, as the feeds reach it.</summary>
public interface IMissionManager
{
    void UpdateMissions(Dictionary<string, int> progress);
    void SaveAchievements();
}
