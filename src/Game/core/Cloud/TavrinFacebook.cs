using System.Text.Json;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;
using Tavrin.Platform.Online;

namespace Tavrin.Core;

/// <summary>
/// The player's identity on the social network: starts it, logs in with the read permissions, answers the
/// login, the user id and the access token, signs out, and after a login keeps the profile picture in
/// "userPic.png" in the user data folder and the name in the save store. Answers arrive on the main thread;
/// an answer that is not a picture or a name changes nothing.
/// </summary>
public class TavrinFacebook : Component
{
    public const string PictureFileName = "userPic.png";
    public static readonly string[] ReadPermissions = { "public_profile", "email", "user_friends" };
    /// <summary>A picture bigger than this is no profile picture.</summary>
    public const int MaxPictureBytes = 2 << 20;
    public const int MaxNameLength = 100;

    public static string PicturePath => Path.Combine(UserData.Root, PictureFileName);

    static ISocialNetwork Social => OnlineServices.Backend.Social;

    protected internal override void Awake()
    {
        var social = Social;
        if (social.IsInitialized) return;
        social.InitAsync().ContinueWith(_ => MainThread.Post(InitCallback), TaskScheduler.Default);
    }

    static void InitCallback()
    {
        var social = Social;
        if (!social.IsInitialized)
        {
            Log.Error("TavrinFacebook: Failed to Initialize the Facebook SDK");
            return;
        }
        // The local stand-in keeps no app events, so the activation is not reported anywhere.
        Log.Info("TavrinFacebook: Facebook SDK is initialized");
        if (social.IsLoggedIn) Log.Info("TavrinFacebook: Facebook SDK is logged in automatically.");
    }

    public bool HasLoggedIn() => Social.IsLoggedIn;

    public void Login(Action<SocialLoginResult> onResult)
    {
        Social.LoginAsync(ReadPermissions).ContinueWith(t => MainThread.Post(() =>
        {
            var result = t.IsCompletedSuccessfully ? t.Result
                : new SocialLoginResult(t.IsCanceled ? null : t.Exception?.GetBaseException().Message ?? "login failed", t.IsCanceled, null);
            HandleResult(result, onResult);
        }), TaskScheduler.Default);
    }

    void HandleResult(SocialLoginResult result, Action<SocialLoginResult> onResult)
    {
        if (result.Error == null)
        {
            if (result.Cancelled) Log.Info("TavrinFacebook: Facebook Login Cancelled");
            else Log.Info("TavrinFacebook: A login result arrived");
        }
        else Log.Error("TavrinFacebook: Facebook Login Error: " + result.Error);
        onResult(result);
        if (HasLoggedIn()) GetUserFacebookDatas();
    }

    public string GetFacebookid() => Social.IsLoggedIn ? Social.CurrentToken?.UserId ?? "" : "";

    public string GetFacebookAcessToken() => Social.IsLoggedIn ? Social.CurrentToken?.TokenString ?? "" : "";

    /// <summary>Logs out and deletes the kept picture; a picture that cannot be deleted is raised to the caller.</summary>
    public void SignOut()
    {
        if (!HasLoggedIn()) return;
        Social.LogOut();
        Log.Info("TavrinFacebook: TavrinFacebook - Signed out!");
        if (!File.Exists(PicturePath)) return;
        try { File.Delete(PicturePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException("Facebook User Picture Not Found! or Process Not Completed", e);
        }
    }

    /// <summary>Keeps the profile picture (once: an existing file is not asked for again) and the name.</summary>
    public void GetUserFacebookDatas()
    {
        var social = Social;
        if (social.IsInitialized && !File.Exists(PicturePath))
            social.GraphGetAsync("/me/picture?width=256").ContinueWith(t => MainThread.Post(() => KeepPicture(t)), TaskScheduler.Default);
        social.GraphGetAsync("/me").ContinueWith(t => MainThread.Post(() => KeepName(t)), TaskScheduler.Default);
    }

    static void KeepPicture(Task<GraphResponse> answer)
    {
        var png = answer.IsCompletedSuccessfully ? answer.Result.Picture : null;
        if (png == null) return;
        if (png.Length > MaxPictureBytes || png.Length < 8 || png[0] != 0x89 || png[1] != (byte)'P' || png[2] != (byte)'N' || png[3] != (byte)'G')
        {
            Log.Warning("TavrinFacebook: The profile picture answer is not a PNG picture of a sensible size; nothing kept");
            return;
        }
        if (File.Exists(PicturePath)) return;
        var temp = PicturePath + ".part";
        try
        {
            File.WriteAllBytes(temp, png);
            File.Move(temp, PicturePath, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"TavrinFacebook: Cannot keep the profile picture: {e.Message}");
            try { File.Delete(temp); } catch (IOException) { }
        }
    }

    static void KeepName(Task<GraphResponse> answer)
    {
        var raw = answer.IsCompletedSuccessfully ? answer.Result.RawText : null;
        if (raw == null) return;
        try
        {
            using var json = JsonDocument.Parse(raw);
            if (json.RootElement.ValueKind == JsonValueKind.Object && json.RootElement.TryGetProperty("name", out var name)
                && name.ValueKind == JsonValueKind.String && name.GetString() is { Length: > 0 and <= MaxNameLength } text)
                SaveManager.SaveUserName(text);
            else Log.Warning("TavrinFacebook: The \"/me\" answer has no usable name; the saved name stays");
        }
        catch (JsonException)
        {
            Log.Warning("TavrinFacebook: The \"/me\" answer is not JSON; the saved name stays");
        }
    }
}
