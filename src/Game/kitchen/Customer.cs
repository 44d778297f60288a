/*
 * Shows one customer figure and readies it for each use. Awake looks up the animator, the mood
 * pictures and the first child, which carries the sprites; OnEnable then puts mood, anger, speed
 * and sprite position back to their start. While enabled, the figure listens for the reset of the
 * game mechanics and answers it by going back to the pool, or by being destroyed when the pool
 * does not take it. CustomerCell drives the moods and animations from outside.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Animation;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>A customer figure: its mood pictures and animation.</summary>
public class Customer : Component
{
    /// <summary>
    /// The member names reach the sound switch as text through ToString, so renaming one changes
    /// the value that ActivateTheMood asks for.
    /// </summary>
    public enum CustomerType { Amazon, Dragon, Dwarves, Kedili, Knight, OldMan }

    /// <summary>The side towards which the customer leaves.</summary>
    public enum Direction { NONE = 0, WEST = 1, EAST = 2 }

    [RuntimeOnly] public CustomerMood[] moodsArray = Array.Empty<CustomerMood>();
    public bool isMale = true;
    public CustomerType customerType;
    public Direction direction;
    [RuntimeOnly] public GameObject? customerSpritesTransform;
    [RuntimeOnly] public Vector3 initialPosition;
    [RuntimeOnly] public Animator? customerAnimator;

    Subscriptions? customerHooks;

    Subscriptions CustomerHooks => customerHooks ??= new Subscriptions()
        .On(() => GamePlayController.OnResetGameMechanics += OnRestart, () => GamePlayController.OnResetGameMechanics -= OnRestart);

    public GameObject? CustomerSpritesTransform => customerSpritesTransform;

    protected internal override void Awake()
    {
        customerAnimator = GetComponentInChildren<Animator>(true);
        moodsArray = GetComponentsInChildren<CustomerMood>();
        if (Transform.ChildCount > 0)
        {
            customerSpritesTransform = Transform.GetChild(0).GameObject;
            initialPosition = customerSpritesTransform.Transform.LocalPosition;
        }
    }

    protected internal override void OnEnable()
    {
        ActivateTheMood(0);
        AngryAnimation(false);
        AnimationSpeedSetter();
        // A walk stopped in mid-hop leaves the sprites off their resting height; the position
        // noted in Awake undoes that on the next use.
        if (customerSpritesTransform != null) customerSpritesTransform.Transform.LocalPosition = initialPosition;
        CustomerHooks.SubscribeAll();
    }

    protected internal override void OnDisable() => CustomerHooks.UnsubscribeAll();

    /// <summary>
    /// Mood 0 returns before the sound, while higher ids also play a reaction. An id outside the
    /// array leaves all pictures off.
    /// </summary>
    public void ActivateTheMood(int moodID)
    {
        DeactivateAllCustomerMoods();
        if (moodID >= 0 && moodID < moodsArray.Length) moodsArray[moodID].GameObject.SetActive(true);
        if (moodID <= 0) return;
        var sound = SoundManagerWwise.Instance;
        if (sound == null) return;
        sound.SwitchTheStatus(moodID);
        sound.SwitchTheGender(customerType.ToString());
        sound.PlayEvent(SoundManagerWwise.play_human_reaction, GameObject);
    }

    public void DeactivateAllCustomerMoods()
    {
        foreach (var m in moodsArray)
            if (m.IsAlive()) m.GameObject.SetActive(false);
    }

    public void AngryAnimation(bool on)
    {
        if (customerAnimator != null) customerAnimator.SetBool("IsAngry", on);
    }

    public void PlayCustomerIdleAnimation(bool on)
    {
        if (customerAnimator != null) customerAnimator.SetBool("Idle", on);
    }

    public void AnimationSpeedSetter()
    {
        // A draw of 0.4 gives 0.5 + 0.4 x 0.5 = 0.7; the speed stays from 0.5 to just below 1.
        if (customerAnimator != null) customerAnimator.SetFloat("SpeedMultiplier", 0.5f + (float)KitchenRandom.Random.NextDouble() * 0.5f);
    }

    public void AngryAnimationSound() { }

    public virtual void OnRestart() => RemoveTheItem();

    public virtual void RemoveTheItem()
    {
        if (!ObjectPool.Return(GameObject)) GameObject.Destroy(GameObject);
    }
}
