namespace Tavrin.UI;

/// <summary>The tabs of the goal popup. Values are used by scene content: never renumber them.</summary>
public enum GeneralAndMissionMenuType { Mission = 0, GeneralAchievement = 1 }
