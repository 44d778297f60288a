using Tavrin.Monetisation;
using Tavrin.Platform.Online;

namespace Tavrin.Online;

/// <summary>The cloud user signed in now (null for a guest), read at each ask.</summary>
public sealed class CloudCurrentUser : ICurrentUser
{
    readonly IAuthService auth;

    public CloudCurrentUser(IAuthService auth) => this.auth = auth;

    public string? UserId => auth.CurrentUser?.UserId;
}
