using System.Numerics;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>Marks one machine of a station group.</summary>
public class Slot : Component { }
