using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tavrin.Platform.Online.Embedded;

/// <summary>Lifetimes and limits of the backend.</summary>
public sealed class BackendOptions
{
    public TimeSpan IdTokenLifetime { get; set; } = TimeSpan.FromHours(1);
    public TimeSpan RefreshTokenLifetime { get; set; } = TimeSpan.FromDays(30);
    public TimeSpan SocialTokenLifetime { get; set; } = TimeSpan.FromHours(1);
    public TimeSpan AuthCodeLifetime { get; set; } = TimeSpan.FromMinutes(5);
    /// <summary>The start of short links ("{base}/{code}").</summary>
    public string ShortLinkBase { get; set; } = "tavrin://l";
    public int MaxQueryLimit { get; set; } = 1000;
    /// <summary>New guest accounts one address may make in a day (the server knows the address; the game does not).</summary>
    public int GuestSignUpsPerDay { get; set; } = 20;
    public Func<DateTimeOffset> Clock { get; set; } = () => DateTimeOffset.UtcNow;
}
