namespace Tavrin.Monetisation;

/// <summary>A special offer of the live-operations service, as it reports one.</summary>
public sealed class LiveOpsOffer
{
    public string Id = "";
    /// <summary>A store id (catalogue prefix, a dot, the product name), a map id, or a money type name.</summary>
    public string Product = "";
    public bool IsActivated;
    public float? CountFactor;
    public float? PriceFactor;
    /// <summary>Both in UTC.</summary>
    public DateTime ActivatedAt;
    public DateTime FinishedAt;
    public string Payload = "";

    public bool HasCountFactor => CountFactor.HasValue;
    public bool HasPriceFactor => PriceFactor.HasValue;
}
