/*
 * Checks how the layer settings decide which physics layers touch, both in a running scene and in
 * the parser alone. The scene tests drop a box and see whether the floor holds it and a trigger
 * zone notices it. The parser tests call PhysicsSettingsFile.Apply, which fills the matrix it is
 * given and returns the layer names, or throws a FormatException that starts with the file name.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public class LayerMatrixTests
{
    private const string IgnoreFallenItems = """{ "layers": ["Default", "Character", "ItemStolen", "ItemFallen", "Lasers"], "ignore": [["ItemFallen", "Default"], ["ItemFallen", "Character"]] }""";

    [Theory]
    [InlineData(null, true, true)]
    [InlineData(IgnoreFallenItems, false, false)]
    public void The_matrix_in_physics_json_says_which_layers_collide_and_trigger(string? json, bool landsOnFloor, bool entersZone)
    {
        using var scene = new PhysicsScene(json);
        scene.Floor();
        var zone = scene.On<TriggerLog>(scene.Box("zone", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), trigger: true, layer: "Character"));
        var item = scene.Box("item", new Vector3(0, 2, 0), new Vector3(0.5f, 0.5f, 0.5f), layer: "ItemFallen");
        item.Owner.AddBehaviour<RigidBody>();
        scene.Seconds(1.5f);
        // The floor's top is at y = 0, so a landed item stays above it and an ignored one has
        // dropped below.
        Assert.Equal(landsOnFloor, item.Transform.Position.Y > 0f);
        Assert.Equal(entersZone ? 1 : 0, zone.Count("item"));
        // "Lasers" resolves only if the layer list of this scene's JSON has reached the static
        // PhysicsLayers lookup.
        if (json is not null) Assert.True(PhysicsLayers.NameToLayer("Lasers") >= 0);
    }

    [Fact]
    public void A_layer_change_takes_effect_for_contacts_already_made()
    {
        using var scene = new PhysicsScene(IgnoreFallenItems);
        scene.Floor();
        var item = scene.Box("item", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), layer: "ItemStolen");
        item.Owner.AddBehaviour<RigidBody>();
        scene.Seconds(1f);
        // The item rests at half its height, so contact with the floor exists before the layer
        // changes. Filtering new pairs alone would leave it lying there.
        Assert.Equal(0.25f, item.Transform.Position.Y, 0.02f);
        item.Owner.Layer = PhysicsLayers.NameToLayer("ItemFallen");
        scene.Seconds(0.5f);
        Assert.True(item.Transform.Position.Y < -0.3f, $"y = {item.Transform.Position.Y}");
    }

    [Theory]
    [InlineData("""{ "ignore": [["Nowhere", "Default"]] }""", "unknown physics layer 'Nowhere'")]
    [InlineData("""{ "layers": ["Default", "Wall"], "ignore": [["Wall", "Character"]] }""", "unknown physics layer 'Character'")]
    [InlineData("""{ "layers": ["Default", "Wall", "Wall"] }""", "'layers': the physics layer 'Wall' is listed twice")]
    [InlineData("""{ "layers": [] }""", "'layers': a content folder has 1 to 32 physics layers, not 0")]
    [InlineData("""{ "layers": ["Default", 3] }""", "'layers' holds layer names")]
    [InlineData("""{ "layer": ["Default"] }""", "unknown field 'layer'")]
    [InlineData("""{ "ignore": [["Default"]] }""", "each 'ignore' entry is a pair of layer names")]
    [InlineData("""{ "ignore": [["Default", "Default", "Default"]] }""", "each 'ignore' entry is a pair of layer names")]
    public void A_bad_settings_file_names_itself_and_the_fault(string json, string fault)
    {
        var matrix = new PhysicsLayerMatrix();
        var e = Assert.Throws<FormatException>(() => PhysicsSettingsFile.Apply(json, matrix, "physics.json"));
        Assert.Equal("physics.json: " + fault, e.Message);
        // A refused file must leave this pair colliding. In the row with three names the first two
        // are valid, so applying them before checking the length would switch (0, 0) off.
        Assert.True(matrix.Collides(0, 0));
    }

    [Fact]
    public void The_settings_file_is_the_one_list_of_layers_in_its_order_and_without_it_there_is_only_Default()
    {
        var matrix = new PhysicsLayerMatrix();
        // "ignore" stands before "layers" here, so the names must be resolved only after the whole
        // list is known. Indexes follow the list, which puts Default at 2 rather than 0.
        var layers = PhysicsSettingsFile.Apply("""{ "ignore": [["Glass", "Ghost"]], "layers": ["Ghost", "Glass", "Default"] }""", matrix, "physics.json");
        Assert.Equal([0, 1, 2, -1], new[] { "Ghost", "Glass", "Default", "Character" }.Select(layers.NameToLayer));
        Assert.Equal(("Glass", ""), (layers.LayerToName(1), layers.LayerToName(3)));
        // The file names the pair as Glass, Ghost, which is (1, 0); asking for (0, 1) shows that
        // order does not matter.
        Assert.False(matrix.Collides(0, 1));
        Assert.True(matrix.Collides(0, 2));

        using var bare = new TestContent();
        // The file has to go before the runtime is created. One layer is then left, Default at
        // index 0, and other names give -1.
        File.Delete(Path.Combine(bare.Root, PhysicsSettingsFile.ResourcePath));
        var runtime = bare.NewRuntime();
        Assert.Equal((1, "Default", -1), (runtime.LayerNames.Count, runtime.LayerNames.LayerToName(0), runtime.LayerNames.NameToLayer("Character")));
    }
}
