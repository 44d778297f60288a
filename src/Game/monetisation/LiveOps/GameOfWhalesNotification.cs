/*
 * Links the device's push messaging to the live-operations service. Start hooks the service's push
 * event first, then fetches the messaging token and subscribes to the topic on a background task,
 * so the game doesn't wait for either. The fetched token and later tokens from the messaging event
 * both reach OnTokenReceived through the main thread, which hands them to the service.
 */
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Services;

namespace Tavrin.Monetisation;

/// <summary>
/// Push notifications of the live-operations service: registration, the device's messaging token handed over
/// (never logged), the topic "all", and the report of a push the player reacted to.
/// </summary>
public class GameOfWhalesNotification : Component
{
    public const string Topic = "all";
    public const string Provider = "fcm";

    ILiveOpsSdk? sdk;
    Platform.Online.IMessaging? messaging;

    protected internal override void Start()
    {
        sdk = LiveOpsServices.Sdk;
        sdk.RegisterForNotifications();
        sdk.PushDelivered += OnPushDelivered;
        sdk.EnablePushNotifications();
        Log.Info("GameOfWhalesNotification: Firebase Messaging Initializing");
        try { messaging = LiveOpsServices.Messaging(); }
        catch (Exception e) { Log.Warning($"GameOfWhalesNotification: No messaging service this run ({e.Message})"); }
        // Without messaging only the token and the topic are lost; the push handler hooked above
        // stays in place.
        if (messaging == null) return;
        messaging.TokenReceived += OnTokenFromAnyThread;
        var self = this;
        _ = Task.Run(async () =>
        {
            try
            {
                var token = await messaging.GetTokenAsync().ConfigureAwait(false);
                // The check runs when the posted action does, since the component may have been
                // destroyed while the token was awaited.
                MainThread.Post(() => { if (self.IsAlive()) OnTokenReceived(token); });
                await messaging.SubscribeAsync(Topic).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // A failed token fetch also skips the topic; a failed subscription comes after the
                // token was already posted.
                MainThread.Post(() => Log.Warning($"GameOfWhalesNotification: Messaging did not start ({e.Message}); pushes are off this run"));
            }
        });
    }

    protected internal override void OnDestroy()
    {
        if (sdk != null) sdk.PushDelivered -= OnPushDelivered;
        if (messaging != null) messaging.TokenReceived -= OnTokenFromAnyThread;
    }

    void OnTokenFromAnyThread(string token) => MainThread.Post(() => { if (this.IsAlive()) OnTokenReceived(token); });

    public void OnTokenReceived(string token)
    {
        Log.Info("GameOfWhalesNotification: Received Registration Token");
        sdk?.UpdateToken(token, Provider);
    }

    public void OnPushDelivered(string offerId, string campaignId, string title, string message)
    {
        Log.Info($"GameOfWhalesNotification: Push notification received: CampID - {campaignId}, Title - {title}, Message - {message}");
        sdk?.ReactedOnPush(campaignId);
    }
}
