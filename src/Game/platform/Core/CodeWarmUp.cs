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
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            PrepareAll(type);
        }
        // The framework's collections over the assembly's own enumerations and structures (a dictionary keyed by
        // an enumeration, a list of a structure) have no ahead-of-time code in any image: compiled here, every
        // method of each such type the assembly names, rather than on the first frame that uses one.
        foreach (var used in ValueInstantiations(assembly)) PrepareAll(used);
        foreach (var method in ValueMethodInstantiations(assembly)) PrepareGeneric(method);
    }

    /// <summary>
    /// The framework's generic methods the assembly's code calls with a value type of its own (an enumeration's
    /// parse, a query over its structures), from its method specifications.
    /// </summary>
    internal static List<MethodInfo> ValueMethodInstantiations(Assembly assembly) =>
        Resolved(assembly, MethodSpecTable, (module, token) => module.ResolveMethod(token))
            .OfType<MethodInfo>()
            .Where(m => m.IsGenericMethod && !m.ContainsGenericParameters && m.Module.Assembly != assembly
                && m.GetGenericArguments().Concat(m.DeclaringType?.GenericTypeArguments ?? Type.EmptyTypes).Any(a => IsOwnValueType(a, assembly)))
            .ToList();

    const int TypeSpecTable = 0x1B, MethodSpecTable = 0x2B;

    /// <summary>
    /// What every row of one of the assembly's metadata tables resolves to. Rows are numbered from 1; the first
    /// past the end ends the table, and one that needs a generic context to resolve is skipped.
    /// </summary>
    static IEnumerable<T> Resolved<T>(Assembly assembly, int table, Func<Module, int, T?> resolve) where T : class
    {
        foreach (var module in assembly.GetModules())
            for (var row = 1; row < 1 << 24; row++)
            {
                T? item;
                try { item = resolve(module, table << 24 | row); }
                catch (ArgumentOutOfRangeException) { break; }
                catch (Exception) { continue; }
                if (item != null) yield return item;
            }
    }

    static void PrepareGeneric(MethodInfo m)
    {
        try
        {
            var instantiation = (m.DeclaringType?.GenericTypeArguments ?? Type.EmptyTypes).Concat(m.GetGenericArguments())
                .Select(t => t.TypeHandle).ToArray();
            RuntimeHelpers.PrepareMethod(m.MethodHandle, instantiation);
        }
        catch (Exception) { /* compiled when first called */ }
    }

    /// <summary>Every method of a type (a constructed generic one with its arguments), and for a collection over
    /// value types the comparers it will ask for.</summary>
    internal static void PrepareAll(Type type)
    {
        PrepareMethods(type);
        if (!type.IsConstructedGenericType) return;
        foreach (var argument in type.GenericTypeArguments)
        {
            if (!argument.IsValueType || argument.IsByRefLike) continue;
            lock (comparersDone)
                if (!comparersDone.Add(argument)) continue;
            try
            {
                // The default comparer's own type is the framework's choice (an enumeration's, an equatable's).
                var comparer = typeof(EqualityComparer<>).MakeGenericType(argument);
                PrepareMethods(comparer);
                if (comparer.GetProperty("Default")?.GetValue(null)?.GetType() is { } chosen) PrepareMethods(chosen);
            }
            catch (Exception) { /* compiled when first used */ }
        }
    }
    static readonly HashSet<Type> comparersDone = new();

    const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    static void PrepareMethods(Type type)
    {
        MethodBase[] methods;
        try { methods = type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)).ToArray(); }
        catch (Exception) { return; }
        var instantiation = type.IsConstructedGenericType ? type.GenericTypeArguments.Select(t => t.TypeHandle).ToArray() : null;
        foreach (var m in methods)
        {
            if (m.IsAbstract || m.ContainsGenericParameters || m.IsStatic && m.IsConstructor) continue;
            try
            {
                if (instantiation != null) RuntimeHelpers.PrepareMethod(m.MethodHandle, instantiation);
                else RuntimeHelpers.PrepareMethod(m.MethodHandle);
            }
            catch (Exception) { /* some methods cannot be compiled alone; they compile when called */ }
        }
    }

    /// <summary>
    /// The constructed generic types the assembly's code names (its type specifications) whose arguments include
    /// a value type of its own: those whose code no ahead-of-time image holds.
    /// </summary>
    internal static List<Type> ValueInstantiations(Assembly assembly) =>
        Resolved(assembly, TypeSpecTable, (module, token) => module.ResolveType(token))
            .Where(t => t.IsConstructedGenericType && !t.ContainsGenericParameters && t.GenericTypeArguments.Any(a => IsOwnValueType(a, assembly)))
            .Distinct()
            .ToList();

    static bool IsOwnValueType(Type t, Assembly assembly) =>
        t.IsValueType && t.Assembly == assembly
        || t.IsConstructedGenericType && t.GenericTypeArguments.Any(a => IsOwnValueType(a, assembly));
}
