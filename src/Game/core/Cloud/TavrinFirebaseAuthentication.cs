/*
 * Connects the game to the online backend's authentication service and turns its tasks into
 * callbacks. Start claims the single instance slot and asks the dependency checker for readiness;
 * once that answers Available, InitializeFirebase fills auth and subscribes to its events, and
 * until then requests report null or do nothing. Sign-in, link and unlink go through Request,
 * which posts the answer to the main thread, where Succeeded decides between the result and null.
 * Reload, profile update and password reset take no callback and end in LogTask. OnDestroy drops
 * the subscriptions and clears auth.
 */
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Core;

/// <summary>
/// The game's one entry to cloud authentication, on a persistent object that exists once per run. It waits for
/// the readiness check (asking again after each scene load until it attaches), then tracks the current cloud
/// user: sign-in with a social-network token or an OS game-services auth code, linking and unlinking the social
/// network, sign-out and the user's details. Every sign-in, link and unlink callback is called exactly once, on
/// the main thread, with the result or null. No token or code ever reaches a log line.
/// </summary>
public class TavrinFirebaseAuthentication : Component
{
    const string LogPrefix = "TavrinFirebaseAuthentication - ";
    static readonly HostLocal<TavrinFirebaseAuthentication?> instancePerHost = new(() => default);
    /// <summary>
    /// Returns a ref, so the slot can be assigned and passed by ref to Singleton like a plain
    /// static field.
    /// </summary>
    static ref TavrinFirebaseAuthentication? instance => ref instancePerHost.Value;
    static readonly HostLocal<bool> isInitializedPerHost = new(() => default);
    static ref bool isInitialized => ref isInitializedPerHost.Value;

    /// <summary>
    /// Null until InitializeFirebase has run and again after OnDestroy, so methods copy it to a
    /// local and test that before use.
    /// </summary>
    [RuntimeOnly] public IAuthService? auth;
    /// <summary>
    /// True only on the component that won the slot, so a duplicate being destroyed does not touch
    /// the scene event.
    /// </summary>
    bool subscribed;

    internal static void ResetForTests()
    {
        instance = null;
        isInitialized = false;
    }

    /// <summary>The live wrapper, or null before its start step has run.</summary>
    public static TavrinFirebaseAuthentication? GetInstance() => instance.IsAlive() ? instance : null;

    /// <summary>
    /// Tells that the service is attached, not that a user is signed in; HasUserInfo answers that.
    /// </summary>
    public static bool HasInitialized() => isInitialized;

    protected internal override void Start()
    {
        // A duplicate leaves here, before it subscribes to anything or asks for readiness.
        if (!Singleton.FirstWins(ref instance, this, destroyDuplicate: true)) return;
        GameObject.DontDestroyOnLoad(GameObject);
        SceneManager.SceneLoaded += OnSceneLoaded;
        subscribed = true;
        InitializeFirebaseAuthentication();
    }

    protected internal override void OnDestroy()
    {
        if (subscribed) SceneManager.SceneLoaded -= OnSceneLoaded;
        subscribed = false;
        if (auth != null)
        {
            auth.StateChanged -= AuthStateChanged;
            auth.IdTokenChanged -= IdTokenChanged;
            auth = null;
        }
        Singleton.Release(ref instance, this);
    }

    /// <summary>
    /// The routine runs on the checker, not on this component. The callback may come at once, when
    /// a status is cached, or in a later frame, when a check has to finish first.
    /// </summary>
    void InitializeFirebaseAuthentication()
    {
        var checker = TavrinFirebaseDependencyChecker.Instance;
        if (checker == null) return;
        checker.StartRoutine(checker.CheckDependencyEnum(s =>
        {
            // The checker can hold this callback longer than the component lives; without the test
            // a destroyed object would attach itself to the service.
            if (!this.IsAlive()) return;
            if (s == ReadinessStatus.Available) InitializeFirebase();
            else Log.Error(LogPrefix + "Could not resolve all Firebase dependencies: " + s);
        }));
    }

    void OnSceneLoaded(Scene scene)
    {
        // Covers a start at which no checker object could be found: each scene load asks again
        // until the service is attached.
        if (!isInitialized) InitializeFirebaseAuthentication();
    }

    void InitializeFirebase()
    {
        // Scene loads during a running check queue this callback several times. The first call
        // attaches; the guard keeps the others from subscribing the handlers twice.
        if (isInitialized) return;
        auth = OnlineServices.Backend.Auth;
        auth.StateChanged += AuthStateChanged;
        auth.IdTokenChanged += IdTokenChanged;
        isInitialized = true;
    }

