namespace Tavrin.Online;

/// <summary>The saved login types ("LoginType"): saved data, so the texts never change.</summary>
public static class LoginTypes
{
    /// <summary>Signed in through the social network (the game's own stand-in).</summary>
    public const string Facebook = "Facebook";
    public const string GameServicesOfOS = "GameServicesOfOS";
    public const string Guest = "Guest";
}
