using System.Collections;
using System.Reflection;
using System.Xml;
using System.Xml.Linq;
using System.Xml.Serialization;
using Tavrin.Platform.Content;

namespace Tavrin.Core;

/// <summary>
/// Reads an authored table strictly, the way scene files are read: an element or attribute the record does not
/// have, a value that does not convert, and a number past its field's range are errors that name the file,
/// the element and the line. Saved records go through <see cref="StringSerializer"/>, which stays tolerant so
/// that an older or newer save still reads.
/// </summary>
public static class TableReader
{
    static readonly XmlReaderSettings readerSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
    };

    /// <summary>The table read from the text, or null with the first problem found.</summary>
    public static T? Read<T>(string text, string file, out ContentException? error) where T : class
    {
        error = null;
        XDocument xml;
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), readerSettings);
            xml = XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            var at = e.LineNumber > 0 ? $"line {e.LineNumber}, column {e.LinePosition}: " : "";
            error = new ContentException(file, null, null, $"{at}malformed XML: {TrimPlace(e.Message)}");
            return null;
        }

        ContentException? unknown = null;
        var events = new XmlDeserializationEvents
        {
            OnUnknownElement = (_, e) => unknown ??= At(file, xml, e.LineNumber, e.LinePosition,
                IsExpected(e.Element.LocalName, e.ExpectedElements) ? $"<{e.Element.Name}> is written twice"
                    : $"unknown element <{e.Element.Name}>{Expected(e.ExpectedElements)}", element: e.Element.LocalName),
            OnUnknownAttribute = (_, e) => unknown ??= At(file, xml, e.LineNumber, e.LinePosition,
                $"unknown attribute \"{e.Attr.Name}\"{Expected(e.ExpectedAttributes)}", attribute: e.Attr.Name),
        };

        T? table;
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), readerSettings);
            table = StringSerializer.For(typeof(T)).Deserialize(reader, events) as T;
        }
        catch (InvalidOperationException e)
        {
            var (line, column) = Position(e.Message);
            var reason = e.InnerException?.Message ?? e.Message;
            if (xml.Root != null && xml.Root.Name.LocalName != typeof(T).Name)
                error = new ContentException(file, null, null, $"the file holds <{xml.Root.Name.LocalName}>, not a {typeof(T).Name} table");
            else
                error = line > 0 ? At(file, xml, line, column, reason) : new ContentException(file, null, null, reason);
            return null;
        }
        if (unknown != null) { error = unknown; return null; }
        if (table == null) { error = new ContentException(file, null, null, $"the file holds no {typeof(T).Name} table"); return null; }

        error = xml.Root == null ? null : OutOfRange(file, xml.Root, typeof(T));
        return error == null ? table : null;
    }

    // The serializer names what it expected as ":name, :name" (no namespace).
    static IEnumerable<string> Names(string? names) =>
        (names ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(n => n.TrimStart(':'));

    // A field the record has but reads once: this is its second copy.
    static bool IsExpected(string name, string? names) => Names(names).Contains(name, StringComparer.Ordinal);

    static string Expected(string? names) => string.IsNullOrEmpty(names) ? "" : $" (it may hold: {string.Join(", ", Names(names))})";

    // "There is an error in XML document (5, 6)." carries where the serializer stopped.
    static (int line, int column) Position(string message)
    {
        var open = message.LastIndexOf('(');
        var close = message.LastIndexOf(')');
        if (open < 0 || close < open) return (0, 0);
        var parts = message[(open + 1)..close].Split(',', StringSplitOptions.TrimEntries);
        return parts.Length == 2 && int.TryParse(parts[0], out var l) && int.TryParse(parts[1], out var c) ? (l, c) : (0, 0);
    }

    static string TrimPlace(string message)
    {
        var cut = message.LastIndexOf(" Line ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>
    /// An error at a place of the text, said as the element it is in. The element meant is found from the last one
    /// that starts before the place: the serializer reports a bad value just after its (childless) element, where
    /// the next element may start; an unknown element just after it (so the one of that name around the place);
    /// and an unknown attribute inside its element.
    /// </summary>
    static ContentException At(string file, XDocument xml, int line, int column, string problem, string? element = null, string? attribute = null)
    {
        XElement? found = null;
        foreach (var e in xml.Descendants())
        {
            var info = (IXmlLineInfo)e;
            if (info.LineNumber > line || (info.LineNumber == line && info.LinePosition >= column)) break;
            found = e;
        }
        if (element != null)
            found = found?.AncestorsAndSelf().FirstOrDefault(a => a.Name.LocalName == element) ?? found;
        if (found == null) return new ContentException(file, null, null, $"line {line}: {problem}");
        if (attribute != null) return new ContentException(file, PathOf(found), attribute, $"line {((IXmlLineInfo)found).LineNumber}: {problem}");
        return ErrorOn(file, found, problem);
    }

    /// <summary>An error on an element: the object is its parent's path, the field the element itself.</summary>
    static ContentException ErrorOn(string file, XElement e, string problem)
    {
        var path = PathOf(e);
        var cut = path.LastIndexOf('/');
        return new ContentException(file, cut < 0 ? null : path[..cut], path[(cut + 1)..], $"line {((IXmlLineInfo)e).LineNumber}: {problem}");
    }

    /// <summary>"LevelInfoList/LevelList/LevelInfo[4]": each name, numbered when its parent holds more than one.</summary>
    static string PathOf(XElement e)
    {
        var names = new List<string>();
        for (var at = e; at != null; at = at.Parent)
        {
            var name = at.Name.LocalName;
            if (at.Parent != null)
            {
                var same = at.Parent.Elements(at.Name).ToList();
                if (same.Count > 1) name += $"[{same.IndexOf(at) + 1}]";
            }
            names.Add(name);
        }
        names.Reverse();
        return string.Join("/", names);
    }

    // ---- Numbers past their range: XML reads 1e39 or INF into a float as infinity without a word.

    static ContentException? OutOfRange(string file, XElement e, Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(float) || type == typeof(double))
        {
            bool finite;
            try { finite = type == typeof(float) ? float.IsFinite(XmlConvert.ToSingle(e.Value)) : double.IsFinite(XmlConvert.ToDouble(e.Value)); }
            catch (FormatException) { finite = true; } // the serializer has read it already
            if (finite) return null;
            return ErrorOn(file, e, $"{e.Value.Trim()} is out of range for a number (a {(type == typeof(float) ? "float holds at most about ±3.4e38" : "double at most about ±1.8e308")})");
        }
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type == typeof(DateTime)) return null;

        if (typeof(IXmlSerializable).IsAssignableFrom(type))
        {
            // A dictionary of records: item / key or value / the element of the key or value type.
            var args = type.IsGenericType ? type.GetGenericArguments() : Type.EmptyTypes;
            if (args.Length != 2) return null;
            foreach (var item in e.Elements("item"))
            {
                var problem = Each(item.Element("key")?.Elements(), args[0]) ?? Each(item.Element("value")?.Elements(), args[1]);
                if (problem != null) return problem;
            }
            return null;
        }
        var itemType = type.IsArray ? type.GetElementType()
            : type.IsGenericType && typeof(IEnumerable).IsAssignableFrom(type) ? type.GetGenericArguments()[0]
            : null;
        if (itemType != null) return Each(e.Elements(), itemType);

        foreach (var child in e.Elements())
        {
            var member = MemberType(type, child.Name.LocalName);
            if (member == null) continue;
            var problem = OutOfRange(file, child, member);
            if (problem != null) return problem;
        }
        return null;

        ContentException? Each(IEnumerable<XElement>? items, Type t)
        {
            foreach (var item in items ?? Enumerable.Empty<XElement>())
                if (OutOfRange(file, item, t) is { } problem) return problem;
            return null;
        }
    }

    static Type? MemberType(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        if (type.GetField(name, flags) is { } f) return f.FieldType;
        if (type.GetProperty(name, flags) is { } p) return p.PropertyType;
        return null;
    }
}
