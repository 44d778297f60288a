/*
 * Opens the goal popup and switches between its two tabs. Awake registers the instance, collects
 * tabs and toggles from the children and hooks the main-menu button, which it finds through the
 * MissionandGeneralNotCounter component. A click runs DisplaySocialWindow, which shows the popup
 * and sets the toggles, then ShowTheTab, which activates the content and rebuilds its list. A
 * toggle that is switched on later reaches ShowTheTab through Instance.
 */
using Tavrin.Services;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>
/// The goal popup "GeneralAndMission" with its mission and game-wide achievement tabs. The main-menu button
/// that carries the goal badge opens it on the mission tab.
/// </summary>
public class GeneralAndMissionMenuManager : Component
{
    public const string PopupName = "GeneralAndMission";

    static readonly HostLocal<GeneralAndMissionMenuManager?> instancePerHost = new(() => default);
    static ref GeneralAndMissionMenuManager? instance => ref instancePerHost.Value;

    /// <summary>The manager created last.</summary>
    public static GeneralAndMissionMenuManager? Instance => instance.IsAlive() ? instance : null;

    [RuntimeOnly] public Button? GeneralAndMissionMapMenuButton;
    [RuntimeOnly] public MenuSystem? menuSystem;
    [RuntimeOnly] public GeneralAndMissionTab[] generalAndMissionTabArray = Array.Empty<GeneralAndMissionTab>();
    [RuntimeOnly] public GeneralAndMissionTabToggleButton[] toggleArray = Array.Empty<GeneralAndMissionTabToggleButton>();
    /// <summary>
    /// Kept so that OnDestroy can remove the same delegate that Awake added; a new lambda would not
    /// match it.
    /// </summary>
    Action? openListener;

    protected internal override void Awake()
    {
        Singleton.LatestWins(ref instance, this);
        menuSystem = GetComponentInParent<MenuSystem>();
        toggleArray = GetComponentsInChildren<GeneralAndMissionTabToggleButton>(true);
        generalAndMissionTabArray = GetComponentsInChildren<GeneralAndMissionTab>(true);
        GeneralAndMissionMapMenuButton = GameObject.FindObjectOfType<MissionandGeneralNotCounter>(true)?.GetComponent<Button>();
        if (GeneralAndMissionMapMenuButton == null) return;
        GeneralAndMissionMapMenuButton.GameObject.SetActive(true);
        openListener = () =>
        {
            DisplaySocialWindow(GeneralAndMissionMenuType.Mission);
            // DisplaySocialWindow sets the toggles without notifying them, so no toggle callback
            // shows the tab and this call has to.
            ShowTheTab(GeneralAndMissionMenuType.Mission);
        };
        GeneralAndMissionMapMenuButton.OnClick.AddListener(openListener);
    }

    protected internal override void OnDestroy()
    {
        Singleton.Release(ref instance, this);
        if (openListener != null) GeneralAndMissionMapMenuButton?.OnClick.RemoveListener(openListener);
    }

    public void DisplaySocialWindow(GeneralAndMissionMenuType menuType)
    {
        menuSystem ??= GetComponentInParent<MenuSystem>();
        menuSystem?.ShowPopUp(PopupName);
        ActivateToggle(menuType);
    }

    /// <summary>Switches on the toggle of the tab and every other off, without each asking for its tab again.</summary>
    public void ActivateToggle(GeneralAndMissionMenuType tabType)
    {
        foreach (var t in toggleArray) t.toggle?.SetIsOnWithoutNotify(t.menuType == tabType);
    }

    public void ShowTheTab(GeneralAndMissionMenuType tabType)
    {
        foreach (var tab in generalAndMissionTabArray) tab.GameObject.SetActive(tab.menuType == tabType);
        // The lists are looked up on this object, not on the tabs. Every type but
        // GeneralAchievement takes the mission branch, so a new tab type needs a branch of its
        // own.
        if (tabType == GeneralAndMissionMenuType.GeneralAchievement) GetComponent<GeneralAchievementMenuUI>()?.OnShow();
        else GetComponent<MissionMenuUI>()?.OnShow();
    }
}
