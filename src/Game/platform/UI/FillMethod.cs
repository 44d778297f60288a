using Tavrin.Platform.Rendering;

namespace Tavrin.Platform.UI;

/// <summary>How a filled image shows part of itself.</summary>
public enum FillMethod { Horizontal, Vertical }
