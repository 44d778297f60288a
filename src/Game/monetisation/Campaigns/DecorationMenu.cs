using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Monetisation;

/// <summary>
/// Seasonal pictures of a map scene: the holder stays hidden unless the "decoration" campaign the last campaign
/// manager registered is active; then each changeable image below takes its picture. Never in the main menu.
/// </summary>
public class DecorationMenu : Component
{
    public const string DecorationId = "decoration";

    public GameObject? decorationsHolder;
    [RuntimeOnly] public ChangableImage[] changableImages = Array.Empty<ChangableImage>();
    [RuntimeOnly] public CampaignData? decoration;

    protected internal override void Awake()
    {
        changableImages = GetComponentsInChildren<ChangableImage>(true);
        decorationsHolder?.SetActive(false);
    }

    protected internal override void Start()
    {
        if (SceneManager.ActiveScene.Name.Contains("MainMenu", StringComparison.Ordinal)) return;
        CheckDecoration();
        // The scene's own campaign manager fills the registry a moment later, and again when pictures land.
        CampaignManager.OnCampaignsRefreshed += CheckDecoration;
    }

    protected internal override void OnDestroy() => CampaignManager.OnCampaignsRefreshed -= CheckDecoration;

    public void CheckDecoration()
    {
        decoration = CampaignManager.GetCampaign(DecorationId);
        if (decoration != null && decoration.IsActive(CommerceServices.Now())) ShowDecorations();
    }

    public void ShowDecorations()
    {
        decorationsHolder?.SetActive(true);
        foreach (var image in changableImages) image.ChangeImage(decoration?.spriteList);
    }
}
