/*
 * Maps a credential kind to its provider id; any kind except SocialNetwork gives GameServices.
 */
namespace Tavrin.Platform.Online;

public static class ProviderIds
{
    public const string SocialNetwork = "facebook.com";
    public const string GameServices = "gameservices";

    public static string Of(CredentialKind kind) => kind == CredentialKind.SocialNetwork ? SocialNetwork : GameServices;
}
