using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Online;

/// <summary>
/// Invitation links: makes the player's short link (its deep link carries the player's cloud uid as
/// "invitedby", and the inviter's Tablemates account as "tablemate"), and takes the links that opened the game:
/// the inviter goes into the progress record, which the next upload brings to the cloud, where the relay rewards
/// both players; the two become friends on Tablemates once the invitee is signed in there (the wish is kept
/// until then). One instance lives for the run.
/// </summary>
public class TavrinFirebaseDynamicLinks : Component
{
    public const string InvalidDomain = "THIS_IS_AN_INVALID_DOMAIN";
    public const string InvitedByKey = "invitedby";
    public const string TablemateKey = "tablemate";
    /// <summary>The inviter's Tablemates account, kept until the two are friends there.</summary>
    public const string PendingTablemateKey = SaveManager.PendingTablemateKey;

    static readonly HostLocal<TavrinFirebaseDynamicLinks?> instancePerHost = new(() => default);
    static ref TavrinFirebaseDynamicLinks? instance => ref instancePerHost.Value;

    public static TavrinFirebaseDynamicLinks? Instance => instance.IsAlive() ? instance : null;

    /// <summary>The short-link domain; <see cref="InvalidDomain"/> means none is configured.</summary>
    public string kDynamicLinksDomain = "https://tavrin.link";
    /// <summary>Where the deep link points: "/?invitedby={uid}" is added to it.</summary>
    public string inviteHost = "https://tavrin.game/invite";
    public string applicationId = "game.tavrin";
    public string appStorePage = "https://tavrin.game/download";
    public string storePage = "https://tavrin.game/download";
    public string customUrlScheme = "tavrin";
    public string appStoreProviderId = "tavrin";
    public string badgeImage = "https://tavrin.game/invite-badge.png";
    [RuntimeOnly] public bool firebaseInitialized;
    IShortLinks? listening;

    protected internal override void Awake()
    {
        if (!Singleton.FirstWins(ref instance, this, destroyDuplicate: true)) return;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected internal override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        CommerceServices.Readiness.CheckDependencies(status =>
        {
            if (!this.IsAlive()) return;
            if (!OnlineServices.HasBackend)
            {
                Log.Info("TavrinFirebaseDynamicLinks: No online services in this run; opened links are not taken");
                return;
            }
            if (status != IServiceReadiness.Available)
            {
                Log.Error($"TavrinFirebaseDynamicLinks: Could not resolve all Firebase dependencies: {status}");
                return;
            }
            listening = OnlineServices.Backend.Links;
            listening.LinkOpened += OnLinkOpened;
            firebaseInitialized = true;
            // Links the game was started with, or that a second start handed over, are reported now.
            foreach (var url in OpenedLinks.TakeAll()) listening.ReportOpenedLink(url);
            BefriendInviter();
        });
    }

    float sinceInboxCheck;

    // A second start of the game hands its link over through a file: looked for once a second.
    protected internal override void Update()
    {
        if (!firebaseInitialized || listening == null) return;
        sinceInboxCheck += GameTime.RealDelta;
        if (sinceInboxCheck < 1f) return;
        sinceInboxCheck = 0f;
        foreach (var url in OpenedLinks.TakeAll()) listening.ReportOpenedLink(url);
    }

    protected internal override void OnDestroy()
    {
        if (listening != null) listening.LinkOpened -= OnLinkOpened;
        listening = null;
        Singleton.Release(ref instance, this);
    }

    void OnLinkOpened(string deepLink) => MainThread.Post(() => OnDynamicLink(deepLink));

    /// <summary>A link that opened the game: its "invitedby" value becomes the referrer of the progress record.</summary>
    public static void OnDynamicLink(string url)
    {
        Log.Info($"TavrinFirebaseDynamicLinks: Received dynamic link {url}");
        var mate = QueryValue(url, TablemateKey);
        if (!string.IsNullOrEmpty(mate))
        {
            if (TreePath.IsValidKey(mate)) { SaveManager.SetPendingTablemate(mate); BefriendInviter(); }
            else Log.Warning("TavrinFirebaseDynamicLinks: The link's Tablemates account is not an account id; ignored");
        }
        var referrer = InvitedBy(url);
        if (string.IsNullOrEmpty(referrer)) return;
        if (!TreePath.IsValidKey(referrer))
        {
            Log.Warning("TavrinFirebaseDynamicLinks: The link's inviter is not a player id; ignored");
            return;
        }
        var progress = CommonDataManager.Instance?.CommonProgressInfo ?? SaveManager.GetProgressInfo() ?? new ProgressInfo();
        progress.ReferrerID = referrer;
        SaveManager.SaveProgressInfo(progress);
        if (!(CommonVariables.Instance?.IsFirstOpen ?? false)) return;
        AnalyticsBroadcaster.LogCustomEvent("Install_Source", "Referral", 1);
        AnalyticsBroadcaster.SetUserProperties("Customer_Segment", "Referral");
        AnalyticsBroadcaster.SetUserProperties("Is_Referred", "true");
    }

