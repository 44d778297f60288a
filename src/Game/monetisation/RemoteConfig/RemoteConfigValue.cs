namespace Tavrin.Monetisation;

/// <summary>One authored default of a section: the full key and its text.</summary>
public class RemoteConfigValue
{
    public string itemKey = "";
    public string itemValue = "";
}
