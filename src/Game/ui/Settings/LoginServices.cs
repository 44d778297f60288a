using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>
/// Where the settings popup finds the sign-in flow: one put here (tests), else the scene's own over the online
/// services of the run; without online services every player is a guest.
/// </summary>
public static class LoginServices
{

    static readonly Platform.HostLocal<ILoginSystem?> LoginPerHost = new(() => default);
    public static ILoginSystem? Login { get => LoginPerHost.Value; set => LoginPerHost.Value = value; }

    public static ILoginSystem? Find()
    {
        if (Login != null) return Login;
        if (!Online.OnlineSeams.IsInstalled) return null;
        var flow = Online.LoginSystemManager.Any();
        return flow == null ? null : new OnlineLoginSystem(flow);
    }
}
