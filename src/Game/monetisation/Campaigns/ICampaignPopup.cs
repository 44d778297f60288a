using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;

namespace Tavrin.Monetisation;

/// <summary>The campaign popup as the campaign manager drives it.</summary>
public interface ICampaignPopup
{
    List<ProductCampaignData> ActiveProductCampaigns { get; set; }
    void ShowCampaignPopUp();
}
