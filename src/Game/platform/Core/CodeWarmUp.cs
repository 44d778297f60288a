using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tavrin.Platform;

/// <summary>
/// Compiles an assembly's methods ahead, once per run, on the thread that asks (a worker while a scene is
/// prepared), so the first frame that calls them does not stop to compile them. Runs no game code.
/// </summary>
public static class CodeWarmUp
{
    static readonly HashSet<Assembly> done = new();

    public static void Run(Assembly assembly)
    {
        lock (done)
            if (!done.Add(assembly)) return;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || m.IsStatic && m.IsConstructor) continue;
                try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                catch (Exception) { /* some methods cannot be compiled alone; they compile when called */ }
            }
        }
    }
}
