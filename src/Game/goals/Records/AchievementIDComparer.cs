namespace Tavrin.Goals;

/// <summary>Goal records are the same goal when their ids are the same text.</summary>
public class AchievementIDComparer : IEqualityComparer<Achievement>
{
    public bool Equals(Achievement? x, Achievement? y) =>
        ReferenceEquals(x, y) || x != null && y != null && string.Equals(x.id, y.id, StringComparison.Ordinal);

    public int GetHashCode(Achievement obj) => obj.id == null ? 0 : StringComparer.Ordinal.GetHashCode(obj.id);
}
