using System.Globalization;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Online;

/// <summary>
/// Who the player is to the cloud: sign-in through the social network or the OS game services, or a guest;
/// after a cloud sign-in, which progress copy wins. The device's progress is never replaced by anything but
/// a cloud document read whole, and a cloud document is never overwritten after a read that failed.
/// </summary>
public class LoginSystemManager : Component
{
    public const string MainMenuScene = "MainMenu";
    public const string StoryScene = "Story";
    public const string SignInScene = "GameLogo";
    /// <summary>How long the sign-out waits for the last upload before it signs out anyway.</summary>
    static readonly HostLocal<TimeSpan> SignOutUploadWaitPerHost = new(() => TimeSpan.FromSeconds(10));
    public static ref TimeSpan SignOutUploadWait => ref SignOutUploadWaitPerHost.Value;

    /// <summary>Set in the scene: the cover shown while a sign-in runs.</summary>
    public GameObject? LoadingScreen;
    [RuntimeOnly] public ISignInScene? gameLogo;

    /// <summary>Starts the periodic upload once the copies are settled (the upload timer puts itself here).</summary>
    static readonly HostLocal<Action?> StartRemoteTimeCheckerPerHost = new(() => default);
    public static ref Action? StartRemoteTimeChecker => ref StartRemoteTimeCheckerPerHost.Value;

    /// <summary>A sign-in flow of the scene, for callers that have none at hand.</summary>
    public static LoginSystemManager? Any() => GameObject.FindObjectOfType<LoginSystemManager>(true);

    protected internal override void Awake()
    {
        gameLogo = GameObject.FindObjectsOfType<Component>(true).OfType<ISignInScene>().FirstOrDefault();
        LoadingScreen?.SetActive(false);
    }

    void Cover(bool on) { if (LoadingScreen.IsAlive()) LoadingScreen!.SetActive(on); }

    // ----- the login menu's three buttons -----

    public void FacebookButtonAction() => SignInWithFacebook(ok =>
    {
        if (ok) OnRemoteDataSelected();
        else Cover(false);
    });

    public void GameServicesOfOSButtonAction() => SignInWithGameServicesOfOS(ok =>
    {
        if (ok) { CheckAndSaveProviders(); OnRemoteDataSelected(); }
        else { Cover(false); GuestSignIn(); }
    });

    public void GuestSignIn()
    {
        Log.Info("LoginSystemManager: Logging in as a guest!");
        SaveManager.SetLoginType(new List<string> { LoginTypes.Guest });
        gameLogo?.StartSceneChange();
    }

    // ----- sign-in -----

    public void SignInWithFacebook(Action<bool> onDeviceIdRetrieved)
    {
        var social = OnlineSeams.Social;
        var auth = OnlineSeams.Auth;
        if (social == null || auth == null) { onDeviceIdRetrieved(false); return; }
        Cover(true);
        social.Login(loggedIn =>
        {
            var token = social.AccessToken;
            if (!loggedIn || string.IsNullOrEmpty(token)) { Log.Info("LoginSystemManager: The social network login did not complete"); onDeviceIdRetrieved(false); return; }
            void Done(bool ok)
            {
                if (ok && SaveManager.HasStorageService() && social.UserId is { } id) SaveManager.GetStorageService().SetFacebookMap(id);
                if (!ok) { onDeviceIdRetrieved(false); return; }
                AfterFirebaseAuthenticate(onDeviceIdRetrieved);
            }
            if (auth.HasUserInfo) auth.Link(CredentialKind.SocialNetwork, token, Done);
            else auth.SignIn(CredentialKind.SocialNetwork, token, Done);
        });
    }

