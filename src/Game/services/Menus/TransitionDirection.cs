/*
 * Tells a forward transition from a backward one.
 */
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>
/// Forward is 0, so an unset field reads as Forward.
/// </summary>
public enum TransitionDirection { Forward = 0, Back = 1 }
