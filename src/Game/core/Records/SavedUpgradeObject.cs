namespace Tavrin.Core;

/// <summary>
/// Key of a running timed interior upgrade in "InteriorUpgradeActiveObjects". Keys are equal by map and type name,
/// so one interior has at most one running entry and a restored entry replaces the one it matches.
/// </summary>
public class SavedUpgradeObject : IEquatable<SavedUpgradeObject>
{
    public int mapID;
    public string? typeName;
    public UpgradableObject? upgradableObject;

    public SavedUpgradeObject() { }

    public SavedUpgradeObject(int mapID, string typeName)
    {
        this.mapID = mapID;
        this.typeName = typeName;
    }

    public bool Equals(SavedUpgradeObject? other) => other != null && other.mapID == mapID && other.typeName == typeName;
    public override bool Equals(object? obj) => Equals(obj as SavedUpgradeObject);
    public override int GetHashCode() => HashCode.Combine(mapID, typeName);
}
