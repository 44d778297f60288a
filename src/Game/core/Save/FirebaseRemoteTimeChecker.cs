using System.Globalization;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Core;

/// <summary>
/// The periodic cloud upload: every 600 s of play (scaled time, in fixed steps, so a pause does not count) it
/// tries an upload, and every 60 s it keeps the count under "Remote_Timer_Delta" so the count survives restarts.
/// It removes its object once no cloud user is signed in.
/// </summary>
public class FirebaseRemoteTimeChecker : Component
{
    public const string ObjectName = "RemoteUploadTimeChecker";
    public const float INNER_DURATION_SECONDS = 60f;
    public const float REMOTE_DURATION_SECONDS = 600f;
    /// <summary>The fixed step the counters move by.</summary>
    public const float FixedStep = 0.02f;

    [RuntimeOnly] public float innerTimerSeconds, remoteTimerSeconds;
    [RuntimeOnly] public TavrinFirebaseAuthentication? firebaseAuthentication;
    float pending;

    protected internal override void Start()
    {
        firebaseAuthentication = TavrinFirebaseAuthentication.GetInstance();
        innerTimerSeconds = 0;
        remoteTimerSeconds = SaveManager.GetRemoteTimerDelta();
        Log.Info("FirebaseRemoteTimeChecker - Start - RemoteTimer : " + remoteTimerSeconds.ToString(CultureInfo.InvariantCulture));
    }

    protected internal override void Update()
    {
        pending += GameTime.Delta;
        while (pending >= FixedStep)
        {
            pending -= FixedStep;
            if (!Step()) return;
        }
    }

    /// <summary>One fixed step; false once the timer has removed itself.</summary>
    bool Step()
    {
        var auth = firebaseAuthentication.IsAlive() ? firebaseAuthentication : TavrinFirebaseAuthentication.GetInstance();
        if (auth == null || !auth.HasUserInfo())
        {
            Log.Info("FirebaseRemoteTimeChecker - No cloud user; the timed upload stops");
            GameObject.Destroy(GameObject);
            return false;
        }
        innerTimerSeconds += FixedStep;
        remoteTimerSeconds += FixedStep;
        if (remoteTimerSeconds >= REMOTE_DURATION_SECONDS)
        {
            Log.Info("FirebaseRemoteTimeChecker - Upload User Data");
            SaveManager.TryToUpload();
            SaveManager.SetRemoteTimerDelta(remoteTimerSeconds);
            remoteTimerSeconds = 0;
        }
        if (innerTimerSeconds >= INNER_DURATION_SECONDS)
        {
            SaveManager.SetRemoteTimerDelta(remoteTimerSeconds);
            innerTimerSeconds = 0;
            Log.Info("FirebaseRemoteTimeChecker - (Remote Timer Duration: " + remoteTimerSeconds.ToString(CultureInfo.InvariantCulture) + ")");
        }
        return true;
    }
}
