using System.Collections;
using System.Reflection;

namespace Tavrin.Platform;

/// <summary>
/// Copies an object tree. Editable fields (public ones and those marked [Editable]) are copied; references
/// into the copied tree are pointed at the copy; lists, arrays and [Serializable] records are copied deeply;
/// other references (sprites, shared tables) are shared. Runtime fields keep the fresh component's values.
/// </summary>
static class ObjectCloner
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    internal static FieldInfo[] EditableFields(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
                foreach (var field in t.GetFields(Flags))
                    if (IsEditable(field)) list.Add(field);
            f = list.ToArray();
            fieldCache[type] = f;
            return f;
        }
    }

    static bool IsEditable(FieldInfo f)
    {
        if (f.IsInitOnly || f.IsLiteral || f.IsStatic) return false;
        if (f.IsDefined(typeof(RuntimeOnlyAttribute))) return false;
        if (typeof(Delegate).IsAssignableFrom(f.FieldType)) return false;
        if (f.Name.Contains('<')) return false; // compiler-made backing fields
        return f.IsPublic || f.IsDefined(typeof(EditableAttribute));
    }

    public static GameObject Clone(GameObject template, Transform? parent, bool worldPositionStays)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        var copy = CopyTree(template, null, map, pairs);
        copy.SetActiveSilently(false);
        foreach (var (from, to) in pairs)
            foreach (var field in EditableFields(from.GetType()))
                field.SetValue(to, CloneValue(field.GetValue(from), map));
        if (parent != null) copy.Transform.SetParent(parent, worldPositionStays);
        if (!worldPositionStays) CopyTransform(template.Transform, copy.Transform);
        copy.Name = template.Name + "(Clone)";
        copy.SetActiveSilently(template.ActiveSelf);
        if (copy.ActiveInHierarchy) Lifecycle.Activated(copy);
        return copy;
    }

    static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var g = new GameObject(src.Name, src.Transform is RectTransform) { Tag = src.Tag };
        if (parent != null) GameObject.Reparent(g.Transform, parent);
        g.SetActiveSilently(src.ActiveSelf);
        map[src] = g;
        map[src.Transform] = g.Transform;
        CopyTransform(src.Transform, g.Transform);
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType(), true)!;
            nc.Enabled = c.Enabled;
            g.AddComponent(nc, runHooks: false);
            map[c] = nc;
            pairs.Add((c, nc));
        }
        foreach (var child in src.Transform.children)
            CopyTree(child.GameObject, g.Transform, map, pairs);
        return g;
    }

    internal static void CopyTransform(Transform from, Transform to)
    {
        if (from is RectTransform rf && to is RectTransform rt)
        {
            rt.AnchorMin = rf.AnchorMin; rt.AnchorMax = rf.AnchorMax; rt.Pivot = rf.Pivot;
            rt.SizeDelta = rf.SizeDelta; rt.AnchoredPosition = rf.AnchoredPosition;
            rt.LocalPosition = new System.Numerics.Vector3(rt.LocalPosition.X, rt.LocalPosition.Y, rf.LocalPosition.Z);
        }
        else to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
    }

    static object? CloneValue(object? v, Dictionary<object, object> map)
    {
        if (v == null) return null;
        var type = v.GetType();
        if (type.IsValueType || v is string) return v;
        if (v is GameObject || v is Component) return map.TryGetValue(v, out var mapped) ? mapped : v;
        if (v is IFreshOnCopy) return Activator.CreateInstance(type, true);
        if (v is Array arr)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CloneValue(arr.GetValue(i), map), i);
            return copy;
        }
        if (v is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list) copy.Add(CloneValue(item, map));
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) != null)
        {
            if (map.TryGetValue(v, out var done)) return done;
            var copy = Activator.CreateInstance(type)!;
            map[v] = copy;
            foreach (var field in EditableFields(type))
                field.SetValue(copy, CloneValue(field.GetValue(v), map));
            return copy;
        }
        return v;
    }
}
