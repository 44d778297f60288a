using System.Globalization;
using System.Numerics;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Online;

/// <summary>
/// The leaderboard popup ("LeaderboardScreen"): writes the own entry, lists the best entries of the period
/// afresh on every opening, shows the own row (its place counted by the server: the entries with more coins,
/// plus one) and counts down to the period's end, when the device's period earnings go back to 0. Once a
/// screen has started in a run, every level end writes the own entry again and reads the own score, also
/// when the screen is gone.
/// </summary>
public class LeaderBoardControl : Component
{
    public const string ScreenName = "LeaderboardScreen";
    public const string BoardPath = "leaderboards/leaderboard1";
    public const string CurrentTimePath = "leaderboards/CurrentTime";
    public const string NoUserLine = "Firebase user cannot found!";
    const int PoolSize = 25;

    public int leaderboardMemberAmount = 80;
    public GameObject? leaderboardObject;
    [RuntimeOnly] public string fbaseID = "";
    [RuntimeOnly] public Transform? contentTransform;
    [RuntimeOnly] public Transform? ownLeaderbordTransform;
    [RuntimeOnly] public CountDownTimer? countDownTimer;
    [RuntimeOnly] public List<Sprite> avatars = new();
    [RuntimeOnly] public int lastLeaderboardScore;
    [RuntimeOnly] public bool isInTopLeaderboard;
    [RuntimeOnly] public int topLeaderboardOwnOrder;
    [RuntimeOnly] public DateTime? periodEnd;
    GameObject? periodLeft, emptyNote;

    /// <summary>The screen started last in this run: the level-end hook places the own row on it while it lives.</summary>
    static readonly HostLocal<LeaderBoardControl?> currentPerHost = new(() => default);
    static ref LeaderBoardControl? current => ref currentPerHost.Value;
    readonly List<GameObject> rows = new();
    bool openedOnce;

    static readonly HostLocal<bool> mergingPerHost = new(() => default);
    static ref bool merging => ref mergingPerHost.Value;

    public IReadOnlyList<GameObject> Rows => rows;

    protected internal override void Awake()
    {
        contentTransform = Transform.Find("ScrollRect/Viewport/Content");
        ownLeaderbordTransform = Transform.Find("ScrollRect/OwnLeaderboardObject");
        countDownTimer = GetComponent<CountDownTimer>();
        periodLeft = Transform.Find("PeriodLeft")?.GameObject;
        emptyNote = Transform.Find("ScrollRect/Empty")?.GameObject;
        periodLeft?.SetActive(false);
        var profile = GameObject.FindObjectOfType<ProfileSetup>(true);
        if (profile != null) avatars = profile.avatars;
        if (leaderboardObject != null && !ObjectPool.HasPool(leaderboardObject)) ObjectPool.CreatePool(leaderboardObject, PoolSize, PoolSize);
        isInTopLeaderboard = false;
        if (!SaveManager.GetIsFirstOpenLB()) CheckIsThereValue();
    }

    protected internal override void Start()
    {
        current = this;
        // One hook for the run; a later screen takes it over, so each level end writes once.
        RestartMenu.OnLevelFinishForLeaderboard = OnLevelFinish;
        openedOnce = true;
        _ = Refresh(this);
    }

