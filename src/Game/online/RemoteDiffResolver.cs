using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Online;

/// <summary>
/// The main menu's comparison of this device with the one that wrote the cloud document last: at the first
/// main-menu visit of a run, and whenever the game comes back after more than 900 s away. Another device lets
/// the player choose between the two copies; until then nothing is uploaded.
/// </summary>
public class RemoteDiffResolver : Component
{
    public const double FocusAwaySeconds = 900;
    static readonly HostLocal<bool> checkedBeforePerHost = new(() => default);
    static ref bool checkedBefore => ref checkedBeforePerHost.Value;
    static readonly HostLocal<DateTime> previousDatePerHost = new(() => DateTime.MinValue);
    static ref DateTime previousDate => ref previousDatePerHost.Value;

    [RuntimeOnly] public LoginSystemManager? loginSystenManager;

    internal static void ResetRun()
    {
        CloudSync.Reconciled = false;
        checkedBefore = false;
        previousDate = DateTime.MinValue;
    }

    // The flag lives with the cloud save, which the timed and sign-out uploads read.
    public static bool HasUserDataSynchroned() => CloudSync.Reconciled;
    internal static void SetSynchroned(bool value) => CloudSync.Reconciled = value;
    public static bool CheckedBefore => checkedBefore;

    protected internal override void Start()
    {
        loginSystenManager = GetComponent<LoginSystemManager>();
        if (loginSystenManager == null) Log.Error("FacebookLoginSystem class is missing!");
        if (!checkedBefore && SceneManager.ActiveScene.Name.Contains("MainMenu")) CheckRemoteDiff();
    }

    protected internal override void OnFocus(bool hasFocus)
    {
        if (!hasFocus) { previousDate = OnlineSeams.Now(); return; }
        // Only a real absence counts: a first focus at start has no time away.
        if (previousDate == DateTime.MinValue) return;
        var away = (OnlineSeams.Now() - previousDate).TotalSeconds;
        if (away <= FocusAwaySeconds) return;
        Log.Info("RemoteDiffResolver - Checking Remote Diff after on focus. " + away.ToString(System.Globalization.CultureInfo.InvariantCulture));
        CheckRemoteDiff();
    }

    protected internal override void OnPause(bool paused)
    {
        if (!paused) return;
        Log.Info("RemoteDiffResolver - Paused");
        previousDate = OnlineSeams.Now();
    }

    public void CheckRemoteDiff()
    {
        CloudSync.Reconciled = false;
        Log.Info("RemoteDiffResolver - userDataSynchroned: " + CloudSync.Reconciled);
        if (OnlineSeams.NoCloudUser || !SaveManager.HasSignedIn())
        {
            Log.Info("RemoteDiffResolver - Could not resolve diff with remote. (No authenticated user.)");
            return;
        }
        if (!SaveManager.HasStorageService() || SaveManager.GetStorageService() is not FirebaseStorageService storage)
        {
            Log.Error("RemoteDiffResolver - Does not have storage service yet!");
            return;
        }
        storage.RetrieveDeviceID((read, deviceId) =>
        {
            if (read == CloudRead.Failed)
            {
                // Nothing is known of the cloud copy: nothing is uploaded, and the next visit or return asks again.
                Log.Warning("RemoteDiffResolver - The cloud device id could not be read; the comparison waits");
                return;
            }
            var local = SaveManager.GetDeviceID();
            Log.Info("RemoteDiffResolver - Before Upload - Has DeviceID: " + (deviceId ?? ""));
            Log.Info("RemoteDiffResolver - Before Upload - Device IDs are equal: " + (deviceId == local));
            checkedBefore = true;
            if (read == CloudRead.Missing)
            {
                LoginSystemManager.KeepLocal();
                CommonVariables.FirstLogin = true;
            }
            else if (deviceId == local) LoginSystemManager.KeepLocal();
            else
            {
                AnalyticsBroadcaster.LogCustomEvent("Device_Changed", "To_Android", 1);
                var login = loginSystenManager.IsAlive() ? loginSystenManager : null;
                storage.RetrieveSummary(storage.GetUserID(), sum => RemoteDiffMenu.Show(sum,
                    () => { LoginSystemManager.KeepLocal(); SceneManager.LoadScene(LoginSystemManager.MainMenuScene); },
                    () => (login ?? LoginSystemManager.Any())?.OnRemoteDataSelected()));
            }
        });
    }
}
