using System.Collections;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Core;

/// <summary>
/// The OS game services: signs the player in (with a 10 s time-out) and answers the server auth code, tells
/// whether the player is authenticated, signs out and lists the player's friends there. Each sign-in attempt
/// answers exactly once: the code, "N/A" when the platform refuses, or empty text when 10 s pass first.
/// </summary>
public class GameServicesOfOSManager : Component
{
    public const float TimeOutSeconds = 10f;
    public const string Refused = "N/A";

    static readonly HostLocal<GameServicesOfOSManager?> instancePerHost = new(() => default);
    static ref GameServicesOfOSManager? instance => ref instancePerHost.Value;
    public static GameServicesOfOSManager? Instance => instance.IsAlive() ? instance : null;

    [RuntimeOnly] public bool isAuthenticateProcessCompleted;
    Routine? timeOut;
    int attempt;

    static IGameServices Services => OnlineServices.Backend.GameServices;

    protected internal override void Awake()
    {
        if (instance.IsAlive() && !ReferenceEquals(instance, this))
        {
            GameObject.Destroy(this);
            return;
        }
        // The stand-in always hands out a server auth code; there is nothing else to configure.
        instance = this;
    }

    protected internal override void OnDestroy() => Singleton.Release(ref instance, this);

    public void SignIn(Action<string> onResult)
    {
        Log.Info("GameServicesOfOSManager - Start Sign In.");
        var services = Services;
        int mine = ++attempt;
        if (services.IsAuthenticated)
        {
            Log.Info("GameServicesOfOSManager - Already authenticated.");
            isAuthenticateProcessCompleted = true;
            AnswerWithCode(services, onResult);
            return;
        }
        Log.Info("GameServicesOfOSManager - Start Authenticate.");
        isAuthenticateProcessCompleted = false;
        if (timeOut != null) StopRoutine(timeOut);
        timeOut = StartRoutine(TimeOut(TimeOutSeconds, mine, onResult));
        services.AuthenticateAsync().ContinueWith(t => MainThread.Post(() =>
        {
            // A late answer (after the time-out or a newer attempt) is ignored.
            if (mine != attempt || isAuthenticateProcessCompleted) return;
            bool ok = t.IsCompletedSuccessfully && t.Result;
            Log.Info("GameServicesOfOSManager - Authentication condition: " + (ok ? "True" : "False"));
            isAuthenticateProcessCompleted = true;
            if (timeOut != null) StopRoutine(timeOut);
            timeOut = null;
            if (ok) AnswerWithCode(services, onResult);
            else onResult(Refused);
        }), TaskScheduler.Default);
    }

    static void AnswerWithCode(IGameServices services, Action<string> onResult) =>
        services.GetServerAuthCodeAsync().ContinueWith(c => MainThread.Post(() => onResult(c.IsCompletedSuccessfully ? c.Result : Refused)), TaskScheduler.Default);

    IEnumerator TimeOut(float seconds, int mine, Action<string> onResult)
    {
        double start = GameTime.RealElapsed;
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (mine != attempt || isAuthenticateProcessCompleted) yield break;
            if (GameTime.RealElapsed - start < seconds) continue;
            isAuthenticateProcessCompleted = true;
            timeOut = null;
            onResult("");
            yield break;
        }
    }

    public bool IsGameServicesAuthenticated()
    {
        bool on = Services.IsAuthenticated && Services.LocalPlayer != null;
        Log.Info("GameServicesOfOSManager - IsAuthenticated: " + on);
        return on;
    }

    public void SignOut()
    {
        if (Services.IsAuthenticated) Services.SignOut();
    }

    /// <summary>The local player's friends by player id; empty when the platform has none or does not answer.</summary>
    public void GetFriends(Action<Dictionary<string, GameFriend>> friendsCallBack)
    {
        Services.GetFriendsAsync().ContinueWith(t => MainThread.Post(() =>
        {
            var friends = new Dictionary<string, GameFriend>(StringComparer.Ordinal);
            if (t.IsCompletedSuccessfully)
                foreach (var f in t.Result)
                {
                    if (!friends.TryAdd(f.PlayerId, f)) continue;
                    Log.Info(f.UserName + " is a friend");
                }
            friendsCallBack(friends);
        }), TaskScheduler.Default);
    }
}
