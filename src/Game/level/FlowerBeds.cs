using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

/// <summary>
/// The "flowerBeds" section of a level: rows of round bushes, each with two flowers, their colours taken in
/// turn from <c>flowers</c>.
/// </summary>
/// <remarks>
/// Entry keys: "name" ("Flower Bed"), "position", "rotation" (as on any object), "bushes" [[x, z], ...] on
/// the ground around the position, "flowers" (colours, by default orange, yellow, red and white).
/// </remarks>
public sealed class FlowerBeds : ISceneExpander
{
    private static readonly string[] Keys = ["name", "position", "rotation", "bushes", "flowers"];
    private static readonly string[] DefaultFlowers = ["#F29E6D", "#F4D35E", "#E8705F", "#FFFFFF"];
    private const string Leaves = "#4E9A4F";

    public string Key => "flowerBeds";

    public IEnumerable<JsonObject> Expand(JsonElement section)
    {
        int index = 0;
        foreach (var entry in DecorEntries.Of(section, Keys))
        {
            var at = $"[{index++}]";
            var flowers = entry.TryGetProperty("flowers", out var list) ? DecorEntries.Colors(list, $"{at}.flowers") : DefaultFlowers;
            if (!entry.TryGetProperty("bushes", out var bushes) || bushes.ValueKind != JsonValueKind.Array)
            {
                throw new SceneExpansionException($"{at}.bushes", "expected [[x, z], ...]");
            }
            var parts = new JsonArray();
            int n = 0;
            foreach (var bush in bushes.EnumerateArray())
            {
                var p = DecorEntries.Pair(bush, $"{at}.bushes[{n}]");
                var flower = flowers[n++ % flowers.Length];
                parts.Add(DecorEntries.Box("Sphere", new(0.45f, 0.4f, 0.45f), new(p.X, 0.2f, p.Y), Leaves, shadows: true));
                parts.Add(DecorEntries.Box("Sphere", new(0.16f), new(p.X + 0.1f, 0.42f, p.Y - 0.05f), flower, shadows: true));
                parts.Add(DecorEntries.Box("Sphere", new(0.14f), new(p.X - 0.12f, 0.38f, p.Y + 0.1f), flower, shadows: true));
            }
            yield return DecorEntries.Object(entry, "Flower Bed", parts);
        }
    }
}
