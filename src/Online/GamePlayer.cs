namespace Tavrin.Platform.Online;

/// <summary>The local OS game-services player of this device: id, name and the secret that proves it.</summary>
public sealed record GamePlayer(string Id, string Name, string Secret)
{
    public override string ToString() => $"GamePlayer({Id}, {Name})";
}
