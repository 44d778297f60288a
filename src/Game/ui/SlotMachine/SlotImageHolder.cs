using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>One strip of a reel: three symbols (top, middle, bottom line).</summary>
public class SlotImageHolder : Component
{
    /// <summary>Random pictures are drawn from the first this many symbols.</summary>
    public const int RandomPictures = 20;

    [RuntimeOnly] public Image[] imagesOfTheSlotPart = Array.Empty<Image>();

    protected internal override void Awake() => FindImages();

    void FindImages()
    {
        if (imagesOfTheSlotPart.Length == 0)
            imagesOfTheSlotPart = GetComponentsInChildren<Image>(true).Where(i => i.GameObject != GameObject).ToArray();
    }

    /// <summary>Random symbols while the reel spins (<paramref name="control"/>), the final symbols at its last step.</summary>
    public void ChangeImage(SlotBox[] boxes, int[] finalImagePositions, bool control)
    {
        FindImages();
        if (boxes.Length == 0) return;
        for (int i = 0; i < imagesOfTheSlotPart.Length; i++)
        {
            int index = control
                ? GoalServices.Random.Next(0, Math.Min(RandomPictures, boxes.Length))
                : i < finalImagePositions.Length ? finalImagePositions[i] : 0;
            imagesOfTheSlotPart[i].Sprite = boxes[Math.Clamp(index, 0, boxes.Length - 1)].imageSource;
        }
    }

    /// <summary>The symbols on show, top to bottom (tests and the developer page).</summary>
    public IEnumerable<Platform.Rendering.Sprite?> Shown => imagesOfTheSlotPart.Select(i => i.Sprite);
}
