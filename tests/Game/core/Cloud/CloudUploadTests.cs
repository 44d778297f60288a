/*
 * Exercises the cloud copy as play goes on: the timed upload, retries while the server is down,
 * refusal of bad documents and the sign-out, and also the start of crash reporting, attribution
 * and push. Each test gets a fresh TestBackend and log capture, and SignedIn brings the game's own
 * checker and authentication components up to the attached state. Frames are then stepped by hand,
 * so game time is exact, and results are read from the backend, the preferences or the captured
 * log. Uploads through TryToUpload also need CloudSync.Reconciled, which SignedIn leaves to the
 * test.
 */
using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;
using Tavrin.Platform.Storage;

namespace Tavrin.Tests.Core.Cloud;

/// <summary>
/// The cloud copy over time: the timed upload while signed in and reconciled, an upload that waits for the
/// server to come back with the local progress untouched, a hostile cloud document that changes nothing, the
/// sign-out that uploads first and then wipes; and the start of crash reporting, push and attribution.
/// </summary>
public sealed class CloudUploadTests : IDisposable
{
    readonly TestBackend backend = new();
    readonly LogCapture log = new();
    /// <summary>
    /// The delay is static and one test shortens it, so its value is kept here for Dispose to put
    /// back.
    /// </summary>
    readonly TimeSpan retryDelay = SaveManager.UploadRetryDelay;

    /// <summary>
    /// xUnit makes a new instance for each test case, so this set-up runs before every one of them.
    /// </summary>
    public CloudUploadTests()
    {
        Statics.Reset();
        SaveManager.ResetCloudForTests();
        SaveManager.Init();
        OnlineServices.Backend = backend;
    }

