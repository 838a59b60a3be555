/*
 * Turns decor entries from parsed JSON into scene objects, and stops at the first bad value with a
 * SceneExpansionException that carries the path of the field. Of walks a section and checks its
 * keys; the readers Pair, Length, Color and Colors check single values; Box and Object write the
 * resulting JSON. Nothing is kept between calls.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

/// <summary>Reading and writing the entries of the decor sections (<see cref="TiledFloors"/>, <see cref="FlowerBeds"/>).</summary>
internal static class DecorEntries
{
    /// <summary>The entries of a section, each an object with only the given keys.</summary>
    public static IEnumerable<JsonElement> Of(JsonElement section, string[] keys)
    {
        // As an iterator, this runs only once the caller enumerates, and a bad entry throws after
        // the ones before it have been handed out.
        if (section.ValueKind != JsonValueKind.Array) throw new SceneExpansionException("", "expected an array of entries");
        int i = 0;
        foreach (var entry in section.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object) throw new SceneExpansionException($"[{i}]", "expected an object");
            foreach (var p in entry.EnumerateObject())
            {
                if (Array.IndexOf(keys, p.Name) < 0) throw new SceneExpansionException($"[{i}].{p.Name}", $"unknown key; expected one of {string.Join(", ", keys)}");
            }
            i++;
            yield return entry;
        }
    }

    /// <summary>The object for an entry: its name, position and rotation as written (the loader checks them), and the parts.</summary>
    public static JsonObject Object(JsonElement entry, string defaultName, JsonArray behaviours)
    {
        var o = new JsonObject { ["name"] = defaultName };
        foreach (var key in new[] { "name", "position", "rotation" })
        {
            // Replaces the default name when the entry has its own. Parsing the raw text gives a
            // node that does not depend on the entry's document.
            if (entry.TryGetProperty(key, out var v)) o[key] = JsonNode.Parse(v.GetRawText());
        }
        // A JSON node can have only one parent, so each call needs an array of its own.
        o["behaviours"] = behaviours;
        return o;
    }

    public static JsonObject Box(string shape, Vector3 size, Vector3 center, string color, bool shadows)
    {
        var box = new JsonObject { ["type"] = "MeshRenderer" };
        // The shape is written only when it differs from "Box", and castShadows below only when it
        // is off.
        if (shape != "Box") box["shape"] = shape;
        box["size"] = Vector(size);
        box["center"] = Vector(center);
        box["color"] = color;
        if (!shadows) box["castShadows"] = false;
        box["isStatic"] = true;
        return box;
    }

    public static Vector2 Pair(JsonElement o, string key, string at) =>
        o.TryGetProperty(key, out var v) ? Pair(v, $"{at}.{key}") : throw new SceneExpansionException($"{at}.{key}", "expected [a, b]");

    public static Vector2 Pair(JsonElement v, string field)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw new SceneExpansionException(field, "expected [a, b]");
        var f = new float[2];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // The length check above keeps i below 2. The comparison is negated so that NaN would
            // fail too, and a number too large for a float is refused either way.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out f[i]) || !(MathF.Abs(f[i]) <= HouseFloorPlan.MaxLength))
            {
                throw new SceneExpansionException(field, $"expected [a, b], each from -{HouseFloorPlan.MaxLength} to {HouseFloorPlan.MaxLength}");
            }
            i++;
        }
        return new Vector2(f[0], f[1]);
    }

    public static float Length(JsonElement o, string key, string at)
    {
        if (!o.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !(f >= 0.05f && f <= HouseFloorPlan.MaxLength))
        {
            throw new SceneExpansionException($"{at}.{key}", $"expected a length from 0.05 to {HouseFloorPlan.MaxLength}");
        }
        return f;
    }

    public static string Color(JsonElement o, string key, string at)
    {
        // Parsing only tests the colour; the text is returned as it was written.
        if (o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String && Engine.Color.TryParseHex(v.GetString()!, out _)) return v.GetString()!;
        throw new SceneExpansionException($"{at}.{key}", "expected a colour \"#RRGGBB\"");
    }

    public static string[] Colors(JsonElement list, string field)
    {
        // An empty list is refused, so the result has at least one colour.
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0) throw new SceneExpansionException(field, "expected a list of colours");
        var result = new List<string>();
        foreach (var c in list.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.String || !Engine.Color.TryParseHex(c.GetString()!, out _)) throw new SceneExpansionException(field, "expected colours \"#RRGGBB\"");
            result.Add(c.GetString()!);
        }
        return [.. result];
    }

    private static JsonArray Vector(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    /// <summary>
    /// Adding zero turns a negative zero into plain zero: -0.00001 rounds to -0 and is written as
    /// 0.
    /// </summary>
    private static JsonNode Round(float f) => JsonValue.Create(MathF.Round(f, 4) + 0f)!;
}
