using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads a scene or prefab file into a <see cref="SceneDefinition"/>, checking everything a build
/// needs (types, fields, value types, links, parents), so that a bad file fails before anything is made.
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
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "id", "name", "tag", "layer", "active", "parent", "position", "rotation", "scale", "prefab", "behaviours", "children", "overrides",
    };

    private static readonly HashSet<string> OverrideKeys = new(StringComparer.Ordinal)
    {
        "tag", "layer", "active", "position", "rotation", "scale", "behaviours",
    };

    private readonly string _file;
    private readonly Func<string, SceneDefinition> _loadPrefab;
    private readonly List<Entry> _entries = new();
    private readonly Dictionary<string, Entry> _byId = new(StringComparer.Ordinal);
    private readonly List<(Entry Owner, string Field, LinkValue Link, Type Target)> _links = new();
    private int _anonymous;

    private SceneParser(string file, Func<string, SceneDefinition> loadPrefab)
    {
        _file = file;
        _loadPrefab = loadPrefab;
    }

    /// <summary>Parses <paramref name="json"/>; <paramref name="file"/> names it in messages.</summary>
    public static SceneDefinition Parse(string file, string json, Func<string, SceneDefinition> loadPrefab)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new SceneFileException(file, null, null, $"syntax error at line {e.LineNumber + 1}: {FirstSentence(e.Message)}", e);
        }
        using (doc)
        {
            return new SceneParser(file, loadPrefab).ParseRoot(doc.RootElement);
        }
    }

    private SceneDefinition ParseRoot(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            throw Fail(null, null, "the file must be an object with an \"objects\" array");
        }
        foreach (var o in objects.EnumerateArray()) CollectEntry(o, null);
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name == "objects") continue;
            var expander = SceneExpanders.Find(p.Name) ?? throw Fail(null, p.Name, "unknown key at the top of the file");
            foreach (var o in Expand(expander, p)) CollectEntry(o, null);
        }
        foreach (var e in _entries) ResolveParent(e);
        foreach (var e in _entries) CheckNoCycle(e);
        foreach (var e in _entries) e.Behaviours = ParseBehaviours(e);
        foreach (var (owner, field, link, target) in _links) CheckLink(owner, field, link.Path, target);
        return new SceneDefinition(_file, Order());
    }

    private List<JsonElement> Expand(ISceneExpander expander, JsonProperty section)
    {
        try
        {
            var result = new List<JsonElement>();
            foreach (var node in expander.Expand(section.Value))
            {
                using var doc = JsonDocument.Parse(node.ToJsonString());
                result.Add(doc.RootElement.Clone());
            }
            return result;
        }
        catch (SceneExpansionException e)
        {
            throw Fail(null, $"{section.Name}.{e.Field}", e.Message);
        }
    }

    private void CollectEntry(JsonElement o, Entry? implicitParent)
    {
        if (o.ValueKind != JsonValueKind.Object) throw Fail(null, null, "every object entry must be a JSON object");
        string? id = OptionalString(o, "id", null);
        foreach (var p in o.EnumerateObject())
        {
            if (!ObjectKeys.Contains(p.Name)) throw Fail(id, p.Name, "unknown key on an object");
        }
        var entry = new Entry(o, id ?? $"#{++_anonymous}", implicitParent);
        entry.Name = OptionalString(o, "name", entry.Id) ?? entry.Id;
        if (id is not null)
        {
            if (id.Length == 0 || id.Contains('/')) throw Fail(id, "id", "an id must be non-empty and contain no '/'");
            if (!_byId.TryAdd(id, entry)) throw Fail(id, "id", "this id is used twice");
        }
        _entries.Add(entry);
        if (o.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Fail(entry.Id, "children", "expected an array of objects");
            foreach (var c in children.EnumerateArray()) CollectEntry(c, entry);
        }
    }

    private void ResolveParent(Entry e)
    {
        var parentId = OptionalString(e.Json, "parent", e.Id);
        if (parentId is null) return;
        if (e.ImplicitParent is not null) throw Fail(e.Id, "parent", "an object listed under \"children\" cannot name another parent");
        if (!_byId.TryGetValue(parentId, out var parent)) throw Fail(e.Id, "parent", $"no object has the id '{parentId}'");
        e.Parent = parent;
    }

    private void CheckNoCycle(Entry e)
    {
        var seen = new HashSet<Entry>();
        for (var p = e; p is not null; p = p.EffectiveParent)
        {
            if (!seen.Add(p)) throw Fail(e.Id, "parent", "the parents form a cycle");
        }
    }

    private List<BehaviourDefinition> ParseBehaviours(Entry e)
    {
        var o = e.Json;
        if (o.TryGetProperty("prefab", out var prefabPath))
        {
            if (prefabPath.ValueKind != JsonValueKind.String) throw Fail(e.Id, "prefab", "expected a resource path");
            try
            {
                e.Prefab = _loadPrefab(prefabPath.GetString()!);
            }
            catch (ContentPathException x)
            {
                throw Fail(e.Id, "prefab", x.Message);
            }
        }
        if (o.TryGetProperty("overrides", out var overrides)) e.Overrides = ParseOverrides(e, overrides);
        return ParseBehaviourList(e, o, "");
    }

    private List<BehaviourDefinition> ParseBehaviourList(Entry e, JsonElement o, string prefix)
    {
        var result = new List<BehaviourDefinition>();
        if (!o.TryGetProperty("behaviours", out var list)) return result;
        if (list.ValueKind != JsonValueKind.Array) throw Fail(e.Id, prefix + "behaviours", "expected an array");
        foreach (var b in list.EnumerateArray())
        {
            if (b.ValueKind != JsonValueKind.Object || !b.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                throw Fail(e.Id, prefix + "behaviours", "every behaviour needs a \"type\"");
            }
            var type = BehaviourTypes.Find(typeName.GetString()!)
                ?? throw Fail(e.Id, prefix + "type", $"unknown behaviour type '{typeName.GetString()}'");
            var fields = new List<FieldAssignment>();
            foreach (var p in b.EnumerateObject())
            {
                if (p.Name == "type") continue;
                var field = SceneFields.Find(type, p.Name)
                    ?? throw Fail(e.Id, prefix + p.Name, $"unknown field '{p.Name}' on '{type.Name}'");
                fields.Add(new FieldAssignment(field, ParseValue(e, prefix + p.Name, p.Value, field.FieldType)));
            }
            result.Add(new BehaviourDefinition { Type = type, Fields = fields });
        }
        return result;
    }

    private List<PrefabOverride> ParseOverrides(Entry e, JsonElement overrides)
    {
        if (e.Prefab is null) throw Fail(e.Id, "overrides", "only a prefab instance has overrides");
        if (overrides.ValueKind != JsonValueKind.Object) throw Fail(e.Id, "overrides", "expected an object of child paths");
        var result = new List<PrefabOverride>();
        foreach (var p in overrides.EnumerateObject())
        {
            var prefix = $"overrides.{p.Name}.";
            if (p.Value.ValueKind != JsonValueKind.Object) throw Fail(e.Id, $"overrides.{p.Name}", "expected an object");
            foreach (var key in p.Value.EnumerateObject())
            {
                if (!OverrideKeys.Contains(key.Name)) throw Fail(e.Id, prefix + key.Name, "unknown key in an override");
            }
            var node = PrefabLayers(e.Prefab, RootIndex(e.Prefab));
            foreach (var name in p.Name.Split('/'))
            {
                node = ChildLayers(node, name) ?? throw Fail(e.Id, $"overrides.{p.Name}", $"the prefab has no child '{name}' on this path");
            }
            var o = p.Value;
            result.Add(new PrefabOverride
            {
                Path = p.Name,
                Tag = OptionalString(o, "tag", e.Id),
                Layer = ParseLayer(o, e.Id, prefix),
                Active = OptionalBool(o, "active", e.Id),
                Position = OptionalVector(e, o, prefix, "position"),
                Euler = OptionalVector(e, o, prefix, "rotation"),
                Scale = ParseScale(e, o, prefix),
                Behaviours = ParseBehaviourList(e, o, prefix),
            });
        }
        return result;
    }

    private FieldValue ParseValue(Entry e, string field, JsonElement v, Type t)
    {
        if (IsLinkType(t))
        {
            if (v.ValueKind == JsonValueKind.Null) return new ConstantValue(null);
            if (v.ValueKind != JsonValueKind.String) throw WrongType(e, field, $"the id of an object with a {t.Name}", v);
            var link = new LinkValue(v.GetString()!, t);
            _links.Add((e, field, link, t));
            return link;
        }
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
        {
            if (v.ValueKind != JsonValueKind.Array) throw WrongType(e, field, "an array", v);
            var element = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
            var items = new List<FieldValue>();
            int i = 0;
            foreach (var item in v.EnumerateArray()) items.Add(ParseValue(e, $"{field}[{i++}]", item, element));
            return new ListValue(t, element, items);
        }
        return new ConstantValue(ParseConstant(e, field, v, t));
    }

    private object? ParseConstant(Entry e, string field, JsonElement v, Type t)
    {
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable is not null)
        {
            return v.ValueKind == JsonValueKind.Null ? null : ParseConstant(e, field, v, nullable);
        }
        if (t == typeof(string))
        {
            return v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.Null => null,
                _ => throw WrongType(e, field, "a text", v),
            };
        }
        if (t == typeof(bool))
        {
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw WrongType(e, field, "true or false", v),
            };
        }
        if (t.IsEnum)
        {
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), ignoreCase: false, out var named) && Enum.IsDefined(t, named!))
            {
                return named;
            }
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && Enum.IsDefined(t, Enum.ToObject(t, n))) return Enum.ToObject(t, n);
            throw WrongType(e, field, $"one of {string.Join(", ", Enum.GetNames(t))}", v);
        }
        if (IsNumeric(t))
        {
            if (v.ValueKind != JsonValueKind.Number) throw WrongType(e, field, "a number", v);
            return ParseNumber(e, field, v, t);
        }
        if (t == typeof(Vector2)) return new Vector2(Floats(e, field, v, 2, 2));
        if (t == typeof(Vector3)) return Vector3FromFloats(Floats(e, field, v, 3, 3));
        if (t == typeof(Vector4)) return new Vector4(Floats(e, field, v, 4, 4));
        if (t == typeof(Quaternion))
        {
            var f = Floats(e, field, v, 3, 4);
            return f.Length == 3 ? EulerMath.FromEuler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        }
        if (t == typeof(Color))
        {
            if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var c)) return c;
            if (v.ValueKind == JsonValueKind.Array)
            {
                var f = Floats(e, field, v, 3, 4);
                return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
            }
            throw WrongType(e, field, "a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1)", v);
        }
        if ((t.IsClass || t.IsValueType) && !t.IsAbstract && !t.IsPrimitive && t.GetConstructor(Type.EmptyTypes) is not null || t.IsValueType && !t.IsPrimitive)
        {
            if (v.ValueKind == JsonValueKind.Null && !t.IsValueType) return null;
            if (v.ValueKind != JsonValueKind.Object) throw WrongType(e, field, $"an object of {t.Name}", v);
            var instance = Activator.CreateInstance(t)!;
            foreach (var p in v.EnumerateObject())
            {
                var f = t.GetField(p.Name, BindingFlags.Instance | BindingFlags.Public)
                    ?? throw Fail(e.Id, $"{field}.{p.Name}", $"unknown field '{p.Name}' on '{t.Name}'");
                if (IsLinkType(f.FieldType)) throw Fail(e.Id, $"{field}.{p.Name}", "links inside nested values are not supported");
                f.SetValue(instance, ParseConstant(e, $"{field}.{p.Name}", p.Value, f.FieldType));
            }
            return instance;
        }
        throw Fail(e.Id, field, $"fields of type {t.Name} cannot be set from a file");
    }

    private object ParseNumber(Entry e, string field, JsonElement v, Type t)
    {
        bool ok;
        object? value = null;
        if (t == typeof(int)) { ok = v.TryGetInt32(out int x); value = x; }
        else if (t == typeof(long)) { ok = v.TryGetInt64(out long x); value = x; }
        else if (t == typeof(short)) { ok = v.TryGetInt16(out short x); value = x; }
        else if (t == typeof(byte)) { ok = v.TryGetByte(out byte x); value = x; }
        else if (t == typeof(uint)) { ok = v.TryGetUInt32(out uint x); value = x; }
        else if (t == typeof(float)) { ok = v.TryGetSingle(out float x) && float.IsFinite(x); value = x; }
        else if (t == typeof(double)) { ok = v.TryGetDouble(out double x) && double.IsFinite(x); value = x; }
        else { ok = v.TryGetDecimal(out decimal x); value = x; }
        if (!ok) throw WrongType(e, field, $"a number that fits {t.Name}", v);
        return value!;
    }

    private float[] Floats(Entry e, string field, JsonElement v, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Array) throw WrongType(e, field, min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers", v);
        int n = v.GetArrayLength();
        if (n < min || n > max) throw Fail(e.Id, field, min == max ? $"expected {min} numbers, got {n}" : $"expected {min} to {max} numbers, got {n}");
        var result = new float[n];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out result[i]) || !float.IsFinite(result[i]))
            {
                throw WrongType(e, field, "numbers", item);
            }
            i++;
        }
        return result;
    }

    private void CheckLink(Entry owner, string field, string path, Type target)
    {
        var parts = path.Split('/');
        if (!_byId.TryGetValue(parts[0], out var entry)) throw Fail(owner.Id, field, $"link '{path}' names no object in this file");
        // Walk the child names through the file's own objects and, where an object is a prefab instance,
        // through the prefab (and the prefabs it instances in turn).
        var node = FileLayers(entry);
        for (int i = 1; i < parts.Length; i++)
        {
            node = ChildLayers(node, parts[i]) ?? throw Fail(owner.Id, field, $"link '{path}' names no child '{parts[i]}'");
        }
        if (target == typeof(SceneObject) || target == typeof(Transform)) return;
        if (!node.Any(l => LayerBehaviours(l).Any(b => target.IsAssignableFrom(b.Type))))
        {
            throw Fail(owner.Id, field, $"link '{path}' names an object without a {target.Name}");
        }
    }

    /// <summary>One object seen through the files that make it: the entry of this file, or an object of a prefab.</summary>
    private readonly record struct Layer(Entry? Entry, SceneDefinition? Prefab, int Index);

    private static List<Layer> FileLayers(Entry e)
    {
        var layers = new List<Layer> { new(e, null, -1) };
        if (e.Prefab is not null) layers.AddRange(PrefabLayers(e.Prefab, RootIndex(e.Prefab)));
        return layers;
    }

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

    private List<Layer>? ChildLayers(List<Layer> node, string name)
    {
        foreach (var layer in node)
        {
            if (layer.Entry is null) continue;
            var child = _entries.FirstOrDefault(x => x.EffectiveParent == layer.Entry && x.Name == name);
            if (child is not null) return FileLayers(child);
        }
        foreach (var layer in node)
        {
            if (layer.Prefab is not { } def) continue;
            for (int k = 0; k < def.Objects.Count; k++)
            {
                if (def.Objects[k].ParentIndex == layer.Index && def.Objects[k].Name == name) return PrefabLayers(def, k);
            }
        }
        return null;
    }

    private static IReadOnlyList<BehaviourDefinition> LayerBehaviours(Layer l) =>
        l.Entry is not null ? l.Entry.Behaviours ?? [] : l.Prefab!.Objects[l.Index].Behaviours;

    internal static int RootIndex(SceneDefinition prefab)
    {
        for (int i = 0; i < prefab.Objects.Count; i++)
        {
            if (prefab.Objects[i].ParentIndex < 0) return i;
        }
        return 0;
    }

    private List<ObjectDefinition> Order()
    {
        var ordered = new List<Entry>();
        var placed = new HashSet<Entry>();
        void Place(Entry e)
        {
            if (placed.Contains(e)) return;
            if (e.EffectiveParent is not null) Place(e.EffectiveParent);
            placed.Add(e);
            ordered.Add(e);
        }
        foreach (var e in _entries) Place(e);
        var index = new Dictionary<Entry, int>();
        for (int i = 0; i < ordered.Count; i++) index[ordered[i]] = i;
        var result = new List<ObjectDefinition>(ordered.Count);
        foreach (var e in ordered)
        {
            var o = e.Json;
            result.Add(new ObjectDefinition
            {
                Id = e.Id,
                Name = e.Name,
                Tag = OptionalString(o, "tag", e.Id),
                Layer = ParseLayer(o, e.Id, ""),
                Active = OptionalBool(o, "active", e.Id) ?? true,
                ParentIndex = e.EffectiveParent is null ? -1 : index[e.EffectiveParent],
                Position = OptionalVector(e, o, "", "position"),
                Euler = OptionalVector(e, o, "", "rotation"),
                Scale = ParseScale(e, o, ""),
                Prefab = e.Prefab,
                Behaviours = e.Behaviours ?? [],
                Overrides = e.Overrides,
            });
        }
        return result;
    }

    private int? ParseLayer(JsonElement o, string id, string prefix)
    {
        if (!o.TryGetProperty("layer", out var v)) return null;
        if (v.ValueKind == JsonValueKind.String)
        {
            int layer = PhysicsLayers.NameToLayer(v.GetString()!);
            if (layer < 0) throw Fail(id, prefix + "layer", $"unknown physics layer '{v.GetString()}'");
            return layer;
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n is >= 0 and < 32) return n;
        throw Fail(id, prefix + "layer", $"expected a layer name, got {Describe(v)}");
    }

    private Vector3? ParseScale(Entry e, JsonElement o, string prefix) =>
        o.TryGetProperty("scale", out var s) && s.ValueKind == JsonValueKind.Number
            ? new Vector3(s.GetSingle())
            : OptionalVector(e, o, prefix, "scale");

    private Vector3? OptionalVector(Entry e, JsonElement o, string prefix, string key) =>
        o.TryGetProperty(key, out var v) ? Vector3FromFloats(Floats(e, prefix + key, v, 3, 3)) : null;

    private string? OptionalString(JsonElement o, string key, string? id)
    {
        if (!o.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw Fail(id, key, $"expected a text, got {Describe(v)}");
        return v.GetString();
    }

    private bool? OptionalBool(JsonElement o, string key, string id)
    {
        if (!o.TryGetProperty(key, out var v)) return null;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(id, key, $"expected true or false, got {Describe(v)}"),
        };
    }

    private static bool IsLinkType(Type t) => t == typeof(SceneObject) || t == typeof(Transform) || typeof(Behaviour).IsAssignableFrom(t);

    private static bool IsNumeric(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint)
        || t == typeof(float) || t == typeof(double) || t == typeof(decimal);

    private static Vector3 Vector3FromFloats(float[] f) => new(f[0], f[1], f[2]);

    private SceneFileException WrongType(Entry e, string field, string expected, JsonElement got) =>
        Fail(e.Id, field, $"expected {expected}, got {Describe(got)}");

    private SceneFileException Fail(string? id, string? field, string reason) => new(_file, id, field, reason);

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Truncate(v.GetString()!)}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => v.GetRawText(),
    };

    private static string Truncate(string s) => s.Length > 40 ? s[..40] + "…" : s;

    private static string FirstSentence(string message)
    {
        int i = message.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    private sealed class Entry(JsonElement json, string id, Entry? implicitParent)
    {
        public JsonElement Json { get; } = json.Clone();
        public string Id { get; } = id;
        public string Name { get; set; } = id;
        public Entry? ImplicitParent { get; } = implicitParent;
        public Entry? Parent { get; set; }
        public Entry? EffectiveParent => ImplicitParent ?? Parent;
        public SceneDefinition? Prefab { get; set; }
        public List<BehaviourDefinition>? Behaviours { get; set; }
        public List<PrefabOverride> Overrides { get; set; } = [];
    }
}
