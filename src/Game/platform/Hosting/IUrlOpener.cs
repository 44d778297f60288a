namespace Tavrin.Platform;

/// <summary>Opens an address (a web page, a mail, an app link) with what the system has for it.</summary>
public interface IUrlOpener
{
    /// <summary>Hands the address to the system; false when nothing could take it.</summary>
    bool Open(string url);
}
