/*
 * Names the end where value 0 sits, then value 1's.
 */
namespace Tavrin.Platform.UI;

public enum ScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