    public void SignInWithGameServicesOfOS(Action<bool> onDeviceIdRetrieved)
    {
        var games = OnlineSeams.GameServices;
        var auth = OnlineSeams.Auth;
        if (games == null || auth == null) { onDeviceIdRetrieved(false); return; }
        Cover(true);
        games.SignIn(code =>
        {
            bool ok = code != null && games.IsAuthenticated;
            Log.Info("LoginSystemManager = GameServicesOfOS sign in completed with result: " + (ok ? "True" : "False"));
            if (!ok) { onDeviceIdRetrieved(false); return; }
            auth.SignIn(CredentialKind.GameServices, code!, signedIn =>
            {
                if (signedIn && SaveManager.HasStorageService() && games.PlayerId is { } id) SaveManager.GetStorageService().SetGameServicesOfOSMap(id);
                if (!signedIn) { onDeviceIdRetrieved(false); return; }
                AfterFirebaseAuthenticate(onDeviceIdRetrieved);
            });
        });
    }

    /// <summary>
    /// After a cloud sign-in: no cloud document yet keeps the device's progress and goes on by itself; a
    /// document answers true (the caller decides between the copies); a read that failed signs out again and
    /// answers false, so nothing is decided on what could not be read.
    /// </summary>
    public void AfterFirebaseAuthenticate(Action<bool> onDeviceIdRetrieved)
    {
        if (!SaveManager.HasStorageService()) { onDeviceIdRetrieved(false); return; }
        TavrinFirebaseDynamicLinks.CreateInviteLink();
        CheckAndSaveProviders();
        if (SaveManager.GetStorageService() is not FirebaseStorageService storage) { onDeviceIdRetrieved(false); return; }
        storage.RetrieveDeviceID((read, deviceId) =>
        {
            switch (read)
            {
                case CloudRead.Missing:
                    Log.Info("LoginSystemManager: Skipping Remote Diff Selection (No device ID found)");
                    OnLocalDataSelected();
                    CommonVariables.FirstLogin = true;
                    SceneManager.LoadScene(SaveManager.GetExperiencePoints() >= 2 ? MainMenuScene : StoryScene);
                    break;
                case CloudRead.Found:
                    Log.Info("LoginSystemManager: Device ID found, continue!");
                    Cover(false);
                    SaveManager.SetTutorialButtonIndexForAll(0);
                    SaveManager.SetTutorialDone(true);
                    SaveManager.SetFirstOpen(true);
                    onDeviceIdRetrieved(true);
                    break;
                default:
                    Log.Error("LoginSystemManager: The cloud progress could not be read; signed out again and nothing was changed");
                    SignOutLightWeight();
                    Cover(false);
                    onDeviceIdRetrieved(false);
                    break;
            }
        });
    }

    /// <summary>Removes the social network from the cloud user; nothing happens unless the social network is logged in.</summary>
    public void UnlinkWithFacebook(Action<bool> onFacebookUnlinked)
    {
        var social = OnlineSeams.Social;
        if (social is not { HasLoggedIn: true } || OnlineSeams.Auth is not { } auth) return;
        auth.Unlink(ProviderIds.SocialNetwork, onFacebookUnlinked);
    }

    // ----- the two copies -----

    /// <summary>Keeps the device's progress: it goes up as the cloud document, and the periodic upload starts.</summary>
    public void OnLocalDataSelected() => KeepLocal();

    public static void KeepLocal()
    {
        RemoteDiffResolver.SetSynchroned(true);
        SaveManager.UploadUserData();
        StartTimer();
    }

    static void StartTimer()
    {
        if (StartRemoteTimeChecker != null) StartRemoteTimeChecker();
        else Log.Info("LoginSystemManager: No upload timer in this run; uploads happen at sign-out and after purchases");
    }

