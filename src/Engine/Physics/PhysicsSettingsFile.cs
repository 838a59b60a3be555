using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads content/physics.json: the physics layers by name, in index order, and the pairs of layers that do
/// not touch. <code>{ "layers": ["Default", "Character", "ItemFallen"], "ignore": [["ItemFallen", "Character"]] }</code>
/// Without the file there is the one layer "Default", touching itself.
/// </summary>
public static class PhysicsSettingsFile
{
    public const string ResourcePath = "physics.json";

    /// <summary>The layers of the content folder, with their pairs applied to <paramref name="matrix"/>; throws <see cref="FormatException"/> naming the file for a bad one.</summary>
    public static LayerNames Load(ContentStore content, PhysicsLayerMatrix matrix)
    {
        matrix.Reset();
        if (!Directory.Exists(content.Root) || !content.Exists(ResourcePath)) return LayerNames.WithoutFile;
        return Apply(content.ReadText(ResourcePath), matrix, content.Resolve(ResourcePath));
    }

    /// <summary>The layers of the content folder alone, for reading scene files.</summary>
    public static LayerNames LoadNames(ContentStore content) => Load(content, new PhysicsLayerMatrix());

    public static LayerNames Apply(string json, PhysicsLayerMatrix matrix, string fileName)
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
                if (property.Name is not ("layers" or "ignore")) throw new FormatException($"{fileName}: unknown field '{property.Name}'");
            }
            // The names first, whatever order the fields come in: the pairs are written with them.
            var layers = LayerNames.WithoutFile;
            if (root.TryGetProperty("layers", out var list))
            {
                var names = new List<string>();
                foreach (var name in Array(list, fileName, "layers")) names.Add(Text(name, fileName, "layers"));
                try
                {
                    layers = new LayerNames(names);
                }
                catch (ArgumentException e)
                {
                    throw new FormatException($"{fileName}: 'layers': {e.Message.Split(" (Parameter", 2)[0]}", e);
                }
            }
            if (root.TryGetProperty("ignore", out var ignore))
            {
                foreach (var pair in Array(ignore, fileName, "ignore"))
                {
                    // Counted by hand: a collection of JSON elements would be compiled at start for this alone.
                    JsonElement first = default, second = default;
                    int count = 0;
                    foreach (var name in Array(pair, fileName, "ignore"))
                    {
                        if (count == 0) first = name;
                        else if (count == 1) second = name;
                        count++;
                    }
                    if (count != 2) throw new FormatException($"{fileName}: each 'ignore' entry is a pair of layer names");
                    matrix.SetCollides(Layer(first, layers, fileName), Layer(second, layers, fileName), false);
                }
            }
            return layers;
        }
    }

    private static JsonElement.ArrayEnumerator Array(JsonElement e, string file, string field) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new FormatException($"{file}: '{field}' must be an array");

    private static string Text(JsonElement e, string file, string field) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new FormatException($"{file}: '{field}' holds layer names");

    private static int Layer(JsonElement e, LayerNames layers, string file)
    {
        var name = Text(e, file, "ignore");
        int layer = layers.NameToLayer(name);
        return layer >= 0 ? layer : throw new FormatException($"{file}: unknown physics layer '{name}'");
    }
}
