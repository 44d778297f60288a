using System.Numerics;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>Marks a station whose preparation waits until the plate on its item is full.</summary>
public class DelayedPreparationCell : Component { }
