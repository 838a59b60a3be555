/*
 * Runs ContentCheck over a small content folder and compares its whole list of problems with the
 * expected lines. The scene has four cases: an object without the behaviour, one with an empty
 * text, one with nothing set, and one whose values come partly from a prefab. Tether's anchor and
 * caption are the required values.
 */
namespace Engine.Tests.Scenes;

public sealed class RequiredValueTests : IDisposable
{
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void The_content_check_names_file_line_object_and_field_of_a_required_value_behind_a_setter()
    {
        _content.With("scenes/Yard.json", """
        {
          "objects": [
            { "id": "post", "name": "Post" },
            { "id": "dog", "name": "Dog",
              "behaviours": [ { "type": "Tether", "anchor": "post", "caption": "" } ] },
            { "id": "owl", "name": "Owl", "behaviours": [ { "type": "Tether" } ] },
            { "id": "cat", "name": "Cat", "prefab": "Prefabs/Leash", "behaviours": [ { "type": "Tether", "anchor": "post" } ] }
          ]
        }
        """);
        // Has a caption but no anchor. The scene's cat adds the anchor, and no problem is expected
        // for the prefab file itself.
        _content.With("prefabs/Leash.json", """
        {
          "objects": [
            { "id": "leash", "name": "Leash",
              "behaviours": [ { "type": "Tether", "caption": "held" } ] }
          ]
        }
        """);
        var check = new ContentCheck(_content.Store);

        check.Run();

        // The dog's caption is set but empty (named at its line), the owl sets nothing (named at its behaviour), and
        // the prefab's leash is whole once the cat sets its anchor.
        Assert.Equal(
            [
                "content/scenes/Yard.json:5: dog.caption: Tether needs a text here, and the files leave it empty",
                "content/scenes/Yard.json:6: owl.anchor: Tether needs a link to an object here, and the files leave it empty",
                "content/scenes/Yard.json:6: owl.caption: Tether needs a text here, and the files leave it empty",
            ],
            check.Problems.Select(p => p.ToString()));
    }
}
