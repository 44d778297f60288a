using Tavrin.Services;
namespace Tavrin.UI;

/// <summary>Opens the shop on its tab (the main menu's Shop button, the top bar's coin and diamond counters).</summary>
public class IAPMenuWindowButton : ButtonType
{
    public IAPMenuType menuType;

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        IAPMenuManager.Instance?.DisplayIAPWindow(menuType);
    }
}
