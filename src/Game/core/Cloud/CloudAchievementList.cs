using System.Xml;
using System.Xml.Linq;

namespace Tavrin.Core;

/// <summary>
/// A goal list as the cloud document carries it. Locally the list is the goal container's XML text under
/// "Achievement_" + list name; this type reads and writes that text itself, so the cloud copy needs no goal code.
/// </summary>
public class CloudAchievementList
{
    public List<CloudAchievement> data = new();

    // The saved container: <AchievementContainer><AchievementContainer><Achievement>… with the status by name.
    const string Root = "AchievementContainer";
    const string Item = "Achievement";
    static readonly string[] StatusNames = { "UNACCOMPLISHED", "ACCOMPLISHED", "CLAIMED" };

    static readonly XmlReaderSettings readerSettings = new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };

    /// <summary>The list in a saved container's text; null when the text is empty or does not read as one.</summary>
    public static CloudAchievementList? FromSavedText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), readerSettings);
            var root = XElement.Load(reader);
            if (root.Name.LocalName != Root || root.Element(Root) is not { } items) return null;
            var list = new CloudAchievementList();
            foreach (var e in items.Elements(Item))
            {
                var status = Array.IndexOf(StatusNames, e.Element("status")?.Value ?? StatusNames[0]);
                if (status < 0 || !int.TryParse(e.Element("current")?.Value ?? "0", System.Globalization.NumberStyles.Integer,
                        System.Globalization.CultureInfo.InvariantCulture, out var value)) return null;
                list.data.Add(new CloudAchievement { id = e.Element("id")?.Value ?? "", currentValue = value, key = e.Element("key")?.Value ?? "", status = status });
            }
            return list;
        }
        catch (XmlException)
        {
            return null;
        }
    }

    /// <summary>The text a saved container has, which the goal managers read back.</summary>
    public string ToSavedText()
    {
        var items = new XElement(Root);
        foreach (var a in data)
        {
            var e = new XElement(Item, new XElement("id", a.id), new XElement("current", a.currentValue));
            // An empty mission slot has no key; the container leaves it out rather than saving an empty one.
            if (!string.IsNullOrEmpty(a.key)) e.Add(new XElement("key", a.key));
            e.Add(new XElement("status", StatusNames[Math.Clamp(a.status, 0, StatusNames.Length - 1)]));
            items.Add(e);
        }
        return new XElement(Root, items).ToString(SaveOptions.DisableFormatting);
    }
}
