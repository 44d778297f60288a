/*
 * Turns a JSON file into a checked tree of ObjectEntry that ContentBuilder can build. Reading
 * takes two passes: ReadObject walks the objects recursively, recording each path in the node
 * table and queueing component values, and ReadValues then works through the queue when the paths
 * are known. Placed templates come through the shared ReadSession, and their nodes are copied in
 * under the placing object's path, so edits and references can reach inside the copy. Problems are
 * thrown as errors that carry the file, object path and field through Where.
 */
using System.Numerics;
using System.Text.Json;
using Tavrin.Platform.Files;

namespace Tavrin.Platform.Content;

/// <summary>
/// A scene or template file read and checked: every type, field, value and reference is known to be good.
/// Files are JSON with comments and trailing commas allowed.
/// </summary>
sealed class ContentDocument : IReferenceScope
{
    internal static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Keys outside this list are refused, so a new key must be added here as well as read in
    /// ReadObject or ReadSettings.
    /// </summary>
    static readonly string[] ObjectKeys = { "name", "tag", "active", "rect", "position", "scale", "angle", "components", "children", "template", "edit", "before" };
    /// <summary>
    /// An edit has no name, tag, template or before: it adjusts an object the copy already has.
    /// </summary>
    static readonly string[] EditKeys = { "path", "active", "rect", "position", "scale", "angle", "components", "children" };
    /// <summary>
    /// Serves the error text; the keys accepted are the cases of the switch in ReadRect, so the two
    /// must be kept in step.
    /// </summary>
    static readonly string[] RectKeys = { "anchorMin", "anchorMax", "pivot", "size", "pos" };

    public string File { get; }
    public List<ObjectEntry> Roots { get; } = new();
    /// <summary>Every object path of the file, template contents included, first one wins.</summary>
    readonly Dictionary<string, NodeInfo> nodes = new(StringComparer.Ordinal);
    readonly ReadSession session;
    /// <summary>
    /// Component bodies waiting for the second pass. The elements belong to the JsonDocument that
    /// Read disposes, so they must be read before Read returns.
    /// </summary>
    readonly List<(ComponentEntry entry, JsonElement json, Where where)> valuesToRead = new();

    ContentDocument(string file, ReadSession session) { File = file; this.session = session; }

    public static string SceneFile(string name) => $"scenes/{name}.scene.json";
    public static string TemplateFile(string path) => $"templates/{path}.json";

    /// <summary>Reads and checks a scene file and every template it places.</summary>
    public static ContentDocument ReadScene(string name) => new ReadSession().Scene(name);

    /// <summary>Reads and checks a template file; null when there is no such file.</summary>
    public static ContentDocument? ReadTemplate(string path) => new ReadSession().TemplateOrNull(path);

    /// <summary>
    /// Needs a first root that has been read, so it works once the structure is complete, even
    /// while field values are still being read.
    /// </summary>
    internal NodeInfo RootNode => nodes[Roots[0].Path];

    /// <summary>A template this file places (or one of those places), read with it; null when it was not.</summary>
    internal ContentDocument? PlacedTemplate(string path) => session.ReadAlready(path);

    // ---- Reading a file.

