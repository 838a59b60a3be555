/*
 * Tests how HouseFloorPlan turns a plan drawn in characters into scene objects, and how the loaded
 * house then behaves. The first half calls Expand on JSON text and reads the result through Group,
 * Behaviour, Vec and WallFootprints, without a running scene. It covers merged walls, doorways,
 * low walls, legend entries and refused input. The last two tests write a scene into a temporary
 * content folder, load it in a Runtime, and check paths through the doorways and that a thief
 * cannot leave.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Game.Tests.level;

/// <summary>
/// The plans here are read with the back row first: the last row covers z from 0 to 1 and the first
/// column x from 0 to 1. Cell (3, 1) is therefore the fourth character of the row above the last,
/// with its middle at (3.5, 1.5). '#' is wall, '.' is a doorway, and letters are looked up in the
/// legend.
/// </summary>
public class HouseFloorPlanTests
{
    // Two rooms side by side, a doorway between them and one in the front wall.
    private const string TwoRooms = """
        {
          "origin": [10, 0, 20],
          "wallColor": "#FFFFFF",
          "rooms": { "L": { "name": "Living", "floor": "#E8C9A0" }, "K": { "name": "Kitchen", "floor": "#CFE3E8" } },
          "plan": [
            "#######",
            "#LL#KK#",
            "#LL.KK#",
            "##.####"
          ]
        }
        """;

    private static JsonObject Expand(string json)
    {
        using var doc = JsonDocument.Parse(json);
        // ToList runs the whole expansion while the document is still open, and Single demands
        // that one house object comes out.
        return Assert.Single(new HouseFloorPlan().Expand(doc.RootElement).ToList());
    }

    /// <summary>
    /// Finds the house's child of that name and returns its own children. A missing group throws,
    /// so it fails the test instead of passing as an empty list.
    /// </summary>
    private static List<JsonObject> Group(JsonObject house, string name) =>
        house["children"]!.AsArray().Select(n => n!.AsObject()).First(o => (string?)o["name"] == name)["children"]!.AsArray().Select(n => n!.AsObject()).ToList();

    private static Vector3 Vec(JsonNode? node) => new((float)node![0]!, (float)node[1]!, (float)node[2]!);

    /// <summary>
    /// An object can carry several behaviours of one type, and nth picks among them in order: a
    /// wall's second MeshRenderer is its top.
    /// </summary>
    private static JsonObject Behaviour(JsonObject o, string type, int nth = 0) =>
        o["behaviours"]!.AsArray().Select(b => b!.AsObject()).Where(b => (string?)b["type"] == type).ElementAt(nth);

    /// <summary>Footprints of the wall colliders on the floor plane, in the house's own space: (min x, min z, max x, max z).</summary>
    private static List<Vector4> WallFootprints(JsonObject house) => Group(house, "Walls").Select(w =>
    {
        // Centre plus and minus half the size. The back wall at (3.5, 3.5), sized 6.2 by 0.2,
        // gives x from 0.4 to 6.6 and z from 3.4 to 3.6.
        var at = Vec(w["position"]);
        var size = Vec(Behaviour(w, "BoxCollider")["size"]);
        return new Vector4(at.X - size.X / 2, at.Z - size.Z / 2, at.X + size.X / 2, at.Z + size.Z / 2);
    }).ToList();

    /// <summary>
    /// X and Z of the vector bound x, while Y and W bound z. The comparisons are strict, so a point
    /// exactly on a wall's face is not blocked.
    /// </summary>
    private static bool Blocked(List<Vector4> walls, float x, float z) => walls.Any(f => x > f.X && x < f.Z && z > f.Y && z < f.W);

    [Fact]
    public void Wall_runs_merge_into_long_boxes_and_each_rectangular_room_into_one_floor()
    {
        var house = Expand(TwoRooms);
        Assert.Equal(new Vector3(10, 0, 20), Vec(house["position"]));

        // Back wall, two front pieces beside the front doorway, the two side walls, the middle wall above
        // its doorway, and the stubs that close the doorways' ends.
        var walls = Group(house, "Walls");
        // Only the back row is unbroken over all seven cells, so no other box is longer than 6.
        var back = walls.Single(w => Vec(Behaviour(w, "BoxCollider")["size"]).X > 6f);
        Assert.Equal(new Vector3(3.5f, 0, 3.5f), Vec(back["position"]));
        // From the middle of the first cell to the middle of the last, plus half a thickness at each end.
        Assert.Equal(new Vector3(6.2f, HouseFloorPlan.SealHeight, 0.2f), Vec(Behaviour(back, "BoxCollider")["size"]));
        // A ceiling, not an exact count: it fails if cells stop being merged, yet leaves open how
        // the short pieces are divided.
        Assert.True(walls.Count <= 9, $"{walls.Count} wall boxes");
        Assert.All(walls, w =>
        {
            Assert.Equal("Wall", (string?)w["layer"]);
            Assert.True((bool)Behaviour(w, "MeshRenderer")["isStatic"]!);
            // Without an isTrigger entry the collider is solid, which the walkable grid and the
            // thieves depend on.
            Assert.False(Behaviour(w, "BoxCollider").ContainsKey("isTrigger"));
        });

        var floors = Group(house, "Floors");
        Assert.Equal(2, floors.Count);
        var living = floors.Single(f => ((string)f["name"]!).Contains("Living"));
        // From the middle of the west wall to the middle of the middle wall, front to back likewise.
        Assert.Equal(new Vector3(2f, -0.05f, 2f), Vec(living["position"]));
        Assert.Equal(new Vector3(3f, 0.1f, 3f), Vec(Behaviour(living, "BoxCollider")["size"]));
        // A six-digit colour comes out with full alpha added.
        Assert.Equal("#E8C9A0FF", (string?)Behaviour(living, "MeshRenderer")["color"]);
        Assert.All(floors, f =>
        {
            Assert.Equal("Floor", (string?)f["layer"]);
            // The box is 0.1 thick and centred at -0.05, so its upper face is the ground at 0 that
            // everything stands on.
            float top = Vec(f["position"]).Y + Vec(Behaviour(f, "BoxCollider")["size"]).Y / 2;
            Assert.Equal(0f, top, 4);
        });
    }

    [Fact]
    public void A_doorway_is_a_gap_exactly_as_wide_as_its_cells()
    {
        // Each probe lies 0.02 to one side of an expected edge, so every doorway end is held from
        // both sides. A wall that stopped half a thickness past its last cell's middle, at z =
        // 0.6, would leave the point at z = 0.98 open.
        var walls = WallFootprints(Expand(TwoRooms));
        // The middle doorway, cell (3, 1): open from z = 1 to 2 along the wall line x = 3.5.
        Assert.False(Blocked(walls, 3.5f, 1.02f));
        Assert.False(Blocked(walls, 3.5f, 1.98f));
        Assert.True(Blocked(walls, 3.5f, 0.98f));
        Assert.True(Blocked(walls, 3.5f, 2.02f));
        // The front doorway, cell (2, 0): open from x = 2 to 3 along z = 0.5.
        Assert.False(Blocked(walls, 2.02f, 0.5f));
        Assert.False(Blocked(walls, 2.98f, 0.5f));
        Assert.True(Blocked(walls, 1.98f, 0.5f));
        Assert.True(Blocked(walls, 3.02f, 0.5f));
        // Walls elsewhere stay closed.
        Assert.True(Blocked(walls, 3.5f, 2.5f));
        Assert.True(Blocked(walls, 0.5f, 2f));
    }

    [Theory]
    [InlineData("front", 0.6f, 2.2f)]
    [InlineData("allButBack", 0.6f, 2.2f)]
    [InlineData("none", 2.2f, 2.2f)]
    public void Front_walls_are_drawn_low_but_block_at_full_height(string mode, float frontDrawn, float backDrawn)
    {
        // The setting is slipped in before the "origin" key, which occurs once in the plan, so the
        // rest of the house stays the same in each case.
        var house = Expand(TwoRooms.Replace("\"origin\"", $"\"lowWalls\": \"{mode}\", \"origin\""));
        var walls = Group(house, "Walls");
        // Takes the pieces centred on the front wall line at z = 0.5; the length test leaves out
        // short stubs.
        var front = walls.Where(w => Vec(w["position"]).Z == 0.5f && Vec(Behaviour(w, "BoxCollider")["size"]).X > 1f).ToList();
        Assert.Equal(2, front.Count);
        foreach (var w in front)
        {
            Assert.Equal(frontDrawn, Vec(Behaviour(w, "MeshRenderer")["size"]).Y, 4);
            // The drawn box is centred at half its own height, so lowering it keeps its foot on
            // the floor. The collider must not shrink with it, or the low wall could be climbed.
            Assert.Equal(frontDrawn / 2, Vec(Behaviour(w, "MeshRenderer")["center"]).Y, 4);
            Assert.Equal(HouseFloorPlan.SealHeight, Vec(Behaviour(w, "BoxCollider")["size"]).Y, 4);
        }
        var back = walls.Single(w => Vec(w["position"]).Z == 3.5f);
        Assert.Equal(backDrawn, Vec(Behaviour(back, "MeshRenderer")["size"]).Y, 4);
    }

    [Fact]
    public void Wall_styles_and_doors_of_the_legend_are_built_with_their_own_looks()
    {
        var house = Expand("""
            {
              "wallTopColor": "#333333",
              "rooms": { "Y": { "name": "Yard", "floor": "#7BC96F", "outdoor": true } },
              "walls": { "h": { "name": "Hedge", "color": "#3E8E41", "height": 0.5 } },
              "doors": { "D": { "name": "Gate", "id": "gate", "prefab": "Prefabs/Gate" } },
              "plan": [
                "hhhhh",
                "hYYYh",
                "DYYYh",
                "hhhhh"
              ]
            }
            """);
        // Every wall cell in this plan is an 'h', so any wall box will do.
        var hedge = Group(house, "Walls").First();
        Assert.StartsWith("Hedge", (string?)hedge["name"]);
        Assert.Equal("#3E8E41FF", (string?)Behaviour(hedge, "MeshRenderer")["color"]);
        // Drawn low, a hedge stands as high as any wall for walkers.
        Assert.Equal(0.5f, Vec(Behaviour(hedge, "MeshRenderer")["size"]).Y, 4);
        Assert.Equal(HouseFloorPlan.SealHeight, Vec(Behaviour(hedge, "BoxCollider")["size"]).Y, 4);
        // Styles without a top of their own take the house's.
        Assert.Equal("#333333FF", (string?)Behaviour(hedge, "MeshRenderer", 1)["color"]);

        var gate = Assert.Single(Group(house, "Doors"));
        Assert.Equal("gate", (string?)gate["id"]);
        Assert.Equal("Prefabs/Gate", (string?)gate["prefab"]);
        // 'D' is in the third of four rows, one above the last, so its middle is at z = 1.5, and
        // in the first column, at x = 0.5.
        Assert.Equal(new Vector3(0.5f, 0, 1.5f), Vec(gate["position"]));
        // Hedge cells lie in front of and behind the gate, so its wall line runs along z and the
        // prefab is turned a quarter.
        Assert.Equal(new Vector3(0, 90, 0), Vec(gate["rotation"]));
    }

    [Theory]
    [InlineData("\"#####\", \"#LL#\", \"#####\"", "plan[1]", "row 2 is 4 cells long but row 1 is 5")]
    [InlineData("\"#####\", \"#LxL#\", \"#####\"", "plan[1]", "row 2, column 3: 'x'")]
    [InlineData("\"#####\", \"#LLL#\", \"#L.L#\", \"#LLL#\", \"#####\"", "plan[2]", "row 3, column 3: a doorway must sit in a wall line")]
    [InlineData("\"#####\", \"#LLL#\", \"##.  \"", "plan[2]", "row 3, column 3: a doorway must sit in a wall line")]
    [InlineData("", "plan", "no rows")]
    public void A_bad_plan_is_refused_naming_the_row_and_column(string rows, string field, string message)
    {
        // Only the rows vary and the legend is valid, so the refusal must come from the plan. The
        // field counts rows from zero and the message from one: plan[1] is row 2.
        var json = $$"""{ "rooms": { "L": { "name": "Living", "floor": "#E8C9A0" } }, "plan": [ {{rows}} ] }""";
        var e = Assert.Throws<SceneExpansionException>(() => Expand(json));
        Assert.Equal(field, e.Field);
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("\"rooms\": { \"L\": { \"name\": \"Living\", \"floor\": \"beige\" } }", "rooms.L.floor")]
    [InlineData("\"rooms\": { \"L\": { \"floor\": \"#E8C9A0\" } }", "rooms.L.name")]
    [InlineData("\"rooms\": { \"LL\": { \"name\": \"Living\", \"floor\": \"#E8C9A0\" } }", "rooms.LL")]
    [InlineData("\"rooms\": { \".\": { \"name\": \"Living\", \"floor\": \"#E8C9A0\" } }", "rooms..")]
    [InlineData("\"rooms\": { \"L\": { \"name\": \"Living\", \"floor\": \"#E8C9A0\", \"colour\": 1 } }", "rooms.L.colour")]
    [InlineData("\"cellSize\": 0, \"rooms\": {}", "cellSize")]
    [InlineData("\"cellSize\": 1e38, \"rooms\": {}", "cellSize")]
    [InlineData("\"wallHeight\": 1e38, \"rooms\": {}", "wallHeight")]
    [InlineData("\"origin\": [0, 3e38, 0], \"rooms\": {}", "origin")]
    [InlineData("\"wallThickness\": 2, \"rooms\": {}", "wallThickness")]
    [InlineData("\"lowWalls\": \"some\", \"rooms\": {}", "lowWalls")]
    [InlineData("\"roof\": true, \"rooms\": {}", "roof")]
    public void A_bad_legend_or_setting_is_refused_naming_its_field(string settings, string field)
    {
        // The plan is a single run of wall and uses no room letter, so it is valid even with empty
        // rooms, and only the setting under test can be refused. The field is the path to the bad
        // entry: a room keyed "." yields "rooms.." because the key follows the dot.
        var json = $$"""{ {{settings}}, "plan": [ "###" ] }""";
        var e = Assert.Throws<SceneExpansionException>(() => Expand(json));
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void A_loaded_house_gives_static_colliders_that_the_walkable_grid_joins_through_its_doorways()
    {
        // A fresh name for each run keeps tests running at the same time out of each other's
        // folders.
        var root = Path.Combine(Path.GetTempPath(), "hb-house-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        try
        {
            File.WriteAllText(Path.Combine(root, "scenes", "House.json"), $$"""{ "objects": [], "house": {{TwoRooms}} }""");
            // The houses' walls and floors are on the shipped layers.
            File.Copy(Path.Combine(ContentStore.Default().Root, PhysicsSettingsFile.ResourcePath), Path.Combine(root, PhysicsSettingsFile.ResourcePath));
            var runtime = new Runtime(new RuntimeOptions { Content = new ContentStore(root), Seed = 1 });
            runtime.LoadSceneNow("House");

            var colliders = runtime.FindAll<BoxCollider>();
            Assert.NotEmpty(colliders);
            Assert.All(colliders, c =>
            {
                Assert.False(c.isTrigger);
                // No rigid body and no trigger flag: these are fixed, solid colliders.
                Assert.Null(c.AttachedRigidBody);
                Assert.Contains(PhysicsLayers.LayerToName(c.Owner.Layer), new[] { "Wall", "Floor" });
            });
            Assert.All(runtime.FindAll<MeshRenderer>(), r => Assert.True(r.isStatic));

            // From the living room to the kitchen only through the middle doorway at (13.5, 21.5) in the world.
            var path = new NavPath();
            // With the origin at (10, 0, 20) the ends are (1.5, 2.5) and (5.5, 2.5) in the house's
            // own space. The straight line between them meets the middle wall, so a complete path
            // has to bend down to the doorway.
            var status = runtime.Navigation.FindPath(new Vector3(11.5f, 0, 22.5f), new Vector3(15.5f, 0, 22.5f), path);
            Assert.Equal(NavPathStatus.Complete, status);
            // The doorway spans z from 21 to 22 in the world; 0.1 of slack is allowed at each end.
            Assert.Contains(path.Corners, c => MathF.Abs(c.X - 13.5f) < 0.6f && c.Z > 20.9f && c.Z < 22.1f);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The first way pushes against the hedge from inside and must be stopped by the wall itself.
    /// The other two put the thief past the walls at once, so only HouseBounds can bring him back.
    /// </summary>
    public enum WayOut
    {
        UpAHeapOfCashOverTheHedge,
        PutOutsideByCode,
        ThroughTheFloor,
    }

    [Theory]
    [InlineData(WayOut.UpAHeapOfCashOverTheHedge)]
    [InlineData(WayOut.PutOutsideByCode)]
    [InlineData(WayOut.ThroughTheFloor)]
    public void Nothing_takes_a_thief_out_of_the_house(WayOut way)
    {
        var root = Path.Combine(Path.GetTempPath(), "hb-sealed-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        // The runtime reads from the temporary root alone, so the cash prefab that the heap is
        // made of has to be copied in.
        File.Copy(Path.Combine(ContentStore.Default().Root, "prefabs", "PileOfCash.json"), Path.Combine(root, "prefabs", "PileOfCash.json"));
        // The houses' walls and floors are on the shipped layers.
        File.Copy(Path.Combine(ContentStore.Default().Root, PhysicsSettingsFile.ResourcePath), Path.Combine(root, PhysicsSettingsFile.ResourcePath));
        try
        {
            // A yard behind a low hedge, the hedge's south face at z = 0.9 in the world.
            File.WriteAllText(Path.Combine(root, "scenes", "Yard.json"), """
                { "objects": [], "house": {
                  "origin": [0, 0, 0],
                  "rooms": { "Y": { "name": "Yard", "floor": "#7BC96F", "outdoor": true } },
                  "walls": { "h": { "name": "Hedge", "color": "#3E8E41", "height": 0.55 } },
                  "plan": [ "hhhhhhh", "hYYYYYh", "hYYYYYh", "hYYYYYh", "hhhhhhh" ] } }
                """);
            var runtime = new Runtime(new RuntimeOptions { Content = new ContentStore(root), Seed = 1 });
            runtime.LoadSceneNow("Yard");
            var thiefObject = runtime.CreateObject("Thief");
            thiefObject.Tag = "Character";
            thiefObject.Layer = PhysicsLayers.NameToLayer("Character");
            // The middle of the yard, which is 7 cells wide and 5 deep.
            thiefObject.Transform.Position = new Vector3(3.5f, 0, 2.5f);
            var mover = thiefObject.AddBehaviour<CharacterController>();
            mover.radius = 0.35f;
            mover.height = 1.4f;
            // Half the height of 1.4, so his feet are at his object's origin and its y can be read
            // as the height he stands at.
            mover.center = new Vector3(0, 0.7f, 0);
            var thief = thiefObject.AddBehaviour<PlayerController>();
            // Both fields point at the thief's own transform, which spares the test a head and a
            // bag object.
            thief.positionHead = thief.thiefBag = thiefObject.Transform;
            // A cash area against the hedge: its heap grows under the thief, who stands on its pad.
            var cashObject = runtime.CreateObject("Cash");
            cashObject.Transform.Position = new Vector3(2.5f, 0, 2.75f);
            var cash = cashObject.AddBehaviour<CashAreaController>();
            cash.playerController = thief;
            cash.cashContainer = runtime.CreateObject("Container", cashObject.Transform).Transform;
            var host = new HeadlessHost(runtime);
            // Runs the scene with the thief inside before he is moved, so the way out starts from
            // a settled level.
            host.Run(2);
            switch (way)
            {
                case WayOut.UpAHeapOfCashOverTheHedge:
                    thiefObject.Transform.Position = new Vector3(3.5f, 0, 1.9f);
                    DataState.GameState = GameState.IN_GAME;
                    for (int i = 0; i < 240; i++)
                    {
                        // Cash keeps landing; each time the heap is laid out again, up to twelve layers.
                        if (i % 10 == 0) cash.IncreaseCash(90);
                        // Over 240 steps this asks for about 19 units towards the hedge, far more
                        // than the distance to it, so he keeps pressing against it while the heap
                        // rises. The downward part keeps him on the cash.
                        mover.Move(new Vector3(0, -0.1f, -0.08f));
                        host.Step();
                    }
                    // The state is static and outlives this test, so it is put back before the
                    // assertion below can throw.
                    DataState.GameState = GameState.MAIN_MENU;
                    // Proves that he climbed at all; otherwise staying inside would say nothing
                    // about the hedge.
                    Assert.True(thiefObject.Transform.Position.Y > 0.2f, "the thief stands on the heap");
                    break;
                case WayOut.PutOutsideByCode:
                    // Well in front of the plan, whose front edge is z = 0.
                    thiefObject.Transform.Position = new Vector3(3.5f, 0, -3f);
                    host.Run(2);
                    break;
                case WayOut.ThroughTheFloor:
                    // Four units under the floor but still above the plan's area, so this case is
                    // out only by height.
                    thiefObject.Transform.Position = new Vector3(3.5f, -4f, 2.5f);
                    host.Run(2);
                    break;
            }
            var at = thiefObject.Transform.Position;
            // With a radius of 0.35 he cannot stand nearer to that face than z = 0.95, so 0.9
            // leaves a little slack. The height limit catches a thief who is still under the
            // floor.
            Assert.True(at.Z > 0.9f && at.Y > -0.1f, $"the thief stands at {at}"); // the hedge's inner face is at z = 0.6
            var bounds = runtime.FindFirst<HouseBounds>()!;
            Assert.True(bounds.Contains(at));
            // The hedge itself stops the climber; the bounds bring back only what got past the walls.
            Assert.Equal(way == WayOut.UpAHeapOfCashOverTheHedge ? 0 : 1, bounds.Returns);
        }
        finally
        {
            // Runs after a failed assertion too, so no folder is left behind.
            Directory.Delete(root, recursive: true);
        }
    }
}
