using System.Text.Json.Nodes;

namespace Tavrin.Platform.Online.Embedded;

/// <summary>Who asks: a signed-in cloud user, nobody, or the backend itself (the relay).</summary>
public sealed record Principal(string? Uid, bool IsAdmin)
{
    public static readonly Principal Nobody = new(null, false);
    public static readonly Principal Admin = new(null, true);
    public static Principal User(string uid) => new(uid, false);
    public bool IsSignedIn => IsAdmin || !string.IsNullOrEmpty(Uid);
    public override string ToString() => IsAdmin ? "admin" : Uid ?? "nobody";
}
