namespace Tavrin.Platform.Online;

/// <summary>Short links, and the links that opened the application.</summary>
public interface IShortLinks
{
    Task<ShortLinkResult> CreateShortLinkAsync(LinkDescription description, CancellationToken ct = default);
    /// <summary>Resolves a short link back to its deep link; NotFound for an unknown one.</summary>
    Task<string> ResolveAsync(string shortUrl, CancellationToken ct = default);
    /// <summary>Raised (on any thread) with the deep link of a link that opened the application.</summary>
    event Action<string>? LinkOpened;
    /// <summary>Tells the service that the application was opened by a link (the desktop's command line).</summary>
    void ReportOpenedLink(string url);
}
