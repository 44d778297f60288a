using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;

namespace Tavrin.Monetisation;

/// <summary>The shop's promoted item as the campaign manager drives it.</summary>
public interface IPromotedCampaign
{
    void SetPromotedCampaign(List<ProductCampaignData>? campaigns);
}
