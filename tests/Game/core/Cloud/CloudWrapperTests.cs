/*
 * Runs the cloud wrapper components against a TestBackend that lives in its own folder, and checks
 * what they answer, on which thread and what they log. The constructor installs that backend in
 * the static OnlineServices, so a component created by a test finds it there; Dispose undoes the
 * statics. A test usually scripts the backend first, then adds the component, then calls
 * Frames.Until, which steps the engine so that work finished on other threads can reach the main
 * thread. Extra frames after an answer give a duplicate or late callback time to show itself.
 * ScriptedSocial, at the end, puts chosen graph answers in front of the backend's own social
 * network.
 */
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;
using Tavrin.Platform.Storage;
using Tavrin.Tests.Platform.Online;

namespace Tavrin.Tests.Core.Cloud;

/// <summary>
/// The cloud wrappers over the backend: one readiness check for every caller, sign-in and its answers on the
/// main thread, remote configuration, the file store's stream, the OS game services' time-out and the social
/// network's cached picture and name. Answers are awaited by stepping frames while the backend works.
/// </summary>
public sealed class CloudWrapperTests : IDisposable
{
    readonly TestBackend backend = new();
    readonly LogCapture log = new();

    public CloudWrapperTests()
    {
        // The wrappers are reached through statics that outlive a single test, so they are cleared
        // before this test's save data and backend are put in place.
        Statics.Reset();
        SaveManager.Init();
        OnlineServices.Backend = backend;
    }

