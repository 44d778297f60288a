using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Online;

/// <summary>
/// The gifts waiting for the player: pulled from the cloud on each main-menu visit (and while it shows), cached under
/// "rewardsData", shown only when their sender is a friend, and removed from cloud and cache one by one as
/// they are claimed. One instance lives for the run.
/// </summary>
public class RewardsManager : RunLongListener<RewardsManager>
{
    public delegate void DelegateOnRewardsDataPull(SerializableDictionary<string, GiftRewardData> rewards);

    public event DelegateOnRewardsDataPull? OnRewardsDataChange;

    [RuntimeOnly] public SerializableDictionary<string, GiftRewardData> rewardsData = new();

    protected override void Wake() =>
        rewardsData = SaveManager.GetTheObject<SerializableDictionary<string, GiftRewardData>>(SaveManager.RewardsDataKey) ?? new();

    protected override void OnMainMenu()
    {
        if (SaveManager.HasSignedIn()) PullRewardsData();
        if (rewardsData.Count > 0) Raise();
    }

    void Raise() => OnRewardsDataChange?.Invoke(rewardsData);

    void Save() => SaveManager.SaveTheObject(SaveManager.RewardsDataKey, rewardsData);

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
        SaveManager.GetStorageService().RetrieveRewardsData(received =>
        {
            Log.Info("RewardsManager - Data Retrieved.");
            if (!this.IsAlive() || received == null || received.Count == 0) return;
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

    /// <summary>
    /// Removes exactly that gift from the cloud, then from the cache. Only a claim that removed it hears
    /// <see cref="GiftTake.Taken"/>; a gift already gone from the cloud leaves the cache too and pays nothing.
    /// </summary>
    public void DeleteReward(string timestamp, Action<GiftTake> onClaimComplete)
    {
        if (OnlineSeams.NoCloudUser || !SaveManager.HasSignedIn())
        {
            Log.Info("RewardsManager - Could not claim Rewards. (No authenticated user.)");
            onClaimComplete(GiftTake.Failed);
            return;
        }
        if (!SaveManager.HasStorageService())
        {
            Log.Info("RewardsManager - No Storage Service instance.");
            onClaimComplete(GiftTake.Failed);
            return;
        }
        Log.Info("RewardsManager - Start decrease transaction");
        SaveManager.GetStorageService().DeleteOnRewardsData(timestamp, answer =>
        {
            Log.Info("RewardsManager - End decrease transaction. Condition: " + answer);
            if (answer == GiftTake.Gone) Log.Warning($"RewardsManager - Gift {timestamp} was claimed already (on another device); it pays nothing here");
            if (answer != GiftTake.Failed)
            {
                Log.Info("RewardsManager - Delete values on remote.");
                rewardsData.Remove(timestamp);
                Save();
            }
            onClaimComplete(answer);
            Raise();
        });
    }
}
