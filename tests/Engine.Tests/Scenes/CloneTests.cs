/*
 * Copies live objects with Runtime.Instantiate and checks where the links of the copy lead. A link
 * to something inside the copied tree must lead to its counterpart in the copy, while a link to
 * anything outside must stay as it was. The first test covers one copy with many kinds of field;
 * the second starts another copy from inside the first one's creation, where bookkeeping for the
 * two trees could mix.
 */
using System.Numerics;

namespace Engine.Tests.Scenes;

public class CloneTests
{
    /// <summary>
    /// The objects here are built in code, so the content folder only has to be named. xUnit makes
    /// a new instance of the class for each test, which gives each its own runtime.
    /// </summary>
    private readonly Runtime _runtime = new(new RuntimeOptions { Content = new ContentStore(Path.GetTempPath()), Seed = 1 });

    [Fact]
    public void A_copy_carries_children_and_fields_and_links_into_the_tree_point_into_the_copy()
    {
        var outsider = _runtime.CreateObject("outsider");
        var original = _runtime.CreateObject("item");
        original.Tag = "Item";
        original.Layer = 4;
        var head = _runtime.CreateObject("head", original.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1, 0);
        var linker = original.AddBehaviour<Linker>();
        linker.count = 5;
        linker.target = head.Transform;
        linker.other = outsider;
        // A link to itself is the smallest link inside the tree: the copy must name the copy.
        linker.peer = linker;
        // One end inside the tree and one outside, so the list has to be mapped item by item.
        linker.points = [head.Transform, outsider.Transform];
        linker.numbers = [1, 2];
        linker.reach = 2.5f;
        var box = head.AddBehaviour<BoxCollider>();
        (box.size, box.center, box.isTrigger) = (new Vector3(1, 2, 3), new Vector3(0, 0.5f, 0), true);
        var ball = original.AddBehaviour<SphereCollider>();
        ball.radius = 0.25f;

        var copy = _runtime.Instantiate(original, new Vector3(10, 0, 0), Quaternion.Identity);
        var copied = copy.GetBehaviour<Linker>()!;
        var copiedHead = copy.Find("head")!;

        Assert.Equal(("item", "Item", 4), (copy.Name, copy.Tag, copy.Layer));
        // The head keeps its local (0, 1, 0) under a root now placed at (10, 0, 0).
        Assert.Equal(new Vector3(10, 1, 0), copiedHead.Transform.Position);
        Assert.Equal(5, copied.count);
        Assert.Same(copiedHead.Transform, copied.target);
        Assert.Same(outsider, copied.other);
        Assert.Same(copied, copied.peer);
        Assert.Equal([copiedHead.Transform, outsider.Transform], copied.points);
        // Lists and arrays must be new ones, or a change to the copy would also change the
        // original.
        Assert.NotSame(linker.points, copied.points);
        Assert.NotSame(linker.numbers, copied.numbers);
        // Values kept behind setters are carried as fields are.
        Assert.Equal(2.5f, copied.reach);
        var copiedBox = copiedHead.GetBehaviour<BoxCollider>()!;
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(0, 0.5f, 0), true), (copiedBox.size, copiedBox.center, copiedBox.isTrigger));
        Assert.Equal(0.25f, copy.GetBehaviour<SphereCollider>()!.radius);
        // Creation ran with the links already in place; the private log list was not copied.
        Assert.Equal(["create:head"], copied.Events);
    }

    [Fact]
    public void A_copy_made_while_another_is_made_keeps_both_trees_links_and_every_later_copy_is_whole()
    {
        var puff = _runtime.CreateObject("puff");
        var cloud = _runtime.CreateObject("cloud", puff.Transform);
        var puffLinker = puff.AddBehaviour<Linker>();
        puffLinker.target = cloud.Transform;
        var original = _runtime.CreateObject("item");
        // The template lies outside the item's tree, so it is reached through a link and not
        // copied as a child.
        original.AddBehaviour<SpawnOnCreate>().template = puff;
        // The head hangs below the object that spawns, so its links and its creation are at stake
        // if the nested copy disturbs the outer one.
        var head = _runtime.CreateObject("head", original.Transform);
        var linker = head.AddBehaviour<Linker>();
        linker.target = head.Transform;
        linker.other = original;

        // Repeated because state left over from a nested copy might spoil only the copies made
        // after it.
        for (int round = 0; round < 3; round++)
        {
            var copy = _runtime.Instantiate(original, Vector3.Zero, Quaternion.Identity);
            var spawned = copy.GetBehaviour<SpawnOnCreate>()!.spawned!;
            Assert.NotSame(puff, spawned);
            // The nested copy has its own cloud; a link still leading to the template's cloud
            // would fail here.
            Assert.Same(spawned.Find("cloud")!.Transform, spawned.GetBehaviour<Linker>()!.target);
            var copiedHead = copy.Find("head")!;
            var copied = copiedHead.GetBehaviour<Linker>()!;
            // Made after the nested copy: still linked into its own tree, and created.
            Assert.Same(copiedHead.Transform, copied.target);
            // The link upwards to the root must follow as well: it named the original and now
            // names this round's copy.
            Assert.Same(copy, copied.other);
            Assert.Equal(["create:head"], copied.Events);
        }
    }
}
