namespace Tavrin.Core;

/// <summary>The counters on show, as code below the top bar sees them after it changed the saved money directly.</summary>
public interface IWalletView
{
    void UpdateMoney(MoneyType moneyType);
    void SetTopMenuData();
    /// <summary>Money a purchase credited to the save: booked as earned and counted up on the bar.</summary>
    void MoneyGranted(MoneyType moneyType, int amount);
}
