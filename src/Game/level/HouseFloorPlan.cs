/*
 * Turns the "house" section of a level into one JSON object that the scene loader can read like
 * hand-written content. Expand checks the keys, reads the sizes and legends, and parses the plan
 * into a grid; the grid then hands back floor rectangles, wall runs and doorway runs, which become
 * child objects placed relative to the plan's south-west corner. Box and Bounds build the JSON for
 * solid parts, while the small readers at the end take one value each and throw a
 * SceneExpansionException carrying the path of the faulty key. Rooms, walls and doors must be read
 * in that order, because each legend is checked against the ones before it. Nothing is kept
 * between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

/// <summary>
/// The "house" section of a level: a floor plan of characters, one per cell, north row first, expanded into
/// a "House" object with static floor and wall boxes. '#' is a wall, ' ' outside, '.' a doorway; the legend
/// adds rooms (floor colour), wall styles (hedges, low walls) and doors (an object in each doorway). Runs of
/// wall cells become one long box each, and each room's floor a few boxes whose tops lie at y = 0. Walls at
/// the front can be drawn low so the camera sees into the rooms; their colliders keep the full height.
/// </summary>
/// <remarks>
/// Keys: "id" ("house"), "name" ("House"), "origin" ([0,0,0], the south-west corner of the plan), "cellSize"
/// (1), "wallHeight" (2.2), "wallThickness" (0.2), "wallColor", "wallTopColor", "lowWallHeight" (0.6),
/// "lowWalls" ("front", "allButBack" or "none"), "floorThickness" (0.1), "rooms" { "L": { "name", "floor",
/// "outdoor" } }, "walls" { "h": { "name", "color", "height", "topColor" } }, "doors" { "D": { "name", "id",
/// "prefab" } }, "plan" [ rows ].
/// </remarks>
public sealed class HouseFloorPlan : ISceneExpander
{
    /// <summary>
    /// These three characters keep their meaning in every plan. A legend may restyle '#' under
    /// "walls", but no room or door may take it, and '.' and ' ' cannot be redefined at all.
    /// </summary>
    public const char WallSymbol = '#';
    public const char DoorwaySymbol = '.';
    public const char OutsideSymbol = ' ';

    /// <summary>How high every wall's collider reaches: above the tallest heap of cash (twelve layers of piles) and a thief on it.</summary>
    public const float SealHeight = 4.5f;

    /// <summary>
    /// A new setting must be added here as well as read below, or Expand rejects levels that use
    /// it. The match is case-sensitive.
    /// </summary>
    private static readonly HashSet<string> Keys = new(StringComparer.Ordinal)
    {
        "id", "name", "origin", "cellSize", "wallHeight", "wallThickness", "wallColor", "wallTopColor", "lowWallHeight",
        "lowWalls", "floorThickness", "rooms", "walls", "doors", "plan",
    };

    public string Key => "house";

    /// <summary>
    /// An iterator, so no check runs and no exception is thrown until the caller starts to
    /// enumerate the result.
    /// </summary>
    public IEnumerable<JsonObject> Expand(JsonElement section)
    {
        if (section.ValueKind != JsonValueKind.Object) throw new SceneExpansionException("", "expected an object with a \"plan\"");
        // Unknown keys stop the load, so a misspelt setting is reported instead of silently
        // falling back to its default.
        foreach (var p in section.EnumerateObject())
        {
            if (!Keys.Contains(p.Name)) throw new SceneExpansionException(p.Name, "unknown key in the house section");
        }
        float cell = Number(section, "cellSize", 1f, min: 0.01f);
        float thickness = Number(section, "wallThickness", 0.2f, min: 0.01f);
        // Keeps (cell - thickness) / 2 from going negative below, so a wall centred in its cell
        // never sticks out of it.
        if (thickness > cell) throw new SceneExpansionException("wallThickness", "a wall cannot be thicker than a cell");
        float floorThickness = Number(section, "floorThickness", 0.1f, min: 0.01f);
        float lowHeight = Number(section, "lowWallHeight", 0.6f, min: 0.01f);
        // Built before the wall legend is read, because it is both the style of '#' and the source
        // of whatever a legend entry leaves out.
        var defaultWall = new HouseWallStyle(
            "Wall",
            ColorOf(section, "wallColor", "#F2EDE4"),
            Number(section, "wallHeight", 2.2f, min: 0.01f),
            OptionalColor(section, "wallTopColor"));
        var mode = LowWalls(section);
        var rooms = Rooms(section);
        var walls = Walls(section, defaultWall, rooms);
        var doors = Doors(section, rooms, walls);
        // Sorts each plan character into a kind, with null for one that no legend knows. A door
        // symbol counts as a doorway, so it opens the wall just as '.' does and is looked up again
        // when the doors are placed.
        var grid = FloorPlanGrid.Parse(Plan(section), c =>
            c == OutsideSymbol ? FloorPlanCellKind.Outside
            : c == DoorwaySymbol || doors.ContainsKey(c) ? FloorPlanCellKind.Doorway
            : walls.ContainsKey(c) ? FloorPlanCellKind.Wall
            : rooms.ContainsKey(c) ? FloorPlanCellKind.Room
            : null);

        var floors = new JsonArray();
        int n = 0;
        // Rectangles are measured in half cells, hence the factor of cell / 2. With a cell of 1, X
        // = 2 and Width = 4 give a box 2 wide centred at x = 2. The centre lies half the floor's
        // thickness below zero, which puts the top at y = 0.
        foreach (var (room, rect) in grid.FloorRectangles())
        {
            float half = cell / 2f;
            var size = new Vector3(rect.Width * half, floorThickness, rect.Depth * half);
            var at = new Vector3((rect.X + rect.Width / 2f) * half, -floorThickness / 2f, (rect.Z + rect.Depth / 2f) * half);
            floors.Add(Box($"Floor {rooms[room].Name} {++n}", "Floor", at, size, Vector3.Zero, size, rooms[room].Floor, null));
        }

        // Outdoor rooms count like the empty outside here, so a house wall facing a yard is
        // treated as an outer wall.
        bool Outdoor(FloorPlanCell c) => c.Kind == FloorPlanCellKind.Outside || (c.Kind == FloorPlanCellKind.Room && rooms[c.Symbol].Outdoor);
        // z grows northward, so z - 1 is the neighbour to the south. "front" lowers a wall cell
        // with open air to its south; "allButBack" lowers every wall cell except one with open air
        // to its north.
        bool IsLow(int x, int z) => mode switch
        {
            LowWallMode.Front => Outdoor(grid.At(x, z - 1)),
            LowWallMode.AllButBack => !Outdoor(grid.At(x, z + 1)),
            _ => false,
        };

        var wallObjects = new JsonArray();
        // Numbering restarts for walls but is shared by all wall styles, so a hedge after "Wall 1"
        // is numbered 2.
        n = 0;
        foreach (var run in grid.WallRuns(IsLow))
        {
            var style = walls[run.Style];
            // An end at a doorway runs to the cell's edge, closing the gap to the opening; any
            // other end stops half a thickness past the cell's middle, enough to fill a corner
            // with a crossing wall. With cell 1, thickness 0.2, First 3 and Last 5, the wall spans
            // 3.4 to 5.6, or 3 to 6 with doorways at both ends.
            float start = run.First * cell + (run.FirstMeetsDoor ? 0f : (cell - thickness) / 2f);
            float end = run.Last * cell + (run.LastMeetsDoor ? cell : (cell + thickness) / 2f);
            float middle = run.Line * cell + cell / 2f;
            float length = end - start;
            // The minimum means lowering never raises a wall: a 0.4 hedge stays 0.4 when the low
            // height is 0.6.
            float drawn = run.Low ? MathF.Min(lowHeight, style.Height) : style.Height;
            var at = run.AlongX ? new Vector3(start + length / 2f, 0f, middle) : new Vector3(middle, 0f, start + length / 2f);
            var footprint = run.AlongX ? new Vector2(length, thickness) : new Vector2(thickness, length);
            // However low it is drawn, every wall (a hedge too) stops walkers up to the seal height: nothing a
            // thief can climb, such as a heap of cash piles beside it, lifts him over it.
            var solid = new Vector3(footprint.X, MathF.Max(style.Height, SealHeight), footprint.Y);
            // Only the drawn box shrinks with a low wall; the collider above keeps its own height.
            var visible = new Vector3(footprint.X, drawn, footprint.Y);
            wallObjects.Add(Box($"{style.Name} {++n}", "Wall", at, solid, new Vector3(0f, drawn / 2f, 0f), visible, style.Color, style.TopColor));
        }

        var doorObjects = new JsonArray();
        var doorCount = new Dictionary<char, int>();
        foreach (var run in grid.DoorwayRuns())
        {
            // A plain '.' has no legend entry, so its opening stays empty.
            if (!doors.TryGetValue(run.Symbol, out var door)) continue;
            // Counts the runs of each symbol separately, so ids stay distinct within a style: an
            // id of "gate" gives "gate", "gate2", "gate3". The first keeps the plain id, which
            // other parts of a level can refer to.
            int k = doorCount[run.Symbol] = doorCount.GetValueOrDefault(run.Symbol) + 1;
            // The middle of the whole run, since a doorway several cells wide gets one object.
            // First 4 and Last 5 with a cell of 1 give 5, the line between the two cells.
            float along = (run.First + run.Last + 1) * cell / 2f;
            float middle = run.Line * cell + cell / 2f;
            var entry = new JsonObject();
            if (door.Id is not null) entry["id"] = k == 1 ? door.Id : $"{door.Id}{k}";
            entry["name"] = k == 1 ? door.Name : $"{door.Name} {k}";
            if (door.Prefab is not null) entry["prefab"] = door.Prefab;
            entry["position"] = Vector(run.AlongX ? new Vector3(along, 0f, middle) : new Vector3(middle, 0f, along));
            // An unrotated door spans the x axis; a doorway in a wall running along z turns it a
            // quarter turn.
            entry["rotation"] = Vector(new Vector3(0f, run.AlongX ? 0f : 90f, 0f));
            doorObjects.Add(entry);
        }

        var children = new JsonArray
        {
            new JsonObject { ["name"] = "Floors", ["children"] = floors },
            new JsonObject { ["name"] = "Walls", ["children"] = wallObjects },
        };
        if (doorObjects.Count > 0) children.Add(new JsonObject { ["name"] = "Doors", ["children"] = doorObjects });
        children.Add(Bounds(grid.Columns * cell, grid.Rows * cell, SealHeight));
        // Only this object carries the origin. Moving the house therefore moves floors, walls,
        // doors and bounds together.
        yield return new JsonObject
        {
            ["id"] = Text(section, "id", "house"),
            ["name"] = Text(section, "name", "House"),
            ["position"] = Vector(Vector3Of(section, "origin", Vector3.Zero)),
            ["children"] = children,
        };
    }

    /// <summary>
    /// The house's edge: unseen walls just outside the plan's rectangle, and the bounds that bring back
    /// whatever thief gets past them anyway, so nothing walks out of a house into the void.
    /// </summary>
    private static JsonObject Bounds(float width, float depth, float height)
    {
        // The edge walls lie wholly outside the rectangle, so their thickness takes no room from
        // the plan.
        const float thick = 0.5f;
        var behaviours = new JsonArray
        {
            new JsonObject
            {
                ["type"] = "HouseBounds",
                ["min"] = Vector(Vector3.Zero),
                ["max"] = Vector(new Vector3(width, 0f, depth)),
            },
        };
        void Side(Vector3 centre, Vector3 size) => behaviours.Add(new JsonObject { ["type"] = "BoxCollider", ["size"] = Vector(size), ["center"] = Vector(centre) });
        // The south and north walls are longer by one thickness at each end, which closes the
        // corners the other two leave open. For a width of 10 they are 11 long, and the south one
        // is centred at z = -0.25 with its inner face at z = 0.
        Side(new Vector3(width / 2f, height / 2f, -thick / 2f), new Vector3(width + 2f * thick, height, thick));
        Side(new Vector3(width / 2f, height / 2f, depth + thick / 2f), new Vector3(width + 2f * thick, height, thick));
        Side(new Vector3(-thick / 2f, height / 2f, depth / 2f), new Vector3(thick, height, depth));
        Side(new Vector3(width + thick / 2f, height / 2f, depth / 2f), new Vector3(thick, height, depth));
        return new JsonObject { ["name"] = "Bounds", ["layer"] = "Wall", ["behaviours"] = behaviours };
    }

    /// <summary>One static box: a solid collider of <paramref name="solid"/> from the floor up, drawn as <paramref name="visible"/>.</summary>
    private static JsonObject Box(string name, string layer, Vector3 at, Vector3 solid, Vector3 drawnCenter, Vector3 visible, Color color, Color? top)
    {
        // The layer name also picks the geometry: "Floor" centres the collider on the object and
        // casts no shadow, any other layer stands the collider on the object's position.
        bool isFloor = layer == "Floor";
        // Raising the centre by half the height rests the collider on the ground: a height of 4.5
        // gives a centre at 2.25 and a span from 0 to 4.5.
        var colliderCenter = isFloor ? Vector3.Zero : new Vector3(0f, solid.Y / 2f, 0f);
        var behaviours = new JsonArray
        {
            new JsonObject
            {
                ["type"] = "MeshRenderer",
                ["size"] = Vector(visible),
                ["center"] = Vector(drawnCenter),
                ["color"] = color.ToHex(),
                ["isStatic"] = true,
                ["castShadows"] = !isFloor,
            },
        };
        if (top is { } cap)
        {
            // The cap sits on top of the drawn box, not of the collider, so it follows a lowered
            // wall. For a drawn height of 0.6 its centre is 0.3 + 0.3 + 0.02 = 0.62.
            const float capHeight = 0.04f;
            behaviours.Add(new JsonObject
            {
                ["type"] = "MeshRenderer",
                ["size"] = Vector(new Vector3(visible.X, capHeight, visible.Z)),
                ["center"] = Vector(new Vector3(0f, drawnCenter.Y + visible.Y / 2f + capHeight / 2f, 0f)),
                ["color"] = cap.ToHex(),
                ["isStatic"] = true,
                ["castShadows"] = false,
            });
        }
        behaviours.Add(new JsonObject { ["type"] = "BoxCollider", ["size"] = Vector(solid), ["center"] = Vector(colliderCenter) });
        return new JsonObject { ["name"] = name, ["layer"] = layer, ["position"] = Vector(at), ["behaviours"] = behaviours };
    }

    /// <summary>
    /// Reads the room legend. Name and floor colour are both required, since neither is given a
    /// fallback.
    /// </summary>
    private static Dictionary<char, HouseRoomStyle> Rooms(JsonElement section)
    {
        var result = new Dictionary<char, HouseRoomStyle>();
        foreach (var (symbol, entry, field) in Legend(section, "rooms", ["name", "floor", "outdoor"]))
        {
            if (symbol is WallSymbol or DoorwaySymbol or OutsideSymbol) throw new SceneExpansionException(field, $"'{symbol}' is kept for walls, doorways and the outside");
            var name = Text(entry, "name", null, field) ?? throw new SceneExpansionException($"{field}.name", "a room needs a name");
            // A JSON true marks a yard; a missing key leaves the room indoors.
            bool outdoor = entry.TryGetProperty("outdoor", out var o) && o.ValueKind == JsonValueKind.True;
            result[symbol] = new HouseRoomStyle(name, ColorOf(entry, "floor", null, field), outdoor);
        }
        return result;
    }

    /// <summary>
    /// Starts from the default '#' style, so the result holds at least that one. An entry for '#'
    /// is allowed and replaces it.
    /// </summary>
    private static Dictionary<char, HouseWallStyle> Walls(JsonElement section, HouseWallStyle defaultWall, Dictionary<char, HouseRoomStyle> rooms)
    {
        var result = new Dictionary<char, HouseWallStyle> { [WallSymbol] = defaultWall };
        foreach (var (symbol, entry, field) in Legend(section, "walls", ["name", "color", "height", "topColor"]))
        {
            if (symbol is DoorwaySymbol or OutsideSymbol || rooms.ContainsKey(symbol)) throw new SceneExpansionException(field, $"'{symbol}' already stands for something else");
            // Fields the entry omits come from the section's defaults. A top colour that is
            // present must be a valid colour, so an entry can change the default cap but cannot
            // remove it with null.
            result[symbol] = new HouseWallStyle(
                Text(entry, "name", defaultWall.Name, field)!,
                entry.TryGetProperty("color", out _) ? ColorOf(entry, "color", null, field) : defaultWall.Color,
                Number(entry, "height", defaultWall.Height, min: 0.01f, field),
                entry.TryGetProperty("topColor", out _) ? OptionalColor(entry, "topColor", field) : defaultWall.TopColor);
        }
        return result;
    }

    /// <summary>
    /// Needs the finished room and wall legends to detect a symbol used twice; '#' is refused too,
    /// because the wall legend always contains it. Id and prefab stay null when absent and are then
    /// left out of the door object.
    /// </summary>
    private static Dictionary<char, HouseDoorStyle> Doors(JsonElement section, Dictionary<char, HouseRoomStyle> rooms, Dictionary<char, HouseWallStyle> walls)
    {
        var result = new Dictionary<char, HouseDoorStyle>();
        foreach (var (symbol, entry, field) in Legend(section, "doors", ["name", "id", "prefab"]))
        {
            if (symbol is DoorwaySymbol or OutsideSymbol || rooms.ContainsKey(symbol) || walls.ContainsKey(symbol))
            {
                throw new SceneExpansionException(field, $"'{symbol}' already stands for something else");
            }
            result[symbol] = new HouseDoorStyle(Text(entry, "name", "Door", field)!, Text(entry, "id", null, field), Text(entry, "prefab", null, field));
        }
        return result;
    }

    /// <summary>
    /// Shared reader of the three legends. A missing legend yields nothing; otherwise each entry is
    /// checked just before it is handed over, together with its path, such as "rooms.L", for the
    /// caller's own errors.
    /// </summary>
    private static IEnumerable<(char Symbol, JsonElement Entry, string Field)> Legend(JsonElement section, string key, string[] fields)
    {
        if (!section.TryGetProperty(key, out var legend)) yield break;
        if (legend.ValueKind != JsonValueKind.Object) throw new SceneExpansionException(key, "expected an object of one-character keys");
        foreach (var p in legend.EnumerateObject())
        {
            var field = $"{key}.{p.Name}";
            // Length counts UTF-16 units, so a symbol that needs a surrogate pair, such as an
            // emoji, is refused.
            if (p.Name.Length != 1) throw new SceneExpansionException(field, "a legend key is one plan character");
            if (p.Value.ValueKind != JsonValueKind.Object) throw new SceneExpansionException(field, "expected an object");
            foreach (var f in p.Value.EnumerateObject())
            {
                if (Array.IndexOf(fields, f.Name) < 0) throw new SceneExpansionException($"{field}.{f.Name}", $"unknown key; expected one of {string.Join(", ", fields)}");
            }
            yield return (p.Name[0], p.Value, field);
        }
    }

    /// <summary>
    /// Returns the rows in file order without looking at their characters or lengths; the grid
    /// parser receives them as they are.
    /// </summary>
    private static List<string> Plan(JsonElement section)
    {
        if (!section.TryGetProperty("plan", out var plan) || plan.ValueKind != JsonValueKind.Array)
        {
            throw new SceneExpansionException("plan", "expected an array of rows, north row first");
        }
        var rows = new List<string>();
        foreach (var row in plan.EnumerateArray())
        {
            // Rows are added one by one, so the count is also the index of the row being read.
            if (row.ValueKind != JsonValueKind.String) throw new SceneExpansionException($"plan[{rows.Count}]", "expected a row of characters");
            rows.Add(row.GetString()!);
        }
        return rows;
    }

    private static LowWallMode LowWalls(JsonElement section)
    {
        var text = Text(section, "lowWalls", "front");
        return text switch
        {
            "front" => LowWallMode.Front,
            "allButBack" => LowWallMode.AllButBack,
            "none" => LowWallMode.None,
            _ => throw new SceneExpansionException("lowWalls", $"expected \"front\", \"allButBack\" or \"none\", got \"{text}\""),
        };
    }

    /// <summary>
    /// The fallback applies only to a missing key; a JSON null or any other non-text value throws.
    /// A caller that passes a non-null fallback therefore gets a non-null result, which the "!" at
    /// those calls relies on.
    /// </summary>
    private static string? Text(JsonElement o, string key, string? fallback, string? prefix = null)
    {
        if (!o.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.String) throw new SceneExpansionException(Field(prefix, key), "expected a text");
        return v.GetString();
    }

    /// <summary>Lengths of cells, walls and floors: a house is a few dozen metres, so anything past <see cref="MaxLength"/> is a typo.</summary>
    public const float MaxLength = 100f;

    /// <summary>
    /// Accepts min and MaxLength themselves. The fallback is returned unchecked, so a default must
    /// already lie in the range.
    /// </summary>
    private static float Number(JsonElement o, string key, float fallback, float min, string? prefix = null)
    {
        if (!o.TryGetProperty(key, out var v)) return fallback;
        // The kind is tested first because TryGetSingle throws on a value that is not a number. A
        // huge literal can come back as infinity, which the later tests refuse.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f) || f < min || f > MaxLength)
        {
            throw new SceneExpansionException(Field(prefix, key), $"expected a number from {min.ToString(CultureInfo.InvariantCulture)} to {MaxLength.ToString(CultureInfo.InvariantCulture)}");
        }
        return f;
    }

    /// <summary>
    /// Passing a null fallback makes the key mandatory. A present but malformed colour throws
    /// rather than quietly using the fallback.
    /// </summary>
    private static Color ColorOf(JsonElement o, string key, string? fallback, string? prefix = null)
    {
        if (!o.TryGetProperty(key, out _) && fallback is not null && Color.TryParseHex(fallback, out var d)) return d;
        return OptionalColor(o, key, prefix) ?? throw new SceneExpansionException(Field(prefix, key), "a colour is needed here, such as \"#E8C9A0\"");
    }

    /// <summary>
    /// Null means the key is absent, nothing else; an explicit JSON null is an error.
    /// </summary>
    private static Color? OptionalColor(JsonElement o, string key, string? prefix = null)
    {
        if (!o.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var c)) return c;
        throw new SceneExpansionException(Field(prefix, key), "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
    }

    private static Vector3 Vector3Of(JsonElement o, string key, Vector3 fallback)
    {
        if (!o.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw new SceneExpansionException(key, "expected [x, y, z]");
        var f = new float[3];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // The length check above keeps the index within the array. Writing the limit as a
            // negated comparison also refuses NaN, for which every comparison is false.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out f[i]) || !(MathF.Abs(f[i]) <= (float)SceneParser.NumberLimit))
            {
                throw new SceneExpansionException(key, $"expected [x, y, z], each from -{SceneParser.NumberLimit} to {SceneParser.NumberLimit}");
            }
            i++;
        }
        return new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>
    /// Builds the path shown in errors: "rooms.L" and "floor" give "rooms.L.floor", while a key of
    /// the section itself stands alone.
    /// </summary>
    private static string Field(string? prefix, string key) => prefix is null ? key : $"{prefix}.{key}";

    /// <summary>
    /// Makes a new array on each call, as a JsonNode can have only one parent and so cannot be
    /// shared between objects.
    /// </summary>
    private static JsonArray Vector(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    /// <summary>
    /// Four decimals remove float noise such as 2.4000001 from the generated JSON. Adding 0 turns a
    /// negative zero, left by rounding a value like -0.00001, into plain 0.
    /// </summary>
    private static JsonNode Round(float f) => JsonValue.Create(MathF.Round(f, 4) + 0f)!;
}
