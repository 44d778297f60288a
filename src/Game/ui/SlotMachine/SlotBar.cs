using System.Collections;
using System.Numerics;
using Tavrin.Platform;

namespace Tavrin.UI;

/// <summary>
/// One reel: two strips take turns entering from the stop above and leaving by the one below, each move 0.02 s longer than the one
/// before, so the reel slows down; at its last step the entering strip shows the final symbols.
/// </summary>
public class SlotBar : Component
{
    public const float SlowDown = 0.02f;

    [RuntimeOnly] public SlotImageHolder[] partArray = Array.Empty<SlotImageHolder>();
    [RuntimeOnly] public SlotBorderHolder? borders;
    [RuntimeOnly] public SlotBox[] slotBoxes = Array.Empty<SlotBox>();
    /// <summary>Steps taken by the last start, and routines still running (tests).</summary>
    [RuntimeOnly] public int stepsTaken, running;

    protected internal override void Awake()
    {
        partArray = GetComponentsInChildren<SlotImageHolder>(true);
        borders = GetComponentInChildren<SlotBorderHolder>(true);
    }

    public bool IsSpinning => running > 0;

    public void StartRotatingTheBar(float time, int stepCount, SlotBox[] boxes, int[] values)
    {
        slotBoxes = boxes;
        stepsTaken = 0;
        if (borders == null || borders.border.Length < 3 || stepCount <= 0 || time <= 0f) return;
        for (int s = 0; s < partArray.Length; s++)
        {
            var strip = partArray[s].RectTransform;
            var middle = borders.border[1].RectTransform;
            if (strip == null || middle == null) continue;
            int b = strip.AnchoredPosition.Y < middle.AnchoredPosition.Y ? 1 : 0;
            StartRoutine(Spin(s, b, time, stepCount, values));
        }
    }

    IEnumerator Spin(int s, int b, float time, int stepCount, int[] values)
    {
        running++;
        try
        {
            float interval = time / stepCount, step = interval / time, counter = 0f;
            bool last = false;
            while (counter < time)
            {
                if (time <= SlowDown + step + counter + interval * 0.5f) last = true;
                if (b == 1) partArray[s == 1 ? 1 : 0].ChangeImage(slotBoxes, values, !last);
                step += SlowDown;
                yield return Move(partArray[s].RectTransform!, Stop(b + 1), Stop(b), step);
                if (s == 0) stepsTaken++;
                b = (b + 1) % 2;
                counter += step + interval * 0.5f;
                yield return Wait.EndOfFrame;
            }
        }
        finally { running--; }
    }

    Vector2 Stop(int i) => borders!.border[i].RectTransform!.AnchoredPosition;

    static IEnumerator Move(RectTransform strip, Vector2 from, Vector2 to, float duration)
    {
        float t = 0f;
        while (t <= duration)
        {
            strip.AnchoredPosition = Vector2.Lerp(from, to, t / duration);
            t += GameTime.Delta;
            yield return Wait.EndOfFrame;
        }
        strip.AnchoredPosition = to;
    }
}
