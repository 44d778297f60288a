/*
 * Plain data for a symbol: reels pick a box by its array position, not by imageId, and SlotMachine
 * adds up percentage into totalPrize at its start.
 */
using Tavrin.Platform.Rendering;

namespace Tavrin.UI;

/// <summary>One symbol of the slot machine.</summary>
[Serializable]
public class SlotBox
{
    public Sprite? imageSource;
    public int imageId;
    public string imageName = "";
    public int percentage;

    public Sprite? ImageSource { get => imageSource; set => imageSource = value; }
    public int ImageId { get => imageId; set => imageId = value; }
    public string ImageName { get => imageName; set => imageName = value; }
    public int Percentage { get => percentage; set => percentage = value; }
}
