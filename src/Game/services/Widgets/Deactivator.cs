using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>Switches its own object off as soon as it is created.</summary>
public class Deactivator : Component
{
    protected internal override void Awake() => GameObject.SetActive(false);
}
