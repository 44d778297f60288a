namespace Tavrin.Platform.Online;

/// <summary>What the last fetch left behind.</summary>
public sealed record FetchInfo(FetchStatus Status, FetchFailureReason Reason, DateTime ThrottledEndTime, DateTime FetchTime);
