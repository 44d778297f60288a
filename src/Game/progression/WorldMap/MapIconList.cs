using System.Globalization;
using System.Numerics;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Monetisation;

using Tavrin.Platform.Storage;
using Tavrin.Platform.Rendering;
using Tavrin.Platform;
using Tavrin.Platform.Files;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Progression;

/// <summary>The four state icons of the map buttons: locked, under construction, open, for sale.</summary>
public class MapIconList : Component
{
    public List<Sprite?> mapIcons = new();
}
