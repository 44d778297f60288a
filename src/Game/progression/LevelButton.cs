using Tavrin.Goals;
using Tavrin.Kitchen;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Progression;

/// <summary>One level of the level list: its best stars, its lock, and a click that starts it.</summary>
public class LevelButton : ButtonType
{
    public const string LockIconName = "LockIcon";

    [RuntimeOnly] public StarManager? starManager;
    [RuntimeOnly] public GameObject? lockSign;
    [RuntimeOnly] public Text? levelText;

    public void Init()
    {
        starManager = GameObject.GetComponentInChildren<StarManager>(true);
        lockSign = Transform.Find(LockIconName)?.GameObject;
        levelText = GameObject.GetComponentInChildren<Text>(true);
    }

    public void SetStars(int starCount)
    {
        starManager ??= GameObject.GetComponentInChildren<StarManager>(true);
        starManager?.SetStars(starCount);
    }

    public void LockTheButton(bool condition)
    {
        lockSign?.SetActive(condition);
        if (levelText != null) levelText.Enabled = !condition;
        if (button != null) button.Interactable = !condition;
    }

    public override void OnButtonClick()
    {
        var controller = GamePlayController.Instance;
        var menu = controller?.MenuSystem;
        // A second click during the change to the level would start another level under the first.
        if (menu != null && menu.menuChangeLock) return;
        base.OnButtonClick();
        AdsManager.HideBannerAd(AdsManager.ShowAdSourceType.LoadingBanner);
        if (controller == null) return;
        menu?.ShowScreen(MenuSystem.GameMenu);
        controller.StartTheGame(ItemID);
    }
}
