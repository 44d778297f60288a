/*
 * Swaps the sprites of the Image on the same object in an endless routine. StartSpriteAnimation
 * and StopSpriteAnimation own that routine through roll, and stopping also hides the picture,
 * while SetToInitial shows the first frame without touching the routine.
 */
using System.Collections;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using ParticleSystem = Tavrin.Platform.Particles.ParticleSystem;

namespace Tavrin.Kitchen;

/// <summary>Rolling frames of a flat bread; runs in real time so it keeps going while paused.</summary>
public class LavasAnimator : Component
{
    public const string RollRoutine = "AnimateRoll";

    public Sprite[] rollFrames = Array.Empty<Sprite>();
    public float frameRate = 8f;
    Routine? roll;

    public bool IsRolling => roll != null;

    Image? Picture => GetComponent<Image>();

    public void StartSpriteAnimation()
    {
        // Ends a roll in progress, so two routines never change the picture in turns.
        StopSpriteAnimation();
        if (Picture != null) Picture.Enabled = true;
        // The length check matters: with no frames, the endless loop in AnimateRoll would never
        // reach a yield.
        if (IsActiveAndEnabled && rollFrames.Length > 0) roll = StartRoutine(AnimateRoll());
    }

    public void StopSpriteAnimation()
    {
        if (roll != null) StopRoutine(roll);
        roll = null;
        if (Picture != null) Picture.Enabled = false;
    }

    public void SetToInitial()
    {
        var image = Picture;
        if (image == null) return;
        if (rollFrames.Length > 0) image.Sprite = rollFrames[0];
        image.Enabled = true;
    }

    IEnumerator AnimateRoll()
    {
        // 8 frames a second gives 0.125 seconds each; a rate of zero or less falls back to the
        // same wait.
        float wait = frameRate > 0f ? 1f / frameRate : 0.125f;
        while (true)
        {
            foreach (var frame in rollFrames)
            {
                if (Picture != null) Picture.Sprite = frame;
                yield return Wait.RealSeconds(wait);
            }
        }
    }
}
