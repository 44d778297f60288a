namespace Tavrin.Monetisation;

/// <summary>The signed-in cloud user, as the ad network is told it; null for a guest.</summary>
public interface ICurrentUser
{
    string? UserId { get; }
}