    // The service raises these on any thread; they only write log lines.
    void AuthStateChanged(CloudUser? user)
    {
        // Copied once, because OnDestroy may set the field to null on the main thread while this
        // runs on another.
        var a = auth;
        if (a == null || user == null || a.CurrentUser == null) return;
        Log.Info(LogPrefix + "Signed in " + a.CurrentUser.UserId);
    }

    void IdTokenChanged()
    {
        var a = auth;
        if (a?.CurrentUser == null) return;
        // The token itself is not read; only the fact that one arrived is logged, and a failed or
        // cancelled request stays silent here.
        a.GetIdTokenAsync(false).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) Log.Info(LogPrefix + "A new id token was received");
        }, TaskScheduler.Default);
    }

    public bool HasUserInfo() => auth?.CurrentUser != null;

    /// <summary>
    /// Logs an error when nobody is signed in, so HasUserInfo is the quiet way to ask.
    /// </summary>
    public CloudUser? GetUserInfo()
    {
        var user = auth?.CurrentUser;
        if (user == null) Log.Error(LogPrefix + "Not signed in, unable to get info.");
        return user;
    }

    /// <summary>
    /// Null means that nobody is signed in, which differs from a user with an empty provider list.
    /// </summary>
    public IReadOnlyList<ProviderInfo>? GetUserProviderDatas()
    {
        var user = auth?.CurrentUser;
        if (user == null)
        {
            Log.Error(LogPrefix + "Not signed in, unable to get providers data.");
            return null;
        }
        return user.Providers;
    }

    public void SigninWithFacebook(string accessToken, Action<SignInResult?> callback)
    {
        Log.Info(LogPrefix + "Attempting to sign in as with Facebook ...");
        SignInWithCredential(new Credential(CredentialKind.SocialNetwork, accessToken), callback, "Facebook");
    }

    public void SigninWithGameServices(string serverAuthCode, Action<SignInResult?> callback)
    {
        Log.Info(LogPrefix + "Attempting to sign in as with Game Services ...");
        SignInWithCredential(new Credential(CredentialKind.GameServices, serverAuthCode), callback, "PlayServices");
    }

    /// <summary>
    /// Shared path of both sign-in methods; the label goes only into log lines. When the service is
    /// not attached, the callback gets null before this method returns; otherwise it is called
    /// later through Request.
    /// </summary>
    void SignInWithCredential(Credential credential, Action<SignInResult?> callback, string label)
    {
        var a = auth;
        if (a == null)
        {
            Log.Error(LogPrefix + "Authentication instance is not initialized!");
            callback(null);
            return;
        }
        Request(() => a.SignInWithCredentialAsync(credential), t =>
        {
            if (Succeeded(t))
            {
                LogTask(t, label + "SignIn");
                callback(t.Result);
            }
            else
            {
                Log.Error("Exception on signing, unable to sign in with " + label + " credential to user. " + Why(t));
                callback(null);
            }
        });
    }

    /// <summary>
    /// Unlike sign-in, linking needs a current user, since the credential is added to that account.
    /// Without one the callback gets null before this method returns.
    /// </summary>
    public void LinkWithFacebookAsync(string accessToken, Action<SignInResult?> callback)
    {
        Log.Info(LogPrefix + "Attempting to link Facebook credential to user...");
        var a = auth;
        if (a?.CurrentUser == null)
        {
            Log.Error("Not signed in, unable to link Facebook credential to user.");
            callback(null);
            return;
        }
        var credential = new Credential(CredentialKind.SocialNetwork, accessToken);
        Log.Info(LogPrefix + "LinkAndRetrieveDataWithCredentialAsync Task started");
        Request(() => a.LinkWithCredentialAsync(credential), t =>
        {
            Log.Info(LogPrefix + "LinkAndRetrieveDataWithCredentialAsync Task completed");
            if (Succeeded(t))
            {
                LogTask(t, "Facebook LinkCredential");
                callback(t.Result);
            }
            else
            {
                Log.Error("Exception on linking, unable to link Facebook credential to user. " + Why(t));
                callback(null);
            }
        });
    }

    public void UnlinkWithFacebookAsync(string accessToken, Action<CloudUser?> callback)
    {
        Log.Info(LogPrefix + "Unlinking facebook credential");
        var a = auth;
        if (a?.CurrentUser == null)
        {
            Log.Error(LogPrefix + "Not linked, unable to get info.");
            callback(null);
            return;
        }
        var credential = new Credential(CredentialKind.SocialNetwork, accessToken);
        // Only the provider's id is sent; the access token serves just to build the credential
        // that supplies it.
        Request(() => a.UnlinkAsync(credential.ProviderId), t =>
        {
            if (Succeeded(t))
            {
                LogTask(t, "Facebook Unlink credential");
                callback(t.Result);
            }
            else
            {
                Log.Error(LogPrefix + "Unlink with Facebook has failed!");
                callback(null);
            }
        });
    }

    public void SignOut()
    {
        var a = auth;
        if (a?.CurrentUser == null) return;
        Log.Info(LogPrefix + "Signing out...");
        a.SignOut();
        Log.Info(LogPrefix + "Signed out!");
    }

    public void ReloadUser()
    {
        Log.Info(LogPrefix + "Reload User Data");
        var a = auth;
        if (a?.CurrentUser == null)
        {
            Log.Info(LogPrefix + "Not signed in, unable to reload user.");
            return;
        }
        // The outcome is only logged, on a pool thread, so callers get no signal when the fresh
        // data is there.
        a.ReloadUserAsync().ContinueWith(t => LogTask(t, "ReloadUser"), TaskScheduler.Default);
    }

    public void UpdateUserProfileAsync(string displayName)
    {
        Log.Info(LogPrefix + "Updating user profile");
        var a = auth;
        var user = a?.CurrentUser;
        if (a == null || user == null)
        {
            Log.Info(LogPrefix + "Not signed in, unable to update user profile");
            return;
        }
        // The user's present photo address is passed back along with the new name, so that the
        // update does not replace it with another value.
        a.UpdateProfileAsync(displayName, user.PhotoUrl).ContinueWith(t => LogTask(t, "UpdateUserProfile"), TaskScheduler.Default);
    }

    /// <summary>
    /// Needs no signed-in user. When auth is null the whole chain is skipped, without a log line.
    /// </summary>
    public void SendPasswordResetEmail(string email)
    {
        auth?.SendPasswordResetEmailAsync(email).ContinueWith(t => LogTask(t, "Send Password Reset Email"), TaskScheduler.Default);
    }

    // The request runs on the service; its answer is taken on the main thread in a later frame.
    static void Request<T>(Func<Task<T>> request, Action<Task<T>> answer)
    {
        Task<T> task;
        // A request that throws before it returns a task becomes a failed task, so the answer
        // still runs and the caller's callback is not lost.
        try { task = request(); }
        catch (Exception e) { task = Task.FromException<T>(e); }
        // Even a task that is already complete is answered through the post, so answer does not
        // run inside the caller's own call.
        task.ContinueWith(t => MainThread.Post(() => answer(t)), TaskScheduler.Default);
    }

    /// <summary>Completed, not cancelled, not failed.</summary>
    public static bool HasTaskSuccessful(Task task) => task.IsCompletedSuccessfully;

    /// <summary>
    /// Result is read only after success is known, so it neither blocks nor throws. A task that
    /// completed with null counts as failed.
    /// </summary>
    static bool Succeeded<T>(Task<T> t) => HasTaskSuccessful(t) && t.Result != null;

    /// <summary>
    /// A cancelled task carries no exception, so it is tested first. The empty text is left for a
    /// task that completed with a null result.
    /// </summary>
    static string Why(Task t) => t.IsCanceled ? "The request was cancelled." : t.Exception?.GetBaseException().Message ?? "";

    /// <summary>Logs how a request ended; the errors' texts carry no credential.</summary>
    public static void LogTask(Task task, string operation)
    {
        // IsCompleted is also true for cancelled and faulted tasks, so those two must be tested
        // before it.
        if (task.IsCanceled) Log.Info(LogPrefix + operation + " canceled.");
        else if (task.IsFaulted)
        {
            Log.Error(LogPrefix + operation + " encounted an error.");
            // Flattening unpacks nested aggregates, so each underlying error gets its own log
            // line.
            foreach (var e in task.Exception!.Flatten().InnerExceptions)
                Log.Error(e is OnlineException o ? $"AuthError.{o.Error}: {o}" : e.ToString());
        }
        else if (task.IsCompleted) Log.Info(LogPrefix + operation + " completed");
    }
}
