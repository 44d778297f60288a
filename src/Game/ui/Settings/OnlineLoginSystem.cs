/*
 * Adapts the scene's LoginSystemManager to ILoginSystem by passing calls on; only the user id is
 * worked out here.
 */
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>The settings' view of the scene's sign-in flow.</summary>
public sealed class OnlineLoginSystem : ILoginSystem
{
    readonly Online.LoginSystemManager flow;

    public OnlineLoginSystem(Online.LoginSystemManager flow) => this.flow = flow;

    /// <summary>
    /// Needs both the auth service's user info and the saved signed-in flag; if either is missing
    /// the result is null, and SettingsMenu shows the sign-in buttons.
    /// </summary>
    public string? CloudUserId => Online.OnlineSeams.Auth is { HasUserInfo: true } a && Core.SaveManager.HasSignedIn() ? a.UserId : null;
    public GameObject? LoadingScreen => flow.LoadingScreen;
    public void SignInWithFacebook(Action<bool> result) => flow.SignInWithFacebook(result);
    public void SignInWithGameServicesOfOS(Action<bool> result) => flow.SignInWithGameServicesOfOS(result);
    public void SignOut() => flow.SignOut();
    public void OpenRemoteDiff() => flow.OpenRemoteDiff();
}
