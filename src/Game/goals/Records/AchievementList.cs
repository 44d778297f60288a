using System.Xml.Serialization;

namespace Tavrin.Goals;

/// <summary>The authored achievements of one map ("map01"...) or of the whole game ("General").</summary>
[XmlRoot("AchievementList")]
public class AchievementList : GoalList
{
    public const string GeneralListName = "General";

    /// <summary>The list name of a map's achievements: "map" and the two-digit map number.</summary>
    public static string MapListName(int mapNumber) => "map" + mapNumber.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);

    // Every id once: a second record of an id is an authoring fault and fails here.
    protected override Dictionary<string, Achievement> BuildLookup()
    {
        var d = new Dictionary<string, Achievement>(StringComparer.Ordinal);
        foreach (var a in achievements ?? Array.Empty<Achievement>()) d.Add(a.id ?? "", a);
        return d;
    }
}
