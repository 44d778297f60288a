using Tavrin.Platform;

namespace Tavrin.Core;

/// <summary>The live top bar, if the scene has one; it registers itself.</summary>
public static class WalletView
{
    static readonly HostLocal<IWalletView?> currentPerHost = new(() => default);
    static ref IWalletView? current => ref currentPerHost.Value;

    public static IWalletView? Current => current is Component c && !c.IsAlive() ? null : current;

    public static void Claim(IWalletView view) => current = view;

    public static void Release(IWalletView view)
    {
        if (ReferenceEquals(current, view)) current = null;
    }
}
