using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Monetisation;

/// <summary>Starts the live-operations service with the store of the running platform.</summary>
public class GameOfWhalesInitializer : Component
{
    protected internal override void Awake()
    {
        var sdk = LiveOpsServices.Sdk;
        sdk.Initialize(sdk.CurrentStore);
    }
}
