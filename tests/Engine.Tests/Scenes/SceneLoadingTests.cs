/*
 * Writes scene and prefab files into a temporary content folder, loads them through the runtime
 * and checks the objects built or the error thrown. The good cases cover poses, fields, links by
 * id or path, nested prefabs with overrides, and values that must not be shared between loads. The
 * bad cases expect a SceneFileException that names the place, and a failed load must leave the
 * current scene as it was. Linker serves as the behaviour under test, because it has fields of
 * many kinds and logs its creation together with its target.
 */
using System.Numerics;

namespace Engine.Tests.Scenes;

public class SceneLoadingTests : IDisposable
{
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The thief links to ids declared in the other root, in a nested child and on itself. The
    /// files of several tests below rely on its order: Home is root 0 and Thief is root 1.
    /// </summary>
    private const string Good = """
    {
      "objects": [
        { "id": "home", "name": "Home", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
          "children": [ { "id": "door", "name": "Door", "position": [0, 0, 1], "tag": "Door", "layer": "Obstacle" } ] },
        { "id": "thief", "name": "Thief", "active": false,
          "behaviours": [ { "type": "Linker", "count": 3, "speed": 2.5, "label": "hi", "flag": true,
                            "offset": [1, 0, -1], "tint": "#FF000080", "shape": "Sphere",
                            "target": "door", "other": "home", "peer": "thief", "points": ["home", "door"],
                            "numbers": [4, 5], "_hidden": 7, "reach": 1.5 } ] }
      ]
    }
    """;

    [Fact]
    public void A_scene_file_builds_objects_poses_fields_and_links()
    {
        _content.With("scenes/Good.json", Good);
        var runtime = _content.NewRuntime();
        runtime.LoadSceneNow("Good");

        var home = runtime.Roots[0];
        var door = home.Transform.GetChild(0).Owner;
        var thief = runtime.Roots[1];
        var linker = thief.GetBehaviour<Linker>()!;
        Assert.Equal("Good", runtime.SceneName);
        Assert.Equal(new Vector3(1, 2, 3), home.Transform.Position);
        // A single number as scale is spread over all three axes.
        Assert.Equal(new Vector3(2, 2, 2), home.Transform.LocalScale);
        // Turned 90 degrees about y, scaled 2: local +z 1 lands 2 units along world +x.
        Assert.True(Vector3.Distance(new Vector3(3, 2, 3), door.Transform.Position) < 1e-4f);
        // The file gives the layer by name, while the object holds its number.
        Assert.Equal(("Door", PhysicsLayers.NameToLayer("Obstacle")), (door.Tag, door.Layer));
        Assert.False(thief.ActiveSelf);
        // The last value lands in a private field, which a file can set because it is marked with
        // SceneField.
        Assert.Equal((3, 2.5f, "hi", true, 7), (linker.count, linker.speed, linker.label, linker.flag, linker.Hidden));
        Assert.Equal(new Vector3(1, 0, -1), linker.offset);
        // The last two hex digits are alpha: 80 is 128, so 128 / 255, about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), linker.tint);
        Assert.Equal(MeshShape.Sphere, linker.shape);
        // The field's type decides what a link yields: the id of an object gives its Transform
        // here, the object itself for other, and the Linker on it for peer.
        Assert.Same(door.Transform, linker.target);
        Assert.Same(home, linker.other);
        Assert.Same(linker, linker.peer);
        Assert.Equal([home.Transform, door.Transform], linker.points);
        Assert.Equal([4, 5], linker.numbers);
        // The setter must run exactly once, since behaviours may react to each call.
        Assert.Equal((1.5f, 1), (linker.reach, linker.ReachSet));
        // Links are in place before the creation hooks run.
        Assert.Equal(["create:Door"], linker.Events);
    }

    [Fact]
    public void Loading_again_builds_fresh_objects_and_a_pending_load_waits_for_the_next_frame()
    {
        _content.With("scenes/Good.json", Good);
        var runtime = _content.NewRuntime();
        runtime.LoadSceneNow("Good");
        var first = runtime.Roots[1].GetBehaviour<Linker>()!;
        // Spoils the list of the first load. If the parsed file shared its list with the
        // behaviour, the second load would come out empty too.
        first.points.Clear();

        runtime.LoadScene("Good");
        // LoadScene only notes the request; the old scene stays until Frame carries it out.
        Assert.Same(first, runtime.Roots[1].GetBehaviour<Linker>());
        runtime.Frame(0.02f);
        var second = runtime.Roots[1].GetBehaviour<Linker>()!;
        Assert.NotSame(first, second);
        Assert.True(first.Owner.IsDestroyed);
        // Both points are back, so the list was built afresh from the file.
        Assert.Equal(2, second.points.Count);
    }

