using System.Numerics;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.Kitchen;

/// <summary>
/// Smoke over a burnt item: hidden until the item on the same root has burnt, then it rises and fades in a
/// loop, so a charred item reads as burnt without a word. Scaled time, so it stands still while paused.
/// </summary>
public class BurntSmoke : Component
{
    public float riseDistance = 26f;
    public float cycleSeconds = 1.4f;
    [RuntimeOnly] public BurnableItem? item;
    Image? image;
    Vector2 home;
    float clock;

    protected internal override void Awake()
    {
        image = GetComponent<Image>();
        item = Transform.Parent?.GetComponentInChildren<BurnableItem>(true);
        if (Transform is RectTransform r) home = r.AnchoredPosition;
        Show(false);
    }

    protected internal override void Update()
    {
        bool burnt = item.IsAlive() && item!.GetIsBurned();
        Show(burnt);
        if (!burnt) { clock = 0f; return; }
        clock += GameTime.Delta;
        float phase = cycleSeconds > 0f ? clock % cycleSeconds / cycleSeconds : 0f;
        if (Transform is RectTransform rect) rect.AnchoredPosition = home + new Vector2(0f, riseDistance * phase);
        if (image != null) image.Color = new Color(1f, 1f, 1f, 0.95f * (1f - phase * phase));
    }

    void Show(bool on)
    {
        if (image != null && image.Enabled != on) image.Enabled = on;
    }
}
