using System.Reflection;

namespace Tavrin.Platform;

/// <summary>Null-or-destroyed checks for components and objects kept in fields.</summary>
public static class AliveExtensions
{
    public static bool IsAlive(this Component? c) => c != null && !c.IsDestroyed;
    public static bool IsAlive(this GameObject? g) => g != null && !g.IsDestroyed;
}
