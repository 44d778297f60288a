namespace Tavrin.Platform.Online;

/// <summary>Why an online request failed.</summary>
public enum OnlineError
{
    Unknown,
    /// <summary>No answer in time, or the service could not be reached.</summary>
    Unavailable,
    NotSignedIn,
    PermissionDenied,
    InvalidArgument,
    /// <summary>A body, path or answer over its size limit.</summary>
    TooLarge,
    NotFound,
    InvalidCredential,
    /// <summary>The credential is already linked to another cloud user.</summary>
    CredentialInUse,
    /// <summary>The answer was not of the expected form.</summary>
    MalformedResponse,
    Throttled,
}