    internal static ContentDocument Read(string file, bool isTemplate, string defaultName, ReadSession session, Action<ContentDocument>? structureRead = null)
    {
        var bytes = ContentFiles.ReadBytes(file) ?? throw new ContentException(file, null, null, "the file is missing or unreadable");
        JsonDocument json;
        // Syntax errors are handed over with the raw bytes, so that the error thrown can be tied
        // to a place in the file.
        try { json = JsonDocument.Parse(bytes, JsonOptions); }
        catch (JsonException e) { throw JsonLocator.Locate(file, bytes, e); }
        using (json)
        {
            var doc = new ContentDocument(file, session);
            var top = json.RootElement;
            var w = new Where(file, null, null);
            if (top.ValueKind != JsonValueKind.Object) throw w.Error("the file must hold one JSON object { ... }");
            // A template file is itself the single root object, and the default name serves when
            // it gives no name.
            if (isTemplate) doc.Roots.Add(doc.ReadObject(top, null, defaultName));
            else
            {
                // Stays Undefined when the key is missing, so the check after the loop reports
                // that case too. An empty list passes and gives a scene without roots.
                JsonElement objects = default;
                foreach (var p in Properties(top, w))
                {
                    if (p.Name != "objects") throw w.WithField(p.Name).Error("a scene file holds only \"objects\": [ ... ]");
                    objects = p.Value;
                }
                if (objects.ValueKind != JsonValueKind.Array) throw w.WithField("objects").Error("expected a list [ ... ] of objects");
                foreach (var o in objects.EnumerateArray()) doc.Roots.Add(doc.ReadObject(o, null, null));
            }
            // Roots and nodes are complete here, but the components' Values are still empty and
            // their Enabled flags unset.
            structureRead?.Invoke(doc);
            // Field values last: references may point at objects written further down.
            foreach (var (entry, element, where) in doc.valuesToRead) doc.ReadValues(entry, element, where);
            return doc;
        }
    }

