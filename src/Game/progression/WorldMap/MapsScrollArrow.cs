using System.Globalization;
using System.Numerics;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Monetisation;

using Tavrin.Platform.Storage;
using Tavrin.Platform.Rendering;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Progression;

/// <summary>An arrow beside the world-map strip: moves it one map to its side.</summary>
public class MapsScrollArrow : ButtonType
{
    public int direction = 1;

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        GetComponentInParent<MapsMenuMove>()?.Step(direction);
    }
}
