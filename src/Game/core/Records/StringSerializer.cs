using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Xml;
using System.Xml.Linq;
using System.Xml.Serialization;

namespace Tavrin.Core;

/// <summary>
/// Turns a record into XML text of its public fields and back. Reading never throws: anything that does not
/// read as a record of the asked type gives null, and the record's owner decides what to do.
/// </summary>
public static class StringSerializer
{
    static readonly ConcurrentDictionary<Type, XmlSerializer> serializers = new();

    internal static XmlSerializer For(Type type) => serializers.GetOrAdd(type, t => new XmlSerializer(t));

    // A serializer made with its own root is a new generated assembly each time: keep one per type and name.
    static readonly ConcurrentDictionary<(Type, string), XmlSerializer> partSerializers = new();

    static XmlSerializer For(Type type, string element) =>
        partSerializers.GetOrAdd((type, element), k => new XmlSerializer(k.Item1, new XmlRootAttribute(k.Item2)));

    // Saved text can come back from the cloud: never resolve external entities or DTDs.
    static readonly XmlReaderSettings readerSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
    };

    /// <summary>
    /// Makes the serializer of a type and reads a sample with it (a fresh record when there is none), so
    /// the first real read does not pay for building and compiling it. Safe on any thread; never throws.
    /// </summary>
    internal static void WarmUp(Type type, string? sample = null)
    {
        try
        {
            var serializer = For(type);
            if (sample == null)
            {
                using var writer = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
                serializer.Serialize(writer, Activator.CreateInstance(type));
                sample = writer.ToString();
            }
            using var stringReader = new StringReader(sample);
            using var xml = XmlReader.Create(stringReader, readerSettings);
            serializer.Deserialize(xml);
        }
        catch (Exception) { /* a warm-up only: the real read reports its own trouble */ }
    }

    /// <summary>XML text of the record (its run-time type); empty text for null. Write failures propagate.</summary>
    public static string SerializeObject<T>(T? record)
    {
        if (record is null) return "";
        using var writer = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        For(record.GetType()).Serialize(writer, record);
        return writer.ToString();
    }

    /// <summary>Records read ahead from their text on a worker, each handed to the first read of that same text.</summary>
    static readonly Platform.HostLocal<ConcurrentDictionary<(Type, string), object>> readAheadPerHost = new(() => new());
    static ConcurrentDictionary<(Type, string), object> readAhead => readAheadPerHost.Value;

    /// <summary>
    /// Reads a record from its text now (a worker, while a scene is prepared), for the first read of the same
    /// text to take instead of parsing it. Safe on any thread; never throws.
    /// </summary>
    internal static void ReadAhead<T>(string? text) where T : class
    {
        if (string.IsNullOrEmpty(text)) return;
        if (Parse<T>(text) is { } record) readAhead[(typeof(T), text)] = record;
    }

    /// <summary>The record read from the text, or null when the text is empty, malformed or of another shape.</summary>
    public static T? DeserializeObject<T>(string? text) where T : class
    {
        if (string.IsNullOrEmpty(text)) return null;
        // Read ahead from this very text: what the store holds now is what was parsed.
        if (!readAhead.IsEmpty && readAhead.TryRemove((typeof(T), text), out var ahead)) return (T)ahead;
        return Parse<T>(text);
    }

    static T? Parse<T>(string text) where T : class
    {
        try
        {
            using var stringReader = new StringReader(text);
            using var xml = XmlReader.Create(stringReader, readerSettings);
            return For(typeof(T)).Deserialize(xml) as T;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// A saved record, read as far as it can be. Text that reads whole gives exactly what
    /// <see cref="DeserializeObject{T}"/> gives. Otherwise every field that reads is kept and the others keep the
    /// record's defaults (an unreadable entry of a list becomes its type's default, so the rest keep their places);
    /// <paramref name="unreadable"/> names what was defaulted. Null for empty text, and for text that is not XML
    /// or holds another record (then <paramref name="unreadable"/> says why).
    /// </summary>
    public static T? DeserializeTolerant<T>(string? text, out IReadOnlyList<string> unreadable) where T : class
    {
        var problems = new List<string>();
        unreadable = problems;
        if (string.IsNullOrEmpty(text)) return null;
        var whole = DeserializeObject<T>(text);
        if (whole != null) return whole;

        XElement root;
        try
        {
            using var stringReader = new StringReader(text);
            using var xml = XmlReader.Create(stringReader, readerSettings);
            root = XElement.Load(xml);
        }
        catch (Exception e)
        {
            problems.Add($"not XML: {e.Message}");
            return null;
        }
        var rootName = typeof(T).GetCustomAttribute<XmlRootAttribute>()?.ElementName is { Length: > 0 } n ? n : typeof(T).Name;
        if (root.Name.LocalName != rootName || !CanReadByField(typeof(T)))
        {
            problems.Add($"not a {typeof(T).Name} record");
            return null;
        }
        var record = ReadByField(typeof(T), root, "", problems) as T;
        if (problems.Count == 0) problems.Add("the record as a whole");
        return record;
    }

    static bool CanReadByField(Type type) =>
        type.IsClass && type != typeof(string) && !typeof(IXmlSerializable).IsAssignableFrom(type) &&
        !typeof(IEnumerable).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) != null;

    static Type? ItemTypeOf(Type type) =>
        type.IsArray ? type.GetElementType()
        : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
        : null;

    /// <summary>The members the serializer writes: public fields and read-write properties.</summary>
    static IEnumerable<(string Name, Type Type, Action<object, object?> Set)> Members(Type type)
    {
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsInitOnly || f.IsDefined(typeof(XmlIgnoreAttribute))) continue;
            yield return (f.Name, f.FieldType, f.SetValue);
        }
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!p.CanRead || !p.CanWrite || p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(XmlIgnoreAttribute))) continue;
            yield return (p.Name, p.PropertyType, p.SetValue);
        }
    }

    static object ReadByField(Type type, XElement element, string path, List<string> problems)
    {
        var record = Activator.CreateInstance(type)!;
        foreach (var (name, memberType, set) in Members(type))
        {
            var child = element.Element(name);
            if (child == null) continue;
            if (TryRead(memberType, child, path + name, problems, out var value)) set(record, value);
        }
        return record;
    }

    /// <summary>One element as a value of the type; what does not read is named in the problems.</summary>
    static bool TryRead(Type type, XElement element, string path, List<string> problems, out object? value)
    {
        try
        {
            using var reader = element.CreateReader();
            value = For(type, element.Name.LocalName).Deserialize(reader);
            return true;
        }
        catch (Exception)
        {
            // Reading deeper below keeps what reads of a list or a nested record.
        }
        if (ItemTypeOf(type) is { } itemType)
        {
            var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(itemType))!;
            var index = 0;
            foreach (var child in element.Elements())
            {
                items.Add(TryRead(itemType, child, $"{path}[{index}]", problems, out var item) ? item
                    : itemType.IsValueType ? Activator.CreateInstance(itemType) : null);
                index++;
            }
            if (type.IsArray)
            {
                var array = Array.CreateInstance(itemType, items.Count);
                items.CopyTo(array, 0);
                value = array;
            }
            else value = items;
            return true;
        }
        if (CanReadByField(type))
        {
            value = ReadByField(type, element, path + ".", problems);
            return true;
        }
        problems.Add(path);
        value = null;
        return false;
    }
}
