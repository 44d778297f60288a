/*
 * Draws one game-wide achievement row, adding a check mark and a status-dependent button sprite to
 * AchievementRowBase. SetButton either shows the claimed look and stops, or lets the base set up
 * the button and then picks the sprite. BeforeClaim switches to that same claimed look, so both
 * paths end in ShowClaimed.
 */
using Tavrin.Analytics;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>A row of the game-wide achievements tab: a claimed one shows its check mark and stays in place until the tab is shown again.</summary>
public class GeneralAchievementRowUI : AchievementRowBase
{
    [RuntimeOnly] public Image? check;
    public Sprite? greenButton, grayButton;

    protected override string Category => AnalyticsVocabulary.Categories.GeneralAchievement;
    protected override string CollectedEvent => AnalyticsVocabulary.Events.GeneralAchievementCollected;

    protected override void FindParts()
    {
        base.FindParts();
        check ??= Part<Image>("Check");
    }

    public override void SetButton(Achievement achievement, GoalManager manager)
    {
        // The lookup is repeated here so that the row does not depend on Awake having run.
        FindParts();
        check?.GameObject.SetActive(false);
        if (achievement.status == Achievement.Status.CLAIMED)
        {
            ShowClaimed();
            return;
        }
        base.SetButton(achievement, manager);
        var look = achievement.status == Achievement.Status.ACCOMPLISHED ? greenButton : grayButton;
        // A missing sprite leaves the button's image as it is.
        if (look != null && claimButton?.GetComponent<Image>() is { } image) image.Sprite = look;
    }

    protected override void BeforeClaim() => ShowClaimed();

    void ShowClaimed()
    {
        claimButton?.GameObject.SetActive(false);
        check?.GameObject.SetActive(true);
    }
}
