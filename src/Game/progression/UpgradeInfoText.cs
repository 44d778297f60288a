using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Progression;

/// <summary>Tags the number texts of an upgrade card.</summary>
public class UpgradeInfoText : Component { }
