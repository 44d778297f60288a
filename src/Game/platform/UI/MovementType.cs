/*
 * Selects how ScrollRect treats content moved past its edges.
 */
namespace Tavrin.Platform.UI;

/// <summary>
/// Unrestricted makes ScrollRect.CalculateOffset return zero, so no edge holds.
/// </summary>
public enum MovementType { Unrestricted, Elastic, Clamped }
