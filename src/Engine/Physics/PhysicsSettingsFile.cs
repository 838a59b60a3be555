using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads content/physics.json: extra layer names and the pairs of layers that do not touch.
/// <code>{ "layers": ["Default", "Character"], "ignore": [["ItemFallen", "Character"]] }</code>
/// Without the file every layer touches every layer.
/// </summary>
public static class PhysicsSettingsFile
{
    public const string ResourcePath = "physics.json";

    /// <summary>Applies the file to <paramref name="matrix"/>; throws <see cref="FormatException"/> naming the file for a bad one.</summary>
    public static void Load(ContentStore content, PhysicsLayerMatrix matrix)
    {
        matrix.Reset();
        if (!content.Exists(ResourcePath)) return;
        Apply(content.ReadText(ResourcePath), matrix, content.Resolve(ResourcePath));
    }

    public static void Apply(string json, PhysicsLayerMatrix matrix, string fileName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException($"{fileName}: {e.Message}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"{fileName}: expected an object");
            foreach (var property in root.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "layers":
                        foreach (var name in Array(property.Value, fileName, "layers")) PhysicsLayers.Register(Text(name, fileName, "layers"));
                        break;
                    case "ignore":
                        foreach (var pair in Array(property.Value, fileName, "ignore"))
                        {
                            var names = Array(pair, fileName, "ignore").ToArray();
                            if (names.Length != 2) throw new FormatException($"{fileName}: each 'ignore' entry is a pair of layer names");
                            matrix.SetCollides(Layer(names[0], fileName), Layer(names[1], fileName), false);
                        }
                        break;
                    default:
                        throw new FormatException($"{fileName}: unknown field '{property.Name}'");
                }
            }
        }
    }

    private static JsonElement.ArrayEnumerator Array(JsonElement e, string file, string field) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new FormatException($"{file}: '{field}' must be an array");

    private static string Text(JsonElement e, string file, string field) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new FormatException($"{file}: '{field}' holds layer names");

    private static int Layer(JsonElement e, string file)
    {
        var name = Text(e, file, "ignore");
        int layer = PhysicsLayers.NameToLayer(name);
        return layer >= 0 ? layer : throw new FormatException($"{file}: unknown physics layer '{name}'");
    }
}
