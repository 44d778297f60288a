namespace Tavrin.Monetisation;

/// <summary>The game's answer to a completed purchase: Complete consumes it; Pending keeps it for the next start.</summary>
public enum PurchaseProcessingResult { Complete, Pending }
