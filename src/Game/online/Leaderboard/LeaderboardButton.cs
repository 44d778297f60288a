/*
 * A press asks OnlineSeams.IsReachable which way to go. If it says yes, the menu found in Awake
 * shows the leaderboard popup; if not, the text child hidden in Awake is shown and a tween fades
 * it. Either lookup may find nothing, and that path then shows nothing.
 */
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Online;

/// <summary>Opens the leaderboard while the online services can be reached; otherwise "NoInternetText" shows and fades out.</summary>
public class LeaderboardButton : ButtonType
{
    public const float FadeSeconds = 2f;
    [RuntimeOnly] public MenuSystem? menuSystem;
    [RuntimeOnly] public Text? noInternettext;
    Tween? fade;

    protected internal override void Awake()
    {
        base.Awake();
        menuSystem = GameObject.Find(MenuSystem.CanvasName)?.GetComponent<MenuSystem>();
        noInternettext = Transform.Find("NoInternetText")?.GameObject.GetComponent<Text>();
        noInternettext?.GameObject.SetActive(false);
    }

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        if (OnlineSeams.IsReachable())
        {
            menuSystem?.ShowPopUp(LeaderBoardControl.ScreenName);
            return;
        }
        if (noInternettext == null) return;
        // Ends the fade of an earlier press, which would otherwise go on lowering the alpha that
        // is set back to full below.
        fade?.Kill();
        var text = noInternettext;
        text.GameObject.SetActive(true);
        text.Color = Color.Black;
        fade = Tweens.To(() => text.Color, c => text.Color = c, Color.Black.WithAlpha(0f), FadeSeconds).SetOwner(this);
    }
}
