/*
 * Filled makes Image cut its box and texture to the fill amount, drawing nothing at 0; Simple
 * ignores that amount.
 */
using Tavrin.Platform.Rendering;

namespace Tavrin.Platform.UI;

public enum ImageType { Simple, Filled }
