using System.Collections;
using System.Numerics;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Monetisation;

using Tavrin.Platform.Rendering;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Progression;

/// <summary>Starts the shown map: the loading popup, an interstitial chance, a short wait, then the map's scene.</summary>
public class MapStartButton : ButtonType
{
    public float additionalTime = 1f;
    [RuntimeOnly] public MapInfoSetter? mapInfoSetter;

    protected internal override void Awake()
    {
        base.Awake();
        mapInfoSetter = GetComponentInParent<MapInfoSetter>();
    }

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        // The loading popup closes this popup, which would stop a routine of its own; the canvas stays active.
        var menu = GetComponentInParent<MenuSystem>();
        if (menu != null) menu.StartRoutine(LoadingMap(menu));
        else StartRoutine(LoadingMap(null));
    }

    IEnumerator LoadingMap(MenuSystem? menu)
    {
        var id = mapInfoSetter?.MapID;
        if (id == null) { Log.Error("MapStartButton: MapID is null"); yield break; }
        int number = MapRequirementsInfo.ConvertStringMapIDToInt(id);
        LoadAssets.EnsureInstance();
        // A downloaded map opens only from its bundles, never from whatever else lies in the content folder.
        bool ready = MapInfoSetter.IsBuiltIn(id) || MapContentDownload.IsComplete(number);
        if (!ready || !SceneManager.SceneExists(id))
        {
            Log.Error($"MapStartButton: The scene {id} is neither built in nor downloaded; the map is not entered");
            yield break;
        }
        menu?.ShowPopUp(MenuSystem.LoadingPopup);
        SceneManager.PrepareScene(id);
        Log.Info("MapStartButton: mapstart girdi " + id);
        AdsManager.ShowInterstitialAd(AdsManager.ShowAdSourceType.Interstitial, AdsManager.InterstitialChance());
        yield return Wait.Seconds(additionalTime + 1.5f);
        var load = SceneManager.LoadSceneAsync(id);
        yield return Wait.Until(() => load.IsDone);
    }
}
