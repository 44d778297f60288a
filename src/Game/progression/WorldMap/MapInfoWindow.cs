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

/// <summary>Marks a window of the map popup; the object's name is the window's name.</summary>
public class MapInfoWindow : Component { }
