using System.Xml.Serialization;

namespace Tavrin.Goals;

/// <summary>
/// The player's progress on one goal list, saved as XML under "Achievement_" and the list's name. It owns its
/// records: it is always built from copies.
/// </summary>
[XmlRoot("AchievementContainer")]
public class AchievementContainer
{
    [XmlArray("AchievementContainer"), XmlArrayItem("Achievement")]
    public Achievement[] data = Array.Empty<Achievement>();

    public static AchievementContainer Create(Achievement[] achievements)
    {
        var container = new AchievementContainer();
        CopyAchievement(achievements, ref container.data);
        return container;
    }

    public static void CopyAchievement(Achievement[] copyFrom, ref Achievement[] copyTo)
    {
        copyTo = new Achievement[copyFrom.Length];
        for (int i = 0; i < copyFrom.Length; i++)
        {
            copyTo[i] = new Achievement();
            copyTo[i].Clone(copyFrom[i]);
        }
    }

    public Achievement? GetAchievementByID(string id) => data.FirstOrDefault(a => string.Equals(a.id, id, StringComparison.Ordinal));
}
