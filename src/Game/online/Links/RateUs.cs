using System.Numerics;
using System.Collections;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Online;

/// <summary>The rating prompt's button: blinks until the player has been to the store page and come back, then never shows again.</summary>
public class RateUsButton : ButtonType
{
    public const string BonusType = "RateUs";
    Routine? blink;

    protected internal override void Awake()
    {
        base.Awake();
        if (SaveManager.GetBonusCollected(BonusType)) GameObject.SetActive(false);
    }

    protected internal override void OnEnable()
    {
        if (SaveManager.GetBonusCollected(BonusType)) { GameObject.SetActive(false); return; }
        blink = StartRoutine(Blink());
    }

    protected internal override void OnDisable()
    {
        StopRoutine(blink);
        blink = null;
        Transform.LocalScale = Vector3.One;
    }

    IEnumerator Blink()
    {
        while (true)
        {
            ScaleKick.Start(Transform, 1.1f, 0.3f);
            yield return Wait.RealSeconds(2f);
        }
    }

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        GameObject.Find(MenuSystem.CanvasName)?.GetComponent<MenuSystem>()?.ShowPopUp(RateUsPopupMenu.PopupName);
    }
}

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

/// <summary>The rating popup's confirm button.</summary>
public class RateTheAppButton : ButtonType
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        GetComponentInParent<RateUsPopupMenu>()?.RateTheAppConfirm();
    }
}
