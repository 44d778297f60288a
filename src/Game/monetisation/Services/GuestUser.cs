namespace Tavrin.Monetisation;

/// <summary>Nobody signed in.</summary>
public sealed class GuestUser : ICurrentUser
{
    public string? UserId => null;
}
