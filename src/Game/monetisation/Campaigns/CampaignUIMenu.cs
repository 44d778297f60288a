namespace Tavrin.Monetisation;

/// <summary>Which campaign popup layout shows a campaign.</summary>
public enum CampaignUIMenu { Campaign = 0, OneProduct = 1, Bundle = 2, InGameProduct = 3 }