    /// <summary>The "invitedby" value of a link's query, unescaped; null when there is none.</summary>
    public static string? InvitedBy(string? url) => QueryValue(url, InvitedByKey);

    /// <summary>
    /// Makes the player and the inviter of an opened link friends on Tablemates, once the player is signed in
    /// there; the wish stays for the next sign-in when the network can't be reached.
    /// </summary>
    public static void BefriendInviter()
    {
        var mate = SaveManager.GetPendingTablemate();
        if (mate.Length == 0 || !OnlineServices.HasBackend) return;
        var social = OnlineServices.Backend.Social;
        if (!social.IsLoggedIn) return;
        if (social.CurrentToken?.UserId == mate) { SaveManager.ForgetPendingTablemate(); return; }
        social.AddFriendAsync(mate).ContinueWith(t => MainThread.Post(() =>
        {
            var refused = t.Exception?.GetBaseException() as OnlineException;
            if (t.IsCompletedSuccessfully || refused is { Error: OnlineError.NotFound })
            {
                if (SaveManager.GetPendingTablemate() == mate) { SaveManager.ForgetPendingTablemate(); SaveManager.Save(); }
                if (refused != null) { Log.Warning("TavrinFirebaseDynamicLinks: The inviter's Tablemates account is gone; no friend made"); return; }
                Log.Info("TavrinFirebaseDynamicLinks: The inviter and the player are friends on Tablemates");
                FriendListManager.CheckedBefore = false;
                if (FriendListManager.Instance is { } friends && SaveManager.HasSignedIn()) friends.GetFriends();
                return;
            }
            Log.Warning($"TavrinFirebaseDynamicLinks: The friendship with the inviter waits for the next sign-in ({(t.Exception == null ? "cancelled" : OnlineClient.Describe(t.Exception.GetBaseException()))})");
        }), TaskScheduler.Default);
    }

    /// <summary>One value of a link's query, unescaped; null when there is none.</summary>
    public static string? QueryValue(string? url, string wanted)
    {
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            var key = Uri.UnescapeDataString(eq < 0 ? pair : pair[..eq]);
            if (key == wanted) return eq < 0 ? "" : Uri.UnescapeDataString(pair[(eq + 1)..].Replace('+', ' '));
        }
        return null;
    }

    /// <summary>The link description: the deep link under the short-link domain, with its campaign, store and preview parameters.</summary>
    public LinkDescription? CreateDynamicLinkComponents()
    {
        var uid = OnlineSeams.Auth?.UserId;
        if (string.IsNullOrEmpty(uid))
        {
            Log.Info("TavrinFirebaseDynamicLinks: Could not get user firebase authentication id.");
            return null;
        }
        return new LinkDescription
        {
            Link = inviteHost.TrimEnd('/') + string.Format("/?invitedby={0}", Uri.EscapeDataString(uid))
                   + (OnlineSeams.Social is { HasLoggedIn: true, UserId: { Length: > 0 } mate } ? "&" + TablemateKey + "=" + Uri.EscapeDataString(mate) : ""),
            Parameters = new Dictionary<string, string>
            {
                ["domainUriPrefix"] = kDynamicLinksDomain,
                ["utm_source"] = "QuenbyGame", ["utm_medium"] = "NativeShare", ["utm_campaign"] = "Referral",
                ["utm_term"] = "FriendsInvite", ["utm_content"] = "FirstMessage",
                ["ibi"] = applicationId, ["ipbi"] = applicationId, ["ifl"] = appStorePage, ["ipfl"] = appStorePage,
                ["ius"] = customUrlScheme, ["imv"] = "1", ["ct"] = "Referral", ["pt"] = appStoreProviderId,
                ["apn"] = applicationId, ["afl"] = storePage, ["amv"] = "1",
                ["st"] = Localization.GetTerm("QuenbyGame_Title"), ["sd"] = Localization.GetTerm("QuenbyGame_Description"), ["si"] = badgeImage,
            },
        };
    }

    /// <summary>Asks for the short link; false (nothing asked) when the domain is not configured or there is no cloud user.</summary>
    public bool CreateAndDisplayShortLinkAsync(Action<string?> done)
    {
        if (kDynamicLinksDomain == InvalidDomain)
        {
            Log.Error("TavrinFirebaseDynamicLinks: kDynamicLinksDomain is not valid. Link shortening will fail until the short-link domain is configured.");
            return false;
        }
        var description = CreateDynamicLinkComponents();
        var links = OnlineSeams.Links;
        if (description == null || links == null) return false;
        links.Create(description, done);
        return true;
    }

    /// <summary>Makes the player's invitation link and keeps it ("InviteLink"); a failure keeps the one kept before.</summary>
    public static void CreateInviteLink()
    {
        var maker = Instance;
        bool asked = maker != null && maker.CreateAndDisplayShortLinkAsync(url =>
        {
            if (string.IsNullOrEmpty(url)) { Log.Info("LoginSystemManager: Short link is null!"); return; }
            SaveManager.SetInviteLink(url);
        });
        if (!asked) Log.Info("LoginSystemManager: Short link task is null!");
    }
}