    [Fact]
    public void Prefabs_build_their_tree_under_the_entry_and_take_its_overrides()
    {
        // The target here is an id inside the prefab's own file, so each instance must link to its
        // own lid.
        _content.With("prefabs/Crate.json", """
            { "objects": [
              { "id": "root", "name": "Crate", "behaviours": [ { "type": "Linker", "count": 1, "target": "lid" } ] },
              { "id": "lid", "name": "Lid", "parent": "root", "position": [0, 1, 0] } ] }
            """);
        // Entry a changes only count on the prefab's Linker. Entry b reaches into the instance
        // with a path: the entry's id, then the child's name.
        _content.With("scenes/Store.json", """
            { "objects": [
              { "id": "a", "name": "CrateA", "prefab": "Prefabs/Crate", "position": [5, 0, 0],
                "behaviours": [ { "type": "Linker", "count": 9 } ] },
              { "id": "b", "name": "Pointer", "behaviours": [ { "type": "Linker", "target": "a/Lid" } ] } ] }
            """);
        var runtime = _content.NewRuntime();
        runtime.LoadSceneNow("Store");

        var crate = runtime.Roots[0];
        var lid = crate.Find("Lid")!;
        var crateLinker = crate.GetBehaviour<Linker>()!;
        Assert.Equal("CrateA", crate.Name);
        // The entry's Linker is merged into the prefab's by type; a second one beside it would
        // fail here.
        Assert.Single(crate.Behaviours);
        Assert.Equal(9, crateLinker.count);
        // The override left target alone, so the prefab's link must survive.
        Assert.Same(lid.Transform, crateLinker.target);
        // The lid's local (0, 1, 0) is added to the entry's (5, 0, 0).
        Assert.Equal(new Vector3(5, 1, 0), lid.Transform.Position);
        Assert.Same(lid.Transform, runtime.Roots[1].GetBehaviour<Linker>()!.target);

        // Built from the prefab directly, so the scene's count of 9 must not show: overrides
        // belong to the entry and do not change the prefab.
        var spawned = runtime.Instantiate("Prefabs/Crate", new Vector3(0, 0, 7), Quaternion.Identity);
        Assert.Equal(1, spawned.GetBehaviour<Linker>()!.count);
        Assert.Same(spawned.Find("Lid")!.Transform, spawned.GetBehaviour<Linker>()!.target);
    }

    /// <summary>
    /// The innermost of three layers. Its hinge starts with count 1 and label lid, so a test can
    /// tell which later file changed which value.
    /// </summary>
    private const string Lid = """
        { "objects": [
          { "id": "root", "name": "Lid", "children": [
            { "id": "hinge", "name": "Hinge", "behaviours": [ { "type": "Linker", "count": 1, "label": "lid" } ] } ] } ] }
        """;

    // A crate whose top is a lid prefab, with a change of its own to the lid's hinge.
    private const string NestedCrate = """
        { "objects": [
          { "id": "root", "name": "Crate" },
          { "id": "top", "name": "Top", "parent": "root", "prefab": "Prefabs/Lid",
            "overrides": { "Hinge": { "position": [0, 0.5, 0], "behaviours": [ { "type": "Linker", "count": 2 } ] } } } ] }
        """;

