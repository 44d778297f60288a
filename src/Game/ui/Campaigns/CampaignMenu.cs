using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>
/// The main menu's campaign popup: shows the registered product campaigns one at a time in the layout of each
/// one's type and sells its pack. It opens by itself once (while the same <see cref="CommonVariables"/> lives),
/// then from the campaign button; the arrows step through the campaigns. Showing a campaign writes its amounts
/// and extra share into the catalogue, so the purchase grants what the popup shows.
/// </summary>
public class CampaignMenu : PopUpMenu, ICampaignPopup
{
    public const string PopupName = "CampaignPopup";
    public const string PurchaseSource = "CampaignMenu";
    public const int MinimumExperienceLevel = 2;

    [RuntimeOnly] public MenuSystem? menuSystem;
    [RuntimeOnly] public List<ProductCampaignData> activeProductCampaigns = new();
    [RuntimeOnly] public CampaignButton? campaignButton;
    [RuntimeOnly] public GameObject? arrowButtonsParent;
    [RuntimeOnly] public CampaignUISetter[] campaignUISetter = Array.Empty<CampaignUISetter>();
    [RuntimeOnly] public CampaignUISetter? shownLayout;

    public List<ProductCampaignData> ActiveProductCampaigns { get => activeProductCampaigns; set => activeProductCampaigns = value ?? new(); }

    /// <summary>The campaign on show now, if any.</summary>
    public ProductCampaignData? CurrentCampaign =>
        CommonVariables.Instance is { } common && common.CurrentCampaignIndex >= 0 && common.CurrentCampaignIndex < activeProductCampaigns.Count
            ? activeProductCampaigns[common.CurrentCampaignIndex] : null;

    protected internal override void Awake()
    {
        base.Awake();
        menuSystem = GetComponentInParent<MenuSystem>(true);
        campaignButton = GameObject.FindObjectOfType<CampaignButton>(true);
        arrowButtonsParent = Transform.Find("Window/Arrows")?.GameObject;
        campaignUISetter = GetComponentsInChildren<CampaignUISetter>(true);
    }

    /// <summary>
    /// Shows the campaign button (and, the first time, the popup) when there is a campaign to show a player who
    /// may see it; hides the button otherwise.
    /// </summary>
    public void ShowCampaignPopUp()
    {
        var common = CommonVariables.Instance;
        if (DeveloperSwitches.IsOff(o => o.EnableCampaign)
            || menuSystem is not { IsInitialized: true }
            || !TavrinPurchaser.IsInitialized
            || !SceneManager.ActiveScene.Name.Contains(MenuSystem.MainMenuScene, StringComparison.Ordinal)
            || activeProductCampaigns.Count == 0
            || SaveManager.GetExperienceLevel() < MinimumExperienceLevel
            // Before the first-run guidance is over no layout is switched on: there would be nothing to show.
            || !LayoutsShown
            || common == null)
        {
            campaignButton?.GameObject.SetActive(false);
            return;
        }
        if (common.CurrentCampaignIndex < 0 || common.CurrentCampaignIndex >= activeProductCampaigns.Count) common.CurrentCampaignIndex = 0;
        ChangeActiveCampaign(activeProductCampaigns[common.CurrentCampaignIndex]);
        if (!common.IsCampaignPopUpShown) ShowCampaign();
        campaignButton?.GameObject.SetActive(true);
        arrowButtonsParent?.SetActive(activeProductCampaigns.Count >= 2);
    }

    static bool LayoutsShown => SaveManager.GetTutorialDone() || DeveloperSwitches.IsOn(o => o.EnableCampaign);

    /// <summary>Opens the popup over the current screen (also the campaign button's click).</summary>
    public void ShowCampaign()
    {
        if (menuSystem == null) return;
        menuSystem.ShowPopUp(this);
        // A menu change running now drops the request: the popup still opens by itself at the next refresh.
        if (!ReferenceEquals(menuSystem.CurrentScreen, this)) return;
        if (CommonVariables.Instance is { } common) common.IsCampaignPopUpShown = true;
        AnalyticsBroadcaster.LogCustomEvent(AnalyticsVocabulary.Events.PopupActivated, "Campaign", 1, null);
    }

    public void ChangeActiveCampaign(ProductCampaignData campaign)
    {
        var layout = GetAndTurnOnUISetter(campaign.CampaignUIMenuType);
        TavrinPurchaser.SetProductMoneyValue(campaign.productID, campaign.moneyValue, campaign.amountIncreaseRatio);
        layout?.SetCampaignUI(campaign, campaign.moneyValue, TavrinPurchaser.GetNewProductMoneyVal(campaign.productID));
    }

    public CampaignUISetter? GetAndTurnOnUISetter(CampaignUIMenu type)
    {
        CampaignUISetter? filled = null;
        bool shown = LayoutsShown;
        foreach (var layout in campaignUISetter)
        {
            bool on = layout.campaignUIMenu == type && shown;
            layout.GameObject.SetActive(on);
            if (on) filled = layout;
        }
        shownLayout = filled;
        return filled;
    }

    void Step(int by)
    {
        var common = CommonVariables.Instance;
        int count = activeProductCampaigns.Count;
        if (common == null || count == 0) return;
        common.CurrentCampaignIndex = ((common.CurrentCampaignIndex + by) % count + count) % count;
        ChangeActiveCampaign(activeProductCampaigns[common.CurrentCampaignIndex]);
    }

    public void OnNextButtonClick() => Step(1);

    public void OnPrevButtonClick() => Step(-1);

    public void OnClickPurchase()
    {
        if (CurrentCampaign is not { } campaign) return;
        if (CommonVariables.Instance is { } common) common.InitiatedPurchaseFrom = PurchaseSource;
        TavrinPurchaser.BuyConsumable(campaign.productID);
    }

    /// <summary>Closes the popup; the next opening shows the next campaign.</summary>
    public void HideCampaign()
    {
        menuSystem?.GoBack(DefaultFade, () =>
        {
            if (activeProductCampaigns.Count > 0) Step(1);
        });
    }

    const float DefaultFade = MenuSystem.DefaultFade;
}
