/*
 * Drives one machine animation from the events of the cells below it. Awake collects the cells,
 * OnEnable hooks three listeners to each, and OnDisable takes the same listeners off again. A cell
 * that prepares turns the animation on; a cell that ends turns it off only when
 * CheckStatusOfAllCells finds no other still busy. AnimationSetter passes the state to the
 * animator or to the rotation animator, and level start and restart refresh the open-cell count.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Animation;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
using ParticleSystem = Tavrin.Platform.Particles.ParticleSystem;

namespace Tavrin.Kitchen;

/// <summary>
/// One shared animation for a machine with several places: it learns how many places are open, starts when
/// any place starts preparing and stops when the places are done.
/// </summary>
public class SlotAmountBasedAnimPlayer : Component
{
    [RuntimeOnly] public SlotUpgrader? slotUpgrader;
    [RuntimeOnly] public PreparedItemCell[] preparedItemCells = Array.Empty<PreparedItemCell>();
    public Animator? anim;
    public TransformRotationAnimator? rotationAnimator;
    [RuntimeOnly] public int slotNumber;

    Subscriptions? levelHooks;

    Subscriptions LevelHooks => levelHooks ??= new Subscriptions()
        .On(() => GamePlayController.OnGameStart += ArrangeForSlotNumber, () => GamePlayController.OnGameStart -= ArrangeForSlotNumber)
        .On(() => GamePlayController.OnGameRestart += ArrangeForSlotNumber, () => GamePlayController.OnGameRestart -= ArrangeForSlotNumber);

    /// <summary>
    /// Keeps each cell with the listeners added to it, so OnDisable can hand the same delegates to
    /// RemoveListener.
    /// </summary>
    readonly List<(PreparedItemCell cell, Action onPrepare, Action onInit, Action onEnd)> own = new();

    protected internal override void Awake()
    {
        slotUpgrader = GetComponent<SlotUpgrader>();
        preparedItemCells = GameObject.GetComponentsInChildren<PreparedItemCell>();
        // The rotation animator wins when both are set: with anim null, AnimationSetter reaches
        // its second branch.
        if (anim != null && rotationAnimator != null) anim = null;
    }

    protected internal override void OnEnable()
    {
        // Listeners are this player's own and are added once per enable, so they never pile up.
        SubscribeToCells();
        LevelHooks.SubscribeAll();
    }

    protected internal override void OnDisable()
    {
        foreach (var (cell, onPrepare, onInit, onEnd) in own)
        {
            cell.OnPrepare?.RemoveListener(onPrepare);
            cell.OnInitialized?.RemoveListener(onInit);
            cell.OnEndOfPrepared?.RemoveListener(onEnd);
        }
        own.Clear();
        LevelHooks.UnsubscribeAll();
    }

    void SubscribeToCells()
    {
        // A filled list means the listeners are already on the cells; OnDisable empties it, so the
        // next enable adds them again.
        if (own.Count > 0) return;
        foreach (var cell in preparedItemCells)
        {
            cell.OnPrepare ??= new UiEvent();
            cell.OnInitialized ??= new UiEvent();
            cell.OnEndOfPrepared ??= new UiEvent();
            Action onPrepare = () => AnimationSetter(true);
            Action onInit = () => AnimationSetter(false);
            Action onEnd = () => { if (CheckStatusOfAllCells()) AnimationSetter(false); };
            cell.OnPrepare.AddListener(onPrepare);
            cell.OnInitialized.AddListener(onInit);
            cell.OnEndOfPrepared.AddListener(onEnd);
            own.Add((cell, onPrepare, onInit, onEnd));
        }
    }

    public void ArrangeForSlotNumber()
    {
        int open = preparedItemCells.Count(c => c.IsAlive() && c.IsActiveAndEnabled);
        anim?.SetInteger("SlotNumber", open);
        slotNumber = 0;
    }

    /// <summary>False as soon as a place has more than 0.1 s of preparation left.</summary>
    public bool CheckStatusOfAllCells()
    {
        // Waits of 0.1 s or less count as done, and a machine with no cells is done at once: 0.05
        // and 0.1 give true, 0.05 and 3 give false.
        foreach (var c in preparedItemCells)
            if (c.GetWaitingTime() > 0.1f) return false;
        return true;
    }

    public void AnimationSetter(bool boolToSet)
    {
        if (anim != null)
        {
            anim.SetBool("Start", boolToSet);
            anim.SetBool("End", !boolToSet);
        }
        else if (rotationAnimator != null) rotationAnimator.ChangeWorkStatus(!boolToSet);
        else Log.Info("No Animation is being used");
    }
}
