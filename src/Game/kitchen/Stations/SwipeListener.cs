using System.Numerics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;

namespace Tavrin.Kitchen;

/// <summary>Turns the first movement of a drag into one of four direction events, once per press.</summary>
public class SwipeListener : Component, IPointerPressHandler, IPointerDragHandler
{
    public UiEvent OnSwipeUp = new();
    public UiEvent OnSwipeDown = new();
    public UiEvent OnSwipeLeft = new();
    public UiEvent OnSwipeRight = new();
    [RuntimeOnly] public bool locked;

    public void OnPointerPress(PointerEventData data)
    {
        if (Enabled) locked = false;
    }

    public void OnPointerDrag(PointerEventData data)
    {
        if (!Enabled || locked) return;
        locked = true;
        // Screen y grows downwards; up is a negative screen movement.
        float dx = data.Delta.X, dy = -data.Delta.Y;
        if (MathF.Abs(dx) > MathF.Abs(dy))
        {
            if (dx > 0f) OnSwipeRight.Invoke();
            else OnSwipeLeft.Invoke();
        }
        else if (dy > 0f) OnSwipeUp.Invoke();
        else OnSwipeDown.Invoke();
    }
}