    // Opened again: the rows of the last opening are old news.
    protected internal override void OnEnable()
    {
        if (openedOnce) _ = Refresh(this);
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(current, this)) current = null;
        foreach (var r in rows) ObjectPool.Return(r);
        rows.Clear();
    }

    static void OnLevelFinish() => _ = Refresh(current.IsAlive() ? current : null);

    /// <summary>
    /// In order: the period (earnings of an earlier one are dropped), the own cloud entry (the device's
    /// earnings rise to it, so another device's coins are not overwritten), the own entry's writes, then, for
    /// a screen, the list and the own row. Each step waits for the one before.
    /// </summary>
    static async Task Refresh(LeaderBoardControl? screen)
    {
        var db = OnlineSeams.Database;
        var uid = OnlineSeams.Auth?.UserId ?? "";
        bool signedIn = uid.Length > 0 && db != null && TreePath.IsValidKey(uid);
        if (!signedIn) Log.Info(NoUserLine);
        if (db == null) return;
        try
        {
            var period = await db.GetAsync(CurrentTimePath).ConfigureAwait(false);
            await OnMain(() => TakePeriod(screen, period)).ConfigureAwait(false);
            if (signedIn)
            {
                var own = await db.GetAsync($"{BoardPath}/{uid}").ConfigureAwait(false);
                await OnMain(() => RaiseToCloud(own)).ConfigureAwait(false);
                var writes = await OnMainValue(() => EntryWrites(db, uid)).ConfigureAwait(false);
                await Task.WhenAll(writes).ConfigureAwait(false);
            }
            if (screen == null) return;
            int amount = await OnMainValue(() => screen.IsAlive() ? screen.leaderboardMemberAmount : 0).ConfigureAwait(false);
            if (amount > 0)
            {
                var top = await db.QueryOrderByChildAsync(BoardPath, "earnCoin", amount).ConfigureAwait(false);
                await OnMain(() => screen.PlaceList(top, uid)).ConfigureAwait(false);
            }
            if (!signedIn) return;
            var mine = await db.GetAsync($"{BoardPath}/{uid}").ConfigureAwait(false);
            if (!mine.Exists) return;
            var entry = LeaderboardEntry.Of(mine);
            // The place is one after every entry with more coins (stored negated: a lower value).
            long above = await db.CountOrderedBelowAsync(BoardPath, "earnCoin", -(double)entry.Coins).ConfigureAwait(false);
            await OnMain(() => { if (screen.IsAlive()) screen.PlaceOwnRow((int)Math.Min(above + 1, int.MaxValue), entry); }).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Warning($"LeaderBoardControl: The leaderboard could not be read or written ({OnlineClient.Describe(e)})");
            // An empty board would read as "nobody has played": say it could not be loaded.
            if (screen != null) MainThread.Post(() => { if (screen.IsAlive()) screen.ShowNote(UnavailableTerm); });
        }
    }

    public const string EmptyTerm = "Leaderboard_Empty", UnavailableTerm = "Leaderboard_Unavailable";

    /// <summary>Shows the note over the list with the text of this term.</summary>
    void ShowNote(string term)
    {
        if (emptyNote == null) return;
        if (emptyNote.GetComponentInChildren<LocalizedText>(true) is { } text) text.Term = term;
        emptyNote.SetActive(true);
    }

    static Task OnMain(Action action) => OnMainValue(() => { action(); return true; });

    static Task<T> OnMainValue<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        MainThread.Post(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task;
    }

    /// <summary>The first opening on this installation carries the period's coins of the cloud entry over to the device.</summary>
    public void CheckIsThereValue()
    {
        var db = OnlineSeams.Database;
        var uid = OnlineSeams.Auth?.UserId ?? "";
        if (merging || db == null || uid.Length == 0 || !TreePath.IsValidKey(uid)) { Log.Info(NoUserLine); return; }
        merging = true;
        _ = Task.Run(async () =>
        {
            try
            {
                var board = await db.GetAsync(BoardPath).ConfigureAwait(false);
                MainThread.Post(() =>
                {
                    merging = false;
                    if (SaveManager.GetIsFirstOpenLB()) return;
                    // Set only once the board was read: a guest's or an offline first opening still merges later.
                    SaveManager.SetIsFirstOpenLB(true);
                    var own = board.Child(uid);
                    if (own.Exists) SaveManager.SetEarnCoins(LeaderboardEntry.Of(own).Coins);
                });
            }
            catch (Exception e)
            {
                MainThread.Post(() => merging = false);
                Log.Warning($"LeaderBoardControl: Reading the leaderboard failed ({OnlineClient.Describe(e)})");
            }
        });
    }

    static void RaiseToCloud(DataSnapshot own)
    {
        if (!own.Exists) return;
        int cloud = LeaderboardEntry.Of(own).Coins, earned = SaveManager.GetEarnCoins();
        if (earned < cloud) SaveManager.SetEarnCoins(cloud - earned);
    }

    /// <summary>The own entry's three writes (name, coins, avatar), each on its own; none without earnings this period.</summary>
    static List<Task> EntryWrites(IRealtimeDatabase db, string uid)
    {
        var writes = new List<Task>();
        int earned = SaveManager.GetEarnCoins();
        if (earned == 0) return writes;
        writes.Add(Write(db, $"{BoardPath}/{uid}/earnCoin", -(long)earned));
        writes.Add(Write(db, $"{BoardPath}/{uid}/avatarIndex", SaveManager.GetAvatarIndex()));
        var name = SaveManager.GetUserName();
        var games = OnlineSeams.GameServices;
        if (!string.IsNullOrEmpty(name) || games == null)
        {
            writes.Add(Write(db, $"{BoardPath}/{uid}/userName", string.IsNullOrEmpty(name) ? LeaderboardEntry.DefaultName : name));
            return writes;
        }
        var named = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        games.Authenticate(ok =>
        {
            var n = ok && !string.IsNullOrWhiteSpace(games.PlayerName) ? games.PlayerName! : LeaderboardEntry.DefaultName;
            Write(db, $"{BoardPath}/{uid}/userName", n).ContinueWith(_ => named.TrySetResult(), TaskScheduler.Default);
        });
        writes.Add(named.Task);
        return writes;
    }

    static Task Write(IRealtimeDatabase db, string path, object value) => Task.Run(async () =>
    {
        try { await db.SetValueAsync(path, value).ConfigureAwait(false); }
        catch (Exception e) { Log.Warning($"LeaderBoardControl: Writing {path} failed ({OnlineClient.Describe(e)})"); }
    });

    void PlaceList(DataSnapshot top, string ownUid)
    {
        if (!this.IsAlive()) return;
        if (contentTransform != null)
            for (int i = contentTransform.ChildCount - 1; i >= 0; i--)
            {
                var old = contentTransform.GetChild(i).GameObject;
                if (!rows.Remove(old)) continue;
                if (!ObjectPool.Return(old)) GameObject.Destroy(old);
            }
        isInTopLeaderboard = false;
        int counter = 1;
        foreach (var child in top.Children)
        {
            var entry = LeaderboardEntry.Of(child);
            if (entry.Uid == ownUid) { isInTopLeaderboard = true; topLeaderboardOwnOrder = counter; }
            lastLeaderboardScore = entry.Coins;
            if (contentTransform != null) InstantiateLeaderboardMember(counter, entry.UserName, entry.Coins, entry.AvatarIndex, contentTransform, false);
            counter++;
        }
        if (counter == 1) ShowNote(EmptyTerm);
        else emptyNote?.SetActive(false);
        if (contentTransform is RectTransform content)
            content.SizeDelta = new Vector2(content.SizeDelta.X, (counter - 1) * 72f);
    }

    void PlaceOwnRow(int place, LeaderboardEntry entry)
    {
        if (ownLeaderbordTransform == null) return;
        for (int i = ownLeaderbordTransform.ChildCount - 1; i >= 0; i--)
        {
            var child = ownLeaderbordTransform.GetChild(i).GameObject;
            rows.Remove(child);
            if (!ObjectPool.Return(child)) GameObject.Destroy(child);
        }
        InstantiateLeaderboardMember(place, entry.UserName, entry.Coins, entry.AvatarIndex, ownLeaderbordTransform, true);
    }

    /// <summary>The own row of the screen, once placed.</summary>
    public GameObject? OwnRow => ownLeaderbordTransform != null && ownLeaderbordTransform.ChildCount > 0 ? ownLeaderbordTransform.GetChild(0).GameObject : null;

    public GameObject? InstantiateLeaderboardMember(int order, string userName, int coins, int avatarIndex, Transform parent, bool isOwn)
    {
        if (leaderboardObject == null) return null;
        var row = ObjectPool.Spawn(leaderboardObject, parent) ?? GameObject.Instantiate(leaderboardObject, parent);
        row.SetActive(true);
        row.Transform.LocalScale = Vector3.One;
        rows.Add(row);
        SetText(row, "CoinAmountText", coins.ToString(CultureInfo.InvariantCulture));
        SetText(row, "UserNameText", userName);
        SetText(row, "OrderNumberText", order.ToString(CultureInfo.InvariantCulture));
        if (row.Transform.Find("ProfileImage")?.GameObject.GetComponent<Image>() is { } image && avatars.Count > 0)
            image.Sprite = avatars[avatarIndex >= 0 && avatarIndex < avatars.Count ? avatarIndex : 0];
        if (isOwn)
        {
            var t = row.Transform;
            StartRoutine(TavrinLerpLikePro.LerpIEnumerator(1f, new Vector3(0.95f, 0.95f, 0.95f), new Vector3(1.05f, 1.05f, 1f),
                v => { if (!t.GameObject.IsDestroyed) t.LocalScale = v; }));
        }
        return row;
    }

    static void SetText(GameObject row, string child, string value)
    {
        if (row.Transform.Find(child)?.GameObject.GetComponent<Text>() is { } text) TextUtil.SetText(text, value);
    }

    /// <summary>The period's end from "CurrentTime": the countdown runs to it, and the device's earnings reset when it ends.</summary>
    static void TakePeriod(LeaderBoardControl? screen, DataSnapshot node)
    {
        if (LeaderboardMath.ReferenceOf(node) is not { } ms) return;
        var seen = SaveManager.GetSeenLeaderboardPeriod();
        // Earnings of an earlier period must not count in this one, even when no screen was open at its end.
        if (seen != 0 && seen != ms) SaveManager.ResetEarnCoin();
        SaveManager.SetSeenLeaderboardPeriod(ms);
        if (!screen.IsAlive()) return;
        var end = LeaderboardMath.PeriodEnd(ms);
        screen!.periodEnd = end;
        screen.periodLeft?.SetActive(true);
        Log.Info("DateTimeFinish : " + end.ToString(CultureInfo.InvariantCulture));
        if (screen.countDownTimer == null) return;
        screen.countDownTimer.SetEndDate(end.ToLocalTime());
        screen.countDownTimer.AddOnCountDownFinishAction(SaveManager.ResetEarnCoin);
        screen.countDownTimer.StartTimer();
    }
}
