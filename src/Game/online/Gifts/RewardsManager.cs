using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Storage;
using Tavrin.Services;

namespace Tavrin.Online;

/// <summary>
/// The gifts waiting for the player: pulled from the cloud on each main-menu visit (and while it shows), cached under
/// "rewardsData" with the account they are of, shown only when their sender is a friend, and removed from cloud
/// and cache one by one as they are claimed. One instance lives for the run.
/// </summary>
public class RewardsManager : RunLongListener<RewardsManager>
{
    public delegate void DelegateOnRewardsDataPull(SerializableDictionary<string, GiftRewardData> rewards);

    public event DelegateOnRewardsDataPull? OnRewardsDataChange;

    [RuntimeOnly] public SerializableDictionary<string, GiftRewardData> rewardsData = new();

    protected override void Wake()
    {
        rewardsData = SaveManager.GetTheObject<SerializableDictionary<string, GiftRewardData>>(SaveManager.RewardsDataKey) ?? new();
        CloudSignOut.BeforeUpload = then =>
        {
            if (Instance is { } m) m.SettleBeforeSignOut(then);
            else then();
        };
    }

    protected override void OnMainMenu()
    {
        if (SaveManager.HasSignedIn())
        {
            FinishClaims();
            PullRewardsData();
        }
        if (Rows.Count > 0) Raise();
    }

    /// <summary>The cached gift rows of the signed-in account (the rows of an account signed out since are dropped first).</summary>
    public SerializableDictionary<string, GiftRewardData> Rows
    {
        get { DropRowsOfAnotherAccount(); return rewardsData; }
    }

    /// <summary>
    /// Rows are kept for the account they were pulled for: a sign-out wipes them with their account, and rows
    /// of another account than the one signed in now (or of none known) are dropped; the cloud gives them again.
    /// Before any sign-in of the run the last account's rows stay: they are shown, not claimable, offline.
    /// </summary>
    void DropRowsOfAnotherAccount()
    {
        if (rewardsData.Count == 0) return;
        var owner = SaveManager.GetRewardsDataAccount();
        var now = SaveManager.StorageUserId;
        if (owner.Length > 0 && (now == null || now == owner)) return;
        Log.Info("RewardsManager - The cached gifts are another account's; they are dropped.");
        rewardsData = new();
        SaveManager.Together(() =>
        {
            SaveManager.DeleteKey(SaveManager.RewardsDataKey);
            SaveManager.DeleteKey(SaveManager.RewardsDataAccountKey);
        });
    }

    void Raise() => OnRewardsDataChange?.Invoke(rewardsData);

    void Save() => SaveManager.Together(() =>
        SaveManager.SaveTheObject(SaveManager.RewardsDataKey, rewardsData)
        & SaveManager.SetRewardsDataAccount(SaveManager.StorageUserId ?? ""));

    /// <summary>Pulls the waiting gifts; with <paramref name="onlyWhenNew"/> the rows are made again only when one is new.</summary>
    public void PullRewardsData(bool onlyWhenNew = false)
    {
        if (!SocialFriendMenuManager.FeatureOn()) return;
        if (OnlineSeams.NoCloudUser || !SaveManager.HasSignedIn())
        {
            Log.Info("RewardsManager - Could not connect to remote. (No authenticated user.)");
            return;
        }
        if (!SaveManager.HasStorageService()) return;
        Log.Info("RewardsManager - Start retrieve rewards data.");
        var account = SaveManager.StorageUserId;
        SaveManager.GetStorageService().RetrieveRewardsData(received =>
        {
            Log.Info("RewardsManager - Data Retrieved.");
            if (!this.IsAlive()) return;
            if (SaveManager.StorageUserId != account)
            {
                Log.Info("RewardsManager - The account changed while the gifts were read; they are not kept.");
                return;
            }
            DropRowsOfAnotherAccount();
            if (received == null || received.Count == 0) return;
            Log.Info("RewardsManager - Retrieved list not null.");
            // The rows draw a reward for each gift as they are made: the same gifts again keep the rows shown.
            if (onlyWhenNew && received.Keys.All(rewardsData.ContainsKey)) return;
            if (rewardsData.Count > 0)
            {
                Log.Info("RewardsManager - Change values of current rewards and save.");
                foreach (var (key, gift) in received) rewardsData[key] = Copy(gift);
            }
            else
            {
                Log.Info("RewardsManager - Create rewards and save.");
                rewardsData = new SerializableDictionary<string, GiftRewardData>(received.ToDictionary(p => p.Key, p => Copy(p.Value)));
            }
            Save();
            CheckRewards(received);
            Raise();
        });
    }

