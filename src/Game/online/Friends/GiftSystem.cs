/*
 * Writes a trade gift for a friend's uid through the storage service and then logs the send;
 * without a storage service it only warns and returns, so the caller is not told.
 */
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Services;

namespace Tavrin.Online;

/// <summary>Writes trade gifts to the cloud for the relay.</summary>
public class GiftSystem : Component
{
    public void SendTradeGift(string fromUid, string toUid) => Send(toUid);

    public static void Send(string toUid)
    {
        if (!SaveManager.HasStorageService()) { Log.Warning("GiftSystem: No cloud user; the gift is not sent"); return; }
        SaveManager.GetStorageService().SetGift(toUid, Gift.GiftType.trade.ToString());
        AnalyticsBroadcaster.LogCustomEvent("Send_Gift", "Gift_trade", 1);
    }
}
