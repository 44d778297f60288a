using Tavrin.Platform;

namespace Tavrin.Progression;

/// <summary>A frame of the map purchase window: its first child shows while the scene's campaign is on and the popup shows that map.</summary>
public class CampaignFrameBuyScreen : Component
{
    public bool isCampaignActive;
    public string campaignMapID = "";

    public bool IsCampaignActive { get => isCampaignActive; set => isCampaignActive = value; }

    protected internal override void OnEnable()
    {
        if (Transform.ChildCount == 0) return;
        var popup = GetComponentInParent<MapInfoSetter>(true);
        Transform.GetChild(0).GameObject.SetActive(isCampaignActive && popup?.MapID == campaignMapID);
    }
}
