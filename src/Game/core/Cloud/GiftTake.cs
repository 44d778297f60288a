namespace Tavrin.Core;

/// <summary>The answer to claiming a received gift in the cloud.</summary>
public enum GiftTake
{
    /// <summary>This claim removed the gift: it pays.</summary>
    Taken,
    /// <summary>The gift was not there any more (claimed on another device): nothing pays.</summary>
    Gone,
    /// <summary>The cloud did not answer: the gift stays and may be claimed again.</summary>
    Failed,
}
