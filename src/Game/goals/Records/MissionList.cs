using System.Xml.Serialization;

namespace Tavrin.Goals;

/// <summary>An authored list of missions: a map's, the common one, or the slots' list "Mission".</summary>
[XmlRoot("MissionList")]
public class MissionList : GoalList
{
    public const string SlotsListName = "Mission";

    // A later record of an id replaces an earlier one.
    protected override Dictionary<string, Achievement> BuildLookup()
    {
        var d = new Dictionary<string, Achievement>(StringComparer.Ordinal);
        foreach (var a in achievements ?? Array.Empty<Achievement>()) d[a.id ?? ""] = a;
        return d;
    }

    /// <summary>Builds the look-up again after the record array was replaced.</summary>
    public void SetAchievementDict() => RebuildLookup();
}
