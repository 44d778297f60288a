/*
 * Copies in two passes that share one map from each source object to its copy. The first makes the
 * objects and components and notes the component pairs; the second fills fields pair by pair,
 * passing each value through CloneValue, which looks references up in the map. Filling has to wait
 * until the whole tree is made, or a reference to a later sibling would miss the map and keep
 * pointing at the template. Clone does both passes in one call and then wakes the copy, while
 * Steps spreads the same work over many calls.
 */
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
    /// <summary>
    /// One cache for all hosts, which may run side by side, hence the lock around each use. The
    /// arrays are handed out as they are, so callers must not change them.
    /// </summary>
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    internal static FieldInfo[] EditableFields(Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            // Walks up the base types because reflection on a derived type does not return the
            // private fields of its bases. Stopping at Component leaves the engine's own
            // bookkeeping out of the copy.
            for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
                foreach (var field in t.GetFields(Flags))
                    if (IsEditable(field)) list.Add(field);
            f = list.ToArray();
            fieldCache[type] = f;
            return f;
        }
    }

    /// <summary>
    /// The exclusions come first, so a public field marked RuntimeOnly and a delegate marked
    /// Editable are both skipped.
    /// </summary>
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
        // Keys compare by identity, so two distinct records that count as equal still get a copy
        // each.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        var copy = CopyTree(template, null, map, pairs);
        // With the root off the whole copy is inactive in the hierarchy, whatever its children's
        // own switches say, until its fields are filled.
        copy.SetActiveSilently(false);
        foreach (var (from, to) in pairs) CopyFields(from, to, map);
        if (parent != null) copy.Transform.SetParent(parent, worldPositionStays);
        // Puts the template's local placement back after the change of parent; with
        // worldPositionStays the placement SetParent left stands.
        if (!worldPositionStays) CopyTransform(template.Transform, copy.Transform);
        copy.Name = template.Name + "(Clone)";
        copy.SetActiveSilently(template.ActiveSelf);
        // The hooks run only here, so Awake already sees filled fields and the final parent. Under
        // an inactive parent nothing wakes yet.
        if (copy.ActiveInHierarchy) Lifecycle.Activated(copy);
        return copy;
    }

    static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var field in EditableFields(from.GetType()))
            field.SetValue(to, CloneValue(field.GetValue(from), map));
    }

    static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var g = CopyOne(src, parent, map, pairs);
        foreach (var child in src.Transform.children)
            CopyTree(child.GameObject, g.Transform, map, pairs);
        return g;
    }

    /// <summary>
    /// A copy made a piece a step (one object with its components, then one component's fields), for a copy
    /// too big for one frame. It stays inactive under the given parent (which must be inactive) and wakes nothing.
    /// </summary>
    internal sealed class Steps
    {
        readonly GameObject template;
        readonly Transform parent;
        readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
        readonly List<(Component from, Component to)> pairs = new();
        /// <summary>
        /// Stands in for recursion so the walk can pause between objects. The template is read anew
        /// at each step, so a change to it midway shows in whatever is not copied yet.
        /// </summary>
        readonly Stack<(GameObject src, Transform? parent)> toCopy = new();
        int filled;
        GameObject? copy;

        public Steps(GameObject template, Transform parent)
        {
            this.template = template;
            this.parent = parent;
            toCopy.Push((template, null));
        }

        /// <summary>Does one piece; the copy once it is whole, else null.</summary>
        public GameObject? Step()
        {
            if (toCopy.Count > 0)
            {
                var (src, under) = toCopy.Pop();
                var g = CopyOne(src, under, map, pairs);
                if (under == null)
                {
                    copy = g;
                    g.SetActiveSilently(false);
                    g.Transform.SetParent(parent, false);
                }
                var children = src.Transform.children;
                // Pushed last to first so they pop first to last: for children A, B, C, A and all
                // below it are copied before B, the order CopyTree gives.
                for (int i = children.Count - 1; i >= 0; i--) toCopy.Push((children[i].GameObject, g.Transform));
                return null;
            }
            // Reached only once the stack is empty, when the map is complete. Three objects with
            // four components between them take 3 + 4 steps, and the eighth returns the copy.
            if (filled < pairs.Count)
            {
                var (from, to) = pairs[filled++];
                CopyFields(from, to, map);
                return null;
            }
            CopyTransform(template.Transform, copy!.Transform);
            copy.Name = template.Name + "(Clone)";
            return copy;
        }
    }

    static GameObject CopyOne(GameObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var g = new GameObject(src.Name, src.Transform is RectTransform) { Tag = src.Tag };
        if (parent != null) GameObject.Reparent(g.Transform, parent);
        g.SetActiveSilently(src.ActiveSelf);
        map[src] = g;
        // Transforms are skipped in the component loop below, so their map entry is made here.
        map[src.Transform] = g.Transform;
        CopyTransform(src.Transform, g.Transform);
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            // Needs a parameterless constructor, which may be private; running it gives the fields
            // that are not copied their starting values.
            var nc = (Component)Activator.CreateInstance(c.GetType(), true)!;
            nc.Enabled = c.Enabled;
            g.AddComponent(nc, runHooks: false);
            map[c] = nc;
            pairs.Add((c, nc));
        }
        return g;
    }

    internal static void CopyTransform(Transform from, Transform to)
    {
        if (from is RectTransform rf && to is RectTransform rt)
        {
            rt.AnchorMin = rf.AnchorMin; rt.AnchorMax = rf.AnchorMax; rt.Pivot = rf.Pivot;
            rt.SizeDelta = rf.SizeDelta; rt.AnchoredPosition = rf.AnchoredPosition;
            // Only the depth comes from the source; X and Y stay as the target has them once the
            // rect fields are set.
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
        // A struct is passed on whole without visiting its fields, so references inside it stay as
        // they were.
        if (type.IsValueType || v is string) return v;
        // A reference to something outside the copied tree has no map entry and stays shared.
        if (v is GameObject || v is Component) return map.TryGetValue(v, out var mapped) ? mapped : v;
        if (v is IFreshOnCopy) return Activator.CreateInstance(type, true);
        if (v is Array arr)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CloneValue(arr.GetValue(i), map), i);
            return copy;
        }
        // Matches List<T> itself, not types derived from it. Lists and arrays are not entered in
        // the map, so two fields holding the same list get separate copies.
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
            // Entered before its fields are filled, so a cycle ends: if A points to B and B back
            // to A, B's field finds A's copy here. It also keeps a record shared by two fields
            // shared in the copy.
            map[v] = copy;
            foreach (var field in EditableFields(type))
                field.SetValue(copy, CloneValue(field.GetValue(v), map));
            return copy;
        }
        return v;
    }
}
