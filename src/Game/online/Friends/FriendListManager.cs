using System.Text.Json;
using System.Text.Json.Nodes;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Online;

/// <summary>
/// The friends who play: from the social network and the OS game services, each kept only when the cloud
/// knows a player for that provider id. Fetched on the first main-menu visit of a run, and again when the
/// game comes back after more than 900 s away; while the main menu shows, friends and gifts are looked for
/// again every <see cref="RefreshSeconds"/>, so a new friend or a gift shows without a new visit. One instance
/// lives for the run.
/// </summary>
public class FriendListManager : RunLongListener<FriendListManager>
{
    public const double FocusAwaySeconds = 900;
    static readonly HostLocal<bool> checkedBeforePerHost = new(() => default);
    static ref bool checkedBefore => ref checkedBeforePerHost.Value;
    static readonly HostLocal<DateTime> previousDatePerHost = new(() => DateTime.MinValue);
    static ref DateTime previousDate => ref previousDatePerHost.Value;

    /// <summary>How often the main menu looks for new friends and gifts.</summary>
    static readonly HostLocal<float> RefreshSecondsPerHost = new(() => 20f);
    public static ref float RefreshSeconds => ref RefreshSecondsPerHost.Value;
    float sinceRefresh;

    /// <summary>The social network's friend list has been received in this run.</summary>
    // A sign-out clears the flag; an answer to a fetch made before it must not set it again.
    static readonly HostLocal<int> fetchRoundPerHost = new(() => default, keptOnReset: true);
    static ref int fetchRound => ref fetchRoundPerHost.Value;

    public static bool CheckedBefore
    {
        get => checkedBefore;
        set
        {
            checkedBefore = value;
            if (!value) fetchRound++;
        }
    }

    Dictionary<string, FriendListData> friendDataDict = new();

    public Dictionary<string, FriendListData> FriendDataDict => friendDataDict;

    /// <summary>Raised when a friend is added.</summary>
    public event Action? FriendAdded;

    protected override void OnMainMenu()
    {
        if (!checkedBefore) GetFriends();
    }

    protected internal override void OnFocus(bool hasFocus)
    {
        if (!hasFocus) { previousDate = OnlineSeams.Now(); return; }
        if ((OnlineSeams.Now() - previousDate).TotalSeconds > FocusAwaySeconds) GetFriends();
    }

    protected internal override void OnPause(bool paused)
    {
        if (paused) previousDate = OnlineSeams.Now();
    }

    protected internal override void Update()
    {
        if (OnlineSeams.NoCloudUser || !SaveManager.HasSignedIn() || !SceneManager.ActiveScene.Name.Contains("MainMenu")) { sinceRefresh = 0; return; }
        sinceRefresh += GameTime.RealDelta;
        if (sinceRefresh < RefreshSeconds) return;
        sinceRefresh = 0;
        Refresh();
    }

    /// <summary>Looks for new friends (the known ones stay, and so do their rows) and new gifts.</summary>
    public void Refresh()
    {
        GetFriends(keepKnown: true);
        RewardsManager.Instance?.PullRewardsData(onlyWhenNew: true);
    }

    public void GetFriends() => GetFriends(keepKnown: false);

    void GetFriends(bool keepKnown)
    {
        if (!keepKnown) friendDataDict = new Dictionary<string, FriendListData>();
        if (OnlineSeams.NoCloudUser || !SaveManager.HasSignedIn() || !SaveManager.HasStorageService())
        {
            Log.Info("FriendListManager: No authenticated user");
            return;
        }
        if (!SocialFriendMenuManager.FeatureOn()) return;
        var storage = SaveManager.GetStorageService();
        var social = OnlineSeams.Social;
        var round = fetchRound;
        if (social is { IsInitialized: true, HasLoggedIn: true }) social.GetFriends(raw => { if (round == fetchRound) OnSocialFriends(storage, raw); });
        else Log.Info("FriendListManager - GetFriends - Has not login to facebook yet!");
        var games = OnlineSeams.GameServices;
        if (games is { IsAuthenticated: true }) games.GetFriends(list => OnGameFriends(storage, list));
        else Log.Info("FriendListManager - GetFriends - Has not login to game services yet!");
    }

    void OnSocialFriends(IStorageService storage, string? raw)
    {
        JsonNode? root;
        try { root = raw == null ? null : JsonNode.Parse(raw); }
        catch (JsonException) { Log.Warning("FriendListManager: The friend list does not read"); return; }
        if (root is not JsonObject o || o["data"] is not JsonArray data) return;
        foreach (var item in data)
        {
            if (item is not JsonObject f || Text(f["name"]) is not { } name || Text(f["id"]) is not { } id) continue;
            storage.FindFriendFirebaseuidFromFacebookID(id, uid => AddToDictionary(storage, uid, name, id, "facebook"));
        }
        AnalyticsBroadcaster.SetUserProperties("Friend_Count", data.Count);
        checkedBefore = true;
    }

    void OnGameFriends(IStorageService storage, IReadOnlyList<Platform.Online.GameFriend>? friends)
    {
        foreach (var f in friends ?? Array.Empty<Platform.Online.GameFriend>())
            storage.FindFriendFirebaseuidFromGameServicesOfOSID(f.PlayerId, uid => AddToDictionary(storage, uid, f.UserName, f.PlayerId, "playservices"));
    }

    static string? Text(JsonNode? n) => n is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    public void AddToDictionary(IStorageService remoteStorage, string firebaseuid, string username, string id, string authprovidername)
    {
        // A friend known already keeps its row and its gifts' rows as they are.
        if (!this.IsAlive() || friendDataDict.ContainsKey(firebaseuid)) return;
        var dict = friendDataDict;
        remoteStorage.RetrieveSummary(firebaseuid, sum =>
        {
            if (!dict.ContainsKey(firebaseuid))
                dict[firebaseuid] = new FriendListData
                {
                    authProviderInfo = { authprovidername = authprovidername, name = username, id = id },
                    firebaseInfo = { level = At(sum, 0), exp = At(sum, 1), coin = At(sum, 2), diamond = At(sum, 3) },
                };
            RewardsManager.Instance?.PullRewardsData();
            Log.Info("FriendListManager.GetFriends: facebookid: " + id + "--firebaseuid: " + firebaseuid);
            AnalyticsBroadcaster.SetUserProperties("Signed_Friend_Count", dict.Count);
            if (!SaveManager.HasGiftTime(firebaseuid))
                SaveManager.SaveGiftTime(firebaseuid, GiftCooldown.FirstSeen(OnlineSeams.Now(), CommonVariables.FirstLogin));
            FriendAdded?.Invoke();
        });
    }

    static int At(int[] sum, int i) => sum != null && i < sum.Length ? sum[i] : 0;
}
