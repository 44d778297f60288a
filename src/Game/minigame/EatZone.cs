/*
 * Answers a tagged cube that has a rigid body with a sound event and a routine that steps the
 * parent's image through three sprites.
 */
using System.Collections;
using Tavrin.Platform;
using Tavrin.Platform.Physics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Minigame;

/// <summary>The zone around the glass: a cube that comes close makes the near-miss sound and the creature's look.</summary>
public class EatZone : Component, ITriggerEnter2D
{
    public List<Sprite> idleSprites = new();
    public float idleImageChangeSpeed = 0.12f;

    Routine? look;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.AttachedRigidbody == null || !other.GameObject.CompareTag(MiniGameManager.SugarTag)) return;
        SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.MG_FoodNearMiss);
        // A second cube restarts the look, so two routines never write to the same image by turns.
        if (look != null) StopRoutine(look);
        look = StartRoutine(ChangeIdleImage());
    }

    public IEnumerator ChangeIdleImage()
    {
        var image = GetComponentInParent<Image>(true);
        if (image == null || idleSprites.Count < 3) yield break;
        for (int i = 0; i < 3; i++)
        {
            image.Sprite = idleSprites[i];
            yield return Wait.Seconds(idleImageChangeSpeed);
        }
        // The image goes 0, 1, 2 and back to 0, which takes about 0.36 seconds at the default
        // 0.12.
        image.Sprite = idleSprites[0];
        look = null;
    }
}
