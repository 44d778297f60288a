using System.Collections;
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>Marks one star of a star row; the star is shown while its object is active.</summary>
public class StarFull : Component { }