    /// <summary>
    /// The engine is reset before the backend is disposed, so that no component of the test is
    /// stepped against a disposed backend.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        SaveManager.UploadRetryDelay = retryDelay;
        Tavrin.Platform.Engine.Reset();
        SaveManager.ResetCloudForTests();
        OnlineServices.Reset();
        backend.Dispose();
    }

    /// <summary>
    /// The player signs in before the components exist, so they start with a user present. Returns
    /// the user id, under which the cloud document is stored.
    /// </summary>
    async Task<string> SignedIn()
    {
        var uid = await backend.SignInNewPlayerAsync();
        new GameObject("FirebaseDependencyChecker") { Tag = TavrinFirebaseDependencyChecker.ObjectTag }.AddComponent<TavrinFirebaseDependencyChecker>();
        new GameObject("CloudServices").AddComponent<TavrinFirebaseAuthentication>();
        Frames.Until(TavrinFirebaseAuthentication.HasInitialized, "attached");
        return uid;
    }

    /// <summary>
    /// Reads the database directly, past SaveManager, and blocks so that it can serve as a
    /// condition in Frames.Until. Null means either no document or one that does not parse.
    /// </summary>
    int? CloudCoins(string uid)
    {
        var doc = backend.Client.Database.GetAsync($"users/{uid}").GetAwaiter().GetResult();
        return doc.Exists ? FirebaseStorageData.Parse(doc.RawJson)?.GetCoins() : null;
    }

    [Fact]
    public async Task TheTimedUploadComesAfter600SecondsOfPlayKeepsItsCountAndStopsWithTheUser()
    {
        var uid = await SignedIn();
        CloudSync.Reconciled = true;
        SaveManager.SetCoinCount(321);
        // Starting the count at 590 leaves 10 s to play: 99 frames of 0.1 s reach 599.9 and must
        // not upload, and three more reach about 600.2 and must.
        SaveManager.SetRemoteTimerDelta(590f);
        var timer = SaveManager.StartRemoteTimeChecker();
        // Asking again returns the running timer; a second one would count the same play twice.
        Assert.Same(timer, SaveManager.StartRemoteTimeChecker());
        Tavrin.Platform.Engine.Run(99, 0.1f); // 9.9 s
        Assert.False(log.Has("FirebaseRemoteTimeChecker - Upload User Data"));
        Tavrin.Platform.Engine.Run(3, 0.1f);
        Assert.True(log.Has("FirebaseRemoteTimeChecker - Upload User Data"));
        // The stored count is not set back to zero by the upload.
        Assert.InRange(SaveManager.GetRemoteTimerDelta(), 600f, 600.2f);
        Frames.Until(() => CloudCoins(uid) == 321, "uploaded");

        // The checkpoint 60 s after the start keeps the count since the upload.
        Tavrin.Platform.Engine.Run(510, 0.1f);
        // By now about 61 s have passed since the start. The upload fell at about 10 s, so the
        // checkpoint at 60 s stored about 50.
        Assert.InRange(SaveManager.GetRemoteTimerDelta(), 49.5f, 50.5f);

        // Paused time does not count.
        GameTime.Scale = 0;
        Tavrin.Platform.Engine.Run(1000, 0.1f);
        // The running count has moved a little past the stored one, to about 51. The 1000 frames
        // are 100 s at normal scale and would break the upper bound if they counted.
        Assert.InRange(timer.remoteTimerSeconds, 49.5f, 52f);
        GameTime.Scale = 1;

        backend.Auth.SignOut();
        Tavrin.Platform.Engine.Run(2, 0.1f);
        // The timer removes its own object once the user is gone; the test only steps two frames.
        Assert.True(timer.GameObject.IsDestroyed);
    }

    [Fact]
    public async Task NothingIsUploadedWhileTheProgressIsNotReconciled()
    {
        var uid = await SignedIn();
        bool? uploaded = null;
        SaveManager.TryToUpload(ok => uploaded = ok);
        // No frame has run yet, so the refusal is given during the call itself. A missing answer
        // would fail too, since Assert.False does not accept null.
        Assert.False(uploaded);
        Assert.True(log.Has("FirebaseRemoteTimeChecker - HasUserDataSynchroned: False"));
        Tavrin.Platform.Engine.Run(5, 0.016f);
        Assert.Null(CloudCoins(uid));
    }

    [Fact]
    public async Task AnUploadWhileTheServerIsDownKeepsTheLocalProgressAndArrivesWhenItIsBack()
    {
        var uid = await SignedIn();
        // A short delay lets the retries happen within the test's wait.
        SaveManager.UploadRetryDelay = TimeSpan.FromMilliseconds(100);
        backend.DatabaseFaults.Down = true;
        SaveManager.SetCoinCount(777);
        SaveManager.SaveIsMapPurchased("Map02", true);
        bool? first = null;
        // Called directly, the upload goes ahead although Reconciled was not set; that check
        // belongs to TryToUpload.
        SaveManager.UploadUserData(ok => first = ok);
        Frames.Until(() => first != null, "answered");
        Assert.False(first);
        // The caller was already told false, yet a second refusal shows that the upload goes on
        // trying by itself.
        Frames.Until(() => backend.DatabaseFaults.Refused >= 2, "tried again");
        Assert.Equal(777, SaveManager.GetCoinCount());
        Assert.True(SaveManager.GetIsMapPurchased("Map02"));

        backend.DatabaseFaults.Down = false;
        // No new upload was requested after the server came back, so the pending retry delivered
        // the coins.
        Frames.Until(() => CloudCoins(uid) == 777, "uploaded once the server was back");
    }

    /// <summary>
    /// The first and third documents pair a wrong value with a usable one, a bought Map03 or four
    /// nines, to show that no good part of a refused document is applied. The last is a single JSON
    /// string of 300,000 characters.
    /// </summary>
    public static TheoryData<string> HostileDocuments => new()
    {
        """{"sum":"lots","mPurc":{"Map03":true}}""",
        """{"sum":[1,2,3,99999999999]}""",
        """{"mPurc":{"Map02":"yes"},"sum":[9,9,9,9]}""",
        """["not","a","document"]""",
        "\"" + new string('x', 300_000) + "\"",
    };

    [Theory]
    [MemberData(nameof(HostileDocuments))]
    public async Task AHostileCloudDocumentIsRefusedAndChangesNoLocalData(string json)
    {
        var uid = await SignedIn();
        SaveManager.SetCoinCount(55);
        try { await backend.Client.Database.SetRawJsonAsync($"users/{uid}", json); }
        catch (OnlineException e) when (e.Error == OnlineError.TooLarge) { return; } // refused at the door
        // Each key is read both as text and as a number, so the comparison works whichever way the
        // value is stored.
        var before = string.Join(";", new[] { "Coin", "Diamond", "Experience", "Map03_isMapPurchased" }.Select(k => Prefs.GetString(k) + Prefs.GetInt(k)));
        bool answered = false;
        IStorageData? doc = null;
        SaveManager.GetStorageService().RetrieveUserData(d => { answered = true; doc = d; });
        Frames.Until(() => answered, "answered");
        // The flag tells an answer of null, which is the refusal, from no answer at all.
        Assert.Null(doc);
        Assert.Equal(before, string.Join(";", new[] { "Coin", "Diamond", "Experience", "Map03_isMapPurchased" }.Select(k => Prefs.GetString(k) + Prefs.GetInt(k))));
        Assert.Equal(55, SaveManager.GetCoinCount());
    }

    [Fact]
    public async Task SigningOutUploadsFirstWaitsForTheAnswerThenSignsOutAndWipes()
    {
        var uid = await SignedIn();
        CloudSync.Reconciled = true;
        SaveManager.SetCoinCount(500);
        SaveManager.SetLoginType(new List<string> { "Facebook" });
        bool done = false;
        // The coins were set but not uploaded before this call, so the 500 found in the cloud at
        // the end must have gone up during the sign-out, before the wipe.
        CloudSignOut.Run(() => done = true, nextScene: null);
        Frames.Until(() => done, "signed out");
        Assert.Null(backend.Auth.CurrentUser);
        Assert.False(backend.Social.IsLoggedIn);
        Assert.False(Prefs.HasKey("Coin"));
        // Every map's purchase goes, the first's too; the start-up that follows buys the first again.
        Assert.False(SaveManager.GetIsMapPurchased("Map01"));
        Assert.Empty(SaveManager.GetLoginType() ?? new List<string>());
        Assert.False(CloudSync.Reconciled);
        Assert.False(SaveManager.HasStorageService());

        // Back as the same player: the cloud has the progress of the moment before the sign-out.
        var account = backend.Client.Social.KnownAccounts.Single();
        var token = (await backend.Client.Social.LoginAsAsync(account, new[] { "public_profile" })).AccessToken!;
        await backend.Auth.SignInWithCredentialAsync(new Credential(CredentialKind.SocialNetwork, token.TokenString));
        // The same user id shows that this is the same player, and so the same cloud document.
        Assert.Equal(uid, backend.Auth.CurrentUser!.UserId);
        Assert.Equal(500, CloudCoins(uid));
    }

    /// <summary>
    /// Throws out of Update on each frame, to give crash reporting an exception that the game does
    /// not catch.
    /// </summary>
    sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("kitchen on fire");
    }

    [Theory]
    [InlineData(ReadinessStatus.Available, true)]
    [InlineData(ReadinessStatus.UnavailableOther, false)]
    public void CrashReportingStartsOnlyWhenTheBackendIsReadyAndThenRecordsWhatEscapesTheGame(ReadinessStatus status, bool reports)
    {
        // The readiness answer is scripted before the checker exists, so its first check already
        // sees it.
        backend.ReadinessScript.Default = status;
        new GameObject("FirebaseDependencyChecker") { Tag = TavrinFirebaseDependencyChecker.ObjectTag }.AddComponent<TavrinFirebaseDependencyChecker>();
        new GameObject("LiveOps").AddComponent<CrashlyticsInitializer>();
        Frames.Until(() => TavrinFirebaseDependencyChecker.Status != null, "checked");
        // The initializer gets two frames to act on the status that the checker has just set.
        Tavrin.Platform.Engine.Run(2, 0.016f);
        Assert.Equal(reports, backend.CrashLog.CollectionEnabled);
        Assert.Equal(!reports, log.Has($"Could not resolve all Firebase dependencies: {status}"));

        // The thrower is added only after reporting had its chance to start. With the backend
        // unavailable the same exception must leave no entry.
        new GameObject("Broken").AddComponent<Thrower>();
        Tavrin.Platform.Engine.Run(2, 0.016f);
        var entries = ((FileCrashLog)backend.CrashLog).Entries;
        Assert.Equal(reports, entries.Any(e => e.Contains("kitchen on fire")));
    }

    [Fact]
    public void AttributionStartsOncePerRunAndPushGetsItsToken()
    {
        new GameObject("LiveOps").AddComponent<TavrinAppsFlyer>();
        Tavrin.Platform.Engine.Step(0.016f);
        new GameObject("LiveOpsAgain").AddComponent<TavrinAppsFlyer>();
        Tavrin.Platform.Engine.Step(0.016f);
        // The second component runs in the same process run and must not log another start.
        Assert.Single(log.Lines, l => l.Line.StartsWith("TavrinAppsFlyer: Attribution started", StringComparison.Ordinal));

        new GameObject("Push").AddComponent<PushNotificationInitializer>();
        Frames.Until(() => PushNotificationInitializer.Token != null, "got a token");
        Assert.Equal("notification", PushNotificationInitializer.InFocusDisplay);
        // The token must not appear in any captured log line.
        Assert.DoesNotContain(log.Lines, l => l.Line.Contains(PushNotificationInitializer.Token!));
    }
}
