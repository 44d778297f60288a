using Tavrin.Services;
using Tavrin.Monetisation;

namespace Tavrin.UI;

/// <summary>Asks the store to deliver purchases again that were paid but never finished.</summary>
public class RestorePurchasesButton : ButtonType
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        TavrinPurchaser.RestorePurchases();
    }
}
