/*
 * Looks up methods by reflection and remembers each answer, misses included, so a repeated
 * question costs one dictionary read. Each of the two lookups has its own cache, locked for the
 * whole search.
 */
using System.Reflection;

namespace Tavrin.Platform;

static class Reflect
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly Dictionary<(Type, string, int), MethodInfo?> methods = new();
    static readonly Dictionary<(Type, string), bool> overrides = new();

    public static MethodInfo? FindMethod(Type type, string name, int parameterCount)
    {
        lock (methods)
        {
            if (methods.TryGetValue((type, name, parameterCount), out var m)) return m;
            // Searches one class at a time from the type upwards, so the most derived match wins
            // and private methods of base classes are found too.
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethods(Flags | BindingFlags.DeclaredOnly).FirstOrDefault(x => x.Name == name && x.GetParameters().Length == parameterCount);
            methods[(type, name, parameterCount)] = m;
            return m;
        }
    }

    /// <summary>Whether the type overrides a hook of Component (so the engine can skip empty ones).</summary>
    public static bool Overrides(Type type, string hook)
    {
        lock (overrides)
        {
            if (overrides.TryGetValue((type, hook), out var v)) return v;
            var m = type.GetMethod(hook, Flags, Type.EmptyTypes);
            // A hook found on Component itself is not overridden; one declared by any class below
            // it is.
            v = m != null && m.DeclaringType != typeof(Component);
            overrides[(type, hook)] = v;
            return v;
        }
    }
}