    /// <summary>The properties of a JSON object; a key written twice is an error.</summary>
    internal static IEnumerable<JsonProperty> Properties(JsonElement o, Where w)
    {
        // JsonElement enumerates repeated keys as they stand, and without this check the
        // ToDictionary calls would fail with an error that names no place in the file. The check
        // is lazy: a repeat is found when the enumeration reaches it.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in o.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw w.Inner(p.Name).Error($"\"{p.Name}\" is written twice");
            yield return p;
        }
    }

    /// <summary>
    /// Reads one object and, through ReadSettings, its children. The template is read first because
    /// it may supply the name, the name then fixes the path, and the path is needed for the node
    /// table and for precise errors.
    /// </summary>
    ObjectEntry ReadObject(JsonElement o, string? parentPath, string? defaultName)
    {
        if (o.ValueKind != JsonValueKind.Object)
            throw new Where(File, parentPath, null).Error($"expected an object {{ ... }}, found {o.ValueKind}");
        // Until the name is known (a placed template names its copy), errors name the object as best they can.
        var guess = o.TryGetProperty("name", out var gn) && gn.ValueKind == JsonValueKind.String ? gn.GetString()
            : o.TryGetProperty("template", out var gt) && gt.ValueKind == JsonValueKind.String ? gt.GetString()!.Split('/')[^1]
            : defaultName ?? "(unnamed)";
        // A nameless object placing "Customers/Customer_1" under "Room" is reported as
        // "Room/Customer_1" until its real name is settled.
        var at = new Where(File, parentPath == null ? guess : parentPath + "/" + guess, null);
        var props = Properties(o, at).ToDictionary(p => p.Name, p => p.Value, StringComparer.Ordinal);

        string? template = null;
        NodeInfo? templateRoot = null;
        ContentDocument? templateDoc = null;
        if (props.TryGetValue("template", out var t))
        {
            if (t.ValueKind != JsonValueKind.String || t.GetString()!.Trim('/').Length == 0)
                throw at.WithField("template").Error("expected a template path like \"Customers/Customer_1\"");
            // Outer slashes are trimmed, so "/Customers/Customer_1/" and "Customers/Customer_1"
            // name the same template.
            template = t.GetString()!.Trim('/');
            templateDoc = session.Template(template, at.WithField("template"), placing: true);
            templateRoot = templateDoc.RootNode;
        }

        string name;
        if (props.TryGetValue("name", out var n))
        {
            if (n.ValueKind != JsonValueKind.String || n.GetString()!.Length == 0) throw at.WithField("name").Error("expected a non-empty name");
            name = n.GetString()!;
            // The slash separates the parts of a path, so a name holding one could be mistaken for
            // a parent and child.
            if (name.Contains('/')) throw at.WithField("name").Error($"\"{name}\": a name may not contain '/'");
        }
        else name = templateDoc?.Roots[0].Name ?? defaultName ?? throw at.Error("the object has no \"name\"");

        var path = parentPath == null ? name : parentPath + "/" + name;
        var w = new Where(File, path, null);
        var entry = new ObjectEntry { Name = name, Path = path, Template = template };

        // Checked after the name is settled, so the error carries the final path.
        foreach (var key in props.Keys)
            if (!ObjectKeys.Contains(key)) throw w.WithField(key).Error($"unknown key \"{key}\" (an object has: {string.Join(", ", ObjectKeys)})");

        if (props.TryGetValue("tag", out var tag))
        {
            if (tag.ValueKind != JsonValueKind.String) throw w.WithField("tag").Error("expected text");
            entry.Tag = tag.GetString();
        }
        if (props.TryGetValue("before", out var before))
        {
            if (before.ValueKind != JsonValueKind.String || before.GetString()!.Length == 0) throw w.WithField("before").Error("expected the name of a sibling");
            // Siblings are recorded as they are read, so the name must belong to one written
            // earlier or to a child of the parent's template copy; one further down is not found.
            // A root object has no parent path and is refused.
            if (parentPath == null || !nodes.ContainsKey(parentPath + "/" + before.GetString()))
                throw w.WithField("before").Error($"there is no sibling \"{before.GetString()}\" to go in front of");
            entry.Before = before.GetString();
        }

        // A placed object counts as a rect if its template's root does, even when it writes no
        // "rect" itself; ReadSettings relies on this to refuse "position".
        var node = new NodeInfo { IsRect = props.ContainsKey("rect") || templateRoot?.IsRect == true };
        // Record the node before reading children so that their paths follow it in file order.
        ReadSettings(props, entry, node, templateRoot, template, w, () =>
        {
            nodes.TryAdd(path, node);
            if (templateDoc != null)
            {
                // The types are copied into this object's own list, so the template root's node
                // stays as it was.
                node.Components.AddRange(templateRoot!.Components);
                var prefix = templateDoc.Roots[0].Path;
                // Paths are moved from the template's root to this object: with root "Customer_1"
                // placed as "Room/Anna", "Customer_1/Head" becomes "Room/Anna/Head". The NodeInfo
                // objects themselves are shared with the template's document, so they must not be
                // changed through this one.
                foreach (var (p, info) in templateDoc.nodes)
                    if (p.StartsWith(prefix + "/", StringComparison.Ordinal)) nodes.TryAdd(path + p[prefix.Length..], info);
            }
        });

        if (props.TryGetValue("edit", out var edits))
        {
            if (templateDoc == null) throw w.WithField("edit").Error("\"edit\" changes objects inside a placed template; this object places none");
            if (edits.ValueKind != JsonValueKind.Array) throw w.WithField("edit").Error("expected a list [ { \"path\": \"Child/Grandchild\", ... } ]");
            int i = 0;
            // Edits come after ReadSettings because they look up their targets among the template
            // paths recorded there.
            foreach (var e in edits.EnumerateArray()) entry.Edits.Add(ReadEdit(e, path, template!, w.WithField($"edit[{i++}]")));
        }
        return entry;
    }

    /// <summary>
    /// The settings an object and an edit share: active, placement, components and added children. With a template
    /// node (a placed template's root, or the object an edit changes), components change fields of its own.
    /// </summary>
    void ReadSettings(Dictionary<string, JsonElement> props, ObjectEntry entry, NodeInfo node, NodeInfo? templateNode, string? template,
                      Where w, Action beforeComponents)
    {
        if (props.TryGetValue("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw w.WithField("active").Error("expected true or false");
            entry.Active = active.GetBoolean();
        }
        // Overriding a rect needs one in the template; a plain object may freely introduce its
        // own.
        if (templateNode != null && props.ContainsKey("rect") && !templateNode.IsRect)
            throw w.WithField("rect").Error($"template \"{template}\" has no rect to override");
        if (props.TryGetValue("rect", out var rect)) entry.Rect = ReadRect(rect, w.WithField("rect"));
        if (props.TryGetValue("position", out var pos))
        {
            if (node.IsRect) throw w.WithField("position").Error("an object with a rect is placed by \"rect\": { \"pos\": [x, y] }");
            entry.Position = (Vector3)Plain(pos, typeof(Vector3), w.WithField("position"));
        }
        if (props.TryGetValue("scale", out var scale))
        {
            if (scale.ValueKind == JsonValueKind.Number)
            {
                var s = ValueReader.Single(scale, w.WithField("scale"));
                // A single number scales x and y and leaves z at 1, so 2 becomes (2, 2, 1).
                entry.Scale = new Vector3(s, s, 1);
            }
            else entry.Scale = (Vector3)Plain(scale, typeof(Vector3), w.WithField("scale"));
        }
        if (props.TryGetValue("angle", out var angle)) entry.Angle = (float)Plain(angle, typeof(float), w.WithField("angle"));

        // Must run before the children are read: their "before" check looks in the node table for
        // siblings, including those a template brings.
        beforeComponents();

        if (props.TryGetValue("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw w.WithField("components").Error("expected a list [ ... ] of components");
            int i = 0;
            foreach (var c in comps.EnumerateArray())
            {
                var cs = ReadComponentType(c, w.WithField($"components[{i++}]"));
                // Components under a template node change existing ones, so the type must already
                // be there; ContentBuilder fetches it with GetComponent and does not add it.
                if (templateNode != null && !templateNode.Has(cs.Type))
                    throw w.WithField(cs.Type.Name).Error($"template \"{template}\" has no {cs.Type.Name} to override{(entry.EditPath != null ? $" on \"{entry.EditPath}\"" : "")}");
                // With a template node the type is already listed. For an edit, this node is also
                // shared with the template's document, so adding to it would alter what other
                // placements see.
                if (templateNode == null) node.Components.Add(cs.Type);
                entry.Components.Add(cs);
            }
        }

        if (props.TryGetValue("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw w.WithField("children").Error("expected a list [ ... ] of objects");
            // For an edit, entry.Path is the target inside the copy, so added children are
            // recorded below that target.
            foreach (var c in children.EnumerateArray()) entry.Children.Add(ReadObject(c, entry.Path, null));
        }
    }

    /// <summary>One change to an object inside a placed template's copy, found by its path below the copy.</summary>
    ObjectEntry ReadEdit(JsonElement e, string copyPath, string template, Where w)
    {
        if (e.ValueKind != JsonValueKind.Object) throw w.Error("expected an edit { \"path\": \"Child/Grandchild\", ... }");
        var props = Properties(e, w).ToDictionary(p => p.Name, p => p.Value, StringComparer.Ordinal);
        if (!props.TryGetValue("path", out var pe) || pe.ValueKind != JsonValueKind.String || pe.GetString()!.Trim('/').Length == 0)
            throw w.Inner("path").Error("the edit has no \"path\" of an object inside the template");
        var editPath = pe.GetString()!.Trim('/');
        var target = copyPath + "/" + editPath;
        var ew = new Where(File, target, null);
        foreach (var key in props.Keys)
            if (!EditKeys.Contains(key)) throw ew.WithField(key).Error($"unknown key \"{key}\" (an edit has: {string.Join(", ", EditKeys)})");
        // Finds the target because the template's nodes were copied in under the placing object's
        // path before the edits are read.
        var targetNode = nodes.GetValueOrDefault(target)
            ?? throw w.Inner("path").Error($"template \"{template}\" has no object \"{editPath}\"");
        var entry = new ObjectEntry { Name = editPath.Split('/')[^1], Path = target, EditPath = editPath };
        // The target is passed both as the node and as the template node, which makes its
        // components overrides. Its path is already recorded, so the callback has nothing to do.
        ReadSettings(props, entry, targetNode, targetNode, template, ew, () => { });
        return entry;
    }

    /// <summary>
    /// Members not written stay null, and ContentBuilder then leaves that part of the rect
    /// unchanged.
    /// </summary>
    RectEntry ReadRect(JsonElement e, Where w)
    {
        if (e.ValueKind != JsonValueKind.Object) throw w.Error("expected { \"anchorMin\": [x, y], \"anchorMax\", \"pivot\", \"size\", \"pos\" }");
        var r = new RectEntry();
        foreach (var p in Properties(e, w))
        {
            var v = (Vector2)Plain(p.Value, typeof(Vector2), w.Inner(p.Name));
            switch (p.Name)
            {
                case "anchorMin": r.AnchorMin = v; break;
                case "anchorMax": r.AnchorMax = v; break;
                case "pivot": r.Pivot = v; break;
                case "size": r.Size = v; break;
                case "pos": r.Pos = v; break;
                default: throw w.Inner(p.Name).Error($"unknown rect key \"{p.Name}\" (a rect has: {string.Join(", ", RectKeys)})");
            }
        }
        return r;
    }

    /// <summary>A value with no references in it, read at once.</summary>
    object Plain(JsonElement e, Type type, Where w) => ValueReader.Read(e, type, w, this)(null!)!;

    /// <summary>
    /// Resolves the type at once, since override checks need it, but queues the fields because they
    /// may refer to objects not read yet.
    /// </summary>
    ComponentEntry ReadComponentType(JsonElement c, Where w)
    {
        if (c.ValueKind != JsonValueKind.Object) throw w.Error("expected a component { \"type\": \"Name\", ... }");
        if (!c.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
            throw w.Error("the component has no \"type\": \"Name\"");
        var type = ContentTypes.Resolve(t.GetString()!, out var problem) ?? throw w.Error(problem!);
        var entry = new ComponentEntry { Type = type };
        // The field is cleared because ReadValues sets a more exact one, such as the type name and
        // member, in place of "components[0]".
        valuesToRead.Add((entry, c, w with { Field = null }));
        return entry;
    }

    /// <summary>
    /// Fills the entry from the component's JSON. Reading a value checks it now and yields a maker,
    /// which ContentBuilder runs later against the built objects.
    /// </summary>
    void ReadValues(ComponentEntry entry, JsonElement c, Where w)
    {
        var members = ContentTypes.Members(entry.Type);
        foreach (var p in Properties(c, w))
        {
            var fw = w.WithField($"{entry.Type.Name}.{p.Name}");
            if (p.Name == "type") continue;
            if (p.Name == "enabled")
            {
                // "enabled" is kept apart from the member values because ContentBuilder sets it
                // when it makes or overrides the component, ahead of the fields.
                if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw fw.Error("expected true or false");
                entry.Enabled = p.Value.GetBoolean();
                continue;
            }
            if (!members.TryGetValue(p.Name, out var m))
                throw fw.Error($"{entry.Type.Name} has no field \"{p.Name}\"{ValueReader.Known(members.Keys)}");
            // Passing this document as the reference scope lets references be checked against its
            // own node table and session. The location is stored too, so a failure while building
            // can still name the field.
            entry.Values.Add((m, ValueReader.Read(p.Value, ContentTypes.MemberType(m), fw, this), fw));
        }
    }

    // ---- Reference checks.

    public NodeInfo? FindObject(string path) => nodes.GetValueOrDefault(path);

    /// <summary>
    /// Reads the template through the session to check that it is usable, and records it only after
    /// that succeeded.
    /// </summary>
    public NodeInfo FindTemplate(string path, Where where)
    {
        var node = session.Template(path, where, placing: false).RootNode;
        if (!referenced.Contains(path)) referenced.Add(path);
        return node;
    }

    /// <summary>
    /// A list keeps the order in which ContentBuilder offers these templates for building ahead,
    /// and the Contains check keeps each path from appearing twice.
    /// </summary>
    readonly List<string> referenced = new();

    /// <summary>Templates this file's own values refer to ("$" references), in the order first met.</summary>
    internal IReadOnlyList<string> ReferencedTemplates => referenced;
}
