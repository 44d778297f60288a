using System.Globalization;
using System.Numerics;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Goals;

using Tavrin.Platform.Storage;
using Tavrin.Platform.Rendering;
using Tavrin.Platform;
using Tavrin.Platform.Files;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Progression;

/// <summary>Buys the shown map with coins and diamonds.</summary>
public class MapBuyButton : ButtonType
{
    [RuntimeOnly] public MapInfoSetter? mapInfoSetter;
    [RuntimeOnly] public MenuSystem? menuSystem;

    protected internal override void Awake()
    {
        base.Awake();
        mapInfoSetter = GetComponentInParent<MapInfoSetter>();
        menuSystem = GetComponentInParent<MenuSystem>();
    }

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        var popup = mapInfoSetter;
        if (popup?.MapID == null) return;
        bool bought = SaveManager.GetIsMapPurchased(popup.MapID);
        // The price is asked only when paying: fetching a bought map's content again costs nothing.
        if (!bought && !SaveManager.HasSufficientCoinsAndDiamonds(popup.CoinCost, popup.DiamondCost))
        {
            menuSystem?.ShowPopUp(SaveManager.HasSufficientCoins(popup.CoinCost) ? "NoDiamondPopupMenu" : "NoCoinsPopupMenu");
            return;
        }
        // The price and the bought map are one store step: a kill never takes the price without the map.
        var outcome = SaveManager.Together(() =>
        {
            if (!bought && !MakePayment()) return false;
            SaveManager.SaveIsMapPurchased(popup.MapID, true);
            SaveManager.SetLastPurchasedMapID(SaveManager.GetClickIslandOrderID());
            GeneralDataCollecter.Instance?.UpdatePurchasedMaps();
            return true;
        });
        if (outcome == WriteOutcome.Refused)
        {
            TopMenuManager.Instance?.SetTopMenuData();
            return;
        }
        AnalyticsBroadcaster.SetUserProperties($"Is_{popup.MapID}_Unlocked", "true");
        int number = MapRequirementsInfo.ConvertStringMapIDToInt(popup.MapID);
        foreach (var b in GameObject.FindObjectsOfType<MapButton>(true))
        {
            if (b.mapID != number) continue;
            b.IconSetter();
            b.Transform.Parent?.GameObject.GetComponentInChildren<Platform.Particles.ParticleSystem>()?.Play();
        }
        if (!MapInfoSetter.IsBuiltIn(popup.MapID)) popup.SetBuyButtonForDownloadingAssets();
        else menuSystem?.GoBack(0);
    }

    /// <summary>Pays the map's price; false (nothing taken, nothing bought) when it could not be paid or saved.</summary>
    public bool MakePayment()
    {
        var popup = mapInfoSetter!;
        if (!TopMenuManager.Pay(popup.CoinCost, popup.DiamondCost))
        {
            Platform.Diagnostics.Log.Warning($"MapBuyButton: {popup.MapID} was not bought: the price could not be taken");
            return false;
        }
        AnalyticsBroadcaster.LogSpendVirtualCurrency("Map_Purchase", popup.MapID, "Coin", popup.CoinCost);
        AnalyticsBroadcaster.LogSpendVirtualCurrency("Map_Purchase", popup.MapID, "Diamond", popup.DiamondCost);
        return true;
    }
}
