/*
 * Forwards the gate's sign-in queries and actions to the static OnlineSeams and
 * LoginSystemManager, and keeps no state of its own.
 */
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>The gate's view of the online services of the run.</summary>
public sealed class OnlineCloudSignIn : ICloudSignIn
{
    public static ICloudSignIn? IfInstalled() => Online.OnlineSeams.IsInstalled ? new OnlineCloudSignIn() : null;

    /// <summary>
    /// Read afresh on each call; while there is no Auth, this and HasCloudUser are false.
    /// </summary>
    public bool HasInitialized => Online.OnlineSeams.Auth?.HasInitialized ?? false;
    public bool HasCloudUser => Online.OnlineSeams.Auth?.HasUserInfo ?? false;
    public void SignOutLightWeight() => Online.LoginSystemManager.SignOutLightWeight();
    public void RefreshProviderMap() => Online.LoginSystemManager.RefreshProviderMap();
}
