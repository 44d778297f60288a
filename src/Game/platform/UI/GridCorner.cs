/*
 * Right corners mirror the column index and lower corners the row index, so child 0 lands in the
 * named corner.
 */
namespace Tavrin.Platform.UI;

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
