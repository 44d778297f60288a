/*
 * Blinks an image by fading its alpha in a loop for as long as something cooks.
 * StartSpriteAnimation activates the object and starts the routine, and StopSpriteAnimation ends
 * it, makes the image transparent and hides it. StartIfNotWorking and StopIfWorking let several
 * station cells share one glow.
 */
using System.Collections;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>The blinking glow of an item or station while it cooks: 0.6 s in, 0.2 s hold, 0.6 s out, 0.2 s hold.</summary>
public class CookingSpriteAnimator : Component
{
    public const string GlowRoutine = "CookingTheFoodAnim";

    public Color32 alphaZeroColor = new(255, 255, 255, 0);
    [RuntimeOnly] public Image? imageOfTheItem;
    [RuntimeOnly] public PreparedItemCell[] preparedItemCells = Array.Empty<PreparedItemCell>();
    Routine? glow;

    public bool isPlaying => glow != null;

    protected internal override void Awake()
    {
        // The search starts at the parent, so cells beside this object are found too.
        preparedItemCells = Transform.Parent?.GameObject.GetComponentsInChildren<PreparedItemCell>() ?? Array.Empty<PreparedItemCell>();
        imageOfTheItem = GetComponent<Image>();
        if (imageOfTheItem != null) imageOfTheItem.Color = alphaZeroColor;
        GameObject.SetActive(false);
    }

    protected internal override void Start()
    {
        if (preparedItemCells.Length > 0) imageOfTheItem?.GameObject.SetActive(false);
    }

    public virtual void StartSpriteAnimation()
    {
        if (imageOfTheItem == null) return;
        StopSpriteAnimation();
        // The object must be active, because the loop ends at its first check otherwise.
        GameObject.SetActive(true);
        glow = StartRoutine(CookingTheFoodAnim());
    }

    public virtual void StopSpriteAnimation()
    {
        if (imageOfTheItem == null) return;
        if (glow != null) StopRoutine(glow);
        glow = null;
        imageOfTheItem.Color = alphaZeroColor;
        imageOfTheItem.GameObject.SetActive(false);
    }

    /// <summary>
    /// One cell with more than 0.1 left keeps the glow on: waits of 0 and 3 give false. With no
    /// cells the result is true.
    /// </summary>
    public bool CheckStatusOfAllCells() => preparedItemCells.All(c => c.GetWaitingTime() <= 0.1f);

    public void StopIfWorking()
    {
        if (CheckStatusOfAllCells()) StopSpriteAnimation();
    }

    public void StartIfNotWorking()
    {
        bool active = imageOfTheItem != null && imageOfTheItem.GameObject.ActiveInHierarchy;
        Log.Info("Image Object is Active = " + (active ? "True" : "False"));
        if (!active) StartSpriteAnimation();
    }

    IEnumerator CookingTheFoodAnim()
    {
        yield return null;
        var image = imageOfTheItem!;
        Action<Color32> set = c => image.Color = c;
        var white = new Color32(255, 255, 255, 255);
        // Checked once per cycle of 1.6 seconds, not during the fades.
        while (IsActiveAndEnabled && image.IsActiveAndEnabled)
        {
            yield return TavrinLerpLikePro.LerpIEnumerator(0.6f, alphaZeroColor, white, set);
            yield return Wait.Seconds(0.2f);
            yield return TavrinLerpLikePro.LerpIEnumerator(0.6f, white, alphaZeroColor, set);
            yield return Wait.Seconds(0.2f);
        }
        // Reached when the loop ends by itself; clearing the handle makes isPlaying false again.
        glow = null;
    }
}
