/*
 * Links the shop's buttons, tabs and pages through a per-host instance. DisplayIAPWindow opens the
 * popup and turns on the matching toggle; that tab's ToggleValueChanged then calls ShowTheTab,
 * which switches the pages. Awake must run first, since it fills the toggle and page arrays the
 * other methods loop over.
 */
using Tavrin.Services;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>The shop popup ("InAppMenu"): opens on a tab, and shows the page of the tab that is on. The latest one created is the instance.</summary>
public class IAPMenuManager : Component
{
    public const string PopupName = "InAppMenu";

    static readonly HostLocal<IAPMenuManager?> instancePerHost = new(() => default);
    static ref IAPMenuManager? instance => ref instancePerHost.Value;

    public static IAPMenuManager? Instance => instance.IsAlive() ? instance : null;

    [RuntimeOnly] public MenuSystem? menuSystem;
    [RuntimeOnly] public Toggle[] toggleArray = Array.Empty<Toggle>();
    [RuntimeOnly] public IAPMenuTab[] IAPMenuTabAArray = Array.Empty<IAPMenuTab>();

    protected internal override void Awake()
    {
        Singleton.LatestWins(ref instance, this);
        FindMenuSystem();
        toggleArray = GameObject.GetComponentsInChildren<Toggle>(true).ToArray();
        IAPMenuTabAArray = GameObject.GetComponentsInChildren<IAPMenuTab>(true).ToArray();
    }

    protected internal override void OnDestroy() => Singleton.Release(ref instance, this);

    void FindMenuSystem() => menuSystem = GameObject.Find(MenuSystem.CanvasName)?.GetComponent<MenuSystem>() ?? GetComponentInParent<MenuSystem>();

    public void DisplayIAPWindow(IAPMenuType type)
    {
        // The cached menu system can be destroyed while this manager lives on, so it is looked up
        // again before use.
        if (!menuSystem.IsAlive()) FindMenuSystem();
        menuSystem?.ShowPopUp(PopupName);
        ActivateToggle(type);
    }

    public void ActivateToggle(IAPMenuType type)
    {
        // Toggles without an IAPMenuTabToggleButton are skipped, so other toggles in the popup
        // stay untouched.
        foreach (var toggle in toggleArray)
            if (toggle.GetComponent<IAPMenuTabToggleButton>() is { } tab && tab.menuType == type) toggle.IsOn = true;
    }

    public void ShowTheTab(IAPMenuType type)
    {
        // Pages of other types are switched off in the same pass; a type without a page leaves the
        // shop empty.
        foreach (var page in IAPMenuTabAArray) page.GameObject.SetActive(page.menuType == type);
    }
}
