/*
 * Pairs a URL with warnings; record equality uses the list's own Equals.
 */
namespace Tavrin.Platform.Online;

public sealed record ShortLinkResult(string Url, IReadOnlyList<string> Warnings);
