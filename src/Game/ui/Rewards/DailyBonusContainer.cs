using Tavrin.Platform;

namespace Tavrin.UI;

/// <summary>Marks the parent of the daily bonus day cards.</summary>
public class DailyBonusContainer : Component { }
