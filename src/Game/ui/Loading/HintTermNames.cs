using System.Numerics;
using Tavrin.Platform;
using Tavrin.Services;
using Ads = Tavrin.Monetisation.AdsManager;

namespace Tavrin.UI;

/// <summary>The list of hint terms the loading popup picks from.</summary>
public class HintTermNames : Component
{
    public List<string> hintTermNames = new();

    public List<string> GetHintTermNames() => hintTermNames;
}
