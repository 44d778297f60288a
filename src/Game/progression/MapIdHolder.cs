using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Progression;

/// <summary>Where a map popup keeps the id text of the map it shows.</summary>
public class MapIdHolder : Component
{
    public string MapID = "";
}