    static GiftRewardData Copy(GiftRewardData g) => new() { type = g.type, ftuid = g.ftuid };

    /// <summary>Once the friend list is known, gifts from players who are not friends leave the cache (they stay in the cloud).</summary>
    public void CheckRewards(Dictionary<string, GiftRewardData> gifts)
    {
        if (!FriendListManager.CheckedBefore) return;
        var friends = FriendListManager.Instance?.FriendDataDict;
        foreach (var (key, gift) in gifts)
            if (friends == null || !friends.ContainsKey(gift.ftuid)) rewardsData.Remove(key);
        Save();
    }

    /// <summary>The claims asked of the cloud whose answer is awaited now.</summary>
    readonly HashSet<string> asking = new(StringComparer.Ordinal);

    /// <summary>What waits for the answer of a claim asked already.</summary>
    readonly Dictionary<string, List<Action>> waiters = new(StringComparer.Ordinal);

    static SerializableDictionary<string, GiftClaim> Claims() =>
        SaveManager.GetTheObject<SerializableDictionary<string, GiftClaim>>(SaveManager.GiftClaimsKey) ?? new();

    // Claims are saved under their account and the gift's key: two accounts' gifts may share a key.
    static string ClaimKey(string account, string gift) => account + "/" + gift;

    static string GiftOf(string claimKey) => claimKey[(claimKey.LastIndexOf('/') + 1)..];

    static bool SaveClaims(SerializableDictionary<string, GiftClaim> claims)
    {
        if (claims.Count > 0) return SaveManager.SaveTheObject(SaveManager.GiftClaimsKey, claims);
        SaveManager.DeleteKey(SaveManager.GiftClaimsKey);
        return true;
    }

    /// <summary>
    /// The unsettled claims of the account signed in now. A claim saved before claims kept their account is
    /// taken as this account's: it was made on this device by the player signed in then, as far as it tells.
    /// </summary>
    static SerializableDictionary<string, GiftClaim> ClaimsOf(string account)
    {
        var claims = Claims();
        var older = claims.Where(c => c.Value.account.Length == 0).ToList();
        if (older.Count > 0)
        {
            foreach (var (key, c) in older)
            {
                claims.Remove(key);
                c.account = account;
                claims[ClaimKey(account, GiftOf(key))] = c;
            }
            SaveClaims(claims);
        }
        return new(claims.Where(c => c.Value.account == account).ToDictionary(c => c.Key, c => c.Value));
    }

    /// <summary>What the gift pays when a claim of it was asked and not settled (the row shows that, not a new draw).</summary>
    public static CurrencyReward? PendingReward(string key) =>
        SaveManager.StorageUserId is { } account && Claims().TryGetValue(ClaimKey(account, key), out var c) ? new CurrencyReward(c.type, c.amount) : null;

