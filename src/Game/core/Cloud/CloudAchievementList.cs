namespace Tavrin.Core;

/// <summary>A goal list as the cloud document carries it.</summary>
public class CloudAchievementList
{
    public List<CloudAchievement> data = new();
}
