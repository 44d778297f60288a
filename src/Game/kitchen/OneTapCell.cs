using Tavrin.Platform;

namespace Tavrin.Kitchen;

/// <summary>
/// A station the player taps to put a fresh item into the stations of its group. Preparation stations
/// refill themselves through it.
/// </summary>
public class OneTapCell : Cell
{
    /// <summary>Puts a fresh item into the first suitable station of the group.</summary>
    public virtual void OnTap() { }
}
