using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public class LayerMatrixTests
{
    private const string IgnoreFallenItems = """{ "layers": ["Lasers"], "ignore": [["ItemFallen", "Default"], ["ItemFallen", "Character"]] }""";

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
        Assert.Equal(landsOnFloor, item.Transform.Position.Y > 0f);
        Assert.Equal(entersZone ? 1 : 0, zone.Count("item"));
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
        Assert.Equal(0.25f, item.Transform.Position.Y, 0.02f);
        item.Owner.Layer = PhysicsLayers.NameToLayer("ItemFallen");
        scene.Seconds(0.5f);
        Assert.True(item.Transform.Position.Y < -0.3f, $"y = {item.Transform.Position.Y}");
    }

    [Fact]
    public void A_bad_settings_file_names_itself_and_the_fault()
    {
        var matrix = new PhysicsLayerMatrix();
        var e = Assert.Throws<FormatException>(() => PhysicsSettingsFile.Apply("""{ "ignore": [["Nowhere", "Default"]] }""", matrix, "physics.json"));
        Assert.Contains("physics.json", e.Message);
        Assert.Contains("Nowhere", e.Message);
        Assert.True(matrix.Collides(0, 0));
    }
}
