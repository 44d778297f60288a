namespace Tavrin.Platform.Online;

/// <summary>What a short link leads to: the deep link and its campaign, store and preview parameters.</summary>
public sealed class LinkDescription
{
    public string Link { get; set; } = "";
    public Dictionary<string, string> Parameters { get; set; } = new();
}
