using System.Reflection;

namespace Tavrin.Platform.Content;

/// <summary>
/// Finds component types by the names written in content files, and the members a file may set on them.
/// Short names ("Grill") work when only one component type has that name; otherwise the full name is needed.
/// </summary>
public static class ContentTypes
{
    static readonly object gate = new();
    static readonly List<Assembly> assemblies = new() { typeof(Component).Assembly };
    static Dictionary<string, List<Type>>? byShortName;
    static Dictionary<string, Type>? byFullName;
    static readonly Dictionary<Type, Dictionary<string, MemberInfo>> members = new();

    /// <summary>Adds an assembly whose components content files may name (the game assembly is always in).</summary>
    public static void AddAssembly(Assembly assembly)
    {
        lock (gate)
        {
            if (assemblies.Contains(assembly)) return;
            assemblies.Add(assembly);
            byShortName = null; byFullName = null;
        }
    }

    static void Index()
    {
        if (byShortName != null) return;
        var shortNames = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var fullNames = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var asm in assemblies)
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                if (typeof(Transform).IsAssignableFrom(t)) continue; // set through "rect" / "position", never added
                fullNames[t.FullName!] = t;
                if (!shortNames.TryGetValue(t.Name, out var list)) shortNames[t.Name] = list = new List<Type>();
                list.Add(t);
            }
        }
        byShortName = shortNames;
        byFullName = fullNames;
    }

    /// <summary>The component type of a name, or an explanation of why there is none.</summary>
    internal static Type? Resolve(string name, out string? problem)
    {
        lock (gate)
        {
            Index();
            problem = null;
            if (byFullName!.TryGetValue(name, out var full)) return full;
            if (byShortName!.TryGetValue(name, out var list))
            {
                if (list.Count == 1) return list[0];
                problem = $"component type \"{name}\" is ambiguous; write its full name, one of: " +
                          string.Join(", ", list.Select(t => t.FullName).OrderBy(n => n, StringComparer.Ordinal));
                return null;
            }
            problem = name is "Transform" or "RectTransform"
                ? $"\"{name}\" is not added as a component; write \"rect\" or \"position\" on the object"
                : $"unknown component type \"{name}\"";
            return null;
        }
    }

    /// <summary>
    /// What a file may set on a type: its editable fields (public non-readonly ones and those marked [Editable]),
    /// and, for the engine's own types, public settable properties (by their name or with a lower-case first letter).
    /// </summary>
    internal static IReadOnlyDictionary<string, MemberInfo> Members(Type type)
    {
        lock (gate)
        {
            if (members.TryGetValue(type, out var found)) return found;
            var map = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
            foreach (var f in ObjectCloner.EditableFields(type)) map.TryAdd(f.Name, f);
            if (type.Namespace?.StartsWith("Tavrin.Platform", StringComparison.Ordinal) == true)
            {
                foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
                {
                    if (p.DeclaringType == typeof(Component) || p.GetIndexParameters().Length > 0) continue;
                    if (p.SetMethod is not { IsPublic: true }) continue;
                    map.TryAdd(p.Name, p);
                    map.TryAdd(char.ToLowerInvariant(p.Name[0]) + p.Name[1..], p);
                }
            }
            members[type] = map;
            return map;
        }
    }

    internal static Type MemberType(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    internal static void SetMember(MemberInfo m, object target, object? value)
    {
        if (m is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)m).SetValue(target, value);
    }
}
