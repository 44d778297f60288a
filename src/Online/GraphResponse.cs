namespace Tavrin.Platform.Online;

/// <summary>A graph answer: raw JSON text, a picture (PNG) or an error text.</summary>
public sealed record GraphResponse(string? RawText, byte[]? Picture, string? Error);