    /// <summary>
    /// Takes the cloud progress: only a document read whole replaces the device's progress; with none in the
    /// cloud the device's goes up; a failed read changes nothing on either side.
    /// </summary>
    public void OnRemoteDataSelected()
    {
        Cover(true);
        if (!SaveManager.HasStorageService() || SaveManager.GetStorageService() is not FirebaseStorageService storage)
        {
            Log.Error("LoginSystemManager: Does not have storage service yet!");
            SceneManager.LoadScene(MainMenuScene);
            return;
        }
        storage.RetrieveUserData((read, doc) =>
        {
            switch (read)
            {
                case CloudRead.Found:
                    var profile = doc!.HasProfileInfo() ? doc.GetProfileInfo() : null;
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "Storage Data Override: {0}, {1}", profile?.TotalEarnedCoins ?? 0, profile?.TotalOrderedItems ?? 0));
                    SaveManager.OverrideUserData(doc);
                    Log.Info("LoginSystemManager: Retrieve from remote has succeeded.");
                    break;
                case CloudRead.Missing:
                    Log.Info("LoginSystemManager: User data is missing or failed!");
                    break;
                default:
                    Log.Error("LoginSystemManager: The cloud progress could not be read; the device keeps its own and nothing is uploaded");
                    SceneManager.LoadScene(MainMenuScene);
                    return;
            }
            RemoteDiffResolver.SetSynchroned(true);
            SaveManager.UploadUserData();
            StartTimer();
            SceneManager.LoadScene(MainMenuScene);
        });
    }

    // ----- sign-out -----

    /// <summary>Uploads (when this run has settled the copies, and waits for it), signs out everywhere, wipes the device's progress and starts over.</summary>
    public void SignOut()
    {
        Cover(true);
        var upload = RemoteDiffResolver.HasUserDataSynchroned() && SaveManager.HasSignedIn() && SaveManager.HasStorageService()
                     && SaveManager.GetStorageService() is FirebaseStorageService storage
            ? storage.UploadUserDataAsync(SaveManager.BuildUserData(storage))
            : Task.CompletedTask;
        upload.WaitAsync(SignOutUploadWait).ContinueWith(t => MainThread.Post(() =>
        {
            if (!t.IsCompletedSuccessfully) Log.Warning("LoginSystemManager: The last upload did not complete before signing out");
            SignOutLightWeight();
            SaveManager.RemoveUserProgress();
            SceneManager.LoadScene(SignInScene);
        }), TaskScheduler.Default);
    }

    /// <summary>Signs out of every service and forgets the login types; the friends are fetched again after the next sign-in.</summary>
    public static void SignOutLightWeight()
    {
        OnlineSeams.Auth?.SignOut();
        OnlineSeams.Social?.SignOut();
        OnlineSeams.GameServices?.SignOut();
        FriendListManager.CheckedBefore = false;
        RemoteDiffResolver.SetSynchroned(false);
        SaveManager.SetLoginType(null);
    }

    /// <summary>The login types of the signed-in cloud user, one per provider in the user's order.</summary>
    public static void CheckAndSaveProviders()
    {
        if (OnlineSeams.Auth is not { HasUserInfo: true } auth) return;
        var types = auth.ProviderIds.Select(p => p == ProviderIds.SocialNetwork ? LoginTypes.Facebook : LoginTypes.GameServicesOfOS).ToList();
        SaveManager.SetLoginType(types);
    }

    /// <summary>The provider maps of who is signed in on the social network and the game services (not awaited).</summary>
    public static void RefreshProviderMap()
    {
        if (!SaveManager.HasStorageService()) return;
        var storage = SaveManager.GetStorageService();
        if (OnlineSeams.Social is { HasLoggedIn: true, UserId: { } sid }) storage.SetFacebookMap(sid);
        if (OnlineSeams.GameServices is { IsAuthenticated: true, PlayerId: { } gid }) storage.SetGameServicesOfOSMap(gid);
    }

    /// <summary>Reads the own cloud summary and opens the device-or-cloud choice: keep the device's (then the main menu) or take the cloud's.</summary>
    public void OpenRemoteDiff()
    {
        if (!SaveManager.HasStorageService()) { Cover(false); return; }
        var storage = SaveManager.GetStorageService();
        storage.RetrieveSummary(storage.GetUserID(), sum =>
        {
            Cover(false);
            RemoteDiffMenu.Show(sum, () => { OnLocalDataSelected(); SceneManager.LoadScene(MainMenuScene); }, OnRemoteDataSelected);
        });
    }
}
