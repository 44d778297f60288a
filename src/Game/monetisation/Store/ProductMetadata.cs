namespace Tavrin.Monetisation;

/// <summary>A product's price as the store shows it in the player's region.</summary>
public sealed record ProductMetadata(string localizedPriceString, decimal localizedPrice, string isoCurrencyCode);
