namespace Tavrin.Monetisation;

/// <summary>How a fetch of the remote configuration ended.</summary>
public enum RemoteFetchOutcome { Success, Throttled, Error, Pending }
