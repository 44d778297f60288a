using System.Text.Json;
using System.Text.Json.Nodes;
using Tavrin.Analytics;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Core;

/// <summary>The signed-in player's data in the cloud tree.</summary>
public interface IStorageService
{
    IStorageData CreateEmptyData();
    void RetrieveRewardsData(Action<Dictionary<string, GiftRewardData>?> onComplete);
    void RetrieveDeviceID(Action<string?> onRetrieve);
    void RetrieveSummary(string firebaseuid, Action<int[]> onRetrieve);
    void RetrieveUserData(Action<IStorageData?> onComplete);
    void UploadUserData(IStorageData userData);
    /// <summary>Takes the received gift under the device's claim token; the same token asked again hears Taken again.</summary>
    void DeleteOnRewardsData(string key, string claim, Action<GiftTake> onTaskComplete);
    void UploadSummaryData();
    void RemoveUserData();
    void SetFacebookMap(string facebookid);
    void SetGameServicesOfOSMap(string gameservicesid);
    void SetGift(string touid, string type);
    void FindFriendFirebaseuidFromFacebookID(string facebookid, Action<string> oncompleted);
    void FindFriendFirebaseuidFromGameServicesOfOSID(string gameservicesid, Action<string> oncompleted);
    string GetUserID();
}
