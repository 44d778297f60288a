using System.Numerics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Kitchen;

/// <summary>
/// The counter spot in front of a seat. It gathers the order money while the customer is served, shows the
/// tip when the customer leaves, and hands both to the level when the tip is touched or after a while.
/// </summary>
public class TipCell : Component, IPointerPressHandler
{
    [RuntimeOnly] public Tip[] tipTypes = Array.Empty<Tip>();
    [RuntimeOnly] public bool isActive;
    [RuntimeOnly] public CustomerCell? linkedCustomerCell;
    [RuntimeOnly] public int tipEarnings;
    [RuntimeOnly] public int inGameEarnings;
    [RuntimeOnly] public int lastActivatedTipId = -1;
    [RuntimeOnly] public Vector3 coinPosition;
    public float baseTipUpgradeIncRatio = 0.14f;
    [RuntimeOnly] public float tipUpgradeIncRatio;

    Subscriptions? tipHooks;

    Subscriptions TipHooks => tipHooks ??= new Subscriptions()
        .On(() => GamePlayController.OnResetGameMechanics += DeactivateTheTip, () => GamePlayController.OnResetGameMechanics -= DeactivateTheTip);

    public bool IsActive => isActive;
    public int TipEarnings { get => tipEarnings; set => tipEarnings = value; }
    public int InGameEarnings { get => inGameEarnings; set => inGameEarnings = value; }
    public CustomerCell? LinkedCustomerCell { get => linkedCustomerCell; set => linkedCustomerCell = value; }
    public int LastActivatedTipId => lastActivatedTipId;

    protected internal override void Awake()
    {
        tipTypes = GetComponentsInChildren<Tip>();
        DeactivateTheTip();
    }

    protected internal override void OnEnable() => TipHooks.SubscribeAll();

    protected internal override void OnDestroy() => TipHooks.UnsubscribeAll();

    /// <summary>The tip of a size on the waiting order money (the rule is the level score's).</summary>
    public static int TipAmount(float ratio, int tipID, int orderMoney) => LevelScore.TipAmount(ratio, tipID, orderMoney);

    /// <summary>Experience for collected coins (the rule is the level score's).</summary>
    public static int ExperienceFor(float multiplier, int coins) => LevelScore.ExperienceFor(multiplier, coins);

    public void SetPriceAndActivate(int tipID)
    {
        // A size beyond the visuals would strand the money in an idle cell; show the nearest one.
        if (tipTypes.Length > 0) tipID = Math.Clamp(tipID, 0, tipTypes.Length - 1);
        tipEarnings += TipAmount(tipUpgradeIncRatio, tipID, inGameEarnings);
        ActivateTheVisual(tipID);
    }

    public void ActivateTheVisual(int tipID)
    {
        if (tipID < 0 || tipID >= tipTypes.Length) return;
        isActive = true;
        lastActivatedTipId = tipID;
        tipTypes[tipID].GameObject.SetActive(true);
        MakeRaycast(true);
    }

    public void TakeTheTip()
    {
        var controller = GamePlayController.Instance;
        if (!isActive) return;
        if (DeveloperSwitches.IsOn(o => o.EnableEarnMore)
            && controller != null && controller.NoCustomerLeft)
        {
            tipEarnings *= 10;
            inGameEarnings *= 10;
        }
        controller?.Score.Collect(inGameEarnings, tipEarnings, coinPosition);
        DeactivateTheTip();
        TutorialSurface.UpdateState(TutorialEvent.TipTaken, GameObject);
        linkedCustomerCell?.ChangeCellAvailabilityFromTip();
    }

    public void DeactivateTheTip()
    {
        isActive = false;
        tipEarnings = 0;
        inGameEarnings = 0;
        lastActivatedTipId = -1;
        MakeRaycast(false);
        DeactivateOnlyVisuals();
    }

    public void DeactivateOnlyVisuals()
    {
        foreach (var t in tipTypes)
            if (t.IsAlive()) t.GameObject.SetActive(false);
    }

    public void ActivateOnlyVisuals()
    {
        if (isActive && lastActivatedTipId >= 0) ActivateTheVisual(lastActivatedTipId);
    }

    public void UpgradeTipIncValue(int tipIncVal) => tipUpgradeIncRatio = tipIncVal / 100f + baseTipUpgradeIncRatio;

    public void SetCoinPosition(Vector3 position) => coinPosition = position;

    public virtual void MakeRaycast(bool condition)
    {
        var image = GetComponent<Image>();
        if (image != null) image.RaycastTarget = condition;
    }

    public virtual void OnPointerPress(PointerEventData data)
    {
        var canvas = Canvas.Of(GameObject);
        coinPosition = canvas != null ? canvas.ScreenToWorld(data.Position) : new Vector3(data.Position, 0);
        TakeTheTip();
    }
}