    [Fact]
    public void Overrides_reach_into_nested_prefabs_after_the_prefabs_own_and_link_to_the_instancing_file()
    {
        _content.With("prefabs/Lid.json", Lid).With("prefabs/Crate.json", NestedCrate);
        // Override keys are paths of child names below the instance, so Top/Hinge goes through the
        // crate into the lid nested in it. UiRect is on no object of the prefabs, so it has to be
        // added.
        _content.With("scenes/Store.json", """
            { "objects": [
              { "id": "marker", "name": "Marker" },
              { "id": "a", "name": "CrateA", "prefab": "Prefabs/Crate", "position": [5, 0, 0],
                "overrides": {
                  "Top": { "position": [0, 2, 0], "tag": "Lid" },
                  "Top/Hinge": { "active": false, "behaviours": [ { "type": "Linker", "speed": 3, "other": "marker" }, { "type": "UiRect" } ] } } },
              { "id": "b", "name": "Pointer", "behaviours": [ { "type": "Linker", "target": "a/Top/Hinge" } ] } ] }
            """);
        var runtime = _content.NewRuntime();
        runtime.LoadSceneNow("Store");

        var marker = runtime.Roots[0];
        var hinge = runtime.Roots[1].Find("Top/Hinge")!;
        // Three files mention a Linker for the hinge, yet only one may exist.
        var linker = Assert.Single(hinge.Behaviours.OfType<Linker>());
        // Each value comes from the last file that set it: count 2 from the crate, speed 3 from
        // the scene and label from the lid.
        Assert.Equal((2, 3f, "lid"), (linker.count, linker.speed, linker.label));
        // The id marker exists only in the scene, so a link in an override is looked up in the
        // file that wrote the override, not in the prefab.
        Assert.Same(marker, linker.other);
        Assert.NotNull(hinge.GetBehaviour<UiRect>());
        Assert.False(hinge.ActiveSelf);
        Assert.Equal("Lid", hinge.Transform.Parent!.Owner.Tag);
        // The three heights and offsets add up: (5, 0, 0) for the crate, (0, 2, 0) from the
        // scene's override and (0, 0.5, 0) from the crate's.
        Assert.Equal(new Vector3(5, 2.5f, 0), hinge.Transform.Position);
        Assert.Same(hinge.Transform, runtime.Roots[2].GetBehaviour<Linker>()!.target);

        // The prefab alone keeps only its own change.
        var spawned = runtime.Instantiate("Prefabs/Crate", Vector3.Zero, Quaternion.Identity).Find("Top/Hinge")!;
        Assert.Equal((2, 0f, null), (spawned.GetBehaviour<Linker>()!.count, spawned.GetBehaviour<Linker>()!.speed, spawned.GetBehaviour<Linker>()!.other));
        Assert.True(spawned.ActiveSelf);
        Assert.Null(spawned.GetBehaviour<UiRect>());
    }

