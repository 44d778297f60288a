using System.Collections;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Online;

/// <summary>The rating popup: its confirm sends the player to the game's store page; coming back ends the prompt for good.</summary>
public class RateUsPopupMenu : PopUpMenu
{
    public const string PopupName = "RateUsPopupMenu";
    /// <summary>The game's page in the store, where players rate it.</summary>
    public string storePage = "https://tavrin.game/rate";
    [RuntimeOnly] public bool leftForRate;
    [RuntimeOnly] public MenuSystem? menuSystem;
    [RuntimeOnly] public RateUsButton? rateusButton;

    protected internal override void Awake()
    {
        base.Awake();
        menuSystem = GameObject.Find(MenuSystem.CanvasName)?.GetComponent<MenuSystem>();
        rateusButton = GameObject.FindObjectOfType<RateUsButton>(true);
    }

    public void RateTheAppConfirm()
    {
        leftForRate = true;
        SystemShell.Open(storePage);
    }

    protected internal override void OnFocus(bool hasFocus)
    {
        if (!hasFocus || !leftForRate || !IsActiveAndEnabled) return;
        leftForRate = false;
        menuSystem?.GoBack();
        rateusButton?.GameObject.SetActive(false);
        SaveManager.SetBonusCollected(RateUsButton.BonusType, true);
    }
}
