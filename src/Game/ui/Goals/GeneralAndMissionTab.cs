using Tavrin.Platform;

namespace Tavrin.UI;

/// <summary>Marks the content of one tab of the goal popup.</summary>
public class GeneralAndMissionTab : Component
{
    public GeneralAndMissionMenuType menuType;
}