    /// <summary>
    /// Each row holds the file's text, a piece of the reason and a piece of the place the message
    /// must give. Similar rows aim at different checks: 1e38 fits a float but exceeds the allowed
    /// range, while 1e39 does not fit a float at all. ReachSet has a private setter and no
    /// SceneField mark, so a file cannot name it. In the points row the place includes the list
    /// index, [1] for the second item.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { """{ "objects": [ { "id": "a", "name": "A", }, ] """, "syntax error", "" },
        { """{ "things": [] }""", "\"objects\" array", "" },
        { """{ "objects": [ { "id": "a", "behaviours": [ { "type": "NoSuchBehaviour" } ] } ] }""", "unknown behaviour type 'NoSuchBehaviour'", ": a.type: " },
        { """{ "objects": [ { "id": "a", "behaviours": [ { "type": "Linker", "cout": 3 } ] } ] }""", "unknown field 'cout' on 'Linker'", ": a.cout: " },
        { """{ "objects": [ { "id": "a", "behaviours": [ { "type": "Linker", "count": "three" } ] } ] }""", "expected a number, got the text \"three\"", ": a.count: " },
        { """{ "objects": [ { "id": "a", "behaviours": [ { "type": "Linker", "count": 2.5 } ] } ] }""", "a number that fits Int32", ".count: " },
        { """{ "objects": [ { "id": "a", "behaviours": [ { "type": "Linker", "offset": [1, 2] } ] } ] }""", "expected 3 numbers, got 2", ".offset: " },
        { """{ "objects": [ { "id": "a", "behaviours": [ { "type": "Linker", "shape": "Cube" } ] } ] }""", "one of Box, Sphere", ".shape: " },
        { """{ "objects": [ { "id": "a", "behaviours": [ { "type": "Linker", "target": "ghost" } ] } ] }""", "link 'ghost' names no object", ": a.target: " },
        { """{ "objects": [ { "id": "a", "behaviours": [ { "type": "Linker", "peer": "b" } ] }, { "id": "b" } ] }""", "without a Linker", ".peer: " },
        { """{ "objects": [ { "id": "a", "behaviours": [ { "type": "Linker", "points": ["a", "a/Nope"] } ] } ] }""", "no child 'Nope'", ".points[1]: " },
        { """{ "objects": [ { "id": "a", "parent": "b" }, { "id": "b", "parent": "a" } ] }""", "the parents form a cycle", ".parent: " },
        { """{ "objects": [ { "id": "a", "parent": "nobody" } ] }""", "no object has the id 'nobody'", ".parent: " },
        { """{ "objects": [ { "id": "a" }, { "id": "a" } ] }""", "this id is used twice", ": a.id: " },
        { """{ "objects": [ { "id": "a", "colour": "red" } ] }""", "unknown key", ".colour: " },
        { """{ "objects": [ { "id": "a", "layer": "Lava" } ] }""", "unknown physics layer 'Lava'", ".layer: " },
        { """{ "objects": [ { "id": "a", "prefab": "Prefabs/Missing" } ] }""", "resource 'Prefabs/Missing'", ".prefab: " },
        { """{ "objects": [ { "id": "a", "prefab": "../../etc/passwd" } ] }""", "leaves content/", ".prefab: " },
        { """{ "objects": [ { "id": "a", "prefab": "scenes/Good" } ] }""", "a prefab must lie in content/prefabs/", ".prefab: " },
        { """{ "objects": [ { "id": "a", "prefab": "Prefabs/Cr\u0000ate" } ] }""", "control character", ".prefab: " },
        { """{ "objects": [ { "id": "a", "behaviours": [ { "type": "Link\uD800er" } ] } ] }""", "not valid Unicode", "" },
        { """{ "objects": [ { "id": "a", "behaviours": [ { "type": "Linker", "speed": 1e38 } ] } ] }""", "out of range", ".speed: " },
        { """{ "objects": [ { "id": "a", "behaviours": [ { "type": "Linker", "offset": [0, -3e7, 0] } ] } ] }""", "out of range", ".offset: " },
        { """{ "objects": [ { "id": "a", "behaviours": [ { "type": "Linker", "weight": -0.5 } ] } ] }""", "expected 0 to 10", ".weight: " },
        { """{ "objects": [ { "id": "a", "behaviours": [ { "type": "Linker", "reach": "far" } ] } ] }""", "expected a number", ": a.reach: " },
        { """{ "objects": [ { "id": "a", "behaviours": [ { "type": "BoxCollider", "size": [1, 2] } ] } ] }""", "expected 3 numbers, got 2", ": a.size: " },
        { """{ "objects": [ { "id": "a", "behaviours": [ { "type": "Linker", "ReachSet": 2 } ] } ] }""", "unknown field 'ReachSet' on 'Linker'", ": a.ReachSet: " },
        { """{ "objects": [ { "id": "a", "scale": 1e39 } ] }""", "a number that fits Single", ".scale: " },
        { """{ "objects": [ { "id": "#1" }, { "name": "B" } ] }""", "not start with '#'", ".id: " },
        { """{ "objects": [ { "id": "a", "behaviours": [ { "type": "Echo" } ] } ] }""", "two behaviour types are named 'Echo'", ".type: " },
        { """{ "objects": [ { "id": "a", "prefab": "Prefabs/Crate", "overrides": { "Top/Nail": { "tag": "x" } } } ] }""", "no child 'Nail'", ".overrides.Top/Nail: " },
        { """{ "objects": [ { "id": "a", "prefab": "Prefabs/Crate", "overrides": { "Top": { "colour": "red" } } } ] }""", "unknown key in an override", ".overrides.Top.colour: " },
        { """{ "objects": [ { "id": "a", "prefab": "Prefabs/Crate", "overrides": { "Top/Hinge": { "behaviours": [ { "type": "Linker", "peer": "ghost" } ] } } } ] }""", "link 'ghost' names no object", ".overrides.Top/Hinge.peer: " },
        { """{ "objects": [ { "id": "a", "prefab": "Prefabs/Crate", "overrides": { "Top": { "position": [1, 2] } } } ] }""", "expected 3 numbers", ".overrides.Top.position: " },
        { """{ "objects": [ { "id": "a", "overrides": { "Top": { } } } ] }""", "only a prefab instance has overrides", ".overrides: " },
        { """{ "objects": [ { "id": "a", "prefab": "Prefabs/Crate" }, { "id": "b", "behaviours": [ { "type": "Linker", "target": "a/Top/Hinge/Pin" } ] } ] }""", "no child 'Pin'", ".target: " },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_one_error_naming_file_object_and_field_and_nothing_is_loaded(string json, string reason, string where)
    {
        // Good.json serves as the scene that must survive, and as the target of the row that uses
        // a scene as a prefab: since that file exists, the refusal is about its folder and not
        // about a missing file.
        _content.With("scenes/Good.json", Good).With("scenes/Bad.json", json);
        // The override rows need real prefabs, or they would fail for a missing resource before
        // reaching the check they are meant for.
        _content.With("prefabs/Lid.json", Lid).With("prefabs/Crate.json", NestedCrate);
        var runtime = _content.NewRuntime();
        runtime.LoadSceneNow("Good");
        // A list of its own, so the comparison after the failed load does not look at the same
        // collection twice.
        var before = runtime.Roots.ToList();

        var e = Assert.Throws<SceneFileException>(() => runtime.LoadSceneNow("Bad"));

        Assert.StartsWith("content/scenes/Bad.json", e.Message);
        Assert.Contains(reason, e.Message);
        Assert.Contains(where, e.Message);
        // The old scene keeps its name, its roots in order and its objects undestroyed, so a file
        // has to be found good before the current scene is given up.
        Assert.Equal("Good", runtime.SceneName);
        Assert.Equal(before, runtime.Roots);
        Assert.All(before, o => Assert.False(o.IsDestroyed));
    }

