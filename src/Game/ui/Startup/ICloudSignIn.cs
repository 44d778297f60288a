using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>What the gate needs of the cloud sign-in, once the online services exist.</summary>
public interface ICloudSignIn
{
    /// <summary>The cloud service finished starting.</summary>
    bool HasInitialized { get; }
    /// <summary>A cloud user is signed in.</summary>
    bool HasCloudUser { get; }
    /// <summary>Signs out of every service and clears the saved login types.</summary>
    void SignOutLightWeight();
    /// <summary>Records the provider map of the signed-in social-network or OS game-services user (not awaited).</summary>
    void RefreshProviderMap();
}
