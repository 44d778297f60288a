using System.Reflection;

namespace Tavrin.Platform;

/// <summary>
/// Helpers for the two singleton rules the game uses: the first instance wins (later copies remove
/// themselves or stay inert) or the latest instance wins.
/// </summary>
public static class Singleton
{
    /// <summary>Claims the instance if none is alive. Returns false for a later copy, which is destroyed when asked.</summary>
    public static bool FirstWins<T>(ref T? instance, T self, bool destroyDuplicate) where T : Component
    {
        if (instance.IsAlive() && !ReferenceEquals(instance, self))
        {
            if (destroyDuplicate) GameObject.Destroy(self.GameObject);
            return false;
        }
        instance = self;
        return true;
    }

    public static void LatestWins<T>(ref T? instance, T self) where T : Component => instance = self;

    /// <summary>Clears the instance when it is this one (call from OnDestroy).</summary>
    public static void Release<T>(ref T? instance, T self) where T : Component
    {
        if (ReferenceEquals(instance, self)) instance = null;
    }
}
