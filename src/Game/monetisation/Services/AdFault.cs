namespace Tavrin.Monetisation;

/// <summary>What the local ad networks do wrong on purpose: nothing, have no ad, fail to show, or close a video early.</summary>
public enum AdFault { None, Unavailable, Fail, Abort }
