using Tavrin.Platform;

namespace Tavrin.Core;

/// <summary>The live top bar, if the scene has one; it registers itself.</summary>
public static class WalletView
{
    static IWalletView? current;

    static WalletView() => Engine.AddResetHook(() => current = null);

    public static IWalletView? Current => current is Component c && !c.IsAlive() ? null : current;

    public static void Claim(IWalletView view) => current = view;

    public static void Release(IWalletView view)
    {
        if (ReferenceEquals(current, view)) current = null;
    }
}
