using Tavrin.Analytics;
using Tavrin.Platform;

namespace Tavrin.UI;

/// <summary>A row of a map's achievements screen: once claimed it leaves the list.</summary>
public class AchievementRowUI : AchievementRowBase
{
    protected override string Category => AnalyticsVocabulary.Categories.Achievement;
    protected override string CollectedEvent => AnalyticsVocabulary.Events.AchievementCollected;

    protected override void AfterClaim()
    {
        GameObject.SetActive(false);
        GameObject.Destroy(GameObject);
        GetComponentInParent<AchievementMenuUI>(true)?.Layout();
    }
}
