using System.Globalization;
using System.Numerics;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Tutorial;

/// <summary>A button of the tour that wants the focus as soon as it is enabled (the first restaurant of the world map).</summary>
public interface ITourFocusNow
{
    bool FocusAtOnce { get; }
}
