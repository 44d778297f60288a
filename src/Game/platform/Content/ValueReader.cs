/*
 * Turns JSON into field values in two phases. Read picks a branch by the field's type, checks the
 * element and returns a ValueMaker; lists and records call Read again for their parts, so one
 * maker can hold a tree of others. Running the maker with a BuildContext yields the value, and
 * only then are sprites, objects and templates looked up. Errors found while reading are raised
 * through the Where passed down, which is narrowed with Inner for each item or property. The class
 * keeps no state, and its makers hold values already read rather than the JSON element.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Tavrin.Platform.Rendering;

namespace Tavrin.Platform.Content;

/// <summary>
/// Reads a JSON value into the type of the field it is written for. Every check happens here, while reading,
/// so that a broken file fails before anything is built; the returned maker only builds.
/// </summary>
static class ValueReader
{
    /// <summary>
    /// The order of the tests matters: vectors, colours and types with a Parse method are often
    /// structs, which IsRecord would also accept, so the record test must stay last. A new special
    /// type belongs above it.
    /// </summary>
    public static ValueMaker Read(JsonElement e, Type type, Where w, IReferenceScope scope)
    {
        // For int? a null gives a maker of null, while 5 is read as a plain int; boxing an int?
        // that has a value gives the same object as boxing the int.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            if (e.ValueKind == JsonValueKind.Null) return _ => null;
            type = underlying;
        }
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Any reference type takes null here, before its own reader runs, so text, lists,
            // references and records need no null case of their own.
            if (!type.IsValueType) return _ => null;
            throw w.Error($"expected {Describe(type)}, found null");
        }

        // Text and plain values are read once and the same object is handed out at each build,
        // which works because strings and boxed values are not changed by their users.
        if (type == typeof(string)) { var s = Text(e, type, w); return _ => s; }
        if (type == typeof(bool))
        {
            if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Wrong(e, type, w);
            var b = e.GetBoolean();
            return _ => b;
        }
        if (IsNumber(type)) { var n = Number(e, type, w); return _ => n; }
        if (type.IsEnum) { var v = EnumValue(e, type, w); return _ => v; }
        if (type == typeof(Vector2)) { var f = Floats(e, type, w, 2, 2); var v = new Vector2(f[0], f[1]); return _ => v; }
        // Two numbers are enough: [3, 4] becomes (3, 4, 0).
        if (type == typeof(Vector3)) { var f = Floats(e, type, w, 2, 3); var v = new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0); return _ => v; }
        if (type == typeof(Vector4)) { var f = Floats(e, type, w, 4, 4); var v = new Vector4(f[0], f[1], f[2], f[3]); return _ => v; }
        if (type == typeof(Color)) { var c = ColorValue(e, w); return _ => c; }
        if (type == typeof(Color32)) { var c = Color32Value(e, w); return _ => c; }
        if (type == typeof(Sprite))
        {
            // Only the JSON kind is checked here. An unknown name does not fail the file, since
            // SpriteCatalog.Get answers it with a placeholder when the maker runs.
            var name = Text(e, type, w);
            return _ => SpriteCatalog.Get(name);
        }
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type)) return Reference(e, type, w, scope);
        if (type.IsArray && type.GetArrayRank() == 1) return ArrayValue(e, type, w, scope);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ListValue(e, type, w, scope);
        // Only text goes to a Parse method; a JSON object for the same type falls through to the
        // record test.
        if (e.ValueKind == JsonValueKind.String && FindParse(type) is { } parse) return Parsed(e.GetString()!, type, parse, w);
        if (IsRecord(type)) return RecordValue(e, type, w, scope);
        throw w.Error($"a field of type {type.Name} cannot be written in a content file");
    }

    // ---- Plain values.

    static bool IsNumber(Type t) => t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte)
        || t == typeof(float) || t == typeof(double) || t == typeof(decimal);

    /// <summary>
    /// Meaningful only once IsNumber has said yes, because it answers true for every type but the
    /// three fractional ones.
    /// </summary>
    static bool IsWhole(Type t) => t != typeof(float) && t != typeof(double) && t != typeof(decimal);

    /// <summary>
    /// Returns the number boxed as exactly the field's type. Whole types go through decimal, which
    /// holds every long and ulong exactly where a double would round large ones.
    /// </summary>
    static object Number(JsonElement e, Type type, Where w)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Wrong(e, type, w);
        if (IsWhole(type))
        {
            // A valid JSON number that no decimal holds is too large for any whole type too.
            if (!e.TryGetDecimal(out var d)) throw OutOfRange(e, type, w);
            // Judges the value and not its spelling: 3.0 and 1e2 pass for an int, 3.5 does not.
            if (d != decimal.Truncate(d)) throw Wrong(e, type, w);
            // The conversion checks the range: 300 for a byte overflows and is reported as out of
            // range.
            try { return Convert.ChangeType(d, type, CultureInfo.InvariantCulture); }
            catch (OverflowException) { throw OutOfRange(e, type, w); }
        }
        if (type == typeof(float)) return Single(e, w);
        if (type == typeof(double))
        {
            // A literal such as 1e400 comes back as infinity instead of failing, hence the finite
            // test.
            var v = e.GetDouble();
            return double.IsFinite(v) ? v : throw OutOfRange(e, type, w);
        }
        return e.TryGetDecimal(out var m) ? m : throw OutOfRange(e, type, w);
    }

    /// <summary>A number read as a float. Past a float's range it would turn into infinity, so it is an error.</summary>
    internal static float Single(JsonElement e, Where w)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Wrong(e, typeof(float), w);
        var f = e.GetSingle();
        return float.IsFinite(f) ? f : throw OutOfRange(e, typeof(float), w);
    }

    static ContentException OutOfRange(JsonElement e, Type type, Where w)
    {
        // Floating types and decimal get their limits spelled out; whole types reuse Describe, as
        // in "300 is out of range for a whole number (Byte)".
        var range = type == typeof(float) ? "a number (at most about ±3.4e38)"
            : type == typeof(double) ? "a number (at most about ±1.8e308)"
            : type == typeof(decimal) ? "a number (at most about ±7.9e28)"
            : Describe(type);
        return w.Error($"{e.GetRawText()} is out of range for {range}");
    }

    static string Text(JsonElement e, Type type, Where w)
    {
        if (e.ValueKind != JsonValueKind.String) throw Wrong(e, type, w);
        return e.GetString()!;
    }

    /// <summary>
    /// Accepts exact, case-sensitive names. A comma list such as "Left, Top" is allowed only on a
    /// [Flags] enum, and each part must be a name, so digits and empty parts are refused although
    /// Enum.Parse itself would take a number.
    /// </summary>
    static object EnumValue(JsonElement e, Type type, Where w)
    {
        var s = Text(e, type, w);
        var names = Enum.GetNames(type);
        var parts = s.Split(',', StringSplitOptions.TrimEntries);
        var flags = type.IsDefined(typeof(FlagsAttribute));
        if ((parts.Length > 1 && !flags) || parts.Any(p => !names.Contains(p, StringComparer.Ordinal)))
            throw w.Error($"\"{s}\" is not a {type.Name}; write one of: {string.Join(", ", names)}");
        return Enum.Parse(type, s);
    }

    /// <summary>
    /// Length and item kinds are checked first, so a misshapen list is reported whole, while a
    /// number too large for a float is reported at its own index. ToArray makes these checks run
    /// now rather than when the result is first used.
    /// </summary>
    static float[] Floats(JsonElement e, Type type, Where w, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Wrong(e, type, w);
        var n = e.GetArrayLength();
        if (n < min || n > max || e.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number)) throw Wrong(e, type, w);
        return e.EnumerateArray().Select((x, i) => Single(x, w.Inner($"[{i}]"))).ToArray();
    }

    static Color ColorValue(JsonElement e, Where w)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            // The leading # is demanded separately from the parse, so hex digits without it are
            // refused whatever TryParseHex makes of them.
            if (Color.TryParseHex(e.GetString()!, out var c) && e.GetString()!.TrimStart().StartsWith('#')) return c;
            throw Wrong(e, typeof(Color), w);
        }
        var f = Floats(e, typeof(Color), w, 3, 4);
        // Three numbers give full alpha: [1, 0, 0] is opaque red. Values outside 0 to 1 are not
        // refused here.
        return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
    }

    static Color32 Color32Value(JsonElement e, Where w)
    {
        if (e.ValueKind == JsonValueKind.String) return (Color32)ColorValue(e, w);
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is < 3 or > 4) throw Wrong(e, typeof(Color32), w);
        // Starts with alpha 255, which stays when the list has only three items.
        var b = new byte[4] { 0, 0, 0, 255 };
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            // TryGetByte turns down 256, -1 and 1.5 alike, so each ends in the same error for the
            // whole list.
            if (x.ValueKind != JsonValueKind.Number || !x.TryGetByte(out b[i])) throw Wrong(e, typeof(Color32), w);
            i++;
        }
        return new Color32(b[0], b[1], b[2], b[3]);
    }

    // ---- Types that read themselves from text (TimeSpan, Guid, game ids with a Parse method).

    static MethodInfo? FindParse(Type type)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static;
        // The overload with a format provider is preferred so that text reads the same on every
        // machine's culture. Parse must return the type itself and TryParse a bool, or the method
        // is passed over.
        return type.GetMethod("Parse", flags, new[] { typeof(string), typeof(IFormatProvider) }) is { } p2 && p2.ReturnType == type ? p2
            : type.GetMethod("Parse", flags, new[] { typeof(string) }) is { } p1 && p1.ReturnType == type ? p1
            : type.GetMethod("TryParse", flags, new[] { typeof(string), type.MakeByRefType() }) is { } t && t.ReturnType == typeof(bool) ? t
            : null;
    }

    static ValueMaker Parsed(string text, Type type, MethodInfo method, Where w)
    {
        object? Run()
        {
            var ps = method.GetParameters();
            if (method.Name == "TryParse")
            {
                var args = new object?[] { text, null };
                // Invoke writes the out argument back into the array, so the parsed value is in
                // args[1] after a true result.
                if (!(bool)method.Invoke(null, args)!) throw w.Error($"\"{text}\" is not a valid {type.Name}");
                return args[1];
            }
            // Reflection wraps whatever Parse throws, so the useful message is on the inner
            // exception.
            try { return method.Invoke(null, ps.Length == 2 ? new object[] { text, CultureInfo.InvariantCulture } : new object[] { text }); }
            catch (TargetInvocationException ex) { throw w.Error($"\"{text}\" is not a valid {type.Name}: {ex.InnerException?.Message}"); }
        }
        // Run once while reading even for classes, so bad text fails the file before anything is
        // built. A struct's boxed result is then reused; a class is parsed again for each build.
        var checkedValue = Run();
        if (type.IsValueType) return _ => checkedValue;
        return _ => Run(); // a fresh object for every copy
    }

    // ---- Lists, arrays and records.

    static ValueMaker[] Items(JsonElement e, Type listType, Type itemType, Where w, IReferenceScope scope)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Wrong(e, listType, w);
        // ToArray forces every item to be read now; left lazy, a bad item would surface only at
        // build time. Errors carry the item's index.
        return e.EnumerateArray().Select((x, i) => Read(x, itemType, w.Inner($"[{i}]"), scope)).ToArray();
    }

    static ValueMaker ArrayValue(JsonElement e, Type type, Where w, IReferenceScope scope)
    {
        var itemType = type.GetElementType()!;
        var items = Items(e, type, itemType, w, scope);
        // Allocates a new array on each run, so objects built from the same file do not share one
        // they could change.
        return ctx =>
        {
            var a = Array.CreateInstance(itemType, items.Length);
            for (int i = 0; i < items.Length; i++) a.SetValue(items[i](ctx), i);
            return a;
        };
    }

    static ValueMaker ListValue(JsonElement e, Type type, Where w, IReferenceScope scope)
    {
        var items = Items(e, type, type.GetGenericArguments()[0], w, scope);
        return ctx =>
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item(ctx));
            return list;
        };
    }

    /// <summary>Structs, and classes marked [Serializable] with a parameterless constructor.</summary>
    static bool IsRecord(Type t) =>
        t.IsValueType ? !t.IsPrimitive : t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null;

    /// <summary>
    /// Properties are matched to settable members by name, and an unknown name is an error that
    /// lists the known ones. Members the file leaves out keep what the new instance starts with.
    /// </summary>
    static ValueMaker RecordValue(JsonElement e, Type type, Where w, IReferenceScope scope)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Wrong(e, type, w);
        var members = ContentTypes.Members(type);
        var sets = new List<(MemberInfo member, ValueMaker make)>();
        foreach (var p in ContentDocument.Properties(e, w))
        {
            if (!members.TryGetValue(p.Name, out var m))
                throw w.Inner(p.Name).Error($"{type.Name} has no field \"{p.Name}\"{Known(members.Keys)}");
            sets.Add((m, Read(p.Value, ContentTypes.MemberType(m), w.Inner(p.Name), scope)));
        }
        return ctx =>
        {
            var o = Activator.CreateInstance(type)!; // boxed for structs, so the sets land on the box
            foreach (var (m, make) in sets) ContentTypes.SetMember(m, o, make(ctx));
            return o;
        };
    }

    internal static string Known(IEnumerable<string> names)
    {
        // Hides a capitalised name when its lower-case twin is present: with "speed" and "Speed"
        // only "speed" is listed, while a lone "Speed" stays.
        var list = names.Where(n => !char.IsUpper(n[0]) || !names.Contains(char.ToLowerInvariant(n[0]) + n[1..])).OrderBy(n => n, StringComparer.Ordinal).ToList();
        return list.Count == 0 ? " (it has none that a file can set)" : $" (it has: {string.Join(", ", list)})";
    }

    // ---- References: "@Path/To/Object", "@Path/To/Object#Component", "$Template/Path", "$Template/Path#Component".

    static ValueMaker Reference(JsonElement e, Type type, Where w, IReferenceScope scope)
    {
        var text = Text(e, type, w);
        var isTemplate = text.StartsWith('$');
        if (!isTemplate && !text.StartsWith('@'))
            throw w.Error($"expected a reference (\"@Object/Path\" or \"$Template/Path\") for {Describe(type)}, found \"{text}\"");
        var body = text[1..];
        string? componentName = null;
        var hash = body.LastIndexOf('#');
        if (hash >= 0) { componentName = body[(hash + 1)..]; body = body[..hash]; }
        var path = body.Trim('/');
        if (path.Length == 0) throw w.Error($"\"{text}\" names no object");

        Type? wanted = null;
        if (componentName != null)
        {
            if (type == typeof(GameObject)) throw w.Error($"\"{text}\": a GameObject field takes an object, write it without \"#{componentName}\"");
            // The two transform names are a fallback for when Resolve finds nothing; its problem
            // text is used only if they do not match either.
            wanted = ContentTypes.Resolve(componentName, out var problem)
                ?? (componentName == "Transform" ? typeof(Transform) : componentName == "RectTransform" ? typeof(RectTransform) : null)
                ?? throw w.Error($"in \"{text}\": {problem}");
            // The named component may be a subtype of the field's type, never a wider one.
            if (!type.IsAssignableFrom(wanted)) throw w.Error($"\"{text}\": {wanted.Name} is not a {type.Name}");
        }
        else if (type != typeof(GameObject)) wanted = type;

        // The ?? covers only the object lookup; FindTemplate is given the Where instead.
        var node = isTemplate ? scope.FindTemplate(path, w) : scope.FindObject(path)
            ?? throw w.Error($"\"{text}\" refers to no object of this file (paths start at a root object's name)");
        // Transforms are not looked up with Has: a plain Transform is accepted on any node, and a
        // RectTransform needs the node to be a rect.
        if (wanted != null && typeof(Transform).IsAssignableFrom(wanted))
        {
            if (wanted == typeof(RectTransform) && !node.IsRect) throw w.Error($"\"{text}\" has no rect");
        }
        else if (wanted != null && !node.Has(wanted)) throw w.Error($"\"{text}\": the object has no {wanted.Name}");

        return ctx =>
        {
            // The path was checked against the file's description; the actual object is fetched at
            // this point, when the build has one.
            var g = isTemplate ? ContentBuilder.LoadTemplate(path)
                               : ctx.Find(path);
            if (wanted == null) return g;
            if (typeof(Transform).IsAssignableFrom(wanted)) return g.Transform;
            // Takes the first live component that fits. The check while reading looked at the
            // description, so this can still fail if the built object lacks it, and by then there
            // is no file position to report.
            return g.Components.FirstOrDefault(c => c is not Transform && wanted.IsInstanceOfType(c) && !c.IsDestroyed)
                ?? throw new InvalidOperationException($"{text} has no {wanted.Name}");
        };
    }

    // ---- Messages.

    static ContentException Wrong(JsonElement e, Type type, Where w) => w.Error($"expected {Describe(type)}, found {Found(e)}");

    static string Found(JsonElement e)
    {
        var raw = e.GetRawText();
        // Long values are cut to 40 characters, 37 and the dots, to keep messages readable.
        if (raw.Length > 40) raw = raw[..37] + "...";
        return e.ValueKind switch
        {
            JsonValueKind.String => $"text {raw}",
            JsonValueKind.Number => $"the number {raw}",
            JsonValueKind.True or JsonValueKind.False => raw,
            JsonValueKind.Array => $"a list {raw}",
            JsonValueKind.Object => $"an object {raw}",
            _ => raw,
        };
    }

    /// <summary>
    /// Words the expected form for error messages. It follows the same order as Read, with records
    /// late, or vectors and colours would be described as objects; a type newly handled there needs
    /// its wording here.
    /// </summary>
    internal static string Describe(Type t)
    {
        if (t == typeof(string)) return "text";
        if (t == typeof(bool)) return "true or false";
        if (IsNumber(t)) return IsWhole(t) ? $"a whole number ({t.Name})" : "a number";
        if (t.IsEnum) return $"a {t.Name} name";
        if (t == typeof(Vector2)) return "[x, y]";
        if (t == typeof(Vector3)) return "[x, y] or [x, y, z]";
        if (t == typeof(Vector4)) return "[x, y, z, w]";
        if (t == typeof(Color)) return "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1";
        if (t == typeof(Color32)) return "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 255";
        if (t == typeof(Sprite)) return "a sprite name";
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))) return "a list [...]";
        if (IsRecord(t)) return $"an object {{...}} of {t.Name} fields";
        return $"a {t.Name}";
    }
}