    [Fact]
    public void An_error_names_the_line_of_the_field_and_stays_one_short_line_whatever_the_file_quotes()
    {
        // The backslash and n are a JSON escape, so once read the name has a real line break in
        // the middle of 10,001 characters.
        var longName = new string('x', 5000) + "\\n" + new string('y', 5000);
        _content.With("scenes/Lines.json", $$"""
            {
              "objects": [
                { "id": "a", "name": "A" },
                { "id": "b",
                  "behaviours": [
                    { "type": "Linker",
                      "count": 3,
                      "speed": "fast" } ] },
                { "id": "{{longName}}", "behaviours": [ { "type": "{{longName}}" } ] }
              ]
            }
            """);
        var e = Assert.Throws<SceneFileException>(() => _content.NewRuntime().LoadSceneNow("Lines"));
        Assert.Equal("content/scenes/Lines.json:8: b.speed: expected a number, got the text \"fast\"", e.Message);
        Assert.Equal(8, e.Line);

        _content.With("scenes/Lines.json", $$"""
            { "objects": [
                { "id": "{{longName}}",
                  "behaviours": [ { "type": "{{longName}}" } ] } ] }
            """);
        // Now the long text is both the object's id and the type at fault, so it would enter the
        // message twice if it were not cut.
        e = Assert.Throws<SceneFileException>(() => _content.NewRuntime().LoadSceneNow("Lines"));
        Assert.StartsWith("content/scenes/Lines.json:3: xxx", e.Message);
        Assert.Contains("unknown behaviour type", e.Message);
        // The lower bound guards against a message cut down to nothing useful, the upper one
        // against quoting the file at length.
        Assert.InRange(e.Message.Length, 40, SceneFileException.MaxMessageLength);
        // A line break from the file must not reach the message, which has to stay on one line in
        // a log.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [InlineData(150, true)]
    [InlineData(100_000, false)]
    public void A_long_chain_of_parents_loads_or_is_refused_at_once_without_deep_recursion(int length, bool loads)
    {
        // Object o0 is the root and each later one names the one before it, so the chain is as
        // deep as the number of objects.
        var objects = Enumerable.Range(0, length).Select(i => i == 0 ? """{ "id": "o0" }""" : $$"""{ "id": "o{{i}}", "parent": "o{{i - 1}}" }""");
        // Listed from the deepest object up, so no object's parent comes before it.
        _content.With("scenes/Chain.json", $$"""{ "objects": [ {{string.Join(",\n", objects.Reverse())}} ] }""");
        var runtime = _content.NewRuntime();
        if (loads)
        {
            runtime.LoadSceneNow("Chain");
            var deepest = runtime.FindObject($"o{length - 1}")!;
            int depth = 0;
            // Counts the steps from the deepest object to the root: 150 objects give 149.
            for (var t = deepest.Transform; t.Parent is not null; t = t.Parent) depth++;
            Assert.Equal(length - 1, depth);
        }
        else
        {
            // A stack overflow cannot be caught and would end the whole test run, so the depth has
            // to be refused before anything recurses that far.
            var e = Assert.Throws<SceneFileException>(() => runtime.LoadSceneNow("Chain"));
            Assert.Contains($"more than {SceneParser.MaxDepth} deep", e.Message);
        }
    }

    [Fact]
    public void A_nested_value_is_made_anew_for_every_load_and_every_copy()
    {
        // Tuning is a class holding a list, so copying only the reference would tie all users of
        // the prefab together.
        _content.With("prefabs/Tuned.json", """{ "objects": [ { "name": "Tuned", "behaviours": [ { "type": "Linker", "tuning": { "gain": 2, "steps": [1, 2] } } ] } ] }""");
        _content.With("scenes/Tuned.json", """{ "objects": [ { "id": "t", "prefab": "Prefabs/Tuned" } ] }""");
        var runtime = _content.NewRuntime();
        runtime.LoadSceneNow("Tuned");
        // Four ways to get the same value: a scene load, a prefab instance, a copy of a live
        // object and a second load of the scene.
        var loaded = runtime.Roots[0].GetBehaviour<Linker>()!;
        var spawned = runtime.Instantiate("Prefabs/Tuned", Vector3.Zero, Quaternion.Identity).GetBehaviour<Linker>()!;
        var copied = runtime.Instantiate(spawned.Owner).GetBehaviour<Linker>()!;
        runtime.LoadSceneNow("Tuned");
        var reloaded = runtime.Roots[0].GetBehaviour<Linker>()!;

        var all = new[] { loaded, spawned, copied, reloaded };
        Assert.All(all, l => Assert.Equal(2f, l.tuning!.gain));
        Assert.All(all, l => Assert.Equal([1, 2], l.tuning!.steps));
        // Tuning does not define equality, so Distinct compares references, and four results mean
        // that no two behaviours share one. The lists inside are checked the same way, since a new
        // Tuning could still hold an old list.
        Assert.Equal(4, all.Select(l => l.tuning).Distinct().Count());
        Assert.Equal(4, all.Select(l => l.tuning!.steps).Distinct().Count());
    }

    [Fact]
    public void A_type_named_by_a_shared_simple_name_is_refused_but_its_full_name_loads()
    {
        // Two behaviours are called Echo in different namespaces, so the file has to give the
        // namespace as well; the short name is refused in one of the bad-file rows.
        _content.With("scenes/Echo.json", """{ "objects": [ { "id": "a", "behaviours": [ { "type": "Engine.Tests.Scenes.Twins.Echo" } ] } ] }""");
        var runtime = _content.NewRuntime();
        runtime.LoadSceneNow("Echo");
        Assert.IsType<Twins.Echo>(Assert.Single(runtime.Roots[0].Behaviours));
        // For a shared name Lookup gives no type but the full names of the candidates, joined into
        // one text.
        var (type, rivals) = BehaviourTypes.Lookup("Echo");
        Assert.Null(type);
        // Sorted before comparing, so the test does not depend on the order in which the types are
        // found.
        Assert.Equal(["Engine.Tests.Scenes.Other.Echo", "Engine.Tests.Scenes.Twins.Echo"], rivals!.Split(", ").Order());
    }

    [Fact]
    public void A_scene_that_is_a_fifo_is_refused_at_once_instead_of_blocking_the_read()
    {
        // Depends on the mkfifo command; on other systems the test ends here and passes without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        _content.With("scenes/Good.json", Good);
        var fifo = Path.Combine(_content.Root, "scenes", "Pipe.json");
        // Waits for the command to finish, so the pipe exists before the load looks for it.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [fifo])) mkfifo.WaitForExit();
        // Opening a pipe for reading normally blocks until someone opens it for writing, and
        // nobody does here. The kind of file must therefore be checked before it is opened, or the
        // test would hang.
        var e = Assert.Throws<SceneFileException>(() => _content.NewRuntime().LoadSceneNow("Pipe"));
        Assert.Equal("content/scenes/Pipe.json: is not a regular file", e.Message);
    }

    [Theory]
    [InlineData("../Good")]
    [InlineData("/etc/passwd")]
    [InlineData("Missing")]
    public void Scene_names_are_looked_up_in_the_scenes_folder_only(string name)
    {
        _content.With("scenes/Good.json", Good);
        var runtime = _content.NewRuntime();
        // Assert.Throws wants this exact type, so a name that leaves the folder has to be reported
        // as a scene error, just as a missing scene is.
        Assert.Throws<SceneFileException>(() => runtime.LoadSceneNow(name));
    }
}
