namespace Tavrin.Monetisation;

/// <summary>How a full-screen ad card ended: watched to the end and closed, closed before the end, or never shown.</summary>
public enum AdCardOutcome { Finished, ClosedEarly, Failed }