    /// <summary>
    /// The engine and the online services are reset while the backend still exists. Disposing the
    /// backend closes its client and deletes its folder, which components that were still running
    /// could be using.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        Tavrin.Platform.Engine.Reset();
        OnlineServices.Reset();
        backend.Dispose();
    }

    /// <summary>
    /// The tag is set in the object initializer, before the component is added, so the object
    /// already carries it when the component comes to life.
    /// </summary>
    static TavrinFirebaseDependencyChecker Checker()
    {
        var g = new GameObject("FirebaseDependencyChecker") { Tag = TavrinFirebaseDependencyChecker.ObjectTag };
        return g.AddComponent<TavrinFirebaseDependencyChecker>();
    }

    /// <summary>
    /// The checker object has to exist as well, because the wrapper attaches only after a readiness
    /// answer. This relies on the scripted default, Available: with a refusal, HasInitialized stays
    /// false and the wait fails after 20 seconds.
    /// </summary>
    static TavrinFirebaseAuthentication AttachedAuth()
    {
        Checker();
        var auth = new GameObject("CloudServices").AddComponent<TavrinFirebaseAuthentication>();
        Frames.Until(TavrinFirebaseAuthentication.HasInitialized, "attached");
        return auth;
    }

    [Fact]
    public void CallersInOneFrameShareOneCheckInTheirOrderAndLaterOnesGetTheCachedAnswer()
    {
        var checker = Checker();
        // The unfinished task holds the check open, so both calls arrive while it is still running
        // and must share it.
        var answer = new TaskCompletionSource<ReadinessStatus>();
        backend.ReadinessScript.Next(() => answer.Task);
        var heard = new List<(string, ReadinessStatus, bool)>();
        checker.CheckAndFixDependenciesAsync(s => heard.Add(("first", s, MainThread.IsCurrent)));
        checker.CheckAndFixDependenciesAsync(s => heard.Add(("second", s, MainThread.IsCurrent)));
        Tavrin.Platform.Engine.Step(0.016f);
        Assert.Empty(heard);

        answer.SetResult(ReadinessStatus.UnavailableUpdating);
        Frames.Until(() => heard.Count == 2, "answered");
        Assert.Equal(new[] { ("first", ReadinessStatus.UnavailableUpdating, true), ("second", ReadinessStatus.UnavailableUpdating, true) }, heard);

        // No frame is stepped before the next assertion, so the cached status has to be handed
        // over inside the call itself. The count of checks staying at 1 shows that the backend was
        // not asked again.
        checker.CheckAndFixDependenciesAsync(s => heard.Add(("later", s, true)));
        Assert.Equal(("later", ReadinessStatus.UnavailableUpdating, true), heard[2]);
        Assert.Equal(1, backend.ReadinessScript.Checks);
    }

    [Fact]
    public void ACheckThatFailsKeepsItsCallersForTheNextCheckThatAnswers()
    {
        var checker = Checker();
        // Only one failure is queued. The second check finds the queue empty and gets the default,
        // Available, which then goes to both callers, the first one included.
        backend.ReadinessScript.Next(() => Task.FromException<ReadinessStatus>(new OnlineException(OnlineError.Unavailable, "no answer")));
        var heard = new List<string>();
        checker.CheckAndFixDependenciesAsync(s => heard.Add("first " + s));
        Frames.Until(() => log.Has("TavrinFirebaseDependencyChecker: The readiness check did not answer"), "failed");
        Tavrin.Platform.Engine.Step(0.016f);
        Assert.Empty(heard);
        // A failed check caches no status. That is why the next call starts a new check instead of
        // being answered at once.
        Assert.Null(TavrinFirebaseDependencyChecker.Status);

        checker.CheckAndFixDependenciesAsync(s => heard.Add("second " + s));
        Frames.Until(() => heard.Count == 2, "answered by the second check");
        Assert.Equal(new[] { "first Available", "second Available" }, heard);
        Assert.Equal(2, backend.ReadinessScript.Checks);
    }

    [Fact]
    public void WithoutACheckerObjectTheCheckerSaysSoAndNothingStarts()
    {
        Assert.Null(TavrinFirebaseDependencyChecker.Instance);
        Assert.True(log.Has("FirebaseDependancyChecker: Could not find FirebaseDependencyChecker object"));
    }

    [Fact]
    public async Task SignInsAnswerOnceOnTheMainThreadInALaterFrame()
    {
        var auth = AttachedAuth();
        // The account and its token are made directly on the backend, so the wrapper is given a
        // token that the embedded service itself issued.
        var account = await backend.Client.Social.CreateAccountAsync("Ada", 0);
        var token = (await backend.Client.Social.LoginAsAsync(account, new[] { "public_profile" })).AccessToken!;
        var answers = new List<(SignInResult? Result, bool OnMain)>();
        auth.SigninWithFacebook(token.TokenString, r => answers.Add((r, MainThread.IsCurrent)));
        // The answer must not come from inside the call, even when the backend is quick; callers
        // can rely on their own code after the call running first.
        Assert.Empty(answers);
        Frames.Until(() => answers.Count > 0, "signed in");
        // One more frame after the first answer lets a second callback appear, which Assert.Single
        // would then catch.
        Tavrin.Platform.Engine.Step(0.016f);
        var (result, onMain) = Assert.Single(answers);
        Assert.True(onMain);
        Assert.Equal(backend.Auth.CurrentUser!.UserId, result!.User.UserId);
        Assert.True(auth.HasUserInfo());
        Assert.Contains(auth.GetUserProviderDatas()!, p => p.ProviderId == ProviderIds.SocialNetwork);
        // Tokens are credentials, so the log must not contain them. The same check is made below
        // for the server code.
        Assert.DoesNotContain(log.Lines, l => l.Line.Contains(token.TokenString));

        // The OS game services' code signs in as another cloud user.
        auth.SignOut();
        Assert.True(await backend.GameServices.AuthenticateAsync());
        var code = await backend.GameServices.GetServerAuthCodeAsync();
        SignInResult? byCode = null;
        auth.SigninWithGameServices(code, r => byCode = r);
        Frames.Until(() => byCode != null, "signed in with the code");
        Assert.NotEqual(result.User.UserId, byCode!.User.UserId);
        Assert.DoesNotContain(log.Lines, l => l.Line.Contains(code));
    }

    [Fact]
    public void BeforeTheWrapperAttachesSignInAnswersNothingAndAReadinessRefusalIsNamed()
    {
        Assert.Null(TavrinFirebaseAuthentication.GetInstance());
        // The default is changed before any object exists, so whichever check comes first is
        // already refused.
        backend.ReadinessScript.Default = ReadinessStatus.UnavailableMissing;
        Checker();
        var auth = new GameObject("CloudServices").AddComponent<TavrinFirebaseAuthentication>();
        Frames.Until(() => log.Has("TavrinFirebaseAuthentication - Could not resolve all Firebase dependencies: UnavailableMissing"), "refused");
        // A refused wrapper is still the registered instance; only HasInitialized tells callers
        // that it can't be used.
        Assert.Same(auth, TavrinFirebaseAuthentication.GetInstance());
        Assert.False(TavrinFirebaseAuthentication.HasInitialized());

        int calls = 0;
        // The variable starts as a dummy that isn't null, so finding null afterwards proves that
        // the callback passed null and was not merely skipped.
        SignInResult? got = new(new CloudUser("x", "", "", Array.Empty<ProviderInfo>(), true), null, false);
        auth.SigninWithFacebook("token", r => { calls++; got = r; });
        // No frame runs between the call and this line: without an attached service the refusal is
        // answered at once, exactly once.
        Assert.Equal((1, null), (calls, got));
        Assert.True(log.Has("TavrinFirebaseAuthentication - Authentication instance is not initialized!"));
        Assert.False(auth.HasUserInfo());

        // A second wrapper removes its own object; the first stays the one.
        var second = new GameObject("Again").AddComponent<TavrinFirebaseAuthentication>();
        Tavrin.Platform.Engine.Step(0.016f);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(auth, TavrinFirebaseAuthentication.GetInstance());
    }

    [Fact]
    public async Task LinkingNeedsAUserAndAnIdentityNoOtherUserHasAndSignOutWithoutAUserIsSilent()
    {
        var auth = AttachedAuth();
        SignInResult? linked = new(new CloudUser("x", "", "", Array.Empty<ProviderInfo>(), true), null, false);
        // With nobody signed in there is nothing to wait for, so null is expected before the call
        // returns.
        auth.LinkWithFacebookAsync("token", r => linked = r);
        Assert.Null(linked);
        Assert.True(log.Has("Not signed in, unable to link Facebook credential to user."));
        // The count of log lines is compared before and after, so any message at all from signing
        // out without a user fails the test.
        int lines = log.Lines.Count;
        auth.SignOut();
        Assert.Equal(lines, log.Lines.Count);

        // B's identity belongs to B's cloud user: A can't take it, and A stays signed in.
        var uidB = await backend.SignInNewPlayerAsync("B");
        // Signing in B leaves the social network logged in as B, so its current token is B's. Only
        // the cloud session is ended next, and the anonymous sign-in then makes A, a user with no
        // social identity.
        var tokenB = backend.Client.Social.CurrentToken!.TokenString;
        backend.Auth.SignOut();
        await backend.Auth.SignInAnonymouslyAsync();
        var uidA = backend.Auth.CurrentUser!.UserId;
        // A flag is needed because the expected result is null, which can't be told apart from no
        // answer yet.
        bool answered = false;
        auth.LinkWithFacebookAsync(tokenB, r => { answered = true; linked = r; });
        Frames.Until(() => answered, "answered the link");
        Assert.Null(linked);
        Assert.NotEqual(uidA, uidB);
        Assert.Equal(uidA, backend.Auth.CurrentUser!.UserId);
        Assert.True(log.Has("Exception on linking, unable to link Facebook credential to user. "));

        CloudUser? unlinked = new("x", "", "", Array.Empty<ProviderInfo>(), true);
        answered = false;
        // A's link was refused above, so A has no such identity to remove and the unlink answers
        // null as well.
        auth.UnlinkWithFacebookAsync(tokenB, u => { answered = true; unlinked = u; });
        Frames.Until(() => answered, "answered the unlink");
        Assert.Null(unlinked);
        Assert.True(log.Has("TavrinFirebaseAuthentication - Unlink with Facebook has failed!"));
    }

    [Fact]
    public void RemoteConfigurationActivatesBeforeItsListenersHearAndDefaultsAreHandedOnce()
    {
        // The backend was configured with this path. The value of "general" is itself JSON kept as
        // a string, hence the escaped quotes, and it must come back as that same string.
        File.WriteAllText(Path.Combine(backend.Folder, "remote-config.json"), """{"values":{"general":"{\"x\":1}","ab_one":"a"}}""");
        TavrinFirebaseRemoteConfig.AddToDefaults(new Dictionary<string, string> { ["dummy"] = "TRUE", ["ab_two"] = "b" });
        Assert.Equal("TRUE", TavrinFirebaseRemoteConfig.Defaults["dummy"]);
        string? seen = null;
        // The value is read inside the listener, at the moment of the event. If activation came
        // after the event, the listener would not see the fetched value.
        TavrinFirebaseRemoteConfig.OnRemoteDataFetch += () => seen = backend.RemoteConfig.GetValue("general").StringValue;
        Checker();
        new GameObject("CloudServices").AddComponent<TavrinFirebaseRemoteConfig>();
        Frames.Until(() => seen != null, "heard of the fetch");
        Assert.Equal("{\"x\":1}", seen);
        // The keys come from both sources: "ab_one" was fetched, "ab_two" exists only as a
        // default.
        Assert.Equal(new[] { "ab_one", "ab_two" }, TavrinFirebaseRemoteConfig.GetKeysByPrefix("ab_"));
        // After the hand-over the added entries are gone and only "dummy" remains, back at FALSE
        // although it was added as TRUE.
        Assert.Equal(new Dictionary<string, string> { ["dummy"] = "FALSE" }, TavrinFirebaseRemoteConfig.Defaults);
    }

    [Fact]
    public async Task AThrottledFetchIsLoggedWithItsEndAndNobodyHears()
    {
        // Five fetches made directly on the backend use up what it allows, so the wrapper's own
        // fetch is the one that is throttled.
        for (int i = 0; i < 5; i++) await backend.RemoteConfig.FetchAsync(TimeSpan.Zero);
        bool heard = false;
        TavrinFirebaseRemoteConfig.OnRemoteDataFetch += () => heard = true;
        Checker();
        new GameObject("CloudServices").AddComponent<TavrinFirebaseRemoteConfig>();
        Frames.Until(() => log.Has("TavrinFirebaseRemoteConfig: Fetch throttled until "), "throttled");
        Tavrin.Platform.Engine.Run(5, 0.016f);
        Assert.False(heard);
        Assert.True(log.Has("TavrinFirebaseRemoteConfig: Fetch encountered an error."));
    }

    [Fact]
    public void AStreamDownloadReportsOnTheMainThreadAndAFailedOneNeverHandsOverBytes()
    {
        // The store's path has the platform folder in front: the loader asks for "Map05/map05" and
        // the object is "ANDROID/Map05/map05". The fault below has to be keyed by the full path.
        Directory.CreateDirectory(Path.Combine(backend.FileStoreRoot, "ANDROID", "Map05"));
        // The cast wraps at 256, so the content repeats 0 to 255 over 5000 bytes, and a lost or
        // swapped byte shows in the comparison.
        var content = Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(Path.Combine(backend.FileStoreRoot, "ANDROID", "Map05", "map05"), content);
        var loader = LoadAssets.EnsureInstance();
        byte[]? got = null;
        var reports = new List<(long, long, bool)>();
        loader.Download("Map05/map05", b => got = b, (d, t) => reports.Add((d, t, MainThread.IsCurrent)), e => throw e);
        Frames.Until(() => got != null, "downloaded");
        Assert.Equal(content, got);
        Assert.All(reports, r => Assert.True(r.Item3));
        Assert.Equal((5000L, 5000L), (reports[^1].Item1, reports[^1].Item2));

        // The stream gives 1500 of the 5000 bytes and throws an IOException on the next read,
        // while the announced total stays 5000. The part already received must not reach the
        // caller.
        backend.FileFaults.BreakAfter["ANDROID/Map05/map05"] = 1500;
        got = null;
        Exception? failure = null;
        loader.Download("Map05/map05", b => got = b, (_, _) => { }, e => failure = e);
        Frames.Until(() => failure != null, "failed");
        Tavrin.Platform.Engine.Run(3, 0.016f);
        Assert.Null(got);
        Assert.IsType<IOException>(failure);
        Assert.True(log.Has("TavrinFirebaseStorage: Downloading Map05/map05 failed: IOException"));
    }

    [Fact]
    public void TheOsSignInAnswersEmptyAfterTenSecondsAndIgnoresALateAnswer()
    {
        // The prompt stays unanswered until the test completes this task, so only the time-out can
        // end the first sign-in.
        var late = new TaskCompletionSource<bool>();
        backend.GameServices.AuthenticationPrompt = () => late.Task;
        var manager = new GameObject("GameServices").AddComponent<GameServicesOfOSManager>();
        var answers = new List<string>();
        manager.SignIn(answers.Add);
        // Time here is the sum of the frame steps, not the clock: 98 steps of 0.1 stay below ten
        // seconds, and the 4 that follow bring it to 10.2.
        Tavrin.Platform.Engine.Run(98, 0.1f); // 9.8 s
        Assert.Empty(answers);
        Tavrin.Platform.Engine.Run(4, 0.1f);
        Assert.Equal(new[] { "" }, answers);

        late.SetResult(true); // at about 12 s
        Tavrin.Platform.Engine.Run(5, 0.1f);
        // The late answer may continue on another thread, so real time passes between two runs of
        // frames before the test concludes that nothing was added.
        Thread.Sleep(50);
        Tavrin.Platform.Engine.Run(5, 0.1f);
        Assert.Equal(new[] { "" }, answers);

        // Now authenticated: the next sign-in answers with the code at once, with no time-out running.
        manager.SignIn(answers.Add);
        Frames.Until(() => answers.Count == 2, "answered with the code");
        // A sign-in can answer with an empty string after the time-out, with Refused, or with a
        // code. Ruling out the first two leaves the code.
        Assert.NotEqual("", answers[1]);
        Assert.NotEqual(GameServicesOfOSManager.Refused, answers[1]);
        Assert.True(manager.IsGameServicesAuthenticated());

        manager.SignOut();
        backend.GameServices.AuthenticationPrompt = () => Task.FromResult(false);
        manager.SignIn(answers.Add);
        Frames.Until(() => answers.Count == 3, "refused");
        Assert.Equal(GameServicesOfOSManager.Refused, answers[2]);
    }

    [Fact]
    public async Task TheSocialLoginKeepsThePictureAndTheNameAndAHostileAnswerChangesNothing()
    {
        var facebook = new GameObject("Social").AddComponent<TavrinFacebook>();
        // The picture path is static, so a file left from earlier would satisfy the wait below
        // before anything was downloaded. Deleting a file that isn't there does nothing.
        File.Delete(TavrinFacebook.PicturePath);
        Assert.Equal(("", ""), (facebook.GetFacebookid(), facebook.GetFacebookAcessToken()));
        facebook.SignOut(); // nobody logged in: nothing happens
        var account = await backend.Client.Social.CreateAccountAsync("Grace", 0);
        await backend.Client.Social.LoginAsAsync(account, new[] { "public_profile" });
        // The first eight bytes are the PNG signature and the last three are filler; no decodable
        // image is needed for the wrapper to keep it.
        var png = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 1, 2, 3 };
        await backend.Client.Social.SetPictureAsync(png);
        // The login above was only needed to store the picture for the account. Logging out leaves
        // the wrapper to do its own login.
        backend.Client.Social.LogOut();

        SocialLoginResult? result = null;
        facebook.Login(r => result = r);
        // The name and the picture come from separate graph requests, which can finish after the
        // login callback, so all three are awaited.
        Frames.Until(() => result != null && SaveManager.GetUserName() == "Grace" && File.Exists(TavrinFacebook.PicturePath), "kept the name and the picture");
        Assert.Equal(png, File.ReadAllBytes(TavrinFacebook.PicturePath));
        Assert.Equal(account.Id, facebook.GetFacebookid());
        Assert.DoesNotContain(log.Lines, l => l.Line.Contains(result!.AccessToken!.TokenString));

        // A graph that answers the wrong kinds: the saved name and the kept picture stay as they were.
        var scripted = new ScriptedSocial(backend.Client.Social);
        // The backend's Social property looks at the override on each read, so the component that
        // already exists gets the scripted answers too.
        backend.SocialOverride = scripted;
        scripted.Answers["/me"] = new GraphResponse("""{"name":{"first":"Mallory"}}""", null, null);
        // A kept picture would stop the wrapper from asking for one, so it is removed to make the
        // bad answer arrive.
        File.Delete(TavrinFacebook.PicturePath);
        // Nine bytes are more than the signature needs, so the answer is refused for its content
        // and not for being too short.
        scripted.Answers["/me/picture?width=256"] = new GraphResponse(null, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }, null);
        facebook.GetUserFacebookDatas();
        Frames.Until(() => log.Has("TavrinFacebook: The \"/me\" answer has no usable name"), "refused the name");
        Frames.Until(() => log.Has("TavrinFacebook: The profile picture answer is not a PNG"), "refused the picture");
        Assert.Equal("Grace", SaveManager.GetUserName());
        Assert.False(File.Exists(TavrinFacebook.PicturePath));

        // With the picture kept, a later login asks for the name only.
        File.WriteAllBytes(TavrinFacebook.PicturePath, png);
        scripted.Asked.Clear();
        facebook.GetUserFacebookDatas();
        // Checked without stepping a frame: the request is recorded inside the call, and the
        // picture path must not be among the requests.
        Assert.Equal(new[] { "/me" }, scripted.Asked);

        facebook.SignOut();
        Assert.False(File.Exists(TavrinFacebook.PicturePath));
    }
}

