using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

/// <summary>
/// The "tiledFloors" section of a level: checkered tiles laid over a room's floor, each entry one object
/// of flat tiles on every other cell of a grid that fills <c>area</c> with cells as near <c>tile</c> as fit.
/// </summary>
/// <remarks>
/// Entry keys: "name" ("Tiles"), "position", "rotation" (as on any object; the grid is centred on the
/// position), "area" [width, depth], "tile" (the wanted cell size), "color".
/// </remarks>
public sealed class TiledFloors : ISceneExpander
{
    private const float Thickness = 0.004f;
    private static readonly string[] Keys = ["name", "position", "rotation", "area", "tile", "color"];

    public string Key => "tiledFloors";

    public IEnumerable<JsonObject> Expand(JsonElement section)
    {
        int index = 0;
        foreach (var entry in DecorEntries.Of(section, Keys))
        {
            var at = $"[{index++}]";
            var area = DecorEntries.Pair(entry, "area", at);
            float tile = DecorEntries.Length(entry, "tile", at);
            var color = DecorEntries.Color(entry, "color", at);
            int across = Math.Max(1, (int)MathF.Round(area.X / tile));
            int deep = Math.Max(1, (int)MathF.Round(area.Y / tile));
            float w = area.X / across, d = area.Y / deep;
            var tiles = new JsonArray();
            for (int i = 0; i < across; i++)
            {
                for (int j = 0; j < deep; j++)
                {
                    if ((i + j) % 2 != 0) continue;
                    tiles.Add(DecorEntries.Box("Box", new(w, Thickness, d), new(-area.X / 2f + (i + 0.5f) * w, Thickness / 2f, -area.Y / 2f + (j + 0.5f) * d), color, shadows: false));
                }
            }
            yield return DecorEntries.Object(entry, "Tiles", tiles);
        }
    }
}
