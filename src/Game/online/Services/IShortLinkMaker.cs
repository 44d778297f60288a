using Tavrin.Platform.Online;

namespace Tavrin.Online;

/// <summary>Makes short invitation links; the answer (a URL, or null with the failure logged) comes on the main thread.</summary>
public interface IShortLinkMaker
{
    void Create(LinkDescription description, Action<string?> done);
}
