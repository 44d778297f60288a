/*
 * While enabled, a routine kicks the button's scale every two real seconds. A press opens the
 * rating popup through the menu canvas. The saved flag under BonusType, set by RateUsPopupMenu
 * when the player returns, keeps the button hidden.
 */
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
        // Checked again because the flag can be set after Awake ran; returning here starts no
        // routine.
        if (SaveManager.GetBonusCollected(BonusType)) { GameObject.SetActive(false); return; }
        blink = StartRoutine(Blink());
    }

    protected internal override void OnDisable()
    {
        StopRoutine(blink);
        blink = null;
        // Hiding can cut a kick short, so the scale returns to 1 for the next showing.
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
