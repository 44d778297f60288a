using System.Collections.Concurrent;
using System.Xml;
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

    /// <summary>The record read from the text, or null when the text is empty, malformed or of another shape.</summary>
    public static T? DeserializeObject<T>(string? text) where T : class
    {
        if (string.IsNullOrEmpty(text)) return null;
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
}
