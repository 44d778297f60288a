using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Monetisation;

/// <summary>
/// Starts the push service at each start of its component: this installation's messaging token is fetched
/// (and kept when it changes) and the installation joins the topic "all". Notifications that come while the
/// game is in front show as system notifications. The service deals with its own failures; a failure here is
/// one log line and the game goes on.
/// </summary>
public class PushNotificationInitializer : Component
{
    public const string AllTopic = "all";
    static readonly HostLocal<bool> requiresUserPrivacyConsentPerHost = new(() => default, keptOnReset: true);
    public static ref bool requiresUserPrivacyConsent => ref requiresUserPrivacyConsentPerHost.Value;

    /// <summary>How a notification that arrives while the game is in front is shown.</summary>
    static readonly HostLocal<string> InFocusDisplayPerHost = new(() => "notification", keptOnReset: true);
    public static string InFocusDisplay { get => InFocusDisplayPerHost.Value; private set => InFocusDisplayPerHost.Value = value; }

    /// <summary>The last messaging token this run got; held in memory only, never logged.</summary>
    static readonly HostLocal<string?> TokenPerHost = new(() => default);
    public static string? Token { get => TokenPerHost.Value; private set => TokenPerHost.Value = value; }

    protected internal override void Start()
    {
        IMessaging messaging;
        try { messaging = OnlineServices.Backend.Messaging; }
        catch (Exception e) { Log.Warning($"PushNotificationInitializer: No push service this run: {e.Message}"); return; }
        InFocusDisplay = "notification";
        messaging.TokenReceived -= OnToken;
        messaging.TokenReceived += OnToken;
        messaging.GetTokenAsync().ContinueWith(t => MainThread.Post(() =>
        {
            if (!t.IsCompletedSuccessfully)
            {
                Log.Warning("PushNotificationInitializer: The messaging token could not be had; push stays off this run");
                return;
            }
            Token = t.Result;
            Log.Info("PushNotificationInitializer: Push is on");
            messaging.SubscribeAsync(AllTopic).ContinueWith(s =>
            {
                if (!s.IsCompletedSuccessfully) Log.Warning($"PushNotificationInitializer: Joining the topic \"{AllTopic}\" failed");
            }, TaskScheduler.Default);
        }), TaskScheduler.Default);
    }

    static void OnToken(string token) => MainThread.Post(() => Token = token);
}
