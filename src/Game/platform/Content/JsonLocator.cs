/*
 * Replays a malformed file token by token to turn a JsonException into a ContentException that
 * names the object and field. Locate keeps a stack of Frames, one for each object or array still
 * open; when the reader throws at the fault, the frames left on the stack are the path to it. The
 * object path, the field and the message are then built from those frames and from the position in
 * the caught error.
 */
using System.Text.Json;

namespace Tavrin.Platform.Content;

/// <summary>
/// Says where a malformed file broke in the terms a designer uses: the object (by the names read so far),
/// the field, and the line and column.
/// </summary>
static class JsonLocator
{
    enum Kind { Object, Component, Other, List }

    sealed class Frame
    {
        public Kind Kind;
        /// <summary>
        /// LastKey is not cleared when its value ends, so a fault just after a value, such as a
        /// missing comma, is reported against that value's field.
        /// </summary>
        public string? Label, LastKey, ListKey;
    }

    public static ContentException Locate(string file, byte[] bytes, JsonException error)
    {
        var isTemplate = file.StartsWith("templates/", StringComparison.Ordinal);
        var frames = new List<Frame>();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            while (reader.Read())
            {
                var top = frames.Count > 0 ? frames[^1] : null;
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        // The kind comes from the key of the enclosing array; only a template's
                        // root is itself an object, while a scene's root is Other.
                        var kind = top == null ? (isTemplate ? Kind.Object : Kind.Other)
                            : top.Kind == Kind.List && top.ListKey is "objects" or "children" ? Kind.Object
                            : top.Kind == Kind.List && top.ListKey == "components" ? Kind.Component
                            : Kind.Other;
                        frames.Add(new Frame { Kind = kind });
                        break;
                    case JsonTokenType.StartArray:
                        frames.Add(new Frame { Kind = Kind.List, ListKey = top?.Kind == Kind.List ? null : top?.LastKey });
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        frames.RemoveAt(frames.Count - 1);
                        break;
                    case JsonTokenType.PropertyName:
                        top!.LastKey = reader.GetString();
                        break;
                    case JsonTokenType.String:
                        // A name replaces a label taken from the template path, but a template
                        // path never replaces a name, so their order in the file doesn't matter.
                        if ((top?.Kind == Kind.Object && top.LastKey == "name") || (top?.Kind == Kind.Component && top.LastKey == "type"))
                            top.Label = reader.GetString();
                        else if (top?.Kind == Kind.Object && top.LastKey == "template") top.Label ??= reader.GetString();
                        break;
                }
            }
        }
        catch (JsonException) { /* the same fault; the frames now show where it is */ }

        var objects = frames.Where(f => f.Kind == Kind.Object).Select(f => f.Label ?? "(unnamed)").ToList();
        // The field: the last key of the innermost object or component, then the keys inside its value.
        string? field = null;
        var owner = frames.FindLastIndex(f => f.Kind is Kind.Object or Kind.Component);
        if (owner >= 0)
        {
            // An Object frame at "rect" holding an Other frame at "size" gives "rect.size"; a
            // component labelled Image at "color" gives "Image.color".
            var keys = frames.Skip(owner).Where(f => f.Kind != Kind.List && f.LastKey != null).Select(f => f.LastKey!).ToList();
            if (keys.Count > 0)
                field = frames[owner].Kind == Kind.Component ? $"{frames[owner].Label ?? "(component)"}.{string.Join(".", keys)}" : string.Join(".", keys);
        }
        // Both positions count from zero, and the column counts bytes, so non-ASCII text earlier
        // in the line moves it right.
        var line = (error.LineNumber ?? 0) + 1;
        var column = (error.BytePositionInLine ?? 0) + 1;
        var message = error.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut].TrimEnd('.', ' ');
        return new ContentException(file, objects.Count > 0 ? string.Join("/", objects) : null, field,
            $"malformed JSON at line {line}, column {column}: {message}");
    }
}
