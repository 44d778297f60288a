using System.Numerics;
using Tavrin.Platform;

namespace Tavrin.Kitchen;

/// <summary>Marks one star of a star row; the star is shown while its object is active.</summary>
public class StarFull : Component { }
