using Tavrin.Platform;

namespace Tavrin.Core;

/// <summary>The counters on show, as code below the top bar sees them after it changed the saved money directly.</summary>
public interface IWalletView
{
    void UpdateMoney(MoneyType moneyType);
    void SetTopMenuData();
    /// <summary>Money a purchase credited to the save: booked as earned and counted up on the bar.</summary>
    void MoneyGranted(MoneyType moneyType, int amount);
}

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
