using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Core;

/// <summary>
/// Signing the player out of the cloud: the progress is uploaded first when it is reconciled, and the sign-out
/// waits for that upload's answer (a sign-out right after starting it would leave it without a user); then
/// every service signs out, the login types and the local progress are wiped, and the first scene opens again.
/// </summary>
public static class CloudSignOut
{
    public const string NextScene = "GameLogo";

    /// <summary>
    /// What must end before the progress leaves with the upload, given the sign-out's remaining steps to run once
    /// it has (the gift claims the leaving account left unsettled are settled here); null runs them at once.
    /// </summary>
    static readonly HostLocal<Action<Action>?> BeforeUploadPerHost = new(() => default);
    public static Action<Action>? BeforeUpload { get => BeforeUploadPerHost.Value; set => BeforeUploadPerHost.Value = value; }

    public static void Run(Action? done = null, string? nextScene = NextScene)
    {
        if (BeforeUpload is { } first) first(() => UploadAndWipe(done, nextScene));
        else UploadAndWipe(done, nextScene);
    }

    static void UploadAndWipe(Action? done, string? nextScene)
    {
        SaveManager.TryToUpload(uploaded =>
        {
            if (CloudSync.Reconciled && !uploaded)
                Log.Warning("CloudSignOut: The last upload did not reach the cloud; the cloud copy is the one from the last upload that did");
            TavrinFirebaseAuthentication.GetInstance()?.SignOut();
            try
            {
                var backend = OnlineServices.Backend;
                if (backend.Auth.CurrentUser != null) backend.Auth.SignOut();
                if (backend.Social.IsLoggedIn) backend.Social.LogOut();
                if (backend.GameServices.IsAuthenticated) backend.GameServices.SignOut();
            }
            catch (Exception e) when (e is OnlineException or InvalidOperationException) { Log.Warning($"CloudSignOut: {e.Message}"); }
            try { if (File.Exists(TavrinFacebook.PicturePath)) File.Delete(TavrinFacebook.PicturePath); }
            catch (IOException e) { Log.Warning($"CloudSignOut: The kept profile picture stays: {e.Message}"); }
            SaveManager.SetLoginType(new List<string>());
            CloudSync.Reconciled = false;
            SaveManager.RemoveUserProgress();
            Log.Info("CloudSignOut: Signed out; the local progress is wiped");
            done?.Invoke();
            if (!string.IsNullOrEmpty(nextScene) && SceneManager.SceneExists(nextScene)) SceneManager.LoadScene(nextScene);
        });
    }
}
