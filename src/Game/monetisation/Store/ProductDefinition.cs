namespace Tavrin.Monetisation;

/// <summary>A consumable product registered with the store: the game's id and the store's own id.</summary>
public sealed record ProductDefinition(string Id, string StoreSpecificId, string Title = "");
