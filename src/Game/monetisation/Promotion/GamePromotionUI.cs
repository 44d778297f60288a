using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Monetisation;

/// <summary>
/// The promotion button and its panel: the button shows while the manager offers a game; a click fills the panel
/// with the game's picture and message, and "get it" opens its store page. Nothing is paid for an installation.
/// </summary>
public class GamePromotionUI : Component
{
    public Button? promotionButton;
    public Image? gameImage;
    public Text? gameMessage;
    public GameObject? gameInfoPanel;
    [RuntimeOnly] public GamePromotionManager? manager;
    [RuntimeOnly] public PromotedGame? promotedGame;
    bool searched;

    protected internal override void Start()
    {
        gameInfoPanel?.SetActive(false);
        promotionButton?.GameObject.SetActive(false);
        promotionButton?.OnClick.AddListener(() =>
        {
            Fill();
            ShowInfo(true);
        });
    }

    void Fill()
    {
        promotedGame = manager?.GetPendingGame();
        if (promotedGame == null) return;
        if (gameMessage != null) TextUtil.SetText(gameMessage, promotedGame.message);
        if (gameImage != null && promotedGame.imageSprite != null) gameImage.Sprite = promotedGame.imageSprite;
    }

    protected internal override void Update()
    {
        if (manager.IsAlive())
        {
            promotionButton?.GameObject.SetActive(manager!.GetPendingGame() != null);
            return;
        }
        if (searched) return;
        searched = true;
        manager = GameObject.FindObjectOfType<GamePromotionManager>();
        if (manager != null) manager.OnGameInstallNotifier += _ =>
        {
            ShowInfo(false);
            ShowButton(false);
        };
    }

    public void ShowInfo(bool isShown) => gameInfoPanel?.SetActive(isShown);

    public void ShowButton(bool isShown) => promotionButton?.GameObject.SetActive(isShown);

    public void OnClickInstall()
    {
        if (promotedGame != null) LiveOpsServices.OpenWebAddress(promotedGame.GetStoreLink());
    }
}
