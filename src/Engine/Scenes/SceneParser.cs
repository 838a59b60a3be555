/*
 * Parses in passes over the state of one instance, which serves a single file. Parse makes a line
 * index and a JSON document from the same bytes. ParseRoot then collects the entries, settles
 * their parents, reads prefabs and behaviours, checks the links gathered on the way and writes the
 * ordered definition. The passes cannot be swapped: a link is judged by the prefab and behaviours
 * of its target, and ordering loops over parent links that must be free of cycles. Errors go
 * through Fail, which finds the line from a JSON path such as "objects[3].name".
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads a scene or prefab file into a <see cref="SceneDefinition"/>, checking everything a build
/// needs (types, fields, value types, number ranges, links, parents), so that a bad file fails before
/// anything is made. Whatever the text, the outcome is a definition or one <see cref="SceneFileException"/>.
/// </summary>
/// <remarks>
/// Format: <c>{ "objects": [ { "id", "name", "tag", "layer", "active", "parent", "position": [x,y,z],
/// "rotation": [x,y,z] (Euler degrees), "scale": [x,y,z] or s, "prefab": "Prefabs/X",
/// "behaviours": [ { "type": "Name", "field": value, ... } ], "children": [ ... ] } ] }</c>.
/// A field of an object or behaviour type takes the id of an object in the same file, or "id/Child/Path"
/// into its children or prefab. A prefab instance may change objects inside the prefab with
/// <c>"overrides": { "Child/Path": { "position", "rotation", "scale", "tag", "layer", "active", "behaviours" } }</c>.
/// </remarks>
public sealed class SceneParser
{
    /// <summary>No number in a scene file lies further from zero unless its field says so: keeps sizes and poses finite through every sum.</summary>
    public const double NumberLimit = 1_000_000;

    /// <summary>How deep objects may hang below one another.</summary>
    public const int MaxDepth = 200;

    /// <summary>
    /// Must stay as lenient as DocumentOptions: both readers go over the same bytes, and if they
    /// differed, one would refuse a file that the other accepts.
    /// </summary>
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// A key that later passes read from an object must be listed here too, or CollectEntry refuses
    /// the file first.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "id", "name", "tag", "layer", "active", "parent", "position", "rotation", "scale", "prefab", "behaviours", "children", "overrides",
    };

    /// <summary>
    /// Id, name, parent, prefab and children are left out, so an override can restyle an object
    /// inside a prefab but not rename, move or replace it.
    /// </summary>
    private static readonly HashSet<string> OverrideKeys = new(StringComparer.Ordinal)
    {
        "tag", "layer", "active", "position", "rotation", "scale", "behaviours",
    };

    private readonly string _file;
    private readonly Func<string, SceneDefinition> _loadPrefab;
    private readonly LayerNames _layers;
    private readonly JsonLines _lines;
    /// <summary>
    /// In the order collected: an object comes before those in its "children", but one that names
    /// its parent by id may come before that parent. Order sorts this out at the end.
    /// </summary>
    private readonly List<Entry> _entries = new();
    /// <summary>
    /// Holds only ids written in the file. Objects without one are absent, so no link or "parent"
    /// can name them.
    /// </summary>
    private readonly Dictionary<string, Entry> _byId = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled by ParseValue and checked after every behaviour is read, since a target may stand
    /// further down the file. Owner and At are kept for the message.
    /// </summary>
    private readonly List<(Entry Owner, string Field, string? At, LinkValue Link, Type Target)> _links = new();
    /// <summary>
    /// Built by ChildByName at its first call, which must come after the parents are resolved,
    /// because the key holds the parent.
    /// </summary>
    private Dictionary<(Entry?, string), Entry>? _childByName;
    private int _anonymous;

    private SceneParser(string file, Func<string, SceneDefinition> loadPrefab, LayerNames layers, JsonLines lines)
    {
        _file = file;
        _loadPrefab = loadPrefab;
        _layers = layers;
        _lines = lines;
    }

    /// <summary>Parses <paramref name="json"/>; <paramref name="file"/> names it in messages, <paramref name="layers"/> are the layer names it may use.</summary>
    public static SceneDefinition Parse(string file, string json, Func<string, SceneDefinition> loadPrefab, LayerNames layers)
    {
        var utf8 = JsonLines.Utf8(json);
        JsonLines lines;
        try
        {
            lines = JsonLines.Read(utf8, ReaderOptions);
        }
        catch (JsonLines.BadJson e)
        {
            // The line index is made first, so it reports syntax errors it meets with its own line
            // and message.
            throw new SceneFileException(file, e.Line, null, null, e.Message);
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new SceneFileException(file, (int)(e.LineNumber ?? 0) + 1, null, null, "syntax error", e);
        }
        using (doc)
        {
            return new SceneParser(file, loadPrefab, layers, lines).ParseRoot(doc.RootElement);
        }
    }

    /// <summary>
    /// Runs the passes in their fixed order; each relies on what the ones before it stored in the
    /// entries.
    /// </summary>
    private SceneDefinition ParseRoot(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            throw Fail(null, null, "the file must be an object with an \"objects\" array", "");
        }
        int i = 0;
        foreach (var o in objects.EnumerateArray()) CollectEntry(o, null, $"objects[{i++}]", 0);
        // Any other top-level key must belong to an expander. The objects it yields join the same
        // list and share the same ids, but have no path in the file, so their messages fall back
        // to the line of the section.
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name == "objects") continue;
            int line = _lines.Of(p.Name) ?? 0;
            var expander = SceneExpanders.Find(p.Name) ?? throw Fail(null, p.Name, "unknown key at the top of the file", p.Name);
            foreach (var o in Expand(expander, p)) CollectEntry(o, null, null, line);
        }
        // Waits until all objects are collected, so "parent" may name one written later or made by
        // an expander.
        foreach (var e in _entries) ResolveParent(e);
        // Must come before Order, whose climb up the parents would never end on a cycle.
        CheckTree();
        // Behaviours and prefabs of all entries are filled in before the first link is checked,
        // because CheckLink looks into the target, not the owner.
        foreach (var e in _entries) e.Behaviours = ParseBehaviours(e);
        foreach (var (owner, field, at, link, target) in _links) CheckLink(owner, field, at, link.Path, target);
        return new SceneDefinition(_file, Order());
    }

    /// <summary>
    /// Runs the expander to its end inside the try, so an error raised lazily, while its nodes are
    /// being enumerated, is caught here as well.
    /// </summary>
    private List<JsonElement> Expand(ISceneExpander expander, JsonProperty section)
    {
        try
        {
            var result = new List<JsonElement>();
            foreach (var node in expander.Expand(section.Value))
            {
                // The nodes are written out and parsed again so that CollectEntry sees one kind of
                // JSON. Clone is needed because the document is disposed before the elements are
                // used.
                using var doc = JsonDocument.Parse(node.ToJsonString());
                result.Add(doc.RootElement.Clone());
            }
            return result;
        }
        catch (SceneExpansionException e)
        {
            // With the field "rooms[2].door" the message shows the whole of it after the section
            // name, but the line is looked up for "rooms" only, the part before the first bracket.
            var field = e.Field.Length == 0 ? section.Name : $"{section.Name}.{e.Field}";
            throw Fail(null, field, e.Message, JsonLines.Join(section.Name, e.Field.Split('[')[0]));
        }
    }

    /// <summary>
    /// Adds one object, then its "children" by recursion. The JSON reader's default limit of 64
    /// nested levels bounds that recursion; a deeper tree has to be written with "parent".
    /// </summary>
    private void CollectEntry(JsonElement o, Entry? implicitParent, string? path, int fallbackLine)
    {
        int line = _lines.Of(path) ?? fallbackLine;
        if (o.ValueKind != JsonValueKind.Object) throw new SceneFileException(_file, line, null, null, "every object entry must be a JSON object");
        // Read before the keys are checked, so that a complaint about an unknown key can name the
        // object.
        string? id = OptionalString(o, "id", null, path);
        foreach (var p in o.EnumerateObject())
        {
            if (!ObjectKeys.Contains(p.Name)) throw Fail(id, p.Name, "unknown key on an object", At(path, p.Name), line);
        }
        // Objects without an id are numbered "#1", "#2" and so on. An id from the file may not
        // start with '#', so the two kinds cannot clash.
        var entry = new Entry(o, id ?? $"#{++_anonymous}", implicitParent, path, line);
        // An object with the id "door" and no name is called "door"; with neither, its name is its
        // number, such as "#1".
        entry.Name = OptionalString(o, "name", id, At(path, "name")) ?? entry.Id;
        entry.Label = id ?? entry.Name;
        if (id is not null)
        {
            // A slash in an id would make links ambiguous, since "door/Leaf" is read as the child
            // Leaf of the object door.
            if (id.Length == 0 || id.Contains('/') || id.StartsWith('#')) throw Fail(entry, "id", "an id must be non-empty, contain no '/' and not start with '#'");
            if (!_byId.TryAdd(id, entry)) throw Fail(entry, "id", "this id is used twice");
        }
        _entries.Add(entry);
        if (o.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Fail(entry, "children", "expected an array of objects");
            int i = 0;
            foreach (var c in children.EnumerateArray())
            {
                // A child without a path of its own takes its parent's line, so what an expander
                // made still points at the section.
                CollectEntry(c, entry, path is null ? null : $"{path}.children[{i}]", line);
                i++;
            }
        }
    }

    /// <summary>
    /// Turns the "parent" id into an entry. Only objects of this file can be named, not a child
    /// inside a prefab.
    /// </summary>
    private void ResolveParent(Entry e)
    {
        var parentId = OptionalString(e.Json, "parent", e.Label, At(e.Path, "parent"));
        if (parentId is null) return;
        // An object nested in "children" already has its parent by position, so a second one is
        // refused even if it names the same object.
        if (e.ImplicitParent is not null) throw Fail(e, "parent", "an object listed under \"children\" cannot name another parent");
        if (!_byId.TryGetValue(parentId, out var parent)) throw Fail(e, "parent", $"no object has the id '{parentId}'");
        e.Parent = parent;
    }

    /// <summary>Every object's depth below its root, in one pass over the parent links: refuses cycles and trees too deep to walk.</summary>
    private void CheckTree()
    {
        // Settled depths start at 1, which leaves 0 for entries not yet seen and -1 for those on
        // the climb in progress.
        const int Unknown = 0, OnPath = -1;
        var depth = new Dictionary<Entry, int>(_entries.Count);
        var path = new List<Entry>();
        foreach (var start in _entries)
        {
            path.Clear();
            var p = start;
            int d = 0;
            // Climbs until it passes a root or meets a settled depth. Meeting an entry of this
            // same climb means a cycle; an object that is its own parent is caught on the second
            // step.
            while (p is not null)
            {
                int known = depth.GetValueOrDefault(p, Unknown);
                if (known == OnPath) throw Fail(start, "parent", "the parents form a cycle");
                // The rest of the way up was measured by an earlier climb, so each entry is put on
                // a path only once and the whole check stays linear.
                if (known > 0)
                {
                    d = known;
                    break;
                }
                depth[p] = OnPath;
                path.Add(p);
                p = p.EffectiveParent;
            }
            // The last entry of the path is nearest the root, so the depths are dealt out
            // backwards. For C under B under A, a climb from C gives A 1, B 2 and C 3; a later D
            // under C stops at C and gets 4.
            for (int i = path.Count - 1; i >= 0; i--)
            {
                depth[path[i]] = ++d;
                // Depth 200 passes and 201 fails. Levels inside a prefab are not added to those of
                // the file that places it.
                if (d > MaxDepth) throw Fail(path[i], "parent", $"objects hang more than {MaxDepth} deep");
            }
        }
    }

    /// <summary>
    /// Loads the prefab first, because the overrides are checked by walking through it.
    /// </summary>
    private List<BehaviourDefinition> ParseBehaviours(Entry e)
    {
        var o = e.Json;
        if (o.TryGetProperty("prefab", out var prefabPath))
        {
            if (prefabPath.ValueKind != JsonValueKind.String) throw Fail(e, "prefab", "expected a resource path");
            try
            {
                e.Prefab = _loadPrefab(prefabPath.GetString()!);
            }
            catch (ContentPathException x)
            {
                // Only a bad path is reported against this object. A fault inside the prefab's own
                // file passes through as it is, with that file's name and line.
                throw Fail(e, "prefab", x.Message);
            }
        }
        if (o.TryGetProperty("overrides", out var overrides)) e.Overrides = ParseOverrides(e, overrides);
        return ParseBehaviourList(e, o, "");
    }

    /// <summary>
    /// Serves objects and overrides alike. The prefix is empty for an object and
    /// "overrides.Child/Path." for an override, and goes into both the shown field and the path
    /// used to find the line.
    /// </summary>
    private List<BehaviourDefinition> ParseBehaviourList(Entry e, JsonElement o, string prefix)
    {
        var result = new List<BehaviourDefinition>();
        if (!o.TryGetProperty("behaviours", out var list)) return result;
        if (list.ValueKind != JsonValueKind.Array) throw Fail(e, prefix + "behaviours", "expected an array");
        int index = 0;
        foreach (var b in list.EnumerateArray())
        {
            var at = At(e.Path, $"{prefix}behaviours[{index++}]");
            // The type may stand anywhere among the keys: it is looked up by name here and skipped
            // in the loop over the fields.
            if (b.ValueKind != JsonValueKind.Object || !b.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                throw Fail(e.Label, prefix + "behaviours", "every behaviour needs a \"type\"", at, e.Line);
            }
            var type = FindType(e, prefix, typeName.GetString()!, At(at, "type"));
            var fields = new List<FieldAssignment>();
            // A field written twice gives two assignments. They are set in this order at build
            // time, so the later one holds.
            foreach (var p in b.EnumerateObject())
            {
                if (p.Name == "type") continue;
                var fieldAt = At(at, p.Name);
                var field = SceneFields.Find(type, p.Name)
                    ?? throw Fail(e.Label, prefix + p.Name, $"unknown field '{p.Name}' on '{type.Name}'", fieldAt, e.Line);
                fields.Add(new FieldAssignment(field, ParseValue(e, prefix + p.Name, fieldAt, p.Value, field.FieldType, field), Line(fieldAt, e)));
            }
            result.Add(new BehaviourDefinition { Type = type, Fields = fields, Line = Line(at, e) });
        }
        return result;
    }

    /// <summary>
    /// Checks each child path against the prefab now, so that a wrong name fails at load and not in
    /// the middle of a build.
    /// </summary>
    private List<PrefabOverride> ParseOverrides(Entry e, JsonElement overrides)
    {
        if (e.Prefab is null) throw Fail(e, "overrides", "only a prefab instance has overrides");
        if (overrides.ValueKind != JsonValueKind.Object) throw Fail(e, "overrides", "expected an object of child paths");
        var result = new List<PrefabOverride>();
        foreach (var p in overrides.EnumerateObject())
        {
            var field = $"overrides.{p.Name}";
            var prefix = field + ".";
            if (p.Value.ValueKind != JsonValueKind.Object) throw Fail(e, field, "expected an object");
            foreach (var key in p.Value.EnumerateObject())
            {
                if (!OverrideKeys.Contains(key.Name)) throw Fail(e, prefix + key.Name, "unknown key in an override");
            }
            // The walk starts at the prefab's root, which the path does not name: "In Game/Bag
            // Gauge" is two steps down. Changes to the root itself are written on the instance.
            // Objects this file hangs under the instance are not reached, as these layers hold the
            // prefab's objects only.
            var node = PrefabLayers(e.Prefab, RootIndex(e.Prefab));
            foreach (var name in p.Name.Split('/'))
            {
                node = ChildLayers(node, name) ?? throw Fail(e, field, $"the prefab has no child '{name}' on this path");
            }
            var o = p.Value;
            // Whatever the override leaves out stays null, which the builder takes as no change.
            // Active is null here too, while a plain object without the key is active.
            result.Add(new PrefabOverride
            {
                Path = p.Name,
                Line = Line(At(e.Path, field), e),
                Tag = OptionalString(o, "tag", e.Label, At(e.Path, prefix + "tag")),
                Layer = ParseLayer(e, o, prefix),
                Active = OptionalBool(e, o, prefix, "active"),
                Position = OptionalVector(e, o, prefix, "position"),
                Euler = OptionalVector(e, o, prefix, "rotation"),
                Scale = OptionalScale(e, o, prefix),
                Behaviours = ParseBehaviourList(e, o, prefix),
            });
        }
        return result;
    }

    /// <summary>
    /// Gives the one type found. A name shared by several types is refused with the rivals listed,
    /// so the choice is not left to load order.
    /// </summary>
    private Type FindType(Entry e, string prefix, string name, string? at)
    {
        var found = BehaviourTypes.Lookup(name);
        if (found.Type is not null) return found.Type;
        if (found.Rivals is { } rivals)
        {
            throw Fail(e.Label, prefix + "type", $"two behaviour types are named '{name}' ({rivals}); name one by its full name", at, e.Line);
        }
        throw Fail(e.Label, prefix + "type", $"unknown behaviour type '{name}'", at, e.Line);
    }

    /// <summary>
    /// Picks the form by the field's type, not by the JSON: link, then list, then nested object,
    /// and a constant for the rest. The info goes down into list items unchanged, so bounds on an
    /// array field hold for each number: with 0 to 10, [3, 12] fails at the second item.
    /// </summary>
    private FieldValue ParseValue(Entry e, string field, string? at, JsonElement v, Type t, FieldInfo info)
    {
        if (IsLinkType(t))
        {
            // Null leaves the link empty, so there is nothing to check later.
            if (v.ValueKind == JsonValueKind.Null) return new ConstantValue(null);
            if (v.ValueKind != JsonValueKind.String) throw WrongType(e, field, at, $"the id of an object with a {t.Name}", v);
            var link = new LinkValue(v.GetString()!, t);
            _links.Add((e, field, at, link, t));
            return link;
        }
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
        {
            if (v.ValueKind != JsonValueKind.Array) throw WrongType(e, field, at, "an array", v);
            var element = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
            var items = new List<FieldValue>();
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                // Uses the index before the next line moves it on, so the path and the shown field
                // name the same item.
                var itemAt = at is null ? null : $"{at}[{i}]";
                items.Add(ParseValue(e, $"{field}[{i++}]", itemAt, item, element, info));
            }
            return new ListValue(t, element, items);
        }
        if (IsRecordType(t))
        {
            // Null fits a class only; for a struct it falls through to the wrong-type error below.
            if (v.ValueKind == JsonValueKind.Null && !t.IsValueType) return new ConstantValue(null);
            if (v.ValueKind != JsonValueKind.Object) throw WrongType(e, field, at, $"an object of {t.Name}", v);
            var fields = new List<(FieldInfo, FieldValue)>();
            foreach (var p in v.EnumerateObject())
            {
                var name = $"{field}.{p.Name}";
                // Nested types are looked up by public field alone, not through SceneFields, so
                // marked private fields and properties are unknown here.
                var f = t.GetField(p.Name, BindingFlags.Instance | BindingFlags.Public)
                    ?? throw Fail(e.Label, name, $"unknown field '{p.Name}' on '{t.Name}'", At(at, p.Name), e.Line);
                if (IsLinkType(f.FieldType)) throw Fail(e.Label, name, "links inside nested values are not supported", At(at, p.Name), e.Line);
                // From here on the nested field's own attributes apply, not those of the field
                // that holds the record.
                fields.Add((f, ParseValue(e, name, At(at, p.Name), p.Value, f.FieldType, f)));
            }
            // Built anew for every object made from the file: no two share one instance.
            return new RecordValue(t, fields);
        }
        return new ConstantValue(ParseConstant(e, field, at, v, t, info));
    }

    // Structs that ParseConstant reads in a form of their own (arrays, hex texts, layer names): a type given
    // such a form there belongs here too, or it would be read as a nested object of its fields.
    private static readonly HashSet<Type> ReadAsConstants =
    [
        typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color), typeof(LayerMask), typeof(decimal),
    ];

    /// <summary>A class or struct of plain fields that a file writes as a nested object.</summary>
    internal static bool IsRecordType(Type t) =>
        !t.IsPrimitive && !t.IsEnum && !t.IsAbstract && t != typeof(string) && !ReadAsConstants.Contains(t)
        && Nullable.GetUnderlyingType(t) is null && !IsLinkType(t) && !t.IsArray && !t.IsGenericType
        && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null);

    /// <summary>
    /// Returns the value boxed in the field's own type, ready for reflection to set. A nullable
    /// field gives null for null; otherwise it is read as its inner type under the same bounds.
    /// </summary>
    private object? ParseConstant(Entry e, string field, string? at, JsonElement v, Type t, FieldInfo info)
    {
        var (bounds, names) = SceneFields.ReadingMarks(info);
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable is not null)
        {
            return v.ValueKind == JsonValueKind.Null ? null : ParseConstant(e, field, at, v, nullable, info);
        }
        if (t == typeof(string))
        {
            var text = v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.Null => null,
                _ => throw WrongType(e, field, at, "a text", v),
            };
            // A null or empty text counts as no name and is not looked up.
            if (!string.IsNullOrEmpty(text) && names is not null && NamedTypes.Find(names.BaseType, text) is null)
            {
                throw Fail(e.Label, field, $"no {names.BaseType.Name} is named '{text}'", at, e.Line);
            }
            return text;
        }
        if (t == typeof(bool))
        {
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw WrongType(e, field, at, "true or false", v),
            };
        }
        if (t.IsEnum)
        {
            // TryParse also takes digits and comma-separated names, so IsDefined is needed to
            // refuse a value the enum does not name. Upper and lower case must match.
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), ignoreCase: false, out var named) && Enum.IsDefined(t, named!))
            {
                return named;
            }
            // ToObject comes first because IsDefined throws when the number's type differs from
            // the enum's underlying type.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && Enum.IsDefined(t, Enum.ToObject(t, n))) return Enum.ToObject(t, n);
            throw WrongType(e, field, at, $"one of {string.Join(", ", Enum.GetNames(t))}", v);
        }
        if (IsNumeric(t))
        {
            if (v.ValueKind != JsonValueKind.Number) throw WrongType(e, field, at, "a number", v);
            return ParseNumber(e, field, at, v, t, bounds);
        }
        if (t == typeof(Vector2)) return new Vector2(Floats(e, field, at, v, 2, 2, bounds));
        if (t == typeof(Vector3)) return Vector3FromFloats(Floats(e, field, at, v, 3, 3, bounds));
        if (t == typeof(Vector4)) return new Vector4(Floats(e, field, at, v, 4, 4, bounds));
        // Three numbers are Euler angles, four are x, y, z and w. Four need not have unit length:
        // [0, 0, 0, 2] becomes [0, 0, 0, 1].
        if (t == typeof(Quaternion))
        {
            var f = Floats(e, field, at, v, 3, 4, bounds);
            if (f.Length == 3) return EulerMath.FromEuler(f[0], f[1], f[2]);
            var q = new Quaternion(f[0], f[1], f[2], f[3]);
            // Refuses a length below about a millionth, where normalizing would divide by almost
            // nothing.
            if (q.LengthSquared() < 1e-12f) throw Fail(e.Label, field, "a rotation cannot be all zeros", at, e.Line);
            return Quaternion.Normalize(q);
        }
        if (t == typeof(LayerMask))
        {
            // A plain number is taken as the bits of the mask themselves, not as a layer index.
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int raw)) return new LayerMask(raw);
            if (v.ValueKind != JsonValueKind.Array) throw WrongType(e, field, at, "an array of layer names", v);
            int mask = 0;
            foreach (var name in v.EnumerateArray())
            {
                // An entry that is not a text gets -1 like an unknown name, so both end in the
                // same error.
                int layer = name.ValueKind == JsonValueKind.String ? _layers.NameToLayer(name.GetString()!) : -1;
                if (layer < 0) throw WrongType(e, field, at, "an array of layer names", name);
                // One bit per layer: layers 3 and 5 give 8 + 32 = 40. A name listed twice changes
                // nothing, and an empty array gives a mask of 0.
                mask |= 1 << layer;
            }
            return new LayerMask(mask);
        }
        if (t == typeof(Color))
        {
            if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var c)) return c;
            if (v.ValueKind == JsonValueKind.Array)
            {
                var f = Floats(e, field, at, v, 3, 4, bounds);
                // Three numbers leave the colour opaque, with alpha 1.
                return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
            }
            throw WrongType(e, field, at, "a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1)", v);
        }
        // Reached by types that no branch above reads, such as a char, an interface or a
        // dictionary.
        throw Fail(e.Label, field, $"fields of type {t.Name} cannot be set from a file", at, e.Line);
    }

    /// <summary>
    /// Reads the number as exactly the field's type and boxes it so, since reflection does not
    /// narrow a value when setting a field. A fraction for an int or 300 for a byte fails here,
    /// before the range is looked at.
    /// </summary>
    private object ParseNumber(Entry e, string field, string? at, JsonElement v, Type t, BoundsAttribute? bounds)
    {
        bool ok;
        object? value = null;
        double number = 0;
        if (t == typeof(int)) { ok = v.TryGetInt32(out int x); value = x; number = x; }
        else if (t == typeof(long)) { ok = v.TryGetInt64(out long x); value = x; number = x; }
        else if (t == typeof(short)) { ok = v.TryGetInt16(out short x); value = x; number = x; }
        else if (t == typeof(byte)) { ok = v.TryGetByte(out byte x); value = x; number = x; }
        else if (t == typeof(uint)) { ok = v.TryGetUInt32(out uint x); value = x; number = x; }
        else if (t == typeof(float)) { ok = v.TryGetSingle(out float x) && float.IsFinite(x); value = x; number = x; }
        else if (t == typeof(double)) { ok = v.TryGetDouble(out double x) && double.IsFinite(x); value = x; number = x; }
        else { ok = v.TryGetDecimal(out decimal x); value = x; number = ok ? (double)x : 0; }
        if (!ok) throw WrongType(e, field, at, $"a number that fits {t.Name}", v);
        CheckBounds(e, field, at, number, bounds);
        return value!;
    }

    private void CheckBounds(Entry e, string field, string? at, double number, BoundsAttribute? bounds)
    {
        // A field's own bounds replace the general limit in both directions, so they may also
        // widen it. Both ends are allowed values.
        double min = bounds?.Min ?? -NumberLimit, max = bounds?.Max ?? NumberLimit;
        if (number < min || number > max)
        {
            throw Fail(e.Label, field, $"{number.ToString("G6", System.Globalization.CultureInfo.InvariantCulture)} is out of range; expected {Show(min)} to {Show(max)}", at, e.Line);
        }
    }

    private static string Show(double x) => x.ToString("0.######", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads an array of min to max numbers; equal values mean a fixed length and only change the
    /// wording. The bounds are applied to each number by itself.
    /// </summary>
    private float[] Floats(Entry e, string field, string? at, JsonElement v, int min, int max, BoundsAttribute? bounds)
    {
        if (v.ValueKind != JsonValueKind.Array) throw WrongType(e, field, at, min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers", v);
        int n = v.GetArrayLength();
        if (n < min || n > max) throw Fail(e.Label, field, min == max ? $"expected {min} numbers, got {n}" : $"expected {min} to {max} numbers, got {n}", at, e.Line);
        var result = new float[n];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out result[i]) || !float.IsFinite(result[i]))
            {
                throw WrongType(e, field, at, "numbers", item);
            }
            CheckBounds(e, field, at, result[i], bounds);
            i++;
        }
        return result;
    }

    /// <summary>
    /// Follows a link as the build will, without making anything. For "door/Leaf" it finds the
    /// entry door, steps to its child Leaf and asks whether that object has the wanted behaviour.
    /// </summary>
    private void CheckLink(Entry owner, string field, string? at, string path, Type target)
    {
        var parts = path.Split('/');
        if (!_byId.TryGetValue(parts[0], out var entry)) throw Fail(owner.Label, field, $"link '{path}' names no object in this file", at, owner.Line);
        // Walk the child names through the file's own objects and, where an object is a prefab instance,
        // through the prefab (and the prefabs it instances in turn).
        var node = FileLayers(entry);
        for (int i = 1; i < parts.Length; i++)
        {
            node = ChildLayers(node, parts[i]) ?? throw Fail(owner.Label, field, $"link '{path}' names no child '{parts[i]}'", at, owner.Line);
        }
        // Every object can stand for itself or give its transform, so the path alone decides.
        if (target == typeof(SceneObject) || target == typeof(Transform)) return;
        // One object's behaviours may be spread over several layers, so a match in any of them is
        // enough. A subclass counts, as it does in SceneBuildContext.LinkTarget.
        if (!node.Any(l => LayerBehaviours(l).Any(b => target.IsAssignableFrom(b.Type))))
        {
            throw Fail(owner.Label, field, $"link '{path}' names an object without a {target.Name}", at, owner.Line);
        }
    }

    /// <summary>One object seen through the files that make it: the entry of this file, or an object of a prefab.</summary>
    private readonly record struct Layer(Entry? Entry, SceneDefinition? Prefab, int Index);

    /// <summary>
    /// An instance is its entry in this file and the prefab's root at once, so both are listed. The
    /// entry's Prefab must have been loaded by then.
    /// </summary>
    private static List<Layer> FileLayers(Entry e)
    {
        var layers = new List<Layer> { new(e, null, -1) };
        if (e.Prefab is not null) layers.AddRange(PrefabLayers(e.Prefab, RootIndex(e.Prefab)));
        return layers;
    }

    /// <summary>
    /// An object of a prefab may itself be an instance. If object 2 of one prefab places a second,
    /// whose root places a third, the list holds object 2, then the root of the second, then the
    /// root of the third. The loop ends because SceneLibrary refuses a prefab that contains itself.
    /// </summary>
    private static List<Layer> PrefabLayers(SceneDefinition prefab, int index)
    {
        var layers = new List<Layer>();
        for (var (def, i) = (prefab, index); ;)
        {
            layers.Add(new(null, def, i));
            if (def.Objects[i].Prefab is not { } inner) return layers;
            (def, i) = (inner, RootIndex(inner));
        }
    }

    /// <summary>
    /// Finds the child of that name under any of the layers, or null. Children this file adds are
    /// tried before those the prefabs bring, and among equal names the first one wins.
    /// </summary>
    private List<Layer>? ChildLayers(List<Layer> node, string name)
    {
        foreach (var layer in node)
        {
            if (layer.Entry is null) continue;
            if (ChildByName(layer.Entry, name) is { } child) return FileLayers(child);
        }
        foreach (var layer in node)
        {
            if (layer.Prefab is not { } def) continue;
            for (int k = 0; k < def.Objects.Count; k++)
            {
                // ParentIndex counts within the same definition, so it is compared only with that
                // layer's own index.
                if (def.Objects[k].ParentIndex == layer.Index && def.Objects[k].Name == name) return PrefabLayers(def, k);
            }
        }
        return null;
    }

    /// <summary>
    /// Looks the child up by parent and name in a table, so a link step does not search all
    /// entries. TryAdd keeps the first of two siblings with the same name.
    /// </summary>
    private Entry? ChildByName(Entry parent, string name)
    {
        if (_childByName is null)
        {
            _childByName = new Dictionary<(Entry?, string), Entry>();
            foreach (var e in _entries) _childByName.TryAdd((e.EffectiveParent, e.Name), e);
        }
        return _childByName.GetValueOrDefault((parent, name));
    }

    private static IReadOnlyList<BehaviourDefinition> LayerBehaviours(Layer l) =>
        l.Entry is not null ? l.Entry.Behaviours ?? [] : l.Prefab!.Objects[l.Index].Behaviours;

    /// <summary>
    /// The builder hands back the first object it makes as the prefab's root. Order puts a parent
    /// before its children, so the first object is a root and the two agree.
    /// </summary>
    internal static int RootIndex(SceneDefinition prefab)
    {
        for (int i = 0; i < prefab.Objects.Count; i++)
        {
            if (prefab.Objects[i].ParentIndex < 0) return i;
        }
        return 0;
    }

    /// <summary>The objects with every parent before its children, file order kept otherwise; a loop, not recursion, so deep trees cannot overflow the stack.</summary>
    private List<ObjectDefinition> Order()
    {
        var ordered = new List<Entry>(_entries.Count);
        var placed = new HashSet<Entry>();
        var chain = new Stack<Entry>();
        foreach (var start in _entries)
        {
            // Stacks the ancestors not yet placed, so popping gives the topmost first. If the file
            // lists C (under A), B and A, the result is A, C, B.
            for (var p = start; p is not null && !placed.Contains(p); p = p.EffectiveParent) chain.Push(p);
            while (chain.Count > 0)
            {
                var e = chain.Pop();
                placed.Add(e);
                ordered.Add(e);
            }
        }
        // ParentIndex must refer to the sorted list, so the positions are taken only once the
        // sorting is done.
        var index = new Dictionary<Entry, int>(ordered.Count);
        for (int i = 0; i < ordered.Count; i++) index[ordered[i]] = i;
        var result = new List<ObjectDefinition>(ordered.Count);
        foreach (var e in ordered)
        {
            var o = e.Json;
            // Tag, layer, pose and active state are first read here, so a mistake in them is
            // reported only when parents, behaviours and links have passed.
            result.Add(new ObjectDefinition
            {
                Id = e.Id,
                Name = e.Name,
                Label = e.Label,
                Line = e.Line,
                Tag = OptionalString(o, "tag", e.Label, At(e.Path, "tag")),
                Layer = ParseLayer(e, o, ""),
                Active = OptionalBool(e, o, "", "active") ?? true,
                ParentIndex = e.EffectiveParent is null ? -1 : index[e.EffectiveParent],
                Position = OptionalVector(e, o, "", "position"),
                Euler = OptionalVector(e, o, "", "rotation"),
                Scale = OptionalScale(e, o, ""),
                Prefab = e.Prefab,
                Behaviours = e.Behaviours ?? [],
                Overrides = e.Overrides,
            });
        }
        return result;
    }

    /// <summary>
    /// Null means the key is absent. A text must be a known layer name; a number must lie from 0 to
    /// 31, one for each bit of a 32-bit mask.
    /// </summary>
    private int? ParseLayer(Entry e, JsonElement o, string prefix)
    {
        if (!o.TryGetProperty("layer", out var v)) return null;
        if (v.ValueKind == JsonValueKind.String)
        {
            int layer = _layers.NameToLayer(v.GetString()!);
            if (layer < 0) throw Fail(e, prefix + "layer", $"unknown physics layer '{v.GetString()}'");
            return layer;
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n is >= 0 and < 32) return n;
        throw WrongType(e, prefix + "layer", At(e.Path, prefix + "layer"), "a layer name", v);
    }

    /// <summary>
    /// An absent key gives null and leaves the pose alone, but a written null is refused as not
    /// being an array. Without a field's bounds, the general number limit applies.
    /// </summary>
    private Vector3? OptionalVector(Entry e, JsonElement o, string prefix, string key) =>
        o.TryGetProperty(key, out var v) ? Vector3FromFloats(Floats(e, prefix + key, At(e.Path, prefix + key), v, 3, 3, null)) : null;

    private Vector3? OptionalScale(Entry e, JsonElement o, string prefix)
    {
        // Anything but a single number, an absent key included, is left to OptionalVector. A
        // single 2 scales all three axes by 2.
        if (!o.TryGetProperty("scale", out var s) || s.ValueKind != JsonValueKind.Number) return OptionalVector(e, o, prefix, "scale");
        return new Vector3((float)ParseNumber(e, prefix + "scale", At(e.Path, prefix + "scale"), s, typeof(float), null));
    }

    /// <summary>
    /// Absent gives null; a key that is present must hold a text, so even a written null is an
    /// error.
    /// </summary>
    private string? OptionalString(JsonElement o, string key, string? label, string? at)
    {
        if (!o.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw Fail(label, key, $"expected a text, got {Describe(v)}", at);
        return v.GetString();
    }

    private bool? OptionalBool(Entry e, JsonElement o, string prefix, string key)
    {
        if (!o.TryGetProperty(key, out var v)) return null;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(e, prefix + key, $"expected true or false, got {Describe(v)}"),
        };
    }

    /// <summary>
    /// These are the kinds SceneBuildContext.LinkTarget can deliver; a type added here needs an
    /// answer there as well.
    /// </summary>
    private static bool IsLinkType(Type t) => t == typeof(SceneObject) || t == typeof(Transform) || typeof(Behaviour).IsAssignableFrom(t);

    /// <summary>
    /// Each type here needs its own branch in ParseNumber, where the last one reads everything left
    /// over as a decimal.
    /// </summary>
    private static bool IsNumeric(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint)
        || t == typeof(float) || t == typeof(double) || t == typeof(decimal);

    private static Vector3 Vector3FromFloats(float[] f) => new(f[0], f[1], f[2]);

    /// <summary>
    /// A null path stays null all the way down, which is how objects made by an expander end up
    /// with their fallback line.
    /// </summary>
    private static string? At(string? path, string key) => path is null ? null : JsonLines.Join(path, key);

    private int Line(string? at, Entry e) => _lines.Of(at) ?? e.Line;

    private SceneFileException WrongType(Entry e, string field, string? at, string expected, JsonElement got) =>
        Fail(e.Label, field, $"expected {expected}, got {Describe(got)}", at, e.Line);

    /// <summary>
    /// The field serves twice, as the name shown and as the path below the object, so it must be
    /// spelled as the keys stand in the file.
    /// </summary>
    private SceneFileException Fail(Entry e, string field, string reason) => Fail(e.Label, field, reason, At(e.Path, field), e.Line);

    /// <summary>
    /// Returns the exception and leaves the throw to the caller, so it can stand after ?? and in
    /// switch arms.
    /// </summary>
    private SceneFileException Fail(string? label, string? field, string reason, string? at, int fallbackLine = 0) =>
        new(_file, _lines.Of(at) ?? fallbackLine, label, field, reason);

    /// <summary>
    /// Quoted texts are cut to 40 characters and numbers to 24, so that a huge value does not push
    /// the reason out of the message.
    /// </summary>
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{SceneFileException.Clean(v.GetString()!, 40)}\"",
        JsonValueKind.Number => $"the number {SceneFileException.Clean(v.GetRawText(), 24)}",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "a value",
    };

    /// <summary>
    /// One object on its way through the passes: the constructor takes what the JSON position
    /// tells, and the settable members are filled in later.
    /// </summary>
    private sealed class Entry(JsonElement json, string id, Entry? implicitParent, string? path, int line)
    {
        /// <summary>
        /// The clone does not depend on the document it came from, so the entry may outlive it.
        /// </summary>
        public JsonElement Json { get; } = json.Clone();
        public string Id { get; } = id;
        public string Name { get; set; } = id;

        /// <summary>How messages name the object: its id, or its name when it has none.</summary>
        public string Label { get; set; } = id;

        /// <summary>Where the object stands in the file ("objects[3].children[0]"), or null for one made by an expander.</summary>
        public string? Path { get; } = path;
        public int Line { get; } = line;
        public Entry? ImplicitParent { get; } = implicitParent;
        public Entry? Parent { get; set; }
        /// <summary>
        /// At most one of the two is set, as ResolveParent refuses an object with both. Null means
        /// a root of this file.
        /// </summary>
        public Entry? EffectiveParent => ImplicitParent ?? Parent;
        public SceneDefinition? Prefab { get; set; }
        /// <summary>
        /// Null until ParseBehaviours has run for this entry.
        /// </summary>
        public List<BehaviourDefinition>? Behaviours { get; set; }
        public List<PrefabOverride> Overrides { get; set; } = [];
    }
}
