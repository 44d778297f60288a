using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>What the settings popup needs of the sign-in flow, once the online services exist.</summary>
public interface ILoginSystem
{
    /// <summary>The signed-in cloud user's id; null for a guest.</summary>
    string? CloudUserId { get; }
    /// <summary>The flow's loading cover, hidden again after a failed sign-in.</summary>
    GameObject? LoadingScreen { get; }
    void SignInWithFacebook(Action<bool> result);
    void SignInWithGameServicesOfOS(Action<bool> result);
    /// <summary>Uploads, signs out of every service, wipes local progress and reloads the start.</summary>
    void SignOut();
    /// <summary>After a sign-in whose account has cloud progress: the choice between the device's and the cloud's.</summary>
    void OpenRemoteDiff() { }
}
