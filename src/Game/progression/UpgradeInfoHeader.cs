using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Progression;

/// <summary>Tags the header texts of an upgrade card.</summary>
public class UpgradeInfoHeader : Component { }
