/*
 * Carries the selected tile's index, or 0 or 1 from a one-tile switch.
 */
using Tavrin.Platform;

namespace Tavrin.Services;

public delegate void ToggleChangeEvent(int index);
