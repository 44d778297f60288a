/*
 * Decides whether GridLayoutGroup fills row by row (Horizontal, the default) or column by column.
 */
namespace Tavrin.Platform.UI;

public enum GridAxis { Horizontal, Vertical }
