using System.Numerics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Progression;

/// <summary>Marks a scroll view's content object for <see cref="ScrollRectController"/>.</summary>
public class ContentPanel : Component { }
