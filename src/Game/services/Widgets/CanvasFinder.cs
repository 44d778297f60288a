using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>Marks the object whose canvas takes dragged items.</summary>
public class CanvasFinder : Component { }