    bool CanAsk(string what)
    {
        if (OnlineSeams.NoCloudUser || !SaveManager.HasSignedIn())
        {
            Log.Info($"RewardsManager - Could not {what}. (No authenticated user.)");
            return false;
        }
        if (!SaveManager.HasStorageService())
        {
            Log.Info("RewardsManager - No Storage Service instance.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Claims exactly that gift. The claim (a token of this device's choosing, the account and what the gift
    /// pays) is saved before the cloud is asked, so a kill anywhere on the way is settled at the next start by
    /// asking again with the same token. Only a claim that removed the gift hears <see cref="GiftTake.Taken"/>:
    /// the payment, the goal count and the claim's settling are one store step. A gift gone elsewhere leaves
    /// the cache and pays nothing.
    /// </summary>
    public void DeleteReward(string timestamp, CurrencyReward reward, string message, Action<GiftTake> onClaimComplete)
    {
        if (!CanAsk("claim Rewards") || SaveManager.StorageUserId is not { } account) { onClaimComplete(GiftTake.Failed); return; }
        var key = ClaimKey(account, timestamp);
        if (asking.Contains(key))
        {
            Log.Info($"RewardsManager - The claim of gift {timestamp} is asked already.");
            return;
        }
        var claims = ClaimsOf(account);
        if (!claims.TryGetValue(key, out var pending))
        {
            pending = new GiftClaim { claim = Guid.NewGuid().ToString("N"), account = account, type = reward.type, amount = reward.amount, message = message };
            var all = Claims();
            all[key] = pending;
            if (!SaveClaims(all))
            {
                Log.Error($"RewardsManager - The claim of gift {timestamp} could not be saved; the cloud is not asked");
                onClaimComplete(GiftTake.Failed);
                return;
            }
        }
        Ask(key, pending, onClaimComplete);
    }

    /// <summary>
    /// Asks again, with their own tokens, every claim of the signed-in account that a kill or a lost answer left
    /// unsettled. Another account's claims wait, untouched, for that account to sign in here again.
    /// </summary>
    public void FinishClaims()
    {
        if (Claims().Count == 0 || !CanAsk("finish gift claims") || SaveManager.StorageUserId is not { } account) return;
        var all = Claims();
        if (all.Values.Any(c => c.account.Length > 0 && c.account != account))
            Log.Info("RewardsManager - Unsettled gift claims of another account are kept for it.");
        foreach (var (key, pending) in ClaimsOf(account))
        {
            if (asking.Contains(key)) continue;
            Log.Info($"RewardsManager - The claim of gift {GiftOf(key)} was cut short; asking again.");
            Ask(key, pending, null);
        }
    }

    /// <summary>
    /// Before a sign-out's upload: the signed-in account's unsettled claims are asked once more, so what they
    /// pay leaves in its cloud copy; then <paramref name="then"/>. Only while the progress is reconciled, since
    /// only then does the sign-out upload it; otherwise (and for a claim still unanswered) the claim waits for
    /// the account's next sign-in here.
    /// </summary>
    void SettleBeforeSignOut(Action then)
    {
        if (!CloudSync.Reconciled || Claims().Count == 0 || !CanAsk("settle gift claims before the sign-out") || SaveManager.StorageUserId is not { } account)
        {
            then();
            return;
        }
        var mine = ClaimsOf(account);
        if (mine.Count == 0) { then(); return; }
        Log.Info($"RewardsManager - Settling {mine.Count} gift claims before the sign-out.");
        var left = mine.Count;
        void One() { if (--left == 0) then(); }
        foreach (var (key, pending) in mine)
        {
            // A claim asked already (the menu's own asking) is waited for, not asked twice.
            if (asking.Contains(key))
            {
                if (!waiters.TryGetValue(key, out var list)) waiters[key] = list = new();
                list.Add(One);
            }
            else Ask(key, pending, _ => One());
        }
    }

    void Ask(string key, GiftClaim pending, Action<GiftTake>? done)
    {
        asking.Add(key);
        var gift = GiftOf(key);
        void Answer(GiftTake t)
        {
            done?.Invoke(t);
            if (waiters.Remove(key, out var then)) foreach (var w in then) w();
        }
        Log.Info("RewardsManager - Start decrease transaction");
        SaveManager.GetStorageService().DeleteOnRewardsData(gift, pending.claim, answer =>
        {
            asking.Remove(key);
            Log.Info("RewardsManager - End decrease transaction. Condition: " + answer);
            // Signed out or another account in while the cloud answered: this progress is not the claim's.
            if (answer != GiftTake.Failed && SaveManager.StorageUserId != pending.account)
            {
                Log.Warning($"RewardsManager - The account changed while gift {gift} was claimed; the claim is kept for its account");
                answer = GiftTake.Failed;
            }
            if (answer == GiftTake.Failed)
            {
                Log.Warning($"RewardsManager - The claim of gift {gift} had no answer; it is kept and asked again");
                Answer(answer);
                return;
            }
            if (answer == GiftTake.Gone) Log.Warning($"RewardsManager - Gift {gift} was claimed already (on another device); it pays nothing here");
            if (Settle(key, pending, answer == GiftTake.Taken) == WriteOutcome.Refused)
            {
                Log.Error($"RewardsManager - The claim of gift {gift} could not be settled on disk; it is kept and asked again");
                Answer(GiftTake.Failed);
                return;
            }
            Answer(answer);
            Raise();
        });
    }

    /// <summary>The claim's end in one store step: the gift paid (when this claim took it), its claim and cache entry gone.</summary>
    WriteOutcome Settle(string key, GiftClaim pending, bool pays)
    {
        bool Marks()
        {
            var claims = Claims();
            claims.Remove(key);
            SaveClaims(claims);
            rewardsData.Remove(GiftOf(key));
            Save();
            if (pays) GeneralAchievementUpdateHelper.UpdateReceiveGifts();
            return true;
        }
        return pays ? RewardPayout.Pay([(pending.type, pending.amount)], $"the gift {pending.message}", Marks) : SaveManager.Together(Marks);
    }
}
