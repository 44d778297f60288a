using System.Collections;
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>
/// A row of three stars: shown and hidden at once or one by one with a sound and a small kick, and the
/// star markers placed along the in-level coin bar. It has no rule of its own; callers decide the count.
/// </summary>
public class StarManager : Component
{
    /// <summary>The coin bar's length: it stands for the coins from 0 to the three-star amount.</summary>
    public const float BarLength = 315f;
    public const float StepSeconds = 0.5f;
    public const float KickAmount = 1.1f;
    public const float KickSeconds = 1f;

    [RuntimeOnly] public StarFull[]? fullStarArray;
    public string[] starNumberSoundStringArray = { "One", "Two", "Three" };

    // One show or hide at a time: a new one takes over from where the stars are.
    Routine? running;
    Component? runningOwner;

    protected internal override void Awake() => fullStarArray = GetComponentsInChildren<StarFull>().ToArray();

    public void ResetStars()
    {
        if (fullStarArray == null) return;
        StopRunning();
        foreach (var star in fullStarArray) star.GameObject.SetActive(false);
    }

    public void SetStars(int starCount)
    {
        if (fullStarArray == null) return;
        for (int i = 0; i < fullStarArray.Length; i++) fullStarArray[i].GameObject.SetActive(i < starCount);
    }

    public int GetActiveStarNumber() => fullStarArray?.Count(s => s.GameObject.ActiveSelf) ?? 0;

    /// <summary>Places the markers at each threshold's share of the bar (one star at 1, two at s, three at t times the goal).</summary>
    public void SetStarPosition(float secondStarMultiplier, float thirdStarMultiplier)
    {
        if (fullStarArray == null || fullStarArray.Length < 3) return;
        Marker(2, new Vector3(BarLength, 0f, 0f));
        Marker(1, new Vector3(BarLength / thirdStarMultiplier * secondStarMultiplier, 0f, 0f));
        Marker(0, new Vector3(BarLength / thirdStarMultiplier, 0f, 0f));
    }

    void Marker(int index, Vector3 position)
    {
        var marker = fullStarArray![index].Transform.Parent;
        if (marker != null) marker.LocalPosition = position;
    }

    /// <summary>Runs a show or hide on the given component, stopping the one running before.</summary>
    public void Run(Component owner, IEnumerator routine)
    {
        StopRunning();
        runningOwner = owner;
        running = owner.StartRoutine(routine);
    }

    /// <summary>Stops a running show or hide where it is.</summary>
    public void StopRunning()
    {
        if (running != null && runningOwner.IsAlive()) runningOwner!.StopRoutine(running);
        running = null;
        runningOwner = null;
    }

    /// <summary>Shows stars 0 to <paramref name="starIndex"/> one by one; the callback runs at the end.</summary>
    public IEnumerator StarAnimationInGame(int starIndex, Action? callback)
    {
        if (fullStarArray != null)
        {
            for (int i = 0; i <= starIndex && i < fullStarArray.Length; i++)
            {
                var star = fullStarArray[i];
                if (!star.GameObject.ActiveSelf)
                {
                    var sound = SoundManagerWwise.Instance;
                    if (sound != null && i < starNumberSoundStringArray.Length)
                    {
                        sound.ChangeStarValue(starNumberSoundStringArray[i]);
                        sound.PlayEvent(SoundManagerWwise.star_sound);
                    }
                    star.GameObject.SetActive(true);
                    KickItem(star.GameObject, KickAmount, KickSeconds, 0f);
                }
                yield return Wait.Seconds(StepSeconds);
            }
        }
        callback?.Invoke();
    }

    /// <summary>Hides the stars from the last down to <paramref name="starIndex"/>, one by one.</summary>
    public IEnumerator StarAnimationDecrease(int starIndex)
    {
        if (fullStarArray == null) yield break;
        for (int i = fullStarArray.Length - 1; i >= Math.Max(0, starIndex); i--)
        {
            fullStarArray[i].GameObject.SetActive(false);
            yield return Wait.Seconds(StepSeconds);
        }
    }

    /// <summary>A scale kick: out to <paramref name="amount"/> times the scale and back.</summary>
    public void KickItem(GameObject item, float amount, float time, float delayTime)
    {
        Tweens.Kill(item, complete: true); // a kick cut short ends where it began
        var t = item.Transform;
        var start = t.LocalScale;
        Tweens.To(() => t.LocalScale, s => t.LocalScale = s, start * amount, time)
            .From(start).SetEase(Ease.Kick).SetDelay(delayTime).SetOwner(item);
    }
}
