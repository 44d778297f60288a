namespace Tavrin.Platform.Online;

/// <summary>A dialog answer: cancelled, an error text, and the id of what was posted or sent.</summary>
public sealed record DialogResult(bool Cancelled, string? Error, string? Id, string RawText);
