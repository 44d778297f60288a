namespace Tavrin.Platform.Online;

/// <summary>A local social-network account this device can log in as: its id and the secret that proves it.</summary>
public sealed record SocialAccount(string Id, string Name, int AvatarIndex, string Secret)
{
    public override string ToString() => $"SocialAccount({Id}, {Name})";
}
