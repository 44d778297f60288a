namespace Tavrin.Monetisation;

/// <summary>What the local store does wrong on purpose: nothing, refuse to start, decline payments, cancel, or leave payments pending.</summary>
public enum StoreFault { None, InitFail, Fail, Cancel, Pending }
