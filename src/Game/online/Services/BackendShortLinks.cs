/*
 * Turns a link description into a short URL through the backend's link service, using OnMain.Run
 * so that the URL, or null after a logged exception, reaches the caller on the main thread.
 */
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Online;

/// <summary>Short links over the backend's link service.</summary>
public sealed class BackendShortLinks : IShortLinkMaker
{
    readonly IShortLinks links;

    public BackendShortLinks(IShortLinks links) => this.links = links;

    public void Create(LinkDescription description, Action<string?> done) =>
        OnMain.Run<string?>(async () =>
        {
            var r = await links.CreateShortLinkAsync(description).ConfigureAwait(false);
            // Warnings are only logged; the URL is returned all the same.
            if (r.Warnings.Count > 0) Log.Warning("TavrinFirebaseDynamicLinks: Warnings:\n" + string.Join("\n", r.Warnings.Select(w => "  " + w)));
            Log.Info($"TavrinFirebaseDynamicLinks: Generated short link {r.Url}");
            return r.Url;
        }, done, null, "TavrinFirebaseDynamicLinks: Short link creation failed");
}
