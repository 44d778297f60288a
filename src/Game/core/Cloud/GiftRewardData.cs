using System.Text.Json;
using System.Text.Json.Nodes;
using Tavrin.Analytics;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Core;

/// <summary>A gift record in the gift queues: its kind and the other player's cloud user id.</summary>
public class GiftRewardData
{
    public string type = "";
    public string ftuid = "";
}
