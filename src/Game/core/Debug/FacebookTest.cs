#if DEVELOPER_BUILD
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.Core;

/// <summary>
/// The developer panel's social-network buttons: make a local account, log in (two stages), who am I, scores,
/// the profile picture, share a link, invite, log out. Each writes what it got to the log.
/// </summary>
public class FacebookTest : Component
{
    public const string ShareLinkUrl = "https://tavrin.example/play";
    public Image? profileImage;
    public FacebookManager? facebookManager;

    FacebookManager Manager => facebookManager ??= GetComponent<FacebookManager>() ?? GameObject.AddComponent<FacebookManager>();

    /// <summary>A local account to log in with; the stand-in's login screen picks the first one made.</summary>
    public void CreateAccount(string name, Action<SocialAccount?>? done = null) =>
        OnlineServices.Backend.Social.CreateAccountAsync(name, 0).ContinueWith(t => MainThread.Post(() =>
        {
            Log.Info(t.IsCompletedSuccessfully ? $"FacebookTest: Account {t.Result.Name} made" : "FacebookTest: The account could not be made");
            done?.Invoke(t.IsCompletedSuccessfully ? t.Result : null);
        }), TaskScheduler.Default);

    public void Login(Action<bool>? done = null) =>
        Manager.Login(new[] { "public_profile", "user_friends", "email" }, new[] { "publish_actions" }, ok =>
        {
            if (!ok) Log.Info("User failed to logged-in.");
            else
            {
                ShowProfilePicture();
                Log.Info("User has logged-in.");
            }
            done?.Invoke(ok);
        });

    public void WhoAmI() => Manager.RetrieveUserEntity(u => Log.Info(string.Format("User: {0} - ID: {1}", u?.name, u?.id)));

    public void ListScores() => Manager.RetrieveScores(list =>
    {
        Log.Info("---- SCORES ----");
        foreach (var e in list ?? new List<FBScoreEntity>()) Log.Info(string.Format("Name: {0} - Score: {1}", e.user?.name, e.score));
    });

    public void ShowProfilePicture() => Manager.RetrieveUserEntity(u =>
    {
        if (u == null) return;
        Manager.RetrieveProfilePicture(u.id, FacebookManager.TYPE_SQUARE, 128, 128, png =>
        {
            Log.Info($"FacebookTest: Profile picture of {u.name}: {(png == null ? "none" : png.Length + " bytes")}");
            if (png == null || profileImage == null) return;
            // The painter draws pictures from content files only, so the panel shows a badge with the name.
            profileImage.Sprite = new Sprite
            {
                Name = "ProfilePicture", Width = 128, Height = 128,
                Shape = new SpriteShape { Kind = "circle", Fill = new Color(0.36f, 0.55f, 0.66f), Label = u.name, LabelColor = Color.White },
            };
        });
    });

    public void ShareLink() => Manager.ShareLink(ShareLinkUrl, "Ivarn Link Name", ok => Log.Info("Share Link Success: " + (ok ? "True" : "False")));

    public void Invite() => Manager.Invite("Oyna bunu...", "Arkadaslarini davet et, odulu kazan!", ok => Log.Info("Invite Success: " + (ok ? "True" : "False")));

    public void LogOut() => Manager.LogOut();
}
#endif