/// <summary>The social network with scripted graph answers; everything else is the real stand-in's.</summary>
sealed class ScriptedSocial : ISocialNetwork
{
    /// <summary>
    /// The login state stays in the wrapped network, so a login made before this object was
    /// installed still counts through it.
    /// </summary>
    readonly ISocialNetwork inner;
    public ScriptedSocial(ISocialNetwork inner) => this.inner = inner;
    /// <summary>
    /// Keys are compared as whole graph paths, query included: "/me/picture?width=256" would not
    /// match another width.
    /// </summary>
    public Dictionary<string, GraphResponse> Answers { get; } = new();
    public List<string> Asked { get; } = new();

    public bool IsInitialized => inner.IsInitialized;
    public Task InitAsync(CancellationToken ct = default) => inner.InitAsync(ct);
    public IReadOnlyList<SocialAccount> KnownAccounts => inner.KnownAccounts;
    public Task<SocialAccount> CreateAccountAsync(string name, int avatarIndex, CancellationToken ct = default) => inner.CreateAccountAsync(name, avatarIndex, ct);
    public Task<SocialAccount> SignUpAsync(string name, string password, int avatarIndex, CancellationToken ct = default) => inner.SignUpAsync(name, password, avatarIndex, ct);
    public Task<SocialAccount> SignInWithPasswordAsync(string name, string password, CancellationToken ct = default) => inner.SignInWithPasswordAsync(name, password, ct);
    public SocialLoginPrompt? LoginPrompt { get => inner.LoginPrompt; set => inner.LoginPrompt = value; }
    public bool IsLoggedIn => inner.IsLoggedIn;
    public SocialAccessToken? CurrentToken => inner.CurrentToken;
    public Task<SocialLoginResult> LoginAsync(IReadOnlyList<string> permissions, CancellationToken ct = default) => inner.LoginAsync(permissions, ct);
    public Task<SocialLoginResult> LoginAsAsync(SocialAccount account, IReadOnlyList<string> permissions, CancellationToken ct = default) => inner.LoginAsAsync(account, permissions, ct);
    public void LogOut() => inner.LogOut();
    /// <summary>
    /// The path is recorded before an answer is chosen, so requests passed on to the wrapped
    /// network are listed too. A scripted answer comes back as a completed task, without any wait.
    /// </summary>
    public Task<GraphResponse> GraphGetAsync(string graphPath, CancellationToken ct = default)
    {
        lock (Asked) Asked.Add(graphPath);
        return Answers.TryGetValue(graphPath, out var a) ? Task.FromResult(a) : inner.GraphGetAsync(graphPath, ct);
    }
    public Task SetPictureAsync(byte[] png, CancellationToken ct = default) => inner.SetPictureAsync(png, ct);
    public Task AddFriendAsync(string friendId, CancellationToken ct = default) => inner.AddFriendAsync(friendId, ct);
    public Task<DialogResult> ShareLinkAsync(string link, string linkName, CancellationToken ct = default) => inner.ShareLinkAsync(link, linkName, ct);
    public Task<DialogResult> AppRequestAsync(string message, string title, CancellationToken ct = default) => inner.AppRequestAsync(message, title, ct);
    public Func<string, bool>? DialogPrompt { get => inner.DialogPrompt; set => inner.DialogPrompt = value; }
}
