namespace Tavrin.Monetisation;

/// <summary>The authored defaults of a section ("Data/Common/{section}_values").</summary>
public class RemoteConfigInfo
{
    public List<RemoteConfigValue> RemoteValues = new();

    public void Clone(RemoteConfigInfo other) => RemoteValues = new List<RemoteConfigValue>(other.RemoteValues ?? new());
}
