using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>The three stop positions of a reel: its images in child order (0 below, 1 the middle line, 2 above).</summary>
public class SlotBorderHolder : Component
{
    [RuntimeOnly] public Image[] borders = Array.Empty<Image>();

    public Image[] border => borders;

    protected internal override void Awake() => borders = GetComponentsInChildren<Image>(true).Where(i => i.GameObject != GameObject).ToArray();
}
