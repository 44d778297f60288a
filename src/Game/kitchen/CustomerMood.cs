using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>Marks one mood picture of a customer figure.</summary>
public class CustomerMood : Component { }
