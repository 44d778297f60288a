using System.Xml;
using System.Xml.Schema;
using System.Xml.Serialization;

namespace Tavrin.Core;

/// <summary>
/// A dictionary that records can hold. Its XML is one "item" per entry with a "key" and a "value",
/// each holding the element the serializer of the key or value type writes.
/// </summary>
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue>, IXmlSerializable where TKey : notnull
{
    public SerializableDictionary() { }

    public SerializableDictionary(IDictionary<TKey, TValue> other) : base(other) { }

    public XmlSchema? GetSchema() => null;

    static XmlSerializerNamespaces NoNamespaces()
    {
        var ns = new XmlSerializerNamespaces();
        ns.Add("", "");
        return ns;
    }

    public void ReadXml(XmlReader reader)
    {
        var keySerializer = StringSerializer.For(typeof(TKey));
        var valueSerializer = StringSerializer.For(typeof(TValue));
        bool wasEmpty = reader.IsEmptyElement;
        reader.Read();
        if (wasEmpty) return;
        reader.MoveToContent();
        while (reader.NodeType != XmlNodeType.EndElement)
        {
            reader.ReadStartElement("item");
            reader.ReadStartElement("key");
            var key = (TKey)(keySerializer.Deserialize(reader) ?? throw new XmlException("Dictionary entry without a key"));
            reader.ReadEndElement();
            reader.ReadStartElement("value");
            var value = (TValue)valueSerializer.Deserialize(reader)!;
            reader.ReadEndElement();
            // A duplicate key throws, which makes the whole record unreadable.
            Add(key, value);
            reader.ReadEndElement();
            reader.MoveToContent();
        }
        reader.ReadEndElement();
    }

    public void WriteXml(XmlWriter writer)
    {
        var keySerializer = StringSerializer.For(typeof(TKey));
        var valueSerializer = StringSerializer.For(typeof(TValue));
        var ns = NoNamespaces();
        foreach (var key in Keys)
        {
            writer.WriteStartElement("item");
            writer.WriteStartElement("key");
            keySerializer.Serialize(writer, key, ns);
            writer.WriteEndElement();
            writer.WriteStartElement("value");
            valueSerializer.Serialize(writer, this[key], ns);
            writer.WriteEndElement();
            writer.WriteEndElement();
        }
    }
}
