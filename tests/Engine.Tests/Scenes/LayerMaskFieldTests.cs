/*
 * Loads one-object scenes to check how a LayerMask field is read from a file. Each test writes the
 * mask's JSON into a scene, loads it with a new runtime, then inspects either the MaskHolder built
 * from it or the exception.
 */
namespace Engine.Tests.Scenes;

/// <summary>A behaviour with a set of physics layers, as view cones and sensors have.</summary>
public class MaskHolder : Behaviour
{
    public LayerMask mask;
}

public class LayerMaskFieldTests : IDisposable
{
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The mask is spliced in as raw JSON, without quotes, so a case can pass a list, a number in a
    /// list or a bare text.
    /// </summary>
    private static string Scene(string mask) => $$"""{ "objects": [ { "id": "a", "behaviours": [ { "type": "MaskHolder", "mask": {{mask}} } ] } ] }""";

    [Theory]
    [InlineData("""["Character"]""", new[] { "Character" })]
    [InlineData("""["Wall", "Door", "Obstacle"]""", new[] { "Wall", "Door", "Obstacle" })]
    [InlineData("""[]""", new string[0])]
    public void A_mask_is_read_from_layer_names(string json, string[] layers)
    {
        _content.With("scenes/Mask.json", Scene(json));
        var runtime = _content.NewRuntime();
        runtime.LoadSceneNow("Mask");
        var mask = runtime.Roots[0].GetBehaviour<MaskHolder>()!.mask;
        Assert.Equal(PhysicsLayers.GetMask(layers), mask.value);
        foreach (var name in layers) Assert.True(mask.Contains(PhysicsLayers.NameToLayer(name)), name);
        // Item appears in none of the cases, so a mask that simply held all layers would fail
        // here.
        Assert.False(mask.Contains(PhysicsLayers.NameToLayer("Item")));
    }

    [Theory]
    [InlineData("""["Nowhere"]""")]
    [InlineData("""[3]""")]
    [InlineData("\"Character\"")]
    public void A_mask_naming_no_layer_is_refused_with_the_field(string json)
    {
        _content.With("scenes/Mask.json", Scene(json));
        var runtime = _content.NewRuntime();
        var e = Assert.Throws<SceneFileException>(() => runtime.LoadSceneNow("Mask"));
        // The comparison is case-sensitive, so neither Mask.json nor MaskHolder satisfies it: the
        // message has to name the field itself.
        Assert.Contains("mask", e.Message);
    }
}
