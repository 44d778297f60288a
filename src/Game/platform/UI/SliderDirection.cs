/*
 * Picks the axis a slider runs along and which end holds its minimum.
 */
namespace Tavrin.Platform.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
