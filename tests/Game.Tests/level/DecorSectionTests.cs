/*
 * Feeds small JSON sections to the TiledFloors and FlowerBeds expanders and checks the scene
 * objects they produce: placement, size, colour and order of the parts. Malformed sections must
 * raise a SceneExpansionException that names the offending field. Expand, Parts and Vec turn the
 * JSON going in and coming out into values the tests can compare.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Game.Tests.level;

public class DecorSectionTests
{
    private static List<JsonObject> Expand(ISceneExpander expander, string json)
    {
        using var doc = JsonDocument.Parse(json);
        // ToList runs the expansion to its end while the document is still open; a lazy sequence
        // read later would touch a disposed JsonDocument. It also makes a bad entry throw inside
        // this call, where Assert.Throws can see it.
        return expander.Expand(doc.RootElement).ToList();
    }

    private static List<JsonObject> Parts(JsonObject o) => o["behaviours"]!.AsArray().Select(b => b!.AsObject()).ToList();

    private static Vector3 Vec(JsonNode? node) => new((float)node![0]!, (float)node[1]!, (float)node[2]!);

    [Fact]
    public void Tiles_lie_on_every_other_cell_of_a_grid_that_fills_the_area()
    {
        var floor = Assert.Single(Expand(new TiledFloors(), """
            [ { "name": "Tiles Kitchen", "position": [4, 0, 2], "rotation": [0, 90, 0], "area": [3, 2.1], "tile": 1, "color": "#DCCFB6" } ]
            """));
        Assert.Equal("Tiles Kitchen", (string?)floor["name"]);
        Assert.Equal(new Vector3(4, 0, 2), Vec(floor["position"]));
        Assert.Equal(new Vector3(0, 90, 0), Vec(floor["rotation"]));
        // 3 by 2 cells of 1 by 1.05; the checker keeps (0,0), (1,1) and (2,0).
        var tiles = Parts(floor);
        // Centres are relative to the middle of the area: the first column is at -1.5 + 0.5 = -1
        // and the first row at -1.05 + 0.525 = -0.525. The height 0.002 is half the tile's
        // thickness of 0.004, so its underside lies at 0.
        Assert.Equal(
            [new Vector3(-1f, 0.002f, -0.525f), new Vector3(0f, 0.002f, 0.525f), new Vector3(1f, 0.002f, -0.525f)],
            tiles.Select(t => Vec(t["center"])));
        Assert.All(tiles, t => Assert.Equal(new Vector3(1f, 0.004f, 1.05f), Vec(t["size"])));
        Assert.All(tiles, t => Assert.Equal(("#DCCFB6", false, true), ((string?)t["color"], (bool)t["castShadows"]!, (bool)t["isStatic"]!)));
    }

    [Fact]
    public void Each_bush_of_a_bed_has_two_flowers_whose_colours_come_in_turn()
    {
        var bed = Assert.Single(Expand(new FlowerBeds(), """
            [ { "position": [0, 0, -6.9], "bushes": [[-2, 0], [-1, 0], [0, 0.5]], "flowers": ["#FFFFFF", "#F4D35E"] } ]
            """));
        // The entry has no name, so the expander's default is used.
        Assert.Equal("Flower Bed", (string?)bed["name"]);
        var parts = Parts(bed);
        // Three bushes with two flowers each give 3 x 3 parts, every bush directly followed by its
        // flowers. The third bush is therefore part 6 and its first flower part 7.
        Assert.Equal(9, parts.Count);
        Assert.Equal(new Vector3(0, 0.2f, 0.5f), Vec(parts[6]["center"]));
        Assert.Equal(new Vector3(0.1f, 0.42f, 0.45f), Vec(parts[7]["center"]));
        // The colour moves on per bush, not per flower: bush 0 takes the first colour, bush 1 the
        // second, and bush 2 starts over with the first.
        Assert.Equal(
            ["#4E9A4F", "#FFFFFF", "#FFFFFF", "#4E9A4F", "#F4D35E", "#F4D35E", "#4E9A4F", "#FFFFFF", "#FFFFFF"],
            parts.Select(p => (string?)p["color"]));
    }

    public static TheoryData<string, string, string> BadSections => new()
    {
        { "tiledFloors", """{ "area": [3, 2] }""", "" },
        { "flowerBeds", """[ 5 ]""", "[0]" },
        { "tiledFloors", """[ { "area": [3, 2], "tile": 1, "color": "#FFFFFF", "colour": "red" } ]""", "[0].colour" },
        { "tiledFloors", """[ { "area": [3], "tile": 1, "color": "#FFFFFF" } ]""", "[0].area" },
        { "tiledFloors", """[ { "area": [3, 2], "tile": 0, "color": "#FFFFFF" } ]""", "[0].tile" },
        { "tiledFloors", """[ { "area": [3, 2], "tile": 1, "color": "beige" } ]""", "[0].color" },
        { "flowerBeds", """[ { "bushes": [[1, 2], [3]] } ]""", "[0].bushes[1]" },
        { "flowerBeds", """[ { "bushes": [[1, 2]], "flowers": [] } ]""", "[0].flowers" },
        { "flowerBeds", """[ { "position": [0, 0, 0] } ]""", "[0].bushes" },
    };

    /// <summary>
    /// The field is a path from the section down: the entry's index, the field's name and, inside a
    /// list, the index there. "[0].bushes[1]" is the second bush of the first entry, which has one
    /// coordinate instead of two. A misspelt extra field such as "colour" is refused as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSections))]
    public void A_bad_entry_is_refused_naming_its_field(string key, string json, string field)
    {
        ISceneExpander expander = key == "tiledFloors" ? new TiledFloors() : new FlowerBeds();
        var e = Assert.Throws<SceneExpansionException>(() => Expand(expander, json));
        Assert.Equal(field, e.Field);
    }
}
